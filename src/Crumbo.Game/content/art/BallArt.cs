/*
 * Paints the ball skins in code, giving back a fresh picture on each call. Render picks a private
 * method by skin name. That method opens its own canvas, has ArtKit.Sphere paint the lit ball and
 * turns the canvas into an image. The markings come from a callback that gets a point p on the
 * ball and returns its colour, so a pattern is written as a function of position on a sphere of
 * radius 1. Distances found there are multiplied by Radius to compare them with widths in pixels.
 * The methods share only constants, so they can be called in any order.
 */
using System.Numerics;
using Crumbo.Platform;
using Crumbo.Platform.Media;

namespace Crumbo.Game.Content.Art;

/// <summary>One ball skin: its stored name (also its picture's name) and what it looks like.</summary>
public sealed record BallSkin(string Name, string Title, string Look);

/// <summary>
/// The eight ball skins, drawn as lit spheres with their real markings. The shop sells "ball2" …
/// "ball8" in this order; "ball2" is the free default; "ball1" is the plain ball that is no shop item.
/// </summary>
public static class BallArt
{
    /// <summary>
    /// Side of the square picture in pixels. Radius is a separate number, not worked out from this
    /// one: 128 / 2 - 4 = 60. Change both together, or the margin changes with the picture.
    /// </summary>
    public const int Size = 128;
    /// <summary>Radius of the ball in its picture: the ball fills the picture less a 4-pixel margin.</summary>
    public const float Radius = 60f;

    /// <summary>Which skin is which: the one table of the mapping.</summary>
    public static readonly IReadOnlyList<BallSkin> Skins =
    [
        new(ArtNames.Ball1, "Plain Ball", "plain glossy pink ball"),
        new(ArtNames.Ball2, "Tennis Ball", "yellow-green felt, white curved seam"),
        new(ArtNames.Ball3, "Bowling Ball", "glossy dark purple marble, three finger holes"),
        new(ArtNames.Ball4, "Cricket Ball", "red leather, stitched seam"),
        new(ArtNames.Ball5, "Volleyball", "white, blue and yellow panels"),
        new(ArtNames.Ball6, "Football", "white hexagons, black pentagons"),
        new(ArtNames.Ball7, "Basketball", "orange with black lines"),
        new(ArtNames.Ball8, "Neon Ball", "glowing cyan and magenta rings"),
    ];

    /// <summary>
    /// Centre of the picture on both axes, 64 for a side of 128.
    /// </summary>
    private const float C = Size / 2f;

    /// <summary>
    /// Matching is exact, and an unknown name throws rather than falling back to the plain ball.
    /// Nothing ties this switch to the Skins table, so a new skin needs an entry there and an arm
    /// here; with the entry alone it would be listed but throw when drawn. Nothing is cached: a
    /// second call with the same name paints the ball again.
    /// </summary>
    public static PixelImage Render(string name) => name switch
    {
        ArtNames.Ball1 => Plain(),
        ArtNames.Ball2 => Tennis(),
        ArtNames.Ball3 => Bowling(),
        ArtNames.Ball4 => Cricket(),
        ArtNames.Ball5 => Volleyball(),
        ArtNames.Ball6 => Football(),
        ArtNames.Ball7 => Basketball(),
        ArtNames.Ball8 => Neon(),
        _ => throw new KeyNotFoundException($"no ball skin named '{name}'"),
    };

    /// <summary>
    /// Takes degrees and hands radians to System.Numerics, where yaw turns about the y axis, pitch
    /// about x and roll about z. The patterns are laid out along the ball's own axes, and this turn
    /// tilts them so that they are not seen square on.
    /// </summary>
    private static Quaternion Turn(float yawDeg, float pitchDeg, float rollDeg) =>
        Quaternion.CreateFromYawPitchRoll(yawDeg * MathF.PI / 180, pitchDeg * MathF.PI / 180, rollDeg * MathF.PI / 180);

    private static PixelImage Plain()
    {
        var c = new PixelCanvas(Size, Size);
        ColorF body = Palette.Pink;
        ArtKit.Sphere(c, C, C, Radius, Quaternion.Identity, _ => body,
            new SphereLook(Specular: 0.7f, Shininess: 30f));
        return c.ToImage();
    }

