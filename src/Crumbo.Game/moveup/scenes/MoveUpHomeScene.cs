/*
 * Builds the home screen by making a controller and a layout and handing both to the shared home
 * builder, along with the play handler, a callback for the score panel and one that draws the
 * clouds and the climb.
 */
using System.Numerics;
using Crumbo.Game.Common;
using Crumbo.Game.Content.Art;
using Crumbo.Game.Endless;
using Crumbo.Platform;

namespace Crumbo.Game.MoveUp;

/// <summary>"HomeScene4": Move Up's home, laid out as the other homes' sibling, in the night sky of the climb.</summary>
public static class MoveUpHomeScene
{
    public static void Build(Engine engine)
    {
        ScreenKit.Camera(engine);
        var c = new HomeMoveUpController();
        var layout = new EndlessHomeLayout("MOVE UP", "Bounce from stand to stand, up and up", 1100, new Color32(40, 20, 80, 200))
        {
            Background = ArtNames.BackgroundNight,
        };
        // The panel callback stores the two parts it gets back in the controller's bestScore and
        // levelTask; nameof makes the names passed along follow any rename of those members.
        EndlessHomeScene.Build(engine, c, layout, nameof(c.PlayMoveUpButton), c.PlayMoveUpButton,
            canvas => (c.bestScore, c.levelTask) = EndlessHomeScene.BestAndTaskPanel(canvas, "MoveUpPanel", nameof(c.bestScore), nameof(c.levelTask)),
            Decoration);
    }

    /// <summary>Two clouds, and a climb drawn at each side: stands going up with the ball on the way.</summary>
    private static void Decoration(GameObject canvas)
    {
        // Both clouds share one picture, so their sizes keep nearly the same shape: 420/184 and
        // 360/158 are both about 2.28.
        Ui.Picture(canvas, "CloudLeft", new Vector2(300, 420), new Vector2(420, 184), MoveUpArt.Cloud, new Color32(255, 255, 255, 150));
        Ui.Picture(canvas, "CloudRight", new Vector2(1660, 700), new Vector2(360, 158), MoveUpArt.Cloud, new Color32(255, 255, 255, 130));

        var climb = canvas.CreateChild("Climb");
        // Smaller y is higher on the canvas: the steps climb from 930 through 800 to 660, and the
        // ball at 560 tops them.
        var steps = new[] { (330f, 930f, MoveUpArt.Stand), (520f, 800f, MoveUpArt.SpringStand), (360f, 660f, MoveUpArt.ShrinkingStand) };
        for (var i = 0; i < steps.Length; i++)
            Ui.Picture(climb, "Step" + i, new Vector2(steps[i].Item1, steps[i].Item2), new Vector2(220, 42), steps[i].Item3);
        Ui.Picture(climb, "Ball", new Vector2(450, 560), new Vector2(90), ArtNames.Ball2);
        Ui.Picture(climb, "StepRight", new Vector2(1740, 860), new Vector2(240, 46), MoveUpArt.Stand);
        Ui.Picture(climb, "StepRightHigh", new Vector2(1560, 640), new Vector2(200, 40), ArtNames.StandVanishing);
        Ui.Picture(climb, "Enemy", new Vector2(1650, 450), new Vector2(90), ArtNames.Enemy);
    }
}
