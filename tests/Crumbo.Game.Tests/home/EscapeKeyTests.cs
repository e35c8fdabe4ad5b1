/*
 * Sends Escape through a hosted screen: an open pop-up takes the press, and with none open the
 * press works as the screen's home button, if it has one.
 */
using Crumbo.Platform.Input;

namespace Crumbo.Game.Tests.Home;

[Collection("GameState")]
public class EscapeKeyTests
{
    [Fact]
    public void Escape_closes_the_open_pop_up_first_and_leaves_the_screen_by_nothing_else_on_home()
    {
        using var s = new ScreenHost();
        s.Load("HomeScene1");
        s.Click("GiftButton");
        // The search also finds inactive objects; the reference is kept so the pop-up can be
        // checked after it closes.
        var gift = s.Engine.FindIncludingInactive("giftPopUp")!;
        Assert.True(gift.ActiveInHierarchy);

        s.Host.TapKey(KeyNames.Escape);
        s.Step(2);
        Assert.False(gift.ActiveInHierarchy);
        Assert.Equal("HomeScene1", s.Scene);

        s.Host.TapKey(KeyNames.Escape); // home has no back button: nothing happens
        s.Step(2);
        Assert.Equal("HomeScene1", s.Scene);
    }

    [Theory]
    [InlineData("BallsScene")]
    [InlineData("LevelsScene")]
    public void Escape_on_a_screen_without_pop_ups_presses_its_home_button(string scene)
    {
        using var s = new ScreenHost();
        s.Load(scene);
        s.Host.TapKey(KeyNames.Escape);
        s.Step(2);
        Assert.Equal("HomeScene1", s.Scene);
    }
}
