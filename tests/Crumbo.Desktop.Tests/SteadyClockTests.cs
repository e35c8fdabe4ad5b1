/*
 * Tests the clock that turns uneven update lengths into whole frames and carries the remainder
 * from one call to the next.
 */
using Crumbo.Desktop.Hosting;

namespace Crumbo.Desktop.Tests;

/// <summary>The window's steady frames for a recorded play: real time in, whole frames of 1/60 s out.</summary>
public class SteadyClockTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Updates of these lengths (display refreshes) and the frames each must run.</summary>
    [Theory]
    [InlineData(new[] { 1 / 60.0, 1 / 60.0, 1 / 60.0 }, new[] { 1, 1, 1 })]
    [InlineData(new[] { 1 / 144.0, 1 / 144.0, 1 / 144.0, 1 / 144.0, 1 / 144.0 }, new[] { 0, 0, 1, 0, 1 })]
    [InlineData(new[] { 1 / 30.0, 1 / 30.0 }, new[] { 2, 2 })]
    [InlineData(new[] { 0.0166, 0.0168, 0.0165, 0.0168 }, new[] { 1, 1, 1, 1 })]
    [InlineData(new[] { 2.0, 1 / 60.0 }, new[] { SteadyClock.MaxFramesOwed, 1 })]
    [InlineData(new[] { -1.0, double.NaN, 1 / 60.0 }, new[] { 0, 0, 1 })]
    public void Each_update_runs_the_whole_frames_that_real_time_owes(double[] updates, int[] frames)
    {
        // At 144 Hz an update is worth about 0.42 of a frame, so the sum first passes 1 at the
        // third update and, with 0.25 left over, again at the fifth. After the two-second update
        // the next one runs a single frame, so no backlog is carried on.
        var clock = new SteadyClock(Frame);
        Assert.Equal(frames, updates.Select(clock.FramesDue).ToArray());
    }

    [Fact]
    public void Over_a_second_of_any_refresh_rate_sixty_frames_run()
    {
        foreach (var hz in new[] { 50, 60, 75, 120, 144, 165 })
        {
            var clock = new SteadyClock(Frame);
            var total = Enumerable.Range(0, hz).Sum(_ => clock.FramesDue(1.0 / hz));
            // Rounding may leave the last frame just short of due, hence 59.
            Assert.InRange(total, 59, 60);
        }
    }

    [Fact]
    public void A_reset_forgets_the_time_owed()
    {
        var clock = new SteadyClock(Frame);
        // Without the reset, 0.8 + 0.5 would make a frame due.
        Assert.Equal(0, clock.FramesDue(Frame * 0.8));
        clock.Reset();
        Assert.Equal(0, clock.FramesDue(Frame * 0.5));
    }
}
