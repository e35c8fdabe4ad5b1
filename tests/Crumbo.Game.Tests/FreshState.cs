using Crumbo.Platform;

namespace Crumbo.Game.Tests;

/// <summary>
/// The game's static records back at their process-start values, through the same registry every host
/// resets with (a headless host made with <see cref="GameSetup.Register"/> does this on its own).
/// </summary>
internal static class FreshState
{
    public static void Reset()
    {
        var engine = new Engine();
        GameSetup.Register(engine);
        engine.Records.ResetAll();
    }
}
