/*
 * Assembles the home screen in code: one controller, one canvas, the widgets of the bare screen,
 * then the pop-ups. Build creates the controller first and hands it to a helper for each group of
 * pop-ups; the helpers bind buttons to its methods and store in its fields the objects it has to
 * reach later. State therefore flows through those fields, and a widget whose field is left unset
 * is out of the controller's reach. Pop-ups are created after the bare screen so that they lie
 * over it.
 */
using System.Numerics;
using Crumbo.Game.Common;
using Crumbo.Game.Content.Art;
using Crumbo.Game.Services;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Home;

/// <summary>"HomeScene1": the catapult game's home screen.</summary>
public static class HomeScene
{
    public static void Build(Engine engine)
    {
        ScreenKit.Camera(engine);
        ScreenKit.AdManager(engine);
        var settings = GameSettings.Current;
        // Has to come before the widgets: their click handlers are bound to this very instance,
        // and its fields receive them as they are made. The addresses are copied from the settings
        // once, at build time.
        var c = ScreenKit.Controller(engine, new HomeCrumboController
        {
            buttonClickClip = ScreenKit.Click,
            privacyPolicyUrl = settings.PrivacyPolicyUrl,
            instagramUrl = settings.InstagramUrl,
            facebookUrl = settings.FacebookUrl,
        });

        var canvas = Ui.Canvas(engine);
        // Escape closes an open pop-up; on the bare screen it asks whether to leave the game
        canvas.AddComponent(new Crumbo.Game.Common.EscapeKey { back = c.OpenQuitPopUp });
        ScreenKit.Background(canvas, ArtNames.BackgroundDay);

        // Top bar: wallet on the left; gift, about and settings on the right.
        c.totalCoins = ScreenKit.CoinBadge(canvas, nameof(c.totalCoins), new Vector2(280, 80), 500);
        c.totalCoins.FontSize = 38;
        // The blinking component has to sit on the button's own object, because it looks for an
        // Image or Button there. It takes the colour it finds at its Start as the resting one, so
        // a tint meant to last must be set before that.
        var gift = Ui.IconButton(canvas, nameof(c.GiftButton), new Vector2(1530, 80), ArtNames.IconGift, c.GiftButton, ArtNames.RoundOrange, 120);
        gift.GameObject.AddComponent(new HomeCrumboGiftColor { changeColor = new Color32(255, 236, 120, 255) });
        c.giftButton = gift.GameObject;
        Ui.IconButton(canvas, nameof(c.AboutUsButton), new Vector2(1670, 80), ArtNames.IconInfo, c.AboutUsButton, ArtNames.RoundBlue, 120);
        Ui.IconButton(canvas, nameof(c.SettingsButton), new Vector2(1810, 80), ArtNames.IconSettings, c.SettingsButton, ArtNames.RoundBlue, 120);

        // Title and the catapult totals.
        ScreenKit.Title(canvas, "Title", new Vector2(960, 215), "CRUMBO", 170);
        Ui.Label(canvas, "Subtitle", new Vector2(960, 330), "Catapult Brick Game", 52, Ui.Light, 900, bold: true, outline: new Color32(20, 40, 90, 200));
        // Children of this panel are placed from its centre, with y growing downwards. The trophy
        // at (-300, -80) thus appears at (660, 450) on the canvas, and moving the panel moves its
        // three rows with it.
        var stats = canvas.CreateChild("TotalsPanel", new Vector2(960, 530));
        stats.AddComponent(new Image { Sprite = ArtNames.Panel, Size = new Vector2(780, 300) });
        Ui.Picture(stats, "TrophyIcon", new Vector2(-300, -80), new Vector2(70), ArtNames.IconTrophy);
        Ui.Picture(stats, "StarIcon", new Vector2(-300, 0), new Vector2(70), ArtNames.Star);
        Ui.Picture(stats, "CoinIcon", new Vector2(-300, 80), new Vector2(62), ArtNames.Coin);
        // The three texts start empty and are reached through the controller's fields. Centred at
        // 40 and 580 wide, each spans -250 to 330: it begins 15 to the right of the 70-wide icons,
        // which end at -265, and stays inside the panel's edge at 390.
        c.levelsCompleted = Ui.Label(stats, nameof(c.levelsCompleted), new Vector2(40, -80), "", 46, ScreenKit.PanelInk, 580, TextAlignment.Left, bold: true);
        c.starsWon = Ui.Label(stats, nameof(c.starsWon), new Vector2(40, 0), "", 46, ScreenKit.PanelInk, 580, TextAlignment.Left, bold: true);
        // The field totalSore belongs to the row with the coin picture.
        c.totalSore = Ui.Label(stats, nameof(c.totalSore), new Vector2(40, 80), "", 46, ScreenKit.PanelInk, 580, TextAlignment.Left, bold: true);

        Ui.TextButton(canvas, nameof(c.PlayCrumboButton), new Vector2(960, 790), "PLAY", c.PlayCrumboButton, ArtNames.ButtonGreen, new Vector2(560, 170), 84);

        // The neighbouring home screens.
        Ui.IconButton(canvas, nameof(c.LeftButton), new Vector2(120, 540), ArtNames.IconLeft, c.LeftButton, ArtNames.RoundOrange, 160);
        // Mirrors the left arrow: both centres lie 120 from their edge of the 1920-wide canvas.
        Ui.IconButton(canvas, nameof(c.RightButton), new Vector2(1800, 540), ArtNames.IconRight, c.RightButton, ArtNames.RoundOrange, 160);
        // The controller keeps the ComingSoonNote component, not the label it sits on. At 560 wide
        // the note spans 680 to 1240, which leaves 40 to the bottom row's nearest icons, whose
        // edges are at 640 and 1280. A wider note would run into them.
        c.comingSoonNote = Ui.Label(canvas, nameof(c.comingSoonNote), new Vector2(960, 960), "", 48, Ui.Gold, 560, bold: true, outline: ScreenKit.TitleOutline)
            .GameObject.AddComponent(new ComingSoonNote());

        // Bottom row.
        const float row = 955;
        // The row is symmetric about the centre at 960: its inner icons are 380 away and its outer
        // ones 540, which keeps the middle free for the note above.
        ScreenKit.CaptionedIcon(canvas, nameof(c.OpenRateUsPopup), new Vector2(420, row), ArtNames.IconRating, "Rate us", c.OpenRateUsPopup, ArtNames.RoundGreen, 120);
        ScreenKit.CaptionedIcon(canvas, nameof(c.OpenMoreGamesPopup), new Vector2(580, row), ArtNames.IconLevels, "More games", c.OpenMoreGamesPopup, ArtNames.RoundBlue, 120);
        ScreenKit.CaptionedIcon(canvas, nameof(c.CrumboScoreBoardButton), new Vector2(1340, row), ArtNames.IconTrophy, "Scores", c.CrumboScoreBoardButton, ArtNames.RoundBlue, 120);
        var invite = ScreenKit.CaptionedIcon(canvas, nameof(c.WhatsappInvitationButton), new Vector2(1500, row), ArtNames.IconShare, "Invite", c.WhatsappInvitationButton, ArtNames.RoundGreen, 120);
        // The invitation button is built and wired but starts hidden. The controller gets its
        // object in WhatsappButton, so showing it takes one SetActive(true) there and no new
        // wiring.
        invite.GameObject.SetActive(false);
        c.WhatsappButton = invite.GameObject;

        // the timed note sits in the top bar, between the wallet and the round buttons, clear of every caption
        c.brightnessMessage = Ui.Label(canvas, nameof(c.brightnessMessage), new Vector2(1000, 36), "", 30, Ui.Light, 900, outline: new Color32(0, 0, 0, 160));

        // Each helper adds its pop-ups to the same canvas and fills the matching controller
        // fields, so leaving out a call leaves those fields unset. The two message pop-ups follow
        // last and so lie over the ones made here.
        BuildSettings(canvas, c);
        BuildAbout(canvas, c);
        BuildRateUs(canvas, c);
        BuildMoreGames(canvas, c);
        BuildGift(canvas, c);
        BuildInvitation(canvas, c);
        BuildQuit(canvas, c);

        c.networkNotavailablePopup = Ui.MessagePopUp(canvas, nameof(c.networkNotavailablePopup), "No Network",
            "Please check your internet connection and try again.", nameof(c.CloseNetworkNotavailablePopup), c.CloseNetworkNotavailablePopup);
        // Kept apart from the network message, so that a missing video and a missing connection
        // can be told to the player in different words.
        c.adsManagerErrorPopUp = Ui.MessagePopUp(canvas, nameof(c.adsManagerErrorPopUp), "Video Not Ready",
            "No video is available right now. Please try again later.", nameof(c.CloseAdsManagerErrorPopUp), c.CloseAdsManagerErrorPopUp);
    }

