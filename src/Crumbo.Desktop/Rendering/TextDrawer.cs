using Crumbo.Platform.UI;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Crumbo.Desktop.Rendering;

/// <summary>
/// Labels in the system's TrueType font (FontStashSharp): lines aligned left, centred or right inside
/// their rectangle and centred on it vertically, wrapped between words when too wide; bold by copies
/// shifted sideways. An outline is twelve copies of the line around the letters (twice as many when bold),
/// drawn once into a shared outline page and kept while the line is shown, so a frame draws it as one
/// picture tinted in the outline's colour. The page holds the copies at the outline's opacity, where
/// overlapping copies build up as they do when drawn one by one, so a see-through outline looks as solid
/// as it always did. Outlines wanted while a frame is walked unseen are drawn together, in one visit to
/// the page, before the frame's own drawing (<see cref="MakeWaitingOutlines"/>); a page that fills up
/// is emptied at the start of a frame and refilled with the outlines still shown.
/// </summary>
public sealed class TextDrawer : IDisposable
{
    /// <summary>An outline not drawn for this many frames is let go.</summary>
    public const int OutlineKeptFrames = 180;

    /// <summary>The side of the outline page; an outline larger than a quarter of it gets a picture of its own.</summary>
    public const int OutlinePageSize = 1024;

    private readonly FontSystem _fonts;
    private readonly Dictionary<int, DynamicSpriteFont> _bySize = new();
    private readonly Dictionary<OutlineKey, Outline> _outlines = new();
    private readonly List<OutlineKey> _stale = new();
    private readonly List<Outline> _waiting = new();
    private long _frame;
    private RenderTarget2D? _page;
    private bool _pageBlank = true;
    private bool _pageFull;
    private int _shelfX, _shelfY, _shelfHeight;

    private readonly record struct OutlineKey(string Line, float Size, bool Bold, float Scale, byte Alpha);

    /// <summary>A label's lines and their widths (scaled), kept while the label is shown: a frame lays out only new labels.</summary>
    private sealed class Layout(List<string> lines, float[] widths)
    {
        public List<string> Lines { get; } = lines;
        public float[] Widths { get; } = widths;
        public long LastUsed { get; set; }
    }

    private readonly record struct LayoutKey(string Text, int FontSize, float Room, float Scale);
    private readonly Dictionary<LayoutKey, Layout> _layouts = new();
    private readonly List<LayoutKey> _staleLayouts = new();

    /// <summary>An outline: where it lies in its picture, where that place's top left lies from the line's drawing point, and what it is drawn from.</summary>
    private sealed class Outline(RenderTarget2D picture, Rectangle source, int margin, bool ownPicture,
        DynamicSpriteFont font, string line, float scale, float outlineWidth, float boldShift, bool bold, byte alpha)
    {
        public RenderTarget2D Picture { get; } = picture;
        public Rectangle Source { get; } = source;
        public int Margin { get; } = margin;
        public bool OwnPicture { get; } = ownPicture;
        public DynamicSpriteFont Font { get; } = font;
        public string Line { get; } = line;
        public float Scale { get; } = scale;
        public float OutlineWidth { get; } = outlineWidth;
        public float BoldShift { get; } = boldShift;
        public bool Bold { get; } = bold;
        public byte Alpha { get; } = alpha;
        public long LastDrawn { get; set; }
    }

    /// <summary>Outlines held now.</summary>
    public int OutlinesHeld => _outlines.Count;

    /// <summary>Outlines drawn since the start (each is drawn once, when a line with an outline is first shown).</summary>
    public int OutlinesMade { get; private set; }

    public TextDrawer(byte[] fontFile)
    {
        _fonts = new FontSystem(new FontSystemSettings { TextureWidth = 2048, TextureHeight = 2048 });
        _fonts.AddFont(fontFile);
    }

    private static int FontSize(float size) => Math.Clamp((int)MathF.Round(size), 4, 400);

