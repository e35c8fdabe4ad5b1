/*
 * Builds any of the twelve level select pages from its page number. Page wraps Build as a scene
 * action; Build looks up the page's first level and button count, creates the LevelsUIManager, and
 * lays out the header, level grid, page arrows, page dots and reset pop-up around it. LevelButton
 * and PageDots only create objects, while the manager receives the button array, the grid
 * container, the loading note and the pop-up through its fields. The manager is created first
 * because the click handlers are bound to its methods.
 */
using System.Globalization;
using System.Numerics;
using Crumbo.Game.Common;
using Crumbo.Game.Content.Art;
using Crumbo.Platform;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Catapult;

/// <summary>The twelve level select pages, "LevelsScene" and "LevelsScene2" … "LevelsScene12".</summary>
public static class LevelsScenes
{
    /// <summary>
    /// Both lists below are indexed by page - 1, so each needs an entry for every page up to this
    /// number.
    /// </summary>
    public const int Pages = 12;

    /// <summary>The number before each page's first level (page 1 first).</summary>
    public static readonly IReadOnlyList<int> MinLevelValues = SceneNames.LevelsPageMinLevelValues;

    /// <summary>How many level buttons each page has: pages 3, 8 and 12 end a set.</summary>
    public static readonly IReadOnlyList<int> ButtonCounts = [24, 24, 12, 24, 24, 24, 24, 18, 24, 24, 24, 6];

    private const int Columns = 6;
    /// <summary>
    /// Side of a level tile in canvas units; the grid adds a gap of 40 between columns and 24
    /// between rows.
    /// </summary>
    private const float Cell = 184;

    /// <summary>
    /// Nothing is built or checked here: a page outside 1 to 12 throws only when the returned
    /// action runs.
    /// </summary>
    public static Action<Engine> Page(int page) => engine => Build(engine, page);

    /// <summary>The set (1 … 3) a page belongs to.</summary>
    public static int SetOf(int page) => page <= 3 ? 1 : page <= 8 ? 2 : 3;

    public static void Build(Engine engine, int page)
    {
        // Checked before the two lookups, so a bad page gives a clear message instead of an index
        // error from a list.
        if (page is < 1 or > Pages) throw new ArgumentOutOfRangeException(nameof(page), page, "pages are 1 to 12");
        var min = MinLevelValues[page - 1];
        var count = ButtonCounts[page - 1];

        ScreenKit.Camera(engine, background: new Color32(40, 36, 90));
        ScreenKit.AdManager(engine);
        var m = ScreenKit.Controller(engine, new LevelsUIManager
        {
            minLevelValue = min,
            startSprite = ArtNames.Star,
            buttonClickClip = ScreenKit.Click,
        });

        var canvas = Ui.Canvas(engine);
        // This text equals the name the Home button gets from nameof below. It is a plain string,
        // so renaming HomeSceneButton does not update it.
        canvas.AddComponent(new Crumbo.Game.Common.EscapeKey { backButton = "HomeSceneButton" });
        ScreenKit.Background(canvas, ArtNames.BackgroundNight);

        Ui.IconButton(canvas, nameof(m.HomeSceneButton), new Vector2(90, 80), ArtNames.IconHome, m.HomeSceneButton, ArtNames.RoundBlue, 120);
        // The stored minimum is one below the first level, hence the + 1: a minimum of 24 with 24
        // buttons reads "Levels 25 – 48".
        var title = string.Create(CultureInfo.InvariantCulture, $"Set {SetOf(page)}  ·  Levels {min + 1} – {min + count}");
        ScreenKit.Title(canvas, "PageTitle", new Vector2(960, 82), title, 76);
        var shop = Ui.IconButton(canvas, nameof(m.BallsSceneButton), new Vector2(1690, 80), ArtNames.Ball2, m.BallsSceneButton, ArtNames.RoundOrange, 120);
        shop.GameObject.CreateChild("Caption", new Vector2(0, 86)).AddComponent(new Text { Value = "Shop", FontSize = 30, Bold = true, Size = new Vector2(200, 40), Outline = new Color32(0, 0, 0, 150) });
        var reset = Ui.IconButton(canvas, nameof(m.OpenResetLevelsPopup), new Vector2(1830, 80), ArtNames.IconReload, m.OpenResetLevelsPopup, ArtNames.RoundRed, 120);
        reset.GameObject.CreateChild("Caption", new Vector2(0, 86)).AddComponent(new Text { Value = "Reset", FontSize = 30, Bold = true, Size = new Vector2(200, 40), Outline = new Color32(0, 0, 0, 150) });

        // The loading note shows until the records are read; the buttons show once painted.
        var loading = canvas.CreateChild("loadingMessage", new Vector2(960, 560));
        loading.AddComponent(new Text { Value = "Loading…", FontSize = 64, Bold = true, Size = new Vector2(1200, 100), Outline = new Color32(0, 0, 0, 160) });
        m.loadingMessage = loading;

        var container = canvas.CreateChild("levelsContainer", new Vector2(960, 575));
        m.levelsContainer = container;
        // Division rounded up, so a part-filled last row still counts: 18 buttons give 23 / 6 = 3
        // rows, 6 give 1 and 24 give 4.
        var rows = (count + Columns - 1) / Columns;
        var buttons = new List<Button>();
        for (var i = 0; i < count; i++)
        {
            var col = i % Columns;
            var row = i / Columns;
            // Centres the grid on the container. Columns step by 224, from -560 to 560; rows step
            // by 208, so four rows run from -312 to 312 and a single row sits at 0. Smaller y is
            // higher on the screen, so levels read left to right and top to bottom.
            var centre = new Vector2((col - (Columns - 1) / 2f) * (Cell + 40), (row - (rows - 1) / 2f) * (Cell + 24));
            buttons.Add(LevelButton(container, centre, min + i + 1));
        }
        // Index i holds the button for level minLevelValue + i + 1; the order of this array is
        // what ties a button to its level.
        m.levelButtons = buttons.ToArray();
        container.SetActive(false);

        // The first page has no way back and the last no way on, so the target stays within 1 to
        // 12. The target page is also part of the object's name, as in "PreviousLevel:2" on page
        // 3.
        if (page > 1)
            Ui.IconButton(canvas, $"{nameof(m.PreviousLevel)}:{page - 1}", new Vector2(110, 575), ArtNames.IconLeft, () => m.PreviousLevel(page - 1), ArtNames.RoundOrange, 150);
        if (page < Pages)
            Ui.IconButton(canvas, $"{nameof(m.NextLevel)}:{page + 1}", new Vector2(1810, 575), ArtNames.IconRight, () => m.NextLevel(page + 1), ArtNames.RoundOrange, 150);
        PageDots(canvas, page);

        var size = new Vector2(980, 580);
        var (popup, panel) = Ui.PopUp(canvas, "resetLevelsPopup", "Reset Levels", size);
        m.resetLevelsPopup = popup;
        ScreenKit.Message(panel, new Vector2(0, -40), "Start again from level 1? All stars, scores and unlocked levels will be lost.", 44, 820);
        Ui.TextButton(panel, nameof(m.ResetLevels), new Vector2(-210, 170), "Reset", m.ResetLevels, ArtNames.ButtonRed, new Vector2(360, 120), 50);
        Ui.TextButton(panel, nameof(m.CloseResetLevelsPopup), new Vector2(210, 170), "Cancel", m.CloseResetLevelsPopup, ArtNames.ButtonBlue, new Vector2(360, 120), 50);
    }

