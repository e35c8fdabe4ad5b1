namespace Crumbo.Platform;

public enum ScreenOrientation { Landscape, Portrait }

/// <summary>
/// The game's screen. The game always sees the reference resolution (1920×1080, or 1080×1920 when a
/// scene turns the screen to portrait); a host scales that picture to its window with letterboxing, so
/// a resize never changes what the player sees. Pixel coordinates have their origin at the top left, y down.
/// </summary>
public sealed class Screen
{
    public const int ReferenceLong = 1920;
    public const int ReferenceShort = 1080;

    public ScreenOrientation Orientation { get; private set; } = ScreenOrientation.Landscape;
    public int Width => Orientation == ScreenOrientation.Landscape ? ReferenceLong : ReferenceShort;
    public int Height => Orientation == ScreenOrientation.Landscape ? ReferenceShort : ReferenceLong;
    public float Aspect => (float)Width / Height;

    /// <summary>Raised when a scene turns the screen; the desktop host turns its window to match.</summary>
    public event Action<ScreenOrientation>? OrientationChanged;

    public void SetOrientation(ScreenOrientation orientation)
    {
        if (orientation == Orientation) return;
        Orientation = orientation;
        OrientationChanged?.Invoke(orientation);
    }
}
