/*
 * Runs one scenario on the home scenes of three endless games: switch the sound off, load the
 * scene again, switch it on, then open the ball shop. Loading the scene again proves that the
 * choice outlives the scene.
 */
using Crumbo.Game.Flappy;
using Crumbo.Game.LineRun;
using Crumbo.Game.MoveUp;
using Crumbo.Game.State;
using Crumbo.Game.Tests.Home;
using Crumbo.Platform.Prefs;

namespace Crumbo.Game.Tests.Endless;

/// <summary>What every endless game's home does alike: the sound switch, kept across visits, and the ball shop.</summary>
[Collection("GameState")]
public sealed class EndlessHomeTests : IDisposable
{
    private readonly ScreenHost _s = new();

    public void Dispose()
    {
        // The controllers' state is static and outlives a test, so all three are reset, whichever
        // home the case used.
        FlappyGameController.ResetToProcessStart();
        LineRunGameController.ResetToProcessStart();
        MoveUpGameController.ResetToProcessStart();
        _s.Dispose();
    }

    [Theory]
    [InlineData("HomeScene2")] // Line Run
    [InlineData("HomeScene3")] // Flappy
    [InlineData("HomeScene4")] // Move Up
    public void An_endless_home_switches_the_sound_keeps_the_setting_and_leads_to_the_ball_shop(string home)
    {
        _s.Load(home);
        // The buttons are named for what they do, not for the current state: the off button shows
        // while the sound is on.
        Assert.True(_s.Shown("AudioOffButton"));
        _s.Click("AudioOffButton");
        Assert.False(GameConstants.IS_AUDIO_ENABLED);
        Assert.Equal("off", PlayerPrefs.GetString(PrefKeys.AudioSetting, "on"));
        Assert.True(_s.Shown("AudioOnButton"));
        _s.Load(home);
        Assert.True(_s.Shown("AudioOnButton"));
        _s.Click("AudioOnButton");
        Assert.True(GameConstants.IS_AUDIO_ENABLED);
        _s.Click("BallShopButton");
        Assert.Equal("BallsScene", _s.Scene);
    }
}
