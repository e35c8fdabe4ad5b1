using Crumbo.Platform.Media;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using PlatformColor = Crumbo.Platform.Color32;

namespace Crumbo.Desktop.Rendering;

/// <summary>
/// A picture on the graphics card, with what drawing needs from its recipe (pivot, nine-slice insets):
/// the part <see cref="Source"/> of <see cref="Texture"/>, which is an atlas page shared with other pictures
/// or, for a picture too big to share one, its own texture.
/// </summary>
public sealed class ArtTexture(string name, Texture2D texture, Rectangle source, Vector2 pivot, NineSlice? slice, bool opaque = false)
{
    public ArtTexture(string name, Texture2D texture, Vector2 pivot, NineSlice? slice, bool opaque = false)
        : this(name, texture, new Rectangle(0, 0, texture.Width, texture.Height), pivot, slice, opaque) { }

    public string Name { get; } = name;
    public Texture2D Texture { get; } = texture;
    /// <summary>Where the picture lies in <see cref="Texture"/>, in texels.</summary>
    public Rectangle Source { get; } = source;
    /// <summary>Origin as a fraction of the size from the top left, y down.</summary>
    public Vector2 Pivot { get; } = pivot;
    public NineSlice? Slice { get; } = slice;
    /// <summary>Whether every pixel of the picture is fully opaque (it can be drawn over what lies below without blending).</summary>
    public bool Opaque { get; } = opaque;
    public int Width => Source.Width;
    public int Height => Source.Height;
    /// <summary>Whether the picture has a texture of its own (not a part of an atlas page).</summary>
    public bool Alone => Source.X == 0 && Source.Y == 0 && Source.Width == Texture.Width && Source.Height == Texture.Height;
}

/// <summary>
/// Every picture of the art catalogue on the graphics card, made once at start-up, plus the host's own plain
/// white pixel. Pictures are packed into a few atlas pages (one texture for many pictures, so that a frame's
/// sprites are handed over in few draw calls): pictures with mipmaps on pages with mipmaps, nine-slice
/// pictures on pages without. A name that is not in the catalogue draws as a magenta and black checker,
/// so it is seen, and is reported once on the log.
/// </summary>
public sealed class ArtTextures : IDisposable
{
    private readonly Dictionary<string, ArtTexture> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D> _alone = new(StringComparer.Ordinal);
    private readonly IReadOnlyDictionary<string, PixelImage> _images;
    private readonly List<Texture2D> _pages = new();
    private readonly GraphicsDevice _device;
    private readonly TextWriter _log;

    /// <summary>The name of the atlas's own white block (what plain rectangles and bands are drawn with).</summary>
    public const string WhiteName = "(white)";

    public ArtTextures(GraphicsDevice device, IReadOnlyDictionary<string, PixelImage> images, TextWriter log)
    {
        _device = device;
        _images = images;
        _log = log;
        // Nine-slice pictures stretch along one axis while keeping the other: a mip level chosen by the
        // squeezed axis would blur the kept one (a panel's clear margin turns into a smudge), so they get none.
        var white = new PixelImage(4, 4);
        for (var y = 0; y < 4; y++)
        for (var x = 0; x < 4; x++)
            white.SetPixel(x, y, PlatformColor.White);
        var withMips = new List<(string, PixelImage)> { (WhiteName, white) };
        var withoutMips = new List<(string, PixelImage)>();
        foreach (var (name, image) in images)
        {
            if (image.Width > AtlasPacker.Largest || image.Height > AtlasPacker.Largest)
                _byName[name] = new ArtTexture(name, ToTexture(device, image, mipmaps: image.Slice is null), ToXna(image.Pivot), image.Slice, IsOpaque(image));
            else (image.Slice is null ? withMips : withoutMips).Add((name, image));
        }
        ArtTexture? whitePicture = null;
        foreach (var (group, mipmaps) in new[] { (withMips, true), (withoutMips, false) })
        {
            foreach (var page in AtlasPacker.Pack(group.Select(g => (g.Item2.Width, g.Item2.Height)).ToList()))
            {
                var texture = MakePage(device, page, group, mipmaps);
                _pages.Add(texture);
                foreach (var (index, at) in page.Places)
                {
                    var (name, image) = group[index];
                    var art = new ArtTexture(name, texture, new Rectangle(at.X, at.Y, image.Width, image.Height), ToXna(image.Pivot), image.Slice, IsOpaque(image));
                    if (name == WhiteName && ReferenceEquals(group, withMips)) whitePicture = art;
                    else _byName[name] = art;
                }
            }
        }

        White = new Texture2D(device, 1, 1);
        White.SetData([Color.White]);
        var checker = new PixelImage(32, 32);
        for (var y = 0; y < 32; y++)
        for (var x = 0; x < 32; x++)
            checker.SetPixel(x, y, ((x / 8) + (y / 8)) % 2 == 0 ? new PlatformColor(255, 0, 255) : PlatformColor.Black);
        Missing = new ArtTexture("(missing)", ToTexture(device, checker, mipmaps: false), new Vector2(0.5f), null);
        // a texel inside the white block: what filtering reads around it is white too
        WhitePicture = whitePicture is { } w
            ? new ArtTexture(WhiteName, w.Texture, new Rectangle(w.Source.X + 1, w.Source.Y + 1, 1, 1), new Vector2(0.5f), null, opaque: true)
            : new ArtTexture(WhiteName, White, new Vector2(0.5f), null, opaque: true);
    }

