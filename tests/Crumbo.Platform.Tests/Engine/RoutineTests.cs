/*
 * Checks when routines resume, in which frame and at which point of it, and what ends them. Start
 * gives a host with a fixed frame time and a Probe that owns the routines. Test bodies are local
 * iterators that record the frame count or a flag when they go on, and the test steps the host and
 * compares. Running a routine executes it at once up to its first yield, and the steps after that
 * carry it further, so many expected numbers depend on whether a step came before the run.
 */
using System.Collections;

namespace Crumbo.Platform.Tests.Engine;

/// <summary>Routines: waits in game time, at the end of the frame, on conditions, nested, and their end.</summary>
public class RoutineTests
{
    private static (Hosting.HeadlessHost Host, Probe Owner) Start(float frameTime = 0.1f)
    {
        var host = EngineKit.EmptyHost(frameTime: frameTime);
        var owner = host.Engine.CreateObject("owner").AddComponent(new Probe { LogFrames = false });
        return (host, owner);
    }

    [Theory]
    [InlineData(1f, 0.5f, 10)]  // ten frames of 0.1 s
    [InlineData(0.5f, 0.5f, 20)] // slow motion: twice the frames
    [InlineData(2f, 0.5f, 5)]
    public void WaitForSeconds_counts_scaled_game_time(float timeScale, float seconds, int expectedFrames)
    {
        // Frames here last 0.05 s, so 0.5 s takes 10 of them. At time scale 0.5 a frame counts for
        // 0.025 s and 20 are needed; at scale 2 it counts for 0.1 s and 5 are enough.
        var (host, owner) = Start(0.05f);
        host.Engine.Time.TimeScale = timeScale;
        long resumedOn = -1;
        IEnumerator Body()
        {
            yield return new WaitForSeconds(seconds);
            resumedOn = owner.Engine.Time.FrameCount;
        }
        owner.Run(Body());
        // Stopping one frame short shows that the wait does not end early; -1 stands for not
        // resumed yet.
        host.Step(expectedFrames - 1);
        Assert.Equal(-1, resumedOn);
        host.Step();
        Assert.Equal(expectedFrames, resumedOn);
    }

    [Fact]
    public void WaitForSeconds_stands_still_at_time_scale_zero_but_the_real_time_wait_does_not()
    {
        var (host, owner) = Start();
        var scaledDone = false;
        var realDone = false;
        IEnumerator Scaled() { yield return new WaitForSeconds(0.3f); scaledDone = true; }
        IEnumerator Real() { yield return new WaitForSecondsRealtime(0.3f); realDone = true; }
        host.Engine.Time.TimeScale = 0;
        owner.Run(Scaled());
        owner.Run(Real());
        // Ten frames of 0.1 s are a full second of unscaled time, well beyond the 0.3 s asked for,
        // while scaled time has not moved.
        host.Step(10);
        Assert.False(scaledDone);
        Assert.True(realDone);
        host.Engine.Time.TimeScale = 1;
        // Three frames make up 0.3 s, and the fourth leaves room for rounding in the sum.
        host.Step(4);
        Assert.True(scaledDone);
    }

    [Fact]
    public void WaitForEndOfFrame_resumes_after_the_frame_was_drawn_and_before_removals()
    {
        var (host, owner) = Start();
        var log = new List<string>();
        host.Engine.DrawHook = () => log.Add("draw " + host.Engine.Time.FrameCount);
        var victim = host.Engine.CreateObject("victim").AddComponent(new Probe(log) { LogFrames = false });
        host.Step();
        // Clearing drops the entries of the first frame, so the expected log begins with frame 2.
        log.Clear();
        IEnumerator Body()
        {
            yield return new WaitForEndOfFrame();
            log.Add("end " + owner.Engine.Time.FrameCount);
            yield return new WaitForEndOfFrame();
            log.Add("end " + owner.Engine.Time.FrameCount);
        }
        owner.OnUpdateHook = self =>
        {
            // The hook takes itself off first, so the routine is started and the victim destroyed
            // in one frame, not again in the next.
            self.OnUpdateHook = null;
            self.Run(Body());
            self.Destroy(victim.GameObject);
        };
        host.Step(2);
        // The second wait begins at the end of frame 2 and must last until the end of frame 3, not
        // finish in the same pass. The victim's Disable and Destroy come after "end 2", although
        // its removal was asked for during the update.
        Assert.Equal(new[] { "draw 2", "end 2", "Disable", "Destroy", "draw 3", "end 3" }, log);
    }

