using Crumbo.Game.Common;
using Crumbo.Platform;

namespace Crumbo.Game.Shop;

/// <summary>The ball shop, the trail shop, free play and the catapult gallery.</summary>
public static class ShopModule
{
    public static void Register(Engine engine)
    {
        SceneNames.Register(engine, SceneNames.BallsScene, BallsScene.Build);
        SceneNames.Register(engine, SceneNames.TrailsScene, TrailsScene.Build);
        SceneNames.Register(engine, SceneNames.FreeScene, FreeScene.Build);
        SceneNames.Register(engine, SceneNames.CatapultsScene, CatapultsScene.Build);
    }
}
