using System.Numerics;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Audio;
using Crumbo.Platform.Physics;
using Crumbo.Platform.Rendering;

namespace Crumbo.Game.Endless;

/// <summary>
/// The coin's animation player: the picture turns about its upright axis (its drawn width swings), and
/// bobs a little. Only the drawing changes; the collider keeps its shape. A spin of 0 turns a second
/// shows the picture face on, at its full width, and only bobs.
/// </summary>
public sealed class SpinAnimation : Component
{
    public float turnsPerSecond = 0.8f;
    public float bob = 0.06f;
    /// <summary>Up-and-down swings a second, whatever the spin.</summary>
    public float bobsPerSecond = 0.4f;

    private SpriteRenderer? _sprite;
    private Vector2 _size;
    private bool _playing = true;
    private float _phase;

    public bool IsPlaying => _playing;

    protected override void Awake()
    {
        _sprite = GetComponent<SpriteRenderer>();
        _size = _sprite?.Size ?? Vector2.One;
        _phase = (GameObject.Id % 7) / 7f;
    }

    public void Play() => _playing = true;

    public void Stop()
    {
        _playing = false;
        if (_sprite is not null) { _sprite.Size = _size; _sprite.Offset = Vector2.Zero; }
    }

    protected override void Update()
    {
        if (!_playing || _sprite is null) return;
        var now = (float)Time.Time;
        // each coin starts its turn and its bob at its own point, so a row of coins does not move as one
        var width = turnsPerSecond == 0f ? 1f : MathF.Abs(MathF.Cos((now * turnsPerSecond + _phase) * MathF.PI * 2));
        _sprite.Size = new Vector2(_size.X * (0.15f + 0.85f * width), _size.Y);
        _sprite.Offset = new Vector2(0, bob * MathF.Sin((now * bobsPerSecond + _phase * 0.5f) * MathF.PI * 2));
    }
}

/// <summary>
/// A pickup that a flyer, runner or climber collects by flying into its trigger: it bursts into sparkles,
/// plays its charm, and is left in place without a picture, ready to be shown again by <see cref="ResetSprite"/>.
/// </summary>
public abstract class PickupController : Component
{
    /// <summary>The sparkle template; replaced on creation by its copy on the pickup.</summary>
    public Template? explosionPrefab;
    public AudioClip? magicCharmClip;
    public AudioSource? musicSource;
    /// <summary>The pickup's own look, kept to be shown again.</summary>
    public string currentBox = "";
    public SpinAnimation? anim;

    private ParticleEffect? _explosion;
    private SpriteRenderer? _sprite;

    /// <summary>The sparkle copy on the pickup (null when the pickup has no template).</summary>
    public ParticleEffect? Explosion => _explosion;

    /// <summary>Whether it can be collected now: its picture shows and its trigger is on.</summary>
    public bool IsShown => _sprite is { Sprite.Length: > 0 } && (GetComponent<Collider>()?.Enabled ?? false);

    protected override void Awake()
    {
        _sprite = GetComponent<SpriteRenderer>();
        currentBox = _sprite?.Sprite ?? "";
        anim = GetComponent<SpinAnimation>();
        if (explosionPrefab is not null)
            _explosion = Instantiate(explosionPrefab, Transform.Position, 0f, Transform).GetComponent<ParticleEffect>();
        musicSource = GetComponent<AudioSource>();
    }

    /// <summary>Collected: the trigger goes off, the sparkles play, the charm sounds and the picture is cleared.</summary>
    public void Explode()
    {
        SetCollider(false);
        anim?.Stop();
        _explosion?.Play();
        EndlessSound.Play(musicSource, magicCharmClip);
        if (_sprite is not null) _sprite.Sprite = "";
    }

    public void HideSprite()
    {
        anim?.Stop();
        if (_sprite is not null) _sprite.Sprite = "";
        SetCollider(false);
    }

    public void ResetSprite()
    {
        anim?.Play();
        if (_sprite is not null) _sprite.Sprite = currentBox;
        SetCollider(true);
    }

    private void SetCollider(bool on)
    {
        var collider = GetComponent<BoxCollider>() as Collider ?? GetComponent<CircleCollider>();
        if (collider is not null) collider.Enabled = on;
    }
}

/// <summary>One coin (tag "Coin"): worth 1 to whoever collects it.</summary>
public sealed class CoinController : PickupController
{
}

/// <summary>A stack of bonus coins (tag "BonusCoins"): worth 25 to whoever collects it.</summary>
public sealed class BonusCoinsController : PickupController
{
}

/// <summary>
/// The score-multiplier pickup (tag "ScoreMultiplier"). It is there in half of the places that carry one,
/// and never while a multiplier runs; collected, it bursts, sounds, loses its picture and is removed a
/// second later. The multiplier itself is run by the game that collects it (<see cref="ScoreMultiplierClock"/>).
/// </summary>
public sealed class ScoreMultiplierController : Component
{
    public Template? explosionPrefab;
    public AudioClip? magicCharmClip;
    public AudioSource? musicSource;

    private ParticleEffect? _explosion;

    protected override void Start()
    {
        if (Random.Range(1, 3) == 1 || GameConstantsController.IS_SCORE_MULTIPLIER_ON)
        {
            GameObject.SetActive(false);
            return;
        }
        if (explosionPrefab is not null)
            _explosion = Instantiate(explosionPrefab, Transform.Position, 0f, Transform).GetComponent<ParticleEffect>();
        musicSource = GetComponent<AudioSource>();
    }

    public void Explode()
    {
        var collider = GetComponent<BoxCollider>() as Collider ?? GetComponent<CircleCollider>();
        if (collider is not null) collider.Enabled = false;
        _explosion?.Play();
        EndlessSound.Play(musicSource, magicCharmClip);
        var sprite = GetComponent<SpriteRenderer>();
        if (sprite is not null) sprite.Sprite = "";
        Destroy(GameObject, 1f);
    }
}
