using System.Numerics;
using Crumbo.Game.Common;
using Crumbo.Game.Content.Art;
using Crumbo.Game.Content.Sound;
using Crumbo.Platform.Audio;
using Crumbo.Platform;
using Crumbo.Platform.Rendering;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Home;

/// <summary>
/// Where everything of the showcase goes, for one orientation. World places are in world units (the
/// camera sits at the origin), UI places are element centres in reference pixels (origin top left).
/// </summary>
public sealed record ShowcaseLayout
{
    // ---- world
    public required float CameraSize { get; init; }
    public required string Background { get; init; }
    public required float GroundTop { get; init; }
    /// <summary>The catapult's anchor, between the tips of its arms (the picture's pivot).</summary>
    public required Vector2 CatapultPosition { get; init; }
    /// <summary>The ball pulled back in the band.</summary>
    public required Vector2 HeldBallPosition { get; init; }
    public required Vector2 StandPosition { get; init; }
    public required float StandWidth { get; init; }
    /// <summary>Where the row of skins "ball1" … "ball8" starts (the centre of ball 1) and how far apart they are.</summary>
    public required Vector2 FirstSkin { get; init; }
    public required float SkinSpacing { get; init; }
    /// <summary>A stone shelf under the skins, when they do not rest on the ground.</summary>
    public Vector2? ShelfPosition { get; init; }
    public required Vector2 OrbitCentre { get; init; }
    public required float OrbitRadius { get; init; }

    // ---- UI
    public required Vector2 TitleCentre { get; init; }
    public required Vector2 TitleSize { get; init; }
    public required float TitleFontSize { get; init; }
    public required Vector2 CoinIconCentre { get; init; }
    public required Vector2 PanelCentre { get; init; }
    public required Vector2 PanelSize { get; init; }
    public required Vector2 HeaderCentre { get; init; }
    public required Vector2 NameFieldCentre { get; init; }
    public required Vector2 DropdownCentre { get; init; }
    public required Vector2 WidgetSize { get; init; }
    public required Vector2 PlayButtonCentre { get; init; }
    public required Vector2 LockedButtonCentre { get; init; }
    public required Vector2 ButtonSize { get; init; }
    public required Vector2 HintCentre { get; init; }

    public Vector2 CoinTextCentre => CoinIconCentre + new Vector2(154, 0);
    /// <summary>The tips of the catapult's two arms, where the band is tied.</summary>
    public Vector2 BackArmTip => CatapultPosition + new Vector2(-0.6f, 0.06f);
    public Vector2 FrontArmTip => CatapultPosition + new Vector2(0.6f, 0.06f);
    /// <summary>Where the band holds the ball, a little behind its centre.</summary>
    public Vector2 BandHold => HeldBallPosition + new Vector2(-0.2f, 0);
    public Vector2 SkinPosition(int number) => FirstSkin + new Vector2((number - 1) * SkinSpacing, 0);

    /// <summary>The bottom row of bricks, the row above, and the top brick, on the stand.</summary>
    public Vector2[] BrickPositions
    {
        get
        {
            var top = StandPosition.Y + 0.65f;
            var x = StandPosition.X;
            return
            [
                new(x - 2.05f, top + 0.5f), new(x, top + 0.5f), new(x + 2.05f, top + 0.5f),
                new(x - 1.05f, top + 1.5f), new(x + 1.05f, top + 1.5f),
                new(x, top + 2.65f),
            ];
        }
    }
}

/// <summary>
/// A developer scene that shows one of every drawable kind: a background, ground, a catapult with its
/// band (a line), a brick pyramid on a stand (tints, scale, rotation, overlapping orders), a row of ball
/// skins, two balls circling a spinning coin with trails, sparkles (a looping particle effect), and a
/// UI panel with a title, a coin counter, a name field, a drop-down with pictures, a button that opens
/// a pop-up and a disabled button. A round button turns the screen between landscape and portrait and
/// lays the scene out again. The window test checks pixels at the places named here.
/// </summary>
public static class ShowcaseScene
{
    public static readonly Color32 SkyColor = Palette.SkyBottom;
    public const float BandWidth = 0.3f;
    public static readonly Color32 BandColor = new(96, 42, 32);
    public static readonly Vector2 BrickSize = new(2f, 1f);
    public static readonly string[] BrickSprites =
        [ArtNames.BrickRed, ArtNames.BrickOrange, ArtNames.BrickYellow, ArtNames.BrickGreen, ArtNames.BrickBlue, ArtNames.BrickPurple];
    public const float TopBrickRotation = 12f;
    public const float TopBrickScale = 1.2f;
    public const float BallDiameter = 1.4f;
    public const float CoinDiameter = 1.6f;
    public const string Title = "Crumbo";
    public const string PlayButtonSprite = ArtNames.ButtonGreen;
    public const string LockedButtonSprite = ArtNames.ButtonOrange;
    public const string PlayerName = "Crumbo fan";
    public const string PopUpName = "WellPlayedPopup";
    public const string TurnButtonName = "TurnButton";

