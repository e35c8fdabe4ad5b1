/*
 * Checks ADManager against a fake advert service that records calls and plays back a chosen
 * result. The manager is a single instance that outlives scene loads, and the tests reach it
 * through the static ADManager.instance. A test sets AD_STATUS, and for a revive SCENE_NAME,
 * before asking for a video; the finished result then either raises the watched signal or sets
 * GAME_OVER, counts the video and reloads the named scene. The signals and counters checked here
 * are shared state, which the constructor starts afresh by building a new host.
 */
using Crumbo.Game.Common;
using Crumbo.Game.Services;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Hosting;
using Crumbo.Platform.Services;
using Crumbo.Platform.Testing;

namespace Crumbo.Game.Tests.Services;

[Collection("GameState")]
public class AdManagerTests
{
    private readonly HeadlessHost _host;
    private readonly FakeAdService _ads = new();

    public AdManagerTests()
    {
        // the game's records (reset by the host) with two screens of our own that carry a manager
        _host = new HeadlessHost(e =>
        {
            GameSetup.Register(e);
            e.Scenes.Register("Screen", 90, BuildScreenWithManager);
            e.Scenes.Register("Other", 91, BuildScreenWithManager);
            // The revive tests need this scene as a target, so an empty one is registered unless
            // the game setup has already provided it.
            if (!e.Scenes.IsRegistered(SceneNames.LineRunMainScene)) SceneNames.Register(e, SceneNames.LineRunMainScene, _ => { });
        });
        // Set before the scene loads, because the manager initialises adverts as its screen starts
        // and that call has to reach the fake.
        _host.Engine.SetService<IAdService>(_ads);
        _host.LoadScene("Screen");
        _host.Step();
    }

    /// <summary>
    /// Both screens build their own manager, which is how loading "Other" produces the duplicate
    /// that must remove itself.
    /// </summary>
    private static void BuildScreenWithManager(Engine e) =>
        e.CreateObject("ADManager").AddComponent(new ADManager { gameId = "crumbo-desktop" });

    private ADManager Manager => ADManager.instance ?? throw new InvalidOperationException("no manager");

    [Fact]
    public void The_first_manager_survives_scene_loads_and_a_later_copy_removes_itself_without_initialising_again()
    {
        var first = Manager;
        Assert.Equal(new[] { ("crumbo-desktop", false) }, _ads.Initializations);
        Assert.Equal(BannerPosition.TopCenter, _ads.BannerPosition);

        // Brings in a second manager while the first is still alive; the frames after it give the
        // copy time to go.
        _host.Engine.Scenes.LoadScene("Other");
        _host.Step(3);

        Assert.Same(first, ADManager.instance);
        Assert.False(first.IsDestroyed);
        Assert.Single(_host.Engine.FindObjectsOfType<ADManager>());
        // Still one initialisation, so the copy left before it set up the advert service again.
        Assert.Single(_ads.Initializations);
    }

    [Theory]
    [InlineData(ADManager.RewardGift)]
    [InlineData(ADManager.RewardDoubleCoins)]
    public void A_finished_gift_or_double_coins_video_raises_the_watched_signal_and_nothing_else(string kind)
    {
        Manager.AD_STATUS = kind;
        Manager.ShowRewardedVideoAd();
        Assert.True(Manager.IS_VIDEO_WATCHED);
        Assert.False(Manager.ERROR_LOADING_AD);
        Assert.Equal(new[] { "rewardedVideo" }, _ads.Shown);
        Assert.False(GameConstantsController.GAME_OVER);
        // No scene is waiting to load: these rewards leave the player on the current screen.
        Assert.Null(_host.Engine.Scenes.PendingScene);
    }

