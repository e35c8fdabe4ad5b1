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

/// <summary>Turns a level layout into the template the level scene instantiates.</summary>
public static class LayoutBuilder
{
    public const float BrickDensity = 0.6f;

    public static Template Template(LevelLayout layout) => new("Level" + layout.Level, root =>
    {
        if (layout.Background is { Length: > 0 } background) root.AddComponent(new LayoutBackground { sprite = background });
        var n = 0;
        foreach (var piece in layout.Pieces) Build(root, piece, n++);
    });

    private static void Build(GameObject root, LayoutPiece p, int index)
    {
        var go = root.CreateChild($"{p.Kind}-{index}", new Vector2(p.X, p.Y));
        go.Transform.LocalRotation = p.Rotation;
        var size = new Vector2(p.W, p.H);
        switch (p.Kind)
        {
            case LayoutKinds.Brick:
            {
                go.Tag = Tags.Box;
                var look = "brick_" + (p.Look ?? "red");
                go.AddComponent(new Rigidbody { AngularDamping = 0.2f });
                go.AddComponent(new BoxCollider { Size = size, Density = BrickDensity, Friction = 0.6f });
                go.AddComponent(new SpriteRenderer { Sprite = look, Size = size, SortingLayer = SortingLayers.Default });
                go.AddComponent(new AudioSource());
                go.AddComponent(new BoxController { nextBox = ArtNames.Hit(look), explosionPrefab = CatapultTemplates.Explosion });
                break;
            }
            case LayoutKinds.Tnt:
                go.Tag = Tags.Box;
                go.AddComponent(new Rigidbody { AngularDamping = 0.2f });
                go.AddComponent(new BoxCollider { Size = size, Density = BrickDensity, Friction = 0.6f });
                go.AddComponent(new SpriteRenderer { Sprite = ArtNames.Tnt, Size = size, SortingLayer = SortingLayers.Default });
                go.AddComponent(new BoxTntController { explosionPrefab = CatapultTemplates.Explosion });
                break;
            case LayoutKinds.Stand:
                go.Tag = Tags.Stand;
                go.AddComponent(new BoxCollider { Size = size, Friction = 0.7f });
                Slabs(go, p.Look == "stone" ? ArtNames.StandStone : ArtNames.StandWood, size);
                break;
            case LayoutKinds.LitStand:
            {
                go.Tag = Tags.Stand;
                go.AddComponent(new BoxCollider { Size = size, Friction = 0.7f });
                Slabs(go, p.Look == "stone" ? ArtNames.StandStone : ArtNames.StandWood, size);
                var ray = go.CreateChild("Ray");
                ray.AddComponent(new SpriteRenderer { Sprite = ArtNames.StandLit, Size = size + new Vector2(0.3f, 0.3f), SortingLayer = SortingLayers.Props, OrderInLayer = 1 });
                ray.SetActive(false);
                go.AddComponent(new RayStandController { ray = ray });
                break;
            }
            case LayoutKinds.Platform:
                go.Tag = Tags.Floor;
                go.AddComponent(new BoxCollider { Size = size, Friction = 0.8f });
                Slabs(go, ArtNames.StandStone, size);
                go.AddComponent(new DestroyBoxs());
                break;
            case LayoutKinds.Clearing:
                go.Tag = Tags.Finish;
                go.AddComponent(new BoxCollider { Size = size, Friction = 0.8f });
                Slabs(go, ArtNames.MovingPlatform, size);
                go.AddComponent(new InitilizeLevel());
                break;
            case LayoutKinds.Water:
                go.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
                go.AddComponent(new SpriteRenderer { Sprite = ArtNames.WaterBack, Size = size, SortingLayer = SortingLayers.Props, OrderInLayer = -1 });
                go.CreateChild("Surface").AddComponent(new SpriteRenderer { Sprite = ArtNames.Water, Size = size, SortingLayer = SortingLayers.Foreground, OrderInLayer = 6, Color = new Color32(255, 255, 255, 200) });
                go.AddComponent(new WaterController());
                break;
            case LayoutKinds.Log:
                go.Tag = Tags.WoodenLog;
                go.AddComponent(new Rigidbody { AngularDamping = 0.5f });
                go.AddComponent(new BoxCollider { Size = size, Density = 0.4f, Friction = 0.6f });
                go.AddComponent(new SpriteRenderer { Sprite = ArtNames.WoodenLog, Size = size, SortingLayer = SortingLayers.Props });
                break;
            case LayoutKinds.Spinner:
                go.Tag = Tags.Stand;
                go.AddComponent(new Rigidbody { BodyType = BodyKind.Kinematic });
                go.AddComponent(new BoxCollider { Size = size, Friction = 0.5f });
                go.AddComponent(new SpriteRenderer { Sprite = ArtNames.RotatingBar, Size = size, SortingLayer = SortingLayers.Props });
                go.AddComponent(new RotationController { rotationSpeed = p.Speed ?? -4f });
                break;
            case LayoutKinds.SlideSideways:
            {
                go.Tag = Tags.Stand;
                go.AddComponent(new Rigidbody { BodyType = BodyKind.Kinematic });
                go.AddComponent(new BoxCollider { Size = size, Friction = 0.9f });
                go.AddComponent(new SpriteRenderer { Sprite = ArtNames.MovingPlatform, Size = size, SortingLayer = SortingLayers.Props });
                // the prop turns at x = -left and x = right
                go.AddComponent(new MovingSides { moveSpeed = p.Speed ?? 3f, left = -p.From!.Value, right = p.To!.Value });
                break;
            }
            case LayoutKinds.SlideUpDown:
                go.Tag = Tags.Stand;
                go.AddComponent(new Rigidbody { BodyType = BodyKind.Kinematic });
                go.AddComponent(new BoxCollider { Size = size, Friction = 0.9f });
                go.AddComponent(new SpriteRenderer { Sprite = ArtNames.MovingPlatform, Size = size, SortingLayer = SortingLayers.Props });
                go.AddComponent(new MovingUpDown { moveSpeed = p.Speed ?? 3f, down = p.From!.Value, up = p.To!.Value });
                break;
            case LayoutKinds.Paddle:
            {
                // a bar pinned at its centre by a stiff spring: it turns freely when hit
                go.Tag = Tags.Stand;
                go.AddComponent(new Rigidbody { GravityScale = 0, AngularDamping = 0.4f, LinearDamping = 2f });
                go.AddComponent(new BoxCollider { Size = size, Density = 1f, Friction = 0.5f });
                go.AddComponent(new SpriteRenderer { Sprite = ArtNames.RotatingBar, Size = size, SortingLayer = SortingLayers.Props });
                go.AddComponent(new SpringJoint { ConnectedAnchor = new Vector2(p.X, p.Y), Distance = 0.005f, Frequency = 12f, DampingRatio = 1f });
                go.AddComponent(new TorqueController { speed = p.Speed ?? 40f });
                break;
            }
            case LayoutKinds.Boulder:
                go.Tag = Tags.LowerCaseBall;
                go.AddComponent(new Rigidbody { AngularDamping = 0.1f });
                go.AddComponent(new CircleCollider { Radius = p.W / 2, Density = 2f, Friction = 0.6f });
                go.AddComponent(new SpriteRenderer { Sprite = ArtNames.Ball(3), Size = new Vector2(p.W), SortingLayer = SortingLayers.Props });
                break;
            case LayoutKinds.Flames:
                go.AddComponent(new ParticleEffect
                {
                    Sprite = ArtNames.Particle, Burst = 0, Rate = 40, Duration = 1f, Looping = true, Lifetime = 0.7f,
                    SpeedMin = 0.5f, SpeedMax = 1.5f, StartSize = p.W * 0.6f, EndSize = 0.05f, Gravity = new Vector2(0, 3.5f),
                    Palette = [new Color32(255, 220, 90), new Color32(255, 150, 40), new Color32(255, 90, 30)],
                    StartColor = new Color32(255, 200, 80), EndColor = new Color32(255, 60, 20, 0), SortingLayer = SortingLayers.Effects,
                });
                go.AddComponent(new AudioSource { Clip = new AudioClip(SoundNames.Thrusters), Loop = true, Volume = 0.25f, PlayOnAwake = true });
                go.AddComponent(new FlamesController());
                break;
            case LayoutKinds.Hidden:
                go.Tag = Tags.BorderHidden;
                go.AddComponent(new BoxCollider { Size = size });
                go.AddComponent(new SpriteRenderer { Sprite = ArtNames.WaterBack, Size = size, Color = new Color32(30, 30, 50, 220), SortingLayer = SortingLayers.Props });
                break;
            case LayoutKinds.BombCatapult:
            {
                go.Transform.LocalRotation = 0;
                var catapult = go.Engine.Instantiate(CatapultTemplates.CatapultBall(ArtNames.Ball(3), bomb: true), go.Transform);
                catapult.AddComponent(new BonusBall());
                catapult.Find("Ball")?.AddComponent(new BonusShot());
                break;
            }
        }
    }

