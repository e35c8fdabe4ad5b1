using System.Net;
using System.Net.Sockets;
using Crumbo.Game.Common;
using Crumbo.Platform.Prefs;

namespace Crumbo.Desktop.Tests;

/// <summary>The leaderboard drawn by the window under a virtual screen when nothing answers at the database address.</summary>
[Collection("desktop program")]
public sealed class OnlineWindowTests() : TempFolderTest("crumbo-online-window-")
{
    [WindowFact]
    public void The_board_with_no_server_shows_its_title_and_the_unable_to_connect_pop_up_with_no_missing_pictures()
    {
        var data = Path.Combine(_dir, "data");
        new PreferencesStore(data, new StringWriter()).SetString("game", "easy");
        var shot = Path.Combine(_dir, "board.png");
        // a loopback port nothing listens on: the connection is refused at once
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        var result = ProgramRunner.Run(
            ["--scene", SceneNames.AllTimesTopScorersScene, "--frames", "60", "--screenshot", shot, "--data-dir", data],
            underVirtualScreen: true, env: new Dictionary<string, string?> { ["CRUMBO_DATABASE_URL"] = $"http://127.0.0.1:{port}" });

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}:\n{result.Stderr}");
        Assert.DoesNotContain("no picture named", result.Stderr);
        Assert.DoesNotContain("error in", result.Stderr);
        Assert.Contains("the leaderboard could not be read: nothing answers", result.Stderr);
        var frame = PngPicture.Read(File.ReadAllBytes(shot));
        Assert.Equal((1920, 1080), (frame.Width, frame.Height));
        // the pop-up's cream panel fills the middle of the screen
        var panel = frame.At(450, 760);
        Assert.True(panel.R > 220 && panel.G > 200 && panel.B > 160, $"the pop-up's panel is {panel}");
        // the title "Easy World" in green above it (dimmed by the pop-up's shade)
        var green = 0;
        for (var y = 110; y < 190; y++)
        for (var x = 760; x < 1160; x++)
        {
            var c = frame.At(x, y);
            if (c.G > c.R + 40 && c.G > c.B + 40) green++;
        }
        Assert.True(green > 300, $"only {green} green pixels where the title is");
    }

    [WindowFact]
    public void The_profile_forms_country_list_opens_with_the_flag_pictures_of_its_countries()
    {
        Directory.CreateDirectory(_dir);
        var input = Path.Combine(_dir, "open.txt");
        // a press and release on the drop-down opens its list below it
        File.WriteAllText(input, "0 down 1110 700\n1 up 1110 700\n");
        var shot = Path.Combine(_dir, "form.png");

        var result = ProgramRunner.Run(
            ["--scene", SceneNames.UserDetailsScene, "--input", input, "--frames", "12", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data")],
            underVirtualScreen: true);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}:\n{result.Stderr}");
        Assert.DoesNotContain("no picture named", result.Stderr);
        var frame = PngPicture.Read(File.ReadAllBytes(shot));
        // the second entry is Argentina (a sky-blue band on top), the third Austria (red, white, red)
        var sky = frame.At(826, 845);
        Assert.True(sky.B > 190 && sky.R is > 90 and < 150, $"Argentina's top band is {sky}");
        var red = frame.At(826, 922);
        Assert.True(red.R > 170 && red.G < 60 && red.B < 80, $"Austria's top band is {red}");
        var white = frame.At(826, 945);
        Assert.True(white.R > 230 && white.G > 230 && white.B > 230, $"Austria's middle band is {white}");
    }
}
