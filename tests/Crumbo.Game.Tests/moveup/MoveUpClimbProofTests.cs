using Crumbo.Game.MoveUp;

namespace Crumbo.Game.Tests.MoveUp;

/// <summary>
/// Every piece can be climbed: the autopilot, which only steers towards the nearest stand above that a
/// bounce reaches, climbs each piece on its own from the first stand to its top through the real scene,
/// and a whole run on a fixed seed reaches stand 300 without a death.
/// </summary>
[Collection("GameState")]
public sealed class MoveUpClimbProofTests
{
    public static TheoryData<int> Pieces()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < MoveUpPieces.Shipped.Count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Pieces))]
    public void The_autopilot_climbs_each_piece_on_its_own(int index)
    {
        using var k = new MoveUpKit();
        k.S.Engine.Random.Reseed(17 + index);
        // the piece at every place of the list: it is stacked on itself
        var piece = MoveUpPieceTemplates.Shipped[index];
        k.Start(pieces: Enumerable.Repeat(piece, MoveUpPieces.Shipped.Count).ToList());

        var top = MoveUpPieces.Shipped[index].Stands.Max(s => s.Y);
        var climbed = MoveUpClimb.Climb(k.S, pilot => pilot.FromHeight >= top - 0.01f, 60 * 60);

        Assert.False(k.Ball.isDead, $"the ball died on piece {index} after bouncing at height {FromHeightOf(k)}");
        Assert.True(climbed, $"the autopilot did not reach the top of piece {index} (height {top}) in a minute");
    }

    [Theory]
    [InlineData(2026, 1, 60)]
    [InlineData(7, 30, 60)]
    [InlineData(11, 50, 60)]
    [InlineData(3, 1, 144)]
    public void A_whole_run_reaches_stand_300_on_a_fixed_seed(int seed, int level, int framesPerSecond)
    {
        using var k = new MoveUpKit();
        k.S.Engine.Random.Reseed(seed);
        k.S.Host.FrameTime = 1f / framesPerSecond;
        k.Start(level: level, shippedPieces: true);

        var climbed = MoveUpClimb.Climb(k.S, _ => MoveUpGameController.STANDS_COUNT >= 300, framesPerSecond * 60 * 12);

        Assert.False(k.Ball.isDead, $"the ball died at stand {MoveUpGameController.STANDS_COUNT}, height {FromHeightOf(k)}");
        Assert.True(climbed, $"only {MoveUpGameController.STANDS_COUNT} stands in twelve minutes of play");
        Assert.True(k.Challenges.placed.Count >= 30, $"only {k.Challenges.placed.Count} pieces were placed");
        // the pieces came from the level's table: at 30 and 50 nothing from the early range but the openers and 8 on
        if (level >= 25) Assert.DoesNotContain(k.Challenges.placed.Skip(1), p => p.Index < 8);
        if (level == 1)
        {
            // on the way the run completed the tasks of 50, 100, 150, 200 and 250 stands, and they paid their bonuses
            Assert.Equal(6, k.Ball.level);
            Assert.True(MoveUpGameController.COINS >= 150 + 300 + 450 + 600 + 750, $"{MoveUpGameController.COINS} coins");
        }
    }

    private static string FromHeightOf(MoveUpKit k) => k.Ball.Transform.Position.Y.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
}
