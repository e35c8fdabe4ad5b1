/*
 * Checks the art catalogue as a whole: picture sizes and outlines, names, ball skins, stretch
 * insets, trail looks and the refusal of an unknown name. The pictures are drawn once, through the
 * lazy Rendered dictionary, and the tests that read pixels or insets share that result, so a test
 * must not change a picture it gets from there. Corners and MeanColourDistance turn raw pixels
 * into the figures that the outline test and the skin test judge.
 */
using System.Reflection;
using Crumbo.Game.Content.Art;
using Crumbo.Platform.Media;

namespace Crumbo.Game.Tests.Content;

public class ArtCatalogTests
{
    /// <summary>
    /// Static because xUnit makes a new instance of the class for every test: an instance field
    /// would draw the whole catalogue again each time. Being lazy, it costs nothing when the chosen
    /// tests need no pixels.
    /// </summary>
    private static readonly Lazy<IReadOnlyDictionary<string, PixelImage>> Rendered = new(() => ArtCatalog.RenderAll());

    [Fact]
    public void Every_picture_has_its_declared_size_and_the_pixels_its_outline_needs()
    {
        // Failures are gathered instead of asserted one by one, so a single run names all the
        // broken pictures.
        var problems = new List<string>();
        foreach (var entry in ArtCatalog.Entries)
        {
            var img = Rendered.Value[entry.Name];
            if (img.Width != entry.Width || img.Height != entry.Height)
            {
                problems.Add($"{entry.Name}: {img.Width}x{img.Height}, declared {entry.Width}x{entry.Height}");
                // A picture of the wrong size gets one message; its outline counts would add
                // nothing useful.
                continue;
            }
            var total = img.Width * img.Height;
            int solid = 0, clear = 0, visible = 0;
            // A pixel is four bytes with alpha last, so the alpha bytes sit at 3, 7, 11 and so on.
            for (var i = 3; i < img.Pixels.Length; i += 4)
            {
                var a = img.Pixels[i];
                // The counts overlap: alpha 230 adds to solid and visible, alpha 90 to visible
                // alone, alpha 0 to clear alone.
                if (a >= 200) solid++;
                if (a == 0) clear++;
                if (a > 0) visible++;
            }
            var cornersClear = Corners(img).All(c => c.A == 0);
            // For a 100x100 picture, total is 10000: Round needs over 5000 solid pixels (a disc
            // touching the edges has about 7850), Cutout at least 500 solid and one clear, Soft at
            // least 500 of any visibility, because a faint glow may hold no solid pixel. Full asks
            // for alpha 255 throughout, as solid alone would let 200 pass. An outline with no arm
            // here fails.
            var ok = entry.Outline switch
            {
                ArtOutline.Round => cornersClear && img.GetPixel(img.Width / 2, img.Height / 2).A == 255 && solid > total / 2,
                ArtOutline.Full => solid == total && img.Pixels.Where((_, i) => i % 4 == 3).All(a => a == 255),
                ArtOutline.Cutout => solid >= total / 20 && clear > 0,
                ArtOutline.Soft => cornersClear && visible >= total / 20,
                _ => false,
            };
            if (!ok) problems.Add($"{entry.Name} ({entry.Outline}): solid {solid}, clear {clear}, visible {visible} of {total}, corners clear {cornersClear}");
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void Every_declared_picture_name_has_a_recipe_and_names_are_unique()
    {
        var names = ArtCatalog.Entries.Select(e => e.Name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());

        // Reflection picks up a new string constant without an edit here. Constants ending in
        // "Suffix" are left out, so they need no recipe.
        var constants = typeof(ArtNames).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string) && !f.Name.EndsWith("Suffix", StringComparison.Ordinal))
            .Select(f => (string)f.GetRawConstantValue()!);
        // Names built by methods are not constants, so they are added by hand: three for each of
        // the eight numbers (24), one per brick and two per button, round or not.
        var expected = constants
            .Concat(Enumerable.Range(1, 8).SelectMany(n => new[] { ArtNames.Ball(n), ArtNames.Trail(n), ArtNames.TrailSwatch(n) }))
            .Concat(ArtNames.Bricks.Select(ArtNames.Hit))
            .Concat(ArtNames.Buttons.Concat(ArtNames.RoundButtons).SelectMany(b => new[] { ArtNames.Pressed(b), ArtNames.Disabled(b) }));
        var missing = expected.Where(n => !ArtCatalog.Contains(n)).ToList();
        Assert.True(missing.Count == 0, "no recipe for: " + string.Join(", ", missing));
    }

    [Fact]
    public void The_eight_ball_skins_are_told_apart_pixel_by_pixel()
    {
        var balls = Enumerable.Range(1, 8).Select(n => Rendered.Value[ArtNames.Ball(n)]).ToArray();
        // Starting b after a compares each pair once, 28 pairs for eight balls, and never a ball
        // with itself.
        for (var a = 0; a < balls.Length; a++)
            for (var b = a + 1; b < balls.Length; b++)
            {
                var distance = MeanColourDistance(balls[a], balls[b]);
                Assert.True(distance > 50, $"ball{a + 1} and ball{b + 1} differ by only {distance:0.0} on average");
            }
    }

