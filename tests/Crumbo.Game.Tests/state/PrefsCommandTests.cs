/*
 * Runs the preferences command in-process on a temporary directory and checks its exit code, its
 * two output streams and the file it leaves behind. The codes tested are 0 for done, 1 for a
 * refused key or value or an unreadable store, and 2 for wrong usage. Runs within a test share the
 * directory and the two writers, so stored values carry over and output piles up. To see what
 * really reached the disk, tests open a new store with Reopen or read the file at StorePath.
 */
using System.Text.Json;
using Crumbo.Cli;
using Crumbo.Platform.Prefs;

namespace Crumbo.Game.Tests.State;

public sealed class PrefsCommandTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    public void Dispose() => _dir.Dispose();

    private int Run(params string[] args) => PrefsCommand.Run(args, _dir.Path, _out, _err);

    private string StorePath => _dir.File(PreferencesStore.FileName);

    /// <summary>
    /// Opens a new store on each call so that it reads what the command left on disk. Its messages
    /// go to a writer of its own and so stay out of _err.
    /// </summary>
    private PreferencesStore Reopen() => new(_dir.Path, new StringWriter());

    /// <summary>
    /// The rows cover the different forms of the answer: a plain default, an empty string shown as
    /// a pair of quotes, a key whose second reader uses another default, and a key without a
    /// reader, which has no default to show.
    /// </summary>
    [Theory]
    [InlineData("coins", "0 (not stored; default)")]
    [InlineData("audio_setting", "on (not stored; default)")]
    [InlineData("firebase_user_id", "\"\" (not stored; default)")]
    [InlineData("lr_score2", "0 (not stored; default; the Line Run game-over comparison reads 1)")]
    [InlineData("game", "easy (not stored; default; the leaderboard list reads \"line_run\")")]
    [InlineData("music_setting", "on (not stored; default)")]
    [InlineData("totalAttempts", "(not stored; nothing in the game reads this key)")]
    public void Get_of_a_key_never_written_shows_the_default_marked_as_not_stored(string key, string expected)
    {
        Assert.Equal(0, Run("get", key));
        Assert.Equal(expected, _out.ToString().TrimEnd('\n'));
        // Looking up a value must not create the store file.
        Assert.False(File.Exists(StorePath));
    }

    [Fact]
    public void Set_stores_the_value_that_get_and_the_game_then_read()
    {
        // The leading minus must be taken as part of the value and not as an option.
        Assert.Equal(0, Run("set", "coins", "int", "-250"));
        Assert.Equal(0, Run("set", "lr_score3", "float", "0.1"));
        Assert.Equal(0, Run("set", "firebase_user_name", "string", "Ann Lee"));
        Assert.Equal(0, Run("get", "coins"));
        Assert.Equal(0, Run("get", "lr_score3"));

        // All five runs wrote to the same writer, so this is their joined output. The float 0.1
        // appears in its short form and not as 0.100000001, and get prints the bare value where
        // set also names key and type.
        Assert.Equal("coins = -250 (int)\nlr_score3 = 0.1 (float)\nfirebase_user_name = Ann Lee (string)\n-250\n0.1\n", _out.ToString());
        Assert.Equal("", _err.ToString());
        var store = Reopen();
        Assert.Equal(-250, store.GetInt("coins", 0));
        Assert.Equal(0.1f, store.GetFloat("lr_score3", 0f));
        Assert.Equal("Ann Lee", store.GetString("firebase_user_name", ""));
    }

    /// <summary>
    /// The type word itself is valid here, so the exit code is 1 and not 2. Even the int 3 for a
    /// float key is refused rather than converted.
    /// </summary>
    [Theory]
    [InlineData("coins", "float", "1.5")]
    [InlineData("coins", "string", "5")]
    [InlineData("lr_score", "int", "3")]
    [InlineData("audio_setting", "int", "1")]
    public void Set_with_another_type_than_the_keys_own_is_refused(string key, string type, string value)
    {
        Assert.Equal(1, Run("set", key, type, value));
        Assert.Contains(key, _err.ToString());
        Assert.False(File.Exists(StorePath));
    }

    /// <summary>
    /// 2147483648 is one more than the largest int, and 1e39 lies beyond the float range of about
    /// 3.4e38. The rows with commas fail whatever the machine's culture, since a comma is accepted
    /// neither as a thousands nor as a decimal separator.
    /// </summary>
    [Theory]
    [InlineData("coins", "int", "12.5")]
    [InlineData("coins", "int", "abc")]
    [InlineData("coins", "int", "")]
    [InlineData("coins", "int", "2147483648")]
    [InlineData("coins", "int", "0x10")]
    [InlineData("coins", "int", "1,000")]
    [InlineData("lr_score", "float", "NaN")]
    [InlineData("lr_score", "float", "Infinity")]
    [InlineData("lr_score", "float", "1e39")]
    [InlineData("lr_score", "float", "12,5")]
    [InlineData("lr_score", "float", "ten")]
    public void Invalid_numbers_are_refused_and_nothing_is_written(string key, string type, string value)
    {
        // Storing a valid 7 first creates the file, so that the byte comparison at the end can
        // show that a refused set leaves the earlier value untouched.
        Run("set", key, type, "7");
        var before = File.ReadAllBytes(StorePath);
        // Drops the confirmation of the first set, so the check for empty output covers the
        // refused one alone.
        _out.GetStringBuilder().Clear();

        Assert.Equal(1, Run("set", key, type, value));

        Assert.Equal("", _out.ToString());
        Assert.NotEqual("", _err.ToString());
        Assert.Equal(before, File.ReadAllBytes(StorePath));
    }

    /// <summary>
    /// "Coins" is unknown although "coins" exists: keys are matched by exact case.
    /// </summary>
    [Theory]
    [InlineData("get", "Coins")]
    [InlineData("get", "no_such_key")]
    [InlineData("set", "no_such_key")]
    public void Unknown_keys_are_refused_with_a_clear_message(string verb, string key)
    {
        // The set form needs a type and a value as well; without them the command would stop at
        // wrong usage with code 2 and never look at the key.
        var args = verb == "get" ? new[] { verb, key } : new[] { verb, key, "int", "1" };

        Assert.Equal(1, Run(args));

        Assert.Contains($"unknown key \"{key}\"", _err.ToString());
        Assert.False(File.Exists(StorePath));
    }

    /// <summary>
    /// The first row passes no arguments at all. The last one has the right count but a type word
    /// that does not exist, which counts as usage, unlike a real type that does not fit the key.
    /// </summary>
    [Theory]
    [InlineData()]
    [InlineData("frob")]
    [InlineData("get")]
    [InlineData("get", "coins", "extra")]
    [InlineData("set", "coins", "int")]
    [InlineData("set", "coins", "integer", "5")]
    public void Wrong_usage_is_reported_with_exit_code_2(params string[] args)
    {
        Assert.Equal(2, Run(args));
        Assert.NotEqual("", _err.ToString());
    }

    [Fact]
    public void A_flag_set_to_a_word_outside_its_pair_is_stored_with_a_note()
    {
        Assert.Equal(0, Run("set", "audio_setting", "string", "maybe"));

        // The note goes to the error writer while the exit code stays 0, so a script that checks
        // only the code carries on.
        Assert.Contains("\"on\" or \"off\"", _err.ToString());
        Assert.Equal("maybe", Reopen().GetString("audio_setting", "on"));
    }

    [Fact]
    public void Get_of_a_value_stored_with_another_type_says_the_game_sees_the_default()
    {
        // Writing through the store skips the command's type check, which is how a float can end
        // up under an int key.
        Reopen().SetFloat("coins", 3.5f);

        Assert.Equal(0, Run("get", "coins"));

        // The leading 0 is the default of coins, since an int read does not convert the stored
        // 3.5.
        Assert.StartsWith("0 (stored as float 3.5", _out.ToString());
    }

    [Fact]
    public void Dump_prints_every_stored_key_with_type_and_value_as_JSON()
    {
        var store = Reopen();
        store.SetInt("coins", 150);
        // One third has no exact decimal form, so the equality below, which allows no tolerance,
        // demands enough digits in the JSON to restore the same float.
        store.SetFloat("fb_score", 1f / 3f);
        store.SetString("ball_prefab", "ball7");

        Assert.Equal(0, Run("dump"));

        using var doc = JsonDocument.Parse(_out.ToString());
        var root = doc.RootElement;
        // The keys were written in another order; the dump lists them sorted.
        Assert.Equal(new[] { "ball_prefab", "coins", "fb_score" }, root.EnumerateObject().Select(p => p.Name));
        Assert.Equal("int", root.GetProperty("coins").GetProperty("type").GetString());
        Assert.Equal(150, root.GetProperty("coins").GetProperty("value").GetInt32());
        Assert.Equal(1f / 3f, root.GetProperty("fb_score").GetProperty("value").GetSingle());
        Assert.Equal("ball7", root.GetProperty("ball_prefab").GetProperty("value").GetString());
    }

    [Theory]
    [InlineData("get", "coins")]
    [InlineData("dump")]
    public void Looking_at_an_unreadable_store_reports_it_and_leaves_the_file_as_it_is(params string[] args)
    {
        File.WriteAllText(StorePath, "{ broken");

        Assert.Equal(1, Run(args));

        Assert.Equal("{ broken", File.ReadAllText(StorePath));
        // A single entry means that no copy was set aside: get and dump only report the broken
        // file, whereas a set moves it out of the way.
        Assert.Single(Directory.GetFileSystemEntries(_dir.Path));
        Assert.Contains(StorePath, _err.ToString());
    }

    [Fact]
    public void Setting_into_an_unreadable_store_keeps_the_old_file_aside_and_saves_the_value()
    {
        File.WriteAllText(StorePath, "{ broken");

        Assert.Equal(0, Run("set", "coins", "int", "9"));

        // The end of the name varies, so the file is found by pattern, and Assert.Single below
        // requires that there is exactly one.
        var aside = Directory.GetFiles(_dir.Path, PreferencesStore.FileName + ".unreadable-*");
        Assert.Equal("{ broken", File.ReadAllText(Assert.Single(aside)));
        Assert.Contains(aside[0], _err.ToString());
        Assert.Equal(9, Reopen().GetInt("coins", 0));
    }

    [Fact]
    public void Keys_lists_every_catalogued_key_once()
    {
        Assert.Equal(0, Run("keys"));

        var listed = _out.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('\t')[0]);
        // This compares whole sequences, so a missing key, a duplicate or a changed order fails.
        // The key is the first tab-separated column.
        Assert.Equal(Crumbo.Game.State.PrefKeys.All.Select(d => d.Key), listed);
    }

    [Theory]
    [InlineData("music_setting", "on [on/off]")]
    [InlineData("current_date1", "\"\"")]
    public void Keys_the_game_reads_are_listed_with_their_default_not_as_never_read(string key, string shown)
    {
        Assert.Equal(0, Run("keys"));

        // The tab after the key keeps a longer key with the same beginning from matching, and
        // Single fails on no line as well as on two.
        var line = _out.ToString().Split('\n').Single(l => l.StartsWith(key + "\t", StringComparison.Ordinal));
        Assert.DoesNotContain("never read", line);
        Assert.Equal(shown, line.Split('\t')[2]);
    }
}
