using Crumbo.Game.Common;
using Crumbo.Platform;

namespace Crumbo.Game.LineRun;

/// <summary>Line Run, the endless side-scroller of three worlds: its home, its world select, its run scene and its run state.</summary>
public static class LineRunModule
{
    public static void Register(Engine engine)
    {
        SceneNames.Register(engine, SceneNames.HomeScene2, LineRunHomeScene.Build);
        SceneNames.Register(engine, SceneNames.DifficultLevelsScene, DifficultLevelsScreen.Build);
        SceneNames.Register(engine, SceneNames.LineRunMainScene, LineRunMainScene.Build);
        // developer pages: the contact sheet of the challenge pieces
        PieceSheetScene.Register(engine);
        // the run outlives the play scene's reload at a revive; a dump shows it
        engine.Records.Register(typeof(LineRunGameController), LineRunGameController.ResetToProcessStart);
    }
}
