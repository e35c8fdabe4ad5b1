/*
 * Runs the main scene without a display, from a freshly reset levels file and in-memory
 * preferences, then drags the ball back from the catapult and checks that one ball was used and
 * that it flew well past the anchor.
 */
using System.Numerics;
using Crumbo.Game.Catapult;
using Crumbo.Game.State;
using Crumbo.Platform.Hosting;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.Storage;

namespace Crumbo.Game.Tests.Catapult;

[Collection("GameState")]
public class MainSceneSmokeTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "crumbo-main-" + Guid.NewGuid().ToString("N"));

    public MainSceneSmokeTests()
    {
        Directory.CreateDirectory(_dir);
        DataDirectory.Current = _dir;
        LevelsManager.FILE_PATH = Path.Combine(_dir, "levels.lvl");
        PlayerPrefs.Store = new InMemoryPreferences();
        PlayerPrefs.SetString(PrefKeys.ReadInst, PrefFlags.Y);
        FreshState.Reset();
        new LevelsManager().ResetLevels();
    }

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [Fact]
    public void Level_one_builds_and_a_full_pull_flies()
    {
        var host = new HeadlessHost(GameSetup.Register);
        host.LoadScene("MainScene");
        host.Step(2);
        var ball = host.Engine.FindObjectOfType<BallController>()!;
        Assert.NotNull(ball);
        var anchor = ball.catapult!.Position;
        var start = host.WorldToScreen(ball.Transform.Position);
        var pull = host.WorldToScreen(anchor + new Vector2(-3, -3));
        host.Drag(start, pull, 10);
        var maxX = ball.Transform.Position.X;
        // Follows the flight for up to 240 steps and keeps the furthest x, since the ball may roll
        // back or be destroyed before the end. The second check is needed because the step itself
        // can destroy the ball.
        for (var i = 0; i < 240 && !ball.IsDestroyed; i++) { host.Step(); if (!ball.IsDestroyed) maxX = MathF.Max(maxX, ball.Transform.Position.X); }
        Assert.Equal(1, GameConstants.BALLS_USED);
        Assert.True(maxX > anchor.X + 10, $"ball reached x={maxX}, anchor {anchor.X}");
    }
}
