using Crumbo.Platform.Media;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using PlatformColor = Crumbo.Platform.Color32;

namespace Crumbo.Desktop.Rendering;

/// <summary>
/// The drawing primitives of the host, in reference-screen pixels (origin top left, y down): pictures
/// placed by an anchor, rotated about it; nine-slice panels; lines; coloured triangle strips (trails).
/// Colours come in straight alpha and are drawn premultiplied.
/// A frame can first be walked in signing mode: nothing is drawn, every drawing call only goes into the
/// frame's signature, so that a frame the same as the one before need not be drawn again.
/// Sprites (pictures and text) are held in a <see cref="SpriteQueue"/> until the frame's drawing ends or
/// something else must be drawn (a ribbon, an outline), then handed over with fewer changes of texture.
/// </summary>
public sealed class DrawContext : IDisposable, FontStashSharp.Interfaces.IFontStashRenderer
{
    private static readonly RasterizerState NoCulling = new() { CullMode = CullMode.None, ScissorTestEnable = false };
    private static readonly RasterizerState Clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly SpriteQueue _queue = new();
    private readonly BasicEffect _stripEffect;
    private VertexPositionColorTexture[] _strip = new VertexPositionColorTexture[256];
    private bool _open;
    private Matrix? _transform;
    private ulong _signature;
    private ulong _thingSignature;
    private SpriteQueue.Box _thingBox = FrameDamage.Empty;
    private ulong[] _thingSignatures = new ulong[256];
    private SpriteQueue.Box[] _thingBoxes = new SpriteQueue.Box[256];
    private int _things;
    // while a part of the picture is drawn again: the things passed, the part (in reference pixels and in
    // the picture's own), and whether the thing being drawn lies wholly outside it
    private int _passed;
    private SpriteQueue.Box? _part;
    private Rectangle _scissor;
    private bool _outside;
    // picture pixels per reference pixel
    private Vector2 _pictureScale = Vector2.One;
    private readonly Action<SpriteBatch, bool> _beginSprites;

    /// <summary>
    /// An opaque picture drawn smaller than this (picture pixels per texel) is blended all the same: its
    /// texture's deeper mip levels mix its edge with the neighbours on its atlas page.
    /// </summary>
    public const float OpaqueSmallest = 0.25f;

    private const ulong SignatureStart = 14695981039346656037UL;
    private const ulong SignaturePrime = 1099511628211UL;

    public DrawContext(GraphicsDevice device, ArtTextures art)
    {
        _device = device;
        Art = art;
        _batch = new SpriteBatch(device);
        _stripEffect = new BasicEffect(device) { VertexColorEnabled = true, TextureEnabled = true, LightingEnabled = false };
        _beginSprites = BeginSprites;
    }

    public ArtTextures Art { get; }

