/*
 * Calls the run command inside the test process with short click scripts, then judges it by its
 * exit code, its two text streams and the JSON dump. The Run helper gives each run its own folder
 * but the same scene and seed, so runs differ only in script, frame count and flags, and whole
 * dumps can be compared as text. The input file tests call the command directly, because they
 * expect it to stop before anything is played. Run changes the static settings and levels path,
 * and Dispose has to undo that for the tests that follow.
 */
using System.Text.Json.Nodes;
using Crumbo.Cli;
using Crumbo.Game.Catapult;
using Crumbo.Game.Services;
using Crumbo.Game.State;
using Crumbo.Platform.Hosting;

namespace Crumbo.Game.Tests.Hosting;

/// <summary>
/// The command line's headless <c>run</c> of the home screen: scripted clicks go only where a player's press
/// would, and runs that use the connectivity probe replay exactly, online and offline.
/// </summary>
[Collection("GameState")]
public sealed class RunCommandTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "crumbo-run-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Read while the instance is built, before Run replaces the current settings, so Dispose can
    /// put them back.
    /// </summary>
    private readonly GameSettings _settings = GameSettings.Current;

    public RunCommandTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        GameSettings.Current = _settings;
        FreshState.Reset();
        // The path still points into the folder deleted on the next line, so it must not outlive
        // the test.
        LevelsManager.FILE_PATH = null!;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>One run as a fresh process would make it: a new data directory and the shared records at their start.</summary>
    private (int Code, string Stdout, string Stderr, JsonNode Dump, string DumpText) Run(string script, int frames, params string[] flags)
    {
        // the run resets the shared records itself, as at a process start
        GameSettings.Current = GameSettings.BuiltIn;
        // A folder for each run keeps saved data from leaking into the next. A rate_us of "y" kept
        // from the first run, for instance, could change what a replay does.
        var run = Path.Combine(_dir, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(run);
        var input = Path.Combine(run, "input.txt");
        File.WriteAllText(input, script);
        var dump = Path.Combine(run, "dump.json");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var data = Path.Combine(run, "data");
        LevelsManager.FILE_PATH = Path.Combine(data, "levels.lvl");
        var code = RunCommand.Run(["--scene", "HomeScene1", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--input", input, "--dump", dump, "--data-dir", data, "--seed", "7", .. flags], stdout, stderr);
        // A run that stops before writing its dump gives an empty object, so the caller can still
        // report the exit code and stderr instead of failing on a missing file.
        var text = File.Exists(dump) ? File.ReadAllText(dump) : "{}";
        return (code, stdout.ToString(), stderr.ToString(), JsonNode.Parse(text)!, text);
    }

    /// <summary>
    /// A name that is not in the dump reads as not active, so a false result does not prove that
    /// the object exists.
    /// </summary>
    private static bool Active(JsonNode dump, string name) => Find(dump["objects"]!.AsArray(), name) is { } o && (bool)o["active"]!;

    /// <summary>
    /// Searches depth first and returns the first object of that name in the dump's order, or null
    /// when there is none.
    /// </summary>
    private static JsonNode? Find(JsonArray objects, string name)
    {
        foreach (var o in objects)
        {
            if ((string?)o!["name"] == name) return o;
            if (o["children"] is JsonArray children && Find(children, name) is { } hit) return hit;
        }
        return null;
    }

    [Fact]
    public void Play_under_the_open_settings_pop_up_is_not_pressed_and_the_run_names_what_covers_it()
    {
        var (code, stdout, stderr, dump, _) = Run("0 click SettingsButton\n5 click PlayCrumboButton\n", 10);
        // A refused click is reported on stderr only; the run goes on and still ends with 0.
        Assert.Equal(0, code);
        Assert.Contains("now on \"HomeScene1\"", stdout);
        Assert.True(Active(dump, "settingsPopUp"));
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("PlayCrumboButton"));
        Assert.StartsWith("crumbo: frame 5: the button \"PlayCrumboButton\" is covered by ", line);
        Assert.Contains("settingsPopUp", line);
        Assert.EndsWith("the click does nothing", line.TrimEnd());

        // once the pop-up is closed, the same click opens the ball shop
        (code, stdout, stderr, _, _) = Run("0 click SettingsButton\n5 click CloseSettingsButton\n10 click PlayCrumboButton\n", 15);
        Assert.Equal(0, code);
        Assert.Contains("now on \"BallsScene\"", stdout);
        Assert.DoesNotContain("does nothing", stderr);
    }

    /// <summary>
    /// The second click, at frame 3, is what asks the probe, so the frame counts in the probe test
    /// start from 3. Moving it means changing them too.
    /// </summary>
    private const string RateNow = "0 click OpenRateUsPopup\n3 click RateUsNowButton\n";

    [Theory]
    [InlineData("fifo")]
    [InlineData("link to /dev/zero")]
    [InlineData("oversize")]
    public void An_input_file_that_is_not_a_regular_file_of_script_size_is_refused_unread(string kind)
    {
        var input = Path.Combine(_dir, "input.txt");
        // One byte over the limit is the smallest size that has to be refused.
        SpecialPaths.Make(kind, input, InputScript.MaxFileBytes + 1);
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        // Opening a fifo with no writer blocks and /dev/zero has no end, so a command that tried
        // to read either to its end would not return.
        var code = SpecialPaths.Within(input, () => RunCommand.Run(["--scene", "HomeScene1", "--frames", "1", "--input", input,
            "--data-dir", Path.Combine(_dir, "data")], stdout, stderr));

        Assert.Equal(1, code);
        var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"error: {input} cannot be read: ", line);
        Assert.Contains(kind == "oversize" ? "bytes long" : "not a regular file", line);
        // The data directory was never made, which shows that the refusal came before the session
        // was set up.
        Assert.False(Directory.Exists(Path.Combine(_dir, "data")), "nothing ran");
    }

    [Fact]
    public void A_missing_input_file_is_named_in_one_error_line()
    {
        var input = Path.Combine(_dir, "nothing.txt");
        var stderr = new StringWriter();

        var code = RunCommand.Run(["--scene", "HomeScene1", "--input", input], new StringWriter(), stderr);

        Assert.Equal(1, code);
        // The whole of stderr is compared, so a second line or a stack trace would fail the test.
        Assert.Equal($"error: {input} does not exist", stderr.ToString().Trim());
    }

    [Theory]
    [InlineData("--online")]
    [InlineData("--offline")]
    [InlineData(null)]
    public void Runs_that_ask_the_probe_replay_exactly(string? flag)
    {
        var flags = flag is null ? Array.Empty<string>() : new[] { flag };
        var first = Run(RateNow, 40, flags);
        Assert.True(first.Code == 0, first.Stderr);
        // With no flag the run is expected to behave as offline: only "--online" makes this true.
        var online = flag == "--online";
        // A key that was never stored counts as "n", so the offline runs pass whether or not the
        // key was written.
        Assert.Equal(online ? "y" : "n", (string?)first.Dump["prefs"]!["rate_us"] ?? "n");
        Assert.Equal(!online, Active(first.Dump, "networkNotavailablePopup"));
        Assert.Equal(!online, Active(first.Dump, "rateUsPopup"));
        // Compares the raw text, so even a changed order of keys or a different number format
        // breaks the replay.
        for (var i = 0; i < 3; i++)
            Assert.Equal(first.DumpText, Run(RateNow, 40, flags).DumpText);
    }

    [Theory]
    [InlineData("--online")]
    [InlineData("--offline")]
    public void The_probe_answers_a_fixed_number_of_frames_after_it_was_asked(string flag)
    {
        // asked at frame 3, so the answer has not come at frame 3 + 9 and has at frame 3 + 11
        var early = Run(RateNow, 3 + Platform.Hosting.HeadlessConnectivityProbe.DefaultAnswerFrames - 1, flag);
        // One frame short of the answer both flags must look the same: the rate pop-up still open
        // and no network pop-up.
        Assert.True(Active(early.Dump, "rateUsPopup"));
        Assert.False(Active(early.Dump, "networkNotavailablePopup"));
        var late = Run(RateNow, 3 + Platform.Hosting.HeadlessConnectivityProbe.DefaultAnswerFrames + 1, flag);
        // Once answered, online closes the rate pop-up, while offline leaves it open and shows the
        // network pop-up as well.
        Assert.Equal(flag == "--online", !Active(late.Dump, "rateUsPopup"));
        Assert.Equal(flag == "--offline", Active(late.Dump, "networkNotavailablePopup"));
    }
}
