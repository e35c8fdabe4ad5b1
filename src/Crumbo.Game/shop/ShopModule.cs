using Crumbo.Game.Common;
using Crumbo.Platform;

namespace Crumbo.Game.Shop;

/// <summary>The ball shop and the trail shop.</summary>
public static class ShopModule
{
    public static void Register(Engine engine)
    {
        SceneNames.Register(engine, SceneNames.BallsScene, BallsScene.Build);
        SceneNames.Register(engine, SceneNames.TrailsScene, TrailsScene.Build);
    }
}
