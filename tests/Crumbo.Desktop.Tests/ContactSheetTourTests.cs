/*
 * Covers the --levels text, the frame limit that a tour sets, and a real run that writes one
 * picture for each level. ParseLevels turns the text into level numbers from 1 to 252 or gives
 * null, and DesktopOptions.Parse then returns null too, with an error naming the option.
 */
using Crumbo.Desktop.Hosting;

namespace Crumbo.Desktop.Tests;

/// <summary>The window's tour of the catapult levels that the contact sheet is made from.</summary>
[Collection("desktop program")]
public sealed class ContactSheetTourTests() : TempFolderTest("crumbo-tour-")
{
    [Theory]
    [InlineData("all", 1, 252)]
    [InlineData("7", 7, 7)]
    [InlineData("13-60", 13, 60)]
    public void The_tour_takes_all_one_or_a_range_of_levels(string text, int first, int last) =>
        Assert.Equal(Enumerable.Range(first, last - first + 1), ContactSheetTour.ParseLevels(text)!);

    /// <summary>
    /// A backwards range is refused, not swapped, and a number just outside the table is not moved
    /// to the nearest level.
    /// </summary>
    [Theory]
    [InlineData("0")] [InlineData("253")] [InlineData("60-13")] [InlineData("1-2-3")] [InlineData("x")]
    public void Levels_outside_the_table_are_refused(string text)
    {
        Assert.Null(ContactSheetTour.ParseLevels(text));
        Assert.Null(DesktopOptions.Parse(["--contact-sheet", "/tmp/x", "--levels", text], out var error));
        Assert.Contains("--levels", error);
    }

    [Fact]
    public void The_tour_lasts_its_levels_frames_and_then_ends()
    {
        var o = DesktopOptions.Parse(["--contact-sheet", "/tmp/x", "--levels", "5-7"], out _)!;
        // Both ends count, so 5-7 is three levels.
        Assert.Equal(ContactSheetTour.FramesFor(3), o.FrameLimit);
    }

    [WindowFact]
    public void The_window_captures_each_level_of_the_tour()
    {
        var sheet = Path.Combine(_dir, "sheet");
        var result = ProgramRunner.Run(["--contact-sheet", sheet, "--levels", "1-2", "--data-dir", Path.Combine(_dir, "data")], underVirtualScreen: true);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}:\n{result.Stderr}");
        var one = PngPicture.Read(File.ReadAllBytes(Path.Combine(sheet, "level-001.png")));
        var two = PngPicture.Read(File.ReadAllBytes(Path.Combine(sheet, "level-002.png")));
        Assert.Equal((1920, 1080), (one.Width, one.Height));
        // two different levels: their pictures differ somewhere in the field
        var differ = 0;
        // Every tenth pixel of rows 300 to 790 makes 50 × 192 = 9,600 spots, so more than 100
        // differing is just over one per cent.
        for (var y = 300; y < 800; y += 10)
            for (var x = 0; x < 1920; x += 10)
                if (one.At(x, y) != two.At(x, y)) differ++;
        Assert.True(differ > 100, $"levels 1 and 2 look the same ({differ} spots differ)");
    }
}
