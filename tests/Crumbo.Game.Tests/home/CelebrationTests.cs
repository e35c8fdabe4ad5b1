/*
 * Checks the fireworks screen that greets a player who has completed all the levels: its message,
 * the prompt to rate the game, the pause menu and the ways out. The RateUs pref steers it: with
 * "y" stored the pause button is there on loading and no prompt comes, otherwise both come after
 * fifteen seconds of game time. Pausing sets the time scale to 0, which also holds the waits that
 * open and close the prompt, so the order of rating, pausing and waiting matters. Static game
 * state is shared, hence the GameState collection.
 */
using Crumbo.Game.Common;
using Crumbo.Game.Home;
using Crumbo.Game.Services;
using Crumbo.Game.State;
using Crumbo.Platform.Prefs;

namespace Crumbo.Game.Tests.Home;

[Collection("GameState")]
public sealed class CelebrationTests : IDisposable
{
    /// <summary>
    /// Created before the test body runs, so the prefs and static values a test sets come after the
    /// host's own setup.
    /// </summary>
    private readonly ScreenHost _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// In the empty row no name is stored at all, and the message keeps the space where the name
    /// would go: "Congrats !".
    /// </summary>
    [Theory]
    [InlineData("", "Congrats ! You had completed all the levels. :)")]
    [InlineData("Mira", "Congrats Mira! You had completed all the levels. :)")]
    public void The_congratulation_line_names_the_player(string name, string line)
    {
        if (name.Length > 0) PlayerPrefs.SetString(PrefKeys.ProfileUserName, name);
        _s.Load("FireworksScene");
        Assert.Equal(line, _s.TextOf("congratsMessage"));
    }

    /// <summary>
    /// The checks lie on both sides of fifteen seconds, at 14.8 and at 14.8 + 0.3 = 15.1. The
    /// margins allow for frame times that do not add up to exactly 15.
    /// </summary>
    [Fact]
    public void While_not_rated_the_pause_button_and_the_rate_prompt_come_after_fifteen_seconds()
    {
        _s.Load("FireworksScene");
        Assert.False(_s.Shown("rateUsPopup"));
        Assert.False(_s.Get<FireworksSceneController>().pauseButton!.ActiveSelf);
        _s.Seconds(14.8f);
        Assert.False(_s.Shown("rateUsPopup"));
        _s.Seconds(0.3f);
        Assert.True(_s.Shown("rateUsPopup"));
        Assert.True(_s.Get<FireworksSceneController>().pauseButton!.ActiveSelf);
    }

    [Fact]
    public void After_rating_the_pause_button_is_there_at_once_and_the_prompt_never_opens()
    {
        PlayerPrefs.SetString(PrefKeys.RateUs, "y");
        _s.Load("FireworksScene");
        Assert.True(_s.Get<FireworksSceneController>().pauseButton!.ActiveSelf);
        // Well past the fifteen seconds at which the prompt opens for a player who has not rated.
        _s.Seconds(20f);
        Assert.False(_s.Shown("rateUsPopup"));
    }

    /// <summary>
    /// The pref is stored and the store page opened at the click, but the prompt stays for about
    /// another second, so it is still up at first and gone after 1.05 seconds more.
    /// </summary>
    [Fact]
    public void Rating_from_the_prompt_stores_it_opens_the_store_and_closes_the_prompt_a_second_later()
    {
        _s.Load("FireworksScene");
        _s.Seconds(15.1f);
        _s.Click("RateUsButton", 2);
        Assert.Equal("y", PlayerPrefs.GetString(PrefKeys.RateUs, "n"));
        Assert.Equal(new[] { GameSettings.BuiltIn.GameStoreUrl }, _s.Browser.Opened);
        Assert.True(_s.Shown("rateUsPopup"));
        _s.Seconds(1.05f);
        Assert.False(_s.Shown("rateUsPopup"));

        // The reloaded screen finds the stored "y", so the pause button is there without the
        // fifteen-second wait.
        _s.Click("PauseGame");
        _s.Click("ReloadButton");
        Assert.Equal("FireworksScene", _s.Scene);
        Assert.True(_s.Get<FireworksSceneController>().pauseButton!.ActiveSelf);
    }

