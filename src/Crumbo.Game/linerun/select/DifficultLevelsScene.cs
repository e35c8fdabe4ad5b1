using System.Globalization;
using Crumbo.Game.Common;
using Crumbo.Game.Endless;
using Crumbo.Game.Services;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Audio;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.UI;

namespace Crumbo.Game.LineRun;

/// <summary>
/// The world select of Line Run ("DifficultLevelsScene"): the best score of each world, the medium and
/// hard worlds locked behind masks until they are earned by score (easy best above 10000, medium best
/// above 20000) or bought with coins (5000 and 10000), the world buttons that start a run, and the
/// leaderboard buttons of the three worlds.
/// </summary>
public sealed class DifficultLevelsScene : ScreenController
{
    public GameObject? mediumLevelMask, hardLevelMask;
    public Text? highscore1, highscore2, highscore3;
    public GameObject? networkNotavailablePopup;
    public GameObject? notEnoughPointsPopup;
    public Text? notEnoughPointsPopupText;
    public GameObject? buyPlayerPopUp;
    /// <summary>The question on the buy confirmation (which world, for how much).</summary>
    public Text? buyPlayerPopUpText;
    /// <summary>The wallet shown at the top.</summary>
    public Text? totalCoinsValue;
    /// <summary>The short note shown when a screen a button leads to is not in the game yet.</summary>
    public ComingSoonNote? comingSoonNote;
    public string _buyWorld = "";

    public static string ShortfallText(int missing) =>
        "You need more (" + missing.ToString(CultureInfo.InvariantCulture) + ") coins to unlock this world.";

    protected override void Awake()
    {
        mediumLevelMask?.SetActive(true);
        hardLevelMask?.SetActive(true);
        musicSource = GetComponent<AudioSource>();
        if (!GameConstants.IS_AUDIO_ENABLED) musicSource?.Stop();
    }

    protected override void Start()
    {
        SetText(highscore1, EndlessGameOver.Format(PlayerPrefs.GetFloat(PrefKeys.LrScore, PrefKeys.LrScoreDefault)));
        SetText(highscore2, EndlessGameOver.Format(PlayerPrefs.GetFloat(PrefKeys.LrScore2, PrefKeys.LrScoreDefault)));
        SetText(highscore3, EndlessGameOver.Format(PlayerPrefs.GetFloat(PrefKeys.LrScore3, PrefKeys.LrScoreDefault)));
        if (LineRunWorlds.MediumOpen) mediumLevelMask?.SetActive(false);
        if (LineRunWorlds.HardOpen) hardLevelMask?.SetActive(false);
        SetText(totalCoinsValue, Wallet.CoinsText);
    }

    public void EasyLevelsButton() => Play(LineRunWorlds.Easy);

    public void MediumLevelsButton() => Play(LineRunWorlds.Medium);

    public void HardLevelsButton() => Play(LineRunWorlds.Hard);

    private void Play(string world)
    {
        PlayAudio();
        PlayerPrefs.SetString(PrefKeys.Game, world);
        Scenes.LoadScene(SceneNames.LineRunMainScene);
    }

    public void WantToBuyMediumWorld() => WantToBuy(LineRunWorlds.Medium, LineRunWorlds.MediumPrice);

    public void WantToBuyHardWorld() => WantToBuy(LineRunWorlds.Hard, LineRunWorlds.HardPrice);

    private void WantToBuy(string world, int price)
    {
        PlayAudio();
        var wallet = Wallet.Coins;
        if (wallet < price)
        {
            SetText(notEnoughPointsPopupText, ShortfallText(price - wallet));
            notEnoughPointsPopup?.SetActive(true);
            return;
        }
        SetText(buyPlayerPopUpText, "Unlock the " + LineRunWorlds.Of(world).Title.ToLowerInvariant() + " world for " + price.ToString(CultureInfo.InvariantCulture) + " coins?");
        buyPlayerPopUp?.SetActive(true);
        _buyWorld = world;
    }

    /// <summary>
    /// The confirmation: pays and marks the world owned, then opens the screen again to show it unlocked.
    /// The wallet was compared with the price when the unlock was asked for; a wallet that has shrunk since
    /// (spent on another screen) is not taken below zero: nothing is paid and the shortfall is shown.
    /// </summary>
    public void BuyWorld()
    {
        PlayAudio();
        var (price, ownedKey) = _buyWorld switch
        {
            LineRunWorlds.Medium => (LineRunWorlds.MediumPrice, PrefKeys.MediumWorldOwned),
            LineRunWorlds.Hard => (LineRunWorlds.HardPrice, PrefKeys.HardWorldOwned),
            _ => (0, ""),
        };
        if (ownedKey.Length == 0) return;
        if (!CoinShop.Buy(price, ownedKey))
        {
            buyPlayerPopUp?.SetActive(false);
            SetText(notEnoughPointsPopupText, ShortfallText(price - Wallet.Coins));
            notEnoughPointsPopup?.SetActive(true);
            return;
        }
        Scenes.LoadScene(SceneNames.DifficultLevelsScene);
    }

    /// <summary>Puts the buy confirmation away without paying.</summary>
    public void CloseBuyPlayerPopUp()
    {
        _buyWorld = "";
        ClosePopUp(buyPlayerPopUp);
    }

    public void ScoreBoardButton(string world)
    {
        PlayAudio();
        this.CheckInternetConnection(connected =>
        {
            if (!connected)
            {
                networkNotavailablePopup?.SetActive(true);
                return;
            }
            PlayerPrefs.SetString(PrefKeys.Game, world);
            var target = PlayerPrefs.GetString(PrefKeys.ProfileUserId, PrefKeys.ProfileUserIdDefault).Length > 0 ? SceneNames.AllTimesTopScorersScene : SceneNames.UserDetailsScene;
            // a screen not in the game yet is reported on the log; the player gets the note
            if (!Scenes.LoadScene(target)) comingSoonNote?.Show();
        });
    }

    /// <summary>Back to Line Run's home.</summary>
    public void HomeButton() => GoTo(SceneNames.HomeScene2);

    public void CloseNotEnoughPointsPopup() => ClosePopUp(notEnoughPointsPopup);

    public void CloseNetworkNotavailablePopup() => ClosePopUp(networkNotavailablePopup);

    private static void SetText(Text? label, string value)
    {
        if (label is not null) label.Value = value;
    }
}
