/*
 * Paints the pictures of the catapult level from code, each public method opening a canvas of its
 * own and returning a finished image. The usual path is shadow or dark outline first, then body,
 * surface texture, and details last, so later steps cover earlier ones and moving one changes the
 * look. Textures use fixed seeds, so a picture comes out the same on each call. Ground and Water
 * must join with themselves left to right, which limits their wave counts and makes them repeat
 * edge-crossing details. Catapult and AimArrow also set a pivot, which ties their drawing to how
 * they are placed.
 */
using System.Numerics;
using Crumbo.Platform;
using Crumbo.Platform.Media;
using static Crumbo.Game.Content.Art.ArtKit;

namespace Crumbo.Game.Content.Art;

/// <summary>The catapult level's things: bricks, TNT, stands, floor, borders, water, props and the catapult.</summary>
internal static class LevelArt
{
    /// <summary>
    /// Twice as wide as high. The cracks, sparks and gloss in Brick sit at fixed pixels for this
    /// size.
    /// </summary>
    public const int BrickWidth = 128, BrickHeight = 64;

    /// <summary>
    /// Brick takes a colour, not a name, so this table is the step between the two.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Color32> BrickColors = new Dictionary<string, Color32>
    {
        [ArtNames.BrickRed] = Palette.Red,
        [ArtNames.BrickOrange] = Palette.Orange,
        [ArtNames.BrickYellow] = Palette.Yellow,
        [ArtNames.BrickGreen] = Palette.Green,
        [ArtNames.BrickBlue] = Palette.Blue,
        [ArtNames.BrickPurple] = Palette.Purple,
    };

    /// <summary>A glossy, bevelled candy brick; the hit look is lit up, outlined in white and cracked.</summary>
    public static PixelImage Brick(Color32 color, bool hit)
    {
        var c = new PixelCanvas(BrickWidth, BrickHeight);
        ColorF face = color;
        // Lightened before anything is painted, because the panel line and the cracks derive their
        // colours from face and have to match the lit brick.
        if (hit) face = face.Shade(0.45f);
        var rect = new RectF(1, 1, BrickWidth - 2, BrickHeight - 2);
        Slab(c, rect, 12, face, edgeWidth: 4, bevel: 0.2f);
        // An inner panel line and a glossy reflection on the upper half.
        c.Stroke(new RoundedRect(12, 12, BrickWidth - 24, BrickHeight - 24, 6), 2, face.Shade(-0.22f).WithAlpha(0.7f));
        c.Fill(new RoundedRect(10, 8, BrickWidth - 20, 14, 7), new LinearGradient(0, 8, 0, 22,
            ColorF.White.WithAlpha(0.55f), ColorF.White.WithAlpha(0.05f)));
        c.Fill(new Circle(20, 14, 3), ColorF.White.WithAlpha(0.9f));
        if (hit)
        {
            c.Stroke(new RoundedRect(3, 3, BrickWidth - 6, BrickHeight - 6, 10), 5, ColorF.White.WithAlpha(0.9f), 2f);
            // The branch starts at (56, 34), which is also the crack's third point. Move one and
            // the other must follow.
            var crack = new Polyline(3, V(58, 6), V(64, 22), V(56, 34), V(68, 46), V(62, 58));
            var branch = new Polyline(2.5f, V(56, 34), V(44, 40), V(38, 52));
            c.Fill(crack, face.Shade(-0.5f));
            c.Fill(branch, face.Shade(-0.5f));
            foreach (var (x, y, r) in new[] { (100f, 20f, 9f), (28f, 46f, 6f) })
                c.Fill(Polygon.Star(x, y, 4, r, r * 0.3f), ColorF.White);
        }
        return c.ToImage();
    }