    [Fact]
    public void WaitUntil_and_WaitWhile_resume_on_the_first_frame_their_condition_allows()
    {
        var (host, owner) = Start();
        var flag = false;
        long untilOn = -1, whileOn = -1;
        IEnumerator Until() { yield return new WaitUntil(() => flag); untilOn = owner.Engine.Time.FrameCount; }
        // The negated condition makes this wait end on the same change of flag as the one above,
        // so both must resume in frame 6.
        IEnumerator While() { yield return new WaitWhile(() => !flag); whileOn = owner.Engine.Time.FrameCount; }
        owner.Run(Until());
        owner.Run(While());
        host.Step(5);
        Assert.Equal(-1, untilOn);
        Assert.Equal(-1, whileOn);
        flag = true;
        host.Step();
        Assert.Equal(6, untilOn);
        Assert.Equal(6, whileOn);
    }

    [Fact]
    public void A_condition_that_already_holds_still_waits_for_the_next_frame()
    {
        var (host, owner) = Start();
        long resumedOn = -1;
        IEnumerator Body() { yield return new WaitUntil(() => true); resumedOn = owner.Engine.Time.FrameCount; }
        host.Step();
        // Running the routine after frame 1 leaves it at its yield although the condition is true;
        // the condition gets its first chance to release it in frame 2.
        owner.Run(Body());
        Assert.Equal(-1, resumedOn);
        host.Step();
        Assert.Equal(2, resumedOn);
    }

    [Fact]
    public void Nested_routines_run_inside_their_parent_which_goes_on_when_they_end()
    {
        var (host, owner) = Start();
        var log = new List<string>();
        IEnumerator Inner(string name)
        {
            log.Add(name + " start " + owner.Engine.Time.FrameCount);
            yield return null;
            log.Add(name + " end " + owner.Engine.Time.FrameCount);
        }
        IEnumerator Outer()
        {
            yield return Inner("a");                       // a plain enumerator runs nested
            yield return owner.Run(Inner("b"));            // a started routine is waited for
            log.Add("outer done " + owner.Engine.Time.FrameCount);
        }
        host.Step();
        owner.Run(Outer());
        host.Step(4);
        // The two kinds of nesting differ by a frame. When "a" ends in frame 2 the outer routine
        // goes on at once and starts "b" in that frame, but after "b" ends in frame 3 it resumes
        // in frame 4.
        Assert.Equal(new[] { "a start 1", "a end 2", "b start 2", "b end 3", "outer done 4" }, log);
        Assert.Equal(0, host.Engine.Routines.RunningCount);
    }

    public enum EndBy { RemovingTheObject, RemovingTheComponent, StopCoroutine, StopAllCoroutines }

    [Theory]
    [InlineData(EndBy.RemovingTheObject, 5)]    // removal takes effect at the end of the frame, after one more resume
    [InlineData(EndBy.RemovingTheComponent, 5)]
    [InlineData(EndBy.StopCoroutine, 4)]
    [InlineData(EndBy.StopAllCoroutines, 4)]
    public void A_routine_ends_when_stopped_or_when_its_owner_goes(EndBy how, int expectedTicks)
    {
        var (host, owner) = Start();
        var ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        var routine = owner.Run(Forever());
        host.Step(3);
        // The first tick comes from Run itself and the other three from the three frames.
        Assert.Equal(4, ticks);
        switch (how)
        {
            case EndBy.RemovingTheObject: host.Engine.Destroy(owner.GameObject); break;
            case EndBy.RemovingTheComponent: host.Engine.Destroy(owner); break;
            case EndBy.StopCoroutine: owner.StopCoroutine(routine); break;
            case EndBy.StopAllCoroutines: owner.StopAllCoroutines(); break;
        }
        host.Step(5);
        Assert.True(routine.IsDone);
        // A stop works at once and leaves 4 ticks. Destroying the owner lets the coming frame
        // resume the routine once more, which makes 5.
        Assert.Equal(expectedTicks, ticks);
        Assert.Equal(0, host.Engine.Routines.RunningCount);
    }

    [Fact]
    public void A_routine_that_throws_is_reported_and_ended_without_stopping_the_frame()
    {
        var log = new StringWriter();
        // With throwOnComponentError off, the exception goes to the log instead of out of Step, so
        // the test can look at what happens afterwards.
        var host = new Hosting.HeadlessHost(seed: 0, log: log, throwOnComponentError: false);
        host.Engine.Scenes.Register("S", 0, _ => { });
        host.LoadScene("S");
        var owner = host.Engine.CreateObject("owner").AddComponent(new Probe());
        IEnumerator Faulty() { yield return null; throw new InvalidOperationException("broken step"); }
        var routine = owner.Run(Faulty());
        host.Step(2);
        Assert.True(routine.IsDone);
        Assert.Contains("broken step", log.ToString());
        // The routine throws in the first of the two frames, so two updates show that its owner
        // kept running.
        Assert.Equal(2, owner.Count("Update"));
    }
}
