using System.Numerics;
using Crumbo.Game.Endless;
using Crumbo.Game.Common;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Audio;
using Crumbo.Platform.Input;
using Crumbo.Platform.Physics;
using Crumbo.Platform.Rendering;

namespace Crumbo.Game.Flappy;

/// <summary>
/// A small pool of columns taking turns: every <see cref="spawnRate"/> seconds the oldest is moved to
/// the right edge at a random height, with a coin or the passing sound drawn anew. Columns are made once
/// per scene and never removed. Placing stops at the crash (GAME_OVER), although the clock keeps running.
/// </summary>
public sealed class FlappyColumnPool : Component
{
    public const int CoinChild = 2, PassingSoundChild = 3, BonusChild = 4;

    public int columnPoolSize = 6;
    public Template? columnPrefab;
    public float spawnRate = 2f;
    public float columnMin = -3.5f;
    public float columnMax = 1.5f;
    public GameObject[] columns = [];
    public Vector2 objectPoolPosition = new(-15f, -25f);
    public float timeSinceLastSpwaned;
    public float spawnXPosition = 17f;
    public int currentColumn;

    /// <summary>How many columns were placed so far.</summary>
    public int Placements { get; private set; }

    /// <summary>The gap a column gets when it is placed; null keeps the gap the column template made.</summary>
    public float? gap;

    /// <summary>
    /// A completed level task: the world scrolls faster from now on (columns, ground and hills together, so
    /// the columns on screen keep their spacing) and columns placed from now on get the new gap.
    /// </summary>
    public void SetTuning(FlappyTuning tuning)
    {
        spawnRate = tuning.SpawnRate;
        gap = tuning.Gap;
        foreach (var scrolling in Engine.FindObjectsOfType<FlappyScrollingObject>(includeInactive: true)) scrolling.SetSpeed(tuning.ScrollSpeed);
        foreach (var far in Engine.FindObjectsOfType<FlappyScrollingObject2>(includeInactive: true)) far.SetSpeed(tuning.ScrollSpeed * FlappyScenes.HillsSpeedShare);
    }

    protected override void Start()
    {
        columns = new GameObject[columnPoolSize];
        for (var i = 0; i < columnPoolSize; i++)
        {
            if (columnPrefab is null) break;
            var column = Instantiate(columnPrefab, objectPoolPosition);
            columns[i] = column;
            if (Random.Range(0, 2) == 1)
            {
                if (Random.Range(0, 11) == 10)
                {
                    SetCoin(column, false);
                    SetPassingSound(column, false);
                    Child(column, BonusChild)?.SetActive(true);
                }
                else
                {
                    SetCoin(column, true);
                    SetPassingSound(column, false);
                    Child(column, BonusChild)?.SetActive(false);
                }
            }
            else
            {
                SetCoin(column, false);
                SetPassingSound(column, true);
                Child(column, BonusChild)?.SetActive(false);
            }
        }
    }

    protected override void Update()
    {
        timeSinceLastSpwaned += Time.DeltaTime;
        if (GameConstantsController.GAME_OVER || timeSinceLastSpwaned < spawnRate) return;
        timeSinceLastSpwaned = 0f;
        var y = Random.Range(columnMin, columnMax);
        if (columns.Length == 0 || columns[currentColumn] is not { } column) return;
        column.Transform.Position = new Vector2(spawnXPosition, y);
        if (gap is { } g) FlappyScenes.SetGap(column, g);
        if (Random.Range(0, 2) == 1)
        {
            SetCoin(column, false);
            SetPassingSound(column, true);
        }
        else
        {
            SetCoin(column, true);
            SetPassingSound(column, false);
        }
        // The bonus keeps what it had: shown until collected, and never again once collected.
        Placements++;
        currentColumn++;
        if (currentColumn >= columnPoolSize) currentColumn = 0;
    }

    private static GameObject? Child(GameObject column, int index) =>
        column.Transform.ChildCount > index ? column.Transform.GetChild(index).GameObject : null;

