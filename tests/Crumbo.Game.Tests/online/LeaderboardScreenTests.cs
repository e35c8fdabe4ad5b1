/*
 * Checks what the leaderboard uploads, shows and keeps as the player opens it, leaves it and comes
 * back. A test first puts the player's saved values into PlayerPrefs and other players into the
 * database with Seed, because opening the screen is what triggers the upload and the query. Open
 * then stores the game key, loads the scene and runs three frames, after which Rows reads the
 * result off the screen. Scores are stored negated, so an ascending order puts the best first, and
 * the rows show them positive again. Changes seeded while the board is open arrive as live events
 * and need further frames. PlayerPrefs and the controller's instance are static, which is why
 * these tests share the GameState collection.
 */
using System.Text.Json;
using Crumbo.Game.Common;
using Crumbo.Game.Online;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.Services.Database;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Tests.Online;

/// <summary>The leaderboard screen played headless against the in-memory database: upload, rows, titles, pop-ups, visits.</summary>
[Collection("GameState")]
public sealed class LeaderboardScreenTests : IDisposable
{
    /// <summary>
    /// Built anew for each test. Tests that save no player id rely on none being stored at this
    /// point.
    /// </summary>
    private readonly BoardHost _b = new();

    public void Dispose() => _b.Dispose();

    /// <summary>
    /// Takes the latest write to the player's path, since every visit writes the record again. Last
    /// throws when nothing was uploaded, so a missing upload fails the test here.
    /// </summary>
    private JsonElement StoredRecord(string key)
    {
        var (_, json) = _b.Database.Writes.Last(w => w.Path == "users/" + key);
        return JsonDocument.Parse(json).RootElement;
    }

    [Fact]
    public void A_new_player_is_uploaded_as_Naruto_from_India_with_a_fresh_key_and_sees_the_own_row()
    {
        // lr_score is the player's best for the easy board and ends up in member "e", as -640.
        PlayerPrefs.SetFloat("lr_score", 640);

        _b.Open("easy");

        var key = PlayerPrefs.GetString("firebase_user_id", "");
        Assert.True(ChildKeys.IsWellFormed(key), key);
        var record = StoredRecord(key);
        // The comparison is between sequences, so the order of the members is checked along with
        // their names.
        Assert.Equal(["n", "b", "e", "m", "h", "i", "c", "s"], record.EnumerateObject().Select(p => p.Name));
        Assert.Equal("Naruto", record.GetProperty("n").GetString());
        Assert.Equal("India", record.GetProperty("c").GetString());
        Assert.Equal(key, record.GetProperty("i").GetString());
        Assert.Equal(-640, record.GetProperty("e").GetDouble());
        var row = Assert.Single(_b.Rows());
        // The picture's number is one higher than the stored "b": a player without a chosen ball
        // gets ball2, and in the next test 3 gives ball4 and 7 gives ball8.
        Assert.Equal(("#1", "Naruto", "640", "ball2", true), row);
        Assert.False(_b.Screens.Shown("loadingPopUp"));
        Assert.False(_b.Screens.Shown("UnableToConnectPopUp"));
    }

    /// <summary>
    /// Cy has a score only on the medium board, so on this one the record counts as 0 and is passed
    /// over. Ranks are given to the rows that remain, which leaves #1 and #2 without a gap.
    /// </summary>
    [Fact]
    public void Scores_rank_without_gaps_best_first_and_a_best_of_0_keeps_its_record_but_gets_no_row()
    {
        _b.Seed("-Pother000000000000a", "Ann", e: 900, b: 3);
        _b.Seed("-Pother000000000000b", "Bob", e: 1250, b: 7);
        _b.Seed("-Pother000000000000c", "Cy", e: 0, m: 40);
        PlayerPrefs.SetFloat("lr_score", 0);

        _b.Open("easy");

        Assert.Equal([("#1", "Bob", "1250", "ball8", false), ("#2", "Ann", "900", "ball4", false)], _b.Rows());
        // the player's own best is 0: the record is there, the row is not
        var key = PlayerPrefs.GetString("firebase_user_id", "");
        Assert.Equal(0, StoredRecord(key).GetProperty("e").GetDouble());
        Assert.DoesNotContain(_b.Rows(), r => r.Own);
    }

