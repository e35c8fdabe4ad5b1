/*
 * Picks a font file by testing candidate paths in order and returning the first whose opening four
 * bytes carry a known font signature. Locate tries the environment override first and, if that is
 * blank, walks the lazily produced list for the probe's operating system. Environment, file and
 * fontconfig access go through the delegates of FontProbe, so the search can run against made-up
 * answers. A failed read or a failed fontconfig call comes back as null and moves the search on
 * instead of throwing.
 */
using System.Diagnostics;

namespace Crumbo.Desktop.Hosting;

/// <summary>What the font search may look at; tests give their own.</summary>
public sealed class FontProbe
{
    public required Func<string, string?> Environment { get; init; }
    /// <summary>The first bytes of a file, or null when it cannot be read.</summary>
    public required Func<string, byte[]?> ReadHeader { get; init; }
    /// <summary>The file fontconfig gives for sans-serif, or null when there is no fontconfig.</summary>
    public required Func<string?> FontConfigMatch { get; init; }
    public required HostOs Os { get; init; }

    /// <summary>
    /// Builds a new probe on each access. Because this property is itself called System, the
    /// namespace has to be written global::System inside the class. A platform that is neither
    /// Windows nor macOS is treated as Linux.
    /// </summary>
    public static FontProbe System => new()
    {
        Environment = global::System.Environment.GetEnvironmentVariable,
        ReadHeader = ReadFileHeader,
        FontConfigMatch = RunFcMatch,
        Os = OperatingSystem.IsWindows() ? HostOs.Windows : OperatingSystem.IsMacOS() ? HostOs.MacOS : HostOs.Linux,
    };

    private static byte[]? ReadFileHeader(string path)
    {
        try
        {
            using var f = File.OpenRead(path);
            var header = new byte[4];
            // ReadAtLeast keeps reading until four bytes are in, where a plain Read may return
            // fewer; a 3-byte file gives 3 here, and so null.
            return f.ReadAtLeast(header, 4, throwOnEndOfStream: false) == 4 ? header : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    private static string? RunFcMatch()
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", "sans-serif"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p is null) return null;
            // Reading starts before the wait, so the child cannot block on a full output pipe
            // while this thread waits for it to exit.
            var output = p.StandardOutput.ReadToEndAsync();
            // After 5000 ms the process is killed and the search goes on as if fontconfig gave no
            // answer.
            if (!p.WaitForExit(5000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            var file = output.Result.Trim();
            return p.ExitCode == 0 && file.Length > 0 ? file : null;
        }
        catch (Exception ex) when (ex is global::System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // A missing fc-match makes Process.Start throw Win32Exception, which lands here.
            return null;
        }
    }
}

public enum HostOs { Linux, Windows, MacOS }

/// <summary>
/// Finds the TrueType font the text is drawn with: the file named by <c>CRUMBO_FONT</c>, else the
/// system's sans-serif font (fontconfig on Linux, the usual folders on Windows and macOS).
/// </summary>
public static class FontLocator
{
    public const string EnvironmentVariable = "CRUMBO_FONT";

    /// <summary>
    /// Order is preference: the first path that passes IsFontFile wins.
    /// </summary>
    public static readonly IReadOnlyList<string> LinuxFallbacks =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
    ];

    public static readonly IReadOnlyList<string> MacFallbacks =
    [
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
        "/System/Library/Fonts/Helvetica.ttc",
        "/System/Library/Fonts/Geneva.ttf",
        "/System/Library/Fonts/SFNS.ttf",
    ];

    public static readonly IReadOnlyList<string> WindowsFontFiles = ["segoeui.ttf", "arial.ttf", "tahoma.ttf", "verdana.ttf"];

    /// <summary>The font file to use, or null with <paramref name="error"/> saying, in one line, what to do.</summary>
    public static string? Locate(FontProbe probe, out string error)
    {
        error = "";
        var chosen = probe.Environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(chosen))
        {
            // A bad override ends the search with an error rather than falling back, so a mistyped
            // path is reported and not hidden behind another font.
            if (IsFontFile(probe, chosen)) return chosen;
            error = $"crumbo: {EnvironmentVariable} is \"{chosen}\", which is not a readable TrueType or OpenType font file";
            return null;
        }

        foreach (var candidate in Candidates(probe))
            if (IsFontFile(probe, candidate)) return candidate;

        error = probe.Os switch
        {
            HostOs.Linux => $"crumbo: no TrueType font found; install fonts-dejavu-core or set {EnvironmentVariable} to a .ttf file",
            _ => $"crumbo: no TrueType font found; set {EnvironmentVariable} to a .ttf file",
        };
        return null;
    }

    private static IEnumerable<string> Candidates(FontProbe probe)
    {
        switch (probe.Os)
        {
            case HostOs.Linux:
                // Runs only once enumeration starts, so a set override never launches fc-match.
                // The match is still checked by signature, and one in another format gives way to
                // the fixed paths.
                if (probe.FontConfigMatch() is { Length: > 0 } matched) yield return matched;
                foreach (var f in LinuxFallbacks) yield return f;
                break;
            case HostOs.MacOS:
                foreach (var f in MacFallbacks) yield return f;
                break;
            case HostOs.Windows:
                // SystemRoot is asked only when WINDIR is null, and the literal path only when
                // both are.
                var windows = probe.Environment("WINDIR") ?? probe.Environment("SystemRoot") ?? @"C:\Windows";
                foreach (var f in WindowsFontFiles) yield return Path.Combine(windows, "Fonts", f);
                break;
        }
    }

    /// <summary>TrueType (0x00010000 or "true"), OpenType with outlines ("OTTO") or a collection ("ttcf").</summary>
    public static bool IsFontFile(FontProbe probe, string path)
    {
        var h = probe.ReadHeader(path);
        // Tag indexes four bytes unchecked, so this length test must come first; a supplied
        // ReadHeader may return fewer.
        if (h is null || h.Length < 4) return false;
        return (h[0] == 0 && h[1] == 1 && h[2] == 0 && h[3] == 0)
            || Tag(h, "true") || Tag(h, "OTTO") || Tag(h, "ttcf");
    }

    private static bool Tag(byte[] h, string tag) => h[0] == tag[0] && h[1] == tag[1] && h[2] == tag[2] && h[3] == tag[3];
}
