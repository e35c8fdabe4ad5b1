using System.Diagnostics;
using System.Globalization;
using Crumbo.Game;
using Crumbo.Game.Common;
using Crumbo.Game.Online;
using Crumbo.Platform.Hosting;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.Services.Database;
using Crumbo.Platform.Testing;

namespace Crumbo.Cli.Bench;

/// <summary>
/// What a live board costs the frame that receives a change: the leaderboard screen headless with a full
/// board of 200 players (in memory, so no network is timed), one player's score changed before each
/// measured frame. Prints the median and 99th-percentile microseconds of that frame (the value event,
/// 200 rows replaced, the frame's own work), the bytes it allocates, and an idle frame for comparison.
/// </summary>
public static class LeaderboardBench
{
    public const int Players = LeaderboardRows.MaxRows;
    public const int WarmUpRuns = 30;
    public const int MeasuredRuns = 300;

    public static void Run(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var savedStore = PlayerPrefs.Store;
        try
        {
            PlayerPrefs.Store = new InMemoryPreferences();
            PlayerPrefs.SetString("game", "easy");
            var host = new HeadlessHost(GameSetup.Register, log: TextWriter.Null);
            var db = new InMemoryDatabase(host.Engine);
            host.Engine.SetService<IRealtimeDatabase>(db);
            for (var i = 0; i < Players; i++)
            {
                var key = "-Pbench" + i.ToString("D13", CultureInfo.InvariantCulture);
                db.SetRawJsonValue("users/" + key, new User("Player " + i, 1 + i % 7, -(10_000 - i), 0, 0, key, "India").ToJson());
            }
            host.LoadScene(SceneNames.AllTimesTopScorersScene);
            host.Step(3);

            var changed = new double[MeasuredRuns];
            var idle = new double[MeasuredRuns];
            long bytes = 0;
            for (var run = -WarmUpRuns; run < MeasuredRuns; run++)
            {
                var key = "-Pbench" + (run & 63).ToString("D13", CultureInfo.InvariantCulture);
                db.SetRawJsonValue("users/" + key, new User("Changed", 1, -(20_000 + run), 0, 0, key, "India").ToJson());
                var before = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                host.Step();
                var took = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
                var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                start = Stopwatch.GetTimestamp();
                host.Step();
                var still = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
                if (run < 0) continue;
                changed[run] = took;
                idle[run] = still;
                bytes += allocated;
            }
            var rows = UserListController.instance?.View?.Rows.Count ?? 0;
            Array.Sort(changed);
            Array.Sort(idle);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"leaderboard: frame with a board change median {changed[MeasuredRuns / 2]:F0} us, p99 {changed[MeasuredRuns * 99 / 100]:F0} us, " +
                $"{bytes / MeasuredRuns / 1024} KB allocated ({rows} rows, {MeasuredRuns} changes); idle frame median {idle[MeasuredRuns / 2]:F0} us"));
        }
        finally
        {
            PlayerPrefs.Store = savedStore;
        }
    }
}
