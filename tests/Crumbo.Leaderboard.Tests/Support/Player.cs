/*
 * Plays the part of one game client in leaderboard tests. A test first stores scores in the
 * preferences, since an upload builds the user record from whatever they hold at that moment.
 * Watching a board gathers its value events in one list, and the snapshot, error and rows are all
 * read back from that list. The shared main loop has to run frames for events to arrive, so tests
 * wait through it rather than block.
 */
using Crumbo.Game.Online;
using Crumbo.Game.Services;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.Services.Database;

namespace Crumbo.Leaderboard.Tests.Support;

/// <summary>One copy of the game: its own preferences and its own database client, on the shared main loop.</summary>
public sealed class Player : IDisposable
{
    public Player(MainLoop loop, string address, RestDatabaseOptions? options = null, InMemoryPreferences? prefs = null)
    {
        Loop = loop;
        Prefs = prefs ?? new InMemoryPreferences();
        Database = new RestDatabase(loop.Engine, (options ?? new RestDatabaseOptions()) with { Preferences = Prefs });
        Database.SetAddress(address);
    }

    public MainLoop Loop { get; }
    public InMemoryPreferences Prefs { get; }
    public RestDatabase Database { get; }
    public string Key => Prefs.GetString("firebase_user_id", "");
    public List<ValueChangedEventArgs> Events { get; } = new();

    /// <summary>Sets this player's best scores (easy, medium, hard) and name.</summary>
    public Player Scores(float easy, float medium = 0, float hard = 0, string name = "Naruto", string ball = "ball2")
    {
        Prefs.SetFloat("lr_score", easy);
        Prefs.SetFloat("lr_score2", medium);
        Prefs.SetFloat("lr_score3", hard);
        Prefs.SetString("firebase_user_name", name);
        Prefs.SetString("ball_prefab", ball);
        return this;
    }

    /// <summary>Creates the record on first use (a fresh key kept in "firebase_user_id"), then writes it whole.</summary>
    public DatabaseWrite Upload(string? asKey = null)
    {
        var users = Database.RootReference.Child(LeaderboardDatabase.Table);
        var id = asKey ?? Key;
        // With no key passed or stored, a new one is pushed and kept, so the next upload
        // overwrites the same record. A key passed in is used for that write alone and is not
        // stored.
        if (id.Length == 0)
        {
            id = users.Push().Key!;
            Prefs.SetString("firebase_user_id", id);
        }
        var user = User.Of(Prefs, id, Prefs.GetString("firebase_user_name", "Naruto"), Prefs.GetString("firebase_country_name", "India"));
        return users.Child(id).SetRawJsonValueAsync(user.ToJson());
    }

    public async Task<DatabaseWrite> UploadAndWait(string? asKey = null)
    {
        var write = Upload(asKey);
        await Loop.Until(() => write.IsDone, "the upload to finish");
        return write;
    }

    public DatabaseSubscription Watch(string board) =>
        Database.RootReference.Child(LeaderboardDatabase.Table).OrderByChild(board).LimitToFirst(LeaderboardRows.MaxRows).ValueChanged(Events.Add);

    /// <summary>
    /// Events without a snapshot are skipped, so the last data outlives a later error. The error
    /// below comes from the newest event alone, so it is null again once an event without one
    /// arrives.
    /// </summary>
    public DataSnapshot? LastSnapshot => Events.LastOrDefault(e => e.Snapshot is not null)?.Snapshot;
    public DatabaseError? LastError => Events.LastOrDefault()?.DatabaseError;

    public LeaderboardRows Rows(string board) => LeaderboardRows.FromSnapshot(LastSnapshot, board, Key);

    public void Dispose() => Database.Dispose();
}
