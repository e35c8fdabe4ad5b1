/*
 * Loads the embedded piece files once, on the first read of the list, and hands the same list out
 * afterwards. Each text is parsed and checked field by field, then the pieces are sorted by index
 * and checked against one another. The first fault found stops the load with an exception that
 * names the source where one file is to blame, so a caller gets a complete list or none. A piece's
 * position in the returned list equals its index, which lets other code look it up by number.
 */
using System.Text.Json;

namespace Crumbo.Game.LineRun;

/// <summary>A fault in a challenge piece file, naming the file and the field.</summary>
public sealed class PieceException(string message) : Exception(message);

/// <summary>
/// Reads the challenge pieces shipped with the game (content/linerun/pieces/piece-NN.json, embedded in the
/// library) and checks them: every field in range, the files numbered 0 … L − 1 without a gap, at least
/// <see cref="MinimumCount"/> of them, and no two pieces alike.
/// </summary>
public static class ChallengePieces
{
    /// <summary>The generators draw from 61 to L − 4, so the list must reach at least that far.</summary>
    public const int MinimumCount = 65;

    /// <summary>
    /// Resource names join folders with dots; this prefix selects the piece files and is cut off to
    /// leave the short file name shown in error messages.
    /// </summary>
    private const string ResourcePrefix = "Crumbo.Game.content.linerun.pieces.";
    private static readonly JsonSerializerOptions Options = new() { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    /// <summary>
    /// Stays null when loading throws, so the next read of the list loads again and meets the same
    /// fault.
    /// </summary>
    private static IReadOnlyList<ChallengePiece>? _cache;

    /// <summary>Every shipped piece in index order.</summary>
    public static IReadOnlyList<ChallengePiece> All => _cache ??= LoadShipped();

    private static IReadOnlyList<ChallengePiece> LoadShipped()
    {
        var asm = typeof(ChallengePieces).Assembly;
        var files = new List<(string, string)>();
        // Ordinal order fixes which faulty file is reported first; the list's own order comes from
        // the index fields.
        foreach (var name in asm.GetManifestResourceNames().Where(n => n.StartsWith(ResourcePrefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            using var stream = asm.GetManifestResourceStream(name)!;
            using var reader = new StreamReader(stream);
            files.Add((name[ResourcePrefix.Length..], reader.ReadToEnd()));
        }
        return LoadList(files);
    }

    /// <summary>Reads a whole list of piece files (name, text) and checks it as a list.</summary>
    public static IReadOnlyList<ChallengePiece> LoadList(IEnumerable<(string Source, string Json)> files)
    {
        var pieces = files.Select(f => Parse(f.Json, f.Source)).OrderBy(p => p.Index).ToList();
        // After sorting, each index must equal its position: 0, 1, 3 fails at i = 2 as a gap, and
        // 0, 1, 1 fails there as a duplicate.
        for (var i = 0; i < pieces.Count; i++)
            if (pieces[i].Index != i)
                throw new PieceException($"{pieces[i].Source}: field \"index\" is {pieces[i].Index}, but piece {i} is missing or given twice");
        if (pieces.Count < MinimumCount)
            throw new PieceException($"only {pieces.Count} challenge pieces; the track needs at least {MinimumCount}");
        var seen = new Dictionary<string, ChallengePiece>();
        foreach (var p in pieces)
        {
            // Sorting the item texts makes their order in the file irrelevant. Index and name are
            // left out, so renaming a copy does not make it a new piece, nor does a shift lost in
            // rounding to two decimals.
            var signature = string.Join(";", p.Items.Select(i => i.Signature).Order(StringComparer.Ordinal));
            if (seen.TryGetValue(signature, out var twin))
                throw new PieceException($"{p.Source}: its items are those of {twin.Source}; no two pieces may be alike");
            seen[signature] = p;
        }
        return pieces;
    }

    /// <summary>Reads one piece file's text and checks its fields.</summary>
    public static ChallengePiece Parse(string json, string source)
    {
        ChallengePiece? piece;
        try { piece = JsonSerializer.Deserialize<ChallengePiece>(json, Options); }
        catch (JsonException ex) { throw new PieceException($"{source}: not a challenge piece ({ex.Message})"); }
        // The JSON text "null" parses without error but gives no object; a blank text already
        // fails above as invalid JSON.
        if (piece is null) throw new PieceException($"{source}: empty");
        piece.Source = source;
        // A left-out index keeps its default of -1 and is caught here.
        if (piece.Index < 0) throw new PieceException($"{source}: field \"index\" must be 0 or more, not {piece.Index}");
        if (string.IsNullOrWhiteSpace(piece.Name)) throw new PieceException($"{source}: field \"name\" is missing");
        if (piece.Items.Count == 0) throw new PieceException($"{source}: field \"items\" holds nothing");
        for (var i = 0; i < piece.Items.Count; i++)
        {
            var it = piece.Items[i];
            var where = $"{source}: items[{i}]";
            // Checked before the size checks below, because an unknown kind would be measured as a
            // pickup.
            if (!PieceKinds.All.Contains(it.Kind)) throw new PieceException($"{where}: field \"kind\" \"{it.Kind}\" is not one of {string.Join(", ", PieceKinds.All)}");
            // NaN compares false with both bounds, so finiteness needs its own test here and
            // below.
            if (!float.IsFinite(it.X) || it.X < 0) throw new PieceException($"{where} ({it.Kind}): field \"x\" must be a number from 0, not {it.X}");
            if (!float.IsFinite(it.Y) || it.Y < -4 || it.Y > PieceKinds.MaxHeight) throw new PieceException($"{where} ({it.Kind}): field \"y\" must be from -4 to {PieceKinds.MaxHeight}, not {it.Y}");
            if (it.Cols is < 1 or > 12 || it.Rows is < 1 or > 5) throw new PieceException($"{where} ({it.Kind}): fields \"cols\" (1 to 12) and \"rows\" (1 to 5) are out of range");
            if (it.Count is < 1 or > 30) throw new PieceException($"{where} ({it.Kind}): field \"count\" must be 1 to 30, not {it.Count}");
            if (!float.IsFinite(it.Dx) || it.Dx is < 0.5f or > 5f) throw new PieceException($"{where} ({it.Kind}): field \"dx\" must be 0.5 to 5, not {it.Dx}");
            if (!float.IsFinite(it.Arc) || it.Arc is < 0 or > 6) throw new PieceException($"{where} ({it.Kind}): field \"arc\" must be 0 to 6, not {it.Arc}");
            if (it.Move is { } m && !PieceKinds.Moves.Contains(m)) throw new PieceException($"{where} ({it.Kind}): field \"move\" \"{m}\" is not one of {string.Join(", ", PieceKinds.Moves)}");
            if (it.Kind == PieceKinds.Rocket && it.Move is not null) throw new PieceException($"{where} (rocket): a rocket flies by itself; field \"move\" must be left out");
            // Twelve crates are 16.8 wide, so such a stack can start no further right than about x
            // = 23.2.
            if (it.Right > PieceKinds.MaxLength) throw new PieceException($"{where} ({it.Kind}): reaches x = {it.Right:0.##}, beyond the piece's length of {PieceKinds.MaxLength}");
            // The bottom may sit at 9 but the top may not pass 10: an enemy, 1.2 high, fits only
            // up to about y = 8.8.
            if (it.Y + it.Height > PieceKinds.MaxHeight + 1) throw new PieceException($"{where} ({it.Kind}): its top at {it.Y + it.Height:0.##} is above the screen");
        }
        return piece;
    }
}
