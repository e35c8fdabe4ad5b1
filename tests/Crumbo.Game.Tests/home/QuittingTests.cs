/*
 * Closes the running game at chosen moments and checks what the preferences and level records hold
 * afterwards. The home screen tests click and press keys through a ScreenHost, while the level
 * tests open level 77 through a CatapultKit and set the shared GameConstants counters instead of
 * throwing balls. Both classes belong to the "GameState" collection, so xUnit does not run them
 * side by side over that static state.
 */
using Crumbo.Game.Catapult;
using Crumbo.Game.State;
using Crumbo.Platform.Input;
using Crumbo.Platform.Prefs;

namespace Crumbo.Game.Tests.Home;

/// <summary>Leaving the game: Escape on the bare home screen asks first, and closing at any moment keeps what was earned.</summary>
[Collection("GameState")]
public sealed class QuittingTests : IDisposable
{
    private readonly ScreenHost _s = new();

    public QuittingTests() => _s.Load("HomeScene1");

    public void Dispose() => _s.Dispose();

    private void Escape()
    {
        _s.Host.TapKey(KeyNames.Escape);
        _s.Step(2);
    }

    [Fact]
    public void Escape_on_the_bare_home_screen_asks_whether_to_quit_and_quit_asks_the_host_to_close()
    {
        Escape();
        Assert.True(_s.Shown("quitPopUp"));
        Assert.False(_s.Engine.QuitRequested);
        Escape();   // a second press closes the question: the player stays
        Assert.False(_s.Shown("quitPopUp"));
        Assert.False(_s.Engine.QuitRequested);

        Escape();
        _s.Click("QuitGameButton");
        Assert.True(_s.Engine.QuitRequested);
    }

    [Fact]
    public void Escape_over_an_open_pop_up_closes_it_and_asks_nothing()
    {
        _s.Click("SettingsButton");
        Escape();
        Assert.False(_s.Shown("settingsPopUp"));
        Assert.False(_s.Shown("quitPopUp"));
    }

    [Fact]
    public void Closing_within_the_second_an_invitation_waits_counts_it()
    {
        _s.Click("WhatsappInvitationButton");
        _s.Click("ShareInWhatsAppButton", 2);
        // Read with a default of 1, so a counter that was never stored also gives 1: two frames
        // after the share click the invitation is still uncounted.
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.InviteCounter, 1));

        // Quit has to settle the waiting invitation at once, taking the counter from 1 to 2; the
        // second Quit below must find nothing left to count.
        _s.Engine.Quit();

        Assert.Equal(2, PlayerPrefs.GetInt(PrefKeys.InviteCounter, 1));
        _s.Engine.Quit();
        Assert.Equal(2, PlayerPrefs.GetInt(PrefKeys.InviteCounter, 1));
    }
}

/// <summary>A level closed in the middle: a level already won is recorded, one still open records nothing.</summary>
[Collection("GameState")]
public sealed class QuitDuringLevelTests : IDisposable
{
    private const int Level = 77;
    private readonly Crumbo.Game.Tests.Catapult.CatapultKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private LevelLoader Open()
    {
        _kit.With(Crumbo.Game.Tests.Catapult.CatapultKit.Record(Level)).Layout(Level, Crumbo.Game.Tests.Catapult.CatapultKit.Piece("brick", 10, -4, 1, 1));
        var loader = _kit.Play(Level);
        _kit.Host.Step();
        return loader;
    }

    [Theory]
    [InlineData(1)]     // the frame after the last brick fell
    [InlineData(40)]    // within the 0.9 s before the pass
    public void Closing_after_the_last_brick_fell_and_before_the_pass_records_the_win(int frames)
    {
        Open();
        // One ball used and no brick left stands for a win on the first throw, which is what earns
        // the three stars expected below.
        GameConstants.BALLS_USED = 1;
        GameConstants.NO_OF_BOXS = 0;
        _kit.Host.Step(frames);
        // Guards the premise: had the pass already come, the test would no longer show that Quit
        // itself records the win.
        Assert.False(GameConstants.IS_LEVEL_COMPLETED);

        _kit.Engine.Quit();

        Assert.Equal((3, "Yes"), (_kit.Stored(Level).numbersOfStars, _kit.Stored(Level).isLevelCompleted));
        Assert.Equal("Yes", _kit.Stored(Level + 1).isLevelButtonEnabled);
        Assert.Equal(50, _kit.Coins);
        Assert.Empty(_kit.Ads.Shown);
    }

    [Fact]
    public void Closing_after_the_pass_pays_nothing_twice()
    {
        Open();
        GameConstants.BALLS_USED = 1;
        GameConstants.NO_OF_BOXS = 0;
        Assert.True(_kit.Host.RunUntil(() => GameConstants.IS_LEVEL_COMPLETED, 90));
        // Taken after the pass has paid its reward, so a second payment made by Quit would show as
        // a difference.
        var coins = _kit.Coins;

        _kit.Engine.Quit();

        Assert.Equal(coins, _kit.Coins);
        Assert.Equal(50, coins);
    }

    [Fact]
    public void Closing_with_bricks_standing_records_nothing()
    {
        Open();
        GameConstants.BALLS_USED = 1;
        _kit.Host.Step(10);

        _kit.Engine.Quit();

        Assert.Equal("No", _kit.Stored(Level).isLevelCompleted);
        Assert.Equal(0, _kit.Coins);
    }
}
