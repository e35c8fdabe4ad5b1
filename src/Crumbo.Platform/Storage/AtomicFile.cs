namespace Crumbo.Platform.Storage;

/// <summary>
/// Whole-file rewrites that a crash cannot half-do: the new content goes to a temporary file
/// beside the target, is flushed to disk, and then replaces the target by a rename.
/// A reader therefore sees either the old file or the new one, never a mix.
/// </summary>
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> content)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full) ?? ".";
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, "." + Path.GetFileName(full) + "." + Environment.ProcessId + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        try
        {
            // Unbuffered: the content is written in one call, straight from the caller's bytes.
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0, FileOptions.WriteThrough))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public static void WriteAllText(string path, string content) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(content));

    /// <summary>
    /// Moves an unreadable file out of the way under a dated name (kept for the player to recover by hand)
    /// and returns the new path.
    /// </summary>
    public static string MoveAside(string path, DateTime now)
    {
        var full = Path.GetFullPath(path);
        var stamp = now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var target = full + ".unreadable-" + stamp;
        for (var n = 2; File.Exists(target); n++) target = full + ".unreadable-" + stamp + "-" + n;
        File.Move(full, target);
        return target;
    }

    /// <summary>
    /// Removes the temporary files that writes cut short (the process killed between writing and renaming)
    /// left in <paramref name="directory"/>, and returns how many. A temporary file of a process still
    /// running (another copy of the program writing at this moment) is left alone; no other file is touched.
    /// </summary>
    public static int ClearLeftovers(string directory)
    {
        if (!Directory.Exists(directory)) return 0;
        var cleared = 0;
        foreach (var path in Directory.EnumerateFiles(directory, ".*.tmp"))
        {
            if (WriterOf(Path.GetFileName(path)) is not { } pid || IsRunning(pid)) continue;
            TryDelete(path);
            if (!File.Exists(path)) cleared++;
        }
        return cleared;
    }

    /// <summary>The process id in a temporary file name of ours (".NAME.PID.XXXXXXXX.tmp"), or null for any other name.</summary>
    internal static int? WriterOf(string fileName)
    {
        if (!fileName.StartsWith('.') || !fileName.EndsWith(".tmp", StringComparison.Ordinal)) return null;
        var parts = fileName[1..^4].Split('.');
        if (parts.Length < 3) return null;
        var stamp = parts[^1];
        if (stamp.Length != 8 || !stamp.All(Uri.IsHexDigit)) return null;
        return int.TryParse(parts[^2], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var pid) ? pid : null;
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
        catch (System.ComponentModel.Win32Exception) { return true; }
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
