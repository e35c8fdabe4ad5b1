/*
 * Follows a run from the runner's death to the end of the game-over panel. Death opens the save-me
 * offer, whose countdown runs until the player revives by coins or video, gives up, or lets it run
 * out. A revive reloads the play scene and carries the run on, with the coin price and the number
 * of videos kept in static state; giving up or running out leads to game over, where the run's
 * coins go into the wallet. The network probe and the adverts are test doubles switched by Online
 * and Ready, and their answers arrive some frames after a click, hence the steps that follow.
 */
using Crumbo.Game.LineRun;
using Crumbo.Game.Services;
using Crumbo.Game.State;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.Services;

namespace Crumbo.Game.Tests.LineRun;

/// <summary>After a death: the save-me offer with its count of three, the revives, game over with its texts, the double-coins offer and the panel's buttons.</summary>
[Collection("GameState")]
public sealed class LineRunSaveMeTests : IDisposable
{
    private readonly LineRunKit _k = new();

    public void Dispose() => _k.Dispose();

    [Fact]
    public void The_offer_counts_three_two_one_zero_and_the_game_ends_at_the_fourth_tick()
    {
        _k.Start(wallet: 50);
        _k.ClearTrack();
        _k.Die();
        Assert.Equal("3", _k.S.TextOf("timeUpValue"));
        Assert.Equal("Coins: 50", _k.S.TextOf("saveMeCoinsValue"));
        Assert.Equal("100", _k.S.TextOf("saveMeCoinsText"));
        // The wallet of 50 can't pay the price of 100, yet the buttons are shown; whether the
        // coins suffice is decided at the click.
        Assert.True(_k.S.Shown("saveMeButtonsPopUp"));
        Assert.True(_k.S.Shown("CloseSaveMePopUp"));
        var metersAtDeath = LineRunGameController.METERS;
        foreach (var n in new[] { "2", "1", "0" })
        {
            _k.S.Seconds(1f);
            Assert.Equal(n, _k.S.TextOf("timeUpValue"));
            Assert.False(_k.S.Shown("gameOverPopUp"));
        }
        _k.S.Seconds(1f);
        Assert.True(_k.S.Shown("gameOverPopUp"));
        Assert.False(_k.S.Shown("saveMePopup"));
        // the distance clock stopped with the death
        Assert.Equal(metersAtDeath, LineRunGameController.METERS);
    }

    /// <summary>
    /// The wallet goes 350 - 100 = 250, then 250 - 200 = 50. The third price of 400 is more than is
    /// left, so nothing is taken and no revive happens.
    /// </summary>
    [Fact]
    public void The_coin_price_doubles_from_100_with_each_revive_and_a_short_wallet_gets_the_pop_up_while_the_count_runs()
    {
        _k.Start(wallet: 350);
        _k.ClearTrack();
        _k.Die();
        _k.S.Click("StartGameOnceAgain:coins");
        Assert.Equal(250, _k.S.Coins);
        _k.Die();
        Assert.Equal("200", _k.S.TextOf("saveMeCoinsText"));
        Assert.Equal("200", _k.S.TextOf("saveMeCoinsText2"));
        _k.S.Click("StartGameOnceAgain:coins");
        Assert.Equal(50, _k.S.Coins);
        _k.Die();
        Assert.Equal("400", _k.S.TextOf("saveMeCoinsText"));
        _k.S.Click("StartGameOnceAgain:coins");
        Assert.Equal(50, _k.S.Coins);
        Assert.True(_k.S.Shown("notEnoughCoinsPopUp"));
        Assert.True(_k.Ball.SaveMe.IsCounting);
        _k.S.Click("CloseNotEnoughCoinsPopUp");
        Assert.False(_k.S.Shown("notEnoughCoinsPopUp"));
        // Four ticks end the offer, so 4.1 s is enough for the whole count even if none of it had
        // run yet.
        _k.S.Seconds(4.1f);
        Assert.True(_k.S.Shown("gameOverPopUp"));
    }

