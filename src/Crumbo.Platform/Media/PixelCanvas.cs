namespace Crumbo.Platform.Media;

/// <summary>How a fill meets what is already on the canvas.</summary>
public enum BlendMode
{
    /// <summary>Paint over (source-over).</summary>
    Normal,
    /// <summary>Add light: colours add up, alpha as in <see cref="Normal"/>; for glows and sparkles.</summary>
    Add,
    /// <summary>Paint only where the canvas already has colour, keeping its alpha (textures and shading on a shape).</summary>
    Atop,
    /// <summary>Cut away: the fill's coverage removes alpha.</summary>
    Erase,
}

/// <summary>
/// A small software rasteriser. Shapes are signed distances (<see cref="Shape"/>), so every edge is
/// antialiased; a softness above 1 widens the edge into a blur for shadows and glows. The canvas works in
/// premultiplied floats and hands out a straight-alpha <see cref="PixelImage"/>.
/// </summary>
public sealed class PixelCanvas
{
    private readonly float[] _px; // premultiplied RGBA, 0…1

    public PixelCanvas(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"a canvas needs a positive size, not {width}x{height}");
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>When set, every fill is limited to this shape (antialiased at its edge).</summary>
    public Shape? Clip { get; set; }

    /// <summary>Fills the shape; <paramref name="softness"/> is the width of the edge in pixels (1 = crisp).</summary>
    public void Fill(Shape shape, Paint paint, float softness = 1f, BlendMode mode = BlendMode.Normal, float opacity = 1f)
    {
        ArgumentNullException.ThrowIfNull(shape);
        ArgumentNullException.ThrowIfNull(paint);
        softness = MathF.Max(softness, 0.01f);
        var area = shape.Bounds.Inflate(softness / 2 + 1);
        if (Clip is not null) area = area.Intersect(Clip.Bounds.Inflate(1));
        var x0 = Math.Max(0, (int)MathF.Floor(area.X));
        var y0 = Math.Max(0, (int)MathF.Floor(area.Y));
        var x1 = Math.Min(Width, (int)MathF.Ceiling(area.Right));
        var y1 = Math.Min(Height, (int)MathF.Ceiling(area.Bottom));
        var clip = Clip;
        var half = softness / 2;
        var inv = 1f / softness;
        // Step over runs of pixels the distance proves to be wholly outside or wholly inside.
        var lip = shape.Lipschitz;
        var step = lip > 0 ? 0.9f / lip : 0;
        for (var y = y0; y < y1; y++)
        {
            var cy = y + 0.5f;
            var x = x0;
            while (x < x1)
            {
                var cx = x + 0.5f;
                var d = shape.Distance(cx, cy);
                if (d >= half)
                {
                    x += 1 + (int)((d - half) * step);
                    continue;
                }
                var run = d <= -half ? (int)((-d - half) * step) : 0;
                var baseCov = d <= -half ? 1f : 0.5f - d * inv;
                var end = Math.Min(x1, x + run + 1);
                for (; x < end; x++)
                {
                    var px = x + 0.5f;
                    var cov = baseCov;
                    if (clip is not null)
                    {
                        cov *= Coverage(clip.Distance(px, cy));
                        if (cov <= 0) continue;
                    }
                    Blend((y * Width + x) * 4, paint.At(px, cy), cov * opacity, mode);
                }
            }
        }
    }

    /// <summary>Fills a band of <paramref name="width"/> pixels along the shape's edge.</summary>
    public void Stroke(Shape shape, float width, Paint paint, float softness = 1f, BlendMode mode = BlendMode.Normal, float opacity = 1f) =>
        Fill(shape.Outline(width), paint, softness, mode, opacity);

    /// <summary>A straight line with round ends.</summary>
    public void Line(float x0, float y0, float x1, float y1, float width, Paint paint, float softness = 1f, BlendMode mode = BlendMode.Normal) =>
        Fill(new Capsule(x0, y0, x1, y1, width / 2), paint, softness, mode);

    /// <summary>Paints the whole canvas (within the clip).</summary>
    public void FillAll(Paint paint, BlendMode mode = BlendMode.Normal, float opacity = 1f) =>
        Fill(new RoundedRect(-2, -2, Width + 4, Height + 4), paint, 1f, mode, opacity);

