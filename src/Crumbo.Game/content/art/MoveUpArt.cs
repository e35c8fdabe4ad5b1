/*
 * Paints eight pictures in code and lists them in Entries, which pairs each name and size with the
 * method that draws it. A caller walks that list and runs a recipe when it wants the image;
 * listing alone draws nothing. Each recipe works on its own canvas, painting from back to front,
 * and shares only constants and read-only colours with the others, so order does not matter. The
 * stars come from a fixed random seed.
 */
using System.Numerics;
using Crumbo.Platform;
using Crumbo.Platform.Media;
using static Crumbo.Game.Content.Art.ArtKit;

namespace Crumbo.Game.Content.Art;

/// <summary>
/// Pictures of Move Up's night sky: the stands (plain, spring, shrinking), the sky behind everything, a
/// cloud, the moon and the stand destroyer that rises from below.
/// </summary>
internal static class MoveUpArt
{
    public const string Stand = "moveup_stand";
    public const string SpringStand = "moveup_stand_spring";
    public const string ShrinkingStand = "moveup_stand_shrinking";
    public const string Sky = "moveup_sky";
    public const string Cloud = "moveup_cloud";
    public const string Moon = "moveup_moon";
    public const string Destroyer = "moveup_destroyer";
    public const string Glow = "moveup_glow";

    public const int StandWidth = 256, StandHeight = 48;
    public const int SkyWidth = 540, SkyHeight = 960;
    public const int CloudWidth = 512, CloudHeight = 224;
    public const int MoonSize = 256;
    public const int DestroyerWidth = 512, DestroyerHeight = 512;
    public const int GlowSize = 128;

    public static readonly Color32 StandFace = new(92, 214, 196);
    public static readonly Color32 SpringFace = new(255, 92, 170);
    public static readonly Color32 ShrinkFace = new(255, 166, 60);
    public static readonly Color32 SkyTop = new(14, 16, 52);
    /// <summary>
    /// Also shades the underside of the cloud, so a change here alters both the sky and the cloud.
    /// </summary>
    public static readonly Color32 SkyMiddle = new(52, 40, 116);
    public static readonly Color32 SkyBottom = new(128, 72, 150);

    /// <summary>
    /// The width and height in each row are the same constants the recipe gives its canvas, so keep
    /// the two in step. The sky is marked Full because it fills its whole canvas, the glow Soft
    /// because it fades to nothing, and the shapes with a definite edge Cutout. As an iterator it
    /// builds its rows anew on each walk.
    /// </summary>
    public static IEnumerable<(string Name, int Width, int Height, ArtOutline Outline, Func<PixelImage> Recipe)> Entries()
    {
        yield return (Stand, StandWidth, StandHeight, ArtOutline.Cutout, PlainStand);
        yield return (SpringStand, StandWidth, StandHeight, ArtOutline.Cutout, Spring);
        yield return (ShrinkingStand, StandWidth, StandHeight, ArtOutline.Cutout, Shrinking);
        yield return (Sky, SkyWidth, SkyHeight, ArtOutline.Full, NightSky);
        yield return (Cloud, CloudWidth, CloudHeight, ArtOutline.Cutout, CloudPuff);
        yield return (Moon, MoonSize, MoonSize, ArtOutline.Cutout, FullMoon);
        yield return (Destroyer, DestroyerWidth, DestroyerHeight, ArtOutline.Cutout, DestroyerBand);
        yield return (Glow, GlowSize, GlowSize, ArtOutline.Soft, BallGlow);
    }

    /// <summary>A glossy mint slab with a bright top edge: the stand the ball bounces on.</summary>
    public static PixelImage PlainStand()
    {
        var c = new PixelCanvas(StandWidth, StandHeight);
        Slab(c, new RectF(2, 3, StandWidth - 4, StandHeight - 6), 16, StandFace, edgeWidth: 3, bevel: 0.3f);
        // Dots sit at x = 36, 82, 128, 174 and 220, even about the middle of the 256 wide stand. A
        // new StandWidth would need a new start or step to stay centred.
        for (var i = 0; i < 5; i++)
            c.Fill(new Circle(36 + i * 46, StandHeight * 0.58f, 4.5f), ((ColorF)StandFace).Shade(-0.35f).WithAlpha(0.6f));
        return c.ToImage();
    }

