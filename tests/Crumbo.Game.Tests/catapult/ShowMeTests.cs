using System.Numerics;
using Crumbo.Game.Catapult;
using Crumbo.Game.Common;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Hosting;
using Crumbo.Platform.Prefs;

namespace Crumbo.Game.Tests.Catapult;

/// <summary>
/// "Show me" on level 1 (three balls, one brick, a one-shot recorded solution), played through the real
/// level scene: failed tries made with weak pulls that drop the ball short, the failed panel's buttons
/// clicked, and the demonstration run to its end.
/// </summary>
[Collection("GameState")]
public class ShowMeTests : IDisposable
{
    private const int Level = 1;
    /// <summary>A weak pull that drops the ball just behind the catapult, far from level 1's brick.</summary>
    private static readonly CatapultShot Miss = new(0.6f, 0.3f);

    private readonly LevelRun _run = new();

    public void Dispose() => _run.Dispose();

    private static LevelLoader Loader(HeadlessHost host) => host.Engine.FindObjectOfType<LevelLoader>()!;

    private static ShowMeController ShowMe(HeadlessHost host) => host.Engine.FindObjectOfType<ShowMeController>()!;

    private static bool Shown(HeadlessHost host, string name) => host.Engine.FindIncludingInactive(name)!.ActiveInHierarchy;

    /// <summary>Misses with every ball of the level and waits for the failed panel.</summary>
    private static void FailTry(HeadlessHost host)
    {
        var balls = Loader(host).level!.balls;
        for (var i = 0; i < balls; i++) Assert.True(LevelRun.Fire(host, Miss), $"no ball for miss {i + 1}");
        Assert.True(host.RunUntil(() => Shown(host, "LevelFailedPanel"), 600), $"the level did not fail ({GameConstants.NO_OF_BOXS} bricks left)");
    }

    /// <summary>Clicks a button and runs until the level scene has been made again.</summary>
    private static void ClickAndReload(HeadlessHost host, string button)
    {
        var before = Loader(host);
        Assert.True(host.Click(button), $"\"{button}\" could not be clicked");
        Assert.True(host.RunUntil(() => host.Engine.FindObjectOfType<LevelLoader>() is { } l && l != before, 10), "the level scene was not loaded again");
        host.Step(LevelRun.FirstShotFrame);
    }

    [Fact]
    public void The_offer_comes_with_the_third_failed_try_in_a_row_and_not_before()
    {
        var host = _run.Open(Level);
        for (var tryNumber = 1; tryNumber <= 4; tryNumber++)
        {
            FailTry(host);
            var offered = tryNumber >= ShowMeState.FailuresBeforeOffer;
            Assert.Equal(offered, Shown(host, "ShowMeButton"));
            // the offer takes the place of the hint
            Assert.Equal(!offered, Shown(host, "FailedHint"));
            Assert.Equal(tryNumber, ShowMeState.FAILURES_IN_A_ROW);
            ClickAndReload(host, "ReloadLevelButton");
            Assert.False(Shown(host, "ShowMeButton"));
        }
    }

    /// <summary>A reload from the pause menu abandons a try without judging it: the count neither grows nor starts again.</summary>
    [Fact]
    public void A_reload_from_the_pause_menu_is_not_a_failed_try()
    {
        var host = _run.Open(Level);
        FailTry(host);
        ClickAndReload(host, "ReloadLevelButton");
        FailTry(host);
        ClickAndReload(host, "ReloadLevelButton");
        Assert.True(host.Click("PauseGame"));
        host.Step();
        ClickAndReload(host, "ReloadLevelButton");
        Assert.Equal(2, ShowMeState.FAILURES_IN_A_ROW);
        FailTry(host);
        Assert.True(Shown(host, "ShowMeButton"));
    }

