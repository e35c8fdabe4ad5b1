using Crumbo.Game.Services;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Input;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.Services;

namespace Crumbo.Game.Common;

/// <summary>A pause toggle: shows the pause pop-up and stops game time, or hides it and lets time run. Escape toggles it too.</summary>
public sealed class PauseScript : Component
{
    public GameObject? pauseGamePopup;
    public bool isPaused;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyNames.Escape) && !PanelAdService.EscapeHeldByAdvert(Engine)) PauseGame();
    }

    public void PauseGame() => isPaused = Toggle(pauseGamePopup, isPaused, Time);

    /// <summary>
    /// The pause toggle every paused screen shares: shows the pop-up and stops game time, or hides it and
    /// lets time run. Returns whether the screen is paused now.
    /// </summary>
    public static bool Toggle(GameObject? pauseGamePopup, bool isPaused, GameTime time)
    {
        pauseGamePopup?.SetActive(!isPaused);
        time.TimeScale = isPaused ? 1f : 0f;
        return !isPaused;
    }
}

/// <summary>The first-run instructions pop-up: shown until its close button is pressed once.</summary>
public sealed class InstructionsController : Component
{
    public GameObject? instructionsPopup;

    protected override void Awake()
    {
        instructionsPopup?.SetActive(false);
        if (PlayerPrefs.GetString(PrefKeys.ReadInst, PrefKeys.ReadInstDefault) == PrefFlags.N) instructionsPopup?.SetActive(true);
    }

    public void CloseInstructionsPopupButton()
    {
        PlayerPrefs.SetString(PrefKeys.ReadInst, PrefFlags.Y);
        instructionsPopup?.SetActive(false);
    }
}

/// <summary>The rate pop-up: rate now opens the store page; remind me later just closes it.</summary>
public sealed class RateUsController : Component
{
    public GameObject? rateusPopup;
    public string APP_URL = "";

    public void RemindMeLater()
    {
        PlayerPrefs.SetInt(PrefKeys.TotalAttempts, 0);
        rateusPopup?.SetActive(false);
    }

    public void RateNow()
    {
        PlayerPrefs.SetInt(PrefKeys.TotalAttempts, 2000);
        Engine.TryGetService<IBrowser>()?.Open(APP_URL.Length > 0 ? APP_URL : GameSettings.Current.GameStoreUrl);
        rateusPopup?.SetActive(false);
    }
}
