using System.Numerics;
using Crumbo.Game.MoveUp;
using Crumbo.Game.State;
using Crumbo.Game.Tests.Endless;
using Crumbo.Game.Tests.Home;
using Crumbo.Platform;
using Crumbo.Platform.Prefs;

namespace Crumbo.Game.Tests.MoveUp;

/// <summary>
/// Move Up's play scene in a headless host, with helpers for the contacts a run is made of and for
/// holding the ball still so that a test decides every bounce itself.
/// </summary>
internal sealed class MoveUpKit() : EndlessKit<MoveUpBallController>(MoveUpGameController.ResetToProcessStart)
{
    public MoveUpBallController Ball => Player;
    public MoveUpChallengeController Challenges => S.Get<MoveUpChallengeController>();

    /// <summary>
    /// Opens the play scene at a level, with the given wallet. <paramref name="pieces"/> replaces the list of
    /// pieces before the first frame: none (the default) leaves not even the first stand, so a test places every stand itself.
    /// </summary>
    public void Start(int level = 1, int wallet = 0, IReadOnlyList<Template>? pieces = null, bool online = true, bool shippedPieces = false)
    {
        PlayerPrefs.SetInt(PrefKeys.BbLevel, level);
        PlayerPrefs.SetInt(PrefKeys.Coins, wallet);
        S.Probe.Online = online;
        Assert.True(S.Host.LoadScene("MoveUpMainScene"));
        if (!shippedPieces) Challenges.challenges = (pieces ?? []).ToList();
        // with no pieces a test places every stand itself, the first one too
        if (!shippedPieces && pieces is null) S.Object("StartStand").SetActive(false);
        S.Step();
        S.Step(); // the probe answers
    }

    /// <summary>Holds the ball where it is: no pull, no more pieces placed above.</summary>
    public void Hover()
    {
        Body.GravityScale = 0f;
        Body.Velocity = Vector2.Zero;
        Challenges.challenges = [];
    }

    /// <summary>A stand of the given kind right under the ball, so the ball rests on it at once.</summary>
    public MoveUpStandEffect StandUnderBall(string kind = StandKinds.Stand, bool vanish = false, bool shrink = false, float width = 3f)
    {
        var holder = S.Engine.CreateObject("TestStand");
        var p = Ball.Transform.Position;
        var go = MoveUpPieceTemplates.Stand(holder, "Stand", new PieceStand
        {
            X = p.X, Y = p.Y - MoveUpLayout.BallRadius - MoveUpLayout.StandThickness / 2 - 0.02f, W = width, Kind = kind,
            Vanish = vanish, Shrink = shrink, Coin = StandCoins.None,
        });
        return go.GetComponent<MoveUpStandEffect>()!;
    }

    /// <summary>
    /// Lets the ball bounce once on a fresh stand under it, then holds it again. The stand is put away
    /// rather than deleted, so the destroyer (which follows deleted stands) stays where it is.
    /// </summary>
    public MoveUpStandEffect BounceOnNewStand(string kind = StandKinds.Stand)
    {
        var stand = StandUnderBall(kind);
        Body.GravityScale = MoveUpLayout.GravityScale;
        Body.WakeUp();
        Assert.True(S.Host.RunUntil(() => Body.Velocity.Y > 10f, 30), "the ball did not bounce on the stand under it");
        Hover();
        stand.Transform.Parent!.GameObject.SetActive(false);
        S.Step();
        return stand;
    }

    /// <summary>Runs into an enemy: the save-me offer opens.</summary>
    public void Die() => Touch(Tags.Enemy);

    /// <summary>Dies and lets the count run to the close button, then closes: the game-over panel.</summary>
    public void RunToGameOver()
    {
        Die();
        S.Seconds(1.05f); // the close button shows from the count of 5
        S.Click("CloseSaveMePopUp");
    }
}

/// <summary>Runs the autopilot through the real scene.</summary>
internal static class MoveUpClimb
{
    /// <summary>Climbs until <paramref name="done"/> holds, the ball dies or the frames run out; returns whether <paramref name="done"/> held.</summary>
    public static bool Climb(ScreenHost s, Func<MoveUpAutopilot, bool> done, int maxFrames)
    {
        var pilot = new MoveUpAutopilot(s.Engine);
        var ball = s.Get<MoveUpBallController>();
        for (var frame = 0; frame < maxFrames; frame++)
        {
            if (done(pilot)) return true;
            if (ball.isDead) return false;
            pilot.Steer();
            s.Step();
        }
        return done(pilot);
    }
}
