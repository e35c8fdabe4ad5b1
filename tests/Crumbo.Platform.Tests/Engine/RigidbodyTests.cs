/*
 * Checks how bodies answer to gravity, forces, impulses, changes of kind, sleep and being moved or
 * switched off. Each test builds an empty world, runs a known number of steps and compares
 * velocity or position with a value worked out by hand. FloatingBall serves the tests in which
 * gravity would get in the way. Apart from the force test, which varies it, the frame time is the
 * constant Step of 0.02 s, so 50 steps make one second.
 */
using System.Numerics;
using Crumbo.Platform.Physics;

namespace Crumbo.Platform.Tests.Engine;

/// <summary>Bodies: velocity, gravity scale, forces, impulses, the kinematic switch and rest.</summary>
public class RigidbodyTests
{
    private const float Step = 0.02f;

    /// <summary>
    /// A mass of 0 means that the body keeps the mass its shape gives it, which the torque test
    /// relies on. Angular damping is off so that a spin does not fade between steps.
    /// </summary>
    private static (Hosting.HeadlessHost Host, Rigidbody Body) FloatingBall(float frameTime = Step, float mass = 0)
    {
        var host = EngineKit.EmptyHost(frameTime: frameTime);
        var ball = EngineKit.AddBall(host, Vector2.Zero, gravityScale: 0);
        var body = ball.GetComponent<Rigidbody>()!;
        if (mass > 0) body.Mass = mass;
        body.AngularDamping = 0;
        return (host, body);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(2.5f)]
    [InlineData(-1f)]
    public void Gravity_scale_multiplies_the_fall(float scale)
    {
        var host = EngineKit.EmptyHost(frameTime: Step);
        var ball = EngineKit.AddBall(host, new Vector2(0, 100), gravityScale: scale);
        host.Step(50); // one second
        var v = ball.GetComponent<Rigidbody>()!.Velocity;
        Assert.Equal(-9.81 * scale, v.Y, 1e-3);
        Assert.Equal(0f, v.X);
        // semi-implicit Euler: the velocity grows first, then moves the body; 1 + 2 + ... + 50 = 1275
        Assert.Equal(100 - 9.81 * scale * Step * Step * 1275, ball.Transform.Position.Y, 1e-3);
    }

    [Fact]
    public void Gravity_acts_at_the_centre_of_mass_so_an_offset_shape_does_not_spin()
    {
        var host = EngineKit.EmptyHost(frameTime: Step);
        var go = host.Engine.CreateObject("lopsided");
        go.Transform.Position = new Vector2(0, 50);
        var body = go.AddComponent(new Rigidbody { AngularDamping = 0 });
        // The offset puts the centre of mass 2 units from the object's origin. Gravity applied at
        // the origin would act on a lever and show up as spin.
        go.AddComponent(new CircleCollider { Radius = 0.5f, Offset = new Vector2(2, 0) });
        host.Step(50);
        Assert.Equal(0f, body.AngularVelocity, 3);
        Assert.Equal(0f, go.Transform.Rotation, 3);
        Assert.Equal(-9.81f, body.Velocity.Y, 2);
    }

    [Theory]
    [InlineData(0.02f)] // one step per frame
    [InlineData(0.06f)] // three steps in the frame after the push: the force acts in the first only
    [InlineData(0.01f)] // a step every other frame: the force waits for the next step
    public void A_force_acts_for_one_physics_step(float frameTime)
    {
        var (host, body) = FloatingBall(frameTime, mass: 2f);
        host.Step();
        body.AddForce(new Vector2(10, 0));
        host.Step();
        // Two frames are needed for the 0.01 s case, where the first may pass without a physics
        // step. In the 0.06 s case they hold six steps, of which one may speed the body up.
        host.Step();
        // 10 / 2 * 0.02 = 0.1, whatever the frame time.
        Assert.Equal(10f / 2f * Step, body.Velocity.X, 4); // F / m * dt, once
        // Three more frames show that the force was used up: had it stayed, the velocity would
        // have grown past 0.1.
        host.Step(3);
        Assert.Equal(10f / 2f * Step, body.Velocity.X, 4);
    }

