/*
 * Turns an icon's name into a freshly painted picture. Render is the way in: for the plain signs a
 * builder such as Speaker or Gear returns one merged shape without painting it, and Glyph then
 * adds shadow, rim and fill. Lock, Gift, Trophy and Rating need several paints, so they open their
 * own canvas and lay coloured parts from back to front. Nothing is kept between calls, so asking
 * for a name twice paints it twice. A new icon needs both an arm in Render and an entry in Names,
 * as neither is derived from the other.
 */
using System.Numerics;
using Crumbo.Platform;
using Crumbo.Platform.Media;
using static Crumbo.Game.Content.Art.ArtKit;

namespace Crumbo.Game.Content.Art;

/// <summary>
/// The icons, 96 × 96, drawn from shapes. Action icons are white glyphs with a soft shadow, to sit on the
/// coloured round buttons; the lock, gift, trophy and rating icons are coloured objects.
/// </summary>
internal static class IconArt
{
    /// <summary>
    /// The builders write their coordinates as plain numbers for a side of 96, so changing this
    /// alone shifts the canvas around the drawings instead of scaling them.
    /// </summary>
    public const int Size = 96;
    /// <summary>
    /// The centre, 48 on both axes. Half turns and mirrored parts rely on it.
    /// </summary>
    private const float C = Size / 2f;

    /// <summary>
    /// A name without an arm throws instead of giving a blank picture. In the music-off arm the
    /// order matters: a slash of radius 9 is cut out of the notes first, then one of radius 4.5 is
    /// added, which leaves a gap of 4.5 pixels on either side so that white on white stays
    /// readable.
    /// </summary>
    public static PixelImage Render(string name) => name switch
    {
        ArtNames.IconSoundOn => Glyph(Speaker().Union(Waves())),
        ArtNames.IconSoundOff => Glyph(Speaker().Union(Cross(66, 48, 11, 5))),
        ArtNames.IconMusicOn => Glyph(Notes()),
        ArtNames.IconMusicOff => Glyph(Notes().Subtract(new Capsule(20, 20, 78, 78, 9)).Union(new Capsule(20, 20, 78, 78, 4.5f))),
        ArtNames.IconHome => Glyph(Home()),
        ArtNames.IconPause => Glyph(new RoundedRect(27, 22, 15, 52, 5).Union(new RoundedRect(54, 22, 15, 52, 5))),
        ArtNames.IconPlay => Glyph(new Polygon(V(33, 24), V(73, 48), V(33, 72)).Grow(4)),
        ArtNames.IconReload => Glyph(Reload()),
        ArtNames.IconNext => Glyph(new Polygon(V(24, 26), V(56, 48), V(24, 70)).Grow(3.5f).Union(new RoundedRect(62, 24, 12, 48, 4))),
        ArtNames.IconLevels => Glyph(LevelsGrid()),
        ArtNames.IconShare => Glyph(Share()),
        ArtNames.IconSettings => Glyph(Gear()),
        ArtNames.IconInfo => Glyph(new Circle(C, C, 34).Subtract(new Circle(C, 30, 6)).Subtract(new RoundedRect(C - 6, 41, 12, 30, 4))),
        ArtNames.IconLeft => Glyph(Arrow(-1)),
        ArtNames.IconRight => Glyph(Arrow(1)),
        ArtNames.IconClose => Glyph(Cross(C, C, 24, 7.5f)),
        ArtNames.IconVideo => Glyph(Video()),
        ArtNames.IconCamera => Glyph(Camera()),
        ArtNames.IconLock => Lock(),
        ArtNames.IconGift => Gift(),
        ArtNames.IconTrophy => Trophy(),
        ArtNames.IconRating => Rating(),
        _ => throw new KeyNotFoundException($"no icon named '{name}'"),
    };

