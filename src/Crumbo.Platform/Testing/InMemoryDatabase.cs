/*
 * Keeps one JSON tree and replays queries against it. A write changes the tree at once, then
 * re-evaluates the query of each subscriber; a new subscription is evaluated once straight away.
 * Results are computed during the call, but handlers and write completions go through the post
 * delegate, so callers see them only when that delegate runs them. The latest successful snapshot
 * per query stays in a cache.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Crumbo.Platform.Services.Database;

namespace Crumbo.Platform.Testing;

/// <summary>
/// A database for tests and headless runs: the tree lives in memory, every outcome and value event is
/// posted to the main loop as the real client does, queries order and limit the same way.
/// Set <see cref="Failure"/> to make every query and write fail with that error.
/// </summary>
public sealed class InMemoryDatabase : IRealtimeDatabase
{
    private readonly Action<Action> _post;
    private readonly ChildKeys _keys = new();
    private readonly JsonObject _root = new();
    private readonly List<(DatabaseSubscription Subscription, Action<ValueChangedEventArgs> Handler)> _subscribers = new();
    private readonly Dictionary<string, DataSnapshot> _cache = new();

    public InMemoryDatabase(Engine engine) : this(engine.Post) { }
    public InMemoryDatabase(Action<Action> post)
    {
        _post = post;
        RootReference = DatabaseReference.RootOf(this);
    }

    public string Address { get; private set; } = "";
    public DatabaseReference RootReference { get; }
    public DatabaseError? Failure { get; set; }
    public List<(string Path, string Json)> Writes { get; } = new();
    public int PendingWrites => 0;

    public void SetAddress(string address) => Address = address.TrimEnd('/');
    public string NewChildKey() => _keys.Next();

    public DatabaseWrite SetRawJsonValue(string path, string json)
    {
        var write = new DatabaseWrite(path);
        // Read once, so changing Failure before the posted completion runs does not alter this
        // write's outcome. A failing write leaves the tree and Writes untouched and notifies
        // nobody.
        var failure = Failure;
        if (failure is null)
        {
            var normal = DatabasePaths.Normalize(path) ?? throw new ArgumentException($"bad path {path}");
            Writes.Add((normal, json));
            Set(normal, JsonNode.Parse(json));
            // Subscribers are notified whatever path they watch. The loop runs over a copy because
            // a delegate that runs handlers immediately could let one subscribe or dispose during
            // it.
            foreach (var (s, h) in _subscribers.ToList()) Notify(s, h);
        }
        _post(() => write.Complete(failure, queued: false));
        return write;
    }

    public DatabaseSubscription Subscribe(DatabaseQueryDefinition query, Action<ValueChangedEventArgs> handler)
    {
        DatabaseSubscription? subscription = null;
        // The lambda captures the variable, not its value, so by the time it runs it finds this
        // subscription and removes its entry.
        subscription = new DatabaseSubscription(query, () => _subscribers.RemoveAll(p => ReferenceEquals(p.Subscription, subscription)));
        _subscribers.Add((subscription, handler));
        Notify(subscription, handler);
        return subscription;
    }

    public DataSnapshot? CachedSnapshot(DatabaseQueryDefinition query) => _cache.GetValueOrDefault(query.CacheKey);

    private void Notify(DatabaseSubscription s, Action<ValueChangedEventArgs> handler)
    {
        ValueChangedEventArgs e;
        if (Failure is { } failure) e = new ValueChangedEventArgs(failure);
        else
        {
            var node = Get(s.Query.Path) as JsonObject;
            // A missing or scalar node yields no children. Clone detaches each element from its
            // JsonDocument, which is not kept.
            var children = node is null
                ? new List<KeyValuePair<string, JsonElement>>()
                : node.Select(p => new KeyValuePair<string, JsonElement>(p.Key, JsonDocument.Parse(p.Value?.ToJsonString() ?? "null").RootElement.Clone()));
            var ordered = ChildOrdering.Apply(children, s.Query.OrderByChild, s.Query.Limit);
            var snapshot = DataSnapshot.OfQuery(s.Query.Path.Split('/').LastOrDefault(), ordered);
            _cache[s.Query.CacheKey] = snapshot;
            e = new ValueChangedEventArgs(snapshot);
        }
        // Disposal is checked on delivery, so an event already posted is dropped if its
        // subscription ends first.
        _post(() => { if (!s.IsDisposed) handler(e); });
    }

    private JsonNode? Get(string path)
    {
        JsonNode? node = _root;
        foreach (var s in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
            node = (node as JsonObject)?[s];
        return node;
    }

    private void Set(string path, JsonNode? value)
    {
        var segments = path.Split('/');
        var obj = _root;
        for (var i = 0; i < segments.Length - 1; i++)
        {
            // A missing or scalar parent becomes an object: writing "a/b" when "a" holds 5
            // replaces the 5.
            if (obj[segments[i]] is not JsonObject next) obj[segments[i]] = next = new JsonObject();
            obj = next;
        }
        // The JSON text "null" parses to a null node, so writing it deletes the key.
        if (value is null) obj.Remove(segments[^1]);
        else obj[segments[^1]] = value;
    }
}
