/*
 * Checks that the state dump stays parseable JSON when a coordinate is NaN or infinite, values
 * that a JSON number cannot hold. One test places an object at such a position and dumps the
 * engine directly; the other plants a NaN in a levels file and goes through the whole headless
 * command. The constructor clears static state left by earlier tests, and Dispose puts back the
 * levels path and the settings.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Crumbo.Cli;
using Crumbo.Game.Catapult;
using Crumbo.Game.State;
using Crumbo.Platform.Hosting;

namespace Crumbo.Game.Tests.Hosting;

/// <summary>The state dump of a headless run when numbers are not finite.</summary>
[Collection("GameState")]
public sealed class StateDumpTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "crumbo-dump-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the constructor and the test, so this holds the path from
    /// before either could change it.
    /// </summary>
    private readonly string _savedLevels = LevelsManager.FILE_PATH;
    private readonly Crumbo.Game.Services.GameSettings _settings = Crumbo.Game.Services.GameSettings.Current;

    public StateDumpTests()
    {
        Directory.CreateDirectory(_dir);
        GameConstants.ResetToProcessStart();
        GameConstantsController.ResetToProcessStart();
        Crumbo.Game.Services.ADManager.instance = null;
        // the banner's probe asks a closed local port, so a run never reaches out of the machine
        Crumbo.Game.Services.GameSettings.Current = Crumbo.Game.Services.GameSettings.BuiltIn with { ProbeUrl = "http://127.0.0.1:9/" };
    }

    public void Dispose()
    {
        LevelsManager.FILE_PATH = _savedLevels;
        Crumbo.Game.Services.GameSettings.Current = _settings;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(float.NaN, float.PositiveInfinity, "NaN", "Infinity")]
    [InlineData(float.NegativeInfinity, 2.5f, "-Infinity", null)]
    public void Coordinates_that_are_not_numbers_are_written_as_their_names(float x, float y, string xText, string? yText)
    {
        var host = new HeadlessHost();
        var lost = host.Engine.CreateObject("Lost");
        lost.Transform.Position = new Vector2(x, y);

        var root = JsonNode.Parse(StateDump.ToJson(host.Engine))!;

        var position = root["objects"]!.AsArray().Single(o => (string?)o!["name"] == "Lost")!["position"]!.AsArray();
        Assert.Equal(xText, (string?)position[0]);
        // A null yText marks a finite y, which must stay a plain number. 2.5 has an exact binary
        // form, so comparing it as a double needs no tolerance.
        if (yText is null) Assert.Equal(2.5, (double)position[1]!);
        else Assert.Equal(yText, (string?)position[1]);
    }

    [Fact]
    public void A_run_on_a_levels_file_with_a_catapult_at_no_place_dumps_and_does_not_crash()
    {
        LevelsManager.FILE_PATH = Path.Combine(_dir, "levels.lvl");
        var levels = LevelTable.CreateDefaultLevels();
        // A marker to find the field by in the encoded bytes; a float holds 4321.5 exactly.
        const float mark = 4321.5f;
        levels[0].x = mark;
        var bytes = LevelsFileWriter.Encode(new LevelsList(levels));
        // Finds the marker's four bytes and overwrites them with those of NaN, so the file keeps
        // its length and all its other content. This relies on the encoder writing raw floats in
        // the machine's byte order; if the marker were not found, the index of -1 would make
        // CopyTo throw.
        var at = bytes.AsSpan().IndexOf(BitConverter.GetBytes(mark));
        BitConverter.GetBytes(float.NaN).CopyTo(bytes, at);
        File.WriteAllBytes(LevelsManager.FILE_PATH, bytes);
        var dump = Path.Combine(_dir, "dump.json");
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        var code = RunCommand.Run(["--scene", "MainScene", "--frames", "30", "--dump", dump, "--data-dir", _dir], stdout, stderr);

        Assert.True(code is 0 or 3, $"exit {code}: {stderr}");
        var root = JsonNode.Parse(File.ReadAllText(dump))!;
        Assert.Equal("MainScene", (string?)root["scene"]);
        // Records are counted from 1 in the message, so levels[0] is record 1.
        Assert.Contains("level record 1 puts the catapult at (NaN", stderr.ToString());
        // The run must leave the player's file as it was, NaN included, and not write a repaired
        // copy over it.
        Assert.Equal(bytes, File.ReadAllBytes(LevelsManager.FILE_PATH));
    }
}
