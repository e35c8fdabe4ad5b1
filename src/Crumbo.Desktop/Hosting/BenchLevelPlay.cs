using System.Numerics;
using Crumbo.Game.Catapult;
using Crumbo.Game.Common;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Physics;
using Crumbo.Platform.Prefs;

namespace Crumbo.Desktop.Hosting;

/// <summary>
/// The benchmark's played level: a catapult level played in the window by its recorded solution, as the
/// headless replays play it (the ball grabbed, dragged to the pull over <see cref="LevelRun.DragFrames"/>
/// frames and let go; the next shot once every brick has settled), at a fixed 1/60 s a frame. It drives
/// the pointer before each frame and notes the frame in which the level is passed, so the frames of a
/// level's end (the judgement, the stars, the levels file, the fireworks) are measured with the others.
/// </summary>
public sealed class BenchLevelPlay(Engine engine, LevelSolution solution)
{
    /// <summary>Frames shown after the pass: the fireworks and the success panel.</summary>
    public const int FramesAfterPass = 180;
    /// <summary>A level not passed within so many frames counts as not passed.</summary>
    public const int MaxFrames = 6000;
    private const int SettleFrames = 30;

    private int _shot;
    private int _phaseFrame;
    private Phase _phase = Phase.WaitForBall;
    private Vector2 _from, _to;
    private int _framesAfterPass = -1;

    private enum Phase { WaitForBall, Drag, Flight, Settle, WaitForPass }

    public int Level => solution.Level;
    public int Frames { get; private set; }

    /// <summary>The frame (counted from the level's load) in which the level was passed, or null.</summary>
    public int? PassedAtFrame { get; private set; }

    public bool Done => _framesAfterPass >= FramesAfterPass || Frames >= MaxFrames;

    /// <summary>The level's scene opened fresh: shared state as at start, the instructions read, this level chosen.</summary>
    public string Prepare()
    {
        engine.Records.ResetAll();
        PlayerPrefs.SetString(PrefKeys.ReadInst, PrefFlags.Y);
        PlayerPrefs.SetInt(PrefKeys.LevelPrefab, solution.Level);
        return SceneNames.MainScene;
    }

    /// <summary>Writes the pointer for the coming frame.</summary>
    public void BeforeFrame()
    {
        Frames++;
        _phaseFrame++;
        var input = engine.Input;
        switch (_phase)
        {
            case Phase.WaitForBall:
                if (_shot >= solution.Shots.Count) { _phase = Phase.WaitForPass; break; }
                var shot = solution.Shots[_shot].ToShot();
                if (WaitingBall(shot.Bomb) is not { catapult: { } catapult } ball || engine.MainCamera is not { } camera) break;
                _from = camera.WorldToScreenPoint(ball.Transform.Position);
                _to = camera.WorldToScreenPoint(catapult.Position + shot.Pull);
                input.SetPointer(true, _from);
                Next(Phase.Drag);
                break;
            case Phase.Drag:
                if (_phaseFrame <= LevelRun.DragFrames) input.SetPointer(true, Vector2.Lerp(_from, _to, _phaseFrame / (float)LevelRun.DragFrames));
                else
                {
                    input.SetPointer(false, _to);
                    _shot++;
                    Next(Phase.Flight);
                }
                break;
            case Phase.Flight:
                if (!engine.FindObjectsOfType<BallController>().Any(Flying) || _phaseFrame > 900) Next(Phase.Settle);
                break;
            case Phase.Settle:
                if (_phaseFrame > SettleFrames && (Settled() || _phaseFrame > 600)) Next(Phase.WaitForBall);
                break;
        }
    }

    /// <summary>After the frame: was the level passed in it?</summary>
    public void AfterFrame()
    {
        if (PassedAtFrame is null && GameConstants.IS_LEVEL_COMPLETED) PassedAtFrame = Frames;
        if (PassedAtFrame is not null) _framesAfterPass++;
    }

    private void Next(Phase phase)
    {
        _phase = phase;
        _phaseFrame = 0;
    }

    private static bool Waiting(BallController b) =>
        !b.IsDestroyed && b.spring is { IsDestroyed: false } && b.GetComponent<Rigidbody>() is { IsKinematic: true };

    private static bool Flying(BallController b) => !b.IsDestroyed && b.GameObject.ActiveInHierarchy && !Waiting(b);

    private BallController? WaitingBall(bool bomb) =>
        engine.FindObjectsOfType<BallController>().FirstOrDefault(b => Waiting(b) && b is BombBallController == bomb);

    private bool Settled() =>
        engine.FindObjectsOfType<BoxController>(includeInactive: true).All(b =>
            b.IsDestroyed || (b.shouldBoxDestroy && b.GetComponent<Rigidbody>() is { } body && body.Velocity.LengthSquared() < 0.01f));
}
