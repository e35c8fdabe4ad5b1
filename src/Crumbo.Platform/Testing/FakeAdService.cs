using Crumbo.Platform.Services;

namespace Crumbo.Platform.Testing;

/// <summary>An ad service for tests: choose whether an advert is ready and how a shown one ends.</summary>
public sealed class FakeAdService : IAdService
{
    public bool Ready { get; set; } = true;
    /// <summary>How the next shown advert ends; null keeps it open until <see cref="Finish"/> is called.</summary>
    public ShowResult? Outcome { get; set; } = ShowResult.Finished;

    public List<(string GameId, bool TestMode)> Initializations { get; } = new();
    public List<string?> Shown { get; } = new();
    public BannerPosition? BannerPosition { get; private set; }
    public int BannerHides { get; private set; }
    public List<string> BannersShown { get; } = new();
    private Action<ShowResult>? _pending;

    public void Initialize(string gameId, bool testMode) => Initializations.Add((gameId, testMode));
    public void SetBannerPosition(BannerPosition position) => BannerPosition = position;
    public bool IsReady(string? placementId = null) => Ready;

    public void Show(string? placementId = null, Action<ShowResult>? onResult = null)
    {
        Shown.Add(placementId);
        if (Outcome is { } outcome) onResult?.Invoke(outcome);
        else _pending = onResult;
    }

    /// <summary>Ends the advert left open, as the service would report it.</summary>
    public void Finish(ShowResult result)
    {
        var p = _pending;
        _pending = null;
        p?.Invoke(result);
    }

    public void ShowBanner(string placementId) => BannersShown.Add(placementId);
    public void HideBanner() => BannerHides++;
}
