using Crumbo.Game.State;
using Crumbo.Platform.Storage;

namespace Crumbo.Game.Catapult;

/// <summary>
/// The levels file "levels.lvl" in the data directory: creates it with the default table, answers every
/// query from the file's current content and rewrites it whole after every change.
/// <para>Every operation sees what is on disk at that moment, but the content is not decoded again while
/// the file is the one last read or written by this process (<see cref="LevelsFileHold"/>), so recording a
/// pass costs one encode and one atomic rewrite.</para>
/// <para>A missing file is not an error (reads give nothing, updates return false). A file that exists but
/// cannot be used makes the operation throw <see cref="LevelsFileException"/> before anything is written.</para>
/// </summary>
public sealed class LevelsManager
{
    private static string? _filePath;
    private static readonly object Gate = new();

    /// <summary>
    /// Where the file lives: the data directory's "levels.lvl", fixed at first use, unless assigned
    /// (hosts and tests point it elsewhere; assigning null goes back to the data directory's file).
    /// </summary>
    public static string FILE_PATH
    {
        get => _filePath ??= Path.Combine(DataDirectory.Current, LevelsFileFormat.FileName);
        set => _filePath = value;
    }

    /// <summary>Creates or replaces the file with the default table, erasing all progress.</summary>
    public void ResetLevels() => UpdateAllLevel(LevelTable.CreateDefaultLevels());

    /// <summary>Every record of the file in file order; empty when there is no file. The caller owns the list.</summary>
    public List<Level> LoadAllLevels()
    {
        lock (Gate)
        {
            var file = Read();
            return file is null ? [] : CopyOf(file.levels);
        }
    }

    /// <summary>The first record with this number, or null when there is no file or no such record.</summary>
    public Level? LoadCurrentLevel(int levelNumber)
    {
        lock (Gate)
        {
            var file = Read();
            if (file is null) return null;
            foreach (var level in file.levels)
            {
                if (level.levelNumber == levelNumber) return level.Copy();
            }
            return null;
        }
    }

    /// <summary>
    /// Records a level's result and unlocks the next level. When <paramref name="shouldUpdateCurrentLevel"/>
    /// is true the current record is marked completed and unlocked, and <paramref name="update_type"/>
    /// chooses what is recorded: 3 the stars, 2 the score, 1 both, anything else neither. The next level is
    /// unlocked unless already completed. The file is rewritten whole, also when nothing changed.
    /// </summary>
    /// <returns>False, writing nothing, when there is no file; true after the rewrite.</returns>
    public bool UpdateCurrentLevelAndEnableNextLevelButton(bool shouldUpdateCurrentLevel, int currentlevelNumber,
        int numberOfStars, int nextLevelNumber, int update_type, float score)
    {
        lock (Gate) return RecordResult(shouldUpdateCurrentLevel, currentlevelNumber, numberOfStars, nextLevelNumber, update_type, score);
    }

    private static bool RecordResult(bool shouldUpdateCurrentLevel, int currentlevelNumber,
        int numberOfStars, int nextLevelNumber, int update_type, float score)
    {
        var file = Read();
        if (file is null) return false;

        var currentSeen = false;
        var nextSeen = false;
        foreach (var level in file.levels)
        {
            if (level.levelNumber == currentlevelNumber)
            {
                currentSeen = true;
                if (shouldUpdateCurrentLevel)
                {
                    if (update_type is 1 or 3) level.numbersOfStars = numberOfStars;
                    if (update_type is 1 or 2) level.score = score;
                    level.isLevelCompleted = GameConstants.LEVEL_COMPLETED_YES;
                    level.isLevelButtonEnabled = GameConstants.LEVEL_BUTTON_ENABLED_YES;
                }
            }
            if (level.levelNumber == nextLevelNumber)
            {
                if (level.isLevelCompleted == GameConstants.LEVEL_COMPLETED_NO)
                {
                    level.isLevelButtonEnabled = GameConstants.LEVEL_BUTTON_ENABLED_YES;
                    nextSeen = true;
                }
                else if (level.isLevelCompleted == GameConstants.LEVEL_COMPLETED_YES)
                {
                    nextSeen = true;
                }
            }
            if (currentSeen && nextSeen) break;
        }

        Write(file);
        return true;
    }

