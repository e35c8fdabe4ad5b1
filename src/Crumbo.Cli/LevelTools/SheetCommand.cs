/*
 * Builds contact sheets from a folder of level pictures: Run sorts the files by name, cuts the
 * list into pages of 30 and writes one PNG per page. For each picture PngReader turns the file
 * into RGBA bytes, Shrink averages them into a fixed cell of the page buffer, and Digits then
 * paints the number over the lower left of that cell, so it has to be drawn after the thumbnail.
 * Pictures and pages share one layout: four bytes a pixel, rows from the top down, no padding
 * between rows.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;
using Crumbo.Platform.Media;
using Crumbo.Platform.Storage;

namespace Crumbo.Cli.LevelTools;

/// <summary>
/// <c>levels sheet DIR</c>: lays the level pictures that the window's tour captured (DIR/level-NNN.png,
/// from <c>crumbo --contact-sheet DIR</c>) out on pages of 30 thumbnails, each with its level number,
/// as DIR/sheet-NN.png.
/// </summary>
public static class SheetCommand
{
    public const string Usage = "usage: levels sheet DIR";
    /// <summary>
    /// Sizes are in pixels. Gap lies around each cell, so a page is 6 * 326 + 6 = 1962 wide and 5 *
    /// 186 + 6 = 936 high.
    /// </summary>
    private const int Columns = 6, Rows = 5, ThumbWidth = 320, ThumbHeight = 180, Gap = 6;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args is not [var dir] || !Directory.Exists(dir))
        {
            stderr.WriteLine(Usage);
            return LevelsCommand.WrongUsage;
        }
        // Ordinal order matches number order only while the numbers are padded to the same width,
        // as in level-009 before level-010. The sheets go into the same folder, but their names do
        // not match this pattern, so a second run does not take them for pictures.
        var files = Directory.GetFiles(dir, "level-*.png").Order(StringComparer.Ordinal).ToList();
        if (files.Count == 0)
        {
            stderr.WriteLine($"error: no level pictures in {dir}");
            return LevelsCommand.Refused;
        }
        var perPage = Columns * Rows;
        var pageWidth = Columns * (ThumbWidth + Gap) + Gap;
        var pageHeight = Rows * (ThumbHeight + Gap) + Gap;
        for (var page = 0; page * perPage < files.Count; page++)
        {
            var sheet = new byte[pageWidth * pageHeight * 4];
            // The opaque background stays visible in the gaps and in the unused cells of a last
            // page that is not full.
            for (var i = 0; i < sheet.Length; i += 4) (sheet[i], sheet[i + 1], sheet[i + 2], sheet[i + 3]) = ((byte)40, (byte)40, (byte)48, (byte)255);
            foreach (var (file, slot) in files.Skip(page * perPage).Take(perPage).Select((f, i) => (f, i)))
            {
                var (w, h, rgba) = PngReader.Read(File.ReadAllBytes(file));
                // Slots run along a row first: slot 7 is column 1, row 1, so its corner is at x =
                // 6 + 326 = 332 and y = 6 + 186 = 192.
                var x0 = Gap + slot % Columns * (ThumbWidth + Gap);
                var y0 = Gap + slot / Columns * (ThumbHeight + Gap);
                Shrink(rgba, w, h, sheet, pageWidth, x0, y0);
                var name = Path.GetFileNameWithoutExtension(file);
                // Going through int drops the padding, so "level-012" is labelled 12. A matching
                // file whose name does not end in a number throws here and ends the run.
                var number = int.Parse(name["level-".Length..], CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture);
                // At scale 3 the digits are 21 pixels high. Draw's box reaches 3 pixels beyond
                // them, and the margin of 4 keeps it inside the thumbnail.
                Digits.Draw(sheet, pageWidth, x0 + 4, y0 + ThumbHeight - 4 - Digits.Height * 3, number, 3);
            }
            var path = Path.Combine(dir, $"sheet-{page + 1:D2}.png");
            AtomicFile.WriteAllBytes(path, PngEncoder.Encode(pageWidth, pageHeight, sheet));
            stdout.WriteLine(path);
        }
        return LevelsCommand.Done;
    }

    /// <summary>Averages the picture down into a thumbnail at (x0, y0) of the page.</summary>
    private static void Shrink(byte[] src, int w, int h, byte[] dst, int dstWidth, int x0, int y0)
    {
        for (var ty = 0; ty < ThumbHeight; ty++)
            for (var tx = 0; tx < ThumbWidth; tx++)
            {
                // A thumbnail pixel covers the source columns from sx0 up to, but not including,
                // sx1: in a picture 1280 wide, tx = 1 covers columns 4 to 7. Max keeps at least
                // one column when the source is narrower than the thumbnail, so n cannot be zero
                // in the division below. Width and height scale separately, so a picture of
                // another shape than 16:9 is stretched.
                int sx0 = tx * w / ThumbWidth, sx1 = Math.Max(sx0 + 1, (tx + 1) * w / ThumbWidth);
                int sy0 = ty * h / ThumbHeight, sy1 = Math.Max(sy0 + 1, (ty + 1) * h / ThumbHeight);
                int r = 0, g = 0, b = 0, n = 0;
                for (var y = sy0; y < sy1; y++)
                    for (var x = sx0; x < sx1; x++)
                    {
                        var i = (y * w + x) * 4;
                        r += src[i]; g += src[i + 1]; b += src[i + 2]; n++;
                    }
                var o = ((y0 + ty) * dstWidth + x0 + tx) * 4;
                dst[o] = (byte)(r / n); dst[o + 1] = (byte)(g / n); dst[o + 2] = (byte)(b / n); dst[o + 3] = 255;
            }
    }
}

/// <summary>Reads the PNG pictures the game writes: 8-bit RGBA or RGB, not interlaced.</summary>
public static class PngReader
{
    public static (int Width, int Height, byte[] Rgba) Read(byte[] png)
    {
        if (png.Length < 8 || !png.AsSpan(0, 8).SequenceEqual(PngEncoder.Signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, channels = 4;
        // A PNG may split its compressed data over several IDAT chunks that form a single zlib
        // stream, so they are joined before unpacking.
        using var idat = new MemoryStream();
        for (var at = 8; at + 8 <= png.Length;)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = (int)BinaryPrimitives.ReadUInt32BigEndian(data);
                height = (int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0 || data[9] is not (2 or 6)) throw new InvalidDataException("only 8-bit RGB or RGBA pictures without interlacing are read");
                channels = data[9] == 6 ? 4 : 3;
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // The 12 bytes are the chunk's length, type and closing CRC, four each; the CRC is
            // stepped over without being compared.
            at += 12 + length;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var stride = width * channels;
        // Each unpacked row begins with one byte that names its filter, hence stride + 1.
        var raw = new byte[(stride + 1) * height];
        z.ReadExactly(raw);
        var rows = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            for (var x = 0; x < stride; x++)
            {
                // These are the decoded bytes of the same channel to the left, above and above
                // left, with 0 beyond the picture's edge. They are read from rows, so decoding has
                // to go from top to bottom and left to right.
                int a = x >= channels ? rows[y * stride + x - channels] : 0;
                int b = y > 0 ? rows[(y - 1) * stride + x] : 0;
                int c = x >= channels && y > 0 ? rows[(y - 1) * stride + x - channels] : 0;
                var v = raw[y * (stride + 1) + 1 + x];
                // The filters add modulo 256, which the cast to byte gives: 200 + 100 becomes 44.
                rows[y * stride + x] = (byte)(filter switch
                {
                    0 => v, 1 => v + a, 2 => v + b, 3 => v + (a + b) / 2, 4 => v + PngEncoder.Paeth(a, b, c),
                    _ => throw new InvalidDataException($"PNG filter {filter}"),
                });
            }
        }
        if (channels == 4) return (width, height, rows);
        var rgba = new byte[width * height * 4];
        for (int i = 0, j = 0; i < rows.Length; i += 3, j += 4) (rgba[j], rgba[j + 1], rgba[j + 2], rgba[j + 3]) = (rows[i], rows[i + 1], rows[i + 2], (byte)255);
        return (width, height, rgba);
    }
}

/// <summary>Level numbers in a small block font, white on a dark box.</summary>
internal static class Digits
{
    public const int Width = 5, Height = 7;
    /// <summary>
    /// The index is the digit itself, and each string holds seven rows of five cells, where '1' is
    /// a lit one. Draw therefore accepts only text made of the characters 0 to 9.
    /// </summary>
    private static readonly string[] Glyphs =
    [
        "01110100011001110101110011000101110", "00100011000010000100001000010001110", "01110100010000100010001000100011111",
        "11110000010000101110000010000111110", "00010001100101010010111110001000010", "11111100001111000001000011000101110",
        "00110010001000011110100011000101110", "11111000010001000100010000100001000", "01110100011000101110100011000101110",
        "01110100011000101111000010001001100",
    ];

    public static void Draw(byte[] page, int pageWidth, int x0, int y0, string text, int scale)
    {
        // Each digit takes its width plus one blank column, with a margin of one scale step around
        // the text: "12" at scale 3 gets a box of 39 by 27 pixels.
        var w = text.Length * (Width + 1) * scale + scale;
        var h = (Height + 2) * scale;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++) Set(page, pageWidth, x0 + x, y0 - scale + y, 20, 20, 28);
        for (var k = 0; k < text.Length; k++)
        {
            var glyph = Glyphs[text[k] - '0'];
            for (var gy = 0; gy < Height; gy++)
                for (var gx = 0; gx < Width; gx++)
                {
                    if (glyph[gy * Width + gx] != '1') continue;
                    for (var sy = 0; sy < scale; sy++)
                        for (var sx = 0; sx < scale; sx++)
                            Set(page, pageWidth, x0 + scale + (k * (Width + 1) + gx) * scale + sx, y0 + gy * scale + sy, 255, 255, 255);
                }
        }
    }

    private static void Set(byte[] page, int pageWidth, int x, int y, byte r, byte g, byte b)
    {
        var i = (y * pageWidth + x) * 4;
        // x needs its own check because a position past the right edge would still give a valid
        // index, on the next row. Positions above or below the page show up in the index itself.
        if (x < 0 || x >= pageWidth || i < 0 || i + 3 >= page.Length) return;
        (page[i], page[i + 1], page[i + 2], page[i + 3]) = (r, g, b, 255);
    }
}