    /// <summary>Blend every picture, opaque ones too (the drawing without its shortcut, to compare with).</summary>
    public bool BlendEverything { get; init; }
    public GraphicsDevice Device => _device;
    public GraphicsDevice GraphicsDevice => _device;
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Starts a frame that draws nothing (the picture already is the frame's): the counts start again.</summary>
    public void BeginNothing()
    {
        DrawCalls = 0;
        AreaDrawn = 0;
    }

    /// <summary>Pictures drawn since the last <see cref="Begin"/> (for the benchmark).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Reference pixels inside the picture covered by the pictures and text drawn since the last <see cref="Begin"/>,
    /// counted once per layer (for the benchmark: divided by the screen's pixels, how many full screens a frame fills).
    /// </summary>
    public double AreaDrawn { get; private set; }

    /// <summary>
    /// Starts drawing a picture of <paramref name="width"/> × <paramref name="height"/> reference pixels into the
    /// render target set now, scaled to its size (a window showing the frame small has it drawn small).
    /// </summary>
    public void Begin(int width, int height)
    {
        Width = width;
        Height = height;
        DrawCalls = 0;
        AreaDrawn = 0;
        _passed = 0;
        _part = null;
        _outside = false;
        var viewport = _device.Viewport;
        _pictureScale = new Vector2(viewport.Width / (float)width, viewport.Height / (float)height);
        _transform = viewport.Width == width && viewport.Height == height
            ? null
            : Matrix.CreateScale(viewport.Width / (float)width, viewport.Height / (float)height, 1f);
        Open();
    }

    /// <summary>
    /// Like <see cref="Begin"/>, but only the part of the picture inside <paramref name="part"/> (reference
    /// pixels) is drawn: it is cleared to <paramref name="background"/>, then every thing of the frame that
    /// reaches into it is drawn, clipped to it; things wholly outside it are passed over. The part is widened
    /// to whole pixels of the picture.
    /// </summary>
    /// <returns>The part drawn, in reference pixels.</returns>
    public SpriteQueue.Box BeginPart(int width, int height, SpriteQueue.Box part, Color background)
    {
        Begin(width, height);
        var viewport = _device.Viewport;
        var (sx, sy) = (viewport.Width / (float)width, viewport.Height / (float)height);
        var left = Math.Clamp((int)MathF.Floor(part.Left * sx), 0, viewport.Width);
        var top = Math.Clamp((int)MathF.Floor(part.Top * sy), 0, viewport.Height);
        var right = Math.Clamp((int)MathF.Ceiling(part.Right * sx), left, viewport.Width);
        var bottom = Math.Clamp((int)MathF.Ceiling(part.Bottom * sy), top, viewport.Height);
        _scissor = new Rectangle(left, top, right - left, bottom - top);
        var drawn = new SpriteQueue.Box(left / sx, top / sy, right / sx, bottom / sy);
        _part = drawn;
        _device.ScissorRectangle = _scissor;
        _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, Clipped);
        _batch.Draw(Art.White, _scissor, background);
        _batch.End();
        _outside = _things > 0 && !_thingBoxes[0].Overlaps(drawn);
        return drawn;
    }

    /// <summary>While true nothing is drawn: each drawing call only adds to <see cref="Signature"/>.</summary>
    public bool Signing { get; private set; }

    /// <summary>What the frame walked since <see cref="BeginSignature"/> draws, as one number.</summary>
    public ulong Signature => _signature;

    /// <summary>Starts walking a frame without drawing it.</summary>
    public void BeginSignature(int width, int height)
    {
        End();
        Width = width;
        Height = height;
        Signing = true;
        _signature = SignatureStart;
        _thingSignature = SignatureStart;
        _thingBox = FrameDamage.Empty;
        _things = 0;
        Sign((ulong)width << 32 | (uint)height);
    }

    /// <summary>Ends the walk started by <see cref="BeginSignature"/>; the result is <see cref="Signature"/>.</summary>
    public void EndSignature() => Signing = false;

    /// <summary>
    /// Ends one thing of the frame (a world renderer, a UI element). While signing, the thing's own signature
    /// and the box it touches are noted (<see cref="ThingSignatures"/>, <see cref="ThingBoxes"/>); while a part
    /// is drawn, the next thing is passed over when it lies wholly outside the part.
    /// </summary>
    public void Mark()
    {
        if (Signing)
        {
            if (_things == _thingSignatures.Length)
            {
                Array.Resize(ref _thingSignatures, _things * 2);
                Array.Resize(ref _thingBoxes, _things * 2);
            }
            _thingSignatures[_things] = _thingSignature;
            _thingBoxes[_things] = _thingBox;
            _things++;
            _thingSignature = SignatureStart;
            _thingBox = FrameDamage.Empty;
            return;
        }
        _passed++;
        if (_part is { } part) _outside = _passed < _things && !_thingBoxes[_passed].Overlaps(part);
    }

    /// <summary>What each thing of the frame last signed draws, as one number.</summary>
    public ReadOnlySpan<ulong> ThingSignatures => _thingSignatures.AsSpan(0, _things);

    /// <summary>The box (reference pixels) each thing of the frame last signed can touch; empty when it draws nothing.</summary>
    public ReadOnlySpan<SpriteQueue.Box> ThingBoxes => _thingBoxes.AsSpan(0, _things);

    /// <summary>While signing, the box around what the thing being signed draws grows to hold <paramref name="box"/>.</summary>
    public void Touches(SpriteQueue.Box box) => _thingBox = FrameDamage.Join(_thingBox, box);

    /// <summary>Whether drawing calls now draw nothing: the thing being drawn lies outside the part drawn again.</summary>
    public bool PassedOver => !Signing && _outside;

