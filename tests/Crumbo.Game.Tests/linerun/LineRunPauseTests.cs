/*
 * Drives the pause panel of a run by key, by pointer and by button, and reads the outcome from the
 * engine's time scale, the static run state and the visible panels. Pausing sets the time scale to
 * 0, which holds the distance clock, and leaving the panel by either way out must bring it back to
 * 1. The tests empty the track first, so no piece can end the run in between.
 */
using Crumbo.Game.LineRun;
using Crumbo.Game.State;
using Crumbo.Platform.Input;

namespace Crumbo.Game.Tests.LineRun;

/// <summary>The pause of a run: Escape or the pause button stops the run, Escape or resume lets it go on, and the run can be ended from there.</summary>
[Collection("GameState")]
public sealed class LineRunPauseTests : IDisposable
{
    private readonly LineRunKit _k = new();

    public void Dispose() => _k.Dispose();

    [Fact]
    public void Escape_pauses_the_run_and_escape_again_lets_it_go_on()
    {
        _k.Start();
        _k.ClearTrack();
        _k.RunTo(10);
        _k.S.Host.TapKey(KeyNames.Escape);
        _k.S.Step();
        Assert.True(_k.S.Shown("pauseGamePopup"));
        Assert.Equal(0f, _k.S.Engine.Time.TimeScale);
        var meters = LineRunGameController.METERS;
        _k.S.Step(120);
        Assert.Equal(meters, LineRunGameController.METERS);

        _k.S.Host.TapKey(KeyNames.Escape);
        _k.S.Step();
        Assert.False(_k.S.Shown("pauseGamePopup"));
        Assert.Equal(1f, _k.S.Engine.Time.TimeScale);
        // A few more frames show that one key press isn't read twice, once to resume and again to
        // pause.
        _k.S.Step(3);
        Assert.False(_k.S.Shown("pauseGamePopup"), "the Escape that resumed paused again");
        _k.S.Seconds(0.5f);
        Assert.True(LineRunGameController.METERS > meters);
    }

    [Fact]
    public void The_pause_button_takes_its_press_and_the_runner_does_not_jump_for_it()
    {
        _k.Start();
        _k.ClearTrack();
        _k.S.Seconds(0.5f);
        _k.S.Tap("PauseGame");
        Assert.True(_k.S.Shown("pauseGamePopup"));
        _k.S.Tap("ClosePausePopUp");
        // Ten frames are far fewer than a jump lasts, so a runner that had jumped would still be
        // in the air.
        _k.S.Step(10);
        Assert.True(_k.Ball.isGrounded, "a press on a button made the runner jump");
        Assert.InRange(_k.Ball.Transform.Position.Y, -4.95f, -4.85f);
    }

    [Fact]
    public void A_run_ended_from_the_pause_panel_goes_to_game_over_with_its_coins_banked()
    {
        _k.Start(wallet: 3);
        _k.ClearTrack();
        _k.Touch(Tags.Coin);
        _k.S.Click("PauseGame");
        _k.S.Click("EndRunButton");
        Assert.Equal(1f, _k.S.Engine.Time.TimeScale);
        Assert.True(_k.S.Shown("gameOverPopUp"));
        Assert.False(_k.S.Shown("pauseGamePopup"));
        // The wallet's 3 and the one coin picked up make 4.
        Assert.Equal(4, _k.S.Coins);
        Assert.True(GameConstantsController.GAME_OVER);
    }

    /// <summary>
    /// Escape has two meanings, and after a death the offer's must win: it closes the offer and
    /// time keeps running.
    /// </summary>
    [Fact]
    public void Escape_on_the_save_me_offer_gives_up_and_does_not_pause()
    {
        _k.Start();
        _k.ClearTrack();
        _k.Die();
        _k.S.Host.TapKey(KeyNames.Escape);
        _k.S.Step();
        Assert.False(_k.S.Shown("pauseGamePopup"));
        Assert.True(_k.S.Shown("gameOverPopUp"));
        Assert.Equal(1f, _k.S.Engine.Time.TimeScale);
    }
}
