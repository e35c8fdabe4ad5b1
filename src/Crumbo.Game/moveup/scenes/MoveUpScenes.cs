using System.Numerics;
using Crumbo.Game.Common;
using Crumbo.Game.Content.Art;
using Crumbo.Game.Content.Sound;
using Crumbo.Game.Endless;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Audio;
using Crumbo.Platform.Physics;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.Rendering;
using Crumbo.Platform.UI;

namespace Crumbo.Game.MoveUp;

/// <summary>
/// Move Up's two portrait scenes: the tap screen "MoveUpTapScene" and the play scene "MoveUpMainScene".
/// Both show the night sky with its moon and drifting clouds; the play scene adds the ball, the first
/// stand, the challenge controller with every piece, the stand destroyer and the panels. The screen is
/// 1080 × 1920 reference pixels.
/// </summary>
public static class MoveUpScenes
{
    public const float ScreenWidth = 1080, ScreenHeight = 1920;

    // ---------------------------------------------------------------- the tap screen

    public static void BuildTapScene(Engine engine)
    {
        var camera = Sky(engine);
        ScreenKit.AdManager(engine);
        engine.CreateObject("MoveUpTapScene").AddComponent(new MoveUpTapScene());

        // the ball waits, bouncing, on the first stand
        StartStand(engine, counted: false);
        var ball = engine.CreateObject("BallPreview");
        ball.Transform.Position = MoveUpLayout.BallStart;
        ball.AddComponent(new SpriteRenderer { Sprite = ArtNames.Ball(BallNumber()), Size = new Vector2(MoveUpLayout.BallRadius * 2.1f), SortingLayer = SortingLayers.Ball });
        ball.AddComponent(new Bouncing { floor = MoveUpLayout.StartStandY + MoveUpLayout.StandThickness / 2 + MoveUpLayout.BallRadius, height = 5f });
        camera.Transform.Position = new Vector2(0, 2.5f);

        var canvas = Ui.Canvas(engine);
        var home = engine.CreateObject("HomeButtonOfTapScreen").AddComponent(new MoveUpTapHomeButton { buttonClickClip = ScreenKit.Click });
        home.GameObject.AddComponent(new AudioSource());
        canvas.AddComponent(new EscapeKey { backButton = nameof(home.HomeButton) });
        ScreenKit.Title(canvas, "Title", new Vector2(540, 300), "MOVE UP", 170);
        var level = MoveUpBallController.StoredLevel();
        EndlessScreens.HudLabel(canvas, "LevelTask", new Vector2(540, 450), MoveUpBallController.TaskText(level, MoveUpBallController.StandsPerLevel * level), 52, width: 1000);
        var best = PlayerPrefs.GetFloat(PrefKeys.MoveupHighscore, PrefKeys.MoveupHighscoreDefault);
        EndlessScreens.HudLabel(canvas, "Best", new Vector2(540, 530), "Best : " + EndlessGameOver.Format(best), 48, Ui.Gold, 1000);

        var hint = canvas.CreateChild("TapHint", new Vector2(540, 1500));
        hint.AddComponent(new Image { Sprite = ArtNames.PanelDark, Size = new Vector2(960, 260) });
        Ui.Picture(hint, "TapIcon", new Vector2(-370, -40), new Vector2(100), ArtNames.IconPlay);
        Ui.Label(hint, "TapText", new Vector2(50, -60), "Tap to start", 66, Ui.Gold, 760, bold: true);
        Ui.Label(hint, "Steer", new Vector2(50, 15), "Drag sideways, or hold ← → (A, D), to steer", 36, Ui.Light, 780);
        Ui.Label(hint, "Bounce", new Vector2(50, 70), "The ball bounces by itself: land on higher stands", 34, Ui.Light, 780);
        Ui.IconButton(canvas, nameof(home.HomeButton), new Vector2(110, 110), ArtNames.IconHome, home.HomeButton, ArtNames.RoundBlue, 130);
    }

    // ---------------------------------------------------------------- the play scene

