/*
 * Checks how picture sizes are packed into atlas pages and how those pages are painted and shrunk.
 * AtlasPacker.Pack works from sizes alone and returns pages whose places carry a picture's index
 * in the input list and its top-left pixel. ArtTextures.PagePixels then paints a page from the
 * images, which must come in that same order, and Halve makes each mip level from the one before.
 * The tests work out positions from the returned places, so they do not depend on one particular
 * layout.
 */
using Crumbo.Desktop.Rendering;
using Crumbo.Platform;
using Crumbo.Platform.Media;

namespace Crumbo.Desktop.Tests;

public class AtlasTests
{
    private static PixelImage Plain(int w, int h, Color32 c)
    {
        var image = new PixelImage(w, h);
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
            image.SetPixel(x, y, c);
        return image;
    }

    /// <summary>
    /// Single throws unless exactly one place on the page has this index, so a picture missing from
    /// the page or placed twice fails here.
    /// </summary>
    private static (int X, int Y) PlaceOf(AtlasPacker.Page page, int index) => page.Places.Single(p => p.Index == index).At;

    [Fact]
    public void Pictures_with_their_gutters_do_not_overlap_and_lie_inside_their_page()
    {
        // The fixed seed repeats the same sizes on each run. Next leaves out its upper bound, so
        // sides run from 1 to 299.
        var random = new Random(7);
        var sizes = Enumerable.Range(0, 400).Select(_ => (random.Next(1, 300), random.Next(1, 300))).ToList();
        var pages = AtlasPacker.Pack(sizes);
        Assert.Equal(sizes.Count, pages.Sum(p => p.Places.Count));
        Assert.Equal(Enumerable.Range(0, sizes.Count), pages.SelectMany(p => p.Places.Select(q => q.Index)).Order());
        var g = AtlasPacker.Gutter;
        foreach (var page in pages)
        {
            Assert.True(page.Width <= AtlasPacker.PageSide && page.Height <= AtlasPacker.PageSide);
            // A box runs from the outer edge of the left and top gutter to SlotEnd, which is
            // exclusive: R and B may equal the page's size, and boxes that only touch do not
            // overlap.
            var boxes = page.Places.Select(p => (L: p.At.X - g, T: p.At.Y - g, R: AtlasPacker.SlotEnd(p.At.X, sizes[p.Index].Item1), B: AtlasPacker.SlotEnd(p.At.Y, sizes[p.Index].Item2))).ToList();
            foreach (var b in boxes)
            {
                Assert.True(b.L >= 0 && b.T >= 0 && b.R <= page.Width && b.B <= page.Height, $"{b} outside {page.Width}×{page.Height}");
            }
            for (var i = 0; i < boxes.Count; i++)
            for (var j = i + 1; j < boxes.Count; j++)
            {
                var (a, b) = (boxes[i], boxes[j]);
                Assert.False(a.L < b.R && b.L < a.R && a.T < b.B && b.T < a.B, $"{a} overlaps {b}");
            }
            // the room kept holds the picture and a full gutter on every side
            Assert.All(page.Places, p => Assert.True(AtlasPacker.SlotEnd(p.At.X, sizes[p.Index].Item1) >= p.At.X + sizes[p.Index].Item1 + g
                && AtlasPacker.SlotEnd(p.At.Y, sizes[p.Index].Item2) >= p.At.Y + sizes[p.Index].Item2 + g));
            // each picture starts on the grid of the gutter, so the first mip levels stay aligned with it
            Assert.All(page.Places, p => Assert.True(p.At.X % g == 0 && p.At.Y % g == 0));
        }
        // Sides average 150, so 400 pictures need about 400 × 150 × 150 = 9 million pixels before
        // gutters, against 4.2 million on one page.
        Assert.True(pages.Count > 1, "400 pictures of up to 300² should need more than one 2048² page");
    }

