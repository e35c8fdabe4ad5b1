using Crumbo.Game;
using Crumbo.Game.Common;
using Crumbo.Game.Online;
using Crumbo.Game.Services;
using Crumbo.Platform;
using Crumbo.Platform.Hosting;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.Services.Database;
using Crumbo.Platform.Storage;
using Crumbo.Platform.UI;

namespace Crumbo.Leaderboard.Tests.Support;

/// <summary>Tests that run the game's screens share its process-wide state: they run one at a time.</summary>
[CollectionDefinition("GameScreens", DisableParallelization = true)]
public sealed class GameScreensCollection;

/// <summary>
/// The whole game headless, its leaderboard screens reached through the real database client at
/// <paramref name="address"/>: frames run on the test's clock with short pauses for the network.
/// </summary>
public sealed class GameScreen : IDisposable
{
    private readonly GameSettings _settings = GameSettings.Current;
    private readonly IPreferences _store = PlayerPrefs.Store;
    private readonly string _data = DataDirectory.Current;

    public GameScreen(string address, RestDatabaseOptions? options = null, InMemoryPreferences? prefs = null, string? stateDirectory = null)
    {
        Prefs = prefs ?? new InMemoryPreferences();
        PlayerPrefs.Store = Prefs;
        GameSettings.Current = GameSettings.BuiltIn with { DatabaseUrl = address };
        Folder = Path.Combine(Path.GetTempPath(), "crumbo-screen-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        DataDirectory.Current = Folder;
        Host = new HeadlessHost(GameSetup.Register, log: Log);
        Database = new RestDatabase(Host.Engine, (options ?? new RestDatabaseOptions()) with { Preferences = Prefs, StateDirectory = stateDirectory });
        Host.Engine.SetService<IRealtimeDatabase>(Database);
        if (!Host.Engine.Scenes.IsRegistered(SceneNames.DifficultLevelsScene))
            SceneNames.Register(Host.Engine, SceneNames.DifficultLevelsScene, _ => { });
    }

    public InMemoryPreferences Prefs { get; }
    public string Folder { get; }
    public StringWriter Log { get; } = new();
    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public RestDatabase Database { get; }
    public string Key => Prefs.GetString("firebase_user_id", "");
    public string Scene => Engine.Scenes.ActiveSceneName;

    /// <summary>Opens the leaderboard for <paramref name="game"/> and runs its first frame.</summary>
    public void Open(string game)
    {
        Prefs.SetString("game", game);
        Assert.True(Host.LoadScene(SceneNames.AllTimesTopScorersScene));
        Host.Step();
    }

    /// <summary>Clicks a button of the screen, as a player would, and runs a frame (two when a scene is loaded).</summary>
    public void Click(string name)
    {
        Assert.True(Host.TryClick(name, out var refusal), refusal);
        Host.Step(2);
    }

    public UserListController Controller => UserListController.instance ?? throw new InvalidOperationException("no leaderboard controller");

    public bool Shown(string name) => Engine.FindIncludingInactive(name)?.ActiveInHierarchy ?? throw new InvalidOperationException($"no \"{name}\" on {Scene}");

    public string TextOf(string name) => Engine.FindIncludingInactive(name)?.GetComponent<Text>()?.Value ?? throw new InvalidOperationException($"no text \"{name}\"");

    /// <summary>The rows on screen in order.</summary>
    public List<(string Rank, string Name, string Score, bool Own)> Rows() =>
        (UserListController.instance?.View?.Rows ?? []).Where(r => !r.IsDestroyed).Select(r =>
        {
            var u = r.GetComponent<UserListUser>()!;
            return (u.rank!.Value, u.userName!.Value, u.score!.Value, r.GetComponent<Image>()!.Color == UserListUser.OwnRowColor);
        }).ToList();

    /// <summary>Runs frames until <paramref name="done"/> holds; fails after <paramref name="seconds"/>, saying what the screen showed.</summary>
    public async Task Until(Func<bool> done, string what, double seconds = 10)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            Host.Step();
            if (done()) return;
            if (DateTime.UtcNow > end)
                throw new Xunit.Sdk.XunitException($"not seen within {seconds} s: {what}; rows {string.Join(", ", Rows())}; log:\n{Log}");
            await Task.Delay(5);
        }
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of wall time.</summary>
    public async Task For(double seconds)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            Host.Step();
            await Task.Delay(5);
        }
    }

    public void Dispose()
    {
        Database.Dispose();
        Engine.Records.ResetAll();
        PlayerPrefs.Store = _store;
        GameSettings.Current = _settings;
        DataDirectory.Current = _data;
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