    public void Sign(ulong value)
    {
        _signature = (_signature ^ value) * SignaturePrime;
        _thingSignature = (_thingSignature ^ value) * SignaturePrime;
    }
    public void Sign(float value) => Sign(BitConverter.SingleToUInt32Bits(value));
    public void Sign(Vector2 value) => Sign((ulong)BitConverter.SingleToUInt32Bits(value.X) << 32 | BitConverter.SingleToUInt32Bits(value.Y));
    public void Sign(Color value) => Sign(value.PackedValue);
    public void Sign(Rectangle r) { Sign((ulong)(uint)r.X << 32 | (uint)r.Y); Sign((ulong)(uint)r.Width << 32 | (uint)r.Height); }
    public void Sign(string text)
    {
        Sign((ulong)text.Length);
        foreach (var c in text) Sign(c);
    }
    /// <summary>Signs an object by identity (a texture: a different picture is a different object).</summary>
    public void SignIdentity(object o) => Sign((ulong)(uint)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(o));

    /// <summary>Draws what is held and closes the drawing (a later drawing call opens it again).</summary>
    public void End()
    {
        if (_open && _queue.Count > 0)
        {
            _queue.DrawInto(_batch, _beginSprites);
        }
        _open = false;
    }

    /// <summary>Begins the batch for the sprites held: blended, or (opaque ones) written over what lies below.</summary>
    private void BeginSprites(SpriteBatch batch, bool opaque)
    {
        if (_part is not null) _device.ScissorRectangle = _scissor;
        batch.Begin(SpriteSortMode.Deferred, opaque ? BlendState.Opaque : BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None,
            _part is null ? NoCulling : Clipped, null, _transform);
    }

    /// <summary>Runs of one texture handed over at the last <see cref="End"/> that had sprites.</summary>
    public int SpriteRuns => _queue.Runs;

    private void Open()
    {
        if (_open || Signing) return;
        _open = true;
    }

    public static Color Premultiplied(PlatformColor c, float alpha = 1f)
    {
        var a = Math.Clamp(c.A / 255f * alpha, 0f, 1f);
        return new Color(c.R / 255f * a, c.G / 255f * a, c.B / 255f * a, a);
    }

    /// <summary>
    /// Draws part <paramref name="src"/> of a texture as a <paramref name="size"/> rectangle whose top-left
    /// corner sits at <paramref name="localTopLeft"/> from <paramref name="anchor"/> before the rectangle is
    /// turned by <paramref name="rotation"/> radians (clockwise on screen) about the anchor.
    /// </summary>
    /// <param name="opaque">The part of the texture is wholly opaque: drawn at full opacity and not too small, it is drawn without blending.</param>
    public void Quad(Texture2D texture, Rectangle src, Vector2 anchor, Vector2 localTopLeft, Vector2 size, float rotation, Color color,
        SpriteEffects effects = SpriteEffects.None, bool opaque = false)
    {
        if (size.X <= 0 || size.Y <= 0 || src.Width <= 0 || src.Height <= 0 || color.PackedValue == 0) return;
        if (Signing)
        {
            SignIdentity(texture);
            Sign(src);
            Sign(anchor);
            Sign(localTopLeft);
            Sign(size);
            Sign(rotation);
            Sign(color);
            Sign((ulong)effects);
            Touches(SpriteQueue.QuadBox(anchor, localTopLeft, size, rotation));
            return;
        }
        if (_outside) return;
        var scale = new Vector2(size.X / src.Width, size.Y / src.Height);
        var origin = new Vector2(-localTopLeft.X / scale.X, -localTopLeft.Y / scale.Y);
        Open();
        opaque = opaque && !BlendEverything && color.A == 255
            && size.X * _pictureScale.X >= OpaqueSmallest * src.Width && size.Y * _pictureScale.Y >= OpaqueSmallest * src.Height;
        _queue.Add(texture, anchor, src, color, rotation, origin, scale, effects, opaque);
        DrawCalls++;
        AreaDrawn += OnScreenArea(anchor, localTopLeft, size, rotation);
    }

