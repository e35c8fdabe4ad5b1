/*
 * Fixes the shared colours as static readonly red, green and blue values, so drawing code names a
 * colour instead of repeating its numbers. TrailLooks builds colour ramps from the accents, and
 * UiArt takes its button faces, panels, coins and stars from here. Both convert to ColorF before
 * they shade, fade or mix, so changing one value also shifts the lighter and darker tones derived
 * from it.
 */
using Crumbo.Platform;

namespace Crumbo.Game.Content.Art;

/// <summary>
/// The game's colours, in one place: bright and saturated for a friendly casual look, with one dark ink
/// for outlines and one warm cream for panels.
/// </summary>
public static class Palette
{
    // Sky and scenery
    public static readonly Color32 SkyTop = new(62, 160, 240);
    public static readonly Color32 SkyBottom = new(190, 234, 255);
    public static readonly Color32 SunsetTop = new(255, 124, 96);
    public static readonly Color32 SunsetBottom = new(255, 214, 140);
    public static readonly Color32 NightTop = new(22, 26, 74);
    public static readonly Color32 NightBottom = new(86, 66, 150);
    public static readonly Color32 Cloud = new(255, 255, 255);
    public static readonly Color32 HillFar = new(150, 214, 140);
    public static readonly Color32 HillNear = new(104, 190, 92);

    public static readonly Color32 Grass = new(108, 198, 72);
    public static readonly Color32 GrassLight = new(160, 226, 96);
    public static readonly Color32 GrassDark = new(58, 148, 50);
    public static readonly Color32 Earth = new(160, 108, 66);
    public static readonly Color32 EarthDark = new(108, 68, 40);

    public static readonly Color32 Wood = new(204, 140, 74);
    public static readonly Color32 WoodLight = new(236, 184, 120);
    public static readonly Color32 WoodDark = new(132, 82, 38);
    public static readonly Color32 Stone = new(160, 170, 182);
    public static readonly Color32 StoneLight = new(206, 214, 222);
    public static readonly Color32 StoneDark = new(100, 110, 124);
    public static readonly Color32 Metal = new(150, 162, 178);
    public static readonly Color32 MetalDark = new(78, 88, 104);

    public static readonly Color32 Water = new(56, 170, 236);
    public static readonly Color32 WaterDeep = new(26, 96, 186);
    public static readonly Color32 Foam = new(232, 248, 255);

    // Accents
    public static readonly Color32 Red = new(240, 76, 70);
    public static readonly Color32 Orange = new(255, 150, 40);
    public static readonly Color32 Yellow = new(255, 214, 50);
    /// <summary>
    /// Shared by the green buttons, the tail end of the Lime trail and the fourth of the seven
    /// Rainbow bands, so a change for one shows in the others.
    /// </summary>
    public static readonly Color32 Green = new(84, 200, 84);
    public static readonly Color32 Blue = new(58, 140, 240);
    public static readonly Color32 Purple = new(160, 96, 232);
    public static readonly Color32 Pink = new(255, 110, 180);
    public static readonly Color32 Cyan = new(40, 228, 255);
    public static readonly Color32 Magenta = new(255, 56, 216);

    /// <summary>
    /// Middle stop between GoldLight and GoldDark in the coin and star gradients; the coin's thin
    /// ring between radii 32 and 30 reverses that order, which makes its face look embossed.
    /// </summary>
    public static readonly Color32 Gold = new(255, 200, 50);
    public static readonly Color32 GoldLight = new(255, 236, 150);
    public static readonly Color32 GoldDark = new(214, 138, 16);

    // Interface
    public static readonly Color32 Ink = new(44, 42, 70);
    public static readonly Color32 Cream = new(255, 246, 224);
    public static readonly Color32 CreamDark = new(240, 218, 178);
    /// <summary>
    /// UiArt.Panel shades this by 0.2 for the top of the border and by -0.35 for the line around
    /// the cream.
    /// </summary>
    public static readonly Color32 PanelBorder = new(226, 138, 44);
    public static readonly Color32 Night = new(30, 36, 72);
    public static readonly Color32 White = new(255, 255, 255);
    public static readonly Color32 Grey = new(170, 174, 186);
    /// <summary>
    /// Greyed buttons are an even mix of this and the face colour's weighted brightness, so a trace
    /// of the original lightness remains.
    /// </summary>
    public static readonly Color32 Disabled = new(168, 170, 178);
}
