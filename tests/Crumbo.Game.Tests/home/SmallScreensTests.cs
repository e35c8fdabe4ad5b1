/*
 * Tests three small pop-up controllers, mostly on a bare bench scene that CatapultKit loads with
 * just the objects a test creates. Each Bench helper builds a pop-up and its controller inside the
 * LoadBench callback and hands them out, and the tests then call the controller or press Escape.
 * The failure wait is tested in a real level instead. PlayerPrefs carries what must outlast a
 * scene, so tests that depend on a stored value set it before the bench is built.
 */
using Crumbo.Game.Common;
using Crumbo.Game.Catapult;
using Crumbo.Game.Home;
using Crumbo.Game.Services;
using Crumbo.Game.State;
using Crumbo.Game.Tests.Catapult;
using Crumbo.Platform;
using Crumbo.Platform.Input;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.Services;
using Crumbo.Platform.Testing;

namespace Crumbo.Game.Tests.Home;

/// <summary>The pause toggle, the first-run instructions and the rate pop-up.</summary>
[Collection("GameState")]
public class SmallScreensTests : IDisposable
{
    private readonly CatapultKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private (PauseScript Pause, GameObject Popup) BenchWithPause()
    {
        PauseScript? pause = null;
        GameObject? popup = null;
        _kit.LoadBench(e =>
        {
            popup = e.CreateObject("PausePopup");
            // Hidden from the start to match the controller's unpaused state, so that the first
            // toggle opens the pop-up and does not close it.
            popup.SetActive(false);
            pause = e.CreateObject("Pause").AddComponent(new PauseScript { pauseGamePopup = popup });
        });
        // One frame runs before the controller is handed out, so tests meet it already started.
        _kit.Host.Step();
        return (pause!, popup!);
    }

    [Fact]
    public void Pause_game_toggles_the_pop_up_and_the_time_scale()
    {
        var (pause, popup) = BenchWithPause();

        pause.PauseGame();
        Assert.True(popup.ActiveSelf);
        Assert.Equal(0f, _kit.Engine.Time.TimeScale);
        Assert.True(pause.isPaused);

        pause.PauseGame();
        Assert.False(popup.ActiveSelf);
        Assert.Equal(1f, _kit.Engine.Time.TimeScale);
        Assert.False(pause.isPaused);
    }

    [Fact]
    public void Escape_toggles_the_pause_too()
    {
        var (pause, popup) = BenchWithPause();
        _kit.Host.TapKey(KeyNames.Escape);
        _kit.Host.Step();
        Assert.True(pause.isPaused);
        Assert.True(popup.ActiveSelf);
        // Three further frames without a new key press must leave the pause on: one press toggles
        // once, not on each frame.
        _kit.Host.Step(3);
        Assert.True(pause.isPaused);
        _kit.Host.TapKey(KeyNames.Escape);
        _kit.Host.Step();
        Assert.False(pause.isPaused);
        Assert.Equal(1f, _kit.Engine.Time.TimeScale);
    }

    [Fact]
    public void A_paused_level_stops_the_failure_wait_until_it_runs_again()
    {
        _kit.With(CatapultKit.Record(77)).Layout(77, CatapultKit.Piece("stand", 20, -4, 1, 2), CatapultKit.Piece("brick", 20, -2.5f, 1, 1));
        _kit.Play(77);
        _kit.Host.Step();
        // No balls left while the brick still stands is what starts the wait before the failure
        // panel.
        GameConstants.NO_OF_BALLS = 0;
        _kit.Host.Step();
        _kit.Run(1f);

        Assert.True(_kit.Host.Click("PauseGame"));
        Assert.True(_kit.Shown("PauseGamePopup"));
        // Ten seconds is far longer than the wait itself, so the panel would be up by now if
        // paused time counted.
        _kit.Run(10f);
        Assert.False(_kit.Shown("LevelFailedPanel"));

        Assert.True(_kit.Host.Click("PauseGame"));
        Assert.False(_kit.Shown("PauseGamePopup"));
        // With the 1 s run before the pause this makes 2.9 s of unpaused time, still too early;
        // the 0.2 s below brings it to 3.1 s and the panel must show. The wait resumes where it
        // stopped and does not start over.
        _kit.Run(1.9f);
        Assert.False(_kit.Shown("LevelFailedPanel"));
        _kit.Run(0.2f);
        Assert.True(_kit.Shown("LevelFailedPanel"));
    }

