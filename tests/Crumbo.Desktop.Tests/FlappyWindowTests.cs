using Crumbo.Game.Common;

namespace Crumbo.Desktop.Tests;

/// <summary>Flappy's play scene drawn by the window under a virtual screen: sky, hills, the ground strip, the flyer and the count.</summary>
[Collection("desktop program")]
public sealed class FlappyWindowTests() : TempFolderTest("crumbo-flappy-window-")
{
    [WindowFact]
    public void The_play_scene_draws_its_world_and_its_count_with_no_missing_pictures()
    {
        Directory.CreateDirectory(_dir);
        var shot = Path.Combine(_dir, "flappy.png");
        var result = ProgramRunner.Run(
            ["--scene", SceneNames.FlappyBallMainScene, "--frames", "10", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data")],
            underVirtualScreen: true);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}:\n{result.Stderr}");
        Assert.DoesNotContain("no picture named", result.Stderr);
        Assert.DoesNotContain("error in", result.Stderr);
        var frame = PngPicture.Read(File.ReadAllBytes(shot));
        Assert.Equal((1920, 1080), (frame.Width, frame.Height));

        // the sky high on the left is blue; the bottom strip is the earth of the ground
        var sky = frame.At(300, 420);
        Assert.True(sky.B > sky.R + 40, $"the sky is {sky}");
        var earth = Mean(frame, 0, 1040, 1920, 1075);
        Assert.True(earth.R > earth.B + 30 && earth.R > 80, $"the ground is {earth}");
        // the pillar count: gold lettering at the top centre
        var gold = 0;
        for (var y = 40; y < 140; y++)
        for (var x = 900; x < 1020; x++)
        {
            var c = frame.At(x, y);
            if (c.R > 220 && c.G > 130 && c.G < 200 && c.B < 60) gold++;
        }
        Assert.True(gold > 200, $"only {gold} gold pixels where the count is");
    }

    private static (int R, int G, int B) Mean(PngPicture p, int x0, int y0, int x1, int y1)
    {
        long r = 0, g = 0, b = 0, n = 0;
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
        {
            var c = p.At(x, y);
            r += c.R; g += c.G; b += c.B; n++;
        }
        return ((int)(r / n), (int)(g / n), (int)(b / n));
    }
}
