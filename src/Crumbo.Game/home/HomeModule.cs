using Crumbo.Game.Common;
using Crumbo.Platform;

namespace Crumbo.Game.Home;

/// <summary>The home screen, the celebration after the last level of a set, and the developer showcase.</summary>
public static class HomeModule
{
    public static void Register(Engine engine)
    {
        // the showcase lays itself out for either orientation and keeps the screen as it finds it
        SceneNames.Register(engine, SceneNames.Showcase, ShowcaseScene.Build, orientation: null);
        SceneNames.Register(engine, SceneNames.HomeScene1, HomeScene.Build);
        SceneNames.Register(engine, SceneNames.FireworksScene, FireworksScene.Build);
    }
}