    /// <summary>
    /// Sound and music each get two buttons on the same spot, of which one is active at a time.
    /// Switching means hiding one and showing the other, not changing a picture.
    /// </summary>
    private static void BuildSettings(GameObject canvas, HomeCrumboController c)
    {
        var size = new Vector2(900, 560);
        var (root, panel) = Ui.PopUp(canvas, nameof(c.settingsPopUp), "Settings", size);
        c.settingsPopUp = root;
        ScreenKit.CloseButton(panel, size, nameof(c.CloseSettingsButton), c.CloseSettingsButton);

        Ui.Label(panel, "SoundLabel", new Vector2(-150, -60), "Sound", 56, ScreenKit.PanelInk, 360, TextAlignment.Left, bold: true);
        // The face shown is the button that switches to the other state; it pictures the state now.
        c.audioOff = Ui.IconButton(panel, nameof(c.AudioOffButton), new Vector2(200, -60), ArtNames.IconSoundOn, c.AudioOffButton, ArtNames.RoundGreen, 140).GameObject;
        // The field names follow the action, not the state: audioOn is the button that turns sound
        // on, so it carries the IconSoundOff picture and is the one to show while sound is off.
        c.audioOn = Ui.IconButton(panel, nameof(c.AudioOnButton), new Vector2(200, -60), ArtNames.IconSoundOff, c.AudioOnButton, ArtNames.RoundRed, 140).GameObject;
        // Without this both faces would be drawn on top of each other at (200, -60). Sound starts
        // with the IconSoundOn face.
        c.audioOn.SetActive(false);

        Ui.Label(panel, "MusicLabel", new Vector2(-150, 120), "Music", 56, ScreenKit.PanelInk, 360, TextAlignment.Left, bold: true);
        c.musicOff = Ui.IconButton(panel, nameof(c.MusicOffButton), new Vector2(200, 120), ArtNames.IconMusicOn, c.MusicOffButton, ArtNames.RoundGreen, 140).GameObject;
        c.musicOn = Ui.IconButton(panel, nameof(c.MusicOnButton), new Vector2(200, 120), ArtNames.IconMusicOff, c.MusicOnButton, ArtNames.RoundRed, 140).GameObject;
        // Only a stored value equal to PrefFlags.Off counts as off; any other text shows music as
        // on, and a missing entry takes MusicSettingDefault. With Off stored, musicOff is hidden
        // and musicOn appears with the IconMusicOff picture.
        var musicIsOff = PlayerPrefs.GetString(PrefKeys.MusicSetting, PrefKeys.MusicSettingDefault) == PrefFlags.Off;
        c.musicOff.SetActive(!musicIsOff);
        c.musicOn.SetActive(musicIsOff);
    }

