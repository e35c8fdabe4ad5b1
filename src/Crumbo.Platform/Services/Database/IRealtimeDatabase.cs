namespace Crumbo.Platform.Services.Database;

/// <summary>
/// A realtime JSON-tree database: a tree of JSON values addressed by slash-separated paths
/// ("users/-Nq3…"), written whole at a path and read through ordered, limited queries whose
/// value events keep arriving while the query is subscribed.
/// <para>
/// Nothing here blocks the caller: writes and subscriptions return at once and their outcomes,
/// like every value event, are handed to the engine's main loop. Failures never throw out of a
/// handler's way; they arrive as a <see cref="DatabaseError"/> in the value event.
/// </para>
/// </summary>
public interface IRealtimeDatabase
{
    /// <summary>The database address in use ("http://127.0.0.1:7420"), without a trailing slash; empty until set.</summary>
    string Address { get; }

    /// <summary>
    /// Chooses the database. An address that is not an absolute http or https address is kept out of
    /// use: later writes and queries report a <see cref="DatabaseErrorKind.BadAddress"/> error.
    /// </summary>
    void SetAddress(string address);

    /// <summary>The reference to the tree's root.</summary>
    DatabaseReference RootReference { get; }

    /// <summary>
    /// A new child key, made here without asking the database: 20 characters, time-ordered (a later
    /// key sorts after an earlier one, also within the same millisecond), with 72 random bits.
    /// </summary>
    string NewChildKey();

    /// <summary>Writes <paramref name="json"/> as the whole value at <paramref name="path"/>. The outcome arrives on the main loop.</summary>
    DatabaseWrite SetRawJsonValue(string path, string json);

    /// <summary>
    /// Subscribes <paramref name="handler"/> to the value of <paramref name="query"/>: a snapshot now and
    /// after every change under the query, or an error. Handlers run on the main loop, never after the
    /// subscription is disposed.
    /// </summary>
    DatabaseSubscription Subscribe(DatabaseQueryDefinition query, Action<ValueChangedEventArgs> handler);

    /// <summary>
    /// The last snapshot this database delivered for <paramref name="query"/>, from this run or an earlier
    /// one (kept on disk where the database has a folder for it), or null when none was ever delivered.
    /// </summary>
    DataSnapshot? CachedSnapshot(DatabaseQueryDefinition query);

    /// <summary>Writes not yet accepted by the database: they are kept (on disk where possible) and sent again.</summary>
    int PendingWrites { get; }
}

/// <summary>What a query asks for: the children at <see cref="Path"/>, ordered by one member, the first <see cref="Limit"/> of them.</summary>
public sealed record DatabaseQueryDefinition(string Path, string? OrderByChild, int? Limit)
{
    /// <summary>The most children any query holds.</summary>
    public const int MaxLimit = 1000;

    /// <summary>A short text naming the query, used as the key of cached snapshots.</summary>
    public string CacheKey => $"{Path}?orderBy={OrderByChild ?? "$key"}&limitToFirst={Limit?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "all"}";
}

/// <summary>A place in the tree. Cheap to make; holds no connection.</summary>
public sealed class DatabaseReference
{
    private readonly IRealtimeDatabase _database;

    internal DatabaseReference(IRealtimeDatabase database, string path)
    {
        _database = database;
        Path = path;
    }

    /// <summary>The root reference of <paramref name="database"/>; implementations hand it out as <see cref="IRealtimeDatabase.RootReference"/>.</summary>
    public static DatabaseReference RootOf(IRealtimeDatabase database) => new(database, "");

    /// <summary>The slash-separated path from the root; empty at the root.</summary>
    public string Path { get; }

    /// <summary>The last path segment, or null at the root.</summary>
    public string? Key => Path.Length == 0 ? null : Path[(Path.LastIndexOf('/') + 1)..];

    /// <summary>
    /// The child called <paramref name="name"/> (one segment, or several separated by '/').
    /// Names may not be empty or hold '.', '$', '#', '[', ']' or control characters.
    /// </summary>
    public DatabaseReference Child(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var segments = name.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (segments.Length == 0) throw new ArgumentException("a child name cannot be empty", nameof(name));
        foreach (var s in segments)
            if (!DatabasePaths.IsValidSegment(s))
                throw new ArgumentException($"\"{s}\" is not a usable child name (1 to {DatabasePaths.MaxSegmentLength} characters, none of . $ # [ ] / or control characters)", nameof(name));
        var child = string.Join('/', segments);
        return new DatabaseReference(_database, Path.Length == 0 ? child : Path + "/" + child);
    }

    /// <summary>A new child with a fresh unique key (see <see cref="IRealtimeDatabase.NewChildKey"/>); nothing is written yet.</summary>
    public DatabaseReference Push() => Child(_database.NewChildKey());

    /// <summary>Writes a JSON text as the whole value here. Not to be awaited: the outcome arrives on the main loop.</summary>
    public DatabaseWrite SetRawJsonValueAsync(string json) => _database.SetRawJsonValue(Path, json);

    /// <summary>The children here ordered by their member <paramref name="member"/> (children without it first, then by value, then by key).</summary>
    public DatabaseQuery OrderByChild(string member)
    {
        if (!DatabasePaths.IsValidSegment(member)) throw new ArgumentException($"\"{member}\" is not a usable member name", nameof(member));
        return new DatabaseQuery(_database, new DatabaseQueryDefinition(Path, member, null));
    }

