using Crumbo.Game.Services;
using Crumbo.Game.State;
using Crumbo.Platform;

namespace Crumbo.Game.Common;

/// <summary>
/// A rewarded video offered on a screen: the network check in front of it, the request to the ad manager,
/// and the poll, every frame, for how the video ended. The screen pays the reward itself when the poll says
/// the video was watched, or shows its ad-error pop-up when it could not be shown.
/// </summary>
public static class RewardedVideo
{
    /// <summary>
    /// Probes the network on <paramref name="owner"/> (leaving the screen drops the probe). Offline, runs
    /// <paramref name="offline"/>. Online with no ad manager, runs <paramref name="noManager"/> (by default the
    /// same as offline). Online with a manager, runs <paramref name="online"/> to make the screen ready (false:
    /// ask for no video after all), then asks the manager for a video with reward kind <paramref name="reward"/>.
    /// </summary>
    public static void Ask(Component owner, string reward, Action offline, Func<ADManager, bool>? online = null, Action? noManager = null)
    {
        owner.CheckInternetConnection(connected =>
        {
            if (!connected)
            {
                offline();
                return;
            }
            if (ADManager.instance is not { } ads)
            {
                (noManager ?? offline)();
                return;
            }
            if (online is not null && !online(ads)) return;
            ads.AD_STATUS = reward;
            ads.DisplayRewardedVideoAd();
        });
    }

    /// <summary>True once when the video asked for was watched to the end (the signal is lowered).</summary>
    public static bool TakeWatched()
    {
        if (ADManager.instance is not { IS_VIDEO_WATCHED: true } ads) return false;
        ads.IS_VIDEO_WATCHED = false;
        return true;
    }

    /// <summary>True once when the video asked for could not be shown (the signal is lowered).</summary>
    public static bool TakeFailed()
    {
        if (ADManager.instance is not { ERROR_LOADING_AD: true } ads) return false;
        ads.ERROR_LOADING_AD = false;
        return true;
    }

    /// <summary>True once when the video asked for was closed before its end or failed while showing (the signal is lowered).</summary>
    public static bool TakeClosed()
    {
        if (ADManager.instance is not { IS_VIDEO_CLOSED: true } ads) return false;
        ads.IS_VIDEO_CLOSED = false;
        return true;
    }

    /// <summary>
    /// The poll of a screen that offers one video at a time: a video that could not be shown runs
    /// <paramref name="failed"/>, else a watched one runs <paramref name="watched"/>, else one closed before
    /// its end runs <paramref name="closed"/> (when given). Call it every frame.
    /// </summary>
    public static void Poll(Action watched, Action failed, Action? closed = null)
    {
        if (TakeFailed()) failed();
        else if (TakeWatched()) watched();
        else if (closed is not null && TakeClosed()) closed();
    }
}
