/*
 * Drives the catapult ball through a simulated host: pointer presses, moves and key taps go in,
 * the host is stepped frame by frame, and the tests read back the ball, its body, the labels and
 * the static GameConstants. PlayLevel builds a small level with a loader that reacts to launches,
 * while the bench tests place a catapult by hand, where the launch flag and ball counts can be
 * seen untouched by a level. Preferences and static state that a ball depends on are set before
 * the ball is made. Since that state is process-wide, the class belongs to the GameState
 * collection, whose tests do not run in parallel.
 */
using System.Numerics;
using Crumbo.Game.Catapult;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Input;
using Crumbo.Platform.Physics;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.Rendering;

namespace Crumbo.Game.Tests.Catapult;

/// <summary>The catapult ball: grab, drag inside the stretch circle, release, the cut, the rest test, contact points, and the bomb ball.</summary>
[Collection("GameState")]
public class BallTests : IDisposable
{
    private const int Level = 77;
    /// <summary>
    /// xunit builds a new instance of the class for each test case, so each theory row gets its own
    /// kit, and Dispose ends it before the next case.
    /// </summary>
    private readonly CatapultKit _kit = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// The catapult stands here, on the floor at x = -9. The brick at x = 20 is 29 units to the
    /// right, so shots in these tests can be scored without it interfering.
    /// </summary>
    private static readonly Vector2 Foot = new(-9f, CatapultKit.FloorY14);

    /// <summary>Level 77 of our own: three balls, one brick standing far away on the right.</summary>
    private LevelLoader PlayLevel(string ball = "ball2", params string[] extraPieces)
    {
        // The preference has to be stored before Play, because the level creates its first ball
        // while loading. The choice also sets the score multiplier: "ball4" gives 2 and "ball5"
        // gives 3 in the tests below.
        PlayerPrefs.SetString(PrefKeys.BallPrefab, ball);
        _kit.With(CatapultKit.Record(Level, balls: 3, boxs: 1, x: Foot.X, y: Foot.Y))
            .Layout(Level, [CatapultKit.Piece("stand", 20, -4, 1, 2), CatapultKit.Piece("brick", 20, -2.5f, 1, 1), .. extraPieces]);
        var loader = _kit.Play(Level);
        _kit.Host.Step();
        return loader;
    }

    /// <summary>
    /// Press and release use one screen point computed beforehand, so the pointer does not move
    /// between them and no drag is made. The step after the press gives the game a frame with the
    /// ball held.
    /// </summary>
    private void PressAndRelease(BallController ball)
    {
        var at = _kit.Screen(ball.Transform.Position);
        _kit.Host.PointerDown(at);
        _kit.Host.Step();
        _kit.Host.PointerUp(at);
        _kit.Host.Step();
    }

    /// <summary>
    /// A spring counts as cut when the field is null or when the component it still refers to has
    /// been destroyed, so both forms are accepted. The bound turns a spring that is never cut into
    /// a failure instead of an endless run.
    /// </summary>
    private void RunUntilSpringCut(BallController ball) =>
        Assert.True(_kit.Host.RunUntil(() => ball.spring is null or { IsDestroyed: true }, 120), "the spring was never cut");

    /// <summary>
    /// Two counts are told apart here: the reserve drops from 2 to 1 at the launch, and it stays at
    /// 1 when the second ball appears, since that ball was already paid for.
    /// </summary>
    [Fact]
    public void A_press_and_release_without_moving_counts_a_shot_and_the_next_ball_comes_one_second_later()
    {
        PlayLevel();
        Assert.Equal("2", _kit.Label("MainBallText").Value);
        var first = _kit.WaitingBall!;
        Assert.NotNull(first);

        PressAndRelease(first);

        Assert.Equal(1, GameConstants.BALLS_USED);
        // the level scene took the launch: one ball less in reserve, and the flag consumed
        Assert.Equal("1", _kit.Label("MainBallText").Value);
        Assert.False(GameConstants.IS_BALL_LAUNCHED);
        // The delay is bracketed: no new ball after 0.9 seconds, one after 0.9 + 0.15 = 1.05
        // seconds.
        _kit.Run(0.9f);
        Assert.DoesNotContain(_kit.Balls, b => b != first);
        _kit.Run(0.15f);
        var second = Assert.Single(_kit.Balls, b => b != first);
        Assert.False(second.spring!.IsDestroyed);
        Assert.Equal("1", _kit.Label("MainBallText").Value);
    }

