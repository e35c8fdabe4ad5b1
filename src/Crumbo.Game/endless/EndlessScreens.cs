using System.Numerics;
using Crumbo.Game.Content.Art;
using Crumbo.Game.Common;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Endless;

/// <summary>The objects of a game-over panel of an endless game.</summary>
public sealed class GameOverPanel
{
    public GameObject Root = null!;
    public Text gameOverScoreValue = null!, gameOverBestScoreValue = null!, gameOverCoinsValue = null!,
        gameOverTotalCoinsValue = null!, gameOverCoinsDoubledValue = null!, newRecordText = null!;
    public GameObject watchAndDoubleButton = null!;
}

/// <summary>The handlers a save-me panel binds: the two revive buttons and the close button.</summary>
public sealed record SaveMeHandlers(Action<string> StartGameOnceAgain, Action CloseSaveMePopUp, Action CloseNotEnoughCoinsPopUp);

/// <summary>The handlers of a game-over panel.</summary>
public sealed record GameOverHandlers(Action WatchAndDoubleCoinsButton, Action RestartButton, Action HomeButton);

/// <summary>
/// The panels every endless game shows, built the same way so the three games look like one family:
/// the playing screen's coin badge and multiplier badge, the level-completed banner, the save-me offer,
/// the game-over panel and the small message pop-ups. Names of the objects are their controller's field
/// or handler names (handlers with their argument after a colon).
/// </summary>
public static class EndlessScreens
{
    public static readonly Color32 TextOutline = new(0, 0, 0, 170);

    /// <summary>A label on the playing screen: white with a dark outline, readable over any scenery.</summary>
    public static Text HudLabel(GameObject canvas, string name, Vector2 centre, string text, float fontSize, Color32? color = null, float width = 1200) =>
        Ui.Label(canvas, name, centre, text, fontSize, color ?? Ui.Light, width, bold: true, outline: TextOutline);

    /// <summary>The run's coins in a badge at the top left; the label is returned.</summary>
    public static Text RunCoins(GameObject canvas, string name) => ScreenKit.CoinBadge(canvas, name, new Vector2(250, 80), 360);

    /// <summary>The multiplier badge at the top right: hidden until a multiplier runs; shows "x2" and the seconds left.</summary>
    public static (GameObject PopUp, Text Timer) MultiplierBadge(GameObject canvas, string popUpName, string timerName)
    {
        var badge = canvas.CreateChild(popUpName, new Vector2(1700, 80));
        badge.AddComponent(new Image { Sprite = ArtNames.PanelDark, Size = new Vector2(380, 96) });
        Ui.Picture(badge, "MultiplierIcon", new Vector2(-140, 0), new Vector2(84), ArtNames.Multiplier);
        Ui.Label(badge, "Times", new Vector2(-30, 0), "x2", 46, Ui.Gold, 120, bold: true, outline: ScreenKit.TitleOutline);
        Ui.Picture(badge, "ClockIcon", new Vector2(70, 0), new Vector2(50), ArtNames.IconReload);
        var timer = Ui.Label(badge, timerName, new Vector2(135, 0), "5", 46, Ui.Light, 80, bold: true);
        badge.SetActive(false);
        return (badge, timer);
    }

    /// <summary>
    /// The level-completed banner: a panel near the top that does not take presses, so play goes on
    /// under it. Its title label is returned with it.
    /// </summary>
    public static (GameObject PopUp, Text Title) LevelCompletedBanner(GameObject canvas, string popUpName, string titleName)
    {
        var root = canvas.CreateChild(popUpName, new Vector2(960, 430));
        root.AddComponent(new Image { Sprite = ArtNames.Panel, Size = new Vector2(860, 290) });
        var header = root.CreateChild("Header", new Vector2(0, -140));
        header.AddComponent(new Image { Sprite = ArtNames.PanelHeader, Size = new Vector2(640, 110) });
        var title = header.CreateChild(titleName, new Vector2(0, -4)).AddComponent(new Text
        {
            Value = "", FontSize = 54, Bold = true, Color = Ui.Light, Size = new Vector2(600, 84), Outline = new Color32(0, 0, 0, 90),
        });
        Ui.Picture(root, "StarLeft", new Vector2(-300, 5), new Vector2(110), ArtNames.Star);
        Ui.Picture(root, "Trophy", new Vector2(0, 0), new Vector2(110), ArtNames.IconTrophy);
        Ui.Picture(root, "StarRight", new Vector2(300, 5), new Vector2(110), ArtNames.Star);
        Ui.Label(root, "WellDone", new Vector2(0, 90), "Well done!", 40, ScreenKit.PanelInk, 600, bold: true);
        root.SetActive(false);
        return (root, title);
    }

