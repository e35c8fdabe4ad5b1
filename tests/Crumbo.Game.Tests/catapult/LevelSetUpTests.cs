/*
 * Creates the level scene from hand-made records and compares the resulting objects, labels and
 * shared state with what the record, the preferences and the camera size call for. Values in
 * GameConstants and PlayerPrefs are written before the level is played, because creation reads or
 * resets them. Some checks stop right after creation, others follow the first frame, in which a
 * ball leaves the reserve for the catapult. The second class runs the same scene through the
 * command line instead, in a data folder of its own, and reads the outcome from the JSON dump. All
 * of this state is static, so both classes belong to the GameState collection, whose tests do not
 * run in parallel with one another.
 */
using System.Numerics;
using Crumbo.Game.Catapult;
using Crumbo.Game.Content.Art;
using Crumbo.Game.Common;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Tests.Catapult;

/// <summary>Building a level from its record: the reset of the shared state, the labels, camera, borders, floor, background, ball and multiplier, and the banner.</summary>
[Collection("GameState")]
public class LevelSetUpTests : IDisposable
{
    private const int Level = 77;
    private readonly CatapultKit _kit = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Stores the record, registers a layout of one stand and one brick under the record's own
    /// number, and plays it. With firstFrame false the caller sees the scene exactly as creation
    /// left it, before a ball is on the catapult.
    /// </summary>
    private LevelLoader PlayLevel(Level record, bool firstFrame = true)
    {
        _kit.With(record).Layout(record.levelNumber, CatapultKit.Piece("stand", 10, -4, 1, 2), CatapultKit.Piece("brick", 10, -2.5f, 1, 1));
        var loader = _kit.Play(record.levelNumber);
        if (firstFrame) _kit.Host.Step();
        return loader;
    }

    private List<GameObject> Tagged(string tag) => _kit.Engine.FindObjectsWithTag(tag);

    /// <summary>
    /// Trail 8 doubles the number: ball3 goes from 7 to 14, while trail 7 leaves it at 7. The ball1
    /// rows expect the 9 that the test stores beforehand, with trail 8 too, so no doubling shows
    /// there.
    /// </summary>
    [Theory]
    [InlineData("ball1", 1, 9, 0, 1.0f)]
    [InlineData("ball2", 1, 1, 1, 0.9f)]
    [InlineData("ball3", 1, 7, 2, 0.75f)]
    [InlineData("ball4", 1, 2, 3, 0.8f)]
    [InlineData("ball5", 1, 3, 4, 0.8f)]
    [InlineData("ball6", 1, 4, 5, 0.7f)]
    [InlineData("ball7", 1, 6, 6, 0.85f)]
    [InlineData("ball8", 1, 5, 7, 1.0f)]
    [InlineData("ball1", 8, 9, 0, 1.0f)]
    [InlineData("ball2", 8, 2, 1, 0.9f)]
    [InlineData("ball3", 8, 14, 2, 0.75f)]
    [InlineData("ball6", 8, 8, 5, 0.7f)]
    [InlineData("ball8", 8, 10, 7, 1.0f)]
    [InlineData("ball3", 7, 7, 2, 0.75f)]
    public void The_selected_ball_sets_the_multiplier_doubled_by_trail_8_and_the_button_picture(string ball, int trail, int multiplier, int picture, float scale)
    {
        // No ball but ball1 expects 9, so a row for another ball fails if the selection does not
        // overwrite this number.
        GameConstants.BALL_NUMBER = 9;
        PlayerPrefs.SetString(PrefKeys.BallPrefab, ball);
        PlayerPrefs.SetInt(PrefKeys.TrailPrefab, trail);
        var loader = PlayLevel(CatapultKit.Record(Level));

        Assert.Equal(multiplier, GameConstants.BALL_NUMBER);
        Assert.Equal($"x{multiplier} 0", _kit.Label("ScoreText").Value);
        Assert.Equal(ball, loader.selectedBall);
        // The picture column counts from zero and the art names from one: ball3 has picture 2 and
        // shows Ball(3).
        Assert.Equal(ArtNames.Ball(picture + 1), loader.mainBallImage!.Sprite);
        Assert.Equal(new Vector2(scale, scale), loader.mainBallImage.Transform.LocalScale);
        // The ball on the catapult takes the preference's name itself as its sprite, and it exists
        // only because the first frame has run.
        var waiting = _kit.WaitingBall!;
        Assert.Equal(ball, waiting.GetComponent<Platform.Rendering.SpriteRenderer>()!.Sprite);
    }

