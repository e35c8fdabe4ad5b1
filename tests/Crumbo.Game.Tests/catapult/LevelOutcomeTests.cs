/*
 * Plays a level to its end and checks what follows: stars, coins, score, the stored record,
 * sounds, panels and the scene that is opened next. PlayLevel sets up and opens a level whose
 * brick stays out of the way, and PassWith then reaches a pass by setting the static counters in
 * GameConstants, so most tests need no real shot. The result of a video and the state of the
 * network come from the kit's Ads and Probe, which must be set before the button is clicked.
 * Counters, preferences and the ad manager are shared static state, so the class belongs to the
 * GameState collection.
 */
using System.Numerics;
using Crumbo.Game.Catapult;
using Crumbo.Game.Content.Art;
using Crumbo.Game.Content.Sound;
using Crumbo.Game.Common;
using Crumbo.Game.Services;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Audio;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.Services;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Tests.Catapult;

/// <summary>The level judge, the award and its record, the celebration and the end panels, the video offers and the buttons that leave the level.</summary>
[Collection("GameState")]
public class LevelOutcomeTests : IDisposable
{
    /// <summary>
    /// Where a type is expected, Level still means the record class; in an expression it is this
    /// number. 77 neither ends a set of levels nor asks for a rating, so those extras stay out of
    /// the ordinary tests.
    /// </summary>
    private const int Level = 77;
    private readonly CatapultKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private GameObject Obj(string name) => _kit.Object(name);
    /// <summary>
    /// Tests clear this list just before the part they check, so that sounds from opening the level
    /// are not counted.
    /// </summary>
    private List<(AudioClip Clip, float Volume, bool Loop)> Played => ((SilentAudio)_kit.Engine.Audio).Played;

    /// <summary>Level 77 of our own with one brick far to the right; nothing falls by itself.</summary>
    private LevelLoader PlayLevel(Level? record = null)
    {
        record ??= CatapultKit.Record(Level, balls: 5, boxs: 1);
        // The stand's top and the brick's bottom are both at -3, so the brick rests from the first
        // frame.
        _kit.With(record).Layout(record.levelNumber, CatapultKit.Piece("stand", 20, -4, 1, 2), CatapultKit.Piece("brick", 20, -2.5f, 1, 1));
        // The following level gets a layout without pieces, so that the next-level and skip
        // buttons have a level to open. The table's last level has none after it.
        if (record.levelNumber < LevelTable.LevelCount) _kit.Layout(record.levelNumber + 1);
        var loader = _kit.Play(record.levelNumber);
        _kit.Host.Step();
        return loader;
    }

    /// <summary>The last counted brick comes down with <paramref name="ballsUsed"/> balls used; runs until the pass is judged.</summary>
    private void PassWith(int ballsUsed, float scoreBefore = 0)
    {
        // No ball is shot and no brick is hit: the judge sees only these counters. They are set
        // together before the host steps again, so it judges them as one state.
        GameConstants.BALLS_USED = ballsUsed;
        GameConstants.SCORE = scoreBefore;
        GameConstants.NO_OF_BOXS = 0;
        Assert.True(_kit.Host.RunUntil(() => GameConstants.IS_LEVEL_COMPLETED, 90), "the level was never passed");
    }

    /// <summary>
    /// Waits well beyond the celebration of about 5.2 seconds, which comes between the pass and the
    /// panel.
    /// </summary>
    private void RunUntilSuccessPanel() => Assert.True(_kit.Host.RunUntil(() => _kit.Shown("LevelSuccessPanel"), 600), "the success panel never showed");

    // ---------------------------------------------------------------- the judge

