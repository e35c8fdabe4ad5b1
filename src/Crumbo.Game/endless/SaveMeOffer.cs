using System.Globalization;
using Crumbo.Game.Services;
using Crumbo.Game.Common;
using Crumbo.Platform;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Endless;

/// <summary>The objects of a save-me panel, named as the endless games' controllers name them.</summary>
public sealed class SaveMePanel
{
    public GameObject? saveMePopup, saveMePopupCloseSaveMeButton, saveMePopupLoadingImage, saveMeButtonsPopUp;
    public Text? saveMeCoinsText, saveMeCoinsText2, timeUpValue, saveMeCoinsValue;
    public Button? saveMeWithAdButton;
    public GameObject? notEnoughCoinsPopUp, networkNotAvailablePopUp;
    /// <summary>Shown in place of the revive buttons when none is offered.</summary>
    public GameObject? noReviveNote;
}

/// <summary>How one endless game runs its save-me offer.</summary>
public sealed record SaveMeRules(
    /// <summary>The number the count-down starts from.</summary>
    int CountFrom,
    /// <summary>The count at which the close button appears; null when only the video path shows it.</summary>
    int? CloseButtonAt,
    /// <summary>The play scene a revive reloads.</summary>
    string SceneName);

/// <summary>
/// The save-me offer after a death in an endless game: a count-down, a revive paid in coins (the price
/// doubles after each) or by a rewarded video (while <see cref="EndlessRun.VideoReviveLeft"/>), and the end
/// of the run when the count runs out or the player closes the panel. A revive reloads the play scene with
/// GAME_OVER still set, so the new scene continues the run. The count is a repeated call of the owning
/// controller named "CountDown".
/// </summary>
public sealed class SaveMeOffer(Component owner, SaveMePanel panel, SaveMeRules rules, Func<int> price, Action<int> setPrice, Action gameOver)
{
    public static readonly Color32 WaitingTint = new(248, 127, 128, 255);
    public static readonly Color32 ReadyTint = new(248, 0, 2, 255);

    /// <summary>The number the panel shows now.</summary>
    public int timer { get; private set; } = rules.CountFrom;

    public SaveMePanel Panel => panel;

    /// <summary>The count is running.</summary>
    public bool IsCounting => owner.IsInvoking(nameof(CountDown));

    /// <summary>Opens the panel: the count, the price, the revive buttons when they may be offered, the wallet.</summary>
    public void Open(bool isNetAvailable)
    {
        Show(panel.timeUpValue, timer);
        var cost = price().ToString(CultureInfo.InvariantCulture);
        if (panel.saveMeCoinsText is not null) panel.saveMeCoinsText.Value = cost;
        if (panel.saveMeCoinsText2 is not null) panel.saveMeCoinsText2.Value = cost;
        var offered = EndlessRun.VideoReviveLeft && isNetAvailable;
        panel.saveMeButtonsPopUp?.SetActive(offered);
        panel.noReviveNote?.SetActive(!offered);
        if (panel.saveMeCoinsValue is not null) panel.saveMeCoinsValue.Value = "Coins: " + Wallet.Coins.ToString(CultureInfo.InvariantCulture);
        panel.saveMePopup?.SetActive(true);
        owner.InvokeRepeating(CountDown, 1f, 1f);
    }

    /// <summary>One second of the count: down to 0, and the run ends at the tick after 0.</summary>
    public void CountDown()
    {
        if (timer != 0)
        {
            timer--;
            Show(panel.timeUpValue, timer);
        }
        else
        {
            Stop();
            gameOver();
        }
        if (rules.CloseButtonAt is { } at && timer == at) panel.saveMePopupCloseSaveMeButton?.SetActive(true);
    }

    public void Stop() => owner.CancelInvoke(nameof(CountDown));

    /// <summary>The close button: the run ends now.</summary>
    public void Close()
    {
        Stop();
        gameOver();
    }

    /// <summary>Hides the panel (the game-over step does it).</summary>
    public void Hide() => panel.saveMePopup?.SetActive(false);

    /// <summary>The coin revive. Without enough coins the not-enough pop-up shows and the count goes on.</summary>
    public void ReviveWithCoins()
    {
        var cost = price();
        if (!Wallet.TryPay(cost))
        {
            ADManager.instance?.HideBannerAd();
            panel.notEnoughCoinsPopUp?.SetActive(true);
            return;
        }
        Stop();
        Hide();
        setPrice(cost * 2);
        owner.Engine.Scenes.LoadScene(rules.SceneName);
    }

    /// <summary>
    /// The video revive: the count stops for good, the button waits, and after a fresh probe the video is
    /// asked for; a finished one makes the ad manager reload the play scene. Offline, the button is ready again.
    /// </summary>
    public void ReviveWithVideo()
    {
        panel.saveMePopupCloseSaveMeButton?.SetActive(true);
        Stop();
        SetAdButtonWaiting(true);
        RewardedVideo.Ask(owner, ADManager.RewardStartGameOnceAgain, offline: () =>
        {
            panel.saveMePopupCloseSaveMeButton?.SetActive(true);
            SetAdButtonWaiting(false);
            panel.networkNotAvailablePopUp?.SetActive(true);
        }, online: ads =>
        {
            ads.ERROR_LOADING_AD = false;
            ads.SCENE_NAME = rules.SceneName;
            return true;
        });
    }

    /// <summary>The advert could not be shown: the video button is ready again (the close button stays).</summary>
    public void VideoFailed() => SetAdButtonWaiting(false);

    /// <summary>The revive buttons of the panel: "coins" or "ad"; any other text does nothing.</summary>
    public void StartGameOnceAgain(string saveMeType)
    {
        switch (saveMeType)
        {
            case "coins": ReviveWithCoins(); break;
            case "ad": ReviveWithVideo(); break;
        }
    }

    private void SetAdButtonWaiting(bool waiting)
    {
        if (panel.saveMeWithAdButton is { } button)
        {
            button.Interactable = !waiting;
            button.Color = waiting ? WaitingTint : ReadyTint;
        }
        panel.saveMePopupLoadingImage?.SetActive(waiting);
    }

    private static void Show(Text? label, int value)
    {
        if (label is not null) label.Value = value.ToString(CultureInfo.InvariantCulture);
    }
}
