/*
 * Runs the game headless and checks bricks, TNT, water, effects and moving props frame by frame.
 * Level tests go through PlayLevel, which sets up a record and a layout and loads the scene; prop
 * tests load the bare bench scene and assemble objects by hand. They then step the host until a
 * condition holds, within a frame limit, and read the outcome from sprites, played sounds and the
 * static GameConstants counters. Those counters, the preferences store and the levels path are
 * shared by the whole process, so the class belongs to a collection whose tests xUnit runs one
 * after another.
 */
using System.Numerics;
using Crumbo.Game.Catapult;
using Crumbo.Game.Content.Art;
using Crumbo.Game.Content.Sound;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Audio;
using Crumbo.Platform.Physics;
using Crumbo.Platform.Rendering;

namespace Crumbo.Game.Tests.Catapult;

/// <summary>Bricks and props: when a brick counts as down, the forbidden events, contact flashes and points, and the movers.</summary>
[Collection("GameState")]
public class BrickAndPropTests : IDisposable
{
    /// <summary>
    /// Must be a number present in the default level table: With looks the record up by number, and
    /// a miss gives index -1, which throws.
    /// </summary>
    private const int Level = 78;
    /// <summary>
    /// Has to stay above Anchor. Static initialisers run in textual order, so with the two swapped
    /// Anchor would be computed from a zero Foot.
    /// </summary>
    private static readonly Vector2 Foot = new(-9f, CatapultKit.FloorY14);
    /// <summary>Where the ball rests in the catapult of our level.</summary>
    private static readonly Vector2 Anchor = Foot + CatapultTemplates.AnchorOffset;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each gets its own kit, with
    /// a fresh data folder and empty preferences.
    /// </summary>
    private readonly CatapultKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private static string P(string kind, float x, float y, float w = 1, float h = 1, string extra = "") => CatapultKit.Piece(kind, x, y, w, h, extra);

    /// <summary>A stand at <paramref name="x"/> whose top is level with the bottom of a 1.5 × 1.5 brick centred at the ball's height.</summary>
    private static string StandAtBallHeight(float x)
    {
        // 0.75 is half the height of the 1.5 brick, so this is the brick's underside.
        var top = Anchor.Y - 0.75f;
        // Pieces are placed by their centre, so the stand sits midway between floor and top. With
        // a top at -1, for example, the centre is (-1 - 4.99) / 2 = -2.995 and the height 3.99.
        return P("stand", x, (top + CatapultKit.FloorY14) / 2, 1f, top - CatapultKit.FloorY14);
    }

    /// <summary>A brick (or TNT) standing on <see cref="StandAtBallHeight"/>, in the ball's straight path.</summary>
    private static string Target(float x, string kind = "brick") => P(kind, x, Anchor.Y, 1.5f, 1.5f);

    /// <summary>
    /// boxs is the number of bricks still to be knocked down as written in the record; it is not
    /// derived from the pieces, so callers keep the two in step. Many tests ask for 2 and put a
    /// spare brick far to the right, so that losing the first one does not finish the level.
    /// </summary>
    private LevelLoader PlayLevel(int boxs, params string[] pieces)
    {
        // Record and layout must be in place before Play, which writes the levels file and builds
        // the scene from them.
        _kit.With(CatapultKit.Record(Level, balls: 3, boxs: boxs, x: Foot.X, y: Foot.Y)).Layout(Level, pieces);
        var loader = _kit.Play(Level);
        // Play only creates the scene. This first frame lets the objects start up before a test
        // looks at them.
        _kit.Host.Step();
        return loader;
    }

    /// <summary>
    /// Inactive objects are included because a knocked-down brick is switched off for a while
    /// before it is destroyed.
    /// </summary>
    private List<BoxController> Bricks => _kit.Engine.FindObjectsOfType<BoxController>(includeInactive: true);
    /// <summary>
    /// Counts the explosions present now, not a running total: each removes itself after 1.2 s, so
    /// read this soon after the event.
    /// </summary>
    private int Explosions => _kit.Engine.FindObjectsOfType<ExplosionController>().Count;
    /// <summary>
    /// The log keeps growing from the moment the scene loads, so tests clear it just before the
    /// action they want to hear.
    /// </summary>
    private List<(AudioClip Clip, float Volume, bool Loop)> Played => ((SilentAudio)_kit.Engine.Audio).Played;