    /// <summary>
    /// Holds the same 22 names that Render answers, in another order. An entry added here without
    /// an arm there makes Render throw for a caller that walks the list.
    /// </summary>
    public static readonly IReadOnlyList<string> Names =
    [
        ArtNames.IconSoundOn, ArtNames.IconSoundOff, ArtNames.IconMusicOn, ArtNames.IconMusicOff, ArtNames.IconHome,
        ArtNames.IconPause, ArtNames.IconPlay, ArtNames.IconReload, ArtNames.IconNext, ArtNames.IconLevels,
        ArtNames.IconLock, ArtNames.IconGift, ArtNames.IconShare, ArtNames.IconSettings, ArtNames.IconInfo,
        ArtNames.IconRating, ArtNames.IconLeft, ArtNames.IconRight, ArtNames.IconClose, ArtNames.IconVideo,
        ArtNames.IconTrophy, ArtNames.IconCamera,
    ];

    /// <summary>A camera: the body with its viewfinder bump, the lens cut out with a glass dot inside.</summary>
    private static Shape Camera() =>
        new RoundedRect(16, 32, 64, 44, 9).Union(new RoundedRect(34, 22, 28, 16, 5))
            .Subtract(new Circle(C, 54, 15)).Union(new Circle(C, 54, 8)).Subtract(new Circle(70, 42, 3.5f));

    /// <summary>A white glyph with a soft drop shadow and a faint dark rim.</summary>
    private static PixelImage Glyph(Shape shape)
    {
        // The sign arrives as one shape, so shadow and rim follow its outer outline and do not
        // show where its parts join. The fill covers the rim's inside and leaves 1.5 pixels of it
        // visible.
        var c = new PixelCanvas(Size, Size);
        Shadow(c, shape, 0, 3.5f, 4, 0.4f);
        c.Fill(shape.Grow(1.5f), ((ColorF)Palette.Ink).WithAlpha(0.35f));
        c.Fill(shape, new LinearGradient(0, 14, 0, 82, ColorF.White, new ColorF(0.9f, 0.93f, 0.98f)));
        return c.ToImage();
    }

    /// <summary>
    /// The box ends at x = 30 and the cone starts at 26, so they overlap and merge without a seam.
    /// Growing the cone by 2.5 also rounds its corners.
    /// </summary>
    private static Shape Speaker() =>
        new RoundedRect(14, 36, 16, 24, 3).Union(new Polygon(V(26, 36), V(46, 18), V(46, 78), V(26, 60)).Grow(2.5f));

    /// <summary>
    /// Both arcs share the centre (48, 48) and open to the right, as angle 0 points that way. With
    /// a width of 7 the inner one ends at radius 19.5 and the outer one starts at 26.5, leaving 7
    /// pixels between them.
    /// </summary>
    private static Shape Waves() =>
        Polyline.Arc(48, 48, 16, -0.75f, 0.75f, 7).Union(Polyline.Arc(48, 48, 30, -0.8f, 0.8f, 7));

    /// <summary>
    /// The strokes' centre lines reach r from the centre on each axis, and half is half their
    /// thickness. The muted speaker's cross at 66 with r 11 and half 5 therefore starts at x = 50,
    /// just right of the cone's edge at 48.5.
    /// </summary>
    private static Shape Cross(float cx, float cy, float r, float half) =>
        new Capsule(cx - r, cy - r, cx + r, cy + r, half).Union(new Capsule(cx - r, cy + r, cx + r, cy - r, half));

    /// <summary>
    /// The beam runs from the first stem's left edge, 36, to the second's right edge, 72 + 6.5 =
    /// 78.5. It covers both stem tops, so their square ends do not show; move a stem and the beam's
    /// corners must follow.
    /// </summary>
    private static Shape Notes()
    {
        var head1 = new Ellipse(30, 70, 12, 9).Rotate(-0.35f, 30, 70);
        var head2 = new Ellipse(66, 62, 12, 9).Rotate(-0.35f, 66, 62);
        var stem1 = new RoundedRect(36, 24, 6.5f, 46, 2);
        var stem2 = new RoundedRect(72, 16, 6.5f, 46, 2);
        var beam = new Polygon(V(36, 22), V(78.5f, 12), V(78.5f, 26), V(36, 36));
        return head1.Union(head2).Union(stem1).Union(stem2).Union(beam);
    }

