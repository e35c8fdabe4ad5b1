/*
 * Turns challenge pieces into object templates for the Line Run track, and holds the scene's
 * shared measures. BuildAll maps pieces through Build, whose builder makes a kinematic root and
 * hands the piece's items one by one to AddItem. AddItem picks shape, tag, picture and behaviour
 * by the item's kind, with Stack and Coin making the crates and coins, and AddMover adding motion
 * at the end. The particle templates at the bottom are given to those behaviours as their effects.
 * Spin turns a picture until the shared game-over flag is set.
 */
using System.Numerics;
using Crumbo.Game.Content.Art;
using Crumbo.Game.Content.Sound;
using Crumbo.Game.Endless;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Audio;
using Crumbo.Platform.Physics;
using Crumbo.Platform.Rendering;

namespace Crumbo.Game.LineRun;

/// <summary>The shape of the Line Run scene: where the ground, the runner and the spawn point are.</summary>
public static class LineRunTrack
{
    /// <summary>The top of the ground.</summary>
    public const float GroundTop = -5.4f;
    /// <summary>Where the runner is held (it is put back here when it drifts right of it).</summary>
    public static readonly Vector2 RunnerHome = new(-3f, -4.9f);
    /// <summary>
    /// RunnerHome follows from this radius: −5.4 + 0.5 = −4.9 puts the circle's foot on the ground.
    /// Change one and the other has to move with it.
    /// </summary>
    public const float RunnerRadius = 0.5f;
    /// <summary>Pushed back past this, the runner is off the screen and the run stops.</summary>
    public const float RunnerDeadX = -10f;
    /// <summary>
    /// At ground height, so an item with Y = 0 stands on the ground and one with Y = 2 has its
    /// bottom at −3.4.
    /// </summary>
    public static readonly Vector2 SpawnPoint = new(14f, GroundTop);
    /// <summary>
    /// Half the height of the view. With the centre at −0.5 the view runs from −7 to 6, so 1.6
    /// units of ground show below its top.
    /// </summary>
    public const float CameraSize = 6.5f;
    public static readonly Vector2 CameraCentre = new(0f, -0.5f);
    /// <summary>The layer of what the runner can stand on (ground and crates); its ground test looks at it alone.</summary>
    public const int GroundLayer = 8;
    /// <summary>
    /// A mask holds one bit per layer, so layer 8 becomes 1 &lt;&lt; 8 = 256, not the bare number.
    /// </summary>
    public const int GroundMask = 1 << GroundLayer;
    /// <summary>The runner's pull down, as a share of the world's gravity: a jump of 20 units a second rises about four units.</summary>
    public const float RunnerGravityScale = 5f;
}

/// <summary>
/// Makes the object template of a challenge piece: a root on a kinematic body at the spawn point (its
/// children are the piece's things), each thing tagged and dressed as the runner and the track expect.
/// </summary>
public static class PieceTemplates
{
    public static Template Build(ChallengePiece piece) => new("Challenge" + piece.Index.ToString("00", System.Globalization.CultureInfo.InvariantCulture), root =>
    {
        // Shapes without a body of their own belong to this one, so still items travel with the
        // root; being kinematic, it isn't shifted by gravity or collisions.
        root.AddComponent(new Rigidbody { BodyType = BodyKind.Kinematic });
        for (var i = 0; i < piece.Items.Count; i++) AddItem(root, piece.Items[i], i);
        root.AddComponent(new PieceBodies());
    });

    public static List<Template> BuildAll(IEnumerable<ChallengePiece> pieces) => pieces.Select(Build).ToList();