    [Theory]
    [InlineData("easy", "Easy World", 0, 255, 2, "e")]
    [InlineData("medium", "Medium World", 141, 0, 255, "m")]
    [InlineData("hard", "Hard World", 255, 0, 0, "h")]
    [InlineData("crumbo", "Crumbo Catapult", 255, 174, 0, "s")]
    public void Each_game_key_has_its_title_colour_and_ordering_member(string game, string title, byte r, byte g, byte bl, string member)
    {
        // scores crossed so that each board orders the two players its own way
        _b.Seed("-Pother000000000000a", "Ann", e: 10, m: 30, h: 10, s: 30);
        // Ann leads in m and s with 30 to 10, Bob in e and h. Names alone cannot tell e from h or
        // m from s, so the test also checks the key of the current board.
        _b.Seed("-Pother000000000000b", "Bob", e: 30, m: 10, h: 30, s: 10);

        _b.Open(game);

        var text = _b.Screens.Object("tileValue").GetComponent<Text>()!;
        Assert.Equal(title, text.Value);
        Assert.Equal(new Color32(r, g, bl, 255), text.Color);
        Assert.Equal(member, _b.Controller.CurrentBoard!.Key);
        var expected = member is "m" or "s" ? new[] { "Ann", "Bob" } : new[] { "Bob", "Ann" };
        Assert.Equal(expected, _b.Rows().Select(x => x.Name));
    }

    /// <summary>
    /// One upload carries the scores of the different games, whichever board is opened: the 50 goes
    /// to "e" although the catapult board is on screen, and only "s" supplies its row.
    /// </summary>
    [Fact]
    public void The_catapult_total_is_uploaded_as_its_own_member()
    {
        PlayerPrefs.SetFloat("czm_score", 4321);
        PlayerPrefs.SetFloat("lr_score", 50);

        _b.Open("crumbo");

        var record = StoredRecord(PlayerPrefs.GetString("firebase_user_id", ""));
        Assert.Equal(-4321, record.GetProperty("s").GetDouble());
        Assert.Equal(-50, record.GetProperty("e").GetDouble());
        Assert.Equal(("#1", "Naruto", "4321", "ball2", true), Assert.Single(_b.Rows()));
    }

    [Fact]
    public void Another_players_upload_replaces_the_rows_instead_of_adding_a_second_set()
    {
        _b.Seed("-Pother000000000000a", "Ann", e: 900);
        PlayerPrefs.SetFloat("lr_score", 500);
        _b.Open("easy");
        Assert.Equal(2, _b.Rows().Count);

        // Bob's 700 falls between Ann's 900 and the player's 500, so the ranks have to be worked
        // out again. Adding to the old rows instead of replacing them would give 2 + 3 = 5.
        _b.Seed("-Pother000000000000b", "Bob", e: 700);
        _b.Screens.Step(2);

        Assert.Equal(["Ann", "Bob", "Naruto"], _b.Rows().Select(r => r.Name));
        Assert.Equal(["#1", "#2", "#3"], _b.Rows().Select(r => r.Rank));
        // One event answers the opening and at least one more follows Bob's record.
        Assert.True(_b.Controller.LiveEvents >= 2);
    }

    [Theory]
    [InlineData("easy")]
    [InlineData("medium")]
    [InlineData("hard")]
    [InlineData("crumbo")]
    public void A_database_error_hides_the_loading_note_and_shows_the_unable_to_connect_pop_up_with_what_to_do(string game)
    {
        // The failure and the address are set before Open, because the query begins when the scene
        // loads.
        _b.Database.Failure = new DatabaseError(DatabaseErrorKind.Unreachable, "nothing answers at http://127.0.0.1:7420 (connection refused)");
        _b.Database.SetAddress("http://127.0.0.1:7420");

        _b.Open(game);

        Assert.False(_b.Screens.Shown("loadingPopUp"));
        Assert.True(_b.Screens.Shown("UnableToConnectPopUp"));
        Assert.Equal("Start the leaderboard server: dotnet run --project src/Crumbo.Leaderboard", _b.Screens.TextOf("unableToConnectHelp"));
        // The cause goes to the log, while the pop-up tells the player what to do.
        Assert.Contains("the leaderboard could not be read: nothing answers", _b.Screens.Log.ToString());

        _b.Screens.Click("CloseUnableToConnectPopUp");
        Assert.False(_b.Screens.Shown("UnableToConnectPopUp"));
    }

    [Fact]
    public void When_someone_overtakes_the_player_the_own_mark_moves_with_the_player()
    {
        PlayerPrefs.SetFloat("lr_score", 500);
        _b.Open("easy");
        Assert.Equal([("#1", "Naruto", "500", "ball2", true)], _b.Rows());

        _b.Seed("-Pother000000000000b", "Bob", e: 900, b: 4);
        _b.Screens.Step(2);

        Assert.Equal([("#1", "Bob", "900", "ball5", false), ("#2", "Naruto", "500", "ball2", true)], _b.Rows());
        var first = _b.Controller.View!.Rows[0].GetComponent<UserListUser>()!;
        // Row 0 belonged to the player a moment ago and now holds Bob. Its background must be the
        // ordinary one and its name must not be white, so no own-row styling may stay behind at a
        // position when the order changes.
        Assert.Equal(LeaderboardScene.RowColor, _b.Controller.View.Rows[0].GetComponent<Image>()!.Color);
        Assert.NotEqual(Color32.White, first.userName!.Color);
    }