    [Fact]
    public void Playing_another_level_or_passing_starts_the_count_again()
    {
        var host = _run.Open(Level);
        FailTry(host);
        ClickAndReload(host, "ReloadLevelButton");
        FailTry(host);
        // to level 2 and back: its scene starts, so the failures of level 1 are no longer in a row
        PlayerPrefs.SetInt(PrefKeys.LevelPrefab, 2);
        host.Engine.Scenes.LoadScene(SceneNames.MainScene);
        host.Step(5);
        Assert.Equal(0, ShowMeState.FAILURES_IN_A_ROW);
        PlayerPrefs.SetInt(PrefKeys.LevelPrefab, Level);
        host.Engine.Scenes.LoadScene(SceneNames.MainScene);
        host.Step(LevelRun.FirstShotFrame);
        FailTry(host);
        ClickAndReload(host, "ReloadLevelButton");
        FailTry(host);
        Assert.Equal(2, ShowMeState.FAILURES_IN_A_ROW);
        ClickAndReload(host, "ReloadLevelButton");

        // a pass ends the failures in a row
        Assert.True(LevelRun.Fire(host, LevelSolutions.Get(Level)!.Shots[0].ToShot()));
        Assert.True(host.RunUntil(() => Shown(host, "LevelSuccessPanel"), 1200));
        Assert.Equal(0, ShowMeState.FAILURES_IN_A_ROW);
        ClickAndReload(host, "ReloadLevelButton");
        FailTry(host);
        Assert.False(Shown(host, "ShowMeButton"));
    }

    [Fact]
    public void A_level_without_a_recorded_solution_is_never_offered_one()
    {
        var host = _run.Open(Level);
        ShowMeState.Solutions = _ => null;
        for (var i = 0; i < ShowMeState.FailuresBeforeOffer; i++)
        {
            if (i > 0) ClickAndReload(host, "ReloadLevelButton");
            FailTry(host);
        }
        Assert.Equal(ShowMeState.FailuresBeforeOffer, ShowMeState.FAILURES_IN_A_ROW);
        Assert.False(Shown(host, "ShowMeButton"));
        Assert.True(Shown(host, "FailedHint"));
    }

    [Fact]
    public void The_demonstration_passes_the_level_with_the_player_locked_out_and_grants_nothing()
    {
        var host = _run.Open(Level);
        for (var i = 0; i < ShowMeState.FailuresBeforeOffer; i++)
        {
            if (i > 0) ClickAndReload(host, "ReloadLevelButton");
            FailTry(host);
        }
        var restarts = GameConstants.NO_OF_RESTARTS;
        var prefs = ((IPreferencesSnapshot)PlayerPrefs.Store).Snapshot().ToDictionary();
        var levelsFile = File.ReadAllBytes(LevelsManager.FILE_PATH);

        var failedLoader = Loader(host);
        Assert.True(host.Click("ShowMeButton"));
        Assert.True(host.RunUntil(() => Loader(host) != failedLoader, 10));
        var demo = ShowMe(host);
        var demoLoader = Loader(host);
        host.Step();
        Assert.True(demo.Demonstrating);
        Assert.True(host.Engine.Input.IsLocked);
        Assert.True(host.Engine.Time.SteadyFrames);
        Assert.True(Shown(host, "SolutionCaption"));
        Assert.True(Shown(host, "Hand"));
        Assert.Equal("Solution", host.Engine.FindIncludingInactive("SolutionText")!.GetComponent<Crumbo.Platform.UI.Text>()!.Value);

        // the player can neither press a button nor take the ball meanwhile
        Assert.False(host.TryClick("PauseGame", out var refusal));
        Assert.Contains("locked", refusal);
        var ball = LevelRun.WaitingBall(host, bomb: false)!;
        host.PointerDown(host.WorldToScreen(ball.Transform.Position));
        host.Step();
        Assert.False(ball.clickedOn);
        host.PointerUp(host.WorldToScreen(ball.Transform.Position));

        // the hand moves with the pointer along the drag, its fingertip on the pointer
        var held = new List<Vector2>();
        var hand = host.Engine.FindIncludingInactive("Hand")!;
        var boxesDown = false;
        Assert.True(host.RunUntil(() =>
        {
            if (host.Engine.Input.PointerHeld)
            {
                held.Add(host.Engine.Input.PointerPosition);
                Assert.True(Vector2.Distance(hand.Transform.LocalPosition, host.Engine.Input.PointerPosition) < ShowMeController.HandSize, "the hand is away from the pointer");
            }
            boxesDown |= GameConstants.NO_OF_BOXS == 0;
            return Loader(host) != demoLoader;
        }, 3000), "the level was never given back to the player");
        Assert.True(held.Count > LevelRun.DragFrames, $"the pointer was held {held.Count} frames");
        Assert.True(Vector2.Distance(held[0], held[^1]) > 80, $"the drag went from {held[0]} to {held[^1]}");
        Assert.Equal(1, demo.Playback!.ShotsFired);
        Assert.True(boxesDown, "the solution did not bring the brick down");
        Assert.True(demo.DemonstrationPassed);
        Assert.False(demoLoader.levelSuccessPanel!.ActiveSelf);

        // nothing won, nothing recorded, nothing counted
        Assert.Equal(prefs, ((IPreferencesSnapshot)PlayerPrefs.Store).Snapshot().ToDictionary());
        Assert.Equal(levelsFile, File.ReadAllBytes(LevelsManager.FILE_PATH));
        Assert.Equal(restarts, GameConstants.NO_OF_RESTARTS);
        Assert.Equal(ShowMeState.FailuresBeforeOffer, ShowMeState.FAILURES_IN_A_ROW);

        // the level is the player's again: unlocked, no caption, and the shot the hand showed wins it
        host.Step(LevelRun.FirstShotFrame);
        Assert.False(host.Engine.Input.IsLocked);
        Assert.False(host.Engine.Time.SteadyFrames);
        Assert.False(ShowMe(host).Demonstrating);
        Assert.False(Shown(host, "SolutionCaption"));
        Assert.False(Shown(host, "Hand"));
        Assert.True(LevelRun.Fire(host, LevelSolutions.Get(Level)!.Shots[0].ToShot()));
        Assert.True(host.RunUntil(() => Shown(host, "LevelSuccessPanel"), 1200));
        Assert.Equal(3, new LevelsManager().LoadCurrentLevel(Level)!.numbersOfStars);
    }
}