    /// <summary>
    /// Length to thickness of one slab as drawn: the slab pictures (stands, platforms) are 256×48, and a
    /// slab is let thicken to about one and a half times the picture's own.
    /// </summary>
    private const float SlabAspect = 3.5f;

    /// <summary>
    /// Draws a slab picture over a block of any shape without stretching it far: a flat or squat block
    /// is a pile of slabs, a tall one is upright planks side by side (a post or a pillar).
    /// </summary>
    private static void Slabs(GameObject go, string sprite, Vector2 size)
    {
        var wide = size.X * 1.5f >= size.Y;
        var length = wide ? size.X : size.Y;
        var across = wide ? size.Y : size.X;
        var count = Math.Max(1, (int)MathF.Round(across * SlabAspect / length));
        var thickness = across / count;
        for (var i = 0; i < count; i++)
        {
            var along = -across / 2 + thickness * (i + 0.5f);
            var slab = go.CreateChild("Slab" + i);
            slab.Transform.LocalPosition = wide ? new Vector2(0, along) : new Vector2(along, 0);
            if (!wide) slab.Transform.LocalRotation = 90;
            slab.AddComponent(new SpriteRenderer { Sprite = sprite, Size = new Vector2(length, thickness), SortingLayer = SortingLayers.Props });
        }
    }
}

