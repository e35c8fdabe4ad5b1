/*
 * Assembles the scene for one attempt at a level, leaving the level's own pieces to the
 * LevelLoader. Build creates the world objects, then a LevelLoader that is not yet attached to
 * anything, then the HUD, panels and pop-ups, storing in the loader's fields each part it will
 * need. PauseScript and InstructionsController share the loader's object and get their own
 * pop-ups. The loader is attached as the very last step, when its references are filled.
 * VideoOfferButton makes the two-faced buttons for the skip and multiply offers.
 */
using System.Numerics;
using Crumbo.Game.Common;
using Crumbo.Game.Content.Art;
using Crumbo.Game.Content.Sound;
using Crumbo.Game.Services;
using Crumbo.Platform;
using Crumbo.Platform.Audio;
using Crumbo.Platform.Rendering;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Catapult;

/// <summary>
/// "MainScene": one attempt at one catapult level. The world (camera, background, fireworks) and the
/// level's controller with its HUD, end panels and pop-ups; the level itself is built by the controller
/// from the level's record.
/// </summary>
public static class MainScene
{
    /// <summary>
    /// The order matters in two places: the camera, background and fireworks come before the loader
    /// that refers to them, and the loader instance comes before the buttons that bind its methods.
    /// </summary>
    public static void Build(Engine engine)
    {
        var settings = GameSettings.Current;
        engine.CreateObject("ADManager").AddComponent(new ADManager { gameId = settings.AdGameId, probeAddress = settings.ProbeUrl });

        var cameraObject = engine.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        // A size of 14 shows 28 units of height, about 49.8 of width at 16:9, so the 64 by 36
        // background reaches past the view on all sides.
        var camera = cameraObject.AddComponent(new Camera { OrthographicSize = 14, BackgroundColor = new Color32(140, 205, 245) });

        // LayoutBackground finds this object by the name "Background" and swaps the sprite on its
        // SpriteRenderer, so both the name and the component have to stay for a level to bring its
        // own picture.
        var background = engine.CreateObject("Background");
        background.AddComponent(new SpriteRenderer { Sprite = ArtNames.BackgroundDay, Size = new Vector2(64, 36), SortingLayer = SortingLayers.Background });

        // Does not play by itself; the loader holds the reference. Each spark shrinks from 0.8 to
        // 0.15 and fades to zero alpha over its 2.2 seconds.
        var fireworks = engine.CreateObject("Fireworks").AddComponent(new ParticleEffect
        {
            Sprite = ArtNames.Spark, PlayOnAwake = false, Burst = 90, Duration = 0.3f, Lifetime = 2.2f, SpeedMin = 6, SpeedMax = 17,
            StartSize = 0.8f, EndSize = 0.15f, Gravity = new Vector2(0, -5), SortingLayer = SortingLayers.Effects,
            Palette = [new Color32(255, 90, 90), new Color32(255, 210, 60), new Color32(90, 220, 120), new Color32(90, 170, 255), new Color32(230, 110, 255)],
            EndColor = new Color32(255, 255, 255, 0),
        });

        engine.CreateObject("ShotTrace").AddComponent(new ShotTrace());

        var canvas = Ui.Canvas(engine, "Canvas", 10);
        // Parts on the right are placed back from this width and keep their distance from the
        // right edge, and the score is centred on half of it. The left-hand parts use fixed
        // positions.
        var w = engine.Screen.Width;

        var controllerObject = engine.CreateObject("LevelLoader");
        // Added ahead of the loader, so the audio source is already on the object when the loader
        // joins it.
        controllerObject.AddComponent(new AudioSource());
        // Only constructed here, not attached: its methods can already be bound to buttons while
        // its fields are still being filled. The ball pictures are ArtNames.Ball(1) to Ball(8) in
        // that order, so array index 0 holds ball 1.
        var loader = new LevelLoader
        {
            orthographicCamera = camera,
            backgroundGO = background,
            fireworks = fireworks,
            leftBoundry = CatapultTemplates.SideBorder,
            rightBoundry = CatapultTemplates.SideBorder,
            upperBoundry = CatapultTemplates.TopBorder,
            bottomBoundry = CatapultTemplates.Floor,
            ballImages = Enumerable.Range(1, 8).Select(ArtNames.Ball).ToArray(),
            starImage = ArtNames.Star,
            levelPassedClip = new AudioClip(SoundNames.LevelPassed),
            fireworksClip = new AudioClip(SoundNames.Fireworks),
            rocketSwiranClip = new AudioClip(SoundNames.Rocket),
            buttonClickClip = new AudioClip(SoundNames.Click),
            storePageAddress = settings.GameStoreUrl,
        };

        // ---- HUD ----
        var pause = controllerObject.AddComponent(new PauseScript());
        Ui.IconButton(canvas, "PauseGame", new Vector2(100, 95), ArtNames.IconPause, pause.PauseGame, ArtNames.RoundOrange, 120);
        var levelBadge = canvas.CreateChild("LevelBadge", new Vector2(330, 95));
        levelBadge.AddComponent(new Image { Sprite = ArtNames.PanelDark, Size = new Vector2(300, 100) });
        Ui.Label(levelBadge, "LevelCaption", new Vector2(-50, 0), "Level", 40, Ui.Light, 160);
        // Created with empty text and kept in a field, like the other labels whose wording depends
        // on the level or the result.
        loader.levelNumberText = Ui.Label(levelBadge, "LevelNumberText", new Vector2(80, 0), "", 56, Ui.Gold, 120, bold: true);

        var scoreBadge = canvas.CreateChild("ScoreBadge", new Vector2(w / 2f, 80));
        scoreBadge.AddComponent(new Image { Sprite = ArtNames.PanelDark, Size = new Vector2(460, 100) });
        loader.score = Ui.Label(scoreBadge, "ScoreText", Vector2.Zero, "", 56, Ui.Light, 440, bold: true);
        loader.oldScoreValue = Ui.Label(canvas, "OldScoreText", new Vector2(w / 2f, 158), "", 36, new Color32(255, 255, 255, 230), 440, outline: new Color32(0, 0, 0, 120));

        var angleBadge = canvas.CreateChild("AngleBadge", new Vector2(w - 330, 95));
        angleBadge.AddComponent(new Image { Sprite = ArtNames.PanelDark, Size = new Vector2(260, 100) });
        Ui.Label(angleBadge, "AngleCaption", new Vector2(-60, 0), "Angle", 36, Ui.Light, 130);
        loader.arrowAngle = Ui.Label(angleBadge, "ArrowAngleText", new Vector2(60, 0), "0.0", 44, Ui.Gold, 120, bold: true);

        var mainBall = Ui.IconButton(canvas, "MainBallButton", new Vector2(w - 100, 95), "", loader.MainBallButton, ArtNames.RoundGreen, 130);
        // Relies on IconButton making a child named "Icon" even though the sprite name passed is
        // empty; if that child were missing, this line would throw. The loader keeps the image so
        // that the picture can follow the ball in use.
        loader.mainBallImage = mainBall.GameObject.Find("Icon")!.GetComponent<Image>();
        // The badge is a child of the ball button, offset 44 right and 44 down from its centre, so
        // it moves and hides together with the button.
        var countBubble = mainBall.GameObject.CreateChild("Count", new Vector2(44, 44));
        countBubble.AddComponent(new Image { Sprite = ArtNames.RoundRed, Size = new Vector2(60, 60) });
        loader.mainBallText = Ui.Label(countBubble, "MainBallText", Vector2.Zero, "", 38, Ui.Light, 60, bold: true);
        // Placed left of and above the canvas, out of view, yet the loader's field still refers to
        // a real label.
        loader.tempRemoveText = Ui.Label(canvas, "TempRemoveText", new Vector2(-500, -500), "", 10);

        // the skip offer (480 wide) keeps a margin from the right edge
        var skip = VideoOfferButton(canvas, "SkipLevelButton", new Vector2(w - 40 - 240, 250), "Skip level", loader.SkipLevelButton);
        // The offer starts hidden, and the loader gets the whole button object so that it can show
        // it.
        skip.SetActive(false);
        loader.skipLevelUIButton = skip;

        // ---- pause pop-up ----
        var (pauseRoot, pausePanel) = Ui.PopUp(canvas, "PauseGamePopup", "Paused", new Vector2(820, 640));
        loader.levelNumberTextPausedPopUp = Ui.Label(pausePanel, "LevelNumberTextPausedPopUp", new Vector2(0, -120), "", 64, Ui.Ink, 400, bold: true);
        // Resume calls the same PauseGame method as the HUD button, so pausing and resuming both
        // go through that one method.
        Ui.TextButton(pausePanel, "PauseGame", new Vector2(0, 20), "Resume", pause.PauseGame, ArtNames.ButtonGreen);
        ScreenKit.CaptionedIcon(pausePanel, "ReloadLevelButton", new Vector2(-150, 165), ArtNames.IconReload, "Restart", loader.ReloadLevelButton, ArtNames.RoundOrange);
        ScreenKit.CaptionedIcon(pausePanel, "AllLevelsButton", new Vector2(150, 165), ArtNames.IconLevels, "Levels", loader.AllLevelsButton, ArtNames.RoundBlue);
        pause.pauseGamePopup = pauseRoot;

        // ---- success panel ----
        // from the top: level number, the stars (clear of the number), score and record, coins, the
        // multiply offer, and the three ways on with their captions, as on the failed panel
        var (success, successPanel) = Ui.PopUp(canvas, "LevelSuccessPanel", "Level complete!", new Vector2(980, 900));
        loader.levelSuccessPanel = success;
        loader.levelNumberSuccessPanel = Ui.Label(successPanel, "LevelNumberSuccessPanel", new Vector2(0, -325), "", 52, Ui.Ink, 600, bold: true);
        // The three stars start with the empty picture; the loader has the other one in starImage.
        // The middle star is larger, 180 against 150, and sits 20 higher.
        loader.star1 = Ui.Picture(successPanel, "Star1", new Vector2(-190, -165), new Vector2(150), ArtNames.StarEmpty);
        loader.star2 = Ui.Picture(successPanel, "Star2", new Vector2(0, -185), new Vector2(180), ArtNames.StarEmpty);
        loader.star3 = Ui.Picture(successPanel, "Star3", new Vector2(190, -165), new Vector2(150), ArtNames.StarEmpty);
        loader.scoreValueSuccessPanel = Ui.Label(successPanel, "ScoreValueSuccessPanel", new Vector2(0, -35), "", 50, Ui.Ink, 700);
        loader.newRecordSuccessPanel = Ui.Label(successPanel, "NewRecordSuccessPanel", new Vector2(0, 20), "", 42, new Color32(230, 80, 60), 500, bold: true);
        Ui.Picture(successPanel, "CoinIcon", new Vector2(-190, 80), new Vector2(64), ArtNames.Coin);
        // Left-aligned so the amount starts beside the coin however many digits it has: the
        // label's left edge is at 50 - 200 = -150, and the icon's right edge at -190 + 32 = -158.
        loader.coinsValueSuccessPanel = Ui.Label(successPanel, "CoinsValueSuccessPanel", new Vector2(50, 80), "", 50, Ui.Ink, 400, TextAlignment.Left, bold: true);
        var multiply = VideoOfferButton(successPanel, "WatchAndMultiplyCoinsButton", new Vector2(0, 190), "Multiply coins", loader.WatchAndMultiplyCoinsButton);
        // Child 1 is the normal face, so the multiplier disappears with it while the waiting face
        // shows. The index depends on the order in which VideoOfferButton creates the faces. The
        // number spans 150 to 230, right of the caption's edge at 130 and inside the button's half
        // width of 240.
        loader.randomNumberText = Ui.Label(multiply.Transform.GetChild(1).GameObject, "RandomNumberText", new Vector2(190, 0), "", 52, Ui.Gold, 80, bold: true, outline: new Color32(0, 0, 0, 140));
        multiply.SetActive(false);
        loader.watchAndMultiplyCoinsUIButton = multiply;
        // These names also occur in the pause and failed panels, where they call the same loader
        // methods, so a search by name has to start from the right panel.
        ScreenKit.CaptionedIcon(successPanel, "AllLevelsButton", new Vector2(-250, 325), ArtNames.IconLevels, "Levels", loader.AllLevelsButton, ArtNames.RoundBlue, 120);
        ScreenKit.CaptionedIcon(successPanel, "ReloadLevelButton", new Vector2(0, 325), ArtNames.IconReload, "Replay", loader.ReloadLevelButton, ArtNames.RoundOrange, 120);
        ScreenKit.CaptionedIcon(successPanel, "NextLevelButton", new Vector2(250, 325), ArtNames.IconNext, "Next", loader.NextLevelButton, ArtNames.RoundGreen, 120);

        // ---- failed panel ----
        var (failed, failedPanel) = Ui.PopUp(canvas, "LevelFailedPanel", "Level failed", new Vector2(900, 620));
        loader.levelFailedPanel = failed;
        loader.levelNumberFailedPanel = Ui.Label(failedPanel, "LevelNumberFailedPanel", new Vector2(0, -110), "", 56, Ui.Ink, 600, bold: true);
        Ui.Label(failedPanel, "FailedHint", new Vector2(0, 0), "Bricks are still standing. Try again!", 40, Ui.Ink, 760);
        ScreenKit.CaptionedIcon(failedPanel, "AllLevelsButton", new Vector2(-140, 150), ArtNames.IconLevels, "Levels", loader.AllLevelsButton, ArtNames.RoundBlue, 140);
        ScreenKit.CaptionedIcon(failedPanel, "ReloadLevelButton", new Vector2(140, 150), ArtNames.IconReload, "Try again", loader.ReloadLevelButton, ArtNames.RoundOrange, 140);
        // The loader is passed as an argument because it is not on controllerObject yet; looking
        // it up there with GetComponent would find nothing at this point.
        ShowMeScreen.Build(engine, canvas, failedPanel, controllerObject, loader);

        // ---- rate, network and advert pop-ups ----
        var (rate, ratePanel) = Ui.PopUp(canvas, "RateUsPopup", "Enjoying Crumbo?", new Vector2(900, 560));
        Ui.Label(ratePanel, "RateMessage", new Vector2(0, -40), "Rate the game and tell us what you think!", 42, Ui.Ink, 760);
        Ui.TextButton(ratePanel, "RateUsNowButton", new Vector2(-170, 150), "Rate now", loader.RateUsNowButton, ArtNames.ButtonGreen, new Vector2(300, 120), 44);
        Ui.TextButton(ratePanel, "CloseRateUsPopupButton", new Vector2(170, 150), "Later", loader.CloseRateUsPopupButton, ArtNames.ButtonBlue, new Vector2(300, 120), 44);
        loader.rateUsPopup = rate;
        // MessagePopUp makes the message and its close button in one call and returns a single
        // object, so there is no panel to fill here.
        loader.networkNotAvailablePopUp = Ui.MessagePopUp(canvas, "NetworkNotAvailablePopUp", "No connection",
            "The network is not available. Check your connection and try again.", "CloseNetworkNotAvailablePopUp", loader.CloseNetworkNotAvailablePopUp);
        loader.adsManagerErrorPopUp = Ui.MessagePopUp(canvas, "AdsManagerErrorPopUp", "No video",
            "No video is available right now. Please try again later.", "CloseAdsManagerErrorPopUp", loader.CloseAdsManagerErrorPopUp);

        // ---- first-play instructions ----
        var instructions = controllerObject.AddComponent(new InstructionsController());
        var (instRoot, instPanel) = Ui.PopUp(canvas, "InstructionsPopup", "How to play", new Vector2(1000, 640));
        Ui.Label(instPanel, "InstructionsLine1", new Vector2(0, -110), "Pull the ball back in the catapult and let go.", 42, Ui.Ink, 880);
        Ui.Label(instPanel, "InstructionsLine2", new Vector2(0, -40), "Knock every brick off its stand to pass the level.", 42, Ui.Ink, 880);
        Ui.Label(instPanel, "InstructionsLine3", new Vector2(0, 30), "Fewer balls, more stars!", 42, Ui.Ink, 880, bold: true);
        Ui.TextButton(instPanel, "CloseInstructionsPopupButton", new Vector2(0, 180), "Play", instructions.CloseInstructionsPopupButton, ArtNames.ButtonGreen, new Vector2(320, 120));
        instructions.instructionsPopup = instRoot;

        // Has to stay last: code that runs when the loader is attached then finds its labels,
        // panels and pop-ups in place. A new loader field should be assigned above this line.
        controllerObject.AddComponent(loader);
    }

