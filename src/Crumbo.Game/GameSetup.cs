using Crumbo.Game.Scenes;
using Crumbo.Platform;

namespace Crumbo.Game;

/// <summary>
/// Puts the game into an engine: its scenes and templates. Every host (the window, the headless host,
/// the command line) calls this once before loading the first scene.
/// </summary>
public static class GameSetup
{
    /// <summary>The scene a host opens when none is asked for.</summary>
    public static string FirstScene => SceneNames.HomeScene1;

    public static void Register(Engine engine)
    {
        var scenes = engine.Scenes;
        void Add(string name, Action<Engine> build) => scenes.Register(name, SceneNames.BuildIndexOf(name), build);

        // the showcase lays itself out for either orientation and keeps the screen as it finds it
        scenes.Register(SceneNames.Showcase, SceneNames.BuildIndexOf(SceneNames.Showcase), ShowcaseScene.Build, orientation: null);
        Add(SceneNames.MainScene, MainScene.Build);
        Add(SceneNames.HomeScene1, HomeScene.Build);
        Add(SceneNames.BallsScene, BallsScene.Build);
        Add(SceneNames.TrailsScene, TrailsScene.Build);
        Add(SceneNames.LevelsPage(1), LevelsScenes.Page(1));
        Add(SceneNames.LevelsPage(2), LevelsScenes.Page(2));
        Add(SceneNames.LevelsPage(3), LevelsScenes.Page(3));
        Add(SceneNames.LevelsPage(4), LevelsScenes.Page(4));
        Add(SceneNames.LevelsPage(5), LevelsScenes.Page(5));
        Add(SceneNames.LevelsPage(6), LevelsScenes.Page(6));
        Add(SceneNames.LevelsPage(7), LevelsScenes.Page(7));
        Add(SceneNames.LevelsPage(8), LevelsScenes.Page(8));
        Add(SceneNames.LevelsPage(9), LevelsScenes.Page(9));
        Add(SceneNames.LevelsPage(10), LevelsScenes.Page(10));
        Add(SceneNames.LevelsPage(11), LevelsScenes.Page(11));
        Add(SceneNames.LevelsPage(12), LevelsScenes.Page(12));
        Add(SceneNames.FireworksScene, FireworksScene.Build);
        Add(SceneNames.FreeScene, FreeScene.Build);
        Add(SceneNames.CatapultsScene, CatapultsScene.Build);

        CatapultTemplates.Register(engine.Templates);
        Flappy.FlappyModule.Register(engine);
    }
}
