/*
 * Builds Flappy's home scene by passing a controller, a layout and the play button's handler to
 * the shared endless home builder, whose canvas callback adds the best-score and level-task panel.
 */
using Crumbo.Game.Content.Art;
using Crumbo.Game.Common;
using Crumbo.Game.Endless;
using Crumbo.Platform;

namespace Crumbo.Game.Flappy;

/// <summary>"HomeScene3": Flappy's home, laid out as the catapult home's sibling.</summary>
public static class FlappyHomeScene
{
    public static void Build(Engine engine)
    {
        ScreenKit.Camera(engine);
        var c = new HomeFlappyController();
        var layout = new EndlessHomeLayout("FLAPPY", "Tap to fly through the columns", 1000, new Color32(90, 40, 60, 200))
        {
            Background = ArtNames.BackgroundSunset,
        };
        // The callback hands the panel's two texts to the controller, which has no other source
        // here.
        EndlessHomeScene.Build(engine, c, layout, nameof(c.PlayFlappyButton), c.PlayFlappyButton, canvas =>
            (c.bestScore, c.levelTask) = EndlessHomeScene.BestAndTaskPanel(canvas, "FlappyPanel", nameof(c.bestScore), nameof(c.levelTask)));
    }
}