    [Fact]
    public void A_shot_on_level_1_that_knocks_the_brick_down_passes_with_three_stars_fifty_coins_and_the_record()
    {
        var row = LevelTable.Default.Single(r => r.levelNumber == 1);
        var anchor = new Vector2(row.x, row.y) + CatapultTemplates.AnchorOffset;
        // The brick is 1.5 high and centred at the height of the anchor, so its bottom, and the
        // stand's top, lie 0.75 lower.
        var standTop = anchor.Y - 0.75f;
        var floor = LevelLoader.BoundaryTable(row.cameraSize).FloorY;
        // The stand fills the gap from the floor to the brick: with a top of -1 and a floor of -5
        // it is 4 high and centred at -3.
        _kit.Layout(1,
            CatapultKit.Piece("stand", anchor.X + 4, (standTop + floor) / 2, 1f, standTop - floor),
            CatapultKit.Piece("brick", anchor.X + 4, anchor.Y, 1.5f, 1.5f));
        // Starting with 7 coins shows that the award is added to the purse and does not replace
        // it: 7 + 50 = 57.
        PlayerPrefs.SetInt(PrefKeys.Coins, 7);
        var loader = _kit.Play(1);
        _kit.Host.Step();
        Assert.Equal((1, 2, 3), (loader.level!.oneStart, loader.level.twoStar, loader.level.threeStar));

        // Pulled straight back to the left, the ball flies right towards the brick, which stands 4
        // units away at the same height.
        _kit.Pull(_kit.WaitingBall!, new Vector2(-3, 0));
        Assert.True(_kit.Host.RunUntil(() => GameConstants.NO_OF_BOXS == 0, 900), "the brick was never knocked down");
        Assert.True(GameConstants.NO_OF_BALLS > 0);
        var downAt = _kit.Engine.Time.Time;
        var before = GameConstants.SCORE;
        while (!GameConstants.IS_LEVEL_COMPLETED)
        {
            // The score is read before each step, so after the loop it holds the value from just
            // before the step that added the bonus.
            before = GameConstants.SCORE;
            _kit.Host.Step();
            Assert.True(_kit.Engine.Time.Time - downAt < 1.2, "not passed 0.9 s after the last brick fell");
        }
        // The pass is judged 0.9 seconds after the last brick; the range leaves room for the
        // length of a frame.
        Assert.InRange(_kit.Engine.Time.Time - downAt, 0.88, 0.93);

        Assert.Equal(1, GameConstants.BALLS_USED);
        Assert.Equal(3, loader.stars_i_won);
        Assert.Equal(50, loader.coins);
        Assert.Equal(57, _kit.Coins);
        Assert.Equal(before + 1500 * GameConstants.BALL_NUMBER, GameConstants.SCORE);
        Assert.Equal("Level # 1", _kit.Label("LevelNumberSuccessPanel").Value);
        Assert.Equal("Score " + GameConstants.SCORE.ToString(System.Globalization.CultureInfo.InvariantCulture), _kit.Label("ScoreValueSuccessPanel").Value);
        Assert.Equal("Coins 50", _kit.Label("CoinsValueSuccessPanel").Value);
        Assert.Equal("", _kit.Label("NewRecordSuccessPanel").Value);
        Assert.True(loader.shouldUpdate);

        var record = _kit.Stored(1);
        Assert.Equal((3, "Yes", GameConstants.SCORE), (record.numbersOfStars, record.isLevelCompleted, record.score));
        // Passing level 1 unlocks level 2 but does not mark it as completed.
        Assert.Equal(("No", "Yes"), (_kit.Stored(2).isLevelCompleted, _kit.Stored(2).isLevelButtonEnabled));

        RunUntilSuccessPanel();
        foreach (var star in new[] { "Star1", "Star2", "Star3" })
            Assert.Equal(ArtNames.Star, Obj(star).GetComponent<Image>()!.Sprite);
        Assert.True(_kit.Shown("WatchAndMultiplyCoinsButton"));
        // The factor is drawn at random, so the test checks its range and that the button's text
        // shows the same number.
        Assert.InRange(GameConstants.RANDOM_NUMBER, 3, 6);
        Assert.Equal(GameConstants.RANDOM_NUMBER.ToString(System.Globalization.CultureInfo.InvariantCulture), _kit.Label("RandomNumberText").Value);
        Assert.False(_kit.Shown("LevelFailedPanel"));
    }

    /// <summary>
    /// The fewest balls give the most stars: up to the first threshold three, up to the second two,
    /// up to the third one, and above it none.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 50, 1500)]
    [InlineData(2, 2, 25, 1000)]
    [InlineData(3, 1, 10, 500)]
    [InlineData(4, 0, 0, 0)]
    public void The_balls_used_against_thresholds_1_2_3_give_the_stars_coins_and_bonus(int used, int stars, int coins, int bonus)
    {
        // With this ball the bonus counts twice but the coins do not: two balls used give 30 + 2 ×
        // 1000 = 2030 points and 25 coins.
        PlayerPrefs.SetString(PrefKeys.BallPrefab, "ball4");
        var loader = PlayLevel();
        PassWith(used, scoreBefore: 30);

        Assert.Equal(stars, loader.stars_i_won);
        Assert.Equal(coins, loader.coins);
        Assert.Equal(coins, _kit.Coins);
        Assert.Equal(30f + 2 * bonus, GameConstants.SCORE);
        Assert.Equal("Coins " + coins, _kit.Label("CoinsValueSuccessPanel").Value);
        var images = new[] { "Star1", "Star2", "Star3" }.Select(n => Obj(n).GetComponent<Image>()!).ToArray();
        for (var i = 0; i < 3; i++)
        {
            // Without a star, all three images switch to the empty sprite. With at least one, the
            // stars not won are only coloured black.
            if (stars == 0) Assert.Equal(ArtNames.StarEmpty, images[i].Sprite);
            else if (i < stars) Assert.Equal((ArtNames.Star, Color32.White), (images[i].Sprite, images[i].Color));
            else Assert.Equal(Color32.Black, images[i].Color);
        }
    }

