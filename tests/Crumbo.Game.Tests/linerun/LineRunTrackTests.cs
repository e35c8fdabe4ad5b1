/*
 * Checks the Line Run track from the choice of a piece to its removal. The choice is tested
 * directly on ChallengeTable with a seeded random source; the spawning, scrolling, freezing and
 * ground tests start a run through LineRunKit and step the engine; the mover tests build bare
 * objects without starting a run. The spawn number is a static on LineRunGameController, so the
 * kit is disposed after each test and the class belongs to the GameState collection, whose tests
 * do not run in parallel with each other. Most expected values are ranges, because movement and
 * timers advance in whole frames.
 */
using System.Numerics;
using Crumbo.Game.LineRun;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Physics;

namespace Crumbo.Game.Tests.LineRun;

/// <summary>The track: which piece the generators choose, the spawn counter and the scroll, the freeze at a death, crates, box roots and movers.</summary>
[Collection("GameState")]
public sealed class LineRunTrackTests : IDisposable
{
    private readonly LineRunKit _k = new();

    public void Dispose() => _k.Dispose();

    /// <summary>
    /// The length of the piece list handed to the chooser. Valid indices run from 0 to 71, which is
    /// where the hard world's "69-71" row ends.
    /// </summary>
    private const int L = 72;

    /// <summary>The rows of the three tables: what each world may draw at n, as "from-to" ranges joined by "|".</summary>
    [Theory]
    [InlineData("easy", 1, "0-13")]
    [InlineData("easy", 2, "0-13")]
    [InlineData("easy", 3, "0-13")]
    [InlineData("easy", 4, "0-13")]
    [InlineData("easy", 5, "0-13")]
    [InlineData("easy", 8, "42-44")]
    [InlineData("easy", 12, "42-44")]
    [InlineData("easy", 13, "61-68|0-13")]
    [InlineData("easy", 15, "61-68|0-13")]
    [InlineData("easy", 88, "42-44")]
    [InlineData("easy", 195, "61-68|0-13")]
    [InlineData("medium", 1, "0-13")]
    [InlineData("medium", 2, "0-13")]
    [InlineData("medium", 3, "0-13")]
    [InlineData("medium", 4, "0-13")]
    [InlineData("medium", 5, "0-13")]
    [InlineData("medium", 8, "42-44")]
    [InlineData("medium", 12, "42-44")]
    [InlineData("medium", 13, "42-44")]
    [InlineData("medium", 15, "61-68|15-40|0-13")]
    [InlineData("medium", 88, "42-44")]
    [InlineData("medium", 195, "42-44")]
    [InlineData("hard", 1, "0-13")]
    [InlineData("hard", 2, "0-13")]
    [InlineData("hard", 3, "0-13")]
    [InlineData("hard", 4, "0-13")]
    [InlineData("hard", 5, "0-13")]
    [InlineData("hard", 8, "0-68")]
    [InlineData("hard", 12, "0-68")]
    [InlineData("hard", 13, "42-44")]
    [InlineData("hard", 15, "69-71")]
    [InlineData("hard", 88, "45-68")]
    [InlineData("hard", 195, "42-44")]
    public void The_generator_draws_from_its_rows_range(string world, int n, string ranges)
    {
        // "61-68|0-13" becomes the pairs [61, 68] and [0, 13], both ends included.
        var expected = ranges.Split('|').Select(r => r.Split('-').Select(int.Parse).ToArray()).ToList();
        var hits = new int[expected.Count];
        // The seed depends only on the row, so a failing row fails the same way each time: medium
        // at n = 15 gives 15 * 31 + 6 = 471.
        var random = new GameRandom(n * 31 + world.Length);
        for (var i = 0; i < 3000; i++)
        {
            var index = ChallengeTable.Choose(world, n, L, random);
            // Gives the position of the range that holds the index, or -1 when none does, which
            // the next check reports as a draw outside the row.
            var row = expected.FindIndex(r => index >= r[0] && index <= r[1]);
            Assert.True(row >= 0, $"{world} at n = {n} chose {index}, outside {ranges}");
            hits[row]++;
        }
        // every range of the row is drawn, and both ends of the widest one
        Assert.All(hits, h => Assert.True(h > 0));
        var seen = new HashSet<int>();
        // A second batch of draws looks for both ends of the first range listed, such as 61 and 68
        // for medium at 15. An upper bound wrongly treated as exclusive would never produce the
        // 68.
        for (var i = 0; i < 3000; i++) seen.Add(ChallengeTable.Choose(world, n, L, random));
        Assert.Contains(expected[0][0], seen);
        Assert.Contains(expected[0][1], seen);
    }

