/*
 * Plays through the ball shop screen by loading "BallsScene" in a ScreenHost, pressing its buttons
 * by name and reading back texts, button marks, stored preferences and the current scene.
 * Preferences are set before the load wherever the shop should open with certain coins or owned
 * skins. The path under test runs from a skin button to the preview, then either to Play for an
 * owned skin or through the buy pop-up, which takes the coins and reloads the scene. Leaving must
 * store an owned skin, whatever is being previewed.
 */
using Crumbo.Game.Shop;
using Crumbo.Game.State;
using Crumbo.Game.Tests.Home;
using Crumbo.Platform;
using Crumbo.Platform.Prefs;

namespace Crumbo.Game.Tests.Shop;

/// <summary>
/// GameConstants and PlayerPrefs are static, so tests that touch them share one xUnit collection,
/// whose classes do not run in parallel with each other.
/// </summary>
[Collection("GameState")]
public sealed class BallShopTests : IDisposable
{
    private readonly ScreenHost _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Looked up anew on each use, because buying or resetting loads the scene again and a kept
    /// reference would point at the old controller.
    /// </summary>
    private ShopBallsController Shop => _s.Get<ShopBallsController>();

    private string Preview => Shop.currentBall?.Name ?? "";

    [Fact]
    public void A_first_visit_shows_the_tennis_ball_with_its_play_button_and_no_price()
    {
        // Starts from a different value, so the check for "MainScene" below proves that opening
        // the shop writes it.
        GameConstants.SCENE_FROM = "TrailsScene";
        _s.Load("BallsScene");

        Assert.Equal("MainScene", GameConstants.SCENE_FROM);
        Assert.Equal("ball2", Preview);
        Assert.Equal("Tennis Ball", _s.TextOf("ballNameValue"));
        Assert.Equal(("20", "15", "X = 1"), (_s.TextOf("speedValue"), _s.TextOf("weightValue"), _s.TextOf("xValue")));
        Assert.Equal(("", ""), (_s.TextOf("priceValue"), _s.TextOf("priceLabel")));
        Assert.True(_s.Shown("PlayButton"));
        Assert.False(_s.Shown("SelectPlayer"));
        var tennis = _s.Button("ClickedBallButton:ball2");
        Assert.Equal((Shop.ballBorderImage, new Color32(252, 254, 109, 255)), (tennis.Sprite, tennis.Color));
        // A cell without a mark has an empty sprite and a fully transparent colour; checking ball3
        // shows that the border sits on the previewed ball and not on its neighbour.
        Assert.Equal(("", new Color32(0, 0, 0, 0)), (_s.Button("ClickedBallButton:ball3").Sprite, _s.Button("ClickedBallButton:ball3").Color));
        Assert.Equal("0", _s.TextOf("totalCoinsValue"));
    }

    /// <summary>
    /// The figures follow no formula from the ball number: ball3 weighs 1000 and has X = 7, while
    /// ball8 weighs 50 and has X = 5. Each row therefore has to be changed by hand along with the
    /// shop's data.
    /// </summary>
    [Theory]
    [InlineData("ball3", "Bowling Ball", "15", "1000", "X = 7")]
    [InlineData("ball4", "Cricket Ball", "21", "20", "X = 2")]
    [InlineData("ball5", "Volleyball", "25", "30", "X = 3")]
    [InlineData("ball6", "Football", "30", "35", "X = 4")]
    [InlineData("ball7", "Basketball", "35", "40", "X = 6")]
    [InlineData("ball8", "Neon Ball", "50", "50", "X = 5")]
    public void A_skin_that_is_not_owned_shows_its_figures_its_price_a_red_button_and_the_buy_button(string ball, string name, string speed, string weight, string x)
    {
        _s.Load("BallsScene");
        _s.Tap("ClickedBallButton:" + ball);

        Assert.Equal(ball, Preview);
        Assert.Equal((name, speed, weight, x), (_s.TextOf("ballNameValue"), _s.TextOf("speedValue"), _s.TextOf("weightValue"), _s.TextOf("xValue")));
        Assert.Equal(("1000", "Coins"), (_s.TextOf("priceValue"), _s.TextOf("priceLabel")));
        Assert.Equal(new Color32(255, 0, 0, 255), _s.Button("ClickedBallButton:" + ball).Color);
        Assert.Equal(Shop.ballBorderImage, _s.Button("ClickedBallButton:" + ball).Sprite);
        // The mark has to move: ball2 was marked on load, so its cell must be cleared when another
        // skin is chosen.
        Assert.Equal(("", new Color32(0, 0, 0, 0)), (_s.Button("ClickedBallButton:ball2").Sprite, _s.Button("ClickedBallButton:ball2").Color));
        Assert.True(_s.Shown("SelectPlayer"));
        Assert.False(_s.Shown("PlayButton"));
        // Reading with the default "ball2" accepts both an unwritten key and a stored "ball2";
        // what may not happen is that a mere look stores the unowned skin.
        Assert.Equal("ball2", PlayerPrefs.GetString(PrefKeys.BallPrefab, "ball2"));
        // Counts the preview objects at the root. Two would mean that the previous preview was
        // left behind when the new one was made.
        Assert.Single(_s.Engine.RootObjects, o => o.Name.StartsWith("ball", StringComparison.Ordinal));
    }

