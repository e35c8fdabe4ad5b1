using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Audio;
using Crumbo.Platform.Rendering;

namespace Crumbo.Game.Catapult;

/// <summary>An explosion: plays its sound on its first frame and removes itself 1.2 s later.</summary>
public sealed class ExplosionController : Component
{
    public const float LifetimeSeconds = 1.2f;

    public AudioClip? destroyClip;
    public AudioSource? musicSource;

    protected override void Awake() => musicSource = GetComponent<AudioSource>();

    protected override void Start()
    {
        if (GameConstants.IS_AUDIO_ENABLED) musicSource?.PlayOneShot(destroyClip);
        Destroy(GameObject, LifetimeSeconds);
    }
}

/// <summary>A particle effect that removes itself once its particles are done.</summary>
public sealed class DestroyParticlesSystem : Component
{
    protected override void Start()
    {
        var effect = GetComponent<ParticleEffect>();
        Destroy(GameObject, effect is null ? 0f : effect.Duration + effect.Lifetime);
    }
}

/// <summary>A burning prop: its looping sound is stopped when sound is off.</summary>
public sealed class FlamesController : Component
{
    public AudioSource? musicSource;

    protected override void Awake()
    {
        if (GameConstants.IS_AUDIO_ENABLED) return;
        musicSource = GetComponent<AudioSource>();
        if (musicSource is null) return;
        musicSource.Loop = false;
        musicSource.Stop();
    }
}

/// <summary>A stand that lights up for 0.2 s when a ball or a brick hits it.</summary>
public sealed class RayStandController : Component
{
    public GameObject? ray;

    protected override void OnCollisionEnter(Platform.Physics.Collision collision)
    {
        if (collision.Tag is not (Tags.Ball or Tags.Box) || ray is null) return;
        ray.SetActive(true);
        Invoke(ResetSprite, BoxController.FlashSeconds);
    }

    public void ResetSprite() => ray?.SetActive(false);
}
