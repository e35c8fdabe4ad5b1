/*
 * Covers the invitation: capture a picture of the home screen, share it three times, and receive
 * 5000 coins. The stored counter starts at 1 and the label shows one less, so counters 1, 2 and 3
 * read as 0/3, 1/3 and 2/3, and 4 means complete. A share press waits for the network probe, hands
 * the picture over, and raises the counter about a second later; the third press pays before that
 * second has passed. The picture flag is stored separately and decides whether opening the
 * invitation captures again.
 */
using Crumbo.Game.Home;
using Crumbo.Game.Services;
using Crumbo.Game.State;
using Crumbo.Platform.Prefs;

namespace Crumbo.Game.Tests.Home;

[Collection("GameState")]
public sealed class HomeInvitationTests : IDisposable
{
    private readonly ScreenHost _s = new();
    private string Picture => Path.Combine(_s.Dir, "Crumbo.png");

    /// <summary>
    /// xunit builds a new instance for each test, so each starts on a freshly loaded home screen.
    /// Preferences set in a test body come after that load and take effect through the later
    /// presses.
    /// </summary>
    public HomeInvitationTests() => _s.Load("HomeScene1");

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// A missing key reads as 1, the value for no shares yet.
    /// </summary>
    private int Counter => PlayerPrefs.GetInt(PrefKeys.InviteCounter, 1);

    /// <summary>One press of the share button, then the probe's answer and the second that the count waits.</summary>
    private void Share()
    {
        _s.Click("ShareInWhatsAppButton", 2);
        // Slightly over one second, so the delayed count has happened by the time the caller
        // checks it.
        _s.Seconds(1.05f);
    }

    [Fact]
    public void The_first_invitation_captures_the_home_screen_into_the_data_directory()
    {
        _s.Click("WhatsappInvitationButton");

        Assert.Equal(new[] { Picture }, _s.Capture.Requests);
        Assert.True(File.Exists(Picture));
        Assert.Equal("yes", PlayerPrefs.GetString(PrefKeys.IsScreenShot, "no"));
        Assert.True(_s.Shown("whatsAppMessagePopup"));
        Assert.Equal("Invited 0/3", _s.TextOf("shareButtonText"));
    }

    [Fact]
    public void Three_shares_count_from_one_to_four_and_the_third_pays_5000_coins()
    {
        _s.Click("WhatsappInvitationButton");

        Share();
        Assert.Equal("Invited 1/3", _s.TextOf("shareButtonText"));
        Assert.Equal(2, Counter);
        Assert.Equal(0, _s.Coins);

        Share();
        Assert.Equal("Invited 2/3", _s.TextOf("shareButtonText"));
        Assert.Equal(3, Counter);
        Assert.Equal(0, _s.Coins);

        // The third press is written out instead of calling Share, so the payment can be seen
        // before the delayed count. The coins are there at once, and the counter reaches 4 after
        // the wait.
        _s.Click("ShareInWhatsAppButton", 2);
        Assert.Equal(5000, _s.Coins);
        Assert.Equal("Total Coins: 5000", _s.TextOf("totalCoins"));
        Assert.False(_s.Shown("whatsAppMessagePopup"));
        Assert.False(_s.Shown("WhatsappInvitationButton"));
        Assert.True(_s.Shown("congratsPopup"));
        _s.Seconds(1.05f);
        Assert.Equal(4, Counter);

        Assert.Equal(3, _s.Share.Requests.Count);
        Assert.All(_s.Share.Requests, r =>
        {
            Assert.Equal(Picture, r.FilePath);
            Assert.Equal("Whirlo 3D", r.Subject);
            Assert.Equal("Download this awesome :) Crumbo game with 3 more inbuilt awesome games for FREE on play store. Link \n" + GameSettings.BuiltIn.GameStoreUrl, r.Text);
        });
        // The fake notes for each request whether the picture was on disk at that moment; a path
        // to a file not yet written would fail here.
        Assert.All(_s.Share.FileExisted, Assert.True);
        _s.Click("CloseCongratsPopupPopup");
        Assert.False(_s.Shown("congratsPopup"));
    }

    [Fact]
    public void The_share_button_is_locked_until_the_count_goes_up()
    {
        _s.Click("WhatsappInvitationButton");
        _s.Click("ShareInWhatsAppButton", 2);
        Assert.False(_s.Button("ShareInWhatsAppButton").Interactable);
        _s.Seconds(1.05f);
        Assert.True(_s.Button("ShareInWhatsAppButton").Interactable);
    }

