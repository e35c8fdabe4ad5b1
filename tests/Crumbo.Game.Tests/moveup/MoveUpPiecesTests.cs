/*
 * Checks the pieces of a Move Up climb as plain data, without running a scene. One half parses a
 * small sample text and damaged copies of it, and pins down both the defaults and the opening
 * words of each error. The other half reads the shipped pieces and checks them as a set:
 * numbering, variety, rising difficulty and the character of certain index ranges. Index positions
 * matter throughout, because the bands below are cut out of the shipped list by position.
 */
using Crumbo.Game.MoveUp;

namespace Crumbo.Game.Tests.MoveUp;

/// <summary>The pieces as data: the files the game ships, and the loader's word on a faulty file.</summary>
public sealed class MoveUpPiecesTests
{
    /// <summary>
    /// The smallest sample that uses each feature once. The first stand leaves out kind, coin and
    /// vanish so that the defaults show. The faulty rows below edit it by text replacement, so its
    /// spacing and number format are part of the tests.
    /// </summary>
    private const string Good = """
        {
          "name": "Test",
          "stands": [
            {"x": 0, "y": 1.5, "w": 4},
            {"x": 2, "y": 15, "w": 3, "kind": "spring", "coin": "always"},
            {"x": -1, "y": 28.5, "w": 3, "vanish": true}
          ],
          "coins": [{"x": 1, "y": 5}],
          "enemies": [{"x": -7, "y": 8, "axis": "y", "from": 6, "to": 10, "speed": 2}]
        }
        """;

    [Fact]
    public void A_good_file_reads_with_its_defaults()
    {
        var piece = MoveUpPieces.Parse("piece-007.json", Good);
        Assert.Equal("Test", piece.Name);
        Assert.Equal(3, piece.Stands.Count);
        Assert.Equal(StandKinds.Stand, piece.Stands[0].Kind);
        Assert.Equal(StandCoins.Draw, piece.Stands[0].Coin);
        Assert.True(piece.Stands[2].Vanish);
        Assert.True(piece.Enemies[0].Moves);
    }

    /// <summary>
    /// Each row gives the text to find, its replacement and the start of the expected message. Some
    /// rows need the rest of the sample to fail: moving stands[1] to y 2.5 leaves it 2.5 - 1.5 = 1
    /// above stands[0], and an enemy at x 0 patrolling from 0.5 to 10 passes through y 1.5, where
    /// stands[0] lies.
    /// </summary>
    [Theory]
    [InlineData("\"w\": 4}", "\"w\": 0.5}", "piece-007.json: stands[0].w: 0.5 is outside 1.5 … 6")]
    [InlineData("\"x\": 2, \"y\": 15", "\"x\": 9, \"y\": 15", "piece-007.json: stands[1].x: 9 puts the stand off the screen")]
    [InlineData("\"y\": 15", "\"y\": 31", "piece-007.json: stands[1].y: 31 is outside 0.5 … 29.5")]
    [InlineData("\"kind\": \"spring\"", "\"kind\": \"trampoline\"", "piece-007.json: stands[1].kind: \"trampoline\" is not one of stand, spring")]
    [InlineData("\"coin\": \"always\"", "\"coin\": \"sometimes\"", "piece-007.json: stands[1].coin: \"sometimes\" is not one of draw, always, none")]
    [InlineData("\"vanish\": true}", "\"vanish\": true, \"shrink\": true}", "piece-007.json: stands[2].shrink: a stand either vanishes or shrinks")]
    [InlineData("{\"x\": 0, \"y\": 1.5, \"w\": 4}", "{\"x\": 0, \"y\": 4.5, \"w\": 4}", "piece-007.json: stands: no entry stand")]
    [InlineData("\"x\": -1, \"y\": 28.5", "\"x\": -1, \"y\": 26", "piece-007.json: stands: no exit stand")]
    [InlineData("{\"x\": 1, \"y\": 5}", "{\"x\": 1, \"y\": -2}", "piece-007.json: coins[0].y: -2 is outside 0 … 30")]
    [InlineData("\"axis\": \"y\"", "\"axis\": \"z\"", "piece-007.json: enemies[0].axis: \"z\" is not \"x\" or \"y\"")]
    [InlineData("\"from\": 6, \"to\": 10", "\"from\": 10, \"to\": 6", "piece-007.json: enemies[0].to: the patrol must run from a lower to a higher value")]
    [InlineData("\"x\": -7, \"y\": 8, \"axis\": \"y\", \"from\": 6", "\"x\": 0, \"y\": 8, \"axis\": \"y\", \"from\": 0.5", "piece-007.json: enemies[0]: its path comes within 0.4 of stands[0]")]
    [InlineData("\"speed\": 2", "\"speed\": 20", "piece-007.json: enemies[0].speed: 20 is outside 0 … 8")]
    [InlineData("\"name\": \"Test\",", "\"name\": \"\",", "piece-007.json: name: missing")]
    [InlineData("{\"x\": 2, \"y\": 15", "{\"x\": 0.5, \"y\": 2.5", "piece-007.json: stands[1]: it is only 1 above or below stands[0]")]
    [InlineData("\"coins\"", "\"coinz\"", "piece-007.json: coinz:")]
    [InlineData("\"w\": 4}", "\"w\": \"wide\"}", "piece-007.json: stands[0].w:")]
    [InlineData("{\"x\": 1, \"y\": 5}]", "{\"x\": 1, \"y\": 5}", "piece-007.json:")]
    public void A_faulty_file_is_refused_naming_the_file_and_the_field(string from, string to, string message)
    {
        // Replace returns the text unchanged when nothing matches, so without this check an
        // outdated row would look like a loader that accepts bad files.
        Assert.Contains(from, Good);
        var ex = Assert.Throws<PieceFileException>(() => MoveUpPieces.Parse("piece-007.json", Good.Replace(from, to)));
        // Only the start is compared, which lets rows such as the misspelt "coinz" stop at the
        // field and leave the remaining wording open.
        Assert.StartsWith(message, ex.Message);
    }

