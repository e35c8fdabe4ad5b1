/*
 * Checks the client-side pieces of the leaderboard: key making, event-stream parsing, child
 * ordering, the uploaded record, text cleaning, settings and the choice of database. Most tests
 * call a piece directly with fixed input and compare the whole result, and a hand-moved clock
 * supplies the time where keys depend on it. Database events are posted to a main loop, so those
 * tests must step a frame or run the loop before they look at what arrived. The last class shares
 * an xUnit collection with the screen tests, because one of its tests can change process-wide
 * statics and has to put them back.
 */
using System.Text;
using System.Text.Json;
using Crumbo.Game.Online;
using Crumbo.Game.Services;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.Services.Database;

namespace Crumbo.Leaderboard.Tests;

/// <summary>A clock that moves only when told.</summary>
public sealed class ManualClock(DateTimeOffset now) : TimeProvider
{
    /// <summary>
    /// The constructor parameter is itself the clock's state: Advance adds to it and the next read
    /// returns the sum. Nothing else moves it, so any number of reads between two calls of Advance
    /// give the same time.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => now;
    public void Advance(TimeSpan by) => now += by;
}

public sealed class ChildKeyTests
{
    [Fact]
    public void Keys_are_20_characters_and_sort_in_the_order_they_were_made_even_within_one_millisecond()
    {
        var clock = new ManualClock(DateTimeOffset.Parse("2026-12-24T08:00:00Z"));
        var keys = new ChildKeys(clock);
        var made = new List<string>();
        // The clock steps after i = 999, 1999 and 2999, so the 3000 keys fall into three groups of
        // 1000, each group made within one millisecond.
        for (var i = 0; i < 3000; i++)
        {
            made.Add(keys.Next());
            if (i % 1000 == 999) clock.Advance(TimeSpan.FromMilliseconds(1));
        }

        Assert.All(made, k => Assert.True(ChildKeys.IsWellFormed(k), k));
        // The comparison is by character code, because a culture-aware sort can order punctuation
        // and letter case differently. A stable sort would let equal neighbours pass here, so the
        // count of distinct keys on the next line is needed as well.
        Assert.Equal(made, made.OrderBy(k => k, StringComparer.Ordinal));
        Assert.Equal(made.Count, made.Distinct().Count());
        // The first eight characters carry the time. Keys 0 and 999 come from the same millisecond
        // and share them, while key 1000 is the first one made after the clock moved.
        Assert.Equal(made[0][..8], made[999][..8]);
        Assert.NotEqual(made[999][..8], made[1000][..8]);
    }

    [Fact]
    public void Two_key_makers_started_at_the_same_moment_make_different_keys()
    {
        var clock = new ManualClock(DateTimeOffset.Parse("2026-12-24T08:00:00Z"));

        var a = new ChildKeys(clock).Next();
        var b = new ChildKeys(clock).Next();

        // Equal time parts show that the two keys differ somewhere in their remaining twelve
        // characters, so the difference does not come from the clock.
        Assert.Equal(a[..8], b[..8]);
        Assert.NotEqual(a, b);
    }

    [Fact]
    public void A_later_time_gives_a_larger_key()
    {
        var clock = new ManualClock(DateTimeOffset.Parse("2020-01-01T00:00:00Z"));
        var keys = new ChildKeys(clock);
        var early = keys.Next();
        clock.Advance(TimeSpan.FromDays(2000));

        // The second key is made here, after the clock has moved. A result above 0 means that it
        // sorts after the early one by character code.
        Assert.True(string.CompareOrdinal(keys.Next(), early) > 0);
    }
}

public sealed class EventStreamReaderTests
{
    /// <summary>
    /// Reads until the reader returns null, which marks the end of the stream. The limit is handed
    /// to the reader unchanged, and an exception from a read leaves through the returned task,
    /// which is what the refusal test awaits.
    /// </summary>
    private static async Task<List<StreamEvent>> ReadAll(string text, int max = 1024)
    {
        var reader = new EventStreamReader(new MemoryStream(Encoding.UTF8.GetBytes(text)), max);
        var list = new List<StreamEvent>();
        while (await reader.ReadAsync(CancellationToken.None) is { } e) list.Add(e);
        return list;
    }

