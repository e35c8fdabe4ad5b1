using Crumbo.Platform.Services;

namespace Crumbo.Desktop.Input;

/// <summary>
/// The window's clipboard through SDL, which works the same on Linux, Windows and macOS; when SDL's
/// clipboard cannot be reached the system's clipboard programs are tried instead.
/// </summary>
public sealed class DesktopClipboard(IClipboard fallback) : IClipboard
{
    public bool SetText(string text) => SdlNative.WriteText(text) || fallback.SetText(text);
}
