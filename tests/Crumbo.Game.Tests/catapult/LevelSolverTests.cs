/*
 * Runs the solver and the layout proposer through LevelsCommand and directly, against a temporary
 * folder that each test makes and then deletes. A solution found by the command is read back from
 * its file and replayed in a new LevelRun, so the written text is tested and not just the exit
 * code. Proposed layouts are parsed and checked against the level records they were made from. The
 * second class feeds small hand-written layouts to the same check to show which faults it names.
 * Results come back as exit codes, captured text or lists of faults.
 */
using Crumbo.Cli;
using Crumbo.Cli.LevelTools;
using Crumbo.Game.Catapult;

namespace Crumbo.Game.Tests.Catapult;

/// <summary>The solver, its recorded solutions and the layout proposals.</summary>
[Collection("GameState")]
public sealed class LevelSolverTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test, so the GUID gives each test its own
    /// folder and no test sees another's solution or layout files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "crumbo-solver-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    public LevelSolverTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that can't be removed because of an IOException is left behind, since a
        // clean-up problem should not fail a test that has passed. Other exception types still
        // surface.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Solving_a_level_afresh_writes_shots_that_pass_it_with_three_stars()
    {
        Assert.Equal(LevelsCommand.Done, LevelsCommand.Run(["solve", "1", "--out", _dir, "--fresh"], _out, _err));
        var file = Path.Combine(_dir, "level-001.json");
        var solution = LevelSolutions.Parse(File.ReadAllText(file), file);
        Assert.Equal(1, solution.Level);
        Assert.InRange(solution.BallsUsed, 1, 1);
        // The row must read 1 3 1 1, then a whole number, a number with digits and dots, and the
        // word solved directly before the line break. The spaces are matched loosely, so column
        // widths may change but the order of the columns may not.
        Assert.Matches(@"\n +1 +3 +1 +1 +\d+ +[\d.]+ +solved\n", _out.ToString());

        // The replay uses a run of its own, so the shots must work from the file alone. The reason
        // handed back in why becomes the failure message.
        using var run = new LevelRun();
        Assert.True(LevelSolver.Replay(run, solution, out _, out var why), why);
    }

    [Fact]
    public void A_recorded_solution_that_still_passes_is_kept_and_one_that_does_not_is_found_again()
    {
        // The name must be the one the command itself uses for level 1, padded to three digits, or
        // the planted solution would not be found and tested.
        var file = Path.Combine(_dir, "level-001.json");
        // pulled the wrong way: the ball flies off to the left, away from the brick
        File.WriteAllText(file, """{"level": 1, "shots": [{"x": 2.0, "y": -0.5}]}""");
        Assert.Equal(LevelsCommand.Done, LevelsCommand.Run(["solve", "1", "--out", _dir], _out, _err));
        Assert.Contains("solved", _out.ToString());
        var found = File.ReadAllText(file);
        Assert.DoesNotContain("\"x\": 2,", found);

        // Without clearing the buffer, the second run's output would be mixed with the first's,
        // and "kept" could not be tied to the second run.
        _out.GetStringBuilder().Clear();
        Assert.Equal(LevelsCommand.Done, LevelsCommand.Run(["solve", "1", "--out", _dir], _out, _err));
        Assert.Contains("kept", _out.ToString());
        Assert.Equal(found, File.ReadAllText(file));
    }

    /// <summary>
    /// The cases are a level below 1, no shots at all, a pull of 40 that the parser refuses by shot
    /// index, and JSON that is cut off in the middle of the array.
    /// </summary>
    [Theory]
    [InlineData("""{"level": 0, "shots": [{"x": 1, "y": 1}]}""", "field \"level\"")]
    [InlineData("""{"level": 3, "shots": []}""", "field \"shots\" is empty")]
    [InlineData("""{"level": 3, "shots": [{"x": 40, "y": 1}]}""", "shots[0]")]
    [InlineData("""{"level": 3, "shots": [{"x": 1, "y": 1},""", "not a solution")]
    public void A_faulty_solution_file_names_the_file_and_the_field(string json, string expected)
    {
        var e = Assert.Throws<LayoutException>(() => LevelSolutions.Parse(json, "level-003.json"));
        Assert.StartsWith("level-003.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_solution_written_and_read_back_is_the_same()
    {
        // The floats are compared without a tolerance, so ToJson must write enough digits for each
        // one to parse back to the same value. The second shot is a bomb and does not count as a
        // ball, which is why two shots give a BallsUsed of 1.
        var solution = new LevelSolution { Level = 12, Shots = [new() { X = -4.07f, Y = -1.13f }, new() { X = 2.11f, Y = 1.39f, Bomb = true }] };
        var back = LevelSolutions.Parse(solution.ToJson(), "x");
        Assert.Equal(12, back.Level);
        Assert.Equal([(-4.07f, -1.13f, false), (2.11f, 1.39f, true)], back.Shots.Select(s => (s.X, s.Y, s.Bomb)));
        Assert.Equal(1, back.BallsUsed);
    }

    /// <summary>A proposal fits its record: every brick placed, the catapult's place and the view respected.</summary>
    [Theory]
    [InlineData(13, 0)] [InlineData(44, 0)] [InlineData(100, 1)] [InlineData(202, 0)] [InlineData(235, 2)] [InlineData(252, 0)]
    public void A_proposed_layout_fits_its_record(int level, int variant)
    {
        // The table is in level order from 1, so level 13 stands at index 12.
        var record = LevelTable.Default[level - 1];
        var proposer = new LayoutProposer(record, variant);
        var json = proposer.Propose(variant, out var ideas);
        var layout = LevelLayouts.Parse(json, "proposal");
        Assert.NotEmpty(ideas);
        if (!proposer.Complete) return; // the command then tries the next variant
        Assert.Empty(LevelLayouts.Check(layout, LevelTable.CreateDefaultLevels()[level - 1]));
        Assert.Equal(record.boxs, layout.CountedBricks);
    }

    [Fact]
    public void Propose_writes_a_layout_that_fits_and_keeps_an_existing_one_unless_forced()
    {
        Assert.Equal(LevelsCommand.Done, LevelsCommand.Run(["propose", "100", "--out", _dir], _out, _err));
        var file = Path.Combine(_dir, "level-100.json");
        var first = File.ReadAllText(file);
        var layout = LevelLayouts.Parse(first, file);
        Assert.Empty(LevelLayouts.Check(layout, LevelTable.CreateDefaultLevels()[99]));

        // This text is not a layout, so its survival shows that an existing file is kept whatever
        // it holds, and that keeping it still counts as Done.
        File.WriteAllText(file, "hand-made");
        Assert.Equal(LevelsCommand.Done, LevelsCommand.Run(["propose", "100", "--out", _dir], _out, _err));
        Assert.Equal("hand-made", File.ReadAllText(file));
        Assert.Equal(LevelsCommand.Done, LevelsCommand.Run(["propose", "100", "--out", _dir, "--force"], _out, _err));
        // The forced run must give the very text of the first run, so a proposal for the same
        // level has to be repeatable. A random or time-based choice in the proposer would break
        // this.
        Assert.Equal(first, File.ReadAllText(file));
        Assert.Equal(LevelsCommand.WrongUsage, LevelsCommand.Run(["propose", "0", "--out", _dir], _out, _err));
    }

    [Fact]
    public void Set_one_teaches_one_idea_a_level_and_the_later_sets_combine_them()
    {
        // The second argument of Range is a count: 13 with 48 covers levels 13 to 60, 61 with 114
        // covers 61 to 174, and 175 with 78 covers 175 to 252.
        Assert.All(Enumerable.Range(13, 48), n => Assert.Single(new LayoutProposer(LevelTable.Default[n - 1], 0).IdeasFor(0)));
        Assert.All(Enumerable.Range(61, 114), n => Assert.Equal(2, new LayoutProposer(LevelTable.Default[n - 1], 0).IdeasFor(0).Distinct().Count()));
        Assert.All(Enumerable.Range(175, 78), n => Assert.InRange(new LayoutProposer(LevelTable.Default[n - 1], 0).IdeasFor(0).Distinct().Count(), 2, 3));
    }

    [Fact]
    public void The_sheet_reads_back_the_pictures_the_game_writes()
    {
        var rgba = new byte[7 * 3 * 4];
        // The 84 values are all different, because 37 shares no factor with the prime 251 and i
        // stays below it. Swapped channels, rows or pixels would therefore show up in the
        // comparison.
        for (var i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 37 % 251);
        var (w, h, back) = PngReader.Read(Crumbo.Platform.Media.PngEncoder.Encode(7, 3, rgba));
        Assert.Equal((7, 3), (w, h));
        Assert.Equal(rgba, back);
    }
}

/// <summary>The check of a layout against its record.</summary>
public sealed class LayoutCheckTests
{
    private static LevelLayout Layout(int level, string pieces) =>
        LevelLayouts.Parse($$"""{"level": {{level}}, "pieces": [{{pieces}}]}""", "level-x.json");

    /// <summary>
    /// The level number 33 matches the layouts these tests build. Boxs defaults to 1 so that a
    /// layout with one brick raises no count fault.
    /// </summary>
    private static Level Record(float x, float y, int boxs = 1, int cameraSize = 13) =>
        new(33, 0, "No", "No", cameraSize, 3, boxs, x, y, 0f, 1, 2, 3, true, 0f);

    [Theory]
    [InlineData(12.78f, -4.52f, true)]   // a foot 0.29 down in the grass of camera size 13 (floor -4.23)
    [InlineData(12.78f, -3.68f, true)]
    [InlineData(12.78f, -5.0f, false)]   // sunk under the floor
    [InlineData(24f, -3.68f, false)]     // beyond the right edge (23.1)
    [InlineData(0f, 12.8f, false)]       // at the top of the view
    public void The_catapult_must_stand_in_the_view(float x, float y, bool fits)
    {
        var faults = LevelLayouts.Check(Layout(33, """{"kind": "brick", "x": 0, "y": 0}"""), Record(x, y));
        // Just the faults that mention the catapult decide the result, so an unrelated fault would
        // not disturb these cases.
        Assert.Equal(fits, !faults.Any(f => f.Contains("the catapult")));
    }

    [Fact]
    public void Bricks_counted_and_pieces_out_of_view_are_named()
    {
        // The stand is not a counted brick, so the count is 1 against the record's 2. It is the
        // second piece and is therefore named pieces[1], and its x of 30 lies past the right edge
        // of 23.1.
        var faults = LevelLayouts.Check(Layout(33, """{"kind": "brick", "x": 0, "y": 0}, {"kind": "stand", "x": 30, "y": 0}"""), Record(-9, -3.68f, boxs: 2));
        Assert.Contains(faults, f => f.Contains("1 counted bricks, the record says boxs = 2"));
        Assert.Contains(faults, f => f.StartsWith("level-x.json: pieces[1] (stand at 30, 0) is outside the view"));
    }
}
