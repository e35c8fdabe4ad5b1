/*
 * Proves that a headless run depends only on its seed and input script. Run builds a host, plays
 * the pile scene to a given frame and returns the host, which Snapshot turns into a list of exact
 * position and rotation bits for the tests to compare. The pile leans on the random source both
 * while it is built and while it plays, so one differing draw or physics result spreads to later
 * frames. The second class covers the script side: parsing, refused lines and clicks on named
 * buttons.
 */
using System.Numerics;
using Crumbo.Platform.Hosting;
using Crumbo.Platform.Physics;
using Crumbo.Platform.Rendering;

namespace Crumbo.Platform.Tests.Engine;

/// <summary>The same seed and the same input replay exactly.</summary>
public class DeterminismTests
{
    /// <summary>Pushes its body at random now and then, and spawns a ball where the player presses.</summary>
    private sealed class Shaker : Component
    {
        /// <summary>
        /// Found once in Awake, so the Rigidbody must be on the object by then. In a running scene
        /// Awake comes at once on adding, which is why Spawner adds the body before the Shaker.
        /// </summary>
        private Rigidbody? _body;
        protected internal override void Awake() => _body = GetComponent<Rigidbody>();
        protected internal override void FixedUpdate()
        {
            // A step without a push takes one draw here and a step with one takes three, so a
            // single differing value shifts the draws that follow.
            if (Random.Value < 0.05f) _body!.AddImpulse(new Vector2(Random.Range(-2f, 2f), Random.Range(0f, 4f)));
            // The integer range leaves out its upper bound, giving 0 to 99 and a one in a hundred
            // chance per step.
            if (Random.Range(0, 100) == 0) _body!.AddTorqueImpulse(Random.Range(-0.2f, 0.2f));
        }
    }

    private sealed class Spawner : Component
    {
        protected internal override void Update()
        {
            // Only the press itself spawns; the script's move and up events add no ball.
            if (!Input.PointerDown || Engine.MainCamera is not { } cam) return;
            var ball = Engine.CreateObject("spawned");
            ball.Transform.Position = cam.ScreenToWorldPoint(Input.PointerPosition);
            ball.AddComponent(new Rigidbody());
            ball.AddComponent(new CircleCollider { Radius = Random.Range(0.2f, 0.6f), Restitution = 0.5f });
            ball.AddComponent(new Shaker());
        }
    }

    /// <summary>
    /// Loads the pile only after the optional earlier scene has been stepped, then plays the
    /// script. The host is returned as it stands after the last frame so that callers can read its
    /// objects.
    /// </summary>
    private static HeadlessHost Run(int seed, InputScript script, int frames, int framesOfAnotherSceneBefore = 0)
    {
        var host = new HeadlessHost(e => e.Scenes.Register("Pile", 0, engine =>
        {
            var cam = engine.CreateObject("Main Camera");
            cam.Tag = Camera.MainCameraTag;
            cam.AddComponent(new Camera { OrthographicSize = 12 });
            cam.AddComponent(new Spawner());
            var floor = engine.CreateObject("floor");
            floor.Transform.Position = new Vector2(0, -10);
            floor.AddComponent(new BoxCollider { Size = new Vector2(40, 1) });
            // Takes the values -1 and 1, placing walls at x = -12 and 12. Their inner faces at
            // 11.5 enclose the bodies, which start between -10 and 10.
            for (var side = -1; side <= 1; side += 2)
            {
                var wall = engine.CreateObject("wall");
                wall.Transform.Position = new Vector2(side * 12, 0);
                wall.AddComponent(new BoxCollider { Size = new Vector2(1, 30) });
            }
            for (var i = 0; i < 120; i++)
            {
                var go = engine.CreateObject("body" + i);
                // The order of draws is part of the scene: x, y, rotation, then one size for a
                // circle (even i) or two for a box (odd i). Reordering them changes the pile a
                // seed produces.
                go.Transform.Position = new Vector2(engine.Random.Range(-10f, 10f), engine.Random.Range(-8f, 20f));
                go.Transform.Rotation = engine.Random.Range(0f, 360f);
                go.AddComponent(new Rigidbody());
                if (i % 2 == 0) go.AddComponent(new CircleCollider { Radius = engine.Random.Range(0.2f, 0.5f) });
                else go.AddComponent(new BoxCollider { Size = new Vector2(engine.Random.Range(0.3f, 1f), engine.Random.Range(0.3f, 1f)) });
                go.AddComponent(new Shaker());
            }
        }), seed: seed, log: TextWriter.Null);
        if (framesOfAnotherSceneBefore > 0)
        {
            // a scene of its own bodies (and no random draw), left part-way through a physics step
            host.Engine.Scenes.Register("Before", 1, engine =>
            {
                var ground = engine.CreateObject("ground");
                ground.Transform.Position = new Vector2(0, -6);
                ground.AddComponent(new BoxCollider { Size = new Vector2(30, 1) });
                for (var i = 0; i < 30; i++)
                {
                    var go = engine.CreateObject("crate" + i);
                    // Integer division gives five rows of six crates. Crate 13 sits at x = 1 - 3 =
                    // -2 and y = 2 * 1.1 = 2.2, with small gaps since a crate is 0.9 wide.
                    go.Transform.Position = new Vector2(i % 6 - 3f, i / 6 * 1.1f);
                    go.AddComponent(new Rigidbody());
                    go.AddComponent(new BoxCollider { Size = new Vector2(0.9f, 0.9f) });
                }
            });
            host.LoadScene("Before");
            host.Step(framesOfAnotherSceneBefore);
        }
        host.LoadScene("Pile");
        host.Run(script, frames);
        return host;
    }