    /// <summary>A wooden crate with a red band lettered TNT.</summary>
    public static PixelImage Tnt()
    {
        // The crate is square and has its own size; it does not use the brick's.
        const int s = 128;
        var c = new PixelCanvas(s, s);
        ColorF wood = Palette.Wood;
        c.Fill(new RoundedRect(2, 2, s - 4, s - 4, 10), wood.Shade(-0.5f));
        c.Fill(new RoundedRect(8, 8, s - 16, s - 16, 6), wood);
        // Planks.
        for (var i = 1; i < 4; i++)
            c.Fill(new RoundedRect(8, 8 + i * 28, s - 16, 2.5f), wood.Shade(-0.4f));
        // The grain goes on while only the planks are there. The frame, band, letters and bolts
        // painted later cover it and stay smooth.
        WoodGrain(c, 5, 1.2f, 0.2f);
        // Frame and cross brace.
        var frame = new RoundedRect(8, 8, s - 16, s - 16, 6).Outline(12);
        c.Fill(frame, wood.Shade(-0.12f));
        c.Stroke(new RoundedRect(14, 14, s - 28, s - 28, 4), 2, wood.Shade(-0.45f));
        // The label band.
        ColorF red = new Color32(214, 36, 36);
        c.Fill(new RoundedRect(10, 40, s - 20, 48, 6), red.Shade(-0.4f));
        c.Fill(new RoundedRect(12, 42, s - 24, 44, 5), new LinearGradient(0, 42, 0, 86, red.Shade(0.15f), red, red.Shade(-0.15f)));
        // Hazard ticks at both ends of the band.
        for (var k = 0; k < 2; k++)
        {
            // The patches are 12 wide, at 14 to 26 and 102 to 114. The letters between them run
            // from 30 to 98, which leaves 4 pixels on each side.
            var x0 = k == 0 ? 14f : s - 26f;
            // The slanted stripes overshoot the patch, and the clip trims them. It stays on the
            // canvas until it is reset, so leaving it set would cut the letters and bolts as well.
            c.Clip = new RoundedRect(x0, 44, 12, 40, 2);
            for (var j = -2; j < 6; j++)
                c.Fill(new Polygon(V(x0, 44 + j * 10), V(x0 + 12, 34 + j * 10), V(x0 + 12, 39 + j * 10), V(x0, 49 + j * 10)), Palette.Yellow);
            c.Clip = null;
        }
        // The dark pass, shifted by 2 pixels, is the letters' shadow and has to come before the
        // white one. From (30, 49) a word of 68 × 30 is centred on (64, 64), the middle of the
        // crate.
        DrawTntLetters(c, 30, 49, new ColorF(0.3f, 0, 0, 0.5f), 2, 2);
        DrawTntLetters(c, 30, 49, ColorF.White, 0, 0);
        // Corner bolts.
        foreach (var (x, y) in new[] { (15f, 15f), (s - 15f, 15f), (15f, s - 15f), (s - 15f, s - 15f) })
        {
            c.Fill(new Circle(x, y, 5), Palette.MetalDark);
            c.Fill(new Circle(x - 1, y - 1, 3), Palette.StoneLight);
        }
        return c.ToImage();
    }

    /// <summary>The letters T, N, T as block shapes, 68 × 30 pixels from (x, y).</summary>
    private static void DrawTntLetters(PixelCanvas c, float x, float y, ColorF color, float dx, float dy)
    {
        // From here x is the left edge of the current letter and moves on by 20 + 4 after each:
        // offsets 0, 24 and 48, plus a last width of 20, make 68.
        x += dx; y += dy;
        const float h = 30, w = 20, t = 7;
        // T
        c.Fill(new RoundedRect(x, y, w, t, 1.5f), color);
        c.Fill(new RoundedRect(x + (w - t) / 2, y, t, h, 1.5f), color);
        x += w + 4;
        // N
        c.Fill(new RoundedRect(x, y, t, h, 1.5f), color);
        c.Fill(new RoundedRect(x + w - t, y, t, h, 1.5f), color);
        // The diagonal is 8 pixels wide along x, one more than the posts, and ends flush with
        // their outer corners.
        c.Fill(new Polygon(V(x, y), V(x + t + 1, y), V(x + w, y + h), V(x + w - t - 1, y + h)), color);
        x += w + 4;
        // T
        c.Fill(new RoundedRect(x, y, w, t, 1.5f), color);
        c.Fill(new RoundedRect(x + (w - t) / 2, y, t, h, 1.5f), color);
    }

    /// <summary>
    /// Shared by the wooden and the stone stand, which can therefore replace each other without a
    /// change in size.
    /// </summary>
    public const int StandWidth = 256, StandHeight = 48;

