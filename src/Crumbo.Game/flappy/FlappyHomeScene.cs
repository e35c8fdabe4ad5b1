using System.Numerics;
using Crumbo.Game.Content.Art;
using Crumbo.Game.Common;
using Crumbo.Platform;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Flappy;

/// <summary>"HomeScene3": Flappy's home, laid out as the catapult home's sibling.</summary>
public static class FlappyHomeScene
{
    public static void Build(Engine engine)
    {
        ScreenKit.Camera(engine);
        ScreenKit.AdManager(engine);
        var c = ScreenKit.Controller(engine, new HomeFlappyController { buttonClickClip = ScreenKit.Click });

        var canvas = Ui.Canvas(engine);
        canvas.AddComponent(new EscapeKey { backButton = "" });
        ScreenKit.Background(canvas, ArtNames.BackgroundSunset);

        c.totalCoins = ScreenKit.CoinBadge(canvas, nameof(c.totalCoins), new Vector2(280, 80), 500);
        c.totalCoins.FontSize = 38;
        // the sound switch: the face shown pictures the state now and switches to the other
        c.audioOff = Ui.IconButton(canvas, nameof(c.AudioOffButton), new Vector2(1810, 80), ArtNames.IconSoundOn, c.AudioOffButton, ArtNames.RoundGreen, 120).GameObject;
        c.audioOn = Ui.IconButton(canvas, nameof(c.AudioOnButton), new Vector2(1810, 80), ArtNames.IconSoundOff, c.AudioOnButton, ArtNames.RoundRed, 120).GameObject;

        ScreenKit.Title(canvas, "Title", new Vector2(960, 215), "FLAPPY", 170);
        Ui.Label(canvas, "Subtitle", new Vector2(960, 330), "Tap to fly through the columns", 52, Ui.Light, 1000, bold: true, outline: new Color32(90, 40, 60, 200));

        var stats = canvas.CreateChild("FlappyPanel", new Vector2(960, 530));
        stats.AddComponent(new Image { Sprite = ArtNames.Panel, Size = new Vector2(860, 260) });
        Ui.Picture(stats, "TrophyIcon", new Vector2(-340, -50), new Vector2(70), ArtNames.IconTrophy);
        Ui.Picture(stats, "TaskIcon", new Vector2(-340, 50), new Vector2(70), ArtNames.Star);
        c.bestScore = Ui.Label(stats, nameof(c.bestScore), new Vector2(40, -50), "", 46, ScreenKit.PanelInk, 680, TextAlignment.Left, bold: true);
        c.levelTask = Ui.Label(stats, nameof(c.levelTask), new Vector2(40, 50), "", 40, ScreenKit.PanelInk, 680, TextAlignment.Left, bold: true);

        Ui.TextButton(canvas, nameof(c.PlayFlappyButton), new Vector2(960, 790), "PLAY", c.PlayFlappyButton, ArtNames.ButtonGreen, new Vector2(560, 170), 84);

        Ui.IconButton(canvas, nameof(c.LeftButton), new Vector2(120, 540), ArtNames.IconLeft, c.LeftButton, ArtNames.RoundOrange, 160);
        Ui.IconButton(canvas, nameof(c.RightButton), new Vector2(1800, 540), ArtNames.IconRight, c.RightButton, ArtNames.RoundOrange, 160);

        ScreenKit.CaptionedIcon(canvas, nameof(c.BallShopButton), new Vector2(1500, 955), ArtNames.Ball5, "Ball shop", c.BallShopButton, ArtNames.RoundBlue, 120);
        c.comingSoonNote = Ui.Label(canvas, nameof(c.comingSoonNote), new Vector2(960, 960), "", 48, Ui.Gold, 560, bold: true, outline: ScreenKit.TitleOutline)
            .GameObject.AddComponent(new ComingSoonNote());
    }
}
