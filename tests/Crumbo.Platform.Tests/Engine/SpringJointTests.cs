/*
 * Checks the spring joint against simple harmonic motion, then in a launch that cuts the spring at
 * full speed. Gravity is off for the balls, so the spring is the only thing that pulls them. The
 * first class builds most cases with PulledBall, runs fixed 0.02 s frames and compares positions,
 * velocities and crossing times with the expected values. The second adds a Launcher component
 * that watches the ball's speed each frame and destroys the spring once the speed drops.
 * Tolerances allow for the error of stepping in finite frames.
 */
using System.Numerics;
using Crumbo.Platform.Physics;

namespace Crumbo.Platform.Tests.Engine;

/// <summary>The spring joint: it pulls back to its distance with its frequency and damping.</summary>
public class SpringJointTests
{
    /// <summary>
    /// Serves both as the host's frame time and as the step in the crossing-time formula, so the
    /// two must stay equal.
    /// </summary>
    private const float Step = 0.02f;

    /// <summary>
    /// Ties a ball to the world's origin: no connected body is set, so the anchor is a fixed point.
    /// The start position decides how far the spring is stretched or squeezed.
    /// </summary>
    private static (Hosting.HeadlessHost Host, GameObject Ball, SpringJoint Spring) PulledBall(float frequency, float damping, float distance, Vector2 start)
    {
        var host = EngineKit.EmptyHost(frameTime: Step);
        var ball = EngineKit.AddBall(host, start, gravityScale: 0);
        var spring = ball.AddComponent(new SpringJoint { Frequency = frequency, DampingRatio = damping, Distance = distance, ConnectedAnchor = Vector2.Zero });
        return (host, ball, spring);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0.5f)]
    public void A_body_pulled_away_swings_back_through_its_anchor_at_the_set_frequency(float frequency)
    {
        // No damping keeps the swing going, and the tiny distance of 0.005 puts the rest point
        // practically on the anchor, so the ball passes through it.
        var (host, ball, _) = PulledBall(frequency, 0f, 0.005f, new Vector2(2, 0));
        var crossings = new List<double>();
        var lastX = ball.Transform.Position.X;
        // Runs for three periods, for example 150 steps at 1 Hz. Crossings fall at 0.25, 0.75,
        // 1.25 periods and so on, which gives about six, more than the four needed.
        for (var i = 0; i < (int)(3 / frequency / Step); i++)
        {
            host.Step();
            var x = ball.Transform.Position.X;
            // A step that lands exactly on 0 has sign 0 and counts as a crossing; the check on
            // lastX keeps the step after it from counting again. The time is found on a straight
            // line between the steps: going from 0.1 to -0.3 gives -0.3 / -0.4 = 0.75, so the
            // crossing lay 0.015 s back.
            if (MathF.Sign(x) != MathF.Sign(lastX) && lastX != 0)
                crossings.Add(host.Engine.Time.Time - Step * x / (x - lastX)); // where it crossed, between the two steps
            lastX = x;
        }
        Assert.True(crossings.Count >= 4, $"only {crossings.Count} crossings");
        // a swing out and back crosses the anchor twice per period; the first crossing is after a quarter period
        var period = (crossings[3] - crossings[1]) / 1.0;
        Assert.InRange(1 / period, frequency * 0.93, frequency * 1.03);
        Assert.InRange(crossings[0], 0.25 / frequency * 0.95, 0.25 / frequency * 1.1);
        Assert.Equal(0f, ball.Transform.Position.Y, 3);
    }

    /// <summary>
    /// A damping ratio of 1 is critical damping, so the ball settles without swinging on. Four
    /// seconds are eight periods at 2 Hz, ample time to come to rest.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 4f)]
    [InlineData(1.5f, 0.5f)] // pushed closer than its distance: it pushes back out
    [InlineData(0.005f, 3f)]
    public void A_damped_spring_comes_to_rest_at_its_distance_from_the_anchor(float distance, float start)
    {
        var (host, ball, _) = PulledBall(2f, 1f, distance, new Vector2(start, 0));
        host.RunSeconds(4f);
        // Only the length is compared, since the spring fixes the distance from the anchor and not
        // a direction.
        Assert.Equal(distance, ball.Transform.Position.Length(), 1);
        Assert.Equal(0f, ball.GetComponent<Rigidbody>()!.Velocity.Length(), 2);
    }

    [Fact]
    public void A_spring_to_a_connected_body_holds_the_two_at_its_distance()
    {
        var host = EngineKit.EmptyHost(frameTime: Step);
        var anchor = host.Engine.CreateObject("anchor");
        anchor.Transform.Position = new Vector2(5, 5);
        // A kinematic body is not moved by the joint's pull, so the ball alone must close the gap
        // from 4 to 2, and the anchor's position can be compared exactly.
        var anchorBody = anchor.AddComponent(new Rigidbody { BodyType = BodyKind.Kinematic });
        var ball = EngineKit.AddBall(host, new Vector2(9, 5), gravityScale: 0);
        ball.AddComponent(new SpringJoint { ConnectedBody = anchorBody, Frequency = 2, DampingRatio = 1, Distance = 2 });
        host.RunSeconds(4f);
        Assert.Equal(2f, Vector2.Distance(ball.Transform.Position, anchor.Transform.Position), 1);
        Assert.Equal(new Vector2(5, 5), anchor.Transform.Position);
    }

    [Fact]
    public void A_disabled_spring_lets_go_and_pulls_again_once_enabled()
    {
        var (host, ball, spring) = PulledBall(2f, 1f, 0.005f, new Vector2(3, 0));
        spring.Enabled = false;
        var body = ball.GetComponent<Rigidbody>()!;
        // Gives the ball a known drift away from the anchor. With no pull it goes from 3 to about
        // 4 in one second at unchanged speed; a spring still at work would have slowed it.
        body.Velocity = new Vector2(1, 0);
        host.RunSeconds(1f);
        Assert.Equal(1f, body.Velocity.X, 3);
        Assert.True(ball.Transform.Position.X > 3.9f);
        spring.Enabled = true;
        host.RunSeconds(4f);
        Assert.Equal(0f, ball.Transform.Position.Length(), 1);
    }

    [Fact]
    public void A_removed_spring_no_longer_pulls()
    {
        var (host, ball, spring) = PulledBall(2f, 0f, 0.005f, new Vector2(3, 0));
        // After 0.2 s the undamped ball is in full swing, so a spring that still acted would
        // visibly change its velocity.
        host.Step(10);
        var body = ball.GetComponent<Rigidbody>()!;
        host.Engine.Destroy(spring);
        // One frame lets the removal take effect before the velocity is sampled for comparison.
        host.Step();
        var v = body.Velocity;
        host.Step(20);
        Assert.Equal(v.X, body.Velocity.X, 4);
        Assert.Null(ball.GetComponent<SpringJoint>());
    }

    [Fact]
    public void Changing_the_anchor_or_the_connected_body_of_a_built_spring_takes_effect()
    {
        var (host, ball, spring) = PulledBall(2f, 1f, 0.005f, new Vector2(0, 0));
        // Lets the joint come into being with its first settings, so the changes below have to
        // reach a joint that is already in the simulation.
        host.Step(5);
        spring.ConnectedAnchor = new Vector2(3, 0);
        host.RunSeconds(4f);
        Assert.Equal(3f, ball.Transform.Position.X, 1);

        var other = host.Engine.CreateObject("other");
        other.Transform.Position = new Vector2(-3, 2);
        var otherBody = other.AddComponent(new Rigidbody { BodyType = BodyKind.Static });
        // With a connected body the anchor is taken from that body, so zero means the body's own
        // position, here (-3, 2). Leaving the anchor at (3, 0) would move the resting place away
        // from it.
        spring.ConnectedAnchor = Vector2.Zero;
        spring.ConnectedBody = otherBody;
        host.RunSeconds(4f);
        Assert.Equal(-3f, ball.Transform.Position.X, 1);
        Assert.Equal(2f, ball.Transform.Position.Y, 1);
    }
}