    /// <summary>
    /// The door is subtracted last so that it cuts the finished union. It ends at y = 80 like the
    /// body, which makes it an opening at the bottom edge and not a closed hole.
    /// </summary>
    private static Shape Home()
    {
        var roof = new Polygon(V(48, 14), V(84, 46), V(12, 46)).Grow(3);
        var body = new RoundedRect(22, 40, 52, 40, 4);
        var door = new RoundedRect(41, 56, 14, 24, 3);
        var chimney = new RoundedRect(64, 18, 9, 20, 2);
        return roof.Union(body).Union(chimney).Subtract(door);
    }

    private static Shape Reload()
    {
        // A clockwise arrow round a circle with its head at the upper right, pointing on down the circle.
        const float r = 25, cy = 50, from = 0.95f, to = 5.4f;
        var arc = Polyline.Arc(C, cy, r, from, to, 10, 48);
        // With y growing downwards, u points from the centre to the arc's end and t is the
        // direction of travel there. At 5.4 radians u is about (0.63, -0.77) and t about (0.77,
        // 0.63), so the head points right and down. Deriving both from the end angle keeps the
        // head on the arc when that angle changes.
        var u = V(MathF.Cos(to), MathF.Sin(to));
        var t = V(-MathF.Sin(to), MathF.Cos(to));
        var centre = V(C, cy);
        // The tip lies 19 pixels ahead of the arc's end; the base lies 13 to either side of the
        // stroke and 4 pixels back, so the head overlaps the arc without a gap.
        var head = new Polygon(centre + r * u + 19 * t, centre + (r + 13) * u - 4 * t, centre + (r - 13) * u - 4 * t).Grow(1.5f);
        return arc.Union(head);
    }

    /// <summary>
    /// Cells of 17 pixels at steps of 21 leave gaps of 4 and span 18 to 77.
    /// </summary>
    private static Shape LevelsGrid()
    {
        Shape? s = null;
        for (var j = 0; j < 3; j++)
            for (var i = 0; i < 3; i++)
            {
                var cell = new RoundedRect(18 + i * 21, 18 + j * 21, 17, 17, 4);
                s = s is null ? cell : s.Union(cell);
            }
        // The loops always run nine times, so the shape cannot be null here.
        return s!;
    }

    /// <summary>
    /// The links run from centre to centre, which hides their round ends inside the discs.
    /// </summary>
    private static Shape Share()
    {
        var a = new Circle(66, 26, 11);
        var b = new Circle(28, 48, 11);
        var d = new Circle(66, 70, 11);
        return a.Union(b).Union(d).Union(new Capsule(66, 26, 28, 48, 4)).Union(new Capsule(28, 48, 66, 70, 4));
    }

    private static Shape Gear()
    {
        Shape s = new Circle(C, C, 25);
        for (var i = 0; i < 8; i++)
        {
            // The tooth is made at the top, from y = 10 to 30, and turned about the centre in
            // eighths of a circle. The disc's top is at 23, so each tooth sinks 7 pixels into it
            // and stays attached.
            var tooth = new RoundedRect(C - 7, C - 38, 14, 20, 3).Rotate(i * MathF.PI / 4, C, C);
            s = s.Union(tooth);
        }
        return s.Subtract(new Circle(C, C, 11));
    }

    /// <summary>
    /// The polygon points left. It is symmetric about y = 48 and spans x = 18 to 78, so a half turn
    /// about the centre works as a mirror and keeps it in the same place. A dir of 0 counts as
    /// right.
    /// </summary>
    private static Shape Arrow(int dir)
    {
        var shape = new Polygon(V(18, 48), V(46, 20), V(46, 36), V(78, 36), V(78, 60), V(46, 60), V(46, 76)).Grow(3);
        return dir < 0 ? shape : shape.Rotate(MathF.PI, C, C);
    }

