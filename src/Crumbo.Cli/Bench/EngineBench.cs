using System.Diagnostics;
using System.Numerics;
using Crumbo.Platform;
using Crumbo.Platform.Physics;
using Crumbo.Platform.Rendering;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherCategory = nkast.Aether.Physics2D.Dynamics.Category;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Crumbo.Cli.Bench;

/// <summary>
/// Frame cost of the engine layer: a scene of 500 physics bodies with components, against a bare physics
/// world stepping the same bodies, in the same run. The two sides are built in the same order with the
/// same settings and stepped on the same frames, and their bodies are compared bit for bit after every
/// block, so both always do the same physics work and the difference is our layer's own cost.
/// <para>
/// Two regimes are measured apart, because they cost very differently: the bodies kept awake (sleeping
/// off on both sides), and a resting pile (sleeping on, measured only once every body on both sides is
/// asleep, which is checked before and after). Frames run in blocks, engine and bare taking turns, so a
/// machine busy with other work weighs on both alike.
/// </para>
/// </summary>
public static class EngineBench
{
    public const int Bodies = 500;
    private const float FrameTime = 1f / 60f;
    private const int BlockFrames = 60;

    /// <summary>A component of the kind the game puts on its bricks: reads its body and counts its hits.</summary>
    private sealed class Counter : Component
    {
        public static long Contacts;
        private Rigidbody? _body;
        protected override void Awake() => _body = GetComponent<Rigidbody>();
        protected override void Update()
        {
            if (_body is not null && _body.Velocity.LengthSquared() > 1e6f) _body.Velocity = Vector2.Zero;
        }
        protected override void OnCollisionEnter(Collision collision) => Contacts++;
    }

    /// <summary>Measures both regimes and prints their figures; false when a regime did not hold (the sides parted, or the pile did not sleep).</summary>
    public static bool Run(TextWriter output, int measured = 1200, int bodies = Bodies)
    {
        output.WriteLine($"engine: {bodies} bodies with components against the bare physics world stepping the same bodies;");
        output.WriteLine($"  {measured} frames per side and regime, in blocks of {BlockFrames} taking turns; {MachineLoad()}");
        var (awakeSame, _) = Measure(output, sleeping: false, measured, bodies);
        var (restingSame, allAsleep) = Measure(output, sleeping: true, measured, bodies);
        output.WriteLine(awakeSame && restingSame
            ? "  physics: the engine's bodies matched the bare world's bit for bit after every block"
            : "  physics: THE ENGINE'S BODIES WENT ANOTHER WAY THAN THE BARE WORLD'S: the figures above do not compare the same work");
        return awakeSame && restingSame && allAsleep;
    }

    /// <summary>One regime: warm-up, then the interleaved blocks; whether the two sides' bodies stayed together, and whether all slept throughout.</summary>
    private static (bool Same, bool AllAsleep) Measure(TextWriter output, bool sleeping, int measured, int bodies)
    {
        var twin = new Twin(sleeping, bodies);
        // the awake pile settles in about 800 frames; the resting one is measured once all of it sleeps
        var warmup = twin.WarmUp(minimum: 900, maximum: sleeping ? 6000 : 900, untilAsleep: sleeping);
        var startEngine = twin.EngineAwake();
        var startBare = twin.BareAwake();
        var ours = new double[measured];
        var bare = new double[measured];
        long oursBytes = 0, bareBytes = 0;
        var contactsBefore = Counter.Contacts;
        var same = twin.Matches();
        var sw = new Stopwatch();
        for (var done = 0; done < measured; done += BlockFrames)
        {
            var frames = Math.Min(BlockFrames, measured - done);
            var engineFirst = done / BlockFrames % 2 == 0;
            for (var turn = 0; turn < 2; turn++)
            {
                var engineTurn = (turn == 0) == engineFirst;
                var times = engineTurn ? ours : bare;
                var before = GC.GetAllocatedBytesForCurrentThread();
                for (var i = 0; i < frames; i++)
                {
                    sw.Restart();
                    if (engineTurn) twin.EngineFrame(); else twin.BareFrame();
                    times[done + i] = sw.Elapsed.TotalMicroseconds;
                }
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (engineTurn) oursBytes += bytes; else bareBytes += bytes;
            }
            same &= twin.Matches();
        }
        var contacts = Counter.Contacts - contactsBefore;
        var endEngine = twin.EngineAwake();
        var endBare = twin.BareAwake();

        var forming = twin.FormingBytesPerFrame;
        var o = Figures.Of(ours, oursBytes);
        var b = Figures.Of(bare, bareBytes);
        var allAsleep = startEngine + startBare + endEngine + endBare == 0;
        if (sleeping)
        {
            output.WriteLine($"  resting pile (sleeping on; measured after {warmup} warm-up frames)");
            output.WriteLine(allAsleep
                ? $"    asleep: {bodies}/{bodies} bodies on both sides at the start and at the end"
                : $"    NOT A RESTING PILE: awake at the start {startEngine} (engine) {startBare} (bare), at the end {endEngine} (engine) {endBare} (bare)");
        }
        else
        {
            output.WriteLine($"  awake (sleeping off on both sides; measured after {warmup} warm-up frames)");
            output.WriteLine($"    awake: {bodies - endEngine}/{bodies} bodies asleep on the engine's side, {bodies - endBare}/{bodies} on the bare side at the end");
        }
        output.WriteLine($"    engine layer   median {o.Median,8:F1} us/frame   p99 {o.P99,8:F1} us/frame   {o.BytesPerFrame,8:F0} bytes allocated/frame");
        output.WriteLine($"    bare physics   median {b.Median,8:F1} us/frame   p99 {b.P99,8:F1} us/frame   {b.BytesPerFrame,8:F0} bytes allocated/frame");
        output.WriteLine($"    ratio (engine / bare): median {o.Median / b.Median:F2}x   p99 {o.P99 / b.P99:F2}x   "
            + $"engine's own allocations {o.BytesPerFrame - b.BytesPerFrame:F0} bytes/frame ({contacts} collision-enter calls)");
        output.WriteLine($"    while the pile formed (warm-up): engine's own allocations {forming.Engine - forming.Bare:F0} bytes/frame (bare physics {forming.Bare:F0})");
        return (same, allAsleep);
    }

