/*
 * Exercises LevelsManager against a real file in a temporary folder. FILE_PATH is static, so the
 * constructor redirects it to that folder and Dispose puts the earlier value back. Most tests lay
 * down records with Store or ResetLevels, run one operation, then read the result through Stored
 * or LoadAllLevels, so they check what reached the file rather than what is held in memory. The
 * last test writes broken bytes in place of a valid file and runs the operations by name.
 */
using Crumbo.Game.Catapult;
using Crumbo.Game.State;
using Crumbo.Platform.Storage;

namespace Crumbo.Game.Tests.Catapult;

/// <summary>
/// xUnit runs classes of the same collection one after another. These tests change static state
/// such as FILE_PATH and the game constants, which tests running in parallel would see.
/// </summary>
[Collection("GameState")]
public sealed class LevelsManagerTests : IDisposable
{
    private readonly LevelsTempDir _dir = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this captures the path before it is
    /// redirected.
    /// </summary>
    private readonly string _savedPath = LevelsManager.FILE_PATH;
    private readonly LevelsManager _manager = new();

    /// <summary>
    /// xUnit creates a new instance for each test case, so every case starts with an empty folder
    /// and no levels file.
    /// </summary>
    public LevelsManagerTests()
    {
        FreshState.Reset();
        LevelsManager.FILE_PATH = _dir.File("levels.lvl");
    }

    public void Dispose()
    {
        LevelsManager.FILE_PATH = _savedPath;
        FreshState.Reset();
        _dir.Dispose();
    }

    private static string FilePath => LevelsManager.FILE_PATH;

    /// <summary>
    /// Replaces the whole file with exactly these records, in this order. Duplicate numbers and
    /// numbers outside 1 to 252 are kept, which some tests rely on.
    /// </summary>
    private void Store(params Level[] levels) => _manager.UpdateAllLevel(SampleLevels.Added(levels));

    /// <summary>
    /// Reads the file again on each call. Assert.Single fails on no match and also on two, so this
    /// can't be used for a number stored twice.
    /// </summary>
    private Level Stored(int number) => Assert.Single(_manager.LoadAllLevels(), l => l.levelNumber == number);

    [Fact]
    public void The_file_path_defaults_to_the_data_directorys_levels_file()
    {
        var savedDirectory = DataDirectory.Current;
        try
        {
            DataDirectory.Current = _dir.Path;
            // Clearing the path makes the next read derive it from the data directory. That read
            // also fixes the result: the second assertion still expects the old folder after the
            // data directory has changed.
            LevelsManager.FILE_PATH = null!;
            Assert.Equal(Path.Combine(_dir.Path, "levels.lvl"), LevelsManager.FILE_PATH);

            DataDirectory.Current = Path.Combine(_dir.Path, "elsewhere");
            Assert.Equal(Path.Combine(_dir.Path, "levels.lvl"), LevelsManager.FILE_PATH);
        }
        finally
        {
            DataDirectory.Current = savedDirectory;
        }
    }

    /// <summary>
    /// The sets are levels 1 to 60, 61 to 174 and 175 to 252, hence the three unlocked numbers.
    /// Capacity is 256 because a list filled one by one doubles from 4 up to the first size that
    /// holds 252, and the loaded list keeps that size.
    /// </summary>
    [Fact]
    public void Reset_writes_the_default_table_with_only_the_first_level_of_each_set_unlocked()
    {
        _manager.ResetLevels();

        var levels = _manager.LoadAllLevels();
        Assert.Equal(Enumerable.Range(1, 252), levels.Select(l => l.levelNumber));
        Assert.Equal(256, levels.Capacity);
        Assert.Equal(new[] { 1, 61, 175 }, levels.Where(l => l.isLevelButtonEnabled == "Yes").Select(l => l.levelNumber));
        Assert.All(levels, l =>
        {
            Assert.Equal(l.levelNumber is 1 or 61 or 175 ? "Yes" : "No", l.isLevelButtonEnabled);
            Assert.Equal("No", l.isLevelCompleted);
            Assert.Equal(0, l.numbersOfStars);
            Assert.Equal(0f, l.score);
            Assert.Equal(0f, l.z);
            Assert.Null(l.backgroundColor);
        });
        SampleLevels.AssertSame(LevelTable.CreateDefaultLevels(), levels);
    }

