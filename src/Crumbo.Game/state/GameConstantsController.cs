namespace Crumbo.Game.State;

/// <summary>
/// Flags of the three endless games and the leaderboard, shared by every screen for the life of the
/// process and never stored.
/// </summary>
public static class GameConstantsController
{
    /// <summary>An endless game is over; a play scene started while it is set continues the run after a save-me video.</summary>
    public static bool GAME_OVER = false;
    /// <summary>Save-me videos watched in the current run, plus one; the video revive is offered while it is at most 2.</summary>
    public static int NO_OF_ADS = 1;
    /// <summary>A picked-up score multiplier is running.</summary>
    public static bool IS_SCORE_MULTIPLIER_ON = false;
    /// <summary>Leaderboard rows have arrived.</summary>
    public static bool IS_DB_DATA_FETCHED = false;
    /// <summary>The leaderboard query failed.</summary>
    public static bool IS_DB_ERROR = false;

    public static void ResetToProcessStart()
    {
        GAME_OVER = false; NO_OF_ADS = 1; IS_SCORE_MULTIPLIER_ON = false; IS_DB_DATA_FETCHED = false; IS_DB_ERROR = false;
    }
}