    private readonly record struct Figures(double Median, double P99, double BytesPerFrame)
    {
        public static Figures Of(double[] times, long bytes)
        {
            var sorted = (double[])times.Clone();
            Array.Sort(sorted);
            var n = sorted.Length;
            return new Figures(sorted[n / 2], sorted[(int)Math.Min(n - 1, Math.Ceiling(n * 0.99) - 1)], bytes / (double)n);
        }
    }

    private static string MachineLoad()
    {
        try
        {
            var load = File.ReadAllText("/proc/loadavg").Split(' ')[0];
            return $"load average {load} on {Environment.ProcessorCount} cores";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return $"{Environment.ProcessorCount} cores"; }
    }

    /// <summary>Where the bodies start: a grid of boxes and balls over a floor between two walls, dropped together.</summary>
    private static IEnumerable<(Vector2 Position, bool Circle)> Layout(int bodies)
    {
        for (var i = 0; i < bodies; i++)
        {
            var column = i % 25;
            var row = i / 25;
            yield return (new Vector2(-24 + column * 2f, 1 + row * 1.2f), i % 3 == 0);
        }
    }

    /// <summary>
    /// The engine's scene and the bare world with the same bodies. The bare world is built the way the
    /// engine builds its own: all bodies first, then the shapes in the order their colliders were made
    /// (the floor's and the walls' first, each on a fixed body of its own), with the engine's default settings.
    /// </summary>
    private sealed class Twin
    {
        private const float DegToRad = MathF.PI / 180f;
        private const float Radius = 0.45f, Side = 0.9f, Friction = 0.4f, AngularDamping = 0.05f;
        private static readonly Vector2 FloorAt = new(0, -1), FloorSize = new(60, 1), WallSize = new(1, 40);
        // walls at the floor's ends, or balls roll off and fall for ever, awake
        private static readonly Vector2[] WallsAt = [new(-30.5f, 18), new(30.5f, 18)];

        private readonly Engine _engine;
        private readonly List<Rigidbody> _ours = new();
        private readonly AetherWorld _world;
        private readonly List<AetherBody> _bare = new();
        private readonly float _fixedDt;
        private double _accumulator;

