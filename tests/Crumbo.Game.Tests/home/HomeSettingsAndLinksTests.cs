/*
 * Covers the pop-ups reached from the home screen: sound and music settings, the about links,
 * rating, more games and the score board. Actions that need the network ask the probe when
 * pressed; offline they show the network pop-up and leave browser and preferences untouched. The
 * constructor loads the home scene before each test, so settings and probe answers changed in a
 * test body are picked up by the presses that follow. Fakes record the click sounds and browser
 * requests.
 */
using Crumbo.Game.Services;
using Crumbo.Game.State;
using Crumbo.Platform.Prefs;

namespace Crumbo.Game.Tests.Home;

[Collection("GameState")]
public sealed class HomeSettingsAndLinksTests : IDisposable
{
    private readonly ScreenHost _s = new();

    public HomeSettingsAndLinksTests() => _s.Load("HomeScene1");

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// A button is named for what it does, not for the present state: with sound on, the visible
    /// one turns it off.
    /// </summary>
    [Theory]
    [InlineData("on", "AudioOffButton")]
    [InlineData("off", "AudioOnButton")]
    public void Settings_shows_the_face_that_switches_to_the_other_state(string stored, string visible)
    {
        // Stored after the scene has loaded, so the pop-up has to read the setting when it opens.
        PlayerPrefs.SetString(PrefKeys.AudioSetting, stored);
        _s.Click("SettingsButton");
        Assert.True(_s.Shown("settingsPopUp"));
        Assert.True(_s.Shown(visible));
        Assert.False(_s.Shown(visible == "AudioOffButton" ? "AudioOnButton" : "AudioOffButton"));
        _s.Click("CloseSettingsButton");
        Assert.False(_s.Shown("settingsPopUp"));
    }

    [Fact]
    public void Turning_sound_off_plays_the_click_first_and_turning_it_on_plays_none()
    {
        _s.Click("SettingsButton");
        // Opening the settings may itself have played a click, so later counts are relative to
        // this one.
        var before = _s.Clicks;
        _s.Click("AudioOffButton");
        // The click is heard because it plays while sound is still enabled; clearing the setting
        // first would silence it.
        Assert.Equal(before + 1, _s.Clicks);
        Assert.False(GameConstants.IS_AUDIO_ENABLED);
        Assert.Equal("off", PlayerPrefs.GetString(PrefKeys.AudioSetting, ""));
        Assert.True(_s.Shown("AudioOnButton"));

        _s.Click("AudioOnButton");
        // Still one above the start, so turning sound on added no click.
        Assert.Equal(before + 1, _s.Clicks);
        Assert.True(GameConstants.IS_AUDIO_ENABLED);
        Assert.Equal("on", PlayerPrefs.GetString(PrefKeys.AudioSetting, ""));
        Assert.True(_s.Shown("AudioOffButton"));
    }

    [Fact]
    public void The_music_toggle_changes_its_faces_and_its_key()
    {
        _s.Click("SettingsButton");
        _s.Click("MusicOffButton");
        Assert.Equal("off", PlayerPrefs.GetString(PrefKeys.MusicSetting, ""));
        Assert.True(_s.Shown("MusicOnButton"));
        Assert.False(_s.Shown("MusicOffButton"));
        // Music has its own key; switching it off must leave the general sound flag alone.
        Assert.True(GameConstants.IS_AUDIO_ENABLED);
        _s.Click("MusicOnButton");
        Assert.Equal("on", PlayerPrefs.GetString(PrefKeys.MusicSetting, ""));
        Assert.True(_s.Shown("MusicOffButton"));
    }

    [Fact]
    public void About_opens_and_closes()
    {
        _s.Click("AboutUsButton");
        Assert.True(_s.Shown("aboutUsPopUp"));
        _s.Click("CloseAboutUsButton");
        Assert.False(_s.Shown("aboutUsPopUp"));
    }

