/*
 * Sets up the free-play screen in one pass of Build: camera, backdrop, floor and borders, then the
 * FreePlayController, then a canvas whose buttons call that controller's methods. TowerLayout
 * supplies the piece list, which LayoutBuilder wraps in a template for the controller to hold. The
 * controller has to exist before the canvas is filled, because the buttons and the count label are
 * bound to it. Once built, TowerCountLabel copies the controller's tower count to the screen on
 * each update.
 */
using System.Globalization;
using System.Numerics;
using Crumbo.Game.Common;
using Crumbo.Game.Content.Art;
using Crumbo.Platform;
using Crumbo.Platform.Rendering;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Catapult;

/// <summary>"FreeScene": free play with a catapult, no end of balls and a tower that builds itself again.</summary>
public static class FreeScene
{
    public const float CameraSize = 14f;
    public const float FloorTop = -5f;

    /// <summary>The tower: a stone stand with four rows of three bricks on it.</summary>
    public static LevelLayout TowerLayout()
    {
        var layout = new LevelLayout { Level = 0 };
        // Positions are piece centres measured from the tower's foot: 3 high and centred at 1.5,
        // the stand fills 0 to 3, so the template can be placed right at FloorTop.
        layout.Pieces.Add(new LayoutPiece { Kind = LayoutKinds.Stand, X = 0, Y = 1.5f, W = 5.4f, H = 3f, Look = "stone" });
        string[] looks = ["red", "orange", "yellow", "green", "blue", "purple"];
        // Row 0 is centred at 3.76, so its underside is at 3.01, just clear of the stand. Steps of
        // 1.55 and 1.52 leave gaps of 0.05 and 0.02 between bricks 1.5 wide and high, so no
        // colliders overlap at the start. Colours shift by one per row: red, orange, yellow at the
        // bottom, green, blue, purple at the top.
        for (var row = 0; row < 4; row++)
            for (var col = 0; col < 3; col++)
                layout.Pieces.Add(new LayoutPiece
                {
                    Kind = LayoutKinds.Brick, X = (col - 1) * 1.55f, Y = 3.76f + row * 1.52f, W = 1.5f, H = 1.5f,
                    Look = looks[(row + col) % looks.Length],
                });
        return layout;
    }

    public static void Build(Engine engine)
    {
        ScreenKit.Camera(engine, CameraSize, new Color32(140, 205, 245));
        // At 16:9 this is about 24.9. It is read once, so the backdrop and side borders keep this
        // width if the aspect changes later.
        var halfWidth = CameraSize * engine.Screen.Aspect;
        engine.CreateObject("Background").AddComponent(new SpriteRenderer
        {
            Sprite = ArtNames.BackgroundDay, Size = new Vector2(2 * halfWidth + 1, 2 * CameraSize + 1), SortingLayer = SortingLayers.Background,
        });
        engine.Instantiate(CatapultTemplates.Floor, new Vector2(-16, FloorTop));
        engine.Instantiate(CatapultTemplates.SideBorder, new Vector2(-halfWidth - 0.3f, 0));
        engine.Instantiate(CatapultTemplates.SideBorder, new Vector2(halfWidth + 0.3f, 0));
        engine.Instantiate(CatapultTemplates.TopBorder, new Vector2(0, CameraSize + 0.3f));

        var c = ScreenKit.Controller(engine, new FreePlayController
        {
            catapultPosition = new Vector2(-16, FloorTop),
            towerPosition = new Vector2(12, FloorTop),
            tower = LayoutBuilder.Template(TowerLayout()),
            buttonClickClip = ScreenKit.Click,
        });

        var canvas = Ui.Canvas(engine);
        canvas.AddComponent(new Crumbo.Game.Common.EscapeKey { backButton = "HomeButton" });
        ScreenKit.CaptionedIcon(canvas, nameof(c.BallsSceneButton), new Vector2(90, 80), ArtNames.IconLeft, "Shop", c.BallsSceneButton, ArtNames.RoundOrange, 120);
        ScreenKit.CaptionedIcon(canvas, nameof(c.HomeButton), new Vector2(240, 80), ArtNames.IconHome, "Home", c.HomeButton, ArtNames.RoundBlue, 120);
        ScreenKit.Title(canvas, "Title", new Vector2(960, 82), "FREE PLAY", 92);
        Ui.Label(canvas, "Hint", new Vector2(960, 170), "As many balls as you like. Knock the tower down and it builds itself again.", 38, Ui.Light, 1500, outline: new Color32(20, 40, 90, 200));
        ScreenKit.CaptionedIcon(canvas, nameof(c.RebuildTowerButton), new Vector2(1830, 80), ArtNames.IconReload, "New tower", c.RebuildTowerButton, ArtNames.RoundGreen, 120);
        var towers = Ui.Label(canvas, "TowerCount", new Vector2(1560, 80), "", 40, Ui.Light, 360, TextAlignment.Right, bold: true, outline: new Color32(20, 40, 90, 200));
        canvas.AddComponent(new TowerCountLabel { controller = c, label = towers });
    }

    /// <summary>Shows which tower the player is on.</summary>
    private sealed class TowerCountLabel : Component
    {
        public FreePlayController? controller;
        public Text? label;

        protected override void Update()
        {
            // Both references come from the object initializer in Build; without either one the
            // label keeps its text.
            if (controller is null || label is null) return;
            label.Value = "Tower " + controller.TowersBuilt.ToString(CultureInfo.InvariantCulture);
        }
    }
}