    /// <summary>Creates or replaces the file with a list holding these records.</summary>
    public void UpdateAllLevel(List<Level> levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var bytes = LevelsFileWriter.Encode(new LevelsList(levels));
        // The caller keeps its list: the hold keeps only the bytes and decodes them when next asked.
        lock (Gate) WriteBytes(bytes, held: null);
    }

    /// <summary>
    /// Over the completed records: [0] how many, [1] their stars (counting values above 0), [2] their scores.
    /// Zeros when the file is missing or empty.
    /// </summary>
    public float[] TotalStars()
    {
        var totals = new float[3];
        lock (Gate)
        {
            if (Read() is { } file)
                foreach (var level in file.levels) Add(totals, 0, level);
        }
        return totals;
    }

    /// <summary>
    /// Unlocks the given level when it is not completed: true after the rewrite, false (writing nothing)
    /// when it is completed, has no record or there is no file.
    /// </summary>
    public bool EnableNextLevelButton(int currentLevelNumber)
    {
        lock (Gate) return Unlock(currentLevelNumber);
    }

    private static bool Unlock(int currentLevelNumber)
    {
        var file = Read();
        if (file is null) return false;
        var index = file.levels.FindIndex(l => l.levelNumber == currentLevelNumber);
        if (index < 0) return false;
        var level = file.levels[index];
        if (level.isLevelCompleted != GameConstants.LEVEL_COMPLETED_NO) return false;
        level.isLevelButtonEnabled = GameConstants.LEVEL_BUTTON_ENABLED_YES;
        file.levels[index] = level;
        Write(file);
        return true;
    }

    /// <summary>
    /// Sets a level's stars and marks it completed and unlocked: true after the rewrite, false (writing
    /// nothing) when the level has no record or there is no file.
    /// </summary>
    public bool UpdateCurrentLevel(int levelNumber, int numberOfStars)
    {
        lock (Gate) return Complete(levelNumber, numberOfStars);
    }

    private static bool Complete(int levelNumber, int numberOfStars)
    {
        var file = Read();
        if (file is null) return false;
        var index = file.levels.FindIndex(l => l.levelNumber == levelNumber);
        if (index < 0) return false;
        var level = file.levels[index];
        level.numbersOfStars = numberOfStars;
        level.isLevelCompleted = GameConstants.LEVEL_COMPLETED_YES;
        level.isLevelButtonEnabled = GameConstants.LEVEL_BUTTON_ENABLED_YES;
        file.levels[index] = level;
        Write(file);
        return true;
    }

    /// <summary>
    /// The three <see cref="TotalStars"/> figures for each set: [0]–[2] levels 1–60, [3]–[5] levels 61–174,
    /// [6]–[8] levels 175–252. Records outside 1–252 are not counted.
    /// </summary>
    public float[] TotalStarsTill252()
    {
        var totals = new float[9];
        lock (Gate)
        {
            if (Read() is not { } file) return totals;
            foreach (var level in file.levels)
            {
                var set = level.levelNumber switch
                {
                    >= 1 and <= 60 => 0,
                    >= 61 and <= 174 => 1,
                    >= 175 and <= 252 => 2,
                    _ => -1,
                };
                if (set >= 0) Add(totals, set * 3, level);
            }
        }
        return totals;
    }

    private static void Add(float[] totals, int at, Level level)
    {
        if (level.isLevelCompleted != GameConstants.LEVEL_COMPLETED_YES) return;
        totals[at] += 1f;
        if (level.numbersOfStars > 0) totals[at + 1] += level.numbersOfStars;
        totals[at + 2] += level.score;
    }

    private static List<Level> CopyOf(List<Level> levels)
    {
        var copy = new List<Level>(levels.Capacity);
        foreach (var level in levels) copy.Add(level.Copy());
        ListInternals.SetVersion(copy, ListInternals.GetVersion(levels));
        return copy;
    }

    /// <summary>The file's content, held for this process: changed only by the operations that then write it.</summary>
    private static LevelsList? Read() => LevelsFileHold.Read(FILE_PATH);

    /// <summary>Rewrites the file with the held list after an operation changed it.</summary>
    private static void Write(LevelsList file) => WriteBytes(LevelsFileWriter.Encode(file), file);

    private static void WriteBytes(byte[] bytes, LevelsList? held) => LevelsFileHold.Write(FILE_PATH, bytes, held);
}
