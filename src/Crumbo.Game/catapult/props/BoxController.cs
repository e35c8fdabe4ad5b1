using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Audio;
using Crumbo.Platform.Physics;
using Crumbo.Platform.Rendering;

namespace Crumbo.Game.Catapult;

/// <summary>
/// An ordinary brick. Contacts flash it (0.2 s) and may score; when it is knocked down it explodes and is
/// removed 0.7 s later. Its removal, for whatever reason, is the moment it counts as down.
/// </summary>
public sealed class BoxController : Component
{
    public const float FlashSeconds = 0.2f;
    public const float RemoveAfterSeconds = 0.7f;

    /// <summary>The brick's own look.</summary>
    public string currentBox = "";
    /// <summary>The look while hit.</summary>
    public string nextBox = "";
    public AudioClip? collideClip;
    public AudioSource? musicSource;
    public Template? explosionPrefab;
    public bool shouldBoxDestroy = true;

    private SpriteRenderer? _sprite;

    protected override void Awake()
    {
        _sprite = GetComponent<SpriteRenderer>();
        currentBox = _sprite?.Sprite ?? "";
        musicSource = GetComponent<AudioSource>();
        collideClip = GameResources.LoadAudio(GameResources.BrickHitPath);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var tag = collision.Tag;
        if (tag == Tags.Ball) PlayHit();
        switch (tag)
        {
            case Tags.Stand or Tags.Box or Tags.Ball or Tags.Finish:
                Flash();
                break;
            case Tags.Floor:
                ContactScore.Add(tag);
                Flash();
                break;
            case Tags.BorderSide or Tags.BorderTop:
                ContactScore.Add(tag);
                PlayHit();
                Flash();
                break;
            case Tags.BorderHidden:
                ContactScore.Add(tag);
                if (_sprite is not null) _sprite.Sprite = "";
                Destroy(GameObject);
                break;
        }
    }

    /// <summary>Shows the brick's own look again after a flash.</summary>
    public void ResetSprite()
    {
        if (_sprite is not null) _sprite.Sprite = currentBox;
    }

    /// <summary>Knocks the brick down: it vanishes, explodes, and is removed 0.7 s later. Runs once.</summary>
    public void DestroyBox() => KnockDown(throughWater: false);

    /// <summary>As <see cref="DestroyBox"/>, and the level is failed: a brick must not end in the water.</summary>
    public void DestroyBoxThroughWater() => KnockDown(throughWater: true);

    protected override void OnDestroy() => GameConstants.NO_OF_BOXS -= 1;

    private void KnockDown(bool throughWater)
    {
        if (!shouldBoxDestroy) return;
        shouldBoxDestroy = false;
        GameObject.SetActive(false);
        if (explosionPrefab is not null) Instantiate(explosionPrefab, Transform.Position);
        if (throughWater)
        {
            GameConstants.NO_OF_BOXS = 100;
            GameConstants.NO_OF_BALLS = 0;
        }
        Destroy(GameObject, RemoveAfterSeconds);
    }

    private void Flash()
    {
        if (_sprite is null || nextBox.Length == 0) return;
        _sprite.Sprite = nextBox;
        Invoke(ResetSprite, FlashSeconds);
    }

    private void PlayHit()
    {
        if (GameConstants.IS_AUDIO_ENABLED) musicSource?.PlayOneShot(collideClip, 0.5f);
    }
}
