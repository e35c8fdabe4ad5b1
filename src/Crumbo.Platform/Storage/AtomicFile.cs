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

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
