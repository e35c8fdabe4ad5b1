using Crumbo.Game.Catapult;
using Crumbo.Game.Common;
using Crumbo.Game.Flappy;
using Crumbo.Game.Home;
using Crumbo.Game.LineRun;
using Crumbo.Game.MoveUp;
using Crumbo.Game.Online;
using Crumbo.Game.Shop;
using Crumbo.Platform;

namespace Crumbo.Game;

/// <summary>
/// Puts the game into an engine: the static state every module shares, then each module with its scenes,
/// templates and static records. Every host (the window, the headless host, the command line) calls this
/// once before loading the first scene.
/// </summary>
public static class GameSetup
{
    /// <summary>The scene a host opens when none is asked for.</summary>
    public static string FirstScene => SceneNames.HomeScene1;

    /// <summary>The game's modules, one folder each; <c>common/</c> and <c>endless/</c> serve them and are not listed.</summary>
    public static IReadOnlyList<(string Folder, Action<Engine> Register)> Modules { get; } =
    [
        ("home", HomeModule.Register),
        ("catapult", CatapultModule.Register),
        ("shop", ShopModule.Register),
        ("linerun", LineRunModule.Register),
        ("moveup", MoveUpModule.Register),
        ("flappy", FlappyModule.Register),
        ("online", OnlineModule.Register),
    ];

    public static void Register(Engine engine)
    {
        SharedRecords.Register(engine.Records);
        MusicPlayer.Register(engine);
        foreach (var (_, register) in Modules) register(engine);
    }
}