    /// <summary>A full pull, a little below the level so that the ball, sagging on the spring, flies at the bricks' height.</summary>
    private void ShootStraight() => _kit.Pull(_kit.WaitingBall!, new Vector2(-CatapultTemplates.MaxStretch, -1.2f));

    // ---------------------------------------------------------------- knock-down surfaces

    [Fact]
    public void A_brick_resting_on_a_knock_down_surface_is_counted_0_7_s_after_it_stops_and_only_once()
    {
        // The platform's top is at -3 + 0.25 = -2.75 and the brick's underside at -2.7, so it
        // drops 0.05 and comes to rest almost at once. The brick at 14 stays up and keeps the
        // level open.
        PlayLevel(2, P("platform", 5, -3, 4, 0.5f), P("brick", 5, -2.2f, 1, 1), StandAtBallHeight(14), Target(14));
        var brick = Bricks.Single(b => b.Transform.Position.X < 10);
        Assert.Equal(2, GameConstants.NO_OF_BOXS);

        Assert.True(_kit.Host.RunUntil(() => !brick.GameObject.ActiveSelf, 120), "the brick was never knocked down");
        var stoppedAt = _kit.Engine.Time.Time;
        // Being judged and being counted are two steps. At this point the flag is cleared, the
        // brick hidden and the explosion spawned, but the count drops only when the object is
        // destroyed.
        Assert.False(brick.shouldBoxDestroy);
        Assert.Equal(1, Explosions);
        Assert.Equal(2, GameConstants.NO_OF_BOXS);

        Assert.True(_kit.Host.RunUntil(() => brick.IsDestroyed, 120));
        // The delay ends on a whole frame: 42 frames of 1/60 s make 0.7 s, and the range leaves
        // room for one more (0.717 s).
        Assert.InRange(_kit.Engine.Time.Time - stoppedAt, 0.69, 0.72);
        Assert.Equal(1, GameConstants.NO_OF_BOXS);
        // Waits well past another 0.7 s delay, so a second count for the same brick would show up.
        _kit.Run(1.5f);
        Assert.Equal(1, GameConstants.NO_OF_BOXS);
        Assert.False(_kit.Loader.isGameOver);
    }

    [Fact]
    public void A_brick_sliding_on_a_knock_down_surface_is_not_counted_until_it_slows_down()
    {
        // Set up by hand rather than with PlayLevel, because PlayLevel runs a frame and the brick
        // must get its speed before the first physics step. Its underside, -2.75, is exactly the
        // platform's top, so it slides from the start instead of falling.
        _kit.With(CatapultKit.Record(Level, balls: 3, boxs: 2, x: Foot.X, y: Foot.Y))
            .Layout(Level, P("platform", 6, -3, 16, 0.5f), P("brick", 0, -2.25f, 1, 1), StandAtBallHeight(16), Target(16));
        _kit.Play(Level);
        var brick = Bricks.Single(b => b.Transform.Position.X < 10);
        var body = brick.GetComponent<Rigidbody>()!;
        // sliding from the first physics step on
        body.Velocity = new Vector2(7, 0);

        var slowest = float.MaxValue;
        var frames = 0;
        var speedBefore = 0f;
        // frames ends up as the number of steps taken, since it is not incremented once the brick
        // is inactive. If the limit of 300 runs out, the assertion after the loop fails.
        while (brick.GameObject.ActiveSelf && frames++ < 300)
        {
            // Read before the step because the knock-down resets the velocity to zero; afterwards
            // the speed at which the brick was judged would be lost.
            speedBefore = body.Velocity.Length();
            if (frames < 20) Assert.True(speedBefore > 0.5f, $"frame {frames}: {speedBefore}");
            slowest = MathF.Min(slowest, speedBefore);
            _kit.Host.Step();
        }
        Assert.False(brick.GameObject.ActiveSelf);
        Assert.True(frames > 20, $"knocked down after {frames} frames while sliding");
        Assert.True(speedBefore < 1f, $"knocked down at {speedBefore} units per second");
        Assert.True(brick.Transform.Position.X > 2, "the brick never slid");
        Assert.Equal(Vector2.Zero, body.Velocity);
    }

