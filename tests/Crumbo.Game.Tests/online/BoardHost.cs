using Crumbo.Game.Common;
using Crumbo.Game.Online;
using Crumbo.Game.Tests.Home;
using Crumbo.Platform;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.Services.Database;
using Crumbo.Platform.Testing;

namespace Crumbo.Game.Tests.Online;

/// <summary>The game headless with an in-memory leaderboard database, and ways to read the board's rows off the screen.</summary>
internal sealed class BoardHost : IDisposable
{
    public BoardHost()
    {
        Screens = new ScreenHost();
        Database = new InMemoryDatabase(Screens.Engine);
        Screens.Engine.SetService<IRealtimeDatabase>(Database);
        // The world select is another module's; a stand-in lets the back button be followed.
        if (!Screens.Engine.Scenes.IsRegistered(SceneNames.DifficultLevelsScene))
            SceneNames.Register(Screens.Engine, SceneNames.DifficultLevelsScene, _ => { });
    }

    public ScreenHost Screens { get; }
    public InMemoryDatabase Database { get; }
    public Engine Engine => Screens.Engine;

    public static void Store(string key, string value) => PlayerPrefs.SetString(key, value);

    /// <summary>Writes another player's record straight into the database.</summary>
    public void Seed(string key, string name, float e = 0, float m = 0, float h = 0, float s = 0, int b = 1, string country = "Japan") =>
        Database.SetRawJsonValue("users/" + key, new User(name, b, -e, -m, -h, key, country, -s).ToJson());

    /// <summary>Opens the leaderboard for <paramref name="game"/> and lets the value events arrive.</summary>
    public void Open(string game)
    {
        Store("game", game);
        Screens.Load(SceneNames.AllTimesTopScorersScene);
        Screens.Step(3);
    }

    public UserListController Controller => UserListController.instance ?? throw new InvalidOperationException("no leaderboard controller");

    /// <summary>The rows on screen, in order: rank, name, score, skin picture and whether it is marked as the player's own.</summary>
    public List<(string Rank, string Name, string Score, string Picture, bool Own)> Rows() =>
        (Controller.View?.Rows ?? []).Where(r => !r.IsDestroyed).Select(r =>
        {
            var u = r.GetComponent<UserListUser>()!;
            var background = r.GetComponent<Crumbo.Platform.UI.Image>()!;
            return (u.rank!.Value, u.userName!.Value, u.score!.Value, u.mySprite!.Sprite, background.Color == UserListUser.OwnRowColor);
        }).ToList();

    public void Dispose() => Screens.Dispose();
}
