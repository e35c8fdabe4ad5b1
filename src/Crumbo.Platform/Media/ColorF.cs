namespace Crumbo.Platform.Media;

/// <summary>A colour with float components in 0…1, straight alpha; the working colour of the rasteriser.</summary>
public readonly record struct ColorF(float R, float G, float B, float A = 1f)
{
    public static readonly ColorF Transparent = new(0, 0, 0, 0);
    public static readonly ColorF White = new(1, 1, 1);
    public static readonly ColorF Black = new(0, 0, 0);

    public static implicit operator ColorF(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    public Color32 ToColor32() => Color32.FromFloats(R, G, B, A);

    public ColorF WithAlpha(float a) => this with { A = a };

    /// <summary>The colour with its alpha multiplied by <paramref name="f"/>.</summary>
    public ColorF Fade(float f) => this with { A = A * f };

    /// <summary>Lighter (t &gt; 0, towards white) or darker (t &lt; 0, towards black).</summary>
    public ColorF Shade(float t) => t >= 0 ? Mix(this, White.WithAlpha(A), t) : Mix(this, Black.WithAlpha(A), -t);

    /// <summary>Every colour component multiplied by <paramref name="f"/>, alpha kept.</summary>
    public ColorF Scale(float f) => new(Math.Clamp(R * f, 0, 1), Math.Clamp(G * f, 0, 1), Math.Clamp(B * f, 0, 1), A);

    /// <summary>Straight mix of two colours, components and alpha alike.</summary>
    public static ColorF Mix(ColorF a, ColorF b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new ColorF(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>Mix that weighs colour by alpha, so fading towards a transparent colour keeps the hue.</summary>
    public static ColorF MixPremultiplied(ColorF a, ColorF b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var alpha = a.A + (b.A - a.A) * t;
        if (alpha <= 1e-6f) return Transparent;
        var r = (a.R * a.A + (b.R * b.A - a.R * a.A) * t) / alpha;
        var g = (a.G * a.A + (b.G * b.A - a.G * a.A) * t) / alpha;
        var bl = (a.B * a.A + (b.B * b.A - a.B * a.A) * t) / alpha;
        return new ColorF(r, g, bl, alpha);
    }

    /// <summary>From hue (0…360), saturation and value (0…1).</summary>
    public static ColorF FromHsv(float h, float s, float v, float a = 1f)
    {
        h = ((h % 360f) + 360f) % 360f / 60f;
        var i = (int)MathF.Floor(h);
        var f = h - i;
        var p = v * (1 - s);
        var q = v * (1 - s * f);
        var u = v * (1 - s * (1 - f));
        return i switch
        {
            0 => new ColorF(v, u, p, a),
            1 => new ColorF(q, v, p, a),
            2 => new ColorF(p, v, u, a),
            3 => new ColorF(p, q, v, a),
            4 => new ColorF(u, p, v, a),
            _ => new ColorF(v, p, q, a),
        };
    }
}
