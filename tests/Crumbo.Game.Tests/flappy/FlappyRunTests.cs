/*
 * Drives Flappy runs in the real play scene through FlappyKit and checks pillars, level tasks,
 * pickups, revives, game over and adverts by what the screen shows and what is stored. The network
 * state and extra prefs are set before Start, which loads the scene; Hover then keeps gravity and
 * columns from making contacts of their own. Contacts go through Touch or PassPillars, and time
 * through Seconds. Run state lives in static members such as FlappyGameController.COINS and
 * PILLARS, so the GameState collection keeps these tests from running in parallel with others in
 * it.
 */
using Crumbo.Game.Flappy;
using Crumbo.Game.State;
using Crumbo.Platform.Prefs;

namespace Crumbo.Game.Tests.Flappy;

/// <summary>A Flappy run, driven by contacts through the real play scene: pillars, level tasks, pickups, the crash.</summary>
[Collection("GameState")]
public sealed class FlappyRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, theory rows included, so a case
    /// gets its own kit and Dispose ends it afterwards.
    /// </summary>
    private readonly FlappyKit _k = new();

    public void Dispose() => _k.Dispose();

    /// <summary>
    /// Eleven pillars complete level 1, the event that plays the chime in the next test, so a
    /// missing chime is down to the sound flag. The pop-up is asserted first: without that check
    /// the test would also pass if the level had not completed.
    /// </summary>
    [Fact]
    public void With_sound_off_a_completed_level_plays_no_chime()
    {
        _k.Start();
        // Set after Start, so that loading the scene cannot overwrite it.
        GameConstants.IS_AUDIO_ENABLED = false;
        _k.PassPillars(11);
        Assert.True(_k.S.Shown("levelCompletedPopUp"));
        Assert.DoesNotContain(((Crumbo.Platform.Audio.SilentAudio)_k.S.Engine.Audio).Played, p => p.Clip.Name == Crumbo.Game.Content.Sound.SoundNames.Chime);
    }

    /// <summary>
    /// The count must go past the number in the task: 10 pillars change nothing and the 11th
    /// completes level 1. The bonus is 100 times the level, and the pillar count is not set back
    /// between tasks, so level 2 (20 pillars) completes at pillar 21 with 100 + 200 = 300 coins.
    /// </summary>
    [Fact]
    public void Level_one_completes_on_the_eleventh_pillar_with_100_coins_and_the_next_task_counts_on_in_the_same_run()
    {
        _k.Start(level: 1);
        _k.Hover();
        Assert.Equal("Level 1: Pass through 10 pillars", _k.S.TextOf("levelTaskValue"));

        _k.PassPillars(10);
        Assert.False(_k.S.Shown("levelCompletedPopUp"));
        Assert.Equal(0, FlappyGameController.COINS);

        _k.PassPillars(1);
        Assert.True(_k.S.Shown("levelCompletedPopUp"));
        Assert.Equal("Level #1Completed", _k.S.TextOf("levelCompletedText"));
        Assert.Equal("Bonus Coins +100", _k.S.TextOf("bonusCoinsText"));
        Assert.Equal(100, FlappyGameController.COINS);
        Assert.Equal("100", _k.S.TextOf("coinsValue"));
        Assert.Equal(2, PlayerPrefs.GetInt(PrefKeys.FbLevel, 0));
        Assert.Contains(((Crumbo.Platform.Audio.SilentAudio)_k.S.Engine.Audio).Played, p => p.Clip.Name == Crumbo.Game.Content.Sound.SoundNames.Chime);

        _k.S.Seconds(3.1f);
        Assert.False(_k.S.Shown("levelCompletedPopUp"));
        Assert.Equal("", _k.S.TextOf("bonusCoinsText"));
        Assert.Equal("Level 2: Pass through 20 pillars", _k.S.TextOf("levelTaskValue"));

        // 11 + 9 = 20 pillars equals the level 2 target and pays nothing yet; one more makes 21
        // and pays.
        _k.PassPillars(9);
        Assert.Equal(100, FlappyGameController.COINS);
        _k.PassPillars(1);
        Assert.Equal(21, FlappyGameController.PILLARS);
        Assert.Equal(300, FlappyGameController.COINS);
        Assert.Equal(3, PlayerPrefs.GetInt(PrefKeys.FbLevel, 0));
    }

    /// <summary>
    /// The target comes from the stored level but the count starts with the run, so a start at
    /// level 3 gets no credit for earlier pillars. Earlier bonuses are not paid either: 300 coins
    /// is the bonus of level 3 alone, not 100 + 200 + 300 = 600.
    /// </summary>
    [Fact]
    public void A_fresh_run_at_level_three_needs_31_pillars()
    {
        _k.Start(level: 3);
        _k.Hover();
        Assert.Equal("Level 3: Pass through 30 pillars", _k.S.TextOf("levelTaskValue"));
        _k.PassPillars(30);
        Assert.Equal(3, PlayerPrefs.GetInt(PrefKeys.FbLevel, 0));
        _k.PassPillars(1);
        Assert.Equal(4, PlayerPrefs.GetInt(PrefKeys.FbLevel, 0));
        Assert.Equal(300, FlappyGameController.COINS);
    }

    /// <summary>
    /// A coin adds 1 and a bonus pickup adds 25, so the run holds 1 + 1 + 25 = 27. The bonus note
    /// is timed and must be empty again by 3.1 seconds.
    /// </summary>
    [Fact]
    public void Coins_and_bonus_coins_add_to_the_run()
    {
        _k.Start();
        _k.Hover();
        _k.Touch("Coin");
        _k.Touch("Coin");
        Assert.Equal(2, FlappyGameController.COINS);
        _k.Touch("BonusCoins");
        Assert.Equal(27, FlappyGameController.COINS);
        Assert.Equal("27", _k.S.TextOf("coinsValue"));
        Assert.Equal("Coins +25", _k.S.TextOf("bonusCoinsText"));
        _k.S.Seconds(3.1f);
        Assert.Equal("", _k.S.TextOf("bonusCoinsText"));
    }

    [Fact]
    public void The_score_multiplier_counts_five_to_nought_and_ends_at_the_sixth_tick()
    {
        _k.Start();
        _k.Hover();
        _k.Touch("ScoreMultiplier");
        Assert.True(_k.S.Shown("scoreMultiplierPopUp"));
        Assert.True(GameConstantsController.IS_SCORE_MULTIPLIER_ON);
        // The first reading is taken at the touch, before any time passes, so five ticks give six
        // readings.
        var seen = new List<string> { _k.S.TextOf("scoreMultiplierTimer") };
        for (var tick = 0; tick < 5; tick++)
        {
            _k.S.Seconds(1f);
            seen.Add(_k.S.TextOf("scoreMultiplierTimer"));
            Assert.True(_k.S.Shown("scoreMultiplierPopUp"), $"hidden after tick {tick + 1}");
        }
        Assert.Equal(["5", "4", "3", "2", "1", "0"], seen);
        // The pop-up is still up while it shows 0; one more second takes away both the pop-up and
        // the flag, so the effect lasts about six seconds.
        _k.S.Seconds(1f);
        Assert.False(_k.S.Shown("scoreMultiplierPopUp"));
        Assert.False(GameConstantsController.IS_SCORE_MULTIPLIER_ON);
    }

    /// <summary>
    /// The crash marks the flyer dead, sets the game-over flag and turns the collider off at once,
    /// but the panel waits a second: it is hidden at 0.9 and open at 0.9 + 0.15 = 1.05. A wallet of
    /// 10 cannot pay the price of 50, yet the revive buttons are offered, because a short wallet is
    /// dealt with at the click.
    /// </summary>
    [Fact]
    public void The_crash_opens_the_save_me_panel_a_second_later_and_its_count_ends_the_run()
    {
        _k.Start(wallet: 10);
        _k.Hover();
        _k.Touch("Floor", solid: true);
        Assert.True(_k.Bird.isDead);
        Assert.True(GameConstantsController.GAME_OVER);
        Assert.False(_k.Bird.GetComponent<Crumbo.Platform.Physics.CircleCollider>()!.Enabled);
        _k.S.Seconds(0.9f);
        Assert.False(_k.S.Shown("saveMePopup"));
        _k.S.Seconds(0.15f);
        Assert.True(_k.S.Shown("saveMePopup"));
        Assert.Equal("6", _k.S.TextOf("timeUpValue"));
        Assert.Equal("50", _k.S.TextOf("saveMeCoinsText"));
        Assert.Equal("50", _k.S.TextOf("saveMeCoinsText2"));
        Assert.Equal("Coins: 10", _k.S.TextOf("saveMeCoinsValue"));
        Assert.True(_k.S.Shown("saveMeButtonsPopUp"));
        Assert.False(_k.S.Shown("CloseSaveMePopUp"));

        var counts = new List<string>();
        // The count opens at 6 and drops by one a second, so six ticks read 5 down to 0. The panel
        // stays through the 0, and the seventh second ends the run.
        for (var i = 0; i < 6; i++)
        {
            _k.S.Seconds(1f);
            counts.Add(_k.S.TextOf("timeUpValue"));
            // The close button is hidden at 6 and comes with the 5, which is why RunToGameOver
            // waits a second before it clicks.
            if (i == 0) Assert.True(_k.S.Shown("CloseSaveMePopUp"));
        }
        Assert.Equal(["5", "4", "3", "2", "1", "0"], counts);
        Assert.False(_k.S.Shown("gameOverPopUp"));
        _k.S.Seconds(1f);
        Assert.True(_k.S.Shown("gameOverPopUp"));
        Assert.False(_k.S.Shown("saveMePopup"));
    }

    /// <summary>
    /// START_GAME_COINS holds the price of the next revive and doubles each time: 50, 100 and 200
    /// are paid, 400 is next, and the wallet ends at 1000 - 350 = 650. A revive keeps the pillar
    /// count, while the restart button sets price and count back.
    /// </summary>
    [Fact]
    public void A_coin_revive_costs_50_then_100_then_200_and_keeps_the_run_and_a_restart_sets_it_back()
    {
        _k.Start(wallet: 1000);
        _k.Hover();
        _k.PassPillars(3);
        var wallet = 1000;
        foreach (var price in new[] { 50, 100, 200 })
        {
            _k.CrashAndWaitForSaveMe();
            Assert.Equal(price.ToString(), _k.S.TextOf("saveMeCoinsText"));
            _k.S.Click("StartGameOnceAgain:coins");
            wallet -= price;
            Assert.Equal(wallet, _k.S.Coins);
            Assert.Equal("FlappyBallMainScene", _k.S.Scene);
            Assert.False(GameConstantsController.GAME_OVER);
            Assert.False(_k.Bird.isDead);
            Assert.Equal(3, FlappyGameController.PILLARS);
            Assert.Equal("3", _k.S.TextOf("pillarsValue"));
            // The flyer is held again after the revive, or the next round could meet contacts the
            // test did not make.
            _k.Hover();
        }
        Assert.Equal(400, FlappyGameController.START_GAME_COINS);

        _k.RunToGameOver();
        _k.S.Click("RestartButton");
        Assert.Equal("FlappyBallMainScene", _k.S.Scene);
        Assert.Equal(50, FlappyGameController.START_GAME_COINS);
        Assert.Equal(0, FlappyGameController.PILLARS);
        Assert.Equal(1, GameConstantsController.NO_OF_ADS);
    }

    /// <summary>
    /// 49 is one coin short of the first price. The refused revive takes nothing from the wallet
    /// and does not stop the count, which runs on behind the message.
    /// </summary>
    [Fact]
    public void Without_enough_coins_the_revive_says_so_and_the_count_goes_on()
    {
        _k.Start(wallet: 49);
        _k.Hover();
        _k.CrashAndWaitForSaveMe();
        _k.S.Click("StartGameOnceAgain:coins");
        Assert.True(_k.S.Shown("notEnoughCoinsPopUp"));
        Assert.Equal(49, _k.S.Coins);
        Assert.True(_k.Bird.SaveMe.IsCounting);
        _k.S.Click("CloseNotEnoughCoinsPopUp");
        Assert.False(_k.S.Shown("notEnoughCoinsPopUp"));
    }

    /// <summary>
    /// NO_OF_ADS is 1 at the start of a run and goes up by one with a video revive, so it reads 2
    /// and then 3. At 3 the panel still opens, but without its revive buttons.
    /// </summary>
    [Fact]
    public void After_two_video_revives_the_revive_buttons_are_gone()
    {
        _k.Start();
        _k.Hover();
        _k.PassPillars(2);
        for (var revive = 1; revive <= 2; revive++)
        {
            _k.CrashAndWaitForSaveMe();
            Assert.True(_k.S.Shown("saveMeButtonsPopUp"));
            _k.S.Click("StartGameOnceAgain:ad", frames: 3);
            Assert.Equal("FlappyBallMainScene", _k.S.Scene);
            Assert.Equal(revive + 1, GameConstantsController.NO_OF_ADS);
            Assert.False(_k.Bird.isDead);
            Assert.Equal(2, FlappyGameController.PILLARS);
            _k.Hover();
        }
        _k.CrashAndWaitForSaveMe();
        Assert.True(_k.S.Shown("saveMePopup"));
        Assert.False(_k.S.Shown("saveMeButtonsPopUp"));
    }

    [Fact]
    public void Offline_the_revive_buttons_are_not_offered_and_a_video_revive_asked_offline_makes_the_button_ready_again()
    {
        // Comes before Start, because the step inside Start is where the probe answers for this
        // run.
        _k.S.Probe.Online = false;
        _k.Start();
        _k.Hover();
        _k.CrashAndWaitForSaveMe();
        Assert.False(_k.S.Shown("saveMeButtonsPopUp"));
        Assert.True(_k.S.Shown("noReviveNote"));

        // the network went away between the panel and the press
        _k.S.Probe.Online = true;
        // The last answer was offline, so a new check and two frames for its reply come before the
        // panel is opened again; otherwise the video button would not be offered.
        _k.Bird.CheckInternet();
        _k.S.Step(2);
        _k.Bird.SaveMePopup();
        _k.S.Probe.Online = false;
        _k.S.Click("StartGameOnceAgain:ad", frames: 2);
        Assert.True(_k.S.Shown("networkNotAvailablePopUp"));
        // After the refusal the button can be pressed again and the loading image is gone, or the
        // player would have no way to retry. No advert may have been recorded.
        Assert.True(_k.S.Button("StartGameOnceAgain:ad").Interactable);
        Assert.False(_k.S.Shown("saveMePopupLoadingImage"));
        Assert.Empty(_k.S.Ads.Shown);
    }

    /// <summary>
    /// Equalling the best is no record: 12 against 12 keeps it, 13 replaces it, and 0 against 0
    /// names none. The runs of 12 and 13 pillars also pass the eleventh, so the bonus of level 1 is
    /// in their coins and the wallet ends at 40 + 100 = 140.
    /// </summary>
    [Theory]
    [InlineData(12, 12, false, "Best: 12")]
    [InlineData(12, 13, true, "Best: 13")]
    [InlineData(0, 0, false, "Best: 0")]
    public void Game_over_keeps_the_best_and_names_a_new_record(float storedBest, int pillars, bool record, string bestText)
    {
        PlayerPrefs.SetFloat(PrefKeys.FbScore, storedBest);
        _k.Start(wallet: 40);
        _k.Hover();
        _k.PassPillars(pillars);
        // Read before the crash, so the expected sums do not depend on what game over does to the
        // run's coins.
        var coins = FlappyGameController.COINS;
        _k.RunToGameOver();

        Assert.True(_k.S.Shown("gameOverPopUp"));
        Assert.Equal(pillars.ToString(), _k.S.TextOf("gameOverScoreValue"));
        Assert.Equal(bestText, _k.S.TextOf("gameOverBestScoreValue"));
        Assert.Equal(record ? "New Record" : "", _k.S.TextOf("newRecordText"));
        Assert.Equal(record ? pillars : storedBest, PlayerPrefs.GetFloat(PrefKeys.FbScore, -1));
        Assert.Equal("Coins: " + coins, _k.S.TextOf("gameOverCoinsValue"));
        Assert.Equal("Total Coins: " + (40 + coins), _k.S.TextOf("gameOverTotalCoinsValue"));
        Assert.Equal(40 + coins, _k.S.Coins);
        // The doubling button is offered even in the row that earned no coins.
        Assert.True(_k.S.Shown("WatchAndDoubleCoinsButton"));
    }

    /// <summary>
    /// The run's coins are set directly, with no pickups. Game over banks them once, 5 + 27 = 32,
    /// before the helper goes through the advert; with 0 coins the wallet stays at 5 and the same
    /// steps must still work.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(27)]
    public void Doubling_banks_the_run_coins_a_second_time_and_says_so_even_for_none(int coins)
    {
        _k.Start(wallet: 5);
        _k.Hover();
        FlappyGameController.COINS = coins;
        _k.RunToGameOver();
        Assert.Equal(5 + coins, _k.S.Coins);

        _k.WatchDoubleCoinsAndCheck(wallet: 5, coins, "gameOverCoinsValue");
    }

    [Fact]
    public void With_no_advert_ready_the_double_coins_button_shows_the_advert_error()
    {
        _k.Start();
        _k.Hover();
        _k.RunToGameOver();
        _k.DoubleCoinsWithNoAdvertShowsTheErrorAndCloses();
    }

    /// <summary>
    /// Chance has a part in showing an advert, so twelve seeds are tried, one per run. Five pillars
    /// is the upper edge of the range without adverts; the next test starts at six.
    /// </summary>
    [Fact]
    public void A_run_of_five_pillars_or_fewer_never_shows_a_full_screen_advert()
    {
        _k.Start();
        for (var seed = 0; seed < 12; seed++)
        {
            _k.S.Engine.Random.Reseed(seed);
            _k.Hover();
            _k.PassPillars(5);
            _k.RunToGameOver();
            _k.S.Click("RestartButton");
        }
        // The list gathers over all twelve runs, so one look at the end covers them.
        Assert.Empty(_k.S.Ads.Shown);
    }

    /// <summary>
    /// One in five over 40 runs gives about 8 adverts, and the range of 2 to 16 leaves room for
    /// chance. The 15 offline runs must add none; at the online rate that would happen by luck
    /// about 3.5% of the time (0.8 to the power of 15).
    /// </summary>
    [Fact]
    public void Runs_of_six_pillars_or_more_show_a_full_screen_advert_about_one_time_in_five_and_only_online()
    {
        _k.Start();
        for (var run = 0; run < 40; run++)
        {
            _k.Hover();
            _k.PassPillars(6);
            _k.RunToGameOver();
            _k.S.Click("RestartButton");
        }
        // Null entries are the ones counted as full-screen adverts.
        Assert.InRange(_k.S.Ads.Shown.Count(p => p is null), 2, 16);

        var shown = _k.S.Ads.Shown.Count;
        // The network goes down in the middle of the test, so the play scene is entered afresh
        // from Flappy's home: play button, tap screen, Space.
        _k.S.Probe.Online = false;
        _k.S.Load("HomeScene3");
        _k.S.Click("PlayFlappyButton");
        _k.S.Host.TapKey(Crumbo.Platform.Input.KeyNames.Space);
        _k.S.Step(3);
        for (var run = 0; run < 15; run++)
        {
            _k.Hover();
            _k.PassPillars(6);
            _k.RunToGameOver();
            _k.S.Click("RestartButton");
        }
        // Compares the length of the whole list, so an advert of another kind would fail it too.
        Assert.Equal(shown, _k.S.Ads.Shown.Count);
    }

    /// <summary>
    /// The crash sets GAME_OVER, which is static, so leaving for the home screen has to clear it or
    /// it would outlive the run.
    /// </summary>
    [Fact]
    public void Home_leaves_the_run_for_flappys_home()
    {
        _k.Start();
        _k.Hover();
        _k.RunToGameOver();
        _k.S.Click("HomeButton");
        Assert.Equal("HomeScene3", _k.S.Scene);
        Assert.False(GameConstantsController.GAME_OVER);
    }
}