    /// <summary>
    /// On the bench no level scene consumes the flag, so it can still be read as true after the
    /// release. In a played level it is already false again by then.
    /// </summary>
    [Fact]
    public void A_release_raises_the_launch_flag_and_a_release_after_the_level_is_passed_does_not_count()
    {
        _kit.LoadBench();
        var ball = _kit.Catapult(Vector2.Zero);
        _kit.Host.Step();
        Assert.False(GameConstants.IS_BALL_LAUNCHED);

        PressAndRelease(ball);
        Assert.True(GameConstants.IS_BALL_LAUNCHED);
        Assert.Equal(1, GameConstants.BALLS_USED);
        Assert.Equal(BodyKind.Dynamic, ball.GetComponent<Rigidbody>()!.BodyType);

        // The flag is lowered by hand so that finding it raised again can only come from the
        // second release. With the level completed, that release still launches but leaves
        // BALLS_USED at 1.
        GameConstants.IS_BALL_LAUNCHED = false;
        GameConstants.IS_LEVEL_COMPLETED = true;
        var other = _kit.Catapult(new Vector2(8, 0));
        _kit.Host.Step();
        PressAndRelease(other);
        Assert.True(GameConstants.IS_BALL_LAUNCHED);
        Assert.Equal(1, GameConstants.BALLS_USED);
    }

    /// <summary>
    /// The button depends on IS_BALL_LAUNCHED: with the flag down, neither the number of balls nor
    /// the reserve changes.
    /// </summary>
    [Fact]
    public void The_main_ball_button_does_nothing_while_the_ball_waits_in_the_catapult()
    {
        PlayLevel();
        _kit.Host.Click("MainBallButton");
        _kit.Host.Step();
        Assert.Single(_kit.Balls);
        Assert.Equal("2", _kit.Label("MainBallText").Value);
    }

    [Fact]
    public void The_main_ball_button_brings_a_ball_at_once_after_a_launch_while_the_reserve_lasts()
    {
        var loader = PlayLevel();
        Assert.Equal(2, loader.noOfBalls);

        // Raising the flag by hand stands in for a launch and leaves the first ball in its
        // catapult, so the ball count only grows: 1, then 2, then 3.
        GameConstants.IS_BALL_LAUNCHED = true;
        Assert.True(_kit.Host.Click("MainBallButton"));
        Assert.Equal(2, _kit.Balls.Count);
        Assert.Equal("1", _kit.Label("MainBallText").Value);
        Assert.False(GameConstants.IS_BALL_LAUNCHED);

        GameConstants.IS_BALL_LAUNCHED = true;
        _kit.Host.Click("MainBallButton");
        // This third click finds the reserve at 0. It brings no ball and leaves the flag raised,
        // whereas a click that delivers a ball lowers it.
        GameConstants.IS_BALL_LAUNCHED = true;
        _kit.Host.Click("MainBallButton");
        Assert.Equal(3, _kit.Balls.Count);
        Assert.Equal(0, loader.noOfBalls);
        Assert.Equal("0", _kit.Label("MainBallText").Value);
        Assert.True(GameConstants.IS_BALL_LAUNCHED);
    }

    /// <summary>
    /// Angles run anticlockwise from straight up: left is 90, down 180, right 270. For (-0.6, -0.8)
    /// that is 180 minus atan(0.6 / 0.8) = 180 - 36.87 = 143.13. The directions have length 1, so
    /// multiplying by 10 puts the pointer exactly ten units out.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, 90f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(1f, 0f, 270f)]
    [InlineData(-0.6f, -0.8f, 143.13f)]
    [InlineData(-0.8f, 0.6f, 53.13f)]
    public void A_pointer_held_ten_units_away_holds_the_ball_max_stretch_from_the_anchor_towards_the_pointer(float dx, float dy, float angle)
    {
        PlayLevel();
        var ball = _kit.WaitingBall!;
        var anchor = ball.catapult!.Position;
        var direction = new Vector2(dx, dy);
        var pointer = anchor + direction * 10f;

        _kit.Host.PointerDown(_kit.Screen(ball.Transform.Position));
        _kit.Host.Step();
        Assert.True(ball.clickedOn);
        Assert.True(ball.cloneArrow!.ActiveSelf);
        _kit.Host.PointerMove(_kit.Screen(pointer));
        _kit.Host.Step(3);

        // The ball is measured from the anchor, not from where it was grabbed. Its distance must
        // be the stretch limit and its direction that of the pointer, so the pull is shortened
        // along the line and not cut off per axis.
        var held = ball.Transform.Position - anchor;
        Assert.Equal(ball.maxStretch, held.Length(), 3);
        Assert.Equal(CatapultTemplates.MaxStretch, ball.maxStretch);
        Assert.Equal(dx, held.X / held.Length(), 3);
        Assert.Equal(dy, held.Y / held.Length(), 3);
        Assert.Equal(angle, GameConstants.ARROW_ANGLE, 1);
        // The expected text uses the invariant culture, so the decimal separator is a dot on any
        // machine that runs the test.
        Assert.Equal(angle.ToString("F1", System.Globalization.CultureInfo.InvariantCulture), _kit.Label("ArrowAngleText").Value);
        _kit.Host.PointerUp(_kit.Screen(pointer));
        _kit.Host.Step();
        Assert.False(ball.cloneArrow!.ActiveSelf);
    }