    /// <summary>The font at a size in pixels, rounded to whole pixels so that sizes share glyphs.</summary>
    public DynamicSpriteFont Font(float size)
    {
        var key = FontSize(size);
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
        if (string.IsNullOrEmpty(text) || color.PackedValue == 0 && outline is null || ctx.PassedOver) return;
        if (ctx.Signing)
        {
            ctx.Sign(text);
            ctx.Sign(new Vector2(size, scale));
            ctx.Sign(new Vector2(x, y));
            ctx.Sign(new Vector2(w, h));
            ctx.Sign((ulong)alignment << 2 | (bold ? 2UL : 0) | (wrap ? 1UL : 0));
            ctx.Sign(color);
            ctx.Sign(outline is { } signed ? signed.PackedValue | 1UL << 32 : 0);
            // The lines are laid out to know where the text reaches; outlines not made yet get their place now
            // and are drawn before the frame's own drawing starts (making one switches the picture drawn
            // into, which in the middle of a frame costs a flush).
        }
        var font = Font(size);
        var layout = LayoutOf(font, FontSize(size), text, wrap ? w / scale : 0, scale);
        var lines = layout.Lines;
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
            var width = layout.Widths[i];
            var left = alignment switch
            {
                TextAlignment.Left => x,
                TextAlignment.Right => x + w - width,
                _ => x + (w - width) / 2f,
            };
            var pos = new Vector2(MathF.Round(left), MathF.Round(top + i * lineHeight));
            if (ctx.Signing)
            {
                // what the line can touch: its glyphs, the bold copies and the outline, with room for glyphs
                // that reach out of their advance
                var reach = Margin(size, scale, outlineWidth, boldShift);
                ctx.Touches(new SpriteQueue.Box(pos.X - reach, pos.Y - reach, pos.X + width + boldShift + reach, pos.Y + lineHeight + reach));
                if (outline is { A: > 0 } needed) OutlineFor(ctx, font, line, size, bold, scale, outlineWidth, boldShift, needed.A);
                continue;
            }
            if (outline is { } o) DrawOutline(ctx, font, line, size, bold, scale, outlineWidth, boldShift, pos, o);
            font.DrawText(ctx, line, pos, color, scale: s2);
            if (bold)
            {
                font.DrawText(ctx, line, pos + new Vector2(boldShift * 0.5f, 0), color, scale: s2);
                font.DrawText(ctx, line, pos + new Vector2(boldShift, 0), color, scale: s2);
            }
        }
    }

    private Layout LayoutOf(DynamicSpriteFont font, int fontSize, string text, float room, float scale)
    {
        var key = new LayoutKey(text, fontSize, room, scale);
        if (!_layouts.TryGetValue(key, out var layout))
        {
            var lines = TextLayout.Lines(text, room, s => s.Length == 0 ? 0 : font.MeasureString(s).X);
            var widths = new float[lines.Count];
            for (var i = 0; i < lines.Count; i++) widths[i] = lines[i].Length == 0 ? 0 : font.MeasureString(lines[i]).X * scale;
            _layouts[key] = layout = new Layout(lines, widths);
        }
        layout.LastUsed = _frame;
        return layout;
    }

    /// <summary>Starts a frame: outlines and layouts not used for a while are let go; a full outline page is emptied.</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_pageFull)
        {
            // emptied at the start of a frame, when no outline of the page is waiting to be drawn
            _stale.Clear();
            foreach (var (key, o) in _outlines)
                if (!o.OwnPicture) _stale.Add(key);
            foreach (var key in _stale) _outlines.Remove(key);
            _waiting.RemoveAll(o => !o.OwnPicture);
            (_shelfX, _shelfY, _shelfHeight) = (0, 0, 0);
            _pageFull = false;
            _pageBlank = true;
        }
        if (_frame % 60 != 0) return;
        _staleLayouts.Clear();
        foreach (var (key, layout) in _layouts)
            if (_frame - layout.LastUsed > OutlineKeptFrames) _staleLayouts.Add(key);
        foreach (var key in _staleLayouts) _layouts.Remove(key);
        _stale.Clear();
        foreach (var (key, o) in _outlines)
            if (_frame - o.LastDrawn > OutlineKeptFrames) _stale.Add(key);
        foreach (var key in _stale)
        {
            var o = _outlines[key];
            if (o.OwnPicture) o.Picture.Dispose();
            _outlines.Remove(key);
        }
    }

    private void DrawOutline(DrawContext ctx, DynamicSpriteFont font, string line, float size, bool bold, float scale,
        float outlineWidth, float boldShift, Vector2 pos, Color color)
    {
        // the colour comes premultiplied: the page carries its opacity, the tint its hue
        var alpha = color.A;
        if (alpha == 0) return;
        var outline = OutlineFor(ctx, font, line, size, bold, scale, outlineWidth, boldShift, alpha);
        // one not drawn yet (a frame not walked unseen first) is drawn now, in the middle of the frame
        if (_waiting.Count > 0) MakeWaitingOutlines(ctx);
        var tint = new Color(Math.Min(255, color.R * 255 / alpha), Math.Min(255, color.G * 255 / alpha), Math.Min(255, color.B * 255 / alpha), 255);
        ctx.Sprite(outline.Picture, pos - new Vector2(outline.Margin), outline.Source, tint);
    }

    /// <summary>How far a line's drawing can reach beyond its advance and line height, on every side.</summary>
    private static int Margin(float size, float scale, float outlineWidth, float boldShift) =>
        (int)MathF.Ceiling(outlineWidth + boldShift + size * scale * 0.2f) + 2;

    /// <summary>The outline of a line: the one held, else a new place for it, to be drawn by <see cref="MakeWaitingOutlines"/>.</summary>
    private Outline OutlineFor(DrawContext ctx, DynamicSpriteFont font, string line, float size, bool bold, float scale,
        float outlineWidth, float boldShift, byte alpha)
    {
        var key = new OutlineKey(line, size, bold, scale, alpha);
        if (!_outlines.TryGetValue(key, out var outline) || outline.Picture.IsDisposed)
        {
            var measured = font.MeasureString(line) * scale;
            var margin = Margin(size, scale, outlineWidth, boldShift);
            var width = Math.Clamp((int)MathF.Ceiling(measured.X) + 2 * margin, 1, 4096);
            var height = Math.Clamp((int)MathF.Ceiling(MathF.Max(measured.Y, font.LineHeight * scale)) + 2 * margin, 1, 4096);
            var place = PlaceOnPage(ctx, width, height);
            outline = place is { } at
                ? new Outline(_page!, at, margin, false, font, line, scale, outlineWidth, boldShift, bold, alpha)
                : new Outline(new RenderTarget2D(ctx.Device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents),
                    new Rectangle(0, 0, width, height), margin, true, font, line, scale, outlineWidth, boldShift, bold, alpha);
            _outlines[key] = outline;
            _waiting.Add(outline);
        }
        outline.LastDrawn = _frame;
        return outline;
    }

    /// <summary>A free place on the outline page, shelf by shelf; null when the outline is too large or the page is full.</summary>
    private Rectangle? PlaceOnPage(DrawContext ctx, int width, int height)
    {
        if (width > OutlinePageSize || height > OutlinePageSize / 4) return null;
        if (_shelfX + width > OutlinePageSize)
        {
            _shelfY += _shelfHeight;
            (_shelfX, _shelfHeight) = (0, 0);
        }
        if (_shelfY + height > OutlinePageSize)
        {
            _pageFull = true;
            return null;
        }
        _page ??= new RenderTarget2D(ctx.Device, OutlinePageSize, OutlinePageSize, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        var place = new Rectangle(_shelfX, _shelfY, width, height);
        _shelfX += width;
        _shelfHeight = Math.Max(_shelfHeight, height);
        return place;
    }

    /// <summary>
    /// Draws the outlines that have a place but no picture yet: those on the page in one visit to it. The
    /// copies are placed at the same fractions of a pixel as they would be on the frame, so an outline drawn
    /// at a whole-pixel point is the same as drawing the copies there.
    /// </summary>
    public void MakeWaitingOutlines(DrawContext ctx)
    {
        if (_waiting.Count == 0) return;
        var onPage = _waiting.Where(o => !o.OwnPicture).ToList();
        if (onPage.Count > 0)
        {
            ctx.DrawInto(_page!, batch =>
            {
                foreach (var o in onPage) DrawCopies(batch, o, new Vector2(o.Source.X + o.Margin, o.Source.Y + o.Margin));
            }, clear: _pageBlank);
            _pageBlank = false;
        }
        foreach (var o in _waiting.Where(o => o.OwnPicture))
            ctx.DrawInto(o.Picture, batch => DrawCopies(batch, o, new Vector2(o.Margin)));
        OutlinesMade += _waiting.Count;
        _waiting.Clear();
    }

    private static void DrawCopies(SpriteBatch batch, Outline o, Vector2 at)
    {
        var white = new Color(o.Alpha, o.Alpha, o.Alpha, o.Alpha);
        var s2 = new Vector2(o.Scale);
        for (var k = 0; k < 12; k++)
        {
            var a = k * MathF.PI / 6;
            var offset = new Vector2(MathF.Cos(a), MathF.Sin(a)) * o.OutlineWidth;
            o.Font.DrawText(batch, o.Line, at + offset, white, scale: s2);
            if (o.Bold) o.Font.DrawText(batch, o.Line, at + offset + new Vector2(o.BoldShift, 0), white, scale: s2);
        }
    }

    public void Dispose()
    {
        foreach (var o in _outlines.Values)
            if (o.OwnPicture) o.Picture.Dispose();
        _outlines.Clear();
        _page?.Dispose();
        _fonts.Dispose();
    }
}