    private static void AddItem(GameObject root, PieceItem it, int n)
    {
        // the root sits on the ground at the piece's left end; y counts from the ground's top
        var bottomLeft = new Vector2(it.X, it.Y);
        GameObject go;
        switch (it.Kind)
        {
            case PieceKinds.Crate:
            case PieceKinds.Crumble:
                // The child sits at the centre of its bottom-left crate, half a crate in from the
                // item's corner; Stack counts columns and rows from there.
                go = root.CreateChild((it.Kind == PieceKinds.Crumble ? "Crumble" : "Crates") + n, bottomLeft + new Vector2(PieceKinds.CrateSize / 2));
                Stack(go, it, crumble: it.Kind == PieceKinds.Crumble);
                break;
            case PieceKinds.Enemy:
                go = root.CreateChild("Enemy" + n, bottomLeft + new Vector2(PieceKinds.EnemyRadius));
                go.Tag = Tags.Enemy;
                go.AddComponent(new CircleCollider { Radius = PieceKinds.EnemyRadius });
                // only the picture rolls, so the shape keeps its place on the body
                var look = go.CreateChild("Look");
                look.AddComponent(new SpriteRenderer { Sprite = ArtNames.Enemy, Size = new Vector2(PieceKinds.EnemyRadius * 2.3f), SortingLayer = SortingLayers.Props });
                look.AddComponent(new Spin { degreesPerSecond = 240f });
                break;
            case PieceKinds.Rocket:
                go = root.CreateChild("Rocket" + n, bottomLeft + new Vector2(PieceKinds.RocketLength / 2, PieceKinds.RocketHeight / 2));
                go.Tag = Tags.Finish;
                go.AddComponent(new SpriteRenderer { Sprite = LineRunArt.Rocket, Size = new Vector2(PieceKinds.RocketLength * 1.1f, PieceKinds.RocketHeight * 1.4f), SortingLayer = SortingLayers.Props });
                go.AddComponent(new Rigidbody { BodyType = BodyKind.Kinematic });
                // The trigger is smaller than the picture (0.9 against 1.1 of the length, 0.8
                // against 1.4 of the height), so grazing the painted edge doesn't count as a
                // touch.
                go.AddComponent(new BoxCollider { Size = new Vector2(PieceKinds.RocketLength * 0.9f, PieceKinds.RocketHeight * 0.8f), IsTrigger = true });
                go.AddComponent(new AudioSource());
                go.AddComponent(new MoveLeftController
                {
                    explosionPrefab = Blast(), collideClip = new AudioClip(SoundNames.Explosion), rocketThrustersClip = new AudioClip(SoundNames.Rocket),
                });
                // At 0.55 of the length the flame starts from the picture's right edge (half of
                // 1.1), and the sideways pull of 6 sends it further right. Forty particles a
                // second living 0.25 s keep about ten alive.
                go.CreateChild("Flame", new Vector2(PieceKinds.RocketLength * 0.55f, 0)).AddComponent(new ParticleEffect
                {
                    PlayOnAwake = true, Looping = true, Burst = 0, Rate = 40, Lifetime = 0.25f, SpeedMin = 2f, SpeedMax = 4f,
                    StartSize = 0.35f, EndSize = 0.05f, StartColor = new Color32(255, 200, 60, 230), EndColor = new Color32(255, 60, 20, 0),
                    Gravity = new Vector2(6f, 0), Sprite = ArtNames.Smoke, SortingLayer = SortingLayers.Effects,
                });
                // Leaving here skips AddMover, so a rocket's Move value is ignored and it doesn't
                // get a second body on top of the one added above.
                return; // a rocket moves by itself
            case PieceKinds.Spring:
                go = root.CreateChild("Spring" + n, bottomLeft + new Vector2(PieceKinds.SpringWidth / 2, PieceKinds.SpringHeight / 2));
                go.Tag = Tags.Spring;
                go.AddComponent(new SpriteRenderer { Sprite = ArtNames.Spring, Size = new Vector2(PieceKinds.SpringWidth * 1.1f, PieceKinds.SpringHeight * 1.1f), SortingLayer = SortingLayers.Props });
                go.AddComponent(new BoxCollider { Size = new Vector2(PieceKinds.SpringWidth, PieceKinds.SpringHeight), IsTrigger = true });
                go.AddComponent(new AudioSource());
                go.AddComponent(new LineRunSpringController { collideClip = new AudioClip(SoundNames.Launch) });
                break;
            case PieceKinds.Coins:
                go = root.CreateChild("Coins" + n, bottomLeft + new Vector2(PieceKinds.CoinRadius));
                // A count of zero leaves an empty group. The coins are children of one object, so
                // a mover put on it carries the row as a whole.
                for (var c = 0; c < it.Count; c++)
                {
                    // an arc lifts the middle coins, as on the path of a jump
                    var t = it.Count == 1 ? 0.5f : c / (float)(it.Count - 1);
                    // A parabola that is 0 at both ends and reaches Arc at t = 0.5. Five coins
                    // with Arc 2 have t = 0, 0.25, 0.5, 0.75, 1 and so lifts 0, 1.5, 2, 1.5, 0. A
                    // single coin is given t = 0.5, which avoids dividing by zero and puts it at
                    // the full Arc.
                    var lift = it.Arc * 4 * t * (1 - t);
                    Coin(go, new Vector2(c * it.Dx, lift), c);
                }
                break;
            case PieceKinds.ExtraCoins:
                go = root.CreateChild("ExtraCoins" + n, bottomLeft + new Vector2(PieceKinds.PickupSize / 2));
                go.Tag = Tags.ExtraCoins;
                go.AddComponent(new SpriteRenderer { Sprite = ArtNames.BonusCoins, Size = new Vector2(PieceKinds.PickupSize * 1.2f), SortingLayer = SortingLayers.Props });
                go.AddComponent(new CircleCollider { Radius = PieceKinds.PickupSize / 2, IsTrigger = true });
                go.AddComponent(new AudioSource());
                go.AddComponent(new CoinController { explosionPrefab = Sparkle(Palette.Gold), magicCharmClip = new AudioClip(SoundNames.Coin) });
                break;
            // Any kind not named above also ends up here, so a new kind needs a case of its own or
            // it turns into a multiplier.
            default: // PieceKinds.Multiplier
                go = root.CreateChild("ScoreMultiplier" + n, bottomLeft + new Vector2(PieceKinds.PickupSize / 2));
                go.Tag = Tags.ScoreMultiplier;
                go.AddComponent(new SpriteRenderer { Sprite = ArtNames.Multiplier, Size = new Vector2(PieceKinds.PickupSize * 1.1f), SortingLayer = SortingLayers.Props });
                go.AddComponent(new BoxCollider { Size = new Vector2(PieceKinds.PickupSize), IsTrigger = true });
                go.AddComponent(new AudioSource());
                go.AddComponent(new ScoreMultiplierController { explosionPrefab = Sparkle(Palette.Magenta), magicCharmClip = new AudioClip(SoundNames.Chime) });
                break;
        }
        AddMover(go, it.Move);
    }

