using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Crumbo.Platform.Prefs;

namespace Crumbo.Platform.Services.Database;

/// <summary>Tunable limits of <see cref="RestDatabase"/>; the defaults suit a player's machine.</summary>
public sealed record RestDatabaseOptions
{
    /// <summary>Longest wait for an answer's headers (a write, a query, or a stream being opened).</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(10);
    /// <summary>Longest silence of an open stream; the server sends a keep-alive well within it.</summary>
    public TimeSpan StreamIdleTimeout { get; init; } = TimeSpan.FromSeconds(45);
    /// <summary>First wait before a broken stream or a failed write is tried again; doubled up to <see cref="RetryDelayMax"/>.</summary>
    public TimeSpan RetryDelay { get; init; } = TimeSpan.FromSeconds(2);
    public TimeSpan RetryDelayMax { get; init; } = TimeSpan.FromSeconds(30);
    /// <summary>Largest answer (or stream event) read; anything larger is a bad answer.</summary>
    public int MaxAnswerBytes { get; init; } = 4 * 1024 * 1024;
    /// <summary>Optional access token of a hosted database, sent as the "auth" query parameter; never logged or shown.</summary>
    public string? AccessToken { get; init; }
    /// <summary>Folder for the cache of last snapshots and the queue of unsent writes; null keeps both in memory only.</summary>
    public string? StateDirectory { get; init; }
    /// <summary>Store for the write secret of each record this player created; null keeps them in memory only.</summary>
    public IPreferences? Preferences { get; init; }
}

/// <summary>
/// The client of a JSON-tree database over its public REST interface:
/// <list type="bullet">
/// <item>a write is <c>PUT &lt;address&gt;/&lt;path&gt;.json</c> with the JSON as body;</item>
/// <item>a query is <c>GET &lt;address&gt;/&lt;path&gt;.json?orderBy="e"&amp;limitToFirst=200</c> with
/// <c>Accept: text/event-stream</c>, kept open: the server sends <c>put</c> and <c>patch</c> events
/// ({"path": …, "data": …}) on every change, <c>keep-alive</c> while idle, and <c>cancel</c> or
/// <c>auth_revoked</c> when it stops serving the query.</item>
/// </list>
/// Every write carries the record's write secret in the <see cref="SecretHeader"/> header: a random
/// 256-bit text made with the record's first write and kept in the preferences store, so only the
/// player who created a record can rewrite it on a server that checks (ours does).
/// <para>
/// All HTTP goes through one client with time-outs. Nothing blocks the caller: results are posted to
/// the main loop. Time-outs, refused connections, broken streams and malformed answers become a
/// <see cref="DatabaseError"/>; a broken stream is opened again after a growing pause, and a failed
/// write is kept (on disk, in <see cref="OutboxFileName"/>) and sent again until the database takes or
/// refuses it. Each snapshot delivered is kept in <see cref="CacheFileName"/> for <see cref="CachedSnapshot"/>.
/// </para>
/// </summary>
public sealed class RestDatabase : IRealtimeDatabase, IDisposable
{
    public const string SecretHeader = "X-Crumbo-Record-Secret";
    public const string SecretPreferencePrefix = SecretPreferences.WriteSecretPrefix;
    public const string CacheFileName = "database-cache.json";
    public const string OutboxFileName = "database-outbox.json";

    private readonly Action<Action> _post;
    private readonly RestDatabaseOptions _options;
    private readonly HttpClient _http;
    private readonly TextWriter _log;
    private readonly ChildKeys _keys = new();
    private readonly object _gate = new();
    private readonly Dictionary<string, string> _memorySecrets = new(StringComparer.Ordinal);
    private readonly List<OutboxEntry> _outbox = new();
    private readonly Dictionary<string, CachedQuery> _cache = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _life = new();
    private Uri? _address;
    private string _addressText = "";
    private bool _sending;
    private TimeSpan _writeRetry;
    private bool _retryScheduled;
    private bool _cacheSaveScheduled;
    private bool _outboxDirty;

