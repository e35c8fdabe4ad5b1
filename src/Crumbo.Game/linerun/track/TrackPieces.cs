using Crumbo.Game.Common;
using Crumbo.Game.Endless;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Audio;
using Crumbo.Platform.Physics;
using Crumbo.Platform.Rendering;
using Crumbo.Platform.UI;

namespace Crumbo.Game.LineRun;

/// <summary>
/// A crate of the track (tag "Box"). Touched by the runner it flashes for a quarter of a second; told to
/// explode, it bursts, sounds and its root is deleted 0.6 seconds later.
/// </summary>
public sealed class LineRunBoxEffect : Component
{
    public string currentBox = "";
    public string nextBox = "";
    public Template? explosionPrefab;
    public AudioClip? collideClip;
    public AudioSource? musicSource;

    private SpriteRenderer? _sprite;
    private ParticleEffect? _explosion;

    public bool IsFlashing => _sprite is not null && _sprite.Sprite == nextBox && nextBox.Length > 0;

    protected override void Awake()
    {
        _sprite = GetComponent<SpriteRenderer>();
        currentBox = _sprite?.Sprite ?? "";
        if (explosionPrefab is not null)
            _explosion = Instantiate(explosionPrefab, Transform.Position, 0f, Transform).GetComponent<ParticleEffect>();
        musicSource = GetComponent<AudioSource>();
    }

    public void Effect()
    {
        if (_sprite is not null) _sprite.Sprite = nextBox;
        CancelInvoke(nameof(ResetSprite));
        Invoke(ResetSprite, 0.25f);
    }

    public void ResetSprite()
    {
        if (_sprite is not null) _sprite.Sprite = currentBox;
    }

    public void Explosion() => Invoke(Explode, 0.05f);

    public void Explode()
    {
        _explosion?.Play();
        EndlessSound.Play(musicSource, collideClip);
        Invoke(DestroyBox, 0.6f);
    }

    public void DestroyBox() => Destroy(Transform.Parent?.GameObject ?? GameObject);

    /// <summary>Explodes at once if the box is still there and on screen (for the scene to bind).</summary>
    public void DestroyBoxFromChallenge()
    {
        if (IsDestroyed) return;
        if (Engine.MainCamera is { } camera && camera.Sees(Transform.Position)) Explode();
    }
}

/// <summary>The root of a crumbling stack: a hit by the ball makes its first crate explode, and with it the whole stack.</summary>
public sealed class LineRunBoxPrefab : Component
{
    private bool _set;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Tag == Tags.Ball) SetEffect();
    }

    public void SetEffect()
    {
        if (_set) return;
        _set = true;
        if (Transform.ChildCount > 0) Transform.GetChild(0).GameObject.GetComponent<LineRunBoxEffect>()?.Explosion();
    }
}

/// <summary>A spring (tag "Spring"); the runner gives itself the high jump and asks the spring for its sound.</summary>
public sealed class LineRunSpringController : Component
{
    public AudioClip? collideClip;
    public AudioSource? musicSource;

    protected override void Awake() => musicSource = GetComponent<AudioSource>();

    public void PlayAudio() => EndlessSound.Play(musicSource, collideClip);
}

/// <summary>Dresses the runner in the selected ball skin: a copy of that skin's template as its child.</summary>
public sealed class LineRunLoadSelectedBall : Component
{
    public Template? ball1, ball2, ball3, ball4, ball5, ball6, ball7, ball8;

    protected override void Awake()
    {
        var template = new PrefabsManager().GetBall() switch
        {
            "ball1" => ball1, "ball2" => ball2, "ball3" => ball3, "ball4" => ball4,
            "ball5" => ball5, "ball6" => ball6, "ball7" => ball7, "ball8" => ball8,
            _ => null,
        };
        if (template is not null) Instantiate(template, Transform.Position, 0f, Transform);
    }
}

/// <summary>
/// The endless decoration of Line Run's home: whatever runs into its area is put back where it started,
/// as a fresh copy of its template ("Ball" → ball, "Finish" → box, "Stand" → box3, "Floor" → box2).
/// </summary>
public sealed class HomeLineRunController : Component
{
    public Template? ball, box, box2, box3;
    /// <summary>Where each template's copy starts (a template's own position).</summary>
    public System.Numerics.Vector2 ballAt, boxAt, box2At, box3At;

    // what was sent back this frame: an object that enters with two shapes restarts once
    private readonly HashSet<GameObject> _restarted = [];

    protected override void Update() => _restarted.Clear();

    protected override void OnTriggerEnter(Collider other)
    {
        var entering = other.AttachedRigidbody?.GameObject ?? other.GameObject;
        Restart(entering, Tags.Ball, ball, ballAt);
        Restart(entering, Tags.Finish, box, boxAt);
        Restart(entering, Tags.Stand, box3, box3At);
        Restart(entering, Tags.Floor, box2, box2At);
    }

    private void Restart(GameObject entering, string tag, Template? template, System.Numerics.Vector2 at)
    {
        if (entering.Tag != tag || entering.IsDestroyed || !_restarted.Add(entering)) return;
        Destroy(entering);
        if (template is not null) Instantiate(template, at);
    }
}