    [Fact]
    public void A_board_that_is_loading_keeps_the_back_button_usable_and_the_game_keeps_running()
    {
        // "line_run" names no board: nothing is asked for and the loading note stays
        _b.Open("line_run");
        Assert.True(_b.Screens.Shown("loadingPopUp"));
        // The upload depends on a known board as well: without one, not even the player's own
        // record is written.
        Assert.Empty(_b.Database.Writes);

        _b.Screens.Click("HomeButton");

        Assert.Equal(SceneNames.DifficultLevelsScene, _b.Screens.Scene);
    }

    [Theory]
    [InlineData("easy", SceneNames.DifficultLevelsScene)]
    [InlineData("crumbo", SceneNames.HomeScene1)]
    public void The_back_button_returns_to_where_the_board_was_opened_from_without_a_click(string game, string scene)
    {
        _b.Open(game);
        // Clicks does not count presses: the button is pressed between the two readings and the
        // number must stay the same.
        var clicks = _b.Screens.Clicks;

        _b.Screens.Click("HomeButton");

        Assert.Equal(scene, _b.Screens.Scene);
        Assert.Equal(clicks, _b.Screens.Clicks);
    }

    /// <summary>
    /// The controller outlives the scene, so the second visit meets whatever the first one left in
    /// it and has to replace the board, the title and the rows. Ann has no medium score and gets no
    /// row there; Bob's 300 does.
    /// </summary>
    [Fact]
    public void A_second_visit_asks_afresh_and_shows_its_rows_on_the_new_screen_only_once()
    {
        _b.Seed("-Pother000000000000a", "Ann", e: 900);
        _b.Open("easy");
        var first = _b.Controller;
        _b.Screens.Click("HomeButton");

        _b.Seed("-Pother000000000000b", "Bob", e: 800, m: 300);
        _b.Open("medium");

        Assert.Same(first, _b.Controller);
        Assert.Equal("m", _b.Controller.CurrentBoard!.Key);
        Assert.Equal(["Bob"], _b.Rows().Select(r => r.Name));
        Assert.Equal("Medium World", _b.Screens.TextOf("tileValue"));
        // one record, written once per visit
        var key = PlayerPrefs.GetString("firebase_user_id", "");
        // Both visits write to the same path because the key made on the first one is stored and
        // used again.
        Assert.Equal(2, _b.Database.Writes.Count(w => w.Path == "users/" + key));
    }

    [Fact]
    public void Leaving_the_board_closes_its_live_query()
    {
        _b.Open("easy");
        _b.Screens.Click("HomeButton");
        // The count is taken after leaving. An open query would answer the new record within the
        // frames that follow and raise it.
        var events = _b.Controller.LiveEvents;

        _b.Seed("-Pother000000000000a", "Ann", e: 900);
        _b.Screens.Step(3);

        Assert.Equal(events, _b.Controller.LiveEvents);
    }

    /// <summary>
    /// Each sample contains a character that a realtime database does not allow in a key: a dot, a
    /// dollar sign, a hash, square brackets or a slash. A slash would also change the path built
    /// from "users/" and the key.
    /// </summary>
    [Theory]
    [InlineData("bad.key")]
    [InlineData("$root")]
    [InlineData("a#b")]
    [InlineData("[x]")]
    [InlineData("users/../x]")]
    public void A_corrupted_stored_key_is_treated_as_empty_and_the_player_gets_a_fresh_one(string corrupted)
    {
        PlayerPrefs.SetString("firebase_user_id", corrupted);
        PlayerPrefs.SetString("firebase_user_name", "Ann");
        PlayerPrefs.SetFloat("lr_score", 77);

        _b.Open("easy");

        var key = PlayerPrefs.GetString("firebase_user_id", "");
        Assert.True(ChildKeys.IsWellFormed(key), key);
        // Only the key is replaced; the saved name and score go into the new record.
        Assert.Equal(("#1", "Ann", "77", "ball2", true), Assert.Single(_b.Rows()));
        Assert.Contains("is not usable; a new record is made", _b.Screens.Log.ToString());
    }