/// <summary>A ball that comes with the layout rather than from the reserve: it adds itself to the level's ball count.</summary>
public sealed class BonusBall : Component
{
    protected override void Awake() => GameConstants.NO_OF_BALLS += 1;
}

/// <summary>
/// The bonus ball's shot is free: its release neither counts as a ball used (stars) nor asks the level
/// for the next reserve ball, which would put a second ball into the main catapult beside the one waiting there.
/// Added after the ball's own controller, so it runs after the release.
/// </summary>
public sealed class BonusShot : Component
{
    private bool _held;
    private bool _launchedBefore;
    private int _usedBefore;
    private bool _fired;

    /// <summary>Still in its catapult: it counts in <see cref="GameConstants.NO_OF_BALLS"/> but is not one of the player's own balls.</summary>
    public bool IsWaiting => !_fired && !IsDestroyed;

    protected override void OnPointerDown()
    {
        // the ball's own controller has run first: only a press that grabbed the ball leads to a shot
        _held = GetComponent<BallController>() is { clickedOn: true };
        if (!_held) return;
        _launchedBefore = GameConstants.IS_BALL_LAUNCHED;
        _usedBefore = GameConstants.BALLS_USED;
    }

    protected override void OnPointerUp()
    {
        if (!_held) return;
        _held = false;
        _fired = true;
        GameConstants.IS_BALL_LAUNCHED = _launchedBefore;
        GameConstants.BALLS_USED = _usedBefore;
    }
}

/// <summary>Dresses the level scene's background in the picture the layout names.</summary>
public sealed class LayoutBackground : Component
{
    public string sprite = "";

    protected override void Awake()
    {
        if (sprite.Length == 0 || !ArtCatalog.Contains(sprite)) return;
        if (Engine.FindIncludingInactive("Background")?.GetComponent<SpriteRenderer>() is { } background) background.Sprite = sprite;
    }
}
