/*
 * These tests put something hostile where the preferences file belongs: a pipe, an endless device,
 * an oversized file, or JSON whose keys hold control characters or run to a megabyte. Each test
 * prepares StorePath first and only then calls Open, because the store examines the file while it
 * is being constructed. The outcome is read from the store's properties and from the text gathered
 * in _errors, which must come to one short, printable line per damaged file.
 */
using System.Text;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.Tests.Storage;

namespace Crumbo.Platform.Tests.Prefs;

/// <summary>A preferences file that is not a file, or is far too big, or names its keys with control characters.</summary>
public sealed class PreferencesFileSafetyTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly StringWriter _errors = new();

    public void Dispose() => _dir.Dispose();

    private string StorePath => _dir.File(PreferencesStore.FileName);

    /// <summary>
    /// The fixed clock makes the name of a moved file predictable: 2024-01-02 03:04:05 becomes the
    /// suffix 20240102-030405.
    /// </summary>
    private PreferencesStore Open() => new(_dir.Path, _errors, () => new DateTime(2024, 1, 2, 3, 4, 5));

    [Theory]
    [InlineData("fifo", "a named pipe")]
    [InlineData("link to /dev/zero", "a character device")]
    public void A_pipe_or_an_endless_device_in_place_of_the_file_is_moved_aside_unread_and_the_store_starts_from_defaults(string kind, string named)
    {
        SpecialFiles.Make(kind, StorePath);

        // Reading a pipe that has no writer blocks, and /dev/zero never ends, so a store that read
        // the content here would not return by itself.
        var store = SpecialFiles.Within(StorePath, Open);

        Assert.True(store.WasUnreadable);
        Assert.Equal(StorePath + ".unreadable-20240102-030405", store.MovedAsidePath);
        Assert.False(File.Exists(StorePath) || Directory.Exists(StorePath));
        Assert.Equal(0, store.GetInt("coins", 0));
        var line = Assert.Single(_errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"it is {named}, not a regular file", line);

        store.SetInt("coins", 5);
        Assert.Equal(5, Open().GetInt("coins", 0));
    }

    [Fact]
    public void A_file_past_the_size_limit_is_moved_aside_unread()
    {
        using (var file = new FileStream(StorePath, FileMode.CreateNew))
        {
            // Setting the length gives the file its size without writing any content, one byte
            // past the largest size allowed.
            file.SetLength(PreferencesStore.MaxFileBytes + 1);
        }

        var store = Open();

        Assert.True(store.WasUnreadable);
        Assert.Equal(PreferencesStore.MaxFileBytes + 1, new FileInfo(store.MovedAsidePath!).Length);
        Assert.Contains($"it is {PreferencesStore.MaxFileBytes + 1} bytes long", _errors.ToString());
    }

    [Theory]
    [InlineData("coins\nfake line", "coins\\nfake line")]
    [InlineData("\u001B]0;title\u0007\u001B[2J", "\\x1B]0;title\\x07\\x1B[2J")]
    public void Keys_of_a_damaged_file_are_escaped_in_the_error_line(string key, string shown)
    {
        // The type "bool" is not one the store accepts, so this entry is rejected and its key has
        // to appear in the report.
        var entries = "\"" + JsonEscape(key) + "\":{\"type\":\"bool\",\"value\":true}";
        File.WriteAllText(StorePath, "{\"format\":\"crumbo-prefs\",\"version\":1,\"entries\":{" + entries + "}}");

        Open();

        var text = _errors.ToString();
        var line = Assert.Single(text.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.DoesNotContain('\u001B', line);
        Assert.Contains("key \"" + shown + "\"", line);
    }

    [Fact]
    public void A_megabyte_key_gives_a_short_error_line()
    {
        // 1 << 20 is 1048576, the count the error line must give in place of the whole key.
        var key = new string('k', 1 << 20);
        File.WriteAllText(StorePath, "{\"format\":\"crumbo-prefs\",\"version\":1,\"entries\":{\"" + key + "\":{\"type\":\"int\"}}}");

        Open();

        var line = Assert.Single(_errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.True(line.Length < 1200, $"the line is {line.Length} characters long");
        Assert.Contains("(1048576 characters)", line);
    }

    private static string JsonEscape(string text)
    {
        var b = new StringBuilder();
        foreach (var c in text) b.Append(c < 0x20 || c == '"' || c == '\\' ? $"\\u{(int)c:X4}" : c.ToString());
        return b.ToString();
    }
}