    /// <param name="post">Hands work to the main loop (the engine's <see cref="Engine.Post"/>).</param>
    public RestDatabase(Action<Action> post, RestDatabaseOptions? options = null, HttpMessageHandler? handler = null, TextWriter? log = null)
    {
        _post = post;
        _options = options ?? new RestDatabaseOptions();
        _log = log ?? TextWriter.Null;
        _http = handler is null
            ? new HttpClient(new SocketsHttpHandler { ConnectTimeout = _options.RequestTimeout, PooledConnectionIdleTimeout = TimeSpan.FromSeconds(60) })
            : new HttpClient(handler, disposeHandler: false);
        // Each request has its own time-out below; a stream stays open as long as it keeps talking.
        _http.Timeout = Timeout.InfiniteTimeSpan;
        _writeRetry = _options.RetryDelay;
        RootReference = DatabaseReference.RootOf(this);
        LoadState();
    }

    public RestDatabase(Engine engine, RestDatabaseOptions? options = null, HttpMessageHandler? handler = null)
        : this(engine.Post, options, handler, engine.Log) { }

    public string Address => _addressText;
    public DatabaseReference RootReference { get; }
    public string NewChildKey() => _keys.Next();

    public int PendingWrites { get { lock (_gate) return _outbox.Count; } }

    public void SetAddress(string address)
    {
        lock (_gate)
        {
            _addressText = (address ?? "").Trim().TrimEnd('/');
            _address = BrowserAddress.TryValidate(_addressText, out var uri, out _) ? uri : null;
        }
        KickSender();
    }

    // ---------------------------------------------------------------- writes

    public DatabaseWrite SetRawJsonValue(string path, string json)
    {
        var write = new DatabaseWrite(path);
        var normal = DatabasePaths.Normalize(path ?? "");
        string? why = normal is null or "" ? $"\"{path}\" is not a path that can be written" : null;
        if (why is null)
        {
            try { using var _ = JsonDocument.Parse(json); }
            catch (JsonException) { why = "the value to write is not JSON"; }
            catch (ArgumentException) { why = "the value to write is not JSON"; }
        }
        if (why is not null)
        {
            var error = new DatabaseError(DatabaseErrorKind.Refused, why);
            _post(() => write.Complete(error, queued: false));
            return write;
        }
        lock (_gate)
        {
            var entry = _outbox.FirstOrDefault(e => e.Path == normal);
            // The secret is made and stored before anything is sent, here on the main loop: the
            // preferences store is never touched from the sending thread.
            if (entry is null) _outbox.Add(entry = new OutboxEntry(normal!, json, SecretFor(normal!)));
            else entry.Json = json; // a newer whole value replaces the unsent one
            entry.Handles.Add(write);
            _outboxDirty = true;
        }
        KickSender();
        return write;
    }

    private void KickSender()
    {
        lock (_gate)
        {
            if (_sending || _outbox.Count == 0 || _life.IsCancellationRequested) return;
            _sending = true;
        }
        _ = Task.Run(SendQueuedAsync);
    }

    private async Task SendQueuedAsync()
    {
        while (true)
        {
            OutboxEntry? entry;
            string json;
            Uri? address;
            lock (_gate)
            {
                // Written here, off the main loop: a frame never waits for the disk.
                if (_outboxDirty) SaveOutbox();
                entry = _outbox.FirstOrDefault();
                address = _address;
                if (entry is null || _life.IsCancellationRequested) { _sending = false; return; }
                json = entry.Json;
            }

            if (address is null)
            {
                // No usable address yet: the writes wait, and a new address sends them.
                List<DatabaseWrite> waiting;
                lock (_gate)
                {
                    waiting = _outbox.SelectMany(e => e.Handles).ToList();
                    foreach (var e in _outbox) e.Handles.Clear();
                    _sending = false;
                }
                var bad = BadAddressError();
                if (waiting.Count > 0) _post(() => { foreach (var h in waiting) h.Complete(bad, queued: true); });
                return;
            }

            var (error, retry) = await PutAsync(address, entry.Path, json, entry.Secret).ConfigureAwait(false);

            List<DatabaseWrite> handles;
            lock (_gate)
            {
                if (error is null || !retry)
                {
                    // Done, or refused for good: a newer value written meanwhile stays queued.
                    if (entry.Json == json) _outbox.Remove(entry);
                    handles = entry.Json == json ? entry.Handles.ToList() : new List<DatabaseWrite>();
                    if (entry.Json == json) entry.Handles.Clear();
                    _writeRetry = _options.RetryDelay;
                }
                else
                {
                    handles = entry.Handles.ToList();
                    entry.Handles.Clear();
                }
                SaveOutbox();
            }
            if (error is not null) Log($"database: the write of /{entry.Path} failed: {error.Message}{(retry ? "; it is kept and sent again" : "")}");
            if (handles.Count > 0) _post(() => { foreach (var h in handles) h.Complete(error, queued: error is not null && retry); });

            if (error is not null && retry)
            {
                TimeSpan wait;
                lock (_gate)
                {
                    _sending = false;
                    wait = _writeRetry;
                    _writeRetry = TimeSpan.FromTicks(Math.Min(_writeRetry.Ticks * 2, _options.RetryDelayMax.Ticks));
                    if (_retryScheduled) return;
                    _retryScheduled = true;
                }
                _ = Task.Delay(Jitter(wait), _life.Token).ContinueWith(_ =>
                {
                    lock (_gate) _retryScheduled = false;
                    KickSender();
                }, TaskScheduler.Default);
                return;
            }
        }
    }