    private InstructionsController BenchWithInstructions(out GameObject popup)
    {
        InstructionsController? controller = null;
        GameObject? made = null;
        _kit.LoadBench(e =>
        {
            made = e.CreateObject("InstructionsPopup");
            controller = e.CreateObject("Instructions").AddComponent(new InstructionsController { instructionsPopup = made });
        });
        popup = made!;
        return controller!;
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("n", true)]
    [InlineData("y", false)]
    public void The_instructions_show_at_creation_while_they_were_never_closed(string? readInst, bool shown)
    {
        var prefs = new InMemoryPreferences();
        if (readInst is not null) prefs.SetString(PrefKeys.ReadInst, readInst);
        // The store has to be in place before the bench is built, since the controller decides at
        // creation. For the null case the key stays absent, which must count the same as "n".
        PlayerPrefs.Store = prefs;
        BenchWithInstructions(out var popup);
        Assert.Equal(shown, popup.ActiveSelf);
    }

    [Fact]
    public void Closing_the_instructions_once_keeps_them_closed_on_later_visits()
    {
        PlayerPrefs.SetString(PrefKeys.ReadInst, "n");
        var controller = BenchWithInstructions(out var popup);
        Assert.True(popup.ActiveSelf);
        controller.CloseInstructionsPopupButton();
        Assert.False(popup.ActiveSelf);
        Assert.Equal("y", PlayerPrefs.GetString(PrefKeys.ReadInst, "n"));

        // A second bench stands for a later visit: its objects are new, but it reads the same
        // preferences store, where "y" now stands.
        BenchWithInstructions(out var again);
        Assert.False(again.ActiveSelf);
    }

    private (RateUsController Rate, GameObject Popup, RecordingBrowser Browser) BenchWithRate(string url)
    {
        var browser = new RecordingBrowser();
        // Registered before the scene is built, so any page the controller opens is recorded here.
        _kit.Engine.SetService<IBrowser>(browser);
        RateUsController? rate = null;
        GameObject? popup = null;
        _kit.LoadBench(e =>
        {
            popup = e.CreateObject("RateUsPopup");
            rate = e.CreateObject("Rate").AddComponent(new RateUsController { rateusPopup = popup, APP_URL = url });
        });
        return (rate!, popup!, browser);
    }

    [Fact]
    public void Remind_me_later_stores_zero_attempts_and_closes()
    {
        var (rate, popup, browser) = BenchWithRate("https://store.example/crumbo");
        // Starting from 7 shows that the zero is really written, and the default of -1 in the read
        // below tells a stored zero from a missing key.
        PlayerPrefs.SetInt(PrefKeys.TotalAttempts, 7);
        rate.RemindMeLater();
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.TotalAttempts, -1));
        Assert.False(popup.ActiveSelf);
        Assert.Empty(browser.Requests);
    }

    [Theory]
    [InlineData("https://store.example/crumbo", "https://store.example/crumbo")]
    [InlineData("", null)]
    public void Rate_now_stores_2000_attempts_opens_the_store_page_and_closes(string url, string? opened)
    {
        var (rate, popup, browser) = BenchWithRate(url);
        rate.RateNow();
        Assert.Equal(2000, PlayerPrefs.GetInt(PrefKeys.TotalAttempts, -1));
        Assert.False(popup.ActiveSelf);
        // An empty APP_URL falls back to the store address in the game settings, which the null in
        // the test data stands for. Single also proves that the page was requested once.
        Assert.Equal(opened ?? GameSettings.Current.GameStoreUrl, Assert.Single(browser.Requests).Address);
    }
}
