using System.Numerics;
using Crumbo.Game.Common;
using Crumbo.Game.Content.Art;
using Crumbo.Platform;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Catapult;

/// <summary>
/// What "show me" adds to the level scene: its offer on the failed panel (in the place of the hint, which
/// it replaces while shown), the "Solution" caption, and the hand drawn on the pointer on a canvas above
/// everything else. The controller goes on the level scene's controller object.
/// </summary>
public static class ShowMeScreen
{
    /// <summary>The canvas of the hand: above the level scene's own (order 10) and its pop-ups.</summary>
    public const int HandCanvasOrder = 40;

    public static ShowMeController Build(Engine engine, GameObject canvas, GameObject failedPanel, GameObject controllerObject, LevelLoader loader)
    {
        var controller = new ShowMeController { loader = loader, buttonClickClip = ScreenKit.Click };
        loader.showMe = controller;
        controller.failedHint = failedPanel.Find("FailedHint");

        // ---- the offer on the failed panel ----
        var offer = failedPanel.CreateChild("ShowMeButton", new Vector2(0, 0));
        var button = offer.AddComponent(new Button { Sprite = ArtNames.ButtonOrange, Size = new Vector2(500, 120) });
        button.OnClick.AddListener(controller.ShowMeButton);
        offer.CreateChild("HandIcon", new Vector2(-185, 2)).AddComponent(new Image { Sprite = ArtNames.HandPointer, Size = new Vector2(96), PreserveAspect = true });
        Ui.Label(offer, "Caption", new Vector2(30, -4), "Show me", 50, Ui.Light, 360, bold: true, outline: new Color32(0, 0, 0, 90));
        offer.SetActive(false);
        controller.showMeUIButton = offer;

        // ---- while the solution plays ----
        var caption = canvas.CreateChild("SolutionCaption", new Vector2(engine.Screen.Width / 2f, 262));
        caption.AddComponent(new Image { Sprite = ArtNames.PanelDark, Size = new Vector2(400, 104), RaycastTarget = false });
        caption.CreateChild("HandIcon", new Vector2(-140, 0)).AddComponent(new Image { Sprite = ArtNames.HandPointer, Size = new Vector2(74), PreserveAspect = true, RaycastTarget = false });
        Ui.Label(caption, "SolutionText", new Vector2(40, -2), "Solution", 58, Ui.Gold, 280, bold: true, outline: new Color32(0, 0, 0, 120));
        caption.SetActive(false);
        controller.solutionCaption = caption;

        var handCanvas = Ui.Canvas(engine, "ShowMeCanvas", HandCanvasOrder);
        controller.hand = Ui.Picture(handCanvas, "Hand", new Vector2(-500, -500), new Vector2(ShowMeController.HandSize), ArtNames.HandPointer);
        controller.hand.GameObject.SetActive(false);

        controllerObject.AddComponent(controller);
        return controller;
    }
}
