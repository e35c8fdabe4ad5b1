using System.Numerics;
using Crumbo.Game.Common;
using Crumbo.Game.Content.Art;
using Crumbo.Game.Content.Sound;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Audio;
using Crumbo.Platform.Physics;
using Crumbo.Platform.Rendering;

namespace Crumbo.Game.Catapult;

/// <summary>
/// The templates of the catapult game: the catapult with each ball skin, the level layouts, borders,
/// floor, explosions, trails and the aiming arrow.
/// </summary>
public static class CatapultTemplates
{
    /// <summary>Radius of a catapult ball in world units.</summary>
    public const float BallRadius = 0.55f;
    /// <summary>
    /// The spring that throws the ball, and how far it can be pulled. A full pull is 6 units (about 150
    /// pixels of a 1280×720 window at camera size 14), so the aim can be set finely with the mouse; a
    /// ball pulled down into the ground passes through it on its way back. Launch speed grows with the
    /// pull: a full pull at 45° leaves at about 25 units/s and lands about 70 units away, across the whole
    /// view of camera size 16 (56.9 units wide); a pull of a tenth drops the ball 1.5 to 3 units in front
    /// of the catapult, half a pull lands about 20 units away.
    /// </summary>
    public const float SpringFrequency = 0.85f;
    public const float SpringDamping = 0.05f;
    public const float SpringDistance = 0.005f;
    public const float MaxStretch = 6.0f;
    public const float BallDensity = 1.0f;
    /// <summary>Spin damping of the ball: a ball that lands rolls on for a few units only and then comes to rest (and is removed).</summary>
    public const float BallAngularDamping = 3f;

    public static readonly Template Explosion = new("Explosion", root =>
    {
        root.AddComponent(new ParticleEffect
        {
            Sprite = ArtNames.Spark, Burst = 28, Duration = 0.2f, Lifetime = 0.9f, SpeedMin = 2, SpeedMax = 7,
            StartSize = 0.7f, EndSize = 0.1f, StartColor = new Color32(255, 210, 90), EndColor = new Color32(255, 80, 30, 0),
            Palette = [new Color32(255, 230, 120), new Color32(255, 150, 40), new Color32(255, 90, 40)],
            Gravity = new Vector2(0, -3), SortingLayer = SortingLayers.Effects,
        });
        root.AddComponent(new AudioSource());
        root.AddComponent(new ExplosionController { destroyClip = new AudioClip(SoundNames.Explosion) });
    });

    public static readonly Template Arrow = new("AimArrow", root =>
    {
        root.AddComponent(new SpriteRenderer
        {
            Sprite = ArtNames.AimArrow, Size = new Vector2(1.1f, 3.2f), Offset = new Vector2(0, 2.3f),
            SortingLayer = SortingLayers.Foreground, OrderInLayer = 4, Color = new Color32(255, 255, 255, 220),
        });
        root.AddComponent(new AimArrow());
    });

    public static Template Trail(int number)
    {
        var look = TrailLooks.Get(number);
        return new Template("Trail" + number, root => root.AddComponent(new TrailRenderer
        {
            Look = look.Texture, Lifetime = look.Lifetime, StartWidth = look.StartWidth * 2.2f, EndWidth = look.EndWidth,
            StartColor = look.StartColor, EndColor = look.EndColor, SortingLayer = SortingLayers.Ball, OrderInLayer = -1,
            MinVertexDistance = 0.15f,
        }));
    }

    private static readonly Template?[] Trails = Enumerable.Range(1, 8).Select(n => (Template?)Trail(n)).ToArray();

    /// <summary>Where the ball rests, above the catapult's foot (the template's origin).</summary>
    public static readonly Vector2 AnchorOffset = new(0, 3.1f);

