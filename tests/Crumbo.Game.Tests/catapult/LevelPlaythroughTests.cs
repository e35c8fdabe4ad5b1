using System.Numerics;
using Crumbo.Game.Catapult;
using Crumbo.Game.Common;
using Crumbo.Game.Services;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Hosting;
using Crumbo.Platform.Physics;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.Storage;

namespace Crumbo.Game.Tests.Catapult;

/// <summary>
/// The shipped levels played as a player would: the ball is grabbed with the pointer, dragged to a pull
/// and let go, on the real level scene with the default levels file.
/// </summary>
[Collection("GameState")]
public class LevelPlaythroughTests : IDisposable
{
    private readonly ShippedLevelRun _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Shots that pass each level with three stars: pulls from the catapult's anchor in world units
    /// (the ball is let go there), fired one after the other once the previous shot has played out.
    /// Each was picked from the middle of a run of pulls that all do the same.
    /// </summary>
    private static readonly Dictionary<int, Shot[]> ThreeStarShots = new()
    {
        [1] = [new(-2.79f, -0.7f)],
        [2] = [new(2.86f, -0.48f), new(2.71f, -1.18f)],
        [3] = [new(-1.55f, -1.15f)],
        [4] = [new(-2.68f, -0.31f), new(-2.73f, -0.97f), new(-2.62f, -1.36f)],
        [5] = [new(-2.74f, -1.11f), new(-2.55f, -1.48f)],
        [6] = [new(-2.23f, -0.95f), new(-2.55f, -1.38f)],
        [7] = [new(-2.66f, -0.89f), new(-2.81f, -0.47f)],
        [8] = [new(1.75f, -2.05f)],
        [9] = [new(-2.86f, -0.5f)],
        [10] = [new(-2.44f, -1.47f)],
        // the first shot knocks the boulder onto the paddle, which sweeps the two bricks under it
        [11] = [new(2.25f, -1.79f), new(2.71f, 0.28f), new(1.54f, -1.57f)],
        // the tower from the catapult, then the post with the bonus bomb from the far cliff
        [12] = [new(-2.25f, -0.58f), new(2.11f, 1.39f, Bomb: true)],
    };

    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)] [InlineData(6)]
    [InlineData(7)] [InlineData(8)] [InlineData(9)] [InlineData(10)] [InlineData(11)] [InlineData(12)]
    public void The_level_is_passed_with_three_stars(int levelNumber)
    {
        var record = new LevelsManager().LoadCurrentLevel(levelNumber)!;
        var host = _run.Open(levelNumber);
        var shots = ThreeStarShots[levelNumber];
        Assert.True(shots.Length <= record.oneStart, $"level {levelNumber}: {shots.Length} shots cannot win three stars (oneStart {record.oneStart})");

        for (var i = 0; i < shots.Length; i++)
        {
            var standing = GameConstants.NO_OF_BOXS;
            Assert.True(standing > 0, $"level {levelNumber}: passed before shot {i + 1}");
            Assert.True(ShippedLevelRun.Fire(host, shots[i]), $"level {levelNumber}: no ball to fire for shot {i + 1}");
            Assert.True(GameConstants.NO_OF_BOXS < 100, $"level {levelNumber}: shot {i + 1} failed the level (TNT or water)");
            Assert.True(GameConstants.NO_OF_BOXS < standing, $"level {levelNumber}: shot {i + 1} knocked nothing down ({standing} bricks standing)");
        }

        var panel = host.Engine.FindIncludingInactive("LevelSuccessPanel")!;
        Assert.True(host.RunUntil(() => panel.ActiveInHierarchy, 1200), $"level {levelNumber}: the success panel never showed ({GameConstants.NO_OF_BOXS} bricks left)");
        var loader = host.Engine.FindObjectOfType<LevelLoader>()!;
        // the bonus bomb's shot is free: only the level's own balls count as used
        Assert.Equal(shots.Count(s => !s.Bomb), GameConstants.BALLS_USED);
        Assert.Equal(3, loader.stars_i_won);
        Assert.Equal(50, loader.coins);

        var written = new LevelsManager().LoadCurrentLevel(levelNumber)!;
        Assert.Equal(3, written.numbersOfStars);
        Assert.Equal("Yes", written.isLevelCompleted);
        // the score as it stood at the pass (bricks still bouncing may add to it afterwards)
        Assert.Equal("Score " + written.score.ToString(System.Globalization.CultureInfo.InvariantCulture), loader.scoreValueSuccessPanel!.Value);
        Assert.True(written.score >= 1500, $"level {levelNumber}: score {written.score} lacks the three-star bonus");
        Assert.Equal("Yes", new LevelsManager().LoadCurrentLevel(levelNumber + 1)!.isLevelButtonEnabled);
    }

    [Fact]
    public void Every_level_has_its_shots() =>
        Assert.Equal(Enumerable.Range(1, 12), ThreeStarShots.Keys.Order());
}

