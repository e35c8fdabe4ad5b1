/*
 * Tests the scene benchmark by itself and inside the running program. The first class drives
 * SceneBench by hand with made-up frame times: SceneToLoad names the next scene, Loaded gives its
 * load time, FrameParts and FramePresented feed each frame, and Empty tells when blank frames are
 * wanted. The second class starts the desktop program with --bench under a virtual screen and
 * reads its output, so it depends on the wording of the printed lines.
 */
using Crumbo.Desktop.Hosting;
using Crumbo.Game;
using Crumbo.Platform;

namespace Crumbo.Desktop.Tests;

public class SceneBenchTests
{
    [Fact]
    public void Empty_frames_come_first_then_each_scene_with_its_first_visit_and_warmed_up_frames_then_empty_frames_again()
    {
        var output = new StringWriter();
        // Two warm-up and three measured frames make five frames for the opening blank stretch and
        // five for each scene. The blank stretch after a scene takes four: one dropped, three
        // measured.
        var bench = new SceneBench(["A", "B"], output, warmupFrames: 2, measuredFrames: 3);
        Assert.True(bench.Empty);
        Assert.Null(bench.SceneToLoad());
        // 50 and 9 are warm-up and are dropped; 2, 2 and 5 give the mean 3, median 2 and worst 5
        // expected below.
        foreach (var ms in new[] { 50.0, 9, 2, 2, 5 }) bench.FramePresented(ms, null);
        Assert.False(bench.Empty);

        Assert.Equal("A", bench.SceneToLoad());
        // The name is handed out once and the next call gives null, so a caller that asks on every
        // frame starts one load.
        Assert.Null(bench.SceneToLoad());
        bench.Loaded(12);
        // first visit 40 ms, warm-up 40 and 30, then 4, 6, 20 (worst)
        foreach (var ms in new[] { 40.0, 30, 4, 6, 20 })
        {
            bench.FrameParts(0.5, 1.5, 10, screensDrawn: 1.5);
            bench.FramePresented(ms, "A");
        }
        // empty frames measured beside the scene: the first, after the scene's last frame, is not counted
        Assert.Equal(4, bench.EmptyFramesAfterScene);
        Assert.True(bench.Empty);
        Assert.Null(bench.SceneToLoad());
        // 99 is dropped, which leaves a mean of 4. A's own mean is (4 + 6 + 20) / 3 = 10, so its
        // printed ratio is 10 / 4 = 2.50, taken against these neighbouring blank frames and not
        // the opening mean of 3.
        foreach (var ms in new[] { 99.0, 4, 4, 4 }) bench.FramePresented(ms, "A");

        Assert.Equal("B", bench.SceneToLoad());
        bench.Loaded(1);
        // B's frames are presented under the name C, so its result has EndedIn set and its line
        // says it moved on. Its mean of 3 over blank frames of 2 gives 1.50x.
        foreach (var ms in new[] { 8.0, 3, 3, 3, 3 }) bench.FramePresented(ms, "C");
        foreach (var ms in new[] { 1.0, 2, 2, 2 }) bench.FramePresented(ms, "C");
        Assert.True(bench.Done);

        var (empty, a, b) = (bench.Results[0], bench.Results[1], bench.Results[2]);
        Assert.Equal((SceneBench.EmptyFrame, 3.0, 2.0, 5.0), (empty.Scene, empty.MeanMs, empty.MedianMs, empty.WorstMs));
        Assert.Equal(("A", 12.0, 40.0, 10.0, 6.0, 20.0, 4.0), (a.Scene, a.LoadMs, a.FirstVisitMs, a.MeanMs, a.MedianMs, a.WorstMs, a.EmptyMeanMs));
        // The same parts were fed with each of A's frames, so the means equal the values given.
        Assert.Equal((0.5, 1.5, 10.0), (a.LogicMs, a.DrawMs, a.DrawCalls));
        Assert.Null(a.EndedIn);
        Assert.Equal(("C", 2.0), (b.EndedIn, b.EmptyMeanMs));
        // the pixels drawn, and the worst of the empty frames beside each scene (the first after it not counted)
        Assert.Equal((1.5, 4.0, 2.0), (a.ScreensDrawn, a.EmptyWorstMs, b.EmptyWorstMs));

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(4, lines.Length);
        Assert.Contains("(empty frame)", lines[0]);
        Assert.Contains("2.50x the empty frame (4.00 ms just after)", lines[1]);
        Assert.Contains("1.50x the empty frame", lines[2]);
        Assert.Contains("moved on to C", lines[2]);
        Assert.Contains("whose worst 4.00", lines[1]);
        Assert.Contains("1.5 screens of pixels drawn", lines[1]);
        Assert.Contains("the empty frames' own worst 5.00 ms", lines[3]);
        // B's ratio of exactly 1.5 is not counted, so that limit is strict. The worst frame comes
        // from the measured frames; the 40 ms first visit is reported apart.
        Assert.Contains("2 scenes; slowest frame A at 2.50x the empty frame (1 over 1.5x); worst frame 20.00 ms in A (1 over 8 ms); slowest first visit 40.00 ms in A", lines[3]);
    }
}