    [Fact]
    public void Files_must_be_numbered_from_000_without_gaps_and_be_enough_for_the_tables()
    {
        var gap = new List<(string, string)> { ("piece-000.json", Good), ("piece-002.json", Good) };
        Assert.Contains("piece-002.json: expected piece-001.json next", Assert.Throws<PieceFileException>(() => MoveUpPieces.LoadAll(gap)).Message);
        // Ten correctly named files in order get past the numbering check, so the refusal can only
        // come from their number.
        var few = Enumerable.Range(0, 10).Select(i => (MoveUpPieces.FileName(i), Good)).ToList();
        Assert.Contains("only 10 piece files", Assert.Throws<PieceFileException>(() => MoveUpPieces.LoadAll(few)).Message);
    }

    [Fact]
    public void The_shipped_pieces_cover_every_range_of_the_tables_and_no_two_are_alike()
    {
        var pieces = MoveUpPieces.Shipped;
        // The last band starts at index 62, so 63 pieces are the fewest that leave it non-empty.
        Assert.True(pieces.Count >= 63, $"{pieces.Count} pieces");
        Assert.Equal(Enumerable.Range(0, pieces.Count), pieces.Select(p => p.Index));
        // Coins, enemies and the name are left out of the shape: two pieces with the same stands
        // count as alike even if their coins differ.
        static string Shape(MoveUpPiece p) => string.Join(";", p.Stands.Select(s => $"{s.X},{s.Y},{s.W},{s.Kind},{s.Vanish},{s.Shrink}"));
        Assert.Equal(pieces.Count, pieces.Select(Shape).Distinct().Count());
        Assert.Equal(pieces.Count, pieces.Select(p => p.Name).Distinct().Count());
    }

    /// <summary>How hard a piece is: narrow stands, stands that go, enemies that move, far hops.</summary>
    private static double Hardness(MoveUpPiece p) =>
        p.Stands.Average(s => 1.0 / s.W) * 10
        + p.Stands.Count(s => s.Vanish || s.Shrink) * 1.0 / p.Stands.Count * 4
        + p.Enemies.Count + p.Enemies.Count(e => e.Moves) * 0.5;

    /// <summary>
    /// Both ends are inclusive, so Band(5, 19) averages 15 pieces. The range must hold at least one
    /// piece, since Average throws on an empty sequence. As a measure of the scale, the sample
    /// above would score about 3.06 for widths 4, 3 and 3, 1.33 for one vanishing stand in three
    /// and 1.5 for one moving enemy, 5.89 together.
    /// </summary>
    private static double Band(int from, int to) => MoveUpPieces.Shipped.Skip(from).Take(to - from + 1).Average(Hardness);

    [Fact]
    public void Later_bands_are_harder()
    {
        // The five bands follow each other without gap or overlap from index 0 to the last piece,
        // so a new piece added in the middle shifts all later ones into other bands.
        var openers = Band(0, 4);
        var early = Band(5, 19);
        var middle = Band(20, 38);
        var special = Band(39, 61);
        var last = Band(62, MoveUpPieces.Shipped.Count - 1);
        Assert.True(openers < early, $"openers {openers:0.00}, early {early:0.00}");
        Assert.True(early < middle, $"early {early:0.00}, middle {middle:0.00}");
        Assert.True(middle < special, $"middle {middle:0.00}, special {special:0.00}");
        Assert.True(special < last, $"special {special:0.00}, last {last:0.00}");
        // the openers have no enemies and nothing that goes away
        Assert.All(MoveUpPieces.Shipped.Take(5), p => Assert.Empty(p.Enemies));
        Assert.All(MoveUpPieces.Shipped.Take(5), p => Assert.DoesNotContain(p.Stands, s => s.Vanish || s.Shrink));
    }

    [Fact]
    public void The_special_ranges_have_their_character()
    {
        var p = MoveUpPieces.Shipped;
        // The three ranges are 39 to 47, 48 to 53 and 54 to 61, which together make up the special
        // band of the difficulty test.
        Assert.All(p.Skip(39).Take(9), piece => Assert.Contains(piece.Stands, s => s.Kind == StandKinds.Spring));
        // The division is on whole numbers and rounds down: with 5 stands, 2 vanishing ones are
        // enough.
        Assert.All(p.Skip(48).Take(6), piece => Assert.True(piece.Stands.Count(s => s.Vanish) >= piece.Stands.Count / 2));
        Assert.All(p.Skip(54).Take(8), piece => Assert.True(piece.Stands.Count(s => s.Shrink) >= piece.Stands.Count / 2));
    }
}