    [Fact]
    public void Offline_or_after_two_video_revives_the_buttons_are_hidden_but_the_price_shows()
    {
        // The probe answers during Start, so it must be offline before that call for the offer to
        // know of it.
        _k.S.Probe.Online = false;
        _k.Start();
        _k.ClearTrack();
        _k.Die();
        Assert.False(_k.S.Shown("saveMeButtonsPopUp"));
        Assert.True(_k.S.Shown("noReviveNote"));
        Assert.Equal("100", _k.S.TextOf("saveMeCoinsText"));
    }

    [Fact]
    public void Two_video_revives_are_offered_and_the_third_death_offers_none()
    {
        _k.Start();
        _k.ClearTrack();
        for (var revive = 1; revive <= 2; revive++)
        {
            _k.Die();
            Assert.True(_k.S.Shown("saveMeButtonsPopUp"), $"no offer at death {revive}");
            _k.S.Click("StartGameOnceAgain:ad");
            _k.S.Step(3); // the probe, the video, the reload
            // The counter starts at 1 and goes up by one for each video, so it stands at 3 when
            // the next death brings no offer.
            Assert.Equal(revive + 1, GameConstantsController.NO_OF_ADS);
            Assert.False(_k.Ball.isDead);
            // The reload brings a fresh track with pieces on it, which has to be emptied again
            // before the next death.
            _k.ClearTrack();
        }
        _k.Die();
        Assert.False(_k.S.Shown("saveMeButtonsPopUp"));
    }

    [Fact]
    public void After_ad_was_pressed_the_count_never_resumes_and_offline_the_button_is_ready_again()
    {
        _k.Start();
        _k.ClearTrack();
        _k.Die();
        // The connection goes after the offer was opened, so the button is there to press and it
        // is the new probe on the press that fails.
        _k.S.Probe.Online = false;
        _k.S.Click("StartGameOnceAgain:ad");
        _k.S.Step(2);
        Assert.True(_k.S.Shown("networkNotAvailablePopUp"));
        Assert.True(_k.S.Button("StartGameOnceAgain:ad").Interactable);
        _k.S.Click("CloseNetworkNotAvailablePopUp");
        // Six seconds are longer than the whole count of four ticks. The offer is still open, so
        // from here the player has to close it or try again.
        _k.S.Seconds(6f);
        Assert.False(_k.S.Shown("gameOverPopUp"));
        Assert.True(_k.S.Shown("saveMePopup"));
        _k.S.Click("CloseSaveMePopUp");
        Assert.True(_k.S.Shown("gameOverPopUp"));
    }

    /// <summary>
    /// A score of 1 is the edge of a record: the panel shows it as the best, but neither announces
    /// a record nor stores it, and the saved score stays 0.
    /// </summary>
    [Fact]
    public void A_first_run_scoring_1_shows_best_1_and_no_record_and_banks_its_coins_once()
    {
        _k.Start(wallet: 7);
        _k.ClearTrack();
        _k.RunTo(1);
        Assert.Equal(1f, LineRunGameController.SCORE);
        _k.Touch(Tags.Coin);
        _k.RunToGameOver();
        Assert.Equal("1", _k.S.TextOf("gameOverScoreValue"));
        Assert.Equal("Best : 1", _k.S.TextOf("gameOverBestScoreValue"));
        Assert.Equal("", _k.S.TextOf("newRecordText"));
        Assert.Equal(0f, PlayerPrefs.GetFloat(PrefKeys.LrScore, 0f));
        Assert.Equal(8, _k.S.Coins);
        Assert.Equal("8", _k.S.TextOf("gameOverTotalCoinsValue"));
        Assert.Equal("Coins : 1", _k.S.TextOf("gameOverCoinsValue"));
        Assert.Equal("Distance : 1m", _k.S.TextOf("gameOverMtrsValue"));
        Assert.Equal("n", PlayerPrefs.GetString(PrefKeys.IsGameOver, ""));
        // The wait would reveal coins credited again by something that repeats while the panel is
        // open.
        _k.S.Seconds(2f);
        Assert.Equal(8, _k.S.Coins);
    }

