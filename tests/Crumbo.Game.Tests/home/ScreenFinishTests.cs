using System.Numerics;
using Crumbo.Game.Catapult;
using Crumbo.Game.Shop;
using Crumbo.Game.State;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Tests.Home;

/// <summary>How the screens are laid out: nothing drawn over another's text, nothing off the screen or against a border.</summary>
[Collection("GameState")]
public sealed class ScreenFinishTests : IDisposable
{
    private readonly ScreenHost _s = new();

    public void Dispose() => _s.Dispose();

    private static (Vector2 Min, Vector2 Max) Box(UIElement e)
    {
        var size = e switch { Text t => t.Size, Button b => b.Size, Image i => i.Size, _ => Vector2.Zero };
        var c = e.Transform.Position;
        return (c - size / 2, c + size / 2);
    }

    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    [Fact]
    public void The_home_screens_timed_note_lies_over_no_button_and_no_caption()
    {
        _s.Load("HomeScene1");
        _s.Seconds(5f);
        var note = (Text)_s.Object("brightnessMessage").GetComponent<Text>()!;
        Assert.Equal("Note: Increase Mobile Brightness For Visual Effects", note.Value);

        var others = _s.Engine.Ui.ElementsInDrawOrder().Where(e => e != note && e.IsActiveAndEnabled && (e is Button || e is Text { Value.Length: > 0 })).ToList();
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
        var plain = cells.Where(b => b.Sprite.Length == 0).ToList();
        Assert.Equal(cells.Count - 1, plain.Count);   // one cell is framed: the item shown
        Assert.All(plain, b => Assert.Equal(0, b.Color.A));
    }

    [Fact]
    public void The_trail_shops_price_keeps_clear_of_its_panel_border()
    {
        PlayerPrefs.SetInt(PrefKeys.TrailPrefab, 8);
        _s.Load("TrailsScene");
        Assert.Equal("Coins", _s.TextOf("priceLabel"));
        var panel = _s.Object("DetailsPanel").GetComponent<Image>()!;
        var right = Box(panel).Max.X;
        foreach (var name in new[] { "priceLabel", "priceValue", "xValue", "trailNameValue" })
        {
            var label = _s.Object(name).GetComponent<Text>()!;
            Assert.True(Box(label).Max.X <= right - 24, $"\"{name}\" ends {right - Box(label).Max.X} px from the panel's right border");
        }
    }

    [Fact]
    public void A_locked_level_shows_a_padlock_in_place_of_its_stars_and_an_open_one_none()
    {
        new LevelsManager().ResetLevels();
        _s.Load("LevelsScene");
        _s.Step(2);
        for (var level = 1; level <= 24; level++)
        {
            var button = _s.Object("ButtonClicked:" + level);
            var locked = level > 1;
            Assert.Equal(locked, button.Find(LevelsUIManager.LockName)!.ActiveInHierarchy);
            Assert.Equal(!locked, button.Transform.GetChild(0).GameObject.ActiveInHierarchy);
        }
    }
}
