/*
 * Runs the game's leaderboard screen against scripted loopback servers that stall, send HTML, or
 * stream odd records, and checks what the player sees. Each test starts a CannedServer through
 * Serve, points a GameScreen at its address through Game, opens a board, waits with Until and then
 * reads rows, pop-ups or the log. Serve and Game also register what they create, and DisposeAsync
 * tears it down after the test. Tests in the same xUnit collection do not run in parallel with
 * each other.
 */
using System.Globalization;
using Crumbo.Game.Online;
using Crumbo.Leaderboard.Tests.Support;
using Crumbo.Platform.Services.Database;

namespace Crumbo.Leaderboard.Tests;

/// <summary>
/// The leaderboard screen against databases that misbehave: it shows its error, or the rows it could
/// build, and the game keeps running (frames keep stepping) whatever comes back.
/// </summary>
[Collection("GameScreens")]
public sealed class ScreenFaultTests : IAsyncDisposable
{
    private readonly List<IAsyncDisposable> _servers = new();
    private readonly List<GameScreen> _games = new();

    /// <summary>
    /// Short limits for the test that needs a time-out to happen: a request is given up after 400
    /// ms. Game borrows only the retry delays from here unless a test passes these options itself.
    /// </summary>
    private static readonly RestDatabaseOptions Quick = new()
    {
        RequestTimeout = TimeSpan.FromMilliseconds(400),
        StreamIdleTimeout = TimeSpan.FromMilliseconds(600),
        RetryDelay = TimeSpan.FromMilliseconds(100),
        RetryDelayMax = TimeSpan.FromMilliseconds(200),
    };

    private CannedServer Serve(CannedServer s) { _servers.Add(s); return s; }

    private GameScreen Game(string address, RestDatabaseOptions? options = null)
    {
        // With no options given, the two time-outs are raised to 10 s and 45 s, so a slow test
        // machine does not turn a data test into a time-out test. The retry delays stay at 100 to
        // 200 ms.
        var g = new GameScreen(address, options ?? Quick with { RequestTimeout = TimeSpan.FromSeconds(10), StreamIdleTimeout = TimeSpan.FromSeconds(45) });
        _games.Add(g);
        return g;
    }

    public async ValueTask DisposeAsync()
    {
        // Games go first, so no screen is still running against a server that is being shut down.
        foreach (var g in _games) g.Dispose();
        foreach (var s in _servers) await s.DisposeAsync();
    }

    /// <summary>
    /// The name is serialized, so quotes in it stay valid JSON, but the key is pasted in raw and
    /// must need no escaping. The invariant culture keeps a decimal point in "e" on machines that
    /// use a comma.
    /// </summary>
    private static string Record(string key, double e, string name = "A") =>
        $"{{\"n\":{System.Text.Json.JsonSerializer.Serialize(name)},\"b\":1,\"e\":{e.ToString(CultureInfo.InvariantCulture)},\"m\":0,\"h\":0,\"i\":\"{key}\",\"c\":\"X\"}}";

    /// <summary>
    /// Joins ready-made JSON without checking it, which lets a test place a broken child among good
    /// ones, in the order given.
    /// </summary>
    private static string Board(IEnumerable<(string Key, string Json)> children) =>
        "{" + string.Join(",", children.Select(c => $"\"{c.Key}\":{c.Json}")) + "}";

    /// <summary>The screen shows the unable-to-connect pop-up and keeps stepping frames afterwards.</summary>
    private static async Task ShowsErrorAndKeepsRunning(GameScreen game, string help)
    {
        await game.Until(() => game.Shown("UnableToConnectPopUp"), "the unable-to-connect pop-up");
        Assert.False(game.Shown("loadingPopUp"));
        Assert.Equal(help, game.TextOf("unableToConnectHelp"));
        // The pop-up alone could sit on a frozen game, so the frame counter must grow by more than
        // 5 during the wait before the close button is tried.
        var frames = game.Host.Frames;
        await game.For(0.3);
        Assert.True(game.Host.Frames > frames + 5);
        game.Click("CloseUnableToConnectPopUp");
        Assert.False(game.Shown("UnableToConnectPopUp"));
    }

    [Fact]
    public async Task An_answer_slower_than_the_time_out_shows_the_error()
    {
        // The script never writes a byte and ends only when the server is disposed, so the 400 ms
        // request time-out is what ends the wait.
        var silent = Serve(new CannedServer(async (_, _, cancel) => await Task.Delay(Timeout.Infinite, cancel)));
        var game = Game(silent.Address, Quick);

        game.Open("easy");

        await ShowsErrorAndKeepsRunning(game, "Start the leaderboard server: dotnet run --project src/Crumbo.Leaderboard");
        Assert.Equal(DatabaseErrorKind.TimedOut, game.Controller.LastError?.Kind);
        Assert.Contains("did not answer in time", game.Log.ToString());
    }