    [Fact]
    public void Reset_erases_progress()
    {
        _manager.ResetLevels();
        _manager.UpdateCurrentLevelAndEnableNextLevelButton(true, 1, 3, 2, 1, 900f);

        _manager.ResetLevels();

        SampleLevels.AssertSame(LevelTable.CreateDefaultLevels(), _manager.LoadAllLevels());
    }

    [Fact]
    public void Without_a_file_reads_give_nothing_and_updates_return_false_without_creating_it()
    {
        Assert.Empty(_manager.LoadAllLevels());
        Assert.Null(_manager.LoadCurrentLevel(1));
        Assert.False(_manager.UpdateCurrentLevelAndEnableNextLevelButton(true, 1, 3, 2, 1, 100f));
        Assert.False(_manager.EnableNextLevelButton(2));
        Assert.False(_manager.UpdateCurrentLevel(1, 3));
        Assert.Equal(new float[3], _manager.TotalStars());
        Assert.Equal(new float[9], _manager.TotalStarsTill252());
        // An empty folder shows that neither the reads nor the refused updates left a file of any
        // name.
        Assert.Empty(_dir.Entries());
    }

    /// <summary>
    /// Level 2 is stored twice, with 1 star and then 3, so getting 1 star back proves that file
    /// order decides.
    /// </summary>
    [Fact]
    public void Load_current_level_returns_the_first_record_with_the_number_or_nothing()
    {
        Store(SampleLevels.Make(1), SampleLevels.Make(2, stars: 1), SampleLevels.Make(2, stars: 3));

        Assert.Equal(1, _manager.LoadCurrentLevel(2)!.numbersOfStars);
        Assert.Null(_manager.LoadCurrentLevel(3));
    }

    /// <summary>
    /// Level 1 starts with 1 star and a score of 120, and the result offers 3 stars and 750. Type
    /// 2, for example, keeps the 1 star and takes the 750. Level 3 is neither the current nor the
    /// next level, so it must come back unchanged.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 750f)] // both
    [InlineData(2, 1, 750f)] // score only
    [InlineData(3, 3, 120f)] // stars only
    [InlineData(0, 1, 120f)] // neither
    [InlineData(4, 1, 120f)]
    [InlineData(-1, 1, 120f)]
    public void Recording_a_result_sets_what_the_update_type_chooses_and_marks_the_level_completed(int updateType, int stars, float score)
    {
        Store(SampleLevels.Make(1, "Yes", "Yes", stars: 1, score: 120f), SampleLevels.Make(2, "No", "No"), SampleLevels.Make(3));

        Assert.True(_manager.UpdateCurrentLevelAndEnableNextLevelButton(true, 1, 3, 2, updateType, 750f));

        var current = Stored(1);
        Assert.Equal((stars, score, "Yes", "Yes"), (current.numbersOfStars, current.score, current.isLevelCompleted, current.isLevelButtonEnabled));
        Assert.Equal("Yes", Stored(2).isLevelButtonEnabled);
        SampleLevels.AssertSame(SampleLevels.Make(3), Stored(3));
    }

    /// <summary>
    /// Update type 0 stores neither stars nor score, yet the completed flag still changes from "No"
    /// to "Yes".
    /// </summary>
    [Fact]
    public void A_result_for_an_uncompleted_level_marks_it_completed_even_when_nothing_is_recorded()
    {
        _manager.ResetLevels();

        _manager.UpdateCurrentLevelAndEnableNextLevelButton(true, 1, 2, 2, 0, 50f);

        var first = Stored(1);
        Assert.Equal((0, 0f, "Yes", "Yes"), (first.numbersOfStars, first.score, first.isLevelCompleted, first.isLevelButtonEnabled));
    }

