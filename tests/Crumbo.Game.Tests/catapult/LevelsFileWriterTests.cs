using System.Formats.Nrbf;
using System.Text;
using Crumbo.Game.Catapult;

namespace Crumbo.Game.Tests.Catapult;

[Collection("GameState")]
public sealed class LevelsFileWriterTests
{
    private static string Hex(byte[] bytes) => Convert.ToHexString(bytes);

    /// <summary>Length-prefixed string of the record layout: one length byte (all these are under 128) and ASCII.</summary>
    private static string S(string text) => text.Length.ToString("X2") + Convert.ToHexString(Encoding.ASCII.GetBytes(text));

    private static string I(int value) => Convert.ToHexString(BitConverter.GetBytes(value));

    private const string Lib = LevelsFileFormat.GameLibraryFullName;

    /// <summary>
    /// Two levels in a list built by two adds (4 slots, change counter 2), laid out by hand from the record
    /// layouts: object ids 1 root, 2 library, 3 list, 4 item array, 5 and 6 the levels, 7 "No", 8 "Yes".
    /// </summary>
    [Fact]
    public void A_two_level_file_is_laid_out_record_for_record_as_the_serializer_writes_it()
    {
        var list = SampleLevels.Added(
            new Level(1, 0, "No", "Yes", 14, 3, 1, -9.15f, -4.46f, 0f, 1, 2, 3, true, 0f),
            new Level(2, 2, "No", "No", 13, 5, 4, 10.81f, -4.31f, 0f, 2, 3, 5, false, 1234.5f));
        var listType = "System.Collections.Generic.List`1[[Level, " + Lib + "]]";

        var expected = string.Concat(
            // SerializedStreamHeader: root id 1, header id -1, major 1, minor 0
            "00", "01000000", "FFFFFFFF", "01000000", "00000000",
            // BinaryLibrary id 2
            "0C", "02000000", S(Lib),
            // ClassWithMembersAndTypes id 1 "LevelsList": levels as SystemClass <list type>, library 2
            "05", "01000000", S("LevelsList"), "01000000", S("levels"), "03", S(listType), "02000000",
            // levels -> MemberReference 3
            "09", "03000000",
            // SystemClassWithMembersAndTypes id 3: _items Class "Level[]" lib 2, _size Int32, _version Int32
            "04", "03000000", S(listType), "03000000", S("_items"), S("_size"), S("_version"),
            "04", "00", "00", S("Level[]"), "02000000", "08", "08",
            // _items -> MemberReference 4, _size 2, _version 2
            "09", "04000000", "02000000", "02000000",
            // BinaryArray id 4: Single, rank 1, length 4, Class "Level" lib 2
            "07", "04000000", "00", "01000000", "04000000", "04", S("Level"), "02000000",
            // slots: references 5 and 6, then two empty slots as ObjectNullMultiple256
            "09", "05000000", "09", "06000000", "0D", "02",
            // ClassWithMembersAndTypes id 5 "Level", 16 members
            "05", "05000000", S("Level"), "10000000",
            S("levelNumber"), S("numbersOfStars"), S("isLevelCompleted"), S("isLevelButtonEnabled"), S("backgroundColor"),
            S("cameraSize"), S("balls"), S("boxs"), S("x"), S("y"), S("z"), S("oneStart"), S("twoStar"), S("threeStar"),
            S("hideBorder"), S("score"),
            "00", "00", "01", "01", "01", "00", "00", "00", "00", "00", "00", "00", "00", "00", "00", "00",
            "08", "08", /* three strings */ "08", "08", "08", "0B", "0B", "0B", "08", "08", "08", "01", "0B",
            "02000000",
            // level 1 values; "No" is object 7 and "Yes" object 8; backgroundColor null
            "01000000", "00000000", "06", "07000000", S("No"), "06", "08000000", S("Yes"), "0A",
            "0E000000", "03000000", "01000000", "666612C1", "52B88EC0", "00000000",
            "01000000", "02000000", "03000000", "01", "00000000",
            // ClassWithId id 6 on layout 5; level 2 values, both words referring to "No"
            "01", "06000000", "05000000",
            "02000000", "02000000", "09", "07000000", "09", "07000000", "0A",
            "0D000000", "05000000", "04000000", "C3F52C41", "85EB89C0", "00000000",
            "02000000", "03000000", "05000000", "00", "00509A44",
            // MessageEnd
            "0B");

        Assert.Equal(expected, Hex(LevelsFileWriter.Encode(new LevelsList(list))));
    }

