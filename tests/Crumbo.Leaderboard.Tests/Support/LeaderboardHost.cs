using Microsoft.AspNetCore.Builder;
using Npgsql;

namespace Crumbo.Leaderboard.Tests.Support;

/// <summary>Which storage a server of a test runs on.</summary>
public enum StorageKind { Sqlite, Postgres }

/// <summary>
/// A real leaderboard server on a free loopback port, on a fresh SQLite folder or a fresh PostgreSQL
/// schema (dropped afterwards). Several hosts may share one store to stand for instances behind a
/// load balancer.
/// </summary>
public sealed class LeaderboardHost : IAsyncDisposable
{
    public const string PostgresVariable = "CRUMBO_TEST_POSTGRES";

    private readonly WebApplication _app;
    private readonly Action? _cleanup;

    private LeaderboardHost(WebApplication app, string address, Action? cleanup)
    {
        _app = app;
        Address = address;
        _cleanup = cleanup;
    }

    public string Address { get; }
    public StringWriter Log { get; } = new();

    /// <summary>The connection string .ci/run exports, or null (then PostgreSQL tests are skipped).</summary>
    public static string? PostgresConnection => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } s ? s : null;

    public static void SkipWithoutPostgres(StorageKind kind) =>
        Skip.If(kind == StorageKind.Postgres && PostgresConnection is null,
            $"no PostgreSQL server for the tests: {PostgresVariable} is not set (.ci/run starts one and sets it)");

    /// <summary>A store that one or more hosts can be started on.</summary>
    public sealed record Store(StorageKind Kind, string? DataDirectory, string? Schema) : IDisposable
    {
        public static Store Fresh(StorageKind kind) => kind == StorageKind.Sqlite
            ? new Store(kind, Path.Combine(Path.GetTempPath(), "crumbo-lb-tests-" + Guid.NewGuid().ToString("N")), null)
            : new Store(kind, null, "t_" + Guid.NewGuid().ToString("N")[..20]);

        public LeaderboardOptions Options => new()
        {
            Urls = "http://127.0.0.1:0",
            DataDirectory = DataDirectory,
            PostgresConnectionString = Kind == StorageKind.Postgres ? PostgresConnection : null,
            PostgresSchema = Schema ?? "public",
            KeepAliveInterval = TimeSpan.FromSeconds(1),
            StreamMinInterval = TimeSpan.FromMilliseconds(20),
        };

        public void Dispose()
        {
            if (DataDirectory is not null)
            {
                Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
                try { Directory.Delete(DataDirectory, recursive: true); } catch (IOException) { }
            }
            if (Schema is not null && PostgresConnection is { } conn)
            {
                using var c = new NpgsqlConnection(conn);
                c.Open();
                using var cmd = new NpgsqlCommand($"DROP SCHEMA IF EXISTS \"{Schema}\" CASCADE", c);
                cmd.ExecuteNonQuery();
            }
        }
    }

    public static async Task<LeaderboardHost> StartAsync(Store store, LeaderboardOptions? options = null)
    {
        var log = new StringWriter();
        var app = LeaderboardServer.Build(options ?? store.Options, log);
        await app.StartAsync();
        var address = app.Urls.Single();
        return new LeaderboardHost(app, address, null);
    }

    /// <summary>Stops the server; open streams break off.</summary>
    public async Task StopAsync() => await _app.StopAsync(new CancellationTokenSource(TimeSpan.FromSeconds(5)).Token);

    public async ValueTask DisposeAsync()
    {
        try { await _app.StopAsync(new CancellationTokenSource(TimeSpan.FromSeconds(5)).Token); } catch (ObjectDisposedException) { }
        await _app.DisposeAsync();
        _cleanup?.Invoke();
    }
}
