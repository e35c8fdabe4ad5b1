using Crumbo.Platform.Media;
using Crumbo.Platform.Services;
using Crumbo.Platform.Storage;
using Microsoft.Xna.Framework.Graphics;

namespace Crumbo.Desktop.Hosting;

/// <summary>
/// Captures the frame from the picture the host draws into (the reference-size render target, which the
/// window shows scaled). A request made before the frame's draw point waits for it; one made after it
/// (an end-of-frame routine) reads the frame just drawn. Works the same with no screen at all.
/// </summary>
public sealed class DesktopScreenCapture(Func<RenderTarget2D?> target, TextWriter log) : IScreenCapture
{
    private readonly List<(string Path, Action<bool>? Done)> _waiting = new();

    /// <summary>Whether this frame's picture is complete.</summary>
    public bool FrameDrawn { get; private set; }

    public int Waiting => _waiting.Count;

    public void CaptureToFile(string path, Action<bool>? done = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (FrameDrawn) Capture(path, done);
        else _waiting.Add((path, done));
    }

    /// <summary>A new frame starts: its picture is not drawn yet.</summary>
    public void BeginFrame() => FrameDrawn = false;

    /// <summary>The frame's picture is complete: the waiting requests are served.</summary>
    public void FrameComplete()
    {
        FrameDrawn = true;
        if (_waiting.Count == 0) return;
        var requests = _waiting.ToArray();
        _waiting.Clear();
        foreach (var (path, done) in requests) Capture(path, done);
    }

    /// <summary>The frame as RGBA bytes (opaque), top row first, or null when nothing has been drawn.</summary>
    public (byte[] Pixels, int Width, int Height)? ReadFrame()
    {
        var rt = target();
        if (rt is null || rt.IsDisposed) return null;
        var pixels = new byte[rt.Width * rt.Height * 4];
        rt.GetData(pixels);
        for (var i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
        return (pixels, rt.Width, rt.Height);
    }

    private void Capture(string path, Action<bool>? done)
    {
        var ok = false;
        try
        {
            var frame = ReadFrame();
            if (frame is { } f)
            {
                var png = PngEncoder.Encode(f.Width, f.Height, f.Pixels);
                var full = Path.GetFullPath(path);
                var folder = Path.GetDirectoryName(full);
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                AtomicFile.WriteAllBytes(full, png);
                ok = true;
            }
            else log.WriteLine($"crumbo: no frame has been drawn yet; nothing captured for {path}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidOperationException)
        {
            log.WriteLine($"crumbo: the screen capture could not be written to {path}: {ex.Message}");
        }
        done?.Invoke(ok);
    }
}