    /// <summary>
    /// The save-me offer: the count in a big ring, the wallet, and the group of revive buttons
    /// (coins, with the price; video); the close button at the corner is hidden until the count or the
    /// video path shows it. The not-enough-coins pop-up is made with it, above it.
    /// </summary>
    public static SaveMePanel SaveMe(GameObject canvas, SaveMeHandlers handlers)
    {
        var p = new SaveMePanel();
        var size = new Vector2(1040, 760);
        var (root, panel) = Ui.PopUp(canvas, nameof(p.saveMePopup), "Save Me!", size);
        p.saveMePopup = root;
        var close = ScreenKit.CloseButton(panel, size, nameof(handlers.CloseSaveMePopUp), handlers.CloseSaveMePopUp);
        close.GameObject.SetActive(false);
        p.saveMePopupCloseSaveMeButton = close.GameObject;

        var ring = panel.CreateChild("CountRing", new Vector2(0, -150));
        ring.AddComponent(new Image { Sprite = ArtNames.RoundOrange, Size = new Vector2(220) });
        p.timeUpValue = ring.CreateChild(nameof(p.timeUpValue), new Vector2(0, -6)).AddComponent(new Text
        {
            Value = "6", FontSize = 130, Bold = true, Color = Ui.Light, Size = new Vector2(200, 170), Outline = new Color32(0, 0, 0, 110),
        });
        var wallet = panel.CreateChild("Wallet", new Vector2(0, 0));
        Ui.Picture(wallet, "Coin", new Vector2(-190, 0), new Vector2(60), ArtNames.Coin);
        p.saveMeCoinsValue = Ui.Label(wallet, nameof(p.saveMeCoinsValue), new Vector2(50, 0), "Coins: 0", 44, ScreenKit.PanelInk, 400, TextAlignment.Left, bold: true);

        var note = panel.CreateChild(nameof(p.noReviveNote), new Vector2(0, 170));
        Ui.Label(note, "NoRevive", new Vector2(0, -30), "No revive this time.", 46, ScreenKit.PanelInk, 800, bold: true);
        Ui.Label(note, "Banked", new Vector2(0, 40), "Your coins are kept when the count ends.", 38, ScreenKit.SoftInk, 860);
        note.SetActive(false);
        p.noReviveNote = note;

        var group = panel.CreateChild(nameof(p.saveMeButtonsPopUp), new Vector2(0, 170));
        p.saveMeButtonsPopUp = group;
        var message = group.CreateChild("Offer", new Vector2(0, -75));
        Ui.Label(message, "KeepFlying", new Vector2(-230, 0), "Keep going for", 38, ScreenKit.SoftInk, 360, TextAlignment.Right, bold: true);
        p.saveMeCoinsText2 = Ui.Label(message, nameof(p.saveMeCoinsText2), new Vector2(0, 0), "50", 40, Ui.Gold, 100, bold: true, outline: ScreenKit.TitleOutline);
        Ui.Label(message, "CoinsWord", new Vector2(210, 0), "coins or a video", 38, ScreenKit.SoftInk, 300, TextAlignment.Left, bold: true);

        var coins = group.CreateChild("StartGameOnceAgain:coins", new Vector2(-230, 60));
        var coinsButton = coins.AddComponent(new Button { Sprite = ArtNames.ButtonGreen, Size = new Vector2(400, 130) });
        coinsButton.OnClick.AddListener(() => handlers.StartGameOnceAgain("coins"));
        coins.CreateChild("CoinIcon", new Vector2(-110, -4)).AddComponent(new Image { Sprite = ArtNames.Coin, Size = new Vector2(76), PreserveAspect = true });
        p.saveMeCoinsText = coins.CreateChild(nameof(p.saveMeCoinsText), new Vector2(40, -4)).AddComponent(new Text
        {
            Value = "50", FontSize = 56, Bold = true, Color = Ui.Light, Size = new Vector2(240, 100), Outline = new Color32(0, 0, 0, 90),
        });

        var ad = group.CreateChild("StartGameOnceAgain:ad", new Vector2(230, 60));
        p.saveMeWithAdButton = ad.AddComponent(new Button { Sprite = ArtNames.ButtonOrange, Size = new Vector2(400, 130), Color = SaveMeOffer.ReadyTint });
        p.saveMeWithAdButton.OnClick.AddListener(() => handlers.StartGameOnceAgain("ad"));
        ad.CreateChild("VideoIcon", new Vector2(-110, -4)).AddComponent(new Image { Sprite = ArtNames.IconVideo, Size = new Vector2(80), PreserveAspect = true });
        ad.CreateChild("Caption", new Vector2(40, -4)).AddComponent(new Text
        {
            Value = "Free", FontSize = 56, Bold = true, Color = Ui.Light, Size = new Vector2(240, 100), Outline = new Color32(0, 0, 0, 90),
        });
        var loading = ad.CreateChild(nameof(p.saveMePopupLoadingImage), new Vector2(0, 100));
        loading.AddComponent(new Text { Value = "Loading video…", FontSize = 34, Bold = true, Color = ScreenKit.SoftInk, Size = new Vector2(400, 50) });
        loading.SetActive(false);
        p.saveMePopupLoadingImage = loading;

        p.notEnoughCoinsPopUp = Ui.MessagePopUp(canvas, nameof(p.notEnoughCoinsPopUp), "Not Enough Coins",
            "You need more coins for this. Collect coins while you play!", nameof(handlers.CloseNotEnoughCoinsPopUp), handlers.CloseNotEnoughCoinsPopUp);
        return p;
    }

