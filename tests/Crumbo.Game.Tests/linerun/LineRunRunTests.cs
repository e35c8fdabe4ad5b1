/*
 * Plays runs in the headless play scene and checks what the distance clock, the contacts and the
 * jumps do to the score, the coins, the labels and the saved level. A test starts a world at a
 * level, usually clears the track, and then makes the one contact or key press it is about, so
 * nothing else can touch the runner. The score is the whole distance times the current factor, not
 * a sum of past metres, which is why it leaps when a level is completed or a multiplier starts.
 * Run state is static and outlives a scene reload; the revive tests rely on that, and the shared
 * collection keeps these tests from running side by side.
 */
using System.Numerics;
using Crumbo.Game.Endless;
using Crumbo.Game.LineRun;
using Crumbo.Game.State;
using Crumbo.Platform.Input;
using Crumbo.Platform.Physics;
using Crumbo.Platform.Prefs;

namespace Crumbo.Game.Tests.LineRun;

/// <summary>A Line Run through the real play scene: the distance clock and levels, the score, contacts, the multiplier, jumps and bounds.</summary>
[Collection("GameState")]
public sealed class LineRunRunTests : IDisposable
{
    private readonly LineRunKit _k = new();

    public void Dispose() => _k.Dispose();

    [Fact]
    public void With_sound_off_a_completed_level_plays_no_chime()
    {
        _k.Start("easy", level: 1);
        _k.ClearTrack();
        GameConstants.IS_AUDIO_ENABLED = false;
        _k.RunTo(201);
        // The panel proves that the level was completed, so the missing chime is due to the sound
        // setting and not to a run that fell short.
        Assert.True(_k.S.Shown("levelCompletedPopUp"));
        Assert.DoesNotContain(((Crumbo.Platform.Audio.SilentAudio)_k.S.Engine.Audio).Played, p => p.Clip.Name == Crumbo.Game.Content.Sound.SoundNames.Chime);
    }

    [Fact]
    public void Level_one_completes_on_the_tick_of_201_m_with_100_coins_and_a_score_of_402()
    {
        _k.Start("easy", level: 1);
        _k.ClearTrack();
        Assert.Equal("Level 1: Score 200m", _k.S.TextOf("levelTaskValue"));
        Assert.Equal("Tap to jump", _k.S.TextOf("tapToJumpMessage"));

        // The goal has to be passed, not just reached: 200 m leaves the level open and 201 m
        // closes it.
        _k.RunTo(200);
        Assert.False(_k.S.Shown("levelCompletedPopUp"));
        Assert.Equal(0, LineRunGameController.COINS);
        Assert.Equal(200f, LineRunGameController.SCORE);
        Assert.Equal("x1 200", _k.S.TextOf("scoreMultiplierValue"));

        _k.RunTo(201);
        Assert.True(_k.S.Shown("levelCompletedPopUp"));
        Assert.Equal("Level #1Completed", _k.S.TextOf("levelCompletedText"));
        Assert.Equal("Bonus Coins +100", _k.S.TextOf("bonusCoinsText"));
        Assert.Equal(100, LineRunGameController.COINS);
        // The level goes up within the same tick, and the new factor covers the whole distance:
        // 201 * 2 = 402, not 200 + 2.
        Assert.Equal(402f, LineRunGameController.SCORE);
        Assert.Equal("x2 402", _k.S.TextOf("scoreMultiplierValue"));
        Assert.Equal("201m", _k.S.TextOf("mtrsValue"));
        Assert.Equal(2, PlayerPrefs.GetInt(PrefKeys.LrLevel, 0));
        Assert.Equal(400, _k.Ball.level_mtrs);
        // the coins label shows the new total only at the next pickup
        Assert.Equal("0", _k.S.TextOf("coinsValue"));

        // The panel and the bonus text stay for about three seconds, and the next level's task is
        // shown once they are gone.
        _k.S.Seconds(3.05f);
        Assert.False(_k.S.Shown("levelCompletedPopUp"));
        Assert.Equal("", _k.S.TextOf("bonusCoinsText"));
        Assert.Equal("Level 2: Reach 400m", _k.S.TextOf("levelTaskValue"));
        Assert.Equal("", _k.S.TextOf("tapToJumpMessage"));
    }

