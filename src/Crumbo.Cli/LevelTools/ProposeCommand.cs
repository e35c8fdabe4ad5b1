using System.Globalization;
using Crumbo.Game.Catapult;

namespace Crumbo.Cli.LevelTools;

/// <summary>
/// <c>levels propose N|A-B|N,A-B,… [--variant V] [--out DIR] [--force]</c>: writes proposed layouts for levels as
/// DIR/level-NNN.json (by default the game's content/levels/layouts folder, found from the current folder
/// up) and prints the ideas of each. An existing layout is kept unless --force is given. A proposal is a
/// draft: it counts only once the solver has passed it and it has been looked at on the contact sheet.
/// </summary>
public static class ProposeCommand
{
    public const string Usage = "usage: levels propose N|A-B|N,A-B,… [--variant V] [--out DIR] [--force]";

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        string? which = null, outDir = null;
        var variant = 0;
        var force = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--variant" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var v) && v >= 0: variant = v; i++; break;
                case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
                case "--force": force = true; break;
                default:
                    if (which is null && !args[i].StartsWith("--", StringComparison.Ordinal)) { which = args[i]; break; }
                    stderr.WriteLine(Usage);
                    return LevelsCommand.WrongUsage;
            }
        }
        var chosen = new SortedSet<int>();
        foreach (var item in (which ?? "").Split(','))
        {
            var parts = item.Split('-');
            if (parts.Length is not (1 or 2) || !parts.All(p => int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= LevelTable.LevelCount))
            {
                stderr.WriteLine(Usage);
                return LevelsCommand.WrongUsage;
            }
            for (var n = int.Parse(parts[0], CultureInfo.InvariantCulture); n <= int.Parse(parts[^1], CultureInfo.InvariantCulture); n++) chosen.Add(n);
        }
        outDir ??= FindLayoutsFolder();
        if (outDir is null)
        {
            stderr.WriteLine("error: no content/levels/layouts folder found from here up; give --out DIR");
            return LevelsCommand.Refused;
        }
        var failed = 0;
        foreach (var record in LevelTable.Default.Where(r => chosen.Contains(r.levelNumber)))
        {
            var file = Path.Combine(outDir, $"level-{record.levelNumber:D3}.json");
            if (File.Exists(file) && !force)
            {
                stdout.WriteLine($"{record.levelNumber}: kept {file}");
                continue;
            }
            // a proposal that cannot place all the bricks tries the next variants
            string? text = null;
            List<Idea> ideas = [];
            for (var v = variant; v < variant + 20 && text is null; v++)
            {
                var proposer = new LayoutProposer(record, v);
                var json = proposer.Propose(v, out ideas);
                if (!proposer.Complete) continue;
                var layout = LevelLayouts.Parse(json, file);
                var levels = LevelTable.CreateDefaultLevels();
                if (LevelLayouts.Check(layout, levels[record.levelNumber - 1]).Count > 0) continue;
                text = json;
            }
            if (text is null)
            {
                stderr.WriteLine($"{record.levelNumber}: no proposal places all {record.boxs} bricks");
                failed++;
                continue;
            }
            var temp = file + ".tmp";
            File.WriteAllText(temp, text);
            File.Move(temp, file, overwrite: true);
            stdout.WriteLine($"{record.levelNumber}: {string.Join(" + ", ideas)}");
        }
        return failed == 0 ? LevelsCommand.Done : LevelsCommand.Refused;
    }

    private static string? FindLayoutsFolder()
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
        {
            var layouts = Path.Combine(dir.FullName, "src", "Crumbo.Game", "content", "levels", "layouts");
            if (Directory.Exists(layouts)) return layouts;
        }
        return null;
    }
}
