/*
 * Drives the screens around Line Run through a headless ScreenHost. A test usually writes
 * preferences first, loads a scene by name, presses buttons by name, and then reads back the
 * current scene, the shown texts and pop-ups, the wallet and the stored keys. The order matters:
 * scores, ownership and skin are stored before Load so that the scene comes up with them. Worlds
 * open in two independent ways, by a best score above a threshold or by a purchase, and the tests
 * cover both as well as the refusals.
 */
using Crumbo.Game.LineRun;
using Crumbo.Game.State;
using Crumbo.Game.Tests.Home;
using Crumbo.Platform.Prefs;

namespace Crumbo.Game.Tests.LineRun;

/// <summary>The ways into Line Run: the ring of home screens, Line Run's home, the ball shop's buttons, and the world select with its unlocks.</summary>
[Collection("GameState")]
public sealed class LineRunScreensTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each row of a theory gets
    /// its own host.
    /// </summary>
    private readonly ScreenHost _s = new();

    /// <summary>
    /// LineRunGameController keeps run state in statics that outlive the host, so they are put back
    /// here; otherwise a test that started a run would leak its counters into the next one.
    /// </summary>
    public void Dispose()
    {
        LineRunGameController.ResetToProcessStart();
        _s.Dispose();
    }

    /// <summary>
    /// Each of the two links is walked in both directions: 1 right to 2 and 2 left to 1, then 2
    /// right to 3 and 3 left to 2. A one-way link would fail one of the rows.
    /// </summary>
    [Theory]
    [InlineData("HomeScene1", "RightButton", "HomeScene2")]
    [InlineData("HomeScene3", "LeftButton", "HomeScene2")]
    [InlineData("HomeScene2", "LeftButton", "HomeScene1")]
    [InlineData("HomeScene2", "RightButton", "HomeScene3")]
    public void Line_runs_home_sits_between_the_catapult_and_flappy_in_the_ring(string from, string arrow, string to)
    {
        _s.Load(from);
        _s.Click(arrow);
        Assert.Equal(to, _s.Scene);
    }

    [Fact]
    public void Line_runs_home_shows_the_wallet_and_the_three_bests_and_plays_to_the_world_select()
    {
        PlayerPrefs.SetInt(PrefKeys.Coins, 4321);
        PlayerPrefs.SetFloat(PrefKeys.LrScore, 12000);
        // The third best is deliberately not written; the hard text must then read "0" rather than
        // stay blank.
        PlayerPrefs.SetFloat(PrefKeys.LrScore2, 805);
        // Raised beforehand so that the check after Load proves the home scene itself lowers the
        // flag.
        GameConstantsController.GAME_OVER = true;
        _s.Load("HomeScene2");
        Assert.False(GameConstantsController.GAME_OVER);
        Assert.Equal("Total Coins: 4321", _s.TextOf("totalCoins"));
        Assert.Equal(("12000", "805", "0"), (_s.TextOf("easyBest"), _s.TextOf("mediumBest"), _s.TextOf("hardBest")));
        _s.Tap("PlayLineRunButton");
        Assert.Equal("DifficultLevelsScene", _s.Scene);
    }

    [Fact]
    public void The_home_decoration_runs_on_and_on()
    {
        _s.Load("HomeScene2");
        var restarts = 0;
        var crates = new HashSet<long>();
        // 60 steps a second for 20 seconds, 1200 frames in all.
        for (var i = 0; i < 60 * 20; i++)
        {
            _s.Step();
            // Crates are counted by object id, so a crate counts again only when a new object has
            // taken its place. The first sighting of each tag counts too: 9 means the three first
            // crates plus six replacements.
            foreach (var tag in new[] { "Finish", "Stand", "Floor" })
                foreach (var crate in _s.Engine.FindObjectsWithTag(tag))
                    if (crates.Add(crate.Id)) restarts++;
        }
        // three crates, each sent back to its start again and again
        Assert.True(restarts >= 9, $"only {restarts} crates came by in 20 seconds");
        // Exactly one crate per tag is left at the end, which shows that replacements do not pile
        // up.
        Assert.All(new[] { "Finish", "Stand", "Floor" }, tag => Assert.Single(_s.Engine.FindObjectsWithTag(tag)));
        Assert.Single(_s.Engine.FindObjectsWithTag("Ball"));
    }

    [Fact]
    public void The_ball_shops_line_run_button_starts_a_run_dressed_in_the_selected_skin()
    {
        PlayerPrefs.SetString(PrefKeys.Ball6Owned, "yes");
        PlayerPrefs.SetString(PrefKeys.BallPrefab, "ball6");
        _s.Load("BallsScene");
        _s.Click("LineRunButton");
        Assert.Equal("LineRunMainScene", _s.Scene);
        var runner = _s.Get<LineRunBallController>();
        // The skin is a child object named "Skin" under the runner, and its sprite carries the
        // same name as the stored selection.
        var skin = runner.GameObject.Find("Skin")!.GetComponent<Crumbo.Platform.Rendering.SpriteRenderer>()!;
        Assert.Equal("ball6", skin.Sprite);
    }

    [Fact]
    public void An_unknown_skin_dresses_the_runner_in_nothing()
    {
        // A stored name that matches no skin must not stop the scene from loading; the runner
        // simply gets no "Skin" child.
        PlayerPrefs.SetString(PrefKeys.BallPrefab, "ball9");
        _s.Load("LineRunMainScene");
        Assert.Null(_s.Get<LineRunBallController>().GameObject.Find("Skin"));
    }

    /// <summary>
    /// The threshold is strict and compared as a fraction: exactly 10000 keeps medium masked, while
    /// 10000.5 already opens it. Rounding the score down to a whole number first would break the
    /// last row.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(10000f, false)]
    [InlineData(10000.5f, true)]
    public void An_easy_best_above_10000_opens_medium(float easyBest, bool open)
    {
        PlayerPrefs.SetFloat(PrefKeys.LrScore, easyBest);
        _s.Load("DifficultLevelsScene");
        Assert.Equal(!open, _s.Shown("mediumLevelMask"));
        // Hard stays masked in each row, because an easy best has no say in it.
        Assert.True(_s.Shown("hardLevelMask"));
    }

    /// <summary>
    /// The same strict rule one world up: 20000 is not enough, 20001 is. The easy best is left
    /// unset, so hard opens on the medium best alone.
    /// </summary>
    [Theory]
    [InlineData(20000f, false)]
    [InlineData(20001f, true)]
    public void A_medium_best_above_20000_opens_hard(float mediumBest, bool open)
    {
        PlayerPrefs.SetFloat(PrefKeys.LrScore2, mediumBest);
        _s.Load("DifficultLevelsScene");
        Assert.Equal(!open, _s.Shown("hardLevelMask"));
    }

    [Fact]
    public void The_world_select_shows_the_three_bests()
    {
        // Only the first and third bests are written, with different values, so a text wired to
        // the wrong key shows up at once.
        PlayerPrefs.SetFloat(PrefKeys.LrScore, 402);
        PlayerPrefs.SetFloat(PrefKeys.LrScore3, 77);
        _s.Load("DifficultLevelsScene");
        Assert.Equal(("402", "0", "77"), (_s.TextOf("highscore1"), _s.TextOf("highscore2"), _s.TextOf("highscore3")));
    }

    [Fact]
    public void A_locked_worlds_play_button_is_covered_by_its_mask()
    {
        _s.Load("DifficultLevelsScene");
        // TryClick returns false instead of failing the test, and its message names the object
        // that covers the button. The lock is therefore the mask lying on top of the button.
        Assert.False(_s.Host.TryClick("MediumLevelsButton", out var refusal));
        Assert.Contains("mediumLevelMask", refusal);
        Assert.False(_s.Host.TryClick("HardLevelsButton", out _));
    }

    [Theory]
    [InlineData("EasyLevelsButton", "easy")]
    [InlineData("MediumLevelsButton", "medium")]
    [InlineData("HardLevelsButton", "hard")]
    public void An_open_worlds_button_stores_it_and_starts_the_run(string button, string world)
    {
        // Both paid worlds are marked as owned so that no mask is in the way; the easy row needs
        // neither.
        PlayerPrefs.SetString(PrefKeys.MediumWorldOwned, "yes");
        PlayerPrefs.SetString(PrefKeys.HardWorldOwned, "yes");
        _s.Load("DifficultLevelsScene");
        _s.Tap(button);
        Assert.Equal("LineRunMainScene", _s.Scene);
        // The choice is checked twice: as the stored preference, and as the mode the runner of the
        // new scene took up.
        Assert.Equal(world, PlayerPrefs.GetString(PrefKeys.Game, ""));
        Assert.Equal(world, _s.Get<LineRunBallController>().game_mode);
    }

    /// <summary>
    /// The shortfall is the price minus the wallet: 5000 - 4999 = 1 and 5000 - 0 = 5000 for medium,
    /// 10000 - 9999 = 1 for hard.
    /// </summary>
    [Theory]
    [InlineData(4999, "WantToBuyMediumWorld", 1)]
    [InlineData(0, "WantToBuyMediumWorld", 5000)]
    [InlineData(9999, "WantToBuyHardWorld", 1)]
    public void A_short_wallet_names_the_exact_shortfall_and_spends_nothing(int wallet, string button, int missing)
    {
        PlayerPrefs.SetInt(PrefKeys.Coins, wallet);
        _s.Load("DifficultLevelsScene");
        _s.Click(button);
        Assert.True(_s.Shown("notEnoughPointsPopup"));
        Assert.Equal($"You need more ({missing}) coins to unlock this world.", _s.TextOf("notEnoughPointsPopupText"));
        // A short wallet gets only the refusal; the confirmation with its BuyWorld button must not
        // open beside it.
        Assert.False(_s.Shown("buyPlayerPopUp"));
        Assert.Equal(wallet, _s.Coins);
        _s.Click("CloseNotEnoughPointsPopup");
        Assert.False(_s.Shown("notEnoughPointsPopup"));
    }

    [Theory]
    [InlineData("WantToBuyMediumWorld", 5000, "medium-world-owned-prefs", "mediumLevelMask")]
    [InlineData("WantToBuyHardWorld", 10000, "hard-world-owned-prefs", "hardLevelMask")]
    public void Buying_a_world_pays_its_price_and_opens_it_for_good(string button, int price, string ownedKey, string mask)
    {
        // The 7 coins on top tell a subtraction of the price from an emptied wallet: 5007 - 5000
        // leaves 7.
        PlayerPrefs.SetInt(PrefKeys.Coins, price + 7);
        _s.Load("DifficultLevelsScene");
        _s.Click(button);
        Assert.True(_s.Shown("buyPlayerPopUp"));
        _s.Click("BuyWorld");
        Assert.Equal(7, _s.Coins);
        // The key comes from the test data as literal text, so renaming the stored key, which
        // would lose players' purchases, fails here.
        Assert.Equal("yes", PlayerPrefs.GetString(ownedKey, "no"));
        Assert.Equal("DifficultLevelsScene", _s.Scene);
        Assert.False(_s.Shown(mask));
        // whatever the best scores
        PlayerPrefs.SetFloat(PrefKeys.LrScore, 0);
        // Loading again rebuilds the screen from the preferences, so the mask can stay away only
        // because the purchase was stored.
        _s.Load("DifficultLevelsScene");
        Assert.False(_s.Shown(mask));
    }

    [Fact]
    public void The_buy_confirmation_can_be_put_away_without_paying()
    {
        // A wallet of exactly the price is enough to be offered the purchase.
        PlayerPrefs.SetInt(PrefKeys.Coins, 5000);
        _s.Load("DifficultLevelsScene");
        _s.Click("WantToBuyMediumWorld");
        Assert.Equal("Unlock the medium world for 5000 coins?", _s.TextOf("buyPlayerPopUpText"));
        _s.Click("CloseBuyPlayerPopUp");
        Assert.False(_s.Shown("buyPlayerPopUp"));
        Assert.Equal(5000, _s.Coins);
        Assert.Equal("no", PlayerPrefs.GetString(PrefKeys.MediumWorldOwned, "no"));
        Assert.True(_s.Shown("mediumLevelMask"));
    }

    [Fact]
    public void A_confirmation_never_takes_the_wallet_below_zero()
    {
        PlayerPrefs.SetInt(PrefKeys.Coins, 5000);
        _s.Load("DifficultLevelsScene");
        _s.Click("WantToBuyMediumWorld");
        // The wallet is lowered between the offer and the confirmation, so BuyWorld has to check
        // it again: 5000 - 4000 gives the 1000 in the message, and neither coins nor ownership
        // change.
        PlayerPrefs.SetInt(PrefKeys.Coins, 4000); // spent elsewhere meanwhile
        _s.Click("BuyWorld");
        Assert.Equal(4000, _s.Coins);
        Assert.Equal("no", PlayerPrefs.GetString(PrefKeys.MediumWorldOwned, "no"));
        Assert.True(_s.Shown("notEnoughPointsPopup"));
        Assert.Equal("You need more (1000) coins to unlock this world.", _s.TextOf("notEnoughPointsPopupText"));
    }

    [Fact]
    public void Offline_a_leaderboard_button_shows_the_network_pop_up()
    {
        _s.Probe.Online = false;
        _s.Load("DifficultLevelsScene");
        _s.Click("ScoreBoardButton:hard");
        // The pop-up is looked for one frame after the click, once the network probe has had a
        // step to answer.
        _s.Step();
        Assert.True(_s.Shown("networkNotavailablePopup"));
        // The button was for hard; offline the stored world must not change to it.
        Assert.Equal("easy", PlayerPrefs.GetString(PrefKeys.Game, "easy"));
        _s.Click("CloseNetworkNotavailablePopup");
        Assert.False(_s.Shown("networkNotavailablePopup"));
    }

    /// <summary>
    /// The stored user id picks the destination: with "player-17" the board opens, in the other row
    /// the profile form does.
    /// </summary>
    [Theory]
    [InlineData("", "UserDetailsScene")]
    [InlineData("player-17", "AllTimesTopScorersScene")]
    public void A_leaderboard_stores_its_world_even_locked_and_opens_the_board_or_the_profile_form(string userId, string scene)
    {
        PlayerPrefs.SetString(PrefKeys.ProfileUserId, userId);
        _s.Load("DifficultLevelsScene");
        // Hard is still masked here, since nothing was bought or scored, yet its leaderboard
        // button works. Unlike the play button it lies outside the lock.
        _s.Click("ScoreBoardButton:hard");
        _s.Step(2);
        Assert.Equal("hard", PlayerPrefs.GetString(PrefKeys.Game, ""));
        Assert.Equal(scene, _s.Scene);

        // a run started without a world button plays the stored world
        _s.Load("LineRunMainScene");
        Assert.Equal("hard", _s.Get<LineRunBallController>().game_mode);
    }

    [Fact]
    public void The_world_selects_home_button_goes_to_line_runs_home()
    {
        _s.Load("DifficultLevelsScene");
        _s.Click("HomeButton");
        Assert.Equal("HomeScene2", _s.Scene);
    }
}
