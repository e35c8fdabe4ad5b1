using System.Collections;
using System.Globalization;
using Crumbo.Game.Common;
using Crumbo.Game.Services;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Audio;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.Services;
using Crumbo.Platform.Storage;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Home;

/// <summary>
/// The catapult home screen: creates the levels file on the very first start, shows the wallet and the
/// catapult totals, and runs settings, about, links, rate-us, more games, the daily gift, the invitation
/// flow (capture, three shares, 5000 coins) and the way on to the ball shop and the other home screens.
/// </summary>
public sealed class HomeCrumboController : ScreenController
{
    public const string PictureFileName = "Crumbo.png";
    public const string ShareSubject = "Whirlo 3D";
    public const string ShareTextStart = "Download this awesome :) Crumbo game with 3 more inbuilt awesome games for FREE on play store. Link \n";
    public const string BrightnessNote = "Note: Increase Mobile Brightness For Visual Effects";
    public const int FreeGiftCoins = 50;
    public const int VideoGiftCoins = 150;
    public const int InvitationCoins = 5000;
    /// <summary>Shares that complete the invitation; the counter is one more than the shares sent.</summary>
    public const int InvitationShares = 3;

    public Text? totalCoins, levelsCompleted, starsWon, totalSore;
    public GameObject? settingsPopUp, giftPopUp, addedGiftCoinsPopUp, rateUsPopup, networkNotavailablePopup, aboutUsPopUp,
        adsManagerErrorPopUp, moreGamesPopup, whatsAppMessagePopup, congratsPopup;
    public GameObject? giftButton, WhatsappButton;
    public Button? accept50CoinsButton, watchVideoButton, whatsappInvitedButton;
    public GameObject? audioOn, audioOff, musicOn, musicOff;
    public string privacyPolicyUrl = "", instagramUrl = "", facebookUrl = "";
    public Text? brightnessMessage;
    public Text? shareButtonText;
    public int count;
    /// <summary>Says "coming soon" when an arrow leads to a home screen not yet in the game.</summary>
    public ComingSoonNote? comingSoonNote;

    private bool _shareRunning;
    private bool _videoRequested;

    /// <summary>The path of the invitation picture in the data directory.</summary>
    public static string PicturePath => Path.Combine(DataDirectory.Current, PictureFileName);

    public static string ShareText => ShareTextStart + GameSettings.Current.GameStoreUrl;

    protected override void Awake()
    {
        // the invitation stays on offer until it is complete (three shares, the third paying the coins),
        // so a player who shared once or twice and left can come back and finish it
        if (PlayerPrefs.GetInt(PrefKeys.InviteCounter, PrefKeys.InviteCounterDefault) <= InvitationShares) WhatsappButton?.SetActive(true);

        if (brightnessMessage is not null) brightnessMessage.Value = "";
        Invoke(ShowBrightnessNote, 3f);

        GameConstantsController.GAME_OVER = false;

        // The first start makes the levels file.
        if (PlayerPrefs.GetString(PrefKeys.LevelsCreated, PrefKeys.LevelsCreatedDefault) == PrefFlags.No &&
            Engine.TryGetService<ICatapultProgress>() is { } progress)
        {
            // The file first, then the flag: a start cut short between the two finds the flag still "no"
            // and makes the file again (keeping one that reads), instead of trusting a file never written.
            if (progress.TryCreateLevelsFile(Engine.Log, out var why)) PlayerPrefs.SetString(PrefKeys.LevelsCreated, PrefFlags.Yes);
            else
            {
                // Try again on the next visit rather than leave the levels missing for good.
                Engine.Log.WriteLine($"crumbo: the levels file could not be created: {why}");
            }
        }

        ShowTotals();

        musicSource = GetComponent<AudioSource>();
        GameConstants.IS_AUDIO_ENABLED = PlayerPrefs.GetString(PrefKeys.AudioSetting, PrefKeys.AudioSettingDefault) == PrefFlags.On;

        giftButton?.SetActive(false);
    }

    protected override void Start()
    {
        if (ADManager.instance is { } ads)
        {
            ads.ERROR_LOADING_AD = false;
            ads.IS_VIDEO_WATCHED = false;
            ads.HideBannerAd();
        }
        // The gift is offered once a day.
        if (DailyGift.IsDueNow(DailyGift.Today())) giftButton?.SetActive(true);
    }

    protected override void Update()
    {
        RewardedVideo.Poll(closed: VideoClosed, watched: () =>
        {
            SetFetchingFace(false);
            _videoRequested = false;
            addedGiftCoinsPopUp?.SetActive(true);
            AddCoins(VideoGiftCoins);
        }, failed: VideoFailed);
    }