    [Theory]
    [InlineData(ShowResult.Skipped)]
    [InlineData(ShowResult.Failed)]
    public void A_skipped_or_failed_video_grants_nothing_and_raises_nothing(ShowResult result)
    {
        _ads.Outcome = result;
        // The revive kind is used because its effects are easy to see: a wrongly granted one would
        // set GAME_OVER, raise the count from 1 to 2 and queue a scene.
        Manager.AD_STATUS = ADManager.RewardStartGameOnceAgain;
        Manager.SCENE_NAME = "LineRunMainScene";
        Manager.DisplayRewardedVideoAd();
        Assert.False(Manager.IS_VIDEO_WATCHED);
        Assert.False(Manager.ERROR_LOADING_AD);
        Assert.False(GameConstantsController.GAME_OVER);
        Assert.Equal(1, GameConstantsController.NO_OF_ADS);
        Assert.Null(_host.Engine.Scenes.PendingScene);
    }

    [Fact]
    public void No_advert_ready_shows_nothing_and_raises_the_ad_error_signal()
    {
        // Unlike a skipped or failed video, an advert that is not ready raises the error signal,
        // so the asking screen can tell the two apart.
        _ads.Ready = false;
        Manager.AD_STATUS = ADManager.RewardGift;
        Manager.DisplayRewardedVideoAd();
        Assert.Empty(_ads.Shown);
        Assert.False(Manager.IS_VIDEO_WATCHED);
        Assert.True(Manager.ERROR_LOADING_AD);
    }

    [Fact]
    public void Revives_set_game_over_count_the_video_and_reload_the_asking_scene()
    {
        Manager.AD_STATUS = ADManager.RewardStartGameOnceAgain;
        Manager.SCENE_NAME = "LineRunMainScene";
        Manager.ShowRewardedVideoAd();
        Assert.True(GameConstantsController.GAME_OVER);
        // The count starts at 1, so the first revive makes it 2 and the second, further down, 3.
        Assert.Equal(2, GameConstantsController.NO_OF_ADS);
        // The reload is queued and takes effect on the next frame, so the active scene is checked
        // after a step.
        _host.Step();
        Assert.Equal("LineRunMainScene", _host.Engine.Scenes.ActiveSceneName);

        // Cleared by hand so the second revive starts from a normal state; the same manager is
        // still there after the reload.
        GameConstantsController.GAME_OVER = false;
        Manager.ShowRewardedVideoAd();
        Assert.Equal(3, GameConstantsController.NO_OF_ADS);
        // A revive does not use the watched signal, so code waiting on IS_VIDEO_WATCHED will not
        // see one.
        Assert.False(Manager.IS_VIDEO_WATCHED);
    }

    [Fact]
    public void The_result_is_judged_by_the_reward_kind_at_the_time_it_arrives()
    {
        _ads.Outcome = null; // the video stays open
        Manager.AD_STATUS = ADManager.RewardStartGameOnceAgain;
        Manager.SCENE_NAME = "LineRunMainScene";
        Manager.ShowRewardedVideoAd();
        // Changed while the video is open. The finish is then treated as a gift: the watched
        // signal rises, and the revive asked for first neither sets GAME_OVER nor adds to the
        // count.
        Manager.AD_STATUS = ADManager.RewardGift; // another request changed it meanwhile
        _ads.Finish(ShowResult.Finished);
        Assert.True(Manager.IS_VIDEO_WATCHED);
        Assert.False(GameConstantsController.GAME_OVER);
        Assert.Equal(1, GameConstantsController.NO_OF_ADS);
    }

    [Fact]
    public void Full_screen_adverts_are_shown_at_once_and_banners_only_hide()
    {
        _ads.Ready = false; // no readiness check for full-screen adverts
        Manager.DisplayInterstitialAd(true);
        Manager.DisplayBannerAd();
        Manager.HideBannerAd();
        // The one advert shown is recorded with a null placement, where rewarded videos pass
        // "rewardedVideo".
        Assert.Equal(new string?[] { null }, _ads.Shown);
        Assert.Empty(_ads.BannersShown);
        // One hide in total across the setup and both banner calls, and no banner shown.
        Assert.Equal(1, _ads.BannerHides);
    }
}
