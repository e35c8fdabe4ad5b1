using System.Text;
using Crumbo.Game.Common;
using Crumbo.Game.State;
using Crumbo.Game.Tests.Home;
using Crumbo.Platform;
using Crumbo.Platform.Audio;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Tests.Hosting;

/// <summary>
/// Every button of every registered scene, pressed as a player would: through the scripted click with
/// hit testing, on the screen as the scene opens or after the presses that uncover it (a pop-up's button
/// after the button that opens the pop-up). Each press must do something a player can see or hear: load
/// another scene, show or hide something, change a text, a picture or a stored key, play a sound other
/// than the click, or reach the outside (browser, share panel, advert, folder, quit). What counts is the
/// difference to the same session left alone for the same frames, so a screen's own animation never
/// passes for an answer. The walk finds scenes and buttons from the registry and the object tree, so it
/// covers the screens added later as well.
/// </summary>
[Collection("GameState")]
public sealed class EveryButtonTests
{
    /// <summary>Frames a press is given to answer (the probe answers after 10, a note fades in).</summary>
    private const int AnswerFrames = 40;

    /// <summary>Frames a scene is given to settle before its buttons are looked at.</summary>
    private const int SettleFrames = 20;

    /// <summary>How many presses deep the walk goes to uncover buttons (a pop-up in a pop-up).</summary>
    private const int MaxDepth = 2;

    /// <summary>
    /// Buttons no press of their own screen can uncover, with why: they show only after something a
    /// player does elsewhere than on a button (a level played out, a run ended) and are pressed by the
    /// tests of those moments.
    /// </summary>
    private static readonly Dictionary<string, string> ShownOnlyByPlay = new(StringComparer.Ordinal)
    {
        ["HomeScene1/CloseCongratsPopupPopup"] = "shown when a gift video has paid (HomeGiftTests)",
        ["HomeScene1/CloseAdsManagerErrorPopUp"] = "shown when an advert fails (HomeGiftTests)",
        ["AllTimesTopScorersScene/CloseUnableToConnectPopUp"] = "shown when the database does not answer (LeaderboardScreenTests)",
        ["MainScene/SkipLevelButton"] = "on the failed panel after four reloads (LevelOutcomeTests)",
        ["MainScene/ShowMeButton"] = "on the failed panel from the third failure (ShowMeTests)",
        ["MainScene/WatchAndMultiplyCoinsButton"] = "on the success panel (LevelOutcomeTests)",
        ["MainScene/NextLevelButton"] = "on the success panel (LevelOutcomeTests)",
        ["MainScene/RateUsNowButton"] = "on the rate prompt after a pass (LevelOutcomeTests)",
        ["MainScene/CloseRateUsPopupButton"] = "on the rate prompt after a pass (LevelOutcomeTests)",
        ["MainScene/CloseNetworkNotAvailablePopUp"] = "after an offer pressed while offline, on a finished level (LevelOutcomeTests)",
        ["MainScene/CloseAdsManagerErrorPopUp"] = "after an offer whose advert fails, on a finished level (LevelOutcomeTests)",
        ["FlappyBallMainScene/StartGameOnceAgain:coins"] = "the save-me offer, uncovered by the wait that ends the run",
        ["FlappyBallMainScene/CloseAdsManagerErrorPopUp"] = "after a video offer whose advert fails (FlappyRunTests)",
        ["MoveUpMainScene/CloseSaveMePopUp"] = "the save-me offer after a fall (MoveUpRunTests)",
        ["MoveUpMainScene/StartGameOnceAgain:coins"] = "the save-me offer after a fall (MoveUpRunTests)",
        ["MoveUpMainScene/StartGameOnceAgain:ad"] = "the save-me offer after a fall (MoveUpRunTests)",
        ["MoveUpMainScene/CloseNotEnoughCoinsPopUp"] = "the save-me offer after a fall (MoveUpRunTests)",
        ["MoveUpMainScene/WatchAndDoubleCoinsButton"] = "the game over after a fall (MoveUpRunTests)",
        ["MoveUpMainScene/RestartButton"] = "the game over after a fall (MoveUpRunTests)",
        ["MoveUpMainScene/HomeButton"] = "the game over after a fall (MoveUpRunTests)",
        ["MoveUpMainScene/CloseNetworkNotAvailablePopUp"] = "an offer pressed offline after a fall (MoveUpRunTests)",
        ["MoveUpMainScene/CloseAdsManagerErrorPopUp"] = "an offer whose advert fails after a fall (MoveUpRunTests)",
        ["LineRunMainScene/CloseSaveMePopUp"] = "the save-me offer after a crash (LineRunSaveMeTests)",
        ["LineRunMainScene/StartGameOnceAgain:coins"] = "the save-me offer after a crash (LineRunSaveMeTests)",
        ["LineRunMainScene/StartGameOnceAgain:ad"] = "the save-me offer after a crash (LineRunSaveMeTests)",
        ["LineRunMainScene/CloseNotEnoughCoinsPopUp"] = "a coin revive without the coins (LineRunSaveMeTests)",
        ["LineRunMainScene/WatchAndDoubleCoinsButton"] = "the game over from 10 coins (LineRunSaveMeTests)",
        ["LineRunMainScene/CloseNetworkNotAvailablePopUp"] = "an offer pressed offline after a crash (LineRunSaveMeTests)",
        ["LineRunMainScene/CloseAdsManagerErrorPopUp"] = "an offer whose advert fails after a crash (LineRunSaveMeTests)",
        ["DifficultLevelsScene/HardLevelsButton"] = "uncovered once the hard world is earned or bought, after the medium one (LineRunScreensTests)",
        ["Showcase/LockedButton"] = "the developer showcase's disabled look, never interactable",
    };

