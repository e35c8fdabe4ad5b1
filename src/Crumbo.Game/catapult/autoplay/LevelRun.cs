using System.Numerics;
using Crumbo.Game.Common;
using Crumbo.Game.Services;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Hosting;
using Crumbo.Platform.Physics;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.Storage;

namespace Crumbo.Game.Catapult;

/// <summary>
/// A pull from a catapult's anchor in world units: where the ball is let go. <see cref="Bomb"/> fires the
/// layout's bomb catapult instead of the level's own.
/// </summary>
public readonly record struct CatapultShot(float X, float Y, bool Bomb = false)
{
    public Vector2 Pull => new(X, Y);
}

/// <summary>
/// Plays shipped levels as a player would, with no window: its own data folder with a fresh levels file,
/// in-memory prefs with the instructions already read, and the shared state as at process start. The
/// ball is grabbed with the pointer, dragged to the pull and let go on the real level scene. The solver,
/// the replays of its solutions and the tests all fire shots through here, so a recorded solution plays
/// the same everywhere.
/// </summary>
/// <remarks>The game's shared state is process-wide: one run at a time per process.</remarks>
public sealed class LevelRun : IDisposable
{
    /// <summary>Frames of the drag from the ball to the pull.</summary>
    public const int DragFrames = 12;
    /// <summary>Frames before the first shot: the level scene places its catapult on the first frame.</summary>
    public const int FirstShotFrame = 30;
    private const int MaxWaitForBallFrames = 300, MaxFlightFrames = 900, SettleFrames = 30, MaxSettleFrames = 600;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "crumbo-levelrun-" + Guid.NewGuid().ToString("N"));

    public LevelRun()
    {
        System.IO.Directory.CreateDirectory(_dir);
        DataDirectory.Current = _dir;
        LevelsManager.FILE_PATH = Path.Combine(_dir, "levels.lvl");
        ResetSharedState();
        new LevelsManager().ResetLevels();
    }

    /// <summary>The data folder of this run.</summary>
    public string DataFolder => _dir;

    private static void ResetSharedState()
    {
        PlayerPrefs.Store = new InMemoryPreferences();
        PlayerPrefs.SetString(PrefKeys.ReadInst, PrefFlags.Y);
        var engine = new Engine();
        GameSetup.Register(engine);
        engine.Records.ResetAll();
    }

    /// <summary>Loads the level scene for the level and runs it for some frames (by default to the moment of the first shot).</summary>
    public HeadlessHost Open(int level, Action<Engine>? register = null, int frames = FirstShotFrame)
    {
        ResetSharedState();
        PlayerPrefs.SetInt(PrefKeys.LevelPrefab, level);
        var host = new HeadlessHost(engine =>
        {
            GameSetup.Register(engine);
            register?.Invoke(engine);
        });
        if (!host.LoadScene(SceneNames.MainScene)) throw new InvalidOperationException("the level scene is not registered");
        host.Step(frames);
        return host;
    }

    public void Dispose()
    {
        try { System.IO.Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static bool Waiting(BallController b) =>
        !b.IsDestroyed && b.spring is { IsDestroyed: false } && b.GetComponent<Rigidbody>() is { IsKinematic: true };

    private static bool Flying(BallController b) => !b.IsDestroyed && b.GameObject.ActiveInHierarchy && !Waiting(b);

    /// <summary>The ball waiting in a catapult (the layout's bomb catapult when <paramref name="bomb"/>), if any.</summary>
    public static BallController? WaitingBall(HeadlessHost host, bool bomb) =>
        host.Engine.FindObjectsOfType<BallController>().FirstOrDefault(b => Waiting(b) && b is BombBallController == bomb);

    /// <summary>Grabs the ball on the screen, drags it to the pull and lets go.</summary>
    public static void Pull(HeadlessHost host, BallController ball, Vector2 pull)
    {
        var from = host.WorldToScreen(ball.Transform.Position);
        var to = host.WorldToScreen(ball.catapult!.Position + pull);
        host.Drag(from, to, DragFrames);
    }

    /// <summary>
    /// Fires one shot and waits until no ball is in flight and every brick has come to rest or been
    /// removed. False when no ball came to the catapult.
    /// </summary>
    public static bool Fire(HeadlessHost host, CatapultShot shot)
    {
        BallController? ball = null;
        if (!host.RunUntil(() => (ball = WaitingBall(host, shot.Bomb)) is not null, MaxWaitForBallFrames)) return false;
        Pull(host, ball!, shot.Pull);
        host.RunUntil(() => !host.Engine.FindObjectsOfType<BallController>().Any(Flying), MaxFlightFrames);
        host.Step(SettleFrames);
        host.RunUntil(() => Settled(host), MaxSettleFrames);
        return true;
    }

    /// <summary>Every brick is still, and none is between its knock-down and its removal.</summary>
    public static bool Settled(HeadlessHost host) =>
        host.Engine.FindObjectsOfType<BoxController>(includeInactive: true).All(b =>
            b.IsDestroyed || (b.shouldBoxDestroy && b.GetComponent<Rigidbody>() is { } body && body.Velocity.LengthSquared() < 0.01f));
}