    /// <summary>
    /// A rating that fails for lack of network stores nothing: the pref still reads as "n", so a
    /// later visit can ask again. The two pop-ups are closed one by one, the network one first.
    /// </summary>
    [Fact]
    public void Rating_offline_shows_the_network_pop_up_and_keeps_the_prompt_for_later()
    {
        _s.Probe.Online = false;
        _s.Load("FireworksScene");
        _s.Seconds(15.1f);
        _s.Click("RateUsButton", 2);
        Assert.True(_s.Shown("networkNotavailablePopup"));
        Assert.Equal("n", PlayerPrefs.GetString(PrefKeys.RateUs, "n"));
        _s.Click("CloseNetworkNotavailablePopup");
        _s.Click("CloseRateUsPopup");
        Assert.False(_s.Shown("rateUsPopup"));
        Assert.False(_s.Shown("networkNotavailablePopup"));
    }

    [Fact]
    public void Pausing_stops_game_time_and_so_the_wait_for_the_prompt()
    {
        // Stored as rated so that the pause button is there at once and can be clicked; the same
        // button pauses and resumes.
        PlayerPrefs.SetString(PrefKeys.RateUs, "y");
        _s.Load("FireworksScene");
        _s.Click("PauseGame");
        Assert.True(_s.Shown("pauseGamePopup"));
        Assert.Equal(0f, _s.Engine.Time.TimeScale);
        _s.Click("PauseGame");
        Assert.False(_s.Shown("pauseGamePopup"));
        Assert.Equal(1f, _s.Engine.Time.TimeScale);

        PlayerPrefs.SetString(PrefKeys.RateUs, "n");
        _s.Load("FireworksScene");
        // With "n" stored the pause button is still hidden this early, so the method is called
        // directly.
        _s.Get<FireworksSceneController>().PauseGame();
        // At time scale 0 these twenty seconds do not count towards the fifteen; if they did, the
        // prompt would be open now. Once the game is resumed, 15.1 seconds bring it up.
        _s.Seconds(20f);
        Assert.False(_s.Shown("rateUsPopup"));
        _s.Get<FireworksSceneController>().PauseGame();
        _s.Seconds(15.1f);
        Assert.True(_s.Shown("rateUsPopup"));
    }

    /// <summary>
    /// The screen is left while the time scale is 0, so the buttons have to put it back to 1 or the
    /// next scene would stand still. The restart count goes to 0 on the way to the level list and
    /// keeps its 3 on the other two ways.
    /// </summary>
    [Theory]
    [InlineData("AllLevelsButton", "LevelsScene12")]
    [InlineData("HomeButton", "HomeScene1")]
    [InlineData("ReloadButton", "FireworksScene")]
    public void Leaving_the_paused_screen_lands_at_normal_speed(string button, string target)
    {
        PlayerPrefs.SetString(PrefKeys.RateUs, "y");
        GameConstants.NO_OF_RESTARTS = 3;
        _s.Load("FireworksScene");
        _s.Click("PauseGame");
        _s.Click(button);
        Assert.Equal(target, _s.Scene);
        Assert.Equal(1f, _s.Engine.Time.TimeScale);
        Assert.Equal(button == "AllLevelsButton" ? 0 : 3, GameConstants.NO_OF_RESTARTS);
    }

    [Fact]
    public void The_first_frame_hides_the_banner_and_fireworks_go_up()
    {
        // Compared with the count before the load, so the test does not rely on the counter
        // starting at 0.
        var before = _s.Ads.BannerHides;
        _s.Load("FireworksScene");
        Assert.True(_s.Ads.BannerHides > before);
        _s.Seconds(3f);
        Assert.NotEmpty(_s.Engine.FindObjectsOfType<Crumbo.Platform.Rendering.ParticleEffect>());
    }