    [Theory]
    [InlineData(3, 4, "0A")] // one empty slot: ObjectNull
    [InlineData(2, 4, "0D02")] // a run under 256: ObjectNullMultiple256 with a count byte
    [InlineData(1, 256, "0DFF")] // 255 empty slots
    [InlineData(1, 257, "0E00010000")] // 256 and more: ObjectNullMultiple with an Int32 count
    [InlineData(4, 4, "")] // a full array: no null record
    public void Empty_slots_are_written_as_one_null_record_of_the_smallest_form(int size, int capacity, string nullRecord)
    {
        var list = new List<Level>(capacity);
        for (var n = 1; n <= size; n++) list.Add(SampleLevels.Make(n));

        var hex = Hex(LevelsFileWriter.Encode(new LevelsList(list)));

        var refs = string.Concat(Enumerable.Range(0, size).Select(i => "09" + I(5 + i)));
        var arrayHeader = "07" + I(4) + "00" + I(1) + I(capacity) + "04" + S("Level") + I(2);
        var levelLayout = "05" + I(5) + S("Level") + I(16);
        Assert.Contains(arrayHeader + refs + nullRecord + levelLayout, hex);
    }

    [Fact]
    public void The_default_table_decodes_to_the_graph_with_names_sizes_and_ids_as_the_serializer_assigns_them()
    {
        var levels = LevelTable.CreateDefaultLevels();
        var bytes = LevelsFileWriter.Encode(new LevelsList(levels));

        var root = Assert.IsAssignableFrom<ClassRecord>(NrbfDecoder.Decode(new MemoryStream(bytes), out var records));
        Assert.Equal("LevelsList", root.TypeName.FullName);
        Assert.Equal(LevelsFileFormat.GameLibraryFullName, root.TypeName.AssemblyName!.FullName);
        Assert.Equal(new[] { "levels" }, root.MemberNames);

        var list = root.GetClassRecord("levels")!;
        Assert.Equal(SerializationRecordType.SystemClassWithMembersAndTypes, list.RecordType);
        Assert.Equal("System.Collections.Generic.List`1[[Level, " + LevelsFileFormat.GameLibraryFullName + "]]", list.TypeName.FullName);
        Assert.Equal(new[] { "_items", "_size", "_version" }, list.MemberNames);
        Assert.Equal(252, list.GetInt32("_size"));
        Assert.Equal(252, list.GetInt32("_version"));

        var items = (SZArrayRecord<SerializationRecord>)list.GetArrayRecord("_items")!;
        Assert.Equal(256, items.Length);
        var slots = items.GetArray();
        Assert.All(slots.Take(252), s => Assert.Equal("Level", Assert.IsAssignableFrom<ClassRecord>(s).TypeName.FullName));
        Assert.All(slots.Skip(252), Assert.Null);

        var first = (ClassRecord)slots[0]!;
        Assert.Equal(SerializationRecordType.ClassWithMembersAndTypes, first.RecordType);
        Assert.All(slots.Skip(1).Take(251), s => Assert.Equal(SerializationRecordType.ClassWithId, s!.RecordType));
        for (var i = 0; i < 252; i++) Assert.Equal(i + 1, ((ClassRecord)slots[i]!).GetInt32("levelNumber"));

        // Ids: 1 root, 2 library, 3 list, 4 array, 5 … 256 the levels in order, 257 "No", 258 "Yes".
        var hex = Hex(bytes);
        var slotRefs = string.Concat(Enumerable.Range(5, 252).Select(id => "09" + I(id)));
        Assert.Contains("07" + I(4) + "00" + I(1) + I(256) + "04" + S("Level") + I(2) + slotRefs + "0D04" + "05" + I(5) + S("Level"), hex);
        for (var id = 6; id <= 256; id++) Assert.Equal(1, CountOf(bytes, "01" + I(id) + I(5)));

        // The words are two string objects, each written once and referred to afterwards.
        Assert.Equal(2, records.Values.Count(r => r.RecordType == SerializationRecordType.BinaryObjectString));
        Assert.Equal(1, CountOf(bytes, "06" + I(257) + S("No") + "06" + I(258) + S("Yes") + "0A"));
        Assert.Equal(251 * 2 - 2, CountOf(bytes, "09" + I(257)));
        Assert.Equal(2, CountOf(bytes, "09" + I(258)));
    }

