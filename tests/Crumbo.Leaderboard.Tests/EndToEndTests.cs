/*
 * Each test gets a new class instance from xUnit, and InitializeAsync gives it a fresh store and
 * server that DisposeAsync takes down again. A test makes players, sets their scores and uploads,
 * then runs the shared MainLoop until the awaited snapshot or error has arrived, because the
 * client's events are delivered through that loop. The abstract class holds the common tests, and
 * the sealed classes at the end choose the storage. Without a PostgreSQL connection, setup returns
 * early and each test skips itself before it touches the server. The PostgreSQL class adds tests
 * for two servers on one database and for index use.
 */
using System.Net;
using System.Net.Http.Json;
using Crumbo.Leaderboard.Tests.Support;
using Crumbo.Platform.Services.Database;

namespace Crumbo.Leaderboard.Tests;

/// <summary>
/// The game's real client against the real server on loopback: uploads, ordered boards and value
/// events. The same tests run on SQLite and on PostgreSQL.
/// </summary>
public abstract class EndToEndTests(StorageKind kind) : IAsyncLifetime
{
    /// <summary>
    /// Stays null when setup returned early, which is how DisposeAsync knows that there is no
    /// server to stop.
    /// </summary>
    private LeaderboardHost.Store? _store;
    private readonly List<IDisposable> _players = new();
    /// <summary>
    /// Set by InitializeAsync. After an early return it is null in spite of its type, so a test has
    /// to call SkipWithoutPostgres before reading it.
    /// </summary>
    protected LeaderboardHost Server { get; private set; } = null!;
    protected MainLoop Loop { get; } = new();

    public async Task InitializeAsync()
    {
        // Returning quietly leaves the decision to the test body, where SkipWithoutPostgres
        // reports the test as skipped and not as failed.
        if (kind == StorageKind.Postgres && LeaderboardHost.PostgresConnection is null) return;
        _store = LeaderboardHost.Store.Fresh(kind);
        Server = await LeaderboardHost.StartAsync(_store);
    }

    public async Task DisposeAsync()
    {
        // The order matters: players close their streams while the server still runs, and the
        // store goes last because the server works on it.
        foreach (var p in _players) p.Dispose();
        if (_store is null) return;
        await Server.DisposeAsync();
        _store.Dispose();
    }

    /// <summary>
    /// Players made here are recorded for disposal, so the tests need no using for them. They share
    /// one loop, so a single wait advances them all.
    /// </summary>
    private Player NewPlayer(string? address = null)
    {
        var p = new Player(Loop, address ?? Server.Address);
        _players.Add(p);
        return p;
    }

    /// <summary>
    /// The viewer is a new player that has uploaded nothing, so the rows it sees belong to others.
    /// The condition is tested against that viewer while the loop runs.
    /// </summary>
    private async Task<Player> WatchUntil(string board, Func<Player, bool> done, string what)
    {
        var viewer = NewPlayer();
        viewer.Watch(board);
        await Loop.Until(() => done(viewer), what);
        return viewer;
    }

    [SkippableFact]
    public async Task A_record_uploaded_with_a_fresh_key_is_returned_by_the_ordered_query()
    {
        LeaderboardHost.SkipWithoutPostgres(kind);
        var player = NewPlayer().Scores(1250, name: "Ann");

        var write = await player.UploadAndWait();

        Assert.Null(write.Error);
        Assert.True(ChildKeys.IsWellFormed(player.Key));
        player.Watch("e");
        await Loop.Until(() => player.LastSnapshot is { HasChildren: true }, "the board with the new record");
        var child = Assert.Single(player.LastSnapshot!.Children);
        Assert.Equal(player.Key, child.Key);
        Assert.Equal(player.Key, child.Child("i").Text);
        // The score of 1250 is stored as -1250, so an ascending query puts the highest score
        // first. The row turns the sign back and shows 1250.
        Assert.Equal(-1250.0, child.Child("e").Value);
        var row = Assert.Single(player.Rows("e").Rows);
        Assert.Equal(new Crumbo.Game.Online.LeaderboardRow("#1", "Ann", "1250", 1, Own: true), row);
    }

