using System.Numerics;
using Crumbo.Platform.Media;

namespace Crumbo.Game.Content.Art;

/// <summary>How a lit sphere looks: ambient and direct light, gloss, and a dark rim that rounds it off.</summary>
internal readonly record struct SphereLook(
    float Ambient = 0.55f,
    float Diffuse = 0.55f,
    float Specular = 0.45f,
    float Shininess = 22f,
    float RimDarken = 0.25f,
    float OutlineWidth = 2.5f);

/// <summary>Shared drawing steps of the recipes: lit spheres, soft shadows, bevelled slabs, wood grain.</summary>
internal static class ArtKit
{
    /// <summary>Light from the upper left, towards the viewer (y up, z out of the screen).</summary>
    public static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.5f, 0.62f, 0.6f));

    /// <summary>
    /// Draws a ball of radius <paramref name="r"/>: every pixel of the disc is a point of the unit sphere,
    /// turned by <paramref name="turn"/> into the ball's own frame, coloured by <paramref name="surface"/>
    /// there and lit as a sphere. The surface function gets that point (|p| = 1).
    /// </summary>
    public static void Sphere(PixelCanvas canvas, float cx, float cy, float r, Quaternion turn, Func<Vector3, ColorF> surface, SphereLook look)
    {
        var inverse = Quaternion.Inverse(turn);
        var half = Vector3.Normalize(Light + Vector3.UnitZ);
        var outline = Palette.Ink;
        canvas.Fill(new Circle(cx, cy, r), new FuncPaint((x, y) =>
        {
            var nx = (x - cx) / r;
            var ny = -(y - cy) / r;
            var d2 = nx * nx + ny * ny;
            if (d2 > 1) { var k = 1 / MathF.Sqrt(d2); nx *= k; ny *= k; d2 = 1; }
            var n = new Vector3(nx, ny, MathF.Sqrt(1 - d2));
            var p = Vector3.Transform(n, inverse);
            var baseColor = surface(p);
            var diffuse = MathF.Max(0, Vector3.Dot(n, Light));
            var light = look.Ambient + look.Diffuse * diffuse;
            var rim = 1 - look.RimDarken * MathF.Pow(1 - n.Z, 2.2f);
            var c = baseColor.Scale(light * rim);
            var highlight = MathF.Pow(MathF.Max(0, Vector3.Dot(n, half)), look.Shininess) * look.Specular;
            c = ColorF.Mix(c, ColorF.White.WithAlpha(c.A), highlight);
            if (look.OutlineWidth > 0)
            {
                var edge = (1 - MathF.Sqrt(d2)) * r; // pixels from the rim
                var t = Math.Clamp(look.OutlineWidth + 0.5f - edge, 0, 1);
                c = ColorF.Mix(c, ((ColorF)outline).WithAlpha(c.A), t * 0.85f);
            }
            return c;
        }));
    }

    /// <summary>A blurred dark copy of a shape, offset, as a drop shadow.</summary>
    public static void Shadow(PixelCanvas canvas, Shape shape, float dx, float dy, float blur, float opacity = 0.3f) =>
        canvas.Fill(shape.Translate(dx, dy), new ColorF(0.05f, 0.05f, 0.15f, opacity), blur);

    /// <summary>
    /// A slab with a bevel: a dark edge, the face in a top-to-bottom gradient, a light band along the
    /// top and a shade along the bottom. Used by bricks, buttons and planks.
    /// </summary>
    public static void Slab(PixelCanvas canvas, RectF rect, float radius, ColorF face, float edgeWidth = 4, float bevel = 0.22f)
    {
        var outer = new RoundedRect(rect.X, rect.Y, rect.Width, rect.Height, radius);
        canvas.Fill(outer, face.Shade(-0.45f));
        var innerRect = new RectF(rect.X + edgeWidth, rect.Y + edgeWidth, rect.Width - 2 * edgeWidth, rect.Height - 2 * edgeWidth);
        var inner = new RoundedRect(innerRect.X, innerRect.Y, innerRect.Width, innerRect.Height, MathF.Max(0, radius - edgeWidth));
        canvas.Fill(inner, new LinearGradient(0, innerRect.Y, 0, innerRect.Bottom,
            ColorRamp.Even(face.Shade(bevel), face, face.Shade(-bevel * 0.6f))));
        // Light lip at the top and a darker one at the bottom.
        var lip = MathF.Max(3, innerRect.Height * 0.12f);
        var top = new RoundedRect(innerRect.X + 2, innerRect.Y + 2, innerRect.Width - 4, lip, MathF.Min(lip / 2, radius));
        canvas.Fill(top, ColorF.White.WithAlpha(0.35f), 1.5f);
        var bottom = new RoundedRect(innerRect.X, innerRect.Bottom - lip, innerRect.Width, lip, MathF.Min(lip / 2, radius));
        canvas.Fill(bottom, new ColorF(0, 0, 0, 0.16f), 1.5f, BlendMode.Atop);
    }

    /// <summary>Wood grain over what is on the canvas: streaks along x with knots, in the canvas's own colours.</summary>
    public static void WoodGrain(PixelCanvas canvas, int seed, float streakScale = 1f, float strength = 0.22f)
    {
        canvas.Apply((x, y, c) =>
        {
            var warp = Noise.Fbm(x * 0.02f, y * 0.05f, 3, seed) * 6;
            var s = MathF.Sin((y * 0.45f / streakScale) + warp * 2.2f);
            var fine = Noise.Value(x * 0.08f, y * 0.9f, seed + 7);
            var v = 0.5f + 0.5f * s;
            var k = 1 - strength * (v * v * v) - 0.08f * fine + 0.04f;
            return c.Scale(k);
        });
    }

    /// <summary>Brightness grain from noise over what is on the canvas.</summary>
    public static void Grain(PixelCanvas canvas, int seed, float scale, float strength, int periodX = 0)
    {
        canvas.Apply((x, y, c) =>
        {
            var n = Noise.Fbm(x / scale, y / scale, 3, seed, periodX > 0 ? (int)(periodX / scale) : 0);
            return c.Scale(1 + (n - 0.5f) * 2 * strength);
        });
    }

    public static Vector2 V(float x, float y) => new(x, y);

    /// <summary>Unit vector from spherical angles: <paramref name="azimuth"/> about y, <paramref name="elevation"/> up from the equator.</summary>
    public static Vector3 Dir(float azimuth, float elevation) =>
        new(MathF.Cos(elevation) * MathF.Sin(azimuth), MathF.Sin(elevation), MathF.Cos(elevation) * MathF.Cos(azimuth));

    /// <summary>Coverage (0…1) of a band: 1 well inside half-width, antialiased over one pixel at its edge.</summary>
    public static float Band(float distancePixels, float halfWidth) => Math.Clamp(halfWidth + 0.5f - distancePixels, 0, 1);
}
