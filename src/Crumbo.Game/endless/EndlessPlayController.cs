using System.Globalization;
using Crumbo.Game.Common;
using Crumbo.Platform;
using Crumbo.Platform.Physics;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Endless;

/// <summary>
/// What the player's ball of every endless game holds alike: the objects of its save-me panel, of its
/// game-over panel and of its message pop-ups, and the handlers of their buttons that do the same in every
/// game. Each game adds its run (counting, contacts, its level task), its own game-over labels, what
/// "again" and "home" lead to, and the rules of its save-me offer (<see cref="MakeSaveMe"/>).
/// </summary>
public abstract class EndlessPlayController : ScreenController
{
    public Rigidbody? rb2d;
    public bool isDead;
    public bool isNetAvailable;
    /// <summary>The number the save-me count shows (it starts from this).</summary>
    public int timer = 6;
    public int level;
    public GameObject? gameOverPopUp;
    public Text? gameOverTotalCoinsValue, gameOverCoinsDoubledValue, newRecordText;
    public GameObject? networkNotAvailablePopUp, adsManagerErrorPopUp, watchAndDoubleButton, notEnoughCoinsPopUp;
    public GameObject? saveMePopup, saveMePopupCloseSaveMeButton, saveMePopupLoadingImage;
    public Text? saveMeCoinsText, saveMeCoinsText2;
    public Button? saveMeWithAdButton;
    public GameObject? saveMeButtonsPopUp;
    public Text? timeUpValue, saveMeCoinsValue;
    /// <summary>Shown on the save-me panel in place of the revive buttons when none is offered.</summary>
    public GameObject? noReviveNote;

    private SaveMeOffer? _saveMe;
    /// <summary>The game-over double-coins offer, made when the run starts.</summary>
    protected DoubleCoinsOffer? doubleCoins;

    /// <summary>The save-me offer (open after a death).</summary>
    public SaveMeOffer SaveMe => _saveMe ??= MakeSaveMe();

    /// <summary>The game's save-me offer over <see cref="SaveMeObjects"/>: its count, its play scene, its price and its game over.</summary>
    protected abstract SaveMeOffer MakeSaveMe();

    /// <summary>The save-me panel's objects as the scene set them.</summary>
    protected SaveMePanel SaveMeObjects() => new()
    {
        saveMePopup = saveMePopup, saveMePopupCloseSaveMeButton = saveMePopupCloseSaveMeButton,
        saveMePopupLoadingImage = saveMePopupLoadingImage, saveMeButtonsPopUp = saveMeButtonsPopUp,
        saveMeCoinsText = saveMeCoinsText, saveMeCoinsText2 = saveMeCoinsText2, timeUpValue = timeUpValue,
        saveMeCoinsValue = saveMeCoinsValue, saveMeWithAdButton = saveMeWithAdButton,
        notEnoughCoinsPopUp = notEnoughCoinsPopUp, networkNotAvailablePopUp = networkNotAvailablePopUp,
        noReviveNote = noReviveNote,
    };

    /// <summary>Takes the objects of a save-me panel the scene built.</summary>
    public void TakeSaveMe(SaveMePanel p)
    {
        saveMePopup = p.saveMePopup;
        saveMePopupCloseSaveMeButton = p.saveMePopupCloseSaveMeButton;
        saveMePopupLoadingImage = p.saveMePopupLoadingImage;
        saveMeButtonsPopUp = p.saveMeButtonsPopUp;
        saveMeCoinsText = p.saveMeCoinsText;
        saveMeCoinsText2 = p.saveMeCoinsText2;
        saveMeWithAdButton = p.saveMeWithAdButton;
        timeUpValue = p.timeUpValue;
        saveMeCoinsValue = p.saveMeCoinsValue;
        notEnoughCoinsPopUp = p.notEnoughCoinsPopUp;
        noReviveNote = p.noReviveNote;
    }

