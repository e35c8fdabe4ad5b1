/*
 * Checks the Letterbox arithmetic that fits the reference screen into a window of any shape, with
 * bars on the sides left over. Some tests use the arithmetic alone; others send window points
 * through a headless engine's input and camera and compare the resulting world points with values
 * worked out by hand. Probe supplies that engine, and its Screen gives the reference size for the
 * chosen orientation.
 */
using System.Numerics;
using Crumbo.Desktop.Hosting;
using Crumbo.Platform;
using Crumbo.Platform.Hosting;
using Crumbo.Platform.Rendering;

namespace Crumbo.Desktop.Tests;

public class LetterboxTests
{
    /// <summary>
    /// The camera stands off the origin, at a different distance on each axis, so that a forgotten
    /// camera position or swapped axes would show in the results.
    /// </summary>
    private static readonly Vector2 CameraAt = new(3f, -2f);
    private const float CameraSize = 5f;

    /// <summary>An engine showing a scene with only a camera, turned to the orientation.</summary>
    private static (HeadlessHost Host, Camera Camera) Probe(ScreenOrientation orientation)
    {
        var host = new HeadlessHost(e => e.Scenes.Register("Probe", 0, engine =>
        {
            engine.Screen.SetOrientation(orientation);
            var go = engine.CreateObject("Main Camera");
            go.Tag = Camera.MainCameraTag;
            go.Transform.Position = CameraAt;
            go.AddComponent(new Camera { OrthographicSize = CameraSize });
        }));
        // The scene has to be loaded before MainCamera is read, because the camera is created by
        // the callback registered above.
        Assert.True(host.LoadScene("Probe"));
        return (host, host.Engine.MainCamera!);
    }

    /// <summary>
    /// The picture's place in the window, worked out by hand: the reference screen scaled to fit and centred.
    /// 1000×1000 landscape: scale 1000/1920, picture 1000×562.5 with 218.75 above and below;
    /// 800×1280 portrait: scale min(800/1080, 1280/1920) = 2/3, picture 720×1280 with 40 on each side.
    /// </summary>
    [Theory]
    [InlineData(ScreenOrientation.Landscape, 1280, 720, 0, 0, 1280, 720)]
    [InlineData(ScreenOrientation.Landscape, 1920, 1080, 0, 0, 1920, 1080)]
    [InlineData(ScreenOrientation.Landscape, 1000, 1000, 0, 218.75, 1000, 562.5)]
    [InlineData(ScreenOrientation.Landscape, 800, 1280, 0, 415, 800, 450)]
    [InlineData(ScreenOrientation.Landscape, 2560, 1080, 320, 0, 1920, 1080)]
    [InlineData(ScreenOrientation.Portrait, 1280, 720, 437.5, 0, 405, 720)]
    [InlineData(ScreenOrientation.Portrait, 1920, 1080, 656.25, 0, 607.5, 1080)]
    [InlineData(ScreenOrientation.Portrait, 1000, 1000, 218.75, 0, 562.5, 1000)]
    [InlineData(ScreenOrientation.Portrait, 800, 1280, 40, 0, 720, 1280)]
    [InlineData(ScreenOrientation.Portrait, 2560, 1080, 976.25, 0, 607.5, 1080)]
    public void A_window_pixel_reaches_the_world_point_under_it(ScreenOrientation orientation, int windowW, int windowH,
        float viewX, float viewY, float viewW, float viewH)
    {
        var (host, camera) = Probe(orientation);
        var screen = host.Engine.Screen;
        var box = new Letterbox(windowW, windowH, screen.Width, screen.Height);
        var halfHeight = CameraSize;
        // OrthographicSize is half the visible height; the half width follows from the screen's
        // shape: 5 × 16/9 ≈ 8.89 units in landscape, 5 × 9/16 ≈ 2.81 in portrait.
        var halfWidth = CameraSize * (orientation == ScreenOrientation.Landscape ? 16f / 9f : 9f / 16f);

        // Fractions of the picture, not of the window: two opposite corners, the centre and two
        // points off the diagonal, which would expose a mirrored or swapped axis.
        foreach (var (fx, fy) in new[] { (0f, 0f), (0.5f, 0.5f), (1f, 1f), (0.25f, 0.75f), (0.9f, 0.1f) })
        {
            var windowPixel = new Vector2(viewX + fx * viewW, viewY + fy * viewH);
            host.Engine.Input.SetPointer(true, box.WindowToReference(windowPixel));
            host.Step();
            var world = camera.ScreenToWorldPoint(host.Engine.Input.PointerPosition);
            // Window y grows downwards and world y upwards, hence 0.5 - fy. In landscape the point
            // (0.25, 0.75) lies 4.44 units left of the camera and 2.5 below it, at about (-1.44,
            // -4.5).
            var expected = CameraAt + new Vector2((fx - 0.5f) * 2 * halfWidth, (0.5f - fy) * 2 * halfHeight);
            Assert.Equal(expected.X, world.X, 3);
            Assert.Equal(expected.Y, world.Y, 3);
            // The pointer is let go and the engine stepped once more, so that the next point
            // begins with the pointer up.
            host.Engine.Input.SetPointer(false, box.WindowToReference(windowPixel));
            host.Step();
        }

        var rect = box.ViewRect;
        // MathF.Round takes halves to the even number, so a left edge of 437.5 is expected at 438.
        // Width and height may be one pixel off because whole pixels cannot hold a size such as
        // 562.5, but the rectangle must never reach past the window.
        Assert.Equal((int)MathF.Round(viewX), rect.X);
        Assert.Equal((int)MathF.Round(viewY), rect.Y);
        Assert.InRange(rect.Width, (int)viewW - 1, (int)viewW + 1);
        Assert.InRange(rect.Height, (int)viewH - 1, (int)viewH + 1);
        Assert.True(rect.X + rect.Width <= windowW && rect.Y + rect.Height <= windowH);
    }