    [Fact]
    public void A_pass_above_the_last_threshold_gives_no_star_and_leaves_the_level_not_completed_but_unlocks_the_next()
    {
        // level 44's shape: 12 balls, three stars up to 1, one star up to 5
        var loader = PlayLevel(CatapultKit.Record(Level, balls: 12, boxs: 1, oneStart: 1, twoStar: 3, threeStar: 5));
        // Six balls is one more than the last threshold of five. The level still counts as passed
        // for the player, with the panel shown and the next level open, but its own record stays
        // as it was.
        PassWith(6);

        Assert.Equal((0, 0), (loader.stars_i_won, loader.coins));
        Assert.Equal(0f, GameConstants.SCORE);
        Assert.Equal(0, _kit.Coins);
        var record = _kit.Stored(Level);
        Assert.Equal(("No", 0, 0f), (record.isLevelCompleted, record.numbersOfStars, record.score));
        Assert.Equal("Yes", _kit.Stored(Level + 1).isLevelButtonEnabled);
        Assert.True(loader.shouldUpdate);
        RunUntilSuccessPanel();
    }

    [Theory]
    // stored stars, stored score, balls used (1 → 3 stars, 2 → 2, 3 → 1), score before the bonus → stored after, "New Record"
    [InlineData(1, 500f, 1, 500f, 3, 2000f, true)]    // more stars and a higher score: both (type 1)
    [InlineData(3, 500f, 2, 1000f, 3, 2000f, true)]   // fewer stars, higher score: the score only (type 2)
    [InlineData(1, 9000f, 1, 500f, 3, 9000f, false)]  // more stars, lower score: the stars only (type 3)
    [InlineData(3, 500f, 1, 500f, 3, 500f, true)]     // same stars, higher score: "New Record" but nothing recorded
    [InlineData(2, 2000f, 1, 500f, 2, 2000f, false)]  // more stars, the same score: nothing recorded
    [InlineData(0, 0f, 1, 0f, 3, 1500f, false)]       // a first pass: both, no "New Record" without a stored score
    public void A_pass_records_what_it_improves(int storedStars, float storedScore, int used, float scoreBefore, int starsAfter, float scoreAfter, bool newRecord)
    {
        // Stored stars also decide whether the record starts as completed, so the row with 0 stars
        // stands for a level not yet passed.
        PlayLevel(CatapultKit.Record(Level, balls: 5, stars: storedStars, score: storedScore, completed: storedStars > 0 ? "Yes" : "No"));
        Assert.Equal(storedScore > 0 ? "Score: " + storedScore.ToString(System.Globalization.CultureInfo.InvariantCulture) : "", _kit.Label("OldScoreText").Value);
        // The score compared is the one after the bonus. In the first row 500 + 1500 = 2000 beats
        // the stored 500; in the third the same 2000 stays below 9000.
        PassWith(used, scoreBefore);

        var record = _kit.Stored(Level);
        Assert.Equal((starsAfter, scoreAfter), (record.numbersOfStars, record.score));
        // The label looks at the score alone: it shows when a stored score above zero is beaten,
        // even if the fourth row then records nothing.
        Assert.Equal(newRecord ? "New Record" : "", _kit.Label("NewRecordSuccessPanel").Value);
        Assert.Equal("Yes", _kit.Stored(Level + 1).isLevelButtonEnabled);
    }

    /// <summary>
    /// The result says what to store: 1 for stars and score, 2 for the score only, 3 for the stars
    /// only, 0 for nothing. In these rows a tie in either stars or score gives 0, even when the
    /// other value is better.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 0f, 100f, 1)]
    [InlineData(3, 2, 100f, 200f, 2)]
    [InlineData(1, 3, 300f, 200f, 3)]
    [InlineData(3, 3, 100f, 200f, 0)]
    [InlineData(1, 3, 200f, 200f, 0)]
    [InlineData(3, 1, 300f, 200f, 0)]
    [InlineData(0, 0, 0f, 0f, 0)]
    public void The_record_decision_table(int stored, int won, float oldScore, float newScore, int updateType) =>
        Assert.Equal(updateType, LevelLoader.RecordDecision(stored, won, oldScore, newScore));

    [Fact]
    public void The_level_fails_3_s_after_the_last_ball_is_used_up_with_bricks_standing()
    {
        var loader = PlayLevel();
        Played.Clear();
        // Setting the ball counter stands in for using up the balls, while the brick counter still
        // says 1.
        GameConstants.NO_OF_BALLS = 0;
        _kit.Host.Step();
        Assert.True(loader.isGameOver);
        var judgedAt = _kit.Engine.Time.Time;

        Assert.True(_kit.Host.RunUntil(() => _kit.Shown("LevelFailedPanel"), 300));
        Assert.InRange(_kit.Engine.Time.Time - judgedAt, 2.98, 3.03);
        Assert.Equal("Level # 77", _kit.Label("LevelNumberFailedPanel").Value);
        // The failure panel comes with the same clip as the success panel.
        Assert.Single(Played, p => p.Clip.Name == SoundNames.LevelPassed);
        Assert.False(GameConstants.IS_LEVEL_COMPLETED);
        // Six more seconds are longer than a whole celebration, so a success panel started by
        // mistake would show up here.
        _kit.Run(6f);
        Assert.False(_kit.Shown("LevelSuccessPanel"));
    }

