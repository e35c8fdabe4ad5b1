using System.Numerics;
using Crumbo.Game.Common;
using Crumbo.Game.Content.Art;
using Crumbo.Game.Content.Sound;
using Crumbo.Game.Endless;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Audio;
using Crumbo.Platform.Physics;
using Crumbo.Platform.Rendering;
using Crumbo.Platform.UI;

namespace Crumbo.Game.LineRun;

/// <summary>
/// "LineRunMainScene": the run. A sky of the world's time of day, a city skyline drifting slowly, the neon
/// track as two scrolling tiles, the runner on it at x = −3, the challenge controller that brings the
/// pieces, and the playing screen's panels: meters, score and multiplier, coins, the level task, the
/// level-completed banner, the save-me offer and the game-over panel.
/// </summary>
public static class LineRunMainScene
{
    public const float StripLength = 32f, GroundHeight = 3f, SkylineLength = 20f;
    /// <summary>The skyline drifts at this share of the track's speed.</summary>
    public const float SkylineSpeedShare = 0.15f;

    public static void Build(Engine engine)
    {
        var world = LineRunWorlds.Of(LineRunWorlds.StoredMode);
        Scenery(engine, world);
        ScreenKit.AdManager(engine);

        // the runner first: its start decides whether the run is fresh (the challenge number back to 1)
        // before the track's start spawns the first piece by that number
        var ball = Runner(engine, world);

        var track = engine.CreateObject(nameof(LineRunChallengeController));
        track.AddComponent(new LineRunChallengeController
        {
            scrollSpeed = world.ScrollSpeed,
            frequency = world.Frequency,
            challenges = PieceTemplates.BuildAll(ChallengePieces.All),
            challengesSpawnPoint = LineRunTrack.SpawnPoint,
        });

        var canvas = Ui.Canvas(engine);
        canvas.AddComponent(new EscapeKey { backButton = "" });
        Hud(canvas, ball, world);
        Pause(canvas, ball);
        Panels(canvas, ball);
    }

    // ---------------------------------------------------------------- the world

