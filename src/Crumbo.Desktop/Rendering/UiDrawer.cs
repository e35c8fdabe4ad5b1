/*
 * Draws the engine's UI elements through a DrawContext, one Draw call per frame. Draw asks the
 * engine for the elements in order, and LookOf turns each into a Look: its place, size, rotation,
 * scale, fade and tint after the nearest enabled button has had its effect. The element and its
 * Look then go to the method for its type, which paints boxes with Panel and words with the
 * TextDrawer. Expanded drop-downs are collected on the way and their lists painted in a second
 * pass. Pointer and Clock must be set before Draw, since the hover bar and the caret read them.
 */
using Crumbo.Game.Content.Art;
using Crumbo.Platform;
using Crumbo.Platform.UI;
using Microsoft.Xna.Framework;
using PlatformColor = Crumbo.Platform.Color32;

namespace Crumbo.Desktop.Rendering;

/// <summary>The pictures and colours the host dresses its own widgets in (drop-downs, input fields).</summary>
public sealed record WidgetSkin
{
    public string Box { get; init; } = ArtNames.Slot;
    public string List { get; init; } = ArtNames.Slot;
    public string Arrow { get; init; } = ArtNames.IconRight;
    public string FocusFrame { get; init; } = ArtNames.SelectFrame;
    public PlatformColor Ink { get; init; } = Palette.Ink;
    public PlatformColor Placeholder { get; init; } = Palette.Grey;
    /// <summary>
    /// Painted over the list's panel but under the entry's picture and text, so it has to stay
    /// translucent.
    /// </summary>
    public PlatformColor Highlight { get; init; } = Palette.Yellow.WithAlpha(110);
    public PlatformColor Hover { get; init; } = Palette.Blue.WithAlpha(50);
    public PlatformColor Focus { get; init; } = Palette.Orange;
    public PlatformColor Caret { get; init; } = Palette.Ink;
    /// <summary>How much smaller a held button and what is on it look.</summary>
    public float PressedScale { get; init; } = 0.94f;
}

/// <summary>
/// Draws the screen-space UI over the world: canvases by sort order, and inside each the objects in
/// hierarchy order (later ones on top). Buttons show their pressed and disabled looks (a picture named
/// with "_pressed" or "_disabled" when the catalogue has one, else a darker or the disabled tint), and
/// what lies on a button shrinks and fades with it. An open drop-down list lies above everything.
/// </summary>
public sealed class UiDrawer(TextDrawer text, WidgetSkin? skin = null)
{
    private readonly WidgetSkin _skin = skin ?? new WidgetSkin();
    /// <summary>
    /// Drop-downs found expanded during the current Draw; the list is reused, so Draw clears it
    /// before each walk.
    /// </summary>
    private readonly List<Dropdown> _openLists = new();

    /// <summary>The reference-screen point of the pointer, for the hover look of an open list.</summary>
    public System.Numerics.Vector2 Pointer { get; set; } = new(-1, -1);

    /// <summary>Seconds of real time, for the caret's blink.</summary>
    public double Clock { get; set; }

    /// <summary>
    /// Elements drawn by the last Draw; open lists are not counted on top of their drop-downs.
    /// </summary>
    public int Drawn { get; private set; }

    public void Draw(Engine engine, DrawContext ctx)
    {
        _openLists.Clear();
        Drawn = 0;
        foreach (var element in engine.Ui.ElementsInDrawOrder())
        {
            var look = LookOf(element);
            switch (element)
            {
                case Image image: DrawImage(image, look, ctx); break;
                case Button button: DrawButton(button, look, ctx); break;
                case Text label: DrawText(label, look, ctx); break;
                case Dropdown dropdown:
                    DrawDropdown(dropdown, look, ctx);
                    if (dropdown.IsExpanded) _openLists.Add(dropdown);
                    break;
                case InputField field: DrawInputField(field, look, ctx); break;
                // Other element types draw nothing, and the continue also skips the count and the
                // mark.
                default: continue;
            }
            Drawn++;
            ctx.Mark();
        }
        // Waiting until the walk is over puts the lists above elements that come later in the
        // hierarchy. If several are open, the later drop-down's list lies on top.
        foreach (var d in _openLists)
        {
            DrawOpenList(d, ctx);
            ctx.Mark();
        }
    }

