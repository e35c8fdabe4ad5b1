/*
 * Paints the props of the endless games as pictures with transparent surroundings, by laying
 * shapes over one another on a canvas. The methods do not depend on each other: each opens its own
 * canvas, paints from back to front and returns a new image. Outlines are mostly made by filling a
 * slightly larger dark shape first and the coloured one over it, so the order of the fills
 * matters. The spring and the finish flag also set a pivot on the image, at their foot. Most
 * coordinates are plain pixel numbers chosen for the size constants, so changing a constant does
 * not rescale a drawing.
 */
using System.Numerics;
using Crumbo.Platform;
using Crumbo.Platform.Media;
using static Crumbo.Game.Content.Art.ArtKit;

namespace Crumbo.Game.Content.Art;

/// <summary>Things of the endless games: crates, enemies, springs, pickups, the finish flag, columns and a vanishing stand.</summary>
internal static class EndlessArt
{
    public const int CrateSize = 96;

    /// <summary>A wooden crate with a cross brace; the hit look is lit up.</summary>
    public static PixelImage Crate(bool hit)
    {
        const int s = CrateSize;
        var c = new PixelCanvas(s, s);
        ColorF wood = Palette.Wood;
        // Lightening the base colour here, before anything is painted, carries over to the edge,
        // frame and brace, which are all shades of it. Only the white border at the end is extra
        // for the hit look.
        if (hit) wood = wood.Shade(0.45f);
        c.Fill(new RoundedRect(2, 2, s - 4, s - 4, 8), wood.Shade(-0.55f));
        c.Fill(new RoundedRect(6, 6, s - 12, s - 12, 5), wood);
        WoodGrain(c, hit ? 3 : 2, 1f, 0.18f);
        c.Fill(new RoundedRect(6, 6, s - 12, s - 12, 5).Outline(12), wood.Shade(-0.1f));
        // The wider dark bar goes first and the lighter one over it, which leaves a thin dark edge
        // along the brace.
        c.Fill(new Capsule(16, 16, s - 16, s - 16, 6), wood.Shade(-0.45f));
        c.Fill(new Capsule(16, 16, s - 16, s - 16, 4.5f), wood.Shade(-0.08f));
        c.Stroke(new RoundedRect(12, 12, s - 24, s - 24, 3), 2, wood.Shade(-0.45f));
        foreach (var (x, y) in new[] { (11f, 11f), (s - 11f, 11f), (11f, s - 11f), (s - 11f, s - 11f) })
            c.Fill(new Circle(x, y, 2.6f), Palette.MetalDark);
        if (hit) c.Stroke(new RoundedRect(3, 3, s - 6, s - 6, 7), 4, ColorF.White.WithAlpha(0.9f), 2f);
        return c.ToImage();
    }

    public const int EnemySize = 96;

    /// <summary>A grumpy spiked ball: red body, white spikes, angry eyes.</summary>
    public static PixelImage Enemy()
    {
        const int s = EnemySize;
        const float cx = s / 2f, cy = s / 2f + 2;
        var c = new PixelCanvas(s, s);
        // Ten spikes reach from an inner radius of 30 to 44. The body has radius 31, just enough
        // to cover the inner corners, so that only the tips stick out.
        var spikes = Polygon.Star(cx, cy, 10, 44, 30, 0);
        c.Fill(spikes.Grow(2.5f), Palette.Ink);
        c.Fill(spikes, new LinearGradient(0, 4, 0, 92, (ColorF)Palette.White, (ColorF)Palette.Grey));
        // The body takes its colour from Palette.Purple, slightly darkened. It must come after the
        // spikes and before the face.
        Sphere(c, cx, cy, 31, Quaternion.Identity, _ => ((ColorF)Palette.Purple).Shade(-0.1f), new SphereLook(Specular: 0.5f, Shininess: 20f));
        foreach (var side in new[] { -1f, 1f })
        {
            // With side -1 and 1 one body of code draws both eyes, mirrored about the middle, at x
            // = 37 and x = 59. The pupils move 1.5 pixels towards the middle.
            var ex = cx + side * 11;
            c.Fill(new Ellipse(ex, cy - 2, 8, 9), ColorF.White);
            c.Fill(new Circle(ex + side * -1.5f, cy, 4), Palette.Ink);
            // The sign of side tilts the brow. For the left eye it runs from y = 35 at the outer
            // end down to y = 41 at the inner end, and the right one mirrors it, which gives the
            // angry look.
            c.Fill(new Capsule(ex - 9, cy - 12 + side * 3, ex + 9, cy - 12 - side * 3, 2.6f), Palette.Ink);
        }
        // The arc's centre lies below the mouth and the angles take in only the top of the circle,
        // as y grows downwards. The curve therefore bulges upwards into a frown.
        c.Fill(Polyline.Arc(cx, cy + 22, 9, -2.4f, -0.74f, 3.5f), Palette.Ink);
        return c.ToImage();
    }

