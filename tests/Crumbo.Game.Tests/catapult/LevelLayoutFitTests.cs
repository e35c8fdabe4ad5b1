/*
 * Checks the shipped level layouts in two ways. Most tests work on the layout data alone: they
 * compare pieces with the level's record, with each other and with the pieces under them, using
 * Holders as the geometric rule for resting. The last one opens the level in LevelRun, lets it run
 * untouched for five seconds and compares the bricks with where they started. The theories take
 * their cases from Levels, so a newly added layout is covered without a change here.
 */
using System.Numerics;
using Crumbo.Game.Catapult;
using Crumbo.Game.State;

namespace Crumbo.Game.Tests.Catapult;

/// <summary>The shipped layouts against their records, and how they stand before the first shot.</summary>
[Collection("GameState")]
public class LevelLayoutFitTests : IDisposable
{
    /// <summary>Levels 1 to 12 were designed first and between them show every kind of piece.</summary>
    public const int FirstLevels = 12;

    /// <summary>
    /// xUnit creates a new instance of the class for each case, so a run is not shared between
    /// levels.
    /// </summary>
    private readonly LevelRun _run = new();

    public void Dispose() => _run.Dispose();

    public static TheoryData<int> Levels() => new(LevelLayouts.All.Keys.Order());

    /// <summary>
    /// Level numbers start at 1 and the table's index at 0, so level 1 is read from index 0.
    /// </summary>
    private static Level Record(int level) => LevelTable.CreateDefaultLevels()[level - 1];

    private static LevelLayout Layout(int level) =>
        LevelLayouts.Get(level) ?? throw new Xunit.Sdk.XunitException($"level {level} has no layout");

    /// <summary>Pieces a brick, a log or a boulder may rest on.</summary>
    private static readonly string[] HolderKinds =
    [
        LayoutKinds.Stand, LayoutKinds.LitStand, LayoutKinds.Platform, LayoutKinds.Clearing, LayoutKinds.Log,
        LayoutKinds.SlideSideways, LayoutKinds.SlideUpDown, LayoutKinds.Brick, LayoutKinds.Tnt,
    ];

    /// <summary>
    /// Kinds that need something under them. Brick, TNT and log are also in HolderKinds, which is
    /// what allows stacks.
    /// </summary>
    private static readonly string[] Resting = [LayoutKinds.Brick, LayoutKinds.Tnt, LayoutKinds.Log, LayoutKinds.Boulder];

