namespace Crumbo.Desktop.Rendering;

/// <summary>
/// Which part of the picture a frame must draw again. A frame is walked thing by thing in draw order (each
/// world renderer, each UI element); each thing leaves its own signature (what it draws) and the box it can
/// touch. Where the n-th thing is the same as the last frame's n-th thing, it draws the same pixels in the
/// same place; so a pixel that no changed thing touches, in this frame or the last, is the same as the one
/// already in the picture. The damage is the box around every changed thing's old and new box: only that
/// part is cleared and drawn again (every thing that reaches into it, in order), the rest is kept. A frame
/// with a new background colour, a new size, or nothing known of the last picture is drawn whole, and so is
/// one whose damage covers more than <see cref="MostRedrawn"/> of the picture (drawing it whole is then as
/// cheap).
/// </summary>
public sealed class FrameDamage
{
    /// <summary>A damage covering more than this share of the picture has the frame drawn whole.</summary>
    public const double MostRedrawn = 0.6;

    /// <summary>How much of the frame to draw.</summary>
    public enum Kind
    {
        /// <summary>All of it.</summary>
        Whole,
        /// <summary>Only <see cref="Plan.Box"/>: the rest of the picture is kept.</summary>
        Part,
        /// <summary>Nothing: the picture is already the frame's.</summary>
        None,
    }

    /// <summary>The plan for one frame; <see cref="Box"/> is in reference pixels, within the picture.</summary>
    public readonly record struct Plan(Kind Kind, SpriteQueue.Box Box)
    {
        public static Plan Whole => new(Kind.Whole, default);
    }

    private ulong[] _signatures = [];
    private SpriteQueue.Box[] _boxes = [];
    private int _count;
    private bool _known;
    private ulong _background;
    private (float Width, float Height) _size;

    /// <summary>Forgets the last picture (it was drawn over, or made anew): the next frame is drawn whole.</summary>
    public void Forget() => _known = false;

    /// <summary>
    /// The plan for a frame of <paramref name="width"/> × <paramref name="height"/> reference pixels on
    /// <paramref name="background"/>, whose n-th thing draws <paramref name="signatures"/>[n] within
    /// <paramref name="boxes"/>[n] (an empty box: nothing on the picture). It is then taken as the last picture.
    /// </summary>
    public Plan Next(ulong background, float width, float height, ReadOnlySpan<ulong> signatures, ReadOnlySpan<SpriteQueue.Box> boxes)
    {
        if (boxes.Length != signatures.Length) throw new ArgumentException("each thing needs its signature and its box", nameof(boxes));
        var plan = _known && background == _background && _size == (width, height)
            ? Compare(width, height, signatures, boxes)
            : Plan.Whole;
        Remember(background, width, height, signatures, boxes);
        return plan;
    }

    private Plan Compare(float width, float height, ReadOnlySpan<ulong> signatures, ReadOnlySpan<SpriteQueue.Box> boxes)
    {
        var damage = Empty;
        var both = Math.Min(_count, signatures.Length);
        for (var i = 0; i < both; i++)
        {
            if (signatures[i] == _signatures[i]) continue;
            damage = Join(Join(damage, _boxes[i]), boxes[i]);
        }
        for (var i = both; i < _count; i++) damage = Join(damage, _boxes[i]);
        for (var i = both; i < signatures.Length; i++) damage = Join(damage, boxes[i]);
        var clipped = new SpriteQueue.Box(MathF.Max(0, damage.Left), MathF.Max(0, damage.Top), MathF.Min(width, damage.Right), MathF.Min(height, damage.Bottom));
        if (IsEmpty(clipped)) return new Plan(Kind.None, default);
        var area = (clipped.Right - clipped.Left) * (double)(clipped.Bottom - clipped.Top);
        return area > MostRedrawn * width * height ? Plan.Whole : new Plan(Kind.Part, clipped);
    }

    /// <summary>The box that touches nothing.</summary>
    public static SpriteQueue.Box Empty => new(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);

    public static bool IsEmpty(SpriteQueue.Box b) => !(b.Left < b.Right && b.Top < b.Bottom);

    /// <summary>The smallest box around both (an empty one adds nothing).</summary>
    public static SpriteQueue.Box Join(SpriteQueue.Box a, SpriteQueue.Box b) => IsEmpty(b) ? a : IsEmpty(a) ? b : a.Union(b);

    private void Remember(ulong background, float width, float height, ReadOnlySpan<ulong> signatures, ReadOnlySpan<SpriteQueue.Box> boxes)
    {
        if (_signatures.Length < signatures.Length)
        {
            var room = Math.Max(signatures.Length, _signatures.Length * 2);
            _signatures = new ulong[room];
            _boxes = new SpriteQueue.Box[room];
        }
        signatures.CopyTo(_signatures);
        boxes.CopyTo(_boxes);
        _count = signatures.Length;
        _background = background;
        _size = (width, height);
        _known = true;
    }
}
