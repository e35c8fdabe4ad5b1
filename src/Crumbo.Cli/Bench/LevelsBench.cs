using System.Diagnostics;
using System.Globalization;
using Crumbo.Game.Catapult;

namespace Crumbo.Cli.Bench;

/// <summary>
/// How long the levels manager takes to hand out the whole table and to record a result (change, encode,
/// atomic rewrite) with the default table, on a file in a fresh temporary folder, as the game calls them:
/// the file is the one the manager last wrote, so neither decodes it again. Prints the median of many
/// runs after a warm-up. The codec itself is timed against the legacy serializer by bench/Crumbo.LevelsBench.
/// </summary>
public static class LevelsBench
{
    public const int WarmUpRuns = 50;
    public const int MeasuredRuns = 400;

    public static void Run(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var folder = Path.Combine(Path.GetTempPath(), "crumbo-levels-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var savedPath = LevelsManager.FILE_PATH;
        try
        {
            LevelsManager.FILE_PATH = Path.Combine(folder, LevelsFileFormat.FileName);
            var manager = new LevelsManager();
            manager.ResetLevels();

            var loaded = 0;
            var load = Median(() => loaded = manager.LoadAllLevels().Count);
            var update = Median(() => manager.UpdateCurrentLevelAndEnableNextLevelButton(true, 5, 3, 6, 1, 1234.5f));

            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"levels: LoadAllLevels median {load:F1} us ({loaded} records, {MeasuredRuns} runs)"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"levels: UpdateCurrentLevelAndEnableNextLevelButton median {update:F1} us ({MeasuredRuns} runs)"));
        }
        finally
        {
            LevelsManager.FILE_PATH = savedPath;
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private static double Median(Action action)
    {
        for (var i = 0; i < WarmUpRuns; i++) action();
        var samples = new double[MeasuredRuns];
        for (var i = 0; i < MeasuredRuns; i++)
        {
            var start = Stopwatch.GetTimestamp();
            action();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        Array.Sort(samples);
        return (samples[MeasuredRuns / 2 - 1] + samples[MeasuredRuns / 2]) / 2;
    }
}
