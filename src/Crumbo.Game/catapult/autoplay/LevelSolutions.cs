using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Crumbo.Game.Catapult;

/// <summary>One shot of a recorded solution: the pull in world units from the catapult's anchor.</summary>
public sealed class SolutionShot
{
    [JsonPropertyName("x")] public float X { get; set; }
    [JsonPropertyName("y")] public float Y { get; set; }
    /// <summary>Fired from the layout's bomb catapult (a free bonus shot).</summary>
    [JsonPropertyName("bomb")] public bool Bomb { get; set; }

    public CatapultShot ToShot() => new(X, Y, Bomb);
}

/// <summary>Shots found by the solver that pass a level with three stars, fired one after the other once the previous one has played out.</summary>
public sealed class LevelSolution
{
    [JsonPropertyName("level")] public int Level { get; set; }
    [JsonPropertyName("shots")] public List<SolutionShot> Shots { get; set; } = new();

    /// <summary>Shots that count as balls used (the bonus bomb's does not).</summary>
    [JsonIgnore] public int BallsUsed => Shots.Count(s => !s.Bomb);

    [JsonIgnore] public string Source { get; set; } = "";

    /// <summary>The file's text: one shot a line, so a changed solution reads well in a diff.</summary>
    public string ToJson()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{{\n  \"level\": {Level},\n  \"shots\": [\n");
        for (var i = 0; i < Shots.Count; i++)
        {
            var s = Shots[i];
            text.Append(CultureInfo.InvariantCulture, $"    {{\"x\": {s.X.ToString("R", CultureInfo.InvariantCulture)}, \"y\": {s.Y.ToString("R", CultureInfo.InvariantCulture)}");
            if (s.Bomb) text.Append(", \"bomb\": true");
            text.Append(i + 1 < Shots.Count ? "},\n" : "}\n");
        }
        text.Append("  ]\n}\n");
        return text.ToString();
    }
}

/// <summary>
/// The recorded three-star solutions shipped with the game (content/levels/solutions/level-NNN.json,
/// embedded in the library): the proof that each level can be won, and what "show me" plays.
/// </summary>
public static class LevelSolutions
{
    private const string ResourcePrefix = "Crumbo.Game.content.levels.solutions.level-";
    private static Dictionary<int, LevelSolution>? _cache;

    public static IReadOnlyDictionary<int, LevelSolution> All => _cache ??= LoadAll();

    public static LevelSolution? Get(int level) => All.TryGetValue(level, out var s) ? s : null;

    /// <summary>The file name of a level's solution.</summary>
    public static string FileName(int level) => $"level-{level:D3}.json";

    private static Dictionary<int, LevelSolution> LoadAll()
    {
        var asm = typeof(LevelSolutions).Assembly;
        var result = new Dictionary<int, LevelSolution>();
        foreach (var name in asm.GetManifestResourceNames().Where(n => n.StartsWith(ResourcePrefix, StringComparison.Ordinal)))
        {
            using var stream = asm.GetManifestResourceStream(name)!;
            using var reader = new StreamReader(stream);
            var solution = Parse(reader.ReadToEnd(), name[(ResourcePrefix.Length - "level-".Length)..]);
            if (!result.TryAdd(solution.Level, solution)) throw new LayoutException($"{solution.Source}: level {solution.Level} has a second solution");
        }
        return result;
    }

    /// <summary>Reads one solution file; a fault names the file and the field.</summary>
    public static LevelSolution Parse(string json, string source)
    {
        LevelSolution? solution;
        try { solution = JsonSerializer.Deserialize<LevelSolution>(json); }
        catch (JsonException ex) { throw new LayoutException($"{source}: not a solution ({ex.Message})"); }
        if (solution is null) throw new LayoutException($"{source}: empty");
        solution.Source = source;
        if (solution.Level < 1 || solution.Level > LevelTable.LevelCount) throw new LayoutException($"{source}: field \"level\" must be 1 to 252, not {solution.Level}");
        if (solution.Shots.Count == 0) throw new LayoutException($"{source}: field \"shots\" is empty");
        for (var i = 0; i < solution.Shots.Count; i++)
        {
            var s = solution.Shots[i];
            if (!float.IsFinite(s.X) || !float.IsFinite(s.Y) || s.X * s.X + s.Y * s.Y > 100f)
                throw new LayoutException($"{source}: shots[{i}]: fields \"x\" and \"y\" must be a pull within reach of the catapult");
        }
        return solution;
    }
}