    /// <summary>
    /// With the first argument false, level 5 isn't even marked completed. Level 6 is unlocked all
    /// the same, and level 7 shows that the unlocking stops there.
    /// </summary>
    [Fact]
    public void A_result_that_is_no_improvement_leaves_the_level_as_it_was_but_unlocks_the_next()
    {
        _manager.ResetLevels();
        var before = Stored(5);

        Assert.True(_manager.UpdateCurrentLevelAndEnableNextLevelButton(false, 5, 3, 6, 1, 999f));

        SampleLevels.AssertSame(before, Stored(5));
        Assert.Equal("No", Stored(5).isLevelCompleted);
        Assert.Equal("Yes", Stored(6).isLevelButtonEnabled);
        Assert.Equal("No", Stored(7).isLevelButtonEnabled);
    }

    /// <summary>
    /// The next level has its button at "No", so a mistaken unlock would show up as a changed
    /// record.
    /// </summary>
    [Fact]
    public void A_completed_next_level_is_left_untouched()
    {
        var next = SampleLevels.Make(61, "Yes", "No", stars: 2, score: 40f); // a completed record, whatever its button says
        Store(SampleLevels.Make(60, "No", "Yes"), next);

        Assert.True(_manager.UpdateCurrentLevelAndEnableNextLevelButton(true, 60, 2, 61, 1, 10f));

        SampleLevels.AssertSame(next, Stored(61));
        Assert.Equal("Yes", Stored(60).isLevelCompleted);
    }

    [Fact]
    public void Passing_the_last_level_unlocks_nothing_and_still_rewrites_the_file()
    {
        _manager.ResetLevels();
        // Backdating the file makes a rewrite visible without depending on the clock's resolution
        // between two quick writes.
        File.SetLastWriteTimeUtc(FilePath, new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc));

        Assert.True(_manager.UpdateCurrentLevelAndEnableNextLevelButton(true, 252, 3, 253, 1, 5000f));