    [Fact]
    public void A_force_pushes_at_the_centre_of_mass_and_does_not_turn_the_body()
    {
        var host = EngineKit.EmptyHost(frameTime: Step);
        var go = host.Engine.CreateObject("lopsided");
        var body = go.AddComponent(new Rigidbody { GravityScale = 0, AngularDamping = 0 });
        // As in the gravity test, the shape sits 2 units off the origin, so an upward force
        // applied at the origin would turn the body.
        go.AddComponent(new CircleCollider { Radius = 0.5f, Offset = new Vector2(2, 0) });
        host.Step();
        body.AddForce(new Vector2(0, 10));
        host.Step();
        Assert.Equal(0f, body.AngularVelocity, 3);
        Assert.True(body.Velocity.Y > 0);
    }

    [Theory]
    [InlineData(1f, 3f, 0f)]
    [InlineData(2f, 3f, -1f)]
    [InlineData(0.5f, 0f, 2f)]
    public void An_impulse_changes_the_velocity_at_once_by_impulse_over_mass(float mass, float ix, float iy)
    {
        var (host, body) = FloatingBall(mass: mass);
        host.Step();
        body.Velocity = new Vector2(1, 1);
        // No step runs between the impulse and the assertions, so the change must be visible at
        // once. With mass 2 and impulse (3, -1) the velocity goes from (1, 1) to (2.5, 0.5).
        body.AddImpulse(new Vector2(ix, iy));
        Assert.Equal(1 + ix / mass, body.Velocity.X, 4);
        Assert.Equal(1 + iy / mass, body.Velocity.Y, 4);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(-0.3f)]
    public void A_torque_impulse_turns_the_body_counter_clockwise_for_positive_values(float impulse)
    {
        var (host, body) = FloatingBall();
        host.Step();
        // a disc of radius 0.5 and density 1: m = pi r^2, I = m r^2 / 2
        var mass = MathF.PI * 0.25f;
        // With r² = 0.25 the mass is about 0.785 and the inertia about 0.098. An impulse of 0.1
        // then gives about 1.02 radians per second, or 58.4 degrees per second, since
        // AngularVelocity is in degrees.
        var inertia = mass * 0.25f / 2f;
        body.AddTorqueImpulse(impulse);
        Assert.Equal(impulse / inertia * 180f / MathF.PI, body.AngularVelocity, 2);
        host.Step(5);
        Assert.Equal(MathF.Sign(impulse), MathF.Sign(body.Transform.Rotation));
        // Five steps last 0.1 s, so 58.4 degrees per second turns the body by about 5.8 degrees.
        Assert.Equal(body.AngularVelocity * 5 * Step, body.Transform.Rotation, 1);
    }

