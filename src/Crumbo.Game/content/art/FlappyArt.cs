using Crumbo.Platform;
using Crumbo.Platform.Media;

namespace Crumbo.Game.Content.Art;

/// <summary>Pictures of Flappy's world: the flash look of the columns and the strip of near hills that scrolls past.</summary>
internal static class FlappyArt
{
    public const string PillarLit = "pillar_lit";
    public const string PillarCapLit = "pillar_cap_lit";
    public const string Hills = "flappy_hills";

    public const int HillsWidth = 1024, HillsHeight = 256;

    /// <summary>A column's body as it flashes when the flyer passes: a warm gold glow over the green.</summary>
    public static PixelImage PillarLitBody()
    {
        var c = new PixelCanvas(EndlessArt.PillarWidth, EndlessArt.PillarHeight);
        ColorF glow = Palette.GoldLight;
        ColorF green = ((ColorF)Palette.Green).Shade(0.45f);
        c.Fill(new RoundedRect(10, -4, EndlessArt.PillarWidth - 20, EndlessArt.PillarHeight + 8), Palette.Ink);
        c.Fill(new RoundedRect(14, -4, EndlessArt.PillarWidth - 28, EndlessArt.PillarHeight + 8), new LinearGradient(14, 0, EndlessArt.PillarWidth - 14, 0,
            ColorRamp.Even(green.Shade(-0.1f), glow, green.Shade(0.3f), green, green.Shade(-0.2f))));
        c.Fill(new RoundedRect(34, -4, 12, EndlessArt.PillarHeight + 8, 6), ColorF.White.WithAlpha(0.6f), 3f);
        return c.ToImage();
    }

    /// <summary>The lit rim of a column.</summary>
    public static PixelImage PillarCapLitRim()
    {
        var c = new PixelCanvas(EndlessArt.PillarWidth, EndlessArt.CapHeight);
        ColorF glow = Palette.GoldLight;
        ColorF green = ((ColorF)Palette.Green).Shade(0.45f);
        var rim = new RoundedRect(2, 2, EndlessArt.PillarWidth - 4, EndlessArt.CapHeight - 4, 8);
        c.Fill(rim, Palette.Ink);
        c.Fill(rim.Grow(-3.5f), new LinearGradient(4, 0, EndlessArt.PillarWidth - 4, 0,
            ColorRamp.Even(green.Shade(-0.1f), glow, green.Shade(0.3f), green, green.Shade(-0.2f))));
        c.Fill(new RoundedRect(26, 8, 12, EndlessArt.CapHeight - 16, 6), ColorF.White.WithAlpha(0.6f), 3f);
        return c.ToImage();
    }

    /// <summary>
    /// Rolling near hills with round bushes, seamless from its right edge to its left, so two copies side
    /// by side make an endless strip. Transparent above the hills.
    /// </summary>
    public static PixelImage HillStrip()
    {
        const int w = HillsWidth, h = HillsHeight;
        var c = new PixelCanvas(w, h);
        float Ridge(float x, float a1, float a2, float phase)
        {
            var t = x / w * MathF.PI * 2;
            return a1 * MathF.Sin(t * 2 + phase) + a2 * MathF.Sin(t * 5 + phase * 1.7f);
        }
        ColorF far = Palette.HillFar;
        ColorF near = Palette.HillNear;
        var back = new FuncShape(new RectF(0, 0, w, h), (x, y) => (h * 0.42f + Ridge(x, 26, 10, 0.6f)) - y, lipschitz: 1.5f);
        c.Fill(back, new LinearGradient(0, h * 0.3f, 0, h, far.Shade(0.1f), far.Shade(-0.15f)));
        var front = new FuncShape(new RectF(0, 0, w, h), (x, y) => (h * 0.62f + Ridge(x, 18, 12, 2.1f)) - y, lipschitz: 1.5f);
        c.Fill(front, new LinearGradient(0, h * 0.5f, 0, h, near.Shade(0.12f), near.Shade(-0.25f)));
        // bushes, at whole-number spacing so the strip stays seamless
        for (var i = 0; i < 8; i++)
        {
            var x = (i + 0.3f) * w / 8f;
            var y = h * 0.62f + Ridge(x, 18, 12, 2.1f) + 6;
            ColorF bush = ((ColorF)Palette.GrassDark).Shade(0.1f * (i % 3));
            c.Fill(new Circle(x - 18, y, 20), bush);
            c.Fill(new Circle(x + 14, y - 2, 24), bush.Shade(0.1f));
            c.Fill(new Circle(x, y - 14, 22), bush.Shade(0.2f));
            c.Fill(new Circle(x - 4, y - 22, 7), ColorF.White.WithAlpha(0.25f), 3f);
        }
        return c.ToImage();
    }
}