    /// <summary>
    /// One level button on a dark tile: children 0 to 2 are its stars, child 3 its number, child 4 the
    /// padlock that a locked level shows in place of its stars. Its picture is a ring, so the number shows
    /// in the ring's colour for unlocked and locked levels.
    /// </summary>
    private static Button LevelButton(GameObject container, Vector2 centre, int level)
    {
        // The tile is a parent of the button, not one of its children, so it does not shift the
        // child numbers described above.
        var cell = container.CreateChild("LevelCell" + level.ToString(CultureInfo.InvariantCulture), centre);
        cell.AddComponent(new Image { Sprite = ArtNames.PanelDark, Size = new Vector2(Cell) });
        // The level travels in the object's name, for example "ButtonClicked:25"; no click handler
        // is attached in this method.
        var go = cell.CreateChild($"{nameof(LevelsUIManager.ButtonClicked)}:{level.ToString(CultureInfo.InvariantCulture)}");
        var button = go.AddComponent(new Button { Sprite = ArtNames.SelectFrame, Size = new Vector2(Cell), Color = LevelsUIManager.LockedColor });
        // Creation order fixes the child numbers, so anything new has to be added after the
        // padlock. The middle star is larger (52 against 44) and sits 8 higher, at y 44.
        for (var s = 0; s < 3; s++)
            go.CreateChild("Star" + s, new Vector2((s - 1) * 50, 52 - (s == 1 ? 8 : 0)))
                .AddComponent(new Image { Sprite = ArtNames.StarEmpty, Size = new Vector2(s == 1 ? 52 : 44), PreserveAspect = true });
        go.CreateChild("Number", new Vector2(0, -22)).AddComponent(new Text
        {
            Value = level.ToString(CultureInfo.InvariantCulture), FontSize = 76, Bold = true, Color = LevelsUIManager.LockedNumber, Size = new Vector2(Cell - 20, 100),
        });
        // Starts hidden while the stars start visible, although colour and number already have the
        // locked look; the name comes from LevelsUIManager so both sides use the same one.
        go.CreateChild(LevelsUIManager.LockName, new Vector2(0, 46))
            .AddComponent(new Image { Sprite = ArtNames.IconLock, Size = new Vector2(54), PreserveAspect = true })
            .GameObject.SetActive(false);
        return button;
    }

    private static void PageDots(GameObject canvas, int page)
    {
        var dots = canvas.CreateChild("PageDots", new Vector2(960, 1035));
        for (var p = 1; p <= Pages; p++)
        {
            var on = p == page;
            // Centres the row on its parent: with 12 pages and a step of 44 the dots run from -242
            // to 242. The current page's dot is gold and larger.
            dots.CreateChild("Dot" + p, new Vector2((p - (Pages + 1) / 2f) * 44, 0))
                .AddComponent(new Image { Sprite = ArtNames.Particle, Size = new Vector2(on ? 40 : 26), Color = on ? Ui.Gold : new Color32(255, 255, 255, 140) });
        }
    }
}
