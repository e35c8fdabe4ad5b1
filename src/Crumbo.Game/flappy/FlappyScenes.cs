/*
 * Assembles Flappy's two scenes in code, object by object. Both entry points read the saved level,
 * turn it into a tuning and let World lay the camera, sky, hills and ground, so the tap screen
 * scrolls at the pace the run will have. The play scene then makes the column pool before the
 * flyer, because BirdController holds a reference to it, and fills the controller's text fields
 * from the HUD and panels. ColumnTemplate describes a column as a fixed order of children, and
 * SetGap later finds them by index, so the two must change together.
 */
using System.Numerics;
using Crumbo.Game.Content.Art;
using Crumbo.Game.Content.Sound;
using Crumbo.Game.Endless;
using Crumbo.Game.Common;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Audio;
using Crumbo.Platform.Physics;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.Rendering;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Flappy;

/// <summary>
/// Flappy's scenes: the tap screen "FlappyBallTapScene" and the play scene "FlappyBallMainScene". Both
/// show the same world: a sky, near hills drifting by, a scrolling ground; the play scene adds the
/// flyer, the column pool and the panels.
/// </summary>
public static class FlappyScenes
{
    /// <summary>
    /// Half the height of the view in world units: the screen shows y from -7 to 7, and the sky and
    /// ceiling are placed from it.
    /// </summary>
    public const float CameraSize = 7f;
    /// <summary>
    /// Shared by both scenes, so the flyer does not jump to another place when the tap screen gives
    /// way to the run.
    /// </summary>
    public static readonly Vector2 FlyerStart = new(-5f, 1f);
    /// <summary>
    /// The ground spans y -5.6 down to -7.6, past the bottom of the view at -7. StripLength must be
    /// at least the width of the view, or a bare stretch shows while one of the two strips is being
    /// moved, and a whole multiple of the 8-unit ground tile.
    /// </summary>
    public const float GroundTop = -5.6f, GroundHeight = 2f, StripLength = 32f;
    public const float PillarWidth = 1.3f, BoxHeight = 1.6f;
    /// <summary>
    /// Six boxes of 1.6 make a pillar 9.6 long. A lower pillar therefore reaches the ground at -5.6
    /// only while its upper end is at 4 or below, and an upper one reaches the top of the view only
    /// while its lower end is at -2.6 or above. Fewer boxes narrow the range of heights a gap can
    /// have without a pillar end showing.
    /// </summary>
    public const int BoxesPerPillar = 6;
    /// <summary>The near hills move at this share of the ground's speed.</summary>
    public const float HillsSpeedShare = 1f / 3f;

    // ---------------------------------------------------------------- the tap screen

    public static void BuildTapScene(Engine engine)
    {
        // BirdController saves a completed level under this same key, so the screen shows the
        // speed of the level that the next run starts with.
        var tuning = FlappyTuning.ForLevel(PlayerPrefs.GetInt(PrefKeys.FbLevel, PrefKeys.FbLevelDefault));
        World(engine, tuning);
        ScreenKit.AdManager(engine);
        engine.CreateObject("FlappyTapToStart").AddComponent(new FlappyTapToStart());

        // the flyer waits, bobbing, where the run will start
        var flyer = engine.CreateObject("Flyer");
        flyer.Transform.Position = FlyerStart;
        // The picture is 2.1 radii wide against a collider of 2 radii in the play scene, so it
        // overlaps the solid circle by a twentieth of a radius all round.
        flyer.AddComponent(new SpriteRenderer { Sprite = EndlessScreens.SelectedBallLook(), Size = new Vector2(FlappyTuning.FlyerRadius * 2.1f), SortingLayer = SortingLayers.Ball });
        flyer.AddComponent(new Hover());

        var canvas = Ui.Canvas(engine);
        // The key is given the method's name as a string; nameof makes a rename of the method
        // carry over to it.
        canvas.AddComponent(new EscapeKey { backButton = nameof(HomeButtonOfTapScreen.HomeButton) });
        ScreenKit.Title(canvas, "Title", new Vector2(960, 250), "FLAPPY", 170);
        var level = PlayerPrefs.GetInt(PrefKeys.FbLevel, PrefKeys.FbLevelDefault);
        // Uses the same text and the same product as BirdController.Start, so the promise here
        // matches the task in the run: level 3 gives "Level 3: Pass through 30 pillars".
        EndlessScreens.HudLabel(canvas, "LevelTask", new Vector2(960, 380), BirdController.TaskText(level, BirdController.PillarsPerLevel * level), 52);
        var hint = canvas.CreateChild("TapHint", new Vector2(960, 640));
        hint.AddComponent(new Image { Sprite = ArtNames.PanelDark, Size = new Vector2(900, 150) });
        Ui.Picture(hint, "TapIcon", new Vector2(-360, 0), new Vector2(90), ArtNames.IconPlay);
        Ui.Label(hint, "TapText", new Vector2(40, -22), "Tap to start", 60, Ui.Gold, 700, bold: true);
        Ui.Label(hint, "Keys", new Vector2(40, 36), "Click, touch or press Space to fly", 34, Ui.Light, 700);
        // BirdController.GameOver records the pillar count under this key, so the best shown is in
        // pillars.
        var best = PlayerPrefs.GetFloat(PrefKeys.FbScore, PrefKeys.FbScoreDefault);
        EndlessScreens.HudLabel(canvas, "Best", new Vector2(960, 800), "Best: " + EndlessGameOver.Format(best), 48, Ui.Light);
        var home = engine.CreateObject("HomeButtonOfTapScreen").AddComponent(new HomeButtonOfTapScreen());
        Ui.IconButton(canvas, nameof(home.HomeButton), new Vector2(120, 100), ArtNames.IconHome, home.HomeButton, ArtNames.RoundBlue, 130);
        // Added after the button is wired, which works because HomeButton looks the source up at
        // the moment of the press.
        home.GameObject.AddComponent(new AudioSource());
    }

