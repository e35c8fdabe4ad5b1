/*
 * Check walks the list once, handing each non-null record with its 1-based position to
 * CheckRecord, then passes those same records together to CheckTable. Both append to one shared
 * fault list and go on after a fault, so a single run reports everything it finds. No record is
 * changed. The expected figures are held here as constants, apart from the table's data, so
 * retuning a level can mean changing both.
 */
using System.Globalization;

namespace Crumbo.Game.Catapult;

/// <summary>
/// Checks the tuning columns of a list of level records against the rules of the level table: records
/// 1 … 252 in order, the ranges and star order of every record, and the facts of the table as a whole
/// (how many levels use each camera size, where the star thresholds leave the ball count, which levels
/// place borders) together with its fixed rows. Progress columns are not looked at.
/// </summary>
public static class LevelTableCheck
{
    /// <summary>
    /// Limits are inclusive for each record and are also the exact extremes of the table:
    /// CheckTable wants some level to reach each one, so loosening a limit alone makes a fault.
    /// </summary>
    public const float MinX = -20.68f, MaxX = 20.5f, MinY = -5.56f, MaxY = 6.14f;
    public const int MinBalls = 2, MaxBalls = 14, MinBoxs = 1, MaxBoxs = 25;

    /// <summary>How many levels use each camera size.</summary>
    public static readonly IReadOnlyDictionary<int, int> CameraSizeCounts =
        new Dictionary<int, int> { [14] = 214, [16] = 26, [13] = 10, [15] = 2 };

    /// <summary>
    /// Must stay ascending, as it is compared entry by entry with the levels in list order; its
    /// length has to agree with the count for size 15 above.
    /// </summary>
    public static readonly IReadOnlyList<int> CameraSize15Levels = [181, 217];
    public const int LevelsWithThreeToSixBalls = 215;
    /// <summary>
    /// Here the last balls earn no star: level 202 has 14 balls and a threeStar of 12. A level in
    /// neither this list nor the next must have threeStar equal to balls.
    /// </summary>
    public static readonly IReadOnlyList<int> ThreeStarBelowBalls = [8, 44, 64, 133, 176, 202, 250];
    public static readonly IReadOnlyList<int> ThreeStarAboveBalls = [67, 128, 150];
    public const int BorderedLevels = 171, BorderlessLevels = 81;

    /// <summary>Rows of the table that stand exactly so.</summary>
    public static readonly IReadOnlyList<LevelTuning> FixedRows =
    [
        new(1, 14, 3, 1, -9.15f, -4.46f, 1, 2, 3, true),
        new(2, 14, 3, 2, 10.81f, -4.31f, 2, 3, 3, true),
        new(12, 13, 5, 4, -12.58f, -0.19f, 3, 4, 5, true),
        new(44, 14, 12, 6, 11.18f, -0.17f, 2, 3, 5, true),
        new(61, 14, 4, 4, 12.5f, -1.58f, 3, 4, 4, false),
        new(175, 16, 2, 1, 18f, -4.33f, 1, 2, 2, false),
        new(202, 16, 14, 10, -0.26f, 0.32f, 10, 11, 12, false),
        new(252, 16, 5, 25, 17.37f, -4.22f, 3, 4, 5, true),
    ];

    /// <summary>Every fault found, one line each; empty when the list keeps every rule.</summary>
    public static IReadOnlyList<string> Check(IReadOnlyList<Level?> levels)
    {
        // A null list is the caller's error and throws, while a null entry is reported as a fault.
        ArgumentNullException.ThrowIfNull(levels);
        var faults = new List<string>();
        if (levels.Count != LevelTable.LevelCount)
        {
            faults.Add($"the table holds {levels.Count} records, expected {LevelTable.LevelCount}");
        }

        var present = new List<Level>();
        for (var i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            if (level is null)
            {
                // The missing record keeps its place in the numbering, so those after it are still
                // matched to their own positions. It is left out of the table-wide counts, which
                // may then report faults too.
                faults.Add($"record {i + 1}: missing");
                continue;
            }
            present.Add(level);
            CheckRecord(level, i + 1, faults);
        }

        CheckTable(present, faults);
        return faults;
    }