    /// <summary>Where an element is drawn and how faded: a held button shrinks about its centre with everything on it.</summary>
    private readonly record struct Look(Vector2 Centre, Vector2 Size, float Rotation, float Scale, float Alpha, PlatformColor? Tint);

    /// <summary>
    /// Starts from the element's own world centre and size, then climbs from its own transform to
    /// the first enabled button. A button therefore finds itself and shrinks by the same path as
    /// its label.
    /// </summary>
    private Look LookOf(UIElement e)
    {
        var centre = new Vector2(e.Center.X, e.Center.Y);
        var size = new Vector2(e.WorldSize.X, e.WorldSize.Y);
        var scale = 1f;
        var alpha = 1f;
        PlatformColor? tint = null;
        for (var t = e.Transform; t is not null; t = t.Parent)
        {
            // A button component that is switched off is passed over, and the climb goes on to the
            // parents.
            if (t.GameObject.GetComponent<Button>() is not { } b || !b.Enabled) continue;
            if (b.IsPressed)
            {
                var bc = new Vector2(b.Center.X, b.Center.Y);
                // Moves the centre toward the button's centre by the same factor as the size, so
                // the parts keep their arrangement. With a scale of 0.94, a label centred 50
                // pixels right of the button's centre ends up 47 pixels right of it.
                centre = bc + (centre - bc) * _skin.PressedScale;
                size *= _skin.PressedScale;
                scale = _skin.PressedScale;
            }
            // The button itself is left out because DrawButton applies its disabled look; tinting
            // it here too would darken it twice.
            if (!b.Interactable && b != e)
            {
                // The tint is split: its alpha becomes the fade and its colour is made opaque.
                // Left whole, its alpha would count twice, once in Multiply and once in the
                // premultiplying.
                alpha = b.DisabledTint.A / 255f;
                tint = b.DisabledTint with { A = 255 };
            }
            // The nearest enabled button decides alone; buttons further up have no effect, so
            // nested scales never add up.
            break;
        }
        var rotation = Rendering.WorldDrawer.ToScreenRotation(e.Transform.Rotation);
        return new Look(centre, size, rotation, scale, alpha, tint);
    }

    /// <summary>
    /// Multiplies channel by channel, with 255 as "unchanged" and fractions cut off: 200 times 205
    /// gives 41000 / 255 = 160. A null tint returns the colour as it is.
    /// </summary>
    private static PlatformColor Multiply(PlatformColor a, PlatformColor? b) =>
        b is not { } m ? a : new PlatformColor((byte)(a.R * m.R / 255), (byte)(a.G * m.G / 255), (byte)(a.B * m.B / 255), (byte)(a.A * m.A / 255));

    /// <summary>
    /// Paints a box in the Look's place. Without art it becomes a plain area of the given colour.
    /// </summary>
    private static void Panel(DrawContext ctx, ArtTexture? art, Look look, Color color, float fill = 1f)
    {
        var size = look.Size;
        if (fill < 1f)
        {
            // a filled bar shows the left part of its picture
            var f = Math.Clamp(fill, 0f, 1f);
            if (f <= 0) return;
            var topLeft = look.Centre - size / 2;
            if (art is null) { ctx.Rect(topLeft.X, topLeft.Y, size.X * f, size.Y, color); return; }
            // Source and target are cut by the same fraction, so the picture is cropped and not
            // squeezed. At a fill of 0.25, an 80-pixel-wide picture in a 200-pixel box shows its
            // first 20 columns across 50 pixels. At least one column is kept, so a tiny fill still
            // has something to sample.
            var src = new Rectangle(art.Source.X, art.Source.Y, Math.Max(1, (int)MathF.Round(art.Width * f)), art.Height);
            ctx.Quad(art.Texture, src, topLeft, Vector2.Zero, new Vector2(size.X * f, size.Y), 0f, color);
            return;
        }
        ctx.Picture(art ?? ctx.Art.WhitePicture, look.Centre, new Vector2(0.5f), size, look.Rotation, color);
    }

