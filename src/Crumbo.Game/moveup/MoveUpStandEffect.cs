using System.Numerics;
using Crumbo.Game.Endless;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Audio;
using Crumbo.Platform.Physics;
using Crumbo.Platform.Rendering;

namespace Crumbo.Game.MoveUp;

/// <summary>
/// A stand: a one-way platform. The ball passes up through it (while the ball is in the trigger area under
/// the solid top, the two do not collide) and bounces on it from above (the bounce is the climber's). Each
/// stand counts once; some vanish half a second after the first bounce, some shrink away. An enemy that
/// comes into its trigger area deletes it, and every deletion raises the stand destroyer behind the player.
/// </summary>
public sealed class MoveUpStandEffect : Component
{
    public const float VanishDelay = 0.5f;
    public const float ShrinkStep = 0.3f;
    public const float ShrinkBy = 0.2f;
    public const float EffectVolume = 0.3f;
    /// <summary>The destroyer follows this far above a deleted stand.</summary>
    public const float DestroyerAbove = 8f;

    public CircleCollider? playerCollider;
    public BoxCollider? platformCollider;
    public BoxCollider? platformTrigger;
    public AudioClip? collideClip;
    public AudioSource? musicSource;
    /// <summary>The coin on this stand is always shown.</summary>
    public bool enableCoin;
    public bool destroyAfterJump;
    public bool decreaseStandSizeAfterJump;
    /// <summary>The stand's second box collider (its trigger area), 3.1 high while the ball passes through, else 1; a little wider than the top.</summary>
    public BoxCollider? collider;
    public bool isBallJumpedFirstTime;
    /// <summary>The burst of an exploding stand (<see cref="Explode"/>); optional.</summary>
    public Template? explosionPrefab;

    protected override void Awake()
    {
        var boxes = GameObject.GetComponents<BoxCollider>();
        collider = boxes.Count > 1 ? boxes[1] : null;
        musicSource = GetComponent<AudioSource>();
    }

