using System.Numerics;
using Crumbo.Platform;
using Crumbo.Platform.Media;

namespace Crumbo.Game.Content.Art;

/// <summary>
/// One trail look. <see cref="Colors"/> run from the ball (first) to the end of the tail (last);
/// <see cref="StartColor"/> and <see cref="EndColor"/> are the two ends for a plain two-colour ribbon, the
/// end fully faded. Widths are in world units at the ball and at the tail; <see cref="Lifetime"/> is how
/// long a point of the ribbon lasts. The ribbon texture (<see cref="Texture"/>) runs along x from the ball
/// (left) to the tail (right) and across y over the ribbon's width.
/// </summary>
public sealed record TrailLook(
    int Number, string Title, IReadOnlyList<Color32> Colors, float StartWidth, float EndWidth, float Lifetime,
    bool Glow, bool StripesAcross)
{
    public Color32 StartColor => Colors[0];
    public Color32 EndColor => Colors[^1].WithAlpha(0);
    public string Texture => ArtNames.Trail(Number);
    public string Swatch => ArtNames.TrailSwatch(Number);

    /// <summary>The ribbon colour at 0 (the ball) … 1 (the tail's end), alpha included.</summary>
    public Color32 ColorAt(float t)
    {
        var c = Ramp().At(t);
        return c.WithAlpha(c.A * (1 - MathF.Pow(Math.Clamp(t, 0, 1), 1.5f))).ToColor32();
    }

    internal ColorRamp Ramp() => ColorRamp.Even(Colors.Select(c => (ColorF)c).ToArray());
}

/// <summary>The eight trails of the trail shop; trail 1 is free, trail 8 the premium one.</summary>
public static class TrailLooks
{
    public const int TextureWidth = 256;
    public const int TextureHeight = 64;
    public const int SwatchWidth = 160;
    public const int SwatchHeight = 96;

    public static readonly IReadOnlyList<TrailLook> All =
    [
        new(1, "White", [Palette.White, new Color32(230, 240, 255)], 0.45f, 0.05f, 0.35f, false, false),
        new(2, "Sky", [new Color32(200, 240, 255), new Color32(90, 180, 255), Palette.Blue], 0.5f, 0.05f, 0.4f, false, false),
        new(3, "Fire", [new Color32(255, 250, 200), Palette.Yellow, Palette.Orange, new Color32(220, 40, 20), new Color32(90, 20, 20)], 0.6f, 0.1f, 0.45f, true, false),
        new(4, "Lime", [new Color32(240, 255, 180), new Color32(170, 240, 60), Palette.Green], 0.5f, 0.05f, 0.4f, false, false),
        new(5, "Candy", [new Color32(255, 220, 240), Palette.Pink, Palette.Purple], 0.55f, 0.05f, 0.45f, false, false),
        new(6, "Gold", [Palette.GoldLight, Palette.Gold, Palette.GoldDark], 0.55f, 0.08f, 0.45f, true, false),
        new(7, "Neon", [Palette.White, Palette.Cyan, new Color32(120, 90, 255), Palette.Magenta], 0.6f, 0.1f, 0.5f, true, false),
        new(8, "Rainbow", [Palette.Red, Palette.Orange, Palette.Yellow, Palette.Green, Palette.Cyan, Palette.Blue, Palette.Purple], 0.8f, 0.2f, 0.6f, true, true),
    ];

    public static TrailLook Get(int number) =>
        number is >= 1 and <= 8 ? All[number - 1] : throw new ArgumentOutOfRangeException(nameof(number), $"there is no trail {number}; trails are 1 to 8");

