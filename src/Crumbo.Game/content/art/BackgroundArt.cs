/*
 * Paints each background back to front on a fresh canvas: sky gradient, sun or moon with stars,
 * clouds, far hills, near hills, then bushes; the portrait picture has only sky, clouds and hills.
 * Render picks a theme by name, and the theme supplies colours and a seed. Each helper makes its
 * Random from that seed, so a name gives the same picture every time. Inserting or removing a
 * random draw shifts the later draws of that helper and so changes the picture.
 */
using Crumbo.Platform;
using Crumbo.Platform.Media;

namespace Crumbo.Game.Content.Art;

/// <summary>Sky backgrounds, 960 × 540 (and one 540 × 960 for the portrait game): gradient, light, clouds and hills.</summary>
internal static class BackgroundArt
{
    /// <summary>
    /// The landscape size; Portrait swaps the two.
    /// </summary>
    public const int Width = 960, Height = 540;

    /// <summary>
    /// Being a record gives it the value equality that Landscape tests with and the "with" copy
    /// that Portrait makes.
    /// </summary>
    private sealed record Theme(ColorF SkyTop, ColorF SkyBottom, ColorF HillFar, ColorF HillNear, ColorF Cloud, float CloudAlpha, int Seed);

    private static readonly Theme Day = new(Palette.SkyTop, Palette.SkyBottom, Palette.HillFar, Palette.HillNear, Palette.Cloud, 0.92f, 1);
    private static readonly Theme Sunset = new(Palette.SunsetTop, Palette.SunsetBottom, new Color32(214, 132, 150), new Color32(150, 84, 130), new Color32(255, 236, 226), 0.8f, 2);
    /// <summary>
    /// The cloud opacity of 0.12 leaves only faint wisps, so the stars show through.
    /// </summary>
    private static readonly Theme Night = new(Palette.NightTop, Palette.NightBottom, new Color32(54, 60, 120), new Color32(30, 36, 84), new Color32(120, 120, 190), 0.12f, 3);

    /// <summary>
    /// Names match exactly; an unknown or null name reaches the last arm and throws.
    /// </summary>
    public static PixelImage Render(string name) => name switch
    {
        ArtNames.BackgroundDay => Landscape(Day, sun: true, moon: false),
        ArtNames.BackgroundSunset => Landscape(Sunset, sun: true, moon: false),
        ArtNames.BackgroundNight => Landscape(Night, sun: false, moon: true),
        ArtNames.BackgroundPortrait => Portrait(),
        _ => throw new KeyNotFoundException($"no background named '{name}'"),
    };

    private static PixelImage Landscape(Theme t, bool sun, bool moon)
    {
        const int w = Width, h = Height;
        var c = new PixelCanvas(w, h);
        // The gradient ends at 0.8 × 540 = 432, because the hills painted later cover the sky
        // below that.
        c.FillAll(new LinearGradient(0, 0, 0, h * 0.8f, t.SkyTop, t.SkyBottom));
        if (sun)
        {
            var sunset = t == Sunset;
            // The sunset sun is centred at (480, 334.8), the base height of the far hills, so they
            // later hide its lower part. The day sun stands clear of them at about (787, 97).
            var (sx, sy, sr) = sunset ? (w * 0.5f, h * 0.62f, 80f) : (w * 0.82f, h * 0.18f, 46f);
            ColorF sunColor = sunset ? new Color32(255, 236, 160) : new Color32(255, 248, 200);
            // The glow fades to zero opacity at its own rim, 3.2 radii out, so no edge shows; the
            // disc goes on top.
            c.Fill(new Circle(sx, sy, sr * 3.2f), new RadialGradient(sx, sy, sr * 3.2f, sunColor.WithAlpha(0.55f), sunColor.WithAlpha(0)), 1f);
            c.Fill(new Circle(sx, sy, sr), sunColor, 3f);
        }
        if (moon)
        {
            Stars(c, w, (int)(h * 0.7f), 120, t.Seed);
            c.Fill(new Circle(w * 0.8f, h * 0.2f, 120), new RadialGradient(w * 0.8f, h * 0.2f, 120, new ColorF(0.8f, 0.85f, 1f, 0.3f), new ColorF(0.8f, 0.85f, 1f, 0)));
            // The crescent is a disc of radius 36 minus one of radius 31 moved 16 right and 10 up,
            // which leaves the lower left lit.
            c.Fill(new Circle(w * 0.8f, h * 0.2f, 36).Subtract(new Circle(w * 0.8f + 16, h * 0.2f - 10, 31)), new ColorF(1f, 0.97f, 0.85f), 1.5f);
        }
        Clouds(c, w, h * 0.08f, h * (moon ? 0.32f : 0.42f), 3, 2, t);
        // Far hills come before near ones so that the near ones overlap them. The seed offset of
        // 10 gives the second line a different shape.
        Hills(c, w, h, h * 0.62f, 46, 3, t.HillFar, t.Seed, haze: t.SkyBottom);
        Hills(c, w, h, h * 0.74f, 38, 2, t.HillNear, t.Seed + 10, haze: null);
        Bushes(c, w, h * 0.8f, t.HillNear.Shade(-0.15f), t.Seed);
        return c.ToImage();
    }

