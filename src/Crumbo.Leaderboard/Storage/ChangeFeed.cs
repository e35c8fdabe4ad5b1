namespace Crumbo.Leaderboard.Storage;

/// <summary>
/// A counter of record changes that open streams wait on. Every change raises <see cref="Version"/> and
/// wakes every waiter at once; a waiter that was busy sees the raised version and does not wait.
/// </summary>
public sealed class ChangeFeed
{
    private long _version;
    private TaskCompletionSource _next = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public long Version => Interlocked.Read(ref _version);

    public void Signal()
    {
        Interlocked.Increment(ref _version);
        Interlocked.Exchange(ref _next, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).TrySetResult();
    }

    /// <summary>True when the version moved past <paramref name="seen"/> within <paramref name="timeout"/>.</summary>
    public async Task<bool> WaitAsync(long seen, TimeSpan timeout, CancellationToken cancel)
    {
        var next = Volatile.Read(ref _next);
        if (Version != seen) return true;
        try
        {
            await next.Task.WaitAsync(timeout, cancel).ConfigureAwait(false);
            return true;
        }
        catch (TimeoutException)
        {
            return Version != seen;
        }
    }
}

/// <summary>
/// Board answers, as the JSON text sent, shared by every request until the next change: 200 open
/// streams woken by one upload cost one query and one serialisation, not 200.
/// </summary>
public sealed class BoardCache(ILeaderboardStore store, ChangeFeed feed)
{
    private readonly Dictionary<(string?, int), (long Version, Task<string> Rows)> _entries = new();
    private readonly object _gate = new();

    /// <summary>The board as one JSON object in its order, or "null" when there is nothing.</summary>
    public Task<string> QueryAsync(string? board, int limit, CancellationToken cancel)
    {
        // The version is read before the query runs: a change landing meanwhile raises it, so the next
        // request asks again instead of keeping a possibly older answer.
        var version = feed.Version;
        lock (_gate)
        {
            if (_entries.TryGetValue((board, limit), out var e) && e.Version == version && !e.Rows.IsFaulted && !e.Rows.IsCanceled)
                return e.Rows;
            var rows = QueryJsonAsync(board, limit);
            _entries[(board, limit)] = (version, rows);
            return rows.WaitAsync(cancel);
        }
    }

    private async Task<string> QueryJsonAsync(string? board, int limit) =>
        ToObject(await store.QueryAsync(board, limit, CancellationToken.None).ConfigureAwait(false));

    private static string ToObject(IReadOnlyList<StoredRecord> rows)
    {
        if (rows.Count == 0) return "null";
        var sb = new System.Text.StringBuilder(rows.Count * 120);
        sb.Append('{');
        for (var i = 0; i < rows.Count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(System.Text.Json.JsonSerializer.Serialize(rows[i].Key)).Append(':').Append(rows[i].Json);
        }
        return sb.Append('}').ToString();
    }
}
