using System.Collections;
using System.Numerics;
using Crumbo.Platform.Hosting;
using Crumbo.Platform.Physics;

namespace Crumbo.Platform.Tests.Engine;

public class FrameOrderTests
{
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
        host.Engine.Destroy(go);
        Assert.False(go.IsDestroyed);
        Assert.NotNull(host.Engine.Find("victim"));
        host.Step();
        Assert.True(go.IsDestroyed);
        Assert.Null(host.Engine.Find("victim"));
        Assert.Equal("Destroy", rec.Log[^1]);
    }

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
        host.RunSeconds(1.01f);
        Assert.Equal(2, s.Calls);
        host.Engine.Time.TimeScale = 0;
        host.RunSeconds(3f);
        Assert.Equal(2, s.Calls);
        host.Engine.Time.TimeScale = 1;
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
        floor.AddComponent(new BoxCollider { Size = new Vector2(20, 1) });
        var ball = host.Engine.CreateObject("ball");
        ball.Transform.Position = new Vector2(0, 5);
        ball.AddComponent(new Rigidbody());
        ball.AddComponent(new CircleCollider { Radius = 0.5f });
        var f = ball.AddComponent(new Falling());
        host.RunSeconds(3f);
        Assert.Equal(new[] { "enter Floor" }, f.Contacts);
        Assert.InRange(ball.Transform.Position.Y, 0.9f, 1.1f);
    }
}
