namespace Crumbo.Desktop.Hosting;

/// <summary>Whether a window can be opened at all, asked before MonoGame tries (and fails with a stack trace).</summary>
public static class DisplayCheck
{
    /// <summary>
    /// Null when there is a display to try, else the reason there is none. On Linux that needs X
    /// (<c>DISPLAY</c>) or Wayland (<c>WAYLAND_DISPLAY</c>), unless the caller chose an SDL video driver
    /// itself (<c>SDL_VIDEODRIVER=offscreen</c> draws with no screen at all, for captures).
    /// </summary>
    public static string? WhyNoDisplay(HostOs os, Func<string, string?> env)
    {
        if (os != HostOs.Linux) return null;
        if (!string.IsNullOrWhiteSpace(env("SDL_VIDEODRIVER"))) return null;
        if (!string.IsNullOrWhiteSpace(env("DISPLAY")) || !string.IsNullOrWhiteSpace(env("WAYLAND_DISPLAY"))) return null;
        return "neither DISPLAY nor WAYLAND_DISPLAY is set";
    }

    public static string Message(string reason) =>
        $"crumbo: no display available ({reason}); run under a desktop session or xvfb-run";
}