    /// <summary>The catapult with a ball of the skin: the origin is the catapult's foot; the ball rests in the fork above it.</summary>
    public static Template CatapultBall(string ball, bool bomb = false) => new("CatapultBall", root =>
    {
        var anchor = root.CreateChild("Anchor", AnchorOffset);
        var anchorBody = anchor.AddComponent(new Rigidbody { BodyType = BodyKind.Static });

        // the catapult picture's pivot is the point between the tips of its arms, where the ball rests
        var fork = root.CreateChild("Fork", AnchorOffset);
        fork.AddComponent(new SpriteRenderer { Sprite = ArtNames.Catapult, Size = new Vector2(2.4f, 4.2f), SortingLayer = SortingLayers.Foreground, OrderInLayer = 0 });

        var back = root.CreateChild("BackBand", AnchorOffset + new Vector2(-0.75f, 0.15f));
        var backLine = back.AddComponent(new LineRenderer { Width = 0.26f, Color = new Color32(120, 60, 40), Sprite = ArtNames.CatapultBand });
        backLine.SetPositions(back.Transform.Position, back.Transform.Position);
        var front = root.CreateChild("FrontBand", AnchorOffset + new Vector2(0.75f, 0.15f));
        var frontLine = front.AddComponent(new LineRenderer { Width = 0.3f, Color = new Color32(150, 75, 45), Sprite = ArtNames.CatapultBand });
        frontLine.SetPositions(front.Transform.Position, front.Transform.Position);

        var ballObject = root.CreateChild("Ball", AnchorOffset);
        ballObject.Tag = Tags.Ball;
        ballObject.AddComponent(new Rigidbody { BodyType = BodyKind.Kinematic, IsBullet = true, AngularDamping = BallAngularDamping });
        ballObject.AddComponent(new CircleCollider { Radius = BallRadius, Density = BallDensity, Friction = 0.5f, Restitution = 0.25f });
        ballObject.AddComponent(new SpringJoint
        {
            ConnectedBody = anchorBody, Distance = SpringDistance, Frequency = SpringFrequency, DampingRatio = SpringDamping,
        });
        ballObject.AddComponent(new SpriteRenderer { Sprite = bomb ? ArtNames.Tnt : ball, Size = new Vector2(BallRadius * 2), SortingLayer = SortingLayers.Foreground, OrderInLayer = 2 });
        ballObject.AddComponent(new AudioSource());
        BallController controller = bomb ? new BombBallController { explosionPrefab = Explosion } : new BallController();
        controller.catapultLineFront = frontLine;
        controller.catapultLineBack = backLine;
        controller.maxStretch = MaxStretch;
        controller.passThroughWhilePulled = true;
        controller.arrow = Arrow;
        controller.musicClip = new AudioClip(SoundNames.Launch);
        Array.Copy(Trails, controller.trails, 8);
        ballObject.AddComponent(controller);
    });

    /// <summary>The side borders: tall walls just outside the view.</summary>
    public static readonly Template SideBorder = new("BorderSide", root =>
    {
        root.Tag = Tags.BorderSide;
        root.AddComponent(new BoxCollider { Size = new Vector2(0.6f, 80) });
        root.AddComponent(new SpriteRenderer { Sprite = ArtNames.BorderSide, Size = new Vector2(0.6f, 80), SortingLayer = SortingLayers.Scenery });
    });

    public static readonly Template TopBorder = new("BorderTop", root =>
    {
        root.Tag = Tags.BorderTop;
        root.AddComponent(new BoxCollider { Size = new Vector2(120, 0.6f) });
        root.AddComponent(new SpriteRenderer { Sprite = ArtNames.BorderTop, Size = new Vector2(120, 0.6f), SortingLayer = SortingLayers.Scenery });
    });

    /// <summary>The floor: its top at the object's height, reaching far to both sides of the view (it is placed 16 units left of centre).</summary>
    /// <summary>How far the floor reaches, in world units: beyond the longest shot from any catapult place.</summary>
    public const float FloorReach = 400f;

    public static readonly Template Floor = new("Floor", root =>
    {
        root.Tag = Tags.Floor;
        // far wider than any view: a ball shot out of sight still lands, comes to rest and is counted off
        root.AddComponent(new BoxCollider { Size = new Vector2(FloorReach, 4), Offset = new Vector2(16, -2), Friction = 0.8f });
        // the picture's top eighth is grass blades: they stand up behind the props, and the solid grass
        // edge lies just under the floor's top, so what rests on the floor stands in the grass
        root.AddComponent(new SpriteRenderer { Sprite = ArtNames.Ground, Size = new Vector2(120, 16), Offset = new Vector2(16, -6.3f), SortingLayer = SortingLayers.Scenery, OrderInLayer = 5 });
        root.AddComponent(new DestroyBoxs());
    });

    /// <summary>Registers the catapult templates under their resource paths.</summary>
    public static void Register(TemplateRegistry templates)
    {
        for (var n = 1; n <= 8; n++)
            templates.Register(LevelLoader.CatapultBallPath + ArtNames.Ball(n), CatapultBall(ArtNames.Ball(n)));
        templates.Register(TemplatePaths.Floor, Floor);
        templates.Register(TemplatePaths.SideBorder, SideBorder);
        templates.Register(TemplatePaths.TopBorder, TopBorder);
        foreach (var (level, layout) in LevelLayouts.All)
            templates.Register(LevelLoader.LayoutPath + level, LayoutBuilder.Template(layout));
    }
}
