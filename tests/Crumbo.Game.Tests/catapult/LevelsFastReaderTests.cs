/*
 * Holds LevelsFileFastReader to the results of the slower decoder. For streams in the writer's own
 * layout the fast path must succeed and give equal records; for the other layouts listed here it
 * must return null, and LevelsFileReader.Decode must then end as the decoder does. A fuzz run
 * applies the same comparison to damaged streams. Most streams come from LevelsFileWriter, so a
 * change to what it writes has to be matched in the fast reader.
 */
using Crumbo.Cli;
using Crumbo.Game.Catapult;

namespace Crumbo.Game.Tests.Catapult;

/// <summary>The direct reader of the game's own layout against the NRBF decoder: the same records, or a hand-over.</summary>
public sealed class LevelsFastReaderTests
{
    public static TheoryData<string, List<Level>> WrittenLists()
    {
        var played = LevelTable.CreateDefaultLevels();
        foreach (var level in played.Take(70))
        {
            // Gives the first 70 levels varied progress: level 5 gets 5 % 4 = 1 star and a score
            // of 61.25. The quarters are exact in a float.
            level.numbersOfStars = level.levelNumber % 4;
            level.score = level.levelNumber * 12.25f;
            level.isLevelCompleted = "Yes";
        }
        // Five records in a capacity of 600 leave 595 empty slots, which the stream has to account
        // for.
        var wide = new List<Level>(600);
        wide.AddRange(SampleLevels.Range(1, 5));
        // Every third record has a null where the others have "Yes". NaN is not equal to itself
        // under ==, so it also tests how the comparison treats scores.
        var words = SampleLevels.Added(Enumerable.Range(1, 30).Select(n => SampleLevels.Make(n, "w" + n, n % 3 == 0 ? null : "Yes", score: float.NaN)).ToArray());
        return new TheoryData<string, List<Level>>
        {
            { "the default table", LevelTable.CreateDefaultLevels() },
            { "a played table", played },
            { "no levels", [] },
            { "a long run of empty slots", wide },
            { "many distinct strings and NaN scores", words },
            { "a full item array", new List<Level>(3) { SampleLevels.Make(1), SampleLevels.Make(2), SampleLevels.Make(3) } },
        };
    }

    [Theory]
    [MemberData(nameof(WrittenLists))]
    public void What_the_writer_writes_is_read_directly_to_the_records_the_decoder_reads(string caseName, List<Level> levels)
    {
        var bytes = LevelsFileWriter.Encode(new LevelsList(levels));

        var fast = LevelsFileFastReader.TryDecode(bytes);
        var decoded = LevelsFileReader.DecodeWithDecoder(bytes, "memory");

        Assert.NotNull(fast);
        Assert.Null(LevelsFuzz.Difference(fast.levels, decoded.levels));
        SampleLevels.AssertSame(levels, fast.levels);
        Assert.Equal(levels.Capacity, fast.levels.Capacity);
        // Encoding the result again must give the same bytes, which also covers details that a
        // comparison of records could miss.
        Assert.Equal(bytes, LevelsFileWriter.Encode(fast));
        // The name serves to label the case in the test report; this assert gives the parameter a
        // use.
        Assert.NotNull(caseName);
    }

    public static TheoryData<string, byte[]> OtherLayouts()
    {
        var three = new[] { SampleLevels.Make(1, "No", "Yes"), SampleLevels.Make(2), SampleLevels.Make(3, "Yes", "Yes") };
        var good = LevelsFileWriter.Encode(new LevelsList(SampleLevels.Added(three)));
        return new TheoryData<string, byte[]>
        {
            { "another library name", LevelsFileWriter.Encode(new LevelsList(SampleLevels.Added(three)), "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null") },
            { "repeated strings", HandStream.Build(three, new StreamShape { RepeatStrings = true }) },
            { "other object ids", HandStream.Build(three, new StreamShape()) },
            { "the same record twice", LevelsFileWriter.Encode(new LevelsList(SampleLevels.Added(three[0], three[1], three[0]))) },
            { "bytes after the end record", [.. good, 0] },
            { "a boolean byte of 2", WithHideBorderByte(2) },
        };
    }

    [Theory]
    [MemberData(nameof(OtherLayouts))]
    public void Any_other_layout_is_handed_to_the_decoder(string caseName, byte[] bytes)
    {
        // Null means the layout is left to the decoder, not that the file is bad: the bytes may
        // still decode well.
        Assert.Null(LevelsFileFastReader.TryDecode(bytes));
        var viaDecode = Record.Exception(() => LevelsFileReader.Decode(bytes, "memory"));
        var viaDecoder = Record.Exception(() => LevelsFileReader.DecodeWithDecoder(bytes, "memory"));
        // If both calls succeed, both messages are null and match. If both fail, the text must be
        // the same, so a user can't tell which path was taken.
        Assert.Equal(viaDecoder?.Message, viaDecode?.Message);
        Assert.NotNull(caseName);
    }

    [Fact]
    public void Damaged_files_read_alike_both_ways_and_fail_only_with_the_readers_error()
    {
        // The fixed seed makes the 3000 damaged streams the same on each run.
        var report = LevelsFuzz.Fuzz(3000, seed: 20261224);

        Assert.Empty(report.Faults);
        // Each outcome must occur at least once, otherwise the run could pass without having
        // tested one of the paths.
        Assert.True(report.Fast > 0 && report.Decoded > 0 && report.Refused > 0, $"fast {report.Fast}, decoded {report.Decoded}, refused {report.Refused}");
    }

    private static byte[] WithHideBorderByte(byte value)
    {
        // A level with a score found nowhere else; its hideBorder byte stands just before the score.
        const float score = 777.25f;
        var bytes = LevelsFileWriter.Encode(new LevelsList(SampleLevels.Added(SampleLevels.Make(1), SampleLevels.Make(2, score: score))));
        // The stream is read directly before the change, so a later hand-over can be put down to
        // the altered byte alone.
        Assert.NotNull(LevelsFileFastReader.TryDecode(bytes));
        var at = bytes.AsSpan().IndexOf(BitConverter.GetBytes(score));
        // Confirms that the byte found is the hideBorder flag, stored as 1 for true, before it is
        // overwritten. If the order of members in the stream changes, this is the assert to look
        // at.
        Assert.Equal(1, bytes[at - 1]); // level 2 places its borders
        bytes[at - 1] = value;
        return bytes;
    }
}
