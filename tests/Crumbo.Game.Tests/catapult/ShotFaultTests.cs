using Crumbo.Game.Catapult;
using Crumbo.Game.State;
using Crumbo.Platform.Hosting;

namespace Crumbo.Game.Tests.Catapult;

/// <summary>
/// Shots that once went wrong on the shipped levels, replayed from the scripted input a player's
/// session gives (reference-screen pixels, frames counted from the scene's load).
/// </summary>
[Collection("GameState")]
public class ShotFaultTests : IDisposable
{
    private readonly LevelRun _run = new();

    public void Dispose() => _run.Dispose();

    private HeadlessHost Replay(int level, string script, int frames)
    {
        var host = _run.Open(level, frames: 0);
        host.Run(InputScript.Parse(script, "test"), frames);
        return host;
    }

    /// <summary>A pull on level 1 let go at frame 26, then the ball pressed again while it is still on its spring.</summary>
    private const string PullThenPressAgain = """
        5 down 607 592
        10 move 580 610
        15 move 555 636
        26 up 555 636
        {0} down 561 631
        {1} move 541 651
        {2} up 541 651
        200 move 1400 300
        """;

    [Theory]
    [InlineData(28, 29, 32)]   // pressed again two frames after the release
    [InlineData(27, 28, 30)]   // at once
    [InlineData(33, 34, 40)]   // a little later, held longer
    public void A_ball_pressed_again_after_its_release_flies_on_and_is_counted_once(int down, int move, int up)
    {
        var host = Replay(1, string.Format(PullThenPressAgain, down, move, up), 700);

        // the pointer wandering off afterwards dragged nothing along: the shot came to rest and was removed
        Assert.DoesNotContain(host.Engine.FindObjectsOfType<BallController>(), b => b.clickedOn);
        Assert.Equal(1, GameConstants.BALLS_USED);
        Assert.True(GameConstants.NO_OF_BOXS == 0 || GameConstants.NO_OF_BALLS == 2,
            $"{GameConstants.NO_OF_BALLS} balls still count with {GameConstants.NO_OF_BOXS} bricks standing: the shot never came to rest");
        Assert.Equal(1, host.Engine.FindObjectOfType<LevelLoader>()!.noOfBalls);
    }

    [Theory]
    [InlineData(645, 684, 592, 270f)]     // straight to the right
    [InlineData(645, 684, 560, 292.3f)]   // right and up: the pointer's world point and the ball's differ by rounding only
    [InlineData(626, 645, 575, 292.8f)]
    [InlineData(578, 550, 560, 60.3f)]    // left and up
    public void The_aiming_angle_holds_while_the_pointer_rests_after_a_pull(int midX, int x, int y, float expected)
    {
        var host = _run.Open(1, frames: 0);
        host.Run(InputScript.Parse($"5 down 607 592\n6 move {midX} {(y + 592) / 2}\n7 move {x} {y}", "test"), 8);
        var angle = GameConstants.ARROW_ANGLE;
        Assert.Equal(expected, angle, 0.1f);
        var arrow = host.Engine.FindObjectsOfType<BallController>().Single(b => b.clickedOn).cloneArrow!;
        for (var frame = 8; frame < 40; frame++)
        {
            host.Step();
            Assert.Equal(angle, GameConstants.ARROW_ANGLE);
            Assert.Equal(angle, arrow.Transform.Rotation, 0.01f);
        }
    }

    /// <summary>Taps every ball of the level's own where it waits, letting each come to rest, never touching the bonus ball.</summary>
    private static void TapOwnBalls(HeadlessHost host, int count)
    {
        for (var i = 0; i < count; i++)
        {
            BallController? ball = null;
            Assert.True(host.RunUntil(() => (ball = LevelRun.WaitingBall(host, bomb: false)) is not null, 300), $"no ball {i + 1} came");
            var at = host.WorldToScreen(ball!.Transform.Position);
            host.PointerDown(at);
            host.Step();
            host.PointerUp(at);
            host.Step();
            Assert.True(host.RunUntil(() => ball.IsDestroyed, 600), $"ball {i + 1} never came to rest");
        }
    }

    [Fact]
    public void A_level_with_its_bonus_ball_unused_fails_once_the_players_own_balls_are_spent()
    {
        var host = _run.Open(12);
        var loader = host.Engine.FindObjectOfType<LevelLoader>()!;
        var balls = loader.level!.balls;
        Assert.NotNull(LevelRun.WaitingBall(host, bomb: true));

        TapOwnBalls(host, balls);

        Assert.Equal(0, loader.noOfBalls);
        var failed = host.Engine.FindIncludingInactive("LevelFailedPanel")!;
        Assert.True(host.RunUntil(() => failed.ActiveInHierarchy, (int)(LevelLoader.FailDelay * 60) + 30), "the level was never judged");
        Assert.NotNull(LevelRun.WaitingBall(host, bomb: true));
    }

    [Fact]
    public void A_fired_bonus_ball_still_in_flight_keeps_the_level_from_failing()
    {
        var host = _run.Open(12);
        var loader = host.Engine.FindObjectOfType<LevelLoader>()!;
        var bomb = LevelRun.WaitingBall(host, bomb: true)!;
        // the bonus ball pulled straight up: it climbs and falls back for a while before it rests
        host.Drag(host.WorldToScreen(bomb.Transform.Position), host.WorldToScreen(bomb.catapult!.Position + new System.Numerics.Vector2(0, -2.5f)), LevelRun.DragFrames);
        Assert.False(bomb.IsDestroyed);
        Assert.Equal(loader.level!.balls + 1, GameConstants.NO_OF_BALLS);
        Assert.Equal(loader.level.balls + 1, loader.OwnBallsLeft);
    }
}
