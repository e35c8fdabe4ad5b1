/*
 * Checks how stands, coins, enemies, the destroyer and the piece placement behave in a running
 * game. A test starts a run through the kit, builds the pieces it needs from the templates, lets
 * frames pass and then reads the objects or the static run values. A step after building matters,
 * because effects, deletions and the camera's movement are only visible once frames have run.
 * STANDS_COUNT, SCORE, LAST_DESTROYED_STAND_POSITION, RESTARTING_GAME and GAME_OVER are static and
 * shared by the whole process, so the class belongs to the GameState collection, whose tests do
 * not run side by side.
 */
using System.Numerics;
using Crumbo.Game.Endless;
using Crumbo.Game.MoveUp;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Physics;

namespace Crumbo.Game.Tests.MoveUp;

/// <summary>Stands (counting, vanishing, shrinking, coins, enemies), the destroyer, and the challenge controller with its tables.</summary>
[Collection("GameState")]
public sealed class MoveUpStandTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test, so a test gets its own kit, and
    /// Dispose takes it down before the next one touches the shared statics.
    /// </summary>
    private readonly MoveUpKit _k = new();

    public void Dispose() => _k.Dispose();

    /// <summary>
    /// Builds a stand 3 wide through the same template the game's pieces use, under a holder of its
    /// own. Callers let at least one frame run before they judge the result.
    /// </summary>
    private MoveUpStandEffect Stand(float x, float y, bool vanish = false, bool shrink = false, string coin = StandCoins.None)
    {
        var holder = _k.S.Engine.CreateObject("Holder");
        return MoveUpPieceTemplates.Stand(holder, "Stand", new PieceStand { X = x, Y = y, W = 3f, Vanish = vanish, Shrink = shrink, Coin = coin })
            .GetComponent<MoveUpStandEffect>()!;
    }

    /// <summary>
    /// The first GetPoint(3) makes the count 1 and the score 3 x 1 = 3. The repeat at level 3 would
    /// give 2 and 6 if it counted, and the call at level 4 must not rescore the stand either.
    /// </summary>
    [Fact]
    public void A_stand_counts_once_and_its_score_is_the_level_times_the_count()
    {
        _k.Start();
        var stand = Stand(0, 5);
        _k.S.Step();
        stand.GetPoint(3);
        stand.GetPoint(3);
        stand.GetPoint(4);
        Assert.Equal(1, MoveUpGameController.STANDS_COUNT);
        Assert.Equal(3f, MoveUpGameController.SCORE);
    }

    [Fact]
    public void A_vanishing_stand_goes_half_a_second_after_its_first_bounce_only()
    {
        _k.Start();
        _k.Hover();
        var stand = _k.StandUnderBall(vanish: true);
        // The ball has to drop onto the stand by itself, so gravity gets the layout's value again
        // after Hover.
        _k.Body.GravityScale = MoveUpLayout.GravityScale;
        Assert.True(_k.S.Host.RunUntil(() => stand.isBallJumpedFirstTime, 30));
        // The flag is already down once the first bounce is registered, so a later bounce cannot
        // start a second countdown. The two waits bracket the half second: 0.45 s is too early,
        // 0.55 s is late enough.
        Assert.False(stand.destroyAfterJump);
        _k.S.Seconds(0.45f);
        Assert.False(stand.IsDestroyed);
        _k.S.Seconds(0.1f);
        Assert.True(stand.IsDestroyed);
    }

    /// <summary>
    /// A step takes 0.2 off the scale: 1, 0.8, 0.6, 0.4, 0.2, and the fifth removes the stand. The
    /// rounding decides the fourth step, since the remainder must still count as greater than 0.2.
    /// </summary>
    [Fact]
    public void A_shrinking_stand_of_scale_1_is_removed_at_the_fifth_step_not_the_fourth()
    {
        _k.Start();
        var stand = Stand(4, 8, shrink: true);
        _k.S.Step();
        for (var step = 1; step <= 4; step++)
        {
            stand.DecreaseStandSize();
            _k.S.Step();
            Assert.False(stand.IsDestroyed, $"removed at step {step}");
        }
        // The cast to double keeps the tiny excess visible. Even 0.2f widened to double is
        // slightly more than 0.2, so a limit compared in another precision could remove the stand
        // one step early.
        Assert.True((double)stand.Transform.LocalScale.X > 0.2, "four steps leave a scale just above 0.2 in single precision");
        stand.DecreaseStandSize();
        _k.S.Step();
        Assert.True(stand.IsDestroyed);
    }

    /// <summary>
    /// The steps fall at 0.3, 0.6, 0.9, 1.2 and 1.5 s. The waits add up to 0.32 s (one step, scale
    /// 0.8), 1.22 s (four steps, 0.2) and 1.52 s (the fifth, removed). A second timer from the
    /// second call would shrink the stand twice as fast and fail the first scale check.
    /// </summary>
    [Fact]
    public void Shrinking_starts_on_the_first_bounce_steps_every_0_3_seconds_and_ends_1_5_seconds_after_it()
    {
        _k.Start();
        var stand = Stand(4, 8, shrink: true);
        _k.S.Step();
        stand.DecreaseStandSizeAfterJump();
        stand.DecreaseStandSizeAfterJump(); // a second bounce starts nothing more
        Assert.False(stand.decreaseStandSizeAfterJump);
        _k.S.Seconds(0.32f);
        Assert.Equal(0.8f, stand.Transform.LocalScale.X, 3);
        _k.S.Seconds(0.9f);
        Assert.False(stand.IsDestroyed);
        Assert.Equal(0.2f, stand.Transform.LocalScale.X, 3);
        _k.S.Seconds(0.3f);
        Assert.True(stand.IsDestroyed);
    }

    /// <summary>
    /// The deletion at 12 writes 12 + 8 = 20 and the destroyer follows. The one at 3 writes 3 + 8 =
    /// 11, so the static value may fall, while the destroyer keeps the highest height it has
    /// reached.
    /// </summary>
    [Fact]
    public void A_deleted_stand_raises_the_destroyer_to_8_above_it_and_the_destroyer_never_goes_down()
    {
        _k.Start();
        _k.Hover();
        var destroyer = _k.S.Object("StandDestroyer");
        var high = Stand(-4, 12);
        var low = Stand(4, 3);
        _k.S.Step();
        _k.S.Engine.Destroy(high.GameObject);
        _k.S.Step(2);
        Assert.Equal(20f, MoveUpGameController.LAST_DESTROYED_STAND_POSITION);
        Assert.Equal(20f, destroyer.Transform.Position.Y);
        _k.S.Engine.Destroy(low.GameObject);
        _k.S.Step(2);
        Assert.Equal(11f, MoveUpGameController.LAST_DESTROYED_STAND_POSITION);
        Assert.Equal(20f, destroyer.Transform.Position.Y);
    }

    [Fact]
    public void The_destroyer_deletes_the_stands_and_coins_it_reaches_and_ends_the_run_of_a_ball_that_falls_into_it()
    {
        _k.Start();
        _k.Hover();
        var under = Stand(-5, 2);
        var holder = _k.S.Engine.CreateObject("Coins");
        var coin = MoveUpPieceTemplates.FreeCoin(holder, "FreeCoin", new Vector2(5, 1));
        var keep = Stand(0, 14);
        // The ball is put well above the destroyer before that rises; otherwise the run would end
        // in the first half of the test. The stand at 2 and the coin at 1 lie below the edge at
        // 3.5, and the stand at 14 lies above it.
        _k.Ball.Transform.Position = new Vector2(0, 20f);
        _k.S.Step();
        MoveUpGameController.LAST_DESTROYED_STAND_POSITION = 13f; // its top edge comes to 3.5
        _k.S.Seconds(0.1f);
        Assert.True(under.IsDestroyed);
        Assert.True(coin.IsDestroyed);
        Assert.False(keep.IsDestroyed);
        Assert.False(_k.Ball.isDead);

        _k.Ball.Transform.Position = new Vector2(0, 2f);
        // The ball was hovering and has been moved through its transform, so its body is woken for
        // the physics to take up the new overlap.
        _k.Body.WakeUp();
        _k.S.Seconds(0.1f);
        Assert.True(_k.Ball.isDead);
        Assert.True(_k.S.Shown("saveMePopup"));
    }

    [Fact]
    public void An_enemy_that_comes_into_a_stands_trigger_area_deletes_the_stand()
    {
        _k.Start();
        _k.Hover();
        var stand = Stand(5, 10);
        var holder = _k.S.Engine.CreateObject("Enemies");
        // At 6 units a second the enemy can cover 6 units in the second waited, enough to get from
        // 0 to the stand at 5. Its path runs half a unit below the stand's own height.
        MoveUpPieceTemplates.Enemy(holder, "Saw", new PieceEnemy { X = 0, Y = 9.5f, Axis = "x", From = -1, To = 8, Speed = 6 });
        _k.S.Seconds(1f);
        Assert.True(stand.IsDestroyed);
    }

    [Fact]
    public void A_patrolling_enemy_turns_at_its_bounds_and_stops_while_the_run_is_over()
    {
        _k.Start();
        _k.Hover();
        var holder = _k.S.Engine.CreateObject("Enemies");
        var enemy = MoveUpPieceTemplates.Enemy(holder, "Saw", new PieceEnemy { X = 0, Y = 20, Axis = "x", From = -2, To = 2, Speed = 4 });
        var xs = new List<float>();
        // One sweep between -2 and 2 is 4 units and takes a second. The tolerance of 0.2 leaves
        // room for the enemy to turn a little before or past a bound, yet both bounds must really
        // be approached.
        for (var f = 0; f < 180; f++) { _k.S.Step(); xs.Add(enemy.Transform.Position.X); }
        Assert.InRange(xs.Min(), -2.2f, -1.8f);
        Assert.InRange(xs.Max(), 1.8f, 2.2f);
        GameConstantsController.GAME_OVER = true;
        // A few frames pass before the reference position is read, so that movement from the frame
        // in which the run ended is not counted.
        _k.S.Step(3);
        var x = enemy.Transform.Position.X;
        _k.S.Seconds(0.5f);
        Assert.Equal(x, enemy.Transform.Position.X, 3);
    }

    [Fact]
    public void The_coin_on_a_stand_is_drawn_two_times_in_three_unless_it_is_always_shown()
    {
        _k.Start();
        var drawn = Enumerable.Range(0, 60).Select(i => Stand(i % 10 - 5, 10 + i, coin: StandCoins.Draw)).ToList();
        var always = Enumerable.Range(0, 20).Select(i => Stand(i % 10 - 5, 80 + i, coin: StandCoins.Always)).ToList();
        _k.S.Step();
        // The coin is the stand's first child and exists even when the draw hides it, so IsShown
        // has to be asked rather than whether the object is there.
        bool Shown(MoveUpStandEffect s) => s.Transform.GetChild(0).GameObject.GetComponent<CoinController>()!.IsShown;
        var hidden = drawn.Count(s => !Shown(s));
        // One in three of 60 gives 20 hidden on average. The range reaches 12 to either side, a
        // little over three standard deviations, so an ordinary draw passes while a wrong ratio
        // such as one half would often fail.
        Assert.InRange(hidden, 8, 32);
        Assert.All(always, s => Assert.True(Shown(s)));
    }

    [Fact]
    public void Pieces_sit_30_apart_and_each_is_placed_when_the_camera_is_20_below_its_base()
    {
        _k.Start(shippedPieces: true);
        _k.Hover();
        _k.Challenges.challenges = MoveUpPieceTemplates.Shipped;
        var camera = _k.S.Engine.MainCamera!.Transform;
        Assert.Single(_k.Challenges.placed);
        Assert.Equal(Vector2.Zero, _k.Challenges.placed[0].Piece.Transform.Position);

        // The second piece has its base at 30, so it is due once the camera passes 30 - 20 = 10.
        // The camera follows the ball, which is why 9.9 places nothing and 10.1 places it.
        _k.Ball.Transform.Position = new Vector2(0, 9.9f);
        _k.S.Step(2);
        Assert.Single(_k.Challenges.placed);
        _k.Ball.Transform.Position = new Vector2(0, 10.1f);
        _k.S.Step(2);
        Assert.Equal(2, _k.Challenges.placed.Count);
        Assert.Equal(new Vector2(0, 30), _k.Challenges.placed[1].Piece.Transform.Position);

        // a jump of the camera far up still places one piece a frame, up to the one whose base is more than 20 above it
        _k.Ball.Transform.Position = new Vector2(0, 100.5f);
        // The first frame brings the camera to 100.5 and the second places the piece at 60. The
        // next frames add 90 and 120, due from 70 and 100; the one at 150 would need 130.
        _k.S.Step();
        _k.S.Step();
        Assert.Equal(3, _k.Challenges.placed.Count);
        _k.S.Step(5);
        Assert.Equal(new[] { 0f, 30f, 60f, 90f, 120f }, _k.Challenges.placed.Select(p => p.Piece.Transform.Position.Y));

        // nothing is placed while the run is over
        GameConstantsController.GAME_OVER = true;
        var count = _k.Challenges.placed.Count;
        _k.Ball.Transform.Position = new Vector2(0, 400f);
        _k.S.Step(5);
        Assert.Equal(count, _k.Challenges.placed.Count);
        // The camera did follow the ball to 400, so the missing pieces are due to the end of the
        // run and not to a camera that stood still.
        Assert.Equal(400f, camera.Position.Y, 2);
    }

    /// <summary>
    /// Openers are the pieces with index 0 to 4. RESTARTING_GAME makes the next placement an opener
    /// and is cleared by it, so it works for one piece. The counter starts at 1 and goes up with
    /// each placement, hence 3 after two. Several seeds are tried because a single draw could land
    /// in the range by luck.
    /// </summary>
    [Fact]
    public void The_first_piece_of_a_scene_and_the_one_after_a_restart_are_openers()
    {
        for (var seed = 0; seed < 12; seed++)
        {
            _k.S.Engine.Random.Reseed(seed);
            _k.Start(level: 40, shippedPieces: true);
            Assert.InRange(_k.Challenges.placed[0].Index, 0, 4);
            MoveUpGameController.RESTARTING_GAME = true;
            _k.Challenges.GenerateRandomChallenge(new Vector2(0, 30));
            Assert.InRange(_k.Challenges.placed[1].Index, 0, 4);
            Assert.False(MoveUpGameController.RESTARTING_GAME);
            Assert.Equal(3, _k.Challenges.randomHardChallenge);
        }
    }

    [Fact]
    public void With_no_pieces_nothing_is_placed()
    {
        _k.Start(pieces: []);
        Assert.Empty(_k.Challenges.placed);
        Assert.Equal(1, _k.Challenges.randomHardChallenge);
    }

    /// <summary>
    /// A row holds the level, the number n of the piece in the run, and the first and last index
    /// allowed, both inclusive. A multiple rule applies before the fallback: at level 30, n = 26 is
    /// 2 x 13 and gives 54 to 61, while 20 matches no rule and gives 20 to 65. The edge rows show
    /// that 25 already uses the level 30 table and 49 still does, since n = 20 would give 54 to 65
    /// at level 50.
    /// </summary>
    public static TheoryData<int, int, int, int> Picks() => new()
    {
        // level 10: pieces 2 to 6 early ones, 7 by sevens, 12 by twelves, 16 by sixteens, 22 from 62 on
        { 10, 2, 0, 19 }, { 10, 6, 0, 19 }, { 10, 7, 48, 53 }, { 10, 12, 39, 47 }, { 10, 16, 54, 61 }, { 10, 22, 62, 65 }, { 10, 9, 8, 65 },
        // level 30: 2 to 6 from 8 to 38, 8 by eights, 14 by sevens (tested first), 26 by thirteens
        { 30, 2, 8, 38 }, { 30, 6, 8, 38 }, { 30, 8, 39, 47 }, { 30, 14, 48, 53 }, { 30, 26, 54, 61 }, { 30, 20, 20, 65 },
        // level 50: 20 and 34 from 54 on, 21 by sevens
        { 50, 20, 54, 65 }, { 50, 34, 54, 65 }, { 50, 21, 48, 53 }, { 50, 11, 54, 65 }, { 50, 23, 20, 65 },
        // the bands' edges
        { 24, 7, 48, 53 }, { 25, 2, 8, 38 }, { 49, 20, 20, 65 },
    };

    [Theory]
    [MemberData(nameof(Picks))]
    public void The_tables_pick_the_pieces_of_their_band(int level, int n, int from, int to)
    {
        // The last argument is the number of pieces, so the open-ended ranges stop at index 65.
        Assert.Equal((from, to), MoveUpChallengeController.PickRange(level, n, 66));
    }

    [Fact]
    public void Every_placed_piece_comes_from_its_range()
    {
        _k.S.Engine.Random.Reseed(5);
        _k.Start(level: 30, shippedPieces: true);
        var c = _k.Challenges;
        // The start has placed piece 1 at height 0, so piece n goes to 30 x (n - 1). No frame runs
        // inside the loop, so the controller adds nothing of its own and placed[n - 1] stays the
        // nth piece. Piece 1 is left out of the check because it is an opener.
        for (var n = 2; n <= 40; n++) c.GenerateRandomChallenge(new Vector2(0, 30 * (n - 1)));
        for (var n = 2; n <= 40; n++)
        {
            var (from, to) = MoveUpChallengeController.PickRange(30, n, c.challenges.Count);
            Assert.InRange(c.placed[n - 1].Index, from, to);
        }
    }
}
