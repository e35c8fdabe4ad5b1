namespace Crumbo.Platform.Services;

/// <summary>How a shown advert ended.</summary>
public enum ShowResult { Finished, Skipped, Failed }

public enum BannerPosition { TopCenter, BottomCenter }

/// <summary>
/// The advertising service: banner, full-screen and rewarded-video placements. Results are delivered on
/// the main loop. A placement of null means the service's default one.
/// </summary>
public interface IAdService
{
    void Initialize(string gameId, bool testMode);
    void SetBannerPosition(BannerPosition position);
    /// <summary>Whether an advert can be shown now in the placement.</summary>
    bool IsReady(string? placementId = null);
    /// <summary>Shows an advert; <paramref name="onResult"/> is told how it ended.</summary>
    void Show(string? placementId = null, Action<ShowResult>? onResult = null);
    void ShowBanner(string placementId);
    /// <summary>Hides the banner without destroying it.</summary>
    void HideBanner();
}