    [Fact]
    public void Inside_the_stretch_circle_the_arrow_points_from_where_the_ball_was_to_the_pointer_and_keeps_its_direction_while_the_pointer_rests()
    {
        PlayLevel();
        var ball = _kit.WaitingBall!;
        var anchor = ball.catapult!.Position;
        _kit.Host.PointerDown(_kit.Screen(ball.Transform.Position));
        _kit.Host.Step();
        // A move of (-1, -1) points down and left at 45 degrees, which is 135 when counted
        // anticlockwise from up.
        _kit.Host.PointerMove(_kit.Screen(anchor + new Vector2(-1f, -1f)));
        _kit.Host.Step();
        Assert.Equal(135f, GameConstants.ARROW_ANGLE, 1);
        // from the ball at (−1, −1) to the pointer at (−1.5, −1): straight left, whatever the pull from the anchor
        _kit.Host.PointerMove(_kit.Screen(anchor + new Vector2(-1.5f, -1f)));
        _kit.Host.Step();
        // Measured from the anchor, the pointer at (-1.5, -1) would give about 123.7, so 90 proves
        // that the ball's previous position is the starting point.
        Assert.Equal(90f, GameConstants.ARROW_ANGLE, 1);
        Assert.Equal(90f, ball.cloneArrow!.Transform.Rotation, 1);
        // Once the ball has reached the resting pointer, the offset between them is zero and has
        // no direction. The last angle must survive these frames instead of falling back to some
        // default.
        _kit.Host.Step(3);
        Assert.Equal(90f, GameConstants.ARROW_ANGLE, 1);
        Assert.Equal("90.0", _kit.Label("ArrowAngleText").Value);
    }

    [Fact]
    public void A_pointer_inside_the_stretch_circle_is_followed_exactly()
    {
        PlayLevel();
        var ball = _kit.WaitingBall!;
        var anchor = ball.catapult!.Position;
        _kit.Host.PointerDown(_kit.Screen(ball.Transform.Position));
        _kit.Host.Step();
        // This offset is 1.5 units long (1.2 and 0.9 are the sides of a 3-4-5 triangle), short
        // enough that no clamping applies.
        _kit.Host.PointerMove(_kit.Screen(anchor + new Vector2(-1.2f, -0.9f)));
        _kit.Host.Step(2);
        Assert.Equal(anchor.X - 1.2f, ball.Transform.Position.X, 3);
        Assert.Equal(anchor.Y - 0.9f, ball.Transform.Position.Y, 3);
    }