    [Fact]
    public void A_brick_resting_on_a_clearing_surface_is_removed_at_once_without_an_explosion()
    {
        // Same geometry as the knock-down test, with only the surface kind changed, so the missing
        // explosion is due to the surface.
        PlayLevel(2, P("clearing", 5, -3, 4, 0.5f), P("brick", 5, -2.2f, 1, 1), StandAtBallHeight(14), Target(14));
        var brick = Bricks.Single(b => b.Transform.Position.X < 10);

        Assert.True(_kit.Host.RunUntil(() => brick.IsDestroyed, 120), "the brick was never cleared");
        Assert.Equal(0, Explosions);
        Assert.Equal(1, GameConstants.NO_OF_BOXS);
    }

    [Fact]
    public void A_brick_touching_the_hidden_border_scores_500_times_the_multiplier_and_counts_at_once()
    {
        // Must come before PlayLevel, since the multiplier is taken from the stored ball when the
        // level loads. The multiplier does not follow the name: ball6 gives 4, hence 500 × 4 =
        // 2000 below, while ball7 gives 6.
        PlayerPrefsBall("ball6");
        PlayLevel(2, P("hidden-border", 5, -4, 6, 1), P("brick", 5, -2.5f, 1, 1), StandAtBallHeight(14), Target(14));
        Assert.Equal(4, GameConstants.BALL_NUMBER);
        var brick = Bricks.Single(b => b.Transform.Position.X < 10);

        Assert.True(_kit.Host.RunUntil(() => brick.IsDestroyed, 120), "the brick never reached the hidden border");
        Assert.Equal(2000f, GameConstants.SCORE);
        Assert.Equal(0, Explosions);
        Assert.Equal(1, GameConstants.NO_OF_BOXS);
    }

    private static void PlayerPrefsBall(string ball) => Platform.Prefs.PlayerPrefs.SetString(PrefKeys.BallPrefab, ball);

    [Theory]
    [InlineData(Tags.Floor, 10, false)]
    [InlineData(Tags.BorderSide, 100, true)]
    [InlineData(Tags.BorderTop, 1000, true)]
    [InlineData(Tags.Stand, 0, false)]
    [InlineData(Tags.Finish, 0, false)]
    public void A_brick_landing_on_a_surface_scores_by_its_tag_and_borders_sound_the_hit(string tag, int points, bool sound)
    {
        PlayerPrefsBall("ball7");
        // No pieces and so no layout bricks: the loose brick made below is the only one that can
        // score.
        PlayLevel(1);
        Assert.Equal(6, GameConstants.BALL_NUMBER);
        var surface = _kit.Engine.CreateObject("Surface");
        surface.Tag = tag;
        surface.Transform.Position = new Vector2(5, 0);
        // The surface's top is at 0.25 and the brick's underside at 0.3, so there is a short fall
        // in which the start-up sounds can be cleared before contact.
        surface.AddComponent(new BoxCollider { Size = new Vector2(4, 0.5f) });
        var brick = MakeBrick(new Vector2(5, 0.8f));
        _kit.Host.Step();
        Played.Clear();

        // The change to the hit sprite marks the first contact. Checking straight after it means
        // the score holds one landing, for example 6 × 1000 = 6000 for the top border.
        Assert.True(_kit.Host.RunUntil(() => brick.GetComponent<SpriteRenderer>()!.Sprite == ArtNames.Hit("brick_red"), 60), "the brick never touched the surface");

        Assert.Equal(6f * points, GameConstants.SCORE);
        Assert.Equal(sound ? 1 : 0, Played.Count(p => p.Clip.Name == SoundNames.BrickHit && p.Volume == 0.5f));
    }

    /// <summary>A 1×1 red brick as the layouts make them, on its own.</summary>
    private BoxController MakeBrick(Vector2 at)
    {
        var go = _kit.Engine.CreateObject("Loose brick");
        go.Tag = Tags.Box;
        go.Transform.Position = at;
        go.AddComponent(new Rigidbody());
        go.AddComponent(new BoxCollider { Size = Vector2.One, Density = 0.6f, Friction = 0.6f });
        go.AddComponent(new SpriteRenderer { Sprite = "brick_red", Size = Vector2.One });
        go.AddComponent(new AudioSource());
        // Added last, when the sprite that becomes currentBox is already on the object. nextBox is
        // the sprite shown during the flash.
        return go.AddComponent(new BoxController { nextBox = ArtNames.Hit("brick_red"), explosionPrefab = CatapultTemplates.Explosion });
    }

