using System.Numerics;
using Crumbo.Game.Content.Art;
using Crumbo.Game.Content.Sound;
using Crumbo.Game.Endless;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Audio;
using Crumbo.Platform.Physics;
using Crumbo.Platform.Rendering;

namespace Crumbo.Game.MoveUp;

/// <summary>
/// Turns the pieces read from their files into the object templates the challenge controller copies:
/// each stand with its solid top, its trigger area and its coin; free coins; enemies with their patrols.
/// </summary>
public static class MoveUpPieceTemplates
{
    private static List<Template>? _shipped;

    /// <summary>One template per shipped piece, in index order.</summary>
    public static List<Template> Shipped => _shipped ??= MoveUpPieces.Shipped.Select(Piece).ToList();

    /// <summary>The look of a stand: its kind and whether it vanishes or shrinks.</summary>
    public static string LookOf(PieceStand s) =>
        s.Vanish ? ArtNames.StandVanishing
        : s.Shrink ? MoveUpArt.ShrinkingStand
        : s.Kind == StandKinds.Spring ? MoveUpArt.SpringStand
        : MoveUpArt.Stand;

    public static Template Piece(MoveUpPiece piece) => new("Challenge" + piece.Index.ToString("000", System.Globalization.CultureInfo.InvariantCulture), root =>
    {
        for (var i = 0; i < piece.Stands.Count; i++) Stand(root, "Stand" + i, piece.Stands[i]);
        for (var i = 0; i < piece.Coins.Count; i++) FreeCoin(root, "Coin" + i, new Vector2(piece.Coins[i].X, piece.Coins[i].Y));
        for (var i = 0; i < piece.Enemies.Count; i++) Enemy(root, "Enemy" + i, piece.Enemies[i]);
    });

    /// <summary>
    /// A stand: the first box collider is its solid top, the second its trigger area under the top (the
    /// stand's "collider", switched between 1 and 3.1 high). Child 0 is its coin, unless it has none.
    /// </summary>
    public static GameObject Stand(GameObject parent, string name, PieceStand s)
    {
        var go = parent.CreateChild(name, new Vector2(s.X, s.Y));
        go.Tag = s.Kind == StandKinds.Spring ? Tags.Stand2 : Tags.Stand;
        if (s.Coin != StandCoins.None) StandCoin(go);
        go.AddComponent(new SpriteRenderer { Sprite = LookOf(s), Size = new Vector2(s.W, MoveUpLayout.StandThickness * 1.25f), SortingLayer = SortingLayers.Default });
        var platform = go.AddComponent(new BoxCollider { Size = new Vector2(s.W, MoveUpLayout.StandThickness) });
        var trigger = go.AddComponent(new BoxCollider
        {
            Size = new Vector2(MoveUpLayout.TriggerWidth(s.W), MoveUpLayout.TriggerHeight), Offset = new Vector2(0, MoveUpLayout.TriggerOffsetY), IsTrigger = true,
        });
        go.AddComponent(new AudioSource());
        go.AddComponent(new MoveUpStandEffect
        {
            platformCollider = platform, platformTrigger = trigger, collideClip = new AudioClip(SoundNames.Jump),
            enableCoin = s.Coin == StandCoins.Always, destroyAfterJump = s.Vanish, decreaseStandSizeAfterJump = s.Shrink,
            explosionPrefab = Burst,
        });
        return go;
    }

    private static GameObject StandCoin(GameObject stand)
    {
        var coin = stand.CreateChild("Coin", new Vector2(0, MoveUpLayout.StandCoinHeight));
        Coin(coin);
        return coin;
    }

    /// <summary>A coin on its own; the destroyer clears it as it rises.</summary>
    public static GameObject FreeCoin(GameObject parent, string name, Vector2 at)
    {
        var coin = parent.CreateChild(name, at);
        Coin(coin);
        coin.AddComponent(new MoveUpDestroyStandEffect());
        return coin;
    }

    private static void Coin(GameObject coin)
    {
        coin.Tag = Tags.Coin;
        coin.AddComponent(new SpriteRenderer { Sprite = ArtNames.Coin, Size = new Vector2(MoveUpLayout.CoinRadius * 2), SortingLayer = SortingLayers.Props });
        coin.AddComponent(new CircleCollider { Radius = MoveUpLayout.CoinRadius, IsTrigger = true });
        coin.AddComponent(new AudioSource());
        coin.AddComponent(new SpinAnimation());
        coin.AddComponent(new CoinController { explosionPrefab = Sparkle, magicCharmClip = new AudioClip(SoundNames.Coin) });
    }

    /// <summary>An enemy (tag "Enemy"): a spinning spiky ball; one that patrols rides on a body of its own.</summary>
    public static GameObject Enemy(GameObject parent, string name, PieceEnemy e)
    {
        var go = parent.CreateChild(name, new Vector2(e.X, e.Y));
        go.Tag = Tags.Enemy;
        if (e.Moves)
        {
            go.AddComponent(new Rigidbody { BodyType = BodyKind.Dynamic, GravityScale = 0f, FixedRotation = true, SleepingAllowed = false });
            go.AddComponent(new MoveUpEnemyPatrol { alongY = e.Axis == "y", from = e.From, to = e.To, speed = e.Speed });
        }
        go.AddComponent(new CircleCollider { Radius = MoveUpLayout.EnemyRadius, IsTrigger = true });
        go.AddComponent(new MoveUpDestroyStandEffect());
        go.CreateChild("Look").AddComponent(new SpriteRenderer { Sprite = ArtNames.Enemy, Size = new Vector2(MoveUpLayout.EnemyRadius * 2.3f), SortingLayer = SortingLayers.Props })
            .GameObject.AddComponent(new MoveUpSpin { degreesPerSecond = e.Moves ? -240f : 90f });
        return go;
    }

    private static readonly Template Sparkle = new("Sparkle", go => go.AddComponent(new ParticleEffect
    {
        PlayOnAwake = false, Burst = 14, Lifetime = 0.5f, SpeedMin = 1f, SpeedMax = 3f, StartSize = 0.35f, EndSize = 0f,
        StartColor = Palette.Gold, EndColor = ((Color32)Palette.Gold).WithAlpha(0), Gravity = new Vector2(0, -1f), Sprite = ArtNames.Spark, SortingLayer = SortingLayers.Effects,
    }));

    private static readonly Template Burst = new("StandBurst", go => go.AddComponent(new ParticleEffect
    {
        PlayOnAwake = true, DestroyWhenDone = true, Burst = 16, Lifetime = 0.6f, SpeedMin = 2f, SpeedMax = 5f, StartSize = 0.4f, EndSize = 0.05f,
        StartColor = MoveUpArt.StandFace, EndColor = MoveUpArt.StandFace.WithAlpha(0), Gravity = new Vector2(0, -9f), Sprite = ArtNames.Particle, SortingLayer = SortingLayers.Effects,
    }));
}

/// <summary>Turns its object at a steady rate (an enemy's look).</summary>
public sealed class MoveUpSpin : Component
{
    public float degreesPerSecond = 90f;

    protected override void Update() => Transform.LocalRotation += degreesPerSecond * Time.DeltaTime;
}