    private static PixelImage Portrait()
    {
        const int w = Height, h = Width;
        var t = Day;
        var c = new PixelCanvas(w, h);
        c.FillAll(new LinearGradient(0, 0, 0, h, new ColorF(0.2f, 0.5f, 0.9f), t.SkyTop, t.SkyBottom));
        // The copy leaves Day untouched while giving the portrait its own cloud layout.
        Clouds(c, w, 40, h * 0.75f, 2, 6, t with { Seed = 40, CloudAlpha = 0.85f });
        Hills(c, w, h, h * 0.86f, 30, 2, t.HillFar, 51, haze: t.SkyBottom);
        Hills(c, w, h, h * 0.92f, 24, 2, t.HillNear, 52, haze: null);
        return c.ToImage();
    }

    /// <summary>
    /// Soft puffy clouds between two heights: a flat wide base with round puffs on top, white above and
    /// shaded below, with a faint glow. They sit on a jittered grid so that they never pile up.
    /// </summary>
    private static void Clouds(PixelCanvas c, int w, float yMin, float yMax, int columns, int rows, Theme t)
    {
        var rnd = new Random(t.Seed * 31 + (int)yMin);
        for (var row = 0; row < rows; row++)
            for (var col = 0; col < columns; col++)
            {
                // Odd rows shift by half a column, like bricks. In a 960 wide picture with 3
                // columns, the first cloud of an even row lies at (0.25 ± 0.15) × 320, so between
                // 32 and 128.
                var stagger = row % 2 == 0 ? 0.25f : 0.75f;
                var cx = (col + stagger + 0.3f * ((float)rnd.NextDouble() - 0.5f)) * w / columns;
                var cy = yMin + (row + 0.5f + 0.4f * ((float)rnd.NextDouble() - 0.5f)) * (yMax - yMin) / rows;
                var scale = 0.55f + 0.45f * (float)rnd.NextDouble();
                // Cloud goes on drawing from the same Random, so its puff count also affects the
                // clouds after it.
                Cloud(c, cx, cy, scale, rnd, t);
            }
    }

    private static void Cloud(PixelCanvas c, float cx, float cy, float scale, Random rnd, Theme t)
    {
        // Next(3) gives 0 to 2, hence 3 to 5 puffs and a width of 116 to 160 before scaling.
        var puffs = 3 + rnd.Next(3);
        var width = (50 + puffs * 22) * scale;
        Shape cloud = new RoundedRect(cx - width / 2, cy - 14 * scale, width, 28 * scale, 14 * scale);
        for (var k = 0; k < puffs; k++)
        {
            var u = (k + 0.5f) / puffs;
            var px = cx - width / 2 + width * (0.12f + 0.76f * u);
            // The sine makes the middle puffs largest: three puffs have radii of 26, 36 and 26,
            // plus up to 6 at random, before scaling.
            var pr = (16 + 20 * MathF.Sin(MathF.PI * u) + 6 * (float)rnd.NextDouble()) * scale;
            // Joined into one shape before filling, so overlapping puffs do not become more
            // opaque.
            cloud = cloud.Union(new Circle(px, cy - pr * 0.45f, pr));
        }
        var top = cy - 48 * scale;
        var bottom = cy + 14 * scale;
        c.Fill(cloud, t.Cloud.WithAlpha(t.CloudAlpha * 0.25f), 22f);
        // The first two of the three even stops are equal, so shading starts only in the lower
        // half.
        c.Fill(cloud, new LinearGradient(0, top, 0, bottom, ColorRamp.Even(
            t.Cloud.WithAlpha(t.CloudAlpha), t.Cloud.WithAlpha(t.CloudAlpha), ColorF.Mix(t.Cloud, t.SkyTop, 0.22f).WithAlpha(t.CloudAlpha))), 3f);
    }