    [Fact]
    public void While_held_both_bands_end_on_the_far_side_of_the_ball_seen_from_the_front_post()
    {
        PlayLevel();
        var ball = _kit.WaitingBall!;
        var anchor = ball.catapult!.Position;
        _kit.Host.PointerDown(_kit.Screen(ball.Transform.Position));
        _kit.Host.Step();
        _kit.Host.PointerMove(_kit.Screen(anchor + new Vector2(-2.5f, -1f)));
        _kit.Host.Step(2);

        var front = ball.catapultLineFront!;
        var back = ball.catapultLineBack!;
        // The line from the front post to the ball's centre is lengthened by the ball's radius,
        // which gives the point on the far rim. With the centre 2 units away and a radius of 0.3,
        // the band would end 2.3 units from the post.
        var v = ball.Transform.Position - front.Transform.Position;
        var expected = front.Transform.Position + Vector2.Normalize(v) * (v.Length() + ball.circleRadius);
        Assert.Equal(expected.X, front.EndPoint.X, 3);
        Assert.Equal(expected.Y, front.EndPoint.Y, 3);
        // The back band starts at its own post but shares the end point worked out from the front
        // post, so the two bands meet in one spot.
        Assert.Equal(front.EndPoint, back.EndPoint);
        Assert.Equal(front.Transform.Position, front.StartPoint);
        Assert.Equal(back.Transform.Position, back.StartPoint);
        Assert.Equal(CatapultTemplatesBallRadius, ball.circleRadius, 3);
        Assert.Equal((SortingLayers.Foreground, 3), (front.SortingLayer, front.OrderInLayer));
        Assert.Equal((SortingLayers.Foreground, 1), (back.SortingLayer, back.OrderInLayer));
        Assert.True(front.Enabled && back.Enabled);
    }

    private static float CatapultTemplatesBallRadius => CatapultTemplates.BallRadius;

    [Fact]
    public void The_spring_is_cut_at_the_highest_speed_and_the_bands_go()
    {
        PlayLevel();
        var ball = _kit.WaitingBall!;
        var body = ball.GetComponent<Rigidbody>()!;
        _kit.Pull(ball, new Vector2(-3, 0));
        var fastest = 0f;
        var previous = Vector2.Zero;
        // The velocity is read before each step, so on leaving the loop previous holds the value
        // from just before the step that cut the spring. If it equals fastest, no earlier frame
        // was quicker and the cut came right after the peak.
        while (ball.spring is { IsDestroyed: false })
        {
            previous = body.Velocity;
            fastest = MathF.Max(fastest, previous.Length());
            _kit.Host.Step();
            Assert.True(_kit.Engine.Time.FrameCount < 400, "the spring was never cut");
        }
        Assert.True(fastest > 10, $"a full pull reached only {fastest}");
        // the speed of the frame before the spring began to brake is given back: the highest speed
        Assert.Equal(fastest, previous.Length(), 4);
        Assert.Equal(previous.X, body.Velocity.X, 4);
        Assert.Equal(previous.Y, body.Velocity.Y, 4);
        // The bands are checked one frame after the cut, not in the same frame.
        _kit.Host.Step();
        Assert.False(ball.catapultLineFront!.Enabled);
        Assert.False(ball.catapultLineBack!.Enabled);
    }

    [Fact]
    public void A_press_on_a_ball_whose_spring_is_gone_does_nothing()
    {
        PlayLevel();
        var ball = _kit.WaitingBall!;
        // Pulling mostly downwards sends the ball up and slightly to the right, so it is in free
        // flight when it is pressed.
        _kit.Pull(ball, new Vector2(-0.5f, -3f));
        RunUntilSpringCut(ball);
        _kit.Host.Step();
        // Both counts are saved after the launch has changed them, so the later comparison covers
        // the second press alone.
        var used = GameConstants.BALLS_USED;
        var reserve = _kit.Loader.noOfBalls;

        var at = _kit.Screen(ball.Transform.Position);
        _kit.Host.PointerDown(at);
        _kit.Host.Step();
        // This shows that the press really landed on the ball. Without it, a missed click would
        // also leave clickedOn false and the test would prove nothing.
        Assert.Same(ball.GameObject, _kit.Engine.Physics.PressedObject);
        Assert.False(ball.clickedOn);
        _kit.Host.PointerUp(at);
        _kit.Host.Step();

        Assert.False(ball.clickedOn);
        Assert.False(ball.cloneArrow!.ActiveSelf);
        Assert.Equal(used, GameConstants.BALLS_USED);
        Assert.Equal(reserve, _kit.Loader.noOfBalls);
        Assert.Equal(BodyKind.Dynamic, ball.GetComponent<Rigidbody>()!.BodyType);
    }

