/*
 * Checks how DesktopOptions.Parse turns command-line arguments into window, frame, seed and file
 * settings. A successful parse returns an options object and an empty error; a refused one returns
 * null and an error that names the offending argument. The tests cover the defaults, both ways of
 * writing a value, the benchmark's frame count and the refusals.
 */
using Crumbo.Desktop.Hosting;

namespace Crumbo.Desktop.Tests;

public class DesktopOptionsTests
{
    [Fact]
    public void No_arguments_mean_the_default_window_and_an_endless_run()
    {
        var o = DesktopOptions.Parse([], out var error)!;
        Assert.Equal("", error);
        Assert.Null(o.Scene);
        Assert.Null(o.FrameLimit);
        Assert.Equal((1280, 720), (o.WindowWidth, o.WindowHeight));
        Assert.False(o.Bench);
    }

    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        // The list mixes "--name value" with "--name=value". The seed's -7 shows that a value may
        // itself start with a dash and is still read as the value of the option before it.
        var o = DesktopOptions.Parse(
            ["--scene", "Showcase", "--frames=30", "--screenshot", "out.png", "--data-dir=/tmp/x", "--seed", "-7", "--windowed", "1000x800", "--window-capture", "w.png", "--input=play.txt"],
            out _)!;
        Assert.Equal("Showcase", o.Scene);
        Assert.Equal(30, o.FrameLimit);
        Assert.Equal("out.png", o.Screenshot);
        Assert.Equal("/tmp/x", o.DataDirectory);
        Assert.Equal(-7, o.Seed);
        Assert.Equal((1000, 800), (o.WindowWidth, o.WindowHeight));
        Assert.Equal("w.png", o.WindowCapture);
        Assert.Equal("play.txt", o.InputFile);
    }

    /// <summary>
    /// Without --frames a benchmark run is limited to 600 frames; an explicit count wins, so 120
    /// stays 120.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bench" }, 600)]
    [InlineData(new[] { "bench" }, 600)]
    [InlineData(new[] { "--bench", "--frames", "120" }, 120)]
    public void The_benchmark_counts_its_frames(string[] args, int frames)
    {
        var o = DesktopOptions.Parse(args, out _)!;
        Assert.True(o.Bench);
        Assert.Equal(frames, o.FrameLimit);
    }

    /// <summary>
    /// The cases cover a missing value, an empty one after "=", a value that is not a whole number,
    /// a count of zero, and window sizes that are incomplete, negative or, like 10x10, well formed
    /// but still refused. An unknown option and a stray word are named themselves.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames" }, "--frames")]
    [InlineData(new[] { "--frames", "0" }, "--frames")]
    [InlineData(new[] { "--frames", "ten" }, "--frames")]
    [InlineData(new[] { "--scene" }, "--scene")]
    [InlineData(new[] { "--seed", "1.5" }, "--seed")]
    [InlineData(new[] { "--windowed", "1280" }, "--windowed")]
    [InlineData(new[] { "--windowed", "10x10" }, "--windowed")]
    [InlineData(new[] { "--windowed", "-1280x720" }, "--windowed")]
    [InlineData(new[] { "--screenshot=" }, "--screenshot")]
    [InlineData(new[] { "--input" }, "--input")]
    [InlineData(new[] { "--fullscreen" }, "--fullscreen")]
    [InlineData(new[] { "Showcase" }, "Showcase")]
    public void A_bad_argument_is_named_in_the_error(string[] args, string named)
    {
        Assert.Null(DesktopOptions.Parse(args, out var error));
        Assert.Contains(named, error);
    }
}