    /// <summary>A rewarded-video offer: child 0 is the waiting face (shown while the video is fetched), child 1 the normal face.</summary>
    private static GameObject VideoOfferButton(GameObject parent, string name, Vector2 centre, string caption, Action onClick)
    {
        var go = parent.CreateChild(name, centre);
        var button = go.AddComponent(new Button { Sprite = ArtNames.ButtonOrange, Size = new Vector2(480, 130) });
        // The handler sits on the parent object, so switching between the two faces does not
        // change what a click calls.
        button.OnClick.AddListener(onClick);
        // Created before the face so that it becomes child 0; swapping the two blocks would show
        // the wrong face and put the multiplier label on the waiting one.
        var waiting = go.CreateChild("Waiting");
        Ui.Label(waiting, "WaitingCaption", Vector2.Zero, "Loading…", 44, Ui.Light, 420, bold: true);
        // Only the waiting face is turned off, so a new offer shows its normal face as soon as its
        // parent is active.
        waiting.SetActive(false);
        var face = go.CreateChild("Face");
        face.CreateChild("VideoIcon", new Vector2(-175, 0)).AddComponent(new Image { Sprite = ArtNames.IconVideo, Size = new Vector2(80), PreserveAspect = true });
        Ui.Label(face, "Caption", new Vector2(-5, 0), caption, 40, Ui.Light, 270, bold: true, outline: new Color32(0, 0, 0, 90));
        return go;
    }
}