    /// <summary>
    /// The Rigidbody filter drops the camera, floor and walls. Entries keep the engine's
    /// enumeration order, so a changed object order fails the comparison as well, and comparing
    /// bits allows no rounding tolerance.
    /// </summary>
    private static List<(int X, int Y, int R)> Snapshot(HeadlessHost host) =>
        host.Engine.EnumerateObjects()
            .Where(o => o.GetComponent<Rigidbody>() is not null)
            .Select(o => (EngineKit.Bits(o.Transform.Position.X), EngineKit.Bits(o.Transform.Position.Y), EngineKit.Bits(o.Transform.Rotation)))
            .ToList();

    /// <summary>
    /// One parsed instance is shared by several runs, so playing a script must leave it fit to be
    /// played again.
    /// </summary>
    private static readonly InputScript Script = InputScript.Parse("""
        # two presses that each drop a ball, one drag
        10 down 900 200
        11 up 900 200
        40 down 300 100
        41 move 350 120
        45 up 400 150
        90 key Space
        """);

    [Fact]
    public void Two_runs_with_the_same_seed_and_input_end_bit_for_bit_the_same()
    {
        var a = Snapshot(Run(42, Script, 240));
        var b = Snapshot(Run(42, Script, 240));
        // Guards the comparison below, which would also pass for two empty lists or for runs whose
        // presses spawned nothing.
        Assert.Equal(122, a.Count); // 120 bodies and the two dropped balls
        Assert.Equal(a, b);
    }

    /// <summary>A scene plays out the same whether it is the first or follows another: each starts with a new physics world and no game time owed to its steps.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void A_scene_that_follows_another_plays_out_as_it_does_first(int framesBefore)
    {
        // The reference is the pile loaded into a new host; the other run has one or seven frames
        // of crates behind it before the same pile loads.
        var first = Snapshot(Run(42, Script, 240));
        var after = Snapshot(Run(42, Script, 240, framesOfAnotherSceneBefore: framesBefore));
        Assert.Equal(first, after);
    }

    [Fact]
    public void Another_seed_or_other_input_gives_another_run()
    {
        var reference = Snapshot(Run(42, Script, 240));
        Assert.NotEqual(reference, Snapshot(Run(43, Script, 240)));
        // This script has a single press, so its run ends with 121 bodies instead of 122 and the
        // lists differ in length alone.
        Assert.NotEqual(reference, Snapshot(Run(42, InputScript.Parse("10 down 900 200\n11 up 900 200"), 240)));
    }

