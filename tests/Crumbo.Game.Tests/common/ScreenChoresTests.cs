using Crumbo.Game.State;
using Crumbo.Game.Tests.Home;
using Crumbo.Platform.Prefs;

namespace Crumbo.Game.Tests.Common;

/// <summary>The click and pop-up chores every screen's controller shares, screen by screen.</summary>
[Collection("GameState")]
public sealed class ScreenChoresTests : IDisposable
{
    private readonly ScreenHost _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>A screen, a button on it that opens a pop-up, the pop-up, and the button that closes it.</summary>
    public static TheoryData<string, string, string, string> PopUps => new()
    {
        { "HomeScene1", "AboutUsButton", "aboutUsPopUp", "CloseAboutUsButton" },
        { "HomeScene1", "GiftButton", "giftPopUp", "CloseGiftButton" },
        { "LevelsScene", "OpenResetLevelsPopup", "resetLevelsPopup", "CloseResetLevelsPopup" },
    };

    [Theory]
    [MemberData(nameof(PopUps))]
    public void Opening_and_closing_a_pop_up_clicks_each_time_while_sound_is_on(string scene, string open, string popUp, string close)
    {
        new Crumbo.Game.Catapult.LevelsManager().ResetLevels();
        _s.Load(scene);
        var before = _s.Clicks;

        _s.Click(open);
        Assert.True(_s.Shown(popUp));
        _s.Click(close);

        Assert.False(_s.Shown(popUp));
        Assert.Equal(before + 2, _s.Clicks);
    }

    /// <summary>A screen and a button on it that stays on the screen.</summary>
    public static TheoryData<string, string> Buttons => new()
    {
        { "BallsScene", "ClickedBallButton:ball3" },
        { "TrailsScene", "ClickedTrailButton:3" },
        { "FreeScene", "RebuildTowerButton" },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void A_button_clicks_once_with_sound_on_and_never_with_sound_off(string scene, string button)
    {
        new Crumbo.Game.Catapult.LevelsManager().ResetLevels();
        _s.Load(scene);
        var before = _s.Clicks;
        _s.Click(button);
        Assert.Equal(before + 1, _s.Clicks);

        GameConstants.IS_AUDIO_ENABLED = false;
        _s.Click(button);
        Assert.Equal(before + 1, _s.Clicks);
    }
}
