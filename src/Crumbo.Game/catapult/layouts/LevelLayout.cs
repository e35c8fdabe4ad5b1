using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Crumbo.Game.Catapult;

/// <summary>One thing of a level layout: a brick, a stand, water, a prop. Sizes and positions are world units.</summary>
public sealed class LayoutPiece
{
    [JsonPropertyName("kind")] public string Kind { get; set; } = "";
    [JsonPropertyName("x")] public float X { get; set; }
    [JsonPropertyName("y")] public float Y { get; set; }
    [JsonPropertyName("w")] public float W { get; set; } = 1;
    [JsonPropertyName("h")] public float H { get; set; } = 1;
    [JsonPropertyName("rotation")] public float Rotation { get; set; }
    /// <summary>Brick colour or stand material.</summary>
    [JsonPropertyName("look")] public string? Look { get; set; }
    /// <summary>Speed of movers and spinners (units or degrees per 60 Hz frame for spinners).</summary>
    [JsonPropertyName("speed")] public float? Speed { get; set; }
    /// <summary>Turning points of movers: left and right x bound, or lower and upper y bound.</summary>
    [JsonPropertyName("from")] public float? From { get; set; }
    [JsonPropertyName("to")] public float? To { get; set; }
}

/// <summary>The layout of one catapult level, as read from its file.</summary>
public sealed class LevelLayout
{
    [JsonPropertyName("level")] public int Level { get; set; }
    [JsonPropertyName("background")] public string? Background { get; set; }
    [JsonPropertyName("pieces")] public List<LayoutPiece> Pieces { get; set; } = new();

    /// <summary>Pieces that count towards the level's bricks.</summary>
    public int CountedBricks => Pieces.Count(p => p.Kind == LayoutKinds.Brick);

    /// <summary>The file it came from (for messages).</summary>
    [JsonIgnore] public string Source { get; set; } = "";
}

public static class LayoutKinds
{
    public const string Brick = "brick";
    public const string Tnt = "tnt";
    public const string Stand = "stand";
    public const string LitStand = "lit-stand";
    /// <summary>A low platform that knocks down bricks resting on it.</summary>
    public const string Platform = "platform";
    /// <summary>A surface that clears bricks resting on it at once.</summary>
    public const string Clearing = "clearing";
    public const string Water = "water";
    public const string Log = "log";
    public const string Spinner = "spinner";
    public const string SlideSideways = "slide-sideways";
    public const string SlideUpDown = "slide-up-down";
    public const string Paddle = "paddle";
    /// <summary>A heavy stone ball that sets paddles spinning.</summary>
    public const string Boulder = "boulder";
    public const string Flames = "flames";
    /// <summary>A pit edge: what touches it is gone (a ball, or a brick, which counts).</summary>
    public const string Hidden = "hidden-border";
    /// <summary>A second catapult with a bomb ball, a bonus shot.</summary>
    public const string BombCatapult = "bomb-catapult";

    public static readonly string[] All =
        [Brick, Tnt, Stand, LitStand, Platform, Clearing, Water, Log, Spinner, SlideSideways, SlideUpDown, Paddle, Boulder, Flames, Hidden, BombCatapult];

    public static readonly string[] BrickLooks = ["red", "orange", "yellow", "green", "blue", "purple"];
    public static readonly string[] StandLooks = ["wood", "stone"];
}

/// <summary>A fault in a layout file, naming the file and the field.</summary>
public sealed class LayoutException(string message) : Exception(message);