    [Fact]
    public void An_unknown_ball_name_leaves_the_multiplier_and_the_picture_unchanged()
    {
        // The stored 6 must survive, since a name outside ball1 to ball8 selects nothing.
        GameConstants.BALL_NUMBER = 6;
        PlayerPrefs.SetString(PrefKeys.BallPrefab, "ball9");
        var loader = PlayLevel(CatapultKit.Record(Level), firstFrame: false);
        Assert.Equal(6, GameConstants.BALL_NUMBER);
        Assert.Equal("", loader.mainBallImage!.Sprite);
        Assert.Equal(Vector2.One, loader.mainBallImage.Transform.LocalScale);
    }

    /// <summary>
    /// In these rows the floor lies 2.72 under the background, to within rounding: for size 14,
    /// -2.27 - 2.72 = -4.99. The record's y is set to the same height, so the catapult stands on
    /// the floor.
    /// </summary>
    [Theory]
    [InlineData(12, -0.799f, -3.52f)]
    [InlineData(13, -1.51f, -4.23f)]
    [InlineData(14, -2.27f, -4.99f)]
    [InlineData(15, -3.07f, -5.79f)]
    [InlineData(16, -3.83f, -6.55f)]
    public void The_camera_size_moves_the_background_and_sets_the_floor_height(int cameraSize, float backgroundY, float floorY)
    {
        var loader = PlayLevel(CatapultKit.Record(Level, cameraSize: cameraSize, y: floorY));
        Assert.Equal(cameraSize, loader.orthographicCamera!.OrthographicSize);
        Assert.Equal(new Vector2(0, backgroundY), _kit.Object("Background").Transform.Position);
        var floor = Assert.Single(Tagged(Tags.Floor));
        Assert.Equal(new Vector2(-16f, floorY), floor.Transform.Position);
    }

    /// <summary>
    /// 11 and 17 are the sizes just outside the table's 12 to 16. The background then stays at
    /// zero, and the floor keeps the same distance of 2.72 below it.
    /// </summary>
    [Theory]
    [InlineData(11)]
    [InlineData(17)]
    public void Another_camera_size_leaves_the_background_and_puts_the_floor_at_minus_2_72(int cameraSize)
    {
        PlayLevel(CatapultKit.Record(Level, cameraSize: cameraSize, y: -2.72f));
        Assert.Equal(Vector2.Zero, _kit.Object("Background").Transform.Position);
        Assert.Equal(new Vector2(-16f, -2.72f), Assert.Single(Tagged(Tags.Floor)).Transform.Position);
    }

    [Fact]
    public void Without_borders_the_level_gets_the_floor_only()
    {
        // The flag works against its name: false leaves the side and top borders out, and true, as
        // in the next test, puts them up.
        PlayLevel(CatapultKit.Record(Level, cameraSize: 14, hideBorder: false));
        Assert.Single(Tagged(Tags.Floor));
        Assert.Empty(Tagged(Tags.BorderSide));
        Assert.Empty(Tagged(Tags.BorderTop));
    }

    [Theory]
    [InlineData(14)]
    [InlineData(16)]
    public void With_borders_the_left_top_and_right_borders_stand_just_outside_the_view(int cameraSize)
    {
        PlayLevel(CatapultKit.Record(Level, cameraSize: cameraSize, hideBorder: true, y: LevelLoader.BoundaryTable(cameraSize).FloorY));
        // Half the view's width is the camera size times the screen's aspect: 14 × 1920 / 1080 =
        // 24.889. The side borders are therefore expected at x = ±25.189 and the top one at y =
        // 14.3, each 0.3 beyond the edge of a view centred on the origin.
        var halfW = cameraSize * 1920f / 1080f;
        // Sorting by x makes the first entry the left border, whatever order the engine returns
        // them in.
        var sides = Tagged(Tags.BorderSide).Select(g => g.Transform.Position).OrderBy(p => p.X).ToList();
        Assert.Equal(2, sides.Count);
        Assert.Equal(-halfW - 0.3f, sides[0].X, 3);
        Assert.Equal(0f, sides[0].Y, 3);
        Assert.Equal(halfW + 0.3f, sides[1].X, 3);
        Assert.Equal(0f, sides[1].Y, 3);
        var top = Assert.Single(Tagged(Tags.BorderTop)).Transform.Position;
        Assert.Equal(0f, top.X, 3);
        Assert.Equal(cameraSize + 0.3f, top.Y, 3);
        Assert.Single(Tagged(Tags.Floor));
    }