    private static void CheckRecord(Level level, int position, List<string> faults)
    {
        // Names both numbers when they differ: level 7 standing fifth is "record 5 (level 7)".
        var name = level.levelNumber == position ? $"level {position}" : $"record {position} (level {level.levelNumber})";
        if (level.levelNumber != position)
        {
            faults.Add($"{name}: levelNumber is {level.levelNumber}, expected {position} (records run 1 to {LevelTable.LevelCount} in order)");
        }
        // The keys of the count table double as the allowed sizes, but the message below spells
        // them out by hand.
        if (!CameraSizeCounts.ContainsKey(level.cameraSize))
        {
            faults.Add($"{name}: cameraSize is {level.cameraSize}, expected 13, 14, 15 or 16");
        }
        if (level.balls < MinBalls || level.balls > MaxBalls)
        {
            faults.Add($"{name}: balls is {level.balls}, expected {MinBalls} to {MaxBalls}");
        }
        if (level.boxs < MinBoxs || level.boxs > MaxBoxs)
        {
            faults.Add($"{name}: boxs is {level.boxs}, expected {MinBoxs} to {MaxBoxs}");
        }
        CheckPosition(name, "x", level.x, MinX, MaxX, faults);
        CheckPosition(name, "y", level.y, MinY, MaxY, faults);
        // LevelTuning has no z, so the fixed rows cannot catch a wrong one; CreateDefaultLevels
        // always passes 0.
        if (level.z != 0f)
        {
            faults.Add($"{name}: z is {Show(level.z)}, expected 0");
        }
        if (level.oneStart < 1)
        {
            faults.Add($"{name}: oneStart is {level.oneStart}, expected at least 1");
        }
        // Equal neighbours are allowed, as in level 61 with 3, 4, 4.
        if (!(level.oneStart <= level.twoStar && level.twoStar <= level.threeStar))
        {
            faults.Add($"{name}: star thresholds {level.oneStart}, {level.twoStar}, {level.threeStar} are not in order (oneStart <= twoStar <= threeStar)");
        }
    }

    private static void CheckPosition(string name, string field, float value, float min, float max, List<string> faults)
    {
        // NaN passes both range comparisons, so finiteness is tested explicitly. A value out of
        // range is not tested for decimals as well.
        if (!float.IsFinite(value) || value < min || value > max)
        {
            faults.Add($"{name}: {field} is {Show(value)}, expected {Show(min)} to {Show(max)}");
        }
        else if (!HasTwoDecimals(value))
        {
            faults.Add($"{name}: {field} is {Show(value)}, expected at most two decimals");
        }
    }

    /// <summary>Whether the value is what a number written with at most two decimals reads as.</summary>
    public static bool HasTwoDecimals(float value)
    {
        // Rounding in double absorbs the float's error: -9.15f gives about -914.99996, rounds to
        // -915 and returns to the same float. 0.125f gives 12.5, rounds to 12 and comes back as
        // 0.12, so it fails.
        var hundredths = Math.Round((double)value * 100.0);
        return (float)(hundredths / 100.0) == value;
    }

