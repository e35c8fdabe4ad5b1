/*
 * Paints small country flags in code and offers the list of countries to choose from. Flags pairs
 * a country's name with a drawing action, Countries gives out the names in the same order, and
 * Render looks up a name, prepares the canvas, runs the action and adds the edge. The actions
 * paint from back to front on the canvas they are handed and keep no state of their own.
 * Horizontal, Vertical and NordicCross cover the common layouts, on top of which an action may add
 * its emblem.
 */
using System.Numerics;
using Crumbo.Platform;
using Crumbo.Platform.Media;

namespace Crumbo.Game.Content.Art;

/// <summary>
/// The country flags of the profile form's drop-down, drawn from stripes, crosses, discs, stars and
/// triangles at one size (3:2). Each picture is named after its country, which the drop-down shows beside it.
/// Emblems too fine for a small picture are drawn as simple shapes in their colours.
/// </summary>
public static class FlagArt
{
    /// <summary>
    /// Many drawings use plain numbers that assume this size, such as (48, 32) for the centre.
    /// Changing the constants would stretch the bands but leave those emblems where they are.
    /// </summary>
    public const int Width = 96, Height = 64;

    /// <summary>
    /// Colours used by several flags. A flag that needs its own tone creates it in its drawing, so
    /// changing a value here alters the flags that refer to it and not the similar tones elsewhere.
    /// </summary>
    private static readonly Color32 Red = new(206, 17, 38), White = new(255, 255, 255), Blue = new(0, 56, 147),
        Green = new(0, 122, 61), Yellow = new(252, 209, 22), Black = new(20, 20, 20), Orange = new(255, 136, 62),
        Navy = new(0, 36, 125), Sky = new(116, 172, 223), Saffron = new(255, 153, 51), IndiaGreen = new(19, 136, 8),
        Gold = new(255, 206, 0);

