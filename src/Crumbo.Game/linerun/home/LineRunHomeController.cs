using Crumbo.Game.Common;
using Crumbo.Game.Endless;
using Crumbo.Game.State;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.UI;

namespace Crumbo.Game.LineRun;

/// <summary>
/// Line Run's home screen "HomeScene2", between "HomeScene1" and "HomeScene3" in the ring of home screens:
/// the wallet, the best score of each world, the play button to the world select, the ball shop and the
/// sound switch, over the endless little run of the decoration.
/// </summary>
public sealed class LineRunHomeController : EndlessHomeController
{
    public Text? easyBest, mediumBest, hardBest;

    protected override string HomeScene => SceneNames.HomeScene2;

    protected override void ShowStats()
    {
        Show(easyBest, PrefKeys.LrScore);
        Show(mediumBest, PrefKeys.LrScore2);
        Show(hardBest, PrefKeys.LrScore3);
    }

    public void PlayLineRunButton() => GoTo(SceneNames.DifficultLevelsScene);

    private static void Show(Text? label, string key)
    {
        if (label is not null) label.Value = EndlessGameOver.Format(PlayerPrefs.GetFloat(key, PrefKeys.LrScoreDefault));
    }
}
