using System.Numerics;
using Crumbo.Platform;
using Crumbo.Platform.Media;
using static Crumbo.Game.Content.Art.ArtKit;

namespace Crumbo.Game.Content.Art;

/// <summary>The look of a button.</summary>
public enum ButtonState { Normal, Pressed, Disabled }

/// <summary>Buttons, panels, frames, coins and stars.</summary>
internal static class UiArt
{
    public const int ButtonWidth = 192, ButtonHeight = 80;
    public const int RoundSize = 112;
    public const int PanelSize = 192;

    public static readonly IReadOnlyDictionary<string, Color32> ButtonColors = new Dictionary<string, Color32>
    {
        [ArtNames.ButtonGreen] = Palette.Green,
        [ArtNames.ButtonBlue] = Palette.Blue,
        [ArtNames.ButtonOrange] = Palette.Orange,
        [ArtNames.ButtonRed] = Palette.Red,
        [ArtNames.RoundGreen] = Palette.Green,
        [ArtNames.RoundBlue] = Palette.Blue,
        [ArtNames.RoundOrange] = Palette.Orange,
        [ArtNames.RoundRed] = Palette.Red,
    };

    private static ColorF Grey(ColorF c)
    {
        var l = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
        return ColorF.Mix(new ColorF(l, l, l, c.A), Palette.Disabled, 0.5f);
    }

    /// <summary>
    /// A candy button: dark outline, a deeper-coloured base that shows below the face, a gradient face and
    /// a gloss. Pressed, the face sits lower and darker; disabled, it is grey. Nine-slice insets keep the
    /// rounded ends whole when it stretches.
    /// </summary>
    public static PixelImage Button(Color32 color, ButtonState state, bool round)
    {
        var w = round ? RoundSize : ButtonWidth;
        var h = round ? RoundSize : ButtonHeight;
        var c = new PixelCanvas(w, h);
        ColorF face = color;
        if (state == ButtonState.Disabled) face = Grey(face);
        if (state == ButtonState.Pressed) face = face.Shade(-0.12f);
        const float margin = 3, lip = 8;
        var drop = state == ButtonState.Pressed ? lip - 3 : 0;
        Shape Body(float top, float bottom) => round
            ? new Ellipse(w / 2f, (top + bottom) / 2, w / 2f - margin, (bottom - top) / 2)
            : new RoundedRect(margin, top, w - 2 * margin, bottom - top, (bottom - top) / 2.4f);

        var outer = Body(margin, h - margin);
        Shadow(c, outer, 0, 2, 5, 0.25f);
        c.Fill(outer, Palette.Ink);
        c.Fill(Body(margin + 3, h - margin - 3), face.Shade(-0.35f));
        var faceShape = Body(margin + 3 + drop, h - margin - 3 - lip + drop);
        var top = margin + 3 + drop;
        var bottom = h - margin - 3 - lip + drop;
        c.Fill(faceShape, new LinearGradient(0, top, 0, bottom, face.Shade(0.22f), face, face.Shade(-0.08f)));
        // Gloss on the upper half of the face.
        var glossH = (bottom - top) * 0.42f;
        var gloss = round
            ? (Shape)new Ellipse(w / 2f, top + glossH * 0.62f, w * 0.34f, glossH * 0.55f)
            : new RoundedRect(margin + 14, top + 4, w - 2 * margin - 28, glossH, glossH / 2);
        c.Fill(gloss, new LinearGradient(0, top, 0, top + glossH + 4, ColorF.White.WithAlpha(0.55f), ColorF.White.WithAlpha(0.08f)), 1.5f);
        var image = c.ToImage();
        if (!round) image.Slice = new NineSlice(34, 30, 34, 34);
        return image;
    }