    /// <summary>
    /// The gift video was closed before its end: no coins, the gift stays spent, and the button shows its
    /// own face again instead of the loading note.
    /// </summary>
    private void VideoClosed()
    {
        if (!_videoRequested) return;
        _videoRequested = false;
        SetFetchingFace(false);
    }

    /// <summary>The gift video could not be asked for or shown: the button's face comes back and the ad-error pop-up opens.</summary>
    private void VideoFailed()
    {
        _videoRequested = false;
        SetFetchingFace(false);
        adsManagerErrorPopUp?.SetActive(true);
    }

    private void ShowTotals()
    {
        RefreshCoins();
        float[] totals = [0f, 0f, 0f];
        if (Engine.TryGetService<ICatapultProgress>() is not { } progress)
        {
            SetTotals(totals);
            return;
        }
        if (!progress.TryReadTotals(out totals, out var why))
        {
            Engine.Log.WriteLine($"crumbo: the level totals could not be read: {why}");
            SetTotals(totals);
            return;
        }
        SetTotals(totals);
        PlayerPrefs.SetFloat(PrefKeys.CzmScore, totals[2]);
    }

    private void SetTotals(float[] totals)
    {
        if (levelsCompleted is not null) levelsCompleted.Value = "Levels Completed : " + Format(totals[0]);
        if (starsWon is not null) starsWon.Value = "Stars : " + Format(totals[1]);
        if (totalSore is not null) totalSore.Value = "Score : " + Format(totals[2]);
    }

    /// <summary>A float in the general format: whole numbers without decimals.</summary>
    public static string Format(float value) => value.ToString(CultureInfo.InvariantCulture);

    private void RefreshCoins()
    {
        if (totalCoins is not null)
            totalCoins.Value = "Total Coins: " + Wallet.CoinsText;
    }

    private void AddCoins(int amount)
    {
        Wallet.Earn(amount);
        RefreshCoins();
    }

    private void ShowBrightnessNote()
    {
        if (brightnessMessage is not null) brightnessMessage.Value = BrightnessNote;
        Invoke(ClearBrightnessNote, 8f);
    }

    private void ClearBrightnessNote()
    {
        if (brightnessMessage is not null) brightnessMessage.Value = "";
    }

    // ---- navigation ----

    public void PlayCrumboButton() => GoTo(SceneNames.BallsScene);

    public void LeftButton()
    {
        PlayAudio();
        HomeRing.Go(this, SceneNames.HomeScene4, comingSoonNote);
    }

    public void RightButton()
    {
        PlayAudio();
        HomeRing.Go(this, SceneNames.HomeScene2, comingSoonNote);
    }

    // ---- settings ----

    public void SettingsButton()
    {
        PlayAudio();
        var on = PlayerPrefs.GetString(PrefKeys.AudioSetting, PrefKeys.AudioSettingDefault) == PrefFlags.On;
        audioOn?.SetActive(!on);
        audioOff?.SetActive(on);
        settingsPopUp?.SetActive(true);
    }

    public void CloseSettingsButton() => ClosePopUp(settingsPopUp);

    public void AudioOnButton()
    {
        PlayAudio();
        GameConstants.IS_AUDIO_ENABLED = true;
        audioOn?.SetActive(false);
        audioOff?.SetActive(true);
        PlayerPrefs.SetString(PrefKeys.AudioSetting, PrefFlags.On);
    }

    public void AudioOffButton()
    {
        PlayAudio();
        GameConstants.IS_AUDIO_ENABLED = false;
        audioOn?.SetActive(true);
        audioOff?.SetActive(false);
        PlayerPrefs.SetString(PrefKeys.AudioSetting, PrefFlags.Off);
    }

    public void MusicOnButton()
    {
        PlayAudio();
        musicOn?.SetActive(false);
        musicOff?.SetActive(true);
        PlayerPrefs.SetString(PrefKeys.MusicSetting, PrefFlags.On);
    }

    public void MusicOffButton()
    {
        PlayAudio();
        musicOn?.SetActive(true);
        musicOff?.SetActive(false);
        PlayerPrefs.SetString(PrefKeys.MusicSetting, PrefFlags.Off);
    }

    public void AboutUsButton() => OpenPopUp(aboutUsPopUp);

    public void CloseAboutUsButton() => ClosePopUp(aboutUsPopUp);

    // ---- links ----

    public void PrivacyPolicyButton() => OpenLink(privacyPolicyUrl);

    public void InstagramButton() => OpenLink(instagramUrl);

    public void FacebookButton() => OpenLink(facebookUrl);

    private void OpenLink(string address)
    {
        PlayAudio();
        this.WhenOnline(networkNotavailablePopup, () =>
        {
            OpenInBrowser(address);
        });
    }

