using System.Diagnostics;
using System.Numerics;
using Crumbo.Platform;
using Crumbo.Platform.Physics;
using Crumbo.Platform.Rendering;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Crumbo.Cli.Bench;

/// <summary>
/// Frame cost of the engine layer: a scene of 500 physics bodies with components, against the bare
/// physics world stepping the same bodies, in the same run. The difference is our layer's own cost.
/// The warm-up lets the pile settle and the runtime finish compiling the hot paths, so the figures are
/// the steady state rather than the first seconds.
/// </summary>
public static class EngineBench
{
    public const int Bodies = 500;
    private const float FrameTime = 1f / 60f;

    /// <summary>A component of the kind the game puts on its bricks: reads its body and counts.</summary>
    private sealed class Counter : Component
    {
        public int Frames;
        public int Contacts;
        private Rigidbody? _body;
        protected override void Awake() => _body = GetComponent<Rigidbody>();
        protected override void Update()
        {
            Frames++;
            if (_body is not null && _body.Velocity.LengthSquared() > 1e6f) _body.Velocity = Vector2.Zero;
        }
        protected override void OnCollisionEnter(Collision collision) => Contacts++;
    }

    public static void Run(TextWriter output, int warmup = 480, int measured = 600)
    {
        var ours = MeasureEngine(warmup, measured);
        var bare = MeasureBare(warmup, measured);
        output.WriteLine($"engine: {Bodies} bodies with components, {measured} frames after {warmup} warm-up frames");
        output.WriteLine($"  engine layer   median {ours.Median,8:F1} us/frame   p99 {ours.P99,8:F1} us/frame   {ours.BytesPerFrame,8:F0} bytes allocated/frame");
        output.WriteLine($"  bare physics   median {bare.Median,8:F1} us/frame   p99 {bare.P99,8:F1} us/frame   {bare.BytesPerFrame,8:F0} bytes allocated/frame");
        output.WriteLine($"  ratio (engine / bare): median {ours.Median / bare.Median:F2}x   p99 {ours.P99 / bare.P99:F2}x");
    }

    private readonly record struct Figures(double Median, double P99, double BytesPerFrame);

    /// <summary>Where the bodies start: a few stacks of boxes and a rain of balls over a floor.</summary>
    private static IEnumerable<(Vector2 Position, bool Circle)> Layout()
    {
        for (var i = 0; i < Bodies; i++)
        {
            var column = i % 25;
            var row = i / 25;
            yield return (new Vector2(-24 + column * 2f, 1 + row * 1.2f), i % 3 == 0);
        }
    }

    private static Figures MeasureEngine(int warmup, int measured)
    {
        var engine = new Engine(seed: 1, log: TextWriter.Null);
        engine.Scenes.Register("bench", 0, e =>
        {
            var cam = e.CreateObject("Main Camera");
            cam.Tag = Camera.MainCameraTag;
            cam.AddComponent(new Camera { OrthographicSize = 16 });
            var floor = e.CreateObject("Floor");
            floor.Tag = "Floor";
            floor.Transform.Position = new Vector2(0, -1);
            floor.AddComponent(new BoxCollider { Size = new Vector2(60, 1) });
            var n = 0;
            foreach (var (pos, circle) in Layout())
            {
                var go = e.CreateObject("Body" + n++);
                go.Tag = "Box";
                go.Transform.Position = pos;
                go.AddComponent(new Rigidbody());
                if (circle) go.AddComponent(new CircleCollider { Radius = 0.45f });
                else go.AddComponent(new BoxCollider { Size = new Vector2(0.9f, 0.9f) });
                go.AddComponent(new SpriteRenderer { Sprite = "brick" });
                go.AddComponent(new Counter());
            }
        });
        engine.Scenes.LoadSceneNow("bench");
        return Measure(() => engine.Frame(FrameTime), warmup, measured);
    }

    private static Figures MeasureBare(int warmup, int measured)
    {
        var world = new AetherWorld(new AVector2(0, -9.81f));
        var floor = world.CreateBody(new AVector2(0, -1), 0, AetherBodyType.Static);
        floor.CreateRectangle(60, 1, 1, AVector2.Zero).Friction = 0.4f;
        foreach (var (pos, circle) in Layout())
        {
            // the same bodies as the engine's: its default friction and turning damping
            var body = world.CreateBody(new AVector2(pos.X, pos.Y), 0, AetherBodyType.Dynamic);
            body.AngularDamping = 0.05f;
            var fixture = circle ? body.CreateCircle(0.45f, 1) : body.CreateRectangle(0.9f, 0.9f, 1, AVector2.Zero);
            fixture.Friction = 0.4f;
        }
        // the engine steps physics in 0.02 s steps inside 1/60 s frames; do the same here
        var accumulator = 0.0;
        return Measure(() =>
        {
            accumulator += FrameTime;
            while (accumulator >= 0.02 - 1e-6) { accumulator -= 0.02; world.Step(0.02f); }
        }, warmup, measured);
    }

    private static Figures Measure(Action frame, int warmup, int measured)
    {
        for (var i = 0; i < warmup; i++) frame();
        var times = new double[measured];
        GC.Collect();
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (var i = 0; i < measured; i++)
        {
            sw.Restart();
            frame();
            times[i] = sw.Elapsed.TotalMicroseconds;
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Array.Sort(times);
        return new Figures(times[measured / 2], times[(int)Math.Min(measured - 1, Math.Ceiling(measured * 0.99) - 1)], bytes / (double)measured);
    }
}
