using System.Globalization;
using System.Text;
using System.Text.Json;
using Crumbo.Game.Catapult;

namespace Crumbo.Cli;

/// <summary>
/// <c>levels</c>: look at, check and reset a catapult levels file.
/// <code>
/// levels dump FILE    one JSON object per record (all 16 fields), then "count N capacity C"
/// levels reset FILE   write the default table of 252 levels to FILE (all progress erased)
/// levels check FILE   check the tuning columns and the record order; prints each fault
/// levels fuzz [N] [--seed S]   read N damaged files (default 100 000) and report any failure other than the reader's error
/// </code>
/// Reading never alters the file, not even an unreadable one. Exit codes: 0 done, 1 refused, failed or
/// faults found, 2 wrong usage.
/// </summary>
public static class LevelsCommand
{
    public const int Done = 0;
    public const int Refused = 1;
    public const int WrongUsage = 2;

    public const string Usage = "usage: levels dump FILE | levels reset FILE | levels check FILE | levels solve [N|A-B|all] [--jobs J] [--out DIR] [--fresh] [--deep] | levels propose N|A-B | levels sheet DIR | levels fuzz [N] [--seed S]";

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(stdout);
        ArgumentNullException.ThrowIfNull(stderr);
        try
        {
            switch (args)
            {
                case ["dump", var file] when file.Length > 0:
                    return Dump(file, stdout, stderr);
                case ["reset", var file] when file.Length > 0:
                    return Reset(file, stdout);
                case ["check", var file] when file.Length > 0:
                    return Check(file, stdout, stderr);
                case ["propose", ..]:
                    return LevelTools.ProposeCommand.Run(args[1..], stdout, stderr);
                case ["sheet", ..]:
                    return LevelTools.SheetCommand.Run(args[1..], stdout, stderr);
                case ["solve", ..]:
                    return LevelTools.SolveCommand.Run(args[1..], stdout, stderr);
                case ["fuzz", ..]:
                    return LevelsFuzz.Run(args[1..], stdout, stderr);
                case ["help" or "--help" or "-h"]:
                    stdout.WriteLine(Usage);
                    return Done;
                default:
                    stderr.WriteLine(Usage);
                    return WrongUsage;
            }
        }
        catch (LevelsFileException e)
        {
            stderr.WriteLine("error: " + e.Message);
            return Refused;
        }
    }

    private static LevelsList? Open(string file, TextWriter stderr)
    {
        var list = LevelsFileReader.TryRead(file);
        if (list is null) stderr.WriteLine($"error: levels file '{file}': no such file");
        return list;
    }

    private static int Dump(string file, TextWriter stdout, TextWriter stderr)
    {
        var list = Open(file, stderr);
        if (list is null) return Refused;
        var text = new StringBuilder();
        foreach (var level in list.levels) text.Append(ToJson(level)).Append('\n');
        text.Append(CultureInfo.InvariantCulture, $"count {list.levels.Count} capacity {list.levels.Capacity}\n");
        stdout.Write(text.ToString());
        return Done;
    }

    private static int Reset(string file, TextWriter stdout)
    {
        var levels = LevelTable.CreateDefaultLevels();
        LevelsFileWriter.Write(file, new LevelsList(levels));
        stdout.WriteLine($"wrote the default table of {levels.Count} levels to {file}");
        return Done;
    }

    private static int Check(string file, TextWriter stdout, TextWriter stderr)
    {
        var list = Open(file, stderr);
        if (list is null) return Refused;
        var faults = LevelTableCheck.Check(list.levels);
        foreach (var fault in faults) stdout.WriteLine(fault);
        if (faults.Count > 0) return Refused;
        stdout.WriteLine($"ok: {list.levels.Count} levels");
        return Done;
    }

    /// <summary>One record as a JSON object with its fields in file order. Non-finite numbers are written as strings.</summary>
    public static string ToJson(Level level)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("levelNumber", level.levelNumber);
            json.WriteNumber("numbersOfStars", level.numbersOfStars);
            WriteString(json, "isLevelCompleted", level.isLevelCompleted);
            WriteString(json, "isLevelButtonEnabled", level.isLevelButtonEnabled);
            WriteString(json, "backgroundColor", level.backgroundColor);
            json.WriteNumber("cameraSize", level.cameraSize);
            json.WriteNumber("balls", level.balls);
            json.WriteNumber("boxs", level.boxs);
            WriteFloat(json, "x", level.x);
            WriteFloat(json, "y", level.y);
            WriteFloat(json, "z", level.z);
            json.WriteNumber("oneStart", level.oneStart);
            json.WriteNumber("twoStar", level.twoStar);
            json.WriteNumber("threeStar", level.threeStar);
            json.WriteBoolean("hideBorder", level.hideBorder);
            WriteFloat(json, "score", level.score);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteString(Utf8JsonWriter json, string name, string? value)
    {
        if (value is null) json.WriteNull(name);
        else json.WriteString(name, value);
    }

    private static void WriteFloat(Utf8JsonWriter json, string name, float value)
    {
        if (float.IsFinite(value)) json.WriteNumber(name, value);
        else json.WriteString(name, value.ToString(CultureInfo.InvariantCulture));
    }
}
