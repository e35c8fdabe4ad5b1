using Crumbo.Game.Common;
using Crumbo.Platform;
using Crumbo.Platform.Input;

namespace Crumbo.Game.LineRun;

/// <summary>
/// The pause of a run: the pause button or Escape stops game time and shows the pause panel, whose
/// resume button (or Escape again) lets time run on; the panel can also end the run, which goes to the
/// game-over panel as a death would, coins banked. Only a living run pauses: Escape on the save-me offer
/// or the game-over panel is the panels' own close.
/// </summary>
public sealed class LineRunPause : ScreenController
{
    public GameObject? pauseGamePopup;
    public LineRunBallController? runner;
    public bool isPaused;

    private long _resumedAt = -1;

    protected override void Update()
    {
        // Escape on an open panel presses its close button (the pause panel's resume among them) first
        if (!Input.GetKeyDown(KeyNames.Escape) || isPaused || _resumedAt == Time.FrameCount) return;
        if (runner is null || runner.isDead || OtherPopUpOpen()) return;
        PauseGame();
    }

    public void PauseGame()
    {
        if (isPaused || runner is null || runner.isDead) return;
        PlayAudio();
        isPaused = PauseScript.Toggle(pauseGamePopup, isPaused: false, Time);
    }

    /// <summary>Resume.</summary>
    public void ClosePausePopUp()
    {
        if (!isPaused) return;
        PlayAudio();
        isPaused = PauseScript.Toggle(pauseGamePopup, isPaused: true, Time);
        _resumedAt = Time.FrameCount;
    }

    /// <summary>Ends the run from the pause panel: time runs again and the game-over panel opens.</summary>
    public void EndRunButton()
    {
        ClosePausePopUp();
        runner?.GameOverCode();
    }

    private bool OtherPopUpOpen() =>
        runner?.saveMePopup is { ActiveInHierarchy: true } || runner?.gameOverPopUp is { ActiveInHierarchy: true };

    protected override void OnDestroy()
    {
        // leaving the scene paused must not leave the next one frozen
        if (isPaused) Time.TimeScale = 1f;
    }
}
