using System.Numerics;

namespace Crumbo.Platform.Media;

/// <summary>
/// Insets, in pixels from each edge, that cut a picture into nine parts for stretching: the corners keep
/// their size, the edges stretch along one axis and the middle along both.
/// </summary>
public readonly record struct NineSlice(int Left, int Top, int Right, int Bottom)
{
    public static NineSlice Uniform(int inset) => new(inset, inset, inset, inset);
}

/// <summary>
/// A picture in memory: <see cref="Width"/> × <see cref="Height"/> pixels of 8-bit red, green, blue and
/// alpha, row after row from the top-left corner, four bytes per pixel.
/// <para>
/// Alpha is <b>straight</b> (not premultiplied): a pixel's colour bytes are its full colour whatever its
/// alpha, so a half-transparent red is (255, 0, 0, 128). Hosts that blend premultiplied must multiply
/// the colour by alpha when they make a texture.
/// </para>
/// <para>
/// <see cref="Pivot"/> is the picture's origin as a fraction of its size, measured from the top-left
/// corner with y pointing down: (0.5, 0.5) is the centre, (0.5, 1) the middle of the bottom edge.
/// </para>
/// </summary>
public sealed class PixelImage
{
    public const int BytesPerPixel = 4;

    public PixelImage(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"an image needs a positive size, not {width}x{height}");
        Width = width;
        Height = height;
        Pixels = new byte[checked(width * height * BytesPerPixel)];
    }

    /// <summary>Wraps an existing RGBA buffer (straight alpha) without copying it.</summary>
    public PixelImage(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"an image needs a positive size, not {width}x{height}");
        if (rgba.Length != checked(width * height * BytesPerPixel))
            throw new ArgumentException($"a {width}x{height} image needs {width * height * BytesPerPixel} bytes, not {rgba.Length}", nameof(rgba));
        Width = width;
        Height = height;
        Pixels = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA8, straight alpha, top row first.</summary>
    public byte[] Pixels { get; }

    /// <summary>Stretch insets for panels and buttons; none for ordinary sprites.</summary>
    public NineSlice? Slice { get; set; }

    /// <summary>Origin as a fraction of the size from the top-left corner (y down); the centre by default.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Color32 GetPixel(int x, int y)
    {
        var i = Index(x, y);
        return new Color32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color32 c)
    {
        var i = Index(x, y);
        Pixels[i] = c.R;
        Pixels[i + 1] = c.G;
        Pixels[i + 2] = c.B;
        Pixels[i + 3] = c.A;
    }

    /// <summary>The pivot in pixels from the top-left corner.</summary>
    public Vector2 PivotPixels => new(Pivot.X * Width, Pivot.Y * Height);

    public PixelImage Clone() =>
        new(Width, Height, (byte[])Pixels.Clone()) { Slice = Slice, Pivot = Pivot };

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside the {Width}x{Height} image");
        return (y * Width + x) * BytesPerPixel;
    }
}
