/*
 * Checks screen layouts by geometry: it loads a scene, takes the rectangles of its UI elements and
 * compares them with each other, with a panel or with the 1920 by 1080 screen. Box gives the full
 * unscaled rectangle of an element, while Ink estimates the scaled area that is really drawn, and
 * Overlap compares two such rectangles. Related keeps parents and children from being reported as
 * collisions. The shop and level tests look instead at which parts of a cell are visible.
 */
using System.Numerics;
using Crumbo.Game.Catapult;
using Crumbo.Game.Shop;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Tests.Home;

/// <summary>How the screens are laid out: nothing drawn over another's text, nothing off the screen or against a border.</summary>
[Collection("GameState")]
public sealed class ScreenFinishTests : IDisposable
{
    private readonly ScreenHost _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// The transform's position is the centre, so half the size goes to each side: 100 by 40 at
    /// (200, 300) spans (150, 280) to (250, 320). An element that is neither text, button nor image
    /// shrinks to a point.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Box(UIElement e)
    {
        var size = e switch { Text t => t.Size, Button b => b.Size, Image i => i.Size, _ => Vector2.Zero };
        var c = e.Transform.Position;
        return (c - size / 2, c + size / 2);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one ending
    /// at x = 100 and one starting there are clear of each other.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    [Fact]
    public void The_home_screens_timed_note_lies_over_no_button_and_no_caption()
    {
        _s.Load("HomeScene1");
        // The note appears only after a delay, so its text is checked once five seconds have run.
        _s.Seconds(5f);
        var note = (Text)_s.Object("brightnessMessage").GetComponent<Text>()!;
        Assert.Equal("Note: Increase Mobile Brightness For Visual Effects", note.Value);

        var others = _s.Engine.Ui.ElementsInDrawOrder().Where(e => e != note && e.IsActiveAndEnabled && (e is Button || e is Text { Value.Length: > 0 })).ToList();
        // Without this an empty list would let the loop below pass without comparing anything.
        Assert.NotEmpty(others);
        foreach (var other in others)
            Assert.False(Overlap(Box(note), Box(other)), $"the note lies over \"{other.GameObject.Name}\"");
        var (min, max) = Box(note);
        Assert.True(min.X >= 0 && min.Y >= 0 && max.X <= 1920 && max.Y <= 1080, "the note leaves the screen");
    }

    [Theory]
    [InlineData("BallsScene")]
    [InlineData("TrailsScene")]
    public void Shop_cells_not_shown_in_the_panel_draw_no_square_behind_their_tile(string scene)
    {
        _s.Load(scene);
        var cells = _s.Engine.Ui.ElementsInDrawOrder().OfType<Button>()
            .Where(b => b.GameObject.Name.StartsWith("ClickedBallButton:", StringComparison.Ordinal) || b.GameObject.Name.StartsWith("ClickedTrailButton:", StringComparison.Ordinal))
            .ToList();
        Assert.Equal(scene == "BallsScene" ? 7 : 8, cells.Count);
        // A cell without a sprite would be drawn as a plain coloured square, hence the demand
        // below that its colour be fully transparent.
        var plain = cells.Where(b => b.Sprite.Length == 0).ToList();
        Assert.Equal(cells.Count - 1, plain.Count);   // one cell is framed: the item shown
        Assert.All(plain, b => Assert.Equal(0, b.Color.A));
    }

    [Fact]
    public void The_trail_shops_price_keeps_clear_of_its_panel_border()
    {
        // Stored before the scene loads, so that the shop opens on this trail and its price labels
        // are filled in.
        PlayerPrefs.SetInt(PrefKeys.TrailPrefab, 8);
        _s.Load("TrailsScene");
        Assert.Equal("Coins", _s.TextOf("priceLabel"));
        var panel = _s.Object("DetailsPanel").GetComponent<Image>()!;
        var right = Box(panel).Max.X;
        foreach (var name in new[] { "priceLabel", "priceValue", "xValue", "trailNameValue" })
        {
            var label = _s.Object(name).GetComponent<Text>()!;
            // The whole text box is measured, not just its letters: with the border at x = 1800, a
            // label may end at 1776 at the latest.
            Assert.True(Box(label).Max.X <= right - 24, $"\"{name}\" ends {right - Box(label).Max.X} px from the panel's right border");
        }
    }

    [Fact]
    public void A_locked_level_shows_a_padlock_in_place_of_its_stars_and_an_open_one_none()
    {
        // Resetting before the load gives the screen fresh records, in which level 1 is the only
        // open one of the 24 checked.
        new LevelsManager().ResetLevels();
        _s.Load("LevelsScene");
        _s.Step(2);
        for (var level = 1; level <= 24; level++)
        {
            var button = _s.Object("ButtonClicked:" + level);
            var locked = level > 1;
            Assert.Equal(locked, button.Find(LevelsUIManager.LockName)!.ActiveInHierarchy);
            // The stars are reached as the button's first child, so this check depends on the
            // order of the button's children.
            Assert.Equal(!locked, button.Transform.GetChild(0).GameObject.ActiveInHierarchy);
        }
    }

    /// <summary>
    /// Where an element draws, in screen pixels, with its scale: a text's letters are about as tall as
    /// its font and, in a sans face, a little over half a font size wide each, placed by its alignment
    /// inside its box, whatever room the box leaves around them.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Ink(UIElement e)
    {
        // Box ignores scale, so the offsets from the centre are multiplied by it here, for texts
        // and other elements alike.
        var scale = e.Transform.LossyScale;
        var c = e.Transform.Position;
        if (e is not Text t)
        {
            var half = Box(e).Max - c;
            return (c - half * scale, c + half * scale);
        }
        // Capped at the box. "Coins" at font size 40 comes to 0.58 * 40 * 5 = 116 wide; in a box
        // 300 wide it runs from -150 to -34 when left aligned, from 34 to 150 when right aligned
        // and from -58 to 58 when centred.
        var width = Math.Min(t.Size.X, 0.58f * t.FontSize * t.Value.Length);
        var height = Math.Min(t.Size.Y, t.FontSize);
        var left = t.Alignment switch
        {
            TextAlignment.Left => -t.Size.X / 2,
            TextAlignment.Right => t.Size.X / 2 - width,
            _ => -width / 2,
        };
        var min = new Vector2(left, -height / 2) * scale;
        var max = new Vector2(left + width, height / 2) * scale;
        return (c + min, c + max);
    }

    /// <summary>The round close button that a pop-up carries on its top right corner, over its border on purpose.</summary>
    private static bool CornerClose(UIElement e, (Vector2 Min, Vector2 Max) frame) =>
        e is Button && Vector2.Distance(e.Transform.Position, new Vector2(frame.Max.X, frame.Min.Y)) < 90f;

    /// <summary>
    /// True when one object is the other or lies anywhere above it, in either order, because each
    /// walk starts at the object itself. It serves both to collect what belongs to a panel and to
    /// let a caption lie on its own button.
    /// </summary>
    private static bool Related(GameObject a, GameObject b)
    {
        for (var p = a.Transform; p is not null; p = p.Parent) if (p.GameObject == b) return true;
        for (var p = b.Transform; p is not null; p = p.Parent) if (p.GameObject == a) return true;
        return false;
    }

    /// <summary>Room kept from the panel's edge (screen pixels): its border is drawn about this thick.</summary>
    private const float BorderRoom = 16f;

    [Theory]
    [InlineData("MainScene", "LevelSuccessPanel")]
    [InlineData("MainScene", "LevelFailedPanel")]
    [InlineData("MainScene", "PauseGamePopup")]
    [InlineData("FireworksScene", "pauseGamePopup")]
    [InlineData("FireworksScene", "rateUsPopup")]
    [InlineData("FlappyBallMainScene", "gameOverPopUp")]
    [InlineData("LineRunMainScene", "gameOverPopUp")]
    [InlineData("MoveUpMainScene", "gameOverPopUp")]
    [InlineData("FlappyBallMainScene", "levelCompletedPopUp")]
    [InlineData("LineRunMainScene", "levelCompletedPopUp")]
    [InlineData("MoveUpMainScene", "levelCompletedPopUp")]
    [InlineData("HomeScene1", "settingsPopUp")]
    [InlineData("HomeScene1", "aboutUsPopUp")]
    [InlineData("HomeScene1", "giftPopUp")]
    [InlineData("HomeScene1", "whatsAppMessagePopup")]
    [InlineData("HomeScene1", "quitPopUp")]
    public void A_panels_texts_and_buttons_stay_inside_its_border_and_no_text_lies_over_another_item(string scene, string popUp)
    {
        _s.Load(scene);
        _s.Step(2);
        var root = _s.Object(popUp);
        // The pop-up is switched on directly instead of being reached through play, so the layout
        // is tested whatever normally opens it.
        root.SetActive(true);
        // a banner is its own panel; a pop-up holds its panel over a shade
        var panel = root.GetComponent<Image>() is { RaycastTarget: false } ? root : root.Transform.GetChild(0).GameObject;
        // The title ribbon may rise over the panel's edge, so it and its children are left out of
        // the items; a panel without one is accepted.
        var header = panel.Find("Header");
        var frame = Ink(panel.GetComponent<Image>()!);
        var items = _s.Engine.Ui.ElementsInDrawOrder()
            .Where(e => e.IsActiveAndEnabled && Related(e.GameObject, panel) && e.GameObject != panel
                && (header is null || !Related(e.GameObject, header)))
            .ToList();
        Assert.Contains(items, e => e is Button || e is Text { Value.Length: > 0 });

        // With a frame from x = 400 to 1000, an item must stay between 416 and 984. Images are not
        // held to this, and neither is a button within 90 px of the top right corner, where y is
        // smallest because it grows downwards.
        foreach (var e in items.Where(e => (e is Button || e is Text) && !CornerClose(e, frame)))
        {
            var (min, max) = Ink(e);
            Assert.True(min.X >= frame.Min.X + BorderRoom && min.Y >= frame.Min.Y + BorderRoom
                && max.X <= frame.Max.X - BorderRoom && max.Y <= frame.Max.Y - BorderRoom,
                $"\"{e.GameObject.Name}\" ({min} to {max}) reaches the border of \"{popUp}\" ({frame.Min} to {frame.Max})");
        }

        var texts = items.OfType<Text>().Where(t => t.Value.Length > 0).ToList();
        // Images count only when they carry a sprite, so a plain coloured backing may lie under a
        // text without being reported.
        var drawn = items.Where(e => e is Button || e is Text { Value.Length: > 0 } || e is Image { Sprite.Length: > 0 }).ToList();
        // Each text is tested against every drawn item it is not nested with, by estimated ink, so
        // roomy boxes may cross as long as their letters do not.
        foreach (var text in texts)
            foreach (var other in drawn)
                if (other != text && !Related(text.GameObject, other.GameObject))
                    Assert.False(Overlap(Ink(text), Ink(other)), $"\"{text.GameObject.Name}\" (\"{text.Value}\") lies over \"{other.GameObject.Name}\" on \"{popUp}\"");
    }

    [Fact]
    public void The_celebrations_pause_menu_hides_the_whole_rate_prompt_behind_it_close_button_and_all()
    {
        _s.Load("FireworksScene");
        var pausePanel = _s.Object("pauseGamePopup").Transform.GetChild(0).GameObject;
        var pause = Ink(pausePanel.GetComponent<Image>()!);
        // The ribbon lends its left, right and top edges to the second test below and the panel
        // its bottom edge, so an item that straddles the panel's top still counts as hidden.
        var ribbon = Ink(pausePanel.Find("Header")!.GetComponent<Image>()!);
        var rate = _s.Object("rateUsPopup").Transform.GetChild(0).GameObject;
        // Inactive elements are included because neither pop-up is opened here; their positions
        // and sizes are enough for the comparison.
        foreach (var e in rate.GetComponentsInChildren<UIElement>(includeInactive: true).Where(e => e is Button || e is Image { Sprite.Length: > 0 }))
        {
            var (min, max) = Ink(e);
            var underPanel = min.X >= pause.Min.X && min.Y >= pause.Min.Y && max.X <= pause.Max.X && max.Y <= pause.Max.Y;
            // what rises above the panel may still hide under the title ribbon
            var underRibbon = min.X >= ribbon.Min.X && max.X <= ribbon.Max.X && min.Y >= ribbon.Min.Y && max.Y <= pause.Max.Y;
            Assert.True(underPanel || underRibbon, $"the rate prompt's \"{e.GameObject.Name}\" shows beside the pause menu");
        }
    }
}