    private static void BuildAbout(GameObject canvas, HomeCrumboController c)
    {
        var size = new Vector2(1100, 700);
        var (root, panel) = Ui.PopUp(canvas, nameof(c.aboutUsPopUp), "About", size);
        c.aboutUsPopUp = root;
        ScreenKit.CloseButton(panel, size, nameof(c.CloseAboutUsButton), c.CloseAboutUsButton);
        // The level and game counts are plain text here, so they have to be edited by hand when
        // the content changes.
        ScreenKit.Message(panel, new Vector2(0, -120),
            "Crumbo: pull the catapult, let the ball fly and knock every brick off its stand in 252 levels. " +
            "Line Run, Move Up and Flappy are inside too, and all four games share one coin wallet and one ball shop.",
            40, 940, 220);
        Ui.Label(panel, "FollowUs", new Vector2(0, 40), "Follow us", 44, ScreenKit.SoftInk, 600, bold: true);
        Ui.TextButton(panel, nameof(c.InstagramButton), new Vector2(-250, 130), "Photos", c.InstagramButton, ArtNames.ButtonOrange, new Vector2(380, 120), 48);
        Ui.TextButton(panel, nameof(c.FacebookButton), new Vector2(250, 130), "News", c.FacebookButton, ArtNames.ButtonBlue, new Vector2(380, 120), 48);
        // This row spans 200 to 310: 10 beneath the two buttons above, which end at 190, and 40
        // short of the panel's lower edge at 350. A taller button needs a taller panel.
        Ui.TextButton(panel, nameof(c.PrivacyPolicyButton), new Vector2(0, 255), "Privacy Policy", c.PrivacyPolicyButton, ArtNames.ButtonGreen, new Vector2(480, 110), 44);
    }