    /// <summary>
    /// The pieces right under this one: their tops at its bottom, overlapping it, and between them
    /// holding it up under its centre (a log may lie across two banks). Empty when it hangs in the air.
    /// </summary>
    private static List<LayoutPiece> Holders(LevelLayout layout, LayoutPiece piece)
    {
        var bottom = piece.Y - piece.H / 2;
        // Two conditions make a holder: its top meets this bottom within 0.002, and the two
        // overlap sideways. The overlap is strict, so two pieces 1 wide whose centres are exactly
        // 1 apart only touch at the edge and do not count.
        var under = layout.Pieces.Where(h => !ReferenceEquals(h, piece) && HolderKinds.Contains(h.Kind)
            && MathF.Abs(h.Y + h.H / 2 - bottom) < 0.002f && MathF.Abs(h.X - piece.X) < (h.W + piece.W) / 2).ToList();
        if (under.Count == 0) return under;
        // The holders are taken together as one span. Banks 2 wide at x -3 and 3 give a span from
        // -4 to 4, which holds a long log at 0 although neither bank reaches its centre.
        var left = under.Min(h => h.X - h.W / 2);
        var right = under.Max(h => h.X + h.W / 2);
        return piece.X > left && piece.X < right ? under : [];
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_layout_fits_its_record(int level)
    {
        var layout = Layout(level);
        Assert.Empty(LevelLayouts.Check(layout, Record(level)));
        Assert.Equal(Record(level).boxs, layout.CountedBricks);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_brick_stands_exactly_on_what_holds_it(int level)
    {
        var layout = Layout(level);
        foreach (var piece in layout.Pieces.Where(p => Resting.Contains(p.Kind)))
        {
            var where = $"level {level}: {piece.Kind} at ({piece.X}, {piece.Y})";
            // Holders works with plain width and height, so its answer would mean nothing for a
            // turned piece.
            Assert.True(piece.Rotation == 0, $"{where} is turned");
            var holders = Holders(layout, piece);
            Assert.True(holders.Count > 0, $"{where} rests on nothing: its bottom {piece.Y - piece.H / 2} meets no top under it");
            // Logs and boulders may start on a platform or a clearing; a brick or TNT may not.
            if (piece.Kind is LayoutKinds.Brick or LayoutKinds.Tnt)
                Assert.False(holders.Any(h => h.Kind is LayoutKinds.Platform or LayoutKinds.Clearing), $"{where} starts on a surface that knocks it down");
        }
    }

    [Fact]
    public void The_first_levels_meet_every_kind_of_piece()
    {
        var met = Enumerable.Range(1, FirstLevels).SelectMany(n => Layout(n).Pieces).Select(p => p.Kind).ToHashSet();
        var missing = LayoutKinds.All.Except(met).ToList();
        Assert.True(missing.Count == 0, "not in levels 1 to 12: " + string.Join(", ", missing));
    }

    [Fact]
    public void No_two_levels_share_a_layout()
    {
        // Sizes and places are rounded to one decimal and the pieces sorted, so layouts that
        // differ only in the order of their pieces, or by a hair such as 2.01 against 2.04, count
        // as the same. The invariant culture keeps the text independent of the machine.
        static string Shape(LevelLayout l) => string.Join(";", l.Pieces.Select(p => FormattableString.Invariant($"{p.Kind} {p.X:F1} {p.Y:F1} {p.W:F1} {p.H:F1}")).Order());
        var alike = LevelLayouts.All.Values.GroupBy(Shape).Where(g => g.Count() > 1).Select(g => string.Join(" and ", g.Select(l => l.Level))).ToList();
        Assert.True(alike.Count == 0, "levels with the same layout: " + string.Join("; ", alike));
    }

    [Fact]
    public void The_levels_with_layouts_are_the_first_twelve_and_more()
    {
        Assert.Superset(Enumerable.Range(1, FirstLevels).ToHashSet(), LevelLayouts.All.Keys.ToHashSet());
        // The dictionary key and the level number inside the layout must agree, since the layout
        // is looked up by the key.
        Assert.All(LevelLayouts.All, pair => Assert.Equal(pair.Key, pair.Value.Level));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void No_brick_falls_in_the_first_five_seconds(int level)
    {
        var record = Record(level);
        var layout = Layout(level);
        // One frame only, so that the positions read below are still the starting ones.
        var host = _run.Open(level, frames: 1);
        var balls = GameConstants.NO_OF_BALLS;
        Assert.Equal(record.boxs, GameConstants.NO_OF_BOXS);
        // Each bomb catapult brings one ball on top of those in the record.
        Assert.Equal(record.balls + layout.Pieces.Count(p => p.Kind == LayoutKinds.BombCatapult), balls);

        var bricks = host.Engine.FindObjectsOfType<BoxController>();
        Assert.Equal(record.boxs, bricks.Count);
        // bricks on a moving prop ride along with it; the others must not move at all
        var riders = layout.Pieces.Where(p => p.Kind == LayoutKinds.Brick && RidesAMover(layout, p)).Select(p => new Vector2(p.X, p.Y)).ToList();
        // A brick object is tied to its layout piece by position: within 0.5 of a rider's place it
        // is taken to be that rider.
        var start = bricks.Select(b => (Brick: b, At: b.Transform.Position, Rides: riders.Any(r => Vector2.Distance(r, b.Transform.Position) < 0.5f))).ToList();

        host.RunSeconds(5);

        Assert.Equal(record.boxs, GameConstants.NO_OF_BOXS);
        Assert.Equal(balls, GameConstants.NO_OF_BALLS);
        foreach (var (brick, at, rides) in start)
        {
            Assert.False(brick.IsDestroyed, $"level {level}: the brick from {at} was removed");
            Assert.True(brick.shouldBoxDestroy && brick.GameObject.ActiveInHierarchy, $"level {level}: the brick from {at} was knocked down");
            // The remainder brings the angle into -180 to 180, so a brick at 359.5° counts as
            // turned by 0.5° and not by almost a full circle.
            var turned = MathF.Abs(MathF.IEEERemainder(brick.Transform.Rotation, 360f));
            Assert.True(turned < 1f, $"level {level}: the brick from {at} tipped over by {turned}°");
            if (!rides) Assert.True(Vector2.Distance(at, brick.Transform.Position) < 0.1f, $"level {level}: the brick at {at} moved to {brick.Transform.Position}");
        }
    }

    /// <summary>
    /// Follows the holders downwards, so a brick on a brick on a slide rides as well. The search
    /// ends because a holder's centre lies below the piece it holds, and a piece without holders
    /// gives false.
    /// </summary>
    private static bool RidesAMover(LevelLayout layout, LayoutPiece piece) =>
        Holders(layout, piece).Any(h => h.Kind is LayoutKinds.SlideSideways or LayoutKinds.SlideUpDown || RidesAMover(layout, h));
}
