using System.Numerics;
using Crumbo.Game.LineRun;
using Crumbo.Game.State;
using Crumbo.Game.Tests.Endless;
using Crumbo.Platform;
using Crumbo.Platform.Physics;
using Crumbo.Platform.Prefs;

namespace Crumbo.Game.Tests.LineRun;

/// <summary>
/// Line Run's play scene in a headless host, with helpers that make the contacts a run is made of: the
/// runner touching a tagged thing, the distance clock run forward, a death and the game-over panel.
/// </summary>
internal sealed class LineRunKit() : EndlessKit<LineRunBallController>(LineRunGameController.ResetToProcessStart, areaSize: 1.2f, touchFrames: 3, areaBody: true)
{
    public LineRunBallController Ball => Player;
    public LineRunChallengeController Track => S.Get<LineRunChallengeController>();

    /// <summary>Opens the play scene in a world at a level, with the given wallet; the probe answers.</summary>
    public void Start(string world = "easy", int level = 1, int wallet = 0)
    {
        PlayerPrefs.SetString(PrefKeys.Game, world);
        PlayerPrefs.SetInt(LineRunWorlds.Of(world).LevelKey, level);
        PlayerPrefs.SetInt(PrefKeys.Coins, wallet);
        S.Load("LineRunMainScene");
        S.Step(); // the probe answers
    }

    /// <summary>An empty track: nothing spawns, and what is there goes, so a test decides every contact itself.</summary>
    public void ClearTrack()
    {
        Track.game = "";
        foreach (var child in Track.Transform.Children.ToList()) S.Engine.Destroy(child.GameObject);
        S.Step();
    }

    /// <summary>The runner out of the way: nothing touches it and it stays put, so the track runs on.</summary>
    public void Ghost()
    {
        Body.IsKinematic = true;
        Body.Velocity = Vector2.Zero;
        Ball.GetComponent<CircleCollider>()!.Enabled = false;
    }

    /// <summary>Runs the distance clock until the run has <paramref name="meters"/>.</summary>
    public void RunTo(int meters)
    {
        Assert.True(S.Host.RunUntil(() => LineRunGameController.METERS >= meters, 60 * 60 * 20), $"the clock stopped at {LineRunGameController.METERS} m");
    }

    /// <summary>Kills the runner with an enemy and waits for the save-me panel.</summary>
    public void Die()
    {
        Touch(Tags.Enemy, solid: true);
        Assert.True(Ball.isDead, "the enemy did not kill the runner");
        Assert.True(S.Shown("saveMePopup"));
    }

    /// <summary>Dies and gives up at once: the game-over panel.</summary>
    public void RunToGameOver()
    {
        Die();
        S.Click("CloseSaveMePopUp");
        Assert.True(S.Shown("gameOverPopUp"));
    }
}