/// <summary>Every recorded solution, shown as "show me" shows it: played on the level scene through the locked pointer, it passes the level and changes nothing stored.</summary>
[Collection("GameState")]
public class ShowMeSolutionTests : IDisposable
{
    private readonly LevelRun _run = new();

    public void Dispose() => _run.Dispose();

    public static TheoryData<int> LevelsWithSolutions() => new(LevelSolutions.All.Keys.Order());

    [Theory]
    [MemberData(nameof(LevelsWithSolutions))]
    public void The_demonstration_passes_the_level(int level)
    {
        // the level scene the player failed in, then the demonstration, as the offer's button loads it
        var host = _run.Open(level, frames: 5);
        var prefs = ((IPreferencesSnapshot)PlayerPrefs.Store).Snapshot().ToDictionary();
        var levelsFile = File.ReadAllBytes(LevelsManager.FILE_PATH);
        ShowMeState.DEMONSTRATED_LEVEL = level;
        var before = host.Engine.FindObjectOfType<LevelLoader>();
        host.Engine.Scenes.LoadScene(SceneNames.MainScene);
        Assert.True(host.RunUntil(() => host.Engine.FindObjectOfType<LevelLoader>() != before, 10));
        var demo = host.Engine.FindObjectOfType<ShowMeController>()!;
        var loader = host.Engine.FindObjectOfType<LevelLoader>()!;
        host.Step();
        Assert.True(demo.Demonstrating);

        Assert.True(host.RunUntil(() => host.Engine.FindObjectOfType<LevelLoader>() != loader, 20000), $"level {level}: the level was never given back");
        Assert.Null(demo.Playback!.Fault);
        Assert.Equal(LevelSolutions.Get(level)!.Shots.Count, demo.Playback.ShotsFired);
        Assert.True(demo.DemonstrationPassed, $"level {level}: the solution did not pass the level");
        Assert.Equal(prefs, ((IPreferencesSnapshot)PlayerPrefs.Store).Snapshot().ToDictionary());
        Assert.Equal(levelsFile, File.ReadAllBytes(LevelsManager.FILE_PATH));
    }
}
