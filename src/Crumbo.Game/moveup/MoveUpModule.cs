using Crumbo.Game.Common;
using Crumbo.Platform;
using Crumbo.Platform.Rendering;

namespace Crumbo.Game.MoveUp;

/// <summary>Move Up, the portrait climber: its home screen, its tap screen, its play scene and its run state.</summary>
public static class MoveUpModule
{
    public static void Register(Engine engine)
    {
        SceneNames.Register(engine, SceneNames.HomeScene4, MoveUpHomeScene.Build);
        SceneNames.Register(engine, SceneNames.MoveUpTapScene, MoveUpScenes.BuildTapScene, ScreenOrientation.Portrait);
        SceneNames.Register(engine, SceneNames.MoveUpMainScene, MoveUpScenes.BuildMainScene, ScreenOrientation.Portrait);
        // the run outlives the play scene's reload at a revive; a dump shows it
        engine.Records.Register(typeof(MoveUpGameController), MoveUpGameController.ResetToProcessStart);
    }
}