    [Theory]
    [InlineData(BodyKind.Kinematic, BodyKind.Dynamic)]
    [InlineData(BodyKind.Dynamic, BodyKind.Kinematic)]
    public void The_kinematic_switch_keeps_the_velocity(BodyKind from, BodyKind to)
    {
        var host = EngineKit.EmptyHost(frameTime: Step);
        var ball = EngineKit.AddBall(host, new Vector2(0, 10), gravityScale: 0);
        var body = ball.GetComponent<Rigidbody>()!;
        body.BodyType = from;
        body.Velocity = new Vector2(2, 1);
        host.Step(5);
        body.BodyType = to;
        Assert.Equal(new Vector2(2, 1), body.Velocity);
        Assert.Equal(to == BodyKind.Kinematic, body.IsKinematic);
        host.Step(50);
        Assert.Equal(2f, body.Velocity.X, 4);
        // The 5 steps before the switch and the 50 after it count alike: 2 * 55 * 0.02 = 2.2
        // units, so the switch must not cost any motion.
        Assert.Equal(2f * 55 * Step, ball.Transform.Position.X, 2);
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_and_pushes_dynamic_ones_without_being_pushed()
    {
        var host = EngineKit.EmptyHost(frameTime: Step);
        var paddle = EngineKit.AddBall(host, new Vector2(-3, 0), "paddle", "Stand");
        var paddleBody = paddle.GetComponent<Rigidbody>()!;
        // The paddle keeps its gravity scale, so its unchanged height below shows that being
        // kinematic is what stops the fall.
        paddleBody.IsKinematic = true;
        paddleBody.Velocity = new Vector2(3, 0);
        var ball = EngineKit.AddBall(host, Vector2.Zero, gravityScale: 0);
        // In 1.2 s the paddle travels 3.6 units, from -3 to 0.6, and so runs into the ball waiting
        // at 0.
        host.Step(60);
        Assert.Equal(new Vector2(3, 0), paddleBody.Velocity);
        Assert.Equal(0f, paddle.Transform.Position.Y, 4);
        Assert.True(ball.Transform.Position.X > paddle.Transform.Position.X + 0.9f, "the ball was pushed ahead");
    }

    [Fact]
    public void A_body_at_rest_falls_asleep_and_wakes_when_its_stand_goes()
    {
        var host = EngineKit.EmptyHost(frameTime: Step);
        var floor = EngineKit.AddFloor(host);
        var ball = EngineKit.AddBall(host, new Vector2(0, 0.51f));
        var body = ball.GetComponent<Rigidbody>()!;
        host.Step(150);
        Assert.True(body.IsSleeping);
        var restY = ball.Transform.Position.Y;
        host.Step(20);
        Assert.True(body.IsSleeping);
        // The comparison is exact, without a tolerance, because a sleeping body must not drift at
        // all.
        Assert.Equal(restY, ball.Transform.Position.Y);

        host.Engine.Destroy(floor);
        // 20 steps are 0.4 s, enough to fall about 0.75 units even if the floor lasts until the
        // end of the first frame.
        host.Step(20);
        Assert.False(body.IsSleeping);
        Assert.True(ball.Transform.Position.Y < restY - 0.5f);
    }

    [Fact]
    public void A_sleeping_body_wakes_when_its_fixed_stand_is_moved_away()
    {
        var host = EngineKit.EmptyHost(frameTime: Step);
        var floor = EngineKit.AddFloor(host);
        var ball = EngineKit.AddBall(host, new Vector2(0, 0.51f));
        var body = ball.GetComponent<Rigidbody>()!;
        host.Step(150);
        Assert.True(body.IsSleeping);
        // The floor is moved far down and not removed, so the ball must wake because its support
        // has gone, and it cannot land again within the 0.6 s that follow.
        floor.Transform.Position = new Vector2(0, -20);
        host.Step(30);
        Assert.False(body.IsSleeping);
        Assert.True(ball.Transform.Position.Y < -0.5f, $"still at {ball.Transform.Position.Y}");
    }

    [Fact]
    public void A_disabled_body_stays_where_it_is_and_an_inactive_one_too()
    {
        var host = EngineKit.EmptyHost(frameTime: Step);
        var a = EngineKit.AddBall(host, new Vector2(0, 10), "a");
        var b = EngineKit.AddBall(host, new Vector2(5, 10), "b");
        // One step first sets both balls falling, so the test covers stopping bodies in motion and
        // not just ones that have yet to start.
        host.Step();
        a.GetComponent<Rigidbody>()!.Enabled = false;
        b.SetActive(false);
        var ya = a.Transform.Position.Y;
        var yb = b.Transform.Position.Y;
        host.Step(20);
        Assert.Equal(ya, a.Transform.Position.Y);
        Assert.Equal(yb, b.Transform.Position.Y);
        a.GetComponent<Rigidbody>()!.Enabled = true;
        b.SetActive(true);
        host.Step(20);
        Assert.True(a.Transform.Position.Y < ya);
        Assert.True(b.Transform.Position.Y < yb);
    }

    [Fact]
    public void A_body_moved_by_code_continues_from_there()
    {
        var (host, body) = FloatingBall();
        body.Velocity = new Vector2(1, 0);
        host.Step(10);
        body.Transform.Position = new Vector2(-5, 3);
        host.Step(10);
        // The velocity of 1 outlives the move, so ten more steps add 0.2 and x ends at -4.8.
        Assert.Equal(-5f + 10 * Step, body.Transform.Position.X, 3);
        Assert.Equal(3f, body.Transform.Position.Y, 3);
    }
}
