using Crumbo.Game.Services;
using Crumbo.Game.State;
using Crumbo.Platform;

namespace Crumbo.Game.Common;

/// <summary>
/// The static state every module shares: the catapult's running state and global settings, the endless
/// games' and leaderboard's flags, and the live ad manager. Each registers how it resets; the two records
/// are shown in a state dump.
/// </summary>
public static class SharedRecords
{
    public static void Register(StaticRecords records)
    {
        records.Register(typeof(GameConstants), GameConstants.ResetToProcessStart);
        records.Register(typeof(GameConstantsController), GameConstantsController.ResetToProcessStart);
        // The manager lives across scene loads; a new session finds none until its first screen makes one.
        records.Register(nameof(ADManager) + "." + nameof(ADManager.instance), () => ADManager.instance = null);
    }
}
