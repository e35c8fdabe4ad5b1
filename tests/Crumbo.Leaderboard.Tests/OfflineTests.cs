/*
 * A restart of the game is played by disposing one client and creating another on the same state
 * folder, so what survives must come from the files there or from preferences passed on by the
 * test. Servers are started inside the tests on an address chosen beforehand, which lets a client
 * use that address before anything listens on it. The store belongs to the test instance and
 * outlives those servers.
 */
using System.Net;
using System.Net.Sockets;
using Crumbo.Game.Online;
using Crumbo.Game.Services;
using Crumbo.Leaderboard.Tests.Support;
using Crumbo.Platform.Services.Database;

namespace Crumbo.Leaderboard.Tests;

/// <summary>What the client keeps for a player who is offline: unsent uploads and the last board, across a restart of the game.</summary>
public sealed class OfflineTests : IDisposable
{
    /// <summary>
    /// The name is unique for each test instance, so tests do not see each other's files, while the
    /// clients within one test share them.
    /// </summary>
    private readonly string _state = Path.Combine(Path.GetTempPath(), "crumbo-offline-" + Guid.NewGuid().ToString("N"));
    private readonly LeaderboardHost.Store _store = LeaderboardHost.Store.Fresh(StorageKind.Sqlite);
    private readonly MainLoop _loop = new();

    public void Dispose()
    {
        _store.Dispose();
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException and so is ignored too.
        try { Directory.Delete(_state, true); } catch (IOException) { }
    }

    /// <summary>
    /// Port 0 asks the system for a free port. The listener is stopped before returning, so nothing
    /// answers there until a test starts a server on it.
    /// </summary>
    private static string FreeAddress()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}";
    }

    /// <summary>
    /// Builds new options at each read, with the same folder every time. Retries start at 100 ms
    /// and stay within 300 ms, so a queued upload goes out soon after the server starts.
    /// </summary>
    private RestDatabaseOptions Options => new()
    {
        StateDirectory = _state,
        RequestTimeout = TimeSpan.FromSeconds(2),
        RetryDelay = TimeSpan.FromMilliseconds(100),
        RetryDelayMax = TimeSpan.FromMilliseconds(300),
    };

    [Fact]
    public async Task An_upload_made_offline_is_kept_across_a_restart_and_sent_when_the_server_answers()
    {
        var address = FreeAddress();
        var first = new Player(_loop, address, Options).Scores(777, name: "Patient");
        var write = first.Upload();
        // IsDone also becomes true for a send that failed; IsQueued is what tells that the write
        // was kept.
        await _loop.Until(() => write.IsDone, "the failed upload");
        Assert.True(write.IsQueued);
        Assert.True(File.Exists(Path.Combine(_state, RestDatabase.OutboxFileName)));
        first.Dispose();

        // The game starts again, with the same preferences (the record's key and secret) and data folder.
        using var again = new Player(_loop, address, Options, first.Prefs);
        // This is checked before the server starts and before anything is uploaded here, so the
        // pending write must come from the saved outbox.
        Assert.Equal(1, again.Database.PendingWrites);
        await using var server = await LeaderboardHost.StartAsync(_store, _store.Options with { Urls = address });

        await _loop.Until(() => again.Database.PendingWrites == 0, "the queued upload to be sent");
        again.Watch("e");
        await _loop.Until(() => again.LastSnapshot?.HasChildren == true, "the board");
        Assert.Equal(("Patient", "777"), again.Rows("e").Rows.Select(r => (r.UserName, r.Score)).Single());
    }

    [Fact]
    public async Task The_last_board_is_kept_across_a_restart_for_when_the_server_is_gone()
    {
        var address = FreeAddress();
        await using (var server = await LeaderboardHost.StartAsync(_store, _store.Options with { Urls = address }))
        {
            // The writer is not given the state folder, so the board kept there is the one the
            // viewer received.
            using var writer = new Player(_loop, server.Address);
            await writer.Scores(42, name: "Cached").UploadAndWait();
            using var viewer = new Player(_loop, server.Address, Options);
            viewer.Watch("e");
            await _loop.Until(() => viewer.LastSnapshot?.HasChildren == true, "the board");
        }

        using var elsewhere = new Player(_loop, FreeAddress(), Options);
        using var offline = new Player(_loop, address, Options);
        // None of the new clients watches anything and the server is gone, so a snapshot can only
        // come from the saved cache. A hit needs the same address and the same order: changing
        // either one gives null.
        var query = new DatabaseQueryDefinition("users", "e", LeaderboardRows.MaxRows);

        Assert.Null(offline.Database.CachedSnapshot(query with { OrderByChild = "m" }));
        Assert.Null(elsewhere.Database.CachedSnapshot(query)); // another database's board is not this one's
        var cached = offline.Database.CachedSnapshot(query);
        Assert.NotNull(cached);
        Assert.Equal(("Cached", "42"), LeaderboardRows.FromSnapshot(cached, "e", "").Rows.Select(r => (r.UserName, r.Score)).Single());
    }

    [Fact]
    public void Unreadable_state_files_are_reported_and_leave_an_empty_queue_and_cache()
    {
        Directory.CreateDirectory(_state);
        // The two files fail differently. The outbox is not JSON at all, while the cache is valid
        // JSON with the wrong shape, and neither may make the constructor throw.
        File.WriteAllText(Path.Combine(_state, RestDatabase.OutboxFileName), "{ not json");
        File.WriteAllText(Path.Combine(_state, RestDatabase.CacheFileName), "{\"queries\": {\"x\": [[1]]}}");
        var log = new StringWriter();

        using var db = new RestDatabase(_ => { }, Options, log: log);

        Assert.Equal(0, db.PendingWrites);
        Assert.Null(db.CachedSnapshot(new DatabaseQueryDefinition("users", "e", 200)));
        Assert.Contains(RestDatabase.OutboxFileName, log.ToString());
        Assert.Contains(RestDatabase.CacheFileName, log.ToString());
        // Both are kept aside for a look by hand, and the next save starts afresh.
        Assert.Equal(2, Directory.GetFiles(_state, "*.unreadable-*").Length);
    }
}