    /// <summary>Atlas pages made (for the benchmark and tests).</summary>
    public int Pages => _pages.Count;

    /// <summary>
    /// A texture holding the picture alone (its own one, or one made on first asking), for drawing that
    /// reads the whole texture rather than a part of it (a ribbon's texture coordinates run 0 to 1).
    /// </summary>
    public Texture2D Alone(ArtTexture art)
    {
        if (art.Alone) return art.Texture;
        if (_alone.TryGetValue(art.Name, out var t)) return t;
        if (!_images.TryGetValue(art.Name, out var image)) return art.Texture;
        t = ToTexture(_device, image, mipmaps: image.Slice is null);
        _alone[art.Name] = t;
        return t;
    }

    /// <summary>One atlas page on the graphics card: <see cref="PagePixels"/>, then the mipmaps made by halving it.</summary>
    private static Texture2D MakePage(GraphicsDevice device, AtlasPacker.Page page, List<(string, PixelImage)> group, bool mipmaps)
    {
        var level = PagePixels(page, group.Select(g => g.Item2).ToList());
        var pw = page.Width;
        var ph = page.Height;
        var texture = new Texture2D(device, pw, ph, mipmaps && (pw > 1 || ph > 1), SurfaceFormat.Color);
        texture.SetData(0, null, level, 0, level.Length);
        for (var i = 1; i < texture.LevelCount; i++)
        {
            (level, pw, ph) = Halve(level, pw, ph);
            texture.SetData(i, null, level, 0, level.Length);
        }
        return texture;
    }

    /// <summary>
    /// An atlas page's pixels (RGBA, premultiplied): each picture at its place, the room kept around it
    /// (its gutter, rounded up to the packer's grid) filled with its edge pixels repeated, so that filtering, and mipmaps made by halving the whole page, read the
    /// picture's own edge there as a texture of its own would; the rest transparent.
    /// </summary>
    public static byte[] PagePixels(AtlasPacker.Page page, IReadOnlyList<PixelImage> images)
    {
        var pw = page.Width;
        var ph = page.Height;
        var level = new byte[pw * ph * 4];
        foreach (var (index, at) in page.Places)
        {
            var image = images[index];
            var src = Premultiply(image.Pixels);
            var w = image.Width;
            var h = image.Height;
            var g = AtlasPacker.Gutter;
            var x0 = Math.Max(0, at.X - g);
            var y0 = Math.Max(0, at.Y - g);
            var x1 = Math.Min(pw, AtlasPacker.SlotEnd(at.X, w));
            var y1 = Math.Min(ph, AtlasPacker.SlotEnd(at.Y, h));
            for (var y = y0; y < y1; y++)
            {
                var sy = Math.Clamp(y - at.Y, 0, h - 1);
                for (var x = x0; x < x1; x++)
                {
                    var sx = Math.Clamp(x - at.X, 0, w - 1);
                    Buffer.BlockCopy(src, (sy * w + sx) * 4, level, (y * pw + x) * 4, 4);
                }
            }
        }
        return level;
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

    /// <summary>Whether every pixel of the picture has full alpha.</summary>
    public static bool IsOpaque(PixelImage image)
    {
        var rgba = image.Pixels;
        for (var i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) return false;
        return true;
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

    /// <summary>Halves an RGBA picture (each pixel the mean of a 2×2 block; an odd last row or column is dropped), as mipmaps are made.</summary>
    public static (byte[] Pixels, int Width, int Height) Halve(byte[] src, int w, int h)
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
        foreach (var t in _byName.Values)
            if (t.Alone) t.Texture.Dispose();
        foreach (var p in _pages) p.Dispose();
        foreach (var t in _alone.Values) t.Dispose();
        Missing.Texture.Dispose();
        White.Dispose();
    }
}
