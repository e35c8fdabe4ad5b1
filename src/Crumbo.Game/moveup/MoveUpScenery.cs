using System.Numerics;
using Crumbo.Game.Common;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Rendering;

namespace Crumbo.Game.MoveUp;

/// <summary>The camera follows the ball's height exactly, up and down, after every frame's updates; it never moves sideways.</summary>
public sealed class MoveUpFollowCamera : Component
{
    public Transform? player;

    protected override void LateUpdate()
    {
        if (player is null || player.GameObject.IsDestroyed) return;
        Transform.Position = new Vector2(0, player.Position.Y);
    }
}

/// <summary>Dresses the ball in the chosen skin ("ball_prefab"): a copy of the skin's template as a child; an unknown name makes none.</summary>
public sealed class MoveUpLoadSelectedBall : Component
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

/// <summary>The ball's tail: always the eighth trail, whatever trail was chosen, and a gold tint on the ball's glow.</summary>
public sealed class MoveUpBallTailController : Component
{
    public static readonly Color32 Tint = new(255, 216, 0, 255);

    public Template? trail1, trail2, trail3, trail4, trail5, trail6, trail7, trail8;

    protected override void Awake()
    {
        if (trail8 is not null) Instantiate(trail8, Transform.Position, 0f, Transform);
        if (GetComponent<SpriteRenderer>() is { } sprite) sprite.Color = Tint;
    }
}

/// <summary>The tap screen before a run: a press of the pointer (or Space) starts it; a press on the screen's own buttons is theirs.</summary>
public sealed class MoveUpTapScene : Component
{
    private bool _started;

    protected override void Update()
    {
        if (_started) return;
        if (!Input.PointerDown && !Input.GetKeyDown(Platform.Input.KeyNames.Space)) return;
        if (Input.PointerDown && Engine.Ui.PointerCaptured) return;
        _started = true;
        Scenes.LoadScene(SceneNames.MoveUpMainScene);
    }
}

/// <summary>A cloud: placed at a random low height on its first frame; it goes once it has drifted off to the left.</summary>
public sealed class RandomCloudPosition : Component
{
    protected override void Start()
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector2(p.X, Random.Range(-5, 0));
    }

    protected override void Update()
    {
        if (Transform.LocalPosition.X < -24) Destroy(GameObject);
    }
}

/// <summary>The moon, placed at random on its first frame.</summary>
public sealed class RandomMoonPosition : Component
{
    protected override void Start() => Transform.LocalPosition = new Vector2(Random.Range(-12, 14), Random.Range(-6, -1));
}

/// <summary>Sends a new cloud in from the right every so often (and a few at the start), into its own layer.</summary>
public sealed class MoveUpCloudMaker : Component
{
    public Template? cloud;
    public float every = 7f;
    public float enterX = 13f;

    protected override void Start()
    {
        if (cloud is null) return;
        for (var i = 0; i < 3; i++) Make(-8f + i * 8f);
        InvokeRepeating(MakeOne, every, every);
    }

    public void MakeOne() => Make(enterX);

    private void Make(float x)
    {
        if (cloud is null) return;
        var go = Instantiate(cloud, Transform.TransformPoint(new Vector2(x, 0)), 0f, Transform);
        if (go.GetComponent<MoveUpCloudDrift>() is { } drift) drift.speed = Engine.VisualRandom.Range(0.35f, 0.9f);
    }
}

/// <summary>Moves its object sideways at a steady speed (what takes the clouds to the left); when it has gone too far, a new one comes in from the right.</summary>
public sealed class MoveUpCloudDrift : Component
{
    public float speed = 0.6f;

    protected override void Update()
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector2(p.X - speed * Time.DeltaTime, p.Y);
    }
}
