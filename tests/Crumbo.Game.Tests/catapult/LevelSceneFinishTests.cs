/*
 * Loads level 77 through the test kit and measures where the background picture and the skip
 * button end up. The record and layout are handed to the kit before the level is played, and one
 * frame is stepped before anything is measured. Picture checks are in world units, button checks
 * in screen pixels.
 */
using Crumbo.Game.Catapult;
using Crumbo.Game.State;
using Crumbo.Platform.Rendering;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Tests.Catapult;

/// <summary>The level scene's looks: the picture fills the view, the offers stay on the screen.</summary>
[Collection("GameState")]
public class LevelSceneFinishTests : IDisposable
{
    private const int Level = 77;
    private readonly CatapultKit _kit = new();

    public void Dispose() => _kit.Dispose();

    [Theory]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(14)]
    [InlineData(15)]
    [InlineData(16)]
    public void The_background_reaches_the_top_of_the_view_and_keeps_its_foot_where_the_table_puts_it(int cameraSize)
    {
        var floor = LevelLoader.BoundaryTable(cameraSize).FloorY;
        // The record's y is the table's floor height for this camera size, and the brick rests one
        // unit above it.
        _kit.With(CatapultKit.Record(Level, cameraSize: cameraSize, y: floor)).Layout(Level, CatapultKit.Piece("brick", 10, floor + 1, 1, 1));
        _kit.Play(Level);
        _kit.Host.Step();
        var background = _kit.Object("Background");
        var sprite = background.GetComponent<SpriteRenderer>()!;
        var camera = _kit.Engine.MainCamera!;
        var top = background.Transform.Position.Y + sprite.Size.Y / 2;
        var bottom = background.Transform.Position.Y - sprite.Size.Y / 2;
        // the mirrored sky above the picture continues it where the view reaches higher
        if (background.Find(LevelLoader.BackgroundTopName)?.GetComponent<SpriteRenderer>() is { } sky)
        {
            Assert.True(sky.FlipY);
            Assert.Equal(sprite.Sprite, sky.Sprite);
            Assert.Equal(top, sky.Transform.Position.Y - sky.Size.Y / 2, 3);
            // From here the top is that of picture and sky together, so the check below covers
            // both.
            top = sky.Transform.Position.Y + sky.Size.Y / 2;
        }
        Assert.True(top >= camera.Transform.Position.Y + cameraSize, $"a band of {camera.Transform.Position.Y + cameraSize - top} units is left above the picture");
        // The foot lies 18 units under the table's background y: at size 14, -2.27 gives -20.27.
        Assert.Equal(LevelLoader.BoundaryTable(cameraSize).Background!.Value.Y - 18f, bottom, 2);
        Assert.True(sprite.Size.X / 2 >= cameraSize * _kit.Engine.Screen.Aspect, "the picture does not fill the view's width");
    }

    [Fact]
    public void The_skip_offer_after_four_reloads_lies_inside_the_screen()
    {
        // Four is the lowest count that brings the offer, and it must be stored before the scene
        // is created, when it is read.
        GameConstants.NO_OF_RESTARTS = 4;
        _kit.With(CatapultKit.Record(Level)).Layout(Level, CatapultKit.Piece("brick", 10, -4, 1, 1));
        _kit.Play(Level);
        _kit.Host.Step();
        Assert.True(_kit.Shown("SkipLevelButton"));
        var skip = _kit.Object("SkipLevelButton").GetComponent<Button>()!;
        var min = skip.Center - skip.Size / 2;
        var max = skip.Center + skip.Size / 2;
        Assert.True(min.X >= 16 && max.X <= _kit.Engine.Screen.Width - 16 && min.Y >= 0 && max.Y <= _kit.Engine.Screen.Height,
            $"the skip button spans {min} to {max}");
        Assert.True(_kit.Host.TryClick("SkipLevelButton", out var why), why);
    }
}
