/*
 * Checks the challenge pieces at three levels: the shipped list in ChallengePieces.All, one JSON
 * text through Parse, and a whole set of named texts through LoadList. The shipped list is also
 * measured against ChallengeTable.Draws, which says which world may draw a piece, so that
 * difficulty rises from world to world. Faulty input has to end in a PieceException whose message
 * leads to the file and the field. The sets for LoadList are built in memory by Numbered, so these
 * cases don't depend on the shipped pieces.
 */
using Crumbo.Game.LineRun;

namespace Crumbo.Game.Tests.LineRun;

/// <summary>The challenge pieces as data: the shipped list, and a loader that names the file and the field of every fault.</summary>
public sealed class ChallengePiecesTests
{
    [Fact]
    public void The_shipped_list_has_at_least_65_pieces_numbered_without_a_gap()
    {
        var all = ChallengePieces.All;
        Assert.True(all.Count >= ChallengePieces.MinimumCount);
        // A piece's Index must equal its place in the list, from 0 upwards, because Draws is given
        // that index together with the list's count.
        Assert.Equal(Enumerable.Range(0, all.Count), all.Select(p => p.Index));
        Assert.All(all, p => Assert.InRange(p.Length, 1f, PieceKinds.MaxLength));
    }

    [Fact]
    public void The_harder_worlds_meet_more_enemies_and_rockets_per_piece()
    {
        var all = ChallengePieces.All;
        // Danger is the mean per drawable piece of enemies, rockets and things that charge or come
        // down. An item that fits on both counts, such as a charging enemy, still counts once.
        double Danger(string world) => all.Where(p => ChallengeTable.Draws(world, p.Index, all.Count))
            .Average(p => p.Items.Count(i => i.Kind is PieceKinds.Enemy or PieceKinds.Rocket || i.Move is PieceKinds.MoveCharge or PieceKinds.MoveDown));
        Assert.True(Danger("medium") > Danger("easy"), $"medium {Danger("medium"):0.00} vs easy {Danger("easy"):0.00}");
        // the pieces only the hard world brings
        var hardOnly = all.Where(p => !ChallengeTable.Draws("medium", p.Index, all.Count)).ToList();
        // Average throws on an empty sequence, so this also demands at least one piece that the
        // medium world doesn't draw.
        Assert.True(hardOnly.Average(p => p.Items.Count(i => PieceKinds.IsObstacle(i.Kind))) > all.Where(p => ChallengeTable.Draws("easy", p.Index, all.Count)).Average(p => p.Items.Count(i => PieceKinds.IsObstacle(i.Kind))));
        Assert.True(LineRunWorlds.HardWorld.ScrollSpeed > LineRunWorlds.MediumWorld.ScrollSpeed && LineRunWorlds.MediumWorld.ScrollSpeed > LineRunWorlds.EasyWorld.ScrollSpeed);
        Assert.True(LineRunWorlds.HardWorld.Frequency > LineRunWorlds.MediumWorld.Frequency && LineRunWorlds.MediumWorld.Frequency > LineRunWorlds.EasyWorld.Frequency);
    }

    private const string Good = """{ "index": 0, "name": "One crate", "items": [ { "kind": "crate", "x": 8 } ] }""";

    [Fact]
    public void A_good_file_reads()
    {
        var p = ChallengePieces.Parse(Good, "piece-00.json");
        Assert.Equal("One crate", p.Name);
        Assert.Equal(PieceKinds.Crate, Assert.Single(p.Items).Kind);
        // The length comes from the content, here the crate's left edge at 8 plus its width.
        Assert.Equal(8 + PieceKinds.CrateSize, p.Length, 3);
    }

