using Crumbo.Platform;

namespace Crumbo.Game.Catapult;

/// <summary>
/// What the "show me" offer remembers for the process, never stored: which level failed last and how many
/// times in a row, and the level whose recorded solution the next level scene is to play. A level scene
/// that plays another level starts the count again, and a pass ends it; a reload from the pause menu is
/// not a try that failed and leaves the count as it is.
/// </summary>
public static class ShowMeState
{
    /// <summary>Failed tries of one level in a row after which the failed panel offers the solution.</summary>
    public const int FailuresBeforeOffer = 3;

    /// <summary>The level the count is about (0: none yet).</summary>
    public static int FAILED_LEVEL;
    /// <summary>Failed tries of <see cref="FAILED_LEVEL"/> in a row.</summary>
    public static int FAILURES_IN_A_ROW;
    /// <summary>The level whose solution the next level scene demonstrates (0: the next one is the player's).</summary>
    public static int DEMONSTRATED_LEVEL;

    /// <summary>Where recorded solutions come from (the shipped ones; tests may put others here).</summary>
    public static Func<int, LevelSolution?> Solutions { get; set; } = LevelSolutions.Get;

    public static void ResetToProcessStart()
    {
        FAILED_LEVEL = 0;
        FAILURES_IN_A_ROW = 0;
        DEMONSTRATED_LEVEL = 0;
        Solutions = LevelSolutions.Get;
    }

    public static void Register(StaticRecords records) => records.Register(typeof(ShowMeState), ResetToProcessStart);

    /// <summary>A level scene of the player's began: another level than the one that failed starts the count again.</summary>
    public static void LevelStarted(int level)
    {
        if (level == FAILED_LEVEL) return;
        FAILED_LEVEL = level;
        FAILURES_IN_A_ROW = 0;
    }

    /// <summary>A try of the level failed; returns the failures in a row now.</summary>
    public static int LevelFailed(int level)
    {
        LevelStarted(level);
        return ++FAILURES_IN_A_ROW;
    }

    public static void LevelPassed(int level)
    {
        FAILED_LEVEL = level;
        FAILURES_IN_A_ROW = 0;
    }

    /// <summary>Whether the failures in a row of the level have earned the offer (a solution is needed besides).</summary>
    public static bool OfferDue(int level) => level == FAILED_LEVEL && FAILURES_IN_A_ROW >= FailuresBeforeOffer;
}