    /// <summary>
    /// The unknown world "night" falls back to the easy world's level key and colour but gets no
    /// pieces.
    /// </summary>
    [Theory]
    [InlineData("easy", "lr_level", 0, 255, 2)]
    [InlineData("medium", "lr_level2", 141, 0, 255)]
    [InlineData("hard", "lr_level3", 255, 0, 0)]
    [InlineData("night", "lr_level", 0, 255, 2)]
    public void Each_world_keeps_its_own_level_and_colour(string world, string levelKey, byte r, byte g, byte b)
    {
        // The keys are written out here because Start would take them from LineRunWorlds, and a
        // changed key there would then go unnoticed.
        PlayerPrefs.SetInt(levelKey, 3);
        PlayerPrefs.SetString(PrefKeys.Game, world);
        _k.S.Load("LineRunMainScene");
        Assert.Equal("Level 3: Score 600m", _k.S.TextOf("levelTaskValue"));
        var colour = _k.S.Object("levelTaskValue").GetComponent<Crumbo.Platform.UI.Text>()!.Color;
        Assert.Equal((r, g, b), (colour.R, colour.G, colour.B));
        Assert.Equal("x3 0", _k.S.TextOf("scoreMultiplierValue"));
        // a world the track does not know brings no pieces at all
        _k.Ghost();
        // Nobody jumps in this test and the track isn't cleared, so without the ghost a piece
        // could end the run before the five seconds are over.
        _k.S.Seconds(5f);
        Assert.Equal(world == "night" ? 0 : 2, _k.S.Get<LineRunChallengeController>().Spawned.Count);
    }

    [Fact]
    public void At_level_three_the_meters_count_three_each_and_the_level_is_done_past_600()
    {
        _k.Start("medium", level: 3);
        _k.ClearTrack();
        _k.RunTo(600);
        Assert.Equal(1800f, LineRunGameController.SCORE);
        Assert.Equal(3, PlayerPrefs.GetInt(PrefKeys.LrLevel2, 0));
        _k.RunTo(601);
        Assert.Equal(4, PlayerPrefs.GetInt(PrefKeys.LrLevel2, 0));
        // The bonus is 100 times the completed level, here 3, while the score already uses the new
        // factor: 601 * 4 = 2404.
        Assert.Equal(300, LineRunGameController.COINS);
        Assert.Equal(2404f, LineRunGameController.SCORE);
    }

    [Fact]
    public void The_multiplier_doubles_the_factor_and_the_whole_distance_and_ends_at_the_sixth_tick()
    {
        _k.Start();
        _k.ClearTrack();
        _k.RunTo(20);
        _k.Touch(Tags.ScoreMultiplier);
        Assert.True(GameConstantsController.IS_SCORE_MULTIPLIER_ON);
        Assert.True(_k.S.Shown("scoreMultiplierPopUp"));
        Assert.Equal("5", _k.S.TextOf("scoreMultiplierTimer"));
        var m = LineRunGameController.METERS;
        // One more metre makes sure that the distance has ticked with the multiplier on. At 21 m,
        // for example, the score is then 42 and not 22.
        _k.RunTo(m + 1);
        Assert.Equal(2f * LineRunGameController.METERS, LineRunGameController.SCORE);
        Assert.Equal("x2 " + (2 * LineRunGameController.METERS), _k.S.TextOf("scoreMultiplierValue"));

        // 5, 4, 3, 2, 1, 0 and gone at the sixth tick
        var seen = new List<string>();
        // Six one-second ticks take 360 frames at 60 a second, and ten more are slack. A label is
        // noted when it differs from the last one, and before the loop may break, so the list also
        // shows that the label still reads 0 when the multiplier goes.
        for (var i = 0; i < 6 * 60 + 10; i++)
        {
            _k.S.Step();
            var t = _k.S.TextOf("scoreMultiplierTimer");
            if (seen.Count == 0 || seen[^1] != t) seen.Add(t);
            if (!GameConstantsController.IS_SCORE_MULTIPLIER_ON) break;
        }
        Assert.Equal(["5", "4", "3", "2", "1", "0"], seen);
        Assert.False(GameConstantsController.IS_SCORE_MULTIPLIER_ON);
        Assert.False(_k.S.Shown("scoreMultiplierPopUp"));
        _k.RunTo(LineRunGameController.METERS + 1);
        Assert.Equal(LineRunGameController.METERS, LineRunGameController.SCORE);
        Assert.StartsWith("x1 ", _k.S.TextOf("scoreMultiplierValue"));
    }