    private static void DrawImage(Image image, Look look, DrawContext ctx)
    {
        var color = DrawContext.Premultiplied(Multiply(image.Color, look.Tint), look.Alpha);
        if (string.IsNullOrEmpty(image.Sprite))
        {
            Panel(ctx, null, look, color, image.FillAmount);
            return;
        }
        var art = ctx.Art.Get(image.Sprite);
        if (image.PreserveAspect && art.Width > 0 && art.Height > 0)
        {
            // The smaller ratio makes the whole picture fit. A 100 by 50 picture in a 200 by 200
            // box gets k = min(2, 4) = 2 and is drawn 200 by 100, still centred because only the
            // size changes. A partial fill then counts from this reduced width.
            var k = MathF.Min(look.Size.X / art.Width, look.Size.Y / art.Height);
            look = look with { Size = new Vector2(art.Width * k, art.Height * k) };
        }
        Panel(ctx, art, look, color, image.FillAmount);
    }

    private void DrawButton(Button button, Look look, DrawContext ctx)
    {
        var color = button.Color;
        ArtTexture? art = null;
        if (!string.IsNullOrEmpty(button.Sprite))
        {
            // A picture made for the state replaces the colour change, so the button's colour
            // stays untouched when Find returns one. Only the plain picture, or no picture at all,
            // is tinted or darkened.
            if (!button.Interactable && ctx.Art.Find(ArtNames.Disabled(button.Sprite)) is { } disabled) art = disabled;
            else if (button.IsPressed && ctx.Art.Find(ArtNames.Pressed(button.Sprite)) is { } pressed) art = pressed;
            else
            {
                art = ctx.Art.Get(button.Sprite);
                if (!button.Interactable) color = Multiply(color, button.DisabledTint);
                else if (button.IsPressed) color = Multiply(color, new PlatformColor(205, 205, 205));
            }
        }
        else if (!button.Interactable) color = Multiply(color, button.DisabledTint);
        else if (button.IsPressed) color = Multiply(color, new PlatformColor(205, 205, 205));
        Panel(ctx, art, look, DrawContext.Premultiplied(Multiply(color, look.Tint), look.Alpha));
    }

    private void DrawText(Text label, Look look, DrawContext ctx)
    {
        var color = Multiply(label.Color, look.Tint);
        // A label without an outline passes null on; one with an outline gets the same tint and
        // fade as its letters.
        Color? outline = label.Outline is { } o ? DrawContext.Premultiplied(Multiply(o, look.Tint), look.Alpha) : null;
        var topLeft = look.Centre - look.Size / 2;
        // The font size goes in unscaled with the Look's scale beside it, while the box has
        // already been shrunk by LookOf.
        text.Draw(ctx, label.Value, label.FontSize, topLeft.X, topLeft.Y, look.Size.X, look.Size.Y, label.Alignment,
            DrawContext.Premultiplied(color, look.Alpha), outline, label.Bold, scale: look.Scale);
    }

