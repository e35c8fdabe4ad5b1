/*
 * Checks the Flappy world as it scrolls past a flyer that stays where it is. Each test begins with
 * StartHovering, then lets simulated time pass and reads positions, counters and child objects
 * from the live scene. The pool's Placements tells when a column was placed, and its currentColumn
 * points to the slot that comes next. Tests that need a contact either move a column to the flyer
 * or make an area around it with Touch. The static run state is shared, so the tests sit in one
 * xUnit collection and do not run side by side.
 */
using System.Numerics;
using Crumbo.Game.Endless;
using Crumbo.Game.Flappy;
using Crumbo.Game.State;

namespace Crumbo.Game.Tests.Flappy;

/// <summary>The column pool, the scrolling pieces and the column parts, through the real play scene.</summary>
[Collection("GameState")]
public sealed class FlappyColumnTests : IDisposable
{
    private readonly FlappyKit _k = new();

    public void Dispose() => _k.Dispose();

    private void StartHovering(bool ghost = false)
    {
        _k.Start();
        // With no gravity and no speed the flyer keeps its height without taps. This has to follow
        // Start, which opens the run.
        _k.Body.GravityScale = 0f;
        _k.Body.Velocity = Vector2.Zero;
        // a ghost flyer meets nothing, so the columns come and go for as long as the test wants
        if (ghost) _k.Bird.GetComponent<Crumbo.Platform.Physics.CircleCollider>()!.Enabled = false;
    }

    [Fact]
    public void The_first_column_comes_after_two_seconds_and_the_seventh_placement_reuses_the_first()
    {
        StartHovering(ghost: true);
        var pool = _k.Pool;
        Assert.Equal(6, pool.columns.Length);
        // 1.9 s and then 0.15 s more fall on either side of the two-second mark.
        _k.S.Seconds(1.9f);
        Assert.Equal(0, pool.Placements);
        _k.S.Seconds(0.15f);
        Assert.Equal(1, pool.Placements);
        Assert.InRange(pool.columns[0].Transform.Position.X, 16.5f, 17f);

        // With six columns, the seventh placement wraps round to index 0 and leaves currentColumn
        // at 1. The 2000 limits the wait, so a pool that stalls fails the checks below instead of
        // hanging the run.
        _k.S.Host.RunUntil(() => pool.Placements == 7, 2000);
        Assert.Equal(1, pool.currentColumn);
        Assert.InRange(pool.columns[0].Transform.Position.X, 16.5f, 17f);
        // The other five have already scrolled left of the point where columns come in.
        Assert.All(pool.columns.Skip(1), c => Assert.True(c.Transform.Position.X < 16.5f));
        Assert.InRange(pool.columns[0].Transform.Position.Y, pool.columnMin, pool.columnMax);
    }

    [Fact]
    public void After_the_crash_no_column_is_placed_the_columns_and_ground_stop_and_the_hills_drift_on()
    {
        StartHovering();
        // Long enough for the first column to be out and moving, so that its stopping can be seen.
        _k.S.Seconds(2.1f);
        _k.Touch("Floor", solid: true);
        // Read after the crash, so that movement before it does not count.
        var placed = _k.Pool.Placements;
        var column = _k.Pool.columns[0].Transform.Position;
        var ground = _k.S.Object("Ground1").Transform.Position;
        var hills = _k.S.Object("Hills1").Transform.Position;

        _k.S.Seconds(5f);

        Assert.Equal(placed, _k.Pool.Placements);
        // The pool's timer keeps running after the crash, so it is not a stopped clock that holds
        // back the columns.
        Assert.True(_k.Pool.timeSinceLastSpwaned > 4.9f);
        Assert.Equal(column.X, _k.Pool.columns[0].Transform.Position.X, 0.05f);
        Assert.Equal(ground.X, _k.S.Object("Ground1").Transform.Position.X, 0.05f);
        Assert.True(_k.S.Object("Hills1").Transform.Position.X < hills.X - 3f);
    }

    [Fact]
    public void The_ground_strip_never_ends()
    {
        StartHovering();
        // This flyer can still collide, and a crash would stop the ground, so no columns may come.
        _k.Pool.Enabled = false;
        var length = _k.S.Get<FlappyRepeatingBackground>().groundHorizontalLength;
        Assert.Equal(FlappyScenes.StripLength, length, 0.01f);
        for (var i = 0; i < 40; i++)
        {
            _k.S.Seconds(1f);
            // Sorted because the two pieces take turns at being in front: the one that has left
            // the view is moved behind the other.
            var xs = new[] { _k.S.Object("Ground1").Transform.Position.X, _k.S.Object("Ground2").Transform.Position.X }.Order().ToArray();
            // together the two pieces always cover the whole view
            Assert.True(xs[0] - length / 2 <= -13f && xs[1] + length / 2 >= 13f, $"gap at {xs[0]}, {xs[1]}");
            // Two pieces of equal length whose centres are one length apart meet exactly, with
            // neither a gap nor an overlap.
            Assert.Equal(length, xs[1] - xs[0], 0.1f);
        }
    }