    public static void BuildMainScene(Engine engine)
    {
        var camera = Sky(engine);
        ScreenKit.AdManager(engine);
        engine.Physics.Gravity = new Vector2(0, -9.81f);

        StartStand(engine, counted: true);
        engine.CreateObject("MoveUpChallengeController").AddComponent(new MoveUpChallengeController { challenges = MoveUpPieceTemplates.Shipped });
        Destroyer(engine);

        var ball = engine.CreateObject("Ball");
        ball.Tag = Tags.Ball;
        ball.Transform.Position = MoveUpLayout.BallStart;
        ball.AddComponent(new SpriteRenderer { Sprite = MoveUpArt.Glow, Size = new Vector2(MoveUpLayout.BallRadius * 3.4f), SortingLayer = SortingLayers.Ball, OrderInLayer = -2 });
        ball.AddComponent(new Rigidbody { Mass = 1f, GravityScale = MoveUpLayout.GravityScale, FixedRotation = true, IsBullet = true, SleepingAllowed = false });
        ball.AddComponent(new CircleCollider { Radius = MoveUpLayout.BallRadius, Friction = 0f });
        ball.AddComponent(new AudioSource());
        // child 0: the skin; child 1: the tail (removed at game over)
        ball.AddComponent(new MoveUpLoadSelectedBall
        {
            ball1 = Skin(1), ball2 = Skin(2), ball3 = Skin(3), ball4 = Skin(4), ball5 = Skin(5), ball6 = Skin(6), ball7 = Skin(7), ball8 = Skin(8),
        });
        ball.AddComponent(new MoveUpBallTailController { trail8 = Tail() });
        var c = ball.AddComponent(new MoveUpBallController
        {
            buttonClickClip = ScreenKit.Click,
            cameraFlashClip = new AudioClip(SoundNames.CameraFlash),
            magicChimeClip = new AudioClip(SoundNames.Chime),
        });
        camera.GetComponent<MoveUpFollowCamera>()!.player = ball.Transform;
        camera.Transform.Position = new Vector2(0, ball.Transform.Position.Y);

        Panels(engine, c);
    }

    private static void Panels(Engine engine, MoveUpBallController c)
    {
        var canvas = Ui.Canvas(engine);
        canvas.AddComponent(new EscapeKey { backButton = nameof(c.HomeButton) });

        // the playing screen: stands at the left, the score in the middle, the run's coins at the right,
        // on a band of shade so they read over the stands passing behind
        canvas.CreateChild("HudShade", new Vector2(540, 100)).AddComponent(new Image { Size = new Vector2(ScreenWidth, 200), Color = new Color32(10, 12, 40, 120) });
        var stands = canvas.CreateChild("StandsBadge", new Vector2(170, 90));
        stands.AddComponent(new Image { Sprite = ArtNames.PanelDark, Size = new Vector2(280, 100) });
        Ui.Picture(stands, "StandIcon", new Vector2(-80, 0), new Vector2(90, 26), MoveUpArt.Stand);
        c.standsCountValue = Ui.Label(stands, nameof(c.standsCountValue), new Vector2(40, 0), "0", 54, Ui.Light, 170, bold: true);
        c.scoreValue = EndlessScreens.HudLabel(canvas, nameof(c.scoreValue), new Vector2(540, 90), "0", 104, Ui.Gold, 420);
        EndlessScreens.HudLabel(canvas, "ScoreCaption", new Vector2(540, 168), "SCORE", 30, Ui.Light, 300);
        c.coinsValue = ScreenKit.CoinBadge(canvas, nameof(c.coinsValue), new Vector2(900, 90), 300);

        var task = canvas.CreateChild(nameof(c.levelTaskPopUp), new Vector2(540, 300));
        task.AddComponent(new Image { Sprite = ArtNames.PanelDark, Size = new Vector2(900, 170) });
        c.levelTaskValue = Ui.Label(task, nameof(c.levelTaskValue), new Vector2(0, -28), "", 50, Ui.Gold, 860, bold: true);
        Ui.Label(task, "SteerHint", new Vector2(0, 40), "Drag sideways or hold ← → to steer", 34, Ui.Light, 860);
        task.SetActive(false);
        c.levelTaskPopUp = task;

        (c.levelCompletedPopUp, c.levelCompletedText) = EndlessScreens.LevelCompletedBanner(canvas, nameof(c.levelCompletedPopUp), nameof(c.levelCompletedText));
        c.levelCompletedPopUp.Transform.LocalPosition = new Vector2(540, 560);
        c.levelCompletedPopUp.Transform.LocalScale = new Vector2(0.95f);
        c.bonusCoinsText = EndlessScreens.HudLabel(canvas, nameof(c.bonusCoinsText), new Vector2(540, 760), "", 60, Ui.Gold, 900);

        var (saveMe, over) = EndlessScreens.Panels(canvas, c, "Score");
        FitWidth(saveMe.saveMePopup!);
        c.gameOverScore = Renamed(over.gameOverScoreValue, nameof(c.gameOverScore));
        c.gameOverHighScore = Renamed(over.gameOverBestScoreValue, nameof(c.gameOverHighScore));
        c.gameOverCoins = Renamed(over.gameOverCoinsValue, nameof(c.gameOverCoins));
        FitWidth(c.gameOverPopUp!);
    }

