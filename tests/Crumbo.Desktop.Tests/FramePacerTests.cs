using System.Diagnostics;
using Crumbo.Desktop.Hosting;

namespace Crumbo.Desktop.Tests;

public class FramePacerTests
{
    /// <summary>A clock that moves only when the frames or the pacer's waits move it.</summary>
    private sealed class FakeClock
    {
        public long Now;
        public readonly List<double> WaitsMs = new();
        public void Advance(double ms) => Now += (long)(ms * Stopwatch.Frequency / 1000);
        public void Sleep(TimeSpan t)
        {
            WaitsMs.Add(t.TotalMilliseconds);
            Advance(t.TotalMilliseconds);
        }
        public double Ms => Now * 1000.0 / Stopwatch.Frequency;
    }

    [Theory]
    // vertical sync holds the frames at the display's rate: the pacer never waits
    [InlineData(60, 16.7, false)]
    [InlineData(144, 6.94, false)]
    // a slow scene is not held back further
    [InlineData(60, 25, false)]
    // frames of 4 ms at 60 Hz: vertical sync does not work, the pacer caps
    [InlineData(60, 4, true)]
    [InlineData(0, 4, true)]
    public void The_pacer_caps_only_where_vertical_sync_does_not_hold_the_frames(double hz, double frameMs, bool caps)
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(hz, () => clock.Now, clock.Sleep);
        var start = 0.0;
        for (var i = 0; i < 200; i++)
        {
            if (i == 100) start = clock.Ms;
            clock.Advance(frameMs);
            pacer.FramePresented();
        }
        Assert.Equal(caps, pacer.Capping);
        var perFrame = (clock.Ms - start) / 100;
        var period = 1000 / (hz > 0 ? hz : 60);
        if (caps) Assert.InRange(perFrame, period - 0.05, period + 0.05);
        else Assert.InRange(perFrame, frameMs - 0.05, frameMs + 0.05);
    }

    [Fact]
    public void A_late_frame_is_made_up_on_the_next_and_a_long_stall_starts_afresh()
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(50, () => clock.Now, clock.Sleep);
        for (var i = 0; i < FramePacer.FramesWatched + 2; i++)
        {
            clock.Advance(2);
            pacer.FramePresented();
        }
        Assert.True(pacer.Capping);
        var before = clock.Ms;
        clock.Advance(25); // one frame took longer than the 20 ms period
        pacer.FramePresented();
        clock.Advance(2);
        pacer.FramePresented();
        // the two frames together still took two periods
        Assert.InRange(clock.Ms - before, 39.9, 40.1);

        clock.Advance(500); // a stall: no rush of frames to catch up
        pacer.FramePresented();
        var afterStall = clock.Ms;
        clock.Advance(2);
        pacer.FramePresented();
        Assert.InRange(clock.Ms - afterStall, 19.9, 20.1);
    }

    [Fact]
    public void A_frame_not_shown_waits_a_display_period_even_with_vertical_sync()
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(60, () => clock.Now, clock.Sleep);
        for (var i = 0; i < 50; i++)
        {
            clock.Advance(16.7);
            pacer.FramePresented();
        }
        Assert.False(pacer.Capping);
        var start = clock.Ms;
        for (var i = 0; i < 60; i++)
        {
            clock.Advance(0.2);
            pacer.FrameSkipped();
        }
        Assert.InRange(clock.Ms - start, 999, 1001);
        // the quick frames between skipped ones are no sign of a missing vertical sync
        Assert.False(pacer.Capping);
    }
}