    /// <summary>The countries in the order the drop-down lists them, each with its drawing.</summary>
    public static IReadOnlyList<(string Country, Action<PixelCanvas> Draw)> Flags { get; } =
    [
        ("Argentina", c => { Horizontal(c, Sky, White, Sky); c.Fill(new Circle(48, 32, 7), Gold); }),
        ("Austria", c => Horizontal(c, Red, White, Red)),
        ("Bangladesh", c => { c.FillAll((ColorF)new Color32(0, 106, 78)); c.Fill(new Circle(43, 32, 17), (ColorF)new Color32(244, 42, 65)); }),
        ("Belgium", c => Vertical(c, Black, Yellow, Red)),
        ("Brazil", c =>
        {
            c.FillAll((ColorF)new Color32(0, 156, 59));
            // The rhombus stays 8 pixels off the sides and 6 off the top and bottom, and the disc
            // lies centred on it.
            c.Fill(new Polygon(new Vector2(48, 6), new Vector2(88, 32), new Vector2(48, 58), new Vector2(8, 32)), (ColorF)Yellow);
            c.Fill(new Circle(48, 32, 13), (ColorF)new Color32(0, 39, 118));
        }),
        ("Bulgaria", c => Horizontal(c, White, new Color32(0, 150, 110), Red)),
        ("Canada", c =>
        {
            c.FillAll((ColorF)White);
            c.Fill(new RoundedRect(0, 0, 24, Height), (ColorF)Red);
            c.Fill(new RoundedRect(72, 0, 24, Height), (ColorF)Red);
            // The leaf is a star of nine points with a short bar as its stem. The bar starts at y
            // = 36, inside the star, so the two join without a gap.
            c.Fill(Polygon.Star(48, 30, 9, 17, 9), (ColorF)Red);
            c.Fill(new RoundedRect(46, 36, 4, 16), (ColorF)Red);
        }),
        ("Chile", c =>
        {
            Horizontal(c, White, Red);
            // The square is 32 pixels high, the same as the upper of the two bands, so it ends
            // where the lower band begins.
            c.Fill(new RoundedRect(0, 0, 32, 32), (ColorF)new Color32(0, 57, 166));
            c.Fill(Polygon.Star(16, 16, 5, 9, 3.6f), (ColorF)White);
        }),
        ("China", c =>
        {
            c.FillAll((ColorF)new Color32(238, 28, 37));
            c.Fill(Polygon.Star(18, 18, 5, 10, 4), (ColorF)Yellow);
            // Four small stars curve around the right side of the large one; the middle two stand
            // furthest out, at x = 40.
            foreach (var (x, y) in new[] { (34f, 7f), (40f, 14f), (40f, 23f), (34f, 30f) }) c.Fill(Polygon.Star(x, y, 5, 3.4f, 1.4f), (ColorF)Yellow);
        }),
        ("Colombia", c => { c.Fill(new RoundedRect(0, 0, Width, 32), (ColorF)Yellow); c.Fill(new RoundedRect(0, 32, Width, 16), (ColorF)Blue); c.Fill(new RoundedRect(0, 48, Width, 16), (ColorF)Red); }),
        ("Czech Republic", c =>
        {
            Horizontal(c, White, new Color32(215, 20, 26));
            // Painted after the bands, with its tip in the middle of the flag, so it cuts into
            // both of them equally.
            c.Fill(new Polygon(new Vector2(0, 0), new Vector2(48, 32), new Vector2(0, 64)), (ColorF)new Color32(17, 69, 126));
        }),
        ("Denmark", c => NordicCross(c, new Color32(200, 16, 46), White)),
        ("Egypt", c => { Horizontal(c, Red, White, Black); c.Fill(new Circle(48, 32, 6), (ColorF)new Color32(192, 147, 0)); }),
        ("Estonia", c => Horizontal(c, new Color32(0, 114, 206), Black, White)),
        ("Finland", c => NordicCross(c, White, new Color32(0, 47, 108))),
        ("France", c => Vertical(c, Blue, White, new Color32(237, 41, 57))),
        ("Germany", c => Horizontal(c, Black, new Color32(221, 0, 0), Gold)),
        ("Ghana", c => { Horizontal(c, Red, Gold, new Color32(0, 107, 63)); c.Fill(Polygon.Star(48, 32, 5, 10, 4), (ColorF)Black); }),
        ("Greece", c =>
        {
            var blue = (ColorF)new Color32(13, 94, 175);
            // Nine stripes of about 7.1 pixels, with the even ones blue, so the first and the last
            // are blue. The extra half pixel lets a stripe reach under the next one, which hides
            // the hairline that soft edges would leave between them.
            for (var i = 0; i < 9; i++) c.Fill(new RoundedRect(0, i * Height / 9f, Width, Height / 9f + 0.5f), i % 2 == 0 ? blue : (ColorF)White);
            // The corner square of 36 pixels is about five stripes high (35.6). The white arms are
            // 8 wide and start at 14, which centres them: 14 + 8 + 14 = 36.
            c.Fill(new RoundedRect(0, 0, 36, 36), blue);
            c.Fill(new RoundedRect(14, 0, 8, 36), (ColorF)White);
            c.Fill(new RoundedRect(0, 14, 36, 8), (ColorF)White);
        }),
        ("Hungary", c => Horizontal(c, new Color32(206, 41, 57), White, new Color32(71, 112, 80))),
        ("India", c =>
        {
            Horizontal(c, Saffron, White, IndiaGreen);
            c.Stroke(new Circle(48, 32, 8), 2, (ColorF)Navy);
            for (var i = 0; i < 12; i++)
            {
                // Twelve spokes, 30 degrees apart, run from the centre to the ring's radius of 8.
                var a = i * MathF.PI / 6;
                c.Line(48, 32, 48 + 8 * MathF.Cos(a), 32 + 8 * MathF.Sin(a), 1, (ColorF)Navy);
            }
        }),
        ("Indonesia", c => Horizontal(c, Red, White)),
        ("Ireland", c => Vertical(c, new Color32(22, 155, 98), White, Orange)),
        ("Israel", c =>
        {
            c.FillAll((ColorF)White);
            var blue = (ColorF)new Color32(0, 56, 184);
            c.Fill(new RoundedRect(0, 7, Width, 8), blue);
            c.Fill(new RoundedRect(0, 49, Width, 8), blue);
            // Two outlined triangles with the same centre and radius but different rotations make
            // the six-pointed star. They are stroked, not filled, so the white ground shows
            // through.
            c.Stroke(Polygon.Regular(48, 32, 3, 12), 2.2f, blue);
            c.Stroke(Polygon.Regular(48, 32, 3, 12, MathF.PI / 2), 2.2f, blue);
        }),
        ("Italy", c => Vertical(c, new Color32(0, 146, 70), White, new Color32(206, 43, 55))),
        ("Jamaica", c =>
        {
            c.FillAll((ColorF)new Color32(0, 155, 58));
            c.Fill(new Polygon(new Vector2(0, 0), new Vector2(48, 32), new Vector2(0, 64)), (ColorF)Black);
            c.Fill(new Polygon(new Vector2(96, 0), new Vector2(48, 32), new Vector2(96, 64)), (ColorF)Black);
            // The gold diagonals come last, because they have to cover the edges of the black
            // triangles, which meet at the centre.
            c.Line(0, 0, 96, 64, 9, (ColorF)Gold);
            c.Line(0, 64, 96, 0, 9, (ColorF)Gold);
        }),
        ("Japan", c => { c.FillAll((ColorF)White); c.Fill(new Circle(48, 32, 16), (ColorF)new Color32(188, 0, 45)); }),
        ("Lithuania", c => Horizontal(c, new Color32(253, 185, 19), new Color32(0, 106, 68), new Color32(193, 39, 45))),
        ("Mexico", c =>
        {
            Vertical(c, new Color32(0, 104, 71), White, new Color32(206, 17, 38));
            // The emblem is reduced to a brown oval over a flat green one, both inside the white
            // band from x = 32 to 64.
            c.Fill(new Ellipse(48, 32, 8, 9), (ColorF)new Color32(140, 90, 40));
            c.Fill(new Ellipse(48, 40, 9, 3), (ColorF)new Color32(0, 104, 71));
        }),
        ("Netherlands", c => Horizontal(c, new Color32(174, 28, 40), White, new Color32(33, 70, 139))),
        ("Nigeria", c => Vertical(c, new Color32(0, 135, 81), White, new Color32(0, 135, 81))),
        ("Norway", c =>
        {
            c.FillAll((ColorF)new Color32(186, 12, 47));
            // Both white bars must be down before the blue ones, or the second white bar would cut
            // through the blue cross. The blue bars are 8 wide inside 16, which leaves a white
            // edge of 4 pixels on both sides.
            c.Fill(new RoundedRect(26, 0, 16, Height), (ColorF)White);
            c.Fill(new RoundedRect(0, 24, Width, 16), (ColorF)White);
            c.Fill(new RoundedRect(30, 0, 8, Height), (ColorF)new Color32(0, 32, 91));
            c.Fill(new RoundedRect(0, 28, Width, 8), (ColorF)new Color32(0, 32, 91));
        }),
        ("Pakistan", c =>
        {
            var green = (ColorF)new Color32(1, 65, 28);
            c.FillAll(green);
            c.Fill(new RoundedRect(0, 0, 24, Height), (ColorF)White);
            c.Fill(new Circle(58, 32, 15), (ColorF)White);
            // A green disc over the white one leaves a crescent. It is 2 pixels smaller in radius
            // and moved 5 right and 4 up, so the crescent opens to the upper right. The star lies
            // within the green disc and must be painted after it.
            c.Fill(new Circle(63, 28, 13), green);
            c.Fill(Polygon.Star(68, 24, 5, 5, 2), (ColorF)White);
        }),
        ("Philippines", c =>
        {
            Horizontal(c, new Color32(0, 56, 168), new Color32(206, 17, 38));
            c.Fill(new Polygon(new Vector2(0, 0), new Vector2(52, 32), new Vector2(0, 64)), (ColorF)White);
            c.Fill(new Circle(17, 32, 6), (ColorF)Gold);
        }),
        ("Poland", c => Horizontal(c, White, new Color32(220, 20, 60))),
        ("Russia", c => Horizontal(c, White, new Color32(0, 57, 166), new Color32(213, 43, 30))),
        ("South Africa", c =>
        {
            c.Fill(new RoundedRect(0, 0, Width, 32), (ColorF)new Color32(224, 60, 49));
            c.Fill(new RoundedRect(0, 32, Width, 32), (ColorF)new Color32(0, 20, 137));
            // The lines start at x = -4 and end at x = 100, outside the canvas, so their ends are
            // not seen. The white shape is 16 wide and the green one along the same points 9,
            // which leaves a white border of 3.5 pixels.
            var y = new Polyline(16, new Vector2(-4, -2), new Vector2(44, 32), new Vector2(100, 32));
            var y2 = new Polyline(16, new Vector2(-4, 66), new Vector2(44, 32));
            c.Fill(y.Union(y2), (ColorF)White);
            var g = new Polyline(9, new Vector2(-4, -2), new Vector2(44, 32), new Vector2(100, 32));
            var g2 = new Polyline(9, new Vector2(-4, 66), new Vector2(44, 32));
            c.Fill(g.Union(g2), (ColorF)new Color32(0, 119, 73));
            // The gold triangle goes over the arms and the smaller black one over it, so gold
            // remains as a border along the slanted sides.
            c.Fill(new Polygon(new Vector2(0, 10), new Vector2(30, 32), new Vector2(0, 54)), (ColorF)Gold);
            c.Fill(new Polygon(new Vector2(0, 16), new Vector2(22, 32), new Vector2(0, 48)), (ColorF)Black);
        }),
        ("Spain", c => { c.Fill(new RoundedRect(0, 0, Width, 16), (ColorF)new Color32(170, 21, 27)); c.Fill(new RoundedRect(0, 16, Width, 32), (ColorF)new Color32(241, 191, 0)); c.Fill(new RoundedRect(0, 48, Width, 16), (ColorF)new Color32(170, 21, 27)); }),
        ("Sweden", c => NordicCross(c, new Color32(0, 106, 167), new Color32(254, 204, 0))),
        ("Switzerland", c =>
        {
            c.FillAll((ColorF)new Color32(218, 41, 28));
            // Two bars of 36 by 12 pixels, both centred on (48, 32), make the cross.
            c.Fill(new RoundedRect(42, 14, 12, 36), (ColorF)White);
            c.Fill(new RoundedRect(30, 26, 36, 12), (ColorF)White);
        }),
        ("Thailand", c =>
        {
            c.FillAll((ColorF)new Color32(165, 25, 49));
            // Works in sixths of the height, about 10.7 pixels. Broad bands are laid inside one
            // another, red, white, then blue, so five stripes need three fills and have no gaps
            // between them.
            c.Fill(new RoundedRect(0, 10.7f, Width, 42.6f), (ColorF)White);
            c.Fill(new RoundedRect(0, 21.3f, Width, 21.4f), (ColorF)new Color32(45, 42, 74));
        }),
        ("Turkey", c =>
        {
            var red = (ColorF)new Color32(227, 10, 23);
            c.FillAll(red);
            c.Fill(new Circle(36, 32, 15), (ColorF)White);
            // A red disc moved 4 pixels to the right covers most of the white one. What stays is a
            // crescent 7 pixels thick at the left and open at the right.
            c.Fill(new Circle(40, 32, 12), red);
            c.Fill(Polygon.Star(58, 32, 5, 7, 2.8f, 0), (ColorF)White);
        }),
        ("Ukraine", c => Horizontal(c, new Color32(0, 87, 183), new Color32(255, 215, 0))),
        ("United Kingdom", c =>
        {
            c.FillAll((ColorF)new Color32(1, 33, 105));
            // The order gives the layering: white diagonals, their red lines, then the upright
            // cross over both. The red bars of 12 lie centred in white ones of 20, which leaves a
            // white edge of 4 pixels.
            c.Line(0, 0, Width, Height, 13, (ColorF)White);
            c.Line(0, Height, Width, 0, 13, (ColorF)White);
            c.Line(0, 0, Width, Height, 4, (ColorF)new Color32(200, 16, 46));
            c.Line(0, Height, Width, 0, 4, (ColorF)new Color32(200, 16, 46));
            c.Fill(new RoundedRect(38, 0, 20, Height), (ColorF)White);
            c.Fill(new RoundedRect(0, 22, Width, 20), (ColorF)White);
            c.Fill(new RoundedRect(42, 0, 12, Height), (ColorF)new Color32(200, 16, 46));
            c.Fill(new RoundedRect(0, 26, Width, 12), (ColorF)new Color32(200, 16, 46));
        }),
        ("United States", c =>
        {
            for (var i = 0; i < 13; i++) c.Fill(new RoundedRect(0, i * Height / 13f, Width, Height / 13f + 0.5f), i % 2 == 0 ? (ColorF)new Color32(178, 34, 52) : (ColorF)White);
            // The corner field is as high as seven of the thirteen stripes, 64 · 7 / 13, about
            // 34.5 pixels, so it ends on a stripe's border.
            c.Fill(new RoundedRect(0, 0, 40, Height * 7 / 13f), (ColorF)new Color32(60, 59, 110));
            // Dots stand for the stars: five rows of six, with odd rows moved right by 3.2 pixels,
            // half the spacing, to give the staggered look.
            for (var row = 0; row < 5; row++)
                for (var col = 0; col < 6; col++)
                    c.Fill(new Circle(4 + col * 6.4f + (row % 2) * 3.2f, 4 + row * 6.6f, 1.3f), (ColorF)White);
        }),
        ("Vietnam", c => { c.FillAll((ColorF)new Color32(218, 37, 29)); c.Fill(Polygon.Star(48, 33, 5, 18, 7), (ColorF)Yellow); }),
    ];