    /// <summary>The part of a quad inside what is drawn (a turned quad counts whole): what is really filled.</summary>
    private double OnScreenArea(Vector2 anchor, Vector2 localTopLeft, Vector2 size, float rotation)
    {
        if (rotation != 0f) return size.X * (double)size.Y;
        var clip = _part ?? new SpriteQueue.Box(0, 0, Width, Height);
        var left = Math.Max(clip.Left, anchor.X + localTopLeft.X);
        var top = Math.Max(clip.Top, anchor.Y + localTopLeft.Y);
        var right = Math.Min(clip.Right, anchor.X + localTopLeft.X + size.X);
        var bottom = Math.Min(clip.Bottom, anchor.Y + localTopLeft.Y + size.Y);
        return right > left && bottom > top ? (right - left) * (double)(bottom - top) : 0;
    }

    /// <summary>Part of a texture at its own size, its top left at <paramref name="position"/>.</summary>
    public void Sprite(Texture2D texture, Vector2 position, Rectangle source, Color color)
    {
        if (Signing || color.PackedValue == 0 || _outside) return;
        Open();
        _queue.Add(texture, position, source, color, 0f, Vector2.Zero, Vector2.One);
        AreaDrawn += source.Width * (double)source.Height;
    }

    /// <summary>The text renderer's way in: its glyphs go into the same queue as the pictures.</summary>
    void FontStashSharp.Interfaces.IFontStashRenderer.Draw(Texture2D texture, Vector2 pos, Rectangle? src, Color color, float rotation, Vector2 scale, float depth)
    {
        if (Signing || _outside) return;
        Open();
        _queue.Add(texture, pos, src ?? new Rectangle(0, 0, texture.Width, texture.Height), color, rotation, Vector2.Zero, scale);
    }

    /// <summary>An axis-aligned plain rectangle.</summary>
    public void Rect(float x, float y, float w, float h, Color color) =>
        Quad(Art.WhitePicture.Texture, Art.WhitePicture.Source, new Vector2(x, y), Vector2.Zero, new Vector2(w, h), 0f, color, opaque: true);

    /// <summary>
    /// A picture filling a rectangle of <paramref name="size"/> whose point at <paramref name="pivot"/>
    /// (fractions from the top left) is the anchor; nine-sliced when the picture has insets.
    /// </summary>
    public void Picture(ArtTexture art, Vector2 anchor, Vector2 pivot, Vector2 size, float rotation, Color color,
        SpriteEffects effects = SpriteEffects.None, bool allowSlice = true)
    {
        var topLeft = new Vector2(-pivot.X * size.X, -pivot.Y * size.Y);
        if (allowSlice && art.Slice is { } slice && effects == SpriteEffects.None)
        {
            Span<SlicePiece> pieces = stackalloc SlicePiece[NineSliceLayout.MaxPieces];
            var count = NineSliceLayout.Pieces(art.Width, art.Height, slice, new System.Numerics.Vector2(size.X, size.Y), pieces);
            foreach (var piece in pieces[..count])
            {
                Quad(art.Texture, new Rectangle(art.Source.X + piece.SrcX, art.Source.Y + piece.SrcY, piece.SrcWidth, piece.SrcHeight), anchor,
                    topLeft + new Vector2(piece.DstPosition.X, piece.DstPosition.Y), new Vector2(piece.DstSize.X, piece.DstSize.Y), rotation, color,
                    opaque: art.Opaque);
            }
            return;
        }
        Quad(art.Texture, art.Source, anchor, topLeft, size, rotation, color, effects, art.Opaque);
    }

    /// <summary>A picture in an axis-aligned rectangle given by its top left corner.</summary>
    public void PictureIn(ArtTexture art, float x, float y, float w, float h, Color color) =>
        Picture(art, new Vector2(x, y), Vector2.Zero, new Vector2(w, h), 0f, color);