    [Fact]
    public void While_the_last_ball_is_still_in_play_the_level_is_not_failed()
    {
        var loader = PlayLevel();
        GameConstants.NO_OF_BALLS = 1;
        // Four seconds outlast the three-second failure wait, so a judgement made too early would
        // be seen.
        _kit.Run(4f);
        Assert.False(loader.isGameOver);
        Assert.False(_kit.Shown("LevelFailedPanel"));
    }

    [Fact]
    public void The_last_brick_falling_during_the_failure_wait_passes_the_level_0_6_s_after_the_wait_instead()
    {
        var loader = PlayLevel();
        var brick = _kit.Engine.FindObjectsOfType<BoxController>().Single();
        GameConstants.NO_OF_BALLS = 0;
        _kit.Host.Step();
        var judgedAt = _kit.Engine.Time.Time;
        _kit.Run(1f);
        brick.DestroyBox();
        // Now 1.8 seconds into the wait, the last brick is gone, yet the level is not passed: the
        // wait has to run out first.
        _kit.Run(0.8f);
        Assert.True(brick.IsDestroyed);
        Assert.Equal(0, GameConstants.NO_OF_BOXS);
        Assert.False(GameConstants.IS_LEVEL_COMPLETED);

        Assert.True(_kit.Host.RunUntil(() => GameConstants.IS_LEVEL_COMPLETED, 200));
        // Counted from the moment the balls ran out: 3 seconds of waiting and 0.6 more give 3.6.
        Assert.InRange(_kit.Engine.Time.Time - judgedAt, 3.58, 3.63);
        // The balls were removed through the counter and not shot, so none counts as used and the
        // pass earns full stars.
        Assert.Equal(3, loader.stars_i_won);
        RunUntilSuccessPanel();
        Assert.False(_kit.Shown("LevelFailedPanel"));
    }

    [Fact]
    public void The_success_panel_shows_after_the_celebration_with_its_sounds()
    {
        PlayLevel();
        Played.Clear();
        PassWith(1);
        var passedAt = _kit.Engine.Time.Time;
        _kit.Host.Step();
        Assert.Single(Played, p => p.Clip.Name == SoundNames.Rocket);
        // Stops just short of the panel, which is due about 5.2 seconds after the pass. By then
        // the rocket and the fireworks have been heard once each.
        _kit.Run(5.1f);
        Assert.False(_kit.Shown("LevelSuccessPanel"));
        Assert.Single(Played, p => p.Clip.Name == SoundNames.Fireworks);
        RunUntilSuccessPanel();
        Assert.InRange(_kit.Engine.Time.Time - passedAt, 5.15, 5.25);
        Assert.Single(Played, p => p.Clip.Name == SoundNames.LevelPassed);
        Assert.False(_kit.Shown("RateUsPopup"));
    }

    [Fact]
    public void With_sound_off_the_celebration_is_silent()
    {
        PlayLevel();
        // Switched off after the level is open and before the list is cleared, so an empty list
        // covers the pass, the celebration and the panel.
        GameConstants.IS_AUDIO_ENABLED = false;
        Played.Clear();
        PassWith(1);
        RunUntilSuccessPanel();
        Assert.Empty(Played);
    }

    /// <summary>
    /// A stored "y" means already rated and silences the prompt. Level 101 shows that the neighbour
    /// of an asking level does not ask.
    /// </summary>
    [Theory]
    [InlineData(100, "n", true)]
    [InlineData(150, "n", true)]
    [InlineData(200, "n", true)]
    [InlineData(100, "y", false)]
    [InlineData(101, "n", false)]
    public void Levels_100_150_and_200_ask_for_a_rating_with_the_success_panel_until_rated(int level, string rateUs, bool asked)
    {
        PlayerPrefs.SetString(PrefKeys.RateUs, rateUs);
        PlayLevel(CatapultKit.Record(level, balls: 5));
        PassWith(1);
        RunUntilSuccessPanel();
        Assert.Equal(asked, _kit.Shown("RateUsPopup"));
    }