    private static PixelImage Tennis()
    {
        var c = new PixelCanvas(Size, Size);
        // The seam of a tennis ball: a closed curve on the sphere made of two interlocking lobes.
        const float a = 0.68f, b = 1 - a;
        // The points lie on the unit sphere only because a + b = 1: x² + y² is a² + b² + 2ab·cos
        // 4t and z² is 2ab - 2ab·cos 4t, which add up to (a + b)². Changing a bends the seam more
        // or less and keeps this true, as long as b stays 1 - a.
        var seam = new Vector3[720];
        for (var i = 0; i < seam.Length; i++)
        {
            var t = i * 2 * MathF.PI / seam.Length;
            seam[i] = new Vector3(a * MathF.Cos(t) + b * MathF.Cos(3 * t), a * MathF.Sin(t) - b * MathF.Sin(3 * t),
                2 * MathF.Sqrt(a * b) * MathF.Sin(2 * t));
        }
        // Nearest point of the seam: a coarse pass over every twelfth sample, then the samples around the best one.
        float SeamDistance(Vector3 p)
        {
            // Squared distances are enough to find the nearest sample, so the root is taken once
            // at the end. The coarse pass looks at 720 / 12 = 60 samples and the fine pass at 25,
            // instead of all 720 for a point of the ball.
            var best = float.MaxValue;
            var at = 0;
            for (var i = 0; i < seam.Length; i += 12)
            {
                var d = Vector3.DistanceSquared(p, seam[i]);
                if (d < best) { best = d; at = i; }
            }
            // The range reaches one coarse step to both sides, so no sample between the best
            // coarse one and its neighbours is missed. The seam is closed, so indices wrap; adding
            // the length first keeps the remainder from going negative: at 0 with k = -12 gives
            // 708.
            for (var k = -12; k <= 12; k++)
                best = MathF.Min(best, Vector3.DistanceSquared(p, seam[(at + k + seam.Length) % seam.Length]));
            return MathF.Sqrt(best);
        }
        ColorF felt = new Color32(206, 232, 58);
        ColorF feltDark = new Color32(168, 202, 30);
        ColorF line = new Color32(250, 252, 240);
        ArtKit.Sphere(c, C, C, Radius, Turn(0, 45, 30), p =>
        {
            var fuzz = Noise.Fbm(p.X * 9 + 3, p.Y * 9 + p.Z * 5, 3, 11);
            var col = ColorF.Mix(feltDark, felt, 0.35f + 0.65f * fuzz);
            // The seam distance is in ball radii; times Radius it is in pixels, the unit of the
            // two band widths below. The wide, faint band of lightened felt goes on first, and the
            // narrower seam line covers its middle.
            var dist = SeamDistance(p) * Radius;
            col = ColorF.Mix(col, felt.Shade(0.25f), ArtKit.Band(dist, 7f) * 0.6f);
            return ColorF.Mix(col, line, ArtKit.Band(dist, 3.6f));
        }, new SphereLook(Specular: 0.12f, Shininess: 8f));
        return c.ToImage();
    }

    private static PixelImage Bowling()
    {
        var c = new PixelCanvas(Size, Size);
        ColorF deep = new Color32(40, 22, 96);
        ColorF swirl = new Color32(122, 60, 210);
        ColorF hole = new Color32(10, 6, 24);
        var holes = new[] { ArtKit.Dir(0.12f, 0.38f), ArtKit.Dir(0.46f, 0.36f), ArtKit.Dir(0.3f, 0.02f) };
        // Hole radii as fractions of the ball's radius, matched by index to the directions above.
        // On a ball of 60 pixels they come to 9, 9 and 10.2 pixels.
        var holeRadius = new[] { 0.15f, 0.15f, 0.17f };
        ArtKit.Sphere(c, C, C, Radius, Turn(0, 0, 0), p =>
        {
            var n = Noise.Fbm(p.X * 2.2f + p.Z * 1.3f + 5, p.Y * 2.2f - p.Z * 0.7f, 4, 3);
            // The noise shifts the phase of a sine, which bends straight stripes into marble
            // veins. The sine is moved into the range 0 to 1 and then cubed below, so a middle
            // value of 0.5 falls to 0.125: most of the ball stays deep and only the crests show as
            // swirl, at 75% at the most.
            var band = 0.5f + 0.5f * MathF.Sin((n * 9 + p.X * 2) );
            var col = ColorF.Mix(deep, swirl, MathF.Pow(band, 3) * 0.75f);
            for (var i = 0; i < holes.Length; i++)
            {
                var dpx = Vector3.Distance(p, holes[i]) * Radius;
                var rpx = holeRadius[i] * Radius;
                // The light rim is centred 1.5 pixels outside the hole and 1.5 pixels wide to
                // either side, so it ends about 3 pixels out. Skipping from 6 pixels on leaves
                // room for its soft edge.
                if (dpx > rpx + 6) continue;
                // A bevelled light rim, then the hole, darkest under its upper edge.
                col = ColorF.Mix(col, swirl.Shade(0.3f), ArtKit.Band(MathF.Abs(dpx - rpx - 1.5f), 1.5f) * 0.7f);
                var depth = Vector3.Dot(p - holes[i], Vector3.UnitY) * Radius / rpx; // −1 low … 1 high
                // Only the lower half of the hole is lightened, by up to 0.12 at its lowest point,
                // where depth is -1. In the upper half -depth is negative and clamps to 0, which
                // leaves the plain hole colour.
                col = ColorF.Mix(col, hole.Shade(0.12f * Math.Clamp(-depth, 0, 1)), ArtKit.Band(dpx, rpx));
            }
            return col;
        }, new SphereLook(Ambient: 0.6f, Diffuse: 0.5f, Specular: 0.95f, Shininess: 60f, RimDarken: 0.35f));
        // A second, broader sheen for the polish.
        c.Fill(new Ellipse(C - 20, C - 28, 22, 11).Rotate(-0.6f, C - 20, C - 28), ColorF.White.WithAlpha(0.22f), 10f, BlendMode.Atop);
        return c.ToImage();
    }