    [SkippableFact]
    public async Task Scores_are_stored_negated_and_listed_best_first()
    {
        LeaderboardHost.SkipWithoutPostgres(kind);
        // The scores are uploaded out of order, so upload order cannot pass for ranking. The names
        // carry the index: 3000 belongs to P3, 1250 to P1, 900 to P0 and 40 to P2.
        var scores = new[] { 900f, 1250f, 40f, 3000f };
        foreach (var (s, i) in scores.Select((s, i) => (s, i)))
            Assert.Null((await NewPlayer().Scores(s, name: "P" + i).UploadAndWait()).Error);

        var viewer = await WatchUntil("e", v => v.LastSnapshot?.ChildrenCount == 4, "four records");

        var rows = viewer.Rows("e").Rows;
        Assert.Equal(["3000", "1250", "900", "40"], rows.Select(r => r.Score));
        Assert.Equal(["#1", "#2", "#3", "#4"], rows.Select(r => r.Rank));
        Assert.Equal(["P3", "P1", "P0", "P2"], rows.Select(r => r.UserName));
        Assert.All(rows, r => Assert.False(r.Own));
        // The stored form is what a hosted database would hold: negated scores, members in order.
        using var http = new HttpClient();
        // The value of orderBy is a JSON string, so its quotes are part of the query and are
        // URL-encoded as %22. With a limit of 1 the answer holds only the best record.
        var raw = await http.GetStringAsync(Server.Address + "/users.json?orderBy=%22e%22&limitToFirst=1");
        // The pattern pins the member order and the number format as well as the values, so -3000
        // must appear without a fraction. The key and the copy of it inside the record are each
        // checked for their 20 characters, but not against each other.
        Assert.Matches("^\\{\"[-0-9A-Za-z_]{20}\":\\{\"n\":\"P3\",\"b\":1,\"e\":-3000,\"m\":0,\"h\":0,\"i\":\"[-0-9A-Za-z_]{20}\",\"c\":\"India\",\"s\":0\\}\\}$", raw);
    }

    [SkippableFact]
    public async Task A_best_of_0_keeps_its_record_but_gets_no_row()
    {
        LeaderboardHost.SkipWithoutPostgres(kind);
        var scorer = NewPlayer().Scores(500, name: "Scorer");
        var beginner = NewPlayer().Scores(0, medium: 70, name: "Beginner");
        await scorer.UploadAndWait();
        await beginner.UploadAndWait();

        // The wait is for two children although only one row is expected. The stored values are
        // -500 and 0, so the beginner sorts last and is left out when the rows are built from the
        // snapshot.
        var viewer = await WatchUntil("e", v => v.LastSnapshot?.ChildrenCount == 2, "both records");

        Assert.Equal(["Scorer"], viewer.Rows("e").Rows.Select(r => r.UserName));
        Assert.Equal(beginner.Key, viewer.LastSnapshot!.Children.Last().Key);
        using var http = new HttpClient();
        var record = await http.GetFromJsonAsync<Dictionary<string, object>>($"{Server.Address}/users/{beginner.Key}.json");
        Assert.Equal("Beginner", record!["n"].ToString());
    }

    [SkippableFact]
    public async Task Ordering_by_m_lists_the_medium_world()
    {
        LeaderboardHost.SkipWithoutPostgres(kind);
        // Each player is strongest on a different board. The values stored under m are -10, -800
        // and 0, so the 9000 and the 900 must have no influence on this order, and the player with
        // 0 gets no row.
        await NewPlayer().Scores(9000, medium: 10, name: "EasyOnly").UploadAndWait();
        await NewPlayer().Scores(5, medium: 800, name: "Medium").UploadAndWait();
        await NewPlayer().Scores(5, medium: 0, hard: 900, name: "Hard").UploadAndWait();

        var viewer = await WatchUntil("m", v => v.LastSnapshot?.ChildrenCount == 3, "three records");

        Assert.Equal([("Medium", "800"), ("EasyOnly", "10")], viewer.Rows("m").Rows.Select(r => (r.UserName, r.Score)));
        Assert.Equal("Hard", viewer.LastSnapshot!.Children.Last().Child("n").Text);
    }

