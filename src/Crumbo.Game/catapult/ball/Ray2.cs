using System.Numerics;

namespace Crumbo.Game.Catapult;

/// <summary>A ray in the plane: an origin and a unit direction (zero until set).</summary>
public struct Ray2
{
    public Vector2 origin;
    public Vector2 direction;

    public Ray2(Vector2 origin, Vector2 direction)
    {
        this.origin = origin;
        this.direction = direction;
    }

    /// <summary>Sets the direction, normalised; a zero vector leaves a zero direction.</summary>
    public void SetDirection(Vector2 d) => direction = d.LengthSquared() > 0 ? Vector2.Normalize(d) : Vector2.Zero;

    public readonly Vector2 GetPoint(float distance) => origin + direction * distance;
}