    [Fact]
    public void Without_a_levels_file_at_the_pass_there_is_no_celebration_but_the_buttons_still_work()
    {
        var loader = PlayLevel();
        // Deleted once the level is running, so only the storing of the result meets the missing
        // file. The level is still judged as passed, but shouldUpdate stays false and no panel
        // follows.
        File.Delete(LevelsManager.FILE_PATH);
        PassWith(1);
        Assert.False(loader.shouldUpdate);
        // Longer than the usual 5.2 seconds to the panel, so its absence is not just a delay.
        _kit.Run(7f);
        Assert.False(_kit.Shown("LevelSuccessPanel"));
        Assert.False(File.Exists(LevelsManager.FILE_PATH));

        Assert.True(_kit.Host.Click("PauseGame"));
        Assert.True(_kit.Host.Click("ReloadLevelButton"));
        // No step follows the click, so the scene is still waiting to be loaded and is read as
        // pending.
        Assert.Equal(SceneNames.MainScene, _kit.Engine.Scenes.PendingScene?.Name);
    }

    // ---------------------------------------------------------------- the buttons that leave the level

    [Fact]
    public void Next_level_after_a_pass_loads_the_next_level()
    {
        PlayLevel();
        // A count above zero, so that the check for 0 below shows a real reset.
        GameConstants.NO_OF_RESTARTS = 3;
        PassWith(1);
        RunUntilSuccessPanel();
        Assert.True(_kit.Host.Click("NextLevelButton"));
        // The click only asks for the scene; this step loads it, and the loader found afterwards
        // belongs to the new level.
        _kit.Host.Step();
        Assert.Equal(SceneNames.MainScene, _kit.Engine.Scenes.ActiveSceneName);
        Assert.Equal(Level + 1, PlayerPrefs.GetInt(PrefKeys.LevelPrefab, 0));
        Assert.Equal(Level + 1, _kit.Loader.levelNumber);
        Assert.Equal(0, GameConstants.NO_OF_RESTARTS);
        Assert.False(GameConstants.IS_LEVEL_COMPLETED);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(174)]
    [InlineData(252)]
    public void Next_level_after_the_last_level_of_a_set_opens_the_celebration_and_keeps_the_level(int level)
    {
        PlayLevel(CatapultKit.Record(level, balls: 5));
        GameConstants.NO_OF_RESTARTS = 2;
        PassWith(1);
        RunUntilSuccessPanel();
        Assert.True(_kit.Host.Click("NextLevelButton"));
        Assert.Equal(SceneNames.FireworksScene, _kit.Engine.Scenes.PendingScene?.Name);
        // The stored level does not move on here, unlike after an ordinary pass, where it becomes
        // the next number.
        Assert.Equal(level, PlayerPrefs.GetInt(PrefKeys.LevelPrefab, 0));
        Assert.Equal(0, GameConstants.NO_OF_RESTARTS);
    }

    /// <summary>
    /// Each page is tested at its first and last level. Most hold 24 levels, but the pages ending
    /// at 60, 174 and 252 hold 12, 18 and 6, so dividing by 24 is not enough: level 61 would land
    /// on page 3 and belongs on page 4. Beyond 252 there is no page.
    /// </summary>
    [Theory]
    [InlineData(1, "LevelsScene")]
    [InlineData(24, "LevelsScene")]
    [InlineData(25, "LevelsScene2")]
    [InlineData(48, "LevelsScene2")]
    [InlineData(49, "LevelsScene3")]
    [InlineData(60, "LevelsScene3")]
    [InlineData(61, "LevelsScene4")]
    [InlineData(84, "LevelsScene4")]
    [InlineData(85, "LevelsScene5")]
    [InlineData(108, "LevelsScene5")]
    [InlineData(109, "LevelsScene6")]
    [InlineData(132, "LevelsScene6")]
    [InlineData(133, "LevelsScene7")]
    [InlineData(156, "LevelsScene7")]
    [InlineData(157, "LevelsScene8")]
    [InlineData(174, "LevelsScene8")]
    [InlineData(175, "LevelsScene9")]
    [InlineData(198, "LevelsScene9")]
    [InlineData(199, "LevelsScene10")]
    [InlineData(222, "LevelsScene10")]
    [InlineData(223, "LevelsScene11")]
    [InlineData(246, "LevelsScene11")]
    [InlineData(247, "LevelsScene12")]
    [InlineData(252, "LevelsScene12")]
    [InlineData(253, null)]
    public void All_levels_opens_the_level_select_page_of_the_current_level(int level, string? page) =>
        Assert.Equal(page, LevelLoader.LevelSelectPageOf(level));

    [Theory]
    [InlineData(77, "LevelsScene4")]
    [InlineData(200, "LevelsScene10")]
    public void All_levels_from_the_paused_level_resets_the_reloads_and_the_time_scale(int level, string page)
    {
        PlayLevel(CatapultKit.Record(level, balls: 5));
        GameConstants.NO_OF_RESTARTS = 3;
        Assert.True(_kit.Host.Click("PauseGame"));
        Assert.Equal(0f, _kit.Engine.Time.TimeScale);
        Assert.True(_kit.Host.Click("AllLevelsButton"));
        // Pausing sets the time scale to 0, and it outlives the click, so it must be back at 1 or
        // the next scene would stand still.
        Assert.Equal(1f, _kit.Engine.Time.TimeScale);
        Assert.Equal(0, GameConstants.NO_OF_RESTARTS);
        Assert.Equal(page, _kit.Engine.Scenes.PendingScene?.Name);
    }