    [SkippableFact]
    public async Task Another_players_upload_arrives_as_a_value_event_on_an_open_stream()
    {
        LeaderboardHost.SkipWithoutPostgres(kind);
        var me = NewPlayer().Scores(100, name: "Me");
        await me.UploadAndWait();
        me.Watch("e");
        await Loop.Until(() => me.LastSnapshot?.ChildrenCount == 1, "the first board");
        // The count is taken once the first board is in. Watch is not called again, so a higher
        // count later means that the open subscription delivered the change.
        var before = me.Events.Count;

        var other = NewPlayer().Scores(700, name: "Other");
        await other.UploadAndWait();

        await Loop.Until(() => me.LastSnapshot?.ChildrenCount == 2, "the other player's record on my open stream");
        Assert.True(me.Events.Count > before);
        Assert.Equal([("Other", false), ("Me", true)], me.Rows("e").Rows.Select(r => (r.UserName, r.Own)));
    }

    [SkippableFact]
    public async Task A_write_to_someone_elses_record_is_refused_and_changes_nothing()
    {
        LeaderboardHost.SkipWithoutPostgres(kind);
        var owner = NewPlayer().Scores(300, name: "Owner");
        await owner.UploadAndWait();
        var intruder = NewPlayer().Scores(99999, name: "Intruder");

        // The record goes out under the owner's key, but from a client that did not create it.
        var write = await intruder.UploadAndWait(asKey: owner.Key);

        Assert.Equal(DatabaseErrorKind.Refused, write.Error?.Kind);
        // A refusal is final, so the write is not kept for another try. A write that cannot reach
        // its server is queued instead.
        Assert.False(write.IsQueued);
        Assert.Contains("403", write.Error!.Message);
        Assert.Equal(0, intruder.Database.PendingWrites);
        // The owner still can, with the secret its first write made.
        Assert.Null((await owner.Scores(350, name: "Owner").UploadAndWait()).Error);
        var viewer = await WatchUntil("e", v => v.LastSnapshot?.HasChildren == true, "the board");
        Assert.Equal([("Owner", "350")], viewer.Rows("e").Rows.Select(r => (r.UserName, r.Score)));
    }

    [SkippableFact]
    public async Task A_name_of_10000_characters_is_uploaded_cut_and_shown_cut()
    {
        LeaderboardHost.SkipWithoutPostgres(kind);
        var player = NewPlayer().Scores(10, name: new string('W', 10_000));

        var write = await player.UploadAndWait();

        Assert.Null(write.Error);
        player.Watch("e");
        await Loop.Until(() => player.LastSnapshot?.HasChildren == true, "the board");
        // The name is cut twice: the upload keeps MaxNameLength characters, and the row shows 20,
        // made of 19 letters and the ellipsis.
        Assert.Equal(Crumbo.Game.Online.User.MaxNameLength, player.LastSnapshot!.Children.Single().Child("n").Text!.Length);
        var shown = Assert.Single(player.Rows("e").Rows).UserName;
        Assert.Equal(new string('W', 19) + "…", shown);
    }

    [SkippableFact]
    public async Task The_stream_is_told_when_the_server_stops_and_frames_keep_running()
    {
        LeaderboardHost.SkipWithoutPostgres(kind);
        var me = NewPlayer().Scores(100);
        await me.UploadAndWait();
        me.Watch("e");
        await Loop.Until(() => me.LastSnapshot is not null, "the first board");

        // The server is stopped while the stream is open. DisposeAsync still runs on it after the
        // test, so it has to cope with a server that has already stopped.
        await Server.StopAsync();

        var frames = Loop.Frames;
        await Loop.Until(() => me.LastError is not null, "an error after the server stopped");
        // Either kind is accepted, since the error seen may be the broken stream or a failed
        // attempt to connect again. For a loopback address both lead to the same help line.
        Assert.Contains(me.LastError!.Kind, new[] { DatabaseErrorKind.Disconnected, DatabaseErrorKind.Unreachable });
        Assert.True(Loop.Frames > frames);
        Assert.Equal("Start the leaderboard server: dotnet run --project src/Crumbo.Leaderboard",
            Crumbo.Game.Services.LeaderboardDatabase.HelpFor(me.LastError, me.Database.Address));
    }

    [SkippableFact]
    public async Task A_limited_query_holds_only_the_first_children()
    {
        LeaderboardHost.SkipWithoutPostgres(kind);
        for (var i = 0; i < 5; i++) await NewPlayer().Scores(10 + i).UploadAndWait();
        var viewer = NewPlayer();
        // This subscribes directly instead of through Watch, in order to set its own limit. Events
        // go into the viewer's list, so LastSnapshot can be used for the wait.
        viewer.Database.RootReference.Child("users").OrderByChild("e").LimitToFirst(3).ValueChanged(viewer.Events.Add);

        await Loop.Until(() => viewer.LastSnapshot is not null, "the limited board");

        // The scores 10 to 14 are stored as -10 to -14. The limit keeps the three lowest values,
        // which are the three best scores.
        Assert.Equal([-14.0, -13.0, -12.0], viewer.LastSnapshot!.Children.Select(c => (double)c.Child("e").Value!));
    }
}

