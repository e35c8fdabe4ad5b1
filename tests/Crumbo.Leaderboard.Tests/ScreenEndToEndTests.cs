/*
 * Drives the game's scenes through GameScreen: a test sets preferences, opens a board, runs the
 * game until the awaited rows or pop-up appear, and compares them with the record read from the
 * server over plain HTTP. Each test gets a fresh store and server, and the helpers register the
 * games and players they make so that DisposeAsync can close them before the server. Other players
 * run on this class's own loop, while a game is advanced by its own Until and For. The sealed
 * classes at the end choose the storage, and without a PostgreSQL connection setup returns early
 * and each test skips itself.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Crumbo.Leaderboard.Tests.Support;
using Crumbo.Platform.Services.Database;

namespace Crumbo.Leaderboard.Tests;

/// <summary>
/// The leaderboard and profile scenes of the game, headless, through the real client to the real server
/// on loopback: what a player sees after each upload and change. The same tests run on SQLite and PostgreSQL.
/// </summary>
[Collection("GameScreens")]
public abstract class ScreenEndToEndTests(StorageKind kind) : IAsyncLifetime
{
    /// <summary>
    /// Null after an early return from setup, which tells DisposeAsync that there is no server to
    /// stop.
    /// </summary>
    private LeaderboardHost.Store? _store;
    private readonly List<IDisposable> _owned = new();
    /// <summary>
    /// Null until InitializeAsync has started a server, and left so by its early return, so tests
    /// call SkipWithoutPostgres first.
    /// </summary>
    protected LeaderboardHost Server { get; private set; } = null!;
    private readonly MainLoop _loop = new();
    private readonly HttpClient _http = new();

    /// <summary>
    /// Short retry delays, starting at 100 ms and capped at 300 ms, keep the reconnect attempts
    /// within the time a test waits.
    /// </summary>
    private static readonly RestDatabaseOptions Steady = new()
    {
        RetryDelay = TimeSpan.FromMilliseconds(100),
        RetryDelayMax = TimeSpan.FromMilliseconds(300),
    };

    public async Task InitializeAsync()
    {
        if (kind == StorageKind.Postgres && LeaderboardHost.PostgresConnection is null) return;
        _store = LeaderboardHost.Store.Fresh(kind);
        Server = await LeaderboardHost.StartAsync(_store);
    }

    public async Task DisposeAsync()
    {
        // Closes the newest first. Enumerable.Reverse is called by name because _owned.Reverse()
        // would bind to the list's own method, which reverses in place and returns nothing. Some
        // tests dispose a game themselves, so a second Dispose has to be harmless.
        foreach (var o in Enumerable.Reverse(_owned)) o.Dispose();
        _http.Dispose();
        if (_store is null) return;
        await Server.DisposeAsync();
        _store.Dispose();
    }

    /// <summary>
    /// With no arguments the game uses this test's server. Passing the same preferences and state
    /// folder to a second game makes it act as a restart of the first.
    /// </summary>
    private GameScreen Game(string? address = null, string? stateDirectory = null, Crumbo.Platform.Prefs.InMemoryPreferences? prefs = null)
    {
        var g = new GameScreen(address ?? Server.Address, Steady, prefs, stateDirectory);
        _owned.Add(g);
        return g;
    }

    /// <summary>Another copy of the game, uploading its own record straight through the client.</summary>
    private async Task<Player> Other(string name, float easy, float medium = 0)
    {
        var p = new Player(_loop, Server.Address, Steady).Scores(easy, medium, name: name);
        _owned.Add(p);
        // An upload error fails the test here, so callers can rely on the record being stored when
        // the helper returns.
        Assert.Null((await p.UploadAndWait()).Error);
        return p;
    }

    /// <summary>
    /// The server answers with the JSON text null when there is no record under the key, and this
    /// becomes a C# null. Clone lets the element be used without keeping its document.
    /// </summary>
    private async Task<JsonElement?> StoredRecord(string key)
    {
        var json = await _http.GetStringAsync($"{Server.Address}/users/{key}.json");
        if (json == "null") return null;
        return JsonDocument.Parse(json).RootElement.Clone();
    }

    [SkippableFact]
    public async Task A_new_player_is_uploaded_as_Naruto_from_India_with_a_fresh_key_and_sees_the_own_row()
    {
        LeaderboardHost.SkipWithoutPostgres(kind);
        var game = Game();
        // Only the score is set, and before the scene opens. The name and the country checked
        // below must therefore come from the game's defaults.
        game.Prefs.SetFloat("lr_score", 321);

        game.Open("easy");
        await game.Until(() => game.Rows().Count == 1, "the player's own row");

        Assert.True(ChildKeys.IsWellFormed(game.Key), game.Key);
        Assert.Equal(("#1", "Naruto", "321", true), game.Rows()[0]);
        Assert.False(game.Shown("loadingPopUp"));
        // The record is read from the server and not from the client's snapshot, so it shows what
        // was really stored: 321 as -321.
        var record = (await StoredRecord(game.Key))!.Value;
        Assert.Equal("Naruto", record.GetProperty("n").GetString());
        Assert.Equal("India", record.GetProperty("c").GetString());
        Assert.Equal(-321, record.GetProperty("e").GetDouble());
    }

    [SkippableFact]
    public async Task Scores_1250_and_900_rank_first_and_second_and_a_best_of_0_has_a_record_but_no_row()
    {
        LeaderboardHost.SkipWithoutPostgres(kind);
        await Other("Nine", 900);
        await Other("Twelve", 1250);
        var game = Game();

        game.Open("easy");
        // The player's best is 0 and gets no row, so two rows can be on screen before the player's
        // own upload has finished. The wait therefore also asks for a key and an empty queue. The
        // queue alone would prove nothing, since it is empty before the upload begins too.
        await game.Until(() => game.Rows().Count == 2 && game.Key.Length > 0 && game.Database.PendingWrites == 0, "two rows and the upload done");

        Assert.Equal([("#1", "Twelve", "1250", false), ("#2", "Nine", "900", false)], game.Rows());
        var record = await StoredRecord(game.Key);
        Assert.NotNull(record);
        Assert.Equal(0, record!.Value.GetProperty("e").GetDouble());
    }

    [SkippableFact]
    public async Task Another_players_upload_arrives_as_a_value_event_and_replaces_the_rows()
    {
        LeaderboardHost.SkipWithoutPostgres(kind);
        await Other("Ann", 500);
        var game = Game();
        game.Prefs.SetFloat("lr_score", 300);
        game.Open("easy");
        await game.Until(() => game.Rows().Count == 2, "Ann and the player");
        // The count is read after the first board is complete, so a higher one must come from an
        // event that arrived later.
        var events = game.Controller.LiveEvents;

        await Other("Bob", 400);
        await game.Until(() => game.Controller.LiveEvents > events && game.Rows().Count == 3, "the board with Bob");
        // Running on for a moment gives a late event the chance to change the rows, so the
        // comparison is made on a settled board.
        await game.For(0.3);

        Assert.Equal([("#1", "Ann", "500", false), ("#2", "Bob", "400", false), ("#3", "Naruto", "300", true)], game.Rows());
    }

    [SkippableFact]
    public async Task A_write_to_someone_elses_record_is_refused_and_their_record_stays_as_it_was()
    {
        LeaderboardHost.SkipWithoutPostgres(kind);
        var ann = await Other("Ann", 500);
        var game = Game();
        // a player whose stored key is another's (copied preferences) has not that record's secret
        game.Prefs.SetString("firebase_user_id", ann.Key);
        game.Prefs.SetString("firebase_user_name", "Mallory");
        game.Prefs.SetFloat("lr_score", 99999);

        game.Open("easy");
        // Waiting for the refusal in the log proves that the write was tried. Without it, an
        // unchanged record could simply mean that the upload had not happened yet.
        await game.Until(() => game.Log.ToString().Contains("HTTP 403"), "the refusal");
        await game.Until(() => game.Rows().Count == 1, "the board");

        var record = (await StoredRecord(ann.Key))!.Value;
        Assert.Equal("Ann", record.GetProperty("n").GetString());
        Assert.Equal(-500, record.GetProperty("e").GetDouble());
        Assert.Equal("Ann", game.Rows()[0].Name);
    }

    [SkippableFact]
    public async Task Medium_titles_Medium_World_and_orders_by_m()
    {
        LeaderboardHost.SkipWithoutPostgres(kind);
        // The two players have mirrored scores, so ordering by the easy score would give exactly
        // the opposite list.
        await Other("EasyStar", 1000, medium: 10);
        await Other("MediumStar", 10, medium: 1000);
        var game = Game();

        game.Open("medium");
        await game.Until(() => game.Rows().Count == 2, "the medium board");

        Assert.Equal("Medium World", game.TextOf("tileValue"));
        Assert.Equal("m", game.Controller.CurrentBoard!.Key);
        Assert.Equal(["MediumStar", "EasyStar"], game.Rows().Select(r => r.Name));
        Assert.Equal(["1000", "10"], game.Rows().Select(r => r.Score));
    }

    [SkippableFact]
    public async Task The_catapult_board_ranks_players_by_their_catapult_total()
    {
        LeaderboardHost.SkipWithoutPostgres(kind);
        var rich = Game();
        rich.Prefs.SetFloat("czm_score", 8000);
        rich.Prefs.SetString("firebase_user_name", "Rich");
        rich.Open("crumbo");
        // The empty queue is part of the wait because the game is closed on the next line, and the
        // record has to be on the server for the second game to see it.
        await rich.Until(() => rich.Rows().Count == 1 && rich.Database.PendingWrites == 0, "the first catapult row");
        rich.Dispose();
        var game = Game();
        game.Prefs.SetFloat("czm_score", 1200);
        // The easy score is higher than the catapult total, so a board that used the wrong
        // preference would show 5000 in place of 1200.
        game.Prefs.SetFloat("lr_score", 5000);

        game.Open("crumbo");
        await game.Until(() => game.Rows().Count == 2, "both catapult players");

        Assert.Equal("Crumbo Catapult", game.TextOf("tileValue"));
        Assert.Equal([("#1", "Rich", "8000", false), ("#2", "Naruto", "1200", true)], game.Rows());
    }

    [SkippableFact]
    public async Task The_profile_form_names_the_record_the_leaderboard_creates()
    {
        LeaderboardHost.SkipWithoutPostgres(kind);
        var game = Game();
        // The difficulty kept in preferences decides which board follows the form. With hard
        // selected and 70 stored in lr_score3, the new row has to show 70.
        game.Prefs.SetString("game", "hard");
        game.Prefs.SetFloat("lr_score3", 70);
        Assert.True(game.Host.LoadScene(Crumbo.Game.Common.SceneNames.UserDetailsScene));
        game.Host.Step();
        game.Engine.FindIncludingInactive("nameInputField")!.GetComponent<Crumbo.Platform.UI.InputField>()!.Text = "Ann";
        game.Engine.FindIncludingInactive("countryInputField")!.GetComponent<Crumbo.Platform.UI.InputField>()!.Text = "Peru";

        game.Click("SaveUserDetailsButton");
        await game.Until(() => game.Rows().Count == 1, "the new record's row");

        Assert.Equal(Crumbo.Game.Common.SceneNames.AllTimesTopScorersScene, game.Scene);
        Assert.Equal(("#1", "Ann", "70", true), game.Rows()[0]);
        // A row on screen does not by itself show that the upload has finished, so the queue must
        // be empty before the record is read from the server.
        await game.Until(() => game.Database.PendingWrites == 0, "the upload");
        Assert.Equal("Peru", (await StoredRecord(game.Key))!.Value.GetProperty("c").GetString());
    }

    [SkippableFact]
    public async Task An_upload_made_while_offline_is_sent_at_the_next_visit()
    {
        LeaderboardHost.SkipWithoutPostgres(kind);
        // Nothing listens on this port during the first visit. The server started later takes the
        // same address, so both games can be opened with it.
        var port = FreePort();
        var address = $"http://127.0.0.1:{port}";
        var state = Path.Combine(Path.GetTempPath(), "crumbo-offline-" + Guid.NewGuid().ToString("N"));
        // Both games share these preferences, which carry the score and the record's key, while
        // the state folder carries the unsent upload.
        var prefs = new Crumbo.Platform.Prefs.InMemoryPreferences();
        prefs.SetFloat("lr_score", 444);
        var offline = Game(address, state, prefs);
        offline.Open("easy");
        await offline.Until(() => offline.Shown("UnableToConnectPopUp"), "the unable-to-connect pop-up");
        Assert.Equal("Start the leaderboard server: dotnet run --project src/Crumbo.Leaderboard", offline.TextOf("unableToConnectHelp"));
        var key = offline.Key;
        Assert.Equal(1, offline.Database.PendingWrites);
        offline.Dispose();

        // the server is started, and the game with it: the kept upload goes out at the next visit
        await using var later = await LeaderboardHost.StartAsync(_store!, _store!.Options with { Urls = address });
        var game = Game(address, state, prefs);
        game.Open("easy");
        await game.Until(() => game.Rows().Any(r => r.Own), "the player's row");

        // An unchanged key shows that the second visit went on with the record begun offline and
        // did not create another one.
        Assert.Equal(key, game.Key);
        Assert.Equal(("#1", "Naruto", "444", true), game.Rows()[0]);
        try { Directory.Delete(state, true); } catch (IOException) { }
    }

    [SkippableFact]
    public async Task The_last_board_shows_at_once_marked_as_not_live_after_a_restart_with_the_server_gone()
    {
        LeaderboardHost.SkipWithoutPostgres(kind);
        await Other("Ann", 900);
        var state = Path.Combine(Path.GetTempPath(), "crumbo-saved-" + Guid.NewGuid().ToString("N"));
        var prefs = new Crumbo.Platform.Prefs.InMemoryPreferences();
        var first = Game(stateDirectory: state, prefs: prefs);
        first.Open("easy");
        // The player has no score and so gets no row, which leaves one row on the live board.
        await first.Until(() => first.Rows().Count == 1, "the live board");
        // the kept board is written a moment after it arrives
        await first.For(RestDatabase.CacheSaveDelay.TotalSeconds + 0.5);
        first.Dispose();
        await Server.StopAsync();

        var game = Game(stateDirectory: state, prefs: prefs);
        game.Open("easy");

        // There is no wait between Open and this check, so the rows have to come from the saved
        // board and be there as soon as the scene is open.
        Assert.Equal([("#1", "Ann", "900", false)], game.Rows());
        Assert.True(game.Shown("notLiveNote"));
        Assert.True(game.Controller.ShowingSavedRows);
        await game.Until(() => game.Shown("UnableToConnectPopUp"), "the unable-to-connect pop-up");
        // The failed connection brings up the pop-up but must not clear the saved rows.
        Assert.Equal([("#1", "Ann", "900", false)], game.Rows());
        try { Directory.Delete(state, true); } catch (IOException) { }
    }

    [SkippableFact]
    public async Task The_server_stopped_mid_stream_shows_the_error_keeps_the_rows_and_the_game_keeps_running()
    {
        LeaderboardHost.SkipWithoutPostgres(kind);
        await Other("Ann", 900);
        var game = Game();
        game.Open("easy");
        await game.Until(() => game.Rows().Count == 1, "the live board");

        await Server.StopAsync();
        await game.Until(() => game.Shown("UnableToConnectPopUp"), "the unable-to-connect pop-up");
        // The count is read once the pop-up is up, so the rise below shows that frames go on after
        // the error.
        var frames = game.Host.Frames;
        await game.For(0.3);

        Assert.True(game.Host.Frames > frames);
        Assert.Equal("Ann", Assert.Single(game.Rows()).Name);
        Assert.Equal("Start the leaderboard server: dotnet run --project src/Crumbo.Leaderboard", game.TextOf("unableToConnectHelp"));
        // The buttons must still work after the error: the pop-up is closed, then Home has to lead
        // to the level scene.
        game.Click("CloseUnableToConnectPopUp");
        game.Click("HomeButton");
        Assert.Equal(Crumbo.Game.Common.SceneNames.DifficultLevelsScene, game.Scene);
    }

    /// <summary>
    /// Port 0 makes the system choose a free port, and stopping the listener frees it again, so a
    /// connection finds nobody there until a server is started on it.
    /// </summary>
    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}

/// <summary>
/// Runs the shared tests on SQLite, which needs no configured connection, so setup always goes on
/// to start a server.
/// </summary>
[Collection("GameScreens")]
public sealed class SqliteScreenEndToEndTests() : ScreenEndToEndTests(StorageKind.Sqlite);

/// <summary>
/// Runs the shared tests on PostgreSQL when a connection is configured; otherwise setup makes no
/// store or server and the tests skip.
/// </summary>
[Collection("GameScreens")]
public sealed class PostgresScreenEndToEndTests() : ScreenEndToEndTests(StorageKind.Postgres);