    // ---------------------------------------------------------------- the play scene

    public static void BuildMainScene(Engine engine)
    {
        // Read again at each build. A revive reloads this scene, and since CompleteLevel has
        // already saved the new level, the rebuilt world and columns keep the speed and gap
        // reached before the crash.
        var level = PlayerPrefs.GetInt(PrefKeys.FbLevel, PrefKeys.FbLevelDefault);
        var tuning = FlappyTuning.ForLevel(level);
        World(engine, tuning);
        ScreenKit.AdManager(engine);

        // These values only set the level the scene opens with; when a task is completed during
        // the run, BirdController passes the next level's tuning to this same pool.
        var pool = engine.CreateObject("FlappyColumnPool").AddComponent(new FlappyColumnPool
        {
            columnPrefab = ColumnTemplate(tuning),
            spawnRate = tuning.SpawnRate,
        });

        // the top of the sky is solid too: flying off the screen is no way round the columns
        var ceiling = engine.CreateObject("Ceiling");
        ceiling.Tag = "BorderTop";
        ceiling.Transform.Position = new Vector2(0, CameraSize + 0.6f);
        // One unit high and centred at 7.6, so its underside lies at 7.1, level with the top edge
        // of the sky picture. It is solid, not a trigger, so touching it ends in
        // BirdController.OnCollisionEnter like any other crash.
        ceiling.AddComponent(new BoxCollider { Size = new Vector2(60, 1) });

        var flyer = engine.CreateObject("Flyer");
        flyer.Tag = BirdController.BallTag;
        flyer.Transform.Position = FlyerStart;
        flyer.AddComponent(new SpriteRenderer { Sprite = EndlessScreens.SelectedBallLook(), Size = new Vector2(FlappyTuning.FlyerRadius * 2.1f), SortingLayer = SortingLayers.Ball });
        // Flap divides the kick by this mass, so mass, UpForce and GravityScale together decide
        // how high a tap lifts the flyer; changing one alone changes the feel of the jump.
        flyer.AddComponent(new Rigidbody { Mass = FlappyTuning.FlyerMass, GravityScale = FlappyTuning.GravityScale, FixedRotation = true, IsBullet = true });
        // BirdController switches off a CircleCollider by type after the crash; with another
        // collider shape here the dead flyer would stay solid.
        flyer.AddComponent(new CircleCollider { Radius = FlappyTuning.FlyerRadius });
        // BirdController.Start fetches this source from its own object and plays the run's sounds
        // through it.
        flyer.AddComponent(new AudioSource());
        // The text fields are assigned further down, and Start writes the level task, pillars and
        // coins into them, so Start has to run after this method has finished.
        var bird = flyer.AddComponent(new BirdController
        {
            upForce = FlappyTuning.UpForce,
            jumpParticleSystem = Puff(),
            jumpClip = new AudioClip(SoundNames.Jump),
            cameraFlashClip = new AudioClip(SoundNames.CameraFlash),
            magicChimeClip = new AudioClip(SoundNames.Chime),
            buttonClickClip = ScreenKit.Click,
            coinsCollectedPS = CoinShower(),
            coinsCollectedPosition = new Vector2(0, CameraSize + 0.5f),
            columnPool = pool,
        });

        var canvas = Ui.Canvas(engine);
        canvas.AddComponent(new EscapeKey { backButton = nameof(bird.HomeButton) });
        bird.coinsValue = EndlessScreens.RunCoins(canvas, nameof(bird.coinsValue));
        // The "0" is only a placeholder: Start replaces it with the static pillar count, which is
        // not zero when a revive has reloaded the scene.
        bird.pillarsValue = EndlessScreens.HudLabel(canvas, nameof(bird.pillarsValue), new Vector2(960, 90), "0", 110, Ui.Gold, 300);
        EndlessScreens.HudLabel(canvas, "PillarsCaption", new Vector2(960, 170), "PILLARS", 30, Ui.Light, 300);
        bird.levelTaskValue = EndlessScreens.HudLabel(canvas, nameof(bird.levelTaskValue), new Vector2(960, 225), "", 40);
        // Shown for the first four seconds, then emptied by the HideTapText call that Awake
        // schedules.
        bird.tapText = EndlessScreens.HudLabel(canvas, nameof(bird.tapText), new Vector2(960, 760), "Tap, click or press Space to fly", 56);
        // Shared by two messages: the "Coins +25" of a bonus pickup and the larger bonus of a
        // completed level.
        bird.bonusCoinsText = EndlessScreens.HudLabel(canvas, nameof(bird.bonusCoinsText), new Vector2(960, 630), "", 60, Ui.Gold);
        (bird.scoreMultiplierPopUp, bird.scoreMultiplierTimer) = EndlessScreens.MultiplierBadge(canvas, nameof(bird.scoreMultiplierPopUp), nameof(bird.scoreMultiplierTimer));
        (bird.levelCompletedPopUp, bird.levelCompletedText) = EndlessScreens.LevelCompletedBanner(canvas, nameof(bird.levelCompletedPopUp), nameof(bird.levelCompletedText));

        // Only the second part of the result is needed here: its three texts belong to fields that
        // BirdController declares itself and writes in GameOver.
        var (_, over) = EndlessScreens.Panels(canvas, bird, "Pillars");
        bird.gameOverScoreValue = over.gameOverScoreValue;
        bird.gameOverBestScoreValue = over.gameOverBestScoreValue;
        bird.gameOverCoinsValue = over.gameOverCoinsValue;
    }