    [Theory]
    [InlineData(ScreenOrientation.Landscape, 1000, 1000)]
    [InlineData(ScreenOrientation.Landscape, 2560, 1080)]
    [InlineData(ScreenOrientation.Portrait, 1280, 720)]
    [InlineData(ScreenOrientation.Portrait, 800, 1280)]
    public void A_pixel_on_a_bar_lies_outside_the_view(ScreenOrientation orientation, int windowW, int windowH)
    {
        var (host, camera) = Probe(orientation);
        // For the 1000×1000 landscape window the bar above is 218.75 high, so the tested pixel is
        // (500, 109.375). That is 109.375 / 562.5 × 10 ≈ 1.94 world units beyond the camera's
        // upper edge, where Sees must be false.
        var box = new Letterbox(windowW, windowH, host.Engine.Screen.Width, host.Engine.Screen.Height);
        // the middle of the first bar: above the picture or left of it
        var barPixel = box.OffsetY > box.OffsetX ? new Vector2(windowW / 2f, box.OffsetY / 2f) : new Vector2(box.OffsetX / 2f, windowH / 2f);
        Assert.False(box.ShowsWindowPoint(barPixel));
        // The window's centre is also the picture's centre, because the bars on opposite sides are
        // equal.
        Assert.True(box.ShowsWindowPoint(new Vector2(windowW / 2f, windowH / 2f)));
        Assert.False(camera.Sees(camera.ScreenToWorldPoint(box.WindowToReference(barPixel))));
    }

    [Theory]
    [InlineData(1280, 720, 1920, 1080)]
    [InlineData(777, 1333, 1080, 1920)]
    [InlineData(3000, 500, 1920, 1080)]
    public void Reference_and_window_points_convert_both_ways(int windowW, int windowH, int refW, int refH)
    {
        var box = new Letterbox(windowW, windowH, refW, refH);
        // The origin and the far corner test the offsets and the scale at the picture's edges; the
        // fractional point would show any rounding to whole pixels on the way.
        foreach (var p in new[] { Vector2.Zero, new Vector2(refW, refH), new Vector2(123.5f, 456.25f) })
        {
            var back = box.WindowToReference(box.ReferenceToWindow(p));
            Assert.Equal(p.X, back.X, 3);
            Assert.Equal(p.Y, back.Y, 3);
        }
        // the picture keeps the reference shape
        Assert.Equal(refW / (float)refH, box.ViewWidth / box.ViewHeight, 3);
    }

    [Fact]
    public void A_minimised_window_keeps_the_maths_finite()
    {
        // Going from window to reference undoes the scaling, which is impossible with a scale of
        // 0. The scale must therefore stay above zero even when the window has no area.
        var box = new Letterbox(0, 0, 1920, 1080);
        var p = box.WindowToReference(new Vector2(10, 10));
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
        Assert.True(box.Scale > 0);
    }
}
