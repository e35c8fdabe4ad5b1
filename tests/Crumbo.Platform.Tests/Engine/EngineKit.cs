using System.Collections;
using System.Numerics;
using Crumbo.Platform.Hosting;
using Crumbo.Platform.Physics;
using Crumbo.Platform.Rendering;

namespace Crumbo.Platform.Tests.Engine;

/// <summary>Small fixtures shared by the engine tests.</summary>
internal static class EngineKit
{
    /// <summary>A headless host with an empty scene "Empty" loaded; errors in components fail the test.</summary>
    public static HeadlessHost EmptyHost(int seed = 0, TextWriter? log = null, float frameTime = HeadlessHost.DefaultFrameTime)
    {
        var host = new HeadlessHost(seed: seed, log: log ?? TextWriter.Null) { FrameTime = frameTime };
        host.Engine.Scenes.Register("Empty", 0, _ => { });
        host.LoadScene("Empty");
        return host;
    }

    /// <summary>The main camera at the origin, showing <paramref name="size"/> world units above and below.</summary>
    public static Camera AddCamera(HeadlessHost host, float size = 5f, Vector2 position = default)
    {
        var go = host.Engine.CreateObject("Main Camera");
        go.Tag = Camera.MainCameraTag;
        go.Transform.Position = position;
        return go.AddComponent(new Camera { OrthographicSize = size });
    }

    /// <summary>A fixed floor: a box 40 wide and 1 high whose top is at y = 0.</summary>
    public static GameObject AddFloor(HeadlessHost host, string tag = "Floor")
    {
        var floor = host.Engine.CreateObject("floor");
        floor.Tag = tag;
        floor.Transform.Position = new Vector2(0, -0.5f);
        floor.AddComponent(new BoxCollider { Size = new Vector2(40, 1) });
        return floor;
    }

    /// <summary>A dynamic ball of radius 0.5 at <paramref name="position"/>.</summary>
    public static GameObject AddBall(HeadlessHost host, Vector2 position, string name = "ball", string tag = "Ball", float gravityScale = 1f)
    {
        var ball = host.Engine.CreateObject(name);
        ball.Tag = tag;
        ball.Transform.Position = position;
        ball.AddComponent(new Rigidbody { GravityScale = gravityScale });
        ball.AddComponent(new CircleCollider { Radius = 0.5f });
        return ball;
    }

    /// <summary>Bits of a float, for comparisons that must be exact.</summary>
    public static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
}

/// <summary>
/// A component that writes every call it gets to a log (shared between probes when given one) and runs
/// optional hooks, so a test can see the engine's order of calls.
/// </summary>
internal sealed class Probe : Component
{
    public Probe(List<string>? log = null, string label = "") { Log = log ?? new List<string>(); Label = label; }

    public List<string> Log { get; }
    public string Label { get; }
    /// <summary>A value a builder sets after adding the component; Awake writes what it saw.</summary>
    public int BuilderValue { get; set; }

    public Action<Probe>? OnFixedHook, OnUpdateHook, OnDestroyHook;
    public Action<Probe, Collision>? OnEnterHook;

    /// <summary>When false the probe does not write the per-frame calls (Fixed, Update, Late).</summary>
    public bool LogFrames { get; set; } = true;

    private void Write(string what) => Log.Add(Label.Length == 0 ? what : $"{Label}:{what}");

    protected internal override void Awake() => Write($"Awake {BuilderValue}");
    protected internal override void OnEnable() => Write("Enable");
    protected internal override void Start() => Write("Start");
    protected internal override void FixedUpdate() { if (LogFrames) Write("Fixed"); OnFixedHook?.Invoke(this); }
    protected internal override void Update() { if (LogFrames) Write("Update"); OnUpdateHook?.Invoke(this); }
    protected internal override void LateUpdate() { if (LogFrames) Write("Late"); }
    protected internal override void OnDisable() => Write("Disable");
    protected internal override void OnDestroy() { Write("Destroy"); OnDestroyHook?.Invoke(this); }

    protected internal override void OnCollisionEnter(Collision c) { Write("enter " + c.Tag); OnEnterHook?.Invoke(this, c); }
    protected internal override void OnCollisionStay(Collision c) => Write("stay " + c.Tag);
    protected internal override void OnCollisionExit(Collision c) => Write("exit " + c.Tag);
    protected internal override void OnTriggerEnter(Collider other) => Write("trigger enter " + other.Tag);
    protected internal override void OnTriggerStay(Collider other) => Write("trigger stay " + other.Tag);
    protected internal override void OnTriggerExit(Collider other) => Write("trigger exit " + other.Tag);
    protected internal override void OnPointerDown() => Write("PointerDown");
    protected internal override void OnPointerDrag() => Write("PointerDrag");
    protected internal override void OnPointerUp() => Write("PointerUp");

    public Routine Run(IEnumerator body) => StartCoroutine(body);

    /// <summary>Calls counted by kind, for tests that only care how many.</summary>
    public int Count(string what) => Log.Count(l => l == what);
}
