namespace Crumbo.Platform.Services;

/// <summary>An ad service that never has an advert; used where no ad service is installed.</summary>
public sealed class NullAdService : IAdService
{
    public void Initialize(string gameId, bool testMode) { }
    public void SetBannerPosition(BannerPosition position) { }
    public bool IsReady(string? placementId = null) => false;
    public void Show(string? placementId = null, Action<ShowResult>? onResult = null) => onResult?.Invoke(ShowResult.Failed);
    public void ShowBanner(string placementId) { }
    public void HideBanner() { }
}