    [Fact]
    public void Creation_resets_the_level_state_and_keeps_the_reload_count()
    {
        // Each of these values differs from what creation must leave behind, so a reset that is
        // skipped shows up below. The reload count is the exception: it has to survive, and at 2
        // it is still too low for the skip offer.
        GameConstants.IS_LEVEL_COMPLETED = true;
        GameConstants.ARROW_ANGLE = 33;
        GameConstants.RANDOM_NUMBER = 5;
        GameConstants.SCORE = 999;
        GameConstants.BALLS_USED = 4;
        GameConstants.SCENE_FROM = "TrailsScene";
        GameConstants.IS_BOMB_BALL_LAUNCHED = true;
        GameConstants.TRAIL_NO = 6;
        GameConstants.NO_OF_RESTARTS = 2;
        // A time scale of zero stands for a scene left while paused; creation must start time
        // again.
        _kit.Engine.Time.TimeScale = 0;

        PlayLevel(CatapultKit.Record(Level, balls: 4, boxs: 6), firstFrame: false);

        Assert.False(GameConstants.IS_LEVEL_COMPLETED);
        Assert.Equal(0f, GameConstants.ARROW_ANGLE);
        Assert.Equal(0, GameConstants.RANDOM_NUMBER);
        Assert.Equal(0f, GameConstants.SCORE);
        Assert.Equal(0, GameConstants.BALLS_USED);
        Assert.Equal("MainScene", GameConstants.SCENE_FROM);
        Assert.False(GameConstants.IS_BOMB_BALL_LAUNCHED);
        Assert.Equal(0, GameConstants.TRAIL_NO);
        Assert.Equal(2, GameConstants.NO_OF_RESTARTS);
        Assert.Equal(1f, _kit.Engine.Time.TimeScale);
        // Both counts come from the record: the layout holds a single brick, yet the box count is
        // 6. No frame has run, so no ball has been taken from the 4 either.
        Assert.Equal((4, 6), (GameConstants.NO_OF_BALLS, GameConstants.NO_OF_BOXS));
        Assert.False(_kit.Shown("LevelFailedPanel"));
        Assert.False(_kit.Shown("LevelSuccessPanel"));
        Assert.False(_kit.Shown("SkipLevelButton"));
    }

    [Fact]
    public void The_labels_show_the_level_and_the_reserve_after_the_first_frame()
    {
        var loader = PlayLevel(CatapultKit.Record(Level, balls: 3, score: 1234.5f, completed: "Yes", stars: 2), firstFrame: false);
        Assert.Equal("77", _kit.Label("LevelNumberText").Value);
        Assert.Equal("#77", _kit.Label("LevelNumberTextPausedPopUp").Value);
        Assert.Equal("77", _kit.Label("TempRemoveText").Value);
        Assert.Equal("Score: 1234.5", _kit.Label("OldScoreText").Value);
        // Creation leaves all 3 balls in the reserve and none on the catapult. The first frame
        // moves one over, which is why the label then reads 2.
        Assert.Equal(3, loader.noOfBalls);
        Assert.Empty(_kit.Balls);

        _kit.Host.Step();
        Assert.Equal(2, loader.noOfBalls);
        Assert.Equal("2", _kit.Label("MainBallText").Value);
        var ball = Assert.Single(_kit.Balls);
        Assert.Equal(new Vector2(-9f, CatapultKit.FloorY14), ball.Transform.Parent!.Position);
        Assert.True(ball.Transform.Parent.GameObject.ActiveSelf);
        // Only the brick carries a BoxController; the stand in the same layout does not count as a
        // box.
        Assert.Single(_kit.Engine.FindObjectsOfType<BoxController>());
    }