/// <summary>
/// Reads the catapult layouts shipped with the game (content/levels/layouts/level-N.json, embedded in
/// the library) and checks each against its level record: the bricks it counts, the catapult's place,
/// the view of the camera and the borders.
/// </summary>
public static class LevelLayouts
{
    private const string ResourcePrefix = "Crumbo.Game.content.levels.layouts.level-";
    private static readonly JsonSerializerOptions Options = new() { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private static Dictionary<int, LevelLayout>? _cache;

    /// <summary>Every shipped layout by level number.</summary>
    public static IReadOnlyDictionary<int, LevelLayout> All => _cache ??= LoadAll();

    public static LevelLayout? Get(int level) => All.TryGetValue(level, out var l) ? l : null;

    private static Dictionary<int, LevelLayout> LoadAll()
    {
        var asm = typeof(LevelLayouts).Assembly;
        var result = new Dictionary<int, LevelLayout>();
        foreach (var name in asm.GetManifestResourceNames().Where(n => n.StartsWith(ResourcePrefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            using var stream = asm.GetManifestResourceStream(name)!;
            using var reader = new StreamReader(stream);
            var layout = Parse(reader.ReadToEnd(), name[(ResourcePrefix.Length - "level-".Length)..]);
            if (!result.TryAdd(layout.Level, layout)) throw new LayoutException($"{layout.Source}: level {layout.Level} has a second layout");
        }
        return result;
    }

    /// <summary>Reads one layout file's text and checks its own fields.</summary>
    public static LevelLayout Parse(string json, string source)
    {
        LevelLayout? layout;
        try { layout = JsonSerializer.Deserialize<LevelLayout>(json, Options); }
        catch (JsonException ex) { throw new LayoutException($"{source}: not a layout ({ex.Message})"); }
        if (layout is null) throw new LayoutException($"{source}: empty");
        layout.Source = source;
        if (layout.Level < 1 || layout.Level > 252) throw new LayoutException($"{source}: field \"level\" must be 1 to 252, not {layout.Level}");
        for (var i = 0; i < layout.Pieces.Count; i++)
        {
            var p = layout.Pieces[i];
            var where = $"{source}: pieces[{i}]";
            if (!LayoutKinds.All.Contains(p.Kind)) throw new LayoutException($"{where}: field \"kind\" \"{p.Kind}\" is not one of {string.Join(", ", LayoutKinds.All)}");
            if (!(p.W > 0) || !(p.H > 0) || !float.IsFinite(p.W) || !float.IsFinite(p.H)) throw new LayoutException($"{where} ({p.Kind}): fields \"w\" and \"h\" must be above 0");
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Rotation)) throw new LayoutException($"{where} ({p.Kind}): fields \"x\", \"y\" and \"rotation\" must be numbers");
            if (p.Kind == LayoutKinds.Brick && p.Look is { } bl && !LayoutKinds.BrickLooks.Contains(bl)) throw new LayoutException($"{where}: field \"look\" \"{bl}\" is not a brick colour ({string.Join(", ", LayoutKinds.BrickLooks)})");
            if (p.Kind is LayoutKinds.Stand or LayoutKinds.LitStand && p.Look is { } sl && !LayoutKinds.StandLooks.Contains(sl)) throw new LayoutException($"{where}: field \"look\" \"{sl}\" is not a stand material (wood, stone)");
            if (p.Kind is LayoutKinds.SlideSideways or LayoutKinds.SlideUpDown && (p.From is null || p.To is null || !(p.From < p.To))) throw new LayoutException($"{where} ({p.Kind}): fields \"from\" and \"to\" must be given with from < to");
        }
        return layout;
    }

    /// <summary>How far below the floor's top the catapult's foot may stand.</summary>
    public const float FootInGrass = 0.6f;

    /// <summary>The faults of a layout against its record; empty when it fits.</summary>
    public static List<string> Check(LevelLayout layout, Level record, float aspect = 16f / 9f)
    {
        var faults = new List<string>();
        var src = layout.Source;
        if (layout.Level != record.levelNumber) faults.Add($"{src}: field \"level\" {layout.Level} is not the record's level {record.levelNumber}");
        if (layout.CountedBricks != record.boxs) faults.Add($"{src}: {layout.CountedBricks} counted bricks, the record says boxs = {record.boxs}");
        var halfH = record.cameraSize;
        var halfW = record.cameraSize * aspect;
        var floorY = LevelLoader.BoundaryTable(record.cameraSize).FloorY;
        // the catapult's foot may stand a little down in the grass (its ball still rests 2.5 units above the floor)
        if (MathF.Abs(record.x) > halfW - 0.5f || record.y > halfH - 0.5f || record.y < floorY - FootInGrass)
            faults.Add($"{src}: the catapult at ({record.x}, {record.y}) is outside the view of camera size {record.cameraSize}");
        for (var i = 0; i < layout.Pieces.Count; i++)
        {
            var p = layout.Pieces[i];
            var r = 0.5f * MathF.Sqrt(p.W * p.W + p.H * p.H);
            var ext = MathF.Abs(MathF.Cos(p.Rotation * MathF.PI / 180)) < 0.999f ? r : 0;
            var hx = ext > 0 ? ext : p.W / 2;
            var hy = ext > 0 ? ext : p.H / 2;
            var minX = p.Kind is LayoutKinds.SlideSideways ? p.From!.Value - p.W / 2 : p.X - hx;
            var maxX = p.Kind is LayoutKinds.SlideSideways ? p.To!.Value + p.W / 2 : p.X + hx;
            var minY = p.Kind is LayoutKinds.SlideUpDown ? p.From!.Value - p.H / 2 : p.Y - hy;
            var maxY = p.Kind is LayoutKinds.SlideUpDown ? p.To!.Value + p.H / 2 : p.Y + hy;
            if (minX < -halfW || maxX > halfW || maxY > halfH || minY < floorY - 0.01f)
                faults.Add($"{src}: pieces[{i}] ({p.Kind} at {p.X}, {p.Y}) is outside the view of camera size {record.cameraSize} (x ±{halfW:F2}, y {floorY} … {halfH})");
        }
        return faults;
    }
}