    private void DrawDropdown(Dropdown d, Look look, DrawContext ctx)
    {
        // The dimming multiplies the inherited fade: inside a button faded to 0.5, a drop-down
        // that is not interactable is drawn at 0.275.
        var alpha = look.Alpha * (d.Interactable ? 1f : 0.55f);
        var white = DrawContext.Premultiplied(PlatformColor.White, alpha);
        Panel(ctx, ctx.Art.Get(_skin.Box), look, white);

        var topLeft = look.Centre - look.Size / 2;
        var h = look.Size.Y;
        // Padding, picture and arrow are all derived from the height, so they shrink with a held
        // button. A height of 50 gives a pad of 7 and an arrow of 21.
        var pad = MathF.Round(h * 0.14f);
        var x = topLeft.X + pad * 1.4f;
        // A Value outside the options is allowed and means no picture; the text then starts at the
        // left padding.
        if (d.Value >= 0 && d.Value < d.Options.Count && d.Options[d.Value].Sprite is { Length: > 0 } sprite)
        {
            x += OptionPicture(ctx, sprite, x, topLeft.Y + pad, h - 2 * pad, white) + pad;
        }
        var arrowSide = h * 0.42f;
        var arrowCentre = new Vector2(topLeft.X + look.Size.X - pad * 1.4f - arrowSide / 2, look.Centre.Y);
        // The text's room ends half an arrow's width before the arrow, so a long entry does not
        // run into it.
        text.Draw(ctx, d.SelectedText, d.FontSize * look.Scale, x, topLeft.Y, arrowCentre.X - arrowSide - x, h, TextAlignment.Left,
            DrawContext.Premultiplied(_skin.Ink, alpha), wrap: false);
        // the arrow points down while closed and up while open
        var arrow = ctx.Art.Get(_skin.Arrow);
        // The quarter turns only work for a picture that points right, which a skin's own Arrow
        // must do as well. Positive angles turn clockwise on the screen.
        ctx.Picture(arrow, arrowCentre, new Vector2(0.5f), new Vector2(arrowSide), d.IsExpanded ? -MathF.PI / 2 : MathF.PI / 2,
            DrawContext.Premultiplied(_skin.Ink, alpha), allowSlice: false);
    }

    /// <summary>An entry's picture at <paramref name="height"/>, keeping its proportions (a flag is wider than tall); returns the width drawn.</summary>
    private static float OptionPicture(DrawContext ctx, string sprite, float x, float y, float height, Microsoft.Xna.Framework.Color tint)
    {
        var art = ctx.Art.Get(sprite);
        // A 60 by 40 picture at height 30 becomes 45 wide. A picture of height 0 is given a
        // square, which avoids dividing by zero.
        var width = art.Height > 0 ? height * art.Width / art.Height : height;
        ctx.Picture(art, new Vector2(x, y), Vector2.Zero, new Vector2(width, height), 0f, tint, allowSlice: false);
        return width;
    }

    /// <summary>
    /// Takes its geometry from ItemRect and not from the drop-down's Look, so the list is upright,
    /// opaque and unscaled even when its box is faded or shrunk.
    /// </summary>
    private void DrawOpenList(Dropdown d, DrawContext ctx)
    {
        var count = d.VisibleCount;
        // Must come before the rectangles are read, because the last row would otherwise be row
        // -1.
        if (count == 0) return;
        var first = d.ItemRect(0);
        var last = d.ItemRect(count - 1);
        var height = last.Bottom - first.Y;
        var listLook = new Look(new Vector2(first.X + first.Width / 2, first.Y + height / 2), new Vector2(first.Width, height), 0f, 1f, 1f, null);
        var white = DrawContext.Premultiplied(PlatformColor.White);
        Panel(ctx, ctx.Art.Get(_skin.List), listLook, white);
        // Four percent of the width, capped at 12 pixels: a list 200 wide gets 8, and from 300 on
        // it stays 12.
        var inset = MathF.Min(12f, first.Width * 0.04f);
        for (var i = 0; i < count; i++)
        {
            // Rows are counted from the top of the visible part, options from the start of the
            // whole list. The lookup below needs ScrollOffset plus the row to stay under
            // Options.Count.
            var index = d.ScrollOffset + i;
            var r = d.ItemRect(i);
            var option = d.Options[index];
            // Both bars are painted before the picture and text so that they lie beneath. A chosen
            // entry under the pointer gets both, one over the other.
            if (index == d.Value) ctx.Rect(r.X + inset, r.Y + 2, r.Width - 2 * inset, r.Height - 4, DrawContext.Premultiplied(_skin.Highlight));
            if (r.Contains(Pointer)) ctx.Rect(r.X + inset, r.Y + 2, r.Width - 2 * inset, r.Height - 4, DrawContext.Premultiplied(_skin.Hover));
            var pad = MathF.Round(r.Height * 0.14f);
            var x = r.X + inset + pad;
            if (option.Sprite.Length > 0)
            {
                x += OptionPicture(ctx, option.Sprite, x, r.Y + pad, r.Height - 2 * pad, white) + pad;
            }
            text.Draw(ctx, option.Text, d.FontSize, x, r.Y, r.X + r.Width - pad - x, r.Height, TextAlignment.Left,
                DrawContext.Premultiplied(_skin.Ink), wrap: false);
            // The divider straddles the border between two rows, so the last row has none.
            if (i < count - 1)
                ctx.Rect(r.X + inset * 2, r.Bottom - 1, r.Width - inset * 4, 2, DrawContext.Premultiplied(_skin.Ink.WithAlpha(40)));
        }
        if (d.Options.Count > d.VisibleItems && d.VisibleItems > 0)
        {
            // where the visible entries lie in the whole list
            var track = height - 24;
            // With a height of 324 the track is 300; showing 6 of 24 entries makes the thumb 75.
            // ScrollOffset then runs to 18, and at 9 the thumb has covered half of the free 225
            // pixels. The minimum of 24 keeps it visible in very long lists.
            var thumb = MathF.Max(24, track * d.VisibleItems / d.Options.Count);
            var maxOffset = d.Options.Count - d.VisibleItems;
            var y = first.Y + 12 + (track - thumb) * (maxOffset == 0 ? 0 : d.ScrollOffset / (float)maxOffset);
            ctx.Rect(first.X + first.Width - inset - 12, y, 8, thumb, DrawContext.Premultiplied(_skin.Ink.WithAlpha(90)));
        }
    }

