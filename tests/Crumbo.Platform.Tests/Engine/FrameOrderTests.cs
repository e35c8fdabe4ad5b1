/*
 * Pins down the engine's frame contract: the order of callbacks, when new objects wake and start,
 * how game time becomes fixed physics steps, and when removals happen. Each test builds a headless
 * host, attaches components that log their callbacks, steps a chosen number of frames and compares
 * the log with the expected sequence. Frame times are picked against the 0.02 s physics step, so
 * changing one also changes how many fixed calls a log should hold. Objects can be added through a
 * scene builder, which delays Awake, or to a running scene, which does not.
 */
using System.Collections;
using System.Numerics;
using Crumbo.Platform.Hosting;
using Crumbo.Platform.Physics;

namespace Crumbo.Platform.Tests.Engine;

public class FrameOrderTests
{
    /// <summary>
    /// Writes its callbacks in the order received. Awake also writes Value, which shows whether the
    /// builder had finished by then.
    /// </summary>
    private sealed class Recorder : Component
    {
        public List<string> Log { get; } = new();
        public int Value;
        protected internal override void Awake() => Log.Add($"Awake {Value}");
        protected internal override void Start() => Log.Add("Start");
        protected internal override void FixedUpdate() => Log.Add("Fixed");
        protected internal override void Update() => Log.Add("Update");
        protected internal override void LateUpdate() => Log.Add("Late");
        protected internal override void OnDestroy() => Log.Add("Destroy");
    }

    [Fact]
    public void One_frame_runs_start_fixed_steps_update_late_in_that_order_and_awake_sees_builder_values()
    {
        var host = new HeadlessHost();
        // Created outside the builder so the test can still read its log after the scene has
        // loaded.
        var rec = new Recorder();
        host.Engine.Scenes.Register("S", 0, e =>
        {
            var go = e.CreateObject("a");
            go.AddComponent(rec);
            rec.Value = 7; // set by the builder after AddComponent, before Awake
        });
        host.LoadScene("S");
        host.FrameTime = 0.04f; // two physics steps
        host.Step();
        Assert.Equal(new[] { "Awake 7", "Start", "Fixed", "Fixed", "Update", "Late" }, rec.Log);
    }

    [Fact]
    public void A_removal_takes_effect_at_the_end_of_the_frame_with_its_callback()
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register("S", 0, _ => { });
        host.LoadScene("S");
        var go = host.Engine.CreateObject("victim");
        var rec = go.AddComponent(new Recorder());
        host.Step();
        // Only requests the removal. Until the next frame ends the object still counts as alive
        // and can be found by name, so code running in between may meet it.
        host.Engine.Destroy(go);
        Assert.False(go.IsDestroyed);
        Assert.NotNull(host.Engine.Find("victim"));
        host.Step();
        Assert.True(go.IsDestroyed);
        Assert.Null(host.Engine.Find("victim"));
        Assert.Equal("Destroy", rec.Log[^1]);
    }

    /// <summary>
    /// Tick is a named method because the test cancels its schedule by that name; a lambda would
    /// give it no name to use.
    /// </summary>
    private sealed class Scheduled : Component
    {
        public int Calls;
        public void Tick() => Calls++;
    }

    [Fact]
    public void Scheduled_calls_run_in_game_time_and_stand_still_at_time_scale_zero()
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register("S", 0, _ => { });
        host.LoadScene("S");
        var s = host.Engine.CreateObject("s").AddComponent(new Scheduled());
        s.InvokeRepeating(s.Tick, 0.5f, 0.5f);
        // Calls are due at 0.5 and 1.0 s. The extra 0.01 s keeps rounding in the summed frame
        // times from leaving the second one just out of reach.
        host.RunSeconds(1.01f);
        Assert.Equal(2, s.Calls);
        host.Engine.Time.TimeScale = 0;
        // Three seconds of frames add no game time at scale zero, so the call due at 1.5 s stays
        // pending.
        host.RunSeconds(3f);
        Assert.Equal(2, s.Calls);
        host.Engine.Time.TimeScale = 1;
        // Cancelled only after the scale is back at 1. Without the cancel, the two seconds that
        // follow would bring four more calls.
        s.CancelInvoke(nameof(Scheduled.Tick));
        host.RunSeconds(2f);
        Assert.Equal(2, s.Calls);
    }

    private sealed class Falling : Component
    {
        public List<string> Contacts { get; } = new();
        protected internal override void OnCollisionEnter(Collision c) => Contacts.Add("enter " + c.Tag);
        protected internal override void OnCollisionExit(Collision c) => Contacts.Add("exit " + c.Tag);
    }

    [Fact]
    public void A_falling_ball_lands_on_the_floor_with_one_enter_call()
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register("S", 0, _ => { });
        host.LoadScene("S");
        var floor = host.Engine.CreateObject("floor");
        floor.Tag = "Floor";
        // With its centre at the origin and a height of 1, the floor's top is at y = 0.5, so a
        // ball of radius 0.5 comes to rest at y = 1.
        floor.AddComponent(new BoxCollider { Size = new Vector2(20, 1) });
        var ball = host.Engine.CreateObject("ball");
        ball.Transform.Position = new Vector2(0, 5);
        ball.AddComponent(new Rigidbody());
        ball.AddComponent(new CircleCollider { Radius = 0.5f });
        var f = ball.AddComponent(new Falling());
        host.RunSeconds(3f);
        // The exact list also rules out an exit, so a ball that bounced clear of the floor or
        // flickered in its resting contact would fail.
        Assert.Equal(new[] { "enter Floor" }, f.Contacts);
        Assert.InRange(ball.Transform.Position.Y, 0.9f, 1.1f);
    }
}

