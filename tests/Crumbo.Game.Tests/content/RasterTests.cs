/*
 * Checks the software rasteriser through the pixels it produces: coverage of a circle, the
 * shortcut for runs of pixels, blending with straight alpha, and the noise functions. Expected
 * values come from geometry, from a slower path through the same canvas, or from blending worked
 * out by hand.
 */
using Crumbo.Platform;
using Crumbo.Platform.Media;

namespace Crumbo.Game.Tests.Content;

public class RasterTests
{
    [Theory]
    [InlineData(10f)]
    [InlineData(23.5f)]
    public void A_filled_circle_covers_its_area_with_antialiased_edges(float r)
    {
        var c = new PixelCanvas(64, 64);
        c.Fill(new Circle(32, 32, r), Color32.White);
        var img = c.ToImage();
        double alpha = 0;
        var partial = 0;
        for (var i = 3; i < img.Pixels.Length; i += 4)
        {
            // Adding alpha as a fraction lets an edge pixel count for the part it covers, so the
            // sum approximates the area: for radius 10 it must lie between about 311.0 and 317.3.
            alpha += img.Pixels[i] / 255.0;
            if (img.Pixels[i] is > 0 and < 255) partial++;
        }
        Assert.InRange(alpha, Math.PI * r * r * 0.99, Math.PI * r * r * 1.01);
        Assert.True(partial > r * 4, $"only {partial} edge pixels are blended");
        Assert.Equal(new Color32(255, 255, 255, 255), img.GetPixel(32, 32));
        // Two pixels beyond the top of the rim nothing may be painted: row 20 for radius 10, row 6
        // for 23.5.
        Assert.Equal(0, img.GetPixel(32, (int)(32 - r - 2)).A);
    }

    [Fact]
    public void Stepping_over_sure_runs_gives_the_same_pixels_as_testing_every_one()
    {
        // The same shapes once as themselves and once hidden behind a distance of unknown steepness,
        // which the rasteriser must evaluate at every pixel.
        Shape[] shapes =
        [
            new Circle(40, 30, 25).Union(new RoundedRect(10, 40, 90, 20, 8)).Subtract(new Circle(60, 30, 9)),
            Polygon.Star(50, 40, 5, 35, 15).Grow(3).Rotate(0.4f, 50, 40),
            new Ellipse(50, 40, 45, 18).Outline(6),
            new Polyline(7, new(5, 70), new(40, 10), new(95, 60)),
        ];
        foreach (var shape in shapes)
            foreach (var softness in new[] { 1f, 9f })
            {
                var fast = new PixelCanvas(100, 80);
                var slow = new PixelCanvas(100, 80);
                var paint = new LinearGradient(0, 0, 100, 80, ColorF.White, new ColorF(0.2f, 0.4f, 0.9f, 0.7f));
                fast.Fill(shape, paint, softness);
                slow.Fill(new FuncShape(shape.Bounds, shape.Distance), paint, softness);
                // No tolerance is given: skipping work must not shift a single channel by one. The
                // wide softness of 9 is tried as well because it broadens the blended edge, where
                // a run must not be taken as sure.
                Assert.Equal(slow.ToImage().Pixels, fast.ToImage().Pixels);
            }
    }

    [Fact]
    public void Straight_alpha_keeps_the_full_colour_of_half_transparent_pixels()
    {
        var c = new PixelCanvas(4, 4);
        c.FillAll(new ColorF(1, 0, 0, 0.5f));
        // Covers columns 0 and 1, so column 3 stays plain red with alpha 0.5, stored as 128. In
        // the overlap, alpha is 0.5 + 0.5 * 0.5 = 0.75, stored as 191.
        c.Fill(new RoundedRect(0, 0, 2, 4), new ColorF(0, 0, 1, 0.5f));
        var img = c.ToImage();
        Assert.Equal(new Color32(255, 0, 0, 128), img.GetPixel(3, 1));
        // Blue half over red half: three quarters opaque, one third red and two thirds blue.
        Assert.Equal(new Color32(85, 0, 170, 191), img.GetPixel(0, 1));
    }

    [Fact]
    public void Noise_is_seeded_bounded_and_tiles_with_its_period()
    {
        for (var i = 0; i < 200; i++)
        {
            // These uneven steps land between lattice points and reach about 73 and 181, many
            // periods of 8 away from the start.
            var x = i * 0.37f;
            var y = i * 0.91f;
            var v = Noise.Fbm(x, y, 4, 7, 8, 8);
            Assert.InRange(v, 0f, 1f);
            // The tolerance is needed because adding 8 changes how the float's fraction is
            // rounded.
            Assert.Equal(v, Noise.Fbm(x + 8, y + 8, 4, 7, 8, 8), 1e-4f);
            Assert.Equal(Noise.Value(x, y, 3), Noise.Value(x, y, 3));
        }
        Assert.NotEqual(Noise.Value(1.5f, 2.5f, 1), Noise.Value(1.5f, 2.5f, 2));
    }
}
