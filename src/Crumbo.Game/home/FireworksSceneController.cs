/*
 * Runs the celebration screen: Awake sets the starting state and the buttons do the rest. A player
 * whose rate flag is still N gets the rate prompt and the pause button together after a delay;
 * otherwise the pause button is there from the start. The buttons that load a scene first set the
 * time scale to 1, so a pause is not carried along.
 */
using Crumbo.Game.Common;
using Crumbo.Game.Services;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Audio;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.Services;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Home;

/// <summary>
/// The celebration after the last level of a set: fireworks, a congratulation line with the player's
/// name, a rate prompt after 15 seconds (while the player has not rated), a pause toggle, and buttons back
/// to the level list, home or the celebration again.
/// </summary>
public sealed class FireworksSceneController : ScreenController
{
    public const float RatePromptDelay = 15f;

    public GameObject? pauseGamePopup;
    public GameObject? rateUsPopup;
    public GameObject? networkNotavailablePopup;
    public GameObject? pauseButton;
    public bool isPaused;
    public Text? congratsMessage;

    public static string CongratsLine(string name) => "Congrats " + name + "! You had completed all the levels. :)";

    protected override void Awake()
    {
        rateUsPopup?.SetActive(false);
        pauseButton?.SetActive(false);
        musicSource = GetComponent<AudioSource>();
        if (congratsMessage is not null)
            congratsMessage.Value = CongratsLine(PlayerPrefs.GetString(PrefKeys.ProfileUserName, PrefKeys.ProfileUserNameDefault));
        // Only the exact flag N leads to the prompt; any other stored value skips it and shows the
        // pause button now.
        if (PlayerPrefs.GetString(PrefKeys.RateUs, PrefKeys.RateUsDefault) == PrefFlags.N) Invoke(EnablePauseButton, RatePromptDelay);
        else pauseButton?.SetActive(true);
    }

    protected override void Start() => ADManager.instance?.HideBannerAd();

    /// <summary>
    /// Also opens the rate prompt, despite its name; Awake schedules it.
    /// </summary>
    public void EnablePauseButton()
    {
        rateUsPopup?.SetActive(true);
        pauseButton?.SetActive(true);
    }

    public void RateUsButton()
    {
        PlayAudio();
        this.WhenOnline(networkNotavailablePopup, () =>
        {
            // The prompt closes a second after this runs. The flag is stored before the browser is
            // looked up, so the prompt stays away on later visits even if no browser is installed.
            Invoke(CloseRateUsPopup, 1f);
            PlayerPrefs.SetString(PrefKeys.RateUs, PrefFlags.Y);
            var browser = Engine.TryGetService<IBrowser>();
            if (browser is null) Engine.Log.WriteLine("crumbo: no browser is installed to open the store page");
            else browser.Open(GameSettings.Current.GameStoreUrl);
        });
    }

    public void CloseRateUsPopup() => ClosePopUp(rateUsPopup);

    public void CloseNetworkNotavailablePopup() => ClosePopUp(networkNotavailablePopup);

    /// <summary>
    /// Toggle's result is kept because the next press must pass in the current state.
    /// </summary>
    public void PauseGame() => isPaused = PauseScript.Toggle(pauseGamePopup, isPaused, Time);

    public void AllLevelsButton()
    {
        PlayAudio();
        GameConstants.NO_OF_RESTARTS = 0;
        Time.TimeScale = 1f;
        Scenes.LoadScene(SceneNames.LevelsPage(12));
    }

    public void HomeButton()
    {
        Time.TimeScale = 1f;
        Scenes.LoadScene(SceneNames.HomeScene1);
    }

    public void ReloadButton()
    {
        PlayAudio();
        Time.TimeScale = 1f;
        Scenes.LoadScene(SceneNames.FireworksScene);
    }
}
