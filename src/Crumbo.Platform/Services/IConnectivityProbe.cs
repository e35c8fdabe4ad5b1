using System.Net.Http;

namespace Crumbo.Platform.Services;

/// <summary>One web request of the connectivity probe. It completes on the main loop, never on another thread.</summary>
public sealed class ProbeRequest
{
    private bool _done;
    private Func<bool>? _ready;
    private string? _dueError;
    private string? _error;

    /// <summary>Whether the request has completed (a request that completes on a condition looks at it here).</summary>
    public bool IsDone
    {
        get
        {
            if (!_done && _ready is not null && _ready()) Complete(_dueError);
            return _done;
        }
    }

    /// <summary>What went wrong, or null/empty when the request completed without an error.</summary>
    public string? Error => IsDone ? _error : null;

    public bool Succeeded => IsDone && string.IsNullOrEmpty(Error);

    internal void Complete(string? error)
    {
        _error = error;
        _done = true;
        _ready = null;
    }

    /// <summary>For test doubles: completes the request at once.</summary>
    public static ProbeRequest Completed(string? error)
    {
        var r = new ProbeRequest();
        r.Complete(error);
        return r;
    }

    /// <summary>
    /// A request that completes with <paramref name="error"/> (null: without an error) as soon as
    /// <paramref name="ready"/> holds when someone looks; for probes that answer on the game's own clock.
    /// </summary>
    public static ProbeRequest CompletesWhen(Func<bool> ready, string? error) => new() { _ready = ready, _dueError = error };

    /// <summary>For probes outside this assembly: completes a request they made.</summary>
    public void CompleteWith(string? error) => Complete(error);
}

/// <summary>Starts web GET requests to an address to learn whether the network is reachable.</summary>
public interface IConnectivityProbe
{
    ProbeRequest Begin(string address);
}

/// <summary>
/// The real probe: one HTTP GET with a 10-second time-out. The body is not read; any answer with a
/// success status counts as online. The result is handed to the engine's main loop.
/// </summary>
public sealed class HttpConnectivityProbe : IConnectivityProbe, IDisposable
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    private readonly Engine _engine;
    private readonly HttpClient _client;

    public HttpConnectivityProbe(Engine engine, HttpMessageHandler? handler = null)
    {
        _engine = engine;
        _client = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        _client.Timeout = Timeout;
    }

    public ProbeRequest Begin(string address)
    {
        var request = new ProbeRequest();
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _engine.Post(() => request.Complete($"the probe address \"{address}\" is not an http or https address"));
            return request;
        }
        _ = RunAsync(uri, request);
        return request;
    }

    private async Task RunAsync(Uri uri, ProbeRequest request)
    {
        string? error = null;
        try
        {
            using var response = await _client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) error = $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}";
        }
        catch (TaskCanceledException) { error = "the request timed out"; }
        catch (Exception ex) { error = ex.Message.Length > 0 ? ex.Message : ex.GetType().Name; }
        _engine.Post(() => request.Complete(error));
    }

    public void Dispose() => _client.Dispose();
}