    private async Task<(DatabaseError? Error, bool Retry)> PutAsync(Uri address, string path, string json, string secret)
    {
        using var request = new HttpRequestMessage(HttpMethod.Put, BuildUri(address, path, null));
        request.Content = new StringContent(json, Encoding.UTF8, "application/json");
        request.Headers.TryAddWithoutValidation(SecretHeader, secret);
        using var cancel = CancellationTokenSource.CreateLinkedTokenSource(_life.Token);
        cancel.CancelAfter(_options.RequestTimeout);
        try
        {
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            if (response.IsSuccessStatusCode) return (null, false);
            var detail = await ReadErrorAsync(response, cancel.Token).ConfigureAwait(false);
            var code = (int)response.StatusCode;
            // A refused value or owner stays refused; a busy or failing server may take it later.
            var retry = code is 408 or 429 or >= 500;
            return (new DatabaseError(retry ? DatabaseErrorKind.BadAnswer : DatabaseErrorKind.Refused, $"the database refused the write (HTTP {code}{detail})"), retry);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return (ErrorOf(ex, cancel.IsCancellationRequested && !_life.IsCancellationRequested), !_life.IsCancellationRequested);
        }
    }

    private string SecretFor(string path)
    {
        lock (_gate)
        {
            var key = SecretPreferencePrefix + path;
            var prefs = _options.Preferences;
            var secret = prefs?.GetString(key, "") ?? (_memorySecrets.TryGetValue(key, out var s) ? s : "");
            if (secret.Length > 0) return secret;
            secret = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
            if (prefs is not null) prefs.SetString(key, secret);
            else _memorySecrets[key] = secret;
            return secret;
        }
    }

    // ---------------------------------------------------------------- queries

    public DatabaseSubscription Subscribe(DatabaseQueryDefinition query, Action<ValueChangedEventArgs> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var stream = new QueryStream(this, query, handler);
        var subscription = new DatabaseSubscription(query, stream.Stop);
        stream.Subscription = subscription;
        stream.Start();
        return subscription;
    }

    public DataSnapshot? CachedSnapshot(DatabaseQueryDefinition query)
    {
        lock (_gate)
        {
            if (!_cache.TryGetValue(_addressText + " " + query.CacheKey, out var cached)) return null;
            return DataSnapshot.OfQuery(query.Path.Split('/').LastOrDefault(), cached.Children);
        }
    }

    private void Remember(DatabaseQueryDefinition query, List<KeyValuePair<string, JsonElement>> children)
    {
        lock (_gate)
        {
            _cache[_addressText + " " + query.CacheKey] = new CachedQuery(children);
            // A live board may change several times a second: the file is rewritten at most every few seconds.
            if (_cacheSaveScheduled) return;
            _cacheSaveScheduled = true;
        }
        _ = Task.Delay(CacheSaveDelay, _life.Token).ContinueWith(_ =>
        {
            lock (_gate)
            {
                _cacheSaveScheduled = false;
                SaveCache();
            }
        }, TaskScheduler.Default);
    }

