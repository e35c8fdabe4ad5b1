/*
 * Builds the ball shop in code: preview templates, stage, controller, then the canvas with its
 * details panel, skin grid, links to other screens and pop-ups. Build creates the
 * ShopBallsController early because the buttons bind to its methods, then stores the widgets in
 * its public fields as they are made. The controller fills the empty labels, swaps the buy and
 * play buttons and opens the pop-ups. It null-checks those fields, so a widget left unassigned is
 * skipped without an error. Buying a skin loads this scene again, which brings the locks in the
 * grid up to date.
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

/// <summary>"BallsScene": the ball shop.</summary>
public static class BallsScene
{
    /// <summary>Where the preview ball stands: the middle of the stage on the left.</summary>
    public static readonly Vector2 PreviewPosition = new(-10.55f, 1.6f);
    /// <summary>
    /// Side of the ball in world units; the shadow's width and drop are derived from it.
    /// </summary>
    public const float PreviewSize = 5.6f;

    /// <summary>The shop's preview of each skin, by resource path ("Rollix/Balls/ball1" … "ball8").</summary>
    public static void RegisterPreviews(TemplateRegistry templates)
    {
        for (var n = 1; n <= 8; n++)
        {
            var skin = ArtNames.Ball(n);
            // The path has to equal the one CreateNewBall loads, TemplateFolder plus the skin
            // name; on a mismatch the controller logs a line and shows no ball.
            templates.Register(ShopBallsController.TemplateFolder + skin, new Template(skin, root =>
            {
                // A child of the root and not of the ball, so it neither turns nor bobs. It lies
                // 5.6 / 2 + 0.5 = 3.3 below the ball's centre.
                root.CreateChild("Shadow", new Vector2(0, -PreviewSize / 2 - 0.5f)).AddComponent(new SpriteRenderer
                {
                    Sprite = ArtNames.Smoke, Size = new Vector2(PreviewSize * 0.8f, 0.9f), Color = new Color32(0, 0, 0, 120), SortingLayer = SortingLayers.Props,
                });
                var ball = root.CreateChild("Ball");
                ball.AddComponent(new SpriteRenderer { Sprite = skin, Size = new Vector2(PreviewSize), SortingLayer = SortingLayers.Ball });
                // The spin sits on the child because it rewrites its own local position every
                // frame around where it started; the root stays where the controller placed it.
                ball.AddComponent(new PreviewSpin());
            }));
        }
    }

    public static void Build(Engine engine)
    {
        // Comes before the controller, which loads these templates by path as soon as it shows a
        // skin.
        RegisterPreviews(engine.Templates);
        ScreenKit.Camera(engine, 10f, new Color32(250, 170, 120));
        ScreenKit.AdManager(engine);
        var sky = engine.CreateObject("Background");
        sky.AddComponent(new SpriteRenderer { Sprite = ArtNames.BackgroundSunset, Size = new Vector2(35.6f, 20f), SortingLayer = SortingLayers.Background });
        var stage = engine.CreateObject("PreviewStage");
        // The stage's centre is at y = 1.6 - 0.3 = 1.3, so its 10.4 square reaches down to -3.9
        // and the ball's shadow at -1.7 falls inside it.
        stage.Transform.Position = PreviewPosition + new Vector2(0, -0.3f);
        stage.AddComponent(new SpriteRenderer { Sprite = ArtNames.PanelDark, Size = new Vector2(10.4f, 10.4f), Color = new Color32(255, 255, 255, 235), SortingLayer = SortingLayers.Scenery });
        stage.CreateChild("Glow").AddComponent(new SpriteRenderer { Sprite = ArtNames.Particle, Size = new Vector2(9f), Color = new Color32(255, 230, 160, 90), SortingLayer = SortingLayers.Scenery, OrderInLayer = 1 });

        var c = ScreenKit.Controller(engine, new ShopBallsController
        {
            buttonClickClip = ScreenKit.Click,
            ballBorderImage = ArtNames.SelectFrame,
            previewPosition = PreviewPosition,
        });

        var canvas = Ui.Canvas(engine);
        // This string matches the name the home button gets from nameof below, but it is a plain
        // literal: a rename of HomeButton must be repeated here by hand.
        canvas.AddComponent(new Crumbo.Game.Common.EscapeKey { backButton = "HomeButton" });
        Ui.IconButton(canvas, nameof(c.HomeButton), new Vector2(90, 80), ArtNames.IconHome, c.HomeButton, ArtNames.RoundBlue, 120);
        c.totalCoinsValue = ScreenKit.CoinBadge(canvas, nameof(c.totalCoinsValue), new Vector2(390, 80), 380);
        ScreenKit.Title(canvas, "Title", new Vector2(960, 82), "BALL SHOP", 92);
        Ui.IconButton(canvas, nameof(c.ResetButton), new Vector2(1830, 80), ArtNames.IconReload, c.ResetButton, ArtNames.RoundBlue, 120);

        // Details panel.
        var details = canvas.CreateChild("DetailsPanel", new Vector2(960, 460));
        details.AddComponent(new Image { Sprite = ArtNames.Panel, Size = new Vector2(540, 580) });
        c.ballNameValue = Ui.Label(details, nameof(c.ballNameValue), new Vector2(0, -215), "", 58, ScreenKit.PanelInk, 480, bold: true);
        Row(details, "Speed", -110, out c.speedValue, nameof(c.speedValue));
        Row(details, "Weight", -25, out c.weightValue, nameof(c.weightValue));
        Row(details, "Score", 60, out c.xValue, nameof(c.xValue));
        c.xValue!.Color = new Color32(230, 120, 20);
        var price = details.CreateChild("PriceRow", new Vector2(0, 180));
        price.AddComponent(new Image { Sprite = ArtNames.Slot, Size = new Vector2(420, 100) });
        Ui.Picture(price, "Coin", new Vector2(-150, 0), new Vector2(70), ArtNames.Coin);
        c.priceValue = Ui.Label(price, nameof(c.priceValue), new Vector2(-20, 0), "", 54, ScreenKit.PanelInk, 180, bold: true);
        // Has to sit on the row itself, since it switches the images found there and below: the
        // slot and the coin both vanish while priceValue is empty, as it is for a free or owned
        // skin.
        price.AddComponent(new ShownWithText { text = c.priceValue });
        c.priceLabel = Ui.Label(price, nameof(c.priceLabel), new Vector2(120, 0), "", 42, ScreenKit.SoftInk, 150);

        // The panel's two buttons; their listeners are bound when a skin is shown.
        c.buyBallButton = Ui.TextButton(canvas, nameof(c.SelectPlayer), new Vector2(960, 840), "BUY", null, ArtNames.ButtonOrange, new Vector2(500, 140), 64);
        // Shares its place and size with the buy button, as ShowInstead has just one of them
        // active at a time. Both get no click handler here because the handler depends on the skin
        // shown.
        c.playButton = Ui.TextButton(canvas, nameof(c.PlayButton), new Vector2(960, 840), "PLAY LINE RUN", null, ArtNames.ButtonGreen, new Vector2(500, 140), 48);
        // Leaves only the play button active until Initilize chooses between the two.
        c.buyBallButton.GameObject.SetActive(false);

        // The skins.
        var grid = canvas.CreateChild("BallsPanel", new Vector2(1560, 460));
        grid.AddComponent(new Image { Sprite = ArtNames.Panel, Size = new Vector2(660, 580) });
        Ui.Label(grid, "BallsTitle", new Vector2(0, -220), "Choose your ball", 46, ScreenKit.PanelInk, 600, bold: true);
        // the seven skins for sale, "ball2" … "ball8": four on the first row, three centred under them
        // ("ball1" is no shop item; a cell for it would show nothing of its own)
        var buttons = new Button?[8];
        // Button N goes into slot N - 1, the order BallImages expects. Slot 0 stays null, so code
        // that walks the array must accept a null button.
        for (var n = 2; n <= 8; n++)
        {
            var skin = ArtNames.Ball(n);
            var j = n - 2;
            // The second row is shifted by half a cell to centre its three items: ball2 to ball5
            // stand at x = -222, -74, 74 and 222 with y = -60, ball6 to ball8 at x = -148, 0 and
            // 148 with y = 120.
            var centre = new Vector2(-222 + (j % 4) * 148 + (j / 4) * 74, -60 + (j / 4) * 180);
            var go = grid.CreateChild($"{nameof(c.ClickedBallButton)}:{skin}", centre);
            // The button is 136 wide and its tile 124, which leaves a rim of 6 on each side where
            // the selection frame or the not-owned tint can show.
            var button = go.AddComponent(new Button { Size = new Vector2(136), Color = ShopBallsController.Unselected });
            // Captures skin, which is new in each pass. The loop counter is shared and would be 9
            // by the time of a click.
            button.OnClick.AddListener(() => c.ClickedBallButton(skin));
            go.CreateChild("Tile").AddComponent(new Image { Sprite = ArtNames.PanelDark, Size = new Vector2(124) });
            go.CreateChild("Ball").AddComponent(new Image { Sprite = skin, Size = new Vector2(92), PreserveAspect = true });
            // Ball 2 gets no lock whatever is stored. The others are checked only while building,
            // so a lock disappears when the scene is next loaded.
            if (n >= 3 && PlayerPrefs.GetString(PrefKeys.BallOwnedKey(n), PrefKeys.OwnedDefault) != PrefFlags.Yes)
                go.CreateChild("Lock", new Vector2(40, 40)).AddComponent(new Image { Sprite = ArtNames.IconLock, Size = new Vector2(52), PreserveAspect = true });
            buttons[n - 1] = button;
        }
        (c.ballImage1, c.ballImage2, c.ballImage3, c.ballImage4) = (buttons[0], buttons[1], buttons[2], buttons[3]);
        (c.ballImage5, c.ballImage6, c.ballImage7, c.ballImage8) = (buttons[4], buttons[5], buttons[6], buttons[7]);

        // The other screens.
        const float row = 975;
        // These links go through the controller's Leave, which first stores the last playable skin
        // shown, so a skin that was only looked at is not carried along.
        ScreenKit.CaptionedIcon(canvas, nameof(c.FreeSceneButton), new Vector2(150, row - 20), ArtNames.IconPlay, "Free Play", c.FreeSceneButton, ArtNames.RoundGreen, 110);
        ScreenKit.CaptionedIcon(canvas, nameof(c.CatapultsSceneButton), new Vector2(320, row - 20), ArtNames.Catapult, "Catapults", c.CatapultsSceneButton, ArtNames.RoundBlue, 110);
        ScreenKit.CaptionedIcon(canvas, nameof(c.FlappySceneButton), new Vector2(490, row - 20), ArtNames.Ball8, "Flappy", c.FlappySceneButton, ArtNames.RoundBlue, 110);
        ScreenKit.CaptionedIcon(canvas, nameof(c.LineRunButton), new Vector2(660, row - 20), ArtNames.IconNext, "Line Run", c.LineRunButton, ArtNames.RoundBlue, 110);
        ScreenKit.CaptionedIcon(canvas, nameof(c.MoveUpButton), new Vector2(830, row - 20), ArtNames.Ball6, "Move Up", c.MoveUpButton, ArtNames.RoundBlue, 110);
        Ui.TextButton(canvas, nameof(c.TrailSceneButton), new Vector2(1560, row - 10), "TRAILS  ▶", c.TrailSceneButton, ArtNames.ButtonOrange, new Vector2(560, 140), 60);

        BuildPopUps(canvas, c);
    }

    /// <summary>
    /// Adds one caption and value line and hands the empty value label back for the controller to
    /// fill. In the 440 wide slot the caption spans -205 to 15 and the value 10 to 210, aligned to
    /// opposite edges.
    /// </summary>
    private static void Row(GameObject panel, string caption, float y, out Text? value, string name)
    {
        var row = panel.CreateChild(caption + "Row", new Vector2(0, y));
        row.AddComponent(new Image { Sprite = ArtNames.Slot, Size = new Vector2(440, 76), Color = new Color32(255, 255, 255, 200) });
        Ui.Label(row, caption + "Caption", new Vector2(-95, 0), caption, 40, ScreenKit.SoftInk, 220, TextAlignment.Left);
        value = Ui.Label(row, name, new Vector2(110, 0), "", 44, ScreenKit.PanelInk, 200, TextAlignment.Right, bold: true);
    }

    private static void BuildPopUps(GameObject canvas, ShopBallsController c)
    {
        var size = new Vector2(940, 560);
        var (buy, panel) = Ui.PopUp(canvas, nameof(c.buyPlayerPopUp), "Buy Ball", size);
        // The field holds the whole pop-up, which the controller switches on and off; the panel
        // only carries the content.
        c.buyPlayerPopUp = buy;
        ScreenKit.CloseButton(panel, size, nameof(c.CloseBuyPlayerPopUp), c.CloseBuyPlayerPopUp);
        Ui.Picture(panel, "Coin", new Vector2(0, -90), new Vector2(120), ArtNames.Coin);
        // The text can be fixed at build time because one price covers all paid skins. Which skin
        // is meant is read from the BuyPlayer preference when the purchase is confirmed.
        ScreenKit.Message(panel, new Vector2(0, 40), "Buy this ball for " + BallSkins.PriceText + " coins?", 48, 780);
        Ui.TextButton(panel, nameof(c.BuyPlayer), new Vector2(-200, 180), "Buy", c.BuyPlayer, ArtNames.ButtonGreen, new Vector2(340, 120), 52);
        // Renamed after creation to the name the corner close button also bears; both call the
        // same handler, so a lookup by that name has the same effect with either.
        Ui.TextButton(panel, "CancelBuy", new Vector2(200, 180), "Cancel", c.CloseBuyPlayerPopUp, ArtNames.ButtonRed, new Vector2(340, 120), 52)
            .GameObject.Name = nameof(c.CloseBuyPlayerPopUp);

        var (poor, poorPanel) = Ui.PopUp(canvas, nameof(c.notEnoughPointsPopup), "Not Enough Coins", size);
        c.notEnoughPointsPopup = poor;
        Ui.Picture(poorPanel, "Coin", new Vector2(0, -90), new Vector2(120), ArtNames.Coin);
        // Starts empty because the message depends on the wallet; the controller passes this label
        // to CoinShop.Offer when the buy button is pressed.
        c.notEnoughPointsPopupText = ScreenKit.Message(poorPanel, new Vector2(0, 40), "", 46, 780, name: nameof(c.notEnoughPointsPopupText));
        Ui.TextButton(poorPanel, nameof(c.CloseNotEnoughPointsPopup), new Vector2(0, 180), "OK", c.CloseNotEnoughPointsPopup, ArtNames.ButtonBlue, new Vector2(320, 120));
    }
}
