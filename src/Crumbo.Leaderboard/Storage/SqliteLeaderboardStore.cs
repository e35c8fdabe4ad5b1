using Crumbo.Leaderboard.Records;
using Microsoft.Data.Sqlite;

namespace Crumbo.Leaderboard.Storage;

/// <summary>
/// The embedded storage: one SQLite file, written by this process only. Writes go one at a time (SQLite
/// takes one writer); reads run side by side in write-ahead-log mode. Each board key has its own index.
/// </summary>
public sealed class SqliteLeaderboardStore : ILeaderboardStore
{
    public const string FileName = "leaderboard.db";

    private readonly string _path;
    private readonly string _connectionString;
    private readonly SemaphoreSlim _writer = new(1, 1);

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

    private async Task<SqliteConnection> OpenAsync(CancellationToken cancel)
    {
        var c = new SqliteConnection(_connectionString);
        await c.OpenAsync(cancel).ConfigureAwait(false);
        using var pragma = c.CreateCommand();
        pragma.CommandText = "PRAGMA busy_timeout = 10000; PRAGMA synchronous = NORMAL;";
        await pragma.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        return c;
    }

    public async Task InitializeAsync(CancellationToken cancel)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        await using var c = await OpenAsync(cancel).ConfigureAwait(false);
        using var cmd = c.CreateCommand();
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
    }

    public async Task<PutOutcome> PutAsync(UserRecord record, byte[] secretHash, CancellationToken cancel)
    {
        await _writer.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            await using var c = await OpenAsync(cancel).ConfigureAwait(false);
            byte[]? owner;
            using (var find = c.CreateCommand())
            {
                find.CommandText = "SELECT secret_hash FROM users WHERE key = $key";
                find.Parameters.AddWithValue("$key", record.I);
                owner = await find.ExecuteScalarAsync(cancel).ConfigureAwait(false) as byte[];
            }
            if (owner is not null && !System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(owner, secretHash))
                return PutOutcome.NotOwner;

            using var write = c.CreateCommand();
            write.CommandText = owner is null
                ? "INSERT INTO users (key, secret_hash, e, m, h, record, updated_at) VALUES ($key, $secret, $e, $m, $h, $record, $now)"
                : "UPDATE users SET e = $e, m = $m, h = $h, record = $record, updated_at = $now WHERE key = $key";
            write.Parameters.AddWithValue("$key", record.I);
            write.Parameters.AddWithValue("$secret", secretHash);
            write.Parameters.AddWithValue("$e", record.E);
            write.Parameters.AddWithValue("$m", record.M);
            write.Parameters.AddWithValue("$h", record.H);
            write.Parameters.AddWithValue("$record", record.ToJson());
            write.Parameters.AddWithValue("$now", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
            await write.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
            return owner is null ? PutOutcome.Created : PutOutcome.Updated;
        }
        finally
        {
            _writer.Release();
        }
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
        var order = board switch { "e" => "e, key", "m" => "m, key", "h" => "h, key", null => "key", _ => throw new ArgumentOutOfRangeException(nameof(board)) };
        await using var c = await OpenAsync(cancel).ConfigureAwait(false);
        using var cmd = c.CreateCommand();
        cmd.CommandText = $"SELECT key, record FROM users ORDER BY {order} LIMIT $limit";
        cmd.Parameters.AddWithValue("$limit", limit);
        var rows = new List<StoredRecord>(Math.Min(limit, 256));
        await using var reader = await cmd.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        while (await reader.ReadAsync(cancel).ConfigureAwait(false))
            rows.Add(new StoredRecord(reader.GetString(0), reader.GetString(1)));
        return rows;
    }

    public Task WatchOtherInstancesAsync(Action changed, CancellationToken cancel) => Task.CompletedTask;

    public ValueTask DisposeAsync()
    {
        SqliteConnection.ClearAllPools();
        _writer.Dispose();
        return ValueTask.CompletedTask;
    }
}