    /// <summary>
    /// Pairs each button with its address from the built-in settings. The online and offline tests
    /// share the list, so a link added here is checked both ways.
    /// </summary>
    public static TheoryData<string, string> Links => new()
    {
        { "PrivacyPolicyButton", GameSettings.BuiltIn.PrivacyPolicyUrl },
        { "InstagramButton", GameSettings.BuiltIn.InstagramUrl },
        { "FacebookButton", GameSettings.BuiltIn.FacebookUrl },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void A_link_opens_its_address_in_the_browser_when_online(string button, string address)
    {
        _s.Click("AboutUsButton");
        // The extra steps give the probe time to answer, since the browser opens after that and
        // not at the press.
        _s.Click(button, 2);
        Assert.Equal(new[] { address }, _s.Browser.Opened);
        Assert.False(_s.Shown("networkNotavailablePopup"));
    }

    [Theory]
    [MemberData(nameof(Links))]
    public void A_link_shows_the_network_pop_up_and_opens_nothing_when_offline(string button, string address)
    {
        _s.Probe.Online = false;
        _s.Click("AboutUsButton");
        _s.Click(button, 2);
        // Looks at the requests and not just the pages opened, so even an attempt that failed
        // would be caught.
        Assert.Empty(_s.Browser.Requests);
        Assert.True(_s.Shown("networkNotavailablePopup"));
        // The offline case opens nothing, so the address from the shared list is merely checked to
        // be present.
        Assert.NotEmpty(address);
        _s.Click("CloseNetworkNotavailablePopup");
        Assert.False(_s.Shown("networkNotavailablePopup"));
    }

    [Fact]
    public void Rate_now_stores_the_rating_and_opens_the_store_page()
    {
        _s.Click("OpenRateUsPopup");
        Assert.True(_s.Shown("rateUsPopup"));
        _s.Click("RateUsNowButton", 2);
        Assert.False(_s.Shown("rateUsPopup"));
        // The fallback is the opposite value "n", so "y" can come only from a real write.
        Assert.Equal("y", PlayerPrefs.GetString(PrefKeys.RateUs, "n"));
        Assert.Equal(new[] { GameSettings.BuiltIn.GameStoreUrl }, _s.Browser.Opened);
    }

    /// <summary>
    /// The rating is stored only once the probe has answered that the network is there. Offline the
    /// prompt stays open beneath the network pop-up, and the player can try again or close it.
    /// </summary>
    [Fact]
    public void Rate_now_offline_keeps_the_prompt_and_stores_nothing()
    {
        _s.Probe.Online = false;
        _s.Click("OpenRateUsPopup");
        _s.Click("RateUsNowButton", 2);
        Assert.True(_s.Shown("networkNotavailablePopup"));
        Assert.Equal("n", PlayerPrefs.GetString(PrefKeys.RateUs, "n"));
        Assert.Empty(_s.Browser.Requests);
        // the network pop-up lies over the prompt: the player closes it first
        _s.Click("CloseNetworkNotavailablePopup");
        _s.Click("CloseRateUsPopup");
        Assert.False(_s.Shown("rateUsPopup"));
    }

    [Fact]
    public void More_games_opens_the_makers_store_page()
    {
        _s.Click("OpenMoreGamesPopup");
        Assert.True(_s.Shown("moreGamesPopup"));
        _s.Click("MoreGamesButton", 2);
        Assert.False(_s.Shown("moreGamesPopup"));
        Assert.Equal(new[] { GameSettings.BuiltIn.MakerStoreUrl }, _s.Browser.Opened);
    }

    [Theory]
    [InlineData("", "UserDetailsScene")]
    [InlineData("-Nabc123", "AllTimesTopScorersScene")]
    public void The_score_board_goes_to_the_leaderboard_or_the_profile_form(string userId, string target)
    {
        // An empty id stands for a player without a profile: the key is left unset, and the press
        // leads to the profile form. With an id stored, the leaderboard opens instead.
        if (userId.Length > 0) PlayerPrefs.SetString(PrefKeys.ProfileUserId, userId);
        _s.Click("CrumboScoreBoardButton", 2);
        Assert.Equal("crumbo", PlayerPrefs.GetString(PrefKeys.Game, ""));
        // the online module's scenes are registered: the button's scene is the one that opened
        Assert.Equal(target, _s.Scene);
    }

    [Fact]
    public void The_score_board_offline_writes_nothing()
    {
        _s.Probe.Online = false;
        _s.Click("CrumboScoreBoardButton", 2);
        Assert.True(_s.Shown("networkNotavailablePopup"));
        // The fallback "unset" comes back, showing that the game key is written after the probe's
        // answer and not at the press.
        Assert.Equal("unset", PlayerPrefs.GetString(PrefKeys.Game, "unset"));
    }
}
