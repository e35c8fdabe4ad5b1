using Crumbo.Platform.Services;

namespace Crumbo.Platform.Testing;

/// <summary>An intent bridge for tests, standing for a phone's: records every intent and sends nothing.</summary>
public sealed class RecordingIntentSender : IIntentSender
{
    private readonly List<ShareIntent> _sent = new();

    public IReadOnlyList<ShareIntent> Sent => _sent;

    public void Send(ShareIntent intent)
    {
        ArgumentNullException.ThrowIfNull(intent);
        _sent.Add(intent);
    }
}