    /// <summary>The 1920×1080 layout: the world on the left, the UI panel on the right.</summary>
    public static readonly ShowcaseLayout Landscape = new()
    {
        CameraSize = 10f,
        Background = ArtNames.BackgroundDay,
        GroundTop = -7.6f,
        CatapultPosition = new(-14f, -4.3f),
        HeldBallPosition = new(-16f, -5f),
        StandPosition = new(-8f, -7f),
        StandWidth = 7f,
        FirstSkin = new(-1.7f, -6.9f),
        SkinSpacing = 1.22f,
        OrbitCentre = new(2f, 2.6f),
        OrbitRadius = 3.2f,
        TitleCentre = new(700, 110),
        TitleSize = new(900, 150),
        TitleFontSize = 120,
        CoinIconCentre = new(96, 86),
        PanelCentre = new(1640, 585),
        PanelSize = new(500, 830),
        HeaderCentre = new(1640, 200),
        NameFieldCentre = new(1640, 350),
        DropdownCentre = new(1640, 490),
        WidgetSize = new(410, 100),
        PlayButtonCentre = new(1640, 660),
        LockedButtonCentre = new(1640, 810),
        ButtonSize = new(410, 124),
        HintCentre = new(1640, 930),
    };

    /// <summary>The 1080×1920 layout: title and panel above, the world below.</summary>
    public static readonly ShowcaseLayout Portrait = new()
    {
        CameraSize = 14f,
        Background = ArtNames.BackgroundPortrait,
        GroundTop = -11.8f,
        CatapultPosition = new(-5.6f, -8.5f),
        HeldBallPosition = new(-7f, -9.2f),
        StandPosition = new(1.6f, -11.2f),
        StandWidth = 7f,
        FirstSkin = new(-4.27f, -5.1f),
        SkinSpacing = 1.22f,
        ShelfPosition = new(0f, -6.35f),
        OrbitCentre = new(0f, -1.04f),
        OrbitRadius = 2.6f,
        TitleCentre = new(540, 200),
        TitleSize = new(900, 150),
        TitleFontSize = 120,
        CoinIconCentre = new(96, 86),
        PanelCentre = new(540, 575),
        PanelSize = new(940, 460),
        HeaderCentre = new(540, 355),
        NameFieldCentre = new(310, 490),
        DropdownCentre = new(770, 490),
        WidgetSize = new(420, 100),
        PlayButtonCentre = new(310, 640),
        LockedButtonCentre = new(770, 640),
        ButtonSize = new(420, 124),
        HintCentre = new(540, 772),
    };

    public static ShowcaseLayout LayoutFor(ScreenOrientation orientation) =>
        orientation == ScreenOrientation.Portrait ? Portrait : Landscape;

    public static void Build(Engine engine)
    {
        var layout = LayoutFor(engine.Screen.Orientation);
        var camera = engine.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent(new Camera { OrthographicSize = layout.CameraSize, BackgroundColor = SkyColor });

        BuildWorld(engine, layout);
        BuildUi(engine, layout);
    }

    private static SpriteRenderer Sprite(Engine engine, string name, string sprite, Vector2 at, Vector2 size, int layer, int order = 0)
    {
        var go = engine.CreateObject(name);
        go.Transform.Position = at;
        return go.AddComponent(new SpriteRenderer { Sprite = sprite, Size = size, SortingLayer = layer, OrderInLayer = order });
    }