    [Fact]
    public void The_reserve_never_goes_below_zero()
    {
        var loader = PlayLevel(CatapultKit.Record(Level, balls: 2));
        // Of the 2 balls one is already on the catapult. The first shot brings up the last one and
        // takes the reserve to 0; the second shot finds nothing to bring up, and the reserve must
        // stay at 0 instead of falling to -1.
        Assert.Equal("1", _kit.Label("MainBallText").Value);
        for (var shot = 0; shot < 2; shot++)
        {
            var ball = _kit.WaitingBall;
            if (ball is null) break;
            var at = _kit.Screen(ball.Transform.Position);
            // Pressing and releasing at the same point, without any pull, is enough to use up a
            // ball. The run afterwards gives the next ball time to appear.
            _kit.Host.PointerDown(at);
            _kit.Host.Step();
            _kit.Host.PointerUp(at);
            _kit.Host.Step();
            _kit.Run(1.2f);
        }
        Assert.Equal(0, loader.noOfBalls);
        Assert.Equal("0", _kit.Label("MainBallText").Value);
        Assert.Equal(2, GameConstants.BALLS_USED);
        // Asking for another ball with an empty reserve must neither lower the label nor put a
        // ball on the catapult.
        _kit.Host.Click("MainBallButton");
        _kit.Host.Step();
        Assert.Equal("0", _kit.Label("MainBallText").Value);
        Assert.Null(_kit.WaitingBall);
    }

    [Fact]
    public void Four_reloads_or_more_show_the_skip_offer_at_creation()
    {
        GameConstants.NO_OF_RESTARTS = 5;
        PlayLevel(CatapultKit.Record(Level));
        Assert.True(_kit.Shown("SkipLevelButton"));
    }

    /// <summary>
    /// The untouched levels are 24, 32, 39, 65, 177 and 237; 25 and 236 are direct neighbours that
    /// do get the treatment. The expected count is still one after several frames, so hiding and
    /// probing happen once per level and not per frame.
    /// </summary>
    [Theory]
    [InlineData(24, false)]
    [InlineData(32, false)]
    [InlineData(39, false)]
    [InlineData(65, false)]
    [InlineData(177, false)]
    [InlineData(237, false)]
    [InlineData(25, true)]
    [InlineData(77, true)]
    [InlineData(236, true)]
    public void Six_levels_never_touch_the_banner_and_the_others_hide_it_and_probe(int level, bool touched)
    {
        PlayLevel(CatapultKit.Record(level));
        _kit.Host.Step(3);
        Assert.Equal(touched ? 1 : 0, _kit.Ads.BannerHides);
        Assert.Equal(touched ? 1 : 0, _kit.Probe.Requests.Count);
        Assert.Empty(_kit.Ads.BannersShown);
    }

    [Fact]
    public void Without_a_levels_file_the_scene_stays_empty_and_waits()
    {
        // The kit gets a layout but no record, and the scene is loaded directly, since PlayLevel
        // would store one. With the layout in place, the lack of bricks comes from the missing
        // record alone.
        PlayerPrefs.SetInt(PrefKeys.LevelPrefab, Level);
        _kit.Layout(Level, CatapultKit.Piece("brick", 0, 0, 1, 1));
        Assert.True(_kit.Host.LoadScene(SceneNames.MainScene));
        _kit.Run(1f);

        var loader = _kit.Loader;
        Assert.Null(loader.level);
        Assert.False(loader.IsCurrentLevelLoaded());
        Assert.Empty(_kit.Balls);
        Assert.Empty(_kit.Engine.FindObjectsOfType<BoxController>());
        Assert.Empty(Tagged(Tags.Floor));
        Assert.Equal("0", _kit.Label("MainBallText").Value);
        Assert.Equal("", _kit.Label("LevelNumberText").Value);
        Assert.False(loader.isGameOver);
        // Loading the scene must not create a levels file as a side effect.
        Assert.False(File.Exists(LevelsManager.FILE_PATH));
    }

    [Fact]
    public void A_corrupt_levels_file_is_left_as_it_is_and_the_level_waits()
    {
        var garbage = new byte[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 0xFF, 0xFE };
        File.WriteAllBytes(LevelsManager.FILE_PATH, garbage);
        PlayerPrefs.SetInt(PrefKeys.LevelPrefab, Level);
        var log = new StringWriter();
        // The log is captured before the scene loads, because the message is written during
        // loading. The failure is reported there and must not appear among the engine's errors.
        _kit.Engine.Log = log;
        Assert.True(_kit.Host.LoadScene(SceneNames.MainScene));
        _kit.Run(0.5f);

        Assert.Null(_kit.Loader.level);
        Assert.Empty(_kit.Balls);
        Assert.Empty(_kit.Engine.Errors);
        Assert.Contains("cannot be loaded", log.ToString());
        // Comparing the bytes proves that no default levels were written over the unreadable file.
        Assert.Equal(garbage, File.ReadAllBytes(LevelsManager.FILE_PATH));
    }

