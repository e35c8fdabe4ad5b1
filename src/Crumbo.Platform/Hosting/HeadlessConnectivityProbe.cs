using Crumbo.Platform.Services;

namespace Crumbo.Platform.Hosting;

/// <summary>
/// The connectivity probe of a headless run: no request leaves the machine, and every probe answers
/// online or offline (as chosen) a fixed number of frames after it was started, so a run with the same
/// seed and input replays exactly whatever the network is doing. The window keeps the real probe.
/// </summary>
public sealed class HeadlessConnectivityProbe(Engine engine, bool online, int answerFrames = HeadlessConnectivityProbe.DefaultAnswerFrames) : IConnectivityProbe
{
    /// <summary>A sixth of a second at 60 frames per second: about what a probe takes on a good connection.</summary>
    public const int DefaultAnswerFrames = 10;

    public const string OfflineError = "offline (a headless run started without --online)";

    public bool Online { get; } = online;
    public int AnswerFrames { get; } = Math.Max(1, answerFrames);

    /// <summary>The addresses asked for, in order.</summary>
    public List<string> Requests { get; } = new();

    public ProbeRequest Begin(string address)
    {
        Requests.Add(address);
        var due = engine.Time.FrameCount + AnswerFrames;
        return ProbeRequest.CompletesWhen(() => engine.Time.FrameCount >= due, Online ? null : OfflineError);
    }
}
