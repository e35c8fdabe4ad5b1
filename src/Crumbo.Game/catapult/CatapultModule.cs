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
        WarmUpInBackground();
    }

    private static int _warmed;

    /// <summary>
    /// The level table (parsed from its embedded data on first use) and the levels file's writer are made
    /// ready on a worker thread while the window opens, so the home screen's first visit on a first start,
    /// which makes the levels file from them, does not parse and warm them up in its frame.
    /// </summary>
    private static void WarmUpInBackground()
    {
        if (Interlocked.Exchange(ref _warmed, 1) != 0) return;
        LevelsFileWriter.WarmUpInBackground();
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            try { _ = LevelTable.CreateDefaultLevels(); }
            catch (LevelTableException)
            {
                // the table's fault is met again, and reported, where the table is used
            }
        }, null);
    }
}