    /// <summary>A wooden plank with grain and a nail at each end.</summary>
    public static PixelImage StandWood()
    {
        var c = new PixelCanvas(StandWidth, StandHeight);
        Slab(c, new RectF(1, 2, StandWidth - 2, StandHeight - 4), 10, Palette.Wood, edgeWidth: 3, bevel: 0.18f);
        WoodGrain(c, 17, 1.4f, 0.25f);
        c.Fill(new RoundedRect(6, 5, StandWidth - 12, 6, 3), ColorF.White.WithAlpha(0.22f), 2f);
        foreach (var x in new[] { 16f, StandWidth - 16f })
        {
            // Each smaller disc shifts one more pixel up and left, which makes the nail look domed
            // and lit from that side.
            c.Fill(new Circle(x, StandHeight / 2f, 5), ((ColorF)Palette.WoodDark).Shade(-0.3f));
            c.Fill(new Circle(x - 1, StandHeight / 2f - 1, 3.4f), Palette.Metal);
            c.Fill(new Circle(x - 2, StandHeight / 2f - 2, 1.4f), Palette.StoneLight);
        }
        return c.ToImage();
    }

    /// <summary>A stone slab of three blocks, speckled.</summary>
    public static PixelImage StandStone()
    {
        var c = new PixelCanvas(StandWidth, StandHeight);
        Slab(c, new RectF(1, 2, StandWidth - 2, StandHeight - 4), 8, Palette.Stone, edgeWidth: 3, bevel: 0.25f);
        Grain(c, 29, 6, 0.08f);
        foreach (var x in new[] { 86f, 170f })
        {
            // A dark groove with a light line on its right reads as a cut edge. Joints at 86 and
            // 170 divide 256 into blocks of about 86, 84 and 86.
            c.Fill(new RoundedRect(x - 1.5f, 5, 3, StandHeight - 10, 1.5f), ((ColorF)Palette.StoneDark).WithAlpha(0.9f));
            c.Fill(new RoundedRect(x + 1.5f, 6, 2, StandHeight - 12, 1), ((ColorF)Palette.StoneLight).WithAlpha(0.6f));
        }
        // The fixed seed keeps the speckles in place from call to call. Every speckle takes four
        // numbers in the order x, y, width, height, so an extra draw would shift all that follow.
        var rnd = new Random(3);
        for (var i = 0; i < 14; i++)
        {
            var x = 10 + (float)rnd.NextDouble() * (StandWidth - 20);
            var y = 12 + (float)rnd.NextDouble() * (StandHeight - 24);
            c.Fill(new Ellipse(x, y, 2 + (float)rnd.NextDouble() * 3, 1.5f + (float)rnd.NextDouble() * 2), ((ColorF)Palette.StoneDark).WithAlpha(0.35f));
        }
        return c.ToImage();
    }

    /// <summary>The light a lit stand shows for a moment: a warm glow around a plank's shape.</summary>
    public static PixelImage StandLight()
    {
        // The picture is 32 pixels taller than a stand but no wider, so the plank inside is 224 ×
        // 48 with a margin of 16 all round. The glow needs that margin to fade out before the
        // edge.
        var c = new PixelCanvas(StandWidth, StandHeight + 32);
        var plank = new RoundedRect(16, 16, StandWidth - 32, StandHeight, 12);
        c.Fill(plank.Grow(4), ((ColorF)Palette.Yellow).WithAlpha(0.75f), 24f);
        c.Fill(plank, ((ColorF)Palette.GoldLight).WithAlpha(0.55f), 6f, BlendMode.Add);
        return c.ToImage();
    }

    /// <summary>
    /// The width is also the tiling period: noise periods, scallops and blades in Ground are worked
    /// out from it.
    /// </summary>
    public const int GroundWidth = 512, GroundHeight = 128;

