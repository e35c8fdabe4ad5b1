/*
 * Paints five pictures in code, reading no image files. Each method makes its own PixelCanvas,
 * lays shapes down from back to front so that later fills cover earlier ones, and returns the
 * result of ToImage. The methods share only constants, so they can run in any order. The track and
 * the skyline are laid out so that their left and right edges can meet when the picture repeats.
 */
using System.Numerics;
using Crumbo.Platform;
using Crumbo.Platform.Media;
using static Crumbo.Game.Content.Art.ArtKit;

namespace Crumbo.Game.Content.Art;

/// <summary>Pictures of Line Run's world: the rocket, the crumbling crate, the neon track and the city skyline behind it.</summary>
internal static class LineRunArt
{
    public const string Rocket = "lr_rocket";
    public const string CrumbleCrate = "lr_crumble";
    public const string CrumbleCrateHit = "lr_crumble_hit";
    public const string Track = "lr_track";
    public const string Skyline = "lr_skyline";
    public const string WorldCard = "lr_world_card";

    /// <summary>
    /// Sizes are in pixels. Many coordinates in the methods are plain numbers, such as the rocket's
    /// window at x = 100, so changing a size moves some parts and leaves others where they were.
    /// </summary>
    public const int RocketWidth = 192, RocketHeight = 80;
    public const int TrackWidth = 512, TrackHeight = 128;
    public const int SkylineWidth = 1024, SkylineHeight = 256;
    public const int CardWidth = 256, CardHeight = 320;

    /// <summary>A red rocket flying left: a pointed nose on the left, fins on the right.</summary>
    public static PixelImage RocketLook()
    {
        const int w = RocketWidth, h = RocketHeight;
        var c = new PixelCanvas(w, h);
        ColorF red = Palette.Red;
        var body = new Capsule(40, h / 2f, w - 42, h / 2f, 22);
        var nose = new Polygon(V(6, h / 2f), V(48, h / 2f - 22), V(48, h / 2f + 22));
        // The sign mirrors one fin across the rocket's axis at y = 40, putting the tips at y = 4
        // and y = 76. Growing the dark copy by 2 still fits the height of 80; longer fins would be
        // cut off.
        foreach (var sign in new[] { -1f, 1f })
            c.Fill(new Polygon(V(w - 70, h / 2f + sign * 14), V(w - 14, h / 2f + sign * 36), V(w - 20, h / 2f + sign * 10)).Grow(2), Palette.Ink);
        foreach (var sign in new[] { -1f, 1f })
            c.Fill(new Polygon(V(w - 70, h / 2f + sign * 14), V(w - 14, h / 2f + sign * 36), V(w - 20, h / 2f + sign * 10)), red.Shade(-0.25f));
        // The union gives body and nose one shared rim. It comes after the fins so that it covers
        // their roots.
        c.Fill(body.Union(nose).Grow(3), Palette.Ink);
        c.Fill(body, new LinearGradient(0, h / 2f - 22, 0, h / 2f + 22, ColorRamp.Even(ColorF.White.Shade(-0.05f), (ColorF)Palette.Grey, ((ColorF)Palette.Grey).Shade(-0.35f))));
        c.Fill(nose, new LinearGradient(0, h / 2f - 22, 0, h / 2f + 22, red.Shade(0.3f), red.Shade(-0.3f)));
        c.Fill(new RoundedRect(62, h / 2f - 22, 14, 44, 3), red);
        c.Fill(new Circle(100, h / 2f, 12), Palette.Ink);
        c.Fill(new Circle(100, h / 2f, 9), new LinearGradient(92, h / 2f - 9, 108, h / 2f + 9, ((ColorF)Palette.SkyTop).Shade(0.4f), ((ColorF)Palette.SkyTop).Shade(-0.3f)));
        c.Fill(new Circle(97, h / 2f - 4, 3), ColorF.White.WithAlpha(0.8f));
        c.Fill(new RoundedRect(w - 34, h / 2f - 14, 16, 28, 4), Palette.MetalDark);
        return c.ToImage();
    }

    /// <summary>A crate with cracks and a warning stripe: it breaks when the runner lands on it; the hit look glows.</summary>
    public static PixelImage Crumble(bool hit)
    {
        const int s = EndlessArt.CrateSize;
        var c = new PixelCanvas(s, s);
        ColorF stone = ((ColorF)Palette.Orange).Shade(-0.15f);
        // This must happen before the first fill, because rim, face and cracks all take their
        // colour from stone.
        if (hit) stone = stone.Shade(0.45f);
        c.Fill(new RoundedRect(2, 2, s - 4, s - 4, 10), stone.Shade(-0.6f));
        c.Fill(new RoundedRect(6, 6, s - 12, s - 12, 7), new LinearGradient(0, 6, 0, s - 6, stone.Shade(0.2f), stone.Shade(-0.2f)));
        Grain(c, hit ? 5 : 4, 0.8f, 0.15f);
        // The cracks use fixed points, while the stripe below is placed from the crate's size, so
        // a new CrateSize would shift one against the other.
        c.Fill(new Polyline(4f, V(20, 14), V(36, 38), V(28, 52), V(44, 76)), stone.Shade(-0.55f));
        c.Fill(new Polyline(3f, V(70, 18), V(58, 40), V(74, 62)), stone.Shade(-0.55f));
        c.Fill(new RoundedRect(10, s - 26, s - 20, 12, 3), Palette.Ink);
        // Five slanted bars, 16 apart, start at x = 14, 30, 46, 62 and 78. They span s - 24 to s -
        // 16, which leaves 2 of the dark band showing above and below.
        for (var i = 0; i < 5; i++)
            c.Fill(new Polygon(V(14 + i * 16, s - 16), V(22 + i * 16, s - 24), V(28 + i * 16, s - 24), V(20 + i * 16, s - 16)), Palette.Gold);
        if (hit) c.Stroke(new RoundedRect(3, 3, s - 6, s - 6, 9), 4, ColorF.White.WithAlpha(0.9f), 2f);
        return c.ToImage();
    }

