/*
 * Builds the gallery scene in one pass, with camera and backdrop first, then floor and borders,
 * then the controller and the canvas. The controller receives the eight catapult positions and
 * supplies the button handlers. The name plates come last, because they turn those same positions
 * into screen points through the finished camera.
 */
using System.Numerics;
using Crumbo.Game.Common;
using Crumbo.Game.Content.Art;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.Rendering;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Catapult;

/// <summary>"CatapultsScene": the catapult of every ball skin side by side, each ready to shoot.</summary>
public static class CatapultsScene
{
    public const float CameraSize = 11f;
    public const float FloorTop = -4.5f;
    /// <summary>
    /// Eight places at 4.7 put the outermost at x = ±16.45, inside the half width of about 19.6
    /// that a 16:9 screen gives; a wider spacing must still fit there.
    /// </summary>
    public const float Spacing = 4.7f;

    public static void Build(Engine engine)
    {
        ScreenKit.Camera(engine, CameraSize, new Color32(250, 170, 120));
        var halfWidth = CameraSize * engine.Screen.Aspect;
        engine.CreateObject("Background").AddComponent(new SpriteRenderer
        {
            Sprite = ArtNames.BackgroundSunset, Size = new Vector2(2 * halfWidth + 1, 2 * CameraSize + 1), SortingLayer = SortingLayers.Background,
        });
        // Placed at x = -16 to cancel the floor template's +16 offset, so the floor is centred on
        // the view.
        engine.Instantiate(CatapultTemplates.Floor, new Vector2(-16, FloorTop));
        // Borders are 0.6 thick, so shifting their centres out by 0.3 puts the inner faces exactly
        // on the view's edge.
        engine.Instantiate(CatapultTemplates.SideBorder, new Vector2(-halfWidth - 0.3f, 0));
        engine.Instantiate(CatapultTemplates.SideBorder, new Vector2(halfWidth + 0.3f, 0));
        engine.Instantiate(CatapultTemplates.TopBorder, new Vector2(0, CameraSize + 0.3f));

        var positions = Enumerable.Range(0, 8).Select(i => new Vector2((i - 3.5f) * Spacing, FloorTop)).ToArray();
        var c = ScreenKit.Controller(engine, new CatapultsGalleryController { positions = positions, buttonClickClip = ScreenKit.Click });

        var canvas = Ui.Canvas(engine);
        // Must equal the home button's object name, which follows the method name through nameof;
        // this string does not.
        canvas.AddComponent(new Crumbo.Game.Common.EscapeKey { backButton = "HomeButton" });
        ScreenKit.CaptionedIcon(canvas, nameof(c.BallsSceneButton), new Vector2(90, 80), ArtNames.IconLeft, "Shop", c.BallsSceneButton, ArtNames.RoundOrange, 120);
        ScreenKit.CaptionedIcon(canvas, nameof(c.HomeButton), new Vector2(240, 80), ArtNames.IconHome, "Home", c.HomeButton, ArtNames.RoundBlue, 120);
        ScreenKit.Title(canvas, "Title", new Vector2(960, 82), "CATAPULTS", 92);
        Ui.Label(canvas, "Hint", new Vector2(960, 170), "Every ball has its catapult. Pull one back and let it fly!", 40, Ui.Light, 1400, outline: new Color32(60, 30, 10, 200));

        var selected = PlayerPrefs.GetString(PrefKeys.BallPrefab, PrefKeys.BallPrefabDefault);
        var camera = engine.Find("Main Camera")!.GetComponent<Camera>()!;
        for (var i = 0; i < 8; i++)
        {
            // Index i pairs with ball i + 1, the numbering the templates are registered under.
            var skin = ArtNames.Ball(i + 1);
            var title = BallSkins.Find(skin)?.Title ?? "Classic Ball";
            var at = camera.WorldToScreenPoint(positions[i] + new Vector2(0, -1.6f));
            var plate = canvas.CreateChild("NamePlate" + (i + 1), at);
            // A saved name matching none of the eight leaves every plate dark.
            var isSelected = skin == selected;
            plate.AddComponent(new Image { Sprite = isSelected ? ArtNames.ButtonOrange : ArtNames.PanelDark, Size = new Vector2(210, 70) });
            Ui.Label(plate, "Name", new Vector2(0, -2), title, 30, isSelected ? Ui.Light : new Color32(235, 235, 245), 190, bold: true);
        }
    }
}