        public Twin(bool sleeping, int bodies)
        {
            _engine = new Engine(seed: 1, log: TextWriter.Null);
            _engine.Scenes.Register("bench", 0, e =>
            {
                var cam = e.CreateObject("Main Camera");
                cam.Tag = Camera.MainCameraTag;
                cam.AddComponent(new Camera { OrthographicSize = 16 });
                var floor = e.CreateObject("Floor");
                floor.Tag = "Floor";
                floor.Transform.Position = FloorAt;
                floor.AddComponent(new BoxCollider { Size = FloorSize, Friction = Friction });
                foreach (var at in WallsAt)
                {
                    var wall = e.CreateObject("Wall");
                    wall.Transform.Position = at;
                    wall.AddComponent(new BoxCollider { Size = WallSize, Friction = Friction });
                }
                var n = 0;
                foreach (var (pos, circle) in Layout(bodies))
                {
                    var go = e.CreateObject("Body" + n++);
                    go.Tag = "Box";
                    go.Transform.Position = pos;
                    _ours.Add(go.AddComponent(new Rigidbody { SleepingAllowed = sleeping, AngularDamping = AngularDamping }));
                    if (circle) go.AddComponent(new CircleCollider { Radius = Radius, Friction = Friction });
                    else go.AddComponent(new BoxCollider { Size = new Vector2(Side, Side), Friction = Friction });
                    go.AddComponent(new SpriteRenderer { Sprite = "brick" });
                    go.AddComponent(new Counter());
                }
            });
            _engine.Scenes.LoadSceneNow("bench");
            _fixedDt = _engine.Time.FixedDeltaTime;

            var gravity = _engine.Physics.Gravity;
            _world = new AetherWorld(new AVector2(gravity.X, gravity.Y));
            var layout = Layout(bodies).ToList();
            foreach (var (pos, _) in layout)
            {
                var body = _world.CreateBody(new AVector2(pos.X, pos.Y), 0f);
                body.BodyType = AetherBodyType.Dynamic;
                body.LinearDamping = 0f;
                body.AngularDamping = AngularDamping;
                body.FixedRotation = false;
                body.IsBullet = false;
                body.IgnoreGravity = false;
                body.LinearVelocity = AVector2.Zero;
                body.AngularVelocity = 0f;
                if (!sleeping) body.SleepingAllowed = false;
                _bare.Add(body);
            }
            var floorBody = _world.CreateBody(new AVector2(FloorAt.X, FloorAt.Y), 0f, AetherBodyType.Static);
            Finish(floorBody.CreatePolygon(Box(FloorSize), 1f));
            foreach (var at in WallsAt)
                Finish(_world.CreateBody(new AVector2(at.X, at.Y), 0f, AetherBodyType.Static).CreatePolygon(Box(WallSize), 1f));
            for (var i = 0; i < layout.Count; i++)
                Finish(layout[i].Circle ? _bare[i].CreateCircle(Radius, 1f, AVector2.Zero) : _bare[i].CreatePolygon(Box(new Vector2(Side, Side)), 1f));
        }

        private static nkast.Aether.Physics2D.Common.Vertices Box(Vector2 size) =>
            nkast.Aether.Physics2D.Common.PolygonTools.CreateRectangle(size.X / 2, size.Y / 2, AVector2.Zero, 0f);

        private static void Finish(nkast.Aether.Physics2D.Dynamics.Fixture f)
        {
            f.IsSensor = false;
            f.Friction = Friction;
            f.Restitution = 0f;
            f.CollisionCategories = AetherCategory.Cat1;
        }

        public void EngineFrame() => _engine.Frame(FrameTime);

        /// <summary>The engine's fixed steps inside a frame, to the same rounding.</summary>
        public void BareFrame()
        {
            _accumulator += FrameTime;
            while (_accumulator >= _fixedDt - 1e-6)
            {
                _accumulator -= _fixedDt;
                _world.Step(_fixedDt);
            }
            if (_accumulator > _fixedDt) _accumulator = 0;
        }

        /// <summary>Frames counted in the warm-up's allocation figures: after the first ones, where the runtime warms up.</summary>
        private const int CountAllocationsFrom = 120;

        /// <summary>Bytes each side allocated while the pile formed (warm-up frames from <see cref="CountAllocationsFrom"/> on), per frame.</summary>
        public (double Engine, double Bare) FormingBytesPerFrame { get; private set; }

        /// <summary>Runs both sides for at least <paramref name="minimum"/> frames, and on until all sleep when asked; the frames run.</summary>
        public int WarmUp(int minimum, int maximum, bool untilAsleep)
        {
            var frames = 0;
            long engineBytes = 0, bareBytes = 0;
            while (frames < maximum && (frames < minimum || (untilAsleep && EngineAwake() + BareAwake() > 0)))
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                EngineFrame();
                var between = GC.GetAllocatedBytesForCurrentThread();
                BareFrame();
                var after = GC.GetAllocatedBytesForCurrentThread();
                if (frames >= CountAllocationsFrom) { engineBytes += between - before; bareBytes += after - between; }
                frames++;
            }
            var counted = Math.Max(1, frames - CountAllocationsFrom);
            FormingBytesPerFrame = (engineBytes / (double)counted, bareBytes / (double)counted);
            return frames;
        }

        public int EngineAwake() => _ours.Count(rb => !rb.IsSleeping);
        public int BareAwake() => _bare.Count(b => b.Awake);

        /// <summary>Whether every body of the engine stands where its bare twin does, to the bit.</summary>
        public bool Matches()
        {
            for (var i = 0; i < _bare.Count; i++)
            {
                var p = _ours[i].Transform.Position;
                var q = _bare[i].Position;
                if (BitConverter.SingleToInt32Bits(p.X) != BitConverter.SingleToInt32Bits(q.X)
                    || BitConverter.SingleToInt32Bits(p.Y) != BitConverter.SingleToInt32Bits(q.Y)
                    || BitConverter.SingleToInt32Bits(_ours[i].Transform.Rotation) != BitConverter.SingleToInt32Bits(_bare[i].Rotation / DegToRad))
                    return false;
            }
            return true;
        }
    }
}
