using System.Numerics;

namespace Crumbo.Platform.Media;

/// <summary>An axis-aligned rectangle in pixel coordinates.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;

    public RectF Inflate(float by) => new(X - by, Y - by, Width + 2 * by, Height + 2 * by);

    public RectF Union(RectF o)
    {
        var x = MathF.Min(X, o.X);
        var y = MathF.Min(Y, o.Y);
        return new RectF(x, y, MathF.Max(Right, o.Right) - x, MathF.Max(Bottom, o.Bottom) - y);
    }

    public RectF Intersect(RectF o)
    {
        var x = MathF.Max(X, o.X);
        var y = MathF.Max(Y, o.Y);
        return new RectF(x, y, MathF.Max(0, MathF.Min(Right, o.Right) - x), MathF.Max(0, MathF.Min(Bottom, o.Bottom) - y));
    }

    public static RectF FromPoints(IEnumerable<Vector2> points)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y);
        }
        return new RectF(minX, minY, maxX - minX, maxY - minY);
    }
}

/// <summary>
/// A shape as a signed distance in pixels: negative inside, positive outside, 0 on the edge. The edge's
/// distance gives the rasteriser its antialiasing, and distances combine into rings, unions and cut-outs.
/// Coordinates are pixel coordinates with y pointing down; the centre of pixel (i, j) is (i + 0.5, j + 0.5).
/// </summary>
public abstract class Shape
{
    public abstract float Distance(float x, float y);

    /// <summary>A rectangle that holds every point with a distance of 0 or less.</summary>
    public abstract RectF Bounds { get; }

    /// <summary>
    /// How much the distance can change per pixel moved (1 for a true distance). The rasteriser uses it
    /// to step over runs of pixels that are surely outside or surely inside; 0 means unknown, no stepping.
    /// </summary>
    public virtual float Lipschitz => 1f;

    /// <summary>A band of the given width centred on this shape's edge.</summary>
    public Shape Outline(float width) => new OutlineShape(this, width / 2);

    /// <summary>The shape grown (positive) or shrunk (negative) by an amount, rounding its corners.</summary>
    public Shape Grow(float amount) => new GrownShape(this, amount);

    public Shape Union(Shape other) => new UnionShape(this, other);
    public Shape Intersect(Shape other) => new IntersectShape(this, other);
    public Shape Subtract(Shape other) => new SubtractShape(this, other);
    public Shape Translate(float dx, float dy) => new TransformedShape(this, dx, dy, 0, 0, 0, 1);

    /// <summary>The shape turned by <paramref name="radians"/> (clockwise on screen) about a point.</summary>
    public Shape Rotate(float radians, float aboutX, float aboutY) => new TransformedShape(this, 0, 0, aboutX, aboutY, radians, 1);

    /// <summary>The shape scaled about a point.</summary>
    public Shape Scale(float factor, float aboutX, float aboutY) => new TransformedShape(this, 0, 0, aboutX, aboutY, 0, factor);

    private sealed class OutlineShape(Shape inner, float half) : Shape
    {
        public override float Distance(float x, float y) => MathF.Abs(inner.Distance(x, y)) - half;
        public override RectF Bounds => inner.Bounds.Inflate(half);
        public override float Lipschitz => inner.Lipschitz;
    }

    private sealed class GrownShape(Shape inner, float amount) : Shape
    {
        public override float Distance(float x, float y) => inner.Distance(x, y) - amount;
        public override RectF Bounds => inner.Bounds.Inflate(MathF.Max(0, amount));
        public override float Lipschitz => inner.Lipschitz;
    }

    private sealed class UnionShape(Shape a, Shape b) : Shape
    {
        public override float Distance(float x, float y) => MathF.Min(a.Distance(x, y), b.Distance(x, y));
        public override RectF Bounds => a.Bounds.Union(b.Bounds);
        public override float Lipschitz => Combined(a, b);
    }

    private sealed class IntersectShape(Shape a, Shape b) : Shape
    {
        public override float Distance(float x, float y) => MathF.Max(a.Distance(x, y), b.Distance(x, y));
        public override RectF Bounds => a.Bounds.Intersect(b.Bounds);
        public override float Lipschitz => Combined(a, b);
    }

    private sealed class SubtractShape(Shape a, Shape b) : Shape
    {
        public override float Distance(float x, float y) => MathF.Max(a.Distance(x, y), -b.Distance(x, y));
        public override RectF Bounds => a.Bounds;
        public override float Lipschitz => Combined(a, b);
    }

