using System.Numerics;
using Crumbo.Platform;
using Crumbo.Platform.Rendering;

namespace Crumbo.Game.Catapult;

/// <summary>
/// The look of the aiming arrow. The arrow object turns towards the pointer (the pull); its picture is
/// drawn the other way, from just beside the catapult's anchor, so it shows where the ball will fly.
/// </summary>
public sealed class AimArrow : Component
{
    /// <summary>How far from the anchor the arrow's tail starts, clear of the ball.</summary>
    public const float Gap = 1.0f;

    public Transform? anchor;
    private SpriteRenderer? _sprite;

    protected override void Awake() => _sprite = GetComponent<SpriteRenderer>();

    protected override void LateUpdate()
    {
        if (_sprite is null || anchor is null || anchor.GameObject.IsDestroyed) return;
        _sprite.FlipY = true;
        _sprite.Offset = Transform.InverseTransformPoint(anchor.Position) - new Vector2(0, Gap);
    }
}
