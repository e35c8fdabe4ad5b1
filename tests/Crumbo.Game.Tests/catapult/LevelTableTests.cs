/*
 * Pins down the level table from three sides: the values it holds, the faults LevelTableCheck
 * reports, and the errors LevelTable.Parse raises on bad JSON. The value tests state totals and
 * single rows outright, so an intended change of the table has to be made here too. The check
 * tests take a default list, spoil it in place and look for the expected message. The parser tests
 * work on short JSON texts and never need a whole table, because the parser judges single rows and
 * leaves the rules of the full table to the check.
 */
using Crumbo.Game.Catapult;

namespace Crumbo.Game.Tests.Catapult;

[Collection("GameState")]
public sealed class LevelTableTests
{
    /// <summary>
    /// Several tests write into the levels they get from here, so they depend on each call handing
    /// out new objects. Shared ones would carry a broken value into the next test.
    /// </summary>
    private static List<Level> Default() => LevelTable.CreateDefaultLevels();

    [Fact]
    public void The_default_table_keeps_every_rule()
    {
        Assert.Empty(LevelTableCheck.Check(Default()));
    }

    [Fact]
    public void The_default_table_holds_252_levels_in_order_with_the_stated_distributions()
    {
        var levels = Default();
        Assert.Equal(Enumerable.Range(1, 252), levels.Select(l => l.levelNumber));

        var cameras = levels.GroupBy(l => l.cameraSize).ToDictionary(g => g.Key, g => g.Count());
        // The four counts add up to 252, so no level can have another camera size. Moving one
        // level to a different size changes two of these numbers.
        Assert.Equal(new Dictionary<int, int> { [13] = 10, [14] = 214, [15] = 2, [16] = 26 }, cameras);
        Assert.Equal(new[] { 181, 217 }, levels.Where(l => l.cameraSize == 15).Select(l => l.levelNumber));

        Assert.Equal((2, 14), (levels.Min(l => l.balls), levels.Max(l => l.balls)));
        Assert.Equal(215, levels.Count(l => l.balls is >= 3 and <= 6));
        Assert.Equal((1, 25), (levels.Min(l => l.boxs), levels.Max(l => l.boxs)));
        Assert.Equal((-20.68f, 20.5f), (levels.Min(l => l.x), levels.Max(l => l.x)));
        Assert.Equal((-5.56f, 6.14f), (levels.Min(l => l.y), levels.Max(l => l.y)));
        // The level number is passed as the message, since a bare failed True would not tell which
        // record broke the rule.
        Assert.All(levels, l => Assert.True(LevelTableCheck.HasTwoDecimals(l.x) && LevelTableCheck.HasTwoDecimals(l.y), $"level {l.levelNumber}"));
        Assert.All(levels, l => Assert.Equal(0f, l.z));

        Assert.All(levels, l => Assert.True(l.oneStart <= l.twoStar && l.twoStar <= l.threeStar, $"level {l.levelNumber}"));
        // Together with the 7 levels below and the 3 above their balls, these 242 make up all 252,
        // so each level falls into exactly one of the three groups.
        Assert.Equal(242, levels.Count(l => l.threeStar == l.balls));
        Assert.Equal(new[] { 8, 44, 64, 133, 176, 202, 250 }, levels.Where(l => l.threeStar < l.balls).Select(l => l.levelNumber));
        Assert.Equal(new[] { 67, 128, 150 }, levels.Where(l => l.threeStar > l.balls).Select(l => l.levelNumber));

        Assert.Equal(171, levels.Count(l => l.hideBorder));
        Assert.Equal(81, levels.Count(l => !l.hideBorder));
        Assert.All(levels.Where(l => l.levelNumber is >= 174 and <= 177), l => Assert.False(l.hideBorder));
        var late = levels.Where(l => l.levelNumber >= 180).ToList();
        // Levels 180 to 252 are 73 records, so at least 37 of them must have hideBorder false.
        // Doubling the count avoids the rounding of 73 / 2.
        Assert.True(late.Count(l => !l.hideBorder) * 2 > late.Count);
    }

