using System.Numerics;

namespace Crumbo.Platform.UI;

/// <summary>
/// Where on the reference screen a UI element is held. <see cref="None"/> leaves the element where its
/// transform puts it; the others hold its centre at <see cref="UIElement.AnchorOffset"/> from that point of
/// the screen, so one layout serves 1920×1080 and 1080×1920 alike (a coin counter anchored
/// <see cref="TopRight"/> with offset (-200, 80) sits 200 pixels from the right edge in both).
/// </summary>
public enum UiAnchor
{
    None,
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

public static class UiAnchors
{
    /// <summary>The point of a screen of <paramref name="width"/>×<paramref name="height"/> pixels (origin top left, y down) that the anchor names.</summary>
    public static Vector2 Point(UiAnchor anchor, float width, float height) => anchor switch
    {
        UiAnchor.TopLeft => new Vector2(0, 0),
        UiAnchor.Top => new Vector2(width / 2, 0),
        UiAnchor.TopRight => new Vector2(width, 0),
        UiAnchor.Left => new Vector2(0, height / 2),
        UiAnchor.Center or UiAnchor.None => new Vector2(width / 2, height / 2),
        UiAnchor.Right => new Vector2(width, height / 2),
        UiAnchor.BottomLeft => new Vector2(0, height),
        UiAnchor.Bottom => new Vector2(width / 2, height),
        UiAnchor.BottomRight => new Vector2(width, height),
        _ => throw new ArgumentOutOfRangeException(nameof(anchor), anchor, "not an anchor"),
    };

    public static Vector2 Point(UiAnchor anchor, Screen screen) => Point(anchor, screen.Width, screen.Height);
}