    public const int SpringWidth = 96, SpringHeight = 64;

    /// <summary>A coil spring under a red pad, standing on a metal foot.</summary>
    public static PixelImage Spring()
    {
        const int w = SpringWidth, h = SpringHeight;
        var c = new PixelCanvas(w, h);
        Slab(c, new RectF(10, h - 14, w - 20, 12), 4, Palette.MetalDark, edgeWidth: 2);
        for (var i = 0; i < 4; i++)
        {
            // The coils climb from y = 46 in steps of 8.5 to 20.5, with the right end 5 pixels
            // higher than the left. The pad covers y = 6 to 20 and is painted after them, so it
            // hides the end of the top coil.
            var y = h - 18 - i * 8.5f;
            var coil = new Capsule(22, y, w - 22, y - 5, 3.2f);
            c.Fill(coil.Grow(1.5f), Palette.Ink);
            c.Fill(coil, new LinearGradient(0, y - 8, 0, y + 3, (ColorF)Palette.StoneLight, (ColorF)Palette.Metal));
        }
        var pad = new RectF(8, 6, w - 16, 14);
        Slab(c, pad, 7, Palette.Red, edgeWidth: 2.5f);
        var image = c.ToImage();
        // The pivot is a fraction of the picture: the middle of the bottom edge. Placing the
        // spring at a point on the ground makes it stand there.
        image.Pivot = new Vector2(0.5f, 1f);
        return image;
    }

    public const int PickupSize = 96;

    /// <summary>The score multiplier pickup: a purple gem badge marked "x2".</summary>
    public static PixelImage Multiplier()
    {
        const int s = PickupSize;
        const float cx = s / 2f, cy = s / 2f;
        var c = new PixelCanvas(s, s);
        c.Fill(new Circle(cx, cy, 46), ((ColorF)Palette.Magenta).WithAlpha(0.5f), 16f);
        var gem = Polygon.Regular(cx, cy, 6, 38, 0).Grow(3);
        c.Fill(gem.Grow(3), Palette.Ink);
        c.Fill(gem, new LinearGradient(20, 10, 76, 86, ((ColorF)Palette.Purple).Shade(0.4f), (ColorF)Palette.Purple, ((ColorF)Palette.Purple).Shade(-0.3f)));
        c.Fill(Polygon.Regular(cx, cy, 6, 28, 0).Grow(2), ((ColorF)Palette.Purple).Shade(0.15f));
        // "x2"
        Shape x = new Capsule(25, 42, 39, 60, 3.6f).Union(new Capsule(25, 60, 39, 42, 3.6f));
        var twoPath = new List<Vector2>();
        for (var i = 0; i <= 20; i++)
        {
            // Traces the bow of the 2 in 21 points, from 1.05π at the left over the top to 2.2π at
            // the lower right, y growing downwards. The two points added after the loop make the
            // slanted stroke and the base. The factor 1.15f makes the division by 20 a float one.
            var a = MathF.PI * (1.05f + 1.15f * i / 20);
            twoPath.Add(V(59 + 9 * MathF.Cos(a), 41 + 9 * MathF.Sin(a)));
        }
        twoPath.Add(V(50, 61));
        twoPath.Add(V(70, 61));
        Shape two = new Polyline(7.5f, twoPath);
        // Both glyphs are joined into one shape before filling. Filled one by one, the
        // half-transparent shadow would be darker wherever strokes cross. It lies 1 pixel right
        // and 2 down, under the white glyphs.
        c.Fill(x.Union(two).Grow(2.5f).Translate(1, 2), ((ColorF)Palette.Ink).WithAlpha(0.5f), 2f);
        c.Fill(x.Union(two), ColorF.White);
        c.Fill(new Ellipse(cx - 14, cy - 22, 10, 4).Rotate(-0.4f, cx - 14, cy - 22), ColorF.White.WithAlpha(0.6f), 2f);
        return c.ToImage();
    }