/// <summary>Every phase of one frame, in the documented order, seen by one component.</summary>
public class FramePhaseTests
{
    private sealed class Phases : Component
    {
        public List<string> Log { get; } = new();
        /// <summary>
        /// Stays false through the first frame, which only sets up the scheduled call and the
        /// routine, so the log begins with the second frame.
        /// </summary>
        public bool Armed;

        protected internal override void Start()
        {
            Invoke(Scheduled, 0.01f); // due at 0.03 s: in the second frame of 0.02 s
            StartCoroutine(Body());
        }

        /// <summary>
        /// Runs to its first yield in the first frame, resumes in the second after the scheduled
        /// call, and then waits once more until drawing is done.
        /// </summary>
        private IEnumerator Body()
        {
            yield return null;
            Log.Add("Routine");
            yield return new WaitForEndOfFrame();
            Log.Add("EndOfFrame");
        }

        private void Scheduled() => Log.Add("Invoke");

        protected internal override void OnPointerDown() => Log.Add("PointerDown");
        protected internal override void FixedUpdate() { if (Armed) Log.Add("Fixed"); }
        protected internal override void Update() { if (Armed) Log.Add("Update"); }
        protected internal override void LateUpdate()
        {
            // Without this guard the object would remove itself in the first frame and the second
            // would have nothing to record.
            if (!Armed) return;
            Log.Add("Late");
            // Asked for before drawing, yet the draw and end-of-frame entries still follow: a
            // pending removal does not stop the waiting routine from finishing this frame.
            Destroy(GameObject);
        }
        protected internal override void OnDestroy() => Log.Add("Destroy");
    }

    [Fact]
    public void Pointer_then_fixed_then_update_scheduled_routine_late_draw_end_of_frame_and_removal_last()
    {
        var host = EngineKit.EmptyHost(frameTime: 0.02f);
        EngineKit.AddCamera(host);
        var go = host.Engine.CreateObject("phases");
        // Gives the press something to hit. The box lies at the world origin, the point that is
        // later converted to screen coordinates for the pointer.
        go.AddComponent(new BoxCollider());
        var p = go.AddComponent(new Phases());
        host.Engine.DrawHook = () => { if (p.Armed) p.Log.Add("Draw"); };
        host.Step(); // first frame: Start schedules the call and starts the routine
        Assert.Empty(p.Log);

        p.Armed = true;
        host.PointerDown(host.WorldToScreen(Vector2.Zero));
        host.Step();

        Assert.Equal(new[] { "PointerDown", "Fixed", "Update", "Invoke", "Routine", "Late", "Draw", "EndOfFrame", "Destroy" }, p.Log);
        Assert.True(go.IsDestroyed);
    }

    /// <summary>Where a new object is made during a frame.</summary>
    public enum MadeIn { FixedUpdate, Update, LateUpdate, ScheduledCall, Routine, PostedWork, DrawHook, EndOfFrame, OnDestroy }