    /// <summary>
    /// The rows include plain cases and exceptions: levels 44 and 202 have threeStar below balls (5
    /// of 12 and 12 of 14), and level 252 has the largest boxs, 25.
    /// </summary>
    [Theory]
    [InlineData(1, 14, 3, 1, -9.15f, -4.46f, 1, 2, 3, true)]
    [InlineData(2, 14, 3, 2, 10.81f, -4.31f, 2, 3, 3, true)]
    [InlineData(12, 13, 5, 4, -12.58f, -0.19f, 3, 4, 5, true)]
    [InlineData(44, 14, 12, 6, 11.18f, -0.17f, 2, 3, 5, true)]
    [InlineData(61, 14, 4, 4, 12.5f, -1.58f, 3, 4, 4, false)]
    [InlineData(175, 16, 2, 1, 18f, -4.33f, 1, 2, 2, false)]
    [InlineData(202, 16, 14, 10, -0.26f, 0.32f, 10, 11, 12, false)]
    [InlineData(252, 16, 5, 25, 17.37f, -4.22f, 3, 4, 5, true)]
    public void The_fixed_rows_stand_exactly(int number, int camera, int balls, int boxs, float x, float y, int one, int two, int three, bool border)
    {
        var level = Default()[number - 1];
        // Both sides are tuples in the same order, and the floats must match exactly. Keep the two
        // lists in step when a field is added.
        Assert.Equal((number, camera, balls, boxs, x, y, one, two, three, border),
            (level.levelNumber, level.cameraSize, level.balls, level.boxs, level.x, level.y, level.oneStart, level.twoStar, level.threeStar, level.hideBorder));
    }

    [Fact]
    public void The_embedded_table_is_the_data_file_in_the_source_tree()
    {
        // The tests run from a build folder, so the search climbs from there until a parent holds
        // the data file. If none does, dir ends as null after the root and the next assert fails.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "src", "Crumbo.Game", "content", "levels", "level-table.json"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var path = Path.Combine(dir.FullName, "src", "Crumbo.Game", "content", "levels", "level-table.json");
        // Parsed records are compared, not text, so a change of spacing in the file passes while a
        // stale embedded copy with other values fails.
        Assert.Equal(LevelTable.Parse(File.ReadAllText(path), "level-table.json"), LevelTable.Default);
    }

    /// <summary>
    /// Each entry is a field, the value written into level 30, and the start of the message
    /// expected. A wrong levelNumber is reported by position first, because the number alone no
    /// longer says which record is meant.
    /// </summary>
    public static TheoryData<string, string, string> BrokenRecords() => new()
    {
        { "balls", "15", "level 30: balls is 15" },
        { "boxs", "0", "level 30: boxs is 0" },
        { "cameraSize", "12", "level 30: cameraSize is 12" },
        { "x", "-20.69", "level 30: x is -20.69" },
        { "y", "1.005", "level 30: y is 1.005, expected at most two decimals" },
        { "z", "1", "level 30: z is 1" },
        { "twoStar", "99", "level 30: star thresholds" },
        { "oneStart", "0", "level 30: oneStart is 0" },
        { "levelNumber", "31", "record 30 (level 31): levelNumber is 31, expected 30" },
    };

