using Crumbo.Game.Common;
using Crumbo.Game.Endless;
using Crumbo.Game.State;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Flappy;

/// <summary>
/// Flappy's home screen "HomeScene3", between "HomeScene2" and "HomeScene4" in the ring of home screens:
/// the wallet, Flappy's best and level task, the play button, the ball shop and the sound switch.
/// </summary>
public sealed class HomeFlappyController : EndlessHomeController
{
    public Text? bestScore, levelTask;

    protected override string HomeScene => SceneNames.HomeScene3;

    protected override void ShowStats()
    {
        var best = PlayerPrefs.GetFloat(PrefKeys.FbScore, PrefKeys.FbScoreDefault);
        if (bestScore is not null) bestScore.Value = "Best: " + EndlessGameOver.Format(best);
        var level = PlayerPrefs.GetInt(PrefKeys.FbLevel, PrefKeys.FbLevelDefault);
        if (levelTask is not null) levelTask.Value = BirdController.TaskText(level, BirdController.PillarsPerLevel * level);
    }

    public void PlayFlappyButton() => GoTo(SceneNames.FlappyBallTapScene);
}
