using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Crumbo.Game.MoveUp;

/// <summary>A fault in a piece file, naming the file and the field.</summary>
public sealed class PieceFileException(string message) : Exception(message);

/// <summary>
/// The challenge pieces shipped with the game: content/moveup/pieces/piece-NNN.json, embedded in the
/// library, numbered from 000 without gaps (the number is the piece's index in the challenge list). Each
/// file is read strictly and checked against the rules the climb relies on; any fault names its file and field.
/// </summary>
public static class MoveUpPieces
{
    /// <summary>Height of one piece; the next one sits this much higher.</summary>
    public const float Height = 30f;
    /// <summary>Stand centres and enemies stay within this distance of the middle.</summary>
    public const float HalfWidth = 8.5f;
    public const float MinStandWidth = 1.5f, MaxStandWidth = 6f;
    /// <summary>Every piece starts with a stand this low near the middle, and ends with one this high near the middle, so any piece follows any other.</summary>
    public const float EntryTop = 2.5f, ExitBottom = 28f, MiddleReach = 3f;
    /// <summary>Enemies keep this clear of every stand (its solid top and the area under it).</summary>
    public const float EnemyClearance = 0.4f;
    /// <summary>Stands one over the other are at least this far apart.</summary>
    public const float MinStandGap = 2f;

    public const int MinimumCount = 63;

    private const string ResourcePrefix = "Crumbo.Game.content.moveup.pieces.piece-";

    private static readonly JsonSerializerOptions Options = new()
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static IReadOnlyList<MoveUpPiece>? _shipped;

    /// <summary>The pieces shipped with the game, read once.</summary>
    public static IReadOnlyList<MoveUpPiece> Shipped => _shipped ??= LoadShipped();

    /// <summary>The file name of piece <paramref name="index"/>.</summary>
    public static string FileName(int index) => "piece-" + index.ToString("000", CultureInfo.InvariantCulture) + ".json";

