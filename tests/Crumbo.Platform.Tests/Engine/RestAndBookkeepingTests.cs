/*
 * Checks that the engine's shortcuts for resting bodies, kept contacts and per-phase component
 * lists do not show in the results. Most tests bring balls to rest on a floor, change one thing,
 * and compare sleep state, position or probe log after a known number of steps. The frame time
 * equals the constant Step of 0.02 s, so that a frame carries one physics step and counts can be
 * checked exactly. The last test leaves physics aside and follows the phases of a frame in which
 * the scene is replaced.
 */
using System.Numerics;
using Crumbo.Platform.Hosting;
using Crumbo.Platform.Physics;

namespace Crumbo.Platform.Tests.Engine;

/// <summary>
/// What the engine skips must change nothing: sleeping bodies left alone, contact sets kept from step to
/// step, gravity lists, and phases that visit only the components that take them.
/// </summary>
public class RestAndBookkeepingTests
{
    private const float Step = 0.02f;

    /// <summary>
    /// Drops a ball from just above its resting height and runs 150 steps, or 3 seconds, so that it
    /// settles and falls asleep. The assertion makes a failed setup show here and not as a puzzling
    /// result in the calling test.
    /// </summary>
    private static (HeadlessHost Host, GameObject Ball, Rigidbody Body) RestingBall()
    {
        var host = EngineKit.EmptyHost(frameTime: Step);
        EngineKit.AddFloor(host);
        var ball = EngineKit.AddBall(host, new Vector2(0, 0.51f));
        var body = ball.GetComponent<Rigidbody>()!;
        host.Step(150);
        Assert.True(body.IsSleeping, "the ball should have fallen asleep on the floor");
        return (host, ball, body);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_body_sleeps_at_rest_only_while_sleeping_is_allowed(bool allowed)
    {
        var host = EngineKit.EmptyHost(frameTime: Step);
        EngineKit.AddFloor(host);
        var ball = EngineKit.AddBall(host, new Vector2(0, 0.51f));
        var body = ball.GetComponent<Rigidbody>()!;
        body.SleepingAllowed = allowed;
        host.Step(150);
        Assert.Equal(allowed, body.IsSleeping);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);

        // The flag is flipped in both directions: the sleeping body must wake when sleep is
        // forbidden, and the one kept awake must fall asleep within the next 3 seconds.
        body.SleepingAllowed = !allowed; // switched on a built body too
        host.Step(150);
        Assert.Equal(!allowed, body.IsSleeping);
    }

