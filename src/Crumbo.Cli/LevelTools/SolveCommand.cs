/*
 * Finds and records three-star solutions for the chosen levels. Run parses the arguments and
 * either solves a single level in this process or lets InChildren hand the levels to worker tasks,
 * each starting this same program again for one level with the child flag. Both ways end in
 * SolveOne, which keeps a recorded solution that still replays, or else searches and saves only
 * what passes a full replay. A child sends its result back as one JSON line, a Row, and the parent
 * sorts the rows into the final table.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Crumbo.Game.Catapult;

namespace Crumbo.Cli.LevelTools;

/// <summary>
/// <c>levels solve [N|A-B|all] [--jobs J] [--out DIR] [--fresh] [--deep] [--minutes M]</c>: finds shots that pass
/// levels with three stars, playing through the real level scene, and writes each found solution to
/// DIR/level-NNN.json (by default the game's content/levels/solutions folder, found from the current
/// folder up). A level whose recorded solution still passes keeps it unless --fresh is given. Several
/// levels are solved at once in child processes (the game's shared state is process-wide); the table at
/// the end gives level, balls, oneStart, shots needed, tries and time.
/// </summary>
public static class SolveCommand
{
    public const string Usage = "usage: levels solve [N|A-B|N,A-B,…|all] [--jobs J] [--out DIR] [--fresh] [--deep] [--minutes M]";
    /// <summary>
    /// Set by RunChild on the processes it starts. It is left out of Usage, and makes Run solve
    /// only the first chosen level and print JSON in place of the table.
    /// </summary>
    private const string ChildFlag = "--child";

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        string? which = null, outDir = null;
        var jobs = Math.Min(8, Environment.ProcessorCount);
        var fresh = false;
        var child = false;
        var deep = false;
        // The limit is for each level's search, not for the whole run.
        var minutes = 6.0;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // A missing or unusable value fails the guard, so the option falls to the default
                // case, which answers anything starting with "--" with the usage text.
                case "--jobs" when i + 1 < args.Length && int.TryParse(args[i + 1], out var j) && j > 0: jobs = j; i++; break;
                case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
                case "--minutes" when i + 1 < args.Length && double.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var m) && m > 0: minutes = m; i++; break;
                case "--fresh": fresh = true; break;
                case "--deep": deep = true; break;
                case ChildFlag: child = true; break;
                default:
                    if (which is null && !args[i].StartsWith("--", StringComparison.Ordinal)) { which = args[i]; break; }
                    stderr.WriteLine(Usage);
                    return LevelsCommand.WrongUsage;
            }
        }
        var levels = Levels(which ?? "all");
        if (levels is null) { stderr.WriteLine(Usage); return LevelsCommand.WrongUsage; }
        outDir ??= FindSolutionsFolder();
        if (outDir is null)
        {
            stderr.WriteLine("error: no content/levels/solutions folder found from here up; give --out DIR");
            return LevelsCommand.Refused;
        }
        // FindSolutionsFolder only makes sure that the parent folder exists, so the solutions
        // folder may have to be created here.
        Directory.CreateDirectory(outDir);

        if (child)
        {
            // one level in this process: print its result as one JSON line
            var r = SolveOne(levels[0], outDir, fresh, deep, TimeSpan.FromMinutes(minutes));
            stdout.WriteLine(JsonSerializer.Serialize(Row.From(r)));
            // An unsolved level also ends with Done here: the parent judges by the row, not by the
            // exit code.
            return LevelsCommand.Done;
        }

        var clock = Stopwatch.StartNew();
        var rows = new List<Row>();
        if (levels.Count == 1)
            rows.Add(Row.From(SolveOne(levels[0], outDir, fresh, deep, TimeSpan.FromMinutes(minutes))));
        else
            rows.AddRange(InChildren(levels, jobs, outDir, fresh, deep, minutes, stderr));
        // Children finish in any order, so the rows are sorted by level for the table.
        rows.Sort((a, b) => a.Level.CompareTo(b.Level));

        stdout.WriteLine("level  balls  oneStart  shots  tries   time s  result");
        foreach (var r in rows)
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{r.Level,5}  {r.Balls,5}  {r.OneStart,8}  {r.Shots,5}  {r.Tries,5}  {r.Seconds,7:F1}  {r.Result}"));
        var solved = rows.Count(r => r.Solved);
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{solved} of {rows.Count} levels pass with three stars; {clock.Elapsed.TotalSeconds:F0} s with {jobs} jobs"));
        return solved == rows.Count ? LevelsCommand.Done : LevelsCommand.Refused;
    }

    /// <summary>
    /// This is also the JSON form that passes from child to parent, so writing and reading must
    /// agree on its properties.
    /// </summary>
    private sealed record Row(int Level, int Balls, int OneStart, int Shots, int Tries, double Seconds, bool Solved, string Result)
    {
        /// <summary>
        /// Bombs are not counted as shots. A solved result with zero tries can be told apart as
        /// "kept" because SolveOne reports 0 tries when it reuses a recording. For an unsolved one,
        /// Problem comes first; then a negative BricksLeft, which SolveOne sets to -1, means that
        /// the replay failed.
        /// </summary>
        public static Row From(SolveResult r) => new(r.Level, r.Balls, r.OneStart, r.Shots.Count(s => !s.Bomb), r.Tries, r.Time.TotalSeconds, r.Solved,
            r.Solved ? (r.Tries == 0 ? "kept" : "solved") : r.Problem ?? (r.BricksLeft < 0 ? "the found shots did not replay" : $"best leaves {r.BricksLeft} bricks"));
    }

    /// <summary>
    /// Only a solution that replays is written, so an unsuccessful search leaves an existing file
    /// as it was, even with fresh set.
    /// </summary>
    private static SolveResult SolveOne(int level, string outDir, bool fresh, bool deep, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        var file = Path.Combine(outDir, LevelSolutions.FileName(level));
        var record = LevelTable.Default.First(r => r.levelNumber == level);
        if (!fresh && File.Exists(file))
        {
            try
            {
                var recorded = LevelSolutions.Parse(File.ReadAllText(file), file);
                using var run = new LevelRun();
                // The recording must stay within the level's current oneStart as well as replay,
                // so a change to the level table can make it invalid. If either test fails, or the
                // file does not parse, control goes on to a new search.
                if (recorded.BallsUsed <= record.oneStart && LevelSolver.Replay(run, recorded, out _, out _))
                    return new SolveResult(level, record.balls, record.oneStart, true, recorded.Shots.Select(s => s.ToShot()).ToList(), 0, 0, clock.Elapsed);
            }
            catch (LayoutException) { }
        }
        // a deep search keeps more sequences from shot to shot and refines more of the coarse pulls
        var result = (deep ? new LevelSolver(level) { TimeLimit = limit, BeamWidth = 4, Refined = 8 } : new LevelSolver(level) { TimeLimit = limit }).Solve();
        if (result.Solved)
        {
            // the search tries the level without the celebration; the recorded proof must pass the full way
            using var run = new LevelRun();
            var solution = result.ToSolution();
            if (LevelSolver.Replay(run, solution, out _, out var why))
                AtomicWrite(file, solution.ToJson());
            else
                result = result with { Solved = false, BricksLeft = -1 };
            _ = why;
        }
        return result;
    }

    /// <summary>
    /// Writing beside the target and then renaming keeps a half-written solution from appearing
    /// under the final name if the write is interrupted.
    /// </summary>
    private static void AtomicWrite(string file, string text)
    {
        var temp = file + ".tmp";
        File.WriteAllText(temp, text);
        File.Move(temp, file, overwrite: true);
    }

    private static List<Row> InChildren(List<int> levels, int jobs, string outDir, bool fresh, bool deep, double minutes, TextWriter stderr)
    {
        var rows = new List<Row>();
        var queue = new Queue<int>(levels);
        // Guards the queue and the rows, which all workers share, and keeps their progress lines
        // from mixing.
        var gate = new object();
        // There are never more workers than levels, and each runs one child at a time, so jobs is
        // the upper limit of solver processes.
        var workers = Enumerable.Range(0, Math.Min(jobs, levels.Count)).Select(_ => Task.Run(() =>
        {
            while (true)
            {
                int level;
                lock (gate)
                {
                    if (queue.Count == 0) return;
                    level = queue.Dequeue();
                }
                // This stays outside the lock, since it waits for the whole solve; inside it, the
                // levels would run one after another.
                var row = RunChild(level, outDir, fresh, deep, minutes, stderr);
                lock (gate)
                {
                    rows.Add(row);
                    stderr.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {row.Level}: {row.Result} ({row.Shots} shots, {row.Tries} tries, {row.Seconds:F0} s)"));
                }
            }
        })).ToArray();
        Task.WaitAll(workers);
        return rows;
    }

    private static Row RunChild(int level, string outDir, bool fresh, bool deep, double minutes, TextWriter stderr)
    {
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // run through the dotnet host when this program was started as a library
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(typeof(SolveCommand).Assembly.Location);
        // The child gets the folder already chosen, so it does not search for one again. Numbers
        // are written in the invariant culture because Run reads minutes that way; "0,5" would not
        // mean a half there.
        foreach (var a in new[] { "levels", "solve", level.ToString(CultureInfo.InvariantCulture), "--out", outDir, "--minutes", minutes.ToString(CultureInfo.InvariantCulture), ChildFlag })
            start.ArgumentList.Add(a);
        if (fresh) start.ArgumentList.Add("--fresh");
        if (deep) start.ArgumentList.Add("--deep");
        using var p = Process.Start(start)!;
        // Both pipes must be drained at the same time. If stderr were left until stdout ended, a
        // child filling the stderr pipe would block, and the parent would wait for it forever.
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // Run prints the row last in a child, so earlier output on stdout does no harm.
        var line = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault();
        try
        {
            if (line is not null && JsonSerializer.Deserialize<Row>(line) is { } row) return row;
        }
        catch (JsonException) { }
        // Reached when there is no line, or it is not a row, for example after a crash. The
        // child's error text is shown only in this case, and the level is reported as unsolved
        // without stopping the others.
        var record = LevelTable.Default.First(r => r.levelNumber == level);
        stderr.Write(errors.Result);
        return new Row(level, record.balls, record.oneStart, 0, 0, 0, false, $"the solver stopped (exit {p.ExitCode})");
    }

    /// <summary>"all", or numbers and ranges A-B separated by commas, of levels that have a layout.</summary>
    private static List<int>? Levels(string which)
    {
        var withLayout = LevelLayouts.All.Keys.Order().ToList();
        if (which == "all") return withLayout;
        var chosen = new SortedSet<int>();
        foreach (var item in which.Split(','))
        {
            var parts = item.Split('-');
            // NumberStyles.None allows digits only, so signs and spaces are refused, and "-3"
            // fails because it splits into an empty part and "3".
            if (parts.Length is not (1 or 2) || !parts.All(p => int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out _))) return null;
            var a = int.Parse(parts[0], CultureInfo.InvariantCulture);
            var b = int.Parse(parts[^1], CultureInfo.InvariantCulture);
            // A single number is its own range, as parts[0] and parts[^1] are then the same.
            // Levels without a layout are dropped silently, and "5-3" selects nothing; the request
            // is refused only if the whole list ends up empty.
            chosen.UnionWith(withLayout.Where(n => n >= a && n <= b));
        }
        return chosen.Count > 0 ? chosen.ToList() : null;
    }

    /// <summary>The game's solutions folder, from the current folder up.</summary>
    private static string? FindSolutionsFolder()
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
        {
            // The test is for the levels folder, so a checkout without a solutions folder is still
            // found.
            var content = Path.Combine(dir.FullName, "src", "Crumbo.Game", "content", "levels");
            if (Directory.Exists(content)) return Path.Combine(content, "solutions");
        }
        return null;
    }
}
