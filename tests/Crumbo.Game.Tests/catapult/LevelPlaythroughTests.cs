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
/// The shipped levels played as a player would: the recorded three-star solution of each (found by
/// <c>levels solve</c>) is replayed with the pointer, ball after ball, on the real level scene with the
/// default levels file.
/// </summary>
[Collection("GameState")]
public class LevelPlaythroughTests : IDisposable
{
    private readonly LevelRun _run = new();

    public void Dispose() => _run.Dispose();

    public static TheoryData<int> LevelsWithLayouts() => new(LevelLayouts.All.Keys.Order());

    [Theory]
    [MemberData(nameof(LevelsWithLayouts))]
    public void The_level_is_passed_with_three_stars(int levelNumber)
    {
        var record = new LevelsManager().LoadCurrentLevel(levelNumber)!;
        var solution = LevelSolutions.Get(levelNumber) ?? throw new Xunit.Sdk.XunitException($"level {levelNumber} has no recorded solution");
        var host = _run.Open(levelNumber);
        var shots = solution.Shots.Select(s => s.ToShot()).ToList();
        Assert.True(solution.BallsUsed <= record.oneStart, $"level {levelNumber}: {solution.BallsUsed} balls cannot win three stars (oneStart {record.oneStart})");

        for (var i = 0; i < shots.Count; i++)
        {
            var standing = GameConstants.NO_OF_BOXS;
            Assert.True(standing > 0, $"level {levelNumber}: passed before shot {i + 1}");
            Assert.True(LevelRun.Fire(host, shots[i]), $"level {levelNumber}: no ball to fire for shot {i + 1}");
            Assert.True(GameConstants.NO_OF_BOXS < 100, $"level {levelNumber}: shot {i + 1} failed the level (TNT or water)");
        }
        Assert.Equal(0, GameConstants.NO_OF_BOXS);

        var panel = host.Engine.FindIncludingInactive("LevelSuccessPanel")!;
        Assert.True(host.RunUntil(() => panel.ActiveInHierarchy, 1200), $"level {levelNumber}: the success panel never showed ({GameConstants.NO_OF_BOXS} bricks left)");
        var loader = host.Engine.FindObjectOfType<LevelLoader>()!;
        // the bonus bomb's shot is free: only the level's own balls count as used
        Assert.Equal(solution.BallsUsed, GameConstants.BALLS_USED);
        Assert.Equal(3, loader.stars_i_won);
        Assert.Equal(50, loader.coins);

        var written = new LevelsManager().LoadCurrentLevel(levelNumber)!;
        Assert.Equal(3, written.numbersOfStars);
        Assert.Equal("Yes", written.isLevelCompleted);
        // the score as it stood at the pass (bricks still bouncing may add to it afterwards)
        Assert.Equal("Score " + written.score.ToString(System.Globalization.CultureInfo.InvariantCulture), loader.scoreValueSuccessPanel!.Value);
        Assert.True(written.score >= 1500, $"level {levelNumber}: score {written.score} lacks the three-star bonus");
        if (levelNumber < LevelTable.LevelCount)
            Assert.Equal("Yes", new LevelsManager().LoadCurrentLevel(levelNumber + 1)!.isLevelButtonEnabled);
    }

    [Fact]
    public void Every_level_with_a_layout_has_a_solution_and_no_other_has_one()
    {
        Assert.Equal(LevelLayouts.All.Keys.Order(), LevelSolutions.All.Keys.Order());
        Assert.Superset(Enumerable.Range(1, 12).ToHashSet(), LevelSolutions.All.Keys.ToHashSet());
    }
}

/// <summary>How far the catapult throws: what a player feels of the spring's tuning.</summary>
[Collection("GameState")]
public class ShotRangeTests : IDisposable
{
    private readonly LevelRun _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>Level 1 made into an empty field of camera size 16, with the catapult at its left edge and no borders.</summary>
    private HeadlessHost OpenWideField(out float floorY, float catapultHeight = 0f)
    {
        var levels = LevelTable.CreateDefaultLevels();
        var field = levels[0];
        field.cameraSize = 16;
        field.hideBorder = false;
        field.x = -26f;
        floorY = LevelLoader.BoundaryTable(16).FloorY;
        field.y = floorY + 0.55f + catapultHeight;
        new LevelsManager().UpdateAllLevel(levels);
        return _run.Open(1, engine => engine.Templates.Register(LevelLoader.LayoutPath + 1, new Template("EmptyField", _ => { })));
    }