    private static void BuildWorld(Engine engine, ShowcaseLayout layout)
    {
        var halfHeight = layout.CameraSize;
        var halfWidth = halfHeight * engine.Screen.Aspect;
        Sprite(engine, "Background", layout.Background, Vector2.Zero, new Vector2(halfWidth * 2 + 0.2f, halfHeight * 2 + 0.2f), SortingLayers.Background);

        // ground tiles across the bottom, 4:1 like the picture, deep enough to reach the screen's lower edge
        var tileHeight = layout.GroundTop + halfHeight + 0.1f;
        var tiles = (int)MathF.Ceiling((halfWidth * 2 + 1f) / (tileHeight * 4));
        var tileWidth = (halfWidth * 2 + 1f) / tiles;
        for (var i = 0; i < tiles; i++)
        {
            Sprite(engine, "Ground", ArtNames.Ground, new Vector2(-halfWidth - 0.5f + (i + 0.5f) * tileWidth, layout.GroundTop - tileHeight / 2f),
                new Vector2(tileWidth + 0.02f, tileHeight), SortingLayers.Scenery);
        }

        // the catapult, its band (a line, behind the ball and in front of it) and the ball held back in it
        Sprite(engine, "Catapult", ArtNames.Catapult, layout.CatapultPosition, new Vector2(2f, 4f), SortingLayers.Props);
        Band(engine, "BandBack", layout.BackArmTip, layout.BandHold, SortingLayers.Props, 5);
        Sprite(engine, "HeldBall", ArtNames.Ball3, layout.HeldBallPosition, new Vector2(BallDiameter), SortingLayers.Ball);
        Band(engine, "BandFront", layout.FrontArmTip, layout.BandHold, SortingLayers.Ball, 10);

        // a brick pyramid on its stand: the bottom bricks overlap, each drawn over the one to its left
        Sprite(engine, "Stand", ArtNames.StandWood, layout.StandPosition, new Vector2(layout.StandWidth, 1.3f), SortingLayers.Props);
        var bricks = layout.BrickPositions;
        for (var i = 0; i < bricks.Length; i++)
        {
            var brick = Sprite(engine, "Brick" + (i + 1), BrickSprites[i], bricks[i], BrickSize, SortingLayers.Default, order: i);
            if (i == bricks.Length - 1)
            {
                brick.Transform.Rotation = TopBrickRotation;
                brick.Transform.LocalScale = new Vector2(TopBrickScale);
            }
        }
        // a cracked brick, tinted, leaning on the stand's right end
        var leaning = Sprite(engine, "LeaningBrick", ArtNames.Hit(ArtNames.BrickBlue),
            new Vector2(layout.StandPosition.X + layout.StandWidth / 2 + 0.65f, layout.GroundTop + 0.72f), BrickSize, SortingLayers.Default, order: -1);
        leaning.Transform.Rotation = -40f;
        leaning.Color = new Color32(255, 220, 235);

        // the ball skins, alternately in front of and behind their neighbours
        if (layout.ShelfPosition is { } shelf)
            Sprite(engine, "Shelf", ArtNames.StandStone, shelf, new Vector2(SkinsWidth(layout) + 1.2f, 1.1f), SortingLayers.Props);
        for (var n = 1; n <= 8; n++)
        {
            var ball = Sprite(engine, "Skin" + n, ArtNames.Ball(n), layout.SkinPosition(n), new Vector2(BallDiameter), SortingLayers.Ball, order: n % 2 == 0 ? 1 : 0);
            ball.Transform.Rotation = n * 40f;
        }

        // a spinning coin that sparkles, circled by two balls with trails
        var coin = Sprite(engine, "Coin", ArtNames.Coin, layout.OrbitCentre, new Vector2(CoinDiameter), SortingLayers.Props);
        coin.GameObject.AddComponent(new Spinner { DegreesPerSecond = -90f });
        var sparkles = engine.CreateObject("Sparkles");
        sparkles.Transform.Position = layout.OrbitCentre;
        sparkles.AddComponent(new ParticleEffect
        {
            Sprite = ArtNames.Spark, Looping = true, Duration = 1f, Burst = 8, Rate = 36, Lifetime = 1.1f,
            SpeedMin = 1.2f, SpeedMax = 3.4f, StartSize = 0.7f, EndSize = 0.1f, Gravity = new Vector2(0, -2f),
            StartColor = Palette.Yellow, EndColor = Palette.Gold.WithAlpha(0), Palette = [Palette.Yellow, Palette.GoldLight, Palette.White, Palette.Orange],
            SortingLayer = SortingLayers.Effects,
        });

        AddOrbiter(engine, layout, "OrbitBallNeon", ArtNames.Ball7, 0f, trail => { trail.Look = ArtNames.Trail(7); });
        AddOrbiter(engine, layout, "OrbitBallPlain", ArtNames.Ball5, 180f, trail =>
        {
            trail.StartColor = Palette.Orange;
            trail.EndColor = Palette.Yellow.WithAlpha(0);
        });
    }

