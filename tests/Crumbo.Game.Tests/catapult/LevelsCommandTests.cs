/*
 * Tests the reset, dump and check verbs of LevelsCommand on a levels file in a temporary folder.
 * Run passes the arguments straight to the command and captures both writers, and the tests then
 * compare exit code, output, error text and what is left on disk. Exit code 0 means success, 1 a
 * faulty or unreadable file, and 2 wrong usage. Since reset and the verb after it write to the
 * same buffer, a test that reads the second output clears the buffer in between.
 */
using System.Text.Json;
using Crumbo.Cli;
using Crumbo.Game.Catapult;

namespace Crumbo.Game.Tests.Catapult;

[Collection("GameState")]
public sealed class LevelsCommandTests : IDisposable
{
    private readonly LevelsTempDir _dir = new();
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    public void Dispose() => _dir.Dispose();

    private string FilePath => _dir.File("levels.lvl");

    private int Run(params string[] args) => LevelsCommand.Run(args, _out, _err);

    /// <summary>
    /// Empty entries are dropped, so the final line break adds no line and lines[^1] is the last
    /// line the command wrote.
    /// </summary>
    private string[] OutLines() => _out.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void Reset_then_dump_shows_every_record_with_all_fields_then_count_and_capacity()
    {
        Assert.Equal(0, Run("reset", FilePath));
        _out.GetStringBuilder().Clear();

        Assert.Equal(0, Run("dump", FilePath));

        var lines = OutLines();
        // One line for each of the 252 records and one for the count.
        Assert.Equal(253, lines.Length);
        // The capacity is the length of the stored item array, not the number of levels. Doubling
        // from 4, as a .NET list grows, reaches 256 as the first size that holds 252.
        Assert.Equal("count 252 capacity 256", lines[^1]);
        Assert.Equal(
            """{"levelNumber":1,"numbersOfStars":0,"isLevelCompleted":"No","isLevelButtonEnabled":"Yes","backgroundColor":null,"cameraSize":14,"balls":3,"boxs":1,"x":-9.15,"y":-4.46,"z":0,"oneStart":1,"twoStar":2,"threeStar":3,"hideBorder":true,"score":0}""",
            lines[0]);
        for (var i = 0; i < 252; i++)
        {
            using var json = JsonDocument.Parse(lines[i]);
            var names = json.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
            // The names are compared in order, so the JSON fields must follow the member order of
            // the file format.
            Assert.Equal(LevelsFileFormat.LevelMembers.Select(m => m.Name), names);
            Assert.Equal(i + 1, json.RootElement.GetProperty("levelNumber").GetInt32());
        }
        Assert.Equal("", _err.ToString());
    }

    [Fact]
    public void Dump_shows_progress_as_stored()
    {
        // The list has room for 5 but holds one record, and that record is level 3. Dump must
        // report both as they are, without trimming the capacity or renumbering the level.
        var list = new List<Level>(5) { SampleLevels.Make(3, "Yes", "Yes", stars: 2, score: 77.25f) };
        list[0].backgroundColor = "sky \"blue\"";
        LevelsFileWriter.Write(FilePath, new LevelsList(list));

        Assert.Equal(0, Run("dump", FilePath));

        var lines = OutLines();
        Assert.Equal("count 1 capacity 5", lines[^1]);
        using var json = JsonDocument.Parse(lines[0]);
        Assert.Equal(77.25f, json.RootElement.GetProperty("score").GetSingle());
        Assert.Equal("sky \"blue\"", json.RootElement.GetProperty("backgroundColor").GetString());
        Assert.Equal("Yes", json.RootElement.GetProperty("isLevelCompleted").GetString());
    }

    [Fact]
    public void Check_passes_the_default_table()
    {
        Run("reset", FilePath);
        _out.GetStringBuilder().Clear();

        Assert.Equal(0, Run("check", FilePath));
        Assert.Equal("ok: 252 levels", OutLines().Single());
    }