    private static float Combined(Shape a, Shape b) =>
        a.Lipschitz <= 0 || b.Lipschitz <= 0 ? 0 : MathF.Max(a.Lipschitz, b.Lipschitz);

    private sealed class TransformedShape : Shape
    {
        private readonly Shape _inner;
        private readonly float _dx, _dy, _px, _py, _cos, _sin, _scale;

        public TransformedShape(Shape inner, float dx, float dy, float px, float py, float angle, float scale)
        {
            _inner = inner; _dx = dx; _dy = dy; _px = px; _py = py; _scale = scale;
            _cos = MathF.Cos(angle); _sin = MathF.Sin(angle);
        }

        public override float Distance(float x, float y)
        {
            // Map the point back into the inner shape's frame: undo the translation, rotation and scale.
            x -= _dx + _px; y -= _dy + _py;
            var lx = (x * _cos + y * _sin) / _scale;
            var ly = (-x * _sin + y * _cos) / _scale;
            return _inner.Distance(lx + _px, ly + _py) * _scale;
        }

        public override float Lipschitz => _inner.Lipschitz;

        public override RectF Bounds
        {
            get
            {
                var b = _inner.Bounds;
                Span<Vector2> corners = [new(b.X, b.Y), new(b.Right, b.Y), new(b.X, b.Bottom), new(b.Right, b.Bottom)];
                var pts = new Vector2[4];
                for (var i = 0; i < 4; i++)
                {
                    var x = (corners[i].X - _px) * _scale;
                    var y = (corners[i].Y - _py) * _scale;
                    pts[i] = new Vector2(x * _cos - y * _sin + _px + _dx, x * _sin + y * _cos + _py + _dy);
                }
                return RectF.FromPoints(pts);
            }
        }
    }
}

public sealed class Circle(float cx, float cy, float r) : Shape
{
    public override float Distance(float x, float y)
    {
        var dx = x - cx;
        var dy = y - cy;
        return MathF.Sqrt(dx * dx + dy * dy) - r;
    }

    public override RectF Bounds => new(cx - r, cy - r, 2 * r, 2 * r);
}

/// <summary>An ellipse; the distance is an approximation that is exact on the axes and good enough for edges.</summary>
public sealed class Ellipse(float cx, float cy, float rx, float ry) : Shape
{
    public override float Distance(float x, float y)
    {
        var u = (x - cx) / rx;
        var v = (y - cy) / ry;
        var k0 = MathF.Sqrt(u * u + v * v);
        if (k0 < 1e-6f) return -MathF.Min(rx, ry);
        // First-order distance: the implicit value divided by its gradient's length.
        var gu = u / rx;
        var gv = v / ry;
        var k1 = MathF.Sqrt(gu * gu + gv * gv);
        return k0 * (k0 - 1) / k1;
    }

    public override RectF Bounds => new(cx - rx, cy - ry, 2 * rx, 2 * ry);

    /// <summary>The approximation can run a little fast away from the axes.</summary>
    public override float Lipschitz => 1.5f;
}

/// <summary>A rectangle with rounded corners (radius 0 for sharp ones).</summary>
public sealed class RoundedRect : Shape
{
    private readonly float _cx, _cy, _hw, _hh, _r;

    public RoundedRect(float x, float y, float width, float height, float radius = 0)
    {
        _hw = width / 2; _hh = height / 2;
        _cx = x + _hw; _cy = y + _hh;
        _r = Math.Clamp(radius, 0, MathF.Min(_hw, _hh));
    }

    public override float Distance(float x, float y)
    {
        var qx = MathF.Abs(x - _cx) - _hw + _r;
        var qy = MathF.Abs(y - _cy) - _hh + _r;
        var ox = MathF.Max(qx, 0);
        var oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - _r;
    }

    public override RectF Bounds => new(_cx - _hw, _cy - _hh, 2 * _hw, 2 * _hh);
}

/// <summary>A line segment with round ends, <c>radius</c> wide on each side.</summary>
public sealed class Capsule(float x0, float y0, float x1, float y1, float radius) : Shape
{
    public override float Distance(float x, float y) => Geometry.SegmentDistance(x, y, x0, y0, x1, y1) - radius;

    public override RectF Bounds =>
        new RectF(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0)).Inflate(radius);
}

/// <summary>A closed polygon (even-odd rule); its points may go either way round.</summary>
public sealed class Polygon : Shape
{
    private readonly Vector2[] _p;

    public Polygon(params Vector2[] points)
    {
        if (points.Length < 3) throw new ArgumentException("a polygon needs at least three points", nameof(points));
        _p = points;
    }

    public Polygon(IEnumerable<Vector2> points) : this(points.ToArray()) { }