    /// <summary>
    /// A fault inside an item is placed by its index, with the kind added once the kind is known. A
    /// fault of the piece itself, or JSON of the wrong shape, is placed by the file name alone.
    /// </summary>
    [Theory]
    [InlineData("""{ "index": 3, "name": "x", "items": [ { "kind": "ladder", "x": 1 } ] }""", "items[0]", "\"kind\" \"ladder\"")]
    [InlineData("""{ "index": 3, "name": "x", "items": [ { "kind": "crate", "x": -1 } ] }""", "items[0] (crate)", "\"x\"")]
    [InlineData("""{ "index": 3, "name": "x", "items": [ { "kind": "crate", "x": 39 } ] }""", "items[0] (crate)", "beyond the piece's length")]
    [InlineData("""{ "index": 3, "name": "x", "items": [ { "kind": "crate", "x": 1, "rows": 9 } ] }""", "items[0] (crate)", "\"rows\"")]
    [InlineData("""{ "index": 3, "name": "x", "items": [ { "kind": "coin", "x": 1 } ] }""", "items[0]", "\"kind\" \"coin\"")]
    [InlineData("""{ "index": 3, "name": "x", "items": [ { "kind": "enemy", "x": 1, "move": "sideways" } ] }""", "items[0] (enemy)", "\"move\" \"sideways\"")]
    [InlineData("""{ "index": 3, "name": "x", "items": [ { "kind": "rocket", "x": 1, "move": "down" } ] }""", "items[0] (rocket)", "\"move\"")]
    [InlineData("""{ "index": 3, "name": "x", "items": [ { "kind": "coins", "x": 1, "count": 0 } ] }""", "items[0] (coins)", "\"count\"")]
    [InlineData("""{ "index": 3, "name": "x", "items": [ { "kind": "coins", "x": 1, "y": 12 } ] }""", "items[0] (coins)", "\"y\"")]
    [InlineData("""{ "index": 3, "name": "", "items": [ { "kind": "crate", "x": 1 } ] }""", "piece-03.json", "\"name\"")]
    [InlineData("""{ "index": 3, "name": "x", "items": [] }""", "piece-03.json", "\"items\"")]
    [InlineData("""{ "index": -2, "name": "x", "items": [ { "kind": "crate", "x": 1 } ] }""", "piece-03.json", "\"index\"")]
    [InlineData("""{ "index": 3, "name": "x", "items": [ { "kind": "crate", "x": "far" } ] }""", "piece-03.json", "not a challenge piece")]
    [InlineData("""[ 1, 2 ]""", "piece-03.json", "not a challenge piece")]
    public void A_faulty_file_is_named_with_its_field(string json, string where, string what)
    {
        // Throws accepts the exact type only, so a JSON reader's own exception must not get out of
        // Parse.
        var ex = Assert.Throws<PieceException>(() => ChallengePieces.Parse(json, "piece-03.json"));
        Assert.StartsWith("piece-03.json", ex.Message);
        Assert.Contains(where, ex.Message);
        Assert.Contains(what, ex.Message);
    }

    /// <summary>
    /// By default piece i holds one crate at i * 0.5, which makes the contents differ throughout
    /// the set.
    /// </summary>
    private static IEnumerable<(string, string)> Numbered(int count, Func<int, string>? items = null) =>
        Enumerable.Range(0, count).Select(i => ($"piece-{i:00}.json",
            $$"""{ "index": {{i}}, "name": "p{{i}}", "items": [ {{items?.Invoke(i) ?? $$"""{ "kind": "crate", "x": {{i * 0.5}} }"""}} ] }"""));

    [Fact]
    public void A_list_must_be_long_enough_without_gaps_and_without_twins()
    {
        Assert.Equal(65, ChallengePieces.LoadList(Numbered(65)).Count);

        var shortList = Assert.Throws<PieceException>(() => ChallengePieces.LoadList(Numbered(64)));
        Assert.Contains("64 challenge pieces", shortList.Message);

        // Taking one file out of 66 leaves 65, enough for the minimum, so the gap itself is what
        // gets refused.
        var gap = Assert.Throws<PieceException>(() => ChallengePieces.LoadList(Numbered(66).Where(f => f.Item1 != "piece-10.json")));
        Assert.Contains("piece 10 is missing", gap.Message);

        // Piece 40 is given its crate at 3, where piece 6 has its own (6 * 0.5). Their names and
        // numbers still differ, so twins are recognised by their items.
        var twins = Assert.Throws<PieceException>(() => ChallengePieces.LoadList(Numbered(65, i => i == 40 ? """{ "kind": "crate", "x": 3 }""" : $$"""{ "kind": "crate", "x": {{i * 0.5}} }""")));
        Assert.Contains("piece-40.json", twins.Message);
        Assert.Contains("piece-06.json", twins.Message);
    }
}
