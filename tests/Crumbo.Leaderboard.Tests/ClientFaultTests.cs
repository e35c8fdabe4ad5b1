/*
 * Connects the game's leaderboard client to small local servers with scripted answers and checks
 * which error, snapshot or rows come out. A Player stands for one client: Watch opens a query on
 * one score key and Scores followed by Upload sends a write. Results show up only while the shared
 * main loop is run, so each test waits with Until or For before it asserts. Serve and NewPlayer
 * also register what they are given or create, and DisposeAsync cleans it up.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Crumbo.Game.Online;
using Crumbo.Game.Services;
using Crumbo.Leaderboard.Tests.Support;
using Crumbo.Platform.Services.Database;

namespace Crumbo.Leaderboard.Tests;

/// <summary>
/// The client against databases that misbehave: silent, refusing, broken, lying. Each fault becomes a
/// database error or the rows that could be built, on the main loop, while frames keep running.
/// </summary>
public sealed class ClientFaultTests : IAsyncDisposable
{
    private readonly MainLoop _loop = new();
    private readonly List<IAsyncDisposable> _servers = new();
    private readonly List<Player> _players = new();

    /// <summary>The client's own time-outs, with short pauses before asking again.</summary>
    private static readonly RestDatabaseOptions Steady = new()
    {
        RetryDelay = TimeSpan.FromMilliseconds(100),
        RetryDelayMax = TimeSpan.FromMilliseconds(200),
    };

    /// <summary>Time-outs short enough to be reached within a test.</summary>
    private static readonly RestDatabaseOptions Quick = new()
    {
        RequestTimeout = TimeSpan.FromMilliseconds(400),
        StreamIdleTimeout = TimeSpan.FromMilliseconds(600),
        RetryDelay = TimeSpan.FromMilliseconds(100),
        RetryDelayMax = TimeSpan.FromMilliseconds(200),
    };

    /// <summary>
    /// Registers the server and hands it back, so it is stopped even when the test fails halfway.
    /// </summary>
    private CannedServer Serve(CannedServer s) { _servers.Add(s); return s; }

    /// <summary>
    /// Without options a player gets Steady, whose ordinary time-outs should not be reached; tests
    /// that want a time-out pass Quick.
    /// </summary>
    private Player NewPlayer(string address, RestDatabaseOptions? options = null)
    {
        var p = new Player(_loop, address, options ?? Steady);
        _players.Add(p);
        return p;
    }

    public async ValueTask DisposeAsync()
    {
        // Clients go first, so none is left talking or reconnecting to a server that has already
        // stopped.
        foreach (var p in _players) p.Dispose();
        foreach (var s in _servers) await s.DisposeAsync();
    }

    /// <summary>
    /// Builds one record as JSON text. The name is inserted as it is, so a caller can pass JSON
    /// escapes but must escape quotes itself, and extra has to begin with a comma. The invariant
    /// culture keeps -12.5 from becoming -12,5, which would break the JSON. Scores are stored
    /// negated: -1250 is shown as 1250, and ascending order puts the best first.
    /// </summary>
    private static string Record(string key, double e, string name = "A", string extra = "") =>
        $"{{\"n\":\"{name}\",\"b\":1,\"e\":{e.ToString(System.Globalization.CultureInfo.InvariantCulture)},\"m\":0,\"h\":0,\"i\":\"{key}\",\"c\":\"X\"{extra}}}";

    /// <summary>
    /// Keeps the children in the order given, so a test decides in which order the client meets
    /// them.
    /// </summary>
    private static string Board(IEnumerable<(string Key, string Json)> children) =>
        "{" + string.Join(",", children.Select(c => $"\"{c.Key}\":{c.Json}")) + "}";

    /// <summary>
    /// Runs the loop until the player has an error and returns it; the second argument describes
    /// what is being waited for.
    /// </summary>
    private async Task<DatabaseError> FirstError(Player p, string what)
    {
        await _loop.Until(() => p.LastError is not null, what);
        return p.LastError!;
    }

    [Fact]
    public async Task A_refused_connection_is_an_unreachable_error_with_the_start_command()
    {
        // Port 0 lets the system choose a free port. Stopping the listener leaves that port with
        // nobody behind it, so a connection is refused at once instead of running into a time-out.
        var free = new TcpListener(IPAddress.Loopback, 0);
        free.Start();
        var port = ((IPEndPoint)free.LocalEndpoint).Port;
        free.Stop();
        var p = NewPlayer($"http://127.0.0.1:{port}");

        p.Watch("e");
        var write = p.Scores(5).Upload();

        var error = await FirstError(p, "the query's error");
        Assert.Equal(DatabaseErrorKind.Unreachable, error.Kind);
        Assert.Contains("connection refused", error.Message);
        Assert.Equal("Start the leaderboard server: dotnet run --project src/Crumbo.Leaderboard", LeaderboardDatabase.HelpFor(error, p.Database.Address));
        await _loop.Until(() => write.IsDone, "the write's outcome");
        // Done and queued go together: the attempt has its outcome, but the write is kept as
        // pending so that the score is not lost.
        Assert.True(write.IsQueued);
        Assert.Equal(1, p.Database.PendingWrites);
    }

    [Fact]
    public async Task An_answer_slower_than_the_time_out_is_a_time_out_error()
    {
        // Never answers; the delay ends only when the server cancels it. The client has to give up
        // by itself after the 400 ms of Quick.
        var silent = Serve(new CannedServer((_, _, cancel) => Task.Delay(Timeout.Infinite, cancel)));
        var p = NewPlayer(silent.Address, Quick);

        p.Watch("e");
        var write = p.Scores(5).Upload();

        Assert.Equal(DatabaseErrorKind.TimedOut, (await FirstError(p, "the query's time-out")).Kind);
        await _loop.Until(() => write.IsDone, "the write's time-out");
        Assert.Equal(DatabaseErrorKind.TimedOut, write.Error?.Kind);
        Assert.True(write.IsQueued);
    }

    [Fact]
    public async Task A_stream_that_goes_silent_is_a_time_out_error_after_its_first_board()
    {
        // The stream carries one board and then nothing more. The request itself has succeeded, so
        // it is the idle limit of 600 ms that must end the silence, not the request time-out.
        var s = Serve(CannedServer.Streaming(CannedServer.Put(Board([("k1", Record("k1", -10))]))));
        var p = NewPlayer(s.Address, Quick);

        p.Watch("e");

        await _loop.Until(() => p.LastSnapshot is not null, "the first board");
        Assert.Equal(DatabaseErrorKind.TimedOut, (await FirstError(p, "the silent stream's time-out")).Kind);
    }

    /// <summary>
    /// The rows are broken at different depths: text that is not JSON, valid JSON whose path is a
    /// number, and a patch whose data is an array instead of an object.
    /// </summary>
    [Theory]
    [InlineData("event: put\ndata: not json at all\n\n")]
    [InlineData("event: put\ndata: {\"path\": 5, \"data\": null}\n\n")]
    [InlineData("event: patch\ndata: {\"path\": \"/\", \"data\": [1, 2]}\n\n")]
    public async Task A_stream_event_that_is_not_the_expected_JSON_is_a_bad_answer(string events)
    {
        var s = Serve(CannedServer.Streaming(events));
        var p = NewPlayer(s.Address);

        p.Watch("e");

        Assert.Equal(DatabaseErrorKind.BadAnswer, (await FirstError(p, "the bad answer")).Kind);
        // A malformed event must not pass for an empty board, so there is no snapshot at all.
        Assert.Null(p.LastSnapshot);
    }

    /// <summary>
    /// A success status does not help if the body is cut off or is a web page, and a server failure
    /// with status 500 falls under the same kind.
    /// </summary>
    [Theory]
    [InlineData("200 OK", "application/json", "{\"k1\": {\"e\": ")]
    [InlineData("200 OK", "text/html", "<html>a login page</html>")]
    [InlineData("500 Internal Server Error", "text/html", "oops")]
    public async Task A_plain_answer_that_is_not_a_board_is_an_error(string status, string type, string body)
    {
        var s = Serve(CannedServer.Answering(status, type, body));
        var p = NewPlayer(s.Address);

        p.Watch("e");

        Assert.Equal(DatabaseErrorKind.BadAnswer, (await FirstError(p, "the bad answer")).Kind);
    }

    [Fact]
    public async Task A_line_longer_than_the_answer_limit_ends_the_stream_as_a_bad_answer()
    {
        // 70,000 characters exceed the limit of 65,536 set below, and the line has no end. The
        // client must therefore count while it reads; if it waited for the line break, it would go
        // on buffering.
        var s = Serve(CannedServer.Streaming("event: put\ndata: " + new string('x', 70_000)));
        var p = NewPlayer(s.Address, Steady with { MaxAnswerBytes = 64 * 1024 });

        p.Watch("e");

        var error = await FirstError(p, "the over-long line");
        Assert.Equal(DatabaseErrorKind.BadAnswer, error.Kind);
        Assert.Contains("longer than", error.Message);
    }

    [Theory]
    [InlineData("cancel", "permission denied")]
    [InlineData("auth_revoked", "revoked")]
    public async Task Cancel_and_auth_revoked_end_the_query_with_a_refusal(string name, string message)
    {
        // The null board comes first and the keep-alive must change nothing, so that only the
        // third event can be what ends the query.
        var s = Serve(CannedServer.Streaming(CannedServer.Put("null"), "event: keep-alive\ndata: null\n\n", $"event: {name}\ndata: null\n\n"));
        var p = NewPlayer(s.Address);

        p.Watch("e");

        var error = await FirstError(p, name);
        Assert.Equal(DatabaseErrorKind.Refused, error.Kind);
        Assert.Contains(message, error.Message);
        // The empty board received before the refusal is still there: a snapshot without children,
        // not a missing one.
        Assert.False(p.LastSnapshot!.HasChildren);
        // Twice the longest retry pause of 200 ms, so a client that did ask again would have been
        // seen by now.
        await _loop.For(0.4);
        Assert.Single(s.Requests); // not asked again
    }

    [Fact]
    public async Task A_child_without_the_board_key_is_left_out_and_the_other_rows_are_built()
    {
        // The first child is an object without a score, the second is not an object, and the last
        // has a fractional score. The two good ones arrive with the lower score first, so the test
        // also covers the sorting.
        var children = new[]
        {
            ("bad1", "{\"n\":\"NoScore\",\"i\":\"bad1\"}"),
            ("bad2", "\"just text\""),
            ("k1", Record("k1", -900, "Second")),
            ("k2", Record("k2", -1250, "First")),
            ("k3", Record("k3", -12.5, "Fraction")),
        };
        var s = Serve(CannedServer.Streaming(CannedServer.Put(Board(children))));
        var p = NewPlayer(s.Address);

        p.Watch("e");
        await _loop.Until(() => p.LastSnapshot is not null, "the board");

        var rows = p.Rows("e");
        // Ranks are given to the rows that could be built, so a child left out causes no gap in
        // the numbering.
        Assert.Equal([("#1", "First", "1250"), ("#2", "Second", "900")], rows.Rows.Select(r => (r.Rank, r.UserName, r.Score)));
        // One problem each for bad1, bad2 and k3: a score of -12.5 counts as unusable, not as
        // something to round.
        Assert.Equal(3, rows.Problems.Count);
        Assert.Contains(rows.Problems, x => x.Contains("\"bad1\"") && x.Contains("no \"e\""));
    }

    [Fact]
    public async Task A_board_of_10000_children_is_cut_to_the_first_200_in_order()
    {
        // Child i has the score i + 1, so k00000 has 1 and k09999 has 10000. The server sends the
        // whole board in spite of the limit in the query, so the client must do the cutting. The
        // best 200 run from 10000 down to 10000 - 199 = 9801.
        var children = Enumerable.Range(0, 10_000).Select(i => ($"k{i:D5}", Record($"k{i:D5}", -(i + 1)))).Reverse();
        var s = Serve(CannedServer.Streaming(CannedServer.Put(Board(children))));
        var p = NewPlayer(s.Address);

        p.Watch("e");
        await _loop.Until(() => p.LastSnapshot is not null, "the huge board");

        Assert.Equal(200, p.LastSnapshot!.ChildrenCount);
        var rows = p.Rows("e").Rows;
        Assert.Equal(200, rows.Count);
        Assert.Equal("10000", rows[0].Score);
        Assert.Equal("9801", rows[^1].Score);
    }

    [Fact]
    public async Task Names_from_the_database_are_shown_as_one_line_of_plain_text_cut_to_a_sane_length()
    {
        var longName = new string('N', 10_000);
        // The doubled backslashes reach the client as JSON escapes, which become real characters
        // only when it parses them. The right-to-left override and the null character are dropped,
        // and the line break becomes a space.
        var children = new[]
        {
            ("k1", Record("k1", -3, longName)),
            ("k2", Record("k2", -2, "Evil\\u202Eeman\\u0000\\nnext line")),
        };
        var s = Serve(CannedServer.Streaming(CannedServer.Put(Board(children))));
        var p = NewPlayer(s.Address);

        p.Watch("e");
        await _loop.Until(() => p.LastSnapshot is not null, "the board");

        var names = p.Rows("e").Rows.Select(r => r.UserName).ToList();
        // 19 letters and the ellipsis make 20 characters, so the mark counts towards the limit.
        Assert.Equal(new string('N', 19) + "…", names[0]);
        Assert.Equal("Evileman next line", names[1]);
    }

    [Fact]
    public async Task Put_and_patch_events_at_child_paths_update_the_board()
    {
        // The first event sets the whole board, the second changes only the score of k1 from 10 to
        // 30, and the patch adds k3 and removes k2, because null deletes a child. That leaves One
        // with 30 and Three with 5.
        var s = Serve(CannedServer.Streaming(
            CannedServer.Put(Board([("k1", Record("k1", -10, "One")), ("k2", Record("k2", -20, "Two"))])),
            "event: put\ndata: {\"path\":\"/k1/e\",\"data\":-30}\n\n",
            "event: patch\ndata: {\"path\":\"/\",\"data\":{\"k3\":" + Record("k3", -5, "Three") + ",\"k2\":null}}\n\n"));
        var p = NewPlayer(s.Address);

        p.Watch("e");
        // Every server event raises one value event, so three must have arrived before the final
        // board can be checked.
        await _loop.Until(() => p.Events.Count == 3, "three value events");

        Assert.Equal([("One", "30"), ("Three", "5")], p.Rows("e").Rows.Select(r => (r.UserName, r.Score)));
        // The snapshot of the first event still shows the first board, so a handler may hold on to
        // one while later events come in.
        Assert.Equal([("Two", "20"), ("One", "10")], LeaderboardRows.FromSnapshot(p.Events[0].Snapshot, "e", "").Rows.Select(r => (r.UserName, r.Score)));
    }

    [Fact]
    public async Task The_access_token_goes_only_into_the_request_and_never_into_a_message()
    {
        const string token = "tok-SECRET-1234567890";
        var s = Serve(CannedServer.Answering("401 Unauthorized", "application/json", "{\"error\":\"Permission denied\"}"));
        var p = NewPlayer(s.Address, Steady with { AccessToken = token });
        var log = new StringWriter();
        _loop.Engine.Log = log;

        p.Watch("e");
        var write = p.Scores(1).Upload();

        var error = await FirstError(p, "the refusal");
        await _loop.Until(() => write.IsDone, "the write");
        Assert.Equal(DatabaseErrorKind.Refused, error.Kind);
        Assert.Contains("Permission denied", error.Message);
        // The token travels in the query string of the address, so an error message that quoted
        // the request address would give it away.
        Assert.Contains(s.Requests, r => r.Contains("auth=" + token));
        Assert.DoesNotContain(token, error.Message + write.Error!.Message);
        var secret = p.Prefs.GetString(RestDatabase.SecretPreferencePrefix + "users/" + p.Key, "");
        // The secret is stored even though the write was refused. If it were missing, the read
        // would fall back to its default and fail here, before the next check compares anything.
        Assert.True(secret.Length >= 40);
        Assert.DoesNotContain(secret, error.Message + write.Error.Message);
    }

    [Fact]
    public async Task A_handler_is_never_called_after_its_subscription_is_disposed()
    {
        var s = Serve(CannedServer.Streaming(CannedServer.Put("null")));
        var p = NewPlayer(s.Address);

        var subscription = p.Watch("e");
        // Disposed before the loop has run again, while an answer may already be on its way. Half
        // a second of frames then gives a late event time to show up.
        subscription.Dispose();
        await _loop.For(0.5);

        Assert.Empty(p.Events);
    }

    [Fact]
    public async Task Requests_take_the_REST_form_of_JSON_tree_databases()
    {
        var s = Serve(CannedServer.Answering("200 OK", "application/json", "null"));
        // The added slash must not end up doubled in the request paths checked below.
        var p = NewPlayer(s.Address + "/");

        p.Watch("h");
        var write = p.Scores(5).Upload();
        await _loop.Until(() => write.IsDone && p.LastSnapshot is not null, "both answers");

        string[] heads;
        // The server adds to this list while requests come in, so the lock and the copy give the
        // checks below a fixed list.
        lock (s.Requests) heads = s.Requests.ToArray();
        var query = Assert.Single(heads, h => h.StartsWith("GET ", StringComparison.Ordinal));
        // The score key is sent as a JSON string, so its quotes appear as %22. The limit of 200 is
        // the same number to which the client cuts an oversized board.
        Assert.StartsWith("GET /users.json?orderBy=%22h%22&limitToFirst=200 HTTP/1.1\r\n", query);
        Assert.Contains("Accept: text/event-stream", query);
        var put = Assert.Single(heads, h => h.StartsWith("PUT ", StringComparison.Ordinal));
        Assert.StartsWith($"PUT /users/{p.Key}.json HTTP/1.1\r\n", put);
        // The header must carry the secret kept in the preferences for this very record, since
        // later writes to it need the same one.
        Assert.Contains(RestDatabase.SecretHeader + ": " + p.Prefs.GetString(RestDatabase.SecretPreferencePrefix + "users/" + p.Key, "?"), put);
        // Client and server each define the header name, and nothing but this check ties the two
        // constants together.
        Assert.Equal(LeaderboardServer.SecretHeader, RestDatabase.SecretHeader);
    }

    /// <summary>
    /// The rows are an empty address, one without a scheme and one with a scheme the client does
    /// not speak.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("leaderboard.example")]
    [InlineData("ftp://127.0.0.1/")]
    public async Task Without_a_usable_address_queries_fail_and_writes_wait_for_one(string address)
    {
        var p = NewPlayer(address);

        p.Watch("e");
        var write = p.Scores(1).Upload();

        Assert.Equal(DatabaseErrorKind.BadAddress, (await FirstError(p, "the address error")).Kind);
        await _loop.Until(() => write.IsDone, "the write");
        Assert.Equal(DatabaseErrorKind.BadAddress, write.Error?.Kind);
        // A bad address is treated like an unreachable server as far as the write goes: the
        // attempt reports its error, and the score stays pending until there is a usable address.
        Assert.True(write.IsQueued);
        Assert.Equal(1, p.Database.PendingWrites);
        Assert.StartsWith("Set the leaderboard address", LeaderboardDatabase.HelpFor(write.Error, address));
    }
}
