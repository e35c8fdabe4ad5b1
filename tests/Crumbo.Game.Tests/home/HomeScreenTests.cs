/*
 * Covers what the home screen does when it loads and in its first seconds: making the levels file,
 * adding up the totals, reading the sound setting, showing the invitation button and timing the
 * brightness note. Its inputs are the preferences, the levels file and static game flags, so most
 * tests set those up first and then load the scene. The "levels_created" flag settles whether the
 * file is made, whatever is on disk. The remaining tests check the advert signals carried over
 * from an earlier screen and the buttons that lead to other scenes.
 */
using Crumbo.Game.Catapult;
using Crumbo.Game.Home;
using Crumbo.Game.Services;
using Crumbo.Game.State;
using Crumbo.Game.Tests.Catapult;
using Crumbo.Platform.Prefs;

namespace Crumbo.Game.Tests.Home;

[Collection("GameState")]
public sealed class HomeScreenTests : IDisposable
{
    private readonly ScreenHost _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void A_fresh_start_creates_the_levels_file_and_shows_zeros()
    {
        _s.Load("HomeScene1");

        Assert.True(File.Exists(LevelsManager.FILE_PATH));
        Assert.Equal(252, new LevelsManager().LoadAllLevels().Count);
        Assert.Equal("yes", PlayerPrefs.GetString(PrefKeys.LevelsCreated, "no"));
        Assert.Equal("Total Coins: 0", _s.TextOf("totalCoins"));
        Assert.Equal("Levels Completed : 0", _s.TextOf("levelsCompleted"));
        Assert.Equal("Stars : 0", _s.TextOf("starsWon"));
        Assert.Equal("Score : 0", _s.TextOf("totalSore"));
        // The fallback of -1 tells a stored zero from a missing key: the screen must write the
        // score even when it is 0.
        Assert.Equal(0f, PlayerPrefs.GetFloat(PrefKeys.CzmScore, -1f));
    }

    [Fact]
    public void A_later_visit_never_recreates_the_file_even_when_it_was_deleted()
    {
        _s.Load("HomeScene1");
        // The first load set the flag to "yes", so the second does not make the file again. A
        // missing file gives zero totals, while the coins come from the preferences and are
        // unaffected.
        File.Delete(LevelsManager.FILE_PATH);
        PlayerPrefs.SetInt(PrefKeys.Coins, 75);

        _s.Load("HomeScene1");

        Assert.False(File.Exists(LevelsManager.FILE_PATH));
        Assert.Equal("Total Coins: 75", _s.TextOf("totalCoins"));
        Assert.Equal("Levels Completed : 0", _s.TextOf("levelsCompleted"));
        Assert.Equal("Score : 0", _s.TextOf("totalSore"));
    }

    [Fact]
    public void The_totals_count_completed_levels_and_their_stars_and_scores_in_the_general_format()
    {
        // Level 3 is not completed, so its 2 stars and 999 points are left out. That gives 2
        // levels, 3 + 0 = 3 stars and 1234.5 + 100 = 1334.5 points.
        new LevelsManager().UpdateAllLevel(SampleLevels.Added(
            SampleLevels.Make(1, "Yes", "Yes", stars: 3, score: 1234.5f),
            SampleLevels.Make(2, "Yes", "Yes", stars: 0, score: 100f),
            SampleLevels.Make(3, "No", "Yes", stars: 2, score: 999f)));
        // Marks the file as already made, so the load goes straight to reading it.
        PlayerPrefs.SetString(PrefKeys.LevelsCreated, "yes");

        _s.Load("HomeScene1");

        Assert.Equal("Levels Completed : 2", _s.TextOf("levelsCompleted"));
        Assert.Equal("Stars : 3", _s.TextOf("starsWon"));
        Assert.Equal("Score : 1334.5", _s.TextOf("totalSore"));
        Assert.Equal(1334.5f, PlayerPrefs.GetFloat(PrefKeys.CzmScore, -1f));
    }

    [Fact]
    public void A_corrupt_levels_file_shows_zeros_says_why_and_is_left_as_it_was()
    {
        PlayerPrefs.SetString(PrefKeys.LevelsCreated, "yes");
        // A recognisable earlier score: a failed read must leave it at 500 and not overwrite it
        // with the zeros shown on screen.
        PlayerPrefs.SetFloat(PrefKeys.CzmScore, 500f);
        var junk = new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 };
        File.WriteAllBytes(LevelsManager.FILE_PATH, junk);

        _s.Load("HomeScene1");

