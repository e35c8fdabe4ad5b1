/*
 * Drives LevelsManager against a real file in a temporary folder and checks what the static
 * LevelsFileHold keeps between calls. LevelsManager.FILE_PATH, the hold and its counters are
 * static state, so the constructor points the path at the new folder and empties the hold, and
 * Dispose puts both back. The tests first write a file through the manager, then change it behind
 * the manager's back or count reads, and compare the answers with the bytes on disk. Where a test
 * depends on the file's age, Settle must run between the write and the load it concerns.
 */
using Crumbo.Game.Catapult;
using Crumbo.Game.State;

namespace Crumbo.Game.Tests.Catapult;

/// <summary>
/// The levels manager keeps the file it last read or wrote: a pass is recorded with no read and no decode
/// while the file is unchanged, the file on disk comes out as it would with a fresh read every time, and
/// a change made by anyone else is seen.
/// </summary>
[Collection("GameState")]
public sealed class LevelsFileHoldTests : IDisposable
{
    private readonly LevelsTempDir _dir = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the path in force
    /// before the test replaces it.
    /// </summary>
    private readonly string _savedPath = LevelsManager.FILE_PATH;
    private readonly LevelsManager _manager = new();

    public LevelsFileHoldTests()
    {
        GameConstants.ResetToProcessStart();
        LevelsManager.FILE_PATH = _dir.File("levels.lvl");
        // The hold outlives a test instance; without this, a file kept by an earlier test could
        // answer the first load here.
        LevelsFileHold.Forget();
    }

    public void Dispose()
    {
        LevelsManager.FILE_PATH = _savedPath;
        // One test sets this to an hour. Left in place, it would keep later tests from ever seeing
        // a settled stamp.
        LevelsFileHold.SettleOverride = null;
        LevelsFileHold.Forget();
        _dir.Dispose();
    }

    private static string FilePath => LevelsManager.FILE_PATH;

    /// <summary>Lets the file's time stamp grow old enough to be trusted on its own.</summary>
    private static void Settle() => Thread.Sleep(150);

    [Fact]
    public void A_pass_on_a_held_file_reads_and_decodes_nothing_and_writes_once()
    {
        _manager.ResetLevels();
        Settle();
        Assert.Equal(14, _manager.LoadCurrentLevel(1)!.cameraSize); // the level scene starts
        // The baseline counters are taken only after a second settled load, so any read the hold
        // makes while the stamp is young falls before them.
        Settle();
        Assert.Equal(14, _manager.LoadCurrentLevel(1)!.cameraSize);
        var (decodes, reads) = (LevelsFileHold.Decodes, LevelsFileHold.Reads);
        var writtenBefore = File.GetLastWriteTimeUtc(FilePath);

        Assert.True(_manager.UpdateCurrentLevelAndEnableNextLevelButton(true, 1, 3, 2, 1, 640f));

        Assert.Equal((decodes, reads), (LevelsFileHold.Decodes, LevelsFileHold.Reads));
        // The earlier pauses put well over 100 ms between the reset's write and this one, so an
        // unchanged stamp means that nothing was written.
        Assert.NotEqual(writtenBefore, File.GetLastWriteTimeUtc(FilePath));
        // Reads the disk directly instead of asking the manager, whose answer could come from the
        // hold. It follows the counter check, so it cannot disturb the counts.
        var onDisk = LevelsFileReader.TryRead(FilePath)!.levels;
        Assert.Equal((3, 640f, "Yes"), (onDisk[0].numbersOfStars, onDisk[0].score, onDisk[0].isLevelCompleted));
        // Passing level 1 must unlock level 2, which is index 1 in the list.
        Assert.Equal("Yes", onDisk[1].isLevelButtonEnabled);
    }

    /// <summary>The operations of a few levels played, as the screens call them.</summary>
    private static readonly Action<LevelsManager>[] Play =
    [
        m => m.ResetLevels(),
        m => m.LoadAllLevels(),
        m => m.LoadCurrentLevel(1),
        m => m.UpdateCurrentLevelAndEnableNextLevelButton(true, 1, 2, 2, 1, 300f),
        m => m.TotalStars(),
        m => m.LoadCurrentLevel(2),
        m => m.UpdateCurrentLevelAndEnableNextLevelButton(false, 2, 1, 3, 0, 10f),
        m => m.EnableNextLevelButton(60),
        m => m.UpdateCurrentLevel(61, 3),
        m => m.UpdateCurrentLevelAndEnableNextLevelButton(true, 1, 3, 2, 3, 0f),
        m => m.UpdateCurrentLevelAndEnableNextLevelButton(true, 252, 3, 253, 2, 9000f),
        m => m.TotalStarsTill252(),
    ];

    [Fact]
    public void The_file_on_disk_after_every_step_is_the_file_a_fresh_read_each_time_gives()
    {
        var held = new List<byte[]>();
        foreach (var step in Play)
        {
            step(_manager);
            held.Add(File.ReadAllBytes(FilePath));
        }

        // Play begins with ResetLevels, so the second run starts from the same file as the first
        // although it follows it in the same folder.
        var fresh = new List<byte[]>();
        foreach (var step in Play)
        {
            // Emptying the hold before each step forces that step to start from the disk. The
            // bytes are compared step by step, so a difference shows up at the step that caused it
            // and not only at the end.
            LevelsFileHold.Forget();
            step(_manager);
            fresh.Add(File.ReadAllBytes(FilePath));
        }

        Assert.Equal(fresh, held);
    }