    /// <summary>A regular polygon or a star: <paramref name="innerRadius"/> makes every other point a notch.</summary>
    public static Polygon Star(float cx, float cy, int points, float outerRadius, float innerRadius, float rotation = -MathF.PI / 2)
    {
        var pts = new Vector2[points * 2];
        for (var i = 0; i < pts.Length; i++)
        {
            var a = rotation + i * MathF.PI / points;
            var r = i % 2 == 0 ? outerRadius : innerRadius;
            pts[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return new Polygon(pts);
    }

    public static Polygon Regular(float cx, float cy, int sides, float radius, float rotation = -MathF.PI / 2)
    {
        var pts = new Vector2[sides];
        for (var i = 0; i < sides; i++)
        {
            var a = rotation + i * 2 * MathF.PI / sides;
            pts[i] = new Vector2(cx + radius * MathF.Cos(a), cy + radius * MathF.Sin(a));
        }
        return new Polygon(pts);
    }

    public override float Distance(float x, float y)
    {
        var best = float.MaxValue;
        var inside = false;
        var n = _p.Length;
        for (int i = 0, j = n - 1; i < n; j = i, i++)
        {
            var a = _p[j];
            var b = _p[i];
            best = MathF.Min(best, Geometry.SegmentDistance(x, y, a.X, a.Y, b.X, b.Y));
            if ((b.Y > y) != (a.Y > y) && x < (a.X - b.X) * (y - b.Y) / (a.Y - b.Y) + b.X) inside = !inside;
        }
        return inside ? -best : best;
    }

    public override RectF Bounds => RectF.FromPoints(_p);
}

/// <summary>An open path of straight pieces drawn with a width and round joins.</summary>
public sealed class Polyline : Shape
{
    private readonly Vector2[] _p;
    private readonly float _half;

    public Polyline(float width, params Vector2[] points)
    {
        if (points.Length < 2) throw new ArgumentException("a path needs at least two points", nameof(points));
        _p = points;
        _half = width / 2;
    }

    public Polyline(float width, IEnumerable<Vector2> points) : this(width, points.ToArray()) { }

    /// <summary>A quadratic curve from p0 through control point c to p1, as a path of <paramref name="steps"/> pieces.</summary>
    public static Polyline Quadratic(Vector2 p0, Vector2 c, Vector2 p1, float width, int steps = 24)
    {
        var pts = new Vector2[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            var t = i / (float)steps;
            var u = 1 - t;
            pts[i] = u * u * p0 + 2 * u * t * c + t * t * p1;
        }
        return new Polyline(width, pts);
    }

    /// <summary>A circular arc from angle <paramref name="from"/> to <paramref name="to"/> (radians, clockwise on screen from +x).</summary>
    public static Polyline Arc(float cx, float cy, float r, float from, float to, float width, int steps = 32)
    {
        var pts = new Vector2[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            var a = from + (to - from) * i / steps;
            pts[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return new Polyline(width, pts);
    }

    public override float Distance(float x, float y)
    {
        var best = float.MaxValue;
        for (var i = 1; i < _p.Length; i++)
            best = MathF.Min(best, Geometry.SegmentDistance(x, y, _p[i - 1].X, _p[i - 1].Y, _p[i].X, _p[i].Y));
        return best - _half;
    }

    public override RectF Bounds => RectF.FromPoints(_p).Inflate(_half);
}

/// <summary>
/// A shape given by any distance function and a bounding rectangle; <paramref name="lipschitz"/> bounds
/// how fast the function changes per pixel (0: unknown).
/// </summary>
public sealed class FuncShape(RectF bounds, Func<float, float, float> distance, float lipschitz = 0) : Shape
{
    public override float Distance(float x, float y) => distance(x, y);
    public override RectF Bounds => bounds;
    public override float Lipschitz => lipschitz;
}

public static class Geometry
{
    public static float SegmentDistance(float x, float y, float x0, float y0, float x1, float y1)
    {
        var px = x - x0;
        var py = y - y0;
        var dx = x1 - x0;
        var dy = y1 - y0;
        var len2 = dx * dx + dy * dy;
        var t = len2 <= 1e-12f ? 0 : Math.Clamp((px * dx + py * dy) / len2, 0, 1);
        var ex = px - dx * t;
        var ey = py - dy * t;
        return MathF.Sqrt(ex * ex + ey * ey);
    }

    public static float SmoothStep(float e0, float e1, float x)
    {
        var t = Math.Clamp((x - e0) / (e1 - e0), 0, 1);
        return t * t * (3 - 2 * t);
    }
}
