/*
 * Builds Line Run's home screen: a small running scene in world units, with the shared home menu
 * over it. Build first has Decoration make the camera, the track and the moving objects, then
 * passes a controller, a layout and the BestScores callback to EndlessHomeScene. The track itself
 * stays still; HomeSlide moves the crates and the runner's skin spins at a matching rate, which
 * makes the runner seem to travel.
 */
using System.Numerics;
using Crumbo.Game.Common;
using Crumbo.Game.Content.Art;
using Crumbo.Game.Endless;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Physics;
using Crumbo.Platform.Rendering;
using Crumbo.Platform.UI;

namespace Crumbo.Game.LineRun;

/// <summary>
/// "HomeScene2": Line Run's home, laid out as the catapult home's sibling, over a little endless run: three
/// crates slide along the neon track towards a runner that hops over them, and whatever reaches the left
/// edge starts again from its place (<see cref="HomeLineRunController"/>).
/// </summary>
public static class LineRunHomeScene
{
    public const float CameraSize = 10f;
    public const float TrackTop = -7f;
    public const float CrateSpeed = 7f;
    /// <summary>
    /// The half unit above the track is the runner's radius, so it starts standing on it.
    /// </summary>
    public static readonly Vector2 RunnerStart = new(-9f, TrackTop + 0.5f);
    /// <summary>
    /// Gaps of 11 and 12 units, so at a speed of 7 the crates arrive about 1.6 and 1.7 seconds
    /// apart.
    /// </summary>
    private static readonly float[] CrateStarts = [20f, 31f, 43f];

    public static void Build(Engine engine)
    {
        Decoration(engine);
        var c = new LineRunHomeController();
        var layout = new EndlessHomeLayout("LINE RUN", "Jump the crates, run the distance", 1100, new Color32(40, 20, 90, 200))
        {
            TitleY = 200, SubtitleY = 315, PlayY = 720, BallShopAt = new Vector2(1780, 760), NoteY = 850,
        };
        EndlessHomeScene.Build(engine, c, layout, nameof(c.PlayLineRunButton), c.PlayLineRunButton, canvas => BestScores(canvas, c));
    }

    /// <summary>The best score of each world, under the world's name in its colour.</summary>
    private static void BestScores(GameObject canvas, LineRunHomeController c)
    {
        var stats = canvas.CreateChild("BestScoresPanel", new Vector2(960, 500));
        stats.AddComponent(new Image { Sprite = ArtNames.Panel, Size = new Vector2(900, 250) });
        Ui.Picture(stats, "TrophyIcon", new Vector2(-370, -60), new Vector2(64), ArtNames.IconTrophy);
        Ui.Label(stats, "BestCaption", new Vector2(-40, -62), "Best scores", 44, ScreenKit.PanelInk, 560, TextAlignment.Left, bold: true);
        var labels = new Text[3];
        for (var i = 0; i < 3; i++)
        {
            // Order matters: the labels are handed to easyBest, mediumBest and hardBest by
            // position, so All must list the worlds that way round. The columns are centred at
            // −280, 0 and 280.
            var world = LineRunWorlds.All[i];
            var x = -280 + i * 280;
            Ui.Label(stats, world.Title + "Caption", new Vector2(x, 20), world.Title, 38, world.Colour, 260, bold: true, outline: new Color32(0, 0, 0, 140));
            labels[i] = Ui.Label(stats, world.Mode + "Best", new Vector2(x, 72), "0", 46, ScreenKit.PanelInk, 260, bold: true);
        }
        (c.easyBest, c.mediumBest, c.hardBest) = (labels[0], labels[1], labels[2]);
    }

