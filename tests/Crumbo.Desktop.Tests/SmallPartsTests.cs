/*
 * Tests the desktop program's pure calculations with plain numbers and no window: whether a
 * display can be had, how a nine-slice picture is cut up, how text is broken and shortened, and
 * what size a turned window gets.
 */
using System.Numerics;
using Crumbo.Desktop.Hosting;
using Crumbo.Desktop.Rendering;
using Crumbo.Platform.Media;

namespace Crumbo.Desktop.Tests;

/// <summary>
/// The environment is passed in as a lookup function, so these cases do not depend on the machine
/// that runs them.
/// </summary>
public class DisplayCheckTests
{
    [Theory]
    [InlineData(null, null, null, false)]
    [InlineData("", "  ", null, false)]
    [InlineData(":0", null, null, true)]
    [InlineData(null, "wayland-0", null, true)]
    [InlineData(null, null, "offscreen", true)]
    public void Linux_needs_a_display_unless_the_caller_picked_a_video_driver(string? display, string? wayland, string? driver, bool available)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["SDL_VIDEODRIVER"] = driver };
        // The result is null when a display can be tried and otherwise the reason, which Message
        // wraps into the line shown to the user. Empty and blank variables count as unset.
        var why = DisplayCheck.WhyNoDisplay(HostOs.Linux, n => env.GetValueOrDefault(n));
        Assert.Equal(available, why is null);
        if (why is not null)
        {
            var line = DisplayCheck.Message(why);
            Assert.StartsWith("crumbo: no display available (", line);
            Assert.EndsWith("run under a desktop session or xvfb-run", line);
        }
    }

    [Theory]
    [InlineData(HostOs.Windows)]
    [InlineData(HostOs.MacOS)]
    public void Other_systems_always_try(HostOs os) => Assert.Null(DisplayCheck.WhyNoDisplay(os, _ => null));
}

public class NineSliceLayoutTests
{
    [Fact]
    public void Corners_keep_their_size_and_the_parts_tile_the_destination()
    {
        // The insets go left, top, right, bottom. The middle is therefore 440 - 34 - 34 = 372 wide
        // and 124 - 30 - 34 = 60 high.
        var pieces = NineSliceLayout.Pieces(192, 80, new NineSlice(34, 30, 34, 34), new Vector2(440, 124));
        Assert.Equal(9, pieces.Count);
        var topLeft = pieces[0];
        Assert.Equal((0, 0, 34, 30), (topLeft.SrcX, topLeft.SrcY, topLeft.SrcWidth, topLeft.SrcHeight));
        Assert.Equal(new Vector2(34, 30), topLeft.DstSize);
        var bottomRight = pieces[8];
        Assert.Equal(new Vector2(440 - 34, 124 - 34), bottomRight.DstPosition);
        Assert.Equal(new Vector2(34, 34), bottomRight.DstSize);
        // the middle stretches to what is left
        Assert.Equal(new Vector2(440 - 68, 124 - 64), pieces[4].DstSize);
        Assert.Equal(440f * 124f, pieces.Sum(p => p.DstSize.X * p.DstSize.Y), 1);
        // and the sources cover the picture exactly once
        Assert.Equal(192 * 80, pieces.Sum(p => p.SrcWidth * p.SrcHeight));
    }

    [Fact]
    public void A_destination_smaller_than_two_corners_shrinks_them_together()
    {
        // Two corners of 30 need 60 where 40 is there, so the scale is 2/3 and a corner becomes
        // 20. The height shrinks by the same factor although 200 would hold it, which keeps the
        // corners' shape.
        var pieces = NineSliceLayout.Pieces(128, 128, NineSlice.Uniform(30), new Vector2(40, 200));
        // 40 wide holds two corners at 2/3 of their size; the middle column vanishes
        Assert.All(pieces, p => Assert.True(p.DstSize.X > 0 && p.DstSize.Y > 0));
        // The middle column's source would start at 30 and be 128 - 60 = 68 wide.
        Assert.DoesNotContain(pieces, p => p.SrcX == 30 && p.SrcWidth == 68);
        Assert.Equal(20f, pieces[0].DstSize.X, 3);
        Assert.Equal(20f, pieces[0].DstSize.Y, 3);
        Assert.Equal(40f * 200f, pieces.Sum(p => p.DstSize.X * p.DstSize.Y), 1);
    }

