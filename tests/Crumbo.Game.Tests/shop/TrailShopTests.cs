/*
 * Plays through the trail shop, whose preview is a working catapult ball wearing the chosen trail.
 * Tests load "TrailsScene" in a ScreenHost, press buttons by name and compare the texts, the
 * stored trail number and the balls found in the scene. An unowned trail may be previewed but must
 * not stay stored: closing a pop-up, playing or leaving writes the last owned one back. Other
 * tests check which level page Play opens, and how the preview ball is replaced before, during and
 * after a shot.
 */
using System.Numerics;
using Crumbo.Game.Catapult;
using Crumbo.Game.Shop;
using Crumbo.Game.State;
using Crumbo.Game.Tests.Home;
using Crumbo.Platform;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.Rendering;

namespace Crumbo.Game.Tests.Shop;

[Collection("GameState")]
public sealed class TrailShopTests : IDisposable
{
    private readonly ScreenHost _s = new();

    public void Dispose() => _s.Dispose();

    private TrailsBallsController Shop => _s.Get<TrailsBallsController>();

    private List<BallController> Balls => _s.Engine.FindObjectsOfType<BallController>();

    /// <summary>
    /// The default -1 is no trail number, so a key that was not written cannot pass for trail 1.
    /// </summary>
    private int StoredTrail => PlayerPrefs.GetInt(PrefKeys.TrailPrefab, -1);

    [Fact]
    public void A_first_visit_shows_trail_1_with_the_play_button_and_selects_it()
    {
        _s.Load("TrailsScene");
        Assert.Equal("Trail 1", _s.TextOf("trailNameValue"));
        Assert.Equal(("", "", ""), (_s.TextOf("priceValue"), _s.TextOf("priceLabel"), _s.TextOf("xValue")));
        Assert.True(_s.Shown("PlayButton1"));
        Assert.False(_s.Shown("SelectPlayer"));
        Assert.Equal(1, StoredTrail);
        Assert.Equal(new Color32(255, 145, 34, 255), _s.Button("ClickedTrailButton:1").Color);
    }