    [Fact]
    public void A_ball_that_comes_to_rest_is_removed_with_its_catapult_and_counts_off_exactly_one_ball()
    {
        PlayLevel();
        var ball = _kit.WaitingBall!;
        var catapult = ball.Transform.Parent!.GameObject;
        PressAndRelease(ball);
        // NO_OF_BALLS is still 3 after the launch, unlike the reserve in noOfBalls. It goes down
        // when a ball is removed, not when it is shot.
        Assert.Equal(3, GameConstants.NO_OF_BALLS);

        Assert.True(_kit.Host.RunUntil(() => ball.IsDestroyed, 600), "the ball never came to rest");

        Assert.True(catapult.IsDestroyed);
        Assert.True(ball.cloneArrow!.IsDestroyed);
        Assert.Equal(2, GameConstants.NO_OF_BALLS);
        // A further second is run to catch a removal that would count the same ball twice.
        _kit.Run(1f);
        Assert.Equal(2, GameConstants.NO_OF_BALLS);
    }

    [Fact]
    public void A_ball_of_no_template_of_ours_stretches_3_units_anywhere()
    {
        // Created with plain new and attached to nothing, the ball shows the defaults of its
        // class. Balls from a catapult template are checked against CatapultTemplates.MaxStretch
        // instead.
        var ball = new BallController();
        Assert.Equal(3.0f, ball.maxStretch);
        Assert.False(ball.passThroughWhilePulled);
    }

    [Fact]
    public void The_rest_test_removes_a_ball_at_the_top_of_a_steep_shot_in_mid_air()
    {
        PlayLevel();
        var ball = _kit.WaitingBall!;
        var anchor = ball.catapult!.Position;
        // A pull straight down gives a shot straight up with almost no sideways speed, so the
        // total speed passes near zero at the top and falls under the rest limit of 0.5 units per
        // second, which is 0.25 squared.
        _kit.Pull(ball, new Vector2(0, -CatapultTemplates.MaxStretch));
        RunUntilSpringCut(ball);
        _kit.Host.Step();
        var body = ball.GetComponent<Rigidbody>()!;
        var last = ball.Transform.Position;
        var frames = 0;
        while (!ball.IsDestroyed && frames++ < 600)
        {
            // still here: it was faster than 0.5 when its frame step looked
            Assert.True(body.Velocity.LengthSquared() > 0.25f, $"a ball at {body.Velocity.Length()} units per second was kept");
            // The position is noted before the step, so it holds the ball's last place while it
            // still existed.
            last = ball.Transform.Position;
            _kit.Host.Step();
        }
        Assert.True(ball.IsDestroyed);
        // More than ten units above the anchor rules out a ball that was removed after landing.
        Assert.True(last.Y > anchor.Y + 10, $"removed at {last}, anchor {anchor}");
    }

    [Fact]
    public void The_hidden_border_scores_500_times_the_multiplier_and_removes_the_ball_but_not_its_catapult()
    {
        // The border crosses the flight path between the catapult at x = -9 and the brick at x =
        // 20. With "ball4" the multiplier is 2, so the contact is worth 500 * 2 = 1000.
        PlayLevel("ball4", CatapultKit.Piece("hidden-border", -2f, 0f, 1f, 20f));
        Assert.Equal(2, GameConstants.BALL_NUMBER);
        var ball = _kit.WaitingBall!;
        var catapult = ball.Transform.Parent!.GameObject;

        _kit.Pull(ball, new Vector2(-3, 0));
        Assert.True(_kit.Host.RunUntil(() => ball.IsDestroyed, 120), "the ball never reached the hidden border");

        Assert.Equal(1000f, GameConstants.SCORE);
        // This differs from a ball that comes to rest, which takes its catapult along. In both
        // cases the ball count drops by one.
        Assert.False(catapult.IsDestroyed);
        Assert.Equal(2, GameConstants.NO_OF_BALLS);
        _kit.Host.Step();
        Assert.Equal("x2 1000", _kit.Label("ScoreText").Value);
    }

