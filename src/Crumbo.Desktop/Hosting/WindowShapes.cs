namespace Crumbo.Desktop.Hosting;

/// <summary>The window's size when the game turns the screen between landscape and portrait.</summary>
public static class WindowShapes
{
    /// <summary>Room left around a window turned to fit the display (title bar, panels).</summary>
    public const int DisplayMargin = 80;
    public const int MinimumSide = 240;

    /// <summary>
    /// A 9:16 window as tall as the landscape window was wide, but no taller than the display allows.
    /// </summary>
    public static (int Width, int Height) Portrait(int landscapeWidth, int landscapeHeight, int displayWidth, int displayHeight)
    {
        var longSide = Math.Max(landscapeWidth, landscapeHeight);
        var height = Math.Max(MinimumSide, Math.Min(longSide, displayHeight - DisplayMargin));
        var width = (int)MathF.Round(height * 9f / 16f, MidpointRounding.AwayFromZero);
        if (width > displayWidth - DisplayMargin && displayWidth > DisplayMargin + MinimumSide)
        {
            width = displayWidth - DisplayMargin;
            height = (int)MathF.Round(width * 16f / 9f, MidpointRounding.AwayFromZero);
        }
        return (width, height);
    }

    /// <summary>The landscape window from before the turn, or a 16:9 one as wide as the portrait window was tall.</summary>
    public static (int Width, int Height) Landscape((int Width, int Height)? before, int portraitWidth, int portraitHeight, int displayWidth, int displayHeight)
    {
        if (before is { } b) return b;
        var longSide = Math.Max(portraitWidth, portraitHeight);
        var width = Math.Max(MinimumSide, Math.Min(longSide, displayWidth - DisplayMargin));
        var height = (int)MathF.Round(width * 9f / 16f, MidpointRounding.AwayFromZero);
        if (height > displayHeight - DisplayMargin && displayHeight > DisplayMargin + MinimumSide)
        {
            height = displayHeight - DisplayMargin;
            width = (int)MathF.Round(height * 16f / 9f, MidpointRounding.AwayFromZero);
        }
        return (width, height);
    }
}