    /// <summary>
    /// The lens starts at x = 60, inside the body that ends at 64, so the two merge.
    /// </summary>
    private static Shape Video()
    {
        var body = new RoundedRect(12, 30, 52, 38, 8);
        var lens = new Polygon(V(60, 49), V(84, 34), V(84, 64)).Grow(2.5f);
        var play = new Polygon(V(31, 40), V(46, 49), V(31, 58)).Grow(1);
        return body.Union(lens).Subtract(play);
    }

    private static PixelImage Lock()
    {
        var c = new PixelCanvas(Size, Size);
        var body = new RoundedRect(20, 42, 56, 44, 9);
        // Angles from pi to two pi give the upper half circle. The straight legs stand at 48 - 19
        // = 29 and 48 + 19 = 67 with radius 4.5, half the arc's width of 9, so they continue it
        // smoothly.
        var shackle = Polyline.Arc(C, 42, 19, MathF.PI, 2 * MathF.PI, 9).Union(new Capsule(29, 42, 29, 48, 4.5f)).Union(new Capsule(67, 42, 67, 48, 4.5f));
        Shadow(c, body.Union(shackle), 0, 3, 4, 0.35f);
        c.Fill(shackle.Grow(2.5f), Palette.Ink);
        c.Fill(shackle, new LinearGradient(0, 22, 0, 48, (ColorF)Palette.StoneLight, (ColorF)Palette.Metal));
        // The body comes after the shackle and hides the ends of its legs.
        c.Fill(body.Grow(2.5f), Palette.Ink);
        c.Fill(body, new LinearGradient(0, 42, 0, 86, (ColorF)Palette.GoldLight, (ColorF)Palette.Gold, (ColorF)Palette.GoldDark));
        c.Fill(new RoundedRect(25, 46, 46, 6, 3), ColorF.White.WithAlpha(0.45f), 2f);
        var hole = new Circle(C, 60, 6.5f).Union(new Polygon(V(C - 3.5f, 62), V(C + 3.5f, 62), V(C + 5, 76), V(C - 5, 76)).Grow(0.5f));
        c.Fill(hole, Palette.Ink);
        return c.ToImage();
    }

    private static PixelImage Gift()
    {
        var c = new PixelCanvas(Size, Size);
        ColorF red = Palette.Red;
        ColorF ribbon = Palette.Yellow;
        var box = new RoundedRect(16, 44, 64, 42, 6);
        var lid = new RoundedRect(11, 32, 74, 16, 6);
        var bowL = new Ellipse(37, 24, 13, 8).Rotate(0.45f, 37, 24);
        var bowR = new Ellipse(59, 24, 13, 8).Rotate(-0.45f, 59, 24);
        var all = box.Union(lid).Union(bowL).Union(bowR);
        Shadow(c, all, 0, 3, 4, 0.35f);
        c.Fill(all.Grow(2.5f), Palette.Ink);
        c.Fill(bowL, ribbon.Shade(-0.1f));
        c.Fill(bowR, ribbon.Shade(-0.1f));
        c.Fill(new Ellipse(37, 24, 6, 3.5f).Rotate(0.45f, 37, 24), ribbon.Shade(-0.45f));
        c.Fill(new Ellipse(59, 24, 6, 3.5f).Rotate(-0.45f, 59, 24), ribbon.Shade(-0.45f));
        c.Fill(box, new LinearGradient(0, 44, 0, 86, red, red.Shade(-0.2f)));
        // The lid overlaps the box by 4 pixels. This second, thinner rim goes on after the box and
        // draws the dark line between two parts of the same red.
        c.Fill(lid.Grow(1.5f), Palette.Ink);
        c.Fill(lid, new LinearGradient(0, 32, 0, 48, red.Shade(0.2f), red));
        // Atop blending paints only where the picture already has pixels, so the ribbon cannot
        // spill past the present.
        c.Fill(new RoundedRect(41, 32, 14, 54), ribbon, 1, BlendMode.Atop);
        c.Fill(new RoundedRect(42, 33, 4, 52), ColorF.White.WithAlpha(0.4f), 1, BlendMode.Atop);
        c.Fill(new Circle(C, 30, 6), ribbon.Shade(0.1f));
        c.Fill(new RoundedRect(15, 35, 66, 4, 2), ColorF.White.WithAlpha(0.35f), 1.5f);
        return c.ToImage();
    }

