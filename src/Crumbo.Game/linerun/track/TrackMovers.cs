using System.Numerics;
using Crumbo.Game.Endless;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Audio;
using Crumbo.Platform.Physics;
using Crumbo.Platform.Rendering;

namespace Crumbo.Game.LineRun;

/// <summary>
/// How the track's per-frame steps are measured: the rocket and the sliding movers take a fixed step of
/// their distance per sixtieth of a second, scaled by the frame's length, so they cover the same ground
/// at any frame rate.
/// </summary>
internal static class TrackTime
{
    public const float ReferenceFramesPerSecond = 60f;

    public static float Steps(GameTime time) => time.DeltaTime * ReferenceFramesPerSecond;
}

/// <summary>A body that scrolls left at a constant speed (the ground tiles, the scenery) and stops when the run ends.</summary>
public sealed class LineRunScrollingObject : Component
{
    public Rigidbody? rb2d;
    public float scrollSpeed = -15f;

    protected override void Start()
    {
        rb2d = GetComponent<Rigidbody>();
        if (rb2d is not null) rb2d.Velocity = new Vector2(scrollSpeed, 0);
    }

    protected override void Update()
    {
        if (GameConstantsController.GAME_OVER && rb2d is not null) rb2d.Velocity = Vector2.Zero;
    }
}

/// <summary>
/// One of two tiles side by side that make an endless strip: a tile that has gone a whole length off to the
/// left jumps two lengths to the right, behind its twin.
/// </summary>
public sealed class LineRunRepeatingBackground : Component
{
    public BoxCollider? groundCollider;
    public float groundHorizontalLength;

    protected override void Start()
    {
        groundCollider = GetComponent<BoxCollider>();
        groundHorizontalLength = groundCollider?.WorldSize.X ?? 0f;
    }

    protected override void Update()
    {
        if (groundHorizontalLength <= 0) return;
        var p = Transform.Position;
        if (p.X < -groundHorizontalLength) Transform.Position = new Vector2(p.X + 2 * groundHorizontalLength, p.Y);
    }
}

/// <summary>
/// A rocket (tag "Finish"): it roars as it comes and flies left faster than the track. When it hits the
/// runner it explodes and is gone 0.65 seconds later; it keeps flying until then.
/// </summary>
public sealed class MoveLeftController : Component
{
    public Template? explosionPrefab;
    public AudioClip? collideClip;
    public AudioClip? rocketThrustersClip;
    public AudioSource? musicSource;
    /// <summary>Units per sixtieth of a second.</summary>
    public float moveSpeed = 0.2f;

    private ParticleEffect? _explosion;

    protected override void Awake()
    {
        if (explosionPrefab is not null)
            _explosion = Instantiate(explosionPrefab, Transform.Position, 0f, Transform).GetComponent<ParticleEffect>();
        musicSource = GetComponent<AudioSource>();
        EndlessSound.Play(musicSource, rocketThrustersClip, 0.75f);
    }

    protected override void Update()
    {
        var p = Transform.Position;
        Transform.Position = new Vector2(p.X - moveSpeed * TrackTime.Steps(Time), p.Y);
    }

    public void Explosion() => Invoke(Explode, 0.05f);

    public void Explode()
    {
        _explosion?.Play();
        EndlessSound.Play(musicSource, collideClip);
        Invoke(DestroyBox, 0.6f);
    }

    public void DestroyBox() => Destroy(GameObject);

    /// <summary>The burst that plays when it explodes.</summary>
    public ParticleEffect? ExplosionEffect => _explosion;
}

/// <summary>Drops a thing once it has come on screen (x below 8) until it rests on the ground (y at −4.7).</summary>
public sealed class MoveDownController : Component
{
    public float moveSpeed = 5f;

    protected override void Update()
    {
        var p = Transform.Position;
        if (p.Y > -4.7f && p.X < 8f) Transform.Position = new Vector2(p.X, p.Y - moveSpeed * Time.DeltaTime);
    }
}

/// <summary>Lifts a thing once it has come on screen (x below 8) until it reaches y = −2.</summary>
public sealed class MoveUpController : Component
{
    public float moveSpeed = 5f;

    protected override void Update()
    {
        var p = Transform.Position;
        if (p.Y < -2f && p.X < 8f) Transform.Position = new Vector2(p.X, p.Y + moveSpeed * Time.DeltaTime);
    }
}

/// <summary>Slides a thing left (or right) at a fixed step per sixtieth of a second, besides the scroll.</summary>
public sealed class MoveLeftOrRightContoller : Component
{
    public bool moveLeft = true;
    public float moveSpeed = 0.2f;

    protected override void Update()
    {
        var p = Transform.Position;
        var step = moveSpeed * TrackTime.Steps(Time);
        Transform.Position = new Vector2(moveLeft ? p.X - step : p.X + step, p.Y);
    }
}

/// <summary>Moves a thing along its right vector; with <see cref="randomSpeed"/> it drifts back slowly at a speed of its own.</summary>
public sealed class MoveObjectForward : Component
{
    public float scrollSpeed = 3f;
    public bool randomSpeed;

    protected override void Start()
    {
        if (randomSpeed) scrollSpeed = -Random.Range(0.3f, 1f);
    }

    protected override void Update() => Transform.Position += Transform.Right * (Time.DeltaTime * scrollSpeed);
}