    [Fact]
    public void A_piece_comes_every_four_seconds_and_the_number_counts_on()
    {
        _k.Start("easy");
        _k.Ghost();
        Assert.Equal(2, LineRunGameController.RANDOM_HARD_CHALLENGE); // the first piece came on the first frame
        Assert.Single(_k.Track.Transform.Children);
        // The two waits straddle the four-second mark: at about 3.9 seconds the number is still 2,
        // at about 4.1 it has become 3.
        _k.S.Seconds(3.9f);
        Assert.Equal(2, LineRunGameController.RANDOM_HARD_CHALLENGE);
        _k.S.Seconds(0.2f);
        Assert.Equal(3, LineRunGameController.RANDOM_HARD_CHALLENGE);
        Assert.All(_k.Track.Spawned.Take(2), i => Assert.InRange(i, 0, 13));
        // 60 units apart at the easy world's speed
        var pieces = _k.Track.Transform.Children;
        // 60 units in four seconds is 15 units a second; the tolerance allows for a spawn that
        // lands a frame early or late.
        Assert.InRange(pieces[1].Position.X - pieces[0].Position.X, 59f, 62f);
    }

    [Fact]
    public void Pieces_scroll_at_the_worlds_speed_and_go_past_minus_sixty()
    {
        _k.Start("hard");
        _k.Ghost();
        var first = _k.Track.Transform.Children[0].GameObject;
        var x0 = first.Transform.Position.X;
        _k.S.Seconds(1f);
        // The hard world moves at about 19 units a second, against 15 in easy.
        Assert.InRange(x0 - first.Transform.Position.X, 18.4f, 19.6f);
        // Six seconds at that speed is roughly 114 units, ample for the piece to pass the deletion
        // line.
        Assert.True(_k.S.Host.RunUntil(() => first.IsDestroyed, 60 * 6));
        // The reference was taken before the piece was destroyed, and its last position can still
        // be read from it.
        Assert.True(first.Transform.Position.X <= LineRunChallengeController.DeleteAtX + 0.5f);
    }

    [Fact]
    public void While_the_run_is_over_pieces_neither_move_nor_go_nothing_spawns_and_the_ground_stops()
    {
        _k.Start("medium");
        // Half a second of play makes sure a piece is on the track before the death; otherwise the
        // loop below would have nothing to check.
        _k.S.Seconds(0.5f);
        _k.Die();
        // The positions are copied into a list now, so the later comparison is against the moment
        // of death.
        var pieces = _k.Track.Transform.Children.Select(c => (c.GameObject, c.Position)).ToList();
        var spawned = LineRunGameController.RANDOM_HARD_CHALLENGE;
        // Longer than the four-second spawn interval, so a spawner that kept running would have
        // raised the number.
        _k.S.Seconds(6f);
        Assert.Equal(spawned, LineRunGameController.RANDOM_HARD_CHALLENGE);
        foreach (var (piece, at) in pieces)
        {
            Assert.False(piece.IsDestroyed);
            Assert.Equal(at, piece.Transform.Position);
        }
        foreach (var ground in _k.S.Engine.FindObjectsWithTag(Tags.Floor))
            Assert.Equal(Vector2.Zero, ground.GetComponent<Rigidbody>()!.Velocity);
    }

    [Fact]
    public void The_ground_tiles_loop_without_a_gap()
    {
        _k.Start();
        _k.ClearTrack();
        var tiles = _k.S.Engine.FindObjectsWithTag(Tags.Floor);
        Assert.Equal(2, tiles.Count);
        for (var i = 0; i < 60 * 8; i++)
        {
            _k.S.Step();
            // Sorted on each frame because the tiles change places when one is moved back to the
            // end.
            var xs = tiles.Select(t => t.Transform.Position.X).Order().ToArray();
            Assert.InRange(xs[1] - xs[0], LineRunMainScene.StripLength - 0.5f, LineRunMainScene.StripLength + 0.5f);
            // Positions are tile centres, so half a strip is taken off or added to reach the
            // edges: the left edge must lie left of -3 and the right edge right of 12.
            Assert.True(xs[0] < -3f + LineRunMainScene.StripLength / 2 && xs[1] + LineRunMainScene.StripLength / 2 > 12f, "the ground does not cover the view");
        }
        Assert.True(_k.Ball.isGrounded);
    }