    [Fact]
    public void A_death_ends_the_multiplier_at_its_next_tick()
    {
        _k.Start();
        _k.ClearTrack();
        _k.Touch(Tags.ScoreMultiplier);
        _k.S.Seconds(1.2f);
        Assert.Equal("4", _k.S.TextOf("scoreMultiplierTimer"));
        _k.Die();
        Assert.True(GameConstantsController.IS_SCORE_MULTIPLIER_ON);
        // The multiplier ticks once a second from its start. The death comes shortly after 1.2 s,
        // so this wait takes in the tick at 2 s, which finds the runner dead and stops early.
        _k.S.Seconds(1f);
        Assert.False(GameConstantsController.IS_SCORE_MULTIPLIER_ON);
        Assert.False(_k.S.Shown("scoreMultiplierPopUp"));
    }

    /// <summary>
    /// The revive reloads the scene, so whatever must survive it lives in static state. The price
    /// of 100 comes out of the wallet (500 to 400), while the run's own 51 coins stay apart from
    /// it.
    /// </summary>
    [Fact]
    public void A_revive_keeps_distance_coins_score_and_challenge_number_and_says_no_tap_to_jump()
    {
        _k.Start(wallet: 500);
        _k.ClearTrack();
        _k.RunTo(30);
        _k.Touch(Tags.Coin);
        _k.Touch(Tags.ExtraCoins);
        Assert.Equal(51, LineRunGameController.COINS);
        Assert.Equal("51", _k.S.TextOf("coinsValue"));
        LineRunGameController.RANDOM_HARD_CHALLENGE = 24; // a multiple of 8: the easy world brings one of 42 … 44
        _k.Die();
        var (meters, score) = (LineRunGameController.METERS, LineRunGameController.SCORE);
        Assert.Equal("100", _k.S.TextOf("saveMeCoinsText"));

        _k.S.Click("StartGameOnceAgain:coins");
        Assert.Equal("LineRunMainScene", _k.S.Scene);
        Assert.Equal(400, _k.S.Coins);
        Assert.Equal(200, LineRunGameController.START_GAME_COINS);
        Assert.False(GameConstantsController.GAME_OVER);
        Assert.False(_k.Ball.isDead);
        Assert.Equal(meters, LineRunGameController.METERS);
        Assert.Equal(score, LineRunGameController.SCORE);
        Assert.Equal(51, LineRunGameController.COINS);
        Assert.Equal("51", _k.S.TextOf("coinsValue"));
        Assert.Equal(meters + "m", _k.S.TextOf("mtrsValue"));
        // the new track goes on from the run's challenge number
        Assert.InRange(Assert.Single(_k.Track.Spawned), 42, 44);
        // The number moved on from 24 to 25, so the reload drew one piece and did not start the
        // count afresh.
        Assert.Equal(25, LineRunGameController.RANDOM_HARD_CHALLENGE);
        Assert.Equal("", _k.S.TextOf("tapToJumpMessage"));
        Assert.Equal("Level 1: Score 200m", _k.S.TextOf("levelTaskValue"));
        _k.S.Seconds(0.5f);
        Assert.True(LineRunGameController.METERS > meters);
        // the track and the ground run again
        foreach (var ground in _k.S.Engine.FindObjectsWithTag(Tags.Floor))
            Assert.Equal(-15f, ground.GetComponent<Rigidbody>()!.Velocity.X, 3);
        // At 15 units a second the piece covers 7.5 units in the half second, well over the 5
        // asked for.
        Assert.True(_k.Track.Transform.Children[0].Position.X < LineRunTrack.SpawnPoint.X - 5f);
    }

    /// <summary>
    /// The flag is static but its countdown belongs to the scene. A reload before the first tick
    /// takes the countdown away, so the flag must be cleared with the scene or the doubled score
    /// would go on for good.
    /// </summary>
    [Fact]
    public void A_multiplier_running_at_a_quick_revive_ends_with_the_scene_that_started_it()
    {
        _k.Start(wallet: 500);
        _k.ClearTrack();
        _k.Touch(Tags.ScoreMultiplier);
        _k.Die();
        _k.S.Click("StartGameOnceAgain:coins"); // within the second, before the multiplier's tick
        Assert.False(GameConstantsController.IS_SCORE_MULTIPLIER_ON);
        Assert.False(_k.S.Shown("scoreMultiplierPopUp"));
        _k.RunTo(LineRunGameController.METERS + 1);
        Assert.Equal(LineRunGameController.METERS, LineRunGameController.SCORE);
    }