    /// <summary>A straight band from <paramref name="a"/> to <paramref name="b"/>, plain or with a picture stretched along it.</summary>
    public void Line(Vector2 a, Vector2 b, float width, Color color, Color? endColor = null, ArtTexture? picture = null)
    {
        var d = b - a;
        var length = d.Length();
        if (length < 0.01f || width <= 0) return;
        var angle = MathF.Atan2(d.Y, d.X);
        var art = picture ?? Art.WhitePicture;
        var texture = art.Texture;
        var src = art.Source;
        // a plain band gets soft edges: half-covered pixels along both sides
        var soft = picture is null && width >= 2f;
        var core = soft ? width - 1f : width;
        if (endColor is not { } end || end == color)
        {
            Quad(texture, src, a, new Vector2(0, -core / 2), new Vector2(length, core), angle, color);
            if (soft) Edges(a, length, core, angle, color);
            return;
        }
        const int Segments = 12;
        for (var i = 0; i < Segments; i++)
        {
            var t0 = i / (float)Segments;
            var segSrc = picture is null ? src : new Rectangle(src.X + (int)(t0 * src.Width), src.Y, Math.Max(1, src.Width / Segments), src.Height);
            var c = Color.Lerp(color, end, (i + 0.5f) / Segments);
            var from = a + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (t0 * length);
            Quad(texture, segSrc, from, new Vector2(0, -core / 2), new Vector2(length / Segments + 0.5f, core), angle, c);
            if (soft) Edges(from, length / Segments + 0.5f, core, angle, c);
        }
    }

    private void Edges(Vector2 from, float length, float core, float angle, Color color)
    {
        var half = color * 0.45f;
        var white = Art.WhitePicture;
        Quad(white.Texture, white.Source, from, new Vector2(0, -core / 2 - 1f), new Vector2(length, 1f), angle, half);
        Quad(white.Texture, white.Source, from, new Vector2(0, core / 2), new Vector2(length, 1f), angle, half);
    }

    /// <summary>
    /// Draws into another picture between two draws of the frame: the frame's batch is closed, the picture
    /// cleared to transparent (unless <paramref name="clear"/> is false: what it holds stays) and drawn with <paramref name="draw"/>, and the frame's own target taken up again.
    /// </summary>
    public void DrawInto(RenderTarget2D picture, Action<SpriteBatch> draw, bool clear = true)
    {
        var wasOpen = _open;
        End();
        var previous = _device.GetRenderTargets();
        _device.SetRenderTarget(picture);
        if (clear) _device.Clear(Color.Transparent);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, NoCulling);
        try { draw(_batch); }
        finally
        {
            _batch.End();
            _device.SetRenderTargets(previous);
            if (wasOpen) Open();
        }
    }

    /// <summary>A ribbon: for each point its centre, half-width normal offset already applied by the caller as left/right vertices.</summary>
    public void Strip(ReadOnlySpan<(Vector2 Left, Vector2 Right, Color Color, float U)> points, Texture2D? texture)
    {
        if (points.Length < 2) return;
        if (Signing)
        {
            SignIdentity(texture ?? Art.White);
            foreach (var p in points)
            {
                Sign(p.Left);
                Sign(p.Right);
                Sign(p.Color);
                Sign(p.U);
                Touches(new SpriteQueue.Box(MathF.Min(p.Left.X, p.Right.X) - 1, MathF.Min(p.Left.Y, p.Right.Y) - 1,
                    MathF.Max(p.Left.X, p.Right.X) + 1, MathF.Max(p.Left.Y, p.Right.Y) + 1));
            }
            return;
        }
        if (_outside) return;
        End();
        var needed = points.Length * 2;
        if (_strip.Length < needed) _strip = new VertexPositionColorTexture[Math.Max(needed, _strip.Length * 2)];
        for (var i = 0; i < points.Length; i++)
        {
            var p = points[i];
            _strip[i * 2] = new VertexPositionColorTexture(new Vector3(p.Left, 0), p.Color, new Vector2(p.U, 0));
            _strip[i * 2 + 1] = new VertexPositionColorTexture(new Vector3(p.Right, 0), p.Color, new Vector2(p.U, 1));
        }
        _stripEffect.Texture = texture ?? Art.White;
        _stripEffect.World = Matrix.Identity;
        _stripEffect.View = Matrix.Identity;
        _stripEffect.Projection = Matrix.CreateOrthographicOffCenter(0, Width, Height, 0, 0, 1);
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = _part is null ? NoCulling : Clipped;
        if (_part is not null) _device.ScissorRectangle = _scissor;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        foreach (var pass in _stripEffect.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawUserPrimitives(PrimitiveType.TriangleStrip, _strip, 0, needed - 2);
        }
        DrawCalls++;
        Open();
    }

    public void Dispose()
    {
        _batch.Dispose();
        _stripEffect.Dispose();
    }
}