/// <summary>The catapult's use of a spring: held kinematic without it, let go dynamic on it, cut as it passes the anchor.</summary>
public class SpringLaunchTests
{
    /// <summary>
    /// Lets go of the spring at the moment of greatest speed. An undamped spring speeds the ball up
    /// until its rest point and slows it beyond, so the first drop in speed marks the passage.
    /// </summary>
    private sealed class Launcher : Component
    {
        public SpringJoint? Spring;
        public Rigidbody? Body;
        public Vector2 PreviousVelocity;
        public float TopSpeed;
        public bool Cut;

        /// <summary>
        /// Looks up its neighbours once, so the spring and the body must be on the object before
        /// this component is added.
        /// </summary>
        protected internal override void Awake()
        {
            Spring = GetComponent<SpringJoint>();
            Body = GetComponent<Rigidbody>();
        }

        protected internal override void Update()
        {
            // Compares squared lengths, which order the same way as the lengths and need no square
            // root. The kinematic check keeps the cut from happening while the ball is being held.
            if (Spring is not null && !Body!.IsKinematic && PreviousVelocity.LengthSquared() > Body.Velocity.LengthSquared())
            {
                Destroy(Spring);
                Spring = null;
                // Puts back the velocity from before the drop, so the frame in which the spring
                // already braked does not cost the ball any speed.
                Body.Velocity = PreviousVelocity;
                Cut = true;
            }
            // Comes after the cut so that both fields take the restored velocity and not the
            // reduced one.
            TopSpeed = MathF.Max(TopSpeed, Body!.Velocity.Length());
            PreviousVelocity = Body.Velocity;
        }
    }

