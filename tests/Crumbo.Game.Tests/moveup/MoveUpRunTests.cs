/*
 * Plays the climber through a test kit that loads the scene, moves the ball and steps the engine,
 * then reads the outcome from static run state, stored preferences and the labels on screen. Most
 * tests start a run, hold the ball with Hover, bring about bounces or a death, and let time pass
 * before they look. The run state is static and outlives a scene load, which is what lets a revive
 * continue a run. It is also why the class belongs to the GameState collection, whose tests do not
 * run in parallel with each other.
 */
using System.Numerics;
using Crumbo.Game.MoveUp;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Input;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.Rendering;

namespace Crumbo.Game.Tests.MoveUp;

/// <summary>The climber: counting and level tasks, bounces, steering, coins and enemies, save-me, game over and the rewards.</summary>
[Collection("GameState")]
public sealed class MoveUpRunTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one gets its own kit
    /// and Dispose ends it.
    /// </summary>
    private readonly MoveUpKit _k = new();

    public void Dispose() => _k.Dispose();

    /// <summary>
    /// Each turn uses a new stand, because a second bounce on the same stand would not raise the
    /// count.
    /// </summary>
    private void Bounces(int count)
    {
        for (var i = 0; i < count; i++) _k.BounceOnNewStand();
    }

    [Fact]
    public void A_fresh_run_sets_the_run_state_and_shows_the_task_for_five_seconds()
    {
        // The statics are first filled with leftovers of an earlier run, so the zeros and ones
        // below prove that starting resets them.
        MoveUpGameController.STANDS_COUNT = 9;
        MoveUpGameController.COINS = 4;
        GameConstantsController.NO_OF_ADS = 3;
        _k.Start(level: 3);
        Assert.Equal(ScreenOrientation.Portrait, _k.S.Engine.Screen.Orientation);
        Assert.Equal(0, MoveUpGameController.STANDS_COUNT);
        Assert.Equal(0, MoveUpGameController.COINS);
        Assert.Equal(100, MoveUpGameController.START_GAME_COINS);
        Assert.Equal(1, GameConstantsController.NO_OF_ADS);
        // The task is 50 stands per level, here 3 * 50.
        Assert.Equal(150, _k.Ball.n_stands);
        Assert.True(_k.S.Shown("levelTaskPopUp"));
        Assert.Equal("Level 3: Jump on 150 stands", _k.S.TextOf("levelTaskValue"));
        // The extra 0.05 seconds puts the check safely past the five-second mark.
        _k.S.Seconds(5.05f);
        Assert.False(_k.S.Shown("levelTaskPopUp"));
        Assert.Equal("", _k.S.TextOf("levelTaskValue"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-7)]
    public void A_damaged_stored_level_is_read_as_level_1_and_costs_no_coins(int stored)
    {
        // A level of 0 or -7 taken as it stands would give a task of no stands or fewer, and a
        // bonus of zero or below. Reading it as 1 keeps the wallet at 30 and the score at 1 * 3.
        _k.Start(level: stored, wallet: 30);
        Assert.Equal("Level 1: Jump on 50 stands", _k.S.TextOf("levelTaskValue"));
        _k.Hover();
        Bounces(3);
        _k.RunToGameOver();
        Assert.Equal(1, _k.Ball.level);
        Assert.False(_k.S.Shown("levelCompletedPopUp"));
        Assert.Equal(0, MoveUpGameController.COINS);
        Assert.Equal(30, _k.S.Coins);
        Assert.Equal("3", _k.S.TextOf("gameOverScore"));
    }

    [Fact]
    public void With_sound_off_a_completed_level_plays_no_chime()
    {
        _k.Start(level: 1);
        _k.Hover();
        GameConstants.IS_AUDIO_ENABLED = false;
        Bounces(50);
        Assert.True(_k.S.Shown("levelCompletedPopUp"));
        // The silent audio keeps a list of what it was asked to play, so the absence of a sound
        // can be checked.
        Assert.DoesNotContain(((Crumbo.Platform.Audio.SilentAudio)_k.S.Engine.Audio).Played, p => p.Clip.Name == Crumbo.Game.Content.Sound.SoundNames.Chime);
    }

    [Fact]
    public void Level_1_is_completed_at_the_50th_stand_with_150_coins_and_the_next_task_is_100_stands()
    {
        _k.Start(level: 1);
        _k.Hover();
        // One bounce short of the task, to show that the level does not end early.
        Bounces(49);
        Assert.Equal(1, _k.Ball.level);
        Assert.False(_k.S.Shown("levelCompletedPopUp"));

        Bounces(1);
        Assert.Equal(50, MoveUpGameController.STANDS_COUNT);
        // The 50th bounce raises the level, stores it and sets the next task of 2 * 50 stands, all
        // before any further step. The 150 coins are the level bonus and go to the run's coins,
        // not yet to the wallet.
        Assert.Equal(2, _k.Ball.level);
        Assert.Equal(2, PlayerPrefs.GetInt(PrefKeys.BbLevel, 0));
        Assert.Equal(100, _k.Ball.n_stands);
        Assert.Equal(150, MoveUpGameController.COINS);
        Assert.True(_k.S.Shown("levelCompletedPopUp"));
        Assert.Equal("Level #1Completed", _k.S.TextOf("levelCompletedText"));
        Assert.Equal("Bonus Coins +150", _k.S.TextOf("bonusCoinsText"));
        Assert.Contains(((Crumbo.Platform.Audio.SilentAudio)_k.S.Engine.Audio).Played, p => p.Clip.Name == Crumbo.Game.Content.Sound.SoundNames.Chime);

        // The completion pop-up closes after three seconds and the next task takes its place, so
        // the two are not on screen together.
        _k.S.Seconds(3.05f);
        Assert.False(_k.S.Shown("levelCompletedPopUp"));
        Assert.True(_k.S.Shown("levelTaskPopUp"));
        Assert.Equal("Level 2: Jump on 100 stands", _k.S.TextOf("levelTaskValue"));
        Assert.Equal("", _k.S.TextOf("bonusCoinsText"));
    }

    /// <summary>
    /// The 50th stand still scores with the level it completes, 1 * 50. From the next one the new
    /// level applies to the whole count and not just to the added stands: 51 gives 2 * 51 = 102.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(49, 49f)]
    [InlineData(50, 50f)]
    [InlineData(51, 102f)]
    [InlineData(53, 106f)]
    public void The_score_is_the_level_times_the_stands_at_each_count(int stands, float score)
    {
        _k.Start(level: 1);
        _k.Hover();
        Bounces(stands);
        _k.S.Seconds(0.05f); // the labels follow at the next physics step
        Assert.Equal(stands, MoveUpGameController.STANDS_COUNT);
        Assert.Equal(score, MoveUpGameController.SCORE);
        Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), _k.S.TextOf("scoreValue"));
        Assert.Equal(stands.ToString(), _k.S.TextOf("standsCountValue"));
    }

    [Fact]
    public void A_stand_counts_once_however_often_the_ball_bounces_on_it_and_each_bounce_is_straight_up()
    {
        _k.Start();
        _k.Hover();
        var stand = _k.StandUnderBall();
        // Hover keeps the ball at its height; giving gravity back lets it fall onto the stand. The
        // sideways speed set next is there for the first bounce to remove.
        _k.Body.GravityScale = MoveUpLayout.GravityScale;
        _k.Body.Velocity = new Vector2(3f, 0);
        var x = float.NaN;
        var bounces = 0;
        var before = 0f;
        for (var f = 0; f < 60 * 4; f++)
        {
            _k.S.Step();
            var vy = _k.Body.Velocity.Y;
            // A bounce is a step where the speed jumps from falling or resting to above 20, just
            // under the stand's 21. The counter goes up only when both conditions hold, and x is
            // taken at the first bounce alone, for comparison with the position four seconds
            // later.
            if (vy > 20f && before <= 0f && bounces++ == 0) x = _k.Ball.Transform.Position.X;
            before = vy;
        }
        Assert.True(bounces >= 3, $"{bounces} bounces");
        Assert.Equal(1, MoveUpGameController.STANDS_COUNT);
        Assert.True(stand.isBallJumpedFirstTime);
        // the first bounce took the sideways speed away
        Assert.Equal(x, _k.Ball.Transform.Position.X, 2);
    }

    [Theory]
    [InlineData(StandKinds.Stand, 21f)]
    [InlineData(StandKinds.Spring, 28f)]
    public void A_bounce_takes_the_stands_speed(string kind, float speed)
    {
        _k.Start();
        _k.Hover();
        _k.StandUnderBall(kind);
        _k.Body.GravityScale = MoveUpLayout.GravityScale;
        Assert.True(_k.S.Host.RunUntil(() => _k.Body.Velocity.Y > 1f, 30));
        // Precision 0 rounds to whole numbers, which absorbs the little speed that gravity may
        // take within the step.
        Assert.Equal(speed, _k.Body.Velocity.Y, 0);
    }

    [Fact]
    public void The_ball_passes_up_through_a_stand_and_lands_on_it_from_above()
    {
        _k.Start();
        _k.Hover();
        _k.StandUnderBall();
        var ballY = _k.Ball.Transform.Position.Y;
        var holder = _k.S.Engine.CreateObject("Above");
        // The second stand hangs 3.5 above the ball, in its path. The ball bounces off the lower
        // stand, passes through this one from below and counts it only on the way down, so the
        // total must be 2.
        var above = MoveUpPieceTemplates.Stand(holder, "StandAbove", new PieceStand { X = 0, Y = ballY + 3.5f, W = 3f, Coin = StandCoins.None })
            .GetComponent<MoveUpStandEffect>()!;
        _k.Body.GravityScale = MoveUpLayout.GravityScale;
        Assert.True(_k.S.Host.RunUntil(() => above.isBallJumpedFirstTime, 120), "the ball never bounced on the stand above");
        Assert.True(_k.Ball.Transform.Position.Y > above.Transform.Position.Y);
        Assert.Equal(2, MoveUpGameController.STANDS_COUNT);
    }

    [Fact]
    public void The_arrow_keys_and_a_and_d_steer_the_ball_sideways_at_its_height()
    {
        _k.Start();
        _k.Hover();
        var start = _k.Ball.Transform.Position;
        _k.S.Host.KeyDown(KeyNames.Right);
        _k.S.Seconds(0.5f);
        _k.S.Host.KeyUp(KeyNames.Right);
        var right = _k.Ball.Transform.Position;
        // Half a second of steering covers half the speed per second. The comparison is to whole
        // units because the movement comes in steps, while the height must hold to three decimals.
        Assert.Equal(start.X + MoveUpLayout.KeySteerSpeed * 0.5f, right.X, 0);
        Assert.Equal(start.Y, right.Y, 3);

        _k.S.Host.KeyDown(KeyNames.A);
        // Two seconds is longer than the way to the left edge takes, so the ball ends exactly at
        // the limit.
        _k.S.Seconds(2f);
        _k.S.Host.KeyUp(KeyNames.A);
        // it stays on the screen
        Assert.Equal(-MoveUpLayout.SteerLimit, _k.Ball.Transform.Position.X, 3);
        _k.S.Host.KeyDown(KeyNames.D);
        _k.S.Seconds(0.25f);
        _k.S.Host.KeyUp(KeyNames.D);
        Assert.True(_k.Ball.Transform.Position.X > -MoveUpLayout.SteerLimit + 2f);
    }

    [Fact]
    public void Dragging_keeps_the_offset_the_finger_had_from_the_ball_when_it_went_down()
    {
        _k.Start();
        _k.Hover();
        var ball = _k.Ball.Transform.Position;
        // press 3 units to the right of the ball, move the finger 2 units further left
        _k.S.Host.Drag(_k.S.Host.WorldToScreen(ball + new Vector2(3f, -4f)), _k.S.Host.WorldToScreen(ball + new Vector2(1f, -6f)), 10);
        Assert.Equal(ball.X - 2f, _k.Ball.Transform.Position.X, 1);
        Assert.Equal(ball.Y, _k.Ball.Transform.Position.Y, 2);
        // The offset is the finger's x minus the ball's x at the press, here 3. With the finger
        // later at +1 the ball goes to 1 - 3 = -2, and the finger's own movement downwards has no
        // effect.
        Assert.Equal(3f, _k.Ball.deltaX, 1);
    }

    [Fact]
    public void The_camera_follows_the_balls_height_and_never_moves_sideways()
    {
        _k.Start();
        _k.Hover();
        // The key stays down so that the ball really moves sideways while the camera's x is
        // checked.
        _k.S.Host.KeyDown(KeyNames.Left);
        _k.Ball.Transform.Position = new Vector2(_k.Ball.Transform.Position.X, 12.5f);
        _k.S.Step(3);
        var camera = _k.S.Engine.MainCamera!.Transform.Position;
        Assert.Equal(0f, camera.X);
        Assert.Equal(_k.Ball.Transform.Position.Y, camera.Y, 3);
    }

    [Fact]
    public void A_coin_is_collected_once_and_counts_one()
    {
        _k.Start();
        _k.Hover();
        var coin = _k.S.Engine.CreateObject("CoinHolder");
        var c = MoveUpPieceTemplates.FreeCoin(coin, "Coin", _k.Ball.Transform.Position);
        // A body at rest may be asleep and then miss a coin that appears on top of it.
        _k.Body.WakeUp();
        _k.S.Step(3);
        Assert.Equal(1, MoveUpGameController.COINS);
        Assert.Equal("1", _k.S.TextOf("coinsValue"));
        Assert.False(c.GetComponent<Crumbo.Game.Endless.CoinController>()!.IsShown);
        // The ball still sits where the coin was, so these steps would count it again if a
        // collected coin stayed active.
        _k.S.Step(10);
        Assert.Equal(1, MoveUpGameController.COINS);
    }

    /// <summary>
    /// Both kinds of contact that the kit can make, solid or not, must end in the same death.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_enemy_opens_the_save_me_offer_and_the_ball_stops(bool solid)
    {
        _k.Start();
        _k.Touch(Tags.Enemy, solid);
        Assert.True(_k.Ball.isDead);
        Assert.True(GameConstantsController.GAME_OVER);
        Assert.True(_k.S.Shown("saveMePopup"));
        Assert.Equal(Vector2.Zero, _k.Body.Velocity);
        var y = _k.Ball.Transform.Position.Y;
        // Without a stop, gravity would pull the ball down during this half second.
        _k.S.Seconds(0.5f);
        Assert.Equal(y, _k.Ball.Transform.Position.Y, 3);
    }

    /// <summary>
    /// The count opens at 6 and drops once a second. Six ticks bring it to 0 with the offer still
    /// open, and the seventh ends the run. The close button is missing only while the 6 shows.
    /// </summary>
    [Fact]
    public void The_count_shows_6_to_0_with_the_close_button_from_5_and_the_run_ends_at_the_seventh_tick()
    {
        _k.Start();
        _k.Hover();
        _k.Die();
        Assert.Equal("6", _k.S.TextOf("timeUpValue"));
        Assert.False(_k.S.Shown("CloseSaveMePopUp"));
        for (var shown = 5; shown >= 0; shown--)
        {
            _k.S.Seconds(1f);
            Assert.Equal(shown.ToString(), _k.S.TextOf("timeUpValue"));
            Assert.True(_k.S.Shown("CloseSaveMePopUp"));
            Assert.False(_k.S.Shown("gameOverPopUp"));
        }
        _k.S.Seconds(1f);
        Assert.True(_k.S.Shown("gameOverPopUp"));
        Assert.False(_k.S.Shown("saveMePopup"));
    }

    [Fact]
    public void A_second_death_while_dead_is_ignored()
    {
        _k.Start();
        _k.Hover();
        _k.Die();
        _k.S.Seconds(2f);
        // Two seconds into the count it reads 4. A second call that started the offer afresh would
        // put it back to 6.
        _k.Ball.SaveMePopup();
        Assert.Equal("4", _k.S.TextOf("timeUpValue"));
    }

    [Fact]
    public void Coin_revives_cost_100_then_200_then_400_and_keep_the_run()
    {
        // The shipped pieces are needed because the loop checks that the first piece placed after
        // a revive is one of the openers, index 0 to 4.
        _k.Start(wallet: 1000, shippedPieces: true);
        _k.Hover();
        Bounces(3);
        var wallet = 1000;
        // The price doubles with each coin revive, so the wallet goes 1000, 900, 700, 300 and the
        // next price stands at 800.
        foreach (var price in new[] { 100, 200, 400 })
        {
            _k.Die();
            Assert.Equal(price.ToString(), _k.S.TextOf("saveMeCoinsText"));
            Assert.Equal("Coins: " + wallet, _k.S.TextOf("saveMeCoinsValue"));
            _k.S.Click("StartGameOnceAgain:coins");
            wallet -= price;
            Assert.Equal(wallet, _k.S.Coins);
            Assert.Equal("MoveUpMainScene", _k.S.Scene);
            Assert.False(GameConstantsController.GAME_OVER);
            Assert.False(MoveUpGameController.RESTARTING_GAME);
            Assert.False(_k.Ball.isDead);
            // The stands counted so far survive the revive, while the position of the last
            // destroyed stand returns to 0 because the climb is built from the bottom again.
            Assert.Equal(3, MoveUpGameController.STANDS_COUNT);
            Assert.Equal(0f, MoveUpGameController.LAST_DESTROYED_STAND_POSITION);
            Assert.InRange(_k.Challenges.placed[0].Index, 0, 4);
            // The labels are written during a step, so the restored count shows only after one.
            _k.S.Step();
            Assert.Equal("3", _k.S.TextOf("standsCountValue"));
            Assert.False(_k.S.Shown("levelTaskPopUp"));
            _k.Hover();
        }
        Assert.Equal(800, MoveUpGameController.START_GAME_COINS);
    }

    [Fact]
    public void Without_enough_coins_the_revive_says_so_and_the_count_goes_on()
    {
        // One coin less than the first price.
        _k.Start(wallet: 99);
        _k.Hover();
        _k.Die();
        _k.S.Click("StartGameOnceAgain:coins");
        Assert.True(_k.S.Shown("notEnoughCoinsPopUp"));
        Assert.Equal(99, _k.S.Coins);
        Assert.False(MoveUpGameController.RESTARTING_GAME);
        // The refusal must not stop the count, or the player could wait in the offer without end.
        Assert.True(_k.Ball.SaveMe.IsCounting);
        _k.S.Click("CloseNotEnoughCoinsPopUp");
        Assert.False(_k.S.Shown("notEnoughCoinsPopUp"));
    }

    [Fact]
    public void Two_video_revives_are_offered_and_then_no_revive_buttons()
    {
        _k.Start();
        _k.Hover();
        Bounces(2);
        // The advert counter starts at 1 and rises with each video revive: it reads 2, then 3, and
        // at 3 the next death offers no buttons.
        for (var revive = 1; revive <= 2; revive++)
        {
            _k.Die();
            Assert.True(_k.S.Shown("saveMeButtonsPopUp"));
            _k.S.Click("StartGameOnceAgain:ad", frames: 3);
            Assert.Equal("MoveUpMainScene", _k.S.Scene);
            Assert.Equal(revive + 1, GameConstantsController.NO_OF_ADS);
            Assert.False(_k.Ball.isDead);
            Assert.Equal(2, MoveUpGameController.STANDS_COUNT);
            _k.Hover();
        }
        _k.Die();
        Assert.True(_k.S.Shown("saveMePopup"));
        Assert.False(_k.S.Shown("saveMeButtonsPopUp"));
        Assert.True(_k.S.Shown("noReviveNote"));
    }

    [Fact]
    public void Offline_no_revive_is_offered_and_the_double_coins_button_says_the_network_is_missing()
    {
        _k.Start(online: false);
        _k.Hover();
        _k.Die();
        Assert.False(_k.S.Shown("saveMeButtonsPopUp"));
        // Seven ticks of one second end the offer, with a little to spare.
        _k.S.Seconds(7.1f);
        Assert.True(_k.S.Shown("gameOverPopUp"));
        _k.S.Click("WatchAndDoubleCoinsButton");
        Assert.True(_k.S.Shown("networkNotAvailablePopUp"));
        _k.S.Click("CloseNetworkNotAvailablePopUp");
        Assert.False(_k.S.Shown("networkNotAvailablePopUp"));
    }

    [Fact]
    public void Closing_the_network_pop_up_during_the_offer_keeps_the_run_so_a_coin_revive_still_continues_it()
    {
        _k.Start(wallet: 500);
        _k.Hover();
        Bounces(4);
        _k.Die();
        // the network went away between the offer and the press of the video button
        _k.S.Probe.Online = false;
        _k.S.Click("StartGameOnceAgain:ad", frames: 12);
        Assert.True(_k.S.Shown("networkNotAvailablePopUp"));
        _k.S.Click("CloseNetworkNotAvailablePopUp");
        // If closing the pop-up cleared this flag, the game would no longer count as stopped while
        // the offer is open. The coin revive after it still finds the 4 stands and pays the first
        // price, 500 - 100.
        Assert.True(GameConstantsController.GAME_OVER);

        _k.S.Click("StartGameOnceAgain:coins");
        Assert.Equal(400, _k.S.Coins);
        Assert.Equal("MoveUpMainScene", _k.S.Scene);
        Assert.Equal(4, MoveUpGameController.STANDS_COUNT);
        Assert.Equal(200, MoveUpGameController.START_GAME_COINS);
    }

    /// <summary>
    /// The first row stays below the stored best of 12 and changes nothing. The second beats 3 with
    /// 5 stands, so the record text appears and the new best is stored.
    /// </summary>
    [Theory]
    [InlineData(12f, 5, 0, false, "Best : 12")]
    [InlineData(3f, 5, 7, true, "Best : 5")]
    public void Game_over_keeps_the_best_banks_the_coins_and_takes_the_balls_tail(float storedBest, int stands, int coins, bool record, string bestText)
    {
        PlayerPrefs.SetFloat(PrefKeys.MoveupHighscore, storedBest);
        _k.Start(wallet: 40);
        _k.Hover();
        Bounces(stands);
        // Set after the bounces, so whatever they may have collected is overwritten and the sums
        // below are exact.
        MoveUpGameController.COINS = coins;
        var tail = _k.Ball.GetComponentInChildren<TrailRenderer>()!;
        // The skin is child 0 and the tail child 1. After game over one child is left, which shows
        // that the tail went and the skin stayed.
        Assert.Equal(1, tail.Transform.SiblingIndex);
        _k.RunToGameOver();
        _k.S.Step();

        Assert.True(_k.S.Shown("gameOverPopUp"));
        Assert.Equal(bestText, _k.S.TextOf("gameOverHighScore"));
        Assert.Equal(stands.ToString(), _k.S.TextOf("gameOverScore"));
        Assert.Equal(record ? "New Record" : "", _k.S.TextOf("newRecordText"));
        // The fallback of -1 cannot be mistaken for a stored score if the key is missing.
        Assert.Equal(record ? stands : storedBest, PlayerPrefs.GetFloat(PrefKeys.MoveupHighscore, -1));
        Assert.Equal("Coins : " + coins, _k.S.TextOf("gameOverCoins"));
        Assert.Equal("Total Coins : " + (40 + coins), _k.S.TextOf("gameOverTotalCoinsValue"));
        Assert.Equal(40 + coins, _k.S.Coins);
        Assert.True(tail.IsDestroyed);
        Assert.Equal(1, _k.Ball.Transform.ChildCount);
        Assert.True(_k.S.Shown("WatchAndDoubleCoinsButton"));
    }

    /// <summary>
    /// The row with 0 coins shows that the button does not depend on having something to double.
    /// With 31 the wallet already holds 5 + 31 = 36 before the video is watched.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(31)]
    public void The_double_coins_button_is_shown_after_every_run_and_a_watched_video_banks_the_coins_again(int coins)
    {
        _k.Start(wallet: 5);
        _k.Hover();
        MoveUpGameController.COINS = coins;
        _k.RunToGameOver();
        Assert.True(_k.S.Shown("WatchAndDoubleCoinsButton"));
        Assert.Equal(5 + coins, _k.S.Coins);

        _k.WatchDoubleCoinsAndCheck(wallet: 5, coins, "gameOverCoins");
    }

    [Fact]
    public void With_no_advert_ready_the_advert_error_pop_up_shows()
    {
        _k.Start();
        _k.Hover();
        _k.RunToGameOver();
        _k.DoubleCoinsWithNoAdvertShowsTheErrorAndCloses();
    }

    [Fact]
    public void Restart_opens_the_tap_screen_in_portrait_and_home_turns_the_screen_back_to_landscape()
    {
        _k.Start();
        _k.Hover();
        _k.RunToGameOver();
        _k.S.Click("RestartButton");
        Assert.Equal("MoveUpTapScene", _k.S.Scene);
        Assert.False(GameConstantsController.GAME_OVER);
        Assert.Equal(ScreenOrientation.Portrait, _k.S.Engine.Screen.Orientation);

        // A second full run is played so that the home button is also tested from a game-over
        // screen, where the flag and the portrait orientation have to be undone.
        _k.S.Host.Tap(new Vector2(540, 1100));
        _k.S.Step();
        Assert.Equal("MoveUpMainScene", _k.S.Scene);
        _k.Hover();
        _k.RunToGameOver();
        _k.S.Click("HomeButton");
        Assert.Equal("HomeScene4", _k.S.Scene);
        Assert.False(GameConstantsController.GAME_OVER);
        Assert.Equal(ScreenOrientation.Landscape, _k.S.Engine.Screen.Orientation);
    }
}
