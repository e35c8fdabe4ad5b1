using Crumbo.Game.LineRun;

namespace Crumbo.Game.Tests.LineRun;

/// <summary>
/// Line Run is fair: a player that only jumps when the next obstacle is within a fixed distance clears
/// every piece on its own, in every world it can come in, through the real scene with the real physics;
/// and a whole run of each world on a fixed seed lasts at least 3000 m.
/// </summary>
[Collection("GameState")]
public sealed class LineRunFairnessTests
{
    /// <summary>Every piece, in every world whose generator can draw it (each runs at its own speed).</summary>
    public static TheoryData<int, string> PiecesAndWorlds()
    {
        var data = new TheoryData<int, string>();
        var count = ChallengePieces.All.Count;
        for (var i = 0; i < count; i++)
            foreach (var world in LineRunWorlds.All)
                if (ChallengeTable.Draws(world.Mode, i, count)) data.Add(i, world.Mode);
        return data;
    }

    [Theory]
    [MemberData(nameof(PiecesAndWorlds))]
    public void The_player_clears_the_piece(int index, string world)
    {
        using var k = new LineRunKit();
        k.Start(world);
        var fault = LineRunAutopilot.TryPiece(k.S.Host, index);
        Assert.True(fault is null, $"piece {index} \"{ChallengePieces.All[index].Name}\" in {world}: {fault}");
    }

    [Theory]
    [InlineData("easy", 7, 60)]
    [InlineData("medium", 7, 60)]
    [InlineData("hard", 7, 60)]
    [InlineData("hard", 11, 144)]
    public void A_whole_run_lasts_3000_meters(string world, int seed, int framesPerSecond)
    {
        using var k = new LineRunKit();
        k.S.Engine.Random.Reseed(seed);
        k.S.Host.FrameTime = 1f / framesPerSecond;
        k.Start(world);
        const int meters = 3000;
        var frames = (int)(meters * LineRunBallController.MetersTick * framesPerSecond * 1.1f);
        LineRunAutopilot.Play(k.S.Host, () => LineRunGameController.METERS >= meters, frames);
        var spawned = string.Join(", ", k.Track.Spawned);
        Assert.False(k.Ball.isDead, $"the runner died at {LineRunGameController.METERS} m in {world}; pieces so far: {spawned}");
        Assert.True(LineRunGameController.METERS >= meters, $"only {LineRunGameController.METERS} m");
        // the run met the fixed-number pieces on its way
        Assert.Contains(k.Track.Spawned, i => i is >= 42 and <= 44);
    }
}