    /// <summary>The endless games' panels are made for the wide screen: on the narrow one the panel is scaled to leave a margin.</summary>
    private static void FitWidth(GameObject popUp)
    {
        if (popUp.Find("Panel") is not { } panel || panel.GetComponent<Image>() is not { } image) return;
        var fit = MathF.Min(1f, (ScreenWidth - 60) / image.Size.X);
        panel.Transform.LocalScale = new Vector2(fit);
    }

    private static Text Renamed(Text label, string name)
    {
        label.GameObject.Name = name;
        return label;
    }

    // ---------------------------------------------------------------- the world

    /// <summary>The camera (it follows the ball) with the sky, the moon and the cloud layer riding on it.</summary>
    private static Camera Sky(Engine engine)
    {
        var camera = ScreenKit.Camera(engine, MoveUpLayout.CameraSize, MoveUpArt.SkyTop);
        camera.GameObject.AddComponent(new MoveUpFollowCamera());
        var halfWidth = camera.HalfWidth;
        var sky = camera.GameObject.CreateChild("Sky");
        sky.AddComponent(new SpriteRenderer { Sprite = MoveUpArt.Sky, Size = new Vector2(halfWidth * 2 + 0.4f, MoveUpLayout.CameraSize * 2 + 0.4f), SortingLayer = SortingLayers.Background });

        // the moon's layer is scaled so its random place (x −12 … 13, y −6 … −2) falls on the narrow screen's upper part
        var moonLayer = camera.GameObject.CreateChild("MoonLayer", new Vector2(0, 12f));
        moonLayer.Transform.LocalScale = new Vector2(0.6f);
        var moon = moonLayer.CreateChild("Moon");
        moon.AddComponent(new SpriteRenderer { Sprite = MoveUpArt.Moon, Size = new Vector2(9f), SortingLayer = SortingLayers.Background, OrderInLayer = 1 });
        moon.AddComponent(new RandomMoonPosition());

        var clouds = camera.GameObject.CreateChild("CloudLayer", new Vector2(0, 5f));
        clouds.AddComponent(new MoveUpCloudMaker { cloud = CloudTemplate });
        return camera;
    }

    private static readonly Template CloudTemplate = new("Cloud", go =>
    {
        go.AddComponent(new SpriteRenderer { Sprite = MoveUpArt.Cloud, Size = new Vector2(7f, 3.06f), SortingLayer = SortingLayers.Scenery, Color = new Color32(255, 255, 255, 150) });
        go.AddComponent(new RandomCloudPosition());
        go.AddComponent(new MoveUpCloudDrift());
    });

