/*
 * Stores leaderboard records in one SQLite file, keeping each record's JSON text beside number
 * columns that serve only for ordering. InitializeAsync has to run before the first read or write,
 * since it creates the table and indexes. PutAsync does not touch the file: it queues the write,
 * starts the writer loop if none runs, and waits for the outcome the loop reports after its
 * commit. Reads open pooled connections of their own and never pass through the queue.
 * DisposeAsync closes the queue, lets the loop finish what is waiting, and only then releases the
 * pooled connections.
 */
using Crumbo.Leaderboard.Records;
using Microsoft.Data.Sqlite;

namespace Crumbo.Leaderboard.Storage;

/// <summary>
/// The embedded storage: one SQLite file, written by this process only. SQLite takes one writer, so
/// writes queue for one writer task that commits all those waiting in one transaction; reads run side
/// by side in write-ahead-log mode. Each board key has its own index.
/// </summary>
public sealed class SqliteLeaderboardStore : ILeaderboardStore
{
    public const string FileName = "leaderboard.db";

    private readonly string _path;
    private readonly string _connectionString;
    private const int MaxBatch = 256;
    /// <summary>
    /// SingleReader is a promise to the channel that one reader at a time takes from it; starting a
    /// second writer loop would break it.
    /// </summary>
    private readonly System.Threading.Channels.Channel<PendingWrite> _writes =
        System.Threading.Channels.Channel.CreateUnbounded<PendingWrite>(new System.Threading.Channels.UnboundedChannelOptions { SingleReader = true });
    /// <summary>
    /// Null until the first write; read and set only under the lock on _writes.
    /// </summary>
    private Task? _writerLoop;

