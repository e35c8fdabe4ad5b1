using System.Globalization;
using System.Text;
using System.Text.Json;
using Crumbo.Platform.Prefs;

namespace Crumbo.Game.Online;

/// <summary>
/// One player's leaderboard record under "users/&lt;key&gt;": name, ball skin number, the three best Line
/// Run scores negated (so the database's ascending order lists the best first; 0 for a world never
/// scored in), the record's own key, the country, and the catapult game's total score negated
/// ("czm_score"; the "crumbo" board orders by it). Written as one JSON object in this member order.
/// </summary>
public sealed record User(string n, int b, float e, float m, float h, string i, string c, float s = 0)
{
    /// <summary>Longest name and country sent; the leaderboard server takes up to 64 characters.</summary>
    public const int MaxNameLength = 32;
    public const int MaxCountryLength = 64;

    /// <summary>The skin number of a ball name: "ball2" → 1 … "ball8" → 7; any other name ("ball1" too) → 1.</summary>
    public static int SkinNumber(string? ballPrefab) => ballPrefab switch
    {
        "ball2" => 1,
        "ball3" => 2,
        "ball4" => 3,
        "ball5" => 4,
        "ball6" => 5,
        "ball7" => 6,
        "ball8" => 7,
        _ => 1,
    };

    /// <summary>
    /// The record of the player stored in <paramref name="prefs"/>: skin from "ball_prefab", scores from
    /// "lr_score", "lr_score2", "lr_score3" and the catapult total "czm_score" (default 0), negated. Name and country are cleaned to plain
    /// one-line text and cut to their longest lengths, so the server never refuses a typed name.
    /// </summary>
    public static User Of(IPreferences prefs, string id, string userName, string countryName) => new(
        PlainText.Clean(userName, MaxNameLength),
        SkinNumber(prefs.GetString("ball_prefab", "ball2")),
        Negated(prefs.GetFloat("lr_score", 0)),
        Negated(prefs.GetFloat("lr_score2", 0)),
        Negated(prefs.GetFloat("lr_score3", 0)),
        id,
        PlainText.Clean(countryName, MaxCountryLength),
        Negated(prefs.GetFloat("czm_score", 0)));

    // No negative zero for a world never scored in; a broken stored value uploads as 0.
    private static float Negated(float score) => float.IsFinite(score) && score != 0 ? -score : 0;

    public string ToJson()
    {
        using var stream = new MemoryStream(160);
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("n", n);
            w.WriteNumber("b", b);
            w.WriteNumber("e", e);
            w.WriteNumber("m", m);
            w.WriteNumber("h", h);
            w.WriteString("i", i);
            w.WriteString("c", c);
            w.WriteNumber("s", s);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}

/// <summary>Text from other players made safe to show: one line, no control or direction-changing characters, cut to a length.</summary>
public static class PlainText
{
    public const string Ellipsis = "…";

    /// <summary>
    /// <paramref name="text"/> with control and format characters removed, runs of white space made one
    /// space, trimmed, and cut to at most <paramref name="maxLength"/> characters (never inside a
    /// character pair), the cut marked with "…" when <paramref name="mark"/>.
    /// </summary>
    public static string Clean(string? text, int maxLength, bool mark = false)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(Math.Min(text.Length, maxLength + 8));
        var space = false;
        var enumerator = StringInfo.GetTextElementEnumerator(text);
        var elements = 0;
        var cut = false;
        while (enumerator.MoveNext())
        {
            var element = (string)enumerator.Current;
            if (element.All(char.IsWhiteSpace))
            {
                space = sb.Length > 0;
                continue;
            }
            var first = CharUnicodeInfo.GetUnicodeCategory(element, 0);
            if (first is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
                or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned)
                continue;
            var needed = (space ? 1 : 0) + element.Length;
            if (sb.Length + needed > maxLength || elements >= maxLength)
            {
                cut = true;
                break;
            }
            if (space) sb.Append(' ');
            space = false;
            sb.Append(element);
            elements++;
        }
        if (cut && mark && maxLength >= 2)
        {
            while (sb.Length > maxLength - 1)
            {
                var info = new StringInfo(sb.ToString());
                sb.Clear().Append(info.SubstringByTextElements(0, info.LengthInTextElements - 1));
            }
            sb.Append(Ellipsis);
        }
        return sb.ToString().TrimEnd();
    }
}
