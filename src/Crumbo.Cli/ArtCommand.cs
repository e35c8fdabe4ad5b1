/*
 * Prints or writes out the contents of the art and sound catalogues. Run chooses the action from
 * the shape of the argument list, and its result is the exit code. Export creates the folder,
 * renders everything in memory, then encodes and writes the files, with ContactSheet composing the
 * overview picture and TinyFont labelling it. Expected file errors become one line on stderr and
 * the Failed code; other exceptions go up to the caller.
 */
using System.Diagnostics;
using System.Globalization;
using Crumbo.Game.Content.Art;
using Crumbo.Game.Content.Sound;
using Crumbo.Platform.Media;

namespace Crumbo.Cli;

/// <summary>
/// <c>art</c>: the game's generated pictures and sounds, written out for a look.
/// <code>
/// art export DIR     every picture as DIR/NAME.png, every sound as DIR/NAME.wav, and DIR/sheet.png
///                    with all pictures side by side; prints how long drawing and synthesis took
///                    (drawn as the host does it at start-up: once, spread over all cores)
/// art list           every picture with its size, and every sound with its length
/// </code>
/// Exit codes: 0 done, 1 failed, 2 wrong usage.
/// </summary>
public static class ArtCommand
{
    public const int Done = 0;
    public const int Failed = 1;
    public const int WrongUsage = 2;

