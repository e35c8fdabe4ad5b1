using Crumbo.Leaderboard.Records;
using Npgsql;
using NpgsqlTypes;

namespace Crumbo.Leaderboard.Storage;

/// <summary>
/// The shared storage: records as JSONB in one table of a PostgreSQL schema, with an index per board
/// key on the negated score and the key. JSONB keeps members in an order of its own, so the record's
/// text as written (members n, b, e, m, h, i, c, s) is kept beside it and is what queries answer. Every write notifies the schema's channel in the same
/// statement; each server instance listens on it, so streams on every instance behind a load balancer
/// see every change.
/// </summary>
public sealed class PostgresLeaderboardStore : ILeaderboardStore
{
    private readonly NpgsqlDataSource _source;
    private readonly string _describe;
    private readonly string _schema;
    private readonly string _table;

    /// <summary>The channel a schema's changes are announced on.</summary>
    public string Channel { get; }

    public PostgresLeaderboardStore(string connectionString, string schema = "public")
    {
        if (!IsValidSchema(schema)) throw new ArgumentException($"\"{schema}\" is not a usable schema name (lower-case letters, digits and '_', at most 40)", nameof(schema));
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        _describe = $"PostgreSQL (host {builder.Host}, port {builder.Port}, database {builder.Database ?? builder.Username}, schema {schema})";
        _source = NpgsqlDataSource.Create(builder);
        _schema = schema;
        _table = $"\"{schema}\".users";
        Channel = "crumbo_leaderboard_" + schema;
    }

