using Crumbo.Game.Common;
using Crumbo.Platform;

namespace Crumbo.Game.Online;

/// <summary>The online screens: the all-time top scorers and the player's details.</summary>
public static class OnlineModule
{
    /// <summary>Adds "AllTimesTopScorersScene" and "UserDetailsScene", and the leaderboard's live controller as a record that resets.</summary>
    public static void Register(Engine engine)
    {
        SceneNames.Register(engine, SceneNames.AllTimesTopScorersScene, LeaderboardScene.Build);
        SceneNames.Register(engine, SceneNames.UserDetailsScene, UserDetailsScene.Build);
        // the live controller outlives its scene; a new session starts without one
        engine.Records.Register(nameof(UserListController), UserListController.ResetToProcessStart);
    }
}