[Collection("desktop program")]
public sealed class WindowBenchTests
{
    [WindowFact]
    public void The_bench_walks_every_registered_scene_in_a_throwaway_profile()
    {
        // The home starts empty under a random name, so a Crumbo folder found in it after the run
        // can only have come from the program.
        var home = Path.Combine(Path.GetTempPath(), "crumbo-bench-home-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(home);
        try
        {
            var result = ProgramRunner.Run(["--bench", "--frames", "2"], underVirtualScreen: true,
                new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = Path.Combine(home, "data"), ["CRUMBO_DATA_DIR"] = null });
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}:\n{result.Stderr}");

            var lines = result.Stdout.Split('\n').Where(l => l.StartsWith("bench: ", StringComparison.Ordinal)).ToList();
            Assert.Contains(SceneBench.EmptyFrame, lines[0]);
            // Registering the game in a second engine gives the names to expect, so a newly
            // registered scene is checked without a change here.
            var catalogue = new Engine();
            GameSetup.Register(catalogue);
            var scenes = catalogue.Scenes.Registered.Select(s => s.Name).ToList();
            Assert.True(scenes.Count > 5);
            // The space after the name keeps a scene from matching the line of another whose name
            // merely begins the same way.
            foreach (var name in scenes)
                Assert.Single(lines, l => l.StartsWith($"bench: {name} ", StringComparison.Ordinal) && l.Contains("first visit"));
            Assert.StartsWith($"bench: {GameSetup.FirstScene} ", lines[1]);
            Assert.Contains($"{scenes.Count} scenes;", result.Stdout);
            // the walk ends with a catapult level played to its pass by its recorded solution
            Assert.Single(lines, l => l.StartsWith($"bench: level {CrumboGame.BenchLevel} played ", StringComparison.Ordinal) && l.Contains("passed at frame"));
            // nothing was written to the player's own data folder
            Assert.False(Directory.Exists(Path.Combine(home, "data", "Crumbo")), "the bench wrote into the player's profile");
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    [WindowFact]
    public void A_portrait_window_smaller_than_the_reference_has_its_picture_drawn_at_the_size_it_shows()
    {
        var result = ProgramRunner.Run(["--bench", "--scene", "MoveUpTapScene", "--frames", "2"], underVirtualScreen: true);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}:\n{result.Stderr}");

        // "bench: 531x944 window (reference 1080x1920, drawn at 531x944); first frame …"
        var match = System.Text.RegularExpressions.Regex.Match(result.Stdout, @"bench: (\d+)x(\d+) window \(reference (\d+)x(\d+), drawn at (\d+)x(\d+)\)");
        Assert.True(match.Success, result.Stdout);
        int At(int group) => int.Parse(match.Groups[group].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal((1080, 1920), (At(3), At(4)));
        // If the window were as large as the reference, the last check would pass whichever of the
        // two sizes the picture was drawn at.
        Assert.True(At(2) < 1920 && At(2) > At(1), $"the window did not turn to a portrait shape smaller than the reference: {match.Value}");
        // drawn pixel for pixel as shown: not the whole reference picture shrunk every frame
        Assert.Equal((At(1), At(2)), (At(5), At(6)));
    }
}