    /// <summary>The spring stand: pink, with a coil drawn across it and chevrons pointing up.</summary>
    public static PixelImage Spring()
    {
        var c = new PixelCanvas(StandWidth, StandHeight);
        Slab(c, new RectF(2, 3, StandWidth - 4, StandHeight - 6), 16, SpringFace, edgeWidth: 3, bevel: 0.3f);
        var mid = StandHeight / 2f + 2;
        for (var i = 0; i < 6; i++)
        {
            // Each chevron peaks at x, from 30 to 230 in steps of 40. Since y grows downwards, mid
            // - 5 is the peak and mid + 7 the feet. The feet spread 10 to each side, leaving gaps
            // between neighbours.
            var x = 30 + i * 40f;
            c.Line(x - 10, mid + 7, x, mid - 5, 5, ColorF.White.WithAlpha(0.85f));
            c.Line(x, mid - 5, x + 10, mid + 7, 5, ColorF.White.WithAlpha(0.85f));
        }
        return c.ToImage();
    }

    /// <summary>The shrinking stand: amber, with inward arrows at both ends.</summary>
    public static PixelImage Shrinking()
    {
        var c = new PixelCanvas(StandWidth, StandHeight);
        Slab(c, new RectF(2, 3, StandWidth - 4, StandHeight - 6), 16, ShrinkFace, edgeWidth: 3, bevel: 0.3f);
        var mid = StandHeight / 2f + 1;
        ColorF ink = ((ColorF)ShrinkFace).Shade(-0.5f);
        // The direction sets which side of the tip the arrow's base and tail lie on. The left
        // arrow runs from 24 to its tip at 70 and the right one from 232 to its tip at 186, so
        // both point to the middle.
        foreach (var (tip, dir) in new[] { (70f, 1f), (StandWidth - 70f, -1f) })
        {
            c.Fill(new Polygon(V(tip, mid), V(tip - dir * 18, mid - 11), V(tip - dir * 18, mid + 11)), ink);
            c.Line(tip - dir * 18, mid, tip - dir * 46, mid, 6, ink);
        }
        c.Fill(new Circle(StandWidth / 2f, mid, 6), ColorF.White.WithAlpha(0.7f));
        return c.ToImage();
    }

    /// <summary>The night sky behind the climb: deep blue to violet, with stars.</summary>
    public static PixelImage NightSky()
    {
        var c = new PixelCanvas(SkyWidth, SkyHeight);
        c.FillAll(new LinearGradient(0, 0, 0, SkyHeight, ColorRamp.Even(SkyTop, SkyMiddle, SkyBottom)));
        // The fixed seed gives the same stars on each run. Every star takes four draws in the
        // order x, y, radius, opacity, so reordering or adding a draw rearranges the sky.
        var random = new Random(51);
        for (var i = 0; i < 140; i++)
        {
            var x = (float)random.NextDouble() * SkyWidth;
            // The factor 0.9 keeps star centres above y = 864, leaving the lowest tenth of the sky
            // without stars.
            var y = (float)random.NextDouble() * SkyHeight * 0.9f;
            var r = 0.6f + (float)random.NextDouble() * 1.6f;
            var a = 0.35f + (float)random.NextDouble() * 0.6f;
            c.Fill(new Circle(x, y, r), ColorF.White.WithAlpha(a), 1.2f);
            // Radii run from 0.6 to just under 2.2, so only the largest stars, about one in five,
            // get this faint halo of three times their radius.
            if (r > 1.9f) c.Fill(new Circle(x, y, r * 3), ColorF.White.WithAlpha(0.08f), 4f);
        }
        return c.ToImage();
    }

    /// <summary>A soft cloud of overlapping puffs, lit from above.</summary>
    public static PixelImage CloudPuff()
    {
        var c = new PixelCanvas(CloudWidth, CloudHeight);
        var puffs = new[] { (120f, 140f, 70f), (200f, 100f, 88f), (300f, 110f, 80f), (380f, 145f, 62f), (250f, 160f, 70f), (170f, 165f, 60f) };
        ColorF body = new ColorF(0.86f, 0.84f, 0.98f, 0.9f);
        foreach (var (x, y, r) in puffs) c.Fill(new Circle(x, y, r), body, 2f);
        // Highlights need a second pass: in a single loop, the body of a later puff would cover
        // the highlight of an earlier one. The shift up and to the left sets the side the light
        // comes from.
        foreach (var (x, y, r) in puffs) c.Fill(new Circle(x - r * 0.15f, y - r * 0.2f, r * 0.7f), ColorF.White.WithAlpha(0.35f), 10f);
        // Atop paints only where the cloud already has colour. The bar reaches x = 450, beyond the
        // last puff's edge at 442, and would otherwise show as a strip in the clear area.
        c.Fill(new RoundedRect(70, 170, 380, 36, 18), ((ColorF)SkyMiddle).WithAlpha(0.25f), 8f, BlendMode.Atop);
        return c.ToImage();
    }

