namespace Crumbo.Platform.Media;

/// <summary>What a shape is filled with: a colour for every point of the canvas (pixel coordinates, y down).</summary>
public abstract class Paint
{
    public abstract ColorF At(float x, float y);

    public static implicit operator Paint(Color32 c) => new SolidPaint(c);
    public static implicit operator Paint(ColorF c) => new SolidPaint(c);
}

public sealed class SolidPaint(ColorF color) : Paint
{
    public ColorF Color { get; } = color;
    public override ColorF At(float x, float y) => Color;
}

/// <summary>A colour at a place (0…1) along a gradient.</summary>
public readonly record struct GradientStop(float Offset, ColorF Color);

/// <summary>Colours placed along 0…1 and blended between (weighted by alpha); clamped at both ends.</summary>
public sealed class ColorRamp
{
    private readonly GradientStop[] _stops;

    public ColorRamp(params GradientStop[] stops)
    {
        if (stops.Length == 0) throw new ArgumentException("a colour ramp needs at least one stop", nameof(stops));
        _stops = stops.OrderBy(s => s.Offset).ToArray();
    }

    /// <summary>Evenly spaced colours from 0 to 1.</summary>
    public static ColorRamp Even(params ColorF[] colors)
    {
        if (colors.Length == 0) throw new ArgumentException("a colour ramp needs at least one colour", nameof(colors));
        if (colors.Length == 1) return new ColorRamp(new GradientStop(0, colors[0]));
        return new ColorRamp(colors.Select((c, i) => new GradientStop(i / (float)(colors.Length - 1), c)).ToArray());
    }

    public IReadOnlyList<GradientStop> Stops => _stops;

    public ColorF At(float t)
    {
        if (t <= _stops[0].Offset) return _stops[0].Color;
        for (var i = 1; i < _stops.Length; i++)
        {
            var b = _stops[i];
            if (t <= b.Offset)
            {
                var a = _stops[i - 1];
                var span = b.Offset - a.Offset;
                return span <= 1e-6f ? b.Color : ColorF.MixPremultiplied(a.Color, b.Color, (t - a.Offset) / span);
            }
        }
        return _stops[^1].Color;
    }
}

/// <summary>A gradient along the line from (x0, y0) to (x1, y1).</summary>
public sealed class LinearGradient : Paint
{
    private readonly float _x0, _y0, _dx, _dy, _inv;

    public LinearGradient(float x0, float y0, float x1, float y1, ColorRamp ramp)
    {
        _x0 = x0; _y0 = y0; _dx = x1 - x0; _dy = y1 - y0;
        var len2 = _dx * _dx + _dy * _dy;
        _inv = len2 <= 1e-9f ? 0 : 1f / len2;
        Ramp = ramp;
    }

    public LinearGradient(float x0, float y0, float x1, float y1, params ColorF[] colors)
        : this(x0, y0, x1, y1, ColorRamp.Even(colors)) { }

    public ColorRamp Ramp { get; }

    public override ColorF At(float x, float y) => Ramp.At(((x - _x0) * _dx + (y - _y0) * _dy) * _inv);
}

/// <summary>A gradient from a centre (offset 0) to a circle of radius <c>r</c> (offset 1); optionally squashed into an ellipse.</summary>
public sealed class RadialGradient(float cx, float cy, float rx, float ry, ColorRamp ramp) : Paint
{
    public RadialGradient(float cx, float cy, float r, ColorRamp ramp) : this(cx, cy, r, r, ramp) { }
    public RadialGradient(float cx, float cy, float r, params ColorF[] colors) : this(cx, cy, r, r, ColorRamp.Even(colors)) { }

    public ColorRamp Ramp { get; } = ramp;

    public override ColorF At(float x, float y)
    {
        var u = (x - cx) / rx;
        var v = (y - cy) / ry;
        return Ramp.At(MathF.Sqrt(u * u + v * v));
    }
}

/// <summary>Any colour function of the pixel position.</summary>
public sealed class FuncPaint(Func<float, float, ColorF> f) : Paint
{
    public override ColorF At(float x, float y) => f(x, y);
}