    /// <summary>Grass on earth, tiling left to right: blades on top, a scalloped grass edge, pebbles in the soil.</summary>
    public static PixelImage Ground()
    {
        const int w = GroundWidth, h = GroundHeight;
        var c = new PixelCanvas(w, h);
        const float grassTop = 14;
        // Runs 4 pixels past both sides so that its edges lie outside the picture and draw no line
        // at the seam. It starts at y = 28, behind the grass that reaches down to at least 40.
        c.Fill(new RoundedRect(-4, grassTop + 14, w + 8, h), new LinearGradient(0, grassTop + 14, 0, h,
            (ColorF)Palette.Earth, ((ColorF)Palette.EarthDark).Shade(-0.1f)));
        // Soil texture and layered stripes, periodic across the tile.
        c.Apply((x, y, col) =>
        {
            // Leaves the rows above the soil untouched.
            if (y < grassTop + 10) return col;
            // Over the tile x / 16 runs from 0 to 32, and the noise repeats after w / 16 = 32, so
            // both edges get the same value. Change one divisor and the other must change with it.
            var n = Noise.Fbm(x / 16f, y / 16f, 3, 41, w / 16);
            var band = MathF.Sin(y * 0.22f + Noise.Value(x / 40f, 0, 43, w / 40) * 4) * 0.04f;
            return col.Scale(0.9f + 0.2f * n + band);
        });
        // The pebbles and then the blades draw from this one sequence, so another pebble count
        // also changes the grass.
        var rnd = new Random(9);
        for (var i = 0; i < 22; i++)
        {
            var x = (float)rnd.NextDouble() * w;
            var y = grassTop + 40 + (float)rnd.NextDouble() * (h - grassTop - 50);
            var rx = 4 + (float)rnd.NextDouble() * 7;
            var ry = rx * (0.55f + 0.2f * (float)rnd.NextDouble());
            foreach (var ox in new[] { -w, 0f, w })
            {
                // Each pebble is painted three times, one tile width apart. One at x = 508 sticks
                // out on the right, and its copy at -4 supplies the missing part on the left.
                c.Fill(new Ellipse(x + ox, y + 1.5f, rx, ry), ((ColorF)Palette.EarthDark).Shade(-0.3f).WithAlpha(0.6f), 2f);
                c.Fill(new Ellipse(x + ox, y, rx, ry), ((ColorF)Palette.Earth).Shade(0.18f));
                c.Fill(new Ellipse(x + ox - rx * 0.3f, y - ry * 0.35f, rx * 0.4f, ry * 0.3f), ColorF.White.WithAlpha(0.35f), 1.5f);
            }
        }
        // Grass: a band with a scalloped lower edge, darker underside, lighter top lip.
        const int scallops = 16;
        var grass = new FuncShape(new RectF(0, grassTop - 2, w, 48), (x, y) =>
        {
            // The absolute sine makes 16 arches of 32 pixels, a whole number per tile, so the edge
            // meets itself. The grass ends between y = 40 and 46. Deeper or narrower scallops are
            // steeper and need a larger lipschitz value: the slope is now at most about 0.59, a
            // change of 1.16 per pixel against the stated 1.2.
            var phase = x / w * scallops * 2 * MathF.PI;
            var bottom = grassTop + 26 + 6 * MathF.Abs(MathF.Sin(phase / 2));
            return MathF.Max(grassTop - y, y - bottom);
        }, lipschitz: 1.2f);
        // The same shape 4 pixels lower, painted first, so only a dark strip shows under the
        // grass.
        c.Fill(grass.Translate(0, 4), ((ColorF)Palette.GrassDark).Shade(-0.35f));
        c.Fill(grass, new LinearGradient(0, grassTop, 0, grassTop + 32, (ColorF)Palette.GrassLight, (ColorF)Palette.Grass, (ColorF)Palette.GrassDark));
        c.Fill(new RoundedRect(-4, grassTop, w + 8, 5, 2.5f), ((ColorF)Palette.GrassLight).Shade(0.25f), 2f);
        // Blades along the top edge (spaced to tile).
        const int blades = 64;
        for (var i = 0; i < blades; i++)
        {
            // One blade every 8 pixels, moved by up to 2 either way, so the spacing looks uneven
            // but leaves no bare patch.
            var x = (i + 0.5f) * w / blades + ((float)rnd.NextDouble() - 0.5f) * 4;
            // Heights stay below 14, which is also grassTop, so the tips do not leave the picture.
            var height = 7 + (float)rnd.NextDouble() * 7;
            var lean = ((float)rnd.NextDouble() - 0.5f) * 6;
            foreach (var ox in new[] { -w, 0f, w })
                c.Fill(new Polygon(V(x + ox - 3.5f, grassTop + 3), V(x + ox + lean, grassTop - height), V(x + ox + 3.5f, grassTop + 3)),
                    i % 3 == 0 ? (ColorF)Palette.GrassLight : (ColorF)Palette.Grass);
        }
        return c.ToImage();
    }

    public const int BorderLength = 512, BorderThickness = 64;

