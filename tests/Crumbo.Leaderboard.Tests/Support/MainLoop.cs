using Crumbo.Platform;

namespace Crumbo.Leaderboard.Tests.Support;

/// <summary>A bare engine whose frames the test runs: the client's value events arrive on it, as in the game.</summary>
public sealed class MainLoop
{
    public Engine Engine { get; } = new(seed: 1, log: TextWriter.Null);
    public int Frames { get; private set; }

    /// <summary>Runs frames (with short pauses for the network) until <paramref name="done"/> holds; fails after <paramref name="seconds"/>.</summary>
    public async Task Until(Func<bool> done, string what, double seconds = 10)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            Engine.Frame(1 / 60f);
            Frames++;
            if (done()) return;
            if (DateTime.UtcNow > end) throw new Xunit.Sdk.XunitException($"not seen within {seconds} s: {what}");
            await Task.Delay(5);
        }
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of wall time.</summary>
    public async Task For(double seconds)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            Engine.Frame(1 / 60f);
            Frames++;
            await Task.Delay(5);
        }
    }
}
