using Crumbo.Game.Common;
using Crumbo.Game.Endless;
using Crumbo.Game.State;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.UI;

namespace Crumbo.Game.MoveUp;

/// <summary>
/// Move Up's home screen "HomeScene4", between "HomeScene3" and "HomeScene1" in the ring of home screens:
/// the wallet, Move Up's best and level task, the play button, the ball shop and the sound switch.
/// </summary>
public sealed class HomeMoveUpController : EndlessHomeController
{
    public Text? bestScore, levelTask;

    protected override string HomeScene => SceneNames.HomeScene4;

    protected override void ShowStats()
    {
        var best = PlayerPrefs.GetFloat(PrefKeys.MoveupHighscore, PrefKeys.MoveupHighscoreDefault);
        if (bestScore is not null) bestScore.Value = "Best : " + EndlessGameOver.Format(best);
        var level = MoveUpBallController.StoredLevel();
        if (levelTask is not null) levelTask.Value = MoveUpBallController.TaskText(level, MoveUpBallController.StandsPerLevel * level);
    }

    public void PlayMoveUpButton() => GoTo(SceneNames.MoveUpTapScene);
}