    /// <summary>A stone wall strip, blocks along its length; the side border stands upright, the top one lies flat.</summary>
    public static PixelImage Border(bool upright)
    {
        // Only the layout is swapped. The blocks are painted anew for each direction instead of
        // turning a finished strip, so the bevels are lit alike in both.
        var w = upright ? BorderThickness : BorderLength;
        var h = upright ? BorderLength : BorderThickness;
        var c = new PixelCanvas(w, h);
        const int block = 64;
        ColorF stone = Palette.Stone;
        for (var i = 0; i < BorderLength / block; i++)
        {
            // The tone comes from a hash of the block's index, so neighbours differ while repeated
            // calls, and both directions, agree.
            var tone = 0.92f + 0.16f * Noise.Hash(i, 1, 77);
            var rect = upright ? new RectF(0, i * block, w, block) : new RectF(i * block, 0, block, h);
            // Drawn one pixel in on every side, which leaves 2 pixels between blocks, also where
            // two strips meet end to end.
            Slab(c, new RectF(rect.X + 1, rect.Y + 1, rect.Width - 2, rect.Height - 2), 6, stone.Scale(tone), edgeWidth: 3, bevel: 0.28f);
        }
        Grain(c, 81, 5, 0.07f);
        return c.ToImage();
    }

    public const int WaterWidth = 512, WaterHeight = 128;

    /// <summary>Water that tiles left to right: wave crests with foam on top, a gradient body with light streaks and bubbles.</summary>
    public static PixelImage Water(bool back)
    {
        const int w = WaterWidth, h = WaterHeight;
        var c = new PixelCanvas(w, h);
        const int waves = 4;
        // Moves the back layer's main wave by a quarter of its 128 pixels, 32, so the two layers'
        // crests do not line up.
        var phase0 = back ? MathF.PI / 2 : 0f;
        // The two sines make 4 and 8 whole waves across the tile, so the crest has the same height
        // at both edges; a fractional count would leave a step. Together they swing at most 8.5
        // about 16, which keeps the crest between y = 7.5 and 24.5.
        float Crest(float x) => 16 + 6 * MathF.Sin(x / w * waves * 2 * MathF.PI + phase0) + 2.5f * MathF.Sin(x / w * waves * 4 * MathF.PI + 1 + phase0);
        // Negative below the crest, so the water is the inside. The crest's slope stays under
        // 0.54, a change of about 1.14 per pixel against the stated 1.3; higher or more waves need
        // a larger value.
        var body = new FuncShape(new RectF(0, 0, w, h), (x, y) => Crest(x) - y, lipschitz: 1.3f);
        ColorF top = back ? ((ColorF)Palette.Water).Shade(-0.25f) : (ColorF)Palette.Water;
        ColorF deep = back ? ((ColorF)Palette.WaterDeep).Shade(-0.25f) : (ColorF)Palette.WaterDeep;
        c.Fill(body, new LinearGradient(0, 8, 0, h, top.WithAlpha(0.92f), deep.WithAlpha(0.96f)));
        // Light streaks that drift with the waves (periodic across the tile).
        c.Apply((x, y, col) =>
        {
            var n = Noise.Fbm(x / 32f, y / 10f, 2, back ? 91 : 93, w / 32);
            // Only noise above 0.58 gives light. A value of 0.78 gives 0.2 × 2.2 = 0.44, and half
            // of that mixes in 22 percent white.
            var streak = MathF.Max(0, n - 0.58f) * 2.2f;
            // The white takes the pixel's own alpha, so streaks brighten the water without making
            // it less transparent.
            return ColorF.Mix(col, ColorF.White.WithAlpha(col.A), streak * 0.5f);
        });
        // Foam along the crest.
        var foam = new FuncShape(new RectF(0, 0, w, 40), (x, y) => MathF.Abs(y - Crest(x) - 1.5f) - 2.5f, lipschitz: 1.3f);
        // The band runs from 1 pixel above the crest to 4 below, so its lowest point is 28.5,
        // within the 40 rows given. It goes on after the streaks, which leave it untouched.
        c.Fill(foam, ((ColorF)Palette.Foam).WithAlpha(back ? 0.6f : 0.95f));
        if (!back)
        {
            var rnd = new Random(13);
            for (var i = 0; i < 18; i++)
            {
                // Bubbles crossing an edge are repeated a tile away, like the pebbles in Ground.
                var x = (float)rnd.NextDouble() * w;
                var y = 40 + (float)rnd.NextDouble() * (h - 50);
                var r = 2 + (float)rnd.NextDouble() * 4;
                foreach (var ox in new[] { -w, 0f, w })
                {
                    c.Stroke(new Circle(x + ox, y, r), 1.5f, ColorF.White.WithAlpha(0.5f));
                    c.Fill(new Circle(x + ox - r * 0.35f, y - r * 0.35f, r * 0.3f), ColorF.White.WithAlpha(0.7f));
                }
            }
        }
        return c.ToImage();
    }

