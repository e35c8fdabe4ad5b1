/*
 * Checks that loading a scene can turn the screen and that anchored UI elements keep their
 * distance from the screen's edges when it turns. A scene change asked for through
 * Scenes.LoadScene waits for the end of the frame, so those loads are followed by a Step. Calling
 * SetOrientation or setting an anchor instead shows in the element's Center at once, which the
 * tests assert without stepping. Coordinates are in pixels, with y growing downward from the top
 * left corner.
 */
using System.Numerics;
using Crumbo.Platform.Hosting;
using Crumbo.Platform.UI;

namespace Crumbo.Platform.Tests.Engine;

/// <summary>Scenes that declare their orientation, and UI elements anchored to the screen's edges and corners.</summary>
public class OrientationTests
{
    [Fact]
    public void Loading_a_scene_turns_the_screen_to_its_orientation_before_it_is_built()
    {
        // Each builder records the screen size it sees while it runs, which proves that the turn
        // comes before the building and not after it.
        var seenByBuilder = new List<(string, int, int)>();
        var told = new List<ScreenOrientation>();
        var host = new HeadlessHost(e =>
        {
            // No orientation is given here, and loading Home turns a portrait screen back, so the
            // default is landscape. A null orientation, as for Either, keeps the screen as it is.
            e.Scenes.Register("Home", 0, en => seenByBuilder.Add(("Home", en.Screen.Width, en.Screen.Height)));
            e.Scenes.Register("Climb", 1, en => seenByBuilder.Add(("Climb", en.Screen.Width, en.Screen.Height)), ScreenOrientation.Portrait);
            e.Scenes.Register("Either", 2, en => seenByBuilder.Add(("Either", en.Screen.Width, en.Screen.Height)), orientation: null);
        });
        host.Engine.Screen.OrientationChanged += told.Add;

        host.LoadScene("Home");
        host.Engine.Scenes.LoadScene("Climb");
        Assert.Equal(ScreenOrientation.Landscape, host.Engine.Screen.Orientation); // not before the end of the frame
        host.Step();
        Assert.Equal(ScreenOrientation.Portrait, host.Engine.Screen.Orientation);
        host.Engine.Scenes.LoadScene("Either");
        host.Step();
        Assert.Equal(ScreenOrientation.Portrait, host.Engine.Screen.Orientation);
        // Loads by the index given at registration, 0 being Home.
        host.Engine.Scenes.LoadScene(0);
        host.Step();

        Assert.Equal(new[] { ("Home", 1920, 1080), ("Climb", 1080, 1920), ("Either", 1080, 1920), ("Home", 1920, 1080) }, seenByBuilder);
        // Four loads give only two notices: the event fires on a real change, so neither the first
        // Home, already landscape, nor Either raises it.
        Assert.Equal(new[] { ScreenOrientation.Portrait, ScreenOrientation.Landscape }, told);
        Assert.Equal(ScreenOrientation.Portrait, host.Engine.Scenes.Registered.Single(s => s.Name == "Climb").Orientation);
    }