    [Fact]
    public void The_preview_is_a_catapult_ball_of_the_selected_skin_wearing_the_trail_shown()
    {
        PlayerPrefs.SetString(PrefKeys.BallPrefab, "ball7");
        PlayerPrefs.SetInt(PrefKeys.TrailPrefab, 1);
        _s.Load("TrailsScene");
        _s.Click("ClickedTrailButton:6");

        // These two static values tell which screen the ball was made for and which trail it
        // wears; the click must have updated the number from the stored 1 to 6.
        Assert.Equal(("TrailsScene", 6), (GameConstants.SCENE_FROM, GameConstants.TRAIL_NO));
        var ball = Assert.Single(Balls);
        Assert.Equal("ball7", ball.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal("trail6", ball.GameObject.GetComponentInChildren<TrailRenderer>()!.Look);
        var root = Shop.currentBall!;
        // Position and scale belong to the root of the preview, not to the ball component inside
        // it.
        Assert.Equal(new Vector2(-12, 0), root.Transform.Position);
        Assert.Equal(new Vector2(1.2f), root.Transform.LocalScale);
    }

    /// <summary>
    /// Price and note per trail: 2 to 6 cost 50, 7 costs 100, 8 costs 200 and alone has a
    /// multiplier note.
    /// </summary>
    public static TheoryData<int, string, int, string> PaidTrails => new()
    {
        { 2, "Trail 2", 50, "" }, { 3, "Trail 3", 50, "" }, { 4, "Trail 4", 50, "" }, { 5, "Trail 5", 50, "" },
        { 6, "Trail 6", 50, "" }, { 7, "Trail 7", 100, "" }, { 8, "Trail 8", 200, "X = 2 * X" },
    };

    [Theory]
    [MemberData(nameof(PaidTrails))]
    public void A_trail_that_is_not_owned_shows_its_price_and_the_buy_button_and_is_not_selected(int trail, string name, int price, string note)
    {
        _s.Load("TrailsScene");
        _s.Tap($"ClickedTrailButton:{trail}");
        Assert.Equal((name, price.ToString(System.Globalization.CultureInfo.InvariantCulture), "Coins", note),
            (_s.TextOf("trailNameValue"), _s.TextOf("priceValue"), _s.TextOf("priceLabel"), _s.TextOf("xValue")));
        Assert.Equal(new Color32(255, 0, 0, 255), _s.Button($"ClickedTrailButton:{trail}").Color);
        Assert.True(_s.Shown("SelectPlayer"));
        // Trail 1 was stored when the scene loaded; a look at an unowned trail must leave it so.
        Assert.Equal(1, StoredTrail);
    }

    [Fact]
    public void Trail_8_keeps_its_multiplier_note_once_owned_and_its_price_goes()
    {
        PlayerPrefs.SetString(PrefKeys.Trail8Owned, "yes");
        _s.Load("TrailsScene");
        _s.Click("ClickedTrailButton:8");
        // The note and the price share the panel but follow different rules: owning the trail
        // clears the price and its label while the note stays.
        Assert.Equal(("X = 2 * X", "", ""), (_s.TextOf("xValue"), _s.TextOf("priceValue"), _s.TextOf("priceLabel")));
        Assert.Equal(new Color32(255, 145, 34, 255), _s.Button("ClickedTrailButton:8").Color);
        Assert.True(_s.Shown("PlayButton1"));
    }

    [Fact]
    public void With_49_coins_trail_2_names_one_missing_coin_and_closing_restores_the_owned_trail()
    {
        PlayerPrefs.SetInt(PrefKeys.Coins, 49);
        _s.Load("TrailsScene");
        _s.Click("ClickedTrailButton:2");
        // Stores the unowned trail 5 behind the shop's back, so that the 1 expected after closing
        // must have been written by the close button and not left from the load.
        PlayerPrefs.SetInt(PrefKeys.TrailPrefab, 5);
        _s.Click("SelectPlayer");
        Assert.True(_s.Shown("notEnoughPointsPopup"));
        Assert.Equal("You need more (1) coins to buy this tail.", _s.TextOf("notEnoughPointsPopupText"));
        _s.Click("CloseNotEnoughPointsPopup");
        Assert.False(_s.Shown("notEnoughPointsPopup"));
        Assert.Equal(1, StoredTrail);
        Assert.Equal(49, _s.Coins);
    }

    [Fact]
    public void With_50_coins_trail_2_is_bought_selected_and_the_shop_reopens()
    {
        PlayerPrefs.SetInt(PrefKeys.Coins, 50);
        _s.Load("TrailsScene");
        _s.Click("ClickedTrailButton:2");
        _s.Click("SelectPlayer");
        Assert.True(_s.Shown("buyTrailPopUp"));
        // The buy preference holds "trail2" as text, whereas the selected trail is stored as the
        // number 2.
        Assert.Equal("trail2", PlayerPrefs.GetString(PrefKeys.BuyTrail, ""));
        _s.Click("BuyPlayer");

        Assert.Equal(0, _s.Coins);
        Assert.Equal("yes", PlayerPrefs.GetString(PrefKeys.Trail2Owned, "no"));
        Assert.Equal(2, StoredTrail);
        Assert.Equal("TrailsScene", _s.Scene);
        Assert.Equal("Trail 2", _s.TextOf("trailNameValue"));
        Assert.True(_s.Shown("PlayButton1"));
        Assert.Equal("0", _s.TextOf("totalCoinsValue"));
    }

    [Fact]
    public void Closing_the_buy_pop_up_stores_the_last_owned_trail()
    {
        PlayerPrefs.SetInt(PrefKeys.Coins, 500);
        PlayerPrefs.SetString(PrefKeys.Trail4Owned, "yes");
        PlayerPrefs.SetInt(PrefKeys.TrailPrefab, 4);
        _s.Load("TrailsScene");
        _s.Click("ClickedTrailButton:7");
        _s.Click("SelectPlayer");
        _s.Click("CloseBuyTrailPopUp");
        Assert.Equal(4, StoredTrail);
        Assert.Equal(500, _s.Coins);
    }

    [Fact]
    public void Showing_trail_1_selects_it_even_when_the_player_then_leaves()
    {
        PlayerPrefs.SetString(PrefKeys.Trail3Owned, "yes");
        PlayerPrefs.SetInt(PrefKeys.TrailPrefab, 3);
        _s.Load("TrailsScene");
        // Loading keeps the stored trail 3, so the change to 1 below comes from the click. Trail 1
        // counts as owned without a flag, which is why going home does not bring 3 back.
        Assert.Equal(3, StoredTrail);
        _s.Click("ClickedTrailButton:1");
        Assert.Equal(1, StoredTrail);
        _s.Click("HomeButton");
        Assert.Equal(1, StoredTrail);
        Assert.Equal("HomeScene1", _s.Scene);
    }

    /// <summary>
    /// Most rows sit on either side of a page change: 24 and 25, 48 and 49, 60 and 61, 174 and 175.
    /// The third page ends at 60, so pages do not all hold 24 levels and the page cannot be found
    /// by dividing.
    /// </summary>
    [Theory]
    [InlineData(1, "LevelsScene")]
    [InlineData(24, "LevelsScene")]
    [InlineData(25, "LevelsScene2")]
    [InlineData(48, "LevelsScene2")]
    [InlineData(49, "LevelsScene3")]
    [InlineData(60, "LevelsScene3")]
    [InlineData(61, "LevelsScene4")]
    [InlineData(157, "LevelsScene8")]
    [InlineData(174, "LevelsScene8")]
    [InlineData(175, "LevelsScene9")]
    [InlineData(246, "LevelsScene11")]
    [InlineData(252, "LevelsScene12")]
    public void Play_stores_the_trail_and_opens_the_page_that_shows_the_current_level(int level, string page)
    {
        new LevelsManager().ResetLevels();
        PlayerPrefs.SetInt(PrefKeys.LevelPrefab, level);
        PlayerPrefs.SetString(PrefKeys.Trail5Owned, "yes");
        _s.Load("TrailsScene");
        _s.Click("ClickedTrailButton:5");
        _s.Click("PlayButton1");
        Assert.Equal(5, StoredTrail);
        Assert.Equal(page, _s.Scene);
    }

    [Fact]
    public void Every_level_has_one_page_that_shows_it_and_both_play_paths_open_that_page()
    {
        // Each value is the level just before its page begins. Level 24 ends one page and 25 opens
        // the next, so the value between them is 24.
        var mins = Crumbo.Game.Common.SceneNames.LevelsPageMinLevelValues;
        for (var level = 1; level <= 252; level++)
        {
            var page = TrailTable.LevelsPageFor(level);
            Assert.Equal(Crumbo.Game.Catapult.LevelLoader.LevelSelectPageOf(level), page);
            // Single fails both when no page has this name and when two page numbers share it.
            var p = Enumerable.Range(1, 12).Single(n => Crumbo.Game.Common.SceneNames.LevelsPage(n) == page);
            // A page runs up to the next page's value; page 12 has no successor and ends at the
            // last level, 252.
            var last = p < 12 ? mins[p] : 252;
            Assert.InRange(level, mins[p - 1] + 1, last);
            // Last minus the value before the first is the number of levels on the page, for
            // example 48 - 24 = 24, the most its buttons can show.
            Assert.True(last - mins[p - 1] <= 24, $"page {p} would need more than 24 buttons");
        }
    }

    [Theory]
    [InlineData(253)]
    [InlineData(289)]
    public void Play_beyond_the_last_level_stores_the_trail_and_stays(int level)
    {
        PlayerPrefs.SetInt(PrefKeys.LevelPrefab, level);
        _s.Load("TrailsScene");
        // An unowned trail is stored just before Play, so finding 1 afterwards shows that the
        // trail is written back even when no page can be opened.
        PlayerPrefs.SetInt(PrefKeys.TrailPrefab, 7);
        _s.Click("PlayButton1");
        Assert.Equal(1, StoredTrail);
        Assert.Equal("TrailsScene", _s.Scene);
    }

    [Theory]
    [InlineData("ResetButton", "TrailsScene")]
    [InlineData("HomeButton", "HomeScene1")]
    [InlineData("BallsSceneButton", "BallsScene")]
    [InlineData("CatapultsSceneButton", "CatapultsScene")]
    public void Every_way_out_stores_the_last_owned_trail(string button, string target)
    {
        PlayerPrefs.SetString(PrefKeys.Trail6Owned, "yes");
        PlayerPrefs.SetInt(PrefKeys.TrailPrefab, 6);
        _s.Load("TrailsScene");
        _s.Click("ClickedTrailButton:3");
        // Makes the stored value differ from the owned trail 6, so the way out has to write 6
        // itself to pass.
        PlayerPrefs.SetInt(PrefKeys.TrailPrefab, 3);
        _s.Click(button);
        Assert.Equal(6, StoredTrail);
        Assert.Equal(target, _s.Scene);
    }

    [Fact]
    public void A_trail_button_replaces_a_ball_waiting_in_the_catapult()
    {
        _s.Load("TrailsScene");
        _s.Click("ClickedTrailButton:3");
        _s.Step();
        // One ball, not two: while the old one still waits in the catapult, the new preview takes
        // its place.
        Assert.Single(Balls);
        Assert.False(GameConstants.IS_BALL_LAUNCHED);
    }

    [Fact]
    public void The_preview_ball_can_be_shot_and_a_trail_button_in_flight_adds_a_ball_and_leaves_the_flying_one()
    {
        _s.Load("TrailsScene");
        _s.Step();
        var ball = Assert.Single(Balls);
        var anchor = ball.catapult!.Position;
        // Pulls the ball to 3 left and 2 below the anchor; letting go there sends it right, which
        // the next wait relies on.
        _s.DragWorld(ball.Transform.Position, anchor + new Vector2(-3, -2));
        Assert.True(GameConstants.IS_BALL_LAUNCHED);
        Assert.True(_s.Host.RunUntil(() => ball.Transform.Position.X > anchor.X + 3, 120), "the ball flies to the right");

        _s.Click("ClickedTrailButton:4");
        // The flying ball stays and a second one is loaded. The launched flag falls back to false
        // because it now speaks of the waiting ball.
        Assert.Equal(2, Balls.Count);
        Assert.False(GameConstants.IS_BALL_LAUNCHED);
        Assert.Contains(ball, Balls);
        Assert.NotNull(ball.GameObject.GetComponentInChildren<TrailRenderer>());
    }

    [Fact]
    public void A_shot_ball_that_has_gone_is_replaced_in_the_catapult()
    {
        _s.Load("TrailsScene");
        _s.Step();
        var ball = Assert.Single(Balls);
        _s.DragWorld(ball.Transform.Position, ball.catapult!.Position + new Vector2(-3, -2));
        Assert.True(_s.Host.RunUntil(() => ball.IsDestroyed, 3000), "the shot ball comes to rest and goes");
        _s.Step(2);
        var next = Assert.Single(Balls);
        // A single ball would also be found if the first had survived, so it must be a different
        // object as well.
        Assert.NotSame(ball, next);
        Assert.Equal(new Vector2(-12, 0), Shop.currentBall!.Transform.Position);
    }
}