    public const int LogWidth = 256, LogHeight = 64;

    /// <summary>A floating log: bark along its length and a cut end showing the rings.</summary>
    public static PixelImage WoodenLog()
    {
        var c = new PixelCanvas(LogWidth, LogHeight);
        ColorF bark = new Color32(140, 88, 48);
        var body = new RoundedRect(4, 4, LogWidth - 24, LogHeight - 8, 26);
        c.Fill(body, bark.Shade(-0.45f));
        c.Fill(body.Grow(-3), new LinearGradient(0, 6, 0, LogHeight - 6, bark.Shade(0.25f), bark, bark.Shade(-0.3f)));
        c.Apply((x, y, col) =>
        {
            if (x > LogWidth - 28) return col;
            // Dividing x by 30 but y by 3.5 stretches the noise along the log, so it reads as
            // bark. No period is passed, as this picture does not tile.
            var n = Noise.Fbm(x / 30f, y / 3.5f, 3, 55);
            return col.Scale(0.82f + 0.3f * n);
        });
        // Knots.
        c.Fill(new Ellipse(70, 24, 7, 4), bark.Shade(-0.45f));
        c.Fill(new Ellipse(150, 42, 6, 3.5f), bark.Shade(-0.45f));
        // The cut end.
        var endX = LogWidth - 30f;
        // Painted after bark and knots. It spans x = 206 to 246 and covers the body's right end,
        // which stops at 236.
        var end = new Ellipse(endX, LogHeight / 2f, 20, LogHeight / 2f - 4);
        c.Fill(end, bark.Shade(-0.5f));
        ColorF ring = Palette.WoodLight;
        c.Fill(new Ellipse(endX, LogHeight / 2f, 17, LogHeight / 2f - 7), new RadialGradient(endX, LogHeight / 2f, 17, LogHeight / 2f - 7,
            ColorRamp.Even(ring.Shade(0.15f), ring, ring.Shade(-0.12f))));
        // The rings are at 1/4, 2/4 and 3/4 of the face's radii, so they keep its proportions.
        for (var k = 1; k <= 3; k++)
            c.Stroke(new Ellipse(endX, LogHeight / 2f, 17 * k / 4f, (LogHeight / 2f - 7) * k / 4f), 1.4f, ring.Shade(-0.3f));
        c.Fill(new RoundedRect(20, 9, LogWidth - 70, 5, 2.5f), ColorF.White.WithAlpha(0.2f), 2f);
        return c.ToImage();
    }

    public const int BarWidth = 256, BarHeight = 32;

    /// <summary>A steel bar with warning stripes, turning about the bolt in its middle.</summary>
    public static PixelImage RotatingBar()
    {
        var c = new PixelCanvas(BarWidth, BarHeight);
        var bar = new RoundedRect(2, 2, BarWidth - 4, BarHeight - 4, 13);
        c.Fill(bar, Palette.Ink);
        // Keeps the yellow and the stripes 3 pixels inside the bar, which leaves the dark rim
        // visible.
        c.Clip = bar.Grow(-3);
        c.FillAll(new LinearGradient(0, 4, 0, BarHeight - 4, ((ColorF)Palette.Yellow).Shade(0.2f), (ColorF)Palette.Yellow, ((ColorF)Palette.Orange)));
        // A stripe leans 32 pixels to the right on its way up, so the count starts left of the
        // bar: the one at x = -24 appears at the top from 8 to 20.
        for (var i = -2; i < BarWidth / 24 + 2; i++)
        {
            var x = i * 24f;
            c.Fill(new Polygon(V(x, BarHeight), V(x + 12, BarHeight), V(x + 12 + BarHeight, 0), V(x + BarHeight, 0)), ((ColorF)Palette.Ink).WithAlpha(0.9f));
        }
        c.Fill(new RoundedRect(6, 5, BarWidth - 12, 5, 2.5f), ColorF.White.WithAlpha(0.35f), 2f);
        // Cleared before the bolts, because the middle one reaches from y = 3 to 29 while the clip
        // covers only 5 to 27.
        c.Clip = null;
        foreach (var x in new[] { BarWidth / 2f, 18f, BarWidth - 18f })
        {
            // The comparison is exact because x comes from the same expression, and 128 has no
            // rounding. The middle bolt gets radius 11, the outer ones 6.
            var r = x == BarWidth / 2f ? 11f : 6f;
            c.Fill(new Circle(x, BarHeight / 2f, r + 2), Palette.Ink);
            c.Fill(new Circle(x, BarHeight / 2f, r), new RadialGradient(x - r / 3, BarHeight / 2f - r / 3, r * 1.4f, (ColorF)Palette.StoneLight, (ColorF)Palette.MetalDark));
        }
        return c.ToImage();
    }