    /// <summary>The endless run under the panel: sky, skyline, the track, a hopping runner and three crates.</summary>
    private static void Decoration(Engine engine)
    {
        var camera = ScreenKit.Camera(engine, CameraSize, Palette.NightBottom);
        var halfWidth = camera.HalfWidth;
        engine.CreateObject("Sky").AddComponent(new SpriteRenderer
        {
            Sprite = ArtNames.BackgroundNight, Size = new Vector2(halfWidth * 2 + 0.2f, CameraSize * 2 + 0.2f), SortingLayer = SortingLayers.Background,
        });
        // the skyline picture is four times as wide as high: two of them across the view
        var skylineWidth = halfWidth + 0.1f;
        // Each picture is 0.1 wider than half the view and the centres are half a view apart, so
        // they overlap by 0.1 in the middle. An eighth of the width is half the height, which puts
        // the feet 0.2 under the track's top.
        for (var i = 0; i < 2; i++)
            engine.CreateObject("Skyline" + (i + 1)).AddComponent(new SpriteRenderer
            {
                Sprite = LineRunArt.Skyline, Size = new Vector2(skylineWidth, skylineWidth / 4), Color = new Color32(255, 255, 255, 200), SortingLayer = SortingLayers.Scenery,
            }).Transform.Position = new Vector2((i - 0.5f) * halfWidth, TrackTop + skylineWidth / 8 - 0.2f);

        var ground = engine.CreateObject("Track");
        ground.Layer = LineRunTrack.GroundLayer;
        ground.Transform.Position = new Vector2(0, TrackTop - 1.5f);
        ground.AddComponent(new BoxCollider { Size = new Vector2(halfWidth * 2 + 12, 3f), Friction = 0f });
        // One unit of margin at each side, rounded up to whole tiles of 12: a half width of 18
        // gives 38 / 12, so four tiles from −19 to 29.
        var tiles = (int)MathF.Ceiling((halfWidth * 2 + 2) / 12f);
        for (var t = 0; t < tiles; t++)
            ground.CreateChild("Tile" + t, new Vector2(-halfWidth - 1 + 12f * (t + 0.5f), 0))
                .AddComponent(new SpriteRenderer { Sprite = LineRunArt.Track, Size = new Vector2(12.03f, 3f), SortingLayer = SortingLayers.Foreground });

        var ball = Runner();
        // These are templates, used for the first set below and given to the restart area. The
        // first and third crates share a look and differ in their tag and the name made from it.
        var box = Crate("Finish", ArtNames.Crate);
        var box2 = Crate("Floor", LineRunArt.CrumbleCrate);
        var box3 = Crate("Stand", ArtNames.Crate);
        var crateY = TrackTop + 0.7f;

        // the area at the left edge that sends everything back to its start
        var restart = engine.CreateObject(nameof(HomeLineRunController));
        // Two units wide, it lies from 3 to 5 units past the view's edge, so a crate is out of
        // sight before it touches.
        restart.Transform.Position = new Vector2(-halfWidth - 4f, 0);
        restart.AddComponent(new Rigidbody { GravityScale = 0f, FixedRotation = true, SleepingAllowed = false });
        restart.AddComponent(new BoxCollider { Size = new Vector2(2f, CameraSize * 2), IsTrigger = true });
        // The same templates and places as in the Instantiate calls below; change them together,
        // or a restarted object comes back elsewhere.
        restart.AddComponent(new HomeLineRunController
        {
            ball = ball, box = box, box2 = box2, box3 = box3,
            ballAt = RunnerStart, boxAt = new Vector2(CrateStarts[0], crateY), box2At = new Vector2(CrateStarts[1], crateY), box3At = new Vector2(CrateStarts[2], crateY),
        });

        engine.Instantiate(ball, RunnerStart);
        engine.Instantiate(box, new Vector2(CrateStarts[0], crateY));
        engine.Instantiate(box2, new Vector2(CrateStarts[1], crateY));
        engine.Instantiate(box3, new Vector2(CrateStarts[2], crateY));
    }

    private static Template Runner() => new("HomeRunner", go =>
    {
        go.Tag = Tags.Ball;
        go.AddComponent(new Rigidbody { GravityScale = 3f, FixedRotation = true, SleepingAllowed = false });
        go.AddComponent(new CircleCollider { Radius = 0.5f, Friction = 0f });
        var skin = go.CreateChild("Skin");
        skin.AddComponent(new SpriteRenderer { Sprite = EndlessScreens.SelectedBallLook(), Size = new Vector2(1.05f), SortingLayer = SortingLayers.Ball });
        // With a radius of 0.5 one turn covers π units, so 7 / π turns a second, about 802
        // degrees, match the crates' speed; the minus makes it roll to the right.
        skin.AddComponent(new Spin { degreesPerSecond = -CrateSpeed / MathF.PI * 360f });
        go.AddComponent(new HomeRunnerHop { reach = 3.2f, jumpSpeed = 13f });
    });

    private static Template Crate(string tag, string look) => new("HomeCrate" + tag, go =>
    {
        go.Tag = tag;
        go.Layer = LineRunTrack.GroundLayer;
        go.AddComponent(new SpriteRenderer { Sprite = look, Size = new Vector2(1.42f), SortingLayer = SortingLayers.Default });
        // Kinematic, so neither gravity nor the runner landing on it changes its speed.
        go.AddComponent(new Rigidbody { BodyType = BodyKind.Kinematic });
        go.AddComponent(new BoxCollider { Size = new Vector2(1.4f), Friction = 0f });
        go.AddComponent(new HomeSlide { speed = CrateSpeed });
    });
}

/// <summary>Slides a decoration crate left at a steady speed.</summary>
public sealed class HomeSlide : Component
{
    public float speed = 7f;

    protected override void Start()
    {
        // Set once: a kinematic body keeps its velocity, so no update is needed. Without a body
        // the object stays where it is.
        if (GetComponent<Rigidbody>() is { } body) body.Velocity = new Vector2(-speed, 0);
    }
}
