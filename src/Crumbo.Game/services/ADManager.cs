using System.Collections;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Services;

namespace Crumbo.Game.Services;

/// <summary>
/// The one way the game talks to the ad service. It survives scene loads; the first copy made becomes
/// <see cref="instance"/> and later copies, carried by other scenes, remove themselves at once.
/// It turns a finished rewarded video into a signal for the screen that asked (<see cref="IS_VIDEO_WATCHED"/>),
/// except for a revive, where it reloads the asking game's scene itself.
/// </summary>
public sealed class ADManager : Component
{
    public const string RewardGift = "gift";
    public const string RewardDoubleCoins = "double_coins";
    public const string RewardStartGameOnceAgain = "start_game_once_again";

    /// <summary>The live manager; every caller reaches the manager through it.</summary>
    public static ADManager? instance;

    /// <summary>The reward kind of the video being shown; read when its result arrives.</summary>
    public string AD_STATUS = "";
    /// <summary>The scene to load after a finished revive video.</summary>
    public string SCENE_NAME = "";
    /// <summary>A gift or double-coins video was watched to the end; the asking screen pays and lowers it.</summary>
    public bool IS_VIDEO_WATCHED;
    /// <summary>The asked-for video could not be shown; the asking screen lowers it and shows its ad-error pop-up.</summary>
    public bool ERROR_LOADING_AD;
    /// <summary>
    /// The asked-for video ended without its reward (closed early or failed): the asking screen lowers it
    /// and gives its waiting button back its normal face. Lowered here when another video is asked for.
    /// </summary>
    public bool IS_VIDEO_CLOSED;
    public string gameId = "";
    public string bannerAdPlacementId = "bannerAd";
    public string rewardedAdPlacementId = "rewardedVideo";
    public bool testMode;

    /// <summary>The address the connectivity probe asks.</summary>
    public string probeAddress = "";

    private IAdService Ads => Engine.TryGetService<IAdService>() ?? NullAds;
    private static readonly NullAdService NullAds = new();

    /// <summary>Whether <paramref name="manager"/> is a manager that is still running in this process's engine.</summary>
    private bool IsLive(ADManager? manager) => manager is not null && manager != this && !manager.IsDestroyed && manager.Engine == Engine;

    protected override void Awake()
    {
        if (IsLive(instance))
        {
            Destroy(this);
            return;
        }
        instance = this;
        GameObject.DontDestroyOnLoad();
    }

    protected override void Start()
    {
        if (instance != this) return;
        Ads.Initialize(gameId, testMode);
        Ads.SetBannerPosition(BannerPosition.TopCenter);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Called where a banner may show; on the desktop no banner is shown.</summary>
    public void DisplayBannerAd() { }

    public void DisplayBannerAd(bool isAdAtBottom) { }

    public void HideBannerAd() => Ads.HideBanner();

    /// <summary>Shows the default full-screen advert at once.</summary>
    public void DisplayInterstitialAd() => Ads.Show();

    public void DisplayInterstitialAd(bool showBannerAd) => Ads.Show();

    /// <summary>
    /// Asks for a rewarded video. When none is ready nothing is shown and <see cref="ERROR_LOADING_AD"/> is
    /// raised, so the asking screen shows its ad-error pop-up instead of waiting for a result that never comes.
    /// </summary>
    public void DisplayRewardedVideoAd()
    {
        IS_VIDEO_CLOSED = false;
        if (!Ads.IsReady())
        {
            ERROR_LOADING_AD = true;
            return;
        }
        Ads.Show(rewardedAdPlacementId, HandleRewardedVideoAdResult);
    }

    public void ShowRewardedVideoAd() => DisplayRewardedVideoAd();

    /// <summary>How the video ended. The reward kind is read now, not as it was when the video was asked for.</summary>
    public void HandleRewardedVideoAdResult(ShowResult result)
    {
        if (result != ShowResult.Finished)
        {
            IS_VIDEO_CLOSED = true;
            return;
        }
        switch (AD_STATUS)
        {
            case RewardDoubleCoins:
            case RewardGift:
                IS_VIDEO_WATCHED = true;
                break;
            case RewardStartGameOnceAgain:
                GameConstantsController.GAME_OVER = true;
                GameConstantsController.NO_OF_ADS += 1;
                Scenes.LoadScene(SCENE_NAME);
                break;
        }
    }

    /// <summary>Shows the banner once its placement is ready, asking again every half second. Nothing starts it on the desktop.</summary>
    public IEnumerator ShowBannerWhenReady()
    {
        while (!Ads.IsReady(bannerAdPlacementId)) yield return new WaitForSeconds(0.5f);
        Ads.ShowBanner(bannerAdPlacementId);
    }

    /// <summary>The connectivity probe: one request, then <paramref name="action"/> with whether it completed without error.</summary>
    public void CheckInternetConnection(Action<bool> action) =>
        StartCoroutine(ConnectivityProbe.Check(this, probeAddress, action));
}
