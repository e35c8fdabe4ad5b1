using Crumbo.Platform.Services;

namespace Crumbo.Platform.Testing;

/// <summary>A browser for tests: records every request and applies the same address check as the real one.</summary>
public sealed class RecordingBrowser : IBrowser
{
    private readonly List<BrowserRequest> _requests = new();

    /// <summary>Every request in order, accepted or not.</summary>
    public IReadOnlyList<BrowserRequest> Requests => _requests;

    /// <summary>The addresses that would have been opened, in order.</summary>
    public IReadOnlyList<string> Opened => _requests.Where(r => r.Accepted).Select(r => r.Address).ToList();

    public bool Open(string address)
    {
        var accepted = BrowserAddress.TryValidate(address, out _, out var reason);
        _requests.Add(new BrowserRequest(address, accepted, accepted ? null : reason));
        return accepted;
    }

    public void Clear() => _requests.Clear();
}

/// <summary>One request to open an address, with the reason when it was refused.</summary>
public sealed record BrowserRequest(string Address, bool Accepted, string? RefusalReason);
