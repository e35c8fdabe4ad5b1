using Crumbo.Platform.Media;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using PlatformColor = Crumbo.Platform.Color32;

namespace Crumbo.Desktop.Rendering;

/// <summary>A picture on the graphics card, with what drawing needs from its recipe (pivot, nine-slice insets).</summary>
public sealed class ArtTexture(string name, Texture2D texture, Vector2 pivot, NineSlice? slice)
{
    public string Name { get; } = name;
    public Texture2D Texture { get; } = texture;
    /// <summary>Origin as a fraction of the size from the top left, y down.</summary>
    public Vector2 Pivot { get; } = pivot;
    public NineSlice? Slice { get; } = slice;
    public int Width => Texture.Width;
    public int Height => Texture.Height;
}

/// <summary>
/// Every picture of the art catalogue as a texture, made once at start-up, plus the host's own plain
/// white pixel. A name that is not in the catalogue draws as a magenta and black checker, so it is seen,
/// and is reported once on the log.
/// </summary>
public sealed class ArtTextures : IDisposable
{
    private readonly Dictionary<string, ArtTexture> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly TextWriter _log;

    public ArtTextures(GraphicsDevice device, IReadOnlyDictionary<string, PixelImage> images, TextWriter log)
    {
        _log = log;
        // Nine-slice pictures stretch along one axis while keeping the other: a mip level chosen by the
        // squeezed axis would blur the kept one (a panel's clear margin turns into a smudge), so they get none.
        foreach (var (name, image) in images)
            _byName[name] = new ArtTexture(name, ToTexture(device, image, mipmaps: image.Slice is null), ToXna(image.Pivot), image.Slice);

        White = new Texture2D(device, 1, 1);
        White.SetData([Color.White]);
        var checker = new PixelImage(32, 32);
        for (var y = 0; y < 32; y++)
        for (var x = 0; x < 32; x++)
            checker.SetPixel(x, y, ((x / 8) + (y / 8)) % 2 == 0 ? new PlatformColor(255, 0, 255) : PlatformColor.Black);
        Missing = new ArtTexture("(missing)", ToTexture(device, checker, mipmaps: false), new Vector2(0.5f), null);
        WhitePicture = new ArtTexture("(white)", White, new Vector2(0.5f), null);
    }

    /// <summary>A 1×1 white texture for plain rectangles and lines.</summary>
    public Texture2D White { get; }
    public ArtTexture WhitePicture { get; }
    public ArtTexture Missing { get; }
    public int Count => _byName.Count;

    /// <summary>The picture by name; the checker (reported once) when there is none.</summary>
    public ArtTexture Get(string name)
    {
        if (_byName.TryGetValue(name, out var t)) return t;
        if (_reported.Add(name)) _log.WriteLine($"crumbo: no picture named \"{name}\" in the art catalogue; drawing a checker in its place");
        return Missing;
    }

    /// <summary>The picture by name, or null without a report (for optional looks such as a pressed button).</summary>
    public ArtTexture? Find(string name) => _byName.GetValueOrDefault(name);

    public bool Contains(string name) => _byName.ContainsKey(name);

    /// <summary>A texture of the picture with its colours multiplied by alpha (the blending works premultiplied) and mipmaps made by halving.</summary>
    public static Texture2D ToTexture(GraphicsDevice device, PixelImage image, bool mipmaps = true)
    {
        var level = Premultiply(image.Pixels);
        var w = image.Width;
        var h = image.Height;
        var texture = new Texture2D(device, w, h, mipmaps && (w > 1 || h > 1), SurfaceFormat.Color);
        texture.SetData(0, null, level, 0, level.Length);
        for (var i = 1; i < texture.LevelCount; i++)
        {
            (level, w, h) = Halve(level, w, h);
            texture.SetData(i, null, level, 0, level.Length);
        }
        return texture;
    }

    private static byte[] Premultiply(byte[] rgba)
    {
        var result = new byte[rgba.Length];
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var a = rgba[i + 3];
            result[i] = (byte)((rgba[i] * a + 127) / 255);
            result[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            result[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
            result[i + 3] = a;
        }
        return result;
    }

    private static (byte[] Pixels, int Width, int Height) Halve(byte[] src, int w, int h)
    {
        var nw = Math.Max(1, w / 2);
        var nh = Math.Max(1, h / 2);
        var dst = new byte[nw * nh * 4];
        for (var y = 0; y < nh; y++)
        {
            var y0 = Math.Min(h - 1, y * 2);
            var y1 = Math.Min(h - 1, y * 2 + 1);
            for (var x = 0; x < nw; x++)
            {
                var x0 = Math.Min(w - 1, x * 2);
                var x1 = Math.Min(w - 1, x * 2 + 1);
                for (var c = 0; c < 4; c++)
                {
                    var sum = src[(y0 * w + x0) * 4 + c] + src[(y0 * w + x1) * 4 + c] + src[(y1 * w + x0) * 4 + c] + src[(y1 * w + x1) * 4 + c];
                    dst[(y * nw + x) * 4 + c] = (byte)((sum + 2) / 4);
                }
            }
        }
        return (dst, nw, nh);
    }

    private static Vector2 ToXna(System.Numerics.Vector2 v) => new(v.X, v.Y);

    public void Dispose()
    {
        foreach (var t in _byName.Values) t.Texture.Dispose();
        Missing.Texture.Dispose();
        White.Dispose();
    }
}