    private static PixelImage Cricket()
    {
        var c = new PixelCanvas(Size, Size);
        ColorF leather = new Color32(196, 26, 32);
        ColorF leatherDark = new Color32(140, 14, 22);
        ColorF seamColor = new Color32(226, 70, 60);
        ColorF stitch = new Color32(255, 246, 226);
        ArtKit.Sphere(c, C, C, Radius, Turn(0, -15, 30), p =>
        {
            var grain = Noise.Fbm(p.X * 7 + 1, p.Y * 7 + p.Z * 4, 3, 21);
            var col = ColorF.Mix(leatherDark, leather, 0.45f + 0.55f * grain);
            var off = p.Y * Radius; // pixels from the seam's great circle
            var ad = MathF.Abs(off);
            // The layers go from wide to narrow: the raised seam band to 7.5 pixels off the
            // circle, then a dark groove at 1.2. The stitch rows at 4.6 with a half-width of 2.2
            // span 2.4 to 6.8, so they lie on the band and clear of the groove.
            col = ColorF.Mix(col, seamColor, ArtKit.Band(ad, 7.5f));
            col = ColorF.Mix(col, leatherDark.Shade(-0.3f), ArtKit.Band(ad, 1.2f));
            // Two rows of stitches beside the seam, short dashes across the seam's direction.
            var angle = MathF.Atan2(p.Z, p.X);
            // Counts stitches around the ball: 38 on a circumference of about 377 pixels, or one
            // in roughly 10 pixels. The number has to be whole, because the angle jumps from π to
            // -π at one place and only a jump of whole stitches leaves the pattern unbroken there.
            var phase = angle * 38 / (2 * MathF.PI);
            var dash = MathF.Abs(phase - MathF.Round(phase)) * 2; // 0 at a stitch centre, 1 between
            foreach (var row in new[] { -4.6f, 4.6f })
            {
                var d = MathF.Abs(off - row);
                // Along the seam a stitch is solid up to a dash value of about 0.38 and gone from
                // 0.55 on, so thread and gap take about half of the spacing each. The factor 6
                // sets how soft the ends are.
                var w = ArtKit.Band(d, 2.2f) * Math.Clamp((0.55f - dash) * 6, 0, 1);
                col = ColorF.Mix(col, stitch, w);
            }
            return col;
        }, new SphereLook(Specular: 0.5f, Shininess: 26f));
        return c.ToImage();
    }