    private static PixelImage Trophy()
    {
        var c = new PixelCanvas(Size, Size);
        // Negative values are inside. The larger of the two distances intersects the half-plane
        // below y = 14 with the ellipse, leaving a bowl from 14 to 56 that fits the given bounds.
        var cup = new FuncShape(new RectF(22, 12, 52, 46), (x, y) =>
        {
            // A bowl: flat top at y = 14, rounding into a half-ellipse below.
            var top = 14 - y;
            var bowl = new Ellipse(C, 14, 26, 42).Distance(x, y);
            return MathF.Max(top, bowl);
        }, lipschitz: 1.5f);
        var handles = Polyline.Arc(24, 30, 11, MathF.PI * 0.5f, MathF.PI * 1.5f, 6).Union(Polyline.Arc(72, 30, 11, -MathF.PI * 0.5f, MathF.PI * 0.5f, 6));
        var stem = new RoundedRect(C - 6, 52, 12, 16, 2);
        var baseTop = new RoundedRect(C - 16, 66, 32, 8, 3);
        var baseBottom = new RoundedRect(C - 22, 72, 44, 12, 4);
        var all = cup.Union(handles).Union(stem).Union(baseTop).Union(baseBottom);
        Shadow(c, all, 0, 3, 4, 0.35f);
        c.Fill(all.Grow(2.5f), Palette.Ink);
        // One gradient across the whole cup is shared by the gold parts, so they are lit as one
        // object.
        var gold = new LinearGradient(22, 0, 74, 0, (ColorF)Palette.GoldLight, (ColorF)Palette.Gold, (ColorF)Palette.GoldDark);
        c.Fill(handles, gold);
        // Painted after the handles to cover their inner ends.
        c.Fill(cup, gold);
        c.Fill(stem, gold);
        c.Fill(baseTop, gold);
        c.Fill(baseBottom, new LinearGradient(0, 72, 0, 84, ((ColorF)Palette.WoodLight).Shade(-0.1f), (ColorF)Palette.WoodDark));
        c.Fill(new RoundedRect(C - 10, 76, 20, 4, 1.5f), Palette.GoldLight);
        c.Fill(Polygon.Star(C, 32, 5, 11, 4.8f).Grow(0.8f), ColorF.White);
        c.Fill(new Ellipse(34, 24, 4, 9).Rotate(0.25f, 34, 24), ColorF.White.WithAlpha(0.5f), 2f);
        return c.ToImage();
    }

    private static PixelImage Rating()
    {
        var c = new PixelCanvas(Size, Size);
        // The big star comes last so that its shadow and rim fall over the small ones. The
        // highlight's place and size scale with r.
        foreach (var (x, y, r) in new[] { (20f, 56f, 15f), (76f, 56f, 15f), (C, 44f, 27f) })
        {
            var star = Polygon.Star(x, y, 5, r, r * 0.46f).Grow(2);
            Shadow(c, star, 0, 3, 4, 0.3f);
            c.Fill(star.Grow(2.5f), Palette.Ink);
            c.Fill(star, new LinearGradient(0, y - r, 0, y + r, (ColorF)Palette.GoldLight, (ColorF)Palette.Gold, (ColorF)Palette.GoldDark));
            c.Fill(new Ellipse(x - r * 0.25f, y - r * 0.3f, r * 0.22f, r * 0.14f).Rotate(-0.5f, x - r * 0.25f, y - r * 0.3f), ColorF.White.WithAlpha(0.7f), 1.5f);
        }
        return c.ToImage();
    }
}
