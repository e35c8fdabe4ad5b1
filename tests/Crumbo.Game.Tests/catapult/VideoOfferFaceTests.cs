/*
 * Holds a skip video open, checks the loading note on the offer's button, then ends the video as
 * skipped or failed and checks that the button has its own face back but takes no further click.
 */
using Crumbo.Game.State;
using Crumbo.Platform.Services;

namespace Crumbo.Game.Tests.Catapult;

/// <summary>A level's video offer whose video ends early: spent, but no "Loading…" left on it.</summary>
[Collection("GameState")]
public class VideoOfferFaceTests : IDisposable
{
    private const int Level = 77;
    private readonly CatapultKit _kit = new();

    public void Dispose() => _kit.Dispose();

    [Theory]
    [InlineData(ShowResult.Skipped)]
    [InlineData(ShowResult.Failed)]
    public void A_skip_video_that_ends_early_leaves_the_offer_spent_with_its_own_face(ShowResult outcome)
    {
        // Without a preset outcome the video stays open after the click, until Finish ends it
        // below.
        _kit.Ads.Outcome = null;
        GameConstants.NO_OF_RESTARTS = 4;
        _kit.With(CatapultKit.Record(Level)).Layout(Level, CatapultKit.Piece("brick", 10, -4, 1, 1));
        _kit.Play(Level);
        _kit.Host.Step();
        Assert.True(_kit.Host.Click("SkipLevelButton"));
        _kit.Host.Step(3);
        var offer = _kit.Object("SkipLevelButton").Transform;
        // Child 0 is the loading note and child 1 the offer's usual face.
        Assert.True(offer.GetChild(0).GameObject.ActiveSelf);

        _kit.Ads.Finish(outcome);
        _kit.Host.Step();

        Assert.False(offer.GetChild(0).GameObject.ActiveSelf, "the loading note stays");
        Assert.True(offer.GetChild(1).GameObject.ActiveSelf);
        Assert.False(_kit.Host.Click("SkipLevelButton"));
    }
}