    [Fact]
    public void The_game_random_source_replays_its_sequence_for_a_seed()
    {
        var a = new GameRandom(7);
        var b = new GameRandom(7);
        var c = new GameRandom(8);
        // ToList fixes the values now; a lazy query would draw fresh numbers each time it was
        // read.
        var seqA = Enumerable.Range(0, 50).Select(_ => a.NextUInt()).ToList();
        Assert.Equal(seqA, Enumerable.Range(0, 50).Select(_ => b.NextUInt()));
        Assert.NotEqual(seqA, Enumerable.Range(0, 50).Select(_ => c.NextUInt()));
        for (var i = 0; i < 1000; i++)
        {
            // The integer range excludes its upper bound, so 9 must not appear, while the float
            // check accepts both ends.
            Assert.InRange(a.Range(3, 9), 3, 8);
            Assert.InRange(a.Range(-1f, 1f), -1f, 1f);
        }
        // By now the generator has moved far past its start, so getting the first value again
        // shows that reseeding resets its state fully.
        a.Reseed(7);
        Assert.Equal(seqA[0], a.NextUInt());
    }
}

/// <summary>The input file of scripted runs.</summary>
public class InputScriptTests
{
    [Fact]
    public void A_script_lists_its_events_by_frame_keeping_the_file_order_within_a_frame()
    {
        // Frame 5 is written first to force a sort, and the two events of frame 3 must keep their
        // order. The click's text runs to the end of the line, so a button name may hold a space.
        var script = InputScript.Parse("""
            # comment
            5 up 10 20

            3 down 1.5 2
            3 move 4 5
            0 key Space
            7 click Play Button
            """);
        Assert.Equal(new[]
        {
            new InputEvent(0, InputEventKind.Key, default, "Space"),
            new InputEvent(3, InputEventKind.Down, new Vector2(1.5f, 2), ""),
            new InputEvent(3, InputEventKind.Move, new Vector2(4, 5), ""),
            new InputEvent(5, InputEventKind.Up, new Vector2(10, 20), ""),
            new InputEvent(7, InputEventKind.Click, default, "Play Button"),
        }, script.Events);
    }

    /// <summary>
    /// Line numbers start at 1 and count blank and comment lines, hence 3 for the error after an
    /// empty line. NaN is refused although it parses as a float, and 99999999999 is too large for
    /// an int frame.
    /// </summary>
    [Theory]
    [InlineData("0 down 1 2\nx down 1 2", 2, "frame")]
    [InlineData("0 down 1 2\n\n-1 up 1 2", 3, "frame")]
    [InlineData("4 down 1", 1, "X and Y")]
    [InlineData("# fine\n4 move a 2", 2, "numbers")]
    [InlineData("4 up 1 NaN", 1, "numbers")]
    [InlineData("1 key Space\n2 jump", 2, "expected")]
    [InlineData("1 key Space\r\n2 fly 1 2\r\n", 2, "unknown event 'fly'")]
    [InlineData("99999999999 down 1 2", 1, "frame")]
    public void A_bad_line_is_refused_with_its_source_and_line_number(string text, int line, string why)
    {
        var ex = Assert.Throws<FormatException>(() => InputScript.Parse(text, "session.txt"));
        Assert.StartsWith($"session.txt:{line}: ", ex.Message);
        Assert.Contains(why, ex.Message);
    }

    [Fact]
    public void A_scripted_click_presses_the_named_button_and_a_missing_one_is_reported()
    {
        var log = new StringWriter();
        var host = new HeadlessHost(e => e.Scenes.Register("S", 0, engine =>
        {
            var canvas = engine.CreateObject("canvas");
            canvas.AddComponent(new UI.Canvas());
            canvas.CreateChild("Play").AddComponent(new UI.Button());
        }), log: log);
        host.LoadScene("S");
        var clicks = new List<long>();
        // Stores the frame number of each click, so the test checks when the button fired as well
        // as how often.
        host.Engine.Find("Play")!.GetComponent<UI.Button>()!.OnClick.AddListener(() => clicks.Add(host.Engine.Time.FrameCount));
        host.Run(InputScript.Parse("2 click Play\n3 click Missing"), 5);
        Assert.Equal(new long[] { 2 }, clicks);
        // A click on an unknown name is logged with its frame and does not stop the run.
        Assert.Contains("frame 3: no button \"Missing\"", log.ToString());
    }
}
