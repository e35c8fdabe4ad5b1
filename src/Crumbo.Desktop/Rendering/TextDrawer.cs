using Crumbo.Platform.UI;
using FontStashSharp;
using Microsoft.Xna.Framework;

namespace Crumbo.Desktop.Rendering;

/// <summary>
/// Labels in the system's TrueType font (FontStashSharp): lines aligned left, centred or right inside
/// their rectangle and centred on it vertically, wrapped between words when too wide; an outline by
/// copies drawn around the letters, bold by copies shifted sideways.
/// </summary>
public sealed class TextDrawer : IDisposable
{
    private readonly FontSystem _fonts;
    private readonly Dictionary<int, DynamicSpriteFont> _bySize = new();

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
            if (outline is { } o)
            {
                for (var k = 0; k < 12; k++)
                {
                    var a = k * MathF.PI / 6;
                    var offset = new Vector2(MathF.Cos(a), MathF.Sin(a)) * outlineWidth;
                    font.DrawText(ctx.Batch, line, pos + offset, o, scale: s2);
                    if (bold) font.DrawText(ctx.Batch, line, pos + offset + new Vector2(boldShift, 0), o, scale: s2);
                }
            }
            font.DrawText(ctx.Batch, line, pos, color, scale: s2);
            if (bold)
            {
                font.DrawText(ctx.Batch, line, pos + new Vector2(boldShift * 0.5f, 0), color, scale: s2);
                font.DrawText(ctx.Batch, line, pos + new Vector2(boldShift, 0), color, scale: s2);
            }
        }
    }

    public void Dispose() => _fonts.Dispose();
}
