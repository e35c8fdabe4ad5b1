/*
 * Plays a one-brick level headlessly, forces a pass by writing the game's static counters, and
 * notes where the Fireworks effect stands whenever its particle count jumps by a whole burst. The
 * noted positions are then checked against the camera's view and the floor, for three view sizes.
 * Because those counters are static, the class sits in the GameState collection, whose tests xUnit
 * runs one after another.
 */
using Crumbo.Game.Catapult;
using Crumbo.Game.State;
using Crumbo.Platform.Rendering;

namespace Crumbo.Game.Tests.Catapult;

/// <summary>The fireworks of a passed level go off where the player sees them: in the sky of the level's view.</summary>
[Collection("GameState")]
public class PassFireworksTests : IDisposable
{
    private const int Level = 77;
    private readonly CatapultKit _kit = new();

    public void Dispose() => _kit.Dispose();

    [Theory]
    [InlineData(12)]
    [InlineData(14)]
    [InlineData(16)]
    public void Every_burst_of_a_pass_goes_off_high_in_the_view_above_the_floor(int cameraSize)
    {
        var floor = LevelLoader.BoundaryTable(cameraSize).FloorY;
        _kit.With(CatapultKit.Record(Level, cameraSize: cameraSize, y: floor)).Layout(Level, CatapultKit.Piece("brick", 10, floor + 1, 1, 1));
        _kit.Play(Level);
        _kit.Host.Step();
        var fireworks = _kit.Object("Fireworks").GetComponent<ParticleEffect>()!;
        var camera = _kit.Engine.MainCamera!;
        // One ball used and no bricks left is written directly, so the pass does not depend on a
        // shot hitting.
        GameConstants.BALLS_USED = 1;
        GameConstants.NO_OF_BOXS = 0;

        var bursts = new List<System.Numerics.Vector2>();
        var before = 0;
        for (var frame = 0; frame < 600 && !_kit.Shown("LevelSuccessPanel"); frame++)
        {
            _kit.Host.Step();
            // With a Burst of 20, say, a rise from 5 particles to 25 between two frames counts as
            // a burst; lingering particles do not, since the count is compared with the previous
            // frame's.
            if (fireworks.Particles.Count >= before + fireworks.Burst) bursts.Add(fireworks.Transform.Position);
            before = fireworks.Particles.Count;
        }

        Assert.Equal(3, bursts.Count);
        var centre = camera.Transform.Position;
        // The camera size acts as half the view's height, so at 12 the bursts must lie 2.4 to 9.6
        // above the centre.
        var halfWidth = cameraSize * _kit.Engine.Screen.Aspect;
        foreach (var at in bursts)
        {
            Assert.InRange(at.X, centre.X - halfWidth * 0.9f, centre.X + halfWidth * 0.9f);
            Assert.InRange(at.Y, centre.Y + cameraSize * 0.2f, centre.Y + cameraSize * 0.8f);
            Assert.True(at.Y > floor + 4, $"a burst at y = {at.Y} is near the floor at {floor}");
        }
        Assert.Equal(3, bursts.Distinct().Count());
    }
}
