using Crumbo.Game.Scenes;
using Crumbo.Game.State;
using Crumbo.Platform;

namespace Crumbo.Game.Flappy;

/// <summary>Flappy in the game: its home screen, its tap screen, its play scene and its run state in the dump.</summary>
public static class FlappyModule
{
    public static void Register(Engine engine)
    {
        void Add(string name, Action<Engine> build) => engine.Scenes.Register(name, SceneNames.BuildIndexOf(name), build);
        Add(SceneNames.HomeScene3, FlappyHomeScene.Build);
        Add(SceneNames.FlappyBallTapScene, FlappyScenes.BuildTapScene);
        Add(SceneNames.FlappyBallMainScene, FlappyScenes.BuildMainScene);
        StateDump.RegisterSharedRecord(typeof(FlappyGameController));
    }
}
