using System.Globalization;
using System.Text.Json;
using Crumbo.Game.State;

namespace Crumbo.Game.Catapult;

/// <summary>The fixed tuning of one level: everything of its record that play does not change.</summary>
public readonly record struct LevelTuning(
    int levelNumber, int cameraSize, int balls, int boxs, float x, float y,
    int oneStart, int twoStar, int threeStar, bool hideBorder);

/// <summary>A fault in the level table's data, naming the level and the field.</summary>
public sealed class LevelTableException(string message) : Exception(message);

/// <summary>
/// The default table of the 252 levels. The tuning lives in the data file "content/levels/level-table.json"
/// (one object per level), embedded in the game library; progress columns start empty, and each of the three
/// sets (1–60, 61–174, 175–252) is open at its first level.
/// </summary>
public static class LevelTable
{
    public const int LevelCount = 252;
    public const string ResourceFileName = "level-table.json";

    /// <summary>First level of each set; these start unlocked.</summary>
    public static readonly IReadOnlyList<int> SetFirstLevels = [1, 61, 175];

    /// <summary>The fields of a row, in the data file's order.</summary>
    public static readonly IReadOnlyList<string> Fields =
        ["levelNumber", "cameraSize", "balls", "boxs", "x", "y", "oneStart", "twoStar", "threeStar", "hideBorder"];

    private static readonly Lazy<IReadOnlyList<LevelTuning>> DefaultRows = new(LoadEmbedded);

    /// <summary>The rows of the embedded table, in file order.</summary>
    public static IReadOnlyList<LevelTuning> Default => DefaultRows.Value;

    /// <summary>
    /// A fresh list of the default records, built by adding each to an empty list (so it holds 256 slots
    /// and its change counter stands at 252, as the file records).
    /// </summary>
    public static List<Level> CreateDefaultLevels()
    {
        var levels = new List<Level>();
        foreach (var row in Default)
        {
            var unlocked = SetFirstLevels.Contains(row.levelNumber);
            levels.Add(new Level(
                row.levelNumber, 0, GameConstants.LEVEL_COMPLETED_NO,
                unlocked ? GameConstants.LEVEL_BUTTON_ENABLED_YES : GameConstants.LEVEL_BUTTON_ENABLED_NO,
                row.cameraSize, row.balls, row.boxs, row.x, row.y, 0f,
                row.oneStart, row.twoStar, row.threeStar, row.hideBorder, 0f));
        }
        return levels;
    }

    private static IReadOnlyList<LevelTuning> LoadEmbedded()
    {
        var assembly = typeof(LevelTable).Assembly;
        var name = assembly.GetManifestResourceNames()
            .FirstOrDefault(n => n.EndsWith("." + ResourceFileName, StringComparison.Ordinal))
            ?? throw new LevelTableException($"{ResourceFileName}: the level table is not embedded in {assembly.GetName().Name}");
        using var stream = assembly.GetManifestResourceStream(name)
            ?? throw new LevelTableException($"{ResourceFileName}: the embedded level table cannot be opened");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd(), ResourceFileName);
    }

    /// <summary>Reads a level table; any fault names the level (or entry) and the field.</summary>
    /// <exception cref="LevelTableException">The text is not a table of level rows.</exception>
    public static IReadOnlyList<LevelTuning> Parse(string json, string source)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new LevelTableException($"{source}: not valid JSON ({e.Message})");
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Array)
            {
                throw new LevelTableException($"{source}: expected an array of level objects");
            }
            var rows = new List<LevelTuning>();
            var entry = 0;
            foreach (var element in document.RootElement.EnumerateArray())
            {
                entry++;
                rows.Add(ParseRow(element, entry, source));
            }
            return rows;
        }
    }

    private static LevelTuning ParseRow(JsonElement element, int entry, string source)
    {
        var where = $"{source}, entry {entry}";
        if (element.ValueKind != JsonValueKind.Object) throw new LevelTableException($"{where}: not an object");

        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
        {
            if (!values.TryAdd(property.Name, property.Value))
            {
                throw new LevelTableException($"{where}: field \"{property.Name}\" is given twice");
            }
        }
        if (!values.TryGetValue("levelNumber", out var numberElement) || !numberElement.TryGetInt32(out var levelNumber))
        {
            throw new LevelTableException($"{where}: field \"levelNumber\" is missing or not an integer");
        }
        where = $"{source}, level {levelNumber}";
        foreach (var name in values.Keys)
        {
            if (!Fields.Contains(name)) throw new LevelTableException($"{where}: unknown field \"{name}\"");
        }

        JsonElement Field(string name) =>
            values.TryGetValue(name, out var value) ? value : throw new LevelTableException($"{where}: field \"{name}\" is missing");
        int Int(string name) =>
            Field(name) is { ValueKind: JsonValueKind.Number } e && e.TryGetInt32(out var v)
                ? v
                : throw new LevelTableException($"{where}: field \"{name}\" is not an integer ({Field(name).GetRawText()})");
        float Float(string name) =>
            Field(name) is { ValueKind: JsonValueKind.Number } e
            && float.TryParse(e.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
                ? v
                : throw new LevelTableException($"{where}: field \"{name}\" is not a finite number ({Field(name).GetRawText()})");
        bool Bool(string name) => Field(name).ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new LevelTableException($"{where}: field \"{name}\" is not true or false ({Field(name).GetRawText()})"),
        };

        return new LevelTuning(levelNumber, Int("cameraSize"), Int("balls"), Int("boxs"), Float("x"), Float("y"),
            Int("oneStart"), Int("twoStar"), Int("threeStar"), Bool("hideBorder"));
    }
}
