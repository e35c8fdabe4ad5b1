using System.Diagnostics;

namespace Crumbo.Game.Tests;

/// <summary>Puts what is not a readable file where a reader expects one, and guards the reader against hanging on it.</summary>
internal static class SpecialPaths
{
    /// <summary>"fifo", "link to /dev/zero", or "oversize" (a sparse file of <paramref name="oversizeBytes"/>).</summary>
    public static void Make(string kind, string path, long oversizeBytes)
    {
        switch (kind)
        {
            case "fifo":
                using (var process = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!)
                {
                    process.WaitForExit();
                    Assert.Equal(0, process.ExitCode);
                }
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "oversize":
                using (var file = new FileStream(path, FileMode.CreateNew))
                {
                    file.SetLength(oversizeBytes);
                }
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }

    /// <summary>Fails when the call has not ended within seconds (opening a named pipe waits for a writer), and unblocks it.</summary>
    public static T Within<T>(string path, Func<T> action)
    {
        var task = Task.Run(action);
        if (!task.Wait(TimeSpan.FromSeconds(10)))
        {
            try { using var _ = new FileStream(path, FileMode.Open, FileAccess.Write); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            Assert.Fail($"reading {path} did not finish");
        }
        return task.Result;
    }
}
