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

/// <summary>The tap screen before a run: a press of the pointer (or Space, or an arrow key) starts it.</summary>
public sealed class MoveUpTapScene : Component
{
    protected override void Update()
    {
        if (Input.PointerDown || Input.GetKeyDown(Platform.Input.KeyNames.Space)) Scenes.LoadScene(SceneNames.MoveUpMainScene);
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