    /// <summary>Fires a pull and follows the ball: its x where it first comes down to the floor, and its x on crossing the view's right edge (if it does) with its height there.</summary>
    private static (float LandX, float? EdgeY) Follow(HeadlessHost host, Vector2 pull, float floorY, float rightEdge)
    {
        BallController? ball = null;
        Assert.True(host.RunUntil(() => (ball = LevelRun.WaitingBall(host, bomb: false)) is not null, 120));
        var from = host.WorldToScreen(ball!.Transform.Position);
        host.Drag(from, host.WorldToScreen(ball.catapult!.Position + pull), LevelRun.DragFrames);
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

    /// <summary>Parts of the full pull.</summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.167f)]
    public void A_small_pull_drops_the_ball_just_in_front_of_the_catapult(float part)
    {
        var host = OpenWideField(out var floorY);
        var anchorX = -26f;
        var pull = Vector2.Normalize(new Vector2(-1, -1)) * part * CatapultTemplates.MaxStretch;
        var (landX, _) = Follow(host, pull, floorY, 100);
        Assert.InRange(landX - anchorX, 0.5f, 4f);
    }

    [Fact]
    public void The_throw_grows_with_the_pull()
    {
        var lands = new List<float>();
        foreach (var part in new[] { 0.33f, 0.5f, 0.67f, 0.83f })
        {
            var host = OpenWideField(out var floorY);
            lands.Add(Follow(host, Vector2.Normalize(new Vector2(-1, -1)) * part * CatapultTemplates.MaxStretch, floorY, 100).LandX);
        }
        for (var i = 1; i < lands.Count; i++) Assert.True(lands[i] > lands[i - 1] + 3, $"pulls of a third, a half, two thirds and five sixths landed at {string.Join(", ", lands)}");
    }

    /// <summary>
    /// The whole pull on the screen of a 1280×720 window at camera size 14 (level 1): long enough to aim
    /// with the mouse (about 150 pixels), where a pull of 3 units was only 77.
    /// </summary>
    [Fact]
    public void A_full_pull_spans_about_150_pixels_of_a_1280_by_720_window()
    {
        var host = _run.Open(1);
        var ball = LevelRun.WaitingBall(host, bomb: false)!;
        var anchor = ball.catapult!.Position;
        host.PointerDown(host.WorldToScreen(ball.Transform.Position));
        host.Step();
        host.PointerMove(host.WorldToScreen(anchor + new Vector2(-20f, 0)));
        host.Step(2);
        // the reference screen is 1920×1080; the window shows it at two thirds
        var pixels = Vector2.Distance(host.WorldToScreen(anchor), host.WorldToScreen(ball.Transform.Position)) * 720f / host.Engine.Screen.Height;
        Assert.InRange(pixels, 140f, 170f);
    }

    /// <summary>A long pull down into the ground throws as hard as the same pull over open ground: the ball passes through while the spring pulls it.</summary>
    [Fact]
    public void A_pull_into_the_ground_throws_as_far_as_the_same_pull_from_high_up()
    {
        var pull = Vector2.Normalize(new Vector2(-1, -1)) * CatapultTemplates.MaxStretch;
        var onTheGround = Follow(OpenWideField(out var floorY), pull, floorY, 100).LandX;
        var host = OpenWideField(out floorY, catapultHeight: 6f);
        var fromHigh = Follow(host, pull, floorY, 100).LandX;
        // from 6 units higher the same throw carries about 6 units further (a ball stopped by the ground
        // on its way back would fall short by tens of units)
        Assert.InRange(onTheGround, fromHigh - 12f, fromHigh);
    }
}
