using System.Diagnostics;

namespace Crumbo.Platform.Tests.Storage;

/// <summary>Makes the things that are not files, for tests of readers that must refuse them.</summary>
internal static class SpecialFiles
{
    /// <summary>Puts at <paramref name="path"/> what <paramref name="kind"/> names: "fifo", "link to /dev/zero", "link to a fifo", "directory".</summary>
    public static void Make(string kind, string path)
    {
        switch (kind)
        {
            case "fifo":
                MakeFifo(path);
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "link to a fifo":
                MakeFifo(path + ".pipe");
                File.CreateSymbolicLink(path, path + ".pipe");
                break;
            case "directory":
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside"), "kept");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    private static void MakeFifo(string path)
    {
        using var process = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }

    /// <summary>
    /// Runs <paramref name="action"/> and fails if it has not finished within a few seconds (a reader that
    /// opens a named pipe waits for a writer that never comes); a pipe left waiting is then opened for
    /// writing, so the stuck reader ends.
    /// </summary>
    public static T Within<T>(string path, Func<T> action)
    {
        var task = Task.Run(action);
        if (!task.Wait(TimeSpan.FromSeconds(10)))
        {
            foreach (var pipe in new[] { path, path + ".pipe" })
            {
                try { using var _ = new FileStream(pipe, FileMode.Open, FileAccess.Write); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
            Assert.Fail($"reading {path} did not finish");
        }
        return task.Result;
    }
}