    [Fact]
    public void Skins_map_ball1_to_ball8_in_shop_order_with_tennis_as_ball2()
    {
        // The sequences are compared in order, so swapping two skins fails even when all the names
        // are still there. Skipping the first title puts "Tennis Ball" at index 1, which is ball2.
        Assert.Equal(Enumerable.Range(1, 8).Select(ArtNames.Ball), BallArt.Skins.Select(s => s.Name));
        Assert.Equal(
            ["Tennis Ball", "Bowling Ball", "Cricket Ball", "Volleyball", "Football", "Basketball", "Neon Ball"],
            BallArt.Skins.Skip(1).Select(s => s.Title));
    }

    [Fact]
    public void Drawing_is_deterministic_and_the_same_on_one_core_as_on_many()
    {
        var serial = ArtCatalog.RenderAll(parallel: false);
        // Pixel buffers are compared byte for byte, so a recipe that drew on state shared with
        // other pictures could differ here through the order of drawing alone.
        var differing = ArtCatalog.Entries.Where(e => !serial[e.Name].Pixels.AsSpan().SequenceEqual(Rendered.Value[e.Name].Pixels)).Select(e => e.Name);
        Assert.Empty(differing);
    }

    [Fact]
    public void Stretchable_pictures_have_insets_that_leave_a_middle()
    {
        // A null Slice marks a picture that has no insets. The two Contains checks below keep the
        // loop from passing on an empty list.
        var sliced = ArtCatalog.Entries.Where(e => Rendered.Value[e.Name].Slice is not null).ToList();
        Assert.Contains(sliced, e => e.Name == ArtNames.Panel);
        Assert.Contains(sliced, e => e.Name == ArtNames.ButtonGreen);
        foreach (var e in sliced)
        {
            var s = Rendered.Value[e.Name].Slice!.Value;
            Assert.True(s.Left >= 0 && s.Right >= 0 && s.Top >= 0 && s.Bottom >= 0, e.Name);
            // The comparison is strict: insets of 10 and 10 fail in a width of 20 and pass in 21,
            // where one column is left to stretch.
            Assert.True(s.Left + s.Right < e.Width && s.Top + s.Bottom < e.Height, $"{e.Name}: insets {s} leave no middle in {e.Width}x{e.Height}");
        }
    }

    [Fact]
    public void Trails_go_from_the_ball_colour_to_a_faded_tail()
    {
        Assert.Equal(Enumerable.Range(1, 8), TrailLooks.All.Select(t => t.Number));
        foreach (var t in TrailLooks.All)
        {
            // ColorAt runs from 0 at the ball to 1 at the end of the tail, so alpha must fall from
            // 255 to 0.
            Assert.Equal(255, t.ColorAt(0).A);
            Assert.Equal(0, t.ColorAt(1).A);
            Assert.Equal(0, t.EndColor.A);
            Assert.True(t.StartWidth > t.EndWidth && t.Lifetime > 0, $"trail {t.Number}");
        }
        // The premium trail is the widest.
        Assert.Equal(TrailLooks.All.Max(t => t.StartWidth), TrailLooks.Get(8).StartWidth);
    }

    [Fact]
    public void An_unknown_name_is_refused_with_the_name_in_the_message()
    {
        // One past the last skin, so this also catches a numbering that runs too far.
        var e = Assert.Throws<KeyNotFoundException>(() => ArtCatalog.Render("ball9"));
        Assert.Contains("ball9", e.Message);
    }

    private static IEnumerable<Crumbo.Platform.Color32> Corners(PixelImage img) =>
    [
        img.GetPixel(0, 0), img.GetPixel(img.Width - 1, 0), img.GetPixel(0, img.Height - 1), img.GetPixel(img.Width - 1, img.Height - 1),
    ];

    /// <summary>Mean RGB distance over the pixels that are solid in both pictures.</summary>
    private static double MeanColourDistance(PixelImage a, PixelImage b)
    {
        double sum = 0;
        var n = 0;
        for (var i = 0; i < a.Pixels.Length; i += 4)
        {
            // Pixels that are not fully solid in both pictures are skipped, so that the clear
            // surroundings and blended rims do not pull the mean towards zero.
            if (a.Pixels[i + 3] < 255 || b.Pixels[i + 3] < 255) continue;
            // Subtracting bytes gives an int in C#, so a negative difference does not wrap. The
            // largest possible distance, black to white, is about 441.
            double dr = a.Pixels[i] - b.Pixels[i], dg = a.Pixels[i + 1] - b.Pixels[i + 1], db = a.Pixels[i + 2] - b.Pixels[i + 2];
            sum += Math.Sqrt(dr * dr + dg * dg + db * db);
            n++;
        }
        // Keeps the mean from resting on a few pixels and rules out a division by zero. A disc
        // touching all four edges fills about 0.785 of its square, well above a third.
        Assert.True(n > a.Width * a.Height / 3, "the balls should share most of their disc");
        return sum / n;
    }
}