    [Fact]
    public void Reload_keeps_the_level_counts_the_reload_and_shows_the_best_score_so_far()
    {
        PlayLevel(CatapultKit.Record(Level, balls: 5, stars: 2, score: 1234f, completed: "Yes"));
        PlayerPrefs.SetInt(PrefKeys.LevelPrefab, 5);   // whatever the key held, reload plays this level again
        GameConstants.SCORE = 80;
        GameConstants.BALLS_USED = 2;

        Assert.True(_kit.Host.Click("PauseGame"));
        Assert.True(_kit.Host.Click("ReloadLevelButton"));
        // Two steps let the scene load and the new level start before its loader and labels are
        // read.
        _kit.Host.Step(2);

        Assert.Equal(1, GameConstants.NO_OF_RESTARTS);
        Assert.Equal(Level, PlayerPrefs.GetInt(PrefKeys.LevelPrefab, 0));
        Assert.Equal(Level, _kit.Loader.levelNumber);
        Assert.Equal(1234f, _kit.Loader.oldScore);
        Assert.Equal("Score: 1234", _kit.Label("OldScoreText").Value);
        // Score and balls used belong to one try and start again, while the reload count is kept
        // across tries because the skip offer depends on it.
        Assert.Equal((0f, 0), (GameConstants.SCORE, GameConstants.BALLS_USED));
        Assert.Equal(1f, _kit.Engine.Time.TimeScale);
        Assert.False(_kit.Shown("PauseGamePopup"));
    }

    // ---------------------------------------------------------------- the skip offer

    private void ReloadTimes(int n)
    {
        // The reload button is reached through the pause pop-up, so each round pauses first. The
        // two steps bring the new level up before the next click.
        for (var i = 0; i < n; i++)
        {
            Assert.True(_kit.Host.Click("PauseGame"));
            Assert.True(_kit.Host.Click("ReloadLevelButton"));
            _kit.Host.Step(2);
        }
    }