    [Theory]
    [MemberData(nameof(BrokenRecords))]
    public void The_check_names_the_level_and_field_of_a_broken_record(string field, string value, string expected)
    {
        var levels = Default();
        // Index 29 is level 30, the level named in the expected messages.
        var level = levels[29];
        // The invariant culture keeps "1.005" from being read differently where a comma is the
        // decimal sign. The integer fields go through float as well, which is exact for the small
        // whole numbers used here.
        var number = float.Parse(value, System.Globalization.CultureInfo.InvariantCulture);
        switch (field)
        {
            case "balls": level.balls = (int)number; break;
            case "boxs": level.boxs = (int)number; break;
            case "cameraSize": level.cameraSize = (int)number; break;
            case "x": level.x = number; break;
            case "y": level.y = number; break;
            case "z": level.z = number; break;
            case "twoStar": level.twoStar = (int)number; break;
            case "oneStart": level.oneStart = (int)number; break;
            case "levelNumber": level.levelNumber = (int)number; break;
        }

        var faults = LevelTableCheck.Check(levels);

        // One spoiled value can also upset a table-wide total, so the expected fault is looked for
        // among the others and need not stand alone.
        Assert.Contains(faults, f => f.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void The_check_finds_table_wide_faults()
    {
        var levels = Default();
        // Each edit targets a different rule, and all are made before the one check. With
        // threeStar equal to balls, level 8 drops out of the list of exceptions, so the reported
        // list starts at 44.
        levels[7].threeStar = levels[7].balls; // level 8 must stay below its balls
        // Level 100 joins 181 and 217, which raises two faults: the count of cameraSize 15 becomes
        // 3, and the list of its levels is wrong.
        levels[99].cameraSize = 15;
        levels[173].hideBorder = true;
        // The value still has two decimals and lies within the range of x, so it is the comparison
        // with the fixed row of level 1 that has to catch it.
        levels[0].x = -9.16f;
        // Taking the last record shortens the table without shifting the others, so the level
        // numbers in the other messages still hold.
        levels.RemoveAt(251);

        var faults = LevelTableCheck.Check(levels);

        Assert.Contains("the table holds 251 records, expected 252", faults);
        Assert.Contains(faults, f => f.StartsWith("table: threeStar is below balls in levels [44, 64", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.StartsWith("table: 3 levels have cameraSize 15", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.StartsWith("table: cameraSize 15 is used by levels [100, 181, 217]", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.StartsWith("level 174: hideBorder is true", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.StartsWith("level 1: tuning is 14, 3, 1, -9.16,", StringComparison.Ordinal));
        // The maximum is read from the shortened list, so the test need not state the second
        // largest boxs in the table.
        Assert.Contains($"table: boxs runs from 1 to {levels.Max(l => l.boxs)}, expected 1 to 25", faults); // only level 252 has 25
    }

    [Fact]
    public void The_check_reports_missing_records()
    {
        // A null record has no level number to report, so the message goes by position, counted
        // from 1: index 5 is record 6.
        var levels = new List<Level?>(Default()) { [5] = null };
        Assert.Contains("record 6: missing", LevelTableCheck.Check(levels));
    }

    /// <summary>
    /// Stands before the faulty row in the loader tests, which makes that row entry 2.
    /// </summary>
    private const string GoodRow = """{ "levelNumber": 7, "cameraSize": 14, "balls": 3, "boxs": 1, "x": -9.15, "y": -4.46, "oneStart": 1, "twoStar": 2, "threeStar": 3, "hideBorder": true }""";

    /// <summary>
    /// A fault is named by level once the row's number can be used, otherwise by its entry. The row
    /// with balls given twice is named by entry although it has a levelNumber. The value 1e40 is
    /// valid JSON but larger than a float can hold, so it counts as not finite.
    /// </summary>
    [Theory]
    [InlineData("""{ "levelNumber": 7, "cameraSize": 14, "boxs": 1, "x": -9.15, "y": -4.46, "oneStart": 1, "twoStar": 2, "threeStar": 3, "hideBorder": true }""", "t.json, level 7: field \"balls\" is missing")]
    [InlineData("""{ "levelNumber": 7, "cameraSize": 14, "balls": 3.5, "boxs": 1, "x": -9.15, "y": -4.46, "oneStart": 1, "twoStar": 2, "threeStar": 3, "hideBorder": true }""", "t.json, level 7: field \"balls\" is not an integer")]
    [InlineData("""{ "levelNumber": 7, "cameraSize": 14, "balls": 3, "boxs": 1, "x": "left", "y": -4.46, "oneStart": 1, "twoStar": 2, "threeStar": 3, "hideBorder": true }""", "t.json, level 7: field \"x\" is not a finite number")]
    [InlineData("""{ "levelNumber": 7, "cameraSize": 14, "balls": 3, "boxs": 1, "x": 1e40, "y": -4.46, "oneStart": 1, "twoStar": 2, "threeStar": 3, "hideBorder": true }""", "t.json, level 7: field \"x\" is not a finite number")]
    [InlineData("""{ "levelNumber": 7, "cameraSize": 14, "balls": 3, "boxs": 1, "x": -9.15, "y": -4.46, "oneStart": 1, "twoStar": 2, "threeStar": 3, "hideBorder": 1 }""", "t.json, level 7: field \"hideBorder\" is not true or false")]
    [InlineData("""{ "levelNumber": 7, "cameraSize": 14, "balls": 3, "boxs": 1, "x": -9.15, "y": -4.46, "oneStart": 1, "twoStar": 2, "threeStar": 3, "hideBorder": true, "colour": 1 }""", "t.json, level 7: unknown field \"colour\"")]
    [InlineData("""{ "levelNumber": 7, "balls": 3, "balls": 4 }""", "t.json, entry 2: field \"balls\" is given twice")]
    [InlineData("""{ "cameraSize": 14 }""", "t.json, entry 2: field \"levelNumber\" is missing")]
    [InlineData("""[1]""", "t.json, entry 2: not an object")]
    public void The_table_loader_names_the_level_and_field_of_a_fault(string secondRow, string expected)
    {
        var error = Assert.Throws<LevelTableException>(() => LevelTable.Parse("[" + GoodRow + "," + secondRow + "]", "t.json"));
        Assert.StartsWith(expected, error.Message);
    }

    [Theory]
    [InlineData("{}", "t.json: expected an array")]
    [InlineData("[", "t.json: not valid JSON")]
    public void The_table_loader_refuses_text_that_is_not_a_table(string json, string expected)
    {
        var error = Assert.Throws<LevelTableException>(() => LevelTable.Parse(json, "t.json"));
        Assert.StartsWith(expected, error.Message);
    }

    [Fact]
    public void The_table_loader_reads_a_good_row()
    {
        var rows = LevelTable.Parse("[" + GoodRow + "]", "t.json");
        // The comparison is by value. A lone row for level 7 is accepted, so the parser does not
        // ask for 252 rows or for numbers starting at 1.
        Assert.Equal(new LevelTuning(7, 14, 3, 1, -9.15f, -4.46f, 1, 2, 3, true), Assert.Single(rows));
    }
}
