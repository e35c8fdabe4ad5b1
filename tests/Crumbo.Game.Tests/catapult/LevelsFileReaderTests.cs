/*
 * Feeds byte streams to LevelsFileReader.Decode and checks that each gives the expected records or
 * a LevelsFileException. Valid streams come from HandStream, which varies the layout, or from
 * LevelsFileWriter; wrong ones are assembled record by record with NrbfBuilder, or made by cutting
 * and flipping bytes of a good file. Most work is done in memory under the name "fixture.lvl",
 * which the error checks look for in the message. Only the test for a missing file touches the
 * disk, through TryRead.
 */
using Crumbo.Game.Catapult;

namespace Crumbo.Game.Tests.Catapult;

public sealed class LevelsFileReaderTests
{
    /// <summary>
    /// The third record has a backgroundColor that repeats the word "Yes", while the first two
    /// leave it null, so both a string and a null are read in that member.
    /// </summary>
    private static readonly Level[] Three =
    [
        SampleLevels.Make(1, "No", "Yes"),
        SampleLevels.Make(2, "Yes", "Yes", stars: 2, score: 410.5f),
        new(3, 0, "No", "No", 16, 5, 25, 17.37f, -4.22f, 0f, 3, 4, 5, true, 0f) { backgroundColor = "Yes" },
    ];

    private static LevelsList Decode(byte[] bytes) => LevelsFileReader.Decode(bytes, "fixture.lvl");