    [Fact]
    public void A_picture_too_big_for_a_page_is_refused()
    {
        // Largest + 1 is the first width past the limit. The 10×10 picture beside it would fit, so
        // one bad size refuses the whole call.
        Assert.Throws<ArgumentException>(() => AtlasPacker.Pack([(10, 10), (AtlasPacker.Largest + 1, 4)]));
    }

    [Fact]
    public void A_page_holds_each_picture_premultiplied_with_its_edges_repeated_into_the_gutter()
    {
        // Half-clear red shows the premultiplying: 255 × 128 / 255 = 128 in red, with alpha kept
        // at 128. The blue corner keeps its values and marks which pixel the gutter repeats.
        var red = Plain(5, 3, new Color32(255, 0, 0, 128));
        red.SetPixel(0, 0, new Color32(0, 0, 255));
        var green = Plain(4, 4, new Color32(0, 255, 0));
        var pages = AtlasPacker.Pack([(red.Width, red.Height), (green.Width, green.Height)]);
        var page = Assert.Single(pages);
        var pixels = ArtTextures.PagePixels(page, [red, green]);
        Color32 At(int x, int y)
        {
            var i = (y * page.Width + x) * 4;
            return new Color32(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
        }

        var (rx, ry) = PlaceOf(page, 0);
        Assert.Equal(new Color32(128, 0, 0, 128), At(rx + 2, ry + 1));
        Assert.Equal(new Color32(0, 0, 255), At(rx, ry));
        // the corner pixel fills the corner of the gutter; the right edge runs on to the right
        Assert.Equal(new Color32(0, 0, 255), At(rx - AtlasPacker.Gutter, ry - AtlasPacker.Gutter));
        Assert.Equal(new Color32(128, 0, 0, 128), At(rx + red.Width + AtlasPacker.Gutter - 1, ry + 2));
        var (gx, gy) = PlaceOf(page, 1);
        Assert.Equal(new Color32(0, 255, 0), At(gx - 1, gy + 3));
        Assert.Equal(new Color32(0, 255, 0), At(gx + 3, gy + green.Height + AtlasPacker.Gutter - 1));
    }

    [Fact]
    public void Three_halvings_of_a_page_keep_neighbouring_pictures_apart()
    {
        // 33, 17 and 9 are one more than a multiple of 8, the span of a level 3 texel. A picture
        // starting on that grid ends one pixel into a texel, and its gutter must fill the rest
        // with the same colour.
        var images = new List<PixelImage> { Plain(40, 24, new Color32(255, 0, 0)), Plain(33, 24, new Color32(0, 0, 255)), Plain(17, 9, new Color32(0, 255, 0)) };
        var page = Assert.Single(AtlasPacker.Pack(images.Select(i => (i.Width, i.Height)).ToList()));
        var level = ArtTextures.PagePixels(page, images);
        int w = page.Width, h = page.Height;
        // Size and pixels are replaced together, because the texel index below needs the width of
        // the current level.
        for (var l = 1; l <= 3; l++)
        {
            (level, w, h) = ArtTextures.Halve(level, w, h);
            foreach (var (index, at) in page.Places)
            {
                var colour = images[index].GetPixel(0, 0);
                // the picture's texels at this level, and the one texel all round that filtering reads
                var x0 = (at.X >> l) - 1;
                var y0 = (at.Y >> l) - 1;
                // The shift binds looser than + and -, so the last pixel's position is worked out
                // first. With at.X = 16, width 33 and level 3, 48 >> 3 is 6 and x1 is 7, while x0
                // is 2 - 1 = 1.
                var x1 = (at.X + images[index].Width - 1 >> l) + 1;
                var y1 = (at.Y + images[index].Height - 1 >> l) + 1;
                for (var y = y0; y <= y1; y++)
                for (var x = x0; x <= x1; x++)
                {
                    var i = (y * w + x) * 4;
                    Assert.True(new Color32(level[i], level[i + 1], level[i + 2], level[i + 3]) == colour,
                        $"level {l}: texel ({x}, {y}) by picture {index} is not its colour alone");
                }
            }
        }
    }
}