    public const int PlatformWidth = 256, PlatformHeight = 48;

    /// <summary>A riveted metal platform with a blue top and chevrons at both ends.</summary>
    public static PixelImage MovingPlatform()
    {
        var c = new PixelCanvas(PlatformWidth, PlatformHeight);
        Slab(c, new RectF(1, 2, PlatformWidth - 2, PlatformHeight - 4), 10, Palette.Metal, edgeWidth: 3, bevel: 0.3f);
        c.Fill(new RoundedRect(4, 5, PlatformWidth - 8, 12, 6), new LinearGradient(0, 5, 0, 17, ((ColorF)Palette.Blue).Shade(0.25f), (ColorF)Palette.Blue));
        foreach (var side in new[] { -1, 1 })
        {
            var cx = side < 0 ? 30f : PlatformWidth - 30f;
            for (var k = 0; k < 2; k++)
            {
                // Multiplying by side mirrors the pair: the left chevrons stand at 35 and 25, the
                // right ones at 221 and 231, and both pairs point outwards.
                var x = cx + side * (k * 10 - 5);
                c.Fill(new Polyline(4, V(x - side * 5, 22), V(x + side * 3, 30), V(x - side * 5, 38)), ((ColorF)Palette.Yellow).Shade(-0.05f));
            }
        }
        for (var i = 0; i < 5; i++)
        {
            // Five rivets from 70 to 186, with the third at 128, the middle.
            var x = 70 + i * 29f;
            c.Fill(new Circle(x, 31, 3.2f), Palette.MetalDark);
            c.Fill(new Circle(x - 0.8f, 30.2f, 1.6f), Palette.StoneLight);
        }
        return c.ToImage();
    }

    public const int CatapultWidth = 128, CatapultHeight = 256;
    /// <summary>Where the ball rests between the fork's tips, in pixels of the catapult picture.</summary>
    public static readonly Vector2 CatapultAnchor = new(64, 40);

    /// <summary>A Y-shaped wooden fork with rope bindings near the tips; its pivot is the anchor between the tips.</summary>
    public static PixelImage Catapult()
    {
        var c = new PixelCanvas(CatapultWidth, CatapultHeight);
        ColorF wood = new Color32(176, 110, 56);
        var trunk = new Polyline(26, V(64, 248), V(64, 150));
        var left = new Polyline(20, V(64, 156), V(44, 110), V(26, 36));
        var right = new Polyline(20, V(64, 156), V(86, 110), V(102, 36));
        // The limbs start at y = 156, inside the trunk that ends at 150, so the union has no seam
        // and the rim does not cross the fork.
        var fork = trunk.Union(left).Union(right);
        Shadow(c, fork, 4, 3, 6, 0.25f);
        c.Fill(fork.Grow(3), wood.Shade(-0.55f));
        c.Fill(fork, new LinearGradient(30, 0, 100, 0, wood.Shade(0.3f), wood, wood.Shade(-0.25f)));
        c.Apply((x, y, col) =>
        {
            // Here y is stretched instead of x, so the grain runs up the wood. The ropes come
            // later and do not get it.
            var n = Noise.Fbm(x / 3.5f, y / 26f, 3, 61);
            return col.Scale(0.86f + 0.26f * n);
        });
        // A light edge down the left of each limb.
        c.Fill(new Polyline(4, V(57, 240), V(57, 152)), ColorF.White.WithAlpha(0.22f), 2f);
        c.Fill(new Polyline(4, V(38, 110), V(21, 40)), ColorF.White.WithAlpha(0.22f), 2f);
        c.Fill(new Polyline(4, V(80, 112), V(97, 40)), ColorF.White.WithAlpha(0.22f), 2f);
        // Rope bindings where the bands tie on.
        ColorF rope = new Color32(232, 206, 150);
        foreach (var (x, y) in new[] { (29f, 48f), (99f, 48f) })
            for (var k = 0; k < 3; k++)
            {
                // Three turns 6 pixels apart and 5 high leave a dark gap between them.
                var yy = y + k * 6;
                c.Fill(new RoundedRect(x - 13, yy - 2.5f, 26, 5, 2.5f), rope.Shade(-0.45f));
                c.Fill(new RoundedRect(x - 12, yy - 2, 24, 3.5f, 1.75f), rope);
            }
        // The end grain on the tips.
        foreach (var x in new[] { 26f, 102f })
        {
            c.Fill(new Ellipse(x, 35, 10, 4), wood.Shade(-0.4f));
            c.Fill(new Ellipse(x, 35, 7.5f, 2.6f), ((ColorF)Palette.WoodLight));
        }
        var image = c.ToImage();
        // The pivot is a fraction of the picture, here (0.5, 0.15625), so placing the catapult
        // puts the ball's resting point on the given spot. If the prongs are redrawn,
        // CatapultAnchor has to move with them.
        image.Pivot = new Vector2(CatapultAnchor.X / CatapultWidth, CatapultAnchor.Y / CatapultHeight);
        return image;
    }

