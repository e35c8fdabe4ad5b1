using System.ComponentModel;
using System.Diagnostics;

namespace Crumbo.Platform.Services;

/// <summary>
/// Puts text on the system clipboard through the system's own copy program: <c>wl-copy</c>, <c>xclip</c>
/// or <c>xsel</c> on Linux, <c>pbcopy</c> on macOS, <c>clip</c> on Windows. The text goes to the program's
/// standard input, never on a command line. When no such program runs, copying reports false.
/// </summary>
public sealed class SystemClipboard : IClipboard
{
    /// <summary>The longest text put on the clipboard.</summary>
    public const int MaxLength = 64 * 1024;
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(3);

    private readonly TextWriter _errors;

    public SystemClipboard(TextWriter? errors = null) => _errors = errors ?? Console.Error;

    public bool SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length > MaxLength) text = text[..MaxLength];
        foreach (var (program, args) in Programs())
        {
            try
            {
                var info = new ProcessStartInfo { FileName = program, UseShellExecute = false, RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
                foreach (var a in args) info.ArgumentList.Add(a);
                using var process = Process.Start(info);
                if (process is null) continue;
                process.StandardInput.Write(text);
                process.StandardInput.Close();
                // xclip and xsel stay behind to serve the selection; a quick exit means a refusal.
                if (process.WaitForExit(Wait) && process.ExitCode != 0) continue;
                return true;
            }
            catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
            {
                // not installed here: try the next one
            }
        }
        _errors.WriteLine("crumbo: the text could not be copied: no clipboard program (wl-copy, xclip, xsel, pbcopy or clip) could be run.");
        return false;
    }

    private static IEnumerable<(string Program, string[] Args)> Programs()
    {
        if (OperatingSystem.IsWindows()) return [("clip", [])];
        if (OperatingSystem.IsMacOS()) return [("pbcopy", [])];
        var list = new List<(string, string[])>();
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) list.Add(("wl-copy", []));
        list.Add(("xclip", ["-selection", "clipboard"]));
        list.Add(("xsel", ["--clipboard", "--input"]));
        return list;
    }
}
