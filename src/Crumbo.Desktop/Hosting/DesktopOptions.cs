using System.Globalization;

namespace Crumbo.Desktop.Hosting;

/// <summary>The desktop program's command line.</summary>
public sealed record DesktopOptions
{
    public const int DefaultWindowWidth = 1280;
    public const int DefaultWindowHeight = 720;
    public const int DefaultBenchFrames = 600;

    public const string Usage =
        "usage: crumbo [--scene NAME] [--frames N] [--screenshot FILE.png] [--window-capture FILE.png] [--input FILE] [--data-dir DIR] [--seed N] [--windowed WxH] [--portrait] [--bench] [--plain-drawing] [--contact-sheet DIR [--levels A-B]]";

    /// <summary>The first scene; the game's own first scene when null.</summary>
    public string? Scene { get; init; }
    /// <summary>Quit after this many frames; run until the window closes when null.</summary>
    public int? Frames { get; init; }
    /// <summary>Write the last frame here as PNG before quitting.</summary>
    public string? Screenshot { get; init; }
    /// <summary>Write the window as shown (letterboxed, at the window's size) here as PNG before quitting.</summary>
    public string? WindowCapture { get; init; }
    public string? DataDirectory { get; init; }
    /// <summary>An input file played instead of the mouse, keyboard and touch, at a fixed 60 frames per second of game time.</summary>
    public string? InputFile { get; init; }
    public int Seed { get; init; }
    /// <summary>The window's starting size.</summary>
    public int WindowWidth { get; init; } = DefaultWindowWidth;
    public int WindowHeight { get; init; } = DefaultWindowHeight;
    /// <summary>Measure drawing speed: no vertical sync, no fixed frame time, figures on standard output.</summary>
    public bool Bench { get; init; }
    public bool Help { get; init; }
    /// <summary>
    /// Draw without the shortcuts: every frame whole (nothing of the last frame's picture kept) and every picture
    /// blended (none written over what lies below), to compare with, or to rule the shortcuts out.
    /// </summary>
    public bool PlainDrawing { get; init; }
    /// <summary>Start with the screen turned to portrait; a scene that declares its orientation turns it again when it loads.</summary>
    public bool Portrait { get; init; }

    /// <summary>Tour the catapult levels and capture each into this folder (for the contact sheet).</summary>
    public string? ContactSheet { get; init; }
    /// <summary>The levels of the tour: "all", one level or a range A-B.</summary>
    public string? ContactLevels { get; init; }

    /// <summary>How many frames the run lasts (the benchmark and the contact-sheet tour have their own).</summary>
    public int? FrameLimit => Frames ?? (Bench ? DefaultBenchFrames
        : ContactSheet is not null ? ContactSheetTour.FramesFor(ContactSheetTour.ParseLevels(ContactLevels)?.Length ?? 0) : null);

    /// <summary>Reads the arguments; <paramref name="error"/> says what is wrong with them when the result is null.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        error = "";
        var o = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name = arg, value = "";
            var hasInlineValue = false;
            if (arg.StartsWith("--", StringComparison.Ordinal) && arg.IndexOf('=') is var eq and > 2)
            {
                name = arg[..eq];
                value = arg[(eq + 1)..];
                hasInlineValue = true;
            }

            bool TakeValue(out string v)
            {
                if (hasInlineValue) { v = value; return true; }
                if (i + 1 < args.Count) { v = args[++i]; return true; }
                v = "";
                return false;
            }

            switch (name)
            {
                case "--help" or "-h":
                    o = o with { Help = true };
                    break;
                case "--bench" or "bench":
                    o = o with { Bench = true };
                    break;
                case "--plain-drawing":
                    o = o with { PlainDrawing = true };
                    break;
                case "--portrait":
                    o = o with { Portrait = true };
                    break;
                case "--scene":
                    if (!TakeValue(out var scene) || scene.Length == 0) { error = "--scene needs a scene name"; return null; }
                    o = o with { Scene = scene };
                    break;
                case "--frames":
                    if (!TakeValue(out var f) || !int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                    {
                        error = "--frames needs a whole number of 1 or more";
                        return null;
                    }
                    o = o with { Frames = frames };
                    break;
                case "--screenshot":
                    if (!TakeValue(out var shot) || shot.Length == 0) { error = "--screenshot needs a file name"; return null; }
                    o = o with { Screenshot = shot };
                    break;
                case "--contact-sheet":
                    if (!TakeValue(out var sheet) || sheet.Length == 0) { error = "--contact-sheet needs a folder"; return null; }
                    o = o with { ContactSheet = sheet };
                    break;
                case "--levels":
                    if (!TakeValue(out var lv) || ContactSheetTour.ParseLevels(lv) is null) { error = "--levels needs all, a level or a range such as 13-60"; return null; }
                    o = o with { ContactLevels = lv };
                    break;
                case "--window-capture":
                    if (!TakeValue(out var windowShot) || windowShot.Length == 0) { error = "--window-capture needs a file name"; return null; }
                    o = o with { WindowCapture = windowShot };
                    break;
                case "--input":
                    if (!TakeValue(out var input) || input.Length == 0) { error = "--input needs an input file"; return null; }
                    o = o with { InputFile = input };
                    break;
                case "--data-dir":
                    if (!TakeValue(out var dir) || string.IsNullOrWhiteSpace(dir)) { error = "--data-dir needs a folder"; return null; }
                    o = o with { DataDirectory = dir };
                    break;
                case "--seed":
                    if (!TakeValue(out var s) || !int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    {
                        error = "--seed needs a whole number";
                        return null;
                    }
                    o = o with { Seed = seed };
                    break;
                case "--windowed":
                    if (!TakeValue(out var size) || !TryParseSize(size, out var w, out var h))
                    {
                        error = "--windowed needs a size such as 1280x720 (each side 200 … 16384)";
                        return null;
                    }
                    o = o with { WindowWidth = w, WindowHeight = h };
                    break;
                default:
                    error = $"unknown argument \"{arg}\"";
                    return null;
            }
        }
        return o;
    }

    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 200 and <= 16384 && height is >= 200 and <= 16384;
    }
}