    /// <summary>Shows the coin (collectable again, even if it was collected on an earlier pass) or hides it.</summary>
    private static void SetCoin(GameObject column, bool shown)
    {
        if (Child(column, CoinChild) is not { } coin) return;
        coin.SetActive(shown);
        if (shown) coin.GetComponent<CoinController>()?.ResetSprite();
    }

    private static void SetPassingSound(GameObject column, bool on)
    {
        var audio = Child(column, PassingSoundChild)?.GetComponent<FlappyPrefabAudio>();
        if (on) audio?.ResetBoxCollider();
        else audio?.HideBoxCollider();
    }
}

/// <summary>Moves its body to the left at <see cref="scrollSpeed"/>, and holds it still from the crash on.</summary>
public sealed class FlappyScrollingObject : Component
{
    public Rigidbody? rb2d;
    public float scrollSpeed = -3f;

    protected override void Start()
    {
        rb2d = GetComponent<Rigidbody>();
        if (rb2d is not null) rb2d.Velocity = new Vector2(scrollSpeed, 0);
    }

    protected override void Update()
    {
        if (GameConstantsController.GAME_OVER && rb2d is not null) rb2d.Velocity = Vector2.Zero;
    }

    /// <summary>A new speed from now on (a completed level task speeds the world up); nothing moves again after the crash.</summary>
    public void SetSpeed(float speed)
    {
        scrollSpeed = speed;
        if (rb2d is not null && !GameConstantsController.GAME_OVER) rb2d.Velocity = new Vector2(speed, 0);
    }
}

/// <summary>Moves its body to the left at <see cref="scrollSpeed"/> and never stops (far scenery).</summary>
public sealed class FlappyScrollingObject2 : Component
{
    public Rigidbody? rb2d;
    public float scrollSpeed = -3f;

    protected override void Start()
    {
        rb2d = GetComponent<Rigidbody>();
        if (rb2d is not null) rb2d.Velocity = new Vector2(scrollSpeed, 0);
    }

    public void SetSpeed(float speed)
    {
        scrollSpeed = speed;
        if (rb2d is not null) rb2d.Velocity = new Vector2(speed, 0);
    }
}

/// <summary>
/// One of two pieces of scenery side by side: once it has gone a whole length off to the left it jumps
/// two lengths to the right, behind its partner, so the strip never ends.
/// </summary>
public sealed class FlappyRepeatingBackground : Component
{
    public BoxCollider? groundCollider;
    public float groundHorizontalLength;

    protected override void Start()
    {
        groundCollider ??= GetComponent<BoxCollider>();
        groundHorizontalLength = groundCollider?.WorldSize.X ?? 0f;
    }

    protected override void Update()
    {
        if (groundHorizontalLength > 0 && Transform.Position.X < -groundHorizontalLength) RepositionBackground();
    }

    public void RepositionBackground()
    {
        var p = Transform.Position;
        Transform.Position = new Vector2(p.X + 2f * groundHorizontalLength, p.Y);
    }
}

/// <summary>The tap screen: the first press of the pointer (or Space) starts the play scene.</summary>
public sealed class FlappyTapToStart : Component
{
    private bool _started;

    protected override void Update()
    {
        if (_started) return;
        if (!Input.PointerDown && !Input.GetKeyDown(KeyNames.Space)) return;
        // a press on one of the screen's own buttons (home) is that button's
        if (Input.PointerDown && Engine.Ui.PointerCaptured) return;
        _started = true;
        Scenes.LoadScene(SceneNames.FlappyBallMainScene);
    }
}