    private static void AddMover(GameObject go, string? move)
    {
        if (move is null) return;
        // a moving thing carries a body of its own, so its shape follows it
        go.AddComponent(new Rigidbody { BodyType = BodyKind.Kinematic });
        // A name that matches none of these cases gets the body but no mover. Charge and back
        // share one component and differ in direction and speed.
        switch (move)
        {
            case PieceKinds.MoveDown: go.AddComponent(new MoveDownController()); break;
            case PieceKinds.MoveUp: go.AddComponent(new MoveUpController()); break;
            case PieceKinds.MoveCharge: go.AddComponent(new MoveLeftOrRightContoller { moveLeft = true, moveSpeed = 0.1f }); break;
            case PieceKinds.MoveBack: go.AddComponent(new MoveLeftOrRightContoller { moveLeft = false, moveSpeed = 0.05f }); break;
            case PieceKinds.MoveDrift: go.AddComponent(new MoveObjectForward { randomSpeed = true }); break;
        }
    }

    private static void Stack(GameObject go, PieceItem it, bool crumble)
    {
        go.Layer = LineRunTrack.GroundLayer;
        if (crumble)
        {
            // A crumbling stack has its own body, so it can move apart from the root; a plain one
            // without a move relies on the root's.
            go.AddComponent(new Rigidbody { BodyType = BodyKind.Kinematic });
            go.AddComponent(new LineRunBoxPrefab());
        }
        var burst = CrateBurst();
        for (var r = 0; r < it.Rows; r++)
        {
            for (var c = 0; c < it.Cols; c++)
            {
                // Row 0 is the bottom and column 0 the left. Two columns by three rows give six
                // crates, the last at (1, 2) crate sizes from the first; zero rows or columns give
                // none.
                var crate = go.CreateChild("Crate", new Vector2(c * PieceKinds.CrateSize, r * PieceKinds.CrateSize));
                crate.Tag = Tags.Box;
                // The crates hold the colliders, so they need the ground layer themselves: on
                // another one the runner's ground test would miss them.
                crate.Layer = LineRunTrack.GroundLayer;
                // The picture is 0.02 larger than the shape, so neighbouring crates overlap
                // slightly and no gap shows between them.
                crate.AddComponent(new SpriteRenderer
                {
                    Sprite = crumble ? LineRunArt.CrumbleCrate : ArtNames.Crate, Size = new Vector2(PieceKinds.CrateSize + 0.02f), SortingLayer = SortingLayers.Default,
                });
                // No friction, so a stack sliding under the runner doesn't drag it along.
                crate.AddComponent(new BoxCollider { Size = new Vector2(PieceKinds.CrateSize), Friction = 0f });
                crate.AddComponent(new AudioSource());
                crate.AddComponent(new LineRunBoxEffect
                {
                    nextBox = crumble ? LineRunArt.CrumbleCrateHit : ArtNames.CrateHit, explosionPrefab = burst, collideClip = new AudioClip(SoundNames.BrickHit),
                });
            }
        }
    }