    /// <summary>The stand the ball starts on, under the first piece. On the tap screen it only shows.</summary>
    private static void StartStand(Engine engine, bool counted)
    {
        var holder = engine.CreateObject("StartStand");
        var stand = new PieceStand { X = 0, Y = MoveUpLayout.StartStandY, W = MoveUpLayout.StartStandWidth, Coin = StandCoins.None };
        if (counted)
        {
            MoveUpPieceTemplates.Stand(holder, "Stand", stand);
            return;
        }
        holder.CreateChild("Stand", new Vector2(stand.X, stand.Y))
            .AddComponent(new SpriteRenderer { Sprite = MoveUpArt.Stand, Size = new Vector2(stand.W, MoveUpLayout.StandThickness * 1.25f) });
    }

    /// <summary>
    /// The stand destroyer (tag "Enemy"): a wide trigger whose top edge is 9.5 under its position, so at 8
    /// above a deleted stand it reaches only what lies well under that stand. It starts at 0, its top far
    /// under the first stand.
    /// </summary>
    private static void Destroyer(Engine engine)
    {
        var go = engine.CreateObject("StandDestroyer");
        go.Tag = Tags.Enemy;
        go.AddComponent(new Rigidbody { BodyType = BodyKind.Dynamic, GravityScale = 0f, FixedRotation = true, SleepingAllowed = false });
        var top = -MoveUpLayout.DestroyerTopBelow;
        go.AddComponent(new BoxCollider { Size = new Vector2(40f, MoveUpLayout.DestroyerHeight), Offset = new Vector2(0, top - MoveUpLayout.DestroyerHeight / 2), IsTrigger = true });
        go.AddComponent(new MoveUpBallDestroyerStand());
        const float tile = 20f;
        go.CreateChild("Spikes", new Vector2(0, top - tile / 2 + 0.3f))
            .AddComponent(new SpriteRenderer { Sprite = MoveUpArt.Destroyer, Size = new Vector2(tile), SortingLayer = SortingLayers.Foreground, OrderInLayer = 1 });
        go.CreateChild("Depth", new Vector2(0, top - tile * 1.4f))
            .AddComponent(new SpriteRenderer { Sprite = MoveUpArt.Destroyer, Size = new Vector2(tile), SortingLayer = SortingLayers.Foreground });
    }

    private static int BallNumber()
    {
        var ball = new PrefabsManager().GetBall();
        for (var n = 1; n <= 8; n++) if (ball == ArtNames.Ball(n)) return n;
        return 2;
    }

    private static Template Skin(int number) => new("ball" + number, go =>
        go.AddComponent(new SpriteRenderer { Sprite = ArtNames.Ball(number), Size = new Vector2(MoveUpLayout.BallRadius * 2.1f), SortingLayer = SortingLayers.Ball, OrderInLayer = 2 }));

    /// <summary>The tail: the eighth trail's ribbon.</summary>
    private static Template Tail()
    {
        var look = TrailLooks.All[7];
        return new Template("Trail8", go => go.AddComponent(new TrailRenderer
        {
            Look = look.Texture, Lifetime = look.Lifetime * 0.8f, StartWidth = MoveUpLayout.BallRadius * 1.8f, EndWidth = 0.05f,
            StartColor = look.StartColor, EndColor = look.EndColor, SortingLayer = SortingLayers.Ball, OrderInLayer = -1, MinVertexDistance = 0.12f,
        }));
    }

    /// <summary>The waiting ball of the tap screen: a bounce drawn, not simulated.</summary>
    private sealed class Bouncing : Component
    {
        public float floor, height;

        protected override void Update()
        {
            var t = (float)(Time.Time % 1.0);
            var y = floor + height * 4 * t * (1 - t);
            Transform.Position = new Vector2(Transform.Position.X, y);
        }
    }
}

/// <summary>The tap screen's home button: back to Move Up's home, which turns the screen to landscape.</summary>
public sealed class MoveUpTapHomeButton : Component
{
    public AudioClip? buttonClickClip;

    public void HomeButton()
    {
        EndlessSound.Play(GetComponent<AudioSource>(), buttonClickClip);
        Screen.SetOrientation(ScreenOrientation.Landscape);
        Engine.Scenes.LoadScene(SceneNames.HomeScene4);
    }
}
