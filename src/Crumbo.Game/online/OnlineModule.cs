using Crumbo.Platform;

namespace Crumbo.Game.Online;

/// <summary>The online screens: the all-time top scorers and the player's details.</summary>
public static class OnlineModule
{
    /// <summary>Adds the module's scenes, templates and static records to the engine ("AllTimesTopScorersScene", "UserDetailsScene"; none yet).</summary>
    public static void Register(Engine engine)
    {
    }
}
