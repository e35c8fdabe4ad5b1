/*
 * Builds the celebration scene in one pass: camera and ad manager, a night sky with the firework
 * show in world units, then a canvas laid out in pixels. Two controllers share one object, the
 * scene's own and one for rating. The widgets made afterwards call their methods or are stored in
 * their fields, so the controllers have to exist first. Order on the canvas also decides what
 * covers what: later pop-ups lie over earlier ones.
 */
using System.Numerics;
using Crumbo.Game.Common;
using Crumbo.Game.Content.Art;
using Crumbo.Game.Services;
using Crumbo.Platform;
using Crumbo.Platform.Audio;
using Crumbo.Platform.Rendering;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Home;

/// <summary>"FireworksScene": the celebration after the last level of each set.</summary>
public static class FireworksScene
{
    public static void Build(Engine engine)
    {
        ScreenKit.Camera(engine, 10f, new Color32(16, 18, 52));
        ScreenKit.AdManager(engine);
        var sky = engine.CreateObject("Sky");
        // The width follows from 16:9, since 20 × 16 / 9 is about 35.6.
        sky.AddComponent(new SpriteRenderer { Sprite = ArtNames.BackgroundNight, Size = new Vector2(35.6f, 20f), SortingLayer = SortingLayers.Background });
        var show = engine.CreateObject("FireworksShow");
        show.AddComponent(new AudioSource());
        // Centred on 0, the sky reaches from -10 to 10, so bottom lies half a unit beneath its
        // lower edge, while bursts between 0.5 and 7.5 keep to its upper half.
        show.AddComponent(new FireworksShow { halfWidth = 15f, bottom = -10.5f, lowestBurst = 0.5f, highestBurst = 7.5f });

        var c = ScreenKit.Controller(engine, new FireworksSceneController { buttonClickClip = ScreenKit.Click });
        var rate = c.GameObject.AddComponent(new RateUsController { APP_URL = GameSettings.Current.GameStoreUrl });

        // EscapeKey below gets the pause button by name, before that button exists, so the string
        // has to stay equal to the name given to Ui.IconButton further down.
        var canvas = Ui.Canvas(engine);
        // Escape closes an open pop-up, else presses the pause button (once it shows), as in a level
        canvas.AddComponent(new Crumbo.Game.Common.EscapeKey { backButton = nameof(c.PauseGame) });
        c.congratsMessage = Ui.Label(canvas, nameof(c.congratsMessage), new Vector2(960, 190), "", 70, Ui.Gold, 1500, bold: true, outline: ScreenKit.TitleOutline);
        Ui.Picture(canvas, "Glow", new Vector2(960, 600), new Vector2(760), ArtNames.Particle, new Color32(255, 220, 120, 150));
        Ui.Picture(canvas, "StarLeft", new Vector2(780, 360), new Vector2(110), ArtNames.Star);
        Ui.Picture(canvas, "StarMiddle", new Vector2(960, 320), new Vector2(140), ArtNames.Star);
        Ui.Picture(canvas, "StarRight", new Vector2(1140, 360), new Vector2(110), ArtNames.Star);
        Ui.Picture(canvas, "Trophy", new Vector2(960, 620), new Vector2(360), ArtNames.IconTrophy);
        Ui.Label(canvas, "Subline", new Vector2(960, 900), "Every level of the set is behind you. Well played!", 48, Ui.Light, 1400, outline: new Color32(0, 0, 0, 160));

        // Rate pop-up.
        var rateSize = new Vector2(1000, 620);
        var (ratePopup, ratePanel) = Ui.PopUp(canvas, nameof(c.rateUsPopup), "Rate Us", rateSize);
        c.rateUsPopup = ratePopup;
        // Both controllers hold the same pop-up: its close button and "Rate now" call the scene
        // controller, "Later" calls the rating one.
        rate.rateusPopup = ratePopup;
        ScreenKit.CloseButton(ratePanel, rateSize, nameof(c.CloseRateUsPopup), c.CloseRateUsPopup);
        Ui.Picture(ratePanel, "RatingStars", new Vector2(0, -120), new Vector2(260, 150), ArtNames.IconRating);
        ScreenKit.Message(ratePanel, new Vector2(0, 30), "You finished the set! Would you rate Crumbo in the store?", 44, 840);
        // Positions in a panel count from its centre, with y growing downwards: this row ends at
        // 200 + 60 = 260, 50 short of the lower edge at 310.
        Ui.TextButton(ratePanel, nameof(c.RateUsButton), new Vector2(-220, 200), "Rate now", c.RateUsButton, ArtNames.ButtonGreen, new Vector2(380, 120), 48);
        Ui.TextButton(ratePanel, nameof(rate.RemindMeLater), new Vector2(220, 200), "Later", rate.RemindMeLater, ArtNames.ButtonBlue, new Vector2(380, 120), 48);

        // The pause button and its pop-up lie above the rate prompt: a prompt still open never covers the way back.
        c.pauseButton = Ui.IconButton(canvas, nameof(c.PauseGame), new Vector2(1820, 90), ArtNames.IconPause, c.PauseGame, ArtNames.RoundBlue, 130).GameObject;
        // a little larger than the rate prompt, so that the prompt's close button does not peek out behind it
        var size = new Vector2(1120, 700);
        var (pause, panel) = Ui.PopUp(canvas, nameof(c.pauseGamePopup), "Paused", size);
        c.pauseGamePopup = pause;
        // The caption is recoloured for the panel. The lookup relies on a child named "Caption"
        // that carries a Text; if either were missing, the build would stop here with a
        // NullReferenceException.
        ScreenKit.CaptionedIcon(panel, nameof(c.AllLevelsButton), new Vector2(-320, -40), ArtNames.IconLevels, "Levels", c.AllLevelsButton, ArtNames.RoundOrange, 170).GameObject
            .Find("Caption")!.GetComponent<Text>()!.Color = ScreenKit.PanelInk;
        ScreenKit.CaptionedIcon(panel, nameof(c.HomeButton), new Vector2(0, -40), ArtNames.IconHome, "Home", c.HomeButton, ArtNames.RoundBlue, 170).GameObject
            .Find("Caption")!.GetComponent<Text>()!.Color = ScreenKit.PanelInk;
        ScreenKit.CaptionedIcon(panel, nameof(c.ReloadButton), new Vector2(320, -40), ArtNames.IconReload, "Again", c.ReloadButton, ArtNames.RoundGreen, 170).GameObject
            .Find("Caption")!.GetComponent<Text>()!.Color = ScreenKit.PanelInk;
        // Resume runs the same PauseGame as the pause button, so that one handler is called both
        // with the pop-up hidden and with it shown.
        Ui.TextButton(panel, nameof(c.PauseGame), new Vector2(0, 200), "Resume", c.PauseGame, ArtNames.ButtonGreen, new Vector2(400, 120), 50);

        c.networkNotavailablePopup = Ui.MessagePopUp(canvas, nameof(c.networkNotavailablePopup), "No Network",
            "Please check your internet connection and try again.", nameof(c.CloseNetworkNotavailablePopup), c.CloseNetworkNotavailablePopup);
    }
}
