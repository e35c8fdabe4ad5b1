using Crumbo.Game.Common;
using Crumbo.Platform;

namespace Crumbo.Game.Flappy;

/// <summary>Flappy: tap to fly through the columns. Its home screen, its tap screen, its play scene and its run state.</summary>
public static class FlappyModule
{
    public static void Register(Engine engine)
    {
        SceneNames.Register(engine, SceneNames.HomeScene3, FlappyHomeScene.Build);
        SceneNames.Register(engine, SceneNames.FlappyBallTapScene, FlappyScenes.BuildTapScene);
        SceneNames.Register(engine, SceneNames.FlappyBallMainScene, FlappyScenes.BuildMainScene);
        // the run outlives the play scene's reload at a revive; a dump shows it
        engine.Records.Register(typeof(FlappyGameController), FlappyGameController.ResetToProcessStart);
    }
}