/// <summary>How far the catapult throws: what a player feels of the spring's tuning.</summary>
[Collection("GameState")]
public class ShotRangeTests : IDisposable
{
    private readonly ShippedLevelRun _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>Level 1 made into an empty field of camera size 16, with the catapult at its left edge and no borders.</summary>
    private HeadlessHost OpenWideField(out float floorY)
    {
        var levels = LevelTable.CreateDefaultLevels();
        var field = levels[0];
        field.cameraSize = 16;
        field.hideBorder = false;
        field.x = -26f;
        floorY = LevelLoader.BoundaryTable(16).FloorY;
        field.y = floorY + 0.55f;
        new LevelsManager().UpdateAllLevel(levels);
        return _run.Open(1, engine => engine.Templates.Register(LevelLoader.LayoutPath + 1, new Template("EmptyField", _ => { })));
    }

    /// <summary>Fires a pull and follows the ball: its x where it first comes down to the floor, and its x on crossing the view's right edge (if it does) with its height there.</summary>
    private static (float LandX, float? EdgeY) Follow(HeadlessHost host, Vector2 pull, float floorY, float rightEdge)
    {
        BallController? ball = null;
        Assert.True(host.RunUntil(() => (ball = ShippedLevelRun.WaitingBall(host, bomb: false)) is not null, 120));
        var from = host.WorldToScreen(ball!.Transform.Position);
        host.Drag(from, host.WorldToScreen(ball.catapult!.Position + pull), ShippedLevelRun.DragFrames);
        float? edgeY = null;
        for (var i = 0; i < 900 && !ball.IsDestroyed; i++)
        {
            var p = ball.Transform.Position;
            if (edgeY is null && p.X >= rightEdge) edgeY = p.Y;
            if (ball.GetComponent<Rigidbody>()!.Velocity.Y <= 0 && p.Y <= floorY + CatapultTemplates.BallRadius + 0.05f) return (p.X, edgeY);
            host.Step();
        }
        throw new Xunit.Sdk.XunitException("the ball never came down to the floor");
    }

    [Fact]
    public void A_full_pull_at_45_degrees_crosses_the_whole_view_of_camera_size_16()
    {
        var host = OpenWideField(out var floorY);
        var halfWidth = 16f * host.Engine.Screen.Aspect;
        var pull = Vector2.Normalize(new Vector2(-1, -1)) * CatapultTemplates.MaxStretch;
        var (landX, edgeY) = Follow(host, pull, floorY, halfWidth);
        Assert.True(edgeY is not null && edgeY > floorY + 1, $"the ball came down at x = {landX}, short of the right edge x = {halfWidth}");
        Assert.True(landX > halfWidth, $"landed at {landX}");
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.5f)]
    public void A_small_pull_drops_the_ball_just_in_front_of_the_catapult(float length)
    {
        var host = OpenWideField(out var floorY);
        var anchorX = -26f;
        var pull = Vector2.Normalize(new Vector2(-1, -1)) * length;
        var (landX, _) = Follow(host, pull, floorY, 100);
        Assert.InRange(landX - anchorX, 0.5f, 4f);
    }

    [Fact]
    public void The_throw_grows_with_the_pull()
    {
        var lands = new List<float>();
        foreach (var length in new[] { 1f, 1.5f, 2f, 2.5f })
        {
            var host = OpenWideField(out var floorY);
            lands.Add(Follow(host, Vector2.Normalize(new Vector2(-1, -1)) * length, floorY, 100).LandX);
        }
        for (var i = 1; i < lands.Count; i++) Assert.True(lands[i] > lands[i - 1] + 3, $"pulls 1, 1.5, 2, 2.5 landed at {string.Join(", ", lands)}");
    }
}

