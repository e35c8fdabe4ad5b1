using System.Globalization;
using System.Numerics;
using System.Text;
using Crumbo.Game.Catapult;
using Crumbo.Game.Common;

using static Crumbo.Desktop.Tests.LevelOneInWindow;

namespace Crumbo.Desktop.Tests;

/// <summary>
/// "Show me" in the window, driven by an input file: level 1 failed three times (each ball pressed and let
/// go where it rests, so it drops off the catapult), the offer taken, and the picture taken just after the
/// hand has let go of the recorded pull.
/// </summary>
[Collection("desktop program")]
public sealed class ShowMeWindowTests() : TempFolderTest("crumbo-showme-window-")
{
    [WindowFact]
    public void The_offer_shows_the_solution_with_the_hand_on_the_pointer_and_the_caption()
    {
        var data = Path.Combine(_dir, "data");
        LevelOneInWindow.PrepareData(data);

        var record = LevelOneInWindow.Record;
        var anchor = LevelOneInWindow.BallAnchor();
        var ball = Screen(anchor);
        var script = new StringBuilder();
        const int TryFrames = 421;
        for (var t = 0; t < ShowMeState.FailuresBeforeOffer; t++)
        {
            for (var b = 0; b < record.balls; b++)
            {
                var f = t * TryFrames + 31 + b * 64;
                script.AppendLine($"{f} down {F(ball.X)} {F(ball.Y)}").AppendLine($"{f + 1} up {F(ball.X)} {F(ball.Y)}");
            }
            script.AppendLine($"{t * TryFrames + 420} click {(t + 1 < ShowMeState.FailuresBeforeOffer ? "ReloadLevelButton" : "ShowMeButton")}");
        }
        var input = Path.Combine(_dir, "input.txt");
        File.WriteAllText(input, script.ToString());
        // the demonstration's scene is made at the end of the click's frame; its first pull is let go 44
        // frames later, and the picture comes a few frames after that
        var clickFrame = (ShowMeState.FailuresBeforeOffer - 1) * TryFrames + 420;
        var frames = clickFrame + 1 + 48;

        var shot = Path.Combine(_dir, "showme.png");
        var result = ProgramRunner.Run(
            ["--scene", SceneNames.MainScene, "--input", input, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", shot, "--data-dir", data],
            underVirtualScreen: true);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}:\n{result.Stderr}");
        Assert.DoesNotContain("does nothing", result.Stderr);
        var frame = PngPicture.Read(File.ReadAllBytes(shot));

        // "Solution" in gold on its dark badge below the score
        var gold = 0;
        for (var y = 230; y < 295; y++)
        for (var x = 860; x < 1140; x++)
        {
            var c = frame.At(x, y);
            if (c.R > 220 && c.G > 130 && c.G < 200 && c.B < 60) gold++;
        }
        Assert.True(gold > 300, $"only {gold} gold pixels where the caption is");

        // the white glove's finger just below the pointer, which rests where the recorded pull let go
        var pull = LevelSolutions.Get(1)!.Shots[0];
        var tip = Screen(anchor + new Vector2(pull.X, pull.Y));
        var white = 0;
        for (var y = (int)tip.Y + 6; y < (int)tip.Y + 40; y++)
        for (var x = (int)tip.X - 12; x < (int)tip.X + 12; x++)
        {
            var c = frame.At(x, y);
            if (c.R > 235 && c.G > 235 && c.B > 235) white++;
        }
        Assert.True(white > 150, $"only {white} white pixels of the hand's finger below {tip}");
    }
}