    private static void Scenery(Engine engine, LineRunWorld world)
    {
        var sky = world.Mode switch
        {
            LineRunWorlds.Medium => ArtNames.BackgroundSunset,
            LineRunWorlds.Hard => ArtNames.BackgroundNight,
            _ => ArtNames.BackgroundDay,
        };
        var camera = ScreenKit.Camera(engine, LineRunTrack.CameraSize, Palette.SkyBottom);
        camera.Transform.Position = LineRunTrack.CameraCentre;
        var halfWidth = camera.HalfWidth;
        engine.CreateObject("Sky", camera.GameObject).AddComponent(new SpriteRenderer
        {
            Sprite = sky, Size = new Vector2(halfWidth * 2 + 0.2f, LineRunTrack.CameraSize * 2 + 0.2f), SortingLayer = SortingLayers.Background,
        });

        const float skylineHeight = SkylineLength / 4f;
        for (var i = 0; i < 2; i++)
        {
            var strip = engine.CreateObject("Skyline" + (i + 1));
            strip.Transform.Position = new Vector2(i * SkylineLength, LineRunTrack.GroundTop + skylineHeight / 2 - 0.2f);
            strip.AddComponent(new SpriteRenderer
            {
                Sprite = LineRunArt.Skyline, Size = new Vector2(SkylineLength + 0.05f, skylineHeight), Color = new Color32(255, 255, 255, 190), SortingLayer = SortingLayers.Scenery,
            });
            strip.AddComponent(new Rigidbody { BodyType = BodyKind.Kinematic });
            // only its length is read; it touches nothing
            strip.AddComponent(new BoxCollider { Size = new Vector2(SkylineLength, 1), IsTrigger = true, Enabled = false });
            strip.AddComponent(new LineRunScrollingObject { scrollSpeed = -world.ScrollSpeed * SkylineSpeedShare });
            strip.AddComponent(new LineRunRepeatingBackground());
        }

        // clouds drifting back, each at a speed of its own
        for (var i = 0; i < 4; i++)
        {
            var cloud = engine.CreateObject("Cloud" + (i + 1));
            cloud.Transform.Position = new Vector2(-9f + i * 6.5f, 3.2f + (i % 2) * 1.3f);
            cloud.AddComponent(new SpriteRenderer { Sprite = ArtNames.Smoke, Size = new Vector2(4f, 1.6f), Color = new Color32(255, 255, 255, 150), SortingLayer = SortingLayers.Scenery, OrderInLayer = -1 });
            cloud.AddComponent(new MoveObjectForward { randomSpeed = true });
            cloud.AddComponent(new WrapAround { left = -halfWidth - 3f, right = halfWidth + 3f });
        }

        for (var i = 0; i < 2; i++)
        {
            var ground = engine.CreateObject("Ground" + (i + 1));
            ground.Tag = Tags.Floor;
            ground.Layer = LineRunTrack.GroundLayer;
            ground.Transform.Position = new Vector2(i * StripLength, LineRunTrack.GroundTop - GroundHeight / 2);
            ground.AddComponent(new Rigidbody { BodyType = BodyKind.Kinematic });
            ground.AddComponent(new BoxCollider { Size = new Vector2(StripLength, GroundHeight), Friction = 0f });
            ground.AddComponent(new LineRunScrollingObject { scrollSpeed = -world.ScrollSpeed });
            ground.AddComponent(new LineRunRepeatingBackground());
            // the track picture is four times as wide as high: a whole number of tiles about that wide fill the strip
            var tiles = (int)MathF.Round(StripLength / (GroundHeight * 4));
            var tile = StripLength / tiles;
            for (var t = 0; t < tiles; t++)
                ground.CreateChild("Tile" + t, new Vector2(-StripLength / 2 + tile * (t + 0.5f), 0))
                    .AddComponent(new SpriteRenderer { Sprite = LineRunArt.Track, Size = new Vector2(tile + 0.03f, GroundHeight), SortingLayer = SortingLayers.Foreground });
        }
    }

    private static LineRunBallController Runner(Engine engine, LineRunWorld world)
    {
        var go = engine.CreateObject("Ball");
        go.Tag = Tags.Ball;
        go.Transform.Position = LineRunTrack.RunnerHome;
        go.AddComponent(new Rigidbody { GravityScale = LineRunTrack.RunnerGravityScale, FixedRotation = true, SleepingAllowed = false, IsBullet = true });
        go.AddComponent(new CircleCollider { Radius = LineRunTrack.RunnerRadius, Friction = 0f });
        go.AddComponent(new AudioSource());
        var roll = world.ScrollSpeed / (2 * MathF.PI * LineRunTrack.RunnerRadius) * -360f;
        Template Skin(int n) => new("Skin", skin =>
        {
            skin.AddComponent(new SpriteRenderer { Sprite = ArtNames.Ball(n), Size = new Vector2(LineRunTrack.RunnerRadius * 2.1f), SortingLayer = SortingLayers.Ball });
            skin.AddComponent(new Spin { degreesPerSecond = roll });
        });
        go.AddComponent(new LineRunLoadSelectedBall
        {
            ball1 = Skin(1), ball2 = Skin(2), ball3 = Skin(3), ball4 = Skin(4), ball5 = Skin(5), ball6 = Skin(6), ball7 = Skin(7), ball8 = Skin(8),
        });
        var grounder = go.CreateChild("Grounder", new Vector2(0, -LineRunTrack.RunnerRadius));
        return go.AddComponent(new LineRunBallController
        {
            grounder = grounder.Transform,
            rad = 0.15f,
            ground = LineRunTrack.GroundMask,
            jumpForce = 20,
            returnSpeed = 1.5f,
            jumpClip = new AudioClip(SoundNames.Jump),
            cameraFlashClip = new AudioClip(SoundNames.CameraFlash),
            destroyBallClip = new AudioClip(SoundNames.Explosion),
            magicChimeClip = new AudioClip(SoundNames.Chime),
            buttonClickClip = ScreenKit.Click,
            coinsCollectedPS = CoinShower(),
            coinsCollectedPosition = new Vector2(0, LineRunTrack.CameraCentre.Y + LineRunTrack.CameraSize + 0.5f),
        });
    }