    /// <summary>How long a new snapshot waits before the cache file is rewritten (with every snapshot since).</summary>
    public static readonly TimeSpan CacheSaveDelay = TimeSpan.FromSeconds(1);

    /// <summary>One subscribed query: opens the stream, keeps the query's children up to date, posts value events.</summary>
    private sealed class QueryStream(RestDatabase db, DatabaseQueryDefinition query, Action<ValueChangedEventArgs> handler)
    {
        private readonly CancellationTokenSource _stop = CancellationTokenSource.CreateLinkedTokenSource(db._life.Token);
        private readonly Dictionary<string, JsonNode?> _children = new(StringComparer.Ordinal);
        private bool _lastWasError;
        public DatabaseSubscription? Subscription { get; set; }

        public void Start() => _ = Task.Run(RunAsync);

        public void Stop() => _stop.Cancel();

        private void Deliver(ValueChangedEventArgs e)
        {
            db._post(() =>
            {
                if (Subscription is { IsDisposed: true } || _stop.IsCancellationRequested) return;
                handler(e);
            });
        }

        private void DeliverError(DatabaseError error)
        {
            if (_lastWasError) return; // one error per outage
            _lastWasError = true;
            db.Log($"database: the query {query.CacheKey} failed: {error.Message}");
            Deliver(new ValueChangedEventArgs(error));
        }

        private void DeliverSnapshot()
        {
            _lastWasError = false;
            var ordered = ChildOrdering.Apply(
                _children.Where(p => p.Value is not null).Select(p => new KeyValuePair<string, JsonElement>(p.Key, ToElement(p.Value))),
                query.OrderByChild, query.Limit);
            db.Remember(query, ordered);
            Deliver(new ValueChangedEventArgs(DataSnapshot.OfQuery(query.Path.Split('/').LastOrDefault(), ordered)));
        }

        private async Task RunAsync()
        {
            var delay = db._options.RetryDelay;
            while (!_stop.IsCancellationRequested)
            {
                Uri? address;
                lock (db._gate) address = db._address;
                var (error, again) = address is null ? (db.BadAddressError(), false) : await ListenAsync(address).ConfigureAwait(false);
                if (_stop.IsCancellationRequested) return;
                if (error is not null) DeliverError(error);
                else delay = db._options.RetryDelay;
                if (!again) return;
                try { await Task.Delay(Jitter(delay), _stop.Token).ConfigureAwait(false); }
                catch (OperationCanceledException) { return; }
                delay = TimeSpan.FromTicks(Math.Min(delay.Ticks * 2, db._options.RetryDelayMax.Ticks));
            }
        }

