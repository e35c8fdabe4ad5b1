using Crumbo.Platform.Services;

namespace Crumbo.Platform.Testing;

/// <summary>A probe for tests: answers online or offline on the next frame through the main loop, as the real one does.</summary>
public sealed class FakeConnectivityProbe(Engine engine) : IConnectivityProbe
{
    public bool Online { get; set; } = true;
    public List<string> Requests { get; } = new();

    public ProbeRequest Begin(string address)
    {
        Requests.Add(address);
        var request = new ProbeRequest();
        var error = Online ? null : "no network";
        engine.Post(() => request.CompleteWith(error));
        return request;
    }
}