    [Fact]
    public void A_better_score_is_a_new_record_under_the_world_key()
    {
        PlayerPrefs.SetFloat(PrefKeys.LrScore3, 30f);
        _k.Start("hard", level: 2);
        _k.ClearTrack();
        // At level 2 the factor is 2, so 16 m score 32, just over the stored 30.
        _k.RunTo(16);
        _k.RunToGameOver();
        Assert.Equal("New Record", _k.S.TextOf("newRecordText"));
        Assert.Equal(32f, PlayerPrefs.GetFloat(PrefKeys.LrScore3, 0f));
        Assert.Equal("Best : 32", _k.S.TextOf("gameOverBestScoreValue"));
        var title = _k.S.Object("gameOverPopUp").FindDeep("Title")!.GetComponent<Crumbo.Platform.UI.Text>()!;
        // Red is the hard world's colour, so the panel's title follows the world as the task label
        // does.
        Assert.Equal((byte)255, title.Color.R);
        Assert.Equal((byte)0, title.Color.G);
    }

    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void The_double_coins_button_shows_from_10_coins(int coins, bool shown)
    {
        _k.Start();
        _k.ClearTrack();
        for (var i = 0; i < coins; i++) _k.Touch(Tags.Coin);
        _k.RunToGameOver();
        Assert.Equal(shown, _k.S.Shown("WatchAndDoubleCoinsButton"));
    }

    [Fact]
    public void A_watched_double_coins_video_credits_the_run_and_its_bonus_a_second_time()
    {
        _k.Start(wallet: 5);
        _k.ClearTrack();
        _k.RunTo(201); // level bonus 100
        for (var i = 0; i < 3; i++) _k.Touch(Tags.Coin);
        _k.RunToGameOver();
        // The run earned 100 + 3 = 103, and the wallet of 5 becomes 108. The video adds the same
        // 103 again, giving 211, while the run's own label shows 2 * 103 = 206.
        Assert.Equal(108, _k.S.Coins);
        _k.S.Click("WatchAndDoubleCoinsButton");
        _k.S.Step(2);
        Assert.Equal(ADManager.RewardDoubleCoins, ADManager.instance!.AD_STATUS);
        Assert.Equal(211, _k.S.Coins);
        Assert.Equal("Coins Doubled!", _k.S.TextOf("gameOverCoinsDoubledValue"));
        Assert.Equal("211", _k.S.TextOf("gameOverTotalCoinsValue"));
        Assert.Equal("Coins : 206", _k.S.TextOf("gameOverCoinsValue"));
        Assert.False(_k.S.Shown("WatchAndDoubleCoinsButton"));
    }

    [Fact]
    public void With_no_advert_ready_the_advert_error_pop_up_shows()
    {
        _k.Start();
        _k.ClearTrack();
        for (var i = 0; i < 10; i++) _k.Touch(Tags.Coin);
        _k.RunToGameOver();
        // The adverts are switched off after the button has appeared, so the failure comes at the
        // click. The ten coins stay as they were banked.
        _k.S.Ads.Ready = false;
        _k.S.Click("WatchAndDoubleCoinsButton");
        _k.S.Step(2);
        Assert.True(_k.S.Shown("adsManagerErrorPopUp"));
        Assert.Equal(10, _k.S.Coins);
        _k.S.Click("CloseAdsManagerErrorPopUp");
        Assert.False(_k.S.Shown("adsManagerErrorPopUp"));
    }

    [Theory]
    [InlineData("RestartButton", "LineRunMainScene")]
    [InlineData("HomeButton", "HomeScene1")]
    [InlineData("DifficultLevelsButton", "DifficultLevelsScene")]
    public void The_panel_buttons_leave_for_a_fresh_run(string button, string scene)
    {
        _k.Start();
        _k.ClearTrack();
        _k.RunTo(20);
        _k.RunToGameOver();
        _k.S.Click(button);
        Assert.Equal(scene, _k.S.Scene);
        Assert.False(GameConstantsController.GAME_OVER);
        // The checks below read the play scene's label and the reset run, so they apply to a
        // restart alone. Unlike a revive, it sets the distance and the video count back.
        if (scene != "LineRunMainScene") return;
        Assert.Equal(0, LineRunGameController.METERS);
        Assert.Equal("Tap to jump", _k.S.TextOf("tapToJumpMessage"));
        Assert.Equal(1, GameConstantsController.NO_OF_ADS);
    }
}