    [Fact]
    public void A_string_first_met_after_an_earlier_one_is_referred_to_takes_the_id_after_the_counters_extra_step()
    {
        // Levels 5 and 6; "No" 7, "Yes" 8; at level 2 the look-up of "No" (not the string just looked up)
        // advances the counter once more, so "Maybe" becomes object 10, not 9.
        var list = SampleLevels.Added(SampleLevels.Make(1, "No", "Yes"), SampleLevels.Make(2, "No", "Maybe"));
        var hex = Hex(LevelsFileWriter.Encode(new LevelsList(list)));

        Assert.Contains("06" + I(7) + S("No") + "06" + I(8) + S("Yes") + "0A", hex);
        Assert.Contains("01" + I(6) + I(5) + I(2) + I(0) + "09" + I(7) + "06" + I(10) + S("Maybe") + "0A", hex);
        var back = LevelsFileReader.Decode(Convert.FromHexString(hex), "memory");
        SampleLevels.AssertSame(list, back.levels);
    }

    [Fact]
    public void The_same_record_twice_in_the_list_is_written_once_and_referred_to_twice()
    {
        var a = SampleLevels.Make(1, "No", "Yes");
        var b = SampleLevels.Make(2);
        var list = SampleLevels.Added(a, b, a);
        var bytes = LevelsFileWriter.Encode(new LevelsList(list));
        var hex = Hex(bytes);

        // 5 and 6, then a's id again; a look-up of a (not the object just looked up) costs the counter a step.
        Assert.Contains("09" + I(5) + "09" + I(6) + "09" + I(5) + "0A", hex);
        NrbfDecoder.Decode(new MemoryStream(bytes), out var records);
        Assert.Equal(2, records.Values.Count(r => r is ClassRecord c && c.TypeName.FullName == "Level"));
        Assert.Contains("06" + I(8) + S("No"), hex);
        SampleLevels.AssertSame(list, LevelsFileReader.Decode(bytes, "memory").levels);
    }

    [Fact]
    public void Written_records_read_back_field_for_field_with_size_capacity_and_counter()
    {
        var list = new List<Level>(10)
        {
            new(7, 3, "Yes", "Yes", 16, 14, 25, -20.68f, 6.14f, 0f, 10, 11, 12, false, 98765.25f),
            new(8) { backgroundColor = "blue", isLevelCompleted = "", x = float.MaxValue, score = float.NaN },
            new(9, 1, null, null, 13, 2, 1, 20.5f, -5.56f, -0f, 1, 1, 1, true, -1f),
        };
        var bytes = LevelsFileWriter.Encode(new LevelsList(list));
        var back = LevelsFileReader.Decode(bytes, "memory").levels;

        SampleLevels.AssertSame(list, back);
        Assert.Equal(10, back.Capacity);
        Assert.Equal(bytes, LevelsFileWriter.Encode(new LevelsList(back)));
    }

    [Fact]
    public void A_rewrite_replaces_the_file_through_a_temporary_file_and_leaves_nothing_else_behind()
    {
        using var dir = new LevelsTempDir();
        var path = dir.File("levels.lvl");
        File.WriteAllText(path, "old content");

        LevelsFileWriter.Write(path, new LevelsList(SampleLevels.Range(1, 3)));

        Assert.Equal(new[] { "levels.lvl" }, dir.Entries());
        Assert.Equal(3, LevelsFileReader.TryRead(path)!.levels.Count);
    }

    [Fact]
    public void A_write_that_cannot_replace_the_target_reports_a_levels_file_error_and_leaves_no_temporary_file()
    {
        using var dir = new LevelsTempDir();
        var path = dir.File("levels.lvl");
        Directory.CreateDirectory(path);

        var error = Assert.Throws<LevelsFileException>(() => LevelsFileWriter.Write(path, new LevelsList(SampleLevels.Range(1, 2))));

        Assert.Contains(path, error.Message);
        Assert.Equal(new[] { "levels.lvl" }, dir.Entries());
        Assert.True(Directory.Exists(path));
    }

    [Fact]
    public void A_list_with_an_empty_entry_is_refused_before_anything_is_written()
    {
        var list = SampleLevels.Range(1, 2);
        list.Add(null!);
        Assert.Throws<ArgumentException>(() => LevelsFileWriter.Encode(new LevelsList(list)));
    }

    private static int CountOf(byte[] bytes, string hexNeedle)
    {
        var hex = Hex(bytes);
        var count = 0;
        for (var at = hex.IndexOf(hexNeedle, StringComparison.Ordinal); at >= 0; at = hex.IndexOf(hexNeedle, at + 2, StringComparison.Ordinal))
        {
            if (at % 2 == 0) count++;
        }
        return count;
    }
}