    private static IReadOnlyList<MoveUpPiece> LoadShipped()
    {
        var assembly = typeof(MoveUpPieces).Assembly;
        var names = assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith(ResourcePrefix, StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal))
            .OrderBy(n => n, StringComparer.Ordinal)
            .ToList();
        var files = new List<(string Name, string Text)>();
        foreach (var resource in names)
        {
            using var stream = assembly.GetManifestResourceStream(resource)!;
            using var reader = new StreamReader(stream);
            files.Add(("piece-" + resource[ResourcePrefix.Length..], reader.ReadToEnd()));
        }
        return LoadAll(files);
    }

    /// <summary>Reads every piece of a folder (piece-NNN.json).</summary>
    public static IReadOnlyList<MoveUpPiece> LoadFolder(string folder) =>
        LoadAll(Directory.GetFiles(folder, "piece-*.json").OrderBy(f => f, StringComparer.Ordinal)
            .Select(f => (Path.GetFileName(f), File.ReadAllText(f))).ToList());

    /// <summary>Reads and checks a set of files named piece-NNN.json: numbered from 000 without gaps, at least <see cref="MinimumCount"/>.</summary>
    public static IReadOnlyList<MoveUpPiece> LoadAll(IReadOnlyList<(string Name, string Text)> files)
    {
        var pieces = new List<MoveUpPiece>();
        foreach (var (name, text) in files.OrderBy(f => f.Name, StringComparer.Ordinal))
        {
            var expected = FileName(pieces.Count);
            if (name != expected) throw new PieceFileException($"{name}: expected {expected} next (pieces are numbered from 000 without gaps)");
            var piece = Parse(name, text);
            piece.Index = pieces.Count;
            pieces.Add(piece);
        }
        if (pieces.Count < MinimumCount)
            throw new PieceFileException($"only {pieces.Count} piece files; the challenge tables need at least {MinimumCount} (piece-000 … piece-{MinimumCount - 1:000})");
        return pieces;
    }

    /// <summary>Reads one piece file and checks it; a fault names <paramref name="source"/> and the field.</summary>
    public static MoveUpPiece Parse(string source, string json)
    {
        MoveUpPiece? piece;
        try
        {
            piece = JsonSerializer.Deserialize<MoveUpPiece>(json, Options);
        }
        catch (JsonException ex)
        {
            var where = ex.Path is { Length: > 1 } path ? path.TrimStart('$', '.') : "the file";
            throw new PieceFileException($"{source}: {where}: {FirstLine(ex.Message)}");
        }
        if (piece is null) throw new PieceFileException($"{source}: the file holds no piece");
        piece.Source = source;
        Check(piece);
        return piece;
    }

    private static string FirstLine(string message)
    {
        var cut = message.IndexOf(". Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    /// <summary>Checks a piece against the rules of the climb; the first fault is thrown, naming file and field.</summary>
    public static void Check(MoveUpPiece piece)
    {
        void Fail(string field, string what) => throw new PieceFileException($"{piece.Source}: {field}: {what}");
        static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

        if (string.IsNullOrWhiteSpace(piece.Name)) Fail("name", "missing");
        if (piece.Stands.Count < 3) Fail("stands", $"{piece.Stands.Count} stands; a piece needs at least 3");
        for (var i = 0; i < piece.Stands.Count; i++)
        {
            var s = piece.Stands[i];
            var at = $"stands[{i}]";
            if (!float.IsFinite(s.X) || MathF.Abs(s.X) + s.W / 2 > HalfWidth + 1f) Fail(at + ".x", $"{F(s.X)} puts the stand off the screen (|x| + w/2 at most {F(HalfWidth + 1f)})");
            if (!float.IsFinite(s.Y) || s.Y < 0.5f || s.Y > Height - 0.5f) Fail(at + ".y", $"{F(s.Y)} is outside 0.5 … {F(Height - 0.5f)}");
            if (!float.IsFinite(s.W) || s.W < MinStandWidth || s.W > MaxStandWidth) Fail(at + ".w", $"{F(s.W)} is outside {F(MinStandWidth)} … {F(MaxStandWidth)}");
            if (!StandKinds.All.Contains(s.Kind)) Fail(at + ".kind", $"\"{s.Kind}\" is not one of {string.Join(", ", StandKinds.All)}");
            if (!StandCoins.All.Contains(s.Coin)) Fail(at + ".coin", $"\"{s.Coin}\" is not one of {string.Join(", ", StandCoins.All)}");
            if (s.Vanish && s.Shrink) Fail(at + ".shrink", "a stand either vanishes or shrinks, not both");
        }
        for (var i = 0; i < piece.Stands.Count; i++)
            for (var k = i + 1; k < piece.Stands.Count; k++)
            {
                var (a, b) = (piece.Stands[i], piece.Stands[k]);
                var apart = MathF.Abs(a.X - b.X) - (MoveUpLayout.TriggerWidth(a.W) + MoveUpLayout.TriggerWidth(b.W)) / 2;
                if (apart < 0 && MathF.Abs(a.Y - b.Y) < MinStandGap)
                    Fail($"stands[{k}]", $"it is only {F(MathF.Abs(a.Y - b.Y))} above or below stands[{i}], which it overlaps sideways (at least {F(MinStandGap)} apart)");
            }
        if (!piece.Stands.Any(s => s.Y <= EntryTop && MathF.Abs(s.X) <= MiddleReach))
            Fail("stands", $"no entry stand: one must have y at most {F(EntryTop)} and |x| at most {F(MiddleReach)}");
        if (!piece.Stands.Any(s => s.Y >= ExitBottom && MathF.Abs(s.X) <= MiddleReach))
            Fail("stands", $"no exit stand: one must have y at least {F(ExitBottom)} and |x| at most {F(MiddleReach)}");

        for (var i = 0; i < piece.Coins.Count; i++)
        {
            var c = piece.Coins[i];
            if (!float.IsFinite(c.X) || MathF.Abs(c.X) > HalfWidth) Fail($"coins[{i}].x", $"{F(c.X)} is outside ±{F(HalfWidth)}");
            if (!float.IsFinite(c.Y) || c.Y < 0 || c.Y >= Height) Fail($"coins[{i}].y", $"{F(c.Y)} is outside 0 … {F(Height)}");
        }

        for (var i = 0; i < piece.Enemies.Count; i++)
        {
            var e = piece.Enemies[i];
            var at = $"enemies[{i}]";
            if (!float.IsFinite(e.X) || MathF.Abs(e.X) > HalfWidth) Fail(at + ".x", $"{F(e.X)} is outside ±{F(HalfWidth)}");
            if (!float.IsFinite(e.Y) || e.Y < 0 || e.Y >= Height) Fail(at + ".y", $"{F(e.Y)} is outside 0 … {F(Height)}");
            if (e.Axis is not null and not ("x" or "y")) Fail(at + ".axis", $"\"{e.Axis}\" is not \"x\" or \"y\"");
            if (!float.IsFinite(e.Speed) || e.Speed < 0 || e.Speed > 8) Fail(at + ".speed", $"{F(e.Speed)} is outside 0 … 8");
            if (e.Moves)
            {
                if (!(e.From < e.To)) Fail(at + ".to", $"the patrol must run from a lower to a higher value (from {F(e.From)}, to {F(e.To)})");
                var here = e.Axis == "x" ? e.X : e.Y;
                if (here < e.From || here > e.To) Fail(at + (e.Axis == "x" ? ".x" : ".y"), $"{F(here)} is outside its patrol {F(e.From)} … {F(e.To)}");
                if (e.Axis == "x" && (e.From < -HalfWidth || e.To > HalfWidth)) Fail(at + ".from", $"the patrol leaves ±{F(HalfWidth)}");
            }
            var (lo, hi) = EnemyBox(e);
            for (var k = 0; k < piece.Stands.Count; k++)
            {
                var (slo, shi) = StandBox(piece.Stands[k]);
                if (lo.X < shi.X && hi.X > slo.X && lo.Y < shi.Y && hi.Y > slo.Y)
                    Fail(at, $"its path comes within {F(EnemyClearance)} of stands[{k}], which an enemy would delete");
            }
        }
    }

    /// <summary>Everything an enemy can touch on its patrol, with the clearance (lower left, upper right).</summary>
    public static (System.Numerics.Vector2 Lo, System.Numerics.Vector2 Hi) EnemyBox(PieceEnemy e)
    {
        var r = MoveUpLayout.EnemyRadius + EnemyClearance;
        var (x0, x1, y0, y1) = (e.X, e.X, e.Y, e.Y);
        if (e.Moves && e.Axis == "x") (x0, x1) = (e.From, e.To);
        if (e.Moves && e.Axis == "y") (y0, y1) = (e.From, e.To);
        return (new(x0 - r, y0 - r), new(x1 + r, y1 + r));
    }

    /// <summary>A stand's solid top and the area under it that lets the ball through (lower left, upper right).</summary>
    public static (System.Numerics.Vector2 Lo, System.Numerics.Vector2 Hi) StandBox(PieceStand s)
    {
        var top = s.Y + MoveUpLayout.StandThickness / 2;
        var bottom = s.Y + MoveUpLayout.TriggerOffsetY - MoveUpLayout.TriggerHeight / 2;
        var half = MoveUpLayout.TriggerWidth(s.W) / 2;
        return (new(s.X - half, bottom), new(s.X + half, top));
    }
}
