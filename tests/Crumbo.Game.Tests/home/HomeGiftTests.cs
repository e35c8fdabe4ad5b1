/*
 * Follows the daily gift from the button on the home screen to the coins, by way of either the
 * free 50 or the 150 for a video. The gift is held back when the stored date equals the host's
 * current day, so writing that date is what spends it. The video path first asks the network
 * probe, then starts the advert, and pays in a later frame when the screen sees that the video
 * finished. The tests steer the fake probe, adverts and clock, and step frames by hand to see each
 * stage.
 */
using Crumbo.Game.Home;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.Services;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Tests.Home;

[Collection("GameState")]
public sealed class HomeGiftTests : IDisposable
{
    private readonly ScreenHost _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Today is 2026/05/11 here. Just that date withholds the gift: a missing, unreadable, earlier
    /// or even later date offers it, so a clock that once ran ahead does not lock the player out.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("not a date", true)]
    [InlineData("2026/05/09", true)]
    [InlineData("2026/05/10", true)]
    [InlineData("2026/05/11", false)]
    [InlineData("2027/01/01", true)]
    public void The_gift_is_offered_once_a_day(string? stored, bool due)
    {
        Assert.Equal(due, DailyGift.IsDue(stored, ScreenHost.Today));
        // The date has to be stored before the load, because the screen decides then whether to
        // show the button.
        if (stored is not null) PlayerPrefs.SetString(PrefKeys.CurrentDate1, stored);
        _s.Load("HomeScene1");
        Assert.Equal(due, _s.Shown("GiftButton"));
    }

    [Fact]
    public void The_free_gift_pays_50_ends_the_days_gift_and_comes_back_the_next_day()
    {
        PlayerPrefs.SetInt(PrefKeys.Coins, 10);
        _s.Load("HomeScene1");
        _s.Click("GiftButton");
        Assert.True(_s.Shown("giftPopUp"));

        _s.Click("Accept50CoinsButton");

        Assert.Equal(60, _s.Coins);
        Assert.Equal("Total Coins: 60", _s.TextOf("totalCoins"));
        Assert.Equal("2026/05/11", PlayerPrefs.GetString(PrefKeys.CurrentDate1, ""));
        Assert.False(_s.Shown("GiftButton"));
        Assert.True(_s.Shown("addedGiftCoinsPopUp"));
        Assert.False(_s.Button("Accept50CoinsButton").Interactable);
        Assert.False(_s.Button("WatchVideoButton").Interactable);
        // The host's own click reports whether the press was accepted. The disabled button refuses
        // it, so the total stays at 10 + 50 = 60.
        Assert.False(_s.Host.Click("Accept50CoinsButton"));
        Assert.Equal(60, _s.Coins);

        _s.Load("HomeScene1");
        Assert.False(_s.Shown("GiftButton"));
        // With the clock on 2026/05/12 the stored 2026/05/11 no longer matches, and the gift is
        // due again.
        _s.Now = ScreenHost.Today.AddDays(1);
        _s.Load("HomeScene1");
        Assert.True(_s.Shown("GiftButton"));
    }

    [Fact]
    public void The_video_gift_pays_150_on_the_first_frame_after_the_video_finished()
    {
        // With no outcome set, the video stays open until the test calls Finish.
        _s.Ads.Outcome = null;
        _s.Load("HomeScene1");
        _s.Click("GiftButton");
        _s.Click("WatchVideoButton", 2);

        // Child 0 is the loading note and child 2 the button's usual face. The date is already
        // stored while the video runs, so leaving midway does not bring the gift back.
        var video = _s.Button("WatchVideoButton").Transform;
        Assert.True(video.GetChild(0).GameObject.ActiveSelf);
        Assert.False(video.GetChild(2).GameObject.ActiveSelf);
        Assert.Equal("gift", Crumbo.Game.Services.ADManager.instance!.AD_STATUS);
        Assert.Equal("2026/05/11", PlayerPrefs.GetString(PrefKeys.CurrentDate1, ""));
        Assert.Equal(0, _s.Coins);

        _s.Ads.Finish(ShowResult.Finished);
        // Finishing the video only raises a signal; the coins arrive when the screen handles it in
        // the next frame.
        Assert.Equal(0, _s.Coins);
        _s.Step();
        Assert.Equal(150, _s.Coins);
        Assert.Equal("Total Coins: 150", _s.TextOf("totalCoins"));
        Assert.True(_s.Shown("addedGiftCoinsPopUp"));
        Assert.False(video.GetChild(0).GameObject.ActiveSelf);
        Assert.True(video.GetChild(2).GameObject.ActiveSelf);
        // Further frames must not pay again: the signal counts once, so the total stays at 150
        // rather than growing by 150 a frame.
        _s.Step(5);
        Assert.Equal(150, _s.Coins);
        _s.Click("CloseAddedGiftCoinsPopUp");
        Assert.False(_s.Shown("addedGiftCoinsPopUp"));
    }