    public const int BandWidth = 64, BandHeight = 16;

    /// <summary>A piece of the rubber band, stretched along a line: dark rubber with a soft highlight; tiles along x.</summary>
    public static PixelImage CatapultBand()
    {
        var c = new PixelCanvas(BandWidth, BandHeight);
        ColorF rubber = new Color32(92, 40, 30);
        // Runs past both sides so that the strip's rounded ends fall almost wholly outside the
        // picture. The shading changes only from top to bottom, which lets copies join along x.
        c.Fill(new RoundedRect(-4, 2, BandWidth + 8, BandHeight - 4, 6), rubber.Shade(-0.5f));
        c.Fill(new RoundedRect(-4, 3.5f, BandWidth + 8, BandHeight - 7, 4.5f), new LinearGradient(0, 3, 0, BandHeight - 3,
            rubber.Shade(0.35f), rubber, rubber.Shade(-0.3f)));
        c.Fill(new RoundedRect(-4, 5, BandWidth + 8, 2, 1), ColorF.White.WithAlpha(0.3f), 1.5f);
        return c.ToImage();
    }

    public const int ArrowWidth = 64, ArrowHeight = 128;

    /// <summary>The aiming arrow, pointing up; its pivot is the middle of its bottom edge.</summary>
    public static PixelImage AimArrow()
    {
        var c = new PixelCanvas(ArrowWidth, ArrowHeight);
        var head = new Polygon(V(32, 6), V(58, 42), V(42, 42), V(42, 44), V(22, 44), V(22, 42), V(6, 42));
        // Kept as separate shapes because they are used twice: merged with the head for one shadow
        // and rim, then filled one by one in their own colours.
        var dots = new List<Shape>();
        for (var i = 0; i < 5; i++)
        {
            var y = 56 + i * 14f;
            // Radii fall from 7.5 to 3.5 while the centres go from y = 56 to 112, so the tail
            // thins out downwards. A seventh dot would have a radius of only 1.5.
            var r = 7.5f - i * 1.0f;
            dots.Add(new Circle(32, y, r));
        }
        // The head is grown by the same 1.5 when it is filled below; with different values the
        // rim's width would change.
        Shape all = head.Grow(1.5f);
        foreach (var d in dots) all = all.Union(d);
        Shadow(c, all, 2, 3, 4, 0.3f);
        c.Fill(all.Grow(3), Palette.Ink);
        c.Fill(head.Grow(1.5f), new LinearGradient(0, 6, 0, 44, ((ColorF)Palette.Yellow).Shade(0.3f), (ColorF)Palette.Orange));
        for (var i = 0; i < dots.Count; i++)
            c.Fill(dots[i], ColorF.Mix(Palette.Orange, Palette.White, i / 5f));
        c.Fill(new Polygon(V(32, 14), V(46, 34), V(32, 30)), ColorF.White.WithAlpha(0.45f), 1.5f);
        var image = c.ToImage();
        // The middle of the bottom edge, so turning the arrow swings its tip around the tail.
        image.Pivot = new Vector2(0.5f, 1f);
        return image;
    }
}
