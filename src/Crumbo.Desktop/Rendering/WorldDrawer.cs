/*
 * Paints the engine's active world renderers through a DrawContext, once per frame. Draw builds a
 * CameraView from the camera and screen size, collects and sorts the renderers, and passes each to
 * the method for its type. Those methods turn world positions and sizes into pixels through the
 * view; sprites and particles that cannot touch the screen are dropped there. The renderer list
 * and the trail arrays are kept and overwritten from call to call, so one instance cannot run two
 * Draw calls at once.
 */
using Crumbo.Platform;
using Crumbo.Platform.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using NVector2 = System.Numerics.Vector2;
using PlatformColor = Crumbo.Platform.Color32;

namespace Crumbo.Desktop.Rendering;

/// <summary>How a trail look draws: its ribbon picture and colours, when the look names them.</summary>
public readonly record struct TrailStyle(string? Texture, PlatformColor? StartColor, PlatformColor? EndColor);

/// <summary>
/// Draws the world as the main camera sees it: every sprite, line, trail and particle effect, by sorting
/// layer, then order in the layer, then creation. World units become reference pixels through the
/// orthographic camera (half the screen height is <see cref="Camera.OrthographicSize"/> units).
/// </summary>
public sealed class WorldDrawer
{
    /// <summary>
    /// Sequence is the renderer's index among the engine's components and serves as the last
    /// tie-break in the sort.
    /// </summary>
    private readonly List<(WorldRenderer Renderer, int Sequence)> _renderers = new();
    /// <summary>
    /// The three arrays share one index per ribbon point and must grow together. Entries past the
    /// current trail's count are leftovers from earlier trails.
    /// </summary>
    private NVector2[] _centres = new NVector2[64];
    private float[] _ages = new float[64];
    private (Vector2 Left, Vector2 Right, Color Color, float U)[] _strip = new (Vector2, Vector2, Color, float)[64];
    private readonly Func<string, TrailStyle?> _trailStyles;

    /// <summary>
    /// Without a lookup no look has a style, so trails use their own colours and no texture.
    /// </summary>
    public WorldDrawer(Func<string, TrailStyle?>? trailStyles = null) => _trailStyles = trailStyles ?? (_ => null);

    /// <summary>World things drawn in the last frame (for the benchmark).</summary>
    public int Drawn { get; private set; }

    public void Draw(Engine engine, Camera camera, DrawContext ctx)
    {
        var view = new CameraView(camera, engine.Screen.Width, engine.Screen.Height);
        _renderers.Clear();
        var comps = engine.AllComponents;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is WorldRenderer r && r.IsActiveAndEnabled) _renderers.Add((r, i));
        // List.Sort does not keep the order of equal items, so the comparison runs down to
        // Sequence, which is unique. Without it, renderers that tie could swap places between
        // frames and flicker.
        _renderers.Sort(static (a, b) =>
        {
            var c = a.Renderer.SortingLayer.CompareTo(b.Renderer.SortingLayer);
            if (c != 0) return c;
            c = a.Renderer.OrderInLayer.CompareTo(b.Renderer.OrderInLayer);
            if (c != 0) return c;
            c = a.Renderer.GameObject.Id.CompareTo(b.Renderer.GameObject.Id);
            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        });

