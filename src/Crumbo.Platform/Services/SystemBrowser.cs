using System.ComponentModel;
using System.Diagnostics;

namespace Crumbo.Platform.Services;

/// <summary>
/// Opens addresses in the system's browser: <c>xdg-open</c> on Linux and other Unix systems, <c>open</c> on
/// macOS, the shell's default handler on Windows. The address is passed as one argument of the started
/// program, never through a command shell, and only after <see cref="BrowserAddress.TryValidate"/> accepts it.
/// </summary>
public sealed class SystemBrowser : IBrowser
{
    private readonly TextWriter _errors;
    private readonly Func<ProcessStartInfo, bool> _start;

    /// <param name="errors">Where refusals and failures are reported; standard error when null.</param>
    public SystemBrowser(TextWriter? errors = null)
        : this(errors, start: null)
    {
    }

    /// <summary>With <paramref name="start"/> replacing the start of the program (for tests).</summary>
    internal SystemBrowser(TextWriter? errors, Func<ProcessStartInfo, bool>? start)
    {
        _errors = errors ?? Console.Error;
        _start = start ?? StartProcess;
    }

    public bool Open(string address)
    {
        if (!BrowserAddress.TryValidate(address, out var uri, out var reason))
        {
            _errors.WriteLine($"crumbo: not opening \"{Printable(address)}\": {reason}.");
            return false;
        }
        var info = CreateStartInfo(uri!);
        try
        {
            if (_start(info)) return true;
            _errors.WriteLine($"crumbo: could not open {uri!.AbsoluteUri}: {info.FileName} did not start.");
            return false;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            _errors.WriteLine($"crumbo: could not open {uri!.AbsoluteUri}: {ex.Message}");
            return false;
        }
    }

    /// <summary>How the system is asked to open <paramref name="uri"/> on this operating system.</summary>
    internal static ProcessStartInfo CreateStartInfo(Uri uri)
    {
        if (OperatingSystem.IsWindows())
        {
            // The shell's handler for the address's scheme; no command interpreter is involved.
            return new ProcessStartInfo { FileName = uri.AbsoluteUri, UseShellExecute = true };
        }
        var info = new ProcessStartInfo
        {
            FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open",
            UseShellExecute = false,
            RedirectStandardInput = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        info.ArgumentList.Add(uri.AbsoluteUri);
        return info;
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        // With the shell's handler on Windows no process object may come back although the address opened.
        return process is not null || info.UseShellExecute;
    }

    private static string Printable(string? address)
    {
        if (address is null) return "";
        var shown = address.Length > 200 ? address[..200] + "…" : address;
        return string.Concat(shown.Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()));
    }
}