    private static PixelImage Volleyball()
    {
        var c = new PixelCanvas(Size, Size);
        ColorF[] panels = [Palette.Blue, Palette.Yellow, new Color32(250, 250, 248)];
        ColorF seam = new Color32(60, 64, 90);
        ArtKit.Sphere(c, C, C, Radius, Turn(32, 28, 10), p =>
        {
            Span<float> q = [p.X, p.Y, p.Z];
            Span<float> aq = [MathF.Abs(p.X), MathF.Abs(p.Y), MathF.Abs(p.Z)];
            // Treats the ball as a blown-up cube: the axis with the largest coordinate names the
            // face, 0 for x, 1 for y and 2 for z, and a tie goes to the lower number. On a unit
            // sphere that coordinate is at least 1/√3, so the division by it below cannot meet
            // zero.
            var k = aq[0] >= aq[1] && aq[0] >= aq[2] ? 0 : aq[1] >= aq[2] ? 1 : 2;
            var second = MathF.Max(aq[(k + 1) % 3], aq[(k + 2) % 3]);
            var j = (k + 1) % 3; // strips run across this axis: neighbours' strips turn by a right angle
            var u = q[j] / aq[k];
            // Cuts the face into three equal strips, as u runs from -1 to 1. For p = (0.8, 0.5,
            // 0.33), k is 0, j is 1 and u is 0.625, so the strip is 2 and the panel colour is
            // number (0 + 2) % 3 = 2, the white one.
            var strip = u < -1f / 3 ? 0 : u > 1f / 3 ? 2 : 1;
            var col = panels[(k + strip) % 3];
            var faceEdge = (aq[k] - second) * Radius * 0.75f;
            var stripEdge = MathF.Min(MathF.Abs(u - 1f / 3), MathF.Abs(u + 1f / 3)) * aq[k] * Radius * 0.9f;
            // The nearer of the two borders decides the seam, both being approximate pixel
            // distances. In the example above the face border is (0.8 - 0.5) · 60 · 0.75 = 13.5
            // away and the strip border 12.6, so the point keeps its panel colour.
            var d = MathF.Min(faceEdge, stripEdge);
            return ColorF.Mix(col, seam, ArtKit.Band(d, 1.3f));
        }, new SphereLook(Specular: 0.35f, Shininess: 18f));
        return c.ToImage();
    }

    private static PixelImage Football()
    {
        var c = new PixelCanvas(Size, Size);
        // A truncated icosahedron blown up onto the sphere: black pentagons at the twelve vertices of an
        // icosahedron, white hexagons at the centres of its twenty faces.
        var phi = (1 + MathF.Sqrt(5)) / 2;
        // One entry for each of the 32 faces: the unit direction of its centre, the distance of
        // its plane from the ball's centre, and its kind. The distances belong to a solid with
        // edges of length 1; only their ratio matters for where the borders fall, and the larger
        // value for pentagons makes them the smaller patches.
        var centres = new List<(Vector3 N, float D, bool Pentagon)>();
        foreach (var s1 in new[] { -1f, 1f })
            foreach (var s2 in new[] { -1f, 1f })
            {
                centres.Add((Vector3.Normalize(new Vector3(0, s1, s2 * phi)), 2.3274f, true));
                centres.Add((Vector3.Normalize(new Vector3(s1, s2 * phi, 0)), 2.3274f, true));
                centres.Add((Vector3.Normalize(new Vector3(s2 * phi, 0, s1)), 2.3274f, true));
            }
        foreach (var x in new[] { -1f, 1f })
            foreach (var y in new[] { -1f, 1f })
                foreach (var z in new[] { -1f, 1f })
                    centres.Add((Vector3.Normalize(new Vector3(x, y, z)), 2.2673f, false));
        // The twenty hexagon centres are the corners of a dodecahedron: the eight cube corners
        // above and twelve more made from phi and its inverse. All twenty have length √3 before
        // normalising, since phi² + 1/phi² = 3. The axis order must match the pentagons' vectors,
        // or the two sets would not fit together.
        var ip = 1 / phi;
        foreach (var s1 in new[] { -1f, 1f })
            foreach (var s2 in new[] { -1f, 1f })
            {
                centres.Add((Vector3.Normalize(new Vector3(0, s1 * phi, s2 * ip)), 2.2673f, false));
                centres.Add((Vector3.Normalize(new Vector3(s1 * ip, 0, s2 * phi)), 2.2673f, false));
                centres.Add((Vector3.Normalize(new Vector3(s2 * phi, s1 * ip, 0)), 2.2673f, false));
            }
        ColorF white = new Color32(252, 252, 250);
        ColorF black = new Color32(30, 30, 40);
        ColorF seam = new Color32(120, 124, 140);
        ArtKit.Sphere(c, C, C, Radius, Turn(12, 18, 4), p =>
        {
            // Starting at -1 is low enough, since no score can fall under -1 / 2.2673, about
            // -0.44. Two different faces are therefore found for any point.
            var best = -1f; var second = -1f; var bi = 0; var si = 0;
            for (var i = 0; i < centres.Count; i++)
            {
                // A ray from the centre through p leaves the solid through the face with the
                // highest score, so that face owns the point. The runner-up is the face across the
                // nearest border.
                var s = Vector3.Dot(p, centres[i].N) / centres[i].D;
                if (s > best) { second = best; si = bi; best = s; bi = i; }
                else if (s > second) { second = s; si = i; }
            }
            // The score difference is linear in p, so dividing it by the length of its gradient
            // gives the distance to the plane where both scores are equal. Times Radius that is in
            // pixels, which keeps seams equally wide between both kinds of face.
            var grad = (centres[bi].N / centres[bi].D - centres[si].N / centres[si].D).Length();
            var edge = (best - second) / grad * Radius;
            var col = centres[bi].Pentagon ? black : white;
            // A border that touches a pentagon is drawn black and melts into it; only borders
            // between two hexagons get the grey seam.
            return ColorF.Mix(col, centres[bi].Pentagon || centres[si].Pentagon ? black : seam, ArtKit.Band(edge, 0.9f));
        }, new SphereLook(Specular: 0.4f, Shininess: 20f));
        return c.ToImage();
    }

