using Crumbo.Platform;
using Crumbo.Platform.Media;
using static Crumbo.Game.Content.Art.ArtKit;

namespace Crumbo.Game.Content.Art;

/// <summary>
/// The pointing hand that stands for the pointer while the game shows a level's solution: a white glove
/// with the index finger up, the other fingers curled, the thumb out to the left and a blue cuff, drawn
/// with a dark rim and a soft shadow so it reads on sky and on bricks. The fingertip is the pointer's spot.
/// </summary>
internal static class HandArt
{
    public const int Size = 128;
    /// <summary>The fingertip, in picture pixels from the top left: where the pointer is.</summary>
    public const float TipX = 50, TipY = 8;

    private static readonly ColorF Glove = ColorF.White;
    private static readonly ColorF GloveShade = new(0.84f, 0.87f, 0.94f);
    private static readonly ColorF Crease = new(0.62f, 0.66f, 0.78f);
    private static readonly ColorF Cuff = new(0.27f, 0.55f, 0.95f);
    private static readonly ColorF CuffDark = new(0.16f, 0.36f, 0.74f);

    public static PixelImage Render()
    {
        var c = new PixelCanvas(Size, Size);
        var finger = new Capsule(TipX, TipY + 10, TipX, 66, 10);
        var curled = new Capsule(66, 58, 66, 70, 9.5f)
            .Union(new Capsule(82, 62, 82, 74, 9f))
            .Union(new Capsule(96, 68, 96, 80, 8f));
        var palm = new RoundedRect(39, 58, 66, 46, 18);
        var thumb = new Capsule(42, 86, 26, 68, 9.5f);
        var hand = finger.Union(curled).Union(palm).Union(thumb);
        var cuff = new RoundedRect(46, 100, 54, 22, 6).Rotate(-0.12f, 73, 111);
        var all = hand.Union(cuff);

        Shadow(c, all, 3, 5, 5, 0.35f);
        c.Fill(all.Grow(3.5f), (ColorF)Palette.Ink);
        c.Fill(hand, new LinearGradient(30, 10, 100, 100, Glove, GloveShade));
        c.Fill(cuff, new LinearGradient(0, 100, 0, 122, Cuff, CuffDark));
        // the creases between the curled fingers, and the line where the thumb meets the palm
        c.Line(74, 60, 74, 74, 2.2f, Crease);
        c.Line(89, 66, 89, 80, 2.2f, Crease);
        c.Line(58, 60, 58, 72, 2.2f, Crease);
        c.Line(44, 82, 52, 90, 2.2f, Crease);
        // a gleam on the finger
        c.Fill(new Capsule(TipX - 4, TipY + 8, TipX - 4, TipY + 26, 2.4f), ColorF.White.WithAlpha(0.9f));
        return c.ToImage();
    }
}