    [Fact]
    public void The_instructions_show_on_the_first_visit_only()
    {
        PlayerPrefs.SetString(PrefKeys.ReadInst, "n");
        PlayLevel(CatapultKit.Record(Level));
        Assert.True(_kit.Shown("InstructionsPopup"));
        Assert.True(_kit.Host.Click("CloseInstructionsPopupButton"));
        Assert.False(_kit.Shown("InstructionsPopup"));
        // Closing the popup is what stores "y", and the reloaded scene below reads it and keeps
        // the instructions hidden.
        Assert.Equal("y", PlayerPrefs.GetString(PrefKeys.ReadInst, ""));

        Assert.True(_kit.Host.Click("PauseGame"));
        Assert.True(_kit.Host.Click("ReloadLevelButton"));
        _kit.Host.Step(2);
        Assert.False(_kit.Shown("InstructionsPopup"));
    }

    [Fact]
    public void With_sound_off_the_level_scene_stops_its_own_sound_source()
    {
        GameConstants.IS_AUDIO_ENABLED = false;
        var loader = PlayLevel(CatapultKit.Record(Level));
        Assert.NotNull(loader.musicSource);
        Assert.Same(loader.GetComponent<Platform.Audio.AudioSource>(), loader.musicSource);
        var played = ((Platform.Audio.SilentAudio)_kit.Engine.Audio).Played;
        // The variable refers to the list that the silent audio keeps adding to, so clearing it
        // drops whatever was recorded while the scene was built.
        played.Clear();
        _kit.Host.Click("PauseGame");
        // The reload button is the one that clicks when sound is on, as the next test shows, so
        // the empty list has meaning only after this press.
        _kit.Host.Click("ReloadLevelButton");
        Assert.Empty(played);
    }

    [Fact]
    public void A_button_click_plays_the_click_sound_when_sound_is_on()
    {
        PlayLevel(CatapultKit.Record(Level));
        var played = ((Platform.Audio.SilentAudio)_kit.Engine.Audio).Played;
        played.Clear();
        _kit.Host.Click("PauseGame");
        // Opening the pause popup makes no sound of its own; the click comes from the reload
        // button.
        Assert.Empty(played);
        _kit.Host.Click("ReloadLevelButton");
        // Exactly one click sound is required, but other sounds may be in the list beside it.
        Assert.Single(played, p => p.Clip.Name == Crumbo.Game.Content.Sound.SoundNames.Click);
    }
}

