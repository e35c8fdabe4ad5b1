using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Crumbo.Leaderboard.Records;

/// <summary>
/// One player's record under "users/&lt;key&gt;": the seven members n, b, e, m, h, i, c, and the catapult
/// game's total s, always written back in that order. Scores are stored negated (a best of 1250 is
/// −1250) so that ascending order lists the best first; a world never played stores 0. A record
/// written without s (by a game from before the catapult board) is kept as written and ranks on the
/// catapult board as 0.
/// </summary>
public sealed record UserRecord(string N, int B, double E, double M, double H, string I, string C, double? S = null)
{
    public const int MaxBodyBytes = 4096;
    public const int MaxNameLength = 64;
    public const int MaxCountryLength = 64;
    public const int MaxKeyLength = 64;
    public const int MaxSkin = 8;
    /// <summary>The lowest stored score (the best best-score the server takes).</summary>
    public const double LowestScore = -1_000_000_000;

    /// <summary>The members in their stored order.</summary>
    public static readonly string[] Members = ["n", "b", "e", "m", "h", "i", "c", "s"];

    /// <summary>Members a record may leave out.</summary>
    public static readonly string[] OptionalMembers = ["s"];

    /// <summary>The board keys a query may order by: the three Line Run worlds and the catapult total.</summary>
    public static readonly string[] BoardKeys = ["e", "m", "h", "s"];

    public double ScoreOf(string board) => board switch { "e" => E, "m" => M, "h" => H, "s" => S ?? 0, _ => throw new ArgumentOutOfRangeException(nameof(board)) };

    /// <summary>A key of 1 … 64 characters of letters, digits, '-' and '_' (the client's keys are 20 of them).</summary>
    public static bool IsValidKey(string? key) =>
        key is { Length: > 0 and <= MaxKeyLength } && key.All(c => c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '-' or '_');

    public string ToJson()
    {
        using var stream = new MemoryStream(256);
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("n", N);
            w.WriteNumber("b", B);
            w.WriteNumber("e", E);
            w.WriteNumber("m", M);
            w.WriteNumber("h", H);
            w.WriteString("i", I);
            w.WriteString("c", C);
            if (S is { } total) w.WriteNumber("s", total);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Reads a record written for <paramref name="key"/>: a JSON object with the seven members and s when
    /// given, n and c strings without control characters of at most 64 characters, b a whole number 0 … 8,
    /// e, m, h, s numbers from −1 000 000 000 to 0, i equal to the key. <paramref name="error"/> says what is wrong.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<byte> body, string key, out UserRecord? record, out string error)
    {
        record = null;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(body.ToArray(), new JsonDocumentOptions { MaxDepth = 4 });
        }
        catch (JsonException)
        {
            error = "the body is not JSON";
            return false;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = "the record must be a JSON object with the members n, b, e, m, h, i, c";
                return false;
            }
            var seen = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var p in root.EnumerateObject())
            {
                if (!Members.Contains(p.Name))
                {
                    error = $"unknown member \"{Cut(p.Name)}\" (a record has n, b, e, m, h, i, c and s)";
                    return false;
                }
                if (!seen.TryAdd(p.Name, p.Value))
                {
                    error = $"member \"{p.Name}\" appears twice";
                    return false;
                }
            }
            foreach (var m in Members)
                if (!seen.ContainsKey(m) && !OptionalMembers.Contains(m))
                {
                    error = $"member \"{m}\" is missing";
                    return false;
                }

            if (!TryText(seen["n"], "n", MaxNameLength, out var n, out error)) return false;
            if (!TryText(seen["c"], "c", MaxCountryLength, out var c, out error)) return false;
            if (!TryText(seen["i"], "i", MaxKeyLength, out var i, out error)) return false;
            if (i != key)
            {
                error = "member \"i\" must equal the record's key";
                return false;
            }
            var b = seen["b"];
            if (b.ValueKind != JsonValueKind.Number || !b.TryGetInt32(out var skin) || skin < 0 || skin > MaxSkin)
            {
                error = $"member \"b\" must be a whole number from 0 to {MaxSkin}";
                return false;
            }
            var scores = new double?[BoardKeys.Length];
            for (var k = 0; k < BoardKeys.Length; k++)
            {
                if (!seen.TryGetValue(BoardKeys[k], out var v)) continue; // s, left out: 0
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var s) || !double.IsFinite(s) || s > 0 || s < LowestScore)
                {
                    error = $"member \"{BoardKeys[k]}\" must be a number from {LowestScore.ToString(CultureInfo.InvariantCulture)} to 0 (the negated best score)";
                    return false;
                }
                scores[k] = s == 0 ? 0 : s; // no negative zero
            }
            record = new UserRecord(n, skin, scores[0] ?? 0, scores[1] ?? 0, scores[2] ?? 0, i, c, scores[3]);
            error = "";
            return true;
        }
    }

    private static bool TryText(JsonElement v, string member, int max, out string text, out string error)
    {
        text = "";
        if (v.ValueKind != JsonValueKind.String)
        {
            error = $"member \"{member}\" must be a string";
            return false;
        }
        text = v.GetString()!;
        if (text.Length > max)
        {
            error = $"member \"{member}\" is longer than {max} characters";
            return false;
        }
        if (text.Any(char.IsControl))
        {
            error = $"member \"{member}\" holds control characters";
            return false;
        }
        error = "";
        return true;
    }

    private static string Cut(string s) => s.Length <= 32 ? new string(s.Where(ch => !char.IsControl(ch)).ToArray()) : Cut(s[..32]) + "…";
}
