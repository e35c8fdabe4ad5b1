/*
 * Checks when scheduled calls run, how they are cancelled and what ends them. Tests get a host
 * with 0.1 s frames and a Caller component from Start, schedule its methods, step a fixed number
 * of frames and count the calls. Since the frame time is fixed, due times can be worked out by
 * hand: at normal speed, game time after n steps is n times 0.1 s. Changing Time.TimeScale alters
 * how much game time a step adds.
 */
namespace Crumbo.Platform.Tests.Engine;

/// <summary>Calls scheduled once or repeatedly, in game time.</summary>
public class ScheduledCallTests
{
    /// <summary>
    /// Notes the game time of each Tick, so a test can check the moment as well as the number of
    /// calls. OtherTick supplies a second method name for cancelling something that was not
    /// scheduled.
    /// </summary>
    private sealed class Caller : Component
    {
        public List<double> CalledAt { get; } = new();
        public int Other;
        public void Tick() => CalledAt.Add(Engine.Time.Time);
        public void OtherTick() => Other++;
    }

    private static (Hosting.HeadlessHost Host, Caller Caller) Start()
    {
        var host = EngineKit.EmptyHost(frameTime: 0.1f);
        var caller = host.Engine.CreateObject("caller").AddComponent(new Caller());
        return (host, caller);
    }

    /// <summary>
    /// An interval of 0 selects the single call. Repeats stay on the grid of delay plus whole
    /// intervals and are not counted from the frame that ran them: in the third row the due times
    /// 0, 0.25, 0.5 and 0.75 run at 0.1, 0.3, 0.5 and 0.8. Counting from the actual run would give
    /// only three calls in nine frames.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0f, 20, 1)]     // once after 0.25 s
    [InlineData(0.25f, 0.5f, 20, 4)]   // at 0.3, 0.8, 1.3, 1.8 (frames of 0.1 s)
    [InlineData(0f, 0.25f, 9, 4)]      // in the first frame, then every 0.25 s: 0.1, 0.3, 0.5, 0.8
    [InlineData(3f, 1f, 20, 0)]        // not yet due
    public void Once_and_repeating_calls_run_as_often_as_game_time_allows(float delay, float interval, int frames, int expected)
    {
        var (host, caller) = Start();
        if (interval > 0) caller.InvokeRepeating(caller.Tick, delay, interval);
        else caller.Invoke(caller.Tick, delay);
        host.Step(frames);
        Assert.Equal(expected, caller.CalledAt.Count);
        // The small tolerance absorbs rounding in the summed frame times.
        foreach (var t in caller.CalledAt) Assert.True(t >= delay - 1e-6, $"called at {t} before its delay {delay}");
    }

    [Fact]
    public void Calls_stand_still_at_time_scale_zero_and_go_on_at_half_speed_in_slow_motion()
    {
        var (host, caller) = Start();
        caller.InvokeRepeating(caller.Tick, 1f, 1f);
        // At scale 0 a step adds no game time, so the call stays a full second away. At 0.5 each
        // step adds 0.05 s and twenty steps reach the first due time; ten more at full speed reach
        // the second.
        host.Engine.Time.TimeScale = 0;
        host.Step(50); // five real seconds
        Assert.Empty(caller.CalledAt);
        host.Engine.Time.TimeScale = 0.5f;
        host.Step(20); // two real seconds = one game second
        Assert.Single(caller.CalledAt);
        host.Engine.Time.TimeScale = 1f;
        host.Step(10);
        Assert.Equal(2, caller.CalledAt.Count);
    }

    public enum CancelBy { Name, Handle, All, NameOfAnother }