    [Fact]
    public void Four_reloads_in_a_row_show_the_skip_offer_and_a_finished_video_unlocks_and_loads_the_next_level()
    {
        PlayLevel();
        ReloadTimes(3);
        Assert.False(_kit.Shown("SkipLevelButton"));
        ReloadTimes(1);
        Assert.Equal(4, GameConstants.NO_OF_RESTARTS);
        Assert.True(_kit.Shown("SkipLevelButton"));

        Assert.True(_kit.Host.Click("SkipLevelButton"));
        // The button is locked at once, before the video has run, so a second click cannot ask for
        // another one. Its two children swap to show that it is busy.
        Assert.False(Obj("SkipLevelButton").GetComponent<Button>()!.Interactable);
        Assert.True(Obj("SkipLevelButton").Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.False(Obj("SkipLevelButton").Transform.GetChild(1).GameObject.ActiveSelf);
        // These steps cover the video, its reward and the loading of the next level.
        _kit.Host.Step(4);

        Assert.Equal(new string?[] { "rewardedVideo" }, _kit.Ads.Shown.ToArray());
        Assert.Equal(ADManager.RewardGift, ADManager.instance!.AD_STATUS);
        Assert.Equal(0, GameConstants.NO_OF_RESTARTS);
        Assert.Equal(Level + 1, PlayerPrefs.GetInt(PrefKeys.LevelPrefab, 0));
        Assert.Equal(Level + 1, _kit.Loader.levelNumber);
        // Skipping opens the next level without completing this one, and it pays no coins.
        Assert.Equal(("No", "Yes"), (_kit.Stored(Level).isLevelCompleted, _kit.Stored(Level + 1).isLevelButtonEnabled));
        Assert.Equal(0, _kit.Coins);
        Assert.False(_kit.Shown("SkipLevelButton"));
    }

    [Theory]
    [InlineData(ShowResult.Skipped)]
    [InlineData(ShowResult.Failed)]
    public void A_skip_video_that_does_not_finish_pays_nothing_and_leaves_the_offer_spent(ShowResult result)
    {
        _kit.Ads.Outcome = result;
        // Set before the level opens, so the offer is there without four real reloads.
        GameConstants.NO_OF_RESTARTS = 4;
        PlayLevel();
        Assert.True(_kit.Host.Click("SkipLevelButton"));
        _kit.Host.Step(4);

        Assert.Single(_kit.Ads.Shown);
        Assert.Equal(SceneNames.MainScene, _kit.Engine.Scenes.ActiveSceneName);
        Assert.Equal(Level, _kit.Loader.levelNumber);
        Assert.Equal("No", _kit.Stored(Level + 1).isLevelButtonEnabled);
        Assert.True(_kit.Shown("SkipLevelButton"));
        Assert.False(Obj("SkipLevelButton").GetComponent<Button>()!.Interactable);
        // Click returns false for a button that cannot be used, so the offer stays visible but
        // cannot be taken again.
        Assert.False(_kit.Host.Click("SkipLevelButton"));
        Assert.Equal(0, _kit.Coins);
    }

    [Fact]
    public void Without_a_connection_the_skip_offer_goes_and_the_network_pop_up_shows()
    {
        _kit.Probe.Online = false;
        GameConstants.NO_OF_RESTARTS = 4;
        PlayLevel();
        Assert.True(_kit.Host.Click("SkipLevelButton"));
        _kit.Host.Step(3);
        Assert.False(_kit.Shown("SkipLevelButton"));
        Assert.True(_kit.Shown("NetworkNotAvailablePopUp"));
        Assert.Empty(_kit.Ads.Shown);
        // The reload count is kept, since nothing was skipped; a finished skip sets it to 0.
        Assert.Equal(4, GameConstants.NO_OF_RESTARTS);
    }

    // ---------------------------------------------------------------- the multiply offer

    [Fact]
    public void The_multiply_video_with_factor_5_after_a_three_star_pass_pays_250_coins_in_all()
    {
        PlayLevel();
        PassWith(1);
        RunUntilSuccessPanel();
        Assert.Equal(50, _kit.Coins);
        Assert.Equal(Ui.Ink, _kit.Label("CoinsValueSuccessPanel").Color);
        // Replaces the random factor so that the sum is known: 50 coins are already paid, and the
        // video adds 200 to reach 50 × 5 = 250.
        GameConstants.RANDOM_NUMBER = 5;

        Assert.True(_kit.Host.Click("WatchAndMultiplyCoinsButton"));
        _kit.Host.Step(4);

        Assert.Equal(250, _kit.Coins);
        var label = _kit.Label("CoinsValueSuccessPanel");
        Assert.Equal("Coins : 250", label.Value);
        Assert.Equal(new Color32(255, 174, 0, 255), label.Color);
        Assert.False(_kit.Shown("WatchAndMultiplyCoinsButton"));
        Assert.Equal(0, GameConstants.RANDOM_NUMBER);
        Assert.False(ADManager.instance!.IS_VIDEO_WATCHED);
        // The reward must be paid once only. If the watched flag stayed set, further frames could
        // add to the purse, so the total is checked again after a second.
        _kit.Run(1f);
        Assert.Equal(250, _kit.Coins);
    }

    [Fact]
    public void A_multiply_video_that_is_skipped_pays_nothing_more()
    {
        _kit.Ads.Outcome = ShowResult.Skipped;
        PlayLevel();
        PassWith(2);
        RunUntilSuccessPanel();
        var factor = GameConstants.RANDOM_NUMBER;
        Assert.True(_kit.Host.Click("WatchAndMultiplyCoinsButton"));
        _kit.Run(1f);
        Assert.Equal(25, _kit.Coins);
        Assert.Equal("Coins 25", _kit.Label("CoinsValueSuccessPanel").Value);
        // The factor is used up only by a finished video. After a skipped one it stays, but the
        // button is locked.
        Assert.Equal(factor, GameConstants.RANDOM_NUMBER);
        Assert.False(Obj("WatchAndMultiplyCoinsButton").GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void Without_a_connection_the_multiply_offer_goes_and_the_network_pop_up_shows()
    {
        PlayLevel();
        PassWith(1);
        RunUntilSuccessPanel();
        // The connection is cut only after the panel shows, so the offer itself was made while
        // online.
        _kit.Probe.Online = false;
        Assert.True(_kit.Host.Click("WatchAndMultiplyCoinsButton"));
        _kit.Host.Step(3);
        Assert.False(_kit.Shown("WatchAndMultiplyCoinsButton"));
        Assert.True(_kit.Shown("NetworkNotAvailablePopUp"));
        Assert.Equal(50, _kit.Coins);
        Assert.True(_kit.Host.Click("CloseNetworkNotAvailablePopUp"));
        Assert.False(_kit.Shown("NetworkNotAvailablePopUp"));
    }

    [Fact]
    public void With_no_video_ready_the_ad_error_pop_up_shows_once_an_offer_was_made_and_not_during_play()
    {
        _kit.Ads.Ready = false;
        PlayLevel();
        // An error raised during play is held back: the flag stays set and the pop-up waits until
        // the level is over.
        ADManager.instance!.ERROR_LOADING_AD = true;
        _kit.Run(0.5f);
        Assert.False(_kit.Shown("AdsManagerErrorPopUp"));
        Assert.True(ADManager.instance.ERROR_LOADING_AD);

        PassWith(1);
        _kit.Host.Step();
        Assert.True(_kit.Shown("AdsManagerErrorPopUp"));
        Assert.True(_kit.Host.Click("CloseAdsManagerErrorPopUp"));
        RunUntilSuccessPanel();
        Assert.True(_kit.Host.Click("WatchAndMultiplyCoinsButton"));
        _kit.Host.Step(3);
        // The click finds no video ready, so none is shown. The error pop-up comes up a second
        // time and the flag is cleared.
        Assert.DoesNotContain("rewardedVideo", _kit.Ads.Shown);
        Assert.True(_kit.Shown("AdsManagerErrorPopUp"));
        Assert.False(ADManager.instance.ERROR_LOADING_AD);
        Assert.Equal(50, _kit.Coins);
    }

    [Fact]
    public void A_skip_video_that_was_not_finished_does_not_turn_a_later_multiply_video_into_a_skip()
    {
        _kit.Ads.Outcome = ShowResult.Skipped;
        GameConstants.NO_OF_RESTARTS = 4;
        PlayLevel();
        Assert.True(_kit.Host.Click("SkipLevelButton"));
        // The unfinished skip leaves the level running, and the same ad manager then handles the
        // multiply video below.
        _kit.Host.Step(3);

        PassWith(1);
        RunUntilSuccessPanel();
        GameConstants.RANDOM_NUMBER = 4;
        _kit.Ads.Outcome = ShowResult.Finished;
        Assert.True(_kit.Host.Click("WatchAndMultiplyCoinsButton"));
        _kit.Host.Step(4);

        // 50 × 4 = 200 shows that the video was paid as a multiplier. Taken as a skip, it would
        // have loaded level 78 and left the purse at 50.
        Assert.Equal(200, _kit.Coins);
        Assert.Equal("Coins : 200", _kit.Label("CoinsValueSuccessPanel").Value);
        Assert.Equal(SceneNames.MainScene, _kit.Engine.Scenes.ActiveSceneName);
        Assert.Equal(Level, _kit.Loader.levelNumber);
        Assert.Equal(Level, PlayerPrefs.GetInt(PrefKeys.LevelPrefab, 0));
    }

    [Fact]
    public void The_multiplier_on_offer_is_3_or_4_a_third_each_5_two_ninths_and_6_one_ninth()
    {
        // A fixed seed makes the draws the same on each run, so the narrow ranges below cannot
        // fail by chance.
        var random = new GameRandom(12345);
        var counts = new int[7];
        const int draws = 90000;
        for (var i = 0; i < draws; i++) counts[LevelLoader.DrawMultiplier(random)]++;
        // The four counts must add up to all draws, so 0, 1 and 2 never came up; a value above 6
        // would already have overrun the array.
        Assert.Equal(draws, counts[3] + counts[4] + counts[5] + counts[6]);
        // Of 90000 draws about 30000 each are expected for 3 and 4, 20000 for 5 and 10000 for 6,
        // that is 0.333, 0.333, 0.222 and 0.111.
        Assert.InRange(counts[3] / (double)draws, 0.32, 0.347);
        Assert.InRange(counts[4] / (double)draws, 0.32, 0.347);
        Assert.InRange(counts[5] / (double)draws, 0.212, 0.232);
        Assert.InRange(counts[6] / (double)draws, 0.105, 0.117);
    }

    [Fact]
    public void Rate_now_on_the_level_pop_up_needs_the_network_and_stores_the_rating()
    {
        var browser = new Platform.Testing.RecordingBrowser();
        // The recording browser takes the place of the engine's own, so the address can be checked
        // without opening anything.
        _kit.Engine.SetService<IBrowser>(browser);
        PlayerPrefs.SetString(PrefKeys.RateUs, "n");
        PlayLevel(CatapultKit.Record(100, balls: 5));
        PassWith(1);
        RunUntilSuccessPanel();

        _kit.Probe.Online = false;
        Assert.True(_kit.Host.Click("RateUsNowButton"));
        _kit.Host.Step(2);
        Assert.True(_kit.Shown("NetworkNotAvailablePopUp"));
        // A try without a network changes nothing: the prompt stays, the rating is not stored and
        // no page is opened.
        Assert.True(_kit.Shown("RateUsPopup"));
        Assert.Equal("n", PlayerPrefs.GetString(PrefKeys.RateUs, ""));
        Assert.Empty(browser.Opened);

        _kit.Probe.Online = true;
        // the network pop-up lies over the prompt: the player closes it first
        Assert.True(_kit.Host.Click("CloseNetworkNotAvailablePopUp"));
        Assert.True(_kit.Host.Click("RateUsNowButton"));
        _kit.Host.Step(2);
        Assert.False(_kit.Shown("RateUsPopup"));
        Assert.Equal("y", PlayerPrefs.GetString(PrefKeys.RateUs, ""));
        // Exactly one address, from the second try, and it is the one the loader holds.
        Assert.Equal(new[] { _kit.Loader.storePageAddress }, browser.Opened.ToArray());
    }
}
