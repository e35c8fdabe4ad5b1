using System.Numerics;

namespace Crumbo.Platform.Rendering;

/// <summary>Drawing order of world things: by layer, then by order within the layer, then by creation.</summary>
public static class SortingLayers
{
    public const int Background = 0;
    public const int Scenery = 10;
    public const int Default = 20;
    public const int Props = 30;
    public const int Ball = 40;
    public const int Foreground = 50;
    public const int Effects = 60;
}

/// <summary>Something drawn in the world, with its place in the drawing order.</summary>
public abstract class WorldRenderer : Component
{
    public int SortingLayer { get; set; } = SortingLayers.Default;
    public int OrderInLayer { get; set; }
}

/// <summary>A picture drawn at the object's pose, <see cref="Size"/> world units across before the object's scale.</summary>
public sealed class SpriteRenderer : WorldRenderer
{
    /// <summary>Name of the picture in the art catalogue.</summary>
    public string Sprite { get; set; } = "";
    public Color32 Color { get; set; } = Color32.White;
    public Vector2 Size { get; set; } = Vector2.One;
    /// <summary>Offset of the picture from the object's origin, in local units.</summary>
    public Vector2 Offset { get; set; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>The size in the world, after scale.</summary>
    public Vector2 WorldSize => Size * Transform.LossyScale;
}

/// <summary>A straight line between two points.</summary>
public sealed class LineRenderer : WorldRenderer
{
    public Vector2 StartPoint { get; set; }
    public Vector2 EndPoint { get; set; }
    /// <summary>When false, the two points are local to the object.</summary>
    public bool UseWorldSpace { get; set; } = true;
    public float Width { get; set; } = 0.1f;
    public Color32 Color { get; set; } = Color32.White;
    public Color32? EndColor { get; set; }
    /// <summary>Optional picture stretched along the line (a band, a rope); plain colour when empty.</summary>
    public string Sprite { get; set; } = "";

    public void SetPositions(Vector2 start, Vector2 end)
    {
        StartPoint = start;
        EndPoint = end;
    }

    public Vector2 WorldStart => UseWorldSpace ? StartPoint : Transform.TransformPoint(StartPoint);
    public Vector2 WorldEnd => UseWorldSpace ? EndPoint : Transform.TransformPoint(EndPoint);
}

/// <summary>A fading ribbon behind a moving object: the points it passed in the last <see cref="Lifetime"/> seconds.</summary>
public sealed class TrailRenderer : WorldRenderer
{
    private readonly List<TrailPoint> _points = new();

    public float Lifetime { get; set; } = 0.5f;
    public float StartWidth { get; set; } = 0.5f;
    public float EndWidth { get; set; }
    public Color32 StartColor { get; set; } = Color32.White;
    public Color32 EndColor { get; set; } = Color32.White.WithAlpha(0);
    /// <summary>Name of the trail look (its colours and texture in the art catalogue).</summary>
    public string Look { get; set; } = "";
    public bool Emitting { get; set; } = true;
    /// <summary>A new point is added once the object has moved this far.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    public IReadOnlyList<TrailPoint> Points => _points;

    public void Clear() => _points.Clear();

    internal void Advance(double now)
    {
        // points are kept oldest first: drop the faded ones from the front
        var faded = 0;
        while (faded < _points.Count && now - _points[faded].Time > Lifetime) faded++;
        if (faded > 0) _points.RemoveRange(0, faded);
        if (!Emitting || !IsActiveAndEnabled) return;
        var pos = Transform.Position;
        if (_points.Count == 0 || Vector2.Distance(_points[^1].Position, pos) >= MinVertexDistance)
            _points.Add(new TrailPoint(pos, now));
    }

    /// <summary>0 for a point just made, 1 for one about to fade out.</summary>
    public float AgeOf(TrailPoint p, double now) => Lifetime <= 0 ? 1f : (float)Math.Clamp((now - p.Time) / Lifetime, 0, 1);
}

public readonly record struct TrailPoint(Vector2 Position, double Time);

/// <summary>
/// A particle effect: a burst at start and/or a steady stream for <see cref="Duration"/> seconds; each
/// particle lives <see cref="Lifetime"/> seconds. With <see cref="DestroyWhenDone"/> the object removes
/// itself once the last particle has faded.
/// </summary>
public sealed class ParticleEffect : WorldRenderer
{
    private readonly List<Particle> _particles = new();
    private double _startedAt = double.NaN;
    private double _emitted;

    public string Sprite { get; set; } = "particle";
    public float Duration { get; set; } = 1f;
    public float Lifetime { get; set; } = 1f;
    public int Burst { get; set; } = 20;
    /// <summary>Particles per second while the effect runs, after the burst.</summary>
    public float Rate { get; set; }
    public float SpeedMin { get; set; } = 1f;
    public float SpeedMax { get; set; } = 4f;
    public float StartSize { get; set; } = 0.4f;
    public float EndSize { get; set; }
    public Color32 StartColor { get; set; } = Color32.White;
    public Color32 EndColor { get; set; } = Color32.White.WithAlpha(0);
    /// <summary>Extra colours a particle may start with, picked at random.</summary>
    public Color32[] Palette { get; set; } = [];
    public Vector2 Gravity { get; set; } = new(0, -4f);
    public bool Looping { get; set; }
    public bool PlayOnAwake { get; set; } = true;
    public bool DestroyWhenDone { get; set; }

    public IReadOnlyList<Particle> Particles => _particles;
    public bool IsPlaying => !double.IsNaN(_startedAt);
    public bool IsAlive => IsPlaying || _particles.Count > 0;

    protected internal override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        _startedAt = Engine.Time.Time;
        _emitted = 0;
        for (var i = 0; i < Burst; i++) Emit();
    }

    public void Stop() => _startedAt = double.NaN;

    internal void Advance(float dt, double now)
    {
        for (var i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= Lifetime) { _particles.RemoveAt(i); continue; }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            _particles[i] = p;
        }
        if (IsPlaying)
        {
            var elapsed = now - _startedAt;
            if (Rate > 0)
            {
                var due = Math.Min(elapsed, Duration) * Rate;
                while (_emitted + 1 <= due) { _emitted++; Emit(); }
            }
            if (elapsed >= Duration)
            {
                if (Looping) { _startedAt = now; _emitted = 0; for (var i = 0; i < Burst; i++) Emit(); }
                else Stop();
            }
        }
        if (!IsAlive && DestroyWhenDone) Engine.Destroy(GameObject);
    }

    public float AgeFraction(Particle p) => Lifetime <= 0 ? 1 : Math.Clamp(p.Age / Lifetime, 0, 1);

    private void Emit()
    {
        var rnd = Engine.VisualRandom;
        var angle = rnd.Range(0f, MathF.PI * 2);
        var speed = rnd.Range(SpeedMin, SpeedMax);
        var color = Palette.Length > 0 ? Palette[rnd.Range(0, Palette.Length)] : StartColor;
        _particles.Add(new Particle
        {
            Position = Transform.Position,
            Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            Color = color,
        });
    }
}

public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public Color32 Color;
}

/// <summary>Advances what follows objects once a frame, after the late updates.</summary>
internal static class Effects
{
    internal static void Advance(Engine engine)
    {
        var now = engine.Time.Time;
        var dt = engine.Time.DeltaTime;
        var comps = engine.EffectComponents;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case TrailRenderer t when !t.IsDestroyed: t.Advance(now); break;
                case ParticleEffect p when !p.IsDestroyed && p.GameObject.ActiveInHierarchy: p.Advance(dt, now); break;
            }
        }
    }
}
