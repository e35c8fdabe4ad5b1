using Crumbo.Platform.UI;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Crumbo.Desktop.Rendering;

/// <summary>
/// Labels in the system's TrueType font (FontStashSharp): lines aligned left, centred or right inside
/// their rectangle and centred on it vertically, wrapped between words when too wide; bold by copies
/// shifted sideways. An outline is twelve copies of the line around the letters (twice as many when bold),
/// drawn once into a picture of its own and kept while the line is shown, so a frame draws it as one
/// picture tinted in the outline's colour. The picture holds the copies at the outline's opacity, where
/// overlapping copies build up as they do when drawn one by one, so a see-through outline looks as solid
/// as it always did.
/// </summary>
public sealed class TextDrawer : IDisposable
{
    /// <summary>An outline picture not drawn for this many frames is let go.</summary>
    public const int OutlineKeptFrames = 180;

    private readonly FontSystem _fonts;
    private readonly Dictionary<int, DynamicSpriteFont> _bySize = new();
    private readonly Dictionary<OutlineKey, Outline> _outlines = new();
    private readonly List<OutlineKey> _stale = new();
    private long _frame;

    private readonly record struct OutlineKey(string Line, float Size, bool Bold, float Scale, byte Alpha);

    /// <summary>An outline's picture and where its top left lies from the line's drawing point.</summary>
    private sealed class Outline(RenderTarget2D picture, Point offset)
    {
        public RenderTarget2D Picture { get; } = picture;
        public Point Offset { get; } = offset;
        public long LastDrawn { get; set; }
    }

    /// <summary>Outline pictures held now.</summary>
    public int OutlinesHeld => _outlines.Count;

    /// <summary>Outline pictures drawn since the start (each is drawn once, when a line with an outline is first shown).</summary>
    public int OutlinesMade { get; private set; }

    public TextDrawer(byte[] fontFile)
    {
        _fonts = new FontSystem(new FontSystemSettings { TextureWidth = 2048, TextureHeight = 2048 });
        _fonts.AddFont(fontFile);
    }

    /// <summary>The font at a size in pixels, rounded to whole pixels so that sizes share glyphs.</summary>
    public DynamicSpriteFont Font(float size)
    {
        var key = Math.Clamp((int)MathF.Round(size), 4, 400);
        if (!_bySize.TryGetValue(key, out var font))
        {
            font = _fonts.GetFont(key);
            _bySize[key] = font;
        }
        return font;
    }

    public float Measure(string text, float size) => text.Length == 0 ? 0 : Font(size).MeasureString(text).X;

    public float LineHeight(float size) => Font(size).LineHeight;