    /// <summary>
    /// Creates one probed object from the phase named by Where. Start arranges the phases that need
    /// scheduling or a hook, and the overrides below cover the others.
    /// </summary>
    private sealed class Spawner : Component
    {
        public MadeIn Where;
        public Probe? Made;
        public List<string> Log = new();

        private void Spawn()
        {
            // Several of these phases recur every frame; the check keeps it to one object so that
            // the log holds a single life.
            if (Made is not null) return;
            var go = Engine.CreateObject("made");
            Made = go.AddComponent(new Probe(Log));
        }

        protected internal override void Start()
        {
            switch (Where)
            {
                case MadeIn.ScheduledCall: Invoke(Spawn, 0.05f); break;
                case MadeIn.Routine: StartCoroutine(Wait(new WaitForSeconds(0.05f))); break;
                case MadeIn.EndOfFrame: StartCoroutine(Wait(new WaitForEndOfFrame())); break;
                case MadeIn.PostedWork: Engine.Post(Spawn); break;
                case MadeIn.DrawHook: Engine.DrawHook = Spawn; break;
                // The removal leads to OnDestroy, which then creates the object while the engine
                // is in the middle of removing this one.
                case MadeIn.OnDestroy: Destroy(GameObject); break;
            }
        }

        private IEnumerator Wait(object wait)
        {
            yield return wait;
            Spawn();
        }

        protected internal override void FixedUpdate() { if (Where == MadeIn.FixedUpdate) Spawn(); }
        protected internal override void Update() { if (Where == MadeIn.Update) Spawn(); }
        protected internal override void LateUpdate() { if (Where == MadeIn.LateUpdate) Spawn(); }
        protected internal override void OnDestroy() { if (Where == MadeIn.OnDestroy) Spawn(); }
    }

    [Theory]
    [InlineData(MadeIn.FixedUpdate)]
    [InlineData(MadeIn.Update)]
    [InlineData(MadeIn.LateUpdate)]
    [InlineData(MadeIn.ScheduledCall)]
    [InlineData(MadeIn.Routine)]
    [InlineData(MadeIn.PostedWork)]
    [InlineData(MadeIn.DrawHook)]
    [InlineData(MadeIn.EndOfFrame)]
    [InlineData(MadeIn.OnDestroy)]
    public void An_object_made_during_a_frame_is_awoken_at_once_and_started_before_its_first_update(MadeIn where)
    {
        var host = EngineKit.EmptyHost(frameTime: 0.02f);
        // Where is set in the initializer because Start reads it on the first step.
        var spawner = host.Engine.CreateObject("spawner").AddComponent(new Spawner { Where = where });
        // Six frames make 0.12 s, enough for the 0.05 s waits to end and for the new object to go
        // through whole frames afterwards.
        host.Step(6);

        Assert.NotNull(spawner.Made);
        // Only the first three entries are fixed, since which frame call comes next depends on the
        // phase that made the object.
        Assert.Equal(new[] { "Awake 0", "Enable", "Start" }, spawner.Log.Take(3));
        Assert.Equal(1, spawner.Made!.Count("Start"));
        Assert.Contains("Update", spawner.Log);
        Assert.Contains("Fixed", spawner.Log);
    }
}