        var levels = _manager.LoadAllLevels();
        Assert.Equal(252, levels.Count);
        // Level 252 joins the three default ones because recording its result also enables its own
        // button; there is no record 253 to unlock.
        Assert.Equal(new[] { 1, 61, 175, 252 }, levels.Where(l => l.isLevelButtonEnabled == "Yes").Select(l => l.levelNumber));
        Assert.Equal((3, 5000f), (levels[251].numbersOfStars, levels[251].score));
        Assert.True(File.GetLastWriteTimeUtc(FilePath) > new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc));
    }

    [Fact]
    public void A_result_for_a_level_with_no_record_still_unlocks_the_next_and_rewrites()
    {
        Store(SampleLevels.Make(1, "No", "Yes"), SampleLevels.Make(2));

        Assert.True(_manager.UpdateCurrentLevelAndEnableNextLevelButton(true, 99, 3, 2, 1, 5f));

        Assert.Equal("No", Stored(1).isLevelCompleted);
        Assert.Equal("Yes", Stored(2).isLevelButtonEnabled);
    }

    [Fact]
    public void The_words_written_are_the_shared_game_constants()
    {
        Store(SampleLevels.Make(1, "No", "No"), SampleLevels.Make(2, "No", "No"));
        // The words change after the manager was created and the records stored, so the test
        // passes only if they are looked up when the update runs.
        GameConstants.LEVEL_COMPLETED_YES = "Done";
        GameConstants.LEVEL_BUTTON_ENABLED_YES = "Open";

        _manager.UpdateCurrentLevelAndEnableNextLevelButton(true, 1, 1, 2, 3, 0f);

        Assert.Equal(("Done", "Open"), (Stored(1).isLevelCompleted, Stored(1).isLevelButtonEnabled));
        Assert.Equal("Open", Stored(2).isLevelButtonEnabled);
    }

    /// <summary>
    /// A second manager writes between two reads of the first, which would return the old "No" if
    /// it kept the levels in memory.
    /// </summary>
    [Fact]
    public void Every_operation_reads_the_file_afresh()
    {
        _manager.ResetLevels();
        Assert.Equal("No", _manager.LoadCurrentLevel(2)!.isLevelButtonEnabled);

        var other = new LevelsManager();
        other.UpdateCurrentLevelAndEnableNextLevelButton(true, 1, 3, 2, 1, 10f);

        Assert.Equal("Yes", _manager.LoadCurrentLevel(2)!.isLevelButtonEnabled);
        Assert.Equal(new[] { 1f, 3f, 10f }, _manager.TotalStars());
    }

    [Fact]
    public void Total_stars_count_completed_levels_only_with_stars_above_zero()
    {
        Store(
            SampleLevels.Make(1, "Yes", "Yes", stars: 3, score: 100f),
            SampleLevels.Make(2, "Yes", "Yes", stars: 0, score: 25.5f), // completed with no star still counts
            SampleLevels.Make(3, "No", "Yes", stars: 2, score: 70f), // unlocked, not completed: ignored
            SampleLevels.Make(4, "Yes", "Yes", stars: -2, score: 1f), // stars below zero are not added
            SampleLevels.Make(5, "No", "No", stars: 3, score: 9f));

        // The array holds completed levels, stars and score. Levels 1, 2 and 4 count, giving 3;
        // stars are 3 + 0 with the -2 skipped; the score is 100 + 25.5 + 1.
        Assert.Equal(new[] { 3f, 3f, 126.5f }, _manager.TotalStars());
    }

    [Fact]
    public void Total_stars_till_252_split_the_sets_and_leave_out_numbers_outside_them()
    {
        Store(
            SampleLevels.Make(0, "Yes", "Yes", stars: 3, score: 1000f),
            SampleLevels.Make(1, "Yes", "Yes", stars: 3, score: 10f),
            SampleLevels.Make(60, "Yes", "Yes", stars: 1, score: 20f),
            SampleLevels.Make(61, "Yes", "Yes", stars: 2, score: 30f),
            SampleLevels.Make(100, "No", "Yes", stars: 3, score: 40f),
            SampleLevels.Make(174, "Yes", "Yes", stars: 0, score: 50f),
            SampleLevels.Make(175, "Yes", "Yes", stars: 3, score: 60f),
            SampleLevels.Make(252, "Yes", "Yes", stars: 2, score: 70f),
            SampleLevels.Make(253, "Yes", "Yes", stars: 3, score: 2000f));

        // Three values per set, in the order completed, stars, score. The second set counts 61 and
        // 174 but not the uncompleted 100, giving 2, 2 and 30 + 50. Levels 0 and 253 appear only
        // in the overall totals below, where they add 6 stars and 3000 points.
        Assert.Equal(new[] { 2f, 4f, 30f, 2f, 2f, 80f, 2f, 5f, 130f }, _manager.TotalStarsTill252());
        Assert.Equal(new[] { 8f, 17f, 3240f }, _manager.TotalStars());
    }

    [Fact]
    public void Enable_next_level_button_unlocks_the_level_it_is_given_when_not_completed()
    {
        Store(SampleLevels.Make(1, "No", "Yes"), SampleLevels.Make(2, "No", "No"), SampleLevels.Make(3, "Yes", "No"));

        Assert.True(_manager.EnableNextLevelButton(2));
        Assert.Equal("Yes", Stored(2).isLevelButtonEnabled);

        // Level 3 is completed and level 4 doesn't exist; both calls return false and must leave
        // the file's bytes the same.
        var before = File.ReadAllBytes(FilePath);
        Assert.False(_manager.EnableNextLevelButton(3));
        Assert.False(_manager.EnableNextLevelButton(4));
        Assert.Equal(before, File.ReadAllBytes(FilePath));
        Assert.Equal("No", Stored(3).isLevelButtonEnabled);
    }

    /// <summary>
    /// Level 30 starts locked, so this also covers the unlocking. No score is passed, and it stays
    /// 0.
    /// </summary>
    [Fact]
    public void Update_current_level_sets_the_stars_and_marks_the_level_completed_and_unlocked()
    {
        _manager.ResetLevels();

        Assert.True(_manager.UpdateCurrentLevel(30, 2));

        var level = Stored(30);
        Assert.Equal((2, "Yes", "Yes", 0f), (level.numbersOfStars, level.isLevelCompleted, level.isLevelButtonEnabled, level.score));
        Assert.Equal(new[] { 1f, 2f, 0f }, _manager.TotalStars());
        var before = File.ReadAllBytes(FilePath);
        Assert.False(_manager.UpdateCurrentLevel(300, 2));
        Assert.Equal(before, File.ReadAllBytes(FilePath));
    }

    /// <summary>
    /// Each name needs a case in RunOperation; without one, the ArgumentOutOfRangeException thrown
    /// there fails the test that expects a LevelsFileException.
    /// </summary>
    public static TheoryData<string> Operations() =>
        ["LoadAllLevels", "LoadCurrentLevel", "Update", "EnableNextLevelButton", "UpdateCurrentLevel", "TotalStars", "TotalStarsTill252"];

    private void RunOperation(string name)
    {
        switch (name)
        {
            case "LoadAllLevels": _manager.LoadAllLevels(); break;
            case "LoadCurrentLevel": _manager.LoadCurrentLevel(1); break;
            case "Update": _manager.UpdateCurrentLevelAndEnableNextLevelButton(true, 1, 3, 2, 1, 10f); break;
            case "EnableNextLevelButton": _manager.EnableNextLevelButton(2); break;
            case "UpdateCurrentLevel": _manager.UpdateCurrentLevel(1, 3); break;
            case "TotalStars": _manager.TotalStars(); break;
            case "TotalStarsTill252": _manager.TotalStarsTill252(); break;
            default: throw new ArgumentOutOfRangeException(nameof(name));
        }
    }

    public static IEnumerable<byte[]> DamagedFiles()
    {
        var good = LevelsFileWriter.Encode(new LevelsList(LevelTable.CreateDefaultLevels()));
        yield return [];
        yield return good[..(good.Length / 2)];
        // Drops only the last byte, so the levels are all present and just the end of the stream
        // is missing.
        yield return good[..^1];
        var flipped = (byte[])good.Clone();
        // The stream header takes 17 bytes, one for the record type and four 32-bit integers, so
        // offset 17 is the first byte after it.
        flipped[17] ^= 0xFF; // the library record's type
        yield return flipped;
        var random = new byte[4096];
        // The fixed seed gives the same bytes on every run, so a failure can be repeated.
        new Random(7).NextBytes(random);
        yield return random;
        yield return "not a levels file"u8.ToArray();
    }

    /// <summary>
    /// Updates are included, so the reading must fail before anything is written. The folder check
    /// also rules out leftover temporary or backup files.
    /// </summary>
    [Theory]
    [MemberData(nameof(Operations))]
    public void A_damaged_file_makes_every_operation_fail_with_a_levels_file_error_and_stays_as_it_was(string operation)
    {
        foreach (var damaged in DamagedFiles())
        {
            File.WriteAllBytes(FilePath, damaged);

            var error = Assert.Throws<LevelsFileException>(() => RunOperation(operation));

            Assert.Contains(FilePath, error.Message);
            Assert.Equal(damaged, File.ReadAllBytes(FilePath));
            Assert.Equal(new[] { "levels.lvl" }, _dir.Entries());
        }
    }
}