    /// <summary>
    /// The game-over panel: the run's score with the best and the record line, the run's coins and the
    /// wallet, the double-coins button (child 0 its normal face, child 1 its waiting face) and the restart
    /// and home buttons.
    /// </summary>
    public static GameOverPanel GameOver(GameObject canvas, GameOverHandlers handlers, string scoreCaption)
    {
        var g = new GameOverPanel();
        var size = new Vector2(1120, 900);
        var (root, panel) = Ui.PopUp(canvas, "gameOverPopUp", "Game Over", size);
        g.Root = root;

        Ui.Label(panel, "ScoreCaption", new Vector2(0, -320), scoreCaption, 40, ScreenKit.SoftInk, 600, bold: true);
        g.gameOverScoreValue = Ui.Label(panel, nameof(g.gameOverScoreValue), new Vector2(0, -230), "0", 120, Ui.Gold, 600, bold: true, outline: ScreenKit.TitleOutline);
        g.newRecordText = Ui.Label(panel, nameof(g.newRecordText), new Vector2(0, -145), "", 46, new Color32(240, 76, 70), 600, bold: true);
        g.gameOverBestScoreValue = Ui.Label(panel, nameof(g.gameOverBestScoreValue), new Vector2(0, -85), "Best: 0", 48, ScreenKit.PanelInk, 600, bold: true);

        var coins = panel.CreateChild("CoinsRow", new Vector2(0, 15));
        coins.AddComponent(new Image { Sprite = ArtNames.Slot, Size = new Vector2(860, 150) });
        Ui.Picture(coins, "Coin", new Vector2(-350, 0), new Vector2(90), ArtNames.Coin);
        g.gameOverCoinsValue = Ui.Label(coins, nameof(g.gameOverCoinsValue), new Vector2(20, -32), "Coins: 0", 46, ScreenKit.PanelInk, 620, TextAlignment.Left, bold: true);
        g.gameOverTotalCoinsValue = Ui.Label(coins, nameof(g.gameOverTotalCoinsValue), new Vector2(20, 32), "Total Coins: 0", 40, ScreenKit.SoftInk, 620, TextAlignment.Left, bold: true);
        g.gameOverCoinsDoubledValue = Ui.Label(panel, nameof(g.gameOverCoinsDoubledValue), new Vector2(0, 175), "", 46, Ui.Gold, 700, bold: true, outline: ScreenKit.TitleOutline);

        var dbl = panel.CreateChild(nameof(handlers.WatchAndDoubleCoinsButton), new Vector2(0, 170));
        var dblButton = dbl.AddComponent(new Button { Sprite = ArtNames.ButtonOrange, Size = new Vector2(560, 130) });
        dblButton.OnClick.AddListener(handlers.WatchAndDoubleCoinsButton);
        var face = dbl.CreateChild("Face");
        face.CreateChild("VideoIcon", new Vector2(-190, -4)).AddComponent(new Image { Sprite = ArtNames.IconVideo, Size = new Vector2(80), PreserveAspect = true });
        face.CreateChild("Caption", new Vector2(40, -4)).AddComponent(new Text
        {
            Value = "Double Coins", FontSize = 54, Bold = true, Color = Ui.Light, Size = new Vector2(420, 100), Outline = new Color32(0, 0, 0, 90),
        });
        var waiting = dbl.CreateChild("Waiting", new Vector2(0, -4));
        waiting.AddComponent(new Text { Value = "Loading…", FontSize = 50, Bold = true, Color = Ui.Light, Size = new Vector2(500, 100), Outline = new Color32(0, 0, 0, 90) });
        waiting.SetActive(false);
        g.watchAndDoubleButton = dbl;

        ScreenKit.CaptionedIcon(panel, nameof(handlers.RestartButton), new Vector2(-160, 310), ArtNames.IconReload, "Again", handlers.RestartButton, ArtNames.RoundGreen, 120);
        ScreenKit.CaptionedIcon(panel, nameof(handlers.HomeButton), new Vector2(160, 310), ArtNames.IconHome, "Home", handlers.HomeButton, ArtNames.RoundBlue, 120);
        return g;
    }

