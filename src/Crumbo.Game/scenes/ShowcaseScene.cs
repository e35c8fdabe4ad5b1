using Crumbo.Platform;

namespace Crumbo.Game.Scenes;

/// <summary>A developer scene that shows one of every drawable kind (sprites, lines, trails, particles, UI).</summary>
public static class ShowcaseScene
{
    public static void Build(Engine engine)
    {
        var camera = engine.CreateObject("Main Camera");
        camera.Tag = Platform.Rendering.Camera.MainCameraTag;
        camera.AddComponent(new Platform.Rendering.Camera { OrthographicSize = 10 });
    }
}
