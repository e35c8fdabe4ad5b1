using System.Numerics;
using Crumbo.Game.Flappy;
using Crumbo.Game.State;
using Crumbo.Game.Tests.Endless;
using Crumbo.Game.Tests.Home;
using Crumbo.Platform.Input;
using Crumbo.Platform.Prefs;

namespace Crumbo.Game.Tests.Flappy;

/// <summary>
/// Flappy's play scene in a headless host, with helpers that make the contacts a run is made of: the
/// flyer passing a column's counting area, flying into a pickup, crashing into something solid.
/// </summary>
internal sealed class FlappyKit() : EndlessKit<BirdController>(FlappyGameController.ResetToProcessStart)
{
    public BirdController Bird => Player;
    public FlappyColumnPool Pool => S.Get<FlappyColumnPool>();

    /// <summary>Opens the play scene at a level task, with the given wallet.</summary>
    public void Start(int level = 1, int wallet = 0)
    {
        PlayerPrefs.SetInt(PrefKeys.FbLevel, level);
        PlayerPrefs.SetInt(PrefKeys.Coins, wallet);
        S.Load("FlappyBallMainScene");
        S.Step(); // the probe answers
    }

    /// <summary>Holds the flyer where it is (no pull, no columns), so a test decides every contact itself.</summary>
    public void Hover()
    {
        Body.GravityScale = 0f;
        Body.Velocity = Vector2.Zero;
        Pool.Enabled = false;
    }

    public void PassPillars(int count)
    {
        for (var i = 0; i < count; i++) Touch("Box");
    }

    /// <summary>Crashes the flyer into a solid block and runs to the save-me panel (1 second later).</summary>
    public void CrashAndWaitForSaveMe()
    {
        Touch("Floor", solid: true);
        S.Seconds(1.05f);
    }

    /// <summary>Crashes and lets the count run out: the game-over panel.</summary>
    public void RunToGameOver()
    {
        CrashAndWaitForSaveMe();
        S.Seconds(1f); // the close button shows from the count of 5
        S.Click("CloseSaveMePopUp");
    }
}

/// <summary>
/// The fairness proof's pilot: on every frame it taps (Space) when the flyer is below the centre line of
/// the next gap, and does nothing else.
/// </summary>
internal static class FlappyAutopilot
{
    /// <summary>Flies until <paramref name="pillars"/> are passed or the flyer dies; returns the pillars passed.</summary>
    public static int Fly(ScreenHost s, int pillars, int maxFrames)
    {
        var bird = s.Get<BirdController>();
        var pool = s.Get<FlappyColumnPool>();
        var pressedLastFrame = false;
        for (var frame = 0; frame < maxFrames && !bird.isDead && FlappyGameController.PILLARS < pillars; frame++)
        {
            // a tap is a press and a release: a key pressed again the very next frame would only be held
            var press = !pressedLastFrame && bird.Transform.Position.Y < NextGapCentre(bird, pool);
            if (press) s.Engine.Input.SetKey(KeyNames.Space, true);
            s.Step();
            if (press) s.Engine.Input.SetKey(KeyNames.Space, false);
            pressedLastFrame = press;
        }
        return FlappyGameController.PILLARS;
    }

    /// <summary>The height of the gap of the nearest column still ahead of the flyer (0 before the first one comes).</summary>
    internal static float NextGapCentre(BirdController bird, FlappyColumnPool pool)
    {
        var x = bird.Transform.Position.X;
        var best = float.MaxValue;
        var y = 0f;
        foreach (var column in pool.columns)
        {
            if (column is null) continue;
            var p = column.Transform.Position;
            // still ahead: its back edge has not yet gone past the flyer
            if (p.X + FlappyScenes.PillarWidth / 2 + FlappyTuning.FlyerRadius < x || p.X > pool.spawnXPosition + 1) continue;
            if (p.X < best) { best = p.X; y = p.Y; }
        }
        return y;
    }
}
