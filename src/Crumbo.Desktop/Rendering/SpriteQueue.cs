using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Crumbo.Desktop.Rendering;

/// <summary>
/// The sprites of a frame, held until they are drawn together, then handed over in an order that gives the
/// same picture with fewer changes of texture (each change is a draw call of its own): a sprite moves back
/// to join the last run of its texture when nothing drawn between that run and the sprite overlaps it.
/// Sprites that overlap keep their order, so blending gives exactly what drawing them one by one gives.
/// </summary>
public sealed class SpriteQueue
{
    /// <summary>How many runs back a sprite looks for one of its texture.</summary>
    public const int LookBack = 32;

    /// <summary>A sprite's place on the picture, as an axis-aligned box grown by a pixel for filtering.</summary>
    public readonly record struct Box(float Left, float Top, float Right, float Bottom)
    {
        public bool Overlaps(Box o) => Left < o.Right && o.Left < Right && Top < o.Bottom && o.Top < Bottom;
        public Box Union(Box o) => new(MathF.Min(Left, o.Left), MathF.Min(Top, o.Top), MathF.Max(Right, o.Right), MathF.Max(Bottom, o.Bottom));
    }

    private readonly record struct Sprite(Texture2D Texture, Vector2 Position, Rectangle Source, Color Color, float Rotation, Vector2 Origin,
        Vector2 Scale, SpriteEffects Effects, bool Opaque);

    /// <summary>What an opaque sprite of a texture is arranged by: its runs are apart from the blended ones of the same texture.</summary>
    private readonly Dictionary<Texture2D, object> _opaqueKeys = new(ReferenceEqualityComparer.Instance);

    private readonly List<Sprite> _sprites = new();
    private readonly List<object> _textures = new();
    private readonly List<Box> _boxes = new();
    private readonly List<int> _order = new();
    private readonly List<(object Texture, Box Bounds)> _runs = new();
    private readonly List<int> _runOf = new();
    private int[] _counts = new int[64];

    public int Count => _sprites.Count;

    /// <summary>Runs of one texture in the last order made (the draw calls it costs).</summary>
    public int Runs { get; private set; }

    /// <param name="opaque">The sprite covers what lies below it wholly (an opaque picture at full opacity): it is drawn without blending.</param>
    public void Add(Texture2D texture, Vector2 position, Rectangle source, Color color, float rotation, Vector2 origin, Vector2 scale,
        SpriteEffects effects = SpriteEffects.None, bool opaque = false)
    {
        _sprites.Add(new Sprite(texture, position, source, color, rotation, origin, scale, effects, opaque));
        object key = texture;
        if (opaque && !_opaqueKeys.TryGetValue(texture, out key!)) _opaqueKeys[texture] = key = new object();
        _textures.Add(key);
        _boxes.Add(BoxOf(position, source, rotation, origin, scale));
    }

    /// <summary>
    /// Draws the sprites held, in the arranged order, and lets them go: <paramref name="begin"/> begins the
    /// batch for blended sprites (false) or opaque ones (true), again each time the kind changes.
    /// </summary>
    public void DrawInto(SpriteBatch batch, Action<SpriteBatch, bool> begin)
    {
        Arrange(_textures, _boxes, _order);
        bool? open = null;
        foreach (var i in _order)
        {
            var s = _sprites[i];
            if (open != s.Opaque)
            {
                if (open is not null) batch.End();
                begin(batch, s.Opaque);
                open = s.Opaque;
            }
            batch.Draw(s.Texture, s.Position, s.Source, s.Color, s.Rotation, s.Origin, s.Scale, s.Effects, 0f);
        }
        if (open is not null) batch.End();
        Clear();
    }

    public void Clear()
    {
        _sprites.Clear();
        _textures.Clear();
        _boxes.Clear();
    }

    /// <summary>The box a sprite covers: its rectangle turned about its position, bounded, and grown by a pixel.</summary>
    public static Box BoxOf(Vector2 position, Rectangle source, float rotation, Vector2 origin, Vector2 scale) =>
        QuadBox(position, new Vector2(-origin.X * scale.X, -origin.Y * scale.Y), new Vector2(source.Width * scale.X, source.Height * scale.Y), rotation);

    /// <summary>
    /// The box a quad covers: its rectangle, placed at <paramref name="localTopLeft"/> from the anchor and turned
    /// about it, bounded, and grown by a pixel.
    /// </summary>
    public static Box QuadBox(Vector2 anchor, Vector2 localTopLeft, Vector2 size, float rotation)
    {
        var (sin, cos) = rotation == 0f ? (0f, 1f) : MathF.SinCos(rotation);
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        for (var corner = 0; corner < 4; corner++)
        {
            var x = localTopLeft.X + ((corner & 1) == 0 ? 0 : size.X);
            var y = localTopLeft.Y + ((corner & 2) == 0 ? 0 : size.Y);
            var rx = x * cos - y * sin;
            var ry = x * sin + y * cos;
            (left, right) = (MathF.Min(left, rx), MathF.Max(right, rx));
            (top, bottom) = (MathF.Min(top, ry), MathF.Max(bottom, ry));
        }
        return new Box(anchor.X + left - 1, anchor.Y + top - 1, anchor.X + right + 1, anchor.Y + bottom + 1);
    }

    /// <summary>
    /// The order to draw sprites in (indices into the lists): runs of one texture, each sprite in the last
    /// run of its texture that nothing overlapping it follows; sprites keep their order within a run.
    /// </summary>
    public void Arrange(IReadOnlyList<object> textures, IReadOnlyList<Box> boxes, List<int> order)
    {
        _runs.Clear();
        _runOf.Clear();
        for (var i = 0; i < textures.Count; i++)
        {
            var box = boxes[i];
            var joined = -1;
            for (var r = _runs.Count - 1; r >= 0 && r >= _runs.Count - LookBack; r--)
            {
                var (texture, bounds) = _runs[r];
                if (ReferenceEquals(texture, textures[i])) { joined = r; break; }
                if (bounds.Overlaps(box)) break;
            }
            if (joined < 0)
            {
                _runs.Add((textures[i], box));
                joined = _runs.Count - 1;
            }
            else _runs[joined] = (_runs[joined].Texture, _runs[joined].Bounds.Union(box));
            _runOf.Add(joined);
        }
        Runs = _runs.Count;

        // a stable counting sort by run
        if (_counts.Length < _runs.Count + 1) _counts = new int[Math.Max(_runs.Count + 1, _counts.Length * 2)];
        Array.Clear(_counts, 0, _runs.Count + 1);
        foreach (var r in _runOf) _counts[r + 1]++;
        for (var r = 1; r <= _runs.Count; r++) _counts[r] += _counts[r - 1];
        order.Clear();
        for (var i = 0; i < _runOf.Count; i++) order.Add(0);
        for (var i = 0; i < _runOf.Count; i++) order[_counts[_runOf[i]]++] = i;
    }
}