    [Theory]
    [InlineData(Tags.Floor, 10)]
    [InlineData(Tags.BorderSide, 100)]
    [InlineData(Tags.BorderTop, 1000)]
    [InlineData(Tags.Stand, 0)]
    [InlineData(Tags.Box, 0)]
    public void A_ball_hitting_a_wall_scores_by_the_wall_tag_times_the_multiplier(string tag, int points)
    {
        PlayLevel("ball5");
        Assert.Equal(3, GameConstants.BALL_NUMBER);
        var ball = _kit.WaitingBall!;
        var anchor = ball.catapult!.Position;
        var wall = _kit.Engine.CreateObject("Wall");
        wall.Tag = tag;
        // The wall is 1 unit wide and centred 6 units right of the anchor, so its near face is 5.5
        // units away, in the way of a ball pulled to the left.
        wall.Transform.Position = anchor + new Vector2(6, 0);
        wall.AddComponent(new BoxCollider { Size = new Vector2(1, 6) });

        _kit.Pull(ball, new Vector2(-3, 0));
        var body = ball.GetComponent<Rigidbody>()!;
        // A negative horizontal speed marks the bounce, as the shot itself travels to the right.
        Assert.True(_kit.Host.RunUntil(() => body.Velocity.X < 0, 60), "the ball never bounced off the wall");
        _kit.Host.Step();

        // The score started at zero, so the exact value also shows that the bounce was counted
        // once: 3 * 10 = 30 for the floor tag, not 60.
        Assert.Equal(3f * points, GameConstants.SCORE);
    }

    /// <summary>
    /// The "floor" row scores 0 while Tags.Floor scores 10, so tags are matched exactly, including
    /// case. An unknown tag is worth nothing and raises no error.
    /// </summary>
    [Theory]
    [InlineData(Tags.Floor, 10)]
    [InlineData(Tags.BorderSide, 100)]
    [InlineData(Tags.BorderTop, 1000)]
    [InlineData(Tags.BorderHidden, 500)]
    [InlineData(Tags.Stand, 0)]
    [InlineData(Tags.Ball, 0)]
    [InlineData("floor", 0)]
    public void Contact_points_are_the_tag_points_times_the_multiplier_added_to_the_score(string tag, int points)
    {
        GameConstants.BALL_NUMBER = 7;
        // A score other than zero at the start proves that points are added and not assigned: a
        // floor contact gives 12.5 + 7 * 10 = 82.5. ContactScore.For returns the bare points, and
        // the multiplier comes in with Add.
        GameConstants.SCORE = 12.5f;
        Assert.Equal(points, ContactScore.For(tag));
        ContactScore.Add(tag);
        Assert.Equal(12.5f + 7 * points, GameConstants.SCORE);
    }

    /// <summary>
    /// SCENE_FROM decides which number counts: the stored one for MainScene, the shown one for
    /// TrailsScene, neither for BallsScene. A stored 9 or a shown 0 leaves the ball without a
    /// trail.
    /// </summary>
    [Theory]
    [InlineData("MainScene", 3, 0, "Trail3")]
    [InlineData("MainScene", 9, 4, null)]
    [InlineData("TrailsScene", 3, 6, "Trail6")]
    [InlineData("TrailsScene", 3, 0, null)]
    [InlineData("BallsScene", 3, 5, null)]
    public void The_ball_wears_the_stored_trail_in_a_level_and_the_shown_one_in_the_trail_shop(string sceneFrom, int stored, int shown, string? trail)
    {
        PlayerPrefs.SetInt(PrefKeys.TrailPrefab, stored);
        GameConstants.SCENE_FROM = sceneFrom;
        GameConstants.TRAIL_NO = shown;
        _kit.LoadBench();
        var ball = _kit.Catapult(Vector2.Zero);

        var trails = ball.GameObject.GetComponentsInChildren<TrailRenderer>();
        if (trail is null) Assert.Empty(trails);
        else Assert.Equal(trail, Assert.Single(trails).GameObject.Name);
        Assert.Equal(BallController.Tint, ball.GetComponent<SpriteRenderer>()!.Color);
        Assert.False(GameConstants.IS_BALL_LAUNCHED);
    }

    [Fact]
    public void The_bomb_ball_is_not_tinted_and_always_wears_trail_8()
    {
        // The stored trail 2 would be worn by an ordinary ball in a level, so finding Trail8 shows
        // that the bomb ignores the preference.
        PlayerPrefs.SetInt(PrefKeys.TrailPrefab, 2);
        _kit.LoadBench();
        var bomb = _kit.Catapult(Vector2.Zero, bomb: true);
        Assert.IsType<BombBallController>(bomb);
        Assert.Equal("Trail8", Assert.Single(bomb.GameObject.GetComponentsInChildren<TrailRenderer>()).GameObject.Name);
        Assert.NotEqual(BallController.Tint, bomb.GetComponent<SpriteRenderer>()!.Color);
    }

    private int Explosions => _kit.Engine.FindObjectsOfType<ExplosionController>().Count;

