using System.Diagnostics;
using System.Globalization;
using Crumbo.Game.Catapult;
using Crumbo.Game.State;
using Crumbo.Platform.Prefs;

namespace Crumbo.Cli.Bench;

/// <summary>
/// The frame on which a catapult level is passed (the result recorded in the levels file, the coins in the
/// preferences file, the success panel shown), played headless with level 1's recorded solution on real files
/// in a fresh folder. Run first, so the first pass is the process's first write of both files, then again
/// warm, with the preferences written behind as the game's hosts open them; then once more with every
/// preference change written at once, for comparison. Prints that frame's microseconds and allocated bytes,
/// and the slowest frame from 3 s of play on; then what one atomic rewrite of the levels file costs alone
/// (the one write the pass frame still waits for, since its result decides whether the celebration starts).
/// </summary>
public static class LevelEndBench
{
    private const int Level = 1;
    private const int MaxFrames = 1200;

    public static void Run(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var solution = LevelSolutions.Get(Level) ?? throw new InvalidOperationException($"level {Level} has no recorded solution");
        var savedStore = PlayerPrefs.Store;
        try
        {
            foreach (var (round, behind) in new[] { ("first", true), ("again", true), ("again, preferences written at once", false) })
            {
                using var run = new LevelRun();
                var host = run.Open(Level);
                using var store = new PreferencesStore(run.DataFolder, TextWriter.Null);
                PlayerPrefs.Store = behind ? store.WriteBehind() : store;
                PlayerPrefs.SetString(PrefKeys.ReadInst, PrefFlags.Y);
                var shots = solution.Shots.Select(s => s.ToShot()).ToList();
                foreach (var shot in shots.Take(shots.Count - 1)) LevelRun.Fire(host, shot);

                // The last shot, frame by frame until the success panel shows.
                var panel = host.Engine.FindIncludingInactive("LevelSuccessPanel")!;
                BallController? ball = null;
                host.RunUntil(() => (ball = LevelRun.WaitingBall(host, shots[^1].Bomb)) is not null, 300);
                LevelRun.Pull(host, ball!, shots[^1].Pull);
                var passed = (Us: 0.0, Bytes: 0L);
                var slowest = 0.0;
                var written = File.GetLastWriteTimeUtc(LevelsManager.FILE_PATH);
                for (var frame = 0; frame < MaxFrames && !panel.ActiveInHierarchy; frame++)
                {
                    var bytes = GC.GetAllocatedBytesForCurrentThread();
                    var start = Stopwatch.GetTimestamp();
                    host.Step();
                    var us = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
                    bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
                    if (host.Engine.Time.Time >= 3f) slowest = Math.Max(slowest, us);
                    // The pass is the frame that rewrote the levels file.
                    var now = File.GetLastWriteTimeUtc(LevelsManager.FILE_PATH);
                    if (now != written) passed = (us, bytes);
                    written = now;
                }
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"level end ({round}): the pass frame {passed.Us:F0} us, {passed.Bytes} bytes allocated; slowest frame from 3 s on {slowest:F0} us"));
                store.Flush();
            }
            LevelsFileRewrite(output);
        }
        finally
        {
            PlayerPrefs.Store = savedStore;
        }
    }

    /// <summary>The levels file's atomic rewrite alone (temporary file, flush to disk, rename), 20 times.</summary>
    private static void LevelsFileRewrite(TextWriter output)
    {
        var folder = Directory.CreateTempSubdirectory("crumbo-rewrite-").FullName;
        try
        {
            var path = Path.Combine(folder, "levels.lvl");
            var bytes = new byte[19 * 1024];
            var times = new List<double>();
            for (var i = 0; i < 20; i++)
            {
                var start = Stopwatch.GetTimestamp();
                Crumbo.Platform.Storage.AtomicFile.WriteAllBytes(path, bytes);
                times.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
            }
            times.Sort();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level end: one atomic rewrite of a 19 KB file alone: median {times[times.Count / 2]:F0} us, worst {times[^1]:F0} us"));
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }
}