    [Fact]
    public void Exactly_1000_coins_buys_a_skin_and_the_shop_reopens_with_it_playable()
    {
        // The exact price is the lower edge of being able to pay: 1000 - 1000 leaves 0, and the
        // purchase must still go through.
        PlayerPrefs.SetInt(PrefKeys.Coins, 1000);
        _s.Load("BallsScene");
        _s.Click("ClickedBallButton:ball5");
        _s.Click("SelectPlayer");
        Assert.True(_s.Shown("buyPlayerPopUp"));
        // The name is stored when the pop-up opens, and BuyPlayer later takes it from there, so
        // the two steps are joined through the preference.
        Assert.Equal("ball5", PlayerPrefs.GetString(PrefKeys.BuyPlayer, ""));

        _s.Click("BuyPlayer");

        Assert.Equal(0, _s.Coins);
        Assert.Equal("yes", PlayerPrefs.GetString(PrefKeys.Ball5Owned, "no"));
        Assert.Equal("ball5", PlayerPrefs.GetString(PrefKeys.BallPrefab, ""));
        Assert.Equal("BallsScene", _s.Scene);
        Assert.Equal("ball5", Preview);
        Assert.True(_s.Shown("PlayButton"));
        Assert.Equal(("", ""), (_s.TextOf("priceValue"), _s.TextOf("priceLabel")));
        // The mark of an owned skin has a colour of its own: this one for ball5, others for ball2
        // and ball8. Red stands for a skin not owned.
        Assert.Equal(new Color32(255, 255, 102, 255), _s.Button("ClickedBallButton:ball5").Color);
        Assert.Equal("0", _s.TextOf("totalCoinsValue"));
    }

    [Fact]
    public void With_999_coins_the_message_names_the_one_missing_coin_and_nothing_is_stored()
    {
        // One coin below the price, so the message has to say 1000 - 999 = 1.
        PlayerPrefs.SetInt(PrefKeys.Coins, 999);
        _s.Load("BallsScene");
        _s.Click("ClickedBallButton:ball3");
        _s.Click("SelectPlayer");

        Assert.True(_s.Shown("notEnoughPointsPopup"));
        Assert.False(_s.Shown("buyPlayerPopUp"));
        Assert.Equal("You need more (1) coins to buy this ball.", _s.TextOf("notEnoughPointsPopupText"));
        Assert.Equal(999, _s.Coins);
        // The default "none" is no skin name, so getting it back proves that the key was not
        // written.
        Assert.Equal("none", PlayerPrefs.GetString(PrefKeys.BuyPlayer, "none"));
        Assert.Equal("no", PlayerPrefs.GetString(PrefKeys.Ball3Owned, "no"));
        _s.Click("CloseNotEnoughPointsPopup");
        Assert.False(_s.Shown("notEnoughPointsPopup"));
    }

    [Fact]
    public void Closing_the_buy_pop_up_buys_nothing()
    {
        PlayerPrefs.SetInt(PrefKeys.Coins, 5000);
        _s.Load("BallsScene");
        _s.Click("ClickedBallButton:ball7");
        _s.Click("SelectPlayer");
        _s.Click("CloseBuyPlayerPopUp");
        Assert.False(_s.Shown("buyPlayerPopUp"));
        Assert.Equal(5000, _s.Coins);
        Assert.Equal("no", PlayerPrefs.GetString(PrefKeys.Ball7Owned, "no"));
    }

    [Fact]
    public void An_owned_skin_gets_the_play_button_which_stores_it_and_opens_the_world_select()
    {
        PlayerPrefs.SetString(PrefKeys.Ball8Owned, "yes");
        _s.Load("BallsScene");
        _s.Click("ClickedBallButton:ball8");
        Assert.True(_s.Shown("PlayButton"));
        Assert.Equal(("", ""), (_s.TextOf("priceValue"), _s.TextOf("priceLabel")));
        Assert.Equal(new Color32(182, 255, 0, 255), _s.Button("ClickedBallButton:ball8").Color);
        Assert.Equal("ball8", Shop.ball_for_buttons);

        _s.Click("PlayButton");
        Assert.Equal("ball8", PlayerPrefs.GetString(PrefKeys.BallPrefab, ""));
        Assert.Equal("DifficultLevelsScene", _s.Scene);
    }

    [Fact]
    public void Looking_at_a_skin_that_is_not_owned_then_going_home_stores_the_last_owned_skin()
    {
        // ball4 is owned and ball6 is not. Clicking them in this order leaves ball6 in the
        // preview, yet ball4, the last owned one shown, must be stored on leaving.
        PlayerPrefs.SetString(PrefKeys.Ball4Owned, "yes");
        _s.Load("BallsScene");
        _s.Click("ClickedBallButton:ball4");
        _s.Click("ClickedBallButton:ball6");
        _s.Click("HomeButton");
        Assert.Equal("ball4", PlayerPrefs.GetString(PrefKeys.BallPrefab, ""));
        Assert.Equal("HomeScene1", _s.Scene);
    }

