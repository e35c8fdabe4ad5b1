/*
 * Checks the leaderboard server's HTTP contract: which writes and queries it accepts, the status
 * and error text of refusals, the order of boards and the live event stream. Each test but the
 * last talks to a server started on a fresh SQLite store, mostly through Put and Get, which return
 * status and body together. Good builds a valid record that tests then spoil in one place, and
 * ErrorOf extracts the message from a refusal. xUnit creates a new instance per test, so records
 * written by one test are not seen by another.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Crumbo.Leaderboard.Tests.Support;

namespace Crumbo.Leaderboard.Tests;

/// <summary>What the server takes and refuses, over plain HTTP: every refusal is a JSON error, never a 500.</summary>
public sealed class ServerRequestTests : IAsyncLifetime
{
    /// <summary>
    /// 32 characters without spaces, which fits the 22 to 128 that the server's refusal message
    /// asks for.
    /// </summary>
    private const string Secret = "abcdefghijklmnopqrstuvwxyz012345";
    private const string Key = "-Nabcdefghijklmnopqr";
    private readonly LeaderboardHost.Store _store = LeaderboardHost.Store.Fresh(StorageKind.Sqlite);
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before the test body runs, so tests can use it
    /// without a null check.
    /// </summary>
    private LeaderboardHost _server = null!;
    private readonly HttpClient _http = new();

    public async Task InitializeAsync() => _server = await LeaderboardHost.StartAsync(_store);

    public async Task DisposeAsync()
    {
        // The client is closed first, then the server, and the store last because the server is
        // using it until then.
        _http.Dispose();
        await _server.DisposeAsync();
        _store.Dispose();
    }

    /// <summary>
    /// The texts are escaped, but b and e are inserted as raw JSON, so a caller can pass a wrong
    /// type: b: "\"1\"" yields a string where a number belongs. The member order n, b, e, m, h, i,
    /// c matters, because tests compare whole bodies with this text.
    /// </summary>
    private static string Good(string key = Key, string n = "Ann", string b = "1", string e = "-10", string c = "India") =>
        $"{{\"n\":{JsonSerializer.Serialize(n)},\"b\":{b},\"e\":{e},\"m\":0,\"h\":0,\"i\":{JsonSerializer.Serialize(key)},\"c\":{JsonSerializer.Serialize(c)}}}";

    /// <summary>
    /// A null secret leaves the header out altogether, which is a different case from sending an
    /// unusable one.
    /// </summary>
    private async Task<(HttpStatusCode Status, string Body)> Put(string path, string body, string? secret = Secret)
    {
        using var request = new HttpRequestMessage(HttpMethod.Put, _server.Address + path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        if (secret is not null) request.Headers.Add("X-Crumbo-Record-Secret", secret);
        using var response = await _http.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    private async Task<(HttpStatusCode Status, string Body)> Get(string pathAndQuery)
    {
        using var response = await _http.GetAsync(_server.Address + pathAndQuery);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Doubles as a check: it throws, and so fails the test, when the body is not JSON or has no
    /// "error" member.
    /// </summary>
    private static string ErrorOf(string body)
    {
        using var doc = JsonDocument.Parse(body);
        return doc.RootElement.GetProperty("error").GetString()!;
    }

    /// <summary>
    /// Pairs a body with a fragment of the expected error. Good() holds a single closing brace, so
    /// replacing "}" appends one member at the end. The name of 1000 characters stays below the
    /// 4096 byte body limit and therefore meets the 64 character rule, and 65 is the first refused
    /// length for "c". The cases 99, 1250, -1e300 and "s" of 5 have the right JSON type but a
    /// refused value. The 100 nested arrays are balanced, yet are expected to be reported as not
    /// JSON.
    /// </summary>
    public static TheoryData<string, string> BadBodies => new()
    {
        { "not json", "not JSON" },
        { "[1,2,3]", "JSON object" },
        { "{\"n\":\"Ann\",\"b\":1,\"e\":-1,\"m\":0,\"h\":0,\"i\":\"" + Key + "\"}", "\"c\" is missing" },
        { Good().Replace("}", ",\"admin\":true}"), "unknown member" },
        { Good().Replace("\"b\":1", "\"b\":1,\"b\":2"), "twice" },
        { Good(n: new string('x', 10_00)), "\"n\" is longer than 64" },
        { Good(n: "a\u0007b"), "control characters" },
        { Good(c: new string('c', 65)), "\"c\" is longer than 64" },
        { Good(b: "\"1\""), "\"b\" must be a whole number" },
        { Good(b: "1.5"), "\"b\" must be a whole number" },
        { Good(b: "99"), "\"b\" must be a whole number" },
        { Good(e: "1250"), "\"e\" must be a number" },
        { Good(e: "\"-10\""), "\"e\" must be a number" },
        { Good(e: "-1e300"), "\"e\" must be a number" },
        { Good(key: "-Nsomeoneelse0000000"), "\"i\" must equal the record's key" },
        { Good().Replace("}", ",\"s\":5}"), "\"s\" must be a number" },
        { Good().Replace("}", ",\"s\":\"-5\"}"), "\"s\" must be a number" },
        { "{\"n\":" + new string('[', 100) + new string(']', 100) + "}", "not JSON" },
    };

    [Theory]
    [MemberData(nameof(BadBodies))]
    public async Task A_bad_record_is_refused_with_400_and_a_JSON_error_and_is_not_stored(string body, string why)
    {
        var (status, answer) = await Put($"/users/{Key}.json", body);

        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Contains(why, ErrorOf(answer));
        // A key with no record reads as the JSON literal null, which proves the refused body was
        // not stored.
        Assert.Equal("null", (await Get($"/users/{Key}.json")).Body);
    }

    [Fact]
    public async Task A_body_over_the_size_limit_is_a_400()
    {
        // This name breaks the 64 character rule too, so the expected message shows that the size
        // limit is applied before the members are looked at.
        var (status, answer) = await Put($"/users/{Key}.json", Good(n: new string('x', 10_000)));

        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Contains("larger than 4096 bytes", ErrorOf(answer));
    }

    /// <summary>
    /// A missing secret is 401, while one that is present but malformed is 400. The last value has
    /// 35 characters, so its length is fine and the spaces are what get it refused.
    /// </summary>
    [Theory]
    [InlineData(null, HttpStatusCode.Unauthorized, "needs the record's secret")]
    [InlineData("short", HttpStatusCode.BadRequest, "22 to 128")]
    [InlineData("has spaces in it and is long enough", HttpStatusCode.BadRequest, "22 to 128")]
    public async Task A_write_without_a_usable_secret_is_refused(string? secret, HttpStatusCode expected, string why)
    {
        var (status, answer) = await Put($"/users/{Key}.json", Good(), secret);

        Assert.Equal(expected, status);
        Assert.Contains(why, ErrorOf(answer));
    }

    [Theory]
    [InlineData("/users/bad.key.json")]
    [InlineData("/users/..json")]
    [InlineData("/users/" + "k" + "kkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkk.json")]
    [InlineData("/users/%27%3B%20DROP%20TABLE%20users%3B--.json")]
    public async Task A_write_to_an_unusable_key_is_a_400(string path)
    {
        var (status, answer) = await Put(path, Good());

        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Contains("key", ErrorOf(answer));
    }

    [Fact]
    public async Task Only_the_users_table_can_be_written()
    {
        // The record and secret are valid, so the table name in the path is the only reason for
        // the 404.
        var (status, answer) = await Put($"/admins/{Key}.json", Good());

        Assert.Equal(HttpStatusCode.NotFound, status);
        Assert.Contains("/users", ErrorOf(answer));
    }

    /// <summary>
    /// The value of orderBy must itself be a JSON string, so %22 supplies the quotes: a bare e is a
    /// syntax error, while a quoted "n" is well formed but has no index. An unsupported parameter
    /// such as startAt is refused, not ignored.
    /// </summary>
    [Theory]
    [InlineData("orderBy=e", "valid JSON encoded path")]
    [InlineData("orderBy=%22n%22", "Index not defined")]
    [InlineData("orderBy=%22e%3B%20DROP%20TABLE%20users%22", "Index not defined")]
    [InlineData("orderBy=%22e%22&limitToFirst=-5", "positive whole number")]
    [InlineData("orderBy=%22e%22&limitToFirst=many", "positive whole number")]
    [InlineData("orderBy=%22e%22&startAt=5", "not supported")]
    public async Task A_bad_query_is_a_400(string query, string why)
    {
        var (status, answer) = await Get("/users.json?" + query);

        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Contains(why, ErrorOf(answer));
    }

    [Fact]
    public async Task The_catapult_board_orders_by_s_and_a_record_without_s_ranks_as_0()
    {
        // The keys sort a, b, c while the expected board is c, b, a (-1250, -900, then 0 for the
        // missing "s"), so plain key order cannot pass by accident.
        const string a = "-Naaaaaaaaaaaaaaaaaaa", b = "-Nbbbbbbbbbbbbbbbbbbb", c = "-Nccccccccccccccccccc";
        Assert.Equal(HttpStatusCode.OK, (await Put($"/users/{a}.json", Good(key: a, n: "A"))).Status);
        var withTotal = Good(key: b, n: "B").Replace("}", ",\"s\":-900}");
        var (status, echo) = await Put($"/users/{b}.json", withTotal);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(withTotal, echo);
        Assert.Equal(HttpStatusCode.OK, (await Put($"/users/{c}.json", Good(key: c, n: "C").Replace("}", ",\"s\":-1250}"))).Status);

        var board = (await Get("/users.json?orderBy=%22s%22&limitToFirst=3")).Body;

        using var doc = JsonDocument.Parse(board);
        // EnumerateObject yields members in document order, so this compares the ranking as it was
        // sent.
        Assert.Equal([c, b, a], doc.RootElement.EnumerateObject().Select(p => p.Name));
        // a record written without s is kept as written
        Assert.False(doc.RootElement.GetProperty(a).TryGetProperty("s", out _));
    }

    [Fact]
    public async Task A_good_write_is_echoed_in_member_order_and_an_empty_table_reads_null()
    {
        Assert.Equal("null", (await Get("/users.json?orderBy=%22e%22&limitToFirst=200")).Body);

        // Same values as Good() but shuffled, with spaces and with -0.0 for "m". The answer must
        // equal Good() exactly, so the server writes its own member order and turns -0.0 into 0.
        var (status, answer) = await Put($"/users/{Key}.json", "{ \"c\": \"India\", \"i\": \"" + Key + "\", \"h\": 0, \"m\": -0.0, \"e\": -10, \"b\": 1, \"n\": \"Ann\" }");

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(Good(), answer);
        Assert.Equal("{\"" + Key + "\":" + Good() + "}", (await Get("/users.json?orderBy=%22e%22&limitToFirst=200")).Body);
    }

    [Fact]
    public async Task A_huge_limit_is_cut_to_the_servers_maximum()
    {
        await Put($"/users/{Key}.json", Good());

        // %22%24key%22 decodes to "$key", which orders by the record's key. A limit that is too
        // large still gets 200, unlike the negative or non-numeric ones, which get 400.
        var (status, body) = await Get("/users.json?orderBy=%22%24key%22&limitToFirst=99999999");

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Contains(Key, body);
    }

    /// <summary>
    /// A known path with an unsupported method gives 405, and an unknown path gives 404. Both must
    /// carry a non-empty JSON error.
    /// </summary>
    [Theory]
    [InlineData("DELETE", "/users/" + Key + ".json", HttpStatusCode.MethodNotAllowed)]
    [InlineData("POST", "/users.json", HttpStatusCode.MethodNotAllowed)]
    [InlineData("PATCH", "/users/" + Key + ".json", HttpStatusCode.MethodNotAllowed)]
    [InlineData("GET", "/.json", HttpStatusCode.NotFound)]
    [InlineData("GET", "/secrets/x.json", HttpStatusCode.NotFound)]
    public async Task Other_methods_and_paths_get_a_JSON_error(string method, string path, HttpStatusCode expected)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), _server.Address + path) { Content = new StringContent(Good()) };
        using var response = await _http.SendAsync(request);

        Assert.Equal(expected, response.StatusCode);
        Assert.NotEmpty(ErrorOf(await response.Content.ReadAsStringAsync()));
    }

    [Fact]
    public async Task An_idle_stream_gets_keep_alive_events_and_a_fresh_put_after_a_change()
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, _server.Address + "/users.json?orderBy=%22e%22&limitToFirst=200");
        request.Headers.Accept.ParseAdd("text/event-stream");
        // Returning once the headers are in is essential: the default waits for the whole body,
        // and an event stream has no end to wait for.
        using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
        Assert.Equal("text/event-stream", response.Content.Headers.ContentType?.MediaType);
        var reader = new Crumbo.Platform.Services.Database.EventStreamReader(await response.Content.ReadAsStreamAsync(), 1 << 20);
        // One 10 second budget shared by the reads below, so the first keep-alive has to arrive
        // within it or the test fails instead of hanging.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));

        // The stream opens with the current state of the query, which is null for the empty table,
        // before anything changes.
        Assert.Equal(new Crumbo.Platform.Services.Database.StreamEvent("put", "{\"path\":\"/\",\"data\":null}"), await reader.ReadAsync(timeout.Token));
        Assert.Equal("keep-alive", (await reader.ReadAsync(timeout.Token))?.Name);
        await Put($"/users/{Key}.json", Good());
        var next = await reader.ReadAsync(timeout.Token);
        while (next?.Name == "keep-alive") next = await reader.ReadAsync(timeout.Token);
        // The loop above skips keep-alives that slip in before the change is sent. It also stops
        // on a null event, which then fails here.
        Assert.Equal("put", next?.Name);
        Assert.Contains(Good(), next!.Value.Data);
    }

    [Fact]
    public async Task The_start_up_line_names_the_storage_but_never_its_password()
    {
        // This test ignores the running server and only asks a separate store to describe itself.
        // The expected line leaves out the user name as well.
        await using var store = new Crumbo.Leaderboard.Storage.PostgresLeaderboardStore("Host=db.example;Port=6543;Username=lb;Password=hunter2;Database=boards", "prod");

        var line = store.Describe();

        Assert.Equal("PostgreSQL (host db.example, port 6543, database boards, schema prod)", line);
        Assert.DoesNotContain("hunter2", line);
    }
}
