/*
 * Checks that the server can open a SQLite file whose users table has no "s" column. The test
 * writes such a file by hand, starts a server on the same data directory, then reads the "s" and
 * "e" boards over HTTP. The order matters: the old file must be complete and released before the
 * server starts.
 */
using System.Text.Json;
using Crumbo.Leaderboard.Storage;
using Crumbo.Leaderboard.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Crumbo.Leaderboard.Tests;

/// <summary>A leaderboard file from before the catapult board keeps its records and gains the board.</summary>
public sealed class SqliteUpgradeTests
{
    [Fact]
    public async Task A_file_without_the_catapult_column_is_upgraded_and_its_records_rank_as_0_there()
    {
        using var store = LeaderboardHost.Store.Fresh(StorageKind.Sqlite);
        // SQLite creates a missing file but not a missing directory, so the directory has to exist
        // before the connection opens.
        Directory.CreateDirectory(store.DataDirectory!);
        var file = Path.Combine(store.DataDirectory!, SqliteLeaderboardStore.FileName);
        const string key = "-Nold0000000000000000";
        // Written in the member order the server uses, without "s", since the answer is compared
        // with it as text.
        const string record = "{\"n\":\"Old\",\"b\":1,\"e\":-40,\"m\":0,\"h\":0,\"i\":\"" + key + "\",\"c\":\"India\"}";
        using (var c = new SqliteConnection($"Data Source={file}"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // The insert names no columns, so its values must follow the table's order: key,
            // secret_hash, e, m, h, record, updated_at. The -40 in column e repeats the value
            // inside the record text.
            cmd.CommandText = """
                CREATE TABLE users (key TEXT PRIMARY KEY, secret_hash BLOB NOT NULL, e REAL NOT NULL, m REAL NOT NULL, h REAL NOT NULL,
                    record TEXT NOT NULL, updated_at INTEGER NOT NULL);
                INSERT INTO users VALUES ($key, x'00', -40, 0, 0, $record, 0);
                """;
            cmd.Parameters.AddWithValue("$key", key);
            cmd.Parameters.AddWithValue("$record", record);
            cmd.ExecuteNonQuery();
        }
        // Disposing a pooled connection can leave the file open, so the pools are emptied before
        // the server takes it over.
        SqliteConnection.ClearAllPools();

        await using var server = await LeaderboardHost.StartAsync(store);
        using var http = new HttpClient();
        var board = await http.GetStringAsync(server.Address + "/users.json?orderBy=%22s%22&limitToFirst=10");
        var easy = await http.GetStringAsync(server.Address + "/users.json?orderBy=%22e%22&limitToFirst=10");

        // The record comes back unchanged on the "s" board: it is listed there, but no "s" member
        // is added to its JSON.
        Assert.Equal("{\"" + key + "\":" + record + "}", board);
        Assert.Equal(board, easy);
    }
}