    [Fact]
    public void Insets_only_along_one_axis_stretch_the_other_whole()
    {
        // With no top or bottom inset only one row is left, and its middle piece gets 500 - 70 -
        // 70 = 360.
        var pieces = NineSliceLayout.Pieces(320, 96, new NineSlice(70, 0, 70, 0), new Vector2(500, 120));
        Assert.Equal(3, pieces.Count);
        Assert.All(pieces, p => Assert.Equal(120f, p.DstSize.Y));
        Assert.Equal(new[] { 70f, 360f, 70f }, pieces.Select(p => p.DstSize.X));
    }

    [Fact]
    public void Nothing_is_drawn_for_an_empty_destination() =>
        Assert.Empty(NineSliceLayout.Pieces(64, 64, NineSlice.Uniform(8), new Vector2(0, 50)));
}

public class TextLayoutTests
{
    // every character is 10 pixels wide
    private static float Measure(string s) => s.Length * 10;

    [Fact]
    public void Lines_break_between_words_where_they_get_too_wide()
    {
        // 95 pixels hold nine characters: "four five" fits with 90, while "three four" needs 100
        // and is broken.
        Assert.Equal(["one two", "three", "four five"], TextLayout.Lines("one two three four five", 95, Measure));
    }

    [Fact]
    public void Own_line_breaks_are_kept_and_a_long_word_keeps_its_own_line()
    {
        // The "\r\n" counts as one break and the "\n" after it makes the empty line. The long word
        // needs 150 of the 60 pixels and is still not cut.
        Assert.Equal(["ab", "", "unbreakableword", "cd"], TextLayout.Lines("ab\r\n\nunbreakableword cd", 60, Measure));
    }

    [Fact]
    public void No_room_given_means_no_wrapping() =>
        Assert.Equal(["a very long line indeed"], TextLayout.Lines("a very long line indeed", 0, Measure));

    /// <summary>
    /// Whole characters are dropped from the front: both 50 and 55 pixels hold five, and 5 pixels
    /// hold none.
    /// </summary>
    [Theory]
    [InlineData("short", 100, "short")]
    [InlineData("abcdefghij", 50, "fghij")]
    [InlineData("abcdefghij", 55, "fghij")]
    [InlineData("abcdefghij", 5, "")]
    public void An_input_field_shows_the_end_that_fits(string text, float room, string shown) =>
        Assert.Equal(shown, TextLayout.TailThatFits(text, room, Measure));
}

public class WindowShapesTests
{
    [Theory]
    [InlineData(1280, 720, 1920, 1080, 563, 1000)]
    [InlineData(1280, 720, 1280, 720, 360, 640)]
    [InlineData(1280, 720, 3840, 2160, 720, 1280)]
    [InlineData(1280, 720, 800, 600, 293, 520)]
    public void Portrait_is_as_tall_as_the_display_allows(int w, int h, int displayW, int displayH, int expectW, int expectH)
    {
        // The window's sides are swapped, then shrunk to fit. Displays 1080, 720 and 600 high give
        // 1000, 640 and 520, which is 80 less; one of 2160 has room for the full 1280. The width
        // follows in proportion: 1000 * 720 / 1280 = 562.5, rounded to 563.
        var (pw, ph) = WindowShapes.Portrait(w, h, displayW, displayH);
        Assert.Equal((expectW, expectH), (pw, ph));
        Assert.True(ph > pw);
        Assert.True(ph <= displayH - WindowShapes.DisplayMargin || ph == WindowShapes.MinimumSide);
    }

    [Fact]
    public void Landscape_comes_back_to_the_window_from_before_the_turn()
    {
        // A remembered size wins over the current one; without it the portrait sides are swapped.
        Assert.Equal((1111, 777), WindowShapes.Landscape((1111, 777), 360, 640, 1920, 1080));
        var (w, h) = WindowShapes.Landscape(null, 563, 1000, 1920, 1080);
        Assert.Equal((1000, 563), (w, h));
    }
}
