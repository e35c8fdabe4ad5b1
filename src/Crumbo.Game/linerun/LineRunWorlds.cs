using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Prefs;

namespace Crumbo.Game.LineRun;

/// <summary>
/// One world of Line Run: the keys its level and best score are kept under, its colour, and how its track
/// runs (speed of the pieces and how often they come).
/// </summary>
public sealed record LineRunWorld(string Mode, string LevelKey, string ScoreKey, Color32 Colour, string Title, float ScrollSpeed, float Frequency);

/// <summary>The three worlds, chosen by the string preference "game".</summary>
public static class LineRunWorlds
{
    public const string Easy = "easy";
    public const string Medium = "medium";
    public const string Hard = "hard";

    public static readonly LineRunWorld EasyWorld = new(Easy, PrefKeys.LrLevel, PrefKeys.LrScore, new Color32(0, 255, 2, 255), "Easy", 15f, 0.25f);
    public static readonly LineRunWorld MediumWorld = new(Medium, PrefKeys.LrLevel2, PrefKeys.LrScore2, new Color32(141, 0, 255, 255), "Medium", 17f, 0.28f);
    public static readonly LineRunWorld HardWorld = new(Hard, PrefKeys.LrLevel3, PrefKeys.LrScore3, new Color32(255, 0, 0, 255), "Hard", 19f, 0.32f);

    public static readonly IReadOnlyList<LineRunWorld> All = [EasyWorld, MediumWorld, HardWorld];

    /// <summary>The world of a "game" value; any value but "medium" and "hard" is played with the easy world's keys and colour.</summary>
    public static LineRunWorld Of(string? mode) => mode switch
    {
        Medium => MediumWorld,
        Hard => HardWorld,
        _ => EasyWorld,
    };

    /// <summary>The stored world choice (default "easy").</summary>
    public static string StoredMode => PlayerPrefs.GetString(PrefKeys.Game, PrefKeys.GameDefault);

    /// <summary>The distance target of a level: 200 m per level.</summary>
    public static int LevelMeters(int level) => 200 * level;

    // unlocks of the world select
    public const float MediumFreeAbove = 10000f;
    public const float HardFreeAbove = 20000f;
    public const int MediumPrice = 5000;
    public const int HardPrice = 10000;

    /// <summary>Medium is open once the easy best is above 10000 or it was bought.</summary>
    public static bool MediumOpen =>
        PlayerPrefs.GetFloat(PrefKeys.LrScore, PrefKeys.LrScoreDefault) > MediumFreeAbove
        || PlayerPrefs.GetString(PrefKeys.MediumWorldOwned, PrefKeys.OwnedDefault) == PrefFlags.Yes;

    /// <summary>Hard is open once the medium best is above 20000 or it was bought.</summary>
    public static bool HardOpen =>
        PlayerPrefs.GetFloat(PrefKeys.LrScore2, PrefKeys.LrScoreDefault) > HardFreeAbove
        || PlayerPrefs.GetString(PrefKeys.HardWorldOwned, PrefKeys.OwnedDefault) == PrefFlags.Yes;
}
