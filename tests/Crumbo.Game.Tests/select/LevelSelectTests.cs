/*
 * Loads the level select pages and checks how stored progress turns into button colours, numbers,
 * stars and click listeners. Progress lives in the levels file written by LevelsManager, so a test
 * writes that file first, through ResetLevels or UpdateAllLevel, and then loads the scene that
 * paints from it. Without a readable file the page stays on its loading note. Other tests cover
 * the range of levels on each page, the arrows between pages, the reset popup and the buttons that
 * leave the page.
 */
using Crumbo.Game.Catapult;
using Crumbo.Game.Content.Art;
using Crumbo.Game.Common;
using Crumbo.Game.State;
using Crumbo.Game.Tests.Catapult;
using Crumbo.Game.Tests.Home;
using Crumbo.Platform;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Tests.Select;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because the tests
/// share the static preferences and the levels file.
/// </summary>
[Collection("GameState")]
public sealed class LevelSelectTests : IDisposable
{
    private static readonly Color32 Purple = new(189, 64, 255, 255);
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 White = new(255, 255, 255, 255);
    private static readonly Color32 LockedButton = new(225, 97, 0, 255);
    private static readonly Color32 LockedNumber = new(255, 87, 0, 255);

    private readonly ScreenHost _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Looked up again at each use, so after a scene load it gives the page of the new scene and
    /// not one kept from before.
    /// </summary>
    private LevelsUIManager Page => _s.Get<LevelsUIManager>();

    private Button LevelButton(int level) => _s.Button("ButtonClicked:" + level);

    /// <summary>
    /// A level button's children have a fixed order: 0 to 2 are the star images and 3 is the number
    /// text. MakePage has to build its buttons in the same order.
    /// </summary>
    private static Text Number(Button b) => b.Transform.GetChild(3).GameObject.GetComponent<Text>()!;

    private static string[] Stars(Button b) => Enumerable.Range(0, 3).Select(i => b.Transform.GetChild(i).GameObject.GetComponent<Image>()!.Sprite).ToArray();

    /// <summary>
    /// The rows cover the first page and two later ones, because a reset opens the first level of
    /// each of these sets and not just level 1.
    /// </summary>
    [Theory]
    [InlineData("LevelsScene", 1, 1)]
    [InlineData("LevelsScene4", 61, 61)]
    [InlineData("LevelsScene9", 175, 175)]
    public void A_fresh_page_shows_the_first_level_of_its_set_open_in_red_and_the_rest_locked(string scene, int first, int open)
    {
        // Has to run before the load: with no levels file the page would never get past its
        // loading note.
        new LevelsManager().ResetLevels();
        _s.Load(scene);
        Assert.True(Page.IsPainted);
        Assert.True(_s.Shown("levelsContainer"));
        Assert.False(_s.Shown("loadingMessage"));

        var b = LevelButton(open);
        Assert.Equal((Red, Red, open.ToString(System.Globalization.CultureInfo.InvariantCulture)), (b.Color, Number(b).Color, Number(b).Value));
        Assert.Equal(1, b.OnClick.ListenerCount);
        // Checks the five levels after the first, for example 62 to 66 on LevelsScene4.
        for (var level = first + 1; level < first + 6; level++)
        {
            var locked = LevelButton(level);
            Assert.Equal((LockedButton, LockedNumber), (locked.Color, Number(locked).Color));
            // A locked button is dead because nothing listens to it, not because a handler turns
            // the press away.
            Assert.Equal(0, locked.OnClick.ListenerCount);
        }
    }