    /// <summary>A cream panel with an orange border and a soft inner shade; nine-slice.</summary>
    public static PixelImage Panel()
    {
        const int s = PanelSize;
        var c = new PixelCanvas(s, s);
        var outer = new RoundedRect(6, 6, s - 12, s - 14, 36);
        Shadow(c, outer, 0, 5, 8, 0.3f);
        c.Fill(outer, Palette.Ink);
        c.Fill(outer.Grow(-3), new LinearGradient(0, 9, 0, s - 11, ((ColorF)Palette.PanelBorder).Shade(0.2f), (ColorF)Palette.PanelBorder));
        var inner = new RoundedRect(18, 18, s - 36, s - 38, 24);
        c.Fill(inner.Grow(2), ((ColorF)Palette.PanelBorder).Shade(-0.35f));
        c.Fill(inner, new LinearGradient(0, 18, 0, s - 20, (ColorF)Palette.Cream, ((ColorF)Palette.CreamDark)));
        // The highlight stays within the rounded corners, so no light line sticks out beside the panel.
        c.Fill(new RoundedRect(40, 10, s - 80, 6, 3), ColorF.White.WithAlpha(0.4f), 2f);
        var image = c.ToImage();
        image.Slice = NineSlice.Uniform(52);
        return image;
    }

    /// <summary>A see-through night-blue panel with a light rim, for overlays; nine-slice.</summary>
    public static PixelImage PanelDark()
    {
        const int s = PanelSize;
        var c = new PixelCanvas(s, s);
        var outer = new RoundedRect(4, 4, s - 8, s - 8, 32);
        c.Fill(outer, new LinearGradient(0, 4, 0, s - 4, ((ColorF)Palette.Night).WithAlpha(0.82f), ((ColorF)Palette.Night).Shade(-0.3f).WithAlpha(0.88f)));
        c.Stroke(outer.Grow(-2), 3, ColorF.White.WithAlpha(0.35f));
        var image = c.ToImage();
        image.Slice = NineSlice.Uniform(44);
        return image;
    }

    public const int HeaderWidth = 320, HeaderHeight = 96;

    /// <summary>A title ribbon with folded ends; nine-slice across its middle.</summary>
    public static PixelImage PanelHeader()
    {
        const int w = HeaderWidth, h = HeaderHeight;
        var c = new PixelCanvas(w, h);
        ColorF red = Palette.Red;
        // The tails behind.
        foreach (var side in new[] { -1f, 1f })
        {
            var x0 = side < 0 ? 6f : w - 6f;
            var x1 = side < 0 ? 52f : w - 52f;
            var tail = new Polygon(V(x0, 30), V(x1, 30), V(x1, 84), V(x0, 84), V(x0 + side * -14, 57));
            c.Fill(tail.Grow(2.5f), Palette.Ink);
            c.Fill(tail, red.Shade(-0.3f));
            c.Fill(new Polygon(V(x1, 72), V(x1 + side * -22, 72), V(x1, 84)), red.Shade(-0.6f));
        }
        var band = new RoundedRect(30, 12, w - 60, 60, 10);
        Shadow(c, band, 0, 4, 6, 0.3f);
        c.Fill(band.Grow(3), Palette.Ink);
        c.Fill(band, new LinearGradient(0, 12, 0, 72, red.Shade(0.25f), red, red.Shade(-0.15f)));
        c.Fill(new RoundedRect(40, 17, w - 80, 10, 5), ColorF.White.WithAlpha(0.35f), 2f);
        var image = c.ToImage();
        image.Slice = new NineSlice(70, 0, 70, 0);
        return image;
    }

    public const int FrameSize = 128;

    /// <summary>The frame that marks the chosen shop item: white so that a tint colours it.</summary>
    public static PixelImage SelectFrame()
    {
        const int s = FrameSize;
        var c = new PixelCanvas(s, s);
        var ring = new RoundedRect(6, 6, s - 12, s - 12, 24);
        c.Fill(ring.Outline(14), ColorF.White.WithAlpha(0.5f), 10f);
        c.Fill(ring.Outline(8), new LinearGradient(0, 0, 0, s, ColorF.White, new ColorF(0.85f, 0.87f, 0.9f)));
        c.Fill(ring.Grow(-4).Outline(1.5f), new ColorF(0.6f, 0.62f, 0.7f));
        var image = c.ToImage();
        image.Slice = NineSlice.Uniform(36);
        return image;
    }

