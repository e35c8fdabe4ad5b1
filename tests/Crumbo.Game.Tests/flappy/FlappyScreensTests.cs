/*
 * Checks the screens that lead into a Flappy run: the arrows between home screens, Flappy's own
 * home, the ball shop's button and the tap screen, which waits for a tap or Space before the play
 * scene loads. The tests load a scene by name, click or tap, step some frames for the change to
 * happen, then compare the scene name, texts and prefs. The last test goes in through RunCommand
 * instead and reads the run's state from its JSON dump.
 */
using System.Text.Json.Nodes;
using Crumbo.Cli;
using Crumbo.Game.Flappy;
using Crumbo.Game.Common;
using Crumbo.Game.State;
using Crumbo.Platform.Input;
using Crumbo.Platform.Prefs;

namespace Crumbo.Game.Tests.Flappy;

/// <summary>The ways into Flappy: the ring of home screens, Flappy's home, the ball shop's button, the tap screen; and the run command.</summary>
[Collection("GameState")]
public sealed class FlappyScreensTests : IDisposable
{
    /// <summary>
    /// These tests use the kit's host directly and do not call Start, since the way into the run is
    /// the thing they check.
    /// </summary>
    private readonly FlappyKit _k = new();

    public void Dispose() => _k.Dispose();

    [Fact]
    public void An_arrow_to_a_home_screen_not_yet_in_the_game_says_coming_soon_for_a_moment()
    {
        // every screen of the ring is in the game now: the way to one that is not is taken by hand
        const string missing = "HomeSceneNotYetMade";
        // A precondition: the note is expected only because no scene is registered under this
        // name.
        Assert.False(_k.S.Engine.Scenes.IsRegistered(missing));
        _k.S.Load("HomeScene3");
        var home = _k.S.Get<HomeFlappyController>();
        HomeRing.Go(home, missing, home.comingSoonNote);
        _k.S.Step();
        Assert.Equal("HomeScene3", _k.S.Scene);
        Assert.Equal(HomeRing.ComingSoon, _k.S.TextOf("comingSoonNote"));
        // A tenth of a second past the note's time, so the text has been cleared by the time it is
        // checked.
        _k.S.Seconds(HomeRing.NoteSeconds + 0.1f);
        Assert.Equal("", _k.S.TextOf("comingSoonNote"));
    }

    [Theory]
    [InlineData("HomeScene3", "RightButton", "HomeScene4")]
    public void Once_the_neighbour_is_in_the_game_the_arrow_goes_there(string home, string arrow, string neighbour)
    {
        // If the neighbour is not registered, a scene with a single object takes its name, so the
        // result depends on the arrow and not on what that screen holds.
        if (!_k.S.Engine.Scenes.IsRegistered(neighbour))
            _k.S.Engine.Scenes.Register(neighbour, Crumbo.Game.Common.SceneNames.BuildIndexOf(neighbour), e => e.CreateObject("Neighbour"));
        _k.S.Load(home);
        _k.S.Click(arrow);
        Assert.Equal(neighbour, _k.S.Scene);
    }

    [Fact]
    public void The_ring_of_home_screens_closes()
    {
        var here = "HomeScene1";
        var seen = new List<string>();
        // A name is added before the step to the right, so after four steps the list has the four
        // screens and here is back at the first. The loop further down checks that a step left
        // undoes a step right from each of them.
        for (var i = 0; i < 4; i++) { seen.Add(here); here = HomeRing.RightOf(here); }
        Assert.Equal(["HomeScene1", "HomeScene2", "HomeScene3", "HomeScene4"], seen);
        Assert.Equal("HomeScene1", here);
        foreach (var h in seen) Assert.Equal(h, HomeRing.LeftOf(HomeRing.RightOf(h)));
    }

    [Fact]
    public void Flappys_home_shows_the_wallet_the_best_and_the_task_and_plays()
    {
        PlayerPrefs.SetInt(PrefKeys.Coins, 320);
        PlayerPrefs.SetFloat(PrefKeys.FbScore, 42);
        PlayerPrefs.SetInt(PrefKeys.FbLevel, 4);
        // Set to true so that the check after the load proves the home screen clears it.
        GameConstantsController.GAME_OVER = true;
        _k.S.Load("HomeScene3");
        Assert.False(GameConstantsController.GAME_OVER);
        Assert.Equal("Total Coins: 320", _k.S.TextOf("totalCoins"));
        Assert.Equal("Best: 42", _k.S.TextOf("bestScore"));
        // The task is ten pillars per level, so level 4 asks for 40.
        Assert.Equal("Level 4: Pass through 40 pillars", _k.S.TextOf("levelTask"));
        _k.S.Click("PlayFlappyButton");
        Assert.Equal("FlappyBallTapScene", _k.S.Scene);
    }

    [Fact]
    public void The_ball_shops_flappy_button_stores_the_ball_and_opens_the_tap_screen_and_a_tap_starts_the_run()
    {
        _k.S.Load("BallsScene");
        _k.S.Click("FlappySceneButton");
        Assert.Equal("FlappyBallTapScene", _k.S.Scene);
        Assert.Equal("ball2", PlayerPrefs.GetString(PrefKeys.BallPrefab, ""));
        // Five frames without input must leave the tap screen up: the click that opened it may not
        // start the run as well.
        _k.S.Step(5);
        Assert.Equal("FlappyBallTapScene", _k.S.Scene);

        _k.S.Host.Tap(new System.Numerics.Vector2(960, 900));
        _k.S.Step();
        Assert.Equal("FlappyBallMainScene", _k.S.Scene);
        // the press that started the run is not a tap of the flyer
        Assert.True(_k.Body.Velocity.Y <= 0);
    }

    /// <summary>
    /// The first Space leaves the tap screen and the second is the flyer's tap. The height is read
    /// between the two, and six frames later the flyer must be higher in spite of gravity.
    /// </summary>
    [Fact]
    public void Space_starts_the_run_too_and_flies()
    {
        _k.S.Load("FlappyBallTapScene");
        _k.S.Host.TapKey(KeyNames.Space);
        _k.S.Step(2);
        Assert.Equal("FlappyBallMainScene", _k.S.Scene);
        var y = _k.Bird.Transform.Position.Y;
        _k.S.Host.TapKey(KeyNames.Space);
        _k.S.Step(6);
        Assert.True(_k.Bird.Transform.Position.Y > y, "a tap lifts the flyer");
    }

    /// <summary>
    /// The command gets a data folder of its own inside the kit's directory, which keeps its stored
    /// data apart from the kit's. The dump must show a run at its start: 50 is the price of the
    /// first revive, and no pillar is passed within the 30 frames.
    /// </summary>
    [Fact]
    public void The_run_command_plays_the_scene_and_its_dump_has_the_run_state()
    {
        var dir = Path.Combine(_k.S.Dir, "run");
        Directory.CreateDirectory(dir);
        var dump = Path.Combine(dir, "dump.json");
        var stdout = new StringWriter();
        var code = RunCommand.Run(["--scene", "FlappyBallMainScene", "--frames", "30", "--dump", dump, "--data-dir", Path.Combine(dir, "data"), "--seed", "3"], stdout, new StringWriter());
        Assert.Equal(0, code);
        var json = JsonNode.Parse(File.ReadAllText(dump))!;
        Assert.Equal("FlappyBallMainScene", (string?)json["scene"]);
        var run = json["state"]!["FlappyGameController"]!;
        Assert.Equal(50, (int)run["START_GAME_COINS"]!);
        Assert.Equal(0, (int)run["PILLARS"]!);
    }
}