    /// <summary>Takes the objects of a game-over panel that every game keeps under the same names.</summary>
    public void TakeGameOver(GameOverPanel over)
    {
        gameOverPopUp = over.Root;
        gameOverTotalCoinsValue = over.gameOverTotalCoinsValue;
        gameOverCoinsDoubledValue = over.gameOverCoinsDoubledValue;
        newRecordText = over.newRecordText;
        watchAndDoubleButton = over.watchAndDoubleButton;
    }

    // ---------------------------------------------------------------- save me

    /// <summary>One second of the save-me count (a repeated call).</summary>
    public void CountDown()
    {
        SaveMe.CountDown();
        timer = SaveMe.timer;
    }

    public void CloseSaveMePopUp() => SaveMe.Close();

    /// <summary>The revive buttons: "coins" or "ad".</summary>
    public virtual void StartGameOnceAgain(string saveMeType)
    {
        PlayAudio();
        SaveMe.StartGameOnceAgain(saveMeType);
    }

    public void CloseNotEnoughCoinsPopUp() => notEnoughCoinsPopUp?.SetActive(false);

    // ---------------------------------------------------------------- game over

    public void WatchAndDoubleCoinsButton()
    {
        PlayAudio();
        doubleCoins?.Ask(isNetAvailable);
    }

    /// <summary>The game-over panel's "again": a fresh run.</summary>
    public abstract void RestartButton();

    /// <summary>The game-over panel's "home".</summary>
    public abstract void HomeButton();

    /// <summary>What every way out of a run does: the click, the run left behind, then <paramref name="scene"/>.</summary>
    protected void LeaveRunFor(string scene)
    {
        PlayAudio();
        EndlessRun.Leave();
        Scenes.LoadScene(scene);
    }

    /// <summary>Restart: the play scene loaded again by its build index (<paramref name="playScene"/>'s when none is active).</summary>
    protected void RestartRun(string playScene)
    {
        PlayAudio();
        EndlessRun.Leave();
        Scenes.LoadScene(Scenes.ActiveScene?.BuildIndex ?? SceneNames.BuildIndexOf(playScene));
    }

    /// <summary>
    /// While dead, polled every frame (or step): a watched double-coins video pays the run's
    /// <paramref name="runCoins"/> again, and the panel says so, the wallet after <paramref name="totalCaption"/>
    /// and the doubled run's coins in gold on <paramref name="runCoinsLabel"/>; an advert that could not be
    /// shown makes the video revive ready again and shows the error pop-up. True on the frame it pays.
    /// </summary>
    protected bool WatchDoubleCoins(int runCoins, Text? runCoinsLabel, string totalCaption)
    {
        if (doubleCoins?.TryPay(runCoins) is { } balance)
        {
            SetText(gameOverCoinsDoubledValue, DoubleCoinsOffer.DoubledText);
            SetText(gameOverTotalCoinsValue, totalCaption + EndlessGameOver.Format(balance));
            if (runCoinsLabel is not null)
            {
                runCoinsLabel.Value = "Coins : " + EndlessGameOver.Format(2 * runCoins);
                runCoinsLabel.Color = DoubleCoinsOffer.DoubledColor;
            }
            return true;
        }
        if (doubleCoins?.TakeError() == true)
        {
            _saveMe?.VideoFailed();
            adsManagerErrorPopUp?.SetActive(true);
        }
        return false;
    }

    public void CloseNetworkNotAvailablePopUp()
    {
        PlayAudio();
        networkNotAvailablePopUp?.SetActive(false);
    }

    public void CloseAdsManagerErrorPopUp()
    {
        PlayAudio();
        adsManagerErrorPopUp?.SetActive(false);
    }

    protected static void SetText(Text? label, string value)
    {
        if (label is not null) label.Value = value;
    }

    protected static void SetText(Text? label, int value) => SetText(label, value.ToString(CultureInfo.InvariantCulture));
}