    [Fact]
    public void The_ball1_button_replaces_the_preview_clears_the_marks_and_leaves_the_panel_alone()
    {
        _s.Load("BallsScene");
        // Fills the panel with the Bowling Ball's figures first, so that the checks below can tell
        // a panel left alone from an empty one.
        _s.Click("ClickedBallButton:ball3");
        // the shop's scene has no cell for "ball1" (it is not for sale); the handler is called as a scene with one would
        Shop.ClickedBallButton("ball1");
        _s.Step();

        Assert.Equal("ball1", Preview);
        // Cells without an image are null in the array (ball1 has none), so they are filtered out
        // before the marks are compared.
        Assert.All(Shop.BallImages.Where(b => b is not null), b => Assert.Equal(("", new Color32(0, 0, 0, 0)), (b!.Sprite, b.Color)));
        Assert.Equal(("", ""), (_s.TextOf("priceValue"), _s.TextOf("priceLabel")));
        Assert.Equal("Bowling Ball", _s.TextOf("ballNameValue"));
        Assert.Equal("X = 7", _s.TextOf("xValue"));
        Assert.True(_s.Shown("SelectPlayer"));
    }

    [Fact]
    public void The_buy_button_never_opens_for_a_name_outside_the_shop()
    {
        // Plenty of coins, so a pop-up that stays shut cannot be put down to a lack of money. The
        // names cover the two skins that are not bought here, ball1 and ball2, and one past the
        // end, ball9.
        PlayerPrefs.SetInt(PrefKeys.Coins, 5000);
        _s.Load("BallsScene");
        Shop.SelectPlayer("ball1");
        Shop.SelectPlayer("ball2");
        Shop.SelectPlayer("ball9");
        _s.Step();
        Assert.False(_s.Shown("buyPlayerPopUp"));
        Assert.False(_s.Shown("notEnoughPointsPopup"));
    }

    [Fact]
    public void A_stale_buy_name_charges_nothing()
    {
        PlayerPrefs.SetInt(PrefKeys.Coins, 1500);
        // Puts a name that is not for sale where BuyPlayer looks for the pending purchase. With
        // 1500 coins the price could be paid, so only the name can stop the charge.
        PlayerPrefs.SetString(PrefKeys.BuyPlayer, "ball1");
        _s.Load("BallsScene");
        Shop.BuyPlayer();
        _s.Step();
        Assert.Equal(1500, _s.Coins);
        Assert.Equal("BallsScene", _s.Scene);
    }

    [Theory]
    [InlineData("HomeButton", "HomeScene1")]
    [InlineData("ResetButton", "BallsScene")]
    [InlineData("TrailSceneButton", "TrailsScene")]
    [InlineData("FreeSceneButton", "FreeScene")]
    [InlineData("CatapultsSceneButton", "CatapultsScene")]
    [InlineData("FlappySceneButton", "FlappyBallTapScene")]
    [InlineData("LineRunButton", "LineRunMainScene")]
    [InlineData("MoveUpButton", "MoveUpTapScene")]
    public void Every_way_out_stores_the_shown_owned_skin_and_opens_its_screen(string button, string target)
    {
        PlayerPrefs.SetString(PrefKeys.BallPrefab, "ball6");
        PlayerPrefs.SetString(PrefKeys.Ball6Owned, "yes");
        _s.Load("BallsScene");
        _s.Click("ClickedBallButton:ball3");
        // Overwrites the stored skin with the unowned ball3 after the click. Without this, ball6
        // would still be stored from the setup and the test would pass even if the button wrote
        // nothing.
        PlayerPrefs.SetString(PrefKeys.BallPrefab, "ball3");

        _s.Click(button);

        Assert.Equal("ball6", PlayerPrefs.GetString(PrefKeys.BallPrefab, ""));
        // A target scene may not be registered in the host. The attempt to open it is then checked
        // through the logged message instead of the current scene.
        if (_s.Engine.Scenes.IsRegistered(target)) Assert.Equal(target, _s.Scene);
        else Assert.Contains($"scene \"{target}\" does not exist", _s.Log.ToString());
    }

    [Fact]
    public void The_preview_of_every_skin_is_a_template_under_its_resource_path()
    {
        _s.Load("BallsScene");
        // Starts at 1, unlike the loop over the shop's cells, because ball1 can be previewed and
        // needs its template although it is not for sale.
        for (var n = 1; n <= 8; n++)
            Assert.NotNull(_s.Engine.Templates.Load("Rollix/Balls/ball" + n));
    }

    [Fact]
    public void The_shop_offers_the_seven_skins_for_sale_and_no_cell_for_the_pink_ball()
    {
        _s.Load("BallsScene");
        // The search includes inactive objects, so a cell that exists but is hidden would fail
        // here too.
        Assert.Null(_s.Engine.FindIncludingInactive("ClickedBallButton:ball1"));
        Assert.Null(Shop.ballImage1);
        for (var n = 2; n <= 8; n++) Assert.True(_s.Shown("ClickedBallButton:ball" + n), "ball" + n);
    }
}
