using System.Numerics;
using Crumbo.Platform;
using Crumbo.Platform.Physics;

namespace Crumbo.Game.LineRun;

/// <summary>The little runner of Line Run's home: it hops whenever a crate comes within reach, as a player would.</summary>
public sealed class HomeRunnerHop : Component
{
    public float reach = 3f;
    public float jumpSpeed = 14f;
    public float radius = 0.5f;
    public int ground = LineRunTrack.GroundMask;

    /// <summary>The tags the decoration's crates carry (each restarts as its own template).</summary>
    public static readonly string[] Crates = ["Finish", "Stand", "Floor"];

    protected override void Update()
    {
        if (GetComponent<Rigidbody>() is not { } body) return;
        var p = Transform.Position;
        if (Physics.OverlapCircle(p + new Vector2(0, -radius), 0.12f, ground) is null) return;
        foreach (var hit in Physics.OverlapCircleAll(p + new Vector2(reach / 2 + radius, 0), reach / 2))
        {
            var thing = hit.AttachedRigidbody?.GameObject ?? hit.GameObject;
            if (hit.IsTrigger || thing == GameObject || !Crates.Contains(thing.Tag) || thing.Transform.Position.X < p.X) continue;
            body.Velocity = new Vector2(0, jumpSpeed);
            return;
        }
    }
}
