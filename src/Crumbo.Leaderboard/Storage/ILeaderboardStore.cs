using Crumbo.Leaderboard.Records;

namespace Crumbo.Leaderboard.Storage;

/// <summary>What a write did.</summary>
public enum PutOutcome
{
    Created,
    Updated,
    /// <summary>The key belongs to another player (the secret does not match); nothing was written.</summary>
    NotOwner,
}

/// <summary>One stored record: its key and its JSON text in member order.</summary>
public readonly record struct StoredRecord(string Key, string Json);

/// <summary>
/// Where the records live. Implementations must be safe for concurrent calls and order a board query by
/// the board member ascending, equal values by key in ordinal order.
/// </summary>
public interface ILeaderboardStore : IAsyncDisposable
{
    /// <summary>"SQLite (path)" or "PostgreSQL (host, database, schema)": for the start-up line; never holds a password.</summary>
    string Describe();

    Task InitializeAsync(CancellationToken cancel);

    /// <summary>
    /// Creates the record with <paramref name="secretHash"/> as its owner's mark, or rewrites it when the
    /// mark matches; a different mark leaves the record as it was.
    /// </summary>
    Task<PutOutcome> PutAsync(UserRecord record, byte[] secretHash, CancellationToken cancel);

    Task<StoredRecord?> GetAsync(string key, CancellationToken cancel);

    /// <summary>The first <paramref name="limit"/> records ordered by <paramref name="board"/> ("e", "m", "h", "s"), or by key when null.</summary>
    Task<IReadOnlyList<StoredRecord>> QueryAsync(string? board, int limit, CancellationToken cancel);

    /// <summary>
    /// Runs until <paramref name="cancel"/>, calling <paramref name="changed"/> whenever a record changes
    /// through another server instance sharing this store (none for a store only one process uses).
    /// </summary>
    Task WatchOtherInstancesAsync(Action changed, CancellationToken cancel);
}
