/*
 * Runs the built program as a separate process and judges it by its captures, exit code and error
 * output. WindowTests share one run of the showcase scene through ShowcaseRun, whose headless copy
 * of the scene supplies the camera that turns world points into pixels. The letterbox, Move Up and
 * offscreen tests start runs of their own in temporary folders, and ProgramStartTests takes the
 * display away to see how the program refuses to start. The classes with tests belong to one
 * collection, so they do not run side by side.
 */
using Crumbo.Game.Home;
using System.Numerics;
using Crumbo.Game;
using Crumbo.Game.Content.Art;
using Crumbo.Game.Common;
using Crumbo.Platform.Hosting;
using Crumbo.Platform.Media;
using Crumbo.Platform.Rendering;

namespace Crumbo.Desktop.Tests;

/// <summary>One run of the program on the showcase scene under a virtual screen: its screenshot, decoded.</summary>
public sealed class ShowcaseRun : IDisposable
{
    /// <summary>
    /// The program starts when a test first reads Result or Shot, so skipped tests start nothing. A
    /// failure is kept as well: later tests get the same exception instead of another slow run.
    /// </summary>
    private readonly Lazy<(ProgramResult Result, PngPicture Shot)> _run;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "crumbo-window-" + Guid.NewGuid().ToString("N"));

    public ShowcaseRun()
    {
        _run = new Lazy<(ProgramResult, PngPicture)>(() =>
        {
            Directory.CreateDirectory(_dir);
            var shot = Path.Combine(_dir, "showcase.png");
            var result = ProgramRunner.Run(
                ["--scene", SceneNames.Showcase, "--frames", "30", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data")],
                underVirtualScreen: true);
            // Checked before the file, so that a crash is reported with its exit code and error
            // output rather than as a missing screenshot.
            Assert.True(result.ExitCode == 0, $"the program exited with {result.ExitCode}:\n{result.Stderr}");
            Assert.True(File.Exists(shot), $"no screenshot was written:\n{result.Stderr}");
            return (result, PngPicture.Read(File.ReadAllBytes(shot)));
        });

        // Needs no display, so it can be built at once, unlike the run above.
        var host = new HeadlessHost(GameSetup.Register);
        host.LoadScene(SceneNames.Showcase);
        Camera = host.Engine.MainCamera!;
    }

    public ProgramResult Result => _run.Value.Result;
    public PngPicture Shot => _run.Value.Shot;
    /// <summary>The showcase's camera, built headless, to turn world points into screenshot pixels.</summary>
    public Camera Camera { get; }

    public (int X, int Y) PixelOf(Vector2 world)
    {
        // The result is used directly as a position in the screenshot, which holds only while the
        // headless screen and the capture have the same size and the same origin.
        var p = Camera.WorldToScreenPoint(world);
        return ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
    }

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one; the folder then
        // stays behind.
        try { if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>
/// The fixture is made once for the class and the tests only read from it, so their order does not
/// matter.
/// </summary>
[Collection("desktop program")]
public sealed class WindowTests(ShowcaseRun run) : IClassFixture<ShowcaseRun>
{
    /// <summary>
    /// The largest difference in any one channel: (10, 20, 30) and (12, 50, 25) are 30 apart.
    /// </summary>
    private static int Distance((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));

    private static (byte R, byte G, byte B) Rgb(Crumbo.Platform.Color32 c) => (c.R, c.G, c.B);

    /// <summary>The mean colour of a picture's pixels around its pivot, and whether they are all alike (a plain area).</summary>
    private static ((byte R, byte G, byte B) Mean, bool Plain) CentreOf(PixelImage art, int radius = 4)
    {
        // The square reaches the radius to both sides of the pivot, so the default of 4 covers 9 ×
        // 9 = 81 pixels.
        var (cx, cy) = ((int)art.PivotPixels.X, (int)art.PivotPixels.Y);
        int r = 0, g = 0, b = 0, n = 0, lo = 255, hi = 0;
        for (var y = cy - radius; y <= cy + radius; y++)
        for (var x = cx - radius; x <= cx + radius; x++)
        {
            var c = art.GetPixel(x, y);
            r += c.R; g += c.G; b += c.B; n++;
            lo = Math.Min(lo, Math.Min(c.R, Math.Min(c.G, c.B)));
            hi = Math.Max(hi, Math.Max(c.R, Math.Max(c.G, c.B)));
        }
        var mean = ((byte)(r / n), (byte)(g / n), (byte)(b / n));
        // A second pass is needed because the mean is known only after the first. One pixel more
        // than 24 from the mean, or one that is not nearly opaque, makes the area unfit as a
        // probe.
        var plain = true;
        for (var y = cy - radius; y <= cy + radius && plain; y++)
        for (var x = cx - radius; x <= cx + radius && plain; x++)
            if (Distance(Rgb(art.GetPixel(x, y)), mean) > 24 || art.GetPixel(x, y).A < 250) plain = false;
        return (mean, plain);
    }

    /// <summary>
    /// Light and Dark are shares of the rectangle from 0 to 1, and its right and bottom edges are
    /// left out. The rectangle must hold at least one pixel, because the mean divides by their
    /// number.
    /// </summary>
    private (double Light, double Dark, (int R, int G, int B) Mean) Survey(float x0, float y0, float x1, float y1)
    {
        long light = 0, dark = 0, n = 0, r = 0, g = 0, b = 0;
        for (var y = (int)y0; y < (int)y1; y++)
        for (var x = (int)x0; x < (int)x1; x++)
        {
            var c = run.Shot.At(x, y);
            // The weights add up to 1000, so the brightness stays within 0 to 255: (200, 100, 50)
            // gives 124. A light pixel is above 225 here and cannot be counted as dark too.
            var lum = (c.R * 299 + c.G * 587 + c.B * 114) / 1000;
            if (c.R > 225 && c.G > 225 && c.B > 225) light++;
            if (lum < 90) dark++;
            r += c.R; g += c.G; b += c.B; n++;
        }
        return (light / (double)n, dark / (double)n, ((int)(r / n), (int)(g / n), (int)(b / n)));
    }

    [WindowFact]
    public void The_frame_is_captured_at_the_reference_size_with_no_missing_pictures()
    {
        Assert.Equal((1920, 1080), (run.Shot.Width, run.Shot.Height));
        Assert.DoesNotContain("no picture named", run.Result.Stderr);
        Assert.DoesNotContain("error in", run.Result.Stderr);
        // Counts pixels of pure magenta; a single one fails the test.
        var checker = 0;
        for (var i = 0; i < run.Shot.Rgba.Length; i += 4)
            if (run.Shot.Rgba[i] == 255 && run.Shot.Rgba[i + 1] == 0 && run.Shot.Rgba[i + 2] == 255) checker++;
        Assert.Equal(0, checker);
    }

    [WindowFact]
    public void Sprites_are_drawn_where_their_objects_are()
    {
        // Counts the sprites really compared, so that skipping those with detail cannot leave the
        // test passing on nothing.
        var checkedOnes = 0;
        var names = Enumerable.Range(1, 8).Select(n => (ArtNames.Ball(n), ShowcaseScene.Landscape.SkinPosition(n)))
            .Concat(Enumerable.Range(0, 3).Select(i => (ShowcaseScene.BrickSprites[i], ShowcaseScene.Landscape.BrickPositions[i])));
        var background = ArtCatalog.Render(ArtNames.BackgroundDay);
        foreach (var (sprite, at) in names)
        {
            var (mean, plain) = CentreOf(ArtCatalog.Render(sprite));
            if (!plain) continue; // a centre with detail (a seam, a logo) is not a fair colour probe
            var (x, y) = run.PixelOf(at);
            var drawn = run.Shot.At(x, y);
            // Scales the screenshot position to the background's own size, multiplying first so
            // that whole-number division loses little.
            var behind = Rgb(background.GetPixel(x * background.Width / 1920, y * background.Height / 1080));
            Assert.True(Distance(drawn, mean) <= 40, $"{sprite} at ({x}, {y}) is {drawn}, its picture's centre is {mean}");
            // Where the background is itself within 40 of the sprite's colour, the check above
            // would pass with no sprite drawn; this one would not.
            Assert.True(Distance(drawn, behind) > Distance(drawn, mean), $"{sprite} at ({x}, {y}) looks like the background {behind}");
            checkedOnes++;
        }
        Assert.True(checkedOnes >= 4, $"only {checkedOnes} sprites have a plain centre to probe");
    }

    [WindowFact]
    public void The_line_is_drawn_in_its_colour_and_width()
    {
        var start = ShowcaseScene.Landscape.FrontArmTip;
        var end = ShowcaseScene.Landscape.BandHold;
        var middle = Vector2.Lerp(start, end, 0.35f);
        var (x, y) = run.PixelOf(middle);
        Assert.True(Distance(run.Shot.At(x, y), Rgb(ShowcaseScene.BandColor)) <= 12, $"the band at ({x}, {y}) is {run.Shot.At(x, y)}");

        // across the band, a little beyond its half width, the band colour is gone
        var along = Vector2.Normalize(end - start);
        // Turning the unit vector by a quarter gives the direction across the band, so the factor
        // is a distance in world units: half the width and 0.12 more.
        var across = new Vector2(-along.Y, along.X) * (ShowcaseScene.BandWidth / 2 + 0.12f);
        foreach (var side in new[] { middle + across, middle - across })
        {
            var (sx, sy) = run.PixelOf(side);
            Assert.True(Distance(run.Shot.At(sx, sy), Rgb(ShowcaseScene.BandColor)) > 30, $"({sx}, {sy}) beside the band still has its colour");
        }
    }

    [WindowFact]
    public void The_title_is_light_lettering_with_a_dark_outline()
    {
        var c = ShowcaseScene.Landscape.TitleCentre;
        var s = ShowcaseScene.Landscape.TitleSize;
        // The layout's centre and size are already in screen pixels, so they are not passed
        // through the camera. The lower limits below catch missing lettering, the upper ones an
        // area filled with a single tone.
        var (light, dark, _) = Survey(c.X - s.X / 2, c.Y - s.Y / 2, c.X + s.X / 2, c.Y + s.Y / 2);
        Assert.InRange(light, 0.04, 0.6);
        Assert.InRange(dark, 0.02, 0.6);
    }

    [WindowFact]
    public void The_buttons_show_their_colour_and_the_disabled_one_is_grey()
    {
        (int R, int G, int B) LeftPart(Vector2 centre)
        {
            // Samples a strip left of the middle: on a button 100 wide it runs from 42 to 30
            // pixels left of the centre, over the middle 40 % of the height.
            var s = ShowcaseScene.Landscape.ButtonSize;
            return Survey(centre.X - s.X * 0.42f, centre.Y - s.Y * 0.2f, centre.X - s.X * 0.3f, centre.Y + s.Y * 0.2f).Mean;
        }
        var play = LeftPart(ShowcaseScene.Landscape.PlayButtonCentre);
        // Green must lead both other channels by more than 40, while grey below means that the
        // highest and lowest channels lie less than 40 apart.
        Assert.True(play.G - Math.Max(play.R, play.B) > 40, $"the play button is {play}, not green");
        var locked = LeftPart(ShowcaseScene.Landscape.LockedButtonCentre);
        Assert.True(Math.Max(locked.R, Math.Max(locked.G, locked.B)) - Math.Min(locked.R, Math.Min(locked.G, locked.B)) < 40,
            $"the locked button is {locked}, not grey");
    }

    [WindowFact]
    public void The_input_field_shows_its_text_and_the_dropdown_its_picture()
    {
        var f = ShowcaseScene.Landscape.NameFieldCentre;
        var w = ShowcaseScene.Landscape.WidgetSize;
        // Drawn in by 10 pixels on each side, so that the field's edge does not count as
        // lettering.
        var (light, dark, _) = Survey(f.X - w.X / 2 + 10, f.Y - w.Y / 2 + 10, f.X + w.X / 2 - 10, f.Y + w.Y / 2 - 10);
        Assert.True(dark > 0.02, $"no dark lettering in the name field ({dark:P1})");
        // Some pixels must be neither light nor dark.
        Assert.True(light + dark < 1);

        // the chosen entry is ball 2, a yellow-green tennis ball, at the left of the box
        var d = ShowcaseScene.Landscape.DropdownCentre;
        // The probe is a square of 0.6 of the box's height, centred vertically and 0.2 of the
        // height in from the left: for a height of 50, 30 pixels wide and starting 10 in.
        var side = w.Y * 0.6f;
        var x0 = d.X - w.X / 2 + w.Y * 0.2f;
        var tennis = 0;
        var total = 0;
        for (var y = (int)(d.Y - side / 2); y < d.Y + side / 2; y++)
        for (var x = (int)x0; x < x0 + side; x++)
        {
            var c = run.Shot.At(x, y);
            if (c.G > 150 && c.R > 110 && c.B < 110) tennis++;
            total++;
        }
        Assert.True(tennis > total / 4, $"only {tennis} of {total} pixels of the drop-down's picture are tennis-ball yellow");
    }
}

[Collection("desktop program")]
public sealed class LetterboxWindowTests() : TempFolderTest("crumbo-letterbox-")
{
    [WindowFact]
    public void A_window_of_another_shape_shows_the_whole_picture_between_dark_bars()
    {
        var (frame, win) = ShootFrameAndWindow("--scene", SceneNames.Showcase, "--frames", "12", "--windowed", "900x700");
        Assert.Equal((900, 700), (win.Width, win.Height));

        // 900 / 1920 = 0.46875: the picture is 900×506.25, with 96.9 pixels of bar above and below
        var bar = Crumbo.Desktop.Hosting.CrumboGame.BarColor;
        // The picture ends at 96.9 + 506.25 = 603.1, so rows 94 and 604 lie just inside the two
        // bars and catch a picture that is shifted or too tall.
        foreach (var y in new[] { 0, 50, 94, 604, 650, 699 })
        foreach (var x in new[] { 0, 300, 899 })
        {
            var c = win.At(x, y);
            Assert.True(Math.Abs(c.R - bar.R) <= 3 && Math.Abs(c.G - bar.G) <= 3 && Math.Abs(c.B - bar.B) <= 3, $"({x}, {y}) is {c}, not a bar");
        }

        // a plain spot of the panel shows the same colour in the frame and, scaled, in the window
        var panelGap = new Vector2(1640, 575);
        var inFrame = frame.At((int)panelGap.X, (int)panelGap.Y);
        // The same scale plus the upper bar's height: (1640, 575) becomes (769, 366). The
        // tolerance of 20 allows for the blending that scaling brings.
        var inWindow = win.At((int)MathF.Round(panelGap.X * 0.46875f), (int)MathF.Round(96.875f + panelGap.Y * 0.46875f));
        Assert.True(Math.Abs(inFrame.R - inWindow.R) <= 20 && Math.Abs(inFrame.G - inWindow.G) <= 20 && Math.Abs(inFrame.B - inWindow.B) <= 20,
            $"the frame has {inFrame} where the window has {inWindow}");
        // The window's centre must differ from the bar, or an empty window would pass the checks
        // on the bars.
        Assert.NotEqual(bar.R, win.At(450, 350).R);
    }
    [WindowFact]
    public void Turning_the_screen_to_portrait_turns_the_window()
    {
        var (frame, win) = ShootFrameAndWindow("--scene", SceneNames.Showcase, "--portrait", "--frames", "12");
        Assert.Equal((1080, 1920), (frame.Width, frame.Height));
        Assert.True(win.Height > win.Width, $"the window stayed {win.Width}x{win.Height}");
        // a 9:16 window: the picture fills it, no bars
        Assert.Equal(9f / 16f, win.Width / (float)win.Height, 2);
        var bar = Crumbo.Desktop.Hosting.CrumboGame.BarColor;
        var corner = win.At(2, 2);
        // One channel more than 3 away from the bar's colour is enough to count as picture.
        Assert.False(Math.Abs(corner.R - bar.R) <= 3 && Math.Abs(corner.G - bar.G) <= 3 && Math.Abs(corner.B - bar.B) <= 3, "a bar where the picture should be");
    }

    [WindowFact]
    public void A_landscape_scene_turns_a_portrait_start_back_and_the_window_follows()
    {
        // The scene's own orientation must win over the --portrait argument within the six frames.
        var (frame, win) = ShootFrameAndWindow("--scene", SceneNames.HomeScene1, "--portrait", "--frames", "6");
        Assert.Equal((1920, 1080), (frame.Width, frame.Height));
        Assert.True(win.Width > win.Height, $"the window is {win.Width}x{win.Height}");
    }
}

[Collection("desktop program")]
public sealed class MoveUpWindowTests() : TempFolderTest("crumbo-moveup-")
{
    [WindowFact]
    public void Move_up_is_played_from_its_home_in_a_portrait_window_with_the_ball_in_the_middle()
    {
        // ShootFrameAndWindow makes the folder too, but the input file has to be there before it
        // is called.
        Directory.CreateDirectory(_dir);
        var input = Path.Combine(_dir, "input.txt");
        // Move Up's home (landscape): play; on the tap screen (portrait) a press starts the run
        File.WriteAllText(input, "5 click PlayMoveUpButton\n20 down 540 1000\n22 up 540 1000\n");
        var (frame, win) = ShootFrameAndWindow("--scene", SceneNames.HomeScene4, "--frames", "60", "--input", input);
        Assert.Equal((1080, 1920), (frame.Width, frame.Height));
        Assert.True(win.Height > win.Width, $"the window stayed {win.Width}x{win.Height}");

        // the night sky at the top; the camera follows the ball, so the tennis ball is in the middle
        var sky = frame.At(1000, 1700);
        Assert.True(sky.B > sky.G && sky.R < 200, $"the sky is {sky}");
        var tennis = 0;
        // Every third pixel around the centre (540, 960) gives 21 × 21 = 441 probes, of which more
        // than 40 must have the ball's colour.
        for (var y = 930; y <= 990; y += 3)
        for (var x = 510; x <= 570; x += 3)
        {
            var c = frame.At(x, y);
            if (c.G > 150 && c.R > 110 && c.B < 110) tennis++;
        }
        Assert.True(tennis > 40, $"only {tennis} tennis-ball pixels in the middle of the screen");
    }
}

[Collection("desktop program")]
public sealed class OffscreenTests() : TempFolderTest("crumbo-offscreen-")
{
    [Fact]
    public void A_caller_that_asks_for_the_offscreen_driver_gets_captures_with_no_display()
    {
        // Returning early counts as a pass on other systems, not as a skip.
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(_dir);
        var shot = Path.Combine(_dir, "offscreen.png");
        // A null value makes ProgramRunner remove the variable from the child's environment, so a
        // developer's own display cannot help the run along.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["SDL_VIDEODRIVER"] = "offscreen" };
        // The virtual screen must stay off, as xvfb-run would set DISPLAY again.
        var result = ProgramRunner.Run(["--scene", SceneNames.Showcase, "--frames", "5", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data")],
            underVirtualScreen: false, env);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode} (drawing with no X server needs EGL: apt-get install libegl1):\n{result.Stderr}");
        var frame = PngPicture.Read(File.ReadAllBytes(shot));
        // the offscreen window stays small, but the capture is the whole reference picture
        Assert.Equal((1920, 1080), (frame.Width, frame.Height));
        // and it holds the drawn scene: the catapult's band in its colour
        var host = new HeadlessHost(GameSetup.Register);
        // The headless scene gives only the camera, to find the band's pixel in the capture.
        host.LoadScene(SceneNames.Showcase);
        var layout = ShowcaseScene.Landscape;
        var p = host.Engine.MainCamera!.WorldToScreenPoint(Vector2.Lerp(layout.FrontArmTip, layout.BandHold, 0.35f));
        var c = frame.At((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
        var band = ShowcaseScene.BandColor;
        Assert.True(Math.Abs(c.R - band.R) <= 12 && Math.Abs(c.G - band.G) <= 12 && Math.Abs(c.B - band.B) <= 12, $"the band is {c}");
    }
}

[Collection("desktop program")]
public sealed class ProgramStartTests
{
    /// <summary>
    /// Null means removed rather than empty. The tests share this dictionary, so one that needs
    /// more variables copies it first.
    /// </summary>
    private static readonly Dictionary<string, string?> NoDisplay = new()
    {
        ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["SDL_VIDEODRIVER"] = null,
    };

    private static string OnlyLine(string stderr)
    {
        // Trimming and dropping empty entries keep a final line break or a carriage return from
        // counting as a line.
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(lines.Length == 1, "expected one line, got:\n" + stderr);
        return lines[0];
    }

    [Fact]
    public void With_no_display_the_program_says_so_in_one_line()
    {
        if (!OperatingSystem.IsLinux()) return;
        var result = ProgramRunner.Run(["--frames", "1"], underVirtualScreen: false, NoDisplay);
        // Code 3 stands for a missing display, while the tests below expect 2 for a wrong argument
        // or setting.
        Assert.Equal(3, result.ExitCode);
        var line = OnlyLine(result.Stderr);
        Assert.StartsWith("crumbo: no display available (", line);
        Assert.EndsWith("; run under a desktop session or xvfb-run", line);
    }

    [Fact]
    public void An_unknown_scene_stops_the_program_before_any_window()
    {
        // On Linux there is no display here either, so code 2 instead of 3 shows that the scene's
        // name is checked first.
        var result = ProgramRunner.Run(["--scene", "NoSuchScene"], underVirtualScreen: false, NoDisplay);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("unknown scene \"NoSuchScene\"", OnlyLine(result.Stderr));
    }

    [Fact]
    public void A_font_setting_that_names_no_font_says_what_is_wrong()
    {
        // The file name is fixed and expected not to exist; the message must name both the
        // variable and the file.
        var env = new Dictionary<string, string?>(NoDisplay) { ["CRUMBO_FONT"] = Path.Combine(Path.GetTempPath(), "no-such-font.ttf") };
        var result = ProgramRunner.Run(["--frames", "1"], underVirtualScreen: false, env);
        Assert.Equal(2, result.ExitCode);
        var line = OnlyLine(result.Stderr);
        Assert.Contains("CRUMBO_FONT", line);
        Assert.Contains("no-such-font.ttf", line);
    }

    [Fact]
    public void A_bad_argument_prints_the_usage()
    {
        var result = ProgramRunner.Run(["--frames", "many"], underVirtualScreen: false, NoDisplay);
        Assert.Equal(2, result.ExitCode);
        // The usage text may take several lines, so the whole error output is searched instead of
        // using OnlyLine.
        Assert.Contains("--frames", result.Stderr);
        Assert.Contains("usage: crumbo", result.Stderr);
    }
}