    public SqliteLeaderboardStore(string path)
    {
        _path = Path.GetFullPath(path);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = _path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public string Describe() => $"SQLite ({_path})";

    /// <summary>A pooled connection; waits for a busy file come from the connection string's time-out.</summary>
    private async Task<SqliteConnection> OpenAsync(CancellationToken cancel, bool writer = false)
    {
        var c = new SqliteConnection(_connectionString);
        await c.OpenAsync(cancel).ConfigureAwait(false);
        // The synchronous setting belongs to a connection, not to the file, so each connection
        // opened for writing sets it again.
        if (writer)
        {
            // In write-ahead-log mode a commit is safe against a crash of the program without a sync of its own.
            using var pragma = c.CreateCommand();
            pragma.CommandText = "PRAGMA synchronous = NORMAL;";
            await pragma.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        return c;
    }

    /// <summary>
    /// Can run on every start: what already exists is left alone, and the s column is added only
    /// when missing.
    /// </summary>
    public async Task InitializeAsync(CancellationToken cancel)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        await using var c = await OpenAsync(cancel).ConfigureAwait(false);
        using var cmd = c.CreateCommand();
        // Write-ahead-log mode is stored in the file itself, so connections opened later need not
        // ask for it.
        cmd.CommandText = """
            PRAGMA journal_mode = WAL;
            CREATE TABLE IF NOT EXISTS users (
                key TEXT PRIMARY KEY,
                secret_hash BLOB NOT NULL,
                e REAL NOT NULL,
                m REAL NOT NULL,
                h REAL NOT NULL,
                record TEXT NOT NULL,
                updated_at INTEGER NOT NULL
            );
            CREATE INDEX IF NOT EXISTS users_e ON users (e, key);
            CREATE INDEX IF NOT EXISTS users_m ON users (m, key);
            CREATE INDEX IF NOT EXISTS users_h ON users (h, key);
            """;
        await cmd.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);

        // The catapult total came later: a file from before it gets the column (0 for every record) and its index.
        using var columns = c.CreateCommand();
        columns.CommandText = "SELECT COUNT(*) FROM pragma_table_info('users') WHERE name = 's'";
        if (Convert.ToInt64(await columns.ExecuteScalarAsync(cancel).ConfigureAwait(false), System.Globalization.CultureInfo.InvariantCulture) == 0)
        {
            using var add = c.CreateCommand();
            // SQLite accepts a NOT NULL column on an existing table only with a non-null default.
            add.CommandText = "ALTER TABLE users ADD COLUMN s REAL NOT NULL DEFAULT 0";
            await add.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        // Has to come after the column check: in the first batch this index would fail on a file
        // whose table has no s yet.
        using var index = c.CreateCommand();
        index.CommandText = "CREATE INDEX IF NOT EXISTS users_s ON users (s, key)";
        await index.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }

    /// <summary>
    /// Cancelling ends only the caller's wait. A write already queued stays queued and may still be
    /// committed.
    /// </summary>
    public async Task<PutOutcome> PutAsync(UserRecord record, byte[] secretHash, CancellationToken cancel)
    {
        var pending = new PendingWrite(record, secretHash);
        // The channel is unbounded, so TryWrite refuses only once DisposeAsync has completed it.
        if (!_writes.Writer.TryWrite(pending)) throw new ObjectDisposedException(nameof(SqliteLeaderboardStore));
        lock (_writes)
            _writerLoop ??= Task.Run(WriteLoopAsync);
        return await pending.Done.Task.WaitAsync(cancel).ConfigureAwait(false);
    }

    private sealed record PendingWrite(UserRecord Record, byte[] SecretHash)
    {
        /// <summary>
        /// Continuations run asynchronously so that a caller's code does not run on the writer loop
        /// and hold up the next batch.
        /// </summary>
        public TaskCompletionSource<PutOutcome> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    /// <summary>
    /// The one writer: it takes every write waiting (up to <see cref="MaxBatch"/>) and commits them in one
    /// transaction, so many players' uploads share one disk sync.
    /// </summary>
    private async Task WriteLoopAsync()
    {
        var batch = new List<PendingWrite>(MaxBatch);
        SqliteConnection? c = null;
        try
        {
            // Turns false only when the channel is completed and empty, so writes queued before
            // disposal are still carried out.
            while (await _writes.Reader.WaitToReadAsync().ConfigureAwait(false))
            {
                batch.Clear();
                while (batch.Count < MaxBatch && _writes.Reader.TryRead(out var w)) batch.Add(w);
                if (batch.Count == 0) continue;
                var outcomes = new PutOutcome[batch.Count];
                try
                {
                    // One connection serves batch after batch; it is null at first and after a
                    // failed batch, and is then opened anew.
                    c ??= await OpenAsync(CancellationToken.None, writer: true).ConfigureAwait(false);
                    using var tx = c.BeginTransaction();
                    // Writes run in queue order and see the earlier ones of their batch: two first
                    // uploads for one key with the same secret give Created, then Updated.
                    for (var i = 0; i < batch.Count; i++) outcomes[i] = Write(c, tx, batch[i]);
                    tx.Commit();
                }
                catch (Exception ex) when (ex is SqliteException or IOException or InvalidOperationException)
                {
                    // The transaction was rolled back on leaving the try block, so the batch fails
                    // as a whole: if the 7th of 40 writes throws, none is kept and all 40 callers
                    // get the exception.
                    foreach (var w in batch) w.Done.TrySetException(ex);
                    c?.Dispose();
                    c = null;
                    continue;
                }
                // Outcomes are handed out only after the commit, so no caller hears of success for
                // a write that was rolled back.
                for (var i = 0; i < batch.Count; i++) batch[i].Done.TrySetResult(outcomes[i]);
            }
        }
        finally
        {
            c?.Dispose();
        }
    }

    /// <summary>
    /// Looks up the owner's mark and writes within the same transaction. A null owner means there
    /// is no row for the key, as secret_hash is never null.
    /// </summary>
    private static PutOutcome Write(SqliteConnection c, SqliteTransaction tx, PendingWrite w)
    {
        var record = w.Record;
        byte[]? owner;
        using (var find = c.CreateCommand())
        {
            find.Transaction = tx;
            find.CommandText = "SELECT secret_hash FROM users WHERE key = $key";
            find.Parameters.AddWithValue("$key", record.I);
            owner = find.ExecuteScalar() as byte[];
        }
        if (owner is not null && !System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(owner, w.SecretHash))
            return PutOutcome.NotOwner;

        using var write = c.CreateCommand();
        write.Transaction = tx;
        // The update leaves secret_hash out, so a record keeps the mark it was created with.
        write.CommandText = owner is null
            ? "INSERT INTO users (key, secret_hash, e, m, h, s, record, updated_at) VALUES ($key, $secret, $e, $m, $h, $s, $record, $now)"
            : "UPDATE users SET e = $e, m = $m, h = $h, s = $s, record = $record, updated_at = $now WHERE key = $key";
        write.Parameters.AddWithValue("$key", record.I);
        write.Parameters.AddWithValue("$secret", w.SecretHash);
        write.Parameters.AddWithValue("$e", record.E);
        write.Parameters.AddWithValue("$m", record.M);
        write.Parameters.AddWithValue("$h", record.H);
        // A record without s sorts as 0 here, while its JSON text still leaves s out.
        write.Parameters.AddWithValue("$s", record.S ?? 0);
        write.Parameters.AddWithValue("$record", record.ToJson());
        write.Parameters.AddWithValue("$now", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        write.ExecuteNonQuery();
        return owner is null ? PutOutcome.Created : PutOutcome.Updated;
    }

    public async Task<StoredRecord?> GetAsync(string key, CancellationToken cancel)
    {
        await using var c = await OpenAsync(cancel).ConfigureAwait(false);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT record FROM users WHERE key = $key";
        cmd.Parameters.AddWithValue("$key", key);
        return await cmd.ExecuteScalarAsync(cancel).ConfigureAwait(false) is string json ? new StoredRecord(key, json) : null;
    }

    public async Task<IReadOnlyList<StoredRecord>> QueryAsync(string? board, int limit, CancellationToken cancel)
    {
        // The column comes from the fixed list of board keys, never from the request's text.
        var order = board switch { "e" => "e, key", "m" => "m, key", "h" => "h, key", "s" => "s, key", null => "key", _ => throw new ArgumentOutOfRangeException(nameof(board)) };
        await using var c = await OpenAsync(cancel).ConfigureAwait(false);
        using var cmd = c.CreateCommand();
        cmd.CommandText = $"SELECT key, record FROM users ORDER BY {order} LIMIT $limit";
        cmd.Parameters.AddWithValue("$limit", limit);
        // The limit sets the starting capacity only up to 256, so a huge limit reserves no huge
        // list; a negative one throws here.
        var rows = new List<StoredRecord>(Math.Min(limit, 256));
        await using var reader = await cmd.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        while (await reader.ReadAsync(cancel).ConfigureAwait(false))
            rows.Add(new StoredRecord(reader.GetString(0), reader.GetString(1)));
        return rows;
    }

    /// <summary>
    /// Completes at once and never calls changed, because no other process writes this file.
    /// </summary>
    public Task WatchOtherInstancesAsync(Action changed, CancellationToken cancel) => Task.CompletedTask;

    public async ValueTask DisposeAsync()
    {
        _writes.Writer.TryComplete();
        Task? loop;
        lock (_writes) loop = _writerLoop;
        if (loop is not null) await loop.ConfigureAwait(false);
        // Closes idle pooled connections, which would otherwise keep the file open; it acts on the
        // SQLite pools of the whole process.
        SqliteConnection.ClearAllPools();
    }
}