    [Fact]
    public async Task Events_are_split_on_blank_lines_with_names_multi_line_data_comments_and_CRLF()
    {
        // The input mixes CRLF and LF line ends. The opening comment line yields nothing, the two
        // data lines are joined by a newline, and the extra blank lines make no empty events. Data
        // with no space after its colon is accepted, and an event without a name comes out as
        // message.
        var events = await ReadAll(": hello\r\nevent: put\r\ndata: {\"a\":\r\ndata: 1}\r\n\r\n\n\ndata:plain\n\nevent: keep-alive\ndata: null\n\n");

        Assert.Equal([new StreamEvent("put", "{\"a\":\n1}"), new StreamEvent("message", "plain"), new StreamEvent("keep-alive", "null")], events);
    }

    [Fact]
    public async Task An_unfinished_event_at_the_end_is_dropped()
    {
        // A blank line is what completes an event. The second event has its name and data, but the
        // input ends before a blank line, so y never comes out.
        Assert.Equal([new StreamEvent("put", "x")], await ReadAll("event: put\ndata: x\n\nevent: put\ndata: y"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_line_or_event_longer_than_the_limit_is_refused(bool manyLines)
    {
        // The two inputs pass the limit of 1024 in different ways. Twenty data lines of 100
        // characters are each short enough but add up to 2000, while the other input is a single
        // line of 5000. A check on line length alone would let the first one through.
        var text = manyLines
            ? "event: put\n" + string.Concat(Enumerable.Repeat("data: " + new string('x', 100) + "\n", 20)) + "\n"
            : "data: " + new string('x', 5000) + "\n\n";

        await Assert.ThrowsAsync<InvalidDataException>(() => ReadAll(text, max: 1024));
    }

    [Fact]
    public async Task Bytes_that_are_not_UTF8_are_refused()
    {
        // The bytes 0xff and 0xfe cannot occur in UTF-8, and a lenient decoder would replace them
        // and return ordinary data. The two newlines complete the event, so the refusal cannot be
        // put down to an unfinished one.
        var reader = new EventStreamReader(new MemoryStream([(byte)'d', (byte)'a', (byte)'t', (byte)'a', (byte)':', 0xff, 0xfe, (byte)'\n', (byte)'\n']), 1024);

        await Assert.ThrowsAsync<InvalidDataException>(() => reader.ReadAsync(CancellationToken.None));
    }
}

public sealed class ChildOrderingTests
{
    /// <summary>
    /// Clone detaches the element from its JsonDocument, so it stays usable although the document
    /// is not kept.
    /// </summary>
    private static KeyValuePair<string, JsonElement> C(string key, string json) => new(key, JsonDocument.Parse(json).RootElement.Clone());

    [Fact]
    public void Children_without_the_member_come_first_then_booleans_numbers_strings_objects_with_ties_by_key()
    {
        // The children are given out of order. The one called scalar is a bare number with no
        // members, so it ranks with those that lack the member. n2 stands before n1 with the same
        // value of -5, so the tie has to be settled by key and not by input order.
        var children = new[]
        {
            C("s", "{\"e\":\"text\"}"),
            C("o", "{\"e\":{\"x\":1}}"),
            C("n2", "{\"e\":-5}"),
            C("n1", "{\"e\":-5}"),
            C("big", "{\"e\":3}"),
            C("t", "{\"e\":true}"),
            C("f", "{\"e\":false}"),
            C("none", "{\"x\":1}"),
            C("scalar", "7"),
        };

        var ordered = ChildOrdering.Apply(children, "e", null).Select(p => p.Key);

        Assert.Equal(["none", "scalar", "f", "t", "n1", "n2", "big", "s", "o"], ordered);
    }

    [Fact]
    public void Keys_that_are_whole_numbers_sort_numerically_before_other_keys_and_the_limit_keeps_the_first()
    {
        // With no member to order by, the keys alone decide. As text 10 would come before 9, but
        // as numbers 9 comes first. The other keys go by character code, which puts the hyphen
        // before letters.
        var children = new[] { C("b", "1"), C("10", "1"), C("9", "1"), C("-a", "1"), C("a", "1") };

        Assert.Equal(["9", "10", "-a", "a", "b"], ChildOrdering.Apply(children, null, null).Select(p => p.Key));
        // The limit applies after sorting: the first two children as given are b and 10, yet the
        // result is 9 and 10.
        Assert.Equal(["9", "10"], ChildOrdering.Apply(children, null, 2).Select(p => p.Key));
    }
}

public sealed class UserRecordTests
{
    /// <summary>
    /// From ball2 to ball8 the cases expect one less than the digit, so ball2 gives 1 and ball8
    /// gives 7. ball1, ball9 and an empty name give 1.
    /// </summary>
    [Theory]
    [InlineData("ball1", 1)]
    [InlineData("ball2", 1)]
    [InlineData("ball3", 2)]
    [InlineData("ball5", 4)]
    [InlineData("ball8", 7)]
    [InlineData("ball9", 1)]
    [InlineData("", 1)]
    public void The_skin_number_follows_the_ball_name(string ball, int expected) =>
        Assert.Equal(expected, User.SkinNumber(ball));

    [Fact]
    public void The_record_is_written_with_negated_scores_in_member_order()
    {
        // The score behind m is left unset, to show that a missing preference is written as a
        // plain 0 and is neither left out nor written as a negative zero.
        var prefs = new InMemoryPreferences();
        prefs.SetFloat("lr_score", 1250);
        prefs.SetFloat("lr_score3", 7);
        prefs.SetString("ball_prefab", "ball4");
        prefs.SetFloat("czm_score", 4200);

        // The name goes in with leading spaces, a tab and a NUL character and must come out as one
        // clean line. The ball name ball4 gives the skin number 3.
        var json = User.Of(prefs, "-Nkey", "  Ann\tLee \u0000", "India").ToJson();

        // The catapult total follows the seven members as s.
        Assert.Equal("{\"n\":\"Ann Lee\",\"b\":3,\"e\":-1250,\"m\":0,\"h\":-7,\"i\":\"-Nkey\",\"c\":\"India\",\"s\":-4200}", json);
    }

    /// <summary>
    /// The mark counts towards the length: ten letters cut to 5 keep four and the ellipsis. Lengths
    /// are in UTF-16 units and each emoji takes two, so a limit of 5 holds two emoji and does not
    /// split the third. The right-to-left override character is dropped, not turned into a space.
    /// </summary>
    [Theory]
    [InlineData("Ann", 20, false, "Ann")]
    [InlineData("  two   words  ", 20, false, "two words")]
    [InlineData("line\nbreak\r\nand\ttab", 40, false, "line break and tab")]
    [InlineData("abcdefghij", 5, true, "abcd…")]
    [InlineData("abcdefghij", 5, false, "abcde")]
    [InlineData("\u202Eevil", 20, false, "evil")]
    [InlineData("😀😀😀😀", 5, false, "😀😀")]
    [InlineData("", 5, true, "")]
    public void Plain_text_is_one_clean_line_cut_to_its_length(string input, int max, bool mark, string expected)
    {
        var cleaned = PlainText.Clean(input, max, mark);

        Assert.Equal(expected, cleaned);
        Assert.True(cleaned.Length <= max);
    }
}

public sealed class DatabaseSettingTests
{
    [Fact]
    public void The_database_address_defaults_to_the_servers_own_loopback_address()
    {
        // The built-in address has to be the server's default URL plus a closing slash, so
        // changing either constant alone fails here.
        Assert.Equal(LeaderboardOptions.DefaultUrl + "/", GameSettings.BuiltIn.DatabaseUrl);
        Assert.Equal("", GameSettings.BuiltIn.DatabaseToken);
    }

    [Fact]
    public void The_access_token_is_read_from_the_environment_and_never_shown()
    {
        const string token = "eyJhbGciOi.secret-token.part";
        var errors = new StringWriter();

        // The function takes the place of the process environment. It answers for one variable
        // name and returns null for the rest.
        var settings = GameSettings.LoadOrBuiltIn(errors, AppContext.BaseDirectory, n => n == "CRUMBO_DATABASE_TOKEN" ? token : null);

        Assert.Equal(token, settings.DatabaseToken);
        // A record's generated ToString prints its public members, so the token has to be masked
        // deliberately. These two checks pin the masked form, which says that a token is set
        // without giving its value.
        Assert.DoesNotContain(token, settings.ToString());
        Assert.Contains("DatabaseToken = (set)", settings.ToString());
        Assert.Equal("", errors.ToString());
    }

    [Fact]
    public void A_bad_token_in_the_file_is_reported_without_its_value()
    {
        var dir = Path.Combine(Path.GetTempPath(), "crumbo-token-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The faulty file is the shipped one with only the token changed, so exactly one
            // problem is expected. Replace looks for the exact text, spacing included; if the
            // shipped file were formatted differently, nothing would change and the bad token
            // would not be tested.
            var shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, GameSettings.FileName));
            File.WriteAllText(Path.Combine(dir, GameSettings.FileName), shipped.Replace("\"databaseToken\": \"\"", "\"databaseToken\": \"has secret spaces\""));

            var result = GameSettings.Load(dir, _ => null);

            Assert.Equal("", result.Settings.DatabaseToken);
            // The report has to name the setting but not quote its value. The word looked for
            // below is part of the bad token, so its absence shows that the value was left out.
            var problem = Assert.Single(result.Problems);
            Assert.Contains("databaseToken", problem);
            Assert.DoesNotContain("secret", problem);
        }
        finally { Directory.Delete(dir, true); }
    }
}

public sealed class InMemoryDatabaseTests
{
    [Fact]
    public void The_double_posts_ordered_limited_value_events_and_errors_to_the_main_loop_as_the_client_does()
    {
        var engine = new Crumbo.Platform.Engine(seed: 1, log: TextWriter.Null);
        var db = new Crumbo.Platform.Testing.InMemoryDatabase(engine);
        var events = new List<ValueChangedEventArgs>();
        var users = db.RootReference.Child("users");
        var subscription = users.OrderByChild("e").LimitToFirst(2).ValueChanged(events.Add);

        // Subscribing delivers nothing by itself. The first event waits for a frame, and it comes
        // even for an empty table, as a snapshot without children.
        Assert.Empty(events);
        engine.Frame(1 / 60f);
        Assert.False(Assert.Single(events).Snapshot!.HasChildren);

        // The writes are not awaited, since the frame below delivers their effect. In ascending
        // order the values are -9, -5 and -1, so a limit of 2 keeps b and then a, and c drops out.
        // The last event is the one compared, as several may have arrived.
        users.Child("a").SetRawJsonValueAsync("{\"e\":-5}");
        users.Child("b").SetRawJsonValueAsync("{\"e\":-9}");
        users.Child("c").SetRawJsonValueAsync("{\"e\":-1}");
        engine.Frame(1 / 60f);
        Assert.Equal(["b", "a"], events[^1].Snapshot!.Children.Select(c => c.Key));

        // While Failure is set, a write and a new subscription both end with this error after the
        // next frame. The write carries it in its result, and the subscriber receives it as an
        // event instead of an exception.
        db.Failure = new DatabaseError(DatabaseErrorKind.Unreachable, "no network");
        var write = users.Child("a").SetRawJsonValueAsync("{\"e\":-50}");
        var other = users.OrderByChild("e").ValueChanged(events.Add);
        engine.Frame(1 / 60f);
        Assert.Equal(DatabaseErrorKind.Unreachable, write.Error?.Kind);
        Assert.Equal("no network", events[^1].DatabaseError?.Message);

        subscription.Dispose();
        other.Dispose();
        // Failure is cleared before the last write, so the unchanged event count shows that
        // disposed subscriptions stay silent, and not merely that the write failed.
        db.Failure = null;
        var count = events.Count;
        users.Child("d").SetRawJsonValueAsync("{\"e\":-2}");
        engine.Frame(1 / 60f);
        Assert.Equal(count, events.Count);
    }
}

/// <summary>
/// Classes in one xUnit collection do not run at the same time. That matters here because the
/// preferences store and the data directory are static and shared by the whole process.
/// </summary>
[Collection("GameScreens")]
public sealed class LeaderboardDatabaseTests
{
    [Theory]
    [InlineData(DatabaseErrorKind.Unreachable, "http://127.0.0.1:7420/", "Start the leaderboard server: dotnet run --project src/Crumbo.Leaderboard")]
    [InlineData(DatabaseErrorKind.TimedOut, "http://localhost:7420", "Start the leaderboard server: dotnet run --project src/Crumbo.Leaderboard")]
    [InlineData(DatabaseErrorKind.Disconnected, "http://[::1]:7420", "Start the leaderboard server: dotnet run --project src/Crumbo.Leaderboard")]
    [InlineData(DatabaseErrorKind.Unreachable, "https://board.example", "Check the network, or the leaderboard address in settings.json (databaseUrl) or CRUMBO_DATABASE_URL.")]
    [InlineData(DatabaseErrorKind.BadAnswer, "http://127.0.0.1:7420/", "Check the network, or the leaderboard address in settings.json (databaseUrl) or CRUMBO_DATABASE_URL.")]
    [InlineData(DatabaseErrorKind.Refused, "https://board.example", "The leaderboard refused the request; check the address and the access token (databaseToken).")]
    [InlineData(DatabaseErrorKind.BadAddress, "board", "Set the leaderboard address in settings.json (databaseUrl) or CRUMBO_DATABASE_URL.")]
    public void The_pop_up_line_says_how_to_start_the_server_only_when_it_is_on_this_machine(DatabaseErrorKind kind, string address, string expected) =>
        Assert.Equal(expected, LeaderboardDatabase.HelpFor(new DatabaseError(kind, "x"), address));