/// <summary>Game time, the time scale and the fixed physics step.</summary>
public class TimeStepTests
{
    /// <summary>
    /// Expected steps are frame time * scale * frames / 0.02. For 1/60 s at half scale over 60
    /// frames that is 0.5 / 0.02 = 25.
    /// </summary>
    [Theory]
    // frame time, time scale, frames, expected physics steps
    [InlineData(0.02f, 1f, 50, 50)]
    [InlineData(1f / 60f, 1f, 60, 50)]
    [InlineData(0.05f, 1f, 20, 50)]
    [InlineData(1f / 60f, 0.5f, 60, 25)]
    [InlineData(1f / 60f, 0f, 60, 0)]
    [InlineData(1f / 30f, 2f, 30, 100)]
    public void Physics_steps_follow_scaled_game_time_in_fixed_steps(float frameTime, float timeScale, int frames, int expectedSteps)
    {
        var host = EngineKit.EmptyHost(frameTime: frameTime);
        host.Engine.Time.TimeScale = timeScale;
        var probe = host.Engine.CreateObject("p").AddComponent(new Probe());
        // A set keeps distinct values only, so a single entry proves that the fixed calls all saw
        // the same delta, whatever the frame time or scale.
        var fixedDeltas = new HashSet<float>();
        probe.OnFixedHook = self => fixedDeltas.Add(self.Engine.Time.DeltaTime);
        float? updateDelta = null;
        probe.OnUpdateHook = self => updateDelta = self.Engine.Time.DeltaTime;
        host.Step(frames);

        // One step fewer is accepted because rounding in the added frame times can leave the last
        // step just short of due.
        Assert.InRange(probe.Count("Fixed"), expectedSteps - 1, expectedSteps);
        Assert.Equal(frames, probe.Count("Update"));
        Assert.Equal(frameTime * timeScale, updateDelta!.Value, 6);
        if (expectedSteps > 0) Assert.Equal(new[] { GameTime.DefaultFixedDeltaTime }, fixedDeltas);
        Assert.Equal(frameTime * timeScale * frames, host.Engine.Time.Time, 4);
        Assert.Equal(frameTime * frames, host.Engine.Time.UnscaledTime, 4);
    }

    [Fact]
    public void A_stalled_frame_is_cut_so_physics_does_not_run_away()
    {
        var host = EngineKit.EmptyHost(frameTime: 5f);
        var probe = host.Engine.CreateObject("p").AddComponent(new Probe());
        host.Step();
        Assert.Equal(GameTime.MaximumDeltaTime, host.Engine.Time.DeltaTime, 6);
        // Uncut, a frame of 5 s would owe 5 / 0.02 = 250 steps.
        Assert.InRange(probe.Count("Fixed"), 16, 17);
    }
}

/// <summary>What happens to objects removed during a frame, and to their children.</summary>
public class RemovalTests
{
    [Fact]
    public void An_object_made_and_removed_in_one_frame_is_woken_and_removed_but_never_started_or_updated()
    {
        var host = EngineKit.EmptyHost();
        Probe? made = null;
        var maker = host.Engine.CreateObject("maker").AddComponent(new Probe());
        maker.OnUpdateHook = self =>
        {
            // The hook runs in each of the three frames, and this keeps it from making a second
            // object.
            if (made is not null) return;
            made = self.Engine.CreateObject("brief").AddComponent(new Probe());
            self.Destroy(made.GameObject);
        };
        host.Step(3);

        Assert.NotNull(made);
        // Enable is still paired with Disable although Start never ran, so cleanup code cannot
        // assume that Start has happened.
        Assert.Equal(new[] { "Awake 0", "Enable", "Disable", "Destroy" }, made!.Log);
        Assert.True(made.GameObject.IsDestroyed);
        Assert.Null(host.Engine.FindIncludingInactive("brief"));
    }

    [Fact]
    public void An_object_removed_during_the_frame_gets_no_more_frame_calls_and_goes_at_its_end()
    {
        var host = EngineKit.EmptyHost(frameTime: 0.04f); // two physics steps per frame
        var log = new List<string>();
        var first = host.Engine.CreateObject("first").AddComponent(new Probe(log, "first"));
        var second = host.Engine.CreateObject("second").AddComponent(new Probe(log, "second"));
        var child = second.GameObject.CreateChild("child").AddComponent(new Probe(log, "child"));
        host.Step();
        log.Clear();

        // first was created earlier and runs first, so second is marked before its own fixed call.
        // With two steps per frame the request is made twice, yet the log below shows one removal.
        first.OnFixedHook = self => self.Destroy(second.GameObject);
        host.Step();

        // The parent finishes both of its callbacks before the child gets its own, and the child
        // falls silent as soon as its parent is marked.
        Assert.Equal(new[] { "first:Fixed", "first:Fixed", "first:Update", "first:Late",
                             "second:Disable", "second:Destroy", "child:Disable", "child:Destroy" }, log);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.True(child.GameObject.IsDestroyed);
        Assert.False(first.GameObject.IsDestroyed);
    }