    /// <summary>
    /// The offset is added to the anchor point, so right and bottom anchors take negative offsets
    /// to stay on screen. TopRight with -200, 80 gives x = 1920 - 200 = 1720 in landscape and 1080
    /// - 200 = 880 in portrait, with y at 80 in both.
    /// </summary>
    [Theory]
    // anchor, offset, centre on 1920×1080, centre on 1080×1920
    [InlineData(UiAnchor.TopLeft, 100f, 80f, 100f, 80f, 100f, 80f)]
    [InlineData(UiAnchor.Top, 0f, 60f, 960f, 60f, 540f, 60f)]
    [InlineData(UiAnchor.TopRight, -200f, 80f, 1720f, 80f, 880f, 80f)]
    [InlineData(UiAnchor.Left, 90f, 0f, 90f, 540f, 90f, 960f)]
    [InlineData(UiAnchor.Center, 0f, -100f, 960f, 440f, 540f, 860f)]
    [InlineData(UiAnchor.Right, -90f, 10f, 1830f, 550f, 990f, 970f)]
    [InlineData(UiAnchor.BottomLeft, 120f, -120f, 120f, 960f, 120f, 1800f)]
    [InlineData(UiAnchor.Bottom, 0f, -70f, 960f, 1010f, 540f, 1850f)]
    [InlineData(UiAnchor.BottomRight, -120f, -120f, 1800f, 960f, 960f, 1800f)]
    public void An_anchored_element_keeps_its_place_from_its_edge_or_corner_in_both_orientations(
        UiAnchor anchor, float dx, float dy, float landscapeX, float landscapeY, float portraitX, float portraitY)
    {
        var host = EngineKit.EmptyHost();
        var canvas = host.Engine.CreateObject("Canvas");
        canvas.AddComponent(new Canvas());
        // The anchor overrides this starting position of (5, 5); no expected centre contains it.
        var hud = canvas.CreateChild("Coins", new Vector2(5, 5));
        var label = hud.CreateChild("Label", new Vector2(20, 0)); // 20 px right of the counter's centre
        var counter = hud.AddComponent(new Image { Anchor = anchor, AnchorOffset = new Vector2(dx, dy), Size = new Vector2(100, 60), RaycastTarget = true });
        host.Step();
        Assert.Equal(new Vector2(landscapeX, landscapeY), counter.Center);
        Assert.Equal(new Vector2(landscapeX + 20, landscapeY), label.Transform.Position);

        host.Engine.Screen.SetOrientation(ScreenOrientation.Portrait);
        Assert.Equal(new Vector2(portraitX, portraitY), counter.Center);
        // The label has no anchor of its own. It moves because the anchor places the parent's
        // transform, which carries its children along.
        Assert.Equal(new Vector2(portraitX + 20, portraitY), label.Transform.Position);
        // The hit test must find the counter at its new place too, or clicks would go to where it
        // was drawn before the turn.
        Assert.Same(counter, host.Engine.Ui.HitTest(new Vector2(portraitX, portraitY)));

        host.Engine.Screen.SetOrientation(ScreenOrientation.Landscape);
        Assert.Equal(new Vector2(landscapeX, landscapeY), counter.Center);
    }

    [Fact]
    public void Anchors_set_at_run_time_apply_at_once_and_hidden_elements_are_placed_when_they_wake()
    {
        var host = EngineKit.EmptyHost();
        var canvas = host.Engine.CreateObject("Canvas");
        canvas.AddComponent(new Canvas());
        var button = canvas.CreateChild("PauseButton", new Vector2(300, 300)).AddComponent(new Button { Size = new Vector2(120, 120) });
        var hidden = canvas.CreateChild("Banner");
        var banner = hidden.AddComponent(new Image { Anchor = UiAnchor.Bottom, AnchorOffset = new Vector2(0, -50), Size = new Vector2(600, 100) });
        // Hidden before its first frame and kept so through the turn, the banner has to be placed
        // for portrait when it wakes.
        hidden.SetActive(false);
        host.Step();
        Assert.Equal(new Vector2(300, 300), button.Center); // unanchored: where its transform is

        button.Anchor = UiAnchor.TopRight;
        // With no offset set yet, the centre sits exactly on the corner, so part of the button
        // lies off screen until the next assignment moves it in.
        Assert.Equal(new Vector2(1920, 0), button.Center);
        button.AnchorOffset = new Vector2(-90, 90);
        Assert.Equal(new Vector2(1830, 90), button.Center);
        Assert.True(host.Click("PauseButton"));

        host.Engine.Screen.SetOrientation(ScreenOrientation.Portrait);
        hidden.SetActive(true);
        host.Step();
        // Bottom anchor in portrait: x = 1080 / 2 = 540 and y = 1920 - 50 = 1870.
        Assert.Equal(new Vector2(540, 1870), banner.Center);
        Assert.Equal(new Vector2(990, 90), button.Center);
    }
}
