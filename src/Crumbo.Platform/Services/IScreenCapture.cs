namespace Crumbo.Platform.Services;

/// <summary>
/// Reads the picture the player sees into a PNG file: the whole screen at its reference size
/// (<see cref="Screen.Width"/> × <see cref="Screen.Height"/>), as drawn at the end of a frame.
/// <para>
/// A request takes effect once the current frame has been drawn. Asked for before the frame's draw point
/// (in an update), it captures this frame; asked for after it (from a routine waiting for the end of the
/// frame), it captures the frame that has just been drawn. Either way the picture holds everything that
/// frame drew.
/// </para>
/// </summary>
public interface IScreenCapture
{
    /// <summary>Captures the screen into <paramref name="path"/>, making its folder when missing.</summary>
    /// <param name="path">Where the PNG file goes; an existing file is replaced.</param>
    /// <param name="done">Called on the main loop: true once the file is written, false when the picture could not be read or written.</param>
    void CaptureToFile(string path, Action<bool>? done = null);
}