    [Fact]
    public void Removing_a_parent_removes_every_descendant_with_its_callbacks_and_leaves_the_rest()
    {
        var host = EngineKit.EmptyHost();
        var log = new List<string>();
        var parent = host.Engine.CreateObject("parent");
        parent.AddComponent(new Probe(log, "parent") { LogFrames = false });
        var child = parent.CreateChild("child");
        child.AddComponent(new Probe(log, "child") { LogFrames = false });
        var grandchild = child.CreateChild("grandchild");
        grandchild.AddComponent(new Probe(log, "grandchild") { LogFrames = false });
        var inactiveChild = parent.CreateChild("hidden");
        inactiveChild.AddComponent(new Probe(log, "hidden") { LogFrames = false });
        var sibling = host.Engine.CreateObject("sibling");
        sibling.AddComponent(new Probe(log, "sibling") { LogFrames = false });
        host.Step();
        // Writes hidden's Disable entry now, before the log is cleared, so the later check can
        // show that removal does not repeat it.
        inactiveChild.SetActive(false);
        log.Clear();

        host.Engine.Destroy(parent);
        host.Step();

        foreach (var name in new[] { "parent", "child", "grandchild", "hidden" })
            Assert.Contains($"{name}:Destroy", log);
        Assert.DoesNotContain("hidden:Disable", log); // it was already disabled
        Assert.DoesNotContain(log, l => l.StartsWith("sibling"));
        Assert.True(grandchild.IsDestroyed);
        Assert.Null(host.Engine.FindIncludingInactive("grandchild"));
        Assert.Same(sibling, host.Engine.Find("sibling"));
    }

    [Fact]
    public void Removing_a_child_takes_it_out_of_its_parent()
    {
        var host = EngineKit.EmptyHost();
        var parent = host.Engine.CreateObject("parent");
        var a = parent.CreateChild("a");
        parent.CreateChild("b");
        host.Engine.Destroy(a);
        // The parent still counts the marked child; the link is cut at the end of the frame along
        // with the removal.
        Assert.Equal(2, parent.Transform.ChildCount);
        host.Step();
        Assert.Equal(1, parent.Transform.ChildCount);
        Assert.Equal("b", parent.Transform.GetChild(0).GameObject.Name);
        Assert.Null(parent.Find("a"));
    }

    [Fact]
    public void A_removal_callback_that_removes_another_object_takes_effect_in_the_same_frame()
    {
        var host = EngineKit.EmptyHost();
        var other = host.Engine.CreateObject("other");
        var otherProbe = other.AddComponent(new Probe());
        var first = host.Engine.CreateObject("first").AddComponent(new Probe());
        first.OnDestroyHook = self => self.Destroy(other);
        // Lets both objects start in a normal frame before the removal is requested.
        host.Step();
        host.Engine.Destroy(first.GameObject);
        host.Step();
        // The second request comes while removals are already under way, so that pass has to pick
        // up objects added during it instead of leaving them for the next frame.
        Assert.True(other.IsDestroyed);
        Assert.Equal("Destroy", otherProbe.Log[^1]);
    }

    [Fact]
    public void A_body_that_removes_itself_in_its_contact_call_gets_no_more_calls_and_goes_at_the_end_of_the_frame()
    {
        var host = EngineKit.EmptyHost(frameTime: 0.1f); // five physics steps per frame
        var floor = EngineKit.AddFloor(host);
        var floorProbe = floor.AddComponent(new Probe { LogFrames = false });
        // The ball's lowest point is 0.02 above the floor's top at y = 0, close enough to touch
        // within the first frame with physics steps still to run.
        var ball = EngineKit.AddBall(host, new Vector2(0, 0.52f));
        var probe = ball.AddComponent(new Probe { LogFrames = false });
        var removedInCall = false;
        probe.OnEnterHook = (self, _) =>
        {
            self.Destroy(self.GameObject);
            // True when the object is still alive right after the request, which shows that
            // removal waits even inside a contact callback.
            removedInCall = !self.GameObject.IsDestroyed;
        };
        host.Step();

        Assert.True(removedInCall);
        Assert.True(ball.IsDestroyed);
        // No stay entry follows the contact, though the object exists until the frame ends.
        Assert.Equal(new[] { "Awake 0", "Enable", "Start", "enter Floor", "Disable", "Destroy" }, probe.Log);
        Assert.Contains("enter Ball", floorProbe.Log);
        host.Step();
        // The floor learns of the lost contact although the ball had been destroyed by the end of
        // the previous frame.
        Assert.Equal("exit Ball", floorProbe.Log[^1]);
    }
}