    [Fact]
    public void A_skipped_video_pays_nothing_but_spends_the_gift()
    {
        _s.Ads.Outcome = ShowResult.Skipped;
        _s.Load("HomeScene1");
        _s.Click("GiftButton");
        _s.Click("WatchVideoButton", 3);
        Assert.Equal(0, _s.Coins);
        Assert.Equal("2026/05/11", PlayerPrefs.GetString(PrefKeys.CurrentDate1, ""));
        Assert.False(_s.Button("WatchVideoButton").Interactable);
    }

    [Fact]
    public void The_video_gift_offline_shows_the_network_pop_up_and_keeps_the_gift()
    {
        _s.Probe.Online = false;
        _s.Load("HomeScene1");
        _s.Click("GiftButton");
        _s.Click("WatchVideoButton", 2);
        Assert.True(_s.Shown("networkNotavailablePopup"));
        // The fallback "none" comes back, which shows that no date was written: going offline
        // costs the player nothing.
        Assert.Equal("none", PlayerPrefs.GetString(PrefKeys.CurrentDate1, "none"));
        Assert.True(_s.Button("WatchVideoButton").Interactable);
        Assert.True(_s.Shown("GiftButton"));
        Assert.Empty(_s.Ads.Shown);
    }

    [Fact]
    public void No_video_ready_shows_the_advert_error_and_pays_nothing()
    {
        // The network answers but no advert is ready, so the advert error appears instead of the
        // network pop-up.
        _s.Ads.Ready = false;
        _s.Load("HomeScene1");
        _s.Click("GiftButton");
        _s.Click("WatchVideoButton", 3);
        Assert.True(_s.Shown("adsManagerErrorPopUp"));
        Assert.Equal(0, _s.Coins);
        _s.Click("CloseAdsManagerErrorPopUp");
        Assert.False(_s.Shown("adsManagerErrorPopUp"));
    }

    [Fact]
    public void A_second_press_while_the_probe_runs_asks_for_one_video()
    {
        _s.Ads.Outcome = null;
        _s.Load("HomeScene1");
        _s.Click("GiftButton");
        // Both presses are accepted because the button is still enabled while the probe runs. The
        // single video therefore depends on the handler ignoring the second press, not on the
        // button's lock.
        Assert.True(_s.Host.Click("WatchVideoButton"));
        Assert.True(_s.Host.Click("WatchVideoButton"));
        _s.Step(3);
        Assert.Single(_s.Ads.Shown);
    }

    [Fact]
    public void The_gift_button_blinks_every_three_tenths_of_a_second()
    {
        _s.Load("HomeScene1");
        var blink = _s.Object("GiftButton").GetComponent<HomeCrumboGiftColor>()!;
        var button = _s.Button("GiftButton");
        Assert.Equal(Color32.White, blink.originalColor);
        // The checks fall at about 0.25, 0.35, 0.5 and 0.6 seconds and see white, changed, white,
        // changed. The colour changes near 0.3 and is back by 0.5, so each period holds a short
        // flash instead of a full period in either colour.
        _s.Seconds(0.25f);
        Assert.Equal(Color32.White, button.Color);
        _s.Seconds(0.1f);
        Assert.Equal(blink.changeColor, button.Color);
        _s.Seconds(0.15f);
        Assert.Equal(Color32.White, button.Color);
        _s.Seconds(0.1f);
        Assert.Equal(blink.changeColor, button.Color);
    }

    [Theory]
    [InlineData(ShowResult.Skipped)]
    [InlineData(ShowResult.Failed)]
    public void A_video_that_ends_early_gives_the_button_its_own_face_back_and_keeps_the_gift_spent(ShowResult outcome)
    {
        _s.Ads.Outcome = null;
        _s.Load("HomeScene1");
        _s.Click("GiftButton");
        _s.Click("WatchVideoButton", 2);
        var video = _s.Button("WatchVideoButton").Transform;
        Assert.True(video.GetChild(0).GameObject.ActiveSelf);

        _s.Ads.Finish(outcome);
        _s.Step();

        Assert.False(video.GetChild(0).GameObject.ActiveSelf, "the loading note stays");
        Assert.True(video.GetChild(2).GameObject.ActiveSelf);
        Assert.False(_s.Button("WatchVideoButton").Interactable);
        Assert.Equal(0, _s.Coins);
        // Keeps stepping to show that the loading note does not return once the video has ended.
        _s.Step(30);
        Assert.False(video.GetChild(0).GameObject.ActiveSelf);
    }
}