    [Fact]
    public void An_existing_record_keeps_its_key_and_uploads_the_saved_name_and_the_default_country()
    {
        PlayerPrefs.SetString("firebase_user_id", "-Pmine0000000000000a");
        PlayerPrefs.SetString("firebase_user_name", "Zed");
        // lr_score2 is the best of the medium board. "ball1" is uploaded as the number 1, which
        // the row draws as ball2.
        PlayerPrefs.SetFloat("lr_score2", 12);
        PlayerPrefs.SetString("ball_prefab", "ball1");

        _b.Open("medium");

        Assert.Equal("-Pmine0000000000000a", PlayerPrefs.GetString("firebase_user_id", ""));
        var record = StoredRecord("-Pmine0000000000000a");
        Assert.Equal("Zed", record.GetProperty("n").GetString());
        // a country never saved would blank the player's flag line: the default is sent instead
        Assert.Equal("India", record.GetProperty("c").GetString());
        Assert.Equal(1, record.GetProperty("b").GetInt32());
        Assert.Equal(("#1", "Zed", "12", "ball2", true), Assert.Single(_b.Rows()));
    }

    [Fact]
    public void The_saved_rows_show_at_once_marked_as_not_live_and_the_live_answer_replaces_them()
    {
        _b.Seed("-Pother000000000000a", "Ann", e: 900);
        _b.Open("easy");
        _b.Screens.Click("HomeButton");
        // now the database fails; the board of the last visit is still kept
        _b.Database.Failure = new DatabaseError(DatabaseErrorKind.TimedOut, "the database at x did not answer in time");

        _b.Open("easy");

        // The database is failing, so Ann can only come from the rows kept at the last visit. They
        // stay visible beneath the pop-up, and the note marks them as not live.
        Assert.Equal(["Ann"], _b.Rows().Select(r => r.Name));
        Assert.True(_b.Controller.ShowingSavedRows);
        Assert.True(_b.Screens.Shown("notLiveNote"));
        Assert.True(_b.Screens.Shown("UnableToConnectPopUp"));

        // The query is still listening after the error, so the next record that arrives is enough
        // to recover: no new visit and no click on the pop-up is needed. Bob's 950 then stands
        // above Ann's 900.
        _b.Database.Failure = null;
        _b.Seed("-Pother000000000000b", "Bob", e: 950);
        _b.Screens.Step(2);

        Assert.False(_b.Controller.ShowingSavedRows);
        Assert.False(_b.Screens.Shown("notLiveNote"));
        Assert.Equal("Bob", _b.Rows()[0].Name);
        Assert.False(_b.Screens.Shown("UnableToConnectPopUp"));
    }

    [Fact]
    public void More_rows_than_fit_scroll_by_the_wheel_and_rows_outside_the_window_are_hidden()
    {
        // Scores fall from 1000 to 971, so row i is player Pi. The player has no score here, which
        // keeps the count at 30.
        for (var i = 0; i < 30; i++) _b.Seed($"-Pother0000000000{i:D4}", "P" + i, e: 1000 - i);
        _b.Open("easy");
        var view = _b.Controller.View!;
        Assert.Equal(30, view.Rows.Count);
        Assert.Equal(view.visibleRows, view.Rows.Count(r => r.ActiveSelf));

        // The pointer is placed over the list before the wheel turns. Two notches down move the
        // window by 6, that is three rows a notch, so rows 0 to 5 are hidden and row 6 becomes the
        // top one.
        _b.Engine.Input.SetPointerPosition(new System.Numerics.Vector2(960, 600));
        _b.Engine.Input.AddScroll(-2);
        _b.Screens.Step();

        Assert.Equal(6, view.Offset);
        Assert.False(view.Rows[0].ActiveSelf);
        Assert.True(view.Rows[6].ActiveSelf);
        Assert.Equal(view.visibleRows, view.Rows.Count(r => r.ActiveSelf));

        // a drag down the list brings the first rows back; the Down key moves one row
        _b.Screens.Host.Drag(new System.Numerics.Vector2(960, 400), new System.Numerics.Vector2(960, 400 + 3 * view.rowHeight), 6);
        // Dragging by three row heights takes the offset from 6 back to 3, and the Down key then
        // makes it 4.
        Assert.Equal(3, view.Offset);
        _b.Screens.Host.TapKey("Down");
        _b.Screens.Step();
        Assert.Equal(4, view.Offset);

        // under an open pop-up the wheel leaves the list alone
        _b.Screens.Object("UnableToConnectPopUp").SetActive(true);
        _b.Engine.Input.AddScroll(-2);
        _b.Screens.Step();
        // Without the pop-up the same two notches would have moved the list on from 4.
        Assert.Equal(4, view.Offset);
    }
}
