using Crumbo.Game.Common;
using Crumbo.Platform;

namespace Crumbo.Game.Home;

/// <summary>The home screen, the celebration after the last level of a set, and the developer showcase.</summary>
public static class HomeModule
{
    public static void Register(Engine engine)
    {
        SceneNames.Register(engine, SceneNames.Showcase, ShowcaseScene.Build);
        SceneNames.Register(engine, SceneNames.HomeScene1, HomeScene.Build);
        SceneNames.Register(engine, SceneNames.FireworksScene, FireworksScene.Build);
    }
}
