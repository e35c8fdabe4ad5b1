/*
 * Checks which of two overlapping box colliders hears a pointer press, how long it keeps the
 * pointer, and when the UI takes the press instead. TwoShapes builds a headless host with a camera
 * and both shapes, each with a Probe that logs its calls. A test turns world points into screen
 * points, feeds them to the host as taps, a drag or separate down and up calls, and then reads the
 * probe logs. Tests that call PointerDown and PointerUp themselves step the host before they read
 * a log.
 */
using System.Numerics;
using Crumbo.Platform.Physics;
using Crumbo.Platform.Rendering;
using Crumbo.Platform.UI;

namespace Crumbo.Platform.Tests.Engine;

/// <summary>The primary pointer on colliders: down, drag and up go to the topmost one, after the UI.</summary>
public class PointerTests
{
    /// <summary>
    /// Both boxes are 2 by 2, so upper covers x from -0.5 to 1.5 and lower from -1 to 1. They share
    /// x from -0.5 to 1, and the press positions in the tests depend on these ranges.
    /// </summary>
    private static (Hosting.HeadlessHost Host, Probe Lower, Probe Upper) TwoShapes(int lowerLayer, int lowerOrder, int upperLayer, int upperOrder)
    {
        var host = EngineKit.EmptyHost();
        EngineKit.AddCamera(host);
        Probe Make(string name, int layer, int order, Vector2 at)
        {
            var go = host.Engine.CreateObject(name);
            go.Transform.Position = at;
            go.AddComponent(new BoxCollider { Size = new Vector2(2, 2) });
            go.AddComponent(new SpriteRenderer { SortingLayer = layer, OrderInLayer = order });
            return go.AddComponent(new Probe { LogFrames = false });
        }
        // "upper" is made first, so only its drawing order can put it on top
        var upper = Make("upper", upperLayer, upperOrder, new Vector2(0.5f, 0));
        var lower = Make("lower", lowerLayer, lowerOrder, Vector2.Zero);
        host.Step();
        return (host, lower, upper);
    }

    /// <summary>
    /// The layer outranks the order: in the last case order -3 in Scenery beats order 9 in
    /// Background. The second case keeps the layer equal, so 5 beats 1 by order alone.
    /// </summary>
    [Theory]
    [InlineData(SortingLayers.Default, 0, SortingLayers.Props, 0)]
    [InlineData(SortingLayers.Default, 1, SortingLayers.Default, 5)]
    [InlineData(SortingLayers.Background, 9, SortingLayers.Scenery, -3)]
    public void Down_drag_and_up_go_to_the_topmost_shape_under_the_press_wherever_the_pointer_goes(int lowerLayer, int lowerOrder, int upperLayer, int upperOrder)
    {
        var (host, lower, upper) = TwoShapes(lowerLayer, lowerOrder, upperLayer, upperOrder);
        // x = 0.2 lies in both boxes while (6, 4) lies outside them, so upper must keep the drags
        // and the release after the pointer has left it.
        host.Drag(host.WorldToScreen(new Vector2(0.2f, 0)), host.WorldToScreen(new Vector2(6, 4)), frames: 5);

        Assert.Equal(new[] { "PointerDown", "PointerDrag", "PointerDrag", "PointerDrag", "PointerDrag", "PointerDrag", "PointerUp" },
            upper.Log.Where(l => l.StartsWith("Pointer")));
        Assert.DoesNotContain(lower.Log, l => l.StartsWith("Pointer"));
        Assert.Null(host.Engine.Physics.PressedObject);
    }