    /// <summary>
    /// The two answers are told apart by TotalAttempts: reminding later stores 0 and rating now
    /// stores 2000. Reading with a default of -1 shows that the 0 was really written and is not
    /// just a missing value.
    /// </summary>
    [Fact]
    public void Remind_me_later_closes_the_prompt_and_rate_now_opens_the_store()
    {
        _s.Load("FireworksScene");
        _s.Seconds(15.1f);
        _s.Click("RemindMeLater");
        Assert.False(_s.Shown("rateUsPopup"));
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.TotalAttempts, -1));

        var rate = _s.Get<RateUsController>();
        // Opened by hand because the prompt was just closed. RateNow closes it at once, without
        // the one-second delay of RateUsButton.
        rate.rateusPopup!.SetActive(true);
        rate.RateNow();
        Assert.False(_s.Shown("rateUsPopup"));
        Assert.Equal(2000, PlayerPrefs.GetInt(PrefKeys.TotalAttempts, -1));
        Assert.Equal(new[] { GameSettings.BuiltIn.GameStoreUrl }, _s.Browser.Opened);
    }

    /// <summary>
    /// Taps Escape and runs two frames, so that the key has been handled before the caller's
    /// checks.
    /// </summary>
    private void Escape()
    {
        _s.Host.TapKey(Crumbo.Platform.Input.KeyNames.Escape);
        _s.Step(2);
    }

    /// <summary>
    /// After a rating the prompt closes on a delay in game time, so a pause within that second
    /// leaves it open for as long as the menu is up. The menu must therefore lie above it, or the
    /// player could not reach the buttons that lead out.
    /// </summary>
    [Fact]
    public void Paused_right_after_rating_the_pause_menu_lies_above_the_rate_prompt_and_its_buttons_work()
    {
        _s.Load("FireworksScene");
        _s.Seconds(15.1f);
        _s.Click("RateUsButton", 2);
        Assert.True(_s.Shown("rateUsPopup"));
        _s.Click("PauseGame");   // within the second before the prompt closes: game time stops with it open

        Assert.True(_s.Shown("pauseGamePopup"));
        var menu = _s.Get<FireworksSceneController>().pauseGamePopup!;
        foreach (var button in menu.GetComponentsInChildren<Crumbo.Platform.UI.Button>())
        {
            // HitTest gives the topmost control at the button's centre, so a covered button yields
            // something else and the message names both.
            var top = _s.Engine.Ui.HitTest(button.Center);
            Assert.True(top == button, $"\"{button.GameObject.Name}\" is covered by \"{top?.GameObject.Name}\"");
        }
    }

    /// <summary>
    /// Here the prompt has opened by itself and is left unanswered. Leaving through the menu above
    /// it must still change the scene and bring the time scale back to 1.
    /// </summary>
    [Theory]
    [InlineData("AllLevelsButton", "LevelsScene12")]
    [InlineData("HomeButton", "HomeScene1")]
    public void The_pause_menu_opened_over_the_rate_prompt_leads_out(string button, string scene)
    {
        _s.Load("FireworksScene");
        _s.Seconds(15.1f);
        Assert.True(_s.Shown("rateUsPopup"));
        _s.Click("PauseGame");
        _s.Click(button);
        Assert.Equal(scene, _s.Scene);
        Assert.Equal(1f, _s.Engine.Time.TimeScale);
    }

    [Fact]
    public void Escape_opens_and_closes_the_pause_menu_as_in_a_level()
    {
        // With "y" stored no prompt can open, so the pause menu is the one thing for Escape to act
        // on.
        PlayerPrefs.SetString(PrefKeys.RateUs, "y");
        _s.Load("FireworksScene");

        Escape();
        Assert.True(_s.Shown("pauseGamePopup"));
        Assert.Equal(0f, _s.Engine.Time.TimeScale);
        Escape();
        Assert.False(_s.Shown("pauseGamePopup"));
        Assert.Equal(1f, _s.Engine.Time.TimeScale);
    }

    /// <summary>
    /// One press closes one layer, from the top down: first the menu, then the prompt. The last
    /// check makes sure that the second press does not also open the pause menu, which is what
    /// Escape does when nothing is open.
    /// </summary>
    [Fact]
    public void Escape_closes_the_rate_prompt_but_not_one_covered_by_the_pause_menu()
    {
        _s.Load("FireworksScene");
        _s.Seconds(15.1f);
        _s.Click("PauseGame");
        Escape();   // the pause menu is on top: Escape resumes, the prompt below stays
        Assert.False(_s.Shown("pauseGamePopup"));
        Assert.True(_s.Shown("rateUsPopup"));
        Escape();
        Assert.False(_s.Shown("rateUsPopup"));
        Assert.False(_s.Shown("pauseGamePopup"));
    }
}