    /// <summary>A light rounded tile that holds a shop item.</summary>
    public static PixelImage Slot()
    {
        const int s = FrameSize;
        var c = new PixelCanvas(s, s);
        var tile = new RoundedRect(8, 8, s - 16, s - 16, 20);
        Shadow(c, tile, 0, 3, 5, 0.25f);
        c.Fill(tile, new LinearGradient(0, 8, 0, s - 8, (ColorF)Palette.White, ((ColorF)Palette.CreamDark).Shade(0.3f)));
        c.Stroke(tile, 2.5f, ((ColorF)Palette.PanelBorder).Shade(-0.1f));
        // Inner shade at the top, as if the tile were a shallow dish.
        c.Fill(new RoundedRect(12, 12, s - 24, 14, 7), new ColorF(0, 0, 0, 0.07f), 6f, BlendMode.Atop);
        var image = c.ToImage();
        image.Slice = NineSlice.Uniform(30);
        return image;
    }

    public const int CoinSize = 96;

    /// <summary>A gold coin: rim, embossed face, a star in the middle and a shine.</summary>
    public static PixelImage Coin()
    {
        const int s = CoinSize;
        const float cx = s / 2f, cy = s / 2f;
        var c = new PixelCanvas(s, s);
        ColorF gold = Palette.Gold;
        c.Fill(new Circle(cx, cy, 44), ((ColorF)Palette.GoldDark).Shade(-0.35f));
        c.Fill(new Circle(cx, cy, 41), new LinearGradient(20, 10, 76, 86, ((ColorF)Palette.GoldLight), gold, (ColorF)Palette.GoldDark));
        c.Fill(new Circle(cx, cy, 32), new LinearGradient(20, 10, 76, 86, (ColorF)Palette.GoldDark, gold, ((ColorF)Palette.GoldLight)));
        c.Fill(new Circle(cx, cy, 30), new LinearGradient(20, 10, 76, 86, ((ColorF)Palette.GoldLight).Shade(0.2f), gold, ((ColorF)Palette.GoldDark).Shade(0.1f)));
        var star = Polygon.Star(cx, cy + 1, 5, 19, 8.5f).Grow(1);
        c.Fill(star.Translate(1.5f, 2), ((ColorF)Palette.GoldDark).Shade(-0.2f));
        c.Fill(star, new LinearGradient(0, 28, 0, 66, ((ColorF)Palette.White).Shade(-0.02f), (ColorF)Palette.GoldLight));
        // Shine.
        c.Fill(new Ellipse(cx - 14, cy - 20, 12, 5).Rotate(-0.6f, cx - 14, cy - 20), ColorF.White.WithAlpha(0.6f), 3f, BlendMode.Atop);
        c.Fill(Polygon.Star(cx + 24, cy - 24, 4, 9, 2.2f), ColorF.White);
        return c.ToImage();
    }

    public const int StarSize = 128;

    /// <summary>A star of the rating: gold with a highlight, or an empty dark slot.</summary>
    public static PixelImage Star(bool filled)
    {
        const int s = StarSize;
        const float cx = s / 2f, cy = s / 2f + 5;
        var c = new PixelCanvas(s, s);
        var star = Polygon.Star(cx, cy, 5, 50, 23).Grow(5); // grown a little so the tips are round
        if (filled)
        {
            Shadow(c, star, 0, 4, 6, 0.3f);
            c.Fill(star.Grow(3), Palette.Ink);
            c.Fill(star, new LinearGradient(0, 10, 0, 120, (ColorF)Palette.GoldLight, (ColorF)Palette.Gold, (ColorF)Palette.GoldDark));
            var inner = Polygon.Star(cx, cy + 2, 5, 36, 17).Grow(2);
            c.Fill(inner, new LinearGradient(0, 30, 0, 110, ((ColorF)Palette.Yellow).Shade(0.35f), (ColorF)Palette.Gold));
            c.Fill(new Ellipse(cx - 12, cy - 22, 10, 6).Rotate(-0.5f, cx - 12, cy - 22), ColorF.White.WithAlpha(0.7f), 3f);
        }
        else
        {
            c.Fill(star.Grow(3), ((ColorF)Palette.Ink).WithAlpha(0.9f));
            c.Fill(star, new LinearGradient(0, 10, 0, 120, new ColorF(0.28f, 0.3f, 0.42f), new ColorF(0.2f, 0.21f, 0.32f)));
            c.Fill(star.Translate(0, 4).Subtract(star.Grow(-4)), new ColorF(0, 0, 0, 0.25f), 3f, BlendMode.Atop);
        }
        return c.ToImage();
    }
}
