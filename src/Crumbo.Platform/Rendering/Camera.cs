using System.Numerics;

namespace Crumbo.Platform.Rendering;

/// <summary>
/// The orthographic camera: it shows <see cref="OrthographicSize"/> world units above and below its
/// position, and as much sideways as the screen's aspect allows.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Half the height of the view, in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;
    public Color32 BackgroundColor { get; set; } = new(120, 190, 240);

    public float HalfHeight => OrthographicSize;
    public float HalfWidth => OrthographicSize * Screen.Aspect;

    /// <summary>A point of the reference screen (pixels, origin top left) in world units.</summary>
    public Vector2 ScreenToWorldPoint(Vector2 screen)
    {
        var h = Screen.Height / 2f;
        var w = Screen.Width / 2f;
        var unitsPerPixel = OrthographicSize / h;
        var p = Transform.Position;
        return new Vector2(p.X + (screen.X - w) * unitsPerPixel, p.Y - (screen.Y - h) * unitsPerPixel);
    }

    /// <summary>A world point on the reference screen (pixels, origin top left).</summary>
    public Vector2 WorldToScreenPoint(Vector2 world)
    {
        var h = Screen.Height / 2f;
        var w = Screen.Width / 2f;
        var pixelsPerUnit = h / OrthographicSize;
        var p = Transform.Position;
        return new Vector2(w + (world.X - p.X) * pixelsPerUnit, h - (world.Y - p.Y) * pixelsPerUnit);
    }

    /// <summary>Whether a world point is inside the view.</summary>
    public bool Sees(Vector2 world)
    {
        var p = Transform.Position;
        return MathF.Abs(world.X - p.X) <= HalfWidth && MathF.Abs(world.Y - p.Y) <= HalfHeight;
    }
}
