/*
 * Serves player records and boards over HTTP from a SQLite or PostgreSQL store. Build wires one
 * store, one ChangeFeed and one BoardCache into the routes and wraps them in a handler that turns
 * exceptions into JSON errors. A write goes through PutAsync to the store and then signals the
 * feed; open streams in GetTableAsync wait on that feed, ask the cache again and push the answer
 * if it differs. ChangeWatcher prepares the store during start-up and passes changes from other
 * instances into the same feed, so the store must not be used before the app has started.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Crumbo.Leaderboard.Records;
using Crumbo.Leaderboard.Storage;
using Microsoft.AspNetCore.Http.Features;

namespace Crumbo.Leaderboard;

/// <summary>
/// The leaderboard server. It speaks the REST subset of JSON-tree databases that the game's client uses:
/// <list type="bullet">
/// <item><c>PUT /users/&lt;key&gt;.json</c>: writes one record (the seven members and the catapult total, checked) with the
/// <see cref="SecretHeader"/> header. The first write of a key makes its secret the record's owner
/// mark (only a hash is kept); later writes with another secret are refused with 403.</item>
/// <item><c>GET /users.json?orderBy="e"&amp;limitToFirst=200</c>: the first records by a board key
/// ("e", "m", "h", or "$key"), as one JSON object in that order; <c>GET /users/&lt;key&gt;.json</c> one record.</item>
/// <item>the same GET with <c>Accept: text/event-stream</c>: a <c>put</c> event with the whole answer,
/// then a fresh <c>put</c> whenever the answer changes (changes closer together than
/// <see cref="LeaderboardOptions.StreamMinInterval"/> go out as one), and <c>keep-alive</c> while idle.</item>
/// </list>
/// Every refusal is a JSON object <c>{"error": "…"}</c>; a bad request is a 400, never a 500.
/// </summary>
public static class LeaderboardServer
{
    public const string SecretHeader = "X-Crumbo-Record-Secret";
    public const int MinSecretLength = 22;
    public const int MaxSecretLength = 128;
    public const string Table = "users";

    /// <summary>Builds the server (not started). <paramref name="log"/> gets the start-up line.</summary>
    public static WebApplication Build(LeaderboardOptions options, TextWriter? log = null)
    {
        log ??= Console.Out;
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [] });
        builder.WebHost.UseUrls(options.Urls);
        builder.WebHost.ConfigureKestrel(k =>
        {
            // Kestrel's own limit backs up the count in ReadBodyAsync; if it is the one to trip,
            // its 413 is turned into the same 400 answer by the handler below.
            k.Limits.MaxRequestBodySize = UserRecord.MaxBodyBytes;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.AddServerHeader = false;
        });
        builder.Logging.ClearProviders();
        // Requests are not logged (their headers carry write secrets); only the server's own problems are.
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.AspNetCore.Server.Kestrel", LogLevel.Error);
        builder.Services.Configure<HostOptions>(h => h.ShutdownTimeout = TimeSpan.FromSeconds(5));

        // The choice of store rests on the connection string alone; null and empty both mean
        // SQLite, and the data folder is resolved just in that case.
        ILeaderboardStore store = string.IsNullOrEmpty(options.PostgresConnectionString)
            ? new SqliteLeaderboardStore(Path.Combine(options.ResolveDataDirectory(), SqliteLeaderboardStore.FileName))
            : new PostgresLeaderboardStore(options.PostgresConnectionString, options.PostgresSchema);
        var feed = new ChangeFeed();
        var boards = new BoardCache(store, feed);
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(feed);
        builder.Services.AddHostedService(sp => new ChangeWatcher(store, feed));

        var app = builder.Build();
        // Runs after the server has bound its addresses, so a configured port 0 is printed as the
        // real port.
        app.Lifetime.ApplicationStarted.Register(() =>
            log.WriteLine($"crumbo-leaderboard: serving {string.Join(", ", app.Urls)} with {store.Describe()}"));
        // The container does not dispose an instance it was handed ready-made, so the store is
        // closed here, after the server has stopped. The callback is synchronous, hence the
        // blocking wait.
        app.Lifetime.ApplicationStopped.Register(() => store.DisposeAsync().AsTask().Wait());

        // The order of the catches matters: cancellation must come before the general case, or a
        // player who leaves would be logged as a storage failure and answered with 503. The
        // HasStarted filters let an exception pass once a response, such as a stream, is under
        // way, because its status and headers can no longer change.
        app.Use(async (context, next) =>
        {
            try
            {
                await next(context);
            }
            catch (BadHttpRequestException ex) when (!context.Response.HasStarted)
            {
                await Error(context, ex.StatusCode == StatusCodes.Status413PayloadTooLarge ? 400 : ex.StatusCode,
                    ex.StatusCode == StatusCodes.Status413PayloadTooLarge ? $"the body is larger than {UserRecord.MaxBodyBytes} bytes" : "the request is malformed");
            }
            catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested || app.Lifetime.ApplicationStopping.IsCancellationRequested)
            {
                // The player went away, or the server is stopping.
            }
            catch (Exception ex) when (!context.Response.HasStarted)
            {
                app.Logger.LogError("storage failed: {Kind}: {Message}", ex.GetType().Name, ex.Message);
                await Error(context, 503, "the leaderboard's storage is not available; try again later");
            }
        });

        app.MapGet("/", () => Results.Text("Crumbo leaderboard\n"));
        app.MapPut("/{table}/{file}", (HttpContext c, string table, string file) => PutAsync(c, table, file, store, feed));
        // The stopping token lets open streams end at shutdown instead of holding it up until the
        // timeout.
        app.MapGet("/{file}", (HttpContext c, string file) => GetTableAsync(c, file, options, boards, feed, app.Lifetime.ApplicationStopping));
        app.MapGet("/{table}/{file}", (HttpContext c, string table, string file) => GetRecordAsync(c, table, file, store));
        Task NotAllowed(HttpContext c) => Error(c, 405, "the leaderboard takes GET and PUT only");
        app.MapMethods("/{table}/{file}", ["POST", "DELETE", "PATCH"], NotAllowed);
        // PUT is refused here as well, since records are written one by one under the two-part
        // path.
        app.MapMethods("/{file}", ["POST", "PUT", "DELETE", "PATCH"], NotAllowed);
        app.MapFallback((HttpContext c) => Error(c, 404, "there is nothing at this path (the leaderboard serves /users.json and /users/<key>.json)"));
        return app;
    }

    private sealed class ChangeWatcher(ILeaderboardStore store, ChangeFeed feed) : BackgroundService
    {
        /// <summary>
        /// Initialising here rather than in ExecuteAsync makes a store that cannot be prepared fail
        /// the start of the whole app, and makes sure that watching begins on a ready store.
        /// </summary>
        public override async Task StartAsync(CancellationToken cancellationToken)
        {
            await store.InitializeAsync(cancellationToken);
            await base.StartAsync(cancellationToken);
        }

        /// <summary>
        /// Local writes signal the feed in PutAsync; this hands the same Signal to the store for
        /// writes made elsewhere, so streams wake in both cases.
        /// </summary>
        protected override Task ExecuteAsync(CancellationToken stoppingToken) => store.WatchOtherInstancesAsync(feed.Signal, stoppingToken);
    }

    /// <summary>
    /// Must be called before the response has started, as it sets the status. Serialising the
    /// message escapes whatever request text it quotes, such as a path or parameter name.
    /// </summary>
    private static Task Error(HttpContext context, int status, string message)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        return context.Response.WriteAsync(JsonSerializer.Serialize(new Dictionary<string, string> { ["error"] = message }));
    }

    private static bool TryKey(string file, out string key)
    {
        // "abc.json" gives "abc"; a name without the suffix, or with it in upper case, gives an
        // empty key, which is put to the same validity check.
        key = file.EndsWith(".json", StringComparison.Ordinal) ? file[..^5] : "";
        return UserRecord.IsValidKey(key);
    }

    /// <summary>
    /// Checks run from cheap to costly: path, query and secret are judged before the body is read,
    /// and the body is parsed before the store is touched. Each refusal answers and returns, so the
    /// feed is signalled only after a stored write.
    /// </summary>
    private static async Task PutAsync(HttpContext context, string table, string file, ILeaderboardStore store, ChangeFeed feed)
    {
        if (table != Table) { await Error(context, 404, $"only records under /{Table} can be written"); return; }
        if (!TryKey(file, out var key)) { await Error(context, 400, "the record's key must be 1 to 64 letters, digits, '-' or '_', followed by .json"); return; }
        if (context.Request.Query.Count > 0 && context.Request.Query.Keys.Any(k => k != "auth"))
        {
            await Error(context, 400, "a write takes no query parameters"); return;
        }
        // A missing header reads as an empty string and gets 401. A repeated header is joined with
        // commas, which the character check below refuses with 400.
        var secret = context.Request.Headers[SecretHeader].ToString();
        if (secret.Length == 0) { await Error(context, 401, $"a write needs the record's secret in the {SecretHeader} header"); return; }
        if (secret.Length is < MinSecretLength or > MaxSecretLength || secret.Any(c => !(char.IsAsciiLetterOrDigit(c) || c is '-' or '_')))
        {
            await Error(context, 400, $"the record's secret must be {MinSecretLength} to {MaxSecretLength} letters, digits, '-' or '_'"); return;
        }

        var body = await ReadBodyAsync(context);
        if (body is null) { await Error(context, 400, $"the body is larger than {UserRecord.MaxBodyBytes} bytes"); return; }
        if (!UserRecord.TryParse(body, key, out var record, out var why)) { await Error(context, 400, why); return; }

        // The store receives the SHA-256 hash, not the secret, and decides ownership itself by
        // returning NotOwner.
        var outcome = await store.PutAsync(record!, SHA256.HashData(Encoding.UTF8.GetBytes(secret)), context.RequestAborted);
        if (outcome == PutOutcome.NotOwner) { await Error(context, 403, "this record belongs to another player"); return; }
        // Signalled after the store has accepted the record, because a stream woken earlier could
        // query the old board and then see no further change.
        feed.Signal();
        context.Response.StatusCode = 200; // created or rewritten alike, as hosted databases answer
        context.Response.ContentType = "application/json; charset=utf-8";
        await context.Response.WriteAsync(record!.ToJson());
    }

    /// <summary>
    /// Returns null when the body is too large and an empty array when there is none. A chunked
    /// request has no ContentLength, so the first comparison is false and the running count in the
    /// loop enforces the limit. That count is tested before copying: a body of exactly MaxBodyBytes
    /// passes, one byte more does not.
    /// </summary>
    private static async Task<byte[]?> ReadBodyAsync(HttpContext context)
    {
        if (context.Request.ContentLength > UserRecord.MaxBodyBytes) return null;
        using var copy = new MemoryStream();
        var buffer = new byte[1024];
        int n;
        while ((n = await context.Request.Body.ReadAsync(buffer, context.RequestAborted)) > 0)
        {
            if (copy.Length + n > UserRecord.MaxBodyBytes) return null;
            copy.Write(buffer, 0, n);
        }
        return copy.ToArray();
    }

    private static async Task GetRecordAsync(HttpContext context, string table, string file, ILeaderboardStore store)
    {
        if (table != Table) { await Error(context, 404, $"there is nothing at /{table}"); return; }
        if (!TryKey(file, out var key)) { await Error(context, 400, "the record's key must be 1 to 64 letters, digits, '-' or '_', followed by .json"); return; }
        var record = await store.GetAsync(key, context.RequestAborted);
        context.Response.ContentType = "application/json; charset=utf-8";
        // An unknown key is not an error: it answers 200 with the JSON value null.
        await context.Response.WriteAsync(record?.Json ?? "null");
    }

    /// <summary>The query of a table read: orderBy (a JSON string) and limitToFirst; anything else is refused.</summary>
    private static bool TryQuery(HttpContext context, LeaderboardOptions options, out string? board, out int limit, out string error)
    {
        // A null board means order by key, which is used both for "$key" and for a missing
        // orderBy. Without limitToFirst the limit stays at MaxLimit.
        board = null;
        limit = options.MaxLimit;
        error = "";
        foreach (var k in context.Request.Query.Keys)
            if (k is not ("orderBy" or "limitToFirst" or "auth"))
            {
                error = $"the query parameter \"{(k.Length > 32 ? k[..32] : k)}\" is not supported (orderBy and limitToFirst are)";
                return false;
            }
        var order = context.Request.Query["orderBy"].ToString();
        if (order.Length > 0)
        {
            string? member = null;
            // The value has to carry its own quotation marks: "e" in quotes parses to e, while a
            // bare e throws and leaves member null. The JSON literal null ends in the same
            // refusal.
            try { member = JsonSerializer.Deserialize<string>(order); }
            catch (JsonException) { }
            if (member is null)
            {
                error = "orderBy must be a valid JSON encoded path";
                return false;
            }
            if (member != "$key" && !UserRecord.BoardKeys.Contains(member))
            {
                error = $"Index not defined: orderBy may be \"e\", \"m\", \"h\", \"s\" or \"$key\"";
                return false;
            }
            board = member == "$key" ? null : member;
        }
        var limitText = context.Request.Query["limitToFirst"].ToString();
        if (limitText.Length > 0)
        {
            // NumberStyles.None takes digits only, so "-5", "+5" and " 5" fail, as does a number
            // too big for an int; 0 parses and is refused by the second test.
            if (!int.TryParse(limitText, NumberStyles.None, CultureInfo.InvariantCulture, out limit) || limit < 1)
            {
                error = "limitToFirst must be a positive whole number";
                return false;
            }
            // A larger limit is lowered, not refused: with the default MaxLimit, 5000 becomes
            // 1000.
            limit = Math.Min(limit, options.MaxLimit);
        }
        return true;
    }

    private static async Task GetTableAsync(HttpContext context, string file, LeaderboardOptions options, BoardCache boards, ChangeFeed feed, CancellationToken stopping)
    {
        if (file != Table + ".json") { await Error(context, 404, $"there is nothing at /{file} (the leaderboard serves /{Table}.json)"); return; }
        if (!TryQuery(context, options, out var board, out var limit, out var error)) { await Error(context, 400, error); return; }

        var streaming = context.Request.Headers.Accept.Any(a => a?.Contains("text/event-stream", StringComparison.OrdinalIgnoreCase) == true);
        if (!streaming)
        {
            var json = await boards.QueryAsync(board, limit, context.RequestAborted);
            context.Response.ContentType = "application/json; charset=utf-8";
            await context.Response.WriteAsync(json, context.RequestAborted);
            return;
        }

        // The stream ends when either the player disconnects or the server stops.
        using var both = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping);
        var cancel = both.Token;
        context.Features.Get<IHttpResponseBodyFeature>()?.DisableBuffering();
        context.Response.ContentType = "text/event-stream";
        context.Response.Headers.CacheControl = "no-cache";
        context.Response.Headers["X-Accel-Buffering"] = "no";

        string? sent = null;
        // The earliest possible date makes the first wait negative, so the first answer goes out
        // at once.
        var lastPush = DateTime.MinValue;
        while (!cancel.IsCancellationRequested)
        {
            // If the last put was 100 ms ago and the interval is 250 ms, the loop sleeps 150 ms;
            // changes arriving meanwhile are covered by the one query that follows.
            var wait = lastPush + options.StreamMinInterval - DateTime.UtcNow;
            if (wait > TimeSpan.Zero)
            {
                try { await Task.Delay(wait, cancel); }
                catch (OperationCanceledException) { break; }
            }
            // The version must be read before the query: a change that lands during the query is
            // then still newer than seen when the loop waits. Read afterwards, it could be missed
            // until the next change or keep-alive.
            var seen = feed.Version;
            var data = await boards.QueryAsync(board, limit, cancel);
            // The reference test spares a full comparison when the same string comes back. A
            // change that leaves this board's answer as it was sends no put.
            if (!ReferenceEquals(data, sent) && data != sent)
            {
                // The answer is embedded as raw JSON and must hold no line breaks, since one would
                // end the data field; the blank line closes the event.
                await context.Response.WriteAsync("event: put\ndata: {\"path\":\"/\",\"data\":" + data + "}\n\n", cancel);
                await context.Response.Body.FlushAsync(cancel);
                sent = data;
                lastPush = DateTime.UtcNow;
            }
            bool changed;
            // Cancellation while waiting is the normal end of a stream, so it leaves the loop
            // quietly; during a query or write it goes up to the handler in Build.
            try { changed = await feed.WaitAsync(seen, options.KeepAliveInterval, cancel); }
            catch (OperationCanceledException) { break; }
            // False means the interval passed without a change. After the keep-alive the loop
            // still queries again.
            if (!changed)
            {
                await context.Response.WriteAsync("event: keep-alive\ndata: null\n\n", cancel);
                await context.Response.Body.FlushAsync(cancel);
            }
        }
    }
}
