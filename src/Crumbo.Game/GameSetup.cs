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
    public static string FirstScene => SceneNames.Showcase;

    public static void Register(Engine engine)
    {
        var scenes = engine.Scenes;
        void Add(string name, Action<Engine> build) => scenes.Register(name, SceneNames.BuildIndexOf(name), build);

        Add(SceneNames.Showcase, ShowcaseScene.Build);
        Add(SceneNames.MainScene, MainScene.Build);

        CatapultTemplates.Register(engine.Templates);
    }
}