    /// <summary>A rolling line of hills from a sum of sines, filled to the bottom; far hills fade into the sky.</summary>
    private static void Hills(PixelCanvas c, int w, int h, float baseY, float amplitude, int waves, ColorF color, int seed, ColorF? haze)
    {
        var rnd = new Random(seed);
        var p1 = (float)rnd.NextDouble() * 6;
        var p2 = (float)rnd.NextDouble() * 6;
        // The weights 0.6 and 0.4 add up to 1, which keeps the crest within baseY ± amplitude.
        float Top(float x) => baseY - amplitude * (0.6f * MathF.Sin(x / w * waves * MathF.PI + p1) + 0.4f * MathF.Sin(x / w * waves * 2.3f * MathF.PI + p2));
        // The function is negative inside, that is, below the crest, as y grows downwards. The
        // bound of 1.3 must cover its steepest change: amplitude 46 with 3 waves over 960 pixels
        // gives a slope of up to 0.69, so √(1 + 0.69²) ≈ 1.21. Check it again when raising either
        // value.
        var hills = new FuncShape(new RectF(0, baseY - amplitude * 1.1f, w, h), (x, y) => Top(x) - y, lipschitz: 1.3f);
        var top = haze is { } hz ? ColorF.Mix(color, hz, 0.35f) : color.Shade(0.12f);
        c.Fill(hills, new LinearGradient(0, baseY - amplitude, 0, h, top, color.Shade(-0.1f)), 2f);
        // A lighter rim along the crest.
        c.Fill(new FuncShape(new RectF(0, baseY - amplitude * 1.2f, w, amplitude * 2.4f), (x, y) => MathF.Abs(y - Top(x) - 3) - 2.5f, lipschitz: 1.3f),
            top.Shade(0.2f).WithAlpha(0.6f), 2f);
    }

    private static void Bushes(PixelCanvas c, int w, float y, ColorF color, int seed)
    {
        var rnd = new Random(seed + 99);
        for (var i = 0; i < 7; i++)
        {
            // One bush per seventh of the width, moved by at most 0.3 of that, which keeps them
            // spread out.
            var x = (i + 0.5f + ((float)rnd.NextDouble() - 0.5f) * 0.6f) * w / 7;
            var r = 16 + 12 * (float)rnd.NextDouble();
            var bush = new Circle(x, y, r).Union(new Circle(x - r * 0.8f, y + r * 0.3f, r * 0.7f)).Union(new Circle(x + r * 0.8f, y + r * 0.3f, r * 0.7f));
            c.Fill(bush, new LinearGradient(0, y - r, 0, y + r, color.Shade(0.15f), color.Shade(-0.1f)), 1.5f);
            c.Fill(new Circle(x - r * 0.3f, y - r * 0.4f, r * 0.35f), ColorF.White.WithAlpha(0.12f), 4f);
        }
    }

    private static void Stars(PixelCanvas c, int w, int h, int count, int seed)
    {
        var rnd = new Random(seed);
        for (var i = 0; i < count; i++)
        {
            var x = (float)rnd.NextDouble() * w;
            var y = (float)rnd.NextDouble() * h;
            // Multiplying two random numbers favours small stars; radii run from 0.8 to 2.4.
            var r = 0.8f + 1.6f * (float)rnd.NextDouble() * (float)rnd.NextDouble();
            c.Fill(new Circle(x, y, r), new ColorF(1, 1, 0.92f, 0.5f + 0.5f * (float)rnd.NextDouble()));
            // Needs a product above 0.6875, which about one star in 18 reaches, so only a few get
            // the four-pointed glint.
            if (r > 1.9f) c.Fill(Polygon.Star(x, y, 4, r * 4, r * 0.6f), new ColorF(1, 1, 1, 0.5f), 1.5f);
        }
    }
}