    /// <summary>Buttons that do nothing in the state the walk finds them in, on purpose, with why.</summary>
    private static readonly Dictionary<string, string> InertOnPurpose = new(StringComparer.Ordinal)
    {
        ["MainScene/MainBallButton"] = "brings the next ball at once only once the one in the catapult has been shot",
    };

    /// <summary>
    /// The players the walk plays as: a new player on line, one with no network and no advert to show
    /// (the screens' network and advert pop-ups), and one with coins to spend (the shops' buy pop-ups).
    /// </summary>
    public static readonly string[] Players = ["new", "offline", "rich"];

    /// <summary>What the walk does besides pressing buttons to uncover more: the Escape key, and waiting.</summary>
    private const string EscapeStep = "(Escape)", WaitStep = "(5 s)", LongWaitStep = "(20 s)";

    public static TheoryData<string, string, string, string> Presses()
    {
        var data = new TheoryData<string, string, string, string>();
        foreach (var scene in SceneNamesOf())
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var player in Players)
                foreach (var (path, button) in Explore(player, scene))
                    if (seen.Add(button))
                        data.Add(player, scene, string.Join(" > ", path), button);
        }
        return data;
    }

    public static TheoryData<string> Scenes() => new(SceneNamesOf());

    private static List<string> SceneNamesOf()
    {
        using var screens = new ScreenHost();
        return screens.Engine.Scenes.Registered.Select(s => s.Name).ToList();
    }

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_press_on_the_button_does_something_a_player_can_see_or_hear(string player, string scene, string uncoveredBy, string button)
    {
        if (InertOnPurpose.ContainsKey(scene + "/" + button)) return;
        var path = uncoveredBy.Length == 0 ? [] : uncoveredBy.Split(" > ");

        string left;
        using (var screens = Open(player, scene, path))
        {
            screens.Step(AnswerFrames);
            left = Snapshot(screens);
        }

        using (var screens = Open(player, scene, path))
        {
            var loads = 0;
            screens.Engine.Scenes.SceneLoaded += _ => loads++;
            // a locked level's button is painted locked and has nothing attached, as the level select wants
            if (scene.StartsWith(SceneNames.LevelsScene, StringComparison.Ordinal) && button.StartsWith("ButtonClicked:", StringComparison.Ordinal) &&
                screens.Button(button).OnClick.ListenerCount == 0) return;
            Assert.True(screens.Host.TryClick(button, out var refusal), $"on {scene}: {refusal}");
            screens.Step(AnswerFrames);
            if (loads > 0) return;
            var pressed = Snapshot(screens);
            Assert.True(pressed != left,
                $"on {scene} ({player} player){(path.Length > 0 ? " after " + uncoveredBy : "")}, a press on \"{button}\" changes nothing a player can see or hear");
        }
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_button_of_the_scene_can_be_reached_by_a_player_or_is_shown_only_by_play(string scene)
    {
        var reached = Players.SelectMany(p => Explore(p, scene)).Select(p => p.Button).ToHashSet(StringComparer.Ordinal);
        using var screens = Open(Players[0], scene, []);
        var unreached = ButtonNames(screens.Engine)
            .Where(n => !reached.Contains(n) && !ShownOnlyByPlay.ContainsKey(scene + "/" + n))
            .ToList();
        Assert.True(unreached.Count == 0,
            $"on {scene}, no press uncovers: {string.Join(", ", unreached.Select(n => Why(screens, n)))}");
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_button_shown_as_the_scene_opens_lies_wholly_on_the_screen(string scene)
    {
        using var screens = Open(Players[0], scene, []);
        var screen = screens.Engine.Screen;
        var outside = new List<string>();
        foreach (var c in screens.Engine.AllComponents)
        {
            if (c is not Button b || b.IsDestroyed || !b.IsActiveAndEnabled) continue;
            var half = b.WorldSize / 2;
            var (min, max) = (b.Center - half, b.Center + half);
            if (min.X < -0.5f || min.Y < -0.5f || max.X > screen.Width + 0.5f || max.Y > screen.Height + 0.5f)
                outside.Add($"\"{b.GameObject.Name}\" spans ({min.X:0}, {min.Y:0})-({max.X:0}, {max.Y:0})");
        }
        Assert.True(outside.Count == 0, $"on {scene} ({screen.Width}x{screen.Height}), cut by the screen's edge: {string.Join(", ", outside)}");
    }

    [Fact]
    public void The_bottom_row_of_round_buttons_stands_at_one_height_on_the_catapult_and_the_Flappy_home()
    {
        using var screens = Open(Players[0], SceneNames.HomeScene1, []);
        var catapultRow = screens.Button("OpenRateUsPopup").Center.Y;
        screens.Load(SceneNames.HomeScene3);

        Assert.Equal(catapultRow, screens.Button("BallShopButton").Center.Y);
    }

    private static string Why(ScreenHost screens, string button) =>
        screens.Host.TryClick(button, out var refusal) ? $"\"{button}\" (reachable only after leaving)" : refusal;

    /// <summary>
    /// The scene opened the way a player reaches it (the home screen first, which writes the levels file),
    /// settled, and the presses of <paramref name="path"/> made one after another.
    /// </summary>
    private static ScreenHost Open(string player, string scene, string[] path)
    {
        var screens = new ScreenHost();
        screens.Ads.Ready = player != "offline";
        screens.Probe.Online = player != "offline";
        if (player == "rich") PlayerPrefs.SetInt(PrefKeys.Coins, 100_000);
        if (scene != SceneNames.HomeScene1)
        {
            screens.Load(SceneNames.HomeScene1);
        }
        screens.Load(scene);
        screens.Step(SettleFrames);
        foreach (var press in path)
        {
            switch (press)
            {
                case EscapeStep:
                    screens.Host.TapKey("Escape");
                    break;
                case WaitStep:
                    screens.Seconds(5);
                    break;
                case LongWaitStep:
                    screens.Seconds(20);
                    break;
                default:
                    Assert.True(screens.Host.TryClick(press, out var refusal), $"on {scene}: {refusal}");
                    break;
            }
            screens.Step(AnswerFrames);
        }
        return screens;
    }

    /// <summary>
    /// Each button a player can press on the scene, with the presses that uncover it, breadth first: the
    /// shortest way to each. A press that leaves the scene uncovers nothing on it.
    /// </summary>
    private static List<(string[] Path, string Button)> Explore(string player, string scene)
    {
        var found = new List<(string[] Path, string Button)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var queue = new Queue<string[]>();
        queue.Enqueue([]);
        while (queue.Count > 0)
        {
            var path = queue.Dequeue();
            List<string> reachable;
            using (var screens = Open(player, scene, path))
            {
                if (screens.Scene != scene) continue;
                reachable = ButtonNames(screens.Engine).Where(n => Reachable(screens, n)).ToList();
            }
            foreach (var button in reachable)
            {
                if (!seen.Add(button)) continue;
                found.Add((path, button));
                // a level button leaves for the level: pressing on from there finds nothing of this scene
                if (path.Length < MaxDepth) queue.Enqueue([.. path, button]);
            }
            if (path.Length < MaxDepth && !path.Contains(EscapeStep) && !path.Contains(WaitStep) && !path.Contains(LongWaitStep))
            {
                queue.Enqueue([.. path, EscapeStep]);
                queue.Enqueue([.. path, WaitStep]);
                queue.Enqueue([.. path, LongWaitStep]);
            }
        }
        return found;
    }

    /// <summary>The names of the scene's button objects, shown or not, each once, in the tree's order.</summary>
    private static List<string> ButtonNames(Engine engine)
    {
        var names = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var root in engine.RootObjects) Collect(root, names, seen);
        return names;
    }

    private static void Collect(GameObject go, List<string> names, HashSet<string> seen)
    {
        if (go.GetComponent<Button>() is not null && seen.Add(go.Name)) names.Add(go.Name);
        for (var i = 0; i < go.Transform.ChildCount; i++) Collect(go.Transform.GetChild(i).GameObject, names, seen);
    }

    /// <summary>Whether a player's press at the button's centre reaches it now (as the scripted click judges).</summary>
    private static bool Reachable(ScreenHost screens, string name)
    {
        foreach (var c in screens.Engine.AllComponents)
        {
            if (c is not Button b || b.IsDestroyed || b.GameObject.Name != name || !b.IsActiveAndEnabled || !b.Interactable) continue;
            var centre = b.Center;
            var screen = screens.Engine.Screen;
            if (centre.X < 0 || centre.Y < 0 || centre.X > screen.Width || centre.Y > screen.Height) continue;
            if (screens.Engine.Ui.HitTest(centre) == b) return true;
        }
        return false;
    }

    /// <summary>What a player could tell about the session: the state dump, the pictures, the sounds and the outside world.</summary>
    private static string Snapshot(ScreenHost screens)
    {
        var e = screens.Engine;
        var text = new StringBuilder(StateDump.ToJson(e));
        foreach (var c in e.AllComponents)
        {
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case Image image:
                    text.Append('\n').Append(c.GameObject.Name).Append(" image ").Append(image.Sprite).Append(' ').Append(image.Color).Append(' ').Append(image.FillAmount).Append(' ').Append(image.Enabled);
                    break;
                case Button button:
                    text.Append('\n').Append(c.GameObject.Name).Append(" button ").Append(button.Sprite).Append(' ').Append(button.Color).Append(' ').Append(button.Interactable);
                    break;
                case Text label:
                    text.Append('\n').Append(c.GameObject.Name).Append(" text ").Append(label.Color).Append(' ').Append(label.Enabled);
                    break;
            }
        }
        var sounds = ((SilentAudio)e.Audio).Played.Where(p => p.Clip.Name != Crumbo.Game.Content.Sound.SoundNames.Click).Select(p => p.Clip.Name);
        text.Append("\nsounds ").AppendJoin(',', sounds);
        text.Append("\nbrowser ").AppendJoin(',', screens.Browser.Requests.Select(r => r.Address));
        text.Append("\nshare ").Append(screens.Share.Requests.Count);
        text.Append("\ncapture ").Append(screens.Capture.Requests.Count);
        text.Append("\nfolders ").Append(screens.Files.Opened.Count + screens.Files.Refused.Count);
        text.Append("\nadverts ").Append(screens.Ads.Shown.Count);
        text.Append("\nquit ").Append(e.QuitRequested);
        text.Append("\ntime scale ").Append(e.Time.TimeScale);
        return text.ToString();
    }
}