    /// <summary>Bonus coins: a little stack of three coins.</summary>
    public static PixelImage BonusCoins()
    {
        const int s = PickupSize;
        var c = new PixelCanvas(s, s);
        ColorF gold = Palette.Gold;
        // The upper coin comes last, so it overlaps the two lower ones. A coin is finished with
        // its shadow and star before the next begins, which keeps the overlaps right.
        foreach (var (x, y) in new[] { (34f, 62f), (62f, 62f), (48f, 38f) })
        {
            c.Fill(new Circle(x + 1, y + 3, 22), new ColorF(0, 0, 0, 0.25f), 4f);
            c.Fill(new Circle(x, y, 22), ((ColorF)Palette.GoldDark).Shade(-0.35f));
            c.Fill(new Circle(x, y, 20), new LinearGradient(x - 16, y - 16, x + 16, y + 16, (ColorF)Palette.GoldLight, gold, (ColorF)Palette.GoldDark));
            c.Stroke(new Circle(x, y, 14), 2, ((ColorF)Palette.GoldDark).WithAlpha(0.8f));
            c.Fill(Polygon.Star(x, y + 0.5f, 5, 9, 4), ((ColorF)Palette.GoldLight).Shade(0.3f));
        }
        c.Fill(Polygon.Star(74, 20, 4, 10, 2.4f), ColorF.White);
        return c.ToImage();
    }

    public const int FlagWidth = 96, FlagHeight = 128;

    /// <summary>The finish flag: a chequered banner on a pole; the pivot is the pole's foot.</summary>
    public static PixelImage FinishFlag()
    {
        const int w = FlagWidth, h = FlagHeight;
        var c = new PixelCanvas(w, h);
        c.Fill(new RoundedRect(14, 8, 7, h - 12, 3.5f).Grow(2), Palette.Ink);
        c.Fill(new RoundedRect(14, 8, 7, h - 12, 3.5f), new LinearGradient(14, 0, 21, 0, (ColorF)Palette.StoneLight, (ColorF)Palette.MetalDark));
        c.Fill(new Circle(17.5f, 8, 6), Palette.Gold);
        // The function is negative inside the cloth and positive outside: the largest of four
        // distances, to the left, right, wavy top and wavy bottom edge. The wave's slope of up to
        // 4 · 2π / 70, about 0.36, makes the value grow by up to 1.06 per pixel, which the stated
        // bound of 1.5 covers.
        var cloth = new FuncShape(new RectF(20, 12, 72, 56), (x, y) =>
        {
            var wave = 4 * MathF.Sin((x - 21) / 70 * 2 * MathF.PI);
            return MathF.Max(MathF.Max(21 - x, x - 90), MathF.Max(14 + wave - y, y - (62 + wave)));
        }, lipschitz: 1.5f);
        c.Fill(cloth.Grow(2.5f), Palette.Ink);
        // The clip limits painting to the cloth, so the chequered fill can be given for the whole
        // canvas. It stays set on the canvas until it is cleared below.
        c.Clip = cloth;
        c.FillAll(new FuncPaint((x, y) =>
        {
            // This must be the same wave as in the cloth's outline, or the squares would not
            // follow its edges.
            var wave = 4 * MathF.Sin((x - 21) / 70 * 2 * MathF.PI);
            var i = (int)MathF.Floor((x - 21) / 12);
            // Floor rather than a plain cast keeps squares a full 12 pixels wide where the value
            // is negative. A negative odd sum gives -1, not 0, so the test below still alternates.
            // The cloth is four squares high.
            var j = (int)MathF.Floor((y - 14 - wave) / 12);
            var shade = 0.9f + 0.1f * MathF.Cos((x - 21) / 70 * 2 * MathF.PI);
            return ((i + j) % 2 == 0 ? ColorF.White : (ColorF)Palette.Ink).Scale(shade);
        }));
        c.Clip = null;
        var image = c.ToImage();
        // The pole spans x = 14 to 21, so its middle is 17.5 pixels, given here as a fraction of
        // the width. The flag is placed by its pole, not by the middle of the picture.
        image.Pivot = new Vector2(17.5f / w, 1f);
        return image;
    }

