/*
 * Checks how the orthographic camera maps pixels to world units, how the screen reports its size
 * and turns, and which camera counts as the main one. The camera's size is half the height of its
 * view, and the width follows from the screen's proportions, so the expected values depend on
 * orientation.
 */
using System.Numerics;

namespace Crumbo.Platform.Tests.Engine;

/// <summary>The main orthographic camera, the screen's size and orientation, and conversions between them.</summary>
public class CameraTests
{
    [Theory]
    // orientation, camera x, y, size, screen x, y, world x, y
    [InlineData(ScreenOrientation.Landscape, 0f, 0f, 5f, 960f, 540f, 0f, 0f)]
    [InlineData(ScreenOrientation.Landscape, 0f, 0f, 5f, 0f, 0f, -8.888889f, 5f)]
    [InlineData(ScreenOrientation.Landscape, 0f, 0f, 5f, 1920f, 1080f, 8.888889f, -5f)]
    [InlineData(ScreenOrientation.Landscape, 10f, -2f, 10f, 1068f, 540f, 12f, -2f)]
    [InlineData(ScreenOrientation.Portrait, 0f, 0f, 5f, 540f, 960f, 0f, 0f)]
    [InlineData(ScreenOrientation.Portrait, 0f, 0f, 5f, 0f, 0f, -2.8125f, 5f)]
    [InlineData(ScreenOrientation.Portrait, 3f, 4f, 8f, 1080f, 1920f, 7.5f, -4f)]
    public void Screen_points_turn_into_world_points_and_back(ScreenOrientation orientation, float cx, float cy, float size, float sx, float sy, float wx, float wy)
    {
        var host = EngineKit.EmptyHost();
        host.Engine.Screen.SetOrientation(orientation);
        var camera = EngineKit.AddCamera(host, size, new Vector2(cx, cy));
        // Screen y runs downwards and world y upwards, so pixel (0, 0) is the top left: at size 5
        // in landscape that is x = -5 × 1920 / 1080 = -8.888889, y = 5. At size 10 a pixel is 20 /
        // 1080 units, so 1068, which is 108 right of the middle, lies 2 units right of the camera.
        var world = camera.ScreenToWorldPoint(new Vector2(sx, sy));
        Assert.Equal(wx, world.X, 4);
        Assert.Equal(wy, world.Y, 4);
        var back = camera.WorldToScreenPoint(world);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
        // The point is drawn a thousandth towards the camera, so that rounding can't put a corner
        // of the view outside it.
        Assert.True(camera.Sees(new Vector2(wx, wy) * 0.999f + new Vector2(cx, cy) * 0.001f));
    }

    [Theory]
    [InlineData(ScreenOrientation.Landscape, 1920, 1080)]
    [InlineData(ScreenOrientation.Portrait, 1080, 1920)]
    public void The_screen_has_the_reference_size_of_its_orientation_and_tells_when_it_turns(ScreenOrientation orientation, int width, int height)
    {
        var host = EngineKit.EmptyHost();
        var told = new List<ScreenOrientation>();
        host.Engine.Screen.OrientationChanged += told.Add;
        host.Engine.Screen.SetOrientation(orientation);
        // Setting the same orientation again must not raise the event. The screen starts in
        // landscape, so landscape is told 0 times and portrait once.
        host.Engine.Screen.SetOrientation(orientation);
        Assert.Equal(width, host.Engine.Screen.Width);
        Assert.Equal(height, host.Engine.Screen.Height);
        Assert.Equal(orientation == ScreenOrientation.Landscape ? 0 : 1, told.Count);
        var camera = EngineKit.AddCamera(host, 5f);
        Assert.Equal(5f * width / height, camera.HalfWidth, 4);
    }

    [Fact]
    public void The_main_camera_is_the_active_one_tagged_MainCamera()
    {
        var host = EngineKit.EmptyHost();
        var other = host.Engine.CreateObject("minimap").AddComponent(new Rendering.Camera());
        // With no tagged camera, an active untagged one serves, and it does so again below once
        // the tagged one is switched off.
        Assert.Same(other, host.Engine.MainCamera);
        var main = EngineKit.AddCamera(host);
        Assert.Same(main, host.Engine.MainCamera);
        main.GameObject.SetActive(false);
        Assert.Same(other, host.Engine.MainCamera);
    }
}
