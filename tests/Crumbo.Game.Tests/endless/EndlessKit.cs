using System.Numerics;
using Crumbo.Game.Endless;
using Crumbo.Game.Services;
using Crumbo.Game.Tests.Home;
using Crumbo.Platform;
using Crumbo.Platform.Physics;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Tests.Endless;

/// <summary>
/// An endless game's play scene in a headless host: the host, the player's ball and its body, a tagged area
/// made around the ball for a moment (so a test decides every contact itself), and the checks of the
/// game-over panel's double-coins offer that every game makes alike. The game's kit opens its scene and
/// knows how its runs die. The run state is reset before and after.
/// </summary>
internal abstract class EndlessKit<TBall> : IDisposable where TBall : EndlessPlayController
{
    private readonly Action _resetRun;
    private readonly float _areaSize;
    private readonly int _touchFrames;
    private readonly bool _areaBody;

    /// <param name="resetRun">the game's run state back to its process start</param>
    /// <param name="areaSize">the side of the square area <see cref="Touch"/> makes</param>
    /// <param name="touchFrames">the frames the area stays</param>
    /// <param name="areaBody">the area moves with a kinematic body of its own (the game's things do)</param>
    protected EndlessKit(Action resetRun, float areaSize = 1.5f, int touchFrames = 2, bool areaBody = false)
    {
        _resetRun = resetRun;
        _areaSize = areaSize;
        _touchFrames = touchFrames;
        _areaBody = areaBody;
        resetRun();
    }

    public ScreenHost S { get; } = new();

    /// <summary>The player's ball of the scene.</summary>
    protected TBall Player => S.Get<TBall>();

    public Rigidbody Body => Player.GetComponent<Rigidbody>()!;

    /// <summary>An area with <paramref name="tag"/> around the ball for a few frames, then gone: the ball enters it once.</summary>
    public GameObject Touch(string tag, bool solid = false, Action<GameObject>? dress = null)
    {
        var area = S.Engine.CreateObject("Test" + tag);
        area.Tag = tag;
        area.Transform.Position = Player.Transform.Position;
        Body.WakeUp(); // a resting body meets no new area
        if (_areaBody) area.AddComponent(new Rigidbody { BodyType = BodyKind.Kinematic });
        area.AddComponent(new BoxCollider { Size = new Vector2(_areaSize), IsTrigger = !solid });
        dress?.Invoke(area);
        S.Step(_touchFrames);
        S.Engine.Destroy(area);
        S.Step();
        return area;
    }

    /// <summary>
    /// On the game-over panel of a run that banked <paramref name="coins"/> into a wallet of <paramref name="wallet"/>:
    /// the double-coins video is watched and pays the run's coins again, which the panel says (on the run's
    /// coins label <paramref name="coinsLabel"/>, in gold), and the button goes.
    /// </summary>
    public void WatchDoubleCoinsAndCheck(int wallet, int coins, string coinsLabel)
    {
        S.Click("WatchAndDoubleCoinsButton", frames: 2);

        Assert.Equal("Coins Doubled!", S.TextOf("gameOverCoinsDoubledValue"));
        Assert.Equal(wallet + 2 * coins, S.Coins);
        Assert.Equal("Total Coins : " + (wallet + 2 * coins), S.TextOf("gameOverTotalCoinsValue"));
        Assert.Equal("Coins : " + 2 * coins, S.TextOf(coinsLabel));
        Assert.Equal(new Color32(255, 185, 0, 255), S.Object(coinsLabel).GetComponent<Text>()!.Color);
        Assert.False(S.Shown("WatchAndDoubleCoinsButton"));
        Assert.Equal(ADManager.RewardDoubleCoins, ADManager.instance!.AD_STATUS);
    }

    /// <summary>
    /// On the game-over panel with no advert ready: the double-coins button shows the advert error, pays
    /// nothing and is back on its normal face, ready to be tried again; the error pop-up closes.
    /// </summary>
    public void DoubleCoinsWithNoAdvertShowsTheErrorAndCloses()
    {
        S.Ads.Ready = false;
        S.Click("WatchAndDoubleCoinsButton", frames: 2);
        Assert.True(S.Shown("adsManagerErrorPopUp"));
        Assert.Equal("", S.TextOf("gameOverCoinsDoubledValue"));
        Assert.True(S.Object("WatchAndDoubleCoinsButton").Transform.GetChild(0).GameObject.ActiveSelf);
        S.Click("CloseAdsManagerErrorPopUp");
        Assert.False(S.Shown("adsManagerErrorPopUp"));
    }

    public void Dispose()
    {
        _resetRun();
        S.Dispose();
    }
}