    /// <summary>The running track: a dark road with a glowing line on top and bolts below; seamless left to right.</summary>
    public static PixelImage TrackLook()
    {
        const int w = TrackWidth, h = TrackHeight;
        var c = new PixelCanvas(w, h);
        ColorF road = ((ColorF)Palette.Ink).Shade(0.25f);
        c.FillAll(new LinearGradient(0, 0, 0, h, road.Shade(0.15f), road.Shade(-0.35f)));
        // Starting at -4 and running 8 wider than the picture keeps the strip's ends outside it,
        // so no edge shows where two copies meet.
        c.Fill(new RoundedRect(-4, 0, w + 8, 14), new LinearGradient(0, 0, 0, 14, ((ColorF)Palette.Cyan).Shade(0.5f), (ColorF)Palette.Cyan));
        c.Fill(new RoundedRect(-4, 14, w + 8, 6), ((ColorF)Palette.Cyan).Shade(-0.5f));
        for (var i = 0; i < 4; i++)
        {
            // Centres fall at 64, 192, 320 and 448. The bolts reach 56 to either side, so each
            // group stays inside its 128 wide share and nothing crosses the seam.
            var x = i * (w / 4f) + w / 8f;
            c.Fill(new RoundedRect(x - 40, 48, 80, 16, 8), road.Shade(0.2f));
            c.Fill(new Circle(x - 50, 90, 6), road.Shade(0.3f));
            c.Fill(new Circle(x + 50, 90, 6), road.Shade(0.3f));
        }
        return c.ToImage();
    }

    /// <summary>A far city skyline at dusk with lit windows; transparent above, seamless left to right.</summary>
    public static PixelImage SkylineLook()
    {
        const int w = SkylineWidth, h = SkylineHeight;
        var c = new PixelCanvas(w, h);
        ColorF far = ((ColorF)Palette.Purple).Shade(-0.55f);
        // The fixed seed repeats the same city on each run. Widths, heights and windows draw from
        // one sequence, so an added or removed draw changes what follows it.
        var rng = new System.Random(7);
        var x = 0f;
        while (x < w)
        {
            var bw = 40 + rng.Next(60);
            var bh = 70 + rng.Next(150);
            // Buildings are 40 to 99 wide and 70 to 219 high. The last one is cut at the picture's
            // edge, so no building is split across the seam, and at least 37 rows stay clear on
            // top.
            var right = MathF.Min(x + bw, w);
            c.Fill(new RoundedRect(x, h - bh, right - x - 4, bh + 4, 3), new LinearGradient(0, h - bh, 0, h, far.Shade(0.15f), far.Shade(-0.2f)));
            for (var wy = h - bh + 12; wy < h - 10; wy += 18)
                for (var wx = x + 8; wx < right - 12; wx += 16)
                    if (rng.Next(3) == 0) c.Fill(new RoundedRect(wx, wy, 7, 9, 1), ((ColorF)Palette.GoldLight).WithAlpha(0.85f));
            x = right;
        }
        return c.ToImage();
    }

    /// <summary>The face of a world button on the world select: a road running into a sunset, tinted by the button's colour.</summary>
    public static PixelImage WorldCardLook()
    {
        const int w = CardWidth, h = CardHeight;
        var c = new PixelCanvas(w, h);
        var frame = new RoundedRect(4, 4, w - 8, h - 8, 28);
        c.Fill(frame, Palette.Ink);
        // The clip holds the next fills 6 inside the frame, so the dark frame stays visible as a
        // border. FillAll would otherwise paint the whole canvas, corners included.
        c.Clip = frame.Grow(-6);
        c.FillAll(new LinearGradient(0, 0, 0, h, ColorF.White, ColorF.White.Shade(-0.45f)));
        c.Fill(new Circle(w / 2f, h * 0.48f, 60), ColorF.White.WithAlpha(0.55f));
        // The road widens from 28 at mid height to 236 at the bottom, which gives the depth. It is
        // painted after the sun and so covers its lower part.
        c.Fill(new Polygon(V(w / 2f - 14, h * 0.5f), V(w / 2f + 14, h * 0.5f), V(w - 10, h), V(10, h)), ((ColorF)Palette.Ink).WithAlpha(0.55f));
        c.Fill(new Polygon(V(w / 2f - 3, h * 0.52f), V(w / 2f + 3, h * 0.52f), V(w / 2f + 12, h), V(w / 2f - 12, h)), ColorF.White.WithAlpha(0.8f));
        c.Clip = null;
        c.Stroke(frame.Grow(-8), 4, ColorF.White.WithAlpha(0.5f));
        return c.ToImage();
    }
}