    [Fact]
    public void A_box_root_hit_by_the_ball_explodes_after_a_twentieth_and_is_gone_0_6_seconds_later()
    {
        _k.Start();
        _k.ClearTrack();
        var root = _k.S.Engine.CreateObject("CrumbleTest");
        // The crate is 1.4 high, so with its centre 1.05 below the ball its top face lies 0.35
        // under the ball's centre, close enough for contact.
        root.Transform.Position = _k.Ball.Transform.Position + new Vector2(0, -1.05f);
        root.AddComponent(new Rigidbody { BodyType = BodyKind.Kinematic });
        // The body and LineRunBoxPrefab sit on the root, while the collider, the tag and the
        // effect sit on the child. The hit therefore has to be passed from the root down to the
        // crate's effect.
        root.AddComponent(new LineRunBoxPrefab());
        var crate = root.CreateChild("Crate");
        crate.Tag = Tags.Box;
        crate.AddComponent(new BoxCollider { Size = new Vector2(1.4f) });
        var effect = crate.AddComponent(new LineRunBoxEffect());
        // A body at rest may be asleep and would then not notice the crate placed under it.
        _k.Body.WakeUp();
        Assert.True(_k.S.Host.RunUntil(() => effect.IsInvoking(nameof(LineRunBoxEffect.Explode)), 20), "the box root did not answer the ball");
        var hitAt = _k.S.Engine.Time.Time;
        // DestroyBox becoming pending is the sign that Explode has run, so this measures the first
        // delay of about 0.05 seconds.
        Assert.True(_k.S.Host.RunUntil(() => effect.IsInvoking(nameof(LineRunBoxEffect.DestroyBox)), 20));
        Assert.InRange(_k.S.Engine.Time.Time - hitAt, 0.03, 0.08);
        Assert.True(_k.S.Host.RunUntil(() => root.IsDestroyed, 60));
        // Measured from the hit, not from the explosion: 0.05 + 0.6 = 0.65 lies in the middle of
        // the window.
        Assert.InRange(_k.S.Engine.Time.Time - hitAt, 0.6, 0.72);
    }

    [Fact]
    public void A_rocket_flies_faster_than_the_track_at_the_same_pace_at_any_frame_rate()
    {
        foreach (var fps in new[] { 60, 144 })
        {
            // The same distance of about 12 units in one second is expected at both rates. A mover
            // that stepped a fixed amount per frame would go 2.4 times as far at 144.
            _k.S.Host.FrameTime = 1f / fps;
            var rocket = _k.S.Engine.CreateObject("Rocket");
            rocket.AddComponent(new MoveLeftController());
            _k.S.Step();
            var x0 = rocket.Transform.Position.X;
            _k.S.Seconds(1f);
            Assert.InRange(x0 - rocket.Transform.Position.X, 11.7f, 12.3f);
            _k.S.Engine.Destroy(rocket);
            // Lets the removal take effect before the next rate is tried.
            _k.S.Step();
        }
    }

    [Fact]
    public void Drops_fall_once_on_screen_and_rest_on_the_ground_and_risers_stop_at_minus_two()
    {
        var drop = _k.S.Engine.CreateObject("Drop");
        // At x = 9 the drop is still out of view and must hang exactly still; moved to x = 7 it
        // starts to fall.
        drop.Transform.Position = new Vector2(9f, 0f);
        drop.AddComponent(new MoveDownController());
        var riser = _k.S.Engine.CreateObject("Riser");
        riser.Transform.Position = new Vector2(7f, -8f);
        riser.AddComponent(new MoveUpController());
        _k.S.Seconds(1f);
        Assert.Equal(0f, drop.Transform.Position.Y); // not on screen yet
        drop.Transform.Position = new Vector2(7f, 0f);
        _k.S.Seconds(3f);
        Assert.InRange(drop.Transform.Position.Y, -4.8f, -4.7f);
        // The riser has had four seconds in all to cover the 6 units from -8 to -2, and must then
        // stay there instead of rising on.
        Assert.InRange(riser.Transform.Position.Y, -2f, -1.9f);
    }
}