    [Fact]
    public async Task The_game_builds_its_client_from_the_settings_with_the_token_and_keeps_state_in_the_data_folder()
    {
        await using var server = Support.CannedServer.Streaming(Support.CannedServer.Put("null"));
        var dir = Path.Combine(Path.GetTempPath(), "crumbo-lbdb-" + Guid.NewGuid().ToString("N"));
        var loop = new Support.MainLoop();
        var log = new StringWriter();
        loop.Engine.Log = log;
        var settings = GameSettings.BuiltIn with { DatabaseUrl = server.Address + "/", DatabaseToken = "tok-0123456789" };
        try
        {
            using var db = LeaderboardDatabase.Create(loop.Engine, settings, new InMemoryPreferences(), dir);
            // The server's put of null still produces a snapshot, so this becomes non-null once
            // the first event has passed through the loop.
            DataSnapshot? seen = null;
            db.RootReference.Child(LeaderboardDatabase.Table).OrderByChild("e").LimitToFirst(200).ValueChanged(e => seen = e.Snapshot);

            await loop.Until(() => seen is not null, "the first board");
            // The setting ends in a slash, and the client reports its address without it.
            Assert.Equal(server.Address, db.Address);
            Assert.Contains("auth=tok-0123456789", server.Requests.Single());
            // Disposing before the end of the scope means that the cache file must be on disk once
            // Dispose returns. The using disposes the client again later, so Dispose has to accept
            // a second call.
            db.Dispose();
            Assert.True(File.Exists(Path.Combine(dir, RestDatabase.CacheFileName)));
            Assert.DoesNotContain("tok-", log.ToString());
        }
        finally
        {
            // A file that is still open makes the delete throw an IOException, which is ignored so
            // that cleanup does not hide the result of the test.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_scripted_run_gets_the_in_memory_database()
    {
        var engine = new Crumbo.Platform.Engine(seed: 1, log: TextWriter.Null);
        var dir = Path.Combine(Path.GetTempPath(), "crumbo-hosting-" + Guid.NewGuid().ToString("N"));
        // Both values are static, so they are saved before Prepare can replace them and restored
        // in the finally block. Otherwise later tests in the process could use this test's store
        // and folder.
        var store = Crumbo.Platform.Prefs.PlayerPrefs.Store;
        var data = Crumbo.Platform.Storage.DataDirectory.Current;
        try
        {
            Crumbo.Game.GameHosting.Prepare(engine, dir, interactive: false, TextWriter.Null);

            Assert.IsType<Crumbo.Platform.Testing.InMemoryDatabase>(engine.GetService<IRealtimeDatabase>());
        }
        finally
        {
            Crumbo.Platform.Prefs.PlayerPrefs.Store = store;
            Crumbo.Platform.Storage.DataDirectory.Current = data;
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
