using Crumbo.Game.Common;
using Crumbo.Platform;

namespace Crumbo.Game.Catapult;

/// <summary>
/// The catapult brick game: the level scene, the twelve level select pages, free play with its tower, the
/// gallery of every catapult, and the catapult, ball, border and layout templates.
/// </summary>
public static class CatapultModule
{
    public static void Register(Engine engine)
    {
        SceneNames.Register(engine, SceneNames.MainScene, MainScene.Build);
        for (var page = 1; page <= LevelsScenes.Pages; page++)
            SceneNames.Register(engine, SceneNames.LevelsPage(page), LevelsScenes.Page(page));
        SceneNames.Register(engine, SceneNames.FreeScene, FreeScene.Build);
        SceneNames.Register(engine, SceneNames.CatapultsScene, CatapultsScene.Build);
        CatapultTemplates.Register(engine.Templates);
        ShowMeState.Register(engine.Records);
        // the home screen makes the levels file at the first start and shows the campaign's totals through this
        engine.SetService<ICatapultProgress>(new LevelsProgress());
    }
}
