using System.Globalization;
using System.Numerics;
using System.Text;
using Crumbo.Game.Catapult;
using Crumbo.Game.Common;

using static Crumbo.Desktop.Tests.LevelOneInWindow;

namespace Crumbo.Desktop.Tests;

/// <summary>
/// The window's drawing shortcuts change no pixel: it draws again only the part of the picture that changed
/// since the frame before, and writes opaque pictures over what lies below without blending. These runs
/// play the same frames twice, once so and once drawn plainly (--plain-drawing: every frame whole, every
/// picture blended), and the window's pictures must be the same to the last pixel: a ball in flight, then
/// bouncing back with the score counting, over a still level; smoke rising in the ball shop; the endless
/// games running.
/// </summary>
[Collection("desktop program")]
public sealed class PartialRedrawWindowTests() : TempFolderTest("crumbo-redraw-window-")
{
    /// <summary>Level 1's first recorded shot: the ball grabbed at rest, pulled over ten frames and let go at frame 40.</summary>
    private static string LevelShot()
    {
        var anchor = BallAnchor();
        var pull = LevelSolutions.Get(1)!.Shots[0];
        var from = Screen(anchor);
        var to = Screen(anchor + new Vector2(pull.X, pull.Y));
        var script = new StringBuilder().AppendLine($"30 down {F(from.X)} {F(from.Y)}");
        for (var i = 1; i <= 10; i++)
        {
            var at = Vector2.Lerp(from, to, i / 10f);
            script.AppendLine($"{30 + i} move {F(at.X)} {F(at.Y)}");
        }
        return script.AppendLine($"40 up {F(to.X)} {F(to.Y)}").ToString();
    }

    public static TheoryData<string, string, int> Runs => new()
    {
        // the ball in flight, its trail and the aim's dots over a level that stands still
        { SceneNames.MainScene, "shot", 62 },
        // the ball bounced back off the tower and rolling, the score counted up
        { SceneNames.MainScene, "shot", 200 },
        { SceneNames.BallsScene, "", 75 },
        { SceneNames.HomeScene1, "", 75 },
        { SceneNames.FlappyBallMainScene, "20 down 640 360\n21 up 640 360\n50 down 640 360\n51 up 640 360\n", 70 },
        { SceneNames.LineRunMainScene, "", 90 },
    };

    [WindowTheory]
    [MemberData(nameof(Runs))]
    public void The_shortcuts_draw_the_picture_plain_drawing_draws(string scene, string input, int frames)
    {
        var partly = Shoot(scene, input == "shot" ? LevelShot() : input, frames, "partly", plain: false);
        var whole = Shoot(scene, input == "shot" ? LevelShot() : input, frames, "whole", plain: true);
        Assert.Equal((whole.Width, whole.Height), (partly.Width, partly.Height));
        var differing = 0;
        (int X, int Y)? first = null;
        for (var i = 0; i < whole.Rgba.Length; i += 4)
        {
            if (whole.Rgba.AsSpan(i, 3).SequenceEqual(partly.Rgba.AsSpan(i, 3))) continue;
            differing++;
            first ??= (i / 4 % whole.Width, i / 4 / whole.Width);
        }
        Assert.True(differing == 0, $"{differing} pixels differ, the first at {first}");
    }

    private PngPicture Shoot(string scene, string input, int frames, string name, bool plain)
    {
        var data = Path.Combine(_dir, name);
        PrepareData(data);
        var inputFile = Path.Combine(_dir, name + "-input.txt");
        File.WriteAllText(inputFile, input);
        var picture = Path.Combine(_dir, name + ".png");
        List<string> args = ["--scene", scene, "--input", inputFile, "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--window-capture", picture, "--data-dir", data];
        if (plain) args.Add("--plain-drawing");
        var result = ProgramRunner.Run(args, underVirtualScreen: true);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}:\n{result.Stderr}");
        return PngPicture.Read(File.ReadAllBytes(picture));
    }
}