    /// <summary>A touch on the screen away from everything (lower left, over empty sky in the bench).</summary>
    private void TouchEmptyScreen()
    {
        // These are screen coordinates already, so they are not passed through the kit's Screen
        // conversion as world positions are.
        var at = new Vector2(300, 200);
        _kit.Host.PointerDown(at);
        _kit.Host.Step();
        _kit.Host.PointerUp(at);
        _kit.Host.Step();
    }

    [Fact]
    public void A_bomb_ball_blasts_on_the_first_touch_after_its_spring_is_gone_and_never_again()
    {
        _kit.LoadBench();
        var bomb = (BombBallController)_kit.Catapult(new Vector2(0, -8), bomb: true);
        _kit.Host.Step();
        // The bench has no level record to fill this count, so it is set by hand to make the later
        // drop to 4 visible.
        GameConstants.NO_OF_BALLS = 5;

        TouchEmptyScreen();
        Assert.False(bomb.isBallBlasted);
        Assert.True(bomb.GameObject.ActiveSelf);
        Assert.Equal(0, Explosions);

        // the press and release of the pull itself are touches while the spring is there
        _kit.Pull(bomb, new Vector2(0, -3));
        Assert.False(bomb.isBallBlasted);
        RunUntilSpringCut(bomb);
        _kit.Host.Step();
        Assert.False(bomb.isBallBlasted);
        Assert.True(bomb.GameObject.ActiveSelf);

        // Only the press is sent before the checks: the blast comes with the touch going down, not
        // with its release. The ball is switched off at that point but not yet destroyed.
        _kit.Host.PointerDown(new Vector2(300, 200));
        _kit.Host.Step();
        Assert.True(bomb.isBallBlasted);
        Assert.False(bomb.GameObject.ActiveSelf);
        Assert.False(bomb.IsDestroyed);
        Assert.Equal(1, Explosions);
        _kit.Host.PointerUp(new Vector2(300, 200));
        _kit.Host.Step();

        TouchEmptyScreen();
        Assert.Equal(1, Explosions);
        // The blast itself does not count the ball off. The count stays at 5 for as long as the
        // inactive ball exists.
        Assert.Equal(5, GameConstants.NO_OF_BALLS);

        // The hidden ball outlives the blast by roughly eight seconds: it is still there after
        // this wait and gone 0.6 seconds later, and only then does the count fall.
        _kit.Run(7.5f);
        Assert.False(bomb.IsDestroyed);
        _kit.Run(0.6f);
        Assert.True(bomb.IsDestroyed);
        Assert.Equal(4, GameConstants.NO_OF_BALLS);
    }

    [Fact]
    public void The_jump_button_blows_up_a_bomb_ball_at_once_even_on_its_spring()
    {
        _kit.LoadBench();
        var bomb = _kit.Catapult(new Vector2(0, -8), bomb: true);
        var catapult = bomb.Transform.Parent!.GameObject;
        _kit.Host.Step();
        GameConstants.NO_OF_BALLS = 2;

        // Unlike a touch, the key works while the spring still holds the ball, and it destroys the
        // ball and lowers the count straight away. The catapult is left standing.
        _kit.Host.TapKey(KeyNames.Space);
        _kit.Host.Step();

        Assert.True(bomb.IsDestroyed);
        Assert.False(catapult.IsDestroyed);
        Assert.Equal(1, Explosions);
        Assert.Equal(1, GameConstants.NO_OF_BALLS);
    }

    [Fact]
    public void The_arrow_direction_controller_turns_its_up_axis_towards_the_pointer()
    {
        _kit.LoadBench();
        var go = _kit.Engine.CreateObject("Pointer arrow");
        go.Transform.Position = new Vector2(2, 1);
        go.AddComponent(new ArrowDirectionController());
        // The pointer is directly below the arrow at (2, 1), hence 180 degrees from up.
        _kit.Host.PointerMove(_kit.Screen(new Vector2(2, -4)));
        _kit.Host.Step(2);
        Assert.Equal(180f, go.Transform.Rotation, 2);
        // From (2, 1) to (-1, 4) the offset is (-3, 3), up and left in equal parts, which is 45
        // degrees anticlockwise from up, the same convention as ARROW_ANGLE.
        _kit.Host.PointerMove(_kit.Screen(new Vector2(-1, 4)));
        _kit.Host.Step();
        Assert.Equal(45f, go.Transform.Rotation, 2);
    }
}