    /// <summary>Draws a label in the rectangle (top left <paramref name="x"/>, <paramref name="y"/>).</summary>
    public void Draw(DrawContext ctx, string text, float size, float x, float y, float w, float h, TextAlignment alignment,
        Color color, Color? outline = null, bool bold = false, bool wrap = true, float scale = 1f)
    {
        if (string.IsNullOrEmpty(text) || color.PackedValue == 0 && outline is null) return;
        if (ctx.Signing)
        {
            ctx.Sign(text);
            ctx.Sign(new Vector2(size, scale));
            ctx.Sign(new Vector2(x, y));
            ctx.Sign(new Vector2(w, h));
            ctx.Sign((ulong)alignment << 2 | (bold ? 2UL : 0) | (wrap ? 1UL : 0));
            ctx.Sign(color);
            ctx.Sign(outline is { } signed ? signed.PackedValue | 1UL << 32 : 0);
            // Outlines not made yet are made now, before the frame's own drawing starts: making one
            // switches the picture drawn into, which in the middle of a frame costs a flush of the frame.
            if (outline is null) return;
        }
        var font = Font(size);
        var lines = TextLayout.Lines(text, wrap ? w / scale : 0, s => s.Length == 0 ? 0 : font.MeasureString(s).X);
        var lineHeight = font.LineHeight * scale;
        var total = lineHeight * lines.Count;
        var top = y + (h - total) / 2f;
        var outlineWidth = MathF.Max(1.5f, size * 0.07f) * scale;
        var boldShift = MathF.Max(1f, size * 0.035f) * scale;
        var s2 = new Vector2(scale);
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            var width = font.MeasureString(line).X * scale;
            var left = alignment switch
            {
                TextAlignment.Left => x,
                TextAlignment.Right => x + w - width,
                _ => x + (w - width) / 2f,
            };
            var pos = new Vector2(MathF.Round(left), MathF.Round(top + i * lineHeight));
            if (ctx.Signing)
            {
                if (outline is { A: > 0 } needed) OutlineFor(ctx, font, line, size, bold, scale, outlineWidth, boldShift, needed.A);
                continue;
            }
            if (outline is { } o) DrawOutline(ctx, font, line, size, bold, scale, outlineWidth, boldShift, pos, o);
            font.DrawText(ctx.Batch, line, pos, color, scale: s2);
            if (bold)
            {
                font.DrawText(ctx.Batch, line, pos + new Vector2(boldShift * 0.5f, 0), color, scale: s2);
                font.DrawText(ctx.Batch, line, pos + new Vector2(boldShift, 0), color, scale: s2);
            }
        }
    }

    /// <summary>Starts a frame: outline pictures not drawn for a while are let go.</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_frame % 60 != 0) return;
        _stale.Clear();
        foreach (var (key, o) in _outlines)
            if (_frame - o.LastDrawn > OutlineKeptFrames) _stale.Add(key);
        foreach (var key in _stale)
        {
            _outlines[key].Picture.Dispose();
            _outlines.Remove(key);
        }
    }

    private void DrawOutline(DrawContext ctx, DynamicSpriteFont font, string line, float size, bool bold, float scale,
        float outlineWidth, float boldShift, Vector2 pos, Color color)
    {
        // the colour comes premultiplied: the picture carries its opacity, the tint its hue
        var alpha = color.A;
        if (alpha == 0) return;
        var outline = OutlineFor(ctx, font, line, size, bold, scale, outlineWidth, boldShift, alpha);
        var tint = new Color(Math.Min(255, color.R * 255 / alpha), Math.Min(255, color.G * 255 / alpha), Math.Min(255, color.B * 255 / alpha), 255);
        ctx.Batch.Draw(outline.Picture, pos + outline.Offset.ToVector2(), tint);
    }

    /// <summary>The outline picture of a line, made when there is none yet.</summary>
    private Outline OutlineFor(DrawContext ctx, DynamicSpriteFont font, string line, float size, bool bold, float scale,
        float outlineWidth, float boldShift, byte alpha)
    {
        var key = new OutlineKey(line, size, bold, scale, alpha);
        if (!_outlines.TryGetValue(key, out var outline) || outline.Picture.IsDisposed)
        {
            outline?.Picture.Dispose();
            outline = MakeOutline(ctx, font, line, size, bold, scale, outlineWidth, boldShift, alpha);
            _outlines[key] = outline;
        }
        outline.LastDrawn = _frame;
        return outline;
    }

    /// <summary>
    /// The outline in white at the outline's opacity on transparent: the copies are placed at the same fractions of a pixel as they
    /// would be on the frame, so the picture drawn at a whole-pixel point is the same as drawing them there.
    /// </summary>
    private Outline MakeOutline(DrawContext ctx, DynamicSpriteFont font, string line, float size, bool bold, float scale,
        float outlineWidth, float boldShift, byte alpha)
    {
        var white = new Color(alpha, alpha, alpha, alpha);
        var measured = font.MeasureString(line) * scale;
        var margin = (int)MathF.Ceiling(outlineWidth + boldShift + size * scale * 0.2f) + 2;
        var width = Math.Clamp((int)MathF.Ceiling(measured.X) + 2 * margin, 1, 4096);
        var height = Math.Clamp((int)MathF.Ceiling(MathF.Max(measured.Y, font.LineHeight * scale)) + 2 * margin, 1, 4096);
        var picture = new RenderTarget2D(ctx.Device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        var at = new Vector2(margin, margin);
        var s2 = new Vector2(scale);
        ctx.DrawInto(picture, batch =>
        {
            for (var k = 0; k < 12; k++)
            {
                var a = k * MathF.PI / 6;
                var offset = new Vector2(MathF.Cos(a), MathF.Sin(a)) * outlineWidth;
                font.DrawText(batch, line, at + offset, white, scale: s2);
                if (bold) font.DrawText(batch, line, at + offset + new Vector2(boldShift, 0), white, scale: s2);
            }
        });
        OutlinesMade++;
        return new Outline(picture, new Point(-margin, -margin));
    }

    public void Dispose()
    {
        foreach (var o in _outlines.Values) o.Picture.Dispose();
        _outlines.Clear();
        _fonts.Dispose();
    }
}