    /// <summary>
    /// The panels of a play scene, given to its ball <paramref name="c"/>: the save-me panel, the game-over
    /// panel and, last so they show above both, the network and advert pop-ups. The game moves or adds
    /// what is its own on the panels returned.
    /// </summary>
    public static (SaveMePanel SaveMe, GameOverPanel Over) Panels(GameObject canvas, EndlessPlayController c, string scoreCaption)
    {
        var saveMe = SaveMe(canvas, new SaveMeHandlers(c.StartGameOnceAgain, c.CloseSaveMePopUp, c.CloseNotEnoughCoinsPopUp));
        c.TakeSaveMe(saveMe);
        var over = GameOver(canvas, new GameOverHandlers(c.WatchAndDoubleCoinsButton, c.RestartButton, c.HomeButton), scoreCaption);
        c.TakeGameOver(over);
        (c.networkNotAvailablePopUp, c.adsManagerErrorPopUp) = MessagePopUps(canvas,
            nameof(c.networkNotAvailablePopUp), c.CloseNetworkNotAvailablePopUp, nameof(c.adsManagerErrorPopUp), c.CloseAdsManagerErrorPopUp);
        return (saveMe, over);
    }

    /// <summary>The picture of the ball skin the player chose, as every endless game dresses its ball ("ball2" for a name that is no skin).</summary>
    public static string SelectedBallLook()
    {
        var ball = new PrefabsManager().GetBall();
        return ArtCatalog.Contains(ball) ? ball : ArtNames.Ball2;
    }

    /// <summary>The network and advert pop-ups, made last so they show above every panel.</summary>
    public static (GameObject Network, GameObject AdError) MessagePopUps(GameObject canvas, string networkName, Action closeNetwork, string adErrorName, Action closeAdError) =>
        (Ui.MessagePopUp(canvas, networkName, "No Network", "Please check your internet connection and try again.", "CloseNetworkNotAvailablePopUp", closeNetwork),
         Ui.MessagePopUp(canvas, adErrorName, "Video Not Ready", "No video is available right now. Please try again later.", "CloseAdsManagerErrorPopUp", closeAdError));
}