    private void OpenInBrowser(string address)
    {
        var browser = Engine.TryGetService<IBrowser>();
        if (browser is null) Engine.Log.WriteLine($"crumbo: no browser is installed to open {address}");
        else browser.Open(address);
    }

    public void OpenRateUsPopup() => rateUsPopup?.SetActive(true);

    public void CloseRateUsPopup() => rateUsPopup?.SetActive(false);

    public void RateUsNowButton()
    {
        this.WhenOnline(networkNotavailablePopup, () =>
        {
            rateUsPopup?.SetActive(false);
            Invoke(CloseRateUsPopup, 1f);
            PlayerPrefs.SetString(PrefKeys.RateUs, PrefFlags.Y);
            OpenInBrowser(GameSettings.Current.GameStoreUrl);
        });
    }

    public void OpenMoreGamesPopup() => moreGamesPopup?.SetActive(true);

    public void CloseMoreGamesPopup() => moreGamesPopup?.SetActive(false);

    public void MoreGamesButton()
    {
        this.WhenOnline(networkNotavailablePopup, () =>
        {
            moreGamesPopup?.SetActive(false);
            OpenInBrowser(GameSettings.Current.MakerStoreUrl);
        });
    }

    // ---- gift ----

    public void GiftButton() => OpenPopUp(giftPopUp);

    public void CloseGiftButton() => ClosePopUp(giftPopUp);

    public void Accept50CoinsButton()
    {
        PlayAudio();
        if (accept50CoinsButton is { Interactable: false }) return;
        AddCoins(FreeGiftCoins);
        EndGiftForToday();
        addedGiftCoinsPopUp?.SetActive(true);
    }

    public void WatchVideoButton()
    {
        PlayAudio();
        if (_videoRequested || watchVideoButton is { Interactable: false }) return;
        _videoRequested = true;
        RewardedVideo.Ask(this, ADManager.RewardGift,
            offline: () =>
            {
                _videoRequested = false;
                networkNotavailablePopup?.SetActive(true);
            },
            online: _ =>
            {
                EndGiftForToday();
                SetFetchingFace(true);
                return true;
            },
            noManager: () =>
            {
                EndGiftForToday();
                VideoFailed();
            });
    }

    /// <summary>Both gift buttons end the day's gift alike: the next day is stored and neither can be taken again today.</summary>
    private void EndGiftForToday()
    {
        PlayerPrefs.SetString(PrefKeys.CurrentDate1, DailyGift.NextDay(DailyGift.Today()));
        giftButton?.SetActive(false);
        if (accept50CoinsButton is not null) accept50CoinsButton.Interactable = false;
        if (watchVideoButton is not null) watchVideoButton.Interactable = false;
    }

    /// <summary>Child 0 of the video button shows while a video is fetched; child 2 is its normal face.</summary>
    private void SetFetchingFace(bool fetching)
    {
        if (watchVideoButton is null) return;
        var t = watchVideoButton.Transform;
        if (t.ChildCount > 0) t.GetChild(0).GameObject.SetActive(fetching);
        if (t.ChildCount > 2) t.GetChild(2).GameObject.SetActive(!fetching);
    }

    public void CloseAddedGiftCoinsPopUp() => ClosePopUp(addedGiftCoinsPopUp);

    public void CloseNetworkNotavailablePopup() => ClosePopUp(networkNotavailablePopup);

    public void CloseAdsManagerErrorPopUp() => ClosePopUp(adsManagerErrorPopUp);

    // ---- score board ----

    public void CrumboScoreBoardButton()
    {
        PlayAudio();
        this.WhenOnline(networkNotavailablePopup, () =>
        {
            PlayerPrefs.SetString(PrefKeys.Game, PrefValues.GameCrumbo);
            Scenes.LoadScene(PlayerPrefs.GetString(PrefKeys.ProfileUserId, PrefKeys.ProfileUserIdDefault) != ""
                ? SceneNames.AllTimesTopScorersScene
                : SceneNames.UserDetailsScene);
        });
    }

    // ---- invitations ----

    public void WhatsappInvitationButton()
    {
        PlayAudio();
        var counter = PlayerPrefs.GetInt(PrefKeys.InviteCounter, PrefKeys.InviteCounterDefault);
        if (PlayerPrefs.GetString(PrefKeys.IsScreenShot, PrefKeys.IsScreenShotDefault) != PrefFlags.No)
        {
            ShowInviteNowPopUp(counter);
            return;
        }
        whatsAppMessagePopup?.SetActive(false);
        PlayerPrefs.SetString(PrefKeys.IsScreenShot, PrefFlags.Yes);
        StartCoroutine(TakeScreenshotAndSave());
    }