    private static void CheckTable(List<Level> levels, List<string> faults)
    {
        // Min and Max in Extremes throw on an empty sequence, which an empty or all-null list
        // would give them.
        if (levels.Count == 0) return;

        // Sorted so that faults come out by ascending size.
        foreach (var (size, expected) in CameraSizeCounts.OrderBy(p => p.Key))
        {
            var count = levels.Count(l => l.cameraSize == size);
            if (count != expected) faults.Add($"table: {count} levels have cameraSize {size}, expected {expected}");
        }
        var size15 = levels.Where(l => l.cameraSize == 15).Select(l => l.levelNumber).ToList();
        if (!size15.SequenceEqual(CameraSize15Levels))
        {
            faults.Add($"table: cameraSize 15 is used by levels [{string.Join(", ", size15)}], expected [{string.Join(", ", CameraSize15Levels)}]");
        }

        var threeToSix = levels.Count(l => l.balls is >= 3 and <= 6);
        if (threeToSix != LevelsWithThreeToSixBalls)
        {
            faults.Add($"table: {threeToSix} levels have 3 to 6 balls, expected {LevelsWithThreeToSixBalls}");
        }
        Extremes(levels, "balls", l => l.balls, MinBalls, MaxBalls, faults);
        Extremes(levels, "boxs", l => l.boxs, MinBoxs, MaxBoxs, faults);
        Extremes(levels, "x", l => l.x, MinX, MaxX, faults);
        Extremes(levels, "y", l => l.y, MinY, MaxY, faults);

        var below = levels.Where(l => l.threeStar < l.balls).Select(l => l.levelNumber).ToList();
        if (!below.SequenceEqual(ThreeStarBelowBalls))
        {
            faults.Add($"table: threeStar is below balls in levels [{string.Join(", ", below)}], expected [{string.Join(", ", ThreeStarBelowBalls)}]");
        }
        var above = levels.Where(l => l.threeStar > l.balls).Select(l => l.levelNumber).ToList();
        if (!above.SequenceEqual(ThreeStarAboveBalls))
        {
            faults.Add($"table: threeStar is above balls in levels [{string.Join(", ", above)}], expected [{string.Join(", ", ThreeStarAboveBalls)}]");
        }

        // Despite its name, hideBorder true means the level has borders. Both counts are compared,
        // so a missing record shows here too.
        var bordered = levels.Count(l => l.hideBorder);
        if (bordered != BorderedLevels || levels.Count - bordered != BorderlessLevels)
        {
            faults.Add($"table: hideBorder is true for {bordered} and false for {levels.Count - bordered} levels, expected {BorderedLevels} and {BorderlessLevels}");
        }
        foreach (var level in levels.Where(l => l.levelNumber is >= 174 and <= 177 && l.hideBorder))
        {
            faults.Add($"level {level.levelNumber}: hideBorder is true, expected false (levels 174 to 177 have no borders)");
        }
        var late = levels.Where(l => l.levelNumber >= 180).ToList();
        var lateBorderless = late.Count(l => !l.hideBorder);
        // Needs a strict majority: of the 73 levels from 180 to 252 at least 37 must be
        // borderless, since 36 doubled is 72. Doubling avoids integer division.
        if (late.Count > 0 && lateBorderless * 2 <= late.Count)
        {
            faults.Add($"table: only {lateBorderless} of the {late.Count} levels from 180 on have hideBorder false, expected most");
        }

        foreach (var row in FixedRows)
        {
            // Looked up by number, not position, so a misplaced record is still compared. An
            // absent one is skipped because Check has already reported the gap.
            var level = levels.FirstOrDefault(l => l.levelNumber == row.levelNumber);
            if (level is null) continue;
            var actual = new LevelTuning(level.levelNumber, level.cameraSize, level.balls, level.boxs, level.x, level.y,
                level.oneStart, level.twoStar, level.threeStar, level.hideBorder);
            // Record equality compares all ten fields, the floats exactly.
            if (actual != row)
            {
                faults.Add($"level {row.levelNumber}: tuning is {ShowRow(actual)}, expected {ShowRow(row)}");
            }
        }
    }

    private static void Extremes(List<Level> levels, string field, Func<Level, float> value, float min, float max, List<string> faults)
    {
        // The int columns arrive here as floats, which hold such small numbers exactly, so plain
        // inequality works.
        var low = levels.Min(value);
        var high = levels.Max(value);
        if (low != min || high != max)
        {
            faults.Add($"table: {field} runs from {Show(low)} to {Show(high)}, expected {Show(min)} to {Show(max)}");
        }
    }

    private static string ShowRow(LevelTuning t) =>
        $"{t.cameraSize}, {t.balls}, {t.boxs}, {Show(t.x)}, {Show(t.y)}, {t.oneStart}, {t.twoStar}, {t.threeStar}, {(t.hideBorder ? "true" : "false")}";

    /// <summary>
    /// Round-trip format keeps values that differ only in the last bit distinct in a message, and
    /// the invariant culture keeps the decimal point a dot.
    /// </summary>
    private static string Show(float value) => value.ToString("R", CultureInfo.InvariantCulture);
}
