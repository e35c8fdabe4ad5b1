using Crumbo.Game.Common;
using System.Numerics;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Audio;
using Crumbo.Platform.Physics;
using Crumbo.Platform.Rendering;

namespace Crumbo.Game.Catapult;

/// <summary>
/// The catapult ball: grabbed, dragged inside the stretch circle around the anchor with both bands and
/// the aiming arrow following, let go on the spring, cut loose at its highest speed, scored on contacts,
/// and removed with its catapult once it comes to rest.
/// </summary>
public class BallController : Component, ICatapultBall
{
    /// <summary>A flying ball this slow or slower has come to rest.</summary>
    public const float RestSpeedSquared = 0.25f;
    public static readonly Color32 Tint = new(255, 216, 0, 255);

    public bool clickedOn;
    public SpringJoint? spring;
    public Vector2 prevVelocity;
    public Ray2 leftCatapultToProjectile;
    public float circleRadius;
    public Transform? catapult;
    public Ray2 rayToMouse;
    public LineRenderer? catapultLineFront;
    public LineRenderer? catapultLineBack;
    public float maxStretchSqr;
    public float maxStretch = 3.0f;
    /// <summary>
    /// While the spring pulls it back to the anchor the ball passes through everything, so that a long
    /// pull down into the ground or the catapult's own stand throws as hard as any other; it is solid
    /// again from the moment the spring lets go.
    /// </summary>
    public bool passThroughWhilePulled;
    /// <summary>The eight trail looks; index 0 is trail 1.</summary>
    public Template?[] trails = new Template?[8];
    public Template? arrow;
    public GameObject? cloneArrow;
    public AudioClip? musicClip;
    public AudioSource? musicSource;

    protected Rigidbody? Body { get; private set; }

    /// <summary>The spring is there until the end of the frame in which it was removed.</summary>
    protected bool SpringExists => spring is { IsDestroyed: false };

    protected virtual bool TintSprite => true;

    protected override void Awake()
    {
        Body = GetComponent<Rigidbody>();
        var parent = Transform.Parent;
        if (arrow is not null)
        {
            cloneArrow = Instantiate(arrow, parent?.Position ?? Transform.Position);
            cloneArrow.SetActive(false);
        }
        GameConstants.IS_BALL_LAUNCHED = false;
        spring = GetComponent<SpringJoint>();
        catapult = spring?.ConnectedBody?.Transform;
        if (cloneArrow?.GetComponent<AimArrow>() is { } look) look.anchor = catapult;
        if (TintSprite && GetComponent<SpriteRenderer>() is { } sprite) sprite.Color = Tint;
        MakeTrail();
        musicSource = GetComponent<AudioSource>();
    }

    /// <summary>Dresses the ball in its trail: the stored one in a level, the one being shown in the trail shop.</summary>
    protected virtual void MakeTrail()
    {
        var n = GameConstants.SCENE_FROM switch
        {
            "MainScene" => Platform.Prefs.PlayerPrefs.GetInt(PrefKeys.TrailPrefab, PrefKeys.TrailPrefabDefault),
            "TrailsScene" => GameConstants.TRAIL_NO,
            _ => 0,
        };
        AddTrail(n);
    }

    protected void AddTrail(int n)
    {
        if (n < 1 || n > 8 || trails[n - 1] is not { } template) return;
        var trail = Instantiate(template, Transform.Position);
        trail.Transform.SetParent(Transform);
    }

    protected override void Start()
    {
        if (catapultLineFront is not null) catapultLineFront.Enabled = true;
        if (catapultLineBack is not null) catapultLineBack.Enabled = true;
        LineRendererSetup();
        rayToMouse = new Ray2(catapult?.Position ?? Transform.Position, Vector2.Zero);
        leftCatapultToProjectile = new Ray2(catapultLineFront?.Transform.Position ?? Transform.Position, Vector2.Zero);
        circleRadius = GetComponent<CircleCollider>()?.WorldRadius ?? 0.5f;
        maxStretchSqr = maxStretch * maxStretch;
    }

    /// <summary>Point 0 of each band is its post; the ball lies between the back band and the front band.</summary>
    public void LineRendererSetup()
    {
        if (catapultLineFront is not null)
        {
            catapultLineFront.StartPoint = catapultLineFront.Transform.Position;
            catapultLineFront.SortingLayer = SortingLayers.Foreground;
            catapultLineFront.OrderInLayer = 3;
        }
        if (catapultLineBack is not null)
        {
            catapultLineBack.StartPoint = catapultLineBack.Transform.Position;
            catapultLineBack.SortingLayer = SortingLayers.Foreground;
            catapultLineBack.OrderInLayer = 1;
        }
    }

    /// <summary>A pointer that moved less than this (world units, squared) since the ball's last position gives no aim.</summary>
    public const float AimDeadZoneSquared = 1e-6f;

    /// <summary>Let go on the spring: from now on the shot is on its way and cannot be grabbed again.</summary>
    protected bool IsLetGo => Body is { BodyType: BodyKind.Dynamic };