/// <summary>A pull from a catapult's anchor, in world units; <see cref="Bomb"/> fires the layout's bomb catapult instead of the level's own.</summary>
internal readonly record struct Shot(float X, float Y, bool Bomb = false);

/// <summary>
/// One run of a shipped level on the real level scene: its own data folder with a fresh levels file,
/// in-memory prefs with the instructions read, and the shared state as at process start.
/// </summary>
internal sealed class ShippedLevelRun : IDisposable
{
    public const int DragFrames = 12;
    /// <summary>Frames before the first shot: the level scene places its catapult on the first frame.</summary>
    public const int FirstShotFrame = 30;
    private const int MaxFlightFrames = 900, SettleFrames = 30, MaxSettleFrames = 600;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "crumbo-levels-" + Guid.NewGuid().ToString("N"));

    public ShippedLevelRun()
    {
        Directory.CreateDirectory(_dir);
        DataDirectory.Current = _dir;
        LevelsManager.FILE_PATH = Path.Combine(_dir, "levels.lvl");
        Reset();
        new LevelsManager().ResetLevels();
    }

    private static void Reset()
    {
        PlayerPrefs.Store = new InMemoryPreferences();
        PlayerPrefs.SetString(PrefKeys.ReadInst, PrefFlags.Y);
        FreshState.Reset();
    }

    /// <summary>Loads the level scene for the level and runs it for some frames (by default to the moment of the first shot).</summary>
    public HeadlessHost Open(int level, Action<Engine>? register = null, int frames = FirstShotFrame)
    {
        Reset();
        PlayerPrefs.SetInt(PrefKeys.LevelPrefab, level);
        var host = new HeadlessHost(engine =>
        {
            GameSetup.Register(engine);
            register?.Invoke(engine);
        });
        Assert.True(host.LoadScene(SceneNames.MainScene));
        host.Step(frames);
        return host;
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static bool Waiting(BallController b) =>
        !b.IsDestroyed && b.spring is { IsDestroyed: false } && b.GetComponent<Rigidbody>() is { IsKinematic: true };

    private static bool Flying(BallController b) => !b.IsDestroyed && b.GameObject.ActiveInHierarchy && !Waiting(b);

    public static BallController? WaitingBall(HeadlessHost host, bool bomb) =>
        host.Engine.FindObjectsOfType<BallController>().FirstOrDefault(b => Waiting(b) && b is BombBallController == bomb);

    /// <summary>
    /// Grabs the waiting ball, drags it to the pull and lets go; then waits until no ball is in flight
    /// and every brick has come to rest or been removed. False when no ball came to the catapult.
    /// </summary>
    public static bool Fire(HeadlessHost host, Shot shot)
    {
        BallController? ball = null;
        if (!host.RunUntil(() => (ball = WaitingBall(host, shot.Bomb)) is not null, 300)) return false;
        var from = host.WorldToScreen(ball!.Transform.Position);
        var to = host.WorldToScreen(ball.catapult!.Position + new Vector2(shot.X, shot.Y));
        host.Drag(from, to, DragFrames);
        host.RunUntil(() => !host.Engine.FindObjectsOfType<BallController>().Any(Flying), MaxFlightFrames);
        host.Step(SettleFrames);
        host.RunUntil(() => Settled(host), MaxSettleFrames);
        return true;
    }

    /// <summary>Every brick is still, and none is between its knock-down and its removal.</summary>
    private static bool Settled(HeadlessHost host) =>
        host.Engine.FindObjectsOfType<BoxController>(includeInactive: true).All(b =>
            b.IsDestroyed || (b.shouldBoxDestroy && b.GetComponent<Rigidbody>() is { } body && body.Velocity.LengthSquared() < 0.01f));
}
