/*
 * Covers two screens without prices: free play, where balls are shot at a brick tower that
 * rebuilds itself, and the gallery, which lines up a catapult for each skin. Tests load the scene,
 * shoot by dragging a ball in world coordinates or break bricks directly, then step time to just
 * before and just after an expected event. Balls are found afresh from the engine on each read,
 * since shots destroy and create them.
 */
using System.Numerics;
using Crumbo.Game.Catapult;
using Crumbo.Game.Shop;
using Crumbo.Game.State;
using Crumbo.Game.Tests.Home;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.Rendering;

namespace Crumbo.Game.Tests.Shop;

[Collection("GameState")]
public sealed class FreePlayAndGalleryTests : IDisposable
{
    private readonly ScreenHost _s = new();

    public void Dispose() => _s.Dispose();

    private List<BallController> Balls => _s.Engine.FindObjectsOfType<BallController>();

    [Fact]
    public void Free_play_has_a_catapult_with_the_selected_ball_and_a_tower_of_twelve_bricks()
    {
        PlayerPrefs.SetString(PrefKeys.BallPrefab, "ball4");
        _s.Load("FreeScene");
        var ball = Assert.Single(Balls);
        Assert.Equal("ball4", ball.GetComponent<SpriteRenderer>()!.Sprite);
        var play = _s.Get<FreePlayController>();
        Assert.Equal(12, play.BricksStanding());
        Assert.Equal(1, play.TowersBuilt);
    }

    [Fact]
    public void Free_play_brings_a_new_ball_a_second_after_each_shot_without_end()
    {
        _s.Load("FreeScene");
        for (var shot = 0; shot < 3; shot++)
        {
            // A ball still held by an enabled spring is the one waiting in the catapult; balls
            // already shot may be present as well, so Single runs on this condition and not on the
            // whole list.
            var ball = Balls.Single(b => b.spring is { IsDestroyed: false, Enabled: true });
            _s.DragWorld(ball.Transform.Position, ball.catapult!.Position + new Vector2(-3, -1));
            // Brackets the one-second delay: at 0.9 s no other ball may be waiting, and at 1.1 s
            // one must be.
            _s.Seconds(0.9f);
            Assert.DoesNotContain(Balls, b => b != ball && b.spring is { IsDestroyed: false, Enabled: true });
            _s.Seconds(0.2f);
            Assert.Contains(Balls, b => b != ball && b.spring is { IsDestroyed: false, Enabled: true });
        }
    }

    [Fact]
    public void The_tower_builds_itself_again_once_every_brick_is_down_and_nothing_is_paid_or_recorded()
    {
        PlayerPrefs.SetInt(PrefKeys.Coins, 30);
        _s.Load("FreeScene");
        var play = _s.Get<FreePlayController>();
        // Kept so that the old tower can be checked as destroyed once currentTower points at its
        // successor.
        var first = play.currentTower;
        foreach (var box in first!.GetComponentsInChildren<BoxController>()) box.DestroyBox();
        _s.Step();
        Assert.Equal(0, play.BricksStanding());
        // The rebuild must fall between about 1.4 s and 1.6 s after the last brick goes;
        // TowersBuilt steps from 1 to 2 in that gap.
        _s.Seconds(1.4f);
        Assert.Equal(1, play.TowersBuilt);
        _s.Seconds(0.2f);
        Assert.Equal(2, play.TowersBuilt);
        Assert.Equal(12, play.BricksStanding());
        Assert.True(first.IsDestroyed);
        Assert.Equal(30, _s.Coins);
        Assert.False(File.Exists(LevelsManager.FILE_PATH));
    }

    [Fact]
    public void A_new_tower_can_be_asked_for_at_once()
    {
        _s.Load("FreeScene");
        var play = _s.Get<FreePlayController>();
        // With one brick gone 11 would remain, so a count of 12 after the click proves a whole new
        // tower.
        play.currentTower!.GetComponentsInChildren<BoxController>()[0].DestroyBox();
        _s.Click("RebuildTowerButton");
        Assert.Equal(2, play.TowersBuilt);
        Assert.Equal(12, play.BricksStanding());
    }

    [Theory]
    [InlineData("FreeScene")]
    [InlineData("CatapultsScene")]
    public void Both_screens_lead_back_to_the_ball_shop(string scene)
    {
        _s.Load(scene);
        _s.Tap("BallsSceneButton");
        Assert.Equal("BallsScene", _s.Scene);
    }

    [Fact]
    public void The_gallery_shows_the_catapult_of_every_skin()
    {
        _s.Load("CatapultsScene");
        _s.Step();
        // Sorting by X turns the search result into left-to-right order, which must be ball1 to
        // ball8.
        Assert.Equal(Enumerable.Range(1, 8).Select(n => "ball" + n),
            Balls.OrderBy(b => b.Transform.Position.X).Select(b => b.GetComponent<SpriteRenderer>()!.Sprite));
        Assert.Equal("MainScene", GameConstants.SCENE_FROM);
    }

    [Fact]
    public void A_gallery_catapult_shoots_and_is_put_back_after_its_ball_has_gone()
    {
        _s.Load("CatapultsScene");
        _s.Step();
        var ball = Balls.OrderBy(b => b.Transform.Position.X).First();
        _s.DragWorld(ball.Transform.Position, ball.catapult!.Position + new Vector2(-2, -1));
        Assert.True(_s.Host.RunUntil(() => ball.IsDestroyed, 3000), "the shot ball comes to rest and goes");
        _s.Seconds(1f);
        Assert.Equal(8, Balls.Count);
        // Seven skins remain on the untouched catapults, so eight distinct sprites among eight
        // balls means the replacement wears the skin of the ball that was shot.
        Assert.Equal(8, Balls.Select(b => b.GetComponent<SpriteRenderer>()!.Sprite).Distinct().Count());
    }
}
