/*
 * Opens one level for each of the camera sizes 13 to 16 and compares the edges of the background
 * sprite with the edges of the camera's view. LevelRun opens the level and is disposed after each
 * case. The sizes are in world units, and both the sprite's and the camera's positions enter the
 * sums.
 */
using Crumbo.Game.Catapult;
using Crumbo.Platform.Rendering;

namespace Crumbo.Game.Tests.Catapult;

/// <summary>The level's background fills the whole view at every camera size of the table.</summary>
[Collection("GameState")]
public sealed class LevelBackgroundTests : IDisposable
{
    private readonly LevelRun _run = new();

    public void Dispose() => _run.Dispose();

    [Theory]
    [InlineData(5, 13)] [InlineData(1, 14)] [InlineData(181, 15)] [InlineData(175, 16)]
    public void The_background_covers_the_view(int level, int cameraSize)
    {
        // Guards the test data: level n is row n - 1, and a changed table fails here instead of
        // testing one size twice.
        Assert.Equal(cameraSize, LevelTable.Default[level - 1].cameraSize);
        var host = _run.Open(level, frames: 2);
        var camera = host.Engine.MainCamera!;
        Assert.Equal(cameraSize, camera.OrthographicSize);
        var background = host.Engine.FindIncludingInactive("Background")!;
        var sprite = background.GetComponent<SpriteRenderer>()!;
        var centre = background.Transform.Position;
        var halfHeight = cameraSize;
        // The orthographic size is half the view's height, so the aspect ratio turns it into half
        // the width.
        var halfWidth = cameraSize * host.Engine.Screen.Aspect;
        var view = camera.Transform.Position;
        Assert.True(centre.Y + sprite.Size.Y / 2 >= view.Y + halfHeight, $"the background's top {centre.Y + sprite.Size.Y / 2} is under the view's top {view.Y + halfHeight}");
        Assert.True(centre.Y - sprite.Size.Y / 2 <= view.Y - halfHeight, "the background does not reach the view's bottom");
        // An off-centre background needs extra width on both sides: with a half width of 20 and an
        // offset of 1, the sprite must be at least 42 wide.
        Assert.True(sprite.Size.X / 2 >= halfWidth + MathF.Abs(centre.X - view.X), "the background is narrower than the view");
    }
}