    [Fact]
    public async Task A_body_that_is_not_JSON_shows_the_error()
    {
        // Status and content type both claim JSON, so only parsing the body can reveal the
        // problem.
        var liar = Serve(CannedServer.Answering("200 OK", "application/json", "<html>surprise</html>"));
        var game = Game(liar.Address);

        game.Open("medium");

        await ShowsErrorAndKeepsRunning(game, "Check the network, or the leaderboard address in settings.json (databaseUrl) or CRUMBO_DATABASE_URL.");
        Assert.Contains("is not JSON", game.Log.ToString());
        Assert.Empty(game.Rows());
    }

    [Fact]
    public async Task A_child_without_the_board_key_is_left_out_and_the_rows_around_it_are_shown()
    {
        // The first child lacks "e", the value this board ranks by. The other two hold -50 and
        // -20: scores are stored negated, so the smallest value ranks first and is shown as 50.
        var children = new[]
        {
            ("-Pbroken000000000000", "{\"n\":\"NoScore\",\"b\":1,\"i\":\"-Pbroken000000000000\"}"),
            ("-Pgood00000000000001", Record("-Pgood00000000000001", -50, "Ann")),
            ("-Pgood00000000000002", Record("-Pgood00000000000002", -20, "Bob")),
        };
        var server = Serve(CannedServer.Streaming(CannedServer.Put(Board(children))));
        var game = Game(server.Address);

        game.Open("easy");
        await game.Until(() => game.Rows().Count == 2, "the two good rows");

        Assert.Equal([("#1", "Ann", "50", false), ("#2", "Bob", "20", false)], game.Rows());
        Assert.Contains("bad data", game.Log.ToString());
        Assert.Contains("has no \"e\" value", game.Log.ToString());
        Assert.False(game.Shown("loadingPopUp"));
        Assert.False(game.Shown("UnableToConnectPopUp"));
    }

    [Fact]
    public async Task Ten_thousand_children_show_as_at_most_200_rows_numbered_without_gaps()
    {
        var children = Enumerable.Range(0, 10_000).Select(i =>
        {
            // Padding to 18 digits makes the text order of the keys match their numeric order.
            // Scores run from -20000 for i = 0 to -10001 for i = 9999, so the first child is also
            // the best.
            var key = "-P" + i.ToString("D18", CultureInfo.InvariantCulture);
            return (key, Record(key, -(20_000 - i), "P" + i));
        });
        var server = Serve(CannedServer.Streaming(CannedServer.Put(Board(children))));
        var game = Game(server.Address);

        game.Open("easy");
        await game.Until(() => game.Rows().Count > 0, "the rows", seconds: 20);
        // Leaves time after the first rows appear, so the count below is taken once the list has
        // had a chance to settle.
        await game.For(0.2);

        var rows = game.Rows();
        Assert.Equal(LeaderboardRows.MaxRows, rows.Count);
        Assert.Equal(Enumerable.Range(1, 200).Select(r => "#" + r), rows.Select(r => r.Rank));
        Assert.Equal("20000", rows[0].Score);
        // The view's own count must agree with the row objects that are really active, not just
        // with the texts read above.
        Assert.Equal(game.Controller.View!.visibleRows, game.Controller.View.Rows.Count(r => r.ActiveSelf));
    }

    [Fact]
    public async Task A_name_of_10000_characters_is_shown_cut_and_the_rest_of_the_board_is_unharmed()
    {
        var children = new[]
        {
            ("-Plong00000000000000", Record("-Plong00000000000000", -70, new string('W', 10_000))),
            ("-Pshort0000000000000", Record("-Pshort0000000000000", -60, "Sam")),
        };
        var server = Serve(CannedServer.Streaming(CannedServer.Put(Board(children))));
        var game = Game(server.Address);

        game.Open("easy");
        await game.Until(() => game.Rows().Count == 2, "both rows");

        // The 10,000 character name has the better score, -70, so it is row 0. The ellipsis counts
        // towards MaxShownNameLength.
        var name = game.Rows()[0].Name;
        Assert.Equal(LeaderboardRows.MaxShownNameLength, name.Length);
        Assert.EndsWith("…", name);
        Assert.Equal(("#2", "Sam", "60", false), game.Rows()[1]);
    }
}
