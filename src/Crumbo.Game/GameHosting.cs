using Crumbo.Game.Services;
using Crumbo.Platform;
using Crumbo.Platform.Hosting;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.Services;
using Crumbo.Platform.Services.Database;
using Crumbo.Platform.Storage;
using Crumbo.Platform.Testing;

namespace Crumbo.Game;

/// <summary>
/// What every host does before the first scene: choose the data directory, open the player's
/// preferences there, and install the services the game reaches the outside world through.
/// </summary>
public static class GameHosting
{
    /// <summary>
    /// Prepares <paramref name="engine"/> to run the game with its files in <paramref name="dataDirectory"/>.
    /// An interactive host (the window) gets the real browser and ad panels; a headless run records
    /// browser requests instead of opening them, so a scripted run never starts programs on the machine, and
    /// its connectivity probe answers offline on the game's own clock (the run command can make it online).
    /// </summary>
    public static void Prepare(Engine engine, string dataDirectory, bool interactive, TextWriter? errors = null)
    {
        errors ??= Console.Error;
        try
        {
            DataDirectory.Current = dataDirectory;
            Directory.CreateDirectory(DataDirectory.Current);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new DataDirectoryException(dataDirectory, ex.Message);
        }
        // a write cut short by a kill leaves its temporary file beside the real one; nothing reads it
        AtomicFile.ClearLeftovers(DataDirectory.Current);
        // A store left by an earlier preparation in this process writes what it owes and stops first.
        if (PlayerPrefs.Store is PreferencesStore earlier) earlier.Dispose();
        // The frame's changes are written together after it, on the store's own thread (the engine commits
        // at each frame's end and flushes on quit), so no frame waits for the disk.
        PlayerPrefs.Store = new PreferencesStore(DataDirectory.Current, errors).WriteBehind();

        engine.SetService<IAdService>(new PanelAdService(engine));
        engine.SetService<IConnectivityProbe>(interactive ? new HttpConnectivityProbe(engine) : new HeadlessConnectivityProbe(engine, online: false));
        engine.SetService<IBrowser>(interactive ? new SystemBrowser(errors) : new RecordingBrowser());
        engine.SetService<IShareSheet>(interactive ? new SharePanel(engine) : new RecordingShareSheet());
        engine.SetService<IFileManager>(interactive ? new SystemFileManager(errors) : new RecordingFileManager());
        if (interactive) engine.SetService<IClipboard>(new SystemClipboard(errors));
        // The leaderboard: the real database in the window; a scripted run keeps its records in memory.
        engine.SetService<IRealtimeDatabase>(interactive
            ? LeaderboardDatabase.Create(engine, GameSettings.Current, PlayerPrefs.Store, DataDirectory.Current)
            : new InMemoryDatabase(engine));
        GameSetup.Register(engine);
        engine.Records.ResetAll();
    }
}

/// <summary>The data directory cannot be made or used; the message says which and how to choose another.</summary>
public sealed class DataDirectoryException(string directory, string reason)
    : Exception($"the data directory \"{directory}\" cannot be used ({reason}); choose another with --data-dir DIR or {DataDirectory.EnvironmentVariable}");