    // ---------------------------------------------------------------- the world

    /// <summary>Camera, sky, drifting hills and the scrolling ground (solid, tag "Floor").</summary>
    private static void World(Engine engine, FlappyTuning tuning)
    {
        var camera = ScreenKit.Camera(engine, CameraSize, Palette.SkyBottom);
        var halfWidth = camera.HalfWidth;
        var sky = engine.CreateObject("Sky");
        // The width follows the camera's, and the extra 0.2 lets the picture pass each edge of the
        // view by 0.1, so no border shows.
        sky.AddComponent(new SpriteRenderer { Sprite = ArtNames.BackgroundDay, Size = new Vector2(halfWidth * 2 + 0.2f, CameraSize * 2 + 0.2f), SortingLayer = SortingLayers.Background });

        // near hills: slower than the ground, and they keep drifting after the crash
        for (var i = 0; i < 2; i++)
        {
            var hills = engine.CreateObject("Hills" + (i + 1));
            // The picture is 8 high and centred at -3, so the hills run from the bottom of the
            // view at -7 up to 1.
            hills.Transform.Position = new Vector2(i * StripLength, GroundTop + 2.6f);
            // The extra 0.05 of width makes neighbouring strips overlap slightly, which covers the
            // seam between them.
            hills.AddComponent(new SpriteRenderer { Sprite = FlappyArt.Hills, Size = new Vector2(StripLength + 0.05f, StripLength / 4f), SortingLayer = SortingLayers.Scenery });
            hills.AddComponent(new Rigidbody { BodyType = BodyKind.Kinematic });
            // only its length is read; it touches nothing
            hills.AddComponent(new BoxCollider { Size = new Vector2(StripLength, 1), IsTrigger = true, Enabled = false });
            hills.AddComponent(new FlappyScrollingObject2 { scrollSpeed = tuning.ScrollSpeed * HillsSpeedShare });
            hills.AddComponent(new FlappyRepeatingBackground());
        }

        // Two strips, centred at 0 and 32, cover x from -16 to 48. The collider's width has to
        // equal the distance between the strips, because the repeating component works from a
        // strip's length; a mismatch would open a gap or an overlap in solid ground.
        for (var i = 0; i < 2; i++)
        {
            var ground = engine.CreateObject("Ground" + (i + 1));
            ground.Tag = "Floor";
            ground.Transform.Position = new Vector2(i * StripLength, GroundTop - GroundHeight / 2);
            // A kinematic body is moved by its velocity and ignores gravity and impacts, so the
            // flyer cannot push the ground.
            ground.AddComponent(new Rigidbody { BodyType = BodyKind.Kinematic });
            ground.AddComponent(new BoxCollider { Size = new Vector2(StripLength, GroundHeight) });
            ground.AddComponent(new FlappyScrollingObject { scrollSpeed = tuning.ScrollSpeed });
            ground.AddComponent(new FlappyRepeatingBackground());
            const float tile = GroundHeight * 4; // the ground picture is four times as wide as high
            // 32 / 8 gives four tiles, centred at -12, -4, 4 and 12. The cast drops any remainder:
            // a strip of 30 would get three tiles and leave 6 units without a picture.
            for (var t = 0; t < (int)(StripLength / tile); t++)
                ground.CreateChild("Tile" + t, new Vector2(-StripLength / 2 + tile * (t + 0.5f), 0))
                    .AddComponent(new SpriteRenderer { Sprite = ArtNames.Ground, Size = new Vector2(tile + 0.02f, GroundHeight), SortingLayer = SortingLayers.Foreground });
        }
    }