    // ---------------------------------------------------------------- the panels

    private static void Hud(GameObject canvas, LineRunBallController b, LineRunWorld world)
    {
        b.coinsValue = EndlessScreens.RunCoins(canvas, nameof(b.coinsValue));
        b.mtrsValue = EndlessScreens.HudLabel(canvas, nameof(b.mtrsValue), new Vector2(960, 85), "0m", 100, Ui.Gold, 500);
        b.scoreMultiplierValue = EndlessScreens.HudLabel(canvas, nameof(b.scoreMultiplierValue), new Vector2(960, 170), "x1 0", 46, Ui.Light, 700);
        b.levelTaskValue = EndlessScreens.HudLabel(canvas, nameof(b.levelTaskValue), new Vector2(960, 232), "", 42, world.Colour, 900);
        var badge = canvas.CreateChild("WorldBadge", new Vector2(1700, 190));
        badge.AddComponent(new Image { Sprite = ArtNames.PanelDark, Size = new Vector2(300, 70) });
        Ui.Label(badge, "WorldName", new Vector2(0, 0), world.Title, 38, world.Colour, 280, bold: true, outline: EndlessScreens.TextOutline);
        b.tapToJumpMessage = EndlessScreens.HudLabel(canvas, nameof(b.tapToJumpMessage), new Vector2(960, 560), "", 72, Ui.Light, 1000);
        EndlessScreens.HudLabel(canvas, "JumpKeys", new Vector2(960, 640), "", 36, Ui.Light, 1000).GameObject
            .AddComponent(new FollowText { source = b.tapToJumpMessage, shown = "Click, touch or press Space" });
        b.bonusCoinsText = EndlessScreens.HudLabel(canvas, nameof(b.bonusCoinsText), new Vector2(960, 620), "", 56, Ui.Gold, 900);
        (b.scoreMultiplierPopUp, b.scoreMultiplierTimer) = EndlessScreens.MultiplierBadge(canvas, nameof(b.scoreMultiplierPopUp), nameof(b.scoreMultiplierTimer));
        (b.levelCompletedPopUp, b.levelCompletedText) = EndlessScreens.LevelCompletedBanner(canvas, nameof(b.levelCompletedPopUp), nameof(b.levelCompletedText));
    }

    /// <summary>The pause button under the coins and its panel: resume, or end the run.</summary>
    private static void Pause(GameObject canvas, LineRunBallController b)
    {
        // after the canvas's Escape key, so an Escape that resumes is not taken for a new pause
        var pause = canvas.AddComponent(new LineRunPause { runner = b, buttonClickClip = ScreenKit.Click, musicSource = b.GetComponent<Crumbo.Platform.Audio.AudioSource>() });
        Ui.IconButton(canvas, nameof(pause.PauseGame), new Vector2(120, 200), ArtNames.IconPause, pause.PauseGame, ArtNames.RoundBlue, 110);
        var size = new Vector2(820, 560);
        var (root, panel) = Ui.PopUp(canvas, nameof(pause.pauseGamePopup), "Paused", size);
        pause.pauseGamePopup = root;
        Ui.Label(panel, "Hint", new Vector2(0, -70), "Take a breath. The track waits for you.", 40, ScreenKit.PanelInk, 720, bold: true);
        Ui.TextButton(panel, nameof(pause.ClosePausePopUp), new Vector2(0, 60), "Resume", pause.ClosePausePopUp, ArtNames.ButtonGreen, new Vector2(420, 130), 56);
        Ui.TextButton(panel, nameof(pause.EndRunButton), new Vector2(0, 200), "End run", pause.EndRunButton, ArtNames.ButtonRed, new Vector2(360, 110), 46);
    }

