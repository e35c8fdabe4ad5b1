using System.Numerics;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Hosting;
using Crumbo.Platform.Input;
using Crumbo.Platform.Physics;

namespace Crumbo.Game.LineRun;

/// <summary>
/// The fairness proof's player: on every frame it presses Space when the runner stands on something and
/// the nearest obstacle ahead of it (a crate, an enemy or a rocket in its way) is within a fixed distance,
/// and does nothing else. A piece counts as playable when this player clears it through the real scene.
/// </summary>
public static class LineRunAutopilot
{
    /// <summary>How near the next obstacle must be for a jump: from the runner's front to the obstacle's near edge.</summary>
    public const float Reach = 4f;

    /// <summary>The distance from the runner's front to the near edge of the next obstacle in its way, or null when there is none.</summary>
    public static float? NextObstacle(LineRunBallController runner, LineRunChallengeController track)
    {
        var p = runner.Transform.Position;
        var r = LineRunTrack.RunnerRadius;
        var front = p.X + r;
        float? best = null;
        foreach (var piece in track.Transform.Children)
        {
            foreach (var collider in piece.GameObject.GetComponentsInChildren<Collider>())
            {
                if (!collider.IsActiveAndEnabled) continue;
                var tag = collider.GameObject.Tag;
                var solid = !collider.IsTrigger && tag is Tags.Box or Tags.Enemy;
                if (!solid && !(tag == Tags.Finish && collider.IsTrigger)) continue;
                var (min, max) = Bounds(collider);
                // in the runner's way: level with it, and not yet behind it
                if (min.Y >= p.Y + r - 0.1f || max.Y <= p.Y - r + 0.05f) continue;
                if (max.X < p.X - r || min.X < front - 0.05f) continue;
                var d = min.X - front;
                if (best is null || d < best) best = d;
            }
        }
        return best;
    }

    public static (Vector2 Min, Vector2 Max) Bounds(Collider c)
    {
        var centre = c.Transform.TransformPoint(c.Offset);
        var half = c switch
        {
            CircleCollider circle => new Vector2(circle.WorldRadius),
            BoxCollider box => box.WorldSize / 2,
            _ => Vector2.Zero,
        };
        return (centre - half, centre + half);
    }

    /// <summary>Whether the player presses now.</summary>
    public static bool WantsJump(LineRunBallController runner, LineRunChallengeController track) =>
        runner.isGrounded && NextObstacle(runner, track) is { } d && d <= Reach;

    /// <summary>
    /// Plays frames until <paramref name="done"/> holds, the runner dies or <paramref name="maxFrames"/> have run.
    /// A press is held for one frame and released on the next. Returns the frames played.
    /// </summary>
    public static int Play(HeadlessHost host, Func<bool> done, int maxFrames)
    {
        var engine = host.Engine;
        var runner = engine.FindObjectOfType<LineRunBallController>() ?? throw new InvalidOperationException("no runner in the scene");
        var track = engine.FindObjectOfType<LineRunChallengeController>() ?? throw new InvalidOperationException("no challenge controller in the scene");
        var held = false;
        var frames = 0;
        for (; frames < maxFrames && !runner.isDead && !done(); frames++)
        {
            var press = !held && WantsJump(runner, track);
            engine.Input.SetKey(KeyNames.Space, press);
            held = press;
            host.Step();
        }
        engine.Input.SetKey(KeyNames.Space, false);
        return frames;
    }

    /// <summary>
    /// The trial of one piece: the scene's own spawning is stopped and cleared, piece <paramref name="index"/>
    /// is spawned alone, and the player plays until the whole piece has gone past the runner. Returns
    /// null when it was cleared, or what stopped the runner.
    /// </summary>
    public static string? TryPiece(HeadlessHost host, int index, int maxFrames = 3000)
    {
        var engine = host.Engine;
        var track = engine.FindObjectOfType<LineRunChallengeController>()!;
        var runner = engine.FindObjectOfType<LineRunBallController>()!;
        track.game = "";
        foreach (var child in track.Transform.Children.ToList()) engine.Destroy(child.GameObject);
        host.Step();
        var piece = track.SpawnChallenge(index);
        var length = ChallengePieces.All[index].Length;
        var frames = Play(host, () => piece.IsDestroyed || piece.Transform.Position.X + length < runner.Transform.Position.X - 2f, maxFrames);
        if (runner.isDead) return $"the runner died {frames} frames in, at x = {runner.Transform.Position.X:0.00} (piece at x = {piece.Transform.Position.X:0.00})";
        if (frames >= maxFrames) return "the piece did not pass in time";
        return null;
    }
}
