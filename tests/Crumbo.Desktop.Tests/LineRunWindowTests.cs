using Crumbo.Game.Common;

namespace Crumbo.Desktop.Tests;

/// <summary>Line Run drawn by the window under a virtual screen: the run with its track and distance, and the world select played by an input file.</summary>
[Collection("desktop program")]
public sealed class LineRunWindowTests() : TempFolderTest("crumbo-linerun-window-")
{
    private (PngPicture Frame, string Stderr) Shoot(string scene, int frames, string? input = null)
    {
        Directory.CreateDirectory(_dir);
        var shot = Path.Combine(_dir, scene + ".png");
        var args = new List<string> { "--scene", scene, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data") };
        if (input is not null)
        {
            var file = Path.Combine(_dir, "input.txt");
            File.WriteAllText(file, input);
            args.AddRange(["--input", file]);
        }
        var result = ProgramRunner.Run(args.ToArray(), underVirtualScreen: true);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}:\n{result.Stderr}");
        Assert.DoesNotContain("no picture named", result.Stderr);
        Assert.DoesNotContain("error in", result.Stderr);
        return (PngPicture.Read(File.ReadAllBytes(shot)), result.Stderr);
    }

    [WindowFact]
    public void The_run_draws_its_sky_its_neon_track_and_the_distance()
    {
        var (frame, _) = Shoot(SceneNames.LineRunMainScene, 10);
        Assert.Equal((1920, 1080), (frame.Width, frame.Height));
        var sky = frame.At(300, 300);
        Assert.True(sky.B > sky.R + 40, $"the sky is {sky}");
        // the glowing line on top of the track, and the dark road under it
        var line = frame.At(960, 955);
        Assert.True(line.G > 180 && line.B > 180 && line.R < 150, $"the track's line is {line}");
        var road = frame.At(960, 1040);
        Assert.True(road.R < 140 && road.G < 140, $"the road is {road}");
        var gold = 0;
        for (var y = 40; y < 140; y++)
        for (var x = 860; x < 1060; x++)
        {
            var c = frame.At(x, y);
            if (c.R > 220 && c.G > 130 && c.G < 200 && c.B < 60) gold++;
        }
        Assert.True(gold > 200, $"only {gold} gold pixels where the distance is");
    }

    [WindowFact]
    public void The_world_select_played_by_an_input_file_names_the_shortfall()
    {
        var (frame, stderr) = Shoot(SceneNames.DifficultLevelsScene, 30, "10 click WantToBuyHardWorld\n");
        Assert.DoesNotContain("does nothing", stderr);
        // the not-enough pop-up's cream panel now fills the middle of the screen
        var panel = frame.At(960, 640);
        Assert.True(panel.R > 200 && panel.G > 190 && panel.B > 150, $"the middle of the screen is {panel}");
    }
}