    private void DrawInputField(InputField field, Look look, DrawContext ctx)
    {
        var alpha = look.Alpha * (field.Interactable ? 1f : 0.55f);
        Panel(ctx, ctx.Art.Get(_skin.Box), look, DrawContext.Premultiplied(PlatformColor.White, alpha));
        var topLeft = look.Centre - look.Size / 2;
        if (field.IsFocused)
        {
            // a glowing ring just outside the box
            ctx.Picture(ctx.Art.Get(_skin.FocusFrame), look.Centre, new Vector2(0.5f), look.Size + new Vector2(18), look.Rotation,
                DrawContext.Premultiplied(_skin.Focus, alpha));
        }

        var pad = MathF.Max(12f, look.Size.Y * 0.3f);
        var room = look.Size.X - 2 * pad;
        var size = field.FontSize * look.Scale;
        // Measured at the scaled size it is drawn in, or the tail would not match the room. The 6
        // pixels held back leave space for the caret, which stands 3 pixels after the text.
        var shown = field.Text.Length > 0
            ? TextLayout.TailThatFits(field.Text, room - 6, s => text.Measure(s, size))
            : "";
        if (shown.Length > 0)
            text.Draw(ctx, shown, size, topLeft.X + pad, topLeft.Y, room, look.Size.Y, TextAlignment.Left, DrawContext.Premultiplied(_skin.Ink, alpha), wrap: false);
        else if (field.Placeholder.Length > 0)
            text.Draw(ctx, field.Placeholder, size, topLeft.X + pad, topLeft.Y, room, look.Size.Y, TextAlignment.Left, DrawContext.Premultiplied(_skin.Placeholder, alpha), wrap: false);

        // The caret shows for the first 0.6 seconds of each second of Clock.
        if (field.IsFocused && Clock % 1.0 < 0.6)
        {
            // Placed after the visible tail, not the whole text. While the placeholder shows, the
            // tail is empty and the caret stands at the field's start.
            var caretX = topLeft.X + pad + text.Measure(shown, size) + 3;
            var caretH = text.LineHeight(size) * 0.9f;
            ctx.Rect(caretX, look.Centre.Y - caretH / 2, MathF.Max(2f, size * 0.07f), caretH, DrawContext.Premultiplied(_skin.Caret, alpha));
        }
    }
}
