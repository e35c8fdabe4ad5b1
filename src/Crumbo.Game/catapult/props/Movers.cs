using System.Numerics;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Physics;

namespace Crumbo.Game.Catapult;

/// <summary>
/// How far the movers go, measured against a 60-frames-per-second display: the per-frame steps are
/// scaled by the frame's game time, so a faster display does not spin props faster and a paused game
/// (time scale 0) stops them.
/// </summary>
internal static class MoverTime
{
    public const float ReferenceFrameRate = 60f;
}

/// <summary>Spins its object by <see cref="rotationSpeed"/> degrees each (60 Hz) frame; negative turns clockwise.</summary>
public sealed class RotationController : Component
{
    public float rotationSpeed = -4f;
    private Rigidbody? _body;

    protected override void Start() => _body = GetComponent<Rigidbody>();

    protected override void Update()
    {
        var degreesPerSecond = rotationSpeed * MoverTime.ReferenceFrameRate;
        if (_body is { IsKinematic: true })
        {
            // a kinematic body turns by its angular velocity, so what it hits is pushed the right way
            _body.AngularVelocity = Time.TimeScale == 0 ? 0 : degreesPerSecond;
            return;
        }
        Transform.Rotation += degreesPerSecond * Time.DeltaTime;
    }
}

/// <summary>A prop that spins when something tagged "ball" (lower case) hits it.</summary>
public sealed class TorqueController : Component
{
    public Rigidbody? rgbd;
    public float speed = 20f;

    protected override void Start() => rgbd = GetComponent<Rigidbody>();

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Tag == Tags.LowerCaseBall) rgbd?.AddTorqueImpulse(speed);
    }
}

/// <summary>A prop that swings left and right between x = −<see cref="left"/> and x = <see cref="right"/>.</summary>
public sealed class MovingSides : Component
{
    public float dirX;
    public float moveSpeed = 3f;
    public float right = 4f;
    public float left = 4f;
    public bool moveRight = true;
    private Rigidbody? _body;

    protected override void Start() => _body = GetComponent<Rigidbody>();

    protected override void Update()
    {
        var x = Transform.Position.X;
        if (x > right) moveRight = false;
        if (x < -left) moveRight = true;
        var velocity = new Vector2(moveRight ? moveSpeed : -moveSpeed, 0);
        Mover.Move(this, _body, velocity);
    }
}

/// <summary>A prop that moves up and down between y = <see cref="down"/> and y = <see cref="up"/>.</summary>
public sealed class MovingUpDown : Component
{
    public float dirX;
    public float moveSpeed = 3f;
    public float up = 4f;
    public float down = 4f;
    /// <summary>Here it means moving up.</summary>
    public bool moveRight = true;
    private Rigidbody? _body;

    protected override void Start() => _body = GetComponent<Rigidbody>();

    protected override void Update()
    {
        var y = Transform.Position.Y;
        if (y > up) moveRight = false;
        if (y < down) moveRight = true;
        var velocity = new Vector2(0, moveRight ? moveSpeed : -moveSpeed);
        Mover.Move(this, _body, velocity);
    }
}

internal static class Mover
{
    /// <summary>A kinematic body moves by velocity (so it carries and pushes what it touches); anything else by position.</summary>
    public static void Move(Component c, Rigidbody? body, Vector2 velocity)
    {
        if (body is { IsKinematic: true })
        {
            body.Velocity = c.Engine.Time.TimeScale == 0 ? Vector2.Zero : velocity;
            return;
        }
        var p = c.Transform.Position + velocity * c.Engine.Time.DeltaTime;
        c.Transform.Position = p;
    }
}