    private static float SkinsWidth(ShowcaseLayout layout) => 7 * layout.SkinSpacing + BallDiameter;

    private static void Band(Engine engine, string name, Vector2 armTip, Vector2 hold, int layer, int order)
    {
        var band = engine.CreateObject(name).AddComponent(new LineRenderer { Width = BandWidth, Color = BandColor, SortingLayer = layer, OrderInLayer = order });
        band.SetPositions(armTip, hold);
    }

    private static void AddOrbiter(Engine engine, ShowcaseLayout layout, string name, string sprite, float startAngle, Action<TrailRenderer> style)
    {
        var go = engine.CreateObject(name);
        go.AddComponent(new OrbitMover { Centre = layout.OrbitCentre, Radius = layout.OrbitRadius, DegreesPerSecond = 120f, Angle = startAngle });
        go.AddComponent(new SpriteRenderer { Sprite = sprite, Size = new Vector2(1.1f), SortingLayer = SortingLayers.Ball, OrderInLayer = 5 });
        var trail = go.AddComponent(new TrailRenderer
        {
            Lifetime = 0.55f, StartWidth = 0.9f, EndWidth = 0.05f, MinVertexDistance = 0.08f,
            SortingLayer = SortingLayers.Ball, OrderInLayer = 4,
        });
        style(trail);
        go.Transform.Position = OrbitMover.PointAt(layout.OrbitCentre, layout.OrbitRadius, startAngle);
    }

    private static GameObject Child(GameObject parent, string name, Vector2 centre)
    {
        var go = parent.CreateChild(name);
        go.Transform.Position = centre;
        return go;
    }

    private static Text Label(GameObject parent, string name, Vector2 centre, Vector2 size, string value, float fontSize, Color32 color,
        TextAlignment align = TextAlignment.Center, bool bold = false, Color32? outline = null) =>
        Child(parent, name, centre).AddComponent(new Text
        {
            Value = value, Size = size, FontSize = fontSize, Color = color, Alignment = align, Bold = bold, Outline = outline,
        });

    private static Button TextButton(GameObject parent, string name, Vector2 centre, Vector2 size, string sprite, string caption)
    {
        var go = Child(parent, name, centre);
        var button = go.AddComponent(new Button { Sprite = sprite, Size = size });
        Label(go, "Caption", centre + new Vector2(0, -4), size - new Vector2(40, 20), caption, 56, Color32.White, bold: true,
            outline: new Color32(0, 0, 0, 80));
        return button;
    }