    [Fact]
    public void A_coin_collected_comes_back_on_a_later_pass_when_the_draw_says_so_and_a_bonus_never_does()
    {
        StartHovering(ghost: true);
        var pool = _k.Pool;
        var column = pool.columns[0];
        var coin = column.Transform.GetChild(FlappyColumnPool.CoinChild).GameObject;
        var bonus = column.Transform.GetChild(FlappyColumnPool.BonusChild).GameObject;
        // Switched on by hand, since the draw may have left either of them off.
        coin.SetActive(true);
        bonus.SetActive(true);
        coin.GetComponent<CoinController>()!.Explode();
        bonus.GetComponent<BonusCoinsController>()!.Explode();
        Assert.False(coin.GetComponent<CoinController>()!.IsShown);

        var coinBack = false;
        // Whether a coin appears is drawn at random, so one pass proves nothing; the coin has to
        // return at least once in eight, while the bonus is checked on each pass.
        for (var pass = 0; pass < 8; pass++)
        {
            var before = pool.Placements;
            // Waits until column 0 has been placed again. The index alone would not do: it is
            // still 1 from the previous pass, so the wait would end at once.
            _k.S.Host.RunUntil(() => pool.Placements > before && pool.currentColumn == 1, 2000);
            if (coin.ActiveSelf && coin.GetComponent<CoinController>()!.IsShown) coinBack = true;
            Assert.False(bonus.GetComponent<BonusCoinsController>()!.IsShown, $"the bonus came back on pass {pass}");
        }
        Assert.True(coinBack, "the coin never came back in eight passes");
    }

    [Fact]
    public void The_bonus_coins_do_not_spin_they_are_drawn_at_full_width_and_bob_while_the_coins_turn()
    {
        StartHovering(ghost: true);
        var bonuses = _k.Pool.columns.Select(c => c.Transform.GetChild(FlappyColumnPool.BonusChild).GameObject).ToArray();
        var coin = _k.Pool.columns[0].Transform.GetChild(FlappyColumnPool.CoinChild).GameObject;
        foreach (var b in bonuses) b.SetActive(true);
        coin.SetActive(true);
        var sprites = bonuses.Select(b => b.GetComponent<Crumbo.Platform.Rendering.SpriteRenderer>()!).ToArray();
        var coinSprite = coin.GetComponent<Crumbo.Platform.Rendering.SpriteRenderer>()!;
        // Rounded values go into sets, so the number of different entries shows whether something
        // moved.
        var heights = new HashSet<float>();
        var coinWidths = new HashSet<float>();
        // Ninety steps of a sixtieth make 1.5 s, time enough for the coin to show both a narrow
        // and a wide face.
        for (var frame = 0; frame < 90; frame++)
        {
            _k.S.Seconds(1f / 60);
            Assert.All(sprites, s => Assert.Equal(1.1f, s.Size.X, 0.0001f));
            heights.Add(MathF.Round(sprites[0].Offset.Y, 3));
            coinWidths.Add(MathF.Round(coinSprite.Size.X, 3));
        }
        Assert.True(heights.Count > 10, "the bonus coins stood still");
        Assert.True(coinWidths.Min() < 0.4f && coinWidths.Max() > 0.75f, "the coin did not turn");
    }

    [Fact]
    public void A_column_with_a_coin_has_no_passing_sound_and_one_without_has()
    {
        StartHovering(ghost: true);
        var pool = _k.Pool;
        // Twelve placements take the pool of six round twice.
        for (var i = 0; i < 12; i++)
        {
            var before = pool.Placements;
            _k.S.Host.RunUntil(() => pool.Placements > before, 2000);
            // currentColumn is already one ahead, so the column just placed is one back. Adding
            // the pool size first keeps the index from going negative: with six columns, 0 gives 5
            // and 3 gives 2.
            var placed = pool.columns[(pool.currentColumn + pool.columnPoolSize - 1) % pool.columnPoolSize];
            var coin = placed.Transform.GetChild(FlappyColumnPool.CoinChild).GameObject.ActiveSelf;
            var sound = placed.Transform.GetChild(FlappyColumnPool.PassingSoundChild).GameObject.GetComponent<FlappyPrefabAudio>()!.IsOn;
            // Exactly one of the two must be on; both on or both off fails.
            Assert.NotEqual(coin, sound);
        }
    }

