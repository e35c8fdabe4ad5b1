using System.ComponentModel;
using System.Diagnostics;

namespace Crumbo.Platform.Services;

/// <summary>Shows a folder of the player's files in the system's file manager.</summary>
public interface IFileManager
{
    /// <summary>
    /// Opens <paramref name="folder"/> in the file manager. Only an absolute path of an existing folder is
    /// accepted; anything else is refused and reported. True when the request was handed over.
    /// </summary>
    bool OpenFolder(string folder);
}

/// <summary>The check every file manager applies before a folder is shown.</summary>
public static class FolderPath
{
    public const int MaxLength = 4096;

    /// <summary>Accepts an absolute path without control characters that names an existing folder; <paramref name="reason"/> says why one is refused.</summary>
    public static bool TryValidate(string? folder, out string fullPath, out string reason)
    {
        fullPath = "";
        if (string.IsNullOrEmpty(folder)) { reason = "the folder is empty"; return false; }
        if (folder.Length > MaxLength) { reason = $"the path is longer than {MaxLength} characters"; return false; }
        if (folder.Any(char.IsControl)) { reason = "the path contains control characters"; return false; }
        if (!Path.IsPathFullyQualified(folder)) { reason = "the path is not absolute"; return false; }
        string full;
        try { full = Path.GetFullPath(folder); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            reason = "the path is not valid";
            return false;
        }
        if (!Directory.Exists(full)) { reason = "the folder does not exist"; return false; }
        fullPath = full;
        reason = "";
        return true;
    }
}

/// <summary>
/// Opens folders with the system's own program: <c>xdg-open</c> on Linux and other Unix systems,
/// <c>open</c> on macOS, Explorer on Windows. The path goes as one argument of the started program,
/// never through a command shell, and only after <see cref="FolderPath.TryValidate"/> accepts it.
/// </summary>
public sealed class SystemFileManager : IFileManager
{
    private readonly TextWriter _errors;
    private readonly Func<ProcessStartInfo, bool> _start;

    public SystemFileManager(TextWriter? errors = null) : this(errors, start: null)
    {
    }

    /// <summary>With <paramref name="start"/> replacing the start of the program (for tests).</summary>
    internal SystemFileManager(TextWriter? errors, Func<ProcessStartInfo, bool>? start)
    {
        _errors = errors ?? Console.Error;
        _start = start ?? StartProcess;
    }

    public bool OpenFolder(string folder)
    {
        if (!FolderPath.TryValidate(folder, out var full, out var reason))
        {
            _errors.WriteLine($"crumbo: not opening the folder \"{Printable(folder)}\": {reason}.");
            return false;
        }
        var info = CreateStartInfo(full);
        try
        {
            if (_start(info)) return true;
            _errors.WriteLine($"crumbo: could not open the folder {full}: {info.FileName} did not start.");
            return false;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            _errors.WriteLine($"crumbo: could not open the folder {full}: {ex.Message}");
            return false;
        }
    }

    internal static ProcessStartInfo CreateStartInfo(string folder)
    {
        var info = new ProcessStartInfo
        {
            FileName = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open",
            UseShellExecute = false,
        };
        info.ArgumentList.Add(folder);
        return info;
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process is not null;
    }

    private static string Printable(string? s)
    {
        if (s is null) return "";
        var shown = s.Length > 200 ? s[..200] + "…" : s;
        return string.Concat(shown.Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()));
    }
}
