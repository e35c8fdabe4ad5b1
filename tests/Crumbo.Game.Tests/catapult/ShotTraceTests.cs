using System.Numerics;
using Crumbo.Game.Catapult;

namespace Crumbo.Game.Tests.Catapult;

/// <summary>Aim help: the last shot's path stays as faint dots until the next shot is let go.</summary>
[Collection("GameState")]
public class ShotTraceTests : IDisposable
{
    private readonly LevelRun _run = new();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void The_path_of_the_last_shot_stays_until_the_next_one_is_released()
    {
        var host = _run.Open(1);
        var trace = host.Engine.FindObjectOfType<ShotTrace>()!;
        Assert.Equal(0, trace.DotsShown);

        var first = LevelRun.WaitingBall(host, bomb: false)!;
        LevelRun.Pull(host, first, new Vector2(-2.5f, -1.5f));
        var flown = new List<Vector2>();
        for (var i = 0; i < 600 && !first.IsDestroyed; i++)
        {
            flown.Add(first.Transform.Position);
            host.Step();
        }
        Assert.True(first.IsDestroyed, "the first shot never came to rest");
        var dots = trace.DotsShown;
        Assert.InRange(dots, 5, ShotTrace.MaxDots);
        // every dot lies on the way the ball went, one after the other along it
        for (var i = 0; i < dots; i++)
            Assert.True(flown.Min(p => Vector2.Distance(p, trace.Dot(i))) < 0.05f, $"dot {i} at {trace.Dot(i)} is off the ball's path");
        Assert.True(trace.Dot(dots - 1).X > trace.Dot(0).X + 5, "the dots do not follow the flight to the right");

        // the dots stay while the next ball waits and while it is pulled
        var second = default(BallController);
        Assert.True(host.RunUntil(() => (second = LevelRun.WaitingBall(host, bomb: false)) is not null, 300));
        host.Step(60);
        Assert.Equal(dots, trace.DotsShown);
        Assert.All(host.Engine.FindObjectsOfType<Crumbo.Platform.Rendering.SpriteRenderer>().Where(r => r.GameObject.Name.StartsWith("ShotDot")).Take(dots),
            r => Assert.True(r.GameObject.ActiveInHierarchy));

        LevelRun.Pull(host, second!, new Vector2(-1f, -0.5f));
        Assert.True(trace.DotsShown < 3, $"{trace.DotsShown} dots of the old shot were left after the release");
        host.Step(20);
        Assert.True(Vector2.Distance(trace.Dot(0), second!.catapult!.Position) < 4f);
    }
}