    /// <summary>
    /// Changes every pixel that has any alpha (or every pixel with <paramref name="includeTransparent"/>)
    /// through a function of its position and straight colour. For textures, grain and lighting.
    /// </summary>
    public void Apply(Func<int, int, ColorF, ColorF> filter, bool includeTransparent = false)
    {
        ArgumentNullException.ThrowIfNull(filter);
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var i = (y * Width + x) * 4;
                var a = _px[i + 3];
                if (a <= 0 && !includeTransparent) continue;
                var c = Get(i);
                var n = filter(x, y, c);
                Set(i, n);
            }
    }

    /// <summary>The straight colour of a pixel.</summary>
    public ColorF GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return ColorF.Transparent;
        return Get((y * Width + x) * 4);
    }

    /// <summary>Draws a picture scaled to the rectangle (bilinear), optionally faded.</summary>
    public void DrawImage(PixelImage image, RectF target, float opacity = 1f)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (target.Width <= 0 || target.Height <= 0) return;
        if (target.Width == image.Width && target.Height == image.Height && target.X == MathF.Floor(target.X) && target.Y == MathF.Floor(target.Y))
        {
            CopyImage(image, (int)target.X, (int)target.Y, opacity);
            return;
        }
        var x0 = Math.Max(0, (int)MathF.Floor(target.X));
        var y0 = Math.Max(0, (int)MathF.Floor(target.Y));
        var x1 = Math.Min(Width, (int)MathF.Ceiling(target.Right));
        var y1 = Math.Min(Height, (int)MathF.Ceiling(target.Bottom));
        var sx = image.Width / target.Width;
        var sy = image.Height / target.Height;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var u = (x + 0.5f - target.X) * sx - 0.5f;
                var v = (y + 0.5f - target.Y) * sy - 0.5f;
                if (u < -0.5f || v < -0.5f || u > image.Width - 0.5f || v > image.Height - 0.5f) continue;
                var c = Sample(image, u, v);
                if (c.A <= 0) continue;
                Blend((y * Width + x) * 4, c, opacity, BlendMode.Normal);
            }
    }

    private void CopyImage(PixelImage image, int dx, int dy, float opacity)
    {
        var src = image.Pixels;
        for (var y = Math.Max(0, -dy); y < image.Height && y + dy < Height; y++)
            for (var x = Math.Max(0, -dx); x < image.Width && x + dx < Width; x++)
            {
                var k = (y * image.Width + x) * 4;
                if (src[k + 3] == 0) continue;
                var c = new ColorF(src[k] / 255f, src[k + 1] / 255f, src[k + 2] / 255f, src[k + 3] / 255f);
                Blend(((y + dy) * Width + x + dx) * 4, c, opacity, BlendMode.Normal);
            }
    }

    /// <summary>Blurs the whole canvas (colour and alpha) with a box blur run three times, close to a Gaussian.</summary>
    public void Blur(int radius)
    {
        if (radius <= 0) return;
        var tmp = new float[_px.Length];
        for (var pass = 0; pass < 3; pass++)
        {
            BoxPass(_px, tmp, Width, Height, radius, horizontal: true);
            BoxPass(tmp, _px, Width, Height, radius, horizontal: false);
        }
    }

    /// <summary>Draws another canvas over this one at an offset.</summary>
    public void Composite(PixelCanvas other, int dx = 0, int dy = 0, BlendMode mode = BlendMode.Normal, float opacity = 1f)
    {
        ArgumentNullException.ThrowIfNull(other);
        for (var y = 0; y < other.Height; y++)
        {
            var ty = y + dy;
            if ((uint)ty >= (uint)Height) continue;
            for (var x = 0; x < other.Width; x++)
            {
                var tx = x + dx;
                if ((uint)tx >= (uint)Width) continue;
                var j = (y * other.Width + x) * 4;
                if (other._px[j + 3] <= 0) continue;
                Blend((ty * Width + tx) * 4, other.Get(j), opacity, mode);
            }
        }
    }

    /// <summary>The picture, straight alpha, rounded to bytes.</summary>
    public PixelImage ToImage()
    {
        var img = new PixelImage(Width, Height);
        var dst = img.Pixels;
        for (var i = 0; i < _px.Length; i += 4)
        {
            var a = Math.Clamp(_px[i + 3], 0, 1);
            var ab = (byte)MathF.Round(a * 255);
            if (ab == 0) continue;
            var inv = 1f / a;
            dst[i] = ToByte(_px[i] * inv);
            dst[i + 1] = ToByte(_px[i + 1] * inv);
            dst[i + 2] = ToByte(_px[i + 2] * inv);
            dst[i + 3] = ab;
        }
        return img;
    }

    private static float Coverage(float d) => d <= -0.5f ? 1f : d >= 0.5f ? 0f : 0.5f - d;

    private ColorF Get(int i)
    {
        var a = _px[i + 3];
        if (a <= 1e-6f) return new ColorF(0, 0, 0, 0);
        var inv = 1f / a;
        return new ColorF(_px[i] * inv, _px[i + 1] * inv, _px[i + 2] * inv, a);
    }

    private void Set(int i, ColorF c)
    {
        var a = Math.Clamp(c.A, 0, 1);
        _px[i] = Math.Clamp(c.R, 0, 1) * a;
        _px[i + 1] = Math.Clamp(c.G, 0, 1) * a;
        _px[i + 2] = Math.Clamp(c.B, 0, 1) * a;
        _px[i + 3] = a;
    }

    private void Blend(int i, ColorF c, float coverage, BlendMode mode)
    {
        var sa = Math.Clamp(c.A * coverage, 0, 1);
        if (sa <= 0) return;
        var sr = c.R * sa;
        var sg = c.G * sa;
        var sb = c.B * sa;
        switch (mode)
        {
            case BlendMode.Normal:
            {
                var k = 1 - sa;
                _px[i] = sr + _px[i] * k;
                _px[i + 1] = sg + _px[i + 1] * k;
                _px[i + 2] = sb + _px[i + 2] * k;
                _px[i + 3] = sa + _px[i + 3] * k;
                break;
            }
            case BlendMode.Add:
            {
                var da = _px[i + 3];
                _px[i] = MathF.Min(_px[i] + sr, 1);
                _px[i + 1] = MathF.Min(_px[i + 1] + sg, 1);
                _px[i + 2] = MathF.Min(_px[i + 2] + sb, 1);
                var na = sa + da * (1 - sa);
                // Keep premultiplied colour no brighter than alpha allows.
                na = MathF.Max(na, MathF.Max(_px[i], MathF.Max(_px[i + 1], _px[i + 2])));
                _px[i + 3] = MathF.Min(na, 1);
                break;
            }
            case BlendMode.Atop:
            {
                var da = _px[i + 3];
                if (da <= 0) return;
                var k = 1 - sa;
                _px[i] = sr * da + _px[i] * k;
                _px[i + 1] = sg * da + _px[i + 1] * k;
                _px[i + 2] = sb * da + _px[i + 2] * k;
                break;
            }
            case BlendMode.Erase:
            {
                var k = 1 - sa;
                _px[i] *= k;
                _px[i + 1] *= k;
                _px[i + 2] *= k;
                _px[i + 3] *= k;
                break;
            }
        }
    }

    private static ColorF Sample(PixelImage img, float u, float v)
    {
        var x0 = (int)MathF.Floor(u);
        var y0 = (int)MathF.Floor(v);
        var fx = u - x0;
        var fy = v - y0;
        Span<float> acc = stackalloc float[4];
        acc.Clear();
        for (var j = 0; j < 2; j++)
            for (var i = 0; i < 2; i++)
            {
                var w = (i == 0 ? 1 - fx : fx) * (j == 0 ? 1 - fy : fy);
                if (w <= 0) continue;
                var x = Math.Clamp(x0 + i, 0, img.Width - 1);
                var y = Math.Clamp(y0 + j, 0, img.Height - 1);
                var k = (y * img.Width + x) * 4;
                var a = img.Pixels[k + 3] / 255f;
                acc[0] += img.Pixels[k] / 255f * a * w;
                acc[1] += img.Pixels[k + 1] / 255f * a * w;
                acc[2] += img.Pixels[k + 2] / 255f * a * w;
                acc[3] += a * w;
            }
        if (acc[3] <= 1e-6f) return ColorF.Transparent;
        return new ColorF(acc[0] / acc[3], acc[1] / acc[3], acc[2] / acc[3], acc[3]);
    }

    private static void BoxPass(float[] src, float[] dst, int w, int h, int r, bool horizontal)
    {
        var lines = horizontal ? h : w;
        var len = horizontal ? w : h;
        var norm = 1f / (2 * r + 1);
        for (var line = 0; line < lines; line++)
        {
            for (var ch = 0; ch < 4; ch++)
            {
                float sum = 0;
                for (var k = -r; k <= r; k++) sum += At(Math.Clamp(k, 0, len - 1));
                for (var p = 0; p < len; p++)
                {
                    dst[Index(p) + ch] = sum * norm;
                    sum += At(Math.Min(p + r + 1, len - 1)) - At(Math.Max(p - r, 0));
                }

                float At(int p) => src[Index(p) + ch];
            }

            int Index(int p) => horizontal ? (line * w + p) * 4 : (p * w + line) * 4;
        }
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0, 1) * 255);
}