    [Fact]
    public void A_second_press_before_the_probe_answers_shares_and_counts_once()
    {
        // Starting at 3 makes the next share the paying one, so a press counted twice would show
        // as 10000 coins, a second request or a counter of 5. The picture flag is set so that
        // opening the pop-up needs no capture.
        PlayerPrefs.SetInt(PrefKeys.InviteCounter, 3);
        PlayerPrefs.SetString(PrefKeys.IsScreenShot, "yes");
        _s.Click("WhatsappInvitationButton");
        Assert.True(_s.Host.Click("ShareInWhatsAppButton"));
        Assert.True(_s.Host.Click("ShareInWhatsAppButton"));
        _s.Step(2);
        _s.Seconds(1.05f);
        Assert.Equal(5000, _s.Coins);
        Assert.Single(_s.Share.Requests);
        Assert.Equal(4, Counter);
    }

    [Fact]
    public void A_later_press_reopens_the_pop_up_for_the_stored_count_without_capturing_again()
    {
        PlayerPrefs.SetInt(PrefKeys.InviteCounter, 1);
        _s.Click("WhatsappInvitationButton");
        Share();
        _s.Click("CloseWhatsAppMessagePopup");
        Assert.False(_s.Shown("whatsAppMessagePopup"));

        _s.Click("WhatsappInvitationButton");
        Assert.Single(_s.Capture.Requests);
        Assert.True(_s.Shown("whatsAppMessagePopup"));
        Assert.Equal("Invited 1/3", _s.TextOf("shareButtonText"));
    }

    [Fact]
    public void A_counter_above_three_pays_again_and_shares_nothing()
    {
        PlayerPrefs.SetInt(PrefKeys.InviteCounter, 4);
        PlayerPrefs.SetString(PrefKeys.IsScreenShot, "yes");
        var home = _s.Get<HomeCrumboController>();
        // The pop-up is opened through the controller with the count given directly. At 4 a press
        // pays without sharing, and the counter stays at 4 instead of climbing.
        home.ShowInviteNowPopUp(4);
        Share();
        Assert.Equal(5000, _s.Coins);
        Assert.False(_s.Shown("whatsAppMessagePopup"));
        Assert.Empty(_s.Share.Requests);
        Assert.Equal(4, Counter);
        // nothing is left waiting: the next press pays again (once the congratulation is closed)
        _s.Click("CloseCongratsPopupPopup");
        // A second round brings the total to 5000 + 5000 = 10000, so the first left no lock
        // behind.
        home.ShowInviteNowPopUp(4);
        Share();
        Assert.Equal(10000, _s.Coins);
    }

    [Fact]
    public void Sharing_offline_shows_the_network_pop_up_and_changes_nothing()
    {
        _s.Click("WhatsappInvitationButton");
        // The network goes away after the pop-up is open, since the probe is asked at the press.
        // Share also waits out the second, which would reveal a late count.
        _s.Probe.Online = false;
        Share();
        Assert.True(_s.Shown("networkNotavailablePopup"));
        Assert.Empty(_s.Share.Requests);
        Assert.Equal(1, Counter);
        Assert.True(_s.Button("ShareInWhatsAppButton").Interactable);
    }

    [Fact]
    public void A_failed_capture_is_tried_again_at_the_next_invitation()
    {
        _s.Capture.Succeeds = false;
        _s.Click("WhatsappInvitationButton");
        // The empty fallback proves that "no" was really written. The failure is logged and the
        // pop-up still opens, so a lost picture does not block the invitation.
        Assert.Equal("no", PlayerPrefs.GetString(PrefKeys.IsScreenShot, ""));
        Assert.Contains("invitation picture", _s.Log.ToString());
        Assert.True(_s.Shown("whatsAppMessagePopup"));

        _s.Capture.Succeeds = true;
        _s.Click("CloseWhatsAppMessagePopup");
        _s.Click("WhatsappInvitationButton");
        Assert.Equal(2, _s.Capture.Requests.Count);
        Assert.Equal("yes", PlayerPrefs.GetString(PrefKeys.IsScreenShot, ""));
    }

    [Fact]
    public void A_new_picture_can_be_taken_from_the_pop_up()
    {
        _s.Click("WhatsappInvitationButton");
        // This button captures even though the flag already says "yes", giving the second request.
        _s.Click("TakeScreenShotAndShare");
        Assert.Equal(2, _s.Capture.Requests.Count);
        Assert.True(_s.Shown("whatsAppMessagePopup"));
    }

    [Fact]
    public void A_player_who_shared_twice_and_left_finishes_the_invitation_on_a_later_visit()
    {
        _s.Click("WhatsappInvitationButton");
        Share();
        Share();
        // Reloading drops the pop-up but not the stored counter, which is 3 after two shares. The
        // label therefore resumes at 2/3, and one more press pays.
        _s.Load("HomeScene1");

        _s.Click("WhatsappInvitationButton");
        Assert.Equal("Invited 2/3", _s.TextOf("shareButtonText"));
        _s.Click("ShareInWhatsAppButton", 2);
        Assert.Equal(5000, _s.Coins);
        Assert.True(_s.Shown("congratsPopup"));
    }
}