    private static void BuildUi(Engine engine, ShowcaseLayout layout)
    {
        var canvas = engine.CreateObject("Canvas");
        canvas.AddComponent(new Canvas());

        Label(canvas, "Title", layout.TitleCentre, layout.TitleSize, Title, layout.TitleFontSize, Color32.White, bold: true, outline: Palette.Ink);

        Child(canvas, "CoinIcon", layout.CoinIconCentre).AddComponent(new Image { Sprite = ArtNames.Coin, Size = new Vector2(96), PreserveAspect = true });
        Label(canvas, "CoinCount", layout.CoinTextCentre, new Vector2(200, 90), "1250", 64, Palette.GoldLight, TextAlignment.Left, bold: true, outline: Palette.Ink);

        var panel = Child(canvas, "Panel", layout.PanelCentre);
        panel.AddComponent(new Image { Sprite = ArtNames.Panel, Size = layout.PanelSize, RaycastTarget = true });
        Child(panel, "Header", layout.HeaderCentre).AddComponent(new Image { Sprite = ArtNames.PanelHeader, Size = new Vector2(440, 120) });
        Label(panel, "HeaderText", layout.HeaderCentre + new Vector2(0, -6), new Vector2(380, 90), "Player", 58, Color32.White, bold: true, outline: new Color32(0, 0, 0, 70));

        Child(panel, "NameField", layout.NameFieldCentre).AddComponent(new InputField
        {
            Size = layout.WidgetSize, Placeholder = "Your name", Text = PlayerName, CharacterLimit = 24, ContentType = InputContentType.Name, FontSize = 46,
        });

        var dropdown = Child(panel, "BallDropdown", layout.DropdownCentre).AddComponent(new Dropdown { Size = layout.WidgetSize, FontSize = 44, ItemHeight = 88, VisibleItems = 5 });
        for (var n = 1; n <= 8; n++) dropdown.Options.Add(new DropdownOption("Ball " + n, ArtNames.Ball(n)));
        dropdown.SetValue(1, notify: false);

        var play = TextButton(panel, "PlayButton", layout.PlayButtonCentre, layout.ButtonSize, PlayButtonSprite, "Play");
        var locked = TextButton(panel, "LockedButton", layout.LockedButtonCentre, layout.ButtonSize, LockedButtonSprite, "Locked");
        locked.Interactable = false;
        Child(locked.GameObject, "Lock", layout.LockedButtonCentre + new Vector2(layout.ButtonSize.X / 2 - 55, 0))
            .AddComponent(new Image { Sprite = ArtNames.IconLock, Size = new Vector2(64), PreserveAspect = true });

        Label(canvas, "Hint", layout.HintCentre, new Vector2(700, 50), "F11: full screen", 34, Palette.Ink);

        // the round button that turns the screen and lays the scene out again, held to the top right corner
        var turnGo = Child(canvas, TurnButtonName, Vector2.Zero);
        var turn = turnGo.AddComponent(new Button { Sprite = ArtNames.RoundBlue, Size = new Vector2(120), Anchor = UiAnchor.TopRight, AnchorOffset = new Vector2(-94, 86) });
        Child(turnGo, "Icon", Vector2.Zero).AddComponent(new Image { Sprite = ArtNames.IconReload, Size = new Vector2(72), PreserveAspect = true });
        turn.OnClick.AddListener(() =>
        {
            var screen = engine.Screen;
            screen.SetOrientation(screen.Orientation == ScreenOrientation.Landscape ? ScreenOrientation.Portrait : ScreenOrientation.Landscape);
            engine.Scenes.LoadScene(SceneNames.Showcase);
        });

        // a pop-up, hidden until Play is pressed
        var size = new Vector2(engine.Screen.Width, engine.Screen.Height);
        var popUp = Child(canvas, PopUpName, size / 2);
        popUp.AddComponent(new Image { Size = size, Color = new Color32(12, 18, 40, 170), RaycastTarget = true });
        var box = Child(popUp, "Box", size / 2);
        box.AddComponent(new Image { Sprite = ArtNames.Panel, Size = new Vector2(760, 480), RaycastTarget = true });
        Label(box, "Message", size / 2 + new Vector2(0, -90), new Vector2(680, 120), "Well played!", 84, Palette.Ink, bold: true);
        for (var i = 0; i < 3; i++)
        {
            Child(box, "Star" + (i + 1), size / 2 + new Vector2(-120 + i * 120, 20 - (i == 1 ? 20 : 0)))
                .AddComponent(new Image { Sprite = ArtNames.Star, Size = new Vector2(110), PreserveAspect = true });
        }
        var close = TextButton(box, "CloseButton", size / 2 + new Vector2(0, 150), new Vector2(360, 120), ArtNames.ButtonBlue, "Close");
        popUp.SetActive(false);

        // the buttons click audibly
        var sound = canvas.AddComponent(new AudioSource { Volume = 0.8f });
        var click = new AudioClip(SoundNames.Click);
        play.OnClick.AddListener(() => { sound.PlayOneShot(click); popUp.SetActive(true); });
        close.OnClick.AddListener(() => { sound.PlayOneShot(click); popUp.SetActive(false); });
        turn.OnClick.AddListener(() => sound.PlayOneShot(click));
    }
}

/// <summary>Moves its object round a circle at a steady speed.</summary>
public sealed class OrbitMover : Component
{
    public Vector2 Centre { get; set; }
    public float Radius { get; set; } = 1f;
    public float DegreesPerSecond { get; set; } = 90f;
    /// <summary>Where on the circle the object is now, in degrees counter-clockwise from the right.</summary>
    public float Angle { get; set; }

    public static Vector2 PointAt(Vector2 centre, float radius, float degrees)
    {
        var (s, c) = MathF.SinCos(degrees * MathF.PI / 180f);
        return centre + new Vector2(c, s) * radius;
    }

    protected override void Update()
    {
        Angle = (Angle + DegreesPerSecond * Time.DeltaTime) % 360f;
        Transform.Position = PointAt(Centre, Radius, Angle);
    }
}

/// <summary>Turns its object at a steady speed.</summary>
public sealed class Spinner : Component
{
    public float DegreesPerSecond { get; set; } = 90f;

    protected override void Update() => Transform.Rotation = (Transform.Rotation + DegreesPerSecond * Time.DeltaTime) % 360f;
}
