/*
 * These tests pin down how the preferences store behaves across its life on disk: defaults for a
 * missing file, typed values that survive reopening, writes skipped when nothing changed, and
 * recovery from failed writes and unreadable files. Most follow one pattern: change a store, then
 * open a second one on the same folder, so the second answer can come only from the file. The
 * stores of one test share a temporary folder and one error writer, so a check on _errors covers
 * all the stores opened before it. Stores here save inside each Set call, so no commit or flush
 * comes between a change and the reopening. A last, smaller class holds the in-memory store to the
 * same snapshot order and entries.
 */
using System.Text;
using Crumbo.Platform.Prefs;

namespace Crumbo.Platform.Tests.Prefs;

public sealed class PreferencesStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no folder or error text
    /// carries over from one case to the next.
    /// </summary>
    private readonly TempDir _dir = new();
    private readonly StringWriter _errors = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Each call builds a separate store that reads the folder again. The clock is fixed so that
    /// the name given to a moved file can be written out in the tests.
    /// </summary>
    private PreferencesStore Open() => new(_dir.Path, _errors, () => new DateTime(2024, 1, 2, 3, 4, 5));

    private string StorePath => _dir.File(PreferencesStore.FileName);

    [Fact]
    public void A_missing_file_is_an_empty_store_that_returns_each_reads_default()
    {
        var store = Open();

        Assert.Equal(0, store.GetInt("coins", 0));
        Assert.Equal(7, store.GetInt("coins", 7));
        Assert.Equal(1.5f, store.GetFloat("lr_score", 1.5f));
        Assert.Equal("on", store.GetString("audio_setting", "on"));
        Assert.Empty(store.Snapshot());
        Assert.False(File.Exists(StorePath), "reading alone must not create the file");
        Assert.Equal("", _errors.ToString());
    }

    [Fact]
    public void Values_survive_into_a_new_store_on_the_same_folder()
    {
        var first = Open();
        first.SetInt("coins", 150);
        first.SetFloat("lr_score2", 42.75f);
        // Non-ASCII letters, quotes, angle brackets and a newline all need care in JSON, and the
        // exact string must come back.
        first.SetString("firebase_user_name", "Zoë \"the\" <player>\n");
        // The second write to the same key replaces 150, so only -20 may be found after reopening.
        first.SetInt("coins", -20);

        var second = Open();

        Assert.Equal(-20, second.GetInt("coins", 0));
        Assert.Equal(42.75f, second.GetFloat("lr_score2", 0f));
        Assert.Equal("Zoë \"the\" <player>\n", second.GetString("firebase_user_name", ""));
        Assert.Equal(first.Snapshot(), second.Snapshot());
        Assert.Equal("", _errors.ToString());
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(16777215f)]
    [InlineData(float.Epsilon)]
    [InlineData(1.17549435E-38f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.MinValue)]
    [InlineData(-0f)]
    [InlineData(123456.789f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Floats_read_back_with_the_same_bits(float value)
    {
        // One store writes and another reads, so the value has to pass through its text form in
        // the file.
        Open().SetFloat("f", value);

        var read = Open().GetFloat("f", 99f);

        // The bits are compared because 0f and -0f count as equal as numbers, which would hide a
        // lost sign.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read));
    }

    [Fact]
    public void A_read_with_another_type_than_the_stored_one_returns_the_reads_default()
    {
        var store = Open();
        store.SetInt("k", 5);
        store.SetString("s", "12");

        // The same checks run on the store that made the changes and on one loaded from the file,
        // so both must keep the type along with the value.
        foreach (var s in new[] { store, Open() })
        {
            Assert.Equal(2.5f, s.GetFloat("k", 2.5f));
            Assert.Equal("d", s.GetString("k", "d"));
            Assert.Equal(5, s.GetInt("k", 0));
            // The string "12" is not parsed into a number: an int read of it gives the default, 3.
            Assert.Equal(3, s.GetInt("s", 3));
            Assert.Equal(0f, s.GetFloat("s", 0f));
        }
    }

    [Fact]
    public void Keys_are_case_sensitive()
    {
        var store = Open();
        store.SetInt("Coins", 9);

        Assert.Equal(0, store.GetInt("coins", 0));
        Assert.Equal(9, Open().GetInt("Coins", 0));
    }

    [Fact]
    public void A_write_of_the_stored_value_and_type_does_not_rewrite_the_file()
    {
        var writes = new List<string>();
        // The replacement writer notes each save and still writes the file, so saves can be
        // counted and the final file can be reopened.
        var store = new PreferencesStore(_dir.Path, _errors, null, readOnly: false,
            writeFile: (path, bytes) => { writes.Add(Encoding.UTF8.GetString(bytes)); File.WriteAllBytes(path, bytes); });

        store.SetInt("a", 1);
        store.SetInt("a", 1);
        store.SetString("b", "x");
        store.SetString("b", "x");
        store.SetFloat("a", 1f);   // same number, other type: a change
        store.SetFloat("a", 1f);
        store.SetFloat("z", 0f);
        store.SetFloat("z", -0f);  // other bits: a change
        store.SetFloat("n", float.NaN);
        store.SetFloat("n", float.NaN);

        // The six saves are: a as int, b, a as float, z as 0, z as -0, and n. The repeated NaN
        // adds none, although NaN == NaN is false, so equality of values with == would not do for
        // the skip test.
        Assert.Equal(6, writes.Count);
        Assert.Equal(PreferenceType.Float, Open().Snapshot()["a"].Type);
    }

    [Fact]
    public void After_every_change_a_fresh_store_reads_exactly_the_current_state()
    {
        var store = Open();
        for (var i = 0; i < 30; i++)
        {
            switch (i % 3)
            {
                case 0: store.SetInt("coins", i * 1000 - 7); break;
                // i runs through 1, 4, 7, 10 and so on here, so i % 4 gives 1, 0, 3, 2 in turn:
                // four float keys are created and later overwritten.
                case 1: store.SetFloat("score" + (i % 4), i / 7f); break;
                default: store.SetString("name", new string('x', i)); break;
            }
            // Reopening after each step, not just at the end, catches a state that is wrong in the
            // file for only one write.
            Assert.Equal(store.Snapshot(), Open().Snapshot());
        }
        // Thirty saves must leave the preferences file alone in the folder, with no temporary
        // files beside it.
        Assert.Single(Directory.GetFiles(_dir.Path));
    }

    [Fact]
    public void A_leftover_temporary_file_from_an_interrupted_write_does_not_change_what_is_read()
    {
        Open().SetInt("coins", 300);
        // The content is cut off in the middle of the format name. Had the store read this file,
        // it would have reported damage or lost the 300 coins.
        File.WriteAllText(_dir.File("." + PreferencesStore.FileName + ".4242.deadbeef.tmp"), "{\"format\":\"crumbo-pr");

        var store = Open();

        Assert.Equal(300, store.GetInt("coins", 0));
        Assert.False(store.WasUnreadable);
        Assert.Equal("", _errors.ToString());
    }

    [Fact]
    public void A_write_that_fails_part_way_leaves_the_old_file_and_keeps_the_change_for_the_next_save()
    {
        Open().SetInt("coins", 300);
        var before = File.ReadAllBytes(StorePath);
        var fail = true;
        // The lambda captures the variable fail itself, so changing it later switches this same
        // store from failing to working writes.
        var store = new PreferencesStore(_dir.Path, _errors, null, readOnly: false, writeFile: (path, bytes) =>
        {
            if (fail)
            {
                // As a crash or a full disk would: half of the new content in a temporary file, then an error.
                File.WriteAllBytes(path + ".partial.tmp", bytes.AsSpan(0, bytes.Length / 2).ToArray());
                throw new IOException("No space left on device");
            }
            // Once writes are allowed again they go through the atomic writer, so the second half
            // of the test saves to the real path.
            Crumbo.Platform.Storage.AtomicFile.WriteAllBytes(path, bytes);
        });

        store.SetInt("coins", 350);
        store.SetString("name", "Ann");

        Assert.Equal(before, File.ReadAllBytes(StorePath));
        // A fresh store sees 300 while the running one answers 350: a failed save does not roll
        // back the value in memory.
        Assert.Equal(300, Open().GetInt("coins", 0));
        Assert.Equal(350, store.GetInt("coins", 0));
        Assert.True(store.HasUnsavedChanges);
        var reports = _errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Two saves failed, one for coins and one for name, yet only the first is reported, so a
        // full disk does not fill the log with a line per change.
        Assert.Single(reports);
        Assert.Contains(StorePath, reports[0]);

        fail = false;
        store.SetInt("coins", 350); // the same value again still saves what is pending
        Assert.False(store.HasUnsavedChanges);
        // Both values must be there, though only coins was set again: a save writes the whole
        // state, so it also carries the name set while writes were failing.
        var fresh = Open();
        Assert.Equal(350, fresh.GetInt("coins", 0));
        Assert.Equal("Ann", fresh.GetString("name", ""));
    }

    /// <summary>
    /// Each case pairs a label, shown when the assertion fails, with the bytes to put in place of
    /// the file. The limits are tight where they can be: 2147483648 is int.MaxValue + 1, and 1e39
    /// lies beyond float.MaxValue, about 3.4e38. One bad entry is enough to reject the whole file.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableFiles => new()
    {
        { "not JSON", Encoding.UTF8.GetBytes("coins=150") },
        { "cut short", Encoding.UTF8.GetBytes("{\"format\":\"crumbo-prefs\",\"version\":1,\"entries\":{\"coins\":{\"type\":\"int\",") },
        { "empty", Array.Empty<byte>() },
        { "an array", Encoding.UTF8.GetBytes("[]") },
        { "no entries", Encoding.UTF8.GetBytes("{\"format\":\"crumbo-prefs\",\"version\":1}") },
        { "other format", Encoding.UTF8.GetBytes("{\"format\":\"other\",\"version\":1,\"entries\":{}}") },
        { "newer version", Encoding.UTF8.GetBytes("{\"format\":\"crumbo-prefs\",\"version\":2,\"entries\":{}}") },
        { "fractional int", Encoding.UTF8.GetBytes("{\"format\":\"crumbo-prefs\",\"version\":1,\"entries\":{\"coins\":{\"type\":\"int\",\"value\":1.5}}}") },
        { "int too large", Encoding.UTF8.GetBytes("{\"format\":\"crumbo-prefs\",\"version\":1,\"entries\":{\"coins\":{\"type\":\"int\",\"value\":2147483648}}}") },
        { "float beyond range", Encoding.UTF8.GetBytes("{\"format\":\"crumbo-prefs\",\"version\":1,\"entries\":{\"s\":{\"type\":\"float\",\"value\":1e39}}}") },
        { "string as number", Encoding.UTF8.GetBytes("{\"format\":\"crumbo-prefs\",\"version\":1,\"entries\":{\"n\":{\"type\":\"string\",\"value\":5}}}") },
        { "unknown type", Encoding.UTF8.GetBytes("{\"format\":\"crumbo-prefs\",\"version\":1,\"entries\":{\"n\":{\"type\":\"bool\",\"value\":true}}}") },
        { "missing value", Encoding.UTF8.GetBytes("{\"format\":\"crumbo-prefs\",\"version\":1,\"entries\":{\"n\":{\"type\":\"int\"}}}") },
        { "repeated key", Encoding.UTF8.GetBytes("{\"format\":\"crumbo-prefs\",\"version\":1,\"entries\":{\"n\":{\"type\":\"int\",\"value\":1},\"n\":{\"type\":\"int\",\"value\":2}}}") },
        { "lone surrogate", Encoding.UTF8.GetBytes("{\"format\":\"crumbo-prefs\",\"version\":1,\"entries\":{\"n\":{\"type\":\"string\",\"value\":\"\\ud800\"}}}") },
        { "bytes that are not UTF-8", new byte[] { 0x7B, 0x22, 0xFF, 0xFE, 0x22, 0x3A, 0x31, 0x7D } },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_is_moved_aside_intact_reported_and_the_store_starts_from_defaults(string what, byte[] content)
    {
        File.WriteAllBytes(StorePath, content);

        var store = Open();

        var moved = StorePath + ".unreadable-20240102-030405";
        Assert.True(store.WasUnreadable, what);
        Assert.Equal(moved, store.MovedAsidePath);
        // The moved file must match byte for byte, so that its content can still be examined or
        // repaired by hand.
        Assert.Equal(content, File.ReadAllBytes(moved));
        Assert.False(File.Exists(StorePath));
        Assert.Empty(store.Snapshot());
        Assert.Equal(0, store.GetInt("coins", 0));
        var lines = _errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One line names both the old path and the new one, so whoever reads it can find the file
        // again.
        var line = Assert.Single(lines);
        Assert.Contains(StorePath, line);
        Assert.Contains(moved, line);

        // The store stays usable after the move: a new file is created at the usual path, and the
        // one moved aside is not touched by it.
        store.SetInt("coins", 5);
        Assert.Equal(5, Open().GetInt("coins", 0));
        Assert.Equal(content, File.ReadAllBytes(moved));
    }

    [Fact]
    public void A_second_unreadable_file_in_the_same_second_does_not_overwrite_the_first_one_moved_aside()
    {
        File.WriteAllText(StorePath, "first");
        Open();
        // The first Open moved "first" away, so the path is free for a second damaged file. The
        // fixed clock gives both the same suffix, and the clash is settled by adding -2.
        File.WriteAllText(StorePath, "second");
        Open();

        Assert.Equal("first", File.ReadAllText(StorePath + ".unreadable-20240102-030405"));
        Assert.Equal("second", File.ReadAllText(StorePath + ".unreadable-20240102-030405-2"));
    }

    [Fact]
    public void A_store_that_cannot_move_the_unreadable_file_leaves_it_in_place_and_does_not_write()
    {
        Directory.CreateDirectory(StorePath); // something that is neither readable as a file nor movable as one
        File.WriteAllText(Path.Combine(StorePath, "inside"), "kept");

        var store = Open();
        // The change is accepted in memory, where it reads back as 10, but IsPersistent is false
        // and nothing under StorePath may be altered.
        store.SetInt("coins", 10);

        Assert.False(store.IsPersistent);
        Assert.Equal(10, store.GetInt("coins", 0));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(StorePath, "inside")));
        Assert.Contains(StorePath, _errors.ToString());
    }

    [Fact]
    public void Opened_read_only_an_unreadable_file_is_reported_and_left_where_it_is()
    {
        File.WriteAllText(StorePath, "garbage");

        var store = PreferencesStore.OpenReadOnly(_dir.Path, _errors);

        Assert.True(store.WasUnreadable);
        Assert.Equal("garbage", File.ReadAllText(StorePath));
        // A single entry in the folder shows that the file was neither moved nor copied, and that
        // nothing new was created.
        Assert.Single(Directory.GetFileSystemEntries(_dir.Path));
        Assert.Contains(StorePath, _errors.ToString());
        // A read-only store refuses a change with an exception instead of keeping it in memory,
        // unlike the store above that merely cannot save.
        Assert.Throws<InvalidOperationException>(() => store.SetInt("coins", 1));
    }

    [Fact]
    public void A_hand_written_file_with_a_byte_order_mark_and_non_finite_floats_is_read()
    {
        // Entry b lists its value before its type, so the reader must not depend on the order of
        // the properties. Entry c holds int.MinValue, the lowest number an int can take.
        var json = "\uFEFF{\"format\":\"crumbo-prefs\",\"version\":1,\"entries\":{" +
                   "\"a\":{\"type\":\"float\",\"value\":\"NaN\"},\"b\":{\"value\":\"-Infinity\",\"type\":\"float\"}," +
                   "\"c\":{\"type\":\"int\",\"value\":-2147483648},\"d\":{\"type\":\"string\",\"value\":\"\\u00e9\"}}}";
        File.WriteAllText(StorePath, json, new UTF8Encoding(false));

        var store = Open();

        // The error text is passed as the message, so a failure shows why the file was refused.
        Assert.False(store.WasUnreadable, _errors.ToString());
        Assert.True(float.IsNaN(store.GetFloat("a", 0f)));
        Assert.Equal(float.NegativeInfinity, store.GetFloat("b", 0f));
        Assert.Equal(int.MinValue, store.GetInt("c", 0));
        Assert.Equal("é", store.GetString("d", ""));
    }

    [Fact]
    public void Text_that_is_not_valid_UTF16_is_stored_with_replacement_characters_so_memory_and_file_agree()
    {
        var store = Open();
        // D800 and DC00 stand alone here, separated by a B, and each becomes one FFFD. D83D
        // followed by DE00 is a valid pair, so it is kept.
        store.SetString("name", "A\uD800B\uDC00\uD83D\uDE00");

        Assert.Equal("A\uFFFDB\uFFFD\uD83D\uDE00", store.GetString("name", ""));
        Assert.Equal("A\uFFFDB\uFFFD\uD83D\uDE00", Open().GetString("name", ""));
        Assert.Throws<ArgumentException>(() => store.SetInt("bad\uD800", 1));
    }

    [Fact]
    public void The_snapshot_is_a_sorted_copy_with_types_and_values()
    {
        var store = Open();
        store.SetString("b", "x");
        store.SetInt("a", 3);
        store.SetFloat("c", 0.5f);

        var snapshot = store.Snapshot();
        // This change comes after the snapshot was taken, so d must be missing from it. A live
        // view of the store would show four keys.
        store.SetInt("d", 1);

        // The keys were set in the order b, a, c and must come out sorted.
        Assert.Equal(new[] { "a", "b", "c" }, snapshot.Keys);
        Assert.Equal(PreferenceEntry.OfInt(3), snapshot["a"]);
        Assert.Equal(PreferenceEntry.OfString("x"), snapshot["b"]);
        Assert.Equal(PreferenceEntry.OfFloat(0.5f), snapshot["c"]);
        // The exact text fixes the names and order of the JSON properties and the way 0.5 is
        // written, so a change to the format shows up here.
        Assert.Equal("{\"a\":{\"type\":\"int\",\"value\":3},\"b\":{\"type\":\"string\",\"value\":\"x\"},\"c\":{\"type\":\"float\",\"value\":0.5}}",
            PreferencesJson.ToJson(snapshot, indented: false));
    }
}

/// <summary>
/// Checks that the store without a file gives the same sorted, typed snapshot, so code that lists
/// entries can work with either store.
/// </summary>
public sealed class InMemoryPreferencesTests
{
    [Fact]
    public void The_in_memory_store_lists_the_same_entries_as_the_file_store_would()
    {
        var store = new InMemoryPreferences();
        store.SetString("b", "x");
        store.SetInt("a", 3);
        store.SetFloat("c", -0f);

        // The checks go through the interface, so they see what a caller that knows only
        // IPreferencesSnapshot gets.
        IPreferencesSnapshot snapshot = store;

        Assert.Equal(new[] { "a", "b", "c" }, snapshot.Snapshot().Keys);
        Assert.True(snapshot.Snapshot()["c"].SameAs(PreferenceEntry.OfFloat(-0f)));
        Assert.Equal(PreferenceEntry.OfString("x"), snapshot.Snapshot()["b"]);
    }
}
