using Crumbo.Game.Common;
using Crumbo.Game.Services;
using Crumbo.Platform.Input;
using Crumbo.Platform.Services;

namespace Crumbo.Game.Tests.Catapult;

/// <summary>A level with our own advert panel over it: the game waits behind the advert whatever keys are pressed.</summary>
[Collection("GameState")]
public class AdvertOverLevelTests : IDisposable
{
    private const int Level = 77;
    private readonly CatapultKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private PanelAdService Open()
    {
        var ads = new PanelAdService(_kit.Engine) { RewardedSeconds = 3f };
        _kit.Engine.SetService<IAdService>(ads);
        _kit.With(CatapultKit.Record(Level)).Layout(Level, CatapultKit.Piece("brick", 10, -4, 1, 1));
        _kit.Play(Level);
        _kit.Host.Step(2);
        return ads;
    }

    /// <summary>One press of Escape, and a frame with the key up (a press needs the key up the frame before).</summary>
    private void Escape()
    {
        _kit.Host.TapKey(KeyNames.Escape);
        _kit.Host.Step(2);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(PanelAdService.RewardedPlacement)]
    public void Escape_closes_the_advert_and_only_a_later_press_pauses_the_level(string? placement)
    {
        var ads = Open();
        var results = new List<ShowResult>();
        ads.Show(placement, results.Add);
        _kit.Host.Step();
        Assert.Equal(0f, _kit.Engine.Time.TimeScale);

        Escape();
        Assert.False(ads.IsShowing);
        Assert.Equal(placement is null ? ShowResult.Finished : ShowResult.Skipped, Assert.Single(results));
        Assert.Equal(1f, _kit.Engine.Time.TimeScale);
        Assert.False(_kit.Shown("PauseGamePopup"));

        Escape();
        Assert.True(_kit.Shown("PauseGamePopup"));
        Assert.Equal(0f, _kit.Engine.Time.TimeScale);
        Escape();
        Assert.False(_kit.Shown("PauseGamePopup"));
        Assert.Equal(1f, _kit.Engine.Time.TimeScale);
    }

    [Fact]
    public void Escape_pressed_in_the_same_frame_as_the_advert_ends_does_not_reach_the_pause()
    {
        var ads = Open();
        ads.Show();
        _kit.Host.Step();
        // both presses land while the advert is up or closing: the level never runs behind it, nor pauses
        _kit.Host.TapKey(KeyNames.Escape);
        _kit.Host.Step();
        Assert.False(_kit.Engine.FindObjectOfType<PauseScript>()!.isPaused);
        ads.Show();
        _kit.Host.Step();
        _kit.Host.KeyDown(KeyNames.Escape);
        _kit.Host.Step();
        Assert.Equal(1f, _kit.Engine.Time.TimeScale);
        Assert.False(_kit.Shown("PauseGamePopup"));
        _kit.Host.KeyUp(KeyNames.Escape);
    }
}