        Assert.Equal("Stars : 0", _s.TextOf("starsWon"));
        Assert.Contains("level totals could not be read", _s.Log.ToString());
        // With the flag at "yes" the junk stays in place; an unreadable file is moved aside on a
        // first start, when the flag is "no".
        Assert.Equal(junk, File.ReadAllBytes(LevelsManager.FILE_PATH));
        Assert.Equal(500f, PlayerPrefs.GetFloat(PrefKeys.CzmScore, -1f));
    }

    /// <summary>
    /// A missing setting means sound on. Of the stored values tried, "on" enables it, and an
    /// unknown word such as "loud" counts as off.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("on", true)]
    [InlineData("off", false)]
    [InlineData("loud", false)]
    public void Creation_clears_the_game_over_flag_and_loads_the_sound_setting(string? stored, bool enabled)
    {
        if (stored is not null) PlayerPrefs.SetString(PrefKeys.AudioSetting, stored);
        GameConstantsController.GAME_OVER = true;
        // Starts at the opposite of the expected value, so a load that never touches the setting
        // fails.
        GameConstants.IS_AUDIO_ENABLED = !enabled;

        _s.Load("HomeScene1");

        Assert.False(GameConstantsController.GAME_OVER);
        Assert.Equal(enabled, GameConstants.IS_AUDIO_ENABLED);
    }

    /// <summary>
    /// The button shows for counters up to 3, including 0, and hides from 4 upwards.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, true)]
    [InlineData(2, true)]    // shared once and left: the invitation can still be finished
    [InlineData(3, true)]
    [InlineData(4, false)]   // complete: the coins were paid
    [InlineData(9, false)]
    public void The_invitation_button_shows_until_the_invitation_is_complete(int counter, bool shown)
    {
        PlayerPrefs.SetInt(PrefKeys.InviteCounter, counter);
        _s.Load("HomeScene1");
        Assert.Equal(shown, _s.Shown("WhatsappInvitationButton"));
    }

    [Fact]
    public void The_brightness_note_shows_after_three_seconds_for_eight_seconds()
    {
        _s.Load("HomeScene1");
        Assert.Equal("", _s.TextOf("brightnessMessage"));
        // The checks fall at about 2.9, 3.1, 10.9 and 11.2 seconds after the load, just inside and
        // outside a note that runs from 3 to 11.
        _s.Seconds(2.9f);
        Assert.Equal("", _s.TextOf("brightnessMessage"));
        _s.Seconds(0.2f);
        Assert.Equal(HomeCrumboController.BrightnessNote, _s.TextOf("brightnessMessage"));
        _s.Seconds(7.8f);
        Assert.Equal(HomeCrumboController.BrightnessNote, _s.TextOf("brightnessMessage"));
        _s.Seconds(0.3f);
        Assert.Equal("", _s.TextOf("brightnessMessage"));
    }

    [Fact]
    public void The_first_frame_lowers_the_advert_signals_and_hides_the_banner()
    {
        _s.Load("HomeScene1");
        var ads = ADManager.instance!;
        _s.Load("HomeScene1");
        // The advert manager outlives a scene change, so signals raised on one screen would still
        // be up on the next unless they are lowered.
        Assert.Same(ads, ADManager.instance);

        ads.IS_VIDEO_WATCHED = true;
        ads.ERROR_LOADING_AD = true;
        // Earlier loads may have hidden the banner too, so the count is compared with its value
        // just before this one.
        var hides = _s.Ads.BannerHides;
        _s.Host.LoadScene("HomeScene1");
        // the new screen's first frame runs before its first per-frame step, so nothing is paid
        _s.Step();
        Assert.False(ads.IS_VIDEO_WATCHED);
        Assert.False(ads.ERROR_LOADING_AD);
        Assert.Equal(0, _s.Coins);
        Assert.False(_s.Shown("adsManagerErrorPopUp"));
        Assert.True(_s.Ads.BannerHides > hides);
    }

    [Fact]
    public void Play_leads_to_the_ball_shop_by_pointer()
    {
        _s.Load("HomeScene1");
        _s.Tap("PlayCrumboButton");
        Assert.Equal("BallsScene", _s.Scene);
    }

    [Fact]
    public void The_left_arrow_opens_move_ups_home()
    {
        _s.Load("HomeScene1");
        _s.Click("LeftButton");
        Assert.Equal("HomeScene4", _s.Scene);
    }

    [Theory]
    [InlineData("RightButton", "HomeScene2")]
    [InlineData("LeftButton", "HomeScene4")]
    public void The_arrows_lead_to_the_neighbouring_home_screens(string button, string target)
    {
        _s.Load("HomeScene1");
        _s.Click(button);
        Assert.Equal(target, _s.Scene);
    }
}