    [Fact]
    public void A_level_button_stores_the_level_and_opens_the_level_scene_and_a_locked_one_does_nothing()
    {
        new LevelsManager().ResetLevels();
        _s.Load("LevelsScene");
        _s.Click("ButtonClicked:2");
        Assert.Equal("LevelsScene", _s.Scene);
        // The default of -1 comes back, so pressing the locked level stored nothing.
        Assert.Equal(-1, PlayerPrefs.GetInt(PrefKeys.LevelPrefab, -1));

        _s.Tap("ButtonClicked:1");
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.LevelPrefab, -1));
        Assert.Equal("MainScene", _s.Scene);
    }

    [Fact]
    public void Completed_levels_show_purple_with_a_white_number_and_their_stars()
    {
        // The two strings are completed and then enabled. Levels 1 to 3 are completed, level 4 is
        // open but not completed, and level 5 is locked, which gives the three looks checked
        // below.
        new LevelsManager().UpdateAllLevel(SampleLevels.Added(
            SampleLevels.Make(1, "Yes", "Yes", stars: 2),
            SampleLevels.Make(2, "Yes", "Yes", stars: 0),
            SampleLevels.Make(3, "Yes", "Yes", stars: 3),
            SampleLevels.Make(4, "No", "Yes"),
            SampleLevels.Make(5, "No", "No")));
        _s.Load("LevelsScene");

        Assert.Equal((Purple, White), (LevelButton(1).Color, Number(LevelButton(1)).Color));
        // Stars fill from the first child on: a count of 2 gives star, star, empty.
        Assert.Equal(new[] { ArtNames.Star, ArtNames.Star, ArtNames.StarEmpty }, Stars(LevelButton(1)));
        Assert.Equal((Purple, White), (LevelButton(2).Color, Number(LevelButton(2)).Color));
        // A completed level with no stars still turns purple, so the colour follows completion and
        // not the star count.
        Assert.Equal(new[] { ArtNames.StarEmpty, ArtNames.StarEmpty, ArtNames.StarEmpty }, Stars(LevelButton(2)));
        Assert.Equal(new[] { ArtNames.Star, ArtNames.Star, ArtNames.Star }, Stars(LevelButton(3)));
        Assert.Equal((Red, Red), (LevelButton(4).Color, Number(LevelButton(4)).Color));
        Assert.Equal((LockedButton, LockedNumber), (LevelButton(5).Color, Number(LevelButton(5)).Color));
        // Levels 1 to 4 can be pressed, so completed levels stay open for replay; the locked level
        // 5 is left out.
        Assert.All(Enumerable.Range(1, 4), n => Assert.Equal(1, LevelButton(n).OnClick.ListenerCount));
    }

    [Fact]
    public void A_star_count_outside_zero_to_three_paints_no_more_than_three()
    {
        // The count is held to the three images at both ends: 9 paints three full stars and -2
        // paints three empty ones.
        new LevelsManager().UpdateAllLevel(SampleLevels.Added(SampleLevels.Make(1, "Yes", "Yes", stars: 9), SampleLevels.Make(2, "Yes", "Yes", stars: -2)));
        _s.Load("LevelsScene");
        Assert.Equal(new[] { ArtNames.Star, ArtNames.Star, ArtNames.Star }, Stars(LevelButton(1)));
        Assert.Equal(new[] { ArtNames.StarEmpty, ArtNames.StarEmpty, ArtNames.StarEmpty }, Stars(LevelButton(2)));
    }

    /// <summary>
    /// Each minimum is the sum of the counts before it. Page 3 has 12 buttons, so page 4 starts at
    /// 48 + 12 = 60, and the last page ends at 246 + 6 = 252. Changing one count shifts every later
    /// row.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 24)]
    [InlineData(2, 24, 24)]
    [InlineData(3, 48, 12)]
    [InlineData(4, 60, 24)]
    [InlineData(5, 84, 24)]
    [InlineData(6, 108, 24)]
    [InlineData(7, 132, 24)]
    [InlineData(8, 156, 18)]
    [InlineData(9, 174, 24)]
    [InlineData(10, 198, 24)]
    [InlineData(11, 222, 24)]
    [InlineData(12, 246, 6)]
    public void Every_page_paints_its_own_range_on_its_buttons(int page, int min, int count)
    {
        new LevelsManager().ResetLevels();
        _s.Load(SceneNames.LevelsPage(page));
        // The minimum itself is not on the page: the first button shows min + 1, so page 2, with a
        // minimum of 24, runs from 25 to 48.
        Assert.Equal(min, Page.minLevelValue);
        Assert.Equal(count, Page.levelButtons.Length);
        Assert.Equal(Enumerable.Range(min + 1, count).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            Page.levelButtons.Select(b => Number(b).Value));
        Assert.Equal(Enumerable.Range(min + 1, count).Select(n => "ButtonClicked:" + n), Page.levelButtons.Select(b => b.GameObject.Name));
    }

    [Fact]
    public void A_page_with_more_buttons_than_its_range_goes_on_past_it_and_one_with_fewer_stops()
    {
        new LevelsManager().ResetLevels();
        _s.Load("LevelsScene3");
        // Page 3 covers 49 to 60, but 24 buttons starting from 48 carry on to 72. The number of
        // buttons sets the end of the range.
        var wide = MakePage(48, 24);
        Assert.Equal(Enumerable.Range(49, 24).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)), wide.levelButtons.Select(b => Number(b).Value));
        // Index 12 is level 48 + 13 = 61, the first level of the next set, which a reset leaves
        // open and therefore red.
        Assert.Equal(Red, wide.levelButtons[12].Color);

        var narrow = MakePage(0, 5);
        Assert.Equal(new[] { "1", "2", "3", "4", "5" }, narrow.levelButtons.Select(b => Number(b).Value));
    }

    /// <summary>A page of <paramref name="buttons"/> bare level buttons built by hand.</summary>
    private LevelsUIManager MakePage(int min, int buttons)
    {
        // Built inside the scene already loaded, so the hand-made page runs in the same engine and
        // reads the same levels file.
        var root = _s.Engine.CreateObject("HandMadePage");
        var list = new List<Button>();
        for (var i = 0; i < buttons; i++)
        {
            var b = root.CreateChild("B" + i).AddComponent(new Button());
            // The stars come before the number so that they take child places 0 to 2 and the
            // number takes 3, as Number and Stars expect.
            for (var c = 0; c < 3; c++) b.GameObject.CreateChild("Star" + c).AddComponent(new Image());
            b.GameObject.CreateChild("Number").AddComponent(new Text());
            list.Add(b);
        }
        // The range and the buttons are set before the component joins the object, so they are in
        // place when the page first runs.
        var page = root.AddComponent(new LevelsUIManager { minLevelValue = min, levelButtons = list.ToArray() });
        // Painting happens as frames run, so callers get the page back once it is painted and can
        // read its buttons straight away.
        _s.Step(2);
        Assert.True(page.IsPainted);
        return page;
    }

    [Fact]
    public void Without_a_levels_file_the_page_shows_its_loading_note_until_it_is_left()
    {
        // No reset comes first, so there is no levels file to read. The page waits without
        // painting or failing, even after 120 frames.
        _s.Load("LevelsScene");
        _s.Step(120);
        Assert.False(Page.IsPainted);
        Assert.True(_s.Shown("loadingMessage"));
        Assert.False(_s.Shown("levelsContainer"));
        // The home button has to work while the page is still waiting, or the player would be
        // stuck on it.
        _s.Click("HomeSceneButton");
        Assert.Equal("HomeScene1", _s.Scene);
    }

    [Fact]
    public void An_unreadable_levels_file_keeps_the_page_waiting_says_so_and_is_not_touched()
    {
        // Ten bytes that do not form a levels file. They are compared again at the end, because a
        // page that replaced an unreadable file with defaults would wipe out the player's data.
        var junk = new byte[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9 };
        File.WriteAllBytes(LevelsManager.FILE_PATH, junk);
        _s.Load("LevelsScene");
        _s.Step(10);
        Assert.False(Page.IsPainted);
        // The explanation takes the place of the text in the loading label, so both waiting cases
        // use the same object.
        Assert.Equal(LevelsUIManager.UnreadableNote, _s.TextOf("loadingMessage"));
        Assert.Equal(junk, File.ReadAllBytes(LevelsManager.FILE_PATH));
    }

    /// <summary>
    /// The number in an arrow's name is the page it leads to, not a level. The first page has no
    /// previous arrow and the last has no next one.
    /// </summary>
    [Theory]
    [InlineData(1, null, "NextLevel:2")]
    [InlineData(2, "PreviousLevel:1", "NextLevel:3")]
    [InlineData(7, "PreviousLevel:6", "NextLevel:8")]
    [InlineData(12, "PreviousLevel:11", null)]
    public void The_page_arrows_lead_to_the_neighbouring_pages(int page, string? previous, string? next)
    {
        new LevelsManager().ResetLevels();
        _s.Load(SceneNames.LevelsPage(page));
        // Collects the arrows from the whole scene, so an extra or missing arrow fails as well as
        // a wrong one. The comparison also expects previous before next.
        var arrows = _s.Engine.EnumerateObjects().Select(o => o.Name).Where(n => n.StartsWith("PreviousLevel:", StringComparison.Ordinal) || n.StartsWith("NextLevel:", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { previous, next }.Where(a => a is not null), arrows);
        if (next is not null)
        {
            _s.Click(next);
            Assert.Equal(SceneNames.LevelsPage(page + 1), _s.Scene);
        }
        else
        {
            // Reached just by the row for page 12, which does have a previous arrow, so the
            // null-forgiving mark holds. A new row needs at least one arrow.
            _s.Click(previous!);
            Assert.Equal(SceneNames.LevelsPage(page - 1), _s.Scene);
        }
    }

    [Fact]
    public void Reset_asks_first_then_erases_all_progress_and_opens_the_first_page_fresh()
    {
        // Index 0 is level 1 and index 1 is level 2. Completing the first and opening the second
        // gives the reset two separate changes to undo.
        var levels = LevelTable.CreateDefaultLevels();
        levels[0].isLevelCompleted = "Yes";
        levels[0].numbersOfStars = 3;
        levels[1].isLevelButtonEnabled = "Yes";
        new LevelsManager().UpdateAllLevel(levels);
        _s.Load("LevelsScene");
        Assert.Equal(Purple, LevelButton(1).Color);

        _s.Click("OpenResetLevelsPopup");
        Assert.True(_s.Shown("resetLevelsPopup"));
        _s.Click("CloseResetLevelsPopup");
        Assert.False(_s.Shown("resetLevelsPopup"));
        // Read back through a new manager, which shows that opening and closing the popup left the
        // stored progress alone.
        Assert.Equal("Yes", new LevelsManager().LoadCurrentLevel(1)!.isLevelCompleted);

        _s.Click("OpenResetLevelsPopup");
        _s.Click("ResetLevels");
        Assert.Equal("LevelsScene", _s.Scene);
        Assert.Equal((Red, Red), (LevelButton(1).Color, Number(LevelButton(1)).Color));
        Assert.Equal(new[] { ArtNames.StarEmpty, ArtNames.StarEmpty, ArtNames.StarEmpty }, Stars(LevelButton(1)));
        Assert.Equal(LockedButton, LevelButton(2).Color);
        // The repainted buttons alone would not prove that the stored progress was erased, so it
        // is read again too.
        Assert.Equal("No", new LevelsManager().LoadCurrentLevel(1)!.isLevelCompleted);
    }

    [Theory]
    [InlineData("BallsSceneButton", "BallsScene")]
    [InlineData("HomeSceneButton", "HomeScene1")]
    public void The_shop_and_home_buttons_leave_the_page(string button, string target)
    {
        new LevelsManager().ResetLevels();
        _s.Load("LevelsScene5");
        // Taken after the page has loaded, so the difference of one belongs to the press alone.
        var clicks = _s.Clicks;
        _s.Click(button);
        Assert.Equal(target, _s.Scene);
        Assert.Equal(clicks + 1, _s.Clicks);
    }

    [Fact]
    public void The_first_frame_hides_the_banner()
    {
        new LevelsManager().ResetLevels();
        // The host may already have counted hides, so the test asks for an increase and not for an
        // exact number.
        var before = _s.Ads.BannerHides;
        _s.Load("LevelsScene");
        Assert.True(_s.Ads.BannerHides > before);
    }
}