    // ---------------------------------------------------------------- the column

    /// <summary>
    /// One column: the root is the counting area (tag "Box") on a scrolling body; children 0 and 1 are
    /// the pillars above and below the gap, six boxes each; 2 a coin, 3 the passing-sound trigger, 4 a
    /// bonus, 5 a score-multiplier pickup half way to the next column.
    /// </summary>
    public static Template ColumnTemplate(FlappyTuning tuning) => new("Column", root =>
    {
        var gap = tuning.Gap;
        root.Tag = "Box";
        // The only body in the column; the children have none, so they travel with the root and
        // keep their places relative to it.
        root.AddComponent(new Rigidbody { BodyType = BodyKind.Kinematic });
        // Covers x from 0.05 to 0.35 right of the column's centre and the full height of the gap,
        // so a flyer that gets through cannot miss the count by flying high or low.
        root.AddComponent(new BoxCollider { Size = new Vector2(0.3f, gap), Offset = new Vector2(0.2f, 0), IsTrigger = true });
        root.AddComponent(new FlappyScrollingObject { scrollSpeed = tuning.ScrollSpeed });
        root.AddComponent(new FlappyPrefabEffect());

        var pillarLength = BoxHeight * BoxesPerPillar;
        Pillar(root, "PillarTop", gap / 2 + pillarLength / 2, towardsGap: -1);
        Pillar(root, "PillarBottom", -gap / 2 - pillarLength / 2, towardsGap: +1);

        // BirdController chooses by tag and then looks for the matching controller on the same
        // object, so tag, collider and CoinController must stay together. The same holds for the
        // bonus and the multiplier below.
        var coin = root.CreateChild("Coin");
        coin.Tag = "Coin";
        coin.AddComponent(new SpriteRenderer { Sprite = ArtNames.Coin, Size = new Vector2(0.8f), SortingLayer = SortingLayers.Props });
        coin.AddComponent(new CircleCollider { Radius = 0.4f, IsTrigger = true });
        coin.AddComponent(new AudioSource());
        coin.AddComponent(new SpinAnimation());
        coin.AddComponent(new CoinController { explosionPrefab = Sparkle(Palette.Gold), magicCharmClip = new AudioClip(SoundNames.Coin) });

        // Lies at x 0.5 to 0.7, across the pillars' right face at 0.65 and clear of the counting
        // area. It is given no tag here: tagged "Box", it would make BirdController count the
        // pillar twice.
        var passing = root.CreateChild("PassingSound", new Vector2(0.6f, 0));
        passing.AddComponent(new BoxCollider { Size = new Vector2(0.2f, gap), IsTrigger = true });
        passing.AddComponent(new AudioSource());
        passing.AddComponent(new FlappyPrefabAudio { audioClip = new AudioClip(SoundNames.Launch) });

        var bonus = root.CreateChild("BonusCoins");
        bonus.Tag = "BonusCoins";
        bonus.AddComponent(new SpriteRenderer { Sprite = ArtNames.BonusCoins, Size = new Vector2(1.1f), SortingLayer = SortingLayers.Props });
        bonus.AddComponent(new BoxCollider { Size = new Vector2(1f, 1f), IsTrigger = true });
        bonus.AddComponent(new AudioSource());
        bonus.AddComponent(new SpinAnimation { turnsPerSecond = 0f, bob = 0.12f });
        bonus.AddComponent(new BonusCoinsController { explosionPrefab = Sparkle(Palette.Gold), magicCharmClip = new AudioClip(SoundNames.Coin) });
        // Starts inactive because it has no offset of its own and would otherwise sit on the coin
        // in the middle of the gap.
        bonus.SetActive(false);

        var multiplier = root.CreateChild("ScoreMultiplier", new Vector2(FlappyTuning.ColumnSpacing / 2, 0));
        multiplier.Tag = "ScoreMultiplier";
        multiplier.AddComponent(new SpriteRenderer { Sprite = ArtNames.Multiplier, Size = new Vector2(1f), SortingLayer = SortingLayers.Props });
        multiplier.AddComponent(new CircleCollider { Radius = 0.45f, IsTrigger = true });
        multiplier.AddComponent(new AudioSource());
        multiplier.AddComponent(new ScoreMultiplierController { explosionPrefab = Sparkle(Palette.Magenta), magicCharmClip = new AudioClip(SoundNames.Chime) });
    });