    /// <summary>Grab: the ball follows the pointer freely while held. A ball already let go is not caught
    /// again: the shot was counted at the release, and holding a ball that is no longer on its spring
    /// would leave it following the pointer with the level never judged.</summary>
    protected override void OnPointerDown()
    {
        if (!SpringExists || IsLetGo) return;
        spring!.Enabled = false;
        clickedOn = true;
        cloneArrow?.SetActive(true);
    }

    /// <summary>Release: the spring pulls the ball towards the anchor.</summary>
    protected override void OnPointerUp()
    {
        if (!clickedOn || !SpringExists) return;
        if (GameConstants.IS_AUDIO_ENABLED) musicSource?.PlayOneShot(musicClip);
        if (!GameConstants.IS_LEVEL_COMPLETED) GameConstants.BALLS_USED += 1;
        GameConstants.IS_BALL_LAUNCHED = true;
        spring!.Enabled = true;
        if (Body is not null) Body.BodyType = BodyKind.Dynamic;
        if (passThroughWhilePulled && GetComponent<Collider>() is { } pulled) pulled.IsTrigger = true;
        clickedOn = false;
        cloneArrow?.SetActive(false);
        Engine.FindObjectOfType<ShotTrace>()?.Follow(this);
    }

    protected override void Update()
    {
        FrameStepStart();
        FrameStepEnd();
    }

    /// <summary>Steps 1 to 3 of the frame: drag, cut the spring at the highest speed, the rest test.</summary>
    protected void FrameStepStart()
    {
        // a release the ball never heard of (the pointer went up outside the window) still lets it go
        if (clickedOn && !Input.PointerHeld) OnPointerUp();
        if (clickedOn) Dragging();
        if (SpringExists)
        {
            if (Body is { BodyType: BodyKind.Dynamic } && prevVelocity.LengthSquared() > Body.Velocity.LengthSquared())
            {
                Destroy(spring!);
                Body.Velocity = prevVelocity;
                if (passThroughWhilePulled && GetComponent<Collider>() is { } flying) flying.IsTrigger = false;
            }
        }
        else
        {
            if (catapultLineFront is not null) catapultLineFront.Enabled = false;
            if (catapultLineBack is not null) catapultLineBack.Enabled = false;
        }
        if (!SpringExists && Body is not null && Body.Velocity.LengthSquared() <= RestSpeedSquared)
        {
            Destroy(Transform.Parent?.GameObject ?? GameObject);
        }
    }

    /// <summary>Steps 4 and 5 of the frame: remember the speed, bands follow the ball.</summary>
    protected void FrameStepEnd()
    {
        prevVelocity = Body?.Velocity ?? Vector2.Zero;
        LineRendererUpdate();
    }

    /// <summary>The held ball follows the pointer, never further than <see cref="maxStretch"/> from the anchor.</summary>
    public void Dragging()
    {
        var camera = Engine.MainCamera;
        if (camera is null) return;
        var p = camera.ScreenToWorldPoint(Input.PointerPosition);
        var anchor = catapult?.Position ?? Transform.Position;
        var d = p - anchor;
        var ball = Transform.Position;
        // the arrow points from the ball (where it was before this frame's move) to the pointer; a pointer
        // resting on the ball gives no direction (only the rounding of the screen-to-world turn), and the
        // arrow keeps the one it had
        var aim = p - ball;
        if (cloneArrow is not null && aim.LengthSquared() > AimDeadZoneSquared)
        {
            cloneArrow.Transform.Rotation = UpAxisAngle(aim);
            ARROW_ANGLE_From(cloneArrow.Transform.Rotation);
        }
        if (d.LengthSquared() > maxStretchSqr)
        {
            rayToMouse.origin = anchor;
            rayToMouse.SetDirection(d);
            p = rayToMouse.GetPoint(maxStretch);
        }
        Transform.Position = p;
    }

    /// <summary>Both bands end on the far side of the ball as seen from the front post.</summary>
    public void LineRendererUpdate()
    {
        if (catapultLineFront is null) return;
        var v = Transform.Position - catapultLineFront.Transform.Position;
        leftCatapultToProjectile.origin = catapultLineFront.Transform.Position;
        leftCatapultToProjectile.SetDirection(v);
        var h = leftCatapultToProjectile.GetPoint(v.Length() + circleRadius);
        catapultLineFront.EndPoint = h;
        if (catapultLineBack is not null) catapultLineBack.EndPoint = h;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        ContactScore.Add(collision.Tag);
        if (collision.Tag == Tags.BorderHidden) Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        GameConstants.NO_OF_BALLS -= 1;
        if (cloneArrow is { IsDestroyed: false }) Destroy(cloneArrow);
    }

    /// <summary>The rotation (degrees, 0 up to 360) that turns an object's up axis along <paramref name="direction"/>.</summary>
    public static float UpAxisAngle(Vector2 direction)
    {
        if (direction.LengthSquared() == 0) return 0f;
        var degrees = MathF.Atan2(-direction.X, direction.Y) * 180f / MathF.PI;
        return degrees < 0 ? degrees + 360f : degrees;
    }

    private static void ARROW_ANGLE_From(float rotation)
    {
        var a = rotation % 360f;
        GameConstants.ARROW_ANGLE = a < 0 ? a + 360f : a;
    }
}