        Drawn = 0;
        var now = engine.Time.Time;
        foreach (var (r, _) in _renderers)
        {
            switch (r)
            {
                case SpriteRenderer s: DrawSprite(s, view, ctx); break;
                case LineRenderer l: DrawLine(l, view, ctx); break;
                case TrailRenderer t: DrawTrail(t, view, ctx, now); break;
                case ParticleEffect p: DrawParticles(p, view, ctx); break;
            }
            ctx.Mark();
        }
    }

    private void DrawSprite(SpriteRenderer s, CameraView view, DrawContext ctx)
    {
        if (string.IsNullOrEmpty(s.Sprite) || s.Color.A == 0) return;
        var t = s.Transform;
        // The sign is kept here because a negative scale mirrors the sprite; the pixel size below
        // uses the absolute value.
        var worldSize = s.Size * t.LossyScale;
        var size = new Vector2(MathF.Abs(worldSize.X), MathF.Abs(worldSize.Y)) * view.PixelsPerUnit;
        if (size.X < 0.05f || size.Y < 0.05f) return;
        var anchorWorld = s.Offset == NVector2.Zero ? t.Position : t.TransformPoint(s.Offset);
        var anchor = view.ToScreen(anchorWorld);
        // The diagonal is a safe reach for any rotation and any pivot within the picture: a 30 by
        // 40 sprite has no point further than 50 pixels from its anchor.
        if (!view.MayShow(anchor, size.Length())) return;

        var art = ctx.Art.Get(s.Sprite);
        // Exclusive or, so a flipped sprite under a mirrored scale comes out unflipped.
        var flipX = s.FlipX ^ (worldSize.X < 0);
        var flipY = s.FlipY ^ (worldSize.Y < 0);
        var pivot = art.Pivot;
        var effects = SpriteEffects.None;
        // The pivot is mirrored with the picture to keep the same part of it on the anchor; 0.2
        // becomes 0.8.
        if (flipX) { effects |= SpriteEffects.FlipHorizontally; pivot.X = 1 - pivot.X; }
        if (flipY) { effects |= SpriteEffects.FlipVertically; pivot.Y = 1 - pivot.Y; }
        ctx.Picture(art, anchor, pivot, size, ToScreenRotation(t.Rotation), DrawContext.Premultiplied(s.Color), effects);
        Drawn++;
    }

    /// <summary>
    /// Lines are not tested against the screen, so each one is passed on and counted.
    /// </summary>
    private void DrawLine(LineRenderer l, CameraView view, DrawContext ctx)
    {
        var a = view.ToScreen(l.WorldStart);
        var b = view.ToScreen(l.WorldEnd);
        var width = l.Width * view.PixelsPerUnit;
        var picture = string.IsNullOrEmpty(l.Sprite) ? null : ctx.Art.Get(l.Sprite);
        var color = DrawContext.Premultiplied(l.Color);
        Color? end = l.EndColor is { } e ? DrawContext.Premultiplied(e) : null;
        ctx.Line(a, b, width, color, end, picture);
        Drawn++;
    }

    private void DrawTrail(TrailRenderer trail, CameraView view, DrawContext ctx, double now)
    {
        var points = trail.Points;
        if (points.Count == 0) return;
        // A style overrides the trail value by value: a colour it leaves null falls back to the
        // trail's own.
        var style = string.IsNullOrEmpty(trail.Look) ? null : _trailStyles(trail.Look);
        var startColor = style?.StartColor ?? trail.StartColor;
        var endColor = style?.EndColor ?? trail.EndColor;
        Texture2D? texture = style?.Texture is { Length: > 0 } tex ? ctx.Art.Alone(ctx.Art.Get(tex)) : null;

        // the ribbon runs from the object (age 0) back through the points it passed
        var count = points.Count + 1;
        // The arrays double past the need, so a slowly growing trail does not allocate each frame:
        // 100 points need 101 places and get 202.
        if (_centres.Length < count)
        {
            _centres = new NVector2[count * 2];
            _ages = new float[count * 2];
            _strip = new (Vector2, Vector2, Color, float)[count * 2];
        }
        var centres = _centres;
        var ages = _ages;
        var head = trail.Transform.Position;
        centres[0] = head;
        ages[0] = 0;
        var n = 1;
        for (var i = points.Count - 1; i >= 0; i--)
        {
            var p = points[i];
            // Skips points within 0.001 units of the object until the first one is kept, so the
            // ribbon does not begin with a piece that has no direction.
            if (n == 1 && NVector2.DistanceSquared(p.Position, head) < 1e-6f) continue;
            centres[n] = p.Position;
            ages[n] = trail.AgeOf(p, now);
            n++;
        }
        // A ribbon needs two points; an object resting on all its points draws nothing.
        if (n < 2) return;
        for (var i = 0; i < n; i++)
        {
            // The direction at a point runs from its previous to its next neighbour, which smooths
            // the corners. The clamps make the two ends use their single neighbour.
            var prev = centres[Math.Max(0, i - 1)];
            var next = centres[Math.Min(n - 1, i + 1)];
            var d = next - prev;
            var len = d.Length();
            // The direction turned a quarter left and cut to length 1: (3, 4) has length 5 and
            // gives (-0.8, 0.6). Neighbours that coincide would divide by zero, so they get
            // straight up.
            var normal = len < 1e-5f ? new NVector2(0, 1) : new NVector2(-d.Y / len, d.X / len);
            // Age is used as the fraction from start to end: from width 1 to 0, an age of 0.25
            // gives 0.75, or 0.375 to each side.
            var halfWidth = (trail.StartWidth + (trail.EndWidth - trail.StartWidth) * ages[i]) / 2f;
            var c = DrawContext.Premultiplied(PlatformColor.Lerp(startColor, endColor, ages[i]));
            var left = view.ToScreen(centres[i] + normal * halfWidth);
            var right = view.ToScreen(centres[i] - normal * halfWidth);
            _strip[i] = (left, right, c, ages[i]);
        }
        // Only the first n entries belong to this trail.
        ctx.Strip(_strip.AsSpan(0, n), texture);
        Drawn++;
    }

    private void DrawParticles(ParticleEffect effect, CameraView view, DrawContext ctx)
    {
        var particles = effect.Particles;
        if (particles.Count == 0) return;
        var art = ctx.Art.Get(effect.Sprite);
        for (var i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            var age = effect.AgeFraction(p);
            var size = (effect.StartSize + (effect.EndSize - effect.StartSize) * age) * view.PixelsPerUnit;
            if (size < 0.3f) continue;
            var c = PlatformColor.Lerp(p.Color, effect.EndColor, age);
            if (c.A == 0) continue;
            var at = view.ToScreen(p.Position);
            // The full size is a generous reach for a centred, unrotated square, whose corners lie
            // about 0.71 of it away.
            if (!view.MayShow(at, size)) continue;
            ctx.Picture(art, at, new Vector2(0.5f), new Vector2(size), 0f, DrawContext.Premultiplied(c), allowSlice: false);
        }
        // Counts the effect once, however many of its particles were skipped.
        Drawn++;
    }

    /// <summary>World rotation (degrees, counter-clockwise with y up) as a sprite-batch rotation (radians, clockwise with y down).</summary>
    public static float ToScreenRotation(float degrees) => -degrees * MathF.PI / 180f;

    private readonly record struct CameraView
    {
        private readonly float _cx, _cy, _halfW, _halfH;

        public CameraView(Camera camera, int width, int height)
        {
            // A screen 1080 high with an OrthographicSize of 5 gives 540 / 5 = 108 pixels per
            // unit. The lower bound prevents division by zero.
            PixelsPerUnit = height / 2f / MathF.Max(0.0001f, camera.OrthographicSize);
            var p = camera.Transform.Position;
            _cx = p.X;
            _cy = p.Y;
            _halfW = width / 2f;
            _halfH = height / 2f;
        }

        public float PixelsPerUnit { get; }

        /// <summary>
        /// The camera's position lands in the middle of the screen and y is turned over. On 1920 by
        /// 1080 at 108 pixels per unit, a point 2 right and 1 above the camera goes to (1176, 432).
        /// </summary>
        public Vector2 ToScreen(NVector2 world) =>
            new(_halfW + (world.X - _cx) * PixelsPerUnit, _halfH - (world.Y - _cy) * PixelsPerUnit);

        /// <summary>Whether something of about <paramref name="extent"/> pixels around a point can touch the screen.</summary>
        public bool MayShow(Vector2 at, float extent) =>
            at.X + extent >= 0 && at.X - extent <= _halfW * 2 && at.Y + extent >= 0 && at.Y - extent <= _halfH * 2;
    }
}