/// <summary>The column's counting area: when the flyer passes, all twelve boxes of the two pillars flash.</summary>
public sealed class FlappyPrefabEffect : Component
{
    /// <summary>How far from the counting area a trigger of the column may be and still count as passing it.</summary>
    public const float Reach = 1f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(BirdController.BallTag)) return;
        // The column's body also reports the triggers of what it carries; a pickup out between two
        // columns is not the flyer passing this one.
        if (GetComponent<BoxCollider>() is { } area &&
            MathF.Abs(other.Transform.Position.X - (Transform.Position.X + area.Offset.X)) > area.Size.X / 2 + Reach) return;
        SetEffect();
    }

    public void SetEffect()
    {
        for (var pillar = 0; pillar < 2 && pillar < Transform.ChildCount; pillar++)
        {
            var p = Transform.GetChild(pillar);
            for (var i = 0; i < 6 && i < p.ChildCount; i++) p.GetChild(i).GameObject.GetComponent<FlappyBoxEffect>()?.Effect();
        }
    }
}

/// <summary>The passing sound of a column without a coin.</summary>
public sealed class FlappyPrefabAudio : Component
{
    public AudioClip? audioClip;
    public AudioSource? musicSource;

    protected override void Awake() => musicSource = GetComponent<AudioSource>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(BirdController.BallTag)) PlayAudio();
    }

    public void PlayAudio() => EndlessSound.Play(musicSource, audioClip, 0.25f);

    public void HideBoxCollider() => SetCollider(false);

    public void ResetBoxCollider() => SetCollider(true);

    /// <summary>Whether the passing sound is on for this placement.</summary>
    public bool IsOn => GetComponent<BoxCollider>()?.Enabled ?? false;

    private void SetCollider(bool on)
    {
        if (GetComponent<BoxCollider>() is { } box) box.Enabled = on;
    }
}

/// <summary>One box of a pillar: it flashes when the flyer passes, and bursts and goes at the crash.</summary>
public sealed class FlappyBoxEffect : Component
{
    public const float FlashSeconds = 0.4f;
    public const float RemoveAfter = 0.6f;

    public string currentBox = "";
    public string nextBox = "";
    public Template? explosionPrefab;
    public AudioClip? collideClip;
    public AudioSource? musicSource;
    public float explodeTime = 0.05f;

    private SpriteRenderer? _sprite;
    private ParticleEffect? _explosion;

    protected override void Awake()
    {
        _sprite = GetComponent<SpriteRenderer>();
        currentBox = _sprite?.Sprite ?? "";
        if (explosionPrefab is not null)
            _explosion = Instantiate(explosionPrefab, Transform.Position, 0f, Transform).GetComponent<ParticleEffect>();
        musicSource = GetComponent<AudioSource>();
    }

    public bool IsFlashing => _sprite is not null && _sprite.Sprite == nextBox && nextBox.Length > 0;

    public void Effect()
    {
        if (_sprite is not null) _sprite.Sprite = nextBox;
        CancelInvoke(nameof(ResetSprite));
        Invoke(ResetSprite, FlashSeconds);
    }

    public void ResetSprite()
    {
        if (_sprite is not null) _sprite.Sprite = currentBox;
    }

    public void Explosion() => Invoke(Explode, explodeTime);

    public void Explode()
    {
        if (_explosion is not null)
        {
            // the burst outlives the box
            _explosion.Transform.SetParent(null);
            _explosion.DestroyWhenDone = true;
            _explosion.Play();
        }
        EndlessSound.Play(musicSource, collideClip);
        if (_sprite is not null) _sprite.Enabled = false;
        Invoke(DestroyBox, RemoveAfter);
    }

    public void DestroyBox() => Destroy(GameObject);
}

/// <summary>A pillar: when the flyer crashes into it, the column stops counting and its six boxes blow apart.</summary>
public sealed class FlappyBoxExplosion : Component
{
    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.CompareTag(BirdController.BallTag)) SetExplosion();
    }

    public void SetExplosion()
    {
        if (Transform.Parent?.GameObject.GetComponent<BoxCollider>() is { } counting) counting.Enabled = false;
        if (GetComponent<BoxCollider>() is { } own) own.Enabled = false;
        for (var i = 0; i < 6 && i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.GetComponent<FlappyBoxEffect>()?.Explosion();
    }
}