    /// <summary>
    /// Each shape changes how the same three records are laid out. A capacity of 303 leaves 300
    /// empty slots, more than the 255 that a one-byte run count can hold, so that run needs the
    /// long form.
    /// </summary>
    public static TheoryData<string, StreamShape> Shapes => new()
    {
        { "shared strings", new StreamShape() },
        { "repeated strings", new StreamShape { RepeatStrings = true } },
        { "every level with its full layout", new StreamShape { FullLayoutEveryTime = true } },
        { "empty slots one null record each", new StreamShape { Capacity = 7, NullRuns = "single" } },
        { "empty slots as a short run", new StreamShape { Capacity = 7, NullRuns = "256" } },
        { "empty slots as a long-form run", new StreamShape { Capacity = 7, NullRuns = "multiple" } },
        { "a run of 300 empty slots", new StreamShape { Capacity = 303, NullRuns = "multiple" } },
        { "counter zero", new StreamShape { Version = 0 } },
        { "negative counter", new StreamShape { Version = -9 } },
        { "library of another build", new StreamShape { Library = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null" } },
        { "library with a version and key", new StreamShape { Library = "Crumbo.Game, Version=3.1.4.1, Culture=neutral, PublicKeyToken=0123456789abcdef" } },
        { "library by simple name", new StreamShape { Library = "CrumboLevels" } },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_valid_layout_of_the_graph_reads_to_the_same_records(string shapeName, StreamShape shape)
    {
        var list = Decode(HandStream.Build(Three, shape));

        SampleLevels.AssertSame(Three, list.levels);
        // With no capacity given, the array has just the three slots in use; otherwise empty slots
        // must survive as spare capacity.
        Assert.Equal(shape.Capacity ?? Three.Length, list.levels.Capacity);
        // The name only labels the case in the test output; the assertion puts the parameter to
        // use.
        Assert.NotNull(shapeName);
    }

    [Fact]
    public void Only_the_first_size_slots_are_levels_even_when_later_slots_hold_records()
    {
        // The stored size stays 3 while two further slots hold real records, so levels 40 and 41
        // must not appear in the result, yet the array length of 8 is kept.
        var shape = new StreamShape { Capacity = 8, BeyondSize = [SampleLevels.Make(40), SampleLevels.Make(41)] };
        var list = Decode(HandStream.Build(Three, shape));

        SampleLevels.AssertSame(Three, list.levels);
        Assert.Equal(8, list.levels.Capacity);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(77)]
    [InlineData(int.MaxValue)]
    public void The_stored_change_counter_is_carried_into_the_next_rewrite(int version)
    {
        var read = Decode(HandStream.Build(Three, new StreamShape { Version = version, Capacity = 4 }));

        // Only the inner list is passed on, wrapped in a new LevelsList, so the counter has to
        // travel with that list. The case int.MaxValue shows that reading adds nothing to it,
        // which would overflow.
        var rewritten = Decode(LevelsFileWriter.Encode(new LevelsList(read.levels)));
        var hex = Convert.ToHexString(LevelsFileWriter.Encode(new LevelsList(read.levels)));

        SampleLevels.AssertSame(Three, rewritten.levels);
        // _items reference, _size 3, _version as stored
        Assert.Contains("0904000000" + "03000000" + Convert.ToHexString(BitConverter.GetBytes(version)), hex);
    }

    [Fact]
    public void A_file_written_under_another_library_name_opens_and_is_rewritten_under_the_games_own()
    {
        var foreign = LevelsFileWriter.Encode(new LevelsList(SampleLevels.Added(Three)), "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null");

        var read = Decode(foreign);
        var rewritten = LevelsFileWriter.Encode(new LevelsList(read.levels));

        SampleLevels.AssertSame(Three, read.levels);
        // Comparing whole files also proves that the spare slot and the change counter came
        // through: three adds give 4 slots and a counter of 3.
        Assert.Equal(LevelsFileWriter.Encode(new LevelsList(SampleLevels.Added(Three))), rewritten);
    }

    /// <summary>
    /// Each row holds a case name, a stream and a piece of text the error must contain. Apart from
    /// the fault under test a stream is kept well formed, so that the refusal comes from that
    /// fault.
    /// </summary>
    public static TheoryData<string, byte[], string> WrongGraphs()
    {
        var members = HandStream.LevelMembers();
        var listType = LevelsFileFormat.ListTypeName(LevelsFileFormat.GameLibraryFullName);
        // Writes the header, the library as id 2 and the root as id 1, and stops before the value
        // of "levels", which the caller must append next.
        NrbfBuilder Start(string rootName = "LevelsList", string rootListType = "") =>
            new NrbfBuilder().Header().Library(2, LevelsFileFormat.GameLibraryFullName)
                .Class(1, rootName, 2, NrbfBuilder.Member.SystemClass("levels", rootListType == "" ? listType : rootListType));
        // Supplies the value of "levels" as a reference to object 3, then the list and its array
        // as object 4. The caller must still write one entry per array slot; size and length are
        // separate so that they can disagree.
        NrbfBuilder List(NrbfBuilder b, int size, int length, string type = "") =>
            b.Ref(3).Class(3, type == "" ? listType : type, null,
                    NrbfBuilder.Member.Class("_items", "Level[]", 2), NrbfBuilder.Member.Int32("_size"), NrbfBuilder.Member.Int32("_version"))
                .Ref(4).Int(size).Int(1).ClassArray(4, length, "Level", 2);
        NrbfBuilder LevelValues(NrbfBuilder b, bool scoreAsInt = false)
        {
            // Fifteen values in the order of the declared members, with the second word referring
            // back to string 20. The sixteenth, score, is added below as a float or an integer.
            b.Int(1).Int(0).String(20, "No").Ref(20).Null().Int(14).Int(3).Int(1).Float(1).Float(2).Float(0).Int(1).Int(2).Int(3).Bool(true);
            return scoreAsInt ? b.Int(5) : b.Float(0);
        }

        var data = new TheoryData<string, byte[], string>();
        data.Add("root of another class", List(Start("Settings"), 1, 1).Ref(5).Class(5, "Level", 2, members).Apply(b => LevelValues(b)).End().ToArray(), "\"LevelsList\"");
        data.Add("list of another element", List(Start(rootListType: "System.Collections.Generic.List`1[[Brick, Crumbo.Game]]"), 1, 1,
            "System.Collections.Generic.List`1[[Brick, Crumbo.Game]]").Ref(5).Class(5, "Level", 2, members).Apply(b => LevelValues(b)).End().ToArray(), "list of \"Level\"");
        data.Add("no level list", Start().Null().End().ToArray(), "null");
        // The size claims two levels while the array has a single slot.
        data.Add("size beyond the array", List(Start(), 2, 1).Ref(5).Class(5, "Level", 2, members).Apply(b => LevelValues(b)).End().ToArray(), "size 2");
        data.Add("negative size", List(Start(), -1, 1).Ref(5).Class(5, "Level", 2, members).Apply(b => LevelValues(b)).End().ToArray(), "size -1");
        // Slots count from zero: slot 0 refers to object 5 and slot 1 is null, although a size of
        // 2 covers both.
        data.Add("empty slot inside the size", List(Start(), 2, 2).Ref(5).Null().Class(5, "Level", 2, members).Apply(b => LevelValues(b)).End().ToArray(), "slot 1");
        data.Add("slot of another class", List(Start(), 1, 1).Ref(5)
            .Class(5, "Brick", 2, NrbfBuilder.Member.Int32("levelNumber")).Int(1).End().ToArray(), "\"Brick\"");
        // Fifteen members are declared and fifteen values follow, so the stream stays in step and
        // only the absence of "score" can be refused.
        data.Add("member missing", List(Start(), 1, 1).Ref(5).Class(5, "Level", 2, members.Take(15).ToArray())
            .Int(1).Int(0).String(20, "No").Ref(20).Null().Int(14).Int(3).Int(1).Float(1).Float(2).Float(0).Int(1).Int(2).Int(3).Bool(true).End().ToArray(), "\"score\"");
        // The score is declared and written as an integer, so the bytes decode properly and only
        // the member's type is wrong.
        data.Add("member of another type", List(Start(), 1, 1).Ref(5)
            .Class(5, "Level", 2, members.Take(15).Append(NrbfBuilder.Member.Int32("score")).ToArray()).Apply(b => LevelValues(b, scoreAsInt: true)).End().ToArray(), "\"score\"");
        data.Add("items not an array", Start().Ref(3).Class(3, listType, null,
                NrbfBuilder.Member.String("_items"), NrbfBuilder.Member.Int32("_size"), NrbfBuilder.Member.Int32("_version"))
            .String(4, "items").Int(0).Int(0).End().ToArray(), "\"_items\"");
        data.Add("size missing", Start().Ref(3).Class(3, listType, null, NrbfBuilder.Member.Class("_items", "Level[]", 2))
            .Ref(4).ClassArray(4, 0, "Level", 2).End().ToArray(), "\"_size\"");
        data.Add("a string at the root", new NrbfBuilder().Header().String(1, "levels").End().ToArray(), "root object");
        data.Add("no end record", List(Start(), 1, 1).Ref(5).Class(5, "Level", 2, members).Apply(b => LevelValues(b)).ToArray(), "not a readable");
        // The slot refers to object 9, which no record defines.
        data.Add("dangling reference", List(Start(), 1, 1).Ref(9).End().ToArray(), "not a readable");
        return data;
    }

    [Theory]
    [MemberData(nameof(WrongGraphs))]
    public void A_stream_that_is_not_the_level_graph_is_refused_with_a_message_naming_the_file_and_the_fault(string caseName, byte[] bytes, string mentioned)
    {
        var error = Assert.Throws<LevelsFileException>(() => Decode(bytes));

        Assert.Contains("fixture.lvl", error.Message);
        Assert.Contains(mentioned, error.Message);
        Assert.NotNull(caseName);
    }

    [Fact]
    public void A_missing_file_reads_as_nothing()
    {
        using var dir = new LevelsTempDir();
        Assert.Null(LevelsFileReader.TryRead(dir.File("levels.lvl")));
        Assert.Null(LevelsFileReader.TryRead(Path.Combine(dir.Path, "no-such-folder", "levels.lvl")));
        // Looking for a missing file must create neither the file nor the folder.
        Assert.Empty(dir.Entries());
    }

    /// <summary>Every decoding of a damaged stream ends in records or in a levels-file error, never in another exception.</summary>
    private static void AssertReadsOrRefuses(byte[] bytes)
    {
        try
        {
            // An exception of another type is not caught here and fails the calling test.
            Decode(bytes);
        }
        catch (LevelsFileException e)
        {
            Assert.Contains("fixture.lvl", e.Message);
        }
    }

    [Fact]
    public void Every_truncation_of_a_file_is_refused()
    {
        var bytes = LevelsFileWriter.Encode(new LevelsList(SampleLevels.Added(Three)));
        // Runs from zero bytes up to one short of the full length, where only the end record is
        // missing.
        for (var length = 0; length < bytes.Length; length++)
        {
            Assert.Throws<LevelsFileException>(() => Decode(bytes[..length]));
        }
    }

    [Fact]
    public void A_file_with_any_one_byte_changed_reads_or_is_refused_without_another_kind_of_failure()
    {
        var bytes = LevelsFileWriter.Encode(new LevelsList(SampleLevels.Added(Three)));
        // The masks flip the lowest bit, the highest bit and all eight bits: a byte 0B becomes 0A,
        // 8B and F4. Some changes, such as one inside a score, still leave a valid file, so
        // reading is accepted as well as refusal.
        foreach (var mask in new byte[] { 0x01, 0x80, 0xFF })
        {
            for (var at = 0; at < bytes.Length; at++)
            {
                var damaged = (byte[])bytes.Clone();
                damaged[at] ^= mask;
                AssertReadsOrRefuses(damaged);
            }
        }
    }

    [Fact]
    public void Random_bytes_are_refused()
    {
        // The fixed seed gives the same streams on every run, so a failure can be repeated.
        // Lengths run from 1 to 599, as the upper bound is exclusive.
        var random = new Random(1234);
        for (var i = 0; i < 200; i++)
        {
            var bytes = new byte[random.Next(1, 600)];
            random.NextBytes(bytes);
            if (i % 2 == 0) bytes[0] = 0; // half of them get past the first record's type
            Assert.Throws<LevelsFileException>(() => Decode(bytes));
        }
    }

    [Fact]
    public void An_empty_file_is_refused()
    {
        var error = Assert.Throws<LevelsFileException>(() => Decode([]));
        Assert.Contains("empty", error.Message);
    }
}

internal static class BuilderExtensions
{
    /// <summary>
    /// Lets a helper that takes the builder as an argument, such as LevelValues, stand inside a
    /// call chain; the chain goes on with whatever the step returns.
    /// </summary>
    public static NrbfBuilder Apply(this NrbfBuilder builder, Func<NrbfBuilder, NrbfBuilder> step) => step(builder);
}