    [Fact]
    public void Check_prints_each_fault_and_fails()
    {
        var levels = LevelTable.CreateDefaultLevels();
        // Index 9 is level 10. The swap puts level 22 at position 21 and level 21 at position 22,
        // so each gets a message naming both its position and its own number.
        levels[9].balls = 40;
        (levels[20], levels[21]) = (levels[21], levels[20]);
        LevelsFileWriter.Write(FilePath, new LevelsList(levels));

        Assert.Equal(1, Run("check", FilePath));

        var lines = OutLines();
        Assert.Contains(lines, l => l.StartsWith("level 10: balls is 40", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("record 21 (level 22): levelNumber is 22, expected 21", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("record 22 (level 21): levelNumber is 21, expected 22", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("dump")]
    [InlineData("check")]
    public void A_missing_file_is_an_error(string verb)
    {
        Assert.Equal(1, Run(verb, FilePath));
        Assert.StartsWith("error:", _err.ToString());
        // Reading a file that isn't there must not create it or leave anything else in the folder.
        Assert.Empty(_dir.Entries());
    }

    /// <summary>
    /// The numbers choose a kind of damage in the switch of the test below; a new kind needs an
    /// entry for both verbs.
    /// </summary>
    public static TheoryData<string, int> Damages() => new()
    {
        { "dump", 0 }, { "dump", 1 }, { "dump", 2 }, { "dump", 3 }, { "dump", 4 },
        { "check", 0 }, { "check", 1 }, { "check", 2 }, { "check", 3 }, { "check", 4 },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_gives_one_error_line_exit_1_and_stays_as_it_was(string verb, int damage)
    {
        var good = LevelsFileWriter.Encode(new LevelsList(SampleLevels.Range(1, 4)));
        // In order: an empty file, one cut short by 9 bytes, one with byte 30 inverted, 900 random
        // bytes, and one with its last byte inverted.
        var damaged = damage switch
        {
            0 => [],
            1 => good[..(good.Length - 9)],
            2 => Flip(good, 30),
            3 => Random(900),
            _ => Flip(good, good.Length - 1), // the end record
        };
        File.WriteAllBytes(FilePath, damaged);

        Assert.Equal(1, Run(verb, FilePath));

        var errors = _err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("error:", Assert.Single(errors));
        Assert.Contains(FilePath, errors[0]);
        // The file must be refused before any record is printed, so a caller never gets half a
        // dump. The asserts after this show that the file keeps its bytes and that no other file
        // appears beside it.
        Assert.Equal("", _out.ToString());
        Assert.Equal(damaged, File.ReadAllBytes(FilePath));
        Assert.Equal(new[] { "levels.lvl" }, _dir.Entries());
    }

    [Fact]
    public void Reset_replaces_a_damaged_file()
    {
        // Reset must work without being able to read the old file, since it is the way back from a
        // damaged one.
        File.WriteAllBytes(FilePath, Random(100));

        Assert.Equal(0, Run("reset", FilePath));

        SampleLevels.AssertSame(LevelTable.CreateDefaultLevels(), LevelsFileReader.TryRead(FilePath)!.levels);
    }

    /// <summary>
    /// The cases are no arguments, a verb without a path, one argument too many, an unknown verb
    /// and an empty path.
    /// </summary>
    [Theory]
    [InlineData()]
    [InlineData("dump")]
    [InlineData("dump", "a", "b")]
    [InlineData("remove", "x")]
    [InlineData("check", "")]
    public void Wrong_usage_prints_the_usage_and_exits_2(params string[] args)
    {
        Assert.Equal(2, Run(args));
        Assert.StartsWith("usage: levels", _err.ToString());
        Assert.Empty(_dir.Entries());
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        // XOR with 0xFF inverts all eight bits, so the byte is sure to change. The work is done on
        // a clone, which leaves the caller's array intact.
        copy[at] ^= 0xFF;
        return copy;
    }

    private static byte[] Random(int length)
    {
        var bytes = new byte[length];
        // The length doubles as the seed, so the same bytes come back on each run and a failure
        // can be repeated.
        new Random(length).NextBytes(bytes);
        return bytes;
    }
}