    [Fact]
    public void Lists_handed_out_or_handed_in_are_the_callers_own()
    {
        var given = SampleLevels.Range(1, 3);
        _manager.UpdateAllLevel(given);
        // Changed after it was handed in: had the hold kept this very list, the next load would
        // return 3 stars instead of 0.
        given[0].numbersOfStars = 3;

        var loaded = _manager.LoadAllLevels();
        Assert.Equal(0, loaded[0].numbersOfStars);
        loaded[1].isLevelButtonEnabled = "Yes";
        // Changes the returned record without saving it. The next load of level 3 must still give
        // a score of 0.
        _manager.LoadCurrentLevel(3)!.score = 99f;

        Assert.Equal("No", _manager.LoadAllLevels()[1].isLevelButtonEnabled);
        Assert.Equal(0f, _manager.LoadCurrentLevel(3)!.score);
        // Three levels give three zeros, so the 3 stars set on the caller's list did not reach the
        // totals either.
        Assert.Equal(new float[3], _manager.TotalStars());
    }

    [Fact]
    public void A_change_by_another_writer_with_the_same_length_and_time_stamp_is_seen_while_the_stamp_is_recent()
    {
        // However slow this machine, the stamp stays too recent to be trusted on its own.
        LevelsFileHold.SettleOverride = TimeSpan.FromHours(1);
        _manager.UpdateAllLevel(SampleLevels.Range(1, 3));
        Assert.Equal(0, _manager.LoadCurrentLevel(2)!.numbersOfStars);
        var stamp = File.GetLastWriteTimeUtc(FilePath);

        // Another program changes a star in the same clock tick: same length, same time stamp.
        var changed = SampleLevels.Range(1, 3);
        changed[1].numbersOfStars = 2;
        var bytes = LevelsFileWriter.Encode(new LevelsList(changed));
        // Guards the premise of the test: a star count is a fixed four-byte integer, so going from
        // 0 to 2 leaves the length alone. If the lengths differed, length alone would reveal the
        // change.
        Assert.Equal(new FileInfo(FilePath).Length, bytes.Length);
        File.WriteAllBytes(FilePath, bytes);
        File.SetLastWriteTimeUtc(FilePath, stamp);

        Assert.Equal(2, _manager.LoadCurrentLevel(2)!.numbersOfStars);
        Assert.True(_manager.UpdateCurrentLevelAndEnableNextLevelButton(true, 1, 1, 2, 3, 0f));
        // The pass on level 1 rewrites the whole list. A stale held copy would have put level 2
        // back to 0 stars and lost the other writer's change.
        Assert.Equal(2, LevelsFileReader.TryRead(FilePath)!.levels[1].numbersOfStars);
    }

    [Theory]
    [InlineData("rewritten")]
    [InlineData("damaged")]
    [InlineData("removed")]
    [InlineData("made a link")]
    public void A_settled_file_changed_by_another_writer_is_read_afresh(string change)
    {
        _manager.UpdateAllLevel(SampleLevels.Range(1, 3));
        Settle();
        Assert.Equal("Yes", _manager.LoadCurrentLevel(1)!.isLevelButtonEnabled);
        // Settles once more after the load, so the change below meets a hold whose stamp is
        // already old.
        Settle();

        var other = SampleLevels.Range(1, 3);
        other[0].isLevelButtonEnabled = "No";
        switch (change)
        {
            case "rewritten":
                LevelsFileWriter.Write(FilePath, new LevelsList(other));
                Assert.Equal("No", _manager.LoadCurrentLevel(1)!.isLevelButtonEnabled);
                break;
            case "damaged":
                // Drops the last byte, the end record. Both the load and the pass must then fail
                // instead of answering from the intact copy held in memory.
                File.WriteAllBytes(FilePath, File.ReadAllBytes(FilePath)[..^1]);
                Assert.Throws<LevelsFileException>(() => _manager.LoadCurrentLevel(1));
                Assert.Throws<LevelsFileException>(() => _manager.UpdateCurrentLevelAndEnableNextLevelButton(true, 1, 3, 2, 1, 5f));
                break;
            case "removed":
                File.Delete(FilePath);
                Assert.Null(_manager.LoadCurrentLevel(1));
                Assert.False(_manager.UpdateCurrentLevelAndEnableNextLevelButton(true, 1, 3, 2, 1, 5f));
                // A pass on a missing file returns false and must not bring the file back from the
                // held copy.
                Assert.False(File.Exists(FilePath));
                break;
            default:
                var target = _dir.File("elsewhere.lvl");
                LevelsFileWriter.Write(target, new LevelsList(other));
                // Moves the held file aside so that a link can take its name; the path stays the
                // same while the file behind it becomes another.
                File.Move(FilePath, _dir.File("old.lvl"));
                File.CreateSymbolicLink(FilePath, target);
                Assert.Equal("No", _manager.LoadCurrentLevel(1)!.isLevelButtonEnabled);
                // A link's own stamp says nothing of its target: a change behind it is seen too.
                Settle();
                other[0].isLevelButtonEnabled = "Yes";
                other[0].numbersOfStars = 1;
                LevelsFileWriter.Write(target, new LevelsList(other));
                Assert.Equal(1, _manager.LoadCurrentLevel(1)!.numbersOfStars);
                break;
        }
    }
}
