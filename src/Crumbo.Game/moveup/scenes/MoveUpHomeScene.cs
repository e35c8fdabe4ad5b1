using System.Numerics;
using Crumbo.Game.Common;
using Crumbo.Game.Content.Art;
using Crumbo.Platform;
using Crumbo.Platform.UI;

namespace Crumbo.Game.MoveUp;

/// <summary>"HomeScene4": Move Up's home, laid out as the other homes' sibling, in the night sky of the climb.</summary>
public static class MoveUpHomeScene
{
    public static void Build(Engine engine)
    {
        ScreenKit.Camera(engine);
        ScreenKit.AdManager(engine);
        var c = ScreenKit.Controller(engine, new HomeMoveUpController { buttonClickClip = ScreenKit.Click });

        var canvas = Ui.Canvas(engine);
        canvas.AddComponent(new EscapeKey { backButton = "" });
        ScreenKit.Background(canvas, ArtNames.BackgroundNight);
        Ui.Picture(canvas, "CloudLeft", new Vector2(300, 420), new Vector2(420, 184), MoveUpArt.Cloud, new Color32(255, 255, 255, 150));
        Ui.Picture(canvas, "CloudRight", new Vector2(1660, 700), new Vector2(360, 158), MoveUpArt.Cloud, new Color32(255, 255, 255, 130));

        // a climb drawn at each side: stands going up with the ball on the way
        var climb = canvas.CreateChild("Climb");
        var steps = new[] { (330f, 930f, MoveUpArt.Stand), (520f, 800f, MoveUpArt.SpringStand), (360f, 660f, MoveUpArt.ShrinkingStand) };
        for (var i = 0; i < steps.Length; i++)
            Ui.Picture(climb, "Step" + i, new Vector2(steps[i].Item1, steps[i].Item2), new Vector2(220, 42), steps[i].Item3);
        Ui.Picture(climb, "Ball", new Vector2(450, 560), new Vector2(90), ArtNames.Ball2);
        Ui.Picture(climb, "StepRight", new Vector2(1740, 860), new Vector2(240, 46), MoveUpArt.Stand);
        Ui.Picture(climb, "StepRightHigh", new Vector2(1560, 640), new Vector2(200, 40), ArtNames.StandVanishing);
        Ui.Picture(climb, "Enemy", new Vector2(1650, 450), new Vector2(90), ArtNames.Enemy);

        c.totalCoins = ScreenKit.CoinBadge(canvas, nameof(c.totalCoins), new Vector2(280, 80), 500);
        c.totalCoins.FontSize = 38;
        // the sound switch: the face shown pictures the state now and switches to the other
        c.audioOff = Ui.IconButton(canvas, nameof(c.AudioOffButton), new Vector2(1810, 80), ArtNames.IconSoundOn, c.AudioOffButton, ArtNames.RoundGreen, 120).GameObject;
        c.audioOn = Ui.IconButton(canvas, nameof(c.AudioOnButton), new Vector2(1810, 80), ArtNames.IconSoundOff, c.AudioOnButton, ArtNames.RoundRed, 120).GameObject;

        ScreenKit.Title(canvas, "Title", new Vector2(960, 215), "MOVE UP", 170);
        Ui.Label(canvas, "Subtitle", new Vector2(960, 330), "Bounce from stand to stand, up and up", 52, Ui.Light, 1100, bold: true, outline: new Color32(40, 20, 80, 200));

        var stats = canvas.CreateChild("MoveUpPanel", new Vector2(960, 530));
        stats.AddComponent(new Image { Sprite = ArtNames.Panel, Size = new Vector2(860, 260) });
        Ui.Picture(stats, "TrophyIcon", new Vector2(-340, -50), new Vector2(70), ArtNames.IconTrophy);
        Ui.Picture(stats, "TaskIcon", new Vector2(-340, 50), new Vector2(70), ArtNames.Star);
        c.bestScore = Ui.Label(stats, nameof(c.bestScore), new Vector2(40, -50), "", 46, ScreenKit.PanelInk, 680, TextAlignment.Left, bold: true);
        c.levelTask = Ui.Label(stats, nameof(c.levelTask), new Vector2(40, 50), "", 40, ScreenKit.PanelInk, 680, TextAlignment.Left, bold: true);

        Ui.TextButton(canvas, nameof(c.PlayMoveUpButton), new Vector2(960, 790), "PLAY", c.PlayMoveUpButton, ArtNames.ButtonGreen, new Vector2(560, 170), 84);

        Ui.IconButton(canvas, nameof(c.LeftButton), new Vector2(120, 540), ArtNames.IconLeft, c.LeftButton, ArtNames.RoundOrange, 160);
        Ui.IconButton(canvas, nameof(c.RightButton), new Vector2(1800, 540), ArtNames.IconRight, c.RightButton, ArtNames.RoundOrange, 160);

        ScreenKit.CaptionedIcon(canvas, nameof(c.BallShopButton), new Vector2(1500, 940), ArtNames.Ball5, "Ball shop", c.BallShopButton, ArtNames.RoundBlue, 120);
        c.comingSoonNote = Ui.Label(canvas, nameof(c.comingSoonNote), new Vector2(960, 960), "", 48, Ui.Gold, 560, bold: true, outline: ScreenKit.TitleOutline)
            .GameObject.AddComponent(new ComingSoonNote());
    }
}
