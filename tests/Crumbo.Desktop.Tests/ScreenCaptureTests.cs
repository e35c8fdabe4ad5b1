/*
 * Checks two screen captures: the recording one, which tests use in place of a real screen, and
 * the desktop one, whose requests wait for the frame being drawn. Each test passes a callback and
 * looks at what it was told, at the files and at the capture's own record.
 */
using Crumbo.Desktop.Hosting;
using Crumbo.Platform.Testing;

namespace Crumbo.Desktop.Tests;

public sealed class ScreenCaptureTests : IDisposable
{
    /// <summary>
    /// Only a name at first: no test makes the folder, so the capture has to create it, "sub"
    /// included, and Dispose has to allow for its absence.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "crumbo-capture-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void The_recording_capture_writes_a_real_png_and_remembers_the_request()
    {
        var capture = new RecordingScreenCapture();
        var path = Path.Combine(_dir, "sub", "Crumbo.png");
        // Stays null if the callback does not run, which fails the assertion just as false would.
        bool? result = null;
        capture.CaptureToFile(path, ok => result = ok);
        Assert.True(result);
        Assert.Equal([path], capture.Requests);
        var picture = PngPicture.Read(File.ReadAllBytes(path));
        Assert.Equal((1, 1), (picture.Width, picture.Height));
    }

    [Fact]
    public void The_recording_capture_can_fail_like_a_full_disk()
    {
        var capture = new RecordingScreenCapture { Succeeds = false };
        var path = Path.Combine(_dir, "never.png");
        bool? result = null;
        capture.CaptureToFile(path, ok => result = ok);
        Assert.False(result);
        Assert.False(File.Exists(path));
        Assert.Single(capture.Requests);
    }

    [Fact]
    public void A_request_before_the_draw_waits_for_it_and_one_after_is_served_at_once()
    {
        var log = new StringWriter();
        // The picture source returns null, so the order of calls can be tested without a graphics
        // device.
        var capture = new DesktopScreenCapture(() => null, log);
        var calls = new List<string>();

        capture.BeginFrame();
        capture.CaptureToFile(Path.Combine(_dir, "a.png"), ok => calls.Add("a:" + ok));
        Assert.Empty(calls);
        Assert.Equal(1, capture.Waiting);

        capture.FrameComplete();
        // nothing has been drawn into (no picture), so the request fails rather than writing a blank file
        Assert.Equal(["a:False"], calls);
        Assert.Contains("no frame has been drawn", log.ToString());

        // The frame is complete and no new one has begun, so the callback runs inside this call.
        capture.CaptureToFile(Path.Combine(_dir, "b.png"), ok => calls.Add("b:" + ok));
        Assert.Equal(["a:False", "b:False"], calls);
        Assert.Equal(0, capture.Waiting);
        Assert.False(File.Exists(Path.Combine(_dir, "a.png")));
    }
}
