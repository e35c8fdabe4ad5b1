using Crumbo.Game.Flappy;

namespace Crumbo.Game.Tests.Flappy;

/// <summary>
/// Flappy is fair: a pilot that only taps while the flyer is below the next gap's centre line passes a
/// hundred pillars in a row through the real scene, on several seeds, at the first task and at the
/// fastest, narrowest one, at 60 and at 144 frames per second.
/// </summary>
[Collection("GameState")]
public sealed class FlappyFairnessTests
{
    [Theory]
    [InlineData(1, 1, 60)]
    [InlineData(7, 1, 60)]
    [InlineData(42, 1, 144)]
    [InlineData(3, 20, 60)]
    [InlineData(11, 20, 144)]
    public void The_pilot_passes_a_hundred_pillars(int seed, int level, int framesPerSecond)
    {
        using var k = new FlappyKit();
        k.S.Engine.Random.Reseed(seed);
        k.S.Host.FrameTime = 1f / framesPerSecond;
        k.Start(level);

        var tuning = FlappyTuning.ForLevel(level);
        var seconds = 100 * tuning.SpawnRate + 30;
        var passed = FlappyAutopilot.Fly(k.S, 100, (int)(seconds * framesPerSecond));

        Assert.False(k.Bird.isDead, $"the flyer crashed after {passed} pillars");
        Assert.True(passed >= 100, $"only {passed} pillars in the time");
    }
}