    /// <summary>The ribbon texture: a bright core, soft edges, fading towards the tail.</summary>
    internal static PixelImage RenderTexture(int number)
    {
        var look = Get(number);
        var ramp = look.Ramp();
        var across = look.StripesAcross ? ramp : null;
        var c = new PixelCanvas(TextureWidth, TextureHeight);
        c.FillAll(new FuncPaint((x, y) =>
        {
            var t = x / TextureWidth;
            var v = y / TextureHeight * 2 - 1; // −1 … 1 across
            var edge = 1 - MathF.Pow(MathF.Abs(v), look.Glow ? 1.6f : 3f);
            var col = across is null ? ramp.At(t) : across.At((v + 1) / 2);
            var core = look.Glow ? MathF.Pow(Math.Clamp(1 - MathF.Abs(v) * 2.2f, 0, 1), 2) * (1 - t) : 0;
            col = ColorF.Mix(col, ColorF.White, core * 0.7f);
            var fade = 1 - MathF.Pow(t, 1.4f);
            return col.WithAlpha(Math.Clamp(edge * fade, 0, 1));
        }));
        return c.ToImage();
    }

    /// <summary>The shop's sample: a tapering swoosh ending at a ball, on a dark tile.</summary>
    internal static PixelImage RenderSwatch(int number)
    {
        var look = Get(number);
        var ramp = look.Ramp();
        var c = new PixelCanvas(SwatchWidth, SwatchHeight);
        c.Fill(new RoundedRect(2, 2, SwatchWidth - 4, SwatchHeight - 4, 18), new LinearGradient(0, 0, 0, SwatchHeight,
            (ColorF)new Color32(46, 52, 104), (ColorF)new Color32(28, 30, 66)));
        c.Stroke(new RoundedRect(2, 2, SwatchWidth - 4, SwatchHeight - 4, 18), 3, ((ColorF)Palette.White).WithAlpha(0.25f));
        c.Clip = new RoundedRect(4, 4, SwatchWidth - 8, SwatchHeight - 8, 16);
        var p0 = new Vector2(14, 70);
        var cp = new Vector2(70, 78);
        var p1 = new Vector2(126, 34);
        const int steps = 90;
        var maxR = 6 + look.StartWidth * 14;
        if (look.Glow)
            for (var i = steps; i >= 0; i--)
            {
                var t = i / (float)steps; // 0 at the tail, 1 at the ball
                var p = Bezier(p0, cp, p1, t);
                c.Fill(new Circle(p.X, p.Y, maxR * (0.3f + 0.7f * t) + 6), ramp.At(1 - t).Fade(0.12f * t), 8f, BlendMode.Add);
            }
        for (var i = 0; i <= steps; i++)
        {
            var t = i / (float)steps;
            var p = Bezier(p0, cp, p1, t);
            var r = maxR * (0.15f + 0.85f * t);
            if (look.StripesAcross)
            {
                // Stripes across the ribbon: one colour band per ramp stop.
                var n = look.Colors.Count;
                for (var k = 0; k < n; k++)
                {
                    var off = (k - (n - 1) / 2f) / n * 2 * r;
                    var tangent = Vector2.Normalize(Bezier(p0, cp, p1, MathF.Min(1, t + 0.01f)) - Bezier(p0, cp, p1, MathF.Max(0, t - 0.01f)));
                    var normal = new Vector2(-tangent.Y, tangent.X);
                    var q = p + normal * off;
                    c.Fill(new Circle(q.X, q.Y, r / n + 0.8f), ((ColorF)look.Colors[k]).Fade(0.25f + 0.75f * t));
                }
            }
            else
            {
                c.Fill(new Circle(p.X, p.Y, r), ramp.At(1 - t).Fade(0.25f + 0.75f * t));
            }
        }
        // The ball at the head.
        ColorF ball = Palette.White;
        c.Fill(new Circle(p1.X + 4, p1.Y + 4, maxR + 3), new ColorF(0, 0, 0, 0.25f), 4f);
        c.Fill(new Circle(p1.X, p1.Y, maxR + 3), new RadialGradient(p1.X - 4, p1.Y - 4, maxR + 8, ball, ball.Shade(-0.25f)));
        c.Stroke(new Circle(p1.X, p1.Y, maxR + 3), 2, Palette.Ink);
        c.Clip = null;
        return c.ToImage();
    }

    private static Vector2 Bezier(Vector2 a, Vector2 b, Vector2 d, float t)
    {
        var u = 1 - t;
        return u * u * a + 2 * u * t * b + t * t * d;
    }
}