    [Fact]
    public void A_brick_flashes_for_0_2_s_when_it_lands_and_a_brick_on_a_brick_is_silent()
    {
        PlayLevel(1);
        var stand = _kit.Engine.CreateObject("Stand");
        stand.Tag = Tags.Stand;
        stand.Transform.Position = new Vector2(5, 0);
        stand.AddComponent(new BoxCollider { Size = new Vector2(3, 0.5f) });
        var lower = MakeBrick(new Vector2(5, 0.76f));
        // Half a second lets the lower brick land and its own 0.2 s flash run out before the
        // second one is dropped on it.
        _kit.Host.Step(30);
        var upper = MakeBrick(new Vector2(5, 1.9f));
        var sprite = upper.GetComponent<SpriteRenderer>()!;
        Assert.Equal("brick_red", upper.currentBox);
        Played.Clear();

        Assert.True(_kit.Host.RunUntil(() => sprite.Sprite == ArtNames.Hit("brick_red"), 60), "the brick never landed");
        var landed = _kit.Engine.Time.Time;
        // Samples on either side of the 0.2 s limit, at 0.15 s and 0.25 s, so the test does not
        // depend on the exact frame in which the sprite changes back.
        _kit.Host.RunUntil(() => _kit.Engine.Time.Time - landed >= 0.15, 30);
        Assert.Equal(ArtNames.Hit("brick_red"), sprite.Sprite);
        _kit.Host.RunUntil(() => _kit.Engine.Time.Time - landed >= 0.25, 30);
        Assert.Equal("brick_red", sprite.Sprite);
        Assert.DoesNotContain(Played, p => p.Clip.Name == SoundNames.BrickHit);
        Assert.True(lower.GameObject.ActiveSelf && upper.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_brick_hit_by_the_ball_plays_the_hit_at_half_volume_when_sound_is_on(bool soundOn)
    {
        PlayLevel(1, StandAtBallHeight(-5), Target(-5));
        // Set after loading, which shows that the switch is consulted when the hit happens and not
        // fixed at the start of the level.
        GameConstants.IS_AUDIO_ENABLED = soundOn;
        var brick = Bricks.Single();
        var sprite = brick.GetComponent<SpriteRenderer>()!;
        Played.Clear();

        ShootStraight();
        // The brick starts at -5, so a shift of 0.1 to the right means the ball has pushed it.
        Assert.True(_kit.Host.RunUntil(() => brick.Transform.Position.X > -4.9f, 60), "the ball never hit the brick");
        _kit.Host.Step();

        Assert.Equal(soundOn ? 1 : 0, Played.Count(p => p.Clip.Name == SoundNames.BrickHit && p.Volume == 0.5f));
        Assert.Equal(ArtNames.Hit("brick_red"), sprite.Sprite);
    }

    // ---------------------------------------------------------------- forbidden events

    [Fact]
    public void Every_brick_in_the_water_forces_the_failure_again_and_the_level_fails_3_s_later()
    {
        // The bricks start at heights 0 and 12, so they reach the water well apart and the first
        // is already destroyed when the second arrives.
        PlayLevel(3, P("water", 5, -4, 6, 2), P("brick", 4, 0, 1, 1), P("brick", 6, 12, 1, 1), StandAtBallHeight(14), Target(14));
        var first = Bricks.Single(b => b.Transform.Position.X < 5);
        var second = Bricks.Single(b => b.Transform.Position is { X: > 5, X: < 10 });

        Assert.True(_kit.Host.RunUntil(() => !first.GameObject.ActiveSelf, 120), "the first brick never reached the water");
        // Failure is signalled through the counters: the brick count is forced to 100, out of
        // reach, and no balls are left.
        Assert.Equal((100, 0), (GameConstants.NO_OF_BOXS, GameConstants.NO_OF_BALLS));
        Assert.True(_kit.Loader.isGameOver);
        Assert.Equal(1, Explosions);
        var judgedAt = _kit.Engine.Time.Time;

        Assert.True(_kit.Host.RunUntil(() => !second.GameObject.ActiveSelf, 120), "the second brick never reached the water");
        Assert.Equal(0, GameConstants.NO_OF_BALLS);
        Assert.True(GameConstants.NO_OF_BOXS >= 99);
        _kit.Host.RunUntil(() => second.IsDestroyed && first.IsDestroyed, 120);
        // The count goes 100, 99 when the first brick is destroyed, 100 again when the second
        // touches the water, then 99. Had the second contact not forced it again, it would end at
        // 98.
        Assert.Equal(99, GameConstants.NO_OF_BOXS);

        _kit.Host.RunUntil(() => _kit.Shown("LevelFailedPanel"), 400);
        // Measured from the first brick, so the second one must not restart the 3 s wait.
        Assert.InRange(_kit.Engine.Time.Time - judgedAt, 2.95, 3.1);
        Assert.Equal("Level # 78", _kit.Label("LevelNumberFailedPanel").Value);
        Assert.False(_kit.Shown("LevelSuccessPanel"));
    }

    [Fact]
    public void A_ball_or_a_log_in_the_water_sinks_and_the_ball_counts_off()
    {
        PlayLevel(1, P("water", 4, -3.75f, 20, 2.5f), P("log", 2, 0, 3, 0.6f), StandAtBallHeight(18), Target(18));
        var log = _kit.Engine.FindObjectsWithTag(Tags.WoodenLog).Single();
        Assert.True(_kit.Host.RunUntil(() => log.IsDestroyed, 120), "the log never sank");

        var ball = _kit.WaitingBall!;
        // Taken before the shot, while the ball is still a child of the catapult.
        var catapult = ball.Transform.Parent!.GameObject;
        // Pulling back and above the anchor sends the ball forward and down, into the water.
        _kit.Pull(ball, new Vector2(-3f, 0.6f));
        Assert.True(_kit.Host.RunUntil(() => ball.IsDestroyed, 200), "the ball never reached the water");
        // The water spans 4 ± 10, from -6 to 14; half a unit on each side allows for the ball's
        // width.
        Assert.InRange(ball.Transform.Position.X, -6.5f, 14.5f);
        Assert.Equal(2, GameConstants.NO_OF_BALLS);
        Assert.False(catapult.IsDestroyed);
        // Neither the log nor the ball counts as a brick.
        Assert.Equal(1, GameConstants.NO_OF_BOXS);
    }

    [Fact]
    public void Tnt_hit_by_the_ball_explodes_and_fails_the_level_without_counting_a_brick()
    {
        PlayLevel(1, StandAtBallHeight(-5), Target(-5, "tnt"), StandAtBallHeight(14), Target(14));
        var tnt = _kit.Engine.FindObjectsOfType<BoxTntController>().Single();

        ShootStraight();
        Assert.True(_kit.Host.RunUntil(() => !tnt.GameObject.ActiveSelf, 90), "the ball never hit the TNT");
        Assert.Equal("", tnt.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal(1, Explosions);
        // Still 1 here: the TNT forces the failing counters when its object is destroyed, not when
        // it is hit.
        Assert.Equal(1, GameConstants.NO_OF_BOXS);

        Assert.True(_kit.Host.RunUntil(() => tnt.IsDestroyed, 60));
        Assert.Equal((100, 0), (GameConstants.NO_OF_BOXS, GameConstants.NO_OF_BALLS));
        // Gives the loader a frame to notice the forced counters.
        _kit.Host.Step();
        Assert.True(_kit.Loader.isGameOver);
        _kit.Run(3.1f);
        Assert.True(_kit.Shown("LevelFailedPanel"));
    }

    [Fact]
    public void Tnt_knocked_by_a_brick_does_nothing()
    {
        // Half a unit above the floor is the centre of a 1-high TNT standing on it. The brick
        // falls from above, 0.2 off centre.
        PlayLevel(2, P("tnt", 5, CatapultKit.FloorY14 + 0.5f, 1, 1), P("brick", 5.2f, 1.5f, 1, 1), StandAtBallHeight(14), Target(14));
        var tnt = _kit.Engine.FindObjectsOfType<BoxTntController>().Single();
        var brick = Bricks.Single(b => b.Transform.Position.X < 10);
        var startY = brick.Transform.Position.Y;

        _kit.Run(2f);

        Assert.True(brick.Transform.Position.Y < startY - 3, "the brick never fell onto the TNT");
        Assert.True(tnt.GameObject.ActiveSelf);
        Assert.True(tnt.shouldBoxDestroy);
        Assert.Equal("tnt", tnt.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal(3, GameConstants.NO_OF_BALLS);
        // The brick may or may not have been counted after its fall, so both values are accepted.
        // What matters is that neither the 100 nor the zero balls of a failure appear.
        Assert.InRange(GameConstants.NO_OF_BOXS, 1, 2);
    }

    // ---------------------------------------------------------------- effects and lit stands

    [Fact]
    public void An_explosion_plays_its_sound_and_removes_itself_1_2_s_later()
    {
        _kit.LoadBench();
        var go = _kit.Engine.Instantiate(CatapultTemplates.Explosion, Vector2.Zero);
        _kit.Host.Step();
        Assert.Single(Played, p => p.Clip.Name == SoundNames.Explosion);
        // With the frame already run this is about 1.17 s, just short of 1.2 s; the next 0.1 s
        // goes past it.
        _kit.Run(1.15f);
        Assert.False(go.IsDestroyed);
        _kit.Run(0.1f);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void A_particle_effect_with_the_self_removal_goes_after_its_duration_and_lifetime()
    {
        _kit.LoadBench();
        var go = _kit.Engine.CreateObject("Sparks");
        // The expected removal time is the sum, 0.5 + 0.7 = 1.2 s, which the two waits below
        // bracket.
        go.AddComponent(new ParticleEffect { Duration = 0.5f, Lifetime = 0.7f });
        go.AddComponent(new DestroyParticlesSystem());
        _kit.Run(1.15f);
        Assert.False(go.IsDestroyed);
        _kit.Run(0.1f);
        Assert.True(go.IsDestroyed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Flames_keep_their_looping_sound_only_while_sound_is_on(bool soundOn)
    {
        // Set before the level loads, because the looping flag is checked after a single frame.
        GameConstants.IS_AUDIO_ENABLED = soundOn;
        PlayLevel(1, P("flames", 5, -4, 1, 1));
        var source = _kit.Engine.FindObjectsOfType<FlamesController>().Single().GetComponent<AudioSource>()!;
        Assert.Equal(soundOn, source.Loop);
    }

    [Fact]
    public void A_lit_stand_lights_up_for_0_2_s_when_a_brick_lands_on_it()
    {
        PlayLevel(1, P("lit-stand", 5, 0, 3, 0.5f));
        var stand = _kit.Engine.FindObjectsOfType<RayStandController>().Single();
        Assert.False(stand.ray!.ActiveSelf);
        MakeBrick(new Vector2(5, 0.9f));

        Assert.True(_kit.Host.RunUntil(() => stand.ray.ActiveSelf, 60), "the stand never lit up");
        var lit = _kit.Engine.Time.Time;
        _kit.Host.RunUntil(() => _kit.Engine.Time.Time - lit >= 0.15, 30);
        Assert.True(stand.ray.ActiveSelf);
        _kit.Host.RunUntil(() => _kit.Engine.Time.Time - lit >= 0.25, 30);
        Assert.False(stand.ray.ActiveSelf);
    }

    // ---------------------------------------------------------------- movers

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Moving_sides_starts_to_the_right_and_turns_past_the_bounds(bool kinematicBody)
    {
        _kit.LoadBench();
        var go = _kit.Engine.CreateObject("Mover");
        go.Transform.Position = new Vector2(0, 2);
        // The mover has to follow the same path whether it is a plain object or one with a
        // kinematic physics body.
        if (kinematicBody)
        {
            go.AddComponent(new Rigidbody { BodyType = BodyKind.Kinematic });
            go.AddComponent(new BoxCollider { Size = new Vector2(2, 0.5f) });
        }
        go.AddComponent(new MovingSides());
        _kit.Host.Step(2);
        Assert.True(go.Transform.Position.X > 0);

        float min = 0, max = 0;
        for (var i = 0; i < 60 * 8; i++)
        {
            _kit.Host.Step();
            min = MathF.Min(min, go.Transform.Position.X);
            max = MathF.Max(max, go.Transform.Position.X);
            Assert.Equal(2f, go.Transform.Position.Y, 3);
        }
        // The mover turns only after it has crossed 4 or -4, so it reaches at least the bound and
        // overshoots by no more than 0.12.
        Assert.InRange(max, 4f, 4.12f);
        Assert.InRange(min, -4.12f, -4f);
    }

    /// <summary>
    /// The second case has both points at the starting height: the lift must then hover within a
    /// few hundredths of 4 rather than drift away.
    /// </summary>
    [Theory]
    [InlineData(2f, 6f, 2f, 6f)]
    [InlineData(4f, 4f, 4f, 4.05f)]
    public void Moving_up_down_turns_at_its_lower_and_upper_points(float down, float up, float lowest, float highest)
    {
        _kit.LoadBench();
        var go = _kit.Engine.CreateObject("Lift");
        go.Transform.Position = new Vector2(1, 4);
        go.AddComponent(new MovingUpDown { down = down, up = up });
        float min = 4, max = 4;
        for (var i = 0; i < 60 * 6; i++)
        {
            _kit.Host.Step();
            min = MathF.Min(min, go.Transform.Position.Y);
            max = MathF.Max(max, go.Transform.Position.Y);
            Assert.Equal(1f, go.Transform.Position.X, 3);
        }
        Assert.InRange(max, highest - 0.06f, highest + 0.06f);
        Assert.InRange(min, lowest - 0.06f, lowest + 0.06f);
    }

    [Fact]
    public void The_rotation_controller_turns_by_its_speed_every_frame_clockwise_by_default()
    {
        _kit.LoadBench();
        var go = _kit.Engine.CreateObject("Spinner");
        var spinner = go.AddComponent(new RotationController());
        Assert.Equal(-4f, spinner.rotationSpeed);
        // The speed is in degrees per frame: 10 × -4 = -40, then 4 × 2.5 = +10 brings it back to
        // -30. A changed speed applies from the next frame.
        _kit.Host.Step(10);
        Assert.Equal(-40f, go.Transform.Rotation, 2);
        spinner.rotationSpeed = 2.5f;
        _kit.Host.Step(4);
        Assert.Equal(-30f, go.Transform.Rotation, 2);
    }

    [Fact]
    public void A_spinner_with_a_kinematic_body_turns_240_degrees_a_second_and_stands_still_when_paused()
    {
        _kit.LoadBench();
        var go = _kit.Engine.CreateObject("Spinner");
        go.AddComponent(new Rigidbody { BodyType = BodyKind.Kinematic });
        go.AddComponent(new BoxCollider { Size = new Vector2(4, 0.4f) });
        go.AddComponent(new RotationController());
        _kit.Host.Step();
        var start = go.Transform.Rotation;
        _kit.Run(1f);
        // 60 frames × -4 = -240, with a margin of about one frame's turn. The difference relies on
        // angles that are not wrapped; folded into ±180 it would read as 120.
        Assert.InRange(go.Transform.Rotation - start, -245f, -235f);
        // The turn is a fixed step per frame, so a pause has to stop it explicitly; frames keep
        // running below.
        _kit.Engine.Time.TimeScale = 0;
        var paused = go.Transform.Rotation;
        _kit.Run(0.5f);
        Assert.Equal(paused, go.Transform.Rotation);
    }

    [Theory]
    [InlineData(Tags.LowerCaseBall, true)]
    [InlineData(Tags.Ball, false)]
    [InlineData(Tags.Box, false)]
    public void The_torque_prop_spins_only_when_something_tagged_lower_case_ball_hits_it(string tag, bool spins)
    {
        _kit.LoadBench();
        var bar = _kit.Engine.CreateObject("Paddle");
        bar.Transform.Position = new Vector2(0, 0);
        // Without gravity the paddle waits in place, and without damping its spin does not fade
        // before it is measured.
        bar.AddComponent(new Rigidbody { GravityScale = 0, AngularDamping = 0 });
        bar.AddComponent(new BoxCollider { Size = new Vector2(4, 0.4f), Density = 1 });
        bar.AddComponent(new TorqueController { speed = 30 });
        var stone = _kit.Engine.CreateObject("Stone");
        stone.Tag = tag;
        // Directly above the paddle's centre, so the impact itself gives almost no turn and any
        // real spin comes from the controller.
        stone.Transform.Position = new Vector2(0, 1.5f);
        stone.AddComponent(new Rigidbody());
        stone.AddComponent(new CircleCollider { Radius = 0.4f, Density = 2 });
        var body = bar.GetComponent<Rigidbody>()!;

        // The paddle has no gravity, so downward movement means the stone has struck it. One more
        // frame lets the torque show in the angular velocity.
        Assert.True(_kit.Host.RunUntil(() => body.Velocity.Y < 0, 120), "the stone never hit the paddle");
        _kit.Host.Step();

        if (spins) Assert.True(MathF.Abs(body.AngularVelocity) > 30, $"turning at {body.AngularVelocity}°/s");
        else Assert.True(MathF.Abs(body.AngularVelocity) < 1, $"turning at {body.AngularVelocity}°/s");
    }
}