    /// <summary>
    /// This is the pop-up behind the OpenQuitPopUp handler given to EscapeKey. It has no close
    /// button in the corner, so "Stay" is the button that leads back to the home screen.
    /// </summary>
    private static void BuildQuit(GameObject canvas, HomeCrumboController c)
    {
        var size = new Vector2(900, 520);
        var (root, panel) = Ui.PopUp(canvas, nameof(c.quitPopUp), "Leave Crumbo?", size);
        c.quitPopUp = root;
        ScreenKit.Message(panel, new Vector2(0, -40), "Your coins, stars and levels are kept for next time.", 44, 760);
        Ui.TextButton(panel, nameof(c.QuitGameButton), new Vector2(-200, 150), "Quit", c.QuitGameButton, ArtNames.ButtonRed, new Vector2(340, 120), 50);
        Ui.TextButton(panel, nameof(c.CloseQuitPopUp), new Vector2(200, 150), "Stay", c.CloseQuitPopUp, ArtNames.ButtonGreen, new Vector2(340, 120), 50);
    }

    /// <summary>
    /// As in the quit pop-up there is no corner button; "Later" does the closing. Unlike the prompt
    /// after a finished set, both buttons here call the home controller and no separate rating
    /// controller takes part.
    /// </summary>
    private static void BuildRateUs(GameObject canvas, HomeCrumboController c)
    {
        var size = new Vector2(960, 600);
        var (root, panel) = Ui.PopUp(canvas, nameof(c.rateUsPopup), "Rate Us", size);
        c.rateUsPopup = root;
        Ui.Picture(panel, "RatingStars", new Vector2(0, -110), new Vector2(260, 150), ArtNames.IconRating);
        ScreenKit.Message(panel, new Vector2(0, 40), "Enjoying Crumbo? Tell us with five stars in the store!", 44, 800);
        Ui.TextButton(panel, nameof(c.RateUsNowButton), new Vector2(-200, 200), "Rate now", c.RateUsNowButton, ArtNames.ButtonGreen, new Vector2(360, 120), 48);
        Ui.TextButton(panel, nameof(c.CloseRateUsPopup), new Vector2(200, 200), "Later", c.CloseRateUsPopup, ArtNames.ButtonRed, new Vector2(360, 120), 48);
    }