    public static bool IsValidSchema(string s) =>
        s.Length is > 0 and <= 40 && s[0] is (>= 'a' and <= 'z') or '_' && s.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '_');

    public string Describe() => _describe;

    public async Task InitializeAsync(CancellationToken cancel)
    {
        await using var c = await _source.OpenConnectionAsync(cancel).ConfigureAwait(false);
        await using var tx = await c.BeginTransactionAsync(cancel).ConfigureAwait(false);
        await using var cmd = c.CreateCommand();
        // Several instances may start together: the lock makes their schema set-up take turns.
        cmd.CommandText = $"""
            SELECT pg_advisory_xact_lock(hashtext('crumbo-leaderboard-schema'));
            CREATE SCHEMA IF NOT EXISTS "{_schema}";
            CREATE TABLE IF NOT EXISTS {_table} (
                key text COLLATE "C" PRIMARY KEY,
                secret_hash bytea NOT NULL,
                record jsonb NOT NULL,
                body text NOT NULL,
                updated_at timestamptz NOT NULL DEFAULT now()
            );
            CREATE INDEX IF NOT EXISTS users_e ON {_table} (((record->>'e')::float8), key);
            CREATE INDEX IF NOT EXISTS users_m ON {_table} (((record->>'m')::float8), key);
            CREATE INDEX IF NOT EXISTS users_h ON {_table} (((record->>'h')::float8), key);
            CREATE INDEX IF NOT EXISTS users_s ON {_table} ((COALESCE((record->>'s')::float8, 0)), key);
            """;
        cmd.Transaction = tx;
        await cmd.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        await tx.CommitAsync(cancel).ConfigureAwait(false);
    }

    public async Task<PutOutcome> PutAsync(UserRecord record, byte[] secretHash, CancellationToken cancel)
    {
        await using var cmd = _source.CreateCommand($"""
            WITH up AS (
                INSERT INTO {_table} AS u (key, secret_hash, record, body) VALUES ($1, $2, $3::jsonb, $3)
                ON CONFLICT (key) DO UPDATE SET record = excluded.record, body = excluded.body, updated_at = now()
                WHERE u.secret_hash = excluded.secret_hash
                RETURNING (xmax = 0) AS created)
            SELECT created, pg_notify($4, $1) FROM up
            """);
        cmd.Parameters.Add(new NpgsqlParameter { Value = record.I, NpgsqlDbType = NpgsqlDbType.Text });
        cmd.Parameters.Add(new NpgsqlParameter { Value = secretHash, NpgsqlDbType = NpgsqlDbType.Bytea });
        cmd.Parameters.Add(new NpgsqlParameter { Value = record.ToJson(), NpgsqlDbType = NpgsqlDbType.Text });
        cmd.Parameters.Add(new NpgsqlParameter { Value = Channel, NpgsqlDbType = NpgsqlDbType.Text });
        await using var reader = await cmd.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        if (!await reader.ReadAsync(cancel).ConfigureAwait(false)) return PutOutcome.NotOwner;
        return reader.GetBoolean(0) ? PutOutcome.Created : PutOutcome.Updated;
    }

    public async Task<StoredRecord?> GetAsync(string key, CancellationToken cancel)
    {
        await using var cmd = _source.CreateCommand($"SELECT body FROM {_table} WHERE key = $1");
        cmd.Parameters.Add(new NpgsqlParameter { Value = key, NpgsqlDbType = NpgsqlDbType.Text });
        return await cmd.ExecuteScalarAsync(cancel).ConfigureAwait(false) is string json ? new StoredRecord(key, json) : null;
    }

    /// <summary>
    /// The text of a board query (limit as parameter $1). The order expression matches the board's index;
    /// the member comes from the fixed list, never from the request.
    /// </summary>
    internal string BoardQuerySql(string? board)
    {
        var order = board switch
        {
            "e" => "((record->>'e')::float8), key",
            "m" => "((record->>'m')::float8), key",
            "h" => "((record->>'h')::float8), key",
            // Records stored before the catapult total have no s: they count as 0, as the server reads them.
            "s" => "(COALESCE((record->>'s')::float8, 0)), key",
            null => "key",
            _ => throw new ArgumentOutOfRangeException(nameof(board)),
        };
        return $"SELECT key, body FROM {_table} ORDER BY {order} LIMIT $1";
    }

    public async Task<IReadOnlyList<StoredRecord>> QueryAsync(string? board, int limit, CancellationToken cancel)
    {
        await using var cmd = _source.CreateCommand(BoardQuerySql(board));
        cmd.Parameters.Add(new NpgsqlParameter { Value = limit, NpgsqlDbType = NpgsqlDbType.Integer });
        var rows = new List<StoredRecord>(Math.Min(limit, 256));
        await using var reader = await cmd.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        while (await reader.ReadAsync(cancel).ConfigureAwait(false))
            rows.Add(new StoredRecord(reader.GetString(0), reader.GetString(1)));
        return rows;
    }

    public async Task WatchOtherInstancesAsync(Action changed, CancellationToken cancel)
    {
        var pause = TimeSpan.FromMilliseconds(250);
        while (!cancel.IsCancellationRequested)
        {
            try
            {
                await using var c = await _source.OpenConnectionAsync(cancel).ConfigureAwait(false);
                c.Notification += (_, _) => changed();
                await using (var listen = c.CreateCommand())
                {
                    listen.CommandText = $"LISTEN \"{Channel}\"";
                    await listen.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
                }
                // Changes made while not listening were missed: every stream looks again.
                changed();
                pause = TimeSpan.FromMilliseconds(250);
                while (true) await c.WaitAsync(cancel).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (cancel.IsCancellationRequested)
            {
                return;
            }
            catch (Exception ex) when (ex is NpgsqlException or System.Net.Sockets.SocketException or IOException or InvalidOperationException)
            {
                try { await Task.Delay(pause, cancel).ConfigureAwait(false); }
                catch (OperationCanceledException) { return; }
                pause = TimeSpan.FromTicks(Math.Min(pause.Ticks * 2, TimeSpan.FromSeconds(10).Ticks));
            }
        }
    }

    public ValueTask DisposeAsync() => _source.DisposeAsync();
}
