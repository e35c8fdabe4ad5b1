using System.Globalization;
using Crumbo.Platform.Services.Database;

namespace Crumbo.Game.Online;

/// <summary>One shown row of a board: "#1", the name as plain text, the score as shown (1250 for a stored −1250), the skin 1 … 8, own row or not.</summary>
public sealed record LeaderboardRow(string Rank, string UserName, string Score, int Ball, bool Own);

/// <summary>What a board's value event gives: its rows in order, and each child that could not be shown and why.</summary>
public sealed record LeaderboardRows(IReadOnlyList<LeaderboardRow> Rows, IReadOnlyList<string> Problems)
{
    /// <summary>At most this many rows are built from one snapshot.</summary>
    public const int MaxRows = 200;
    /// <summary>Names longer than this are cut and end with "…".</summary>
    public const int MaxShownNameLength = 20;

    /// <summary>
    /// The rows of a board from a query's snapshot, best score first: children in query order, numbered
    /// #1, #2, … A child whose board value is 0 (never scored there) gets no row but keeps its number,
    /// which is harmless because such children come after every scored one.
    /// <para>
    /// A child that is not well formed (not an object, no board value, a board value that is not a
    /// whole number) is left out and listed in <see cref="Problems"/>; the children after it are still
    /// shown, so one broken record cannot empty the board for everyone.
    /// </para>
    /// </summary>
    public static LeaderboardRows FromSnapshot(DataSnapshot? snapshot, string boardKey, string ownKey)
    {
        var rows = new List<LeaderboardRow>();
        var problems = new List<string>();
        if (snapshot is null || !snapshot.HasChildren) return new LeaderboardRows(rows, problems);
        var r = 1;
        foreach (var child in snapshot.Children)
        {
            if (rows.Count >= MaxRows) break;
            var value = child.Child(boardKey);
            if (!value.Exists)
            {
                problems.Add($"record {Shown(child.Key)} has no \"{boardKey}\" value; is the database address the leaderboard's?");
                continue;
            }
            if (!TryWhole(value, out var score))
            {
                problems.Add($"record {Shown(child.Key)} has a \"{boardKey}\" value that is not a whole number");
                continue;
            }
            if (score != 0)
            {
                var own = ownKey.Length > 0 && child.Child("i").Text == ownKey;
                rows.Add(new LeaderboardRow(
                    "#" + r.ToString(CultureInfo.InvariantCulture),
                    PlainText.Clean(child.Child("n").Text, MaxShownNameLength, mark: true),
                    (-score).ToString(CultureInfo.InvariantCulture),
                    Skin(child.Child("b")),
                    own));
            }
            r++;
        }
        return new LeaderboardRows(rows, problems);
    }

    /// <summary>The board value as a whole number: a JSON number without a fraction, or a text that reads as one.</summary>
    private static bool TryWhole(DataSnapshot value, out long whole)
    {
        whole = 0;
        double d;
        if (value.TryGetNumber(out var n)) d = n;
        else if (value.Value is string s && double.TryParse(s, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var p)) d = p;
        else return false;
        if (!double.IsFinite(d) || Math.Floor(d) != d || Math.Abs(d) > 1e15) return false;
        whole = (long)d;
        return true;
    }

    /// <summary>The skin number 1 … 8; an empty, odd or unknown value shows skin 1.</summary>
    private static int Skin(DataSnapshot value) =>
        TryWhole(value, out var b) && b is >= 1 and <= 8 ? (int)b : 1;

    private static string Shown(string? key) => "\"" + PlainText.Clean(key, 24, mark: true) + "\"";
}