    private static void BuildMoreGames(GameObject canvas, HomeCrumboController c)
    {
        var size = new Vector2(960, 560);
        var (root, panel) = Ui.PopUp(canvas, nameof(c.moreGamesPopup), "More Games", size);
        c.moreGamesPopup = root;
        ScreenKit.CloseButton(panel, size, nameof(c.CloseMoreGamesPopup), c.CloseMoreGamesPopup);
        Ui.Picture(panel, "GamesIcon", new Vector2(0, -90), new Vector2(130), ArtNames.IconLevels, new Color32(90, 110, 200));
        ScreenKit.Message(panel, new Vector2(0, 50), "Find more of our games in the store.", 46, 800);
        // Two handlers with similar names are in play: OpenMoreGamesPopup on the bottom row shows
        // this pop-up, while MoreGamesButton is the one behind "Open store".
        Ui.TextButton(panel, nameof(c.MoreGamesButton), new Vector2(0, 190), "Open store", c.MoreGamesButton, ArtNames.ButtonGreen, new Vector2(420, 120), 48);
    }

    /// <summary>
    /// Builds two pop-ups: the choice between free coins and a video, and the confirmation for
    /// coins added. They are separate roots on the canvas, so the controller can close the first
    /// and show the second independently.
    /// </summary>
    private static void BuildGift(GameObject canvas, HomeCrumboController c)
    {
        var size = new Vector2(1100, 660);
        var (root, panel) = Ui.PopUp(canvas, nameof(c.giftPopUp), "Daily Gift", size);
        c.giftPopUp = root;
        ScreenKit.CloseButton(panel, size, nameof(c.CloseGiftButton), c.CloseGiftButton);
        // The amounts 50 and 150 are only display text, here and in the labels and caption below.
        // The buttons pass no amount to their handlers, so a change of the gift has to be made in
        // the controller as well.
        ScreenKit.Message(panel, new Vector2(0, -150), "A gift for today: take 50 coins, or watch a video for 150.", 42, 900);

        // Free coins.
        Ui.Picture(panel, "FreeCoin", new Vector2(-250, -10), new Vector2(120), ArtNames.Coin);
        Ui.Label(panel, "FreeAmount", new Vector2(-250, 80), "50", 60, Ui.Gold, 300, bold: true, outline: ScreenKit.TitleOutline);
        // Kept in a field, beside its click handler, so that the controller can change the button
        // itself.
        c.accept50CoinsButton = Ui.TextButton(panel, nameof(c.Accept50CoinsButton), new Vector2(-250, 210), "Take 50", c.Accept50CoinsButton,
            ArtNames.ButtonGreen, new Vector2(400, 130), 50);

        // The video: child 0 shows while a video is fetched, child 1 is its icon, child 2 its normal face.
        Ui.Picture(panel, "VideoCoin", new Vector2(250, -10), new Vector2(120), ArtNames.Coin);
        Ui.Label(panel, "VideoAmount", new Vector2(250, 80), "150", 60, Ui.Gold, 300, bold: true, outline: ScreenKit.TitleOutline);
        // Put together by hand because the children are told apart by index. The order of the
        // CreateChild calls sets those indices, so a new child belongs after the caption; one
        // placed earlier would shift the others.
        var video = panel.CreateChild(nameof(c.WatchVideoButton), new Vector2(250, 210));
        var videoButton = video.AddComponent(new Button { Sprite = ArtNames.ButtonOrange, Size = new Vector2(400, 130) });
        videoButton.OnClick.AddListener(c.WatchVideoButton);
        var fetching = video.CreateChild("Fetching", new Vector2(0, -4));
        fetching.AddComponent(new Text { Value = "Loading…", FontSize = 46, Bold = true, Color = Ui.Light, Size = new Vector2(360, 100), Outline = new Color32(0, 0, 0, 90) });
        // Hidden at first because it shares its place with the normal face. Its text spans -180 to
        // 180, across both the icon (-170 to -90) and the caption (-90 to 170), so showing them
        // together would overprint.
        fetching.SetActive(false);
        video.CreateChild("VideoIcon", new Vector2(-130, -4)).AddComponent(new Image { Sprite = ArtNames.IconVideo, Size = new Vector2(80), PreserveAspect = true });
        video.CreateChild("Caption", new Vector2(40, -4)).AddComponent(new Text
        {
            Value = "Watch", FontSize = 50, Bold = true, Color = Ui.Light, Size = new Vector2(260, 100), Outline = new Color32(0, 0, 0, 90),
        });
        c.watchVideoButton = videoButton;

        var added = new Vector2(860, 520);
        var (addedRoot, addedPanel) = Ui.PopUp(canvas, nameof(c.addedGiftCoinsPopUp), "Coins Added", added);
        // Only the root is stored: showing or hiding it takes the panel and its contents along.
        c.addedGiftCoinsPopUp = addedRoot;
        Ui.Picture(addedPanel, "Coin", new Vector2(0, -70), new Vector2(130), ArtNames.Coin);
        ScreenKit.Message(addedPanel, new Vector2(0, 60), "Your gift is in your wallet.", 46, 700);
        Ui.TextButton(addedPanel, nameof(c.CloseAddedGiftCoinsPopUp), new Vector2(0, 175), "OK", c.CloseAddedGiftCoinsPopUp, ArtNames.ButtonBlue, new Vector2(300, 120));
    }

