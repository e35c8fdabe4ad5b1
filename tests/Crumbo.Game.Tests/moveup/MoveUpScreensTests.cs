/*
 * Follows the player between the screens around a Move Up run and checks which scene opens, how
 * the screen is turned and what the labels show. Stored preferences are written before a scene is
 * loaded, since the scene takes the wallet, best score, level and skin from them. The home and the
 * ball shop lead to the tap screen, and a tap or the space key there starts the run. The last test
 * goes through the command line instead and reads the run state from the dump it writes.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Crumbo.Cli;
using Crumbo.Game.MoveUp;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Input;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.Rendering;

namespace Crumbo.Game.Tests.MoveUp;

/// <summary>The ways into Move Up and out: its home in the ring of homes, the ball shop's button, the tap screen, and the run command.</summary>
[Collection("GameState")]
public sealed class MoveUpScreensTests : IDisposable
{
    private readonly MoveUpKit _k = new();

    public void Dispose() => _k.Dispose();

    [Fact]
    public void Move_ups_home_shows_the_wallet_the_best_and_the_level_and_plays_in_portrait()
    {
        PlayerPrefs.SetInt(PrefKeys.Coins, 320);
        PlayerPrefs.SetFloat(PrefKeys.MoveupHighscore, 412);
        PlayerPrefs.SetInt(PrefKeys.BbLevel, 4);
        // Set beforehand to show that opening the home clears what an ended run left behind.
        GameConstantsController.GAME_OVER = true;
        _k.S.Load("HomeScene4");
        Assert.False(GameConstantsController.GAME_OVER);
        Assert.Equal(ScreenOrientation.Landscape, _k.S.Engine.Screen.Orientation);
        Assert.Equal("Total Coins: 320", _k.S.TextOf("totalCoins"));
        Assert.Equal("Best : 412", _k.S.TextOf("bestScore"));
        // The stored level 4 gives 4 * 50 stands.
        Assert.Equal("Level 4: Jump on 200 stands", _k.S.TextOf("levelTask"));
        var clicks = _k.S.Clicks;
        _k.S.Click("PlayMoveUpButton");
        // One press must count as exactly one click, even though it also changes the scene.
        Assert.Equal(clicks + 1, _k.S.Clicks);
        Assert.Equal("MoveUpTapScene", _k.S.Scene);
        Assert.Equal(ScreenOrientation.Portrait, _k.S.Engine.Screen.Orientation);
    }

    [Theory]
    [InlineData("LeftButton", "HomeScene3")]
    [InlineData("RightButton", "HomeScene1")]
    public void Move_ups_home_sits_between_flappys_and_the_catapults(string arrow, string neighbour)
    {
        _k.S.Load("HomeScene4");
        _k.S.Click(arrow);
        Assert.Equal(neighbour, _k.S.Scene);
    }

    [Fact]
    public void Flappys_home_leads_right_to_move_ups()
    {
        _k.S.Load("HomeScene3");
        _k.S.Click("RightButton");
        Assert.Equal("HomeScene4", _k.S.Scene);
    }

    [Fact]
    public void The_ball_shops_move_up_button_opens_the_tap_screen_and_a_tap_starts_the_run_in_the_chosen_skin()
    {
        PlayerPrefs.SetString(PrefKeys.BallPrefab, "ball6");
        PlayerPrefs.SetString(PrefKeys.Ball6Owned, "yes");
        _k.S.Load("BallsScene");
        _k.S.Click("MoveUpButton");
        Assert.Equal("MoveUpTapScene", _k.S.Scene);
        Assert.Equal(ScreenOrientation.Portrait, _k.S.Engine.Screen.Orientation);
        // Five steps without input show that the press on the shop's button does not carry over
        // and start the run by itself.
        _k.S.Step(5);
        Assert.Equal("MoveUpTapScene", _k.S.Scene);

        _k.S.Host.Tap(new Vector2(540, 1000));
        _k.S.Step();
        Assert.Equal("MoveUpMainScene", _k.S.Scene);
        // The skin is a separate child at index 0, while the ball's own renderer carries the tint
        // of the tail, so the two are checked on different objects.
        var skin = _k.Ball.Transform.GetChild(0).GameObject.GetComponent<SpriteRenderer>()!;
        Assert.Equal("ball6", skin.Sprite);
        Assert.Equal(MoveUpBallTailController.Tint, _k.Ball.GetComponent<SpriteRenderer>()!.Color);
    }

    [Fact]
    public void Space_starts_the_run_too_and_the_tap_screens_home_button_goes_home_in_landscape()
    {
        _k.S.Load("MoveUpTapScene");
        _k.S.Host.TapKey(KeyNames.Space);
        _k.S.Step(2);
        Assert.Equal("MoveUpMainScene", _k.S.Scene);

        _k.S.Load("MoveUpTapScene");
        // A press on the tap screen starts the run, so this also shows that the button's own
        // action wins over it.
        _k.S.Tap("HomeButton");
        Assert.Equal("HomeScene4", _k.S.Scene);
        Assert.Equal(ScreenOrientation.Landscape, _k.S.Engine.Screen.Orientation);
    }

    [Fact]
    public void A_press_that_started_the_run_and_moves_on_places_the_ball_under_the_finger()
    {
        _k.S.Load("MoveUpTapScene");
        // the press on the tap screen starts the run; the play scene never sees it begin
        _k.S.Host.PointerDown(new Vector2(540, 1000));
        _k.S.Step();
        _k.S.Step();
        Assert.Equal("MoveUpMainScene", _k.S.Scene);
        // The offset is taken when a press begins. As the play scene did not see that happen, it
        // stays 0 and the ball goes straight to the finger instead of keeping a distance.
        Assert.Equal(0f, _k.Ball.deltaX);
        // The target is worked out before the pointer moves, from the camera as it stands; the
        // camera follows only the height, so x stays valid.
        var target = _k.S.Engine.MainCamera!.ScreenToWorldPoint(new Vector2(800, 1000));
        _k.S.Host.PointerMove(new Vector2(800, 1000));
        _k.S.Step();
        Assert.Equal(target.X, _k.Ball.Transform.Position.X, 1);
        _k.S.Host.PointerUp(new Vector2(800, 1000));
    }

    [Fact]
    public void An_unknown_skin_dresses_the_ball_in_nothing_but_its_tail()
    {
        // No skin has this name, so no skin child is made and the tail moves up from index 1 to
        // index 0.
        PlayerPrefs.SetString(PrefKeys.BallPrefab, "ball9");
        _k.Start();
        Assert.Equal(1, _k.Ball.Transform.ChildCount);
        Assert.NotNull(_k.Ball.Transform.GetChild(0).GameObject.GetComponent<TrailRenderer>());
    }

    [Fact]
    public void The_run_command_plays_the_scene_and_its_dump_has_the_run_state()
    {
        var dir = Path.Combine(_k.S.Dir, "run");
        Directory.CreateDirectory(dir);
        var dump = Path.Combine(dir, "dump.json");
        var input = Path.Combine(dir, "input.txt");
        File.WriteAllText(input, "5 key Right\n");
        // The command runs inside the test process with its own data folder, so its stored data
        // stays apart from the test's, and a fixed seed makes the run repeatable. The two writers
        // take its output and errors.
        var code = RunCommand.Run(["--scene", "MoveUpMainScene", "--frames", "90", "--input", input, "--dump", dump, "--data-dir", Path.Combine(dir, "data"), "--seed", "3"], new StringWriter(), new StringWriter());
        Assert.Equal(0, code);
        var json = JsonNode.Parse(File.ReadAllText(dump))!;
        Assert.Equal("MoveUpMainScene", (string?)json["scene"]);
        var run = json["state"]!["MoveUpGameController"]!;
        // The first revive price shows that the dump was taken from a run that had been set up,
        // and the stand count below shows that it was played as well.
        Assert.Equal(100, (int)run["START_GAME_COINS"]!);
        Assert.True((int)run["STANDS_COUNT"]! >= 1, "the ball bounced on the first stand");
    }
}