    [Fact]
    public void The_runner_pushed_past_minus_ten_dies_and_one_nudged_past_minus_three_is_put_back_at_once_even_in_the_air()
    {
        _k.Start();
        _k.ClearTrack();
        // This is to the right of the runner's place at -3 and more than five units above the
        // ground. Both coordinates are put back in one step.
        _k.Ball.Transform.Position = new Vector2(-2.6f, 0.5f);
        _k.S.Step();
        Assert.Equal(new Vector2(-3f, -4.9f), _k.Ball.Transform.Position);
        Assert.False(_k.Ball.isDead);

        // The two positions lie on either side of the limit at -10. Being pushed back is allowed
        // up to there.
        _k.Ball.Transform.Position = new Vector2(-9.9f, -4.9f);
        _k.S.Step();
        Assert.False(_k.Ball.isDead);
        _k.Ball.Transform.Position = new Vector2(-10.1f, -4.9f);
        _k.S.Step();
        Assert.True(_k.Ball.isDead);
        Assert.True(GameConstantsController.GAME_OVER);
        Assert.True(_k.S.Shown("saveMePopup"));
    }

    [Fact]
    public void A_crate_pushing_the_runner_off_the_screen_ends_the_run()
    {
        _k.Start();
        _k.ClearTrack();
        // a wall too high to jump comes along the ground
        var wall = _k.S.Engine.CreateObject("Wall");
        wall.Tag = Tags.Box;
        // The wall reaches from -5.4 to -0.6. Its top is 4.3 above the runner's resting centre at
        // -4.9, and a jump rises by about 4.
        wall.Transform.Position = new Vector2(2f, -3f);
        wall.AddComponent(new Rigidbody { BodyType = BodyKind.Kinematic, Velocity = new Vector2(-15f, 0) });
        wall.AddComponent(new BoxCollider { Size = new Vector2(1.4f, 4.8f) });
        wall.AddComponent(new LineRunBoxEffect());
        Assert.True(_k.S.Host.RunUntil(() => _k.Ball.isDead, 240));
        // The place of death shows that the bound killed the runner. Touching the wall, which is
        // tagged as a box, did not.
        Assert.True(_k.Ball.Transform.Position.X < -10f);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(30)]
    public void Space_and_a_press_jump_from_the_ground_alike_at_any_frame_rate_and_not_in_the_air(int framesPerSecond)
    {
        // The frame time is set before the scene opens, so the whole run, loading included, goes
        // at the tested rate.
        _k.S.Host.FrameTime = 1f / framesPerSecond;
        _k.Start();
        _k.ClearTrack();
        _k.S.Seconds(0.5f);
        var peak = Jump(() => _k.S.Host.TapKey(KeyNames.Space));
        Assert.InRange(peak, 3.7f, 4.3f); // about four units up at 20 units a second
        _k.S.Seconds(1.5f);
        var peak2 = Jump(() => _k.S.Host.PointerDown(new Vector2(960, 700)));
        _k.S.Host.PointerUp(new Vector2(960, 700));
        Assert.InRange(peak2, peak - 0.15f, peak + 0.15f);

        // a press in the air does nothing
        _k.S.Seconds(1.5f);
        _k.S.Host.TapKey(KeyNames.Space);
        _k.S.Seconds(0.2f);
        var v = _k.Body.Velocity.Y;
        _k.S.Host.TapKey(KeyNames.Space);
        _k.S.Step();
        // The first jump starts at 20, so a value under 19 shows that the runner is already
        // slowing down. A second push would lift the speed again, whereas gravity alone can only
        // lower it.
        Assert.True(_k.Body.Velocity.Y <= v && v < 19f, $"a second press in the air gave the runner a new push ({v} → {_k.Body.Velocity.Y})");
    }

    /// <summary>
    /// Returns the highest rise above the starting height. It counts frames, not seconds: 200
    /// frames are 1.4 s at 144 a second and 6.7 s at 30, and the top is reached after about 0.4 s
    /// in either case.
    /// </summary>
    private float Jump(Action press)
    {
        var start = _k.Ball.Transform.Position.Y;
        press();
        var top = start;
        for (var i = 0; i < 200; i++)
        {
            _k.S.Step();
            top = MathF.Max(top, _k.Ball.Transform.Position.Y);
        }
        return top - start;
    }