    /// <summary>Opens a column's gap to <paramref name="gap"/>: the pillars move apart or together and the counting areas follow.</summary>
    public static void SetGap(GameObject column, float gap)
    {
        // Expects a column made by ColumnTemplate. With a gap of 4 the pillar centres go to 6.8
        // and -6.8, which puts their inner ends at 2 and -2.
        var t = column.Transform;
        var pillarLength = BoxHeight * BoxesPerPillar;
        t.GetChild(0).LocalPosition = new Vector2(0, gap / 2 + pillarLength / 2);
        t.GetChild(1).LocalPosition = new Vector2(0, -gap / 2 - pillarLength / 2);
        // Only the height changes; the width set by the template stays. Left at the old height,
        // the area would let a flyer slip past uncounted after the gap widens.
        if (column.GetComponent<BoxCollider>() is { } counting) counting.Size = counting.Size with { Y = gap };
        if (t.GetChild(FlappyColumnPool.PassingSoundChild).GameObject.GetComponent<BoxCollider>() is { } passing) passing.Size = passing.Size with { Y = gap };
    }

    /// <summary>
    /// towardsGap is the direction from the pillar to the gap, -1 for the upper pillar and +1 for
    /// the lower, and mirrors the box order and the rim.
    /// </summary>
    private static void Pillar(GameObject root, string name, float y, int towardsGap)
    {
        var pillar = root.CreateChild(name, new Vector2(0, y));
        // One collider covers the whole stack, so there are no inner edges between boxes for the
        // flyer to catch on; the boxes themselves carry no collider.
        pillar.AddComponent(new BoxCollider { Size = new Vector2(PillarWidth, BoxHeight * BoxesPerPillar) });
        pillar.AddComponent(new FlappyBoxExplosion());
        var burst = BoxBurst();
        // Boxes run from the gap outwards. In the upper pillar box 0 sits at -(4.8 - 0.8) = -4 and
        // box 5 at +4; in the lower pillar the signs are reversed.
        for (var i = 0; i < BoxesPerPillar; i++)
        {
            // box 0 is the one at the gap
            var local = towardsGap * (BoxHeight * BoxesPerPillar / 2 - BoxHeight * (i + 0.5f));
            var box = pillar.CreateChild("Box" + i, new Vector2(0, local));
            box.AddComponent(new SpriteRenderer { Sprite = ArtNames.Pillar, Size = new Vector2(PillarWidth, BoxHeight + 0.02f), SortingLayer = SortingLayers.Default });
            box.AddComponent(new AudioSource());
            box.AddComponent(new FlappyBoxEffect { nextBox = FlappyArt.PillarLit, explosionPrefab = burst, collideClip = new AudioClip(SoundNames.BrickHit) });
            // The rim is 0.56 high and centred 0.52 from the box's middle, so it ends at 0.8,
            // flush with the pillar's end, and does not make the gap look narrower than it is.
            if (i == 0)
                box.CreateChild("Rim", new Vector2(0, towardsGap * (BoxHeight / 2 - 0.28f)))
                    .AddComponent(new SpriteRenderer { Sprite = ArtNames.PillarCap, Size = new Vector2(PillarWidth + 0.2f, 0.56f), SortingLayer = SortingLayers.Default, OrderInLayer = 1 });
        }
    }

