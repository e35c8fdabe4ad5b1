using System.Numerics;

namespace Crumbo.Desktop.Hosting;

/// <summary>
/// How the reference screen sits in a window: scaled as large as fits with its shape kept, centred,
/// with bars on the two sides that are left over. Window pixels have their origin at the window's top
/// left, y down; so do reference pixels.
/// </summary>
public readonly record struct Letterbox
{
    public Letterbox(int windowWidth, int windowHeight, int referenceWidth, int referenceHeight)
    {
        if (referenceWidth <= 0 || referenceHeight <= 0)
            throw new ArgumentOutOfRangeException(nameof(referenceWidth), $"the reference screen needs a positive size, not {referenceWidth}x{referenceHeight}");
        // A minimised window reports 0×0; keep the maths finite.
        WindowWidth = Math.Max(1, windowWidth);
        WindowHeight = Math.Max(1, windowHeight);
        ReferenceWidth = referenceWidth;
        ReferenceHeight = referenceHeight;
        Scale = MathF.Min(WindowWidth / (float)referenceWidth, WindowHeight / (float)referenceHeight);
        ViewWidth = referenceWidth * Scale;
        ViewHeight = referenceHeight * Scale;
        OffsetX = (WindowWidth - ViewWidth) / 2f;
        OffsetY = (WindowHeight - ViewHeight) / 2f;
    }

    public int WindowWidth { get; }
    public int WindowHeight { get; }
    public int ReferenceWidth { get; }
    public int ReferenceHeight { get; }

    /// <summary>Window pixels per reference pixel.</summary>
    public float Scale { get; }

    /// <summary>Where the picture starts in the window (the width of the left bar, the height of the top bar).</summary>
    public float OffsetX { get; }
    public float OffsetY { get; }

    /// <summary>The size of the picture in the window.</summary>
    public float ViewWidth { get; }
    public float ViewHeight { get; }

    /// <summary>The picture's rectangle in whole window pixels (rounded so that it never leaves the window).</summary>
    public (int X, int Y, int Width, int Height) ViewRect
    {
        get
        {
            var x = (int)MathF.Round(OffsetX);
            var y = (int)MathF.Round(OffsetY);
            var w = Math.Clamp((int)MathF.Round(OffsetX + ViewWidth) - x, 1, WindowWidth - x);
            var h = Math.Clamp((int)MathF.Round(OffsetY + ViewHeight) - y, 1, WindowHeight - y);
            return (x, y, w, h);
        }
    }

    /// <summary>A window pixel as a reference pixel; points on the bars fall outside 0 … reference size.</summary>
    public Vector2 WindowToReference(Vector2 window) =>
        new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    public Vector2 ReferenceToWindow(Vector2 reference) =>
        new(OffsetX + reference.X * Scale, OffsetY + reference.Y * Scale);

    /// <summary>Whether a window pixel lies on the picture rather than on a bar.</summary>
    public bool ShowsWindowPoint(Vector2 window)
    {
        var r = WindowToReference(window);
        return r.X >= 0 && r.Y >= 0 && r.X <= ReferenceWidth && r.Y <= ReferenceHeight;
    }
}