    [Theory]
    [InlineData(CancelBy.Name, 0)]
    [InlineData(CancelBy.Handle, 0)]
    [InlineData(CancelBy.All, 0)]
    [InlineData(CancelBy.NameOfAnother, 3)]
    public void A_cancelled_call_never_runs_again(CancelBy how, int expectedAfterCancel)
    {
        var (host, caller) = Start();
        var handle = caller.InvokeRepeating(caller.Tick, 0.2f, 0.2f);
        host.Step(5); // 0.5 s: calls at 0.2 and 0.4
        Assert.Equal(2, caller.CalledAt.Count);
        Assert.True(caller.IsInvoking(nameof(Caller.Tick)));
        switch (how)
        {
            case CancelBy.Name: caller.CancelInvoke(nameof(Caller.Tick)); break;
            case CancelBy.Handle: caller.CancelInvoke(handle); break;
            case CancelBy.All: caller.CancelInvoke(); break;
            // Cancelling a name that is not scheduled must leave Tick alone: the six steps from
            // 0.5 s to 1.1 s then bring calls at 0.6, 0.8 and 1.0.
            case CancelBy.NameOfAnother: caller.CancelInvoke(nameof(Caller.OtherTick)); break;
        }
        host.Step(6);
        // Takes off the two calls made before the cancelling.
        Assert.Equal(expectedAfterCancel, caller.CalledAt.Count - 2);
        Assert.Equal(expectedAfterCancel > 0, caller.IsInvoking(nameof(Caller.Tick)));
        Assert.Equal(expectedAfterCancel > 0, !handle.IsCancelled);
    }

    [Fact]
    public void Cancelling_by_name_leaves_the_same_method_scheduled_on_another_component()
    {
        var (host, caller) = Start();
        // Both components schedule a method of the same name, so a cancel that matched the name
        // across the whole engine would silence this one too.
        var other = host.Engine.CreateObject("other").AddComponent(new Caller());
        caller.Invoke(caller.Tick, 0.2f);
        other.Invoke(other.Tick, 0.2f);
        caller.CancelInvoke(nameof(Caller.Tick));
        host.Step(5);
        Assert.Empty(caller.CalledAt);
        Assert.Single(other.CalledAt);
    }

    [Fact]
    public void Calls_are_dropped_when_their_object_goes_or_their_component_is_removed()
    {
        var (host, caller) = Start();
        var second = host.Engine.CreateObject("second").AddComponent(new Caller());
        caller.InvokeRepeating(caller.Tick, 0.2f, 0.2f);
        second.InvokeRepeating(second.Tick, 0.2f, 0.2f);
        // Covers both ways of losing the owner: the first line removes the whole object, the
        // second only the component while its object stays.
        host.Engine.Destroy(caller.GameObject);
        host.Engine.Destroy(second);
        host.Step(10);
        Assert.Empty(caller.CalledAt);
        Assert.Empty(second.CalledAt);
        // An empty scheduler shows that the entries were removed, not merely skipped when they
        // came due.
        Assert.Equal(0, host.Engine.Scheduler.PendingCount);
    }

    [Fact]
    public void A_delayed_removal_waits_for_game_time_and_stops_with_the_clock()
    {
        var (host, caller) = Start();
        host.Engine.Destroy(caller.GameObject, 0.5f);
        // Four frames reach 0.4 s, short of the 0.5 s delay. The twenty frames with the clock
        // stopped must not count, and the single frame after them completes the delay.
        host.Step(4);
        Assert.False(caller.GameObject.IsDestroyed);
        host.Engine.Time.TimeScale = 0;
        host.Step(20);
        Assert.False(caller.GameObject.IsDestroyed);
        host.Engine.Time.TimeScale = 1;
        host.Step(1);
        Assert.True(caller.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_call_scheduled_by_a_running_call_waits_for_a_later_frame()
    {
        var (host, caller) = Start();
        var frames = new List<long>();
        // Reschedules itself with no delay, so each new call is due at once. If the scheduler ran
        // it in the same pass, the list would read 1, 1, 1 and not one entry per frame; the count
        // of three ends the chain.
        void Chain()
        {
            frames.Add(host.Engine.Time.FrameCount);
            if (frames.Count < 3) caller.Invoke(Chain, 0f);
        }
        caller.Invoke(Chain, 0f);
        host.Step(5);
        Assert.Equal(new long[] { 1, 2, 3 }, frames);
    }
}