    [Fact]
    public void Passing_a_column_flashes_its_twelve_boxes_and_a_crash_into_a_pillar_blows_its_six_apart()
    {
        // No ghost here: the flyer has to meet the column.
        StartHovering();
        var column = _k.Pool.columns[0];
        // the column comes to the flyer, its gap at the flyer's height
        column.Transform.Position = _k.Bird.Transform.Position + new Vector2(2f, 0);
        // Children 0 and 1 are the top and bottom pillar, with six boxes each.
        var boxes = Enumerable.Range(0, 2).SelectMany(p => Enumerable.Range(0, 6)
            .Select(i => column.Transform.GetChild(p).GetChild(i).GameObject.GetComponent<FlappyBoxEffect>()!)).ToList();
        _k.S.Host.RunUntil(() => boxes[0].IsFlashing, 120);
        Assert.All(boxes, b => Assert.True(b.IsFlashing));
        // Twelve boxes flash, but the column counts as one pillar passed.
        Assert.Equal(1, FlappyGameController.PILLARS);
        _k.S.Seconds(0.7f);
        Assert.All(boxes, b => Assert.False(b.IsFlashing));

        // the next one comes a little lower: the flyer meets its top pillar
        var next = _k.Pool.columns[1];
        // The gap's centre is now 2.2 below the flyer, which puts the top pillar in its path.
        next.Transform.Position = _k.Bird.Transform.Position + new Vector2(2.5f, -2.2f);
        _k.S.Host.RunUntil(() => _k.Bird.isDead, 200);
        Assert.True(_k.Bird.isDead);
        var top = next.Transform.GetChild(0);
        // The crash switches off the column's own collider.
        Assert.False(next.GetComponent<Crumbo.Platform.Physics.BoxCollider>()!.Enabled);
        _k.S.Seconds(0.7f);
        // The pillar that was hit loses its six boxes; the bottom one keeps all of its own.
        Assert.Equal(0, top.ChildCount);
        Assert.Equal(6, next.Transform.GetChild(1).ChildCount);
    }

    [Fact]
    public void A_completed_level_task_speeds_the_world_up_and_narrows_the_columns_placed_after_it()
    {
        StartHovering(ghost: true);
        var pool = _k.Pool;
        // The first column must be out before the level changes, so that its gap can be compared
        // afterwards.
        _k.S.Seconds(2.1f);
        var first = pool.columns[0];
        var oldGap = Gap(first);
        Assert.Equal(FlappyTuning.ForLevel(1).Gap, oldGap, 0.01f);

        // Sets the pillar count by hand instead of flying past ten columns; the contact below then
        // completes the task.
        FlappyGameController.PILLARS = 10;
        var flyer = _k.Bird.GetComponent<Crumbo.Platform.Physics.CircleCollider>()!;
        // The collider is on for this one contact only, because a ghost would not meet the area
        // and a solid flyer could later crash.
        flyer.Enabled = true;
        _k.Touch("Box");
        flyer.Enabled = false;
        Assert.Equal(2, _k.Bird.level);
        var level2 = FlappyTuning.ForLevel(2);
        // The new speed reaches pieces that are already moving. ScrollSpeed carries its sign,
        // negative because the world moves left.
        Assert.Equal(level2.ScrollSpeed, first.GetComponent<Crumbo.Platform.Physics.Rigidbody>()!.Velocity.X, 0.01f);
        Assert.Equal(level2.ScrollSpeed, _k.S.Object("Ground1").GetComponent<Crumbo.Platform.Physics.Rigidbody>()!.Velocity.X, 0.01f);
        Assert.Equal(level2.SpawnRate, pool.spawnRate, 0.001f);
        // the column already out keeps its gap; the next one placed gets the new one
        Assert.Equal(oldGap, Gap(first), 0.01f);
        var before = pool.Placements;
        _k.S.Host.RunUntil(() => pool.Placements > before, 400);
        // One column had been placed so far, so the next placement fills index 1.
        Assert.Equal(level2.Gap, Gap(pool.columns[1]), 0.01f);
        Assert.True(level2.Gap < oldGap);
    }

    /// <summary>The clear height between a column's two pillars.</summary>
    private static float Gap(Crumbo.Platform.GameObject column)
    {
        // The gap runs from the lower edge of the top pillar to the upper edge of the bottom one.
        // Centres at 6 and -6 with heights of 8 give edges at 2 and -2, a gap of 4.
        var top = column.Transform.GetChild(0).GameObject.GetComponent<Crumbo.Platform.Physics.BoxCollider>()!;
        var bottom = column.Transform.GetChild(1).GameObject.GetComponent<Crumbo.Platform.Physics.BoxCollider>()!;
        return (top.Transform.Position.Y - top.Size.Y / 2) - (bottom.Transform.Position.Y + bottom.Size.Y / 2);
    }
}