    public const string Usage = "usage: art export DIR | art list";

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(args);
        // The patterns match the exact number of arguments, so "export" with no folder or with two
        // falls to the default case. Asked-for help goes to stdout with Done; wrong usage goes to
        // stderr.
        switch (args)
        {
            case ["export", var dir]:
                return Export(dir, stdout, stderr);
            case ["list"]:
                foreach (var e in ArtCatalog.Entries) stdout.WriteLine($"{e.Name}\t{e.Width}x{e.Height}");
                foreach (var name in SoundCatalog.Names.Concat(SoundCatalog.MusicNamesInCatalogue))
                    stdout.WriteLine($"{name}.wav\t{SoundCatalog.Get(name).Seconds.ToString("0.000", CultureInfo.InvariantCulture)} s");
                return Done;
            case ["help" or "--help" or "-h"]:
                stdout.WriteLine(Usage);
                return Done;
            default:
                stderr.WriteLine(Usage);
                return WrongUsage;
        }
    }

    private static int Export(string dir, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            // Done before any rendering, so an unusable path fails at once. An existing folder is
            // accepted, and an empty name is caught as an ArgumentException.
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"art: cannot make the folder '{dir}': {e.Message}");
            return Failed;
        }

        // Only rendering is timed; encoding and writing happen after both readings.
        var clock = Stopwatch.StartNew();
        var images = ArtCatalog.RenderAll();
        var artTime = clock.Elapsed;
        clock.Restart();
        var sounds = SoundCatalog.RenderAll();
        var soundTime = clock.Elapsed;

        try
        {
            // Each catalogue entry must have a rendered image, or the lookup throws past the catch
            // below. Files with the same names are overwritten, and those written before a failure
            // stay.
            foreach (var e in ArtCatalog.Entries)
                File.WriteAllBytes(Path.Combine(dir, e.Name + ".png"), PngEncoder.Encode(images[e.Name]));
            foreach (var (name, sound) in sounds)
                File.WriteAllBytes(Path.Combine(dir, name + ".wav"), WavEncoder.Encode(sound));
            File.WriteAllBytes(Path.Combine(dir, "sheet.png"), PngEncoder.Encode(ContactSheet(images)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"art: cannot write into '{dir}': {e.Message}");
            return Failed;
        }

        var ms = (TimeSpan t) => t.TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture);
        stdout.WriteLine($"{images.Count} pictures drawn in {ms(artTime)} ms (all cores, as at start-up)");
        stdout.WriteLine($"{sounds.Count} sounds made in {ms(soundTime)} ms");
        stdout.WriteLine($"written to {Path.GetFullPath(dir)}, with sheet.png");
        return Done;
    }

    /// <summary>All pictures in a grid of cells on a checkerboard, each scaled to fit and labelled with its name.</summary>
    public static PixelImage ContactSheet(IReadOnlyDictionary<string, PixelImage> images)
    {
        const int cell = 184, label = 14, columns = 10;
        var names = ArtCatalog.Entries.Select(e => e.Name).Where(images.ContainsKey).ToList();
        // Rounds up: 23 names give (23 + 9) / 10 = 3 rows. The minimum of 1 keeps the canvas
        // height above zero when there are no pictures.
        var rows = Math.Max(1, (names.Count + columns - 1) / columns);
        var canvas = new PixelCanvas(columns * cell, rows * (cell + label));
        // Squares of 10 pixels, painted first so the pictures land on top. Point (15, 5) gives 1 +
        // 0, which is odd, so it takes the lighter colour.
        canvas.FillAll(new FuncPaint((x, y) =>
            ((int)x / 10 + (int)y / 10) % 2 == 0 ? new ColorF(0.78f, 0.8f, 0.84f) : new ColorF(0.9f, 0.91f, 0.94f)));
        for (var i = 0; i < names.Count; i++)
        {
            var img = images[names[i]];
            // Picture 23 is in column 3 and row 2, so its cell starts at x = 552 and y = 2 * 198 =
            // 396.
            var cx = i % columns * cell;
            var cy = i / columns * (cell + label);
            // Leaves at least 4 pixels on each side and never enlarges. A 352x100 picture gets 176
            // / 352 = 0.5 and is drawn 176x50, offset 4 across and 67 down.
            var fit = Math.Min(1f, Math.Min((cell - 8f) / img.Width, (cell - 8f) / img.Height));
            var w = img.Width * fit;
            var h = img.Height * fit;
            canvas.DrawImage(img, new RectF(MathF.Floor(cx + (cell - w) / 2), MathF.Floor(cy + (cell - h) / 2), w, h));
            TinyFont.Draw(canvas, names[i], cx + 3, cy + cell + 2, new ColorF(0.1f, 0.1f, 0.2f));
        }
        return canvas.ToImage();
    }

    /// <summary>A 3×5 pixel font for the sheet's labels.</summary>
    internal static class TinyFont
    {
        /// <summary>
        /// Each string must hold 15 characters, read row by row, three to a row from the top; a
        /// shorter one would make Draw index past its end. Letter keys are capitals, because Draw
        /// converts the text first.
        /// </summary>
        private static readonly Dictionary<char, string> Glyphs = new()
        {
            ['A'] = "010101111101101", ['B'] = "110101110101110", ['C'] = "011100100100011", ['D'] = "110101101101110",
            ['E'] = "111100110100111", ['F'] = "111100110100100", ['G'] = "011100101101011", ['H'] = "101101111101101",
            ['I'] = "111010010010111", ['J'] = "001001001101010", ['K'] = "101101110101101", ['L'] = "100100100100111",
            ['M'] = "101111111101101", ['N'] = "110101101101101", ['O'] = "010101101101010", ['P'] = "110101110100100",
            ['Q'] = "010101101110011", ['R'] = "110101110101101", ['S'] = "011100010001110", ['T'] = "111010010010010",
            ['U'] = "101101101101111", ['V'] = "101101101101010", ['W'] = "101101111111101", ['X'] = "101101010101101",
            ['Y'] = "101101010010010", ['Z'] = "111001010100111", ['0'] = "111101101101111", ['1'] = "010110010010111",
            ['2'] = "110001010100111", ['3'] = "110001010001110", ['4'] = "101101111001001", ['5'] = "111100110001110",
            ['6'] = "011100111101111", ['7'] = "111001010010010", ['8'] = "111101111101111", ['9'] = "111101111001110",
            ['_'] = "000000000000111", ['-'] = "000000111000000", ['.'] = "000000000000010",
        };

        /// <summary>
        /// Paints one square per '1': index 7 falls in column 1, row 2. At scale 2 a glyph is 10
        /// pixels high, which fits the sheet's 14-pixel label strip below its 2-pixel gap.
        /// </summary>
        public static void Draw(PixelCanvas canvas, string text, float x, float y, ColorF color)
        {
            const int scale = 2;
            foreach (var ch in text.ToUpperInvariant())
            {
                if (Glyphs.TryGetValue(ch, out var g))
                    for (var i = 0; i < 15; i++)
                        if (g[i] == '1')
                            canvas.Fill(new RoundedRect(x + i % 3 * scale, y + i / 3 * scale, scale, scale), color);
                // Moves on by 6 pixels of glyph and 2 of gap. It also runs for characters with no
                // glyph, which therefore leave a blank of the same width.
                x += 4 * scale;
            }
        }
    }
}
