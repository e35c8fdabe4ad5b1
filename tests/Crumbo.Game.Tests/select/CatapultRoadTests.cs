/*
 * Walks through the catapult game's screens by tapping named buttons, with one ScreenHost carrying
 * the engine and the stored preferences from scene to scene. Each test seeds the preferences,
 * loads the home scene, and then relies on every tap landing in the scene that holds the next
 * button, so the order of taps matters. The first walk checks the route, and the second checks
 * that purchases made on the way reach the ball in the level.
 */
using Crumbo.Game.Catapult;
using Crumbo.Game.Tests.Home;
using Crumbo.Game.State;
using Crumbo.Platform.Prefs;

namespace Crumbo.Game.Tests.Select;

/// <summary>The whole road a new player walks with the pointer: home, shops, level select, a level, and back.</summary>
[Collection("GameState")]
public sealed class CatapultRoadTests : IDisposable
{
    private readonly ScreenHost _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void A_new_player_walks_from_home_through_both_shops_to_a_level_and_back_home()
    {
        // With this preference stored before the home scene loads, the play tap below lands in
        // BallsScene.
        PlayerPrefs.SetString(PrefKeys.ReadInst, "y");
        _s.Load("HomeScene1");
        _s.Tap("PlayCrumboButton");
        Assert.Equal("BallsScene", _s.Scene);
        _s.Tap("TrailSceneButton");
        Assert.Equal("TrailsScene", _s.Scene);
        _s.Tap("PlayButton1");
        Assert.Equal("LevelsScene", _s.Scene);
        _s.Tap("ButtonClicked:1");
        Assert.Equal("MainScene", _s.Scene);
        // The default of -1 tells a missing key apart from a stored level.
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.LevelPrefab, -1));
        _s.Step(2);
        Assert.NotNull(_s.Engine.FindObjectOfType<BallController>());

        _s.Tap("PauseGame");
        _s.Tap("AllLevelsButton");
        Assert.Equal("LevelsScene", _s.Scene);
        _s.Tap("BallsSceneButton");
        Assert.Equal("BallsScene", _s.Scene);
        _s.Tap("HomeButton");
        Assert.Equal("HomeScene1", _s.Scene);
        // The level was left through its pause menu, so a time scale changed there must be back at
        // 1 by now.
        Assert.Equal(1f, _s.Engine.Time.TimeScale);
    }

    [Fact]
    public void Coins_buy_a_skin_and_a_trail_on_the_way_and_the_level_wears_them()
    {
        PlayerPrefs.SetString(PrefKeys.ReadInst, "y");
        // Enough for both purchases exactly: the skin takes 1000 and leaves 200, and the trail
        // takes those 200.
        PlayerPrefs.SetInt(PrefKeys.Coins, 1200);
        _s.Load("HomeScene1");
        _s.Tap("PlayCrumboButton");
        _s.Tap("ClickedBallButton:ball6");
        _s.Tap("SelectPlayer");
        _s.Tap("BuyPlayer");
        Assert.Equal(200, _s.Coins);
        _s.Tap("TrailSceneButton");
        _s.Tap("ClickedTrailButton:8");
        _s.Tap("SelectPlayer");
        _s.Tap("BuyPlayer");
        Assert.Equal(0, _s.Coins);
        _s.Tap("PlayButton1");
        _s.Tap("ButtonClicked:1");
        _s.Step(2);

        // Neither default, the empty string or 0, equals the expected pair, so a choice that was
        // not stored fails here.
        Assert.Equal(("ball6", 8), (PlayerPrefs.GetString(PrefKeys.BallPrefab, ""), PlayerPrefs.GetInt(PrefKeys.TrailPrefab, 0)));
        var ball = _s.Engine.FindObjectOfType<BallController>()!;
        Assert.Equal("ball6", ball.GetComponent<Crumbo.Platform.Rendering.SpriteRenderer>()!.Sprite);
        Assert.Equal("trail8", ball.GameObject.GetComponentInChildren<Crumbo.Platform.Rendering.TrailRenderer>()!.Look);
        // The expected 8 differs from the 6 in the skin's name, so do not take this static value
        // for the skin's number.
        Assert.Equal(8, GameConstants.BALL_NUMBER);
    }
}
