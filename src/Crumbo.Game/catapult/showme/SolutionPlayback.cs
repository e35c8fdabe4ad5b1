using System.Collections;
using System.Numerics;
using Crumbo.Platform;
using Crumbo.Platform.Input;
using Crumbo.Platform.Physics;

namespace Crumbo.Game.Catapult;

/// <summary>
/// Plays a recorded solution on the running level scene with a pointer of its own (the player locked
/// out): for each shot it waits for the ball in the catapult, presses on it, drags it to the recorded pull
/// and lets go, then waits until the shot has played out, with the same frames and waits as the headless
/// replay that proved the solution (<see cref="LevelRun"/>), so the demonstration plays as the proof did.
/// Between the shots the pointer, not pressed, glides to the next ball so that the hand drawn on it is
/// seen to travel. Run <see cref="Play"/> as a routine; it steps once at the end of each frame, where
/// what the frame removes already counts as gone, as it does between two frames of the headless host.
/// </summary>
public sealed class SolutionPlayback(Engine engine, LevelSolution solution, InputLock pointer)
{
    private const int MaxWaitForBallFrames = 300, MaxFlightFrames = 900, SettleFrames = 30, MaxSettleFrames = 600;
    /// <summary>Part of the way to its target the idle pointer moves each frame.</summary>
    private const float Glide = 0.12f;

    private Vector2 _pointer = new(engine.Screen.Width * 0.75f, engine.Screen.Height * 0.8f);

    /// <summary>Shots let go so far.</summary>
    public int ShotsFired { get; private set; }
    /// <summary>Every shot played out (or a fault stopped the playback).</summary>
    public bool Finished { get; private set; }
    /// <summary>Why the playback stopped early, or null.</summary>
    public string? Fault { get; private set; }

    /// <summary>The playback, from the frame the level scene was made in (its first shot comes when the replay's does).</summary>
    public IEnumerator Play(long sceneFrame)
    {
        pointer.SetPointer(false, _pointer);
        while (engine.Time.FrameCount < sceneFrame + LevelRun.FirstShotFrame)
        {
            GlideTo(WaitingBall(engine, solution.Shots[0].Bomb));
            yield return Frame();
        }
        for (var i = 0; i < solution.Shots.Count; i++)
        {
            var shot = solution.Shots[i];
            BallController? ball;
            var waited = 0;
            while ((ball = WaitingBall(engine, shot.Bomb)) is null)
            {
                if (waited++ >= MaxWaitForBallFrames)
                {
                    Fault = $"no ball came to the catapult for shot {i + 1}";
                    Finished = true;
                    yield break;
                }
                yield return Frame();
            }

            var camera = engine.MainCamera;
            if (camera is null || ball.catapult is null)
            {
                Fault = "the level has no camera or catapult";
                Finished = true;
                yield break;
            }
            var from = camera.WorldToScreenPoint(ball.Transform.Position);
            var to = camera.WorldToScreenPoint(ball.catapult.Position + new Vector2(shot.X, shot.Y));
            pointer.SetPointer(true, _pointer = from);
            yield return Frame();
            for (var f = 1; f <= LevelRun.DragFrames; f++)
            {
                pointer.SetPointerPosition(_pointer = Vector2.Lerp(from, to, f / (float)LevelRun.DragFrames));
                yield return Frame();
            }
            pointer.SetPointer(false, _pointer = to);
            yield return Frame();
            ShotsFired++;

            var next = i + 1 < solution.Shots.Count ? solution.Shots[i + 1] : null;
            for (var f = 0; f < MaxFlightFrames && AnyFlying(engine); f++)
            {
                GlideTo(next is null ? null : WaitingBall(engine, next.Bomb));
                yield return Frame();
            }
            for (var f = 0; f < SettleFrames; f++)
            {
                GlideTo(next is null ? null : WaitingBall(engine, next.Bomb));
                yield return Frame();
            }
            for (var f = 0; f < MaxSettleFrames && !Settled(engine); f++)
            {
                GlideTo(next is null ? null : WaitingBall(engine, next.Bomb));
                yield return Frame();
            }
        }
        Finished = true;
    }

    private static WaitForEndOfFrame Frame() => new();

    /// <summary>The idle pointer drifts towards the ball it is to take next (and stays put when there is none yet).</summary>
    private void GlideTo(BallController? ball)
    {
        if (ball is null || engine.MainCamera is not { } camera) return;
        var target = camera.WorldToScreenPoint(ball.Transform.Position);
        _pointer = Vector2.Distance(_pointer, target) < 1f ? target : Vector2.Lerp(_pointer, target, Glide);
        pointer.SetPointerPosition(_pointer);
    }

    private static bool Gone(Component c) => c.IsDestroyed || c.IsRemovalPending;

    private static bool Waiting(BallController b) =>
        !Gone(b) && b.spring is { } spring && !Gone(spring) && b.GetComponent<Rigidbody>() is { IsKinematic: true };

    private static bool Flying(BallController b) => !Gone(b) && b.GameObject.ActiveInHierarchy && !Waiting(b);

    /// <summary>The ball waiting in a catapult (the layout's bomb catapult when <paramref name="bomb"/>), if any.</summary>
    public static BallController? WaitingBall(Engine engine, bool bomb) =>
        engine.FindObjectsOfType<BallController>().FirstOrDefault(b => Waiting(b) && b is BombBallController == bomb);

    public static bool AnyFlying(Engine engine) => engine.FindObjectsOfType<BallController>().Any(Flying);

    /// <summary>Every brick is still, and none is between its knock-down and its removal.</summary>
    public static bool Settled(Engine engine) =>
        engine.FindObjectsOfType<BoxController>(includeInactive: true).All(b =>
            Gone(b) || (b.shouldBoxDestroy && b.GetComponent<Rigidbody>() is { } body && body.Velocity.LengthSquared() < 0.01f));
}