/// <summary>
/// Runs the common tests on SQLite, where the early return in setup does not apply.
/// </summary>
public sealed class SqliteEndToEndTests() : EndToEndTests(StorageKind.Sqlite);

/// <summary>
/// Inherits the common tests and the server that setup starts for them. The tests added here leave
/// that server alone and start their own on another fresh store.
/// </summary>
public sealed class PostgresEndToEndTests() : EndToEndTests(StorageKind.Postgres)
{
    [SkippableFact]
    public async Task Two_server_instances_on_one_database_share_changes_through_notifications()
    {
        LeaderboardHost.SkipWithoutPostgres(StorageKind.Postgres);
        using var store = LeaderboardHost.Store.Fresh(StorageKind.Postgres);
        await using var a = await LeaderboardHost.StartAsync(store);
        await using var b = await LeaderboardHost.StartAsync(store);
        var loop = new MainLoop();
        // The watcher is connected to one instance and the writer to the other, so a record that
        // the watcher sees must have crossed between them.
        using var watcher = new Player(loop, a.Address);
        using var writer = new Player(loop, b.Address);
        watcher.Watch("h");
        // Waiting for the empty board makes sure that the stream is open before the write. The
        // record then has to arrive as a change, not as part of the first read.
        await loop.Until(() => watcher.LastSnapshot is not null, "the empty board from instance A");

        var write = writer.Scores(0, hard: 4321, name: "ViaB").Upload();

        await loop.Until(() => watcher.LastSnapshot?.HasChildren == true, "the write made through instance B on instance A's stream");
        Assert.Null(write.Error);
        Assert.Equal(("ViaB", "4321"), watcher.Rows("h").Rows.Select(r => (r.UserName, r.Score)).Single());
        // B refuses A's players just as A does: ownership lives in the shared store.
        using var intruder = new Player(loop, a.Address);
        var refused = intruder.Scores(0, hard: 1).Upload(asKey: writer.Key);
        await loop.Until(() => refused.IsDone, "the refused write");
        Assert.Equal(DatabaseErrorKind.Refused, refused.Error?.Kind);
    }

    [SkippableTheory]
    [InlineData("e")]
    [InlineData("m")]
    [InlineData("h")]
    public async Task Each_board_query_is_served_by_its_own_index(string board)
    {
        LeaderboardHost.SkipWithoutPostgres(StorageKind.Postgres);
        using var store = LeaderboardHost.Store.Fresh(StorageKind.Postgres);
        await using var host = await LeaderboardHost.StartAsync(store);
        await using var c = new Npgsql.NpgsqlConnection(LeaderboardHost.PostgresConnection);
        await c.OpenAsync();
        await using var tx = await c.BeginTransactionAsync();
        // SET LOCAL ends with the transaction, so the setting does not reach other tests. On a
        // table this small the planner could prefer a sequential scan even with a fitting index;
        // with such scans discouraged, the plan shows whether the index can serve the query.
        await using (var off = new Npgsql.NpgsqlCommand("SET LOCAL enable_seqscan = off", c, tx)) await off.ExecuteNonQueryAsync();

        // This store object is made only to supply the SQL text of the board query. The text is
        // explained without parameters, so $1 is replaced by a literal row limit.
        var sql = new Crumbo.Leaderboard.Storage.PostgresLeaderboardStore(LeaderboardHost.PostgresConnection!, store.Schema!).BoardQuerySql(board);
        await using var explain = new Npgsql.NpgsqlCommand("EXPLAIN " + sql.Replace("$1", "200"), c, tx);
        var plan = new List<string>();
        await using (var r = await explain.ExecuteReaderAsync())
            while (await r.ReadAsync()) plan.Add(r.GetString(0));

        // The index name contains the board's key, for example users_m for m, so a scan through
        // another board's index does not pass.
        Assert.Contains(plan, line => line.Contains($"Index Scan using users_{board}"));
    }
}