    [Fact]
    public void A_spring_gives_the_high_jump_even_in_the_air()
    {
        _k.Start();
        _k.ClearTrack();
        _k.S.Host.TapKey(KeyNames.Space);
        _k.S.Seconds(0.3f);
        Assert.False(_k.Ball.isGrounded);
        var area = _k.S.Engine.CreateObject("TestSpring");
        area.Tag = Tags.Spring;
        area.Transform.Position = _k.Ball.Transform.Position;
        area.AddComponent(new Rigidbody { BodyType = BodyKind.Kinematic });
        area.AddComponent(new BoxCollider { Size = new Vector2(1.2f), IsTrigger = true });
        area.AddComponent(new Crumbo.Platform.Audio.AudioSource());
        area.AddComponent(new LineRunSpringController { collideClip = new Crumbo.Platform.Audio.AudioClip(Crumbo.Game.Content.Sound.SoundNames.Launch) });
        // Counted after the jump, so that a sound played earlier can't pass for the spring's.
        var played = ((Crumbo.Platform.Audio.SilentAudio)_k.S.Engine.Audio).Played.Count;
        // An ordinary jump starts at 20, so a speed over 25 can only come from the spring.
        _k.S.Host.RunUntil(() => _k.Body.Velocity.Y > 25f, 10);
        Assert.InRange(_k.Body.Velocity.Y, 29f, 30f);
        Assert.True(((Crumbo.Platform.Audio.SilentAudio)_k.S.Engine.Audio).Played.Count > played, "the spring made no sound");
    }

    [Fact]
    public void Coins_count_one_and_bags_fifty_and_a_rocket_explodes_and_ends_the_run()
    {
        _k.Start();
        _k.ClearTrack();
        _k.Touch(Tags.Coin);
        _k.Touch(Tags.Coin);
        _k.Touch(Tags.ExtraCoins);
        Assert.Equal(52, LineRunGameController.COINS);
        Assert.Equal("52", _k.S.TextOf("coinsValue"));

        MoveLeftController? rocket = null;
        _k.Touch(Tags.Finish, dress: go => rocket = go.AddComponent(new MoveLeftController()));
        Assert.True(_k.Ball.isDead);
        // The touch lasts some frames, so the rocket may by now be waiting to explode, waiting to
        // be removed, or already gone. Any of the three shows that the hit set it off.
        Assert.True(rocket!.IsInvoking(nameof(MoveLeftController.Explode)) || rocket.IsInvoking(nameof(MoveLeftController.DestroyBox)) || rocket.IsDestroyed);
    }

    [Fact]
    public void An_enemy_ends_the_run_and_a_crate_only_flashes_for_a_quarter_second()
    {
        _k.Start();
        _k.ClearTrack();
        LineRunBoxEffect? box = null;
        var crate = _k.S.Engine.CreateObject("TestCrate");
        crate.Tag = Tags.Box;
        // The crate's top lies 0.2 below the runner's centre. The runner is then woken and lifted
        // by 0.3, so that it comes down on the crate and makes a fresh contact.
        crate.Transform.Position = _k.Ball.Transform.Position + new Vector2(0, -0.9f);
        crate.AddComponent(new Crumbo.Platform.Rendering.SpriteRenderer { Sprite = "crate" });
        crate.AddComponent(new BoxCollider { Size = new Vector2(1.4f) });
        box = crate.AddComponent(new LineRunBoxEffect { nextBox = "crate_hit" });
        _k.Body.WakeUp();
        _k.Ball.Transform.Position += new Vector2(0, 0.3f);
        Assert.True(_k.S.Host.RunUntil(() => box.IsFlashing, 30), "the crate did not flash");
        Assert.False(_k.Ball.isDead);
        _k.S.Seconds(0.3f);
        Assert.False(box.IsFlashing);
        _k.S.Engine.Destroy(crate);
        _k.S.Step();

        _k.Touch(Tags.Enemy, solid: true);
        Assert.True(_k.Ball.isDead);
        // A dead runner loses its collider and so makes no further contacts.
        Assert.False(_k.Ball.GetComponent<CircleCollider>()!.Enabled);
    }
}