    private static PixelImage Basketball()
    {
        var c = new PixelCanvas(Size, Size);
        ColorF orange = new Color32(240, 118, 28);
        ColorF orangeDark = new Color32(204, 84, 14);
        ColorF line = new Color32(40, 22, 18);
        ArtKit.Sphere(c, C, C, Radius, Turn(30, 20, 22), p =>
        {
            var pebble = Noise.Value(p.X * 40 + 9, p.Y * 40 + p.Z * 31, 5);
            var col = ColorF.Mix(orangeDark, orange, 0.55f + 0.45f * pebble);
            // The planes x = 0 and y = 0 cut the ball in two great circles that cross at its z
            // poles. Taking the smallest distance merges all lines into one, so crossings are not
            // painted twice.
            var d = MathF.Min(MathF.Abs(p.X), MathF.Abs(p.Y));
            // The two curved lines: circles about the z axis of the ball, at either pole.
            d = MathF.Min(d, MathF.Abs(MathF.Abs(p.Z) - 0.72f));
            return ColorF.Mix(col, line, ArtKit.Band(d * Radius, 1.9f));
        }, new SphereLook(Specular: 0.28f, Shininess: 14f));
        return c.ToImage();
    }

    private static PixelImage Neon()
    {
        var c = new PixelCanvas(Size, Size);
        // Smaller than Radius on purpose of the layout: it leaves 10 pixels between the core and
        // the picture's edge, where the glow fades out from 48 to 64 pixels off the centre.
        const float r = 54f;
        // Outer glow, then a dark glassy core with two bright rings.
        c.Fill(new Circle(C, C, r + 2), new RadialGradient(C, C, C,
            new ColorRamp(new GradientStop(0.75f, ((ColorF)Palette.Cyan).WithAlpha(0.9f)), new GradientStop(1f, ((ColorF)Palette.Cyan).WithAlpha(0f)))), 18f);
        ColorF core = new Color32(18, 10, 44);
        ArtKit.Sphere(c, C, C, r, Quaternion.Identity, _ => core, new SphereLook(Ambient: 0.8f, Diffuse: 0.4f, Specular: 0.6f, Shininess: 40f, OutlineWidth: 0));
        // A ring is built in three layers that must keep this order: a blurred additive halo, the
        // solid colour, then a thin, nearly white line along its middle that makes it look lit.
        // The inner ring repeats this at 0.55 · 54 = 29.7 pixels.
        var outer = new Circle(C, C, r - 5).Outline(6);
        c.Fill(outer, ((ColorF)Palette.Cyan).WithAlpha(0.7f), 9f, BlendMode.Add);
        c.Fill(outer, Palette.Cyan);
        c.Fill(new Circle(C, C, r - 5).Outline(2), ColorF.White.WithAlpha(0.85f));
        var inner = new Circle(C, C, r * 0.55f).Outline(5);
        c.Fill(inner, ((ColorF)Palette.Magenta).WithAlpha(0.8f), 8f, BlendMode.Add);
        c.Fill(inner, Palette.Magenta);
        c.Fill(new Circle(C, C, r * 0.55f).Outline(1.6f), ColorF.White.WithAlpha(0.8f));
        c.Fill(new Circle(C, C, 9), ((ColorF)Palette.Cyan).WithAlpha(0.9f), 8f, BlendMode.Add);
        c.Fill(new Circle(C, C, 5), ColorF.White);
        // Glass gloss.
        c.Fill(new Ellipse(C - 16, C - 24, 18, 9).Rotate(-0.55f, C - 16, C - 24), ColorF.White.WithAlpha(0.35f), 6f);
        return c.ToImage();
    }
}