    private static void Coin(GameObject parent, Vector2 at, int n)
    {
        var coin = parent.CreateChild("Coin" + n, at);
        coin.Tag = Tags.Coin;
        coin.AddComponent(new SpriteRenderer { Sprite = ArtNames.Coin, Size = new Vector2(PieceKinds.CoinRadius * 2.2f), SortingLayer = SortingLayers.Props });
        coin.AddComponent(new CircleCollider { Radius = PieceKinds.CoinRadius, IsTrigger = true });
        coin.AddComponent(new AudioSource());
        coin.AddComponent(new SpinAnimation());
        coin.AddComponent(new CoinController { explosionPrefab = Sparkle(Palette.Gold), magicCharmClip = new AudioClip(SoundNames.Coin) });
    }

    /// <summary>
    /// Doesn't play on its own: whoever instantiates it has to start it. It fades to the same
    /// colour at alpha 0, so the sparks vanish without a change of hue.
    /// </summary>
    internal static Template Sparkle(Color32 color) => new("Sparkle", go => go.AddComponent(new ParticleEffect
    {
        PlayOnAwake = false, Burst = 12, Lifetime = 0.5f, SpeedMin = 1f, SpeedMax = 3f, StartSize = 0.3f, EndSize = 0f,
        StartColor = color, EndColor = color.WithAlpha(0), Gravity = new Vector2(0, -1f), Sprite = ArtNames.Spark, SortingLayer = SortingLayers.Effects,
    }));

    private static Template CrateBurst() => new("CrateBurst", go => go.AddComponent(new ParticleEffect
    {
        PlayOnAwake = false, Burst = 14, Lifetime = 0.7f, SpeedMin = 2f, SpeedMax = 6f, StartSize = 0.45f, EndSize = 0.1f,
        StartColor = Palette.Wood, EndColor = ((Color32)Palette.Wood).WithAlpha(0), Gravity = new Vector2(0, -12f),
        Sprite = ArtNames.Particle, SortingLayer = SortingLayers.Effects,
    }));

    /// <summary>
    /// The fade from opaque yellow to transparent red makes the smoke picture read as fire burning
    /// out; like the other bursts here, it waits to be played.
    /// </summary>
    private static Template Blast() => new("RocketBlast", go => go.AddComponent(new ParticleEffect
    {
        PlayOnAwake = false, Burst = 30, Lifetime = 0.6f, SpeedMin = 2f, SpeedMax = 7f, StartSize = 0.7f, EndSize = 0.1f,
        StartColor = new Color32(255, 210, 90, 255), EndColor = new Color32(200, 40, 20, 0), Gravity = new Vector2(0, -2f),
        Sprite = ArtNames.Smoke, SortingLayer = SortingLayers.Effects,
    }));
}

/// <summary>Turns its object (a picture that rolls: an enemy, the runner's skin); it stops with the run.</summary>
public sealed class Spin : Component
{
    public float degreesPerSecond = 180f;

    protected override void Update()
    {
        // Holds the current angle while the flag is set. The home screen's runner uses this
        // component too, so it rolls there while the flag is clear.
        if (GameConstantsController.GAME_OVER) return;
        // Scaled by the frame's time, so the rate doesn't depend on the frame rate: 240 degrees a
        // second is 4 degrees in a frame of 1/60 s.
        Transform.LocalRotation += degreesPerSecond * Time.DeltaTime;
    }
}