/// <summary>The command line's headless run of the level scene with an input script and a state dump.</summary>
[Collection("GameState")]
public class MainSceneRunCommandTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "crumbo-run-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor's body, so this holds the settings in force
    /// before they are replaced, ready for Dispose to put back.
    /// </summary>
    private readonly Crumbo.Game.Services.GameSettings _settings = Crumbo.Game.Services.GameSettings.Current;

    /// <summary>
    /// Points the data directory and the levels path at the temporary folder before ResetLevels is
    /// called, so that the default levels land there and not in a player's data.
    /// </summary>
    public MainSceneRunCommandTests()
    {
        Directory.CreateDirectory(_dir);
        Platform.Storage.DataDirectory.Current = _dir;
        LevelsManager.FILE_PATH = Path.Combine(_dir, "levels.lvl");
        FreshState.Reset();
        // the banner's probe asks a closed local port, so a run never reaches out of the machine
        Crumbo.Game.Services.GameSettings.Current = Crumbo.Game.Services.GameSettings.BuiltIn with { ProbeUrl = "http://127.0.0.1:9/" };
        new LevelsManager().ResetLevels();
    }

    /// <summary>
    /// The settings are restored first, so they are back even if the deletion throws. An
    /// IOException, such as from a file still in use, only leaves the folder behind and does not
    /// fail the test.
    /// </summary>
    public void Dispose()
    {
        Crumbo.Game.Services.GameSettings.Current = _settings;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Formats a point as the input script expects it, x and y parted by a space. The invariant
    /// culture keeps the decimal sign a point on machines that would write a comma.
    /// </summary>
    private static string Px(Vector2 p) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{p.X:F1} {p.Y:F1}");

    [Fact]
    public void Run_drives_the_level_with_an_input_script_and_dumps_the_ball_bricks_and_panels()
    {
        var row = LevelTable.Default.Single(r => r.levelNumber == 1);
        // The script needs screen pixels before the command has built its own scene. This separate
        // host holds nothing but a camera of the level's size, and converts the ball's resting
        // place, the record's position plus the anchor offset, into pixels.
        var measure = new Platform.Hosting.HeadlessHost();
        var cameraObject = measure.Engine.CreateObject("Main Camera");
        cameraObject.Tag = Platform.Rendering.Camera.MainCameraTag;
        cameraObject.AddComponent(new Platform.Rendering.Camera { OrthographicSize = row.cameraSize });
        var ball = measure.WorldToScreen(new Vector2(row.x, row.y) + CatapultTemplates.AnchorOffset);

        var input = Path.Combine(_dir, "shot.txt");
        // A script line is a frame number, an action and its arguments. The popup closes at frame
        // 0, the press follows at frame 5 and the release at frame 6 on the same point, so the
        // ball is let go without a pull.
        File.WriteAllText(input, string.Join('\n',
            "# close the first-visit instructions, then press and release the ball",
            "0 click CloseInstructionsPopupButton",
            $"5 down {Px(ball)}",
            $"6 up {Px(ball)}"));
        var dump = Path.Combine(_dir, "dump.json");
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        // The command is called within the test process and given the folder that the constructor
        // filled, so it plays the default level 1.
        var code = Crumbo.Cli.RunCommand.Run(["--scene", "MainScene", "--frames", "150", "--input", input, "--dump", dump, "--data-dir", _dir], stdout, stderr);

        Assert.True(code == 0, $"exit {code}: {stderr}");
        Assert.Contains("ran \"MainScene\" for 150 frames; now on \"MainScene\"", stdout.ToString());
        var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(dump))!;
        Assert.Equal("MainScene", (string?)root["scene"]);
        var state = root["state"]!["GameConstants"]!;
        Assert.Equal(1, (int)state["BALLS_USED"]!);
        // A ball released without a pull counts as used but breaks nothing, so the box count still
        // equals the record's.
        Assert.Equal(row.boxs, (int)state["NO_OF_BOXS"]!);
        // This value shows that the script's click on the close button reached the popup.
        Assert.Equal("y", (string?)root["prefs"]!["read_inst"]);

        var objects = Flatten(root["objects"]!.AsArray()).ToList();
        var balls = objects.Where(o => Components(o).Contains("BallController")).ToList();
        Assert.NotEmpty(balls);
        Assert.All(balls, b => Assert.Equal("Ball", (string?)b["tag"]));
        Assert.Equal(row.boxs, objects.Count(o => Components(o).Contains("BoxController") && (bool)o["active"]!));
        // The dump lists inactive objects too, so the closed panels can be looked up by name; a
        // panel missing from it would make First throw.
        Assert.All(new[] { "LevelSuccessPanel", "LevelFailedPanel", "PauseGamePopup", "InstructionsPopup" },
            name => Assert.False((bool)objects.First(o => (string?)o["name"] == name)["active"]!));
        Assert.Equal("1", (string?)objects.First(o => (string?)o["name"] == "LevelNumberText")["text"]);
        // Two balls have left the reserve: the one put up in the first frame and the one that
        // replaced it after the shot. A record with 5 balls would show 3.
        Assert.Equal((row.balls - 2).ToString(System.Globalization.CultureInfo.InvariantCulture), (string?)objects.First(o => (string?)o["name"] == "MainBallText")["text"]);
    }

    /// <summary>
    /// Walks the object tree depth first, giving a parent before its children. A node without a
    /// children array fails the pattern and simply ends its branch.
    /// </summary>
    private static IEnumerable<System.Text.Json.Nodes.JsonNode> Flatten(System.Text.Json.Nodes.JsonArray nodes)
    {
        foreach (var node in nodes)
        {
            yield return node!;
            if (node!["children"] is System.Text.Json.Nodes.JsonArray children)
                foreach (var child in Flatten(children)) yield return child;
        }
    }

    /// <summary>
    /// Reads a node's component names. The array must be present, as a node without one throws
    /// here.
    /// </summary>
    private static List<string?> Components(System.Text.Json.Nodes.JsonNode node) =>
        node["components"]!.AsArray().Select(c => (string?)c).ToList();
}
