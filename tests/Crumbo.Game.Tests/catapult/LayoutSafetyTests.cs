/*
 * Plays small hand-built levels through CatapultKit and checks side effects that could leave a
 * level stuck or lose it. Each test stores a record, lays out its pieces, opens the level and
 * steps the host before it reads anything. The results come from the static counters in
 * GameConstants and from objects found in the engine, so the class sits in the GameState
 * collection, whose tests do not run in parallel.
 */
using System.Numerics;
using Crumbo.Game.Catapult;
using Crumbo.Game.State;
using Crumbo.Platform.Physics;
using static Crumbo.Game.Tests.Catapult.CatapultKit;

namespace Crumbo.Game.Tests.Catapult;

/// <summary>Layout pieces that must never leave a level stuck or fail it by surprise.</summary>
[Collection("GameState")]
public class LayoutSafetyTests
{
    [Fact]
    public void The_bonus_bomb_shot_is_free_and_brings_no_reserve_ball()
    {
        using var kit = new CatapultKit();
        // The stand's top is at -3.99 + 1 = -2.99, which is the brick's bottom at -2.49 - 0.5, so
        // nothing falls at the start.
        kit.With(Record(80, balls: 3, boxs: 1))
           .Layout(80, Piece("stand", 8, -3.99f, 2, 2), Piece("brick", 8, -2.49f, 1, 1),
                       Piece("bomb-catapult", 14, FloorY14));
        var loader = kit.Play(80);
        kit.Host.Step(2);
        Assert.Equal(4, GameConstants.NO_OF_BALLS); // three of the level and the bonus
        var bomb = kit.Balls.OfType<BombBallController>().Single();
        // Read before the shot, because the test needs the same number again afterwards: the bomb
        // must not draw on the reserve.
        var reserve = loader.noOfBalls;

        kit.Pull(bomb, new Vector2(0.4f, -0.4f));
        kit.Run(2f);

        Assert.Equal(0, GameConstants.BALLS_USED);
        Assert.Equal(reserve, loader.noOfBalls);
        Assert.Single(kit.Balls, b => b is not BombBallController); // one ball waits in the level's catapult, not two
    }

    [Fact]
    public void A_ball_shot_far_out_of_sight_still_lands_on_the_floor()
    {
        using var kit = new CatapultKit();
        kit.With(Record(81, balls: 1, boxs: 1)).Layout(81, Piece("stand", 8, -3.99f, 2, 2), Piece("brick", 8, -2.49f, 1, 1));
        kit.Play(81);
        kit.Host.Step(2);
        var lost = kit.Engine.CreateObject("Lost");
        lost.Tag = Tags.Ball;
        // The ball is placed by hand far to the side instead of being shot, so only gravity and
        // the floor's width decide where it ends.
        lost.Transform.Position = new Vector2(150, 20);
        lost.AddComponent(new Rigidbody());
        lost.AddComponent(new CircleCollider { Radius = 0.5f });
        kit.Run(6f);
        Assert.InRange(lost.Transform.Position.Y, FloorY14, FloorY14 + 1f);
    }

    [Fact]
    public void Tnt_resting_on_a_clearing_stays_and_the_level_goes_on()
    {
        using var kit = new CatapultKit();
        kit.With(Record(82, balls: 3, boxs: 1))
           .Layout(82, Piece("clearing", 4, -4.49f, 3, 1), Piece("tnt", 4, -3.49f, 1, 1),
                       Piece("stand", 10, -3.99f, 2, 2), Piece("brick", 10, -2.49f, 1, 1));
        kit.Play(82);
        kit.Run(3f);
        Assert.NotNull(kit.Engine.FindObjectOfType<BoxTntController>());
        // Only the brick counts. The TNT is a box too, but it adds nothing to the number that must
        // fall.
        Assert.Equal(1, GameConstants.NO_OF_BOXS);
        Assert.Equal(3, GameConstants.NO_OF_BALLS);
    }
}