    /// <summary>
    /// Builds the invitation and the congratulations that go with its reward. Both texts spell out
    /// 3 friends and 5000 coins, as does the label beside the coin, so these literals have to
    /// change together and in step with what the controller counts and pays.
    /// </summary>
    private static void BuildInvitation(GameObject canvas, HomeCrumboController c)
    {
        var size = new Vector2(1100, 680);
        var (root, panel) = Ui.PopUp(canvas, nameof(c.whatsAppMessagePopup), "Invite Friends", size);
        c.whatsAppMessagePopup = root;
        ScreenKit.CloseButton(panel, size, nameof(c.CloseWhatsAppMessagePopup), c.CloseWhatsAppMessagePopup);
        ScreenKit.Message(panel, new Vector2(0, -150), "Share Crumbo with 3 friends and win 5000 coins!", 46, 900);
        Ui.Picture(panel, "Coin", new Vector2(-120, -10), new Vector2(100), ArtNames.Coin);
        Ui.Label(panel, "Reward", new Vector2(50, -10), "5000", 70, Ui.Gold, 260, bold: true, outline: ScreenKit.TitleOutline);
        // The first text comes from the controller's own formatter with a count of 0, so the
        // wording has one source and the label is not blank before the controller updates it.
        c.shareButtonText = Ui.Label(panel, nameof(c.shareButtonText), new Vector2(0, 90), HomeCrumboController.InvitedText(0), 52, ScreenKit.PanelInk, 600, bold: true);
        c.whatsappInvitedButton = Ui.TextButton(panel, nameof(c.ShareInWhatsAppButton), new Vector2(-90, 220), "Share", c.ShareInWhatsAppButton,
            ArtNames.ButtonGreen, new Vector2(440, 130), 54);
        Ui.IconButton(panel, nameof(c.TakeScreenShotAndShare), new Vector2(260, 220), ArtNames.IconReload, c.TakeScreenShotAndShare, ArtNames.RoundBlue, 120);
        // A separate label serves as the caption for the round button above it: the button ends at
        // 220 + 60 = 280 and this text is centred at 300. Move the two together.
        Ui.Label(panel, "NewPicture", new Vector2(260, 300), "New picture", 28, ScreenKit.SoftInk, 240, bold: true);

        var congrats = new Vector2(960, 560);
        var (congratsRoot, congratsPanel) = Ui.PopUp(canvas, nameof(c.congratsPopup), "Congratulations", congrats);
        // A root of its own, so it can be shown whether or not the invitation is still open; being
        // created later, it lies over it.
        c.congratsPopup = congratsRoot;
        Ui.Picture(congratsPanel, "Trophy", new Vector2(0, -80), new Vector2(140), ArtNames.IconTrophy);
        ScreenKit.Message(congratsPanel, new Vector2(0, 60), "You invited 3 friends and won 5000 coins!", 46, 800);
        Ui.TextButton(congratsPanel, nameof(c.CloseCongratsPopupPopup), new Vector2(0, 190), "OK", c.CloseCongratsPopupPopup, ArtNames.ButtonBlue, new Vector2(300, 120));
    }
}
