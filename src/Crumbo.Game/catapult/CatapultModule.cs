using Crumbo.Game.Common;
using Crumbo.Platform;

namespace Crumbo.Game.Catapult;

/// <summary>The catapult brick game: the level scene, the twelve level select pages and the catapult, ball and layout templates.</summary>
public static class CatapultModule
{
    public static void Register(Engine engine)
    {
        SceneNames.Register(engine, SceneNames.MainScene, MainScene.Build);
        for (var page = 1; page <= LevelsScenes.Pages; page++)
            SceneNames.Register(engine, SceneNames.LevelsPage(page), LevelsScenes.Page(page));
        CatapultTemplates.Register(engine.Templates);
    }
}