    [Theory]
    [InlineData(2f, 3f)]
    [InlineData(1f, 2f)]
    public void A_ball_dragged_back_and_let_go_is_flung_past_the_anchor_at_the_springs_top_speed(float frequency, float stretch)
    {
        var host = EngineKit.EmptyHost(frameTime: 0.02f);
        var anchor = host.Engine.CreateObject("anchor");
        anchor.Transform.Position = new Vector2(0, 2);
        var anchorBody = anchor.AddComponent(new Rigidbody { BodyType = BodyKind.Kinematic });
        var ball = EngineKit.AddBall(host, new Vector2(0, 2), gravityScale: 0);
        var body = ball.GetComponent<Rigidbody>()!;
        body.IsKinematic = true;
        var spring = ball.AddComponent(new SpringJoint { ConnectedBody = anchorBody, Frequency = frequency, DampingRatio = 0f });
        var launcher = ball.AddComponent(new Launcher());
        host.Step(5);

        // grab: the spring lets go and the ball follows the pointer
        spring.Enabled = false;
        // Drags the ball out in ten equal moves, one per frame, as a pointer would.
        for (var i = 1; i <= 10; i++)
        {
            ball.Transform.Position = new Vector2(-stretch * i / 10f, 2);
            host.Step();
        }
        Assert.Equal(-stretch, ball.Transform.Position.X, 4);
        // Moving a kinematic body through its transform gives it no velocity, so the launch starts
        // from rest and its speed comes from the spring alone.
        Assert.Equal(Vector2.Zero, body.Velocity);

        // release: the spring pulls the now dynamic ball back towards the anchor
        spring.Enabled = true;
        body.IsKinematic = false;
        // The rest point is a quarter period away, about 13 frames at 1 Hz, so 100 frames is a
        // generous limit.
        Assert.True(host.RunUntil(() => launcher.Cut, 100));
        var flight = body.Velocity;
        host.Step(10);

        // an undamped spring's speed through its rest point; the solver's soft step loses a little at 0.02 s steps
        var expectedTop = 2 * MathF.PI * frequency * stretch;
        Assert.InRange(launcher.TopSpeed, expectedTop * 0.75f, expectedTop * 1.02f);
        // Exact equality over ten frames shows that nothing pulls or brakes the ball once the
        // spring is cut.
        Assert.Equal(flight, body.Velocity);
        Assert.True(ball.Transform.Position.X > 1f, "the ball flies on past the anchor");
        Assert.Equal(2f, ball.Transform.Position.Y, 3);
        Assert.Null(ball.GetComponent<SpringJoint>());
    }
}