    /// <summary>Takes a fresh picture of the home screen (the invitation pop-up is put away for it).</summary>
    public void TakeScreenShotAndShare()
    {
        whatsAppMessagePopup?.SetActive(false);
        StartCoroutine(TakeScreenshotAndSave());
    }

    /// <summary>After the frame is drawn, the whole screen goes to the invitation picture; then the invitation pop-up opens.</summary>
    public IEnumerator TakeScreenshotAndSave()
    {
        yield return WaitForEndOfFrame.Instance;
        var capture = Engine.TryGetService<IScreenCapture>();
        if (capture is null)
        {
            PictureFailed("no screen capture is installed");
            yield break;
        }
        capture.CaptureToFile(PicturePath, ok =>
        {
            if (IsDestroyed) return;
            if (ok) ShowInviteNowPopUp(PlayerPrefs.GetInt(PrefKeys.InviteCounter, PrefKeys.InviteCounterDefault));
            else PictureFailed("the screen could not be captured");
        });
    }

    private void PictureFailed(string why)
    {
        // Capture again at the next invitation; the text can be shared meanwhile.
        PlayerPrefs.SetString(PrefKeys.IsScreenShot, PrefFlags.No);
        Engine.Log.WriteLine($"crumbo: the invitation picture {PicturePath} was not written: {why}");
        if (!IsDestroyed) ShowInviteNowPopUp(PlayerPrefs.GetInt(PrefKeys.InviteCounter, PrefKeys.InviteCounterDefault));
    }

    public void ShowInviteNowPopUp(int counter)
    {
        if (shareButtonText is not null) shareButtonText.Value = InvitedText(counter - 1);
        whatsAppMessagePopup?.SetActive(true);
    }

    public static string InvitedText(int invited) => "Invited " + invited.ToString(CultureInfo.InvariantCulture) + "/3";

    public void ShareInWhatsAppButton()
    {
        PlayAudio();
        // One invitation at a time: a second press while one is on its way would pay or count twice.
        if (_shareRunning) return;
        _shareRunning = true;
        this.CheckInternetConnection(connected =>
        {
            if (!connected)
            {
                _shareRunning = false;
                networkNotavailablePopup?.SetActive(true);
                return;
            }
            count = PlayerPrefs.GetInt(PrefKeys.InviteCounter, PrefKeys.InviteCounterDefault);
            if (count > 2)
            {
                Wallet.Earn(InvitationCoins);
                whatsAppMessagePopup?.SetActive(false);
                WhatsappButton?.SetActive(false);
                congratsPopup?.SetActive(true);
                RefreshCoins();
            }
            if (count is >= 1 and <= 3)
            {
                if (whatsappInvitedButton is not null) whatsappInvitedButton.Interactable = false;
                StartCoroutine(TakeSSAndShare());
                Invoke(InvitedCount, 1f);
            }
            else _shareRunning = false;
        });
    }

    /// <summary>After the frame is drawn, the picture, subject and text go to the share sheet.</summary>
    public IEnumerator TakeSSAndShare()
    {
        yield return WaitForEndOfFrame.Instance;
        var sheet = Engine.TryGetService<IShareSheet>();
        var request = new ShareRequest(PicturePath, ShareSubject, ShareText);
        if (sheet is null) Engine.Log.WriteLine("crumbo: no share sheet is installed; the invitation was not shared");
        else sheet.Share(request);
    }

    public void InvitedCount()
    {
        if (whatsappInvitedButton is not null) whatsappInvitedButton.Interactable = true;
        count += 1;
        PlayerPrefs.SetInt(PrefKeys.InviteCounter, count);
        if (shareButtonText is not null) shareButtonText.Value = InvitedText(count - 1);
        _shareRunning = false;
    }

    public void CloseWhatsAppMessagePopup() => whatsAppMessagePopup?.SetActive(false);

    // ---- leaving the game ----

    /// <summary>The pop-up that asks whether to leave the game (Escape on the bare screen opens it).</summary>
    public GameObject? quitPopUp;

    public void OpenQuitPopUp() => OpenPopUp(quitPopUp);

    public void CloseQuitPopUp() => ClosePopUp(quitPopUp);

    /// <summary>Leaves the game: everything is stored as it happens, so the window simply closes.</summary>
    public void QuitGameButton()
    {
        PlayAudio();
        Engine.RequestQuit();
    }

    /// <summary>The program closes within the second an invitation waits to be counted: it is counted now.</summary>
    protected override void OnApplicationQuit()
    {
        if (!IsInvoking(nameof(InvitedCount))) return;
        CancelInvoke(nameof(InvitedCount));
        InvitedCount();
    }

    public void CloseCongratsPopupPopup() => ClosePopUp(congratsPopup);
}