    [Fact]
    public void A_sleeping_body_moved_by_code_stays_where_it_was_put_wakes_and_falls_from_there()
    {
        var (host, ball, body) = RestingBall();
        ball.Transform.Position = new Vector2(3, 2);
        // The new position must read back exactly before a step has run.
        Assert.Equal(new Vector2(3, 2), ball.Transform.Position);
        host.Step();
        Assert.False(body.IsSleeping);
        Assert.Equal(3f, ball.Transform.Position.X, 4);
        Assert.True(ball.Transform.Position.Y < 2f, "it falls from where it was put");
        // The 1.5 units down to the floor take about 0.55 s, so 2 seconds are enough to land and
        // settle.
        host.Step(100);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_sleeping_body_under_a_moving_body_keeps_its_own_place_in_the_world()
    {
        var host = EngineKit.EmptyHost(frameTime: Step);
        var carrier = host.Engine.CreateObject("carrier");
        var carrierBody = carrier.AddComponent(new Rigidbody { BodyType = BodyKind.Kinematic });
        var rider = carrier.CreateChild("rider", new Vector2(0, 5));
        // Without gravity the rider needs no floor to come to rest, so it can fall asleep in
        // mid-air.
        var riderBody = rider.AddComponent(new Rigidbody { GravityScale = 0 });
        rider.AddComponent(new CircleCollider { Radius = 0.5f });
        host.Step(100);
        Assert.True(riderBody.IsSleeping);

        carrierBody.Velocity = new Vector2(1, 0); // moved by physics: its object is written, not moved by code
        host.Step(100);
        // 100 steps of 0.02 s at speed 1 give 2 units.
        Assert.Equal(2f, carrier.Transform.Position.X, 3);
        Assert.True(riderBody.IsSleeping);
        // the rider is a body of its own: the carrier's motion does not take it along
        Assert.Equal(0f, rider.Transform.Position.X, 4);
        Assert.Equal(5f, rider.Transform.Position.Y, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(3f)]
    public void A_gravity_scale_set_in_flight_takes_effect_from_the_next_step(float scale)
    {
        // There is no floor in this world, so nothing but gravity changes the velocity in the 75
        // steps that follow.
        var host = EngineKit.EmptyHost(frameTime: Step);
        var ball = EngineKit.AddBall(host, new Vector2(0, 100));
        var body = ball.GetComponent<Rigidbody>()!;
        host.Step(25);
        body.GravityScale = scale;
        var before = body.Velocity.Y;
        host.Step(25);
        // 25 steps last 0.5 s, so a scale of 3 must add -14.715 to the velocity and a scale of 0
        // must leave it as it was.
        Assert.Equal(before - 9.81 * scale * 0.5, body.Velocity.Y, 1e-3);

        body.GravityScale = 1f; // and back
        before = body.Velocity.Y;
        host.Step(25);
        Assert.Equal(before - 9.81 * 0.5, body.Velocity.Y, 1e-3);
    }

    [Fact]
    public void A_stay_listener_added_to_a_pair_already_at_rest_hears_its_stays_and_its_exit()
    {
        var (host, ball, _) = RestingBall();
        // The probe comes after the contact began, so it must hear no enter, yet one stay for each
        // of the 10 steps although the ball had fallen asleep.
        var probe = ball.AddComponent(new Probe { LogFrames = false });
        host.Step(10);
        Assert.Equal(10, probe.Count("stay Floor"));
        Assert.Equal(0, probe.Count("enter Floor"));
        ball.Transform.Position = new Vector2(0, 10);
        host.Step();
        Assert.Equal("exit Floor", probe.Log[^1]);
    }

    [Fact]
    public void A_pile_at_rest_keeps_telling_its_stays_step_after_step_in_the_same_order()
    {
        var host = EngineKit.EmptyHost(frameTime: Step);
        EngineKit.AddFloor(host);
        var log = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            // The balls start at x = -2, -0.8, 0.4 and 1.6. That gap of 1.2 is wider than a ball,
            // so each touches just the floor and one step gives four stays.
            var ball = EngineKit.AddBall(host, new Vector2(i * 1.2f - 2, 0.51f + (i % 2) * 0.3f), "ball" + i);
            ball.AddComponent(new Probe(log, "ball" + i) { LogFrames = false });
        }
        host.Step(150);
        log.Clear();
        host.Step();
        // The copy is needed because the shared log is cleared before each later step is compared
        // with it.
        var oneStep = log.ToList();
        Assert.Equal(4, oneStep.Count);
        Assert.All(oneStep, l => Assert.EndsWith("stay Floor", l));
        for (var i = 0; i < 5; i++)
        {
            log.Clear();
            host.Step();
            Assert.Equal(oneStep, log);
        }
    }

    /// <summary>Loads another scene at once from its update, as a button handler may.</summary>
    private sealed class Loader : Component
    {
        protected internal override void Update() => Scenes.LoadSceneNow("Other");
    }

    [Fact]
    public void A_scene_loaded_at_once_from_an_update_ends_that_update_for_the_closing_scene()
    {
        var host = new HeadlessHost(seed: 0, log: TextWriter.Null) { FrameTime = Step };
        var log = new List<string>();
        host.Engine.Scenes.Register("First", 0, e =>
        {
            e.CreateObject("before").AddComponent(new Probe(log, "before"));
            // The loader stands between the two probes in creation order, so "before" has had its
            // update when the scene closes and "after" has not.
            e.CreateObject("loader").AddComponent(new Loader());
            e.CreateObject("after").AddComponent(new Probe(log, "after"));
        });
        host.Engine.Scenes.Register("Other", 1, e => e.CreateObject("next").AddComponent(new Probe(log, "next")));
        host.LoadScene("First");
        host.Step();

        Assert.Contains("before:Update", log);
        Assert.DoesNotContain("after:Update", log); // removed with its scene before its turn came
        Assert.DoesNotContain("after:Late", log);
        Assert.Contains("after:Destroy", log);
        Assert.DoesNotContain("next:Update", log); // not started yet: it starts next frame
        log.Clear();
        host.Step();
        // The new scene's probe gets its start and then one full frame, with a single Fixed
        // because the frame is one physics step long.
        Assert.Equal(new[] { "next:Start", "next:Fixed", "next:Update", "next:Late" }, log);
        Assert.Empty(host.Engine.Errors);
    }
}