    protected override void Start()
    {
        playerCollider = Engine.Find("Ball")?.GetComponent<CircleCollider>();
        if (platformCollider is not null && platformTrigger is not null) Physics.IgnoreCollision(platformCollider, platformTrigger);

        var coin = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;
        var pickup = coin?.GetComponent<CoinController>();
        if (enableCoin)
        {
            pickup?.ResetSprite();
        }
        else if (coin is not null && coin.Tag == Tags.Coin && pickup is not null)
        {
            if (Random.Range(0, 3) == 1) pickup.HideSprite();
            else pickup.ResetSprite();
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var tag = other.GameObject.Tag;
        if (tag == Tags.Ball)
        {
            if (collider is not null && platformCollider is not null) collider.Size = new Vector2(MoveUpLayout.TriggerWidth(platformCollider.Size.X), MoveUpLayout.TriggerHeightPassing);
            if (platformCollider is not null && playerCollider is not null) Physics.IgnoreCollision(platformCollider, playerCollider, true);
        }
        else if (tag == Tags.Enemy)
        {
            Destroy(GameObject);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Tag != Tags.Ball) return;
        if (collider is not null && platformCollider is not null) collider.Size = new Vector2(MoveUpLayout.TriggerWidth(platformCollider.Size.X), MoveUpLayout.TriggerHeight);
        if (platformCollider is not null && playerCollider is not null) Physics.IgnoreCollision(platformCollider, playerCollider, false);
    }

    /// <summary>Counts the stand, only the first time it is jumped from.</summary>
    public void GetPoint(int level)
    {
        if (isBallJumpedFirstTime) return;
        isBallJumpedFirstTime = true;
        MoveUpGameController.STANDS_COUNT += 1;
        MoveUpGameController.SCORE = level * MoveUpGameController.STANDS_COUNT;
    }

    /// <summary>The bounce sound.</summary>
    public void Effect() => EndlessSound.Play(musicSource, collideClip, EffectVolume);

    public void DestroyAfterJump()
    {
        if (!destroyAfterJump) return;
        destroyAfterJump = false;
        Invoke(DestroyBox, VanishDelay);
    }

    public void DecreaseStandSizeAfterJump()
    {
        if (!decreaseStandSizeAfterJump) return;
        decreaseStandSizeAfterJump = false;
        InvokeRepeating(DecreaseStandSize, ShrinkStep, ShrinkStep);
    }

    /// <summary>One step of shrinking: 0.2 narrower; at 0.2 or less (compared in double precision) the stand goes.</summary>
    public void DecreaseStandSize()
    {
        var scale = Transform.LocalScale;
        var x = scale.X - ShrinkBy;
        Transform.LocalScale = new Vector2(x, scale.Y);
        if ((double)x <= 0.2)
        {
            CancelInvoke(nameof(DecreaseStandSize));
            Destroy(GameObject);
        }
    }

    public void DestroyBox() => Destroy(GameObject);

    /// <summary>Explodes a moment later (for the scene to bind).</summary>
    public void Explosion() => Invoke(Explode, 0.05f);

    public void Explode()
    {
        EndlessSound.Play(musicSource, collideClip, EffectVolume);
        if (explosionPrefab is not null) Instantiate(explosionPrefab, Transform.Position);
        Destroy(GameObject, 0.6f);
    }

    /// <summary>Explodes at once when the stand is on the screen (for the scene to bind).</summary>
    public void DestroyBoxFromChallenge()
    {
        if (Engine.MainCamera is { } camera && GetComponent<SpriteRenderer>() is { } sprite && sprite.IsActiveAndEnabled && camera.Sees(Transform.Position))
            Explode();
    }

    protected override void OnDestroy()
    {
        MoveUpGameController.LAST_DESTROYED_STAND_POSITION = Transform.Position.Y + DestroyerAbove;
    }
}

/// <summary>Deletes its object when it touches anything tagged "Enemy" (the destroyer clears what it passes).</summary>
public sealed class MoveUpDestroyStandEffect : Component
{
    protected override void OnTriggerEnter(Collider other) => Check(other.GameObject);
    protected override void OnTriggerStay(Collider other) => Check(other.GameObject);
    protected override void OnTriggerExit(Collider other) => Check(other.GameObject);
    protected override void OnCollisionEnter(Collision collision) => Check(collision.GameObject);

    private void Check(GameObject other)
    {
        if (other.Tag == Tags.Enemy && other != GameObject) Destroy(GameObject);
    }
}

/// <summary>
/// The stand destroyer (tag "Enemy"): it rises to the height <see cref="MoveUpGameController.LAST_DESTROYED_STAND_POSITION"/>
/// names whenever that grows, and never goes down. Whatever it reaches is gone; the ball that falls into it
/// ends the run.
/// </summary>
public sealed class MoveUpBallDestroyerStand : Component
{
    public float lastDestroyedStandPosition = 0f;

    protected override void Update()
    {
        if (MoveUpGameController.LAST_DESTROYED_STAND_POSITION > lastDestroyedStandPosition)
        {
            lastDestroyedStandPosition = MoveUpGameController.LAST_DESTROYED_STAND_POSITION;
            Transform.Position = new Vector2(Transform.Position.X, lastDestroyedStandPosition);
        }
    }
}

/// <summary>An enemy's patrol: to and fro along one axis between two bounds, frozen while the run is over.</summary>
public sealed class MoveUpEnemyPatrol : Component
{
    public bool alongY;
    public float from, to, speed;
    private float _direction = 1f;
    private Rigidbody? _body;

    protected override void Awake() => _body = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (_body is null) return;
        if (GameConstantsController.GAME_OVER || speed <= 0)
        {
            _body.Velocity = Vector2.Zero;
            return;
        }
        // bounds are local to the piece
        var local = Transform.LocalPosition;
        var here = alongY ? local.Y : local.X;
        if (here >= to) _direction = -1f;
        else if (here <= from) _direction = 1f;
        _body.Velocity = alongY ? new Vector2(0, speed * _direction) : new Vector2(speed * _direction, 0);
    }
}