    public const int PillarWidth = 128, PillarHeight = 512, CapHeight = 56;

    /// <summary>A column of the flying game: a green pipe body that tiles upwards and downwards.</summary>
    public static PixelImage Pillar()
    {
        var c = new PixelCanvas(PillarWidth, PillarHeight);
        ColorF green = Palette.Green;
        // The outline and the body run 4 pixels past the top and bottom of the canvas, so no
        // closed end is seen and pieces can be stacked. The gradient runs across only, for the
        // same reason.
        c.Fill(new RoundedRect(10, -4, PillarWidth - 20, PillarHeight + 8), Palette.Ink);
        c.Fill(new RoundedRect(14, -4, PillarWidth - 28, PillarHeight + 8), new LinearGradient(14, 0, PillarWidth - 14, 0,
            ColorRamp.Even(green.Shade(-0.2f), green.Shade(0.35f), green, green.Shade(-0.15f), green.Shade(-0.4f))));
        c.Fill(new RoundedRect(34, -4, 10, PillarHeight + 8, 5), ColorF.White.WithAlpha(0.3f), 3f);
        return c.ToImage();
    }

    /// <summary>The rim at a column's open end, a little wider than the body.</summary>
    public static PixelImage PillarCap()
    {
        var c = new PixelCanvas(PillarWidth, CapHeight);
        ColorF green = Palette.Green;
        // The rim spans x = 2 to 126 against 10 to 118 for the body's outline, so it juts out 8
        // pixels on both sides. Both pictures have the same width and line up without an offset.
        var rim = new RoundedRect(2, 2, PillarWidth - 4, CapHeight - 4, 8);
        c.Fill(rim, Palette.Ink);
        c.Fill(rim.Grow(-3.5f), new LinearGradient(4, 0, PillarWidth - 4, 0,
            ColorRamp.Even(green.Shade(-0.2f), green.Shade(0.4f), green, green.Shade(-0.15f), green.Shade(-0.4f))));
        c.Fill(new RoundedRect(26, 8, 10, CapHeight - 16, 5), ColorF.White.WithAlpha(0.35f), 3f);
        return c.ToImage();
    }

    /// <summary>A stand that is about to vanish: a glassy, dashed plank.</summary>
    public static PixelImage StandVanishing()
    {
        var c = new PixelCanvas(LevelArt.StandWidth, LevelArt.StandHeight);
        var plank = new RoundedRect(2, 4, LevelArt.StandWidth - 4, LevelArt.StandHeight - 8, 12);
        c.Fill(plank, new LinearGradient(0, 4, 0, LevelArt.StandHeight - 4, ((ColorF)Palette.Cyan).Shade(0.4f).WithAlpha(0.75f), ((ColorF)Palette.Blue).WithAlpha(0.65f)));
        // Keeps the stripes 3 pixels inside the plank. The clip has to be cleared before the final
        // stroke, which lies in just that 3-pixel rim and would otherwise be cut away.
        c.Clip = plank.Grow(-3);
        // The stripes are 8 pixels wide, 26 apart, and lean 20 to the right on the way up.
        // Starting at -1 fills the upper left corner, which stripe 0 leaves empty; the last one
        // starts at x = 286.
        for (var i = -1; i < 12; i++)
            c.Fill(new Polygon(V(i * 26, LevelArt.StandHeight), V(i * 26 + 8, LevelArt.StandHeight), V(i * 26 + 28, 0), V(i * 26 + 20, 0)), ColorF.White.WithAlpha(0.3f));
        c.Clip = null;
        c.Stroke(plank.Grow(-1.5f), 3, ColorF.White.WithAlpha(0.85f));
        return c.ToImage();
    }
}
