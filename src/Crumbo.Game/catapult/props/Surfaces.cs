using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Physics;

namespace Crumbo.Game.Catapult;

/// <summary>
/// A knock-down surface (the floor, low platforms): a brick that rests on it, at 0.5 units per second
/// or slower, is stopped and knocked down.
/// </summary>
public sealed class DestroyBoxs : Component
{
    /// <summary>Bodies this slow or slower count as resting.</summary>
    public const float RestSpeedSquared = 0.25f;

    protected override void OnCollisionEnter(Collision collision) => Check(collision);
    protected override void OnCollisionStay(Collision collision) => Check(collision);

    private static void Check(Collision collision)
    {
        if (collision.Tag != Tags.Box || collision.Rigidbody is not { } body) return;
        if (body.Velocity.LengthSquared() > RestSpeedSquared) return;
        body.Velocity = System.Numerics.Vector2.Zero;
        collision.GameObject.GetComponent<BoxController>()?.DestroyBox();
    }
}

/// <summary>A clearing surface: a brick resting on it is removed at once, with no explosion.</summary>
public sealed class InitilizeLevel : Component
{
    protected override void OnCollisionEnter(Collision collision) => Check(collision);
    protected override void OnCollisionStay(Collision collision) => Check(collision);

    private void Check(Collision collision)
    {
        // only ordinary bricks are cleared: TNT shares their tag, and removing it would fail the level
        if (collision.Tag != Tags.Box || collision.Rigidbody is not { } body || collision.GameObject.GetComponent<BoxController>() is null) return;
        if (body.Velocity.LengthSquared() > DestroyBoxs.RestSpeedSquared) return;
        body.Velocity = System.Numerics.Vector2.Zero;
        Destroy(collision.GameObject);
    }
}

/// <summary>Water: a brick that enters fails the level; a log or a ball that enters sinks (is removed).</summary>
public sealed class WaterController : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        switch (other.GameObject.Tag)
        {
            case Tags.Box:
                other.GameObject.GetComponent<BoxController>()?.DestroyBoxThroughWater();
                break;
            case Tags.WoodenLog or Tags.Ball:
                Destroy(other.GameObject);
                break;
        }
    }
}
