using Crumbo.Platform.Media;
using Crumbo.Platform.Services;

namespace Crumbo.Platform.Testing;

/// <summary>
/// A screen capture for headless runs: it records every request and writes a 1×1 PNG in place of the
/// picture, so code that waits for the file or reads it back goes on as with a real screen.
/// </summary>
public sealed class RecordingScreenCapture : IScreenCapture
{
    private readonly List<string> _requests = new();

    /// <summary>The paths asked for, in order.</summary>
    public IReadOnlyList<string> Requests => _requests;

    /// <summary>When false, every request fails (reported as false to its caller) and no file is written.</summary>
    public bool Succeeds { get; set; } = true;

    /// <summary>When false, requests succeed without writing anything.</summary>
    public bool WritesFiles { get; set; } = true;

    public void CaptureToFile(string path, Action<bool>? done = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _requests.Add(path);
        var ok = Succeeds;
        if (ok && WritesFiles)
        {
            try
            {
                var folder = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                var pixel = new PixelImage(1, 1);
                pixel.SetPixel(0, 0, Color32.Black);
                File.WriteAllBytes(path, PngEncoder.Encode(pixel));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                ok = false;
            }
        }
        done?.Invoke(ok);
    }

    public void Clear() => _requests.Clear();
}