    /// <summary>
    /// Evaluated anew whenever it is enumerated, in the order of Flags. These are the names that
    /// Render accepts.
    /// </summary>
    public static IEnumerable<string> Countries => Flags.Select(f => f.Country);

    /// <summary>Draws the flag of <paramref name="country"/> with a thin dark edge.</summary>
    public static PixelImage Render(string country)
    {
        // The name must match exactly, including upper and lower case. An unknown one makes First
        // throw an InvalidOperationException, and of two entries with the same name the first
        // would be drawn.
        var draw = Flags.First(f => f.Country == country).Draw;
        var c = new PixelCanvas(Width, Height);
        // The white ground makes the picture opaque, so a spot that a drawing leaves out shows
        // white. The edge is stroked after the drawing, which would otherwise paint over it.
        c.FillAll((ColorF)White);
        draw(c);
        c.Stroke(new RoundedRect(0.5f, 0.5f, Width - 1, Height - 1), 1.5f, ((ColorF)Black).WithAlpha(0.45f));
        return c.ToImage();
    }

    private static void Horizontal(PixelCanvas c, params Color32[] bands)
    {
        // The division is done in float: three bands are 21.33 pixels each, where whole numbers
        // would leave a row uncovered. The extra half pixel is painted over by the next band and
        // hides the joint; for the last band it falls outside the canvas. With no bands nothing is
        // drawn.
        var h = Height / (float)bands.Length;
        for (var i = 0; i < bands.Length; i++) c.Fill(new RoundedRect(0, i * h, Width, h + 0.5f), (ColorF)bands[i]);
    }

    private static void Vertical(PixelCanvas c, params Color32[] bands)
    {
        // Works as Horizontal does, along the width: bands go from left to right and overlap by
        // half a pixel, so their order matters here too.
        var w = Width / (float)bands.Length;
        for (var i = 0; i < bands.Length; i++) c.Fill(new RoundedRect(i * w, 0, w + 0.5f, Height), (ColorF)bands[i]);
    }

    /// <summary>A cross set towards the hoist, as the Nordic flags have it.</summary>
    private static void NordicCross(PixelCanvas c, Color32 field, Color32 cross)
    {
        c.FillAll((ColorF)field);
        // The upright bar is centred on x = 34, left of the middle at 48, while the level bar is
        // centred on the height at 32. Both have the same solid colour, so their crossing does not
        // show.
        c.Fill(new RoundedRect(28, 0, 12, Height), (ColorF)cross);
        c.Fill(new RoundedRect(0, 26, Width, 12), (ColorF)cross);
    }
}