    private static void Panels(GameObject canvas, LineRunBallController b)
    {
        var (_, over) = EndlessScreens.Panels(canvas, b, "Score");
        // the runner can always give up at once: the close button is there from the start
        b.saveMePopupCloseSaveMeButton?.SetActive(true);
        b.gameOverScoreValue = over.gameOverScoreValue;
        b.gameOverBestScoreValue = over.gameOverBestScoreValue;
        b.gameOverCoins = over.gameOverCoinsValue;
        var panel = over.Root.Find("Panel")!;
        // the title takes the world's colour; the best and the distance share a line
        b.gameOverText = panel.Find("Header/Title")?.GetComponent<Text>();
        // the shared panel's rows stay where it put them: only their sideways places change here
        var bestY = over.gameOverBestScoreValue.Transform.LocalPosition.Y;
        over.gameOverBestScoreValue.Transform.LocalPosition = new Vector2(-210, bestY);
        over.gameOverBestScoreValue.Size = new Vector2(420, 60);
        over.gameOverBestScoreValue.FontSize = 42;
        b.gameOverMtrsValue = Ui.Label(panel, nameof(b.gameOverMtrsValue), new Vector2(210, bestY), "", 42, ScreenKit.PanelInk, 420, bold: true);
        Ui.Label(panel.Find("CoinsRow")!, "TotalCaption", new Vector2(-200, 32), "Total:", 40, ScreenKit.SoftInk, 200, TextAlignment.Right, bold: true);
        over.gameOverTotalCoinsValue.Transform.LocalPosition = new Vector2(150, 32);
        over.gameOverTotalCoinsValue.Size = new Vector2(400, 56);
        var restart = panel.Find(nameof(b.RestartButton))!;
        var buttonsY = restart.Transform.LocalPosition.Y;
        var diameter = restart.GetComponent<Button>()!.Size.X;
        restart.Transform.LocalPosition = new Vector2(-280, buttonsY);
        panel.Find(nameof(b.HomeButton))!.Transform.LocalPosition = new Vector2(280, buttonsY);
        ScreenKit.CaptionedIcon(panel, nameof(b.DifficultLevelsButton), new Vector2(0, buttonsY), ArtNames.IconLevels, "Worlds", b.DifficultLevelsButton, ArtNames.RoundOrange, diameter);
    }

    /// <summary>The shower of coins over the screen when a level is completed.</summary>
    private static Template CoinShower() => new("CoinsCollected", go => go.AddComponent(new ParticleEffect
    {
        PlayOnAwake = true, DestroyWhenDone = true, Burst = 40, Duration = 0.6f, Rate = 40, Lifetime = 2.2f, SpeedMin = 1f, SpeedMax = 6f,
        StartSize = 0.6f, EndSize = 0.5f, StartColor = Color32.White, EndColor = Color32.White.WithAlpha(0), Gravity = new Vector2(0, -8f),
        Sprite = ArtNames.Coin, SortingLayer = SortingLayers.Effects,
    }));
}

/// <summary>Moves a thing that has drifted off one side of the view back in at the other.</summary>
public sealed class WrapAround : Component
{
    public float left = -14f, right = 14f;

    protected override void Update()
    {
        var p = Transform.Position;
        if (p.X < left) Transform.Position = p with { X = right };
        else if (p.X > right) Transform.Position = p with { X = left };
    }
}

/// <summary>A line shown while another label shows anything (the keys under "Tap to jump").</summary>
public sealed class FollowText : Component
{
    public Text? source;
    public string shown = "";

    protected override void Update()
    {
        if (GetComponent<Text>() is { } text) text.Value = string.IsNullOrEmpty(source?.Value) ? "" : shown;
    }
}