    // ---------------------------------------------------------------- effects

    private static Template Puff() => new("JumpParticles", go => go.AddComponent(new ParticleEffect
    {
        PlayOnAwake = false, Burst = 8, Lifetime = 0.35f, SpeedMin = 0.5f, SpeedMax = 1.6f, StartSize = 0.28f, EndSize = 0.05f,
        StartColor = new Color32(255, 255, 255, 220), EndColor = new Color32(255, 255, 255, 0), Gravity = new Vector2(0, -2f),
        Sprite = ArtNames.Smoke, SortingLayer = SortingLayers.Effects,
    }));

    /// <summary>
    /// Does not play by itself, so the code that makes an instance has to start it. The end colour
    /// is the start colour at zero alpha, which fades the sparks without shifting their hue.
    /// </summary>
    private static Template Sparkle(Color32 color) => new("Sparkle", go => go.AddComponent(new ParticleEffect
    {
        PlayOnAwake = false, Burst = 14, Lifetime = 0.5f, SpeedMin = 1f, SpeedMax = 3f, StartSize = 0.3f, EndSize = 0f,
        StartColor = color, EndColor = color.WithAlpha(0), Gravity = new Vector2(0, -1f), Sprite = ArtNames.Spark, SortingLayer = SortingLayers.Effects,
    }));

    /// <summary>
    /// The strong downward pull makes the bits drop like debris within their 0.7 seconds, where the
    /// sparkle above hangs almost still.
    /// </summary>
    private static Template BoxBurst() => new("BoxBurst", go => go.AddComponent(new ParticleEffect
    {
        PlayOnAwake = false, Burst = 10, Lifetime = 0.7f, SpeedMin = 2f, SpeedMax = 5f, StartSize = 0.4f, EndSize = 0.1f,
        StartColor = Palette.Green, EndColor = Palette.GrassDark.WithAlpha(0), Gravity = new Vector2(0, -9f),
        Sprite = ArtNames.Particle, SortingLayer = SortingLayers.Effects,
    }));

    /// <summary>The shower of coins that falls over the screen when a level task is completed.</summary>
    private static Template CoinShower() => new("CoinsCollected", go => go.AddComponent(new ParticleEffect
    {
        PlayOnAwake = true, DestroyWhenDone = true, Burst = 40, Duration = 0.6f, Rate = 40, Lifetime = 2.2f, SpeedMin = 1f, SpeedMax = 6f,
        StartSize = 0.6f, EndSize = 0.5f, StartColor = Color32.White, EndColor = Color32.White.WithAlpha(0), Gravity = new Vector2(0, -8f),
        Sprite = ArtNames.Coin, SortingLayer = SortingLayers.Effects,
    }));

    /// <summary>A gentle up and down, for the waiting flyer of the tap screen.</summary>
    private sealed class Hover : Component
    {
        /// <summary>
        /// Taken once in Start, after the builder has placed the flyer. Each frame is worked out
        /// from this point rather than from the last position, so the bobbing cannot drift: from a
        /// start at y 1 it stays between 0.65 and 1.35, one cycle in about 2.1 seconds.
        /// </summary>
        private Vector2 _home;
        protected override void Start() => _home = Transform.Position;
        protected override void Update() => Transform.Position = _home + new Vector2(0, 0.35f * MathF.Sin((float)Time.Time * 3f));
    }
}

/// <summary>The tap screen's home button: back to Flappy's home.</summary>
public sealed class HomeButtonOfTapScreen : Component
{
    public AudioClip? buttonClickClip = ScreenKit.Click;

    /// <summary>
    /// Needs no run state cleaned up, since no run is played on the tap screen.
    /// </summary>
    public void HomeButton()
    {
        EndlessSound.Play(GetComponent<AudioSource>(), buttonClickClip);
        Engine.Scenes.LoadScene(SceneNames.HomeScene3);
    }
}
