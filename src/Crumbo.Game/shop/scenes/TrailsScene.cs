/*
 * Builds the trail shop in one pass: first the camera, background and an enclosed play area, then
 * the controller, then the canvas laid over them. The controller is the hub, since the buttons
 * call its methods and the labels, buttons and pop-ups it works with are stored in its fields as
 * they are created. Ownership is read from the preferences store to decide which trails show a
 * lock. The buy and play buttons get no handler during the build, and the name, price and message
 * texts start empty.
 */
using System.Numerics;
using Crumbo.Game.Common;
using Crumbo.Game.Content.Art;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.Rendering;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Shop;

/// <summary>"TrailsScene": the trail shop, with a real catapult ball to try the trails on.</summary>
public static class TrailsScene
{
    /// <summary>
    /// Half the height of the view in world units: the background and ceiling below are placed for
    /// a view reaching from -14 to 14.
    /// </summary>
    public const float CameraSize = 14f;

    public static void Build(Engine engine)
    {
        var camera = ScreenKit.Camera(engine, CameraSize, new Color32(140, 205, 245));
        ScreenKit.AdManager(engine);
        // Half the view's width in world units; with a 16:9 screen, 14 * 1.78 gives about 24.9.
        var halfWidth = CameraSize * engine.Screen.Aspect;
        // One unit larger than the view in both directions, so the picture overhangs each edge by
        // half a unit.
        engine.CreateObject("Background").AddComponent(new SpriteRenderer
        {
            Sprite = ArtNames.BackgroundDay, Size = new Vector2(2 * halfWidth + 1, 2 * CameraSize + 1), SortingLayer = SortingLayers.Background,
        });
        // The playground: the floor the catapult stands on, walls at the sides and a ceiling, so a shot ball comes back to rest.
        ScreenKit.Place(engine, TemplatePaths.Floor, new Vector2(-16, 0));
        // The side borders are centred 0.3 beyond the view's edges, so they follow the screen's
        // aspect instead of a fixed x.
        ScreenKit.Place(engine, TemplatePaths.SideBorder, new Vector2(-halfWidth - 0.3f, 0));
        ScreenKit.Place(engine, TemplatePaths.SideBorder, new Vector2(halfWidth + 0.3f, 0));
        ScreenKit.Place(engine, TemplatePaths.TopBorder, new Vector2(0, CameraSize + 0.3f));
        _ = camera;

        // Must exist before the canvas is filled, because the buttons bind to its methods and the
        // widgets are assigned to its fields.
        var c = ScreenKit.Controller(engine, new TrailsBallsController { buttonClickClip = ScreenKit.Click, borderImage = ArtNames.SelectFrame });

        var canvas = Ui.Canvas(engine);
        // The literal has to equal the name given to the home button below, which comes from
        // nameof; renaming that method changes only one of the two.
        canvas.AddComponent(new Crumbo.Game.Common.EscapeKey { backButton = "HomeButton" });
        Ui.IconButton(canvas, nameof(c.HomeButton), new Vector2(90, 80), ArtNames.IconHome, c.HomeButton, ArtNames.RoundBlue, 120);
        ScreenKit.CaptionedIcon(canvas, nameof(c.BallsSceneButton), new Vector2(230, 80), ArtNames.IconLeft, "Balls", c.BallsSceneButton, ArtNames.RoundOrange, 120);
        c.totalCoinsValue = ScreenKit.CoinBadge(canvas, nameof(c.totalCoinsValue), new Vector2(540, 80), 360);
        ScreenKit.Title(canvas, "Title", new Vector2(1000, 82), "TRAIL SHOP", 92);
        ScreenKit.CaptionedIcon(canvas, nameof(c.CatapultsSceneButton), new Vector2(1690, 80), ArtNames.Catapult, "Catapults", c.CatapultsSceneButton, ArtNames.RoundBlue, 120);
        Ui.IconButton(canvas, nameof(c.ResetButton), new Vector2(1830, 80), ArtNames.IconReload, c.ResetButton, ArtNames.RoundBlue, 120);
        Ui.Label(canvas, "Hint", new Vector2(960, 250), "Pull the ball back and let go to see the trail", 40, Ui.Light, 1100, outline: new Color32(20, 40, 90, 200));

        // The trails.
        var strip = canvas.CreateChild("TrailsPanel", new Vector2(960, 690));
        strip.AddComponent(new Image { Sprite = ArtNames.Panel, Size = new Vector2(1800, 220) });
        // Eight matches the controller's eight trailImage fields and the highest trail number that
        // has an owned key.
        var buttons = new Button[8];
        for (var i = 0; i < 8; i++)
        {
            // The 1-based trail number, declared inside the loop so each click handler captures
            // its own copy; capturing i would hand every handler its final value, 8.
            var n = i + 1;
            // Centres the row on the panel: x runs from -756 to 756 in steps of 216, leaving 16
            // between buttons that are 200 wide.
            var go = strip.CreateChild($"{nameof(c.ClickedTrailButton)}:{n}", new Vector2((i - 3.5f) * 216, 0));
            var button = go.AddComponent(new Button { Size = new Vector2(200, 150), Color = TrailsBallsController.Unselected });
            button.OnClick.AddListener(() => c.ClickedTrailButton(n));
            // Smaller than the button by 12 and 14, which leaves a rim of the button's colour
            // around the swatch.
            go.CreateChild("Swatch").AddComponent(new Image { Sprite = ArtNames.TrailSwatch(n), Size = new Vector2(188, 136) });
            go.CreateChild("Number", new Vector2(-66, -36)).AddComponent(new Text { Value = n.ToString(System.Globalization.CultureInfo.InvariantCulture), FontSize = 34, Bold = true, Size = new Vector2(40, 40), Outline = new Color32(0, 0, 0, 160) });
            // The n > 1 test must come first: trail 1 has no owned key and TrailOwnedKey(1)
            // throws. An absent flag reads as "no", so the trail is shown locked.
            if (n > 1 && PlayerPrefs.GetString(PrefKeys.TrailOwnedKey(n), PrefKeys.OwnedDefault) != PrefFlags.Yes)
                go.CreateChild("Lock", new Vector2(70, 40)).AddComponent(new Image { Sprite = ArtNames.IconLock, Size = new Vector2(48), PreserveAspect = true });
            // Index i holds trail i + 1, the order the assignments after the loop rely on.
            buttons[i] = button;
        }
        (c.trailImage1, c.trailImage2, c.trailImage3, c.trailImage4) = (buttons[0], buttons[1], buttons[2], buttons[3]);
        (c.trailImage5, c.trailImage6, c.trailImage7, c.trailImage8) = (buttons[4], buttons[5], buttons[6], buttons[7]);

        // Details and the panel's buttons (bound when a trail is shown).
        var details = canvas.CreateChild("DetailsPanel", new Vector2(760, 920));
        details.AddComponent(new Image { Sprite = ArtNames.Panel, Size = new Vector2(1000, 180) });
        c.trailNameValue = Ui.Label(details, nameof(c.trailNameValue), new Vector2(-300, 0), "", 56, ScreenKit.PanelInk, 340, bold: true);
        c.xValue = Ui.Label(details, nameof(c.xValue), new Vector2(0, 0), "", 46, new Color32(230, 120, 20), 280, bold: true);
        var coin = Ui.Picture(details, "Coin", new Vector2(180, 0), new Vector2(66), ArtNames.Coin);
        c.priceValue = Ui.Label(details, nameof(c.priceValue), new Vector2(275, 0), "", 52, ScreenKit.PanelInk, 130, bold: true);
        // Ties the coin picture to the price label, so the label has to be created first.
        coin.GameObject.AddComponent(new ShownWithText { text = c.priceValue });
        // "Coins" keeps clear of the panel's border
        c.priceLabel = Ui.Label(details, nameof(c.priceLabel), new Vector2(385, 0), "", 40, ScreenKit.SoftInk, 120);
        c.buyTrailButton = Ui.TextButton(canvas, nameof(c.SelectPlayer), new Vector2(1550, 920), "BUY", null, ArtNames.ButtonOrange, new Vector2(480, 150), 66);
        // Shares its position and size with the buy button, so only one of the two should be
        // active at a time.
        c.playButton = Ui.TextButton(canvas, nameof(c.PlayButton1), new Vector2(1550, 920), "PLAY", null, ArtNames.ButtonGreen, new Vector2(480, 150), 66);
        // Leaves the play button as the visible one at first; the controller keeps its reference
        // to the inactive buy button.
        c.buyTrailButton.GameObject.SetActive(false);

        // Used for both pop-ups, and passed to the close button along with the panel it belongs
        // to.
        var size = new Vector2(940, 560);
        var (buy, panel) = Ui.PopUp(canvas, nameof(c.buyTrailPopUp), "Buy Trail", size);
        c.buyTrailPopUp = buy;
        ScreenKit.CloseButton(panel, size, nameof(c.CloseBuyTrailPopUp), c.CloseBuyTrailPopUp);
        Ui.Picture(panel, "Coin", new Vector2(0, -90), new Vector2(120), ArtNames.Coin);
        ScreenKit.Message(panel, new Vector2(0, 40), "Buy this trail?", 50, 780);
        Ui.TextButton(panel, nameof(c.BuyPlayer), new Vector2(-200, 180), "Buy", c.BuyPlayer, ArtNames.ButtonGreen, new Vector2(340, 120), 52);
        // Cancel runs the same method as the close button, so both ways out of the pop-up behave
        // alike.
        Ui.TextButton(panel, nameof(c.CloseBuyTrailPopUp), new Vector2(200, 180), "Cancel", c.CloseBuyTrailPopUp, ArtNames.ButtonRed, new Vector2(340, 120), 52);

        var (poor, poorPanel) = Ui.PopUp(canvas, nameof(c.notEnoughPointsPopup), "Not Enough Coins", size);
        c.notEnoughPointsPopup = poor;
        Ui.Picture(poorPanel, "Coin", new Vector2(0, -90), new Vector2(120), ArtNames.Coin);
        // Created empty and handed to the controller, unlike the fixed question in the buy pop-up.
        c.notEnoughPointsPopupText = ScreenKit.Message(poorPanel, new Vector2(0, 40), "", 46, 780, name: nameof(c.notEnoughPointsPopupText));
        Ui.TextButton(poorPanel, nameof(c.CloseNotEnoughPointsPopup), new Vector2(0, 180), "OK", c.CloseNotEnoughPointsPopup, ArtNames.ButtonBlue, new Vector2(320, 120));
    }
}