    /// <summary>A pale full moon with a glow and a few craters.</summary>
    public static PixelImage FullMoon()
    {
        var c = new PixelCanvas(MoonSize, MoonSize);
        var m = MoonSize / 2f;
        // The glow goes first so that the disc, 0.62 of its size, hides the bright centre. Its
        // opacity falls to zero at the canvas edge, so no square border shows.
        c.Fill(new Circle(m, m, m - 2), new RadialGradient(m, m, m, m, ColorRamp.Even(new ColorF(1, 0.98f, 0.85f, 0.5f), new ColorF(1, 0.98f, 0.85f, 0))), 2f);
        var disc = new Circle(m, m, m * 0.62f);
        c.Fill(disc, new RadialGradient(m - 20, m - 24, m * 0.7f, m * 0.7f, ColorRamp.Even(new ColorF(1, 1, 0.94f, 1), new ColorF(0.93f, 0.9f, 0.76f, 1))));
        // Crater positions are offsets from the moon's centre. The farthest reaches about 43 out,
        // well within the disc's radius of about 79.
        foreach (var (x, y, r) in new[] { (-22f, -10f, 14f), (18f, 20f, 10f), (24f, -26f, 8f), (-8f, 30f, 7f) })
            c.Fill(new Circle(m + x, m + y, r), new ColorF(0.8f, 0.76f, 0.62f, 0.55f), 2f, BlendMode.Atop);
        return c.ToImage();
    }

    /// <summary>The destroyer: a dark violet mass with a row of glowing spikes on its top edge.</summary>
    public static PixelImage DestroyerBand()
    {
        var c = new PixelCanvas(DestroyerWidth, DestroyerHeight);
        const int spikes = 8;
        const float spikeHeight = 44;
        // The cast keeps the division in floating point, so a spike count that does not divide the
        // width evenly would still fill it. Now it gives 64 per spike, and the row begins and ends
        // at a valley, so copies can stand side by side.
        var w = DestroyerWidth / (float)spikes;
        ColorF glow = new ColorF(1f, 0.35f, 0.55f, 1f);
        for (var i = 0; i < spikes; i++)
        {
            var x = i * w;
            c.Fill(new Polygon(V(x, spikeHeight + 2), V(x + w / 2, 0), V(x + w, spikeHeight + 2)), glow, 1.5f);
            // The smaller dark spike leaves the glow colour showing as a rim. Its colour equals
            // the first stop of the body's gradient, so spike and body read as one mass; change
            // both together.
            c.Fill(new Polygon(V(x + 8, spikeHeight + 2), V(x + w / 2, 12), V(x + w - 8, spikeHeight + 2)), new ColorF(0.45f, 0.08f, 0.3f, 1f), 1.5f);
        }
        // The body starts at 44 while the spikes run down to 46, and this overlap prevents a gap.
        // The glowing strip from 42 to 50 comes last to cover the join.
        c.Fill(new RoundedRect(0, spikeHeight, DestroyerWidth, DestroyerHeight - spikeHeight, 0), new LinearGradient(0, spikeHeight, 0, DestroyerHeight,
            ColorRamp.Even(new ColorF(0.45f, 0.08f, 0.3f, 1f), new ColorF(0.16f, 0.04f, 0.16f, 1f), new ColorF(0.06f, 0.02f, 0.08f, 1f))));
        c.Fill(new RoundedRect(0, spikeHeight - 2, DestroyerWidth, 8, 0), glow.WithAlpha(0.8f), 3f);
        return c.ToImage();
    }

    /// <summary>A soft round glow behind the ball (tinted gold by the tail).</summary>
    public static PixelImage BallGlow()
    {
        var c = new PixelCanvas(GlowSize, GlowSize);
        var m = GlowSize / 2f;
        // Three even stops drop the opacity from 0.55 to 0.18 halfway out and to zero at the rim,
        // giving a bright core without a hard edge. White lets a tint set the colour.
        c.Fill(new Circle(m, m, m - 1), new RadialGradient(m, m, m - 1, m - 1, ColorRamp.Even(ColorF.White.WithAlpha(0.55f), ColorF.White.WithAlpha(0.18f), ColorF.White.WithAlpha(0))), 1f);
        return c.ToImage();
    }
}