        /// <summary>One connection: returns the error that ended it (null for a clean one-off answer) and whether to try again.</summary>
        private async Task<(DatabaseError? Error, bool Again)> ListenAsync(Uri address)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, db.BuildUri(address, query.Path, query));
            request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("text/event-stream"));
            using var timer = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
            timer.CancelAfter(db._options.RequestTimeout);
            try
            {
                using var response = await db._http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timer.Token).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode)
                {
                    var code = (int)response.StatusCode;
                    var detail = await ReadErrorAsync(response, timer.Token).ConfigureAwait(false);
                    var retry = code is 408 or 429 or >= 500;
                    return (new DatabaseError(retry ? DatabaseErrorKind.BadAnswer : DatabaseErrorKind.Refused, $"the database refused the query (HTTP {code}{detail})"), retry);
                }
                await using var body = await response.Content.ReadAsStreamAsync(timer.Token).ConfigureAwait(false);
                var media = response.Content.Headers.ContentType?.MediaType;
                if (media == "application/json")
                {
                    // A server that does not stream: take its one answer, and ask again after a while.
                    var bytes = await ReadLimitedAsync(body, db._options.MaxAnswerBytes, timer.Token).ConfigureAwait(false);
                    if (bytes is null) return (TooLarge(), true);
                    if (!TryParse(bytes, out var node)) return (new DatabaseError(DatabaseErrorKind.BadAnswer, "the database's answer is not JSON"), true);
                    _children.Clear();
                    Put("/", node);
                    DeliverSnapshot();
                    await Task.Delay(db._options.RetryDelayMax, _stop.Token).ConfigureAwait(false);
                    return (null, true);
                }
                if (media != "text/event-stream")
                    return (new DatabaseError(DatabaseErrorKind.BadAnswer, $"the database did not answer with an event stream (content type \"{media}\")"), true);

                var reader = new EventStreamReader(body, db._options.MaxAnswerBytes);
                while (true)
                {
                    timer.CancelAfter(db._options.StreamIdleTimeout);
                    var ev = await reader.ReadAsync(timer.Token).ConfigureAwait(false);
                    if (ev is null)
                        return (new DatabaseError(DatabaseErrorKind.Disconnected, $"the database at {db._addressText} closed the stream"), true);
                    switch (ev.Value.Name)
                    {
                        case "put":
                        case "patch":
                            if (!TryParse(Encoding.UTF8.GetBytes(ev.Value.Data), out var message)
                                || message is not JsonObject m
                                || m["path"] is not JsonValue pv || !pv.TryGetValue<string>(out var path) || !path.StartsWith('/'))
                                return (new DatabaseError(DatabaseErrorKind.BadAnswer, $"the database sent a malformed \"{ev.Value.Name}\" event"), true);
                            var data = m["data"];
                            m.Remove("data");
                            if (ev.Value.Name == "put") Put(path, data);
                            else if (data is JsonObject patch)
                            {
                                foreach (var member in patch.ToList())
                                {
                                    patch.Remove(member.Key);
                                    Put(path.TrimEnd('/') + "/" + member.Key, member.Value);
                                }
                            }
                            else return (new DatabaseError(DatabaseErrorKind.BadAnswer, "the database sent a \"patch\" event without an object"), true);
                            DeliverSnapshot();
                            break;
                        case "keep-alive":
                            break;
                        case "cancel":
                            return (new DatabaseError(DatabaseErrorKind.Refused, "the database stopped serving the query (permission denied)"), false);
                        case "auth_revoked":
                            return (new DatabaseError(DatabaseErrorKind.Refused, "the database revoked the access token"), false);
                        default:
                            break; // unknown events are ignored, as the stream format asks
                    }
                }
            }
            catch (InvalidDataException ex)
            {
                return (new DatabaseError(DatabaseErrorKind.BadAnswer, "the database's stream is malformed: " + ex.Message), true);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                if (_stop.IsCancellationRequested) return (null, false);
                return (db.ErrorOf(ex, timer.IsCancellationRequested), true);
            }
        }

        /// <summary>Sets the value at <paramref name="path"/> (relative to the query's place; "/" is the whole) to <paramref name="value"/>, null removing it.</summary>
        private void Put(string path, JsonNode? value)
        {
            var segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
            if (segments.Length == 0)
            {
                _children.Clear();
                if (value is JsonObject all)
                    foreach (var member in all.ToList())
                    {
                        all.Remove(member.Key);
                        if (member.Value is not null) _children[member.Key] = member.Value;
                    }
                return;
            }
            if (segments.Length == 1)
            {
                if (value is null) _children.Remove(segments[0]);
                else _children[segments[0]] = value;
                return;
            }
            _children.TryGetValue(segments[0], out var node);
            if (node is not JsonObject obj)
            {
                if (value is null) return;
                _children[segments[0]] = obj = new JsonObject();
            }
            for (var i = 1; i < segments.Length - 1; i++)
            {
                if (obj[segments[i]] is not JsonObject next)
                {
                    if (value is null) return;
                    obj[segments[i]] = next = new JsonObject();
                }
                obj = next;
            }
            if (value is null) obj.Remove(segments[^1]);
            else obj[segments[^1]] = value;
        }

        private static bool TryParse(byte[] bytes, out JsonNode? node)
        {
            try
            {
                node = JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { MaxDepth = 32 });
                return true;
            }
            catch (JsonException)
            {
                node = null;
                return false;
            }
        }

        private static JsonElement ToElement(JsonNode? node)
        {
            using var doc = JsonDocument.Parse(node?.ToJsonString() ?? "null");
            return doc.RootElement.Clone();
        }

        private DatabaseError TooLarge() => new(DatabaseErrorKind.BadAnswer, $"the database's answer is larger than {db._options.MaxAnswerBytes} bytes");
    }

    /// <summary>
    /// A pause of 80 … 120 % of <paramref name="pause"/>, so that players cut off together (a server
    /// restart) do not all come back in the same instant. Network timing is not game play: this draw
    /// is deliberately not from the game's seeded source.
    /// </summary>
    private static TimeSpan Jitter(TimeSpan pause) => pause * (0.8 + 0.4 * Random.Shared.NextDouble());

    private static async Task<byte[]?> ReadLimitedAsync(Stream body, int limit, CancellationToken cancel)
    {
        using var copy = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int n;
        while ((n = await body.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
        {
            if (copy.Length + n > limit) return null;
            copy.Write(buffer, 0, n);
        }
        return copy.ToArray();
    }

    /// <summary>A short reason from an error answer's body ({"error": "…"}), cut and stripped of control characters.</summary>
    private static async Task<string> ReadErrorAsync(HttpResponseMessage response, CancellationToken cancel)
    {
        try
        {
            await using var body = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
            var bytes = await ReadLimitedAsync(body, 4096, cancel).ConfigureAwait(false);
            if (bytes is null) return "";
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("error", out var e) && e.ValueKind == JsonValueKind.String)
            {
                var text = new string(e.GetString()!.Where(c => !char.IsControl(c)).Take(200).ToArray());
                return text.Length > 0 ? ": " + text : "";
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException) { }
        return "";
    }

    /// <summary>The request address; the access token is added here and nowhere else, and no message shows this address.</summary>
    private Uri BuildUri(Uri address, string path, DatabaseQueryDefinition? query)
    {
        var sb = new StringBuilder(address.GetLeftPart(UriPartial.Path).TrimEnd('/'));
        foreach (var s in path.Split('/', StringSplitOptions.RemoveEmptyEntries)) sb.Append('/').Append(Uri.EscapeDataString(s));
        sb.Append(".json");
        var parameters = new List<string>();
        if (query?.OrderByChild is { } order) parameters.Add("orderBy=" + Uri.EscapeDataString(JsonSerializer.Serialize(order)));
        else if (query is not null) parameters.Add("orderBy=" + Uri.EscapeDataString("\"$key\""));
        if (query?.Limit is { } limit) parameters.Add("limitToFirst=" + limit.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (!string.IsNullOrEmpty(_options.AccessToken)) parameters.Add("auth=" + Uri.EscapeDataString(_options.AccessToken));
        if (parameters.Count > 0) sb.Append('?').Append(string.Join('&', parameters));
        return new Uri(sb.ToString());
    }

    private DatabaseError BadAddressError() =>
        new(DatabaseErrorKind.BadAddress, _addressText.Length == 0 ? "no database address is set" : $"the database address \"{_addressText}\" is not an http or https address");

    private DatabaseError ErrorOf(Exception ex, bool timedOut)
    {
        if (timedOut || ex is TimeoutException)
            return new DatabaseError(DatabaseErrorKind.TimedOut, $"the database at {_addressText} did not answer in time");
        var socket = ex as SocketException ?? ex.InnerException as SocketException ?? ex.InnerException?.InnerException as SocketException;
        if (socket is not null || ex is HttpRequestException { HttpRequestError: HttpRequestError.ConnectionError or HttpRequestError.NameResolutionError })
            return new DatabaseError(DatabaseErrorKind.Unreachable, $"nothing answers at {_addressText}" + (socket is null ? "" : $" ({SocketReason(socket.SocketErrorCode)})"));
        if (ex is HttpRequestException or IOException)
            return new DatabaseError(DatabaseErrorKind.Disconnected, $"the connection to the database at {_addressText} broke off");
        return new DatabaseError(DatabaseErrorKind.BadAnswer, $"the database at {_addressText} could not be used ({ex.GetType().Name})");
    }

    private static string SocketReason(SocketError code) => code switch
    {
        SocketError.ConnectionRefused => "connection refused",
        SocketError.HostNotFound or SocketError.TryAgain or SocketError.NoData => "unknown host",
        SocketError.HostUnreachable or SocketError.NetworkUnreachable => "no route to the host",
        SocketError.TimedOut => "timed out",
        _ => code.ToString(),
    };

    // ---------------------------------------------------------------- what survives a restart

    private sealed class OutboxEntry(string path, string json, string secret)
    {
        public string Path { get; } = path;
        public string Secret { get; } = secret;
        public string Json { get; set; } = json;
        public List<DatabaseWrite> Handles { get; } = new();
    }

    private sealed record CachedQuery(List<KeyValuePair<string, JsonElement>> Children);

    private void LoadState()
    {
        var dir = _options.StateDirectory;
        if (dir is null) return;
        var outbox = Path.Combine(dir, OutboxFileName);
        var cache = Path.Combine(dir, CacheFileName);
        try
        {
            if (File.Exists(outbox))
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(outbox));
                foreach (var w in doc.RootElement.GetProperty("writes").EnumerateArray())
                {
                    var path = DatabasePaths.Normalize(w.GetProperty("path").GetString() ?? "");
                    var json = w.GetProperty("json").GetString();
                    if (string.IsNullOrEmpty(path) || json is null) continue;
                    _outbox.Add(new OutboxEntry(path, json, SecretFor(path)));
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            _log.WriteLine($"database: {outbox} cannot be read ({ex.Message}); it is kept as {MoveAside(outbox)} and unsent writes start empty");
            _outbox.Clear();
        }
        try
        {
            if (File.Exists(cache))
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(cache));
                foreach (var q in doc.RootElement.GetProperty("queries").EnumerateObject())
                {
                    var children = q.Value.EnumerateArray()
                        .Select(pair => new KeyValuePair<string, JsonElement>(pair[0].GetString()!, pair[1].Clone()))
                        .ToList();
                    _cache[q.Name] = new CachedQuery(children);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException or IndexOutOfRangeException or ArgumentNullException)
        {
            _log.WriteLine($"database: {cache} cannot be read ({ex.Message}); it is kept as {MoveAside(cache)} and the last boards start empty");
            _cache.Clear();
        }
    }

    private static string MoveAside(string path)
    {
        try { return Storage.AtomicFile.MoveAside(path, DateTime.Now); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return path; }
    }

    /// <summary>Log lines from the network threads are written on the main loop, like everything the game logs.</summary>
    private void Log(string line) => _post(() => _log.WriteLine(line));

    private void SaveOutbox()
    {
        _outboxDirty = false;
        if (_options.StateDirectory is not { } dir) return;
        Save(Path.Combine(dir, OutboxFileName), w =>
        {
            w.WriteStartObject();
            w.WriteString("format", "crumbo-database-outbox");
            w.WriteNumber("version", 1);
            w.WriteStartArray("writes");
            foreach (var e in _outbox)
            {
                w.WriteStartObject();
                w.WriteString("path", e.Path);
                w.WriteString("json", e.Json);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        });
    }

    private void SaveCache()
    {
        if (_options.StateDirectory is not { } dir) return;
        Save(Path.Combine(dir, CacheFileName), w =>
        {
            w.WriteStartObject();
            w.WriteString("format", "crumbo-database-cache");
            w.WriteNumber("version", 1);
            w.WriteStartObject("queries");
            foreach (var (key, q) in _cache)
            {
                w.WriteStartArray(key);
                foreach (var c in q.Children)
                {
                    w.WriteStartArray();
                    w.WriteStringValue(c.Key);
                    c.Value.WriteTo(w);
                    w.WriteEndArray();
                }
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        });
    }

    private void Save(string path, Action<Utf8JsonWriter> write)
    {
        try
        {
            using var stream = new MemoryStream();
            using (var w = new Utf8JsonWriter(stream)) write(w);
            Storage.AtomicFile.WriteAllBytes(path, stream.ToArray());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log($"database: {path} cannot be written ({ex.Message})");
        }
    }

    public void Dispose()
    {
        lock (_gate)
            if (_cacheSaveScheduled) SaveCache();
        _life.Cancel();
        _http.Dispose();
    }
}