    [Fact]
    public void With_equal_drawing_order_the_later_object_is_on_top_and_a_press_beside_both_reaches_neither()
    {
        // Layer and order tie here, so creation order decides: lower is made second and takes the
        // press, despite its name.
        var (host, lower, upper) = TwoShapes(SortingLayers.Default, 0, SortingLayers.Default, 0);
        host.Tap(host.WorldToScreen(new Vector2(0.2f, 0)));
        Assert.Equal(1, lower.Count("PointerDown"));
        Assert.Equal(0, upper.Count("PointerDown"));
        // (-3, 3) is outside both boxes, so the counts from the first tap must not change.
        host.Tap(host.WorldToScreen(new Vector2(-3, 3)));
        Assert.Equal(1, lower.Count("PointerDown"));
        Assert.Equal(0, upper.Count("PointerDown"));
    }

    [Fact]
    public void A_press_on_the_part_that_only_one_shape_covers_goes_to_it()
    {
        var (host, lower, upper) = TwoShapes(SortingLayers.Default, 0, SortingLayers.Props, 0);
        // Lower reaches left to x = -1 but upper begins at -0.5, so -0.8 hits lower alone although
        // upper has the higher layer.
        host.Tap(host.WorldToScreen(new Vector2(-0.8f, 0)));
        Assert.Equal(new[] { "PointerDown", "PointerUp" }, lower.Log.Where(l => l.StartsWith("Pointer")));
        Assert.DoesNotContain(upper.Log, l => l.StartsWith("Pointer"));
    }

    [Fact]
    public void A_press_and_release_between_two_frames_still_reaches_the_shape()
    {
        var (host, lower, _) = TwoShapes(SortingLayers.Default, 0, SortingLayers.Default, 0);
        var at = host.WorldToScreen(Vector2.Zero);
        // Both calls come before a step, so the press is already over when the next frame runs. It
        // must still give a down and an up, in that order.
        host.PointerDown(at);
        host.PointerUp(at);
        host.Step(2);
        Assert.Equal(new[] { "PointerDown", "PointerUp" }, lower.Log.Where(l => l.StartsWith("Pointer")));
    }

    [Fact]
    public void The_UI_above_the_world_takes_the_press_first()
    {
        var (host, lower, upper) = TwoShapes(SortingLayers.Default, 0, SortingLayers.Props, 0);
        var centre = host.WorldToScreen(Vector2.Zero);
        var canvas = host.Engine.CreateObject("canvas");
        canvas.AddComponent(new Canvas());
        var panel = canvas.CreateChild("panel", centre);
        var image = panel.AddComponent(new Image { Size = new Vector2(200, 200), RaycastTarget = true });
        var label = canvas.CreateChild("label", centre);
        // The label is larger than the panel and made after it, but it does not set RaycastTarget,
        // so the second and third taps must pass through it.
        label.AddComponent(new Text { Size = new Vector2(400, 400), Value = "over the shapes but lets presses through" });
        host.Step();

        host.Tap(centre);
        Assert.DoesNotContain(upper.Log, l => l.StartsWith("Pointer"));
        Assert.DoesNotContain(lower.Log, l => l.StartsWith("Pointer"));

        image.RaycastTarget = false;
        host.Tap(centre);
        Assert.Equal(1, upper.Count("PointerDown"));

        // With the panel switched off before its target is turned on again, its inactive state is
        // what lets the third tap through.
        panel.SetActive(false);
        image.RaycastTarget = true;
        host.Tap(centre);
        Assert.Equal(2, upper.Count("PointerDown"));
    }

    [Fact]
    public void A_shape_removed_while_pressed_gets_no_more_calls()
    {
        var (host, lower, _) = TwoShapes(SortingLayers.Default, 0, SortingLayers.Default, 0);
        var at = host.WorldToScreen(Vector2.Zero);
        host.PointerDown(at);
        // The down must reach lower before it is destroyed, so that the removal falls in the
        // middle of a press.
        host.Step();
        host.Engine.Destroy(lower.GameObject);
        host.Step(3);
        host.PointerUp(at);
        host.Step();
        Assert.Equal(new[] { "PointerDown" }, lower.Log.Where(l => l.StartsWith("Pointer")));
    }
}
