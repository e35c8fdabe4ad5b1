using System.Globalization;
using Crumbo.Game.Services;
using Crumbo.Game.State;
using Crumbo.Game.Common;
using Crumbo.Platform;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Endless;

/// <summary>What the end of a run settles: the coins banked, the best score kept.</summary>
public static class EndlessGameOver
{
    /// <summary>Banks the run's coins in the wallet and returns the new balance.</summary>
    public static int BankCoins(int coins) => Wallet.Earn(coins);

    /// <summary>
    /// Reads the best score stored under <paramref name="key"/> (with its default) and stores <paramref name="score"/>
    /// when it is higher. Returns the best as it now stands and whether this run set it.
    /// </summary>
    public static (float Best, bool IsRecord) RecordBest(string key, float defaultBest, float score)
    {
        var best = PlayerPrefs.GetFloat(key, defaultBest);
        if (best >= score) return (best, false);
        PlayerPrefs.SetFloat(key, score);
        return (score, true);
    }

    /// <summary>A score as the panels print it: the general float format, whole numbers without decimals.</summary>
    public static string Format(float value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Format(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The full-screen advert at the end of a run: only after a run worth it, only online, and only one
    /// run in five on average.
    /// </summary>
    public static void MaybeShowInterstitial(Component owner, bool worthIt, bool isNetAvailable)
    {
        if (worthIt && isNetAvailable && owner.Engine.Random.Range(0, 5) == 1) ADManager.instance?.DisplayInterstitialAd(false);
    }
}

/// <summary>
/// The rewarded double-coins offer of a game-over panel. The button has two faces: child 0 its normal
/// face, child 1 its waiting face. A finished video raises the ad manager's IS_VIDEO_WATCHED, which the
/// game's per-frame step hands to <see cref="TryPay"/>.
/// </summary>
public sealed class DoubleCoinsOffer(GameObject? watchAndDoubleButton, GameObject? networkNotAvailablePopUp)
{
    public static readonly Color32 DoubledColor = new(255, 185, 0, 255);
    public const string DoubledText = "Coins Doubled!";

    /// <summary>The watch-and-double button: asks for the video when online, else says the network is missing.</summary>
    public void Ask(bool isNetAvailable)
    {
        SetWaiting(true);
        if (isNetAvailable && ADManager.instance is { } ads)
        {
            ads.AD_STATUS = ADManager.RewardDoubleCoins;
            ads.IS_VIDEO_WATCHED = false;
            ads.ERROR_LOADING_AD = false;
            ads.ShowRewardedVideoAd();
            return;
        }
        SetWaiting(false);
        networkNotAvailablePopUp?.SetActive(true);
    }

    /// <summary>
    /// When a watched video has been signalled: lowers the signal, banks <paramref name="coins"/> a second
    /// time, hides the button and returns the new balance; null when nothing was watched.
    /// </summary>
    public int? TryPay(int coins)
    {
        if (!RewardedVideo.TakeWatched()) return null;
        var balance = Wallet.Earn(coins);
        SetWaiting(false);
        watchAndDoubleButton?.SetActive(false);
        return balance;
    }

    /// <summary>When the advert failed: lowers the signal and returns true, the button back on its normal face.</summary>
    public bool TakeError()
    {
        if (!RewardedVideo.TakeFailed()) return false;
        SetWaiting(false);
        return true;
    }

    private void SetWaiting(bool waiting)
    {
        if (watchAndDoubleButton is null) return;
        var t = watchAndDoubleButton.Transform;
        if (t.ChildCount > 0) t.GetChild(0).GameObject.SetActive(!waiting);
        if (t.ChildCount > 1) t.GetChild(1).GameObject.SetActive(waiting);
        if (watchAndDoubleButton.GetComponent<Button>() is { } button) button.Interactable = !waiting;
    }
}

/// <summary>
/// The score multiplier of a run once its pickup is collected: a badge with the seconds left, ticked
/// every second by the owning controller's repeated call "ScoreMultiplierTimerOn", which the controller
/// forwards to <see cref="Tick"/>. It ends at the tick that finds the count at 0, or at the first tick
/// after the run's death, and clears IS_SCORE_MULTIPLIER_ON.
/// </summary>
public sealed class ScoreMultiplierClock(Component owner, Action tick, GameObject? scoreMultiplierPopUp, Text? scoreMultiplierTimer)
{
    /// <summary>Seconds left.</summary>
    public int scoreMultiplierCounter;

    /// <summary>Starts the badge and the ticks, the first after <paramref name="firstTick"/> seconds.</summary>
    public void Begin(float firstTick)
    {
        ShowCount();
        scoreMultiplierPopUp?.SetActive(true);
        GameConstantsController.IS_SCORE_MULTIPLIER_ON = true;
        owner.InvokeRepeating(tick, firstTick, 1f);
    }

    public void Tick()
    {
        if (scoreMultiplierCounter != 0 && !GameConstantsController.GAME_OVER)
        {
            scoreMultiplierCounter--;
            ShowCount();
            return;
        }
        owner.CancelInvoke(tick.Method.Name);
        scoreMultiplierPopUp?.SetActive(false);
        GameConstantsController.IS_SCORE_MULTIPLIER_ON = false;
    }

    private void ShowCount()
    {
        if (scoreMultiplierTimer is not null) scoreMultiplierTimer.Value = scoreMultiplierCounter.ToString(CultureInfo.InvariantCulture);
    }
}