    public override string ToString() => "/" + Path;
}

/// <summary>An ordered query on a reference; subscribe to its value with <see cref="ValueChanged"/>.</summary>
public sealed class DatabaseQuery
{
    private readonly IRealtimeDatabase _database;

    internal DatabaseQuery(IRealtimeDatabase database, DatabaseQueryDefinition definition)
    {
        _database = database;
        Definition = definition;
    }

    public DatabaseQueryDefinition Definition { get; }

    /// <summary>Only the first <paramref name="count"/> children in the query's order (1 … <see cref="DatabaseQueryDefinition.MaxLimit"/>).</summary>
    public DatabaseQuery LimitToFirst(int count)
    {
        if (count < 1 || count > DatabaseQueryDefinition.MaxLimit)
            throw new ArgumentOutOfRangeException(nameof(count), count, $"a query holds 1 to {DatabaseQueryDefinition.MaxLimit} children");
        return new DatabaseQuery(_database, Definition with { Limit = count });
    }

    /// <summary>Subscribes <paramref name="handler"/> to this query's value; see <see cref="IRealtimeDatabase.Subscribe"/>.</summary>
    public DatabaseSubscription ValueChanged(Action<ValueChangedEventArgs> handler) => _database.Subscribe(Definition, handler);

    /// <summary>The last snapshot delivered for this query, in this run or an earlier one; null when none.</summary>
    public DataSnapshot? CachedSnapshot => _database.CachedSnapshot(Definition);
}

/// <summary>One value event: either an error or a snapshot of the query.</summary>
public sealed class ValueChangedEventArgs
{
    public ValueChangedEventArgs(DataSnapshot snapshot) => Snapshot = snapshot;
    public ValueChangedEventArgs(DatabaseError error) => DatabaseError = error;

    public DataSnapshot? Snapshot { get; }
    public DatabaseError? DatabaseError { get; }
}

/// <summary>Why a database operation failed. <see cref="Message"/> is fit for a log and never holds the access token or a write secret.</summary>
public sealed record DatabaseError(DatabaseErrorKind Kind, string Message)
{
    public override string ToString() => Message;
}

public enum DatabaseErrorKind
{
    /// <summary>The address is not an absolute http or https address.</summary>
    BadAddress,
    /// <summary>Nothing answers at the address (refused, unknown host, no route).</summary>
    Unreachable,
    /// <summary>An answer took longer than the time-out, or a stream went silent.</summary>
    TimedOut,
    /// <summary>An open stream broke off.</summary>
    Disconnected,
    /// <summary>The database answered with something that is not what was asked for (bad JSON, wrong content, too large).</summary>
    BadAnswer,
    /// <summary>The database refused the request (bad value, no permission, not the record's owner, token revoked).</summary>
    Refused,
}

/// <summary>The handle of one write. <see cref="IsDone"/> and <see cref="Error"/> change on the main loop only.</summary>
public sealed class DatabaseWrite
{
    private Action<DatabaseWrite>? _completed;

    public string Path { get; }
    public bool IsDone { get; private set; }
    /// <summary>Null when the database accepted the write; otherwise why not.</summary>
    public DatabaseError? Error { get; private set; }
    /// <summary>True when the write failed for now and is kept to be sent again.</summary>
    public bool IsQueued { get; private set; }

    public DatabaseWrite(string path) => Path = path;

    /// <summary>Called on the main loop when the write is done (at once if it already is).</summary>
    public void OnCompleted(Action<DatabaseWrite> action)
    {
        if (IsDone) action(this);
        else _completed += action;
    }

    /// <summary>For database implementations: marks the write done. Call on the main loop.</summary>
    public void Complete(DatabaseError? error, bool queued)
    {
        if (IsDone) return;
        Error = error;
        IsQueued = queued;
        IsDone = true;
        var c = _completed;
        _completed = null;
        c?.Invoke(this);
    }
}

/// <summary>An open subscription; <see cref="Dispose"/> ends it and no handler call follows.</summary>
public sealed class DatabaseSubscription : IDisposable
{
    private readonly Action? _onDispose;

    public DatabaseSubscription(DatabaseQueryDefinition query, Action? onDispose)
    {
        Query = query;
        _onDispose = onDispose;
    }

    public DatabaseQueryDefinition Query { get; }
    public bool IsDisposed { get; private set; }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        _onDispose?.Invoke();
    }
}

/// <summary>The rules for path segments shared by the client and its doubles.</summary>
public static class DatabasePaths
{
    public const int MaxSegmentLength = 768;

    public static bool IsValidSegment(string? s)
    {
        if (string.IsNullOrEmpty(s) || s.Length > MaxSegmentLength) return false;
        foreach (var c in s)
            if (c is '.' or '$' or '#' or '[' or ']' or '/' || char.IsControl(c)) return false;
        return true;
    }

    /// <summary>The path written without leading or trailing slashes, each segment checked; null when unusable.</summary>
    public static string? Normalize(string path)
    {
        var segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        foreach (var s in segments)
            if (!IsValidSegment(s)) return null;
        return string.Join('/', segments);
    }
}
