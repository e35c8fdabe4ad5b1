using System.Diagnostics;

namespace Crumbo.Desktop.Hosting;

/// <summary>
/// Keeps the window at the display's rate. With vertical sync the present already waits for the display
/// and the pacer only watches; when frames keep coming well faster than the display refreshes (a driver
/// or a virtual screen that ignores vertical sync), it waits out the rest of each display period itself,
/// so an idle screen does not draw hundreds of frames a second. The waits are measured from deadlines one
/// period apart, so a late wake-up is made up on the next frame instead of slowing the game down.
/// </summary>
public sealed class FramePacer
{
    /// <summary>The rate assumed when the display does not say its own.</summary>
    public const double DefaultRefreshHz = 60;

    /// <summary>How many frames are watched before the pacer decides that vertical sync is not working.</summary>
    public const int FramesWatched = 30;

    /// <summary>Frames this much shorter than the display period, on the median, mean vertical sync is not working.</summary>
    public const double UnsyncedFraction = 0.7;

    private readonly Func<long> _now;
    private readonly Action<TimeSpan> _sleep;
    private readonly double[] _intervals = new double[FramesWatched];
    private int _watched;
    private long _lastPresent = -1;
    private long _deadline = -1;
    private double _periodTicks;

    /// <param name="refreshHz">The display's rate (0 or less: unknown, 60 is taken).</param>
    /// <param name="now">The clock in <see cref="Stopwatch"/> ticks.</param>
    /// <param name="sleep">Waits about so long.</param>
    public FramePacer(double refreshHz, Func<long>? now = null, Action<TimeSpan>? sleep = null)
    {
        _now = now ?? Stopwatch.GetTimestamp;
        _sleep = sleep ?? Thread.Sleep;
        RefreshHz = refreshHz;
    }

    /// <summary>Whether the pacer itself holds frames back (vertical sync was found not to work).</summary>
    public bool Capping { get; private set; }

    /// <summary>The display's rate the frames are paced to; a display that reports none counts as 60 Hz.</summary>
    public double RefreshHz
    {
        get => Stopwatch.Frequency / _periodTicks;
        set => _periodTicks = Stopwatch.Frequency / (value is > 0 and < 1000 && double.IsFinite(value) ? value : DefaultRefreshHz);
    }

    /// <summary>Called right after each frame is presented; waits when the pacer caps the rate.</summary>
    public void FramePresented()
    {
        var now = _now();
        if (_lastPresent >= 0 && !Capping)
        {
            _intervals[_watched++ % FramesWatched] = now - _lastPresent;
            if (_watched >= FramesWatched && Median() < _periodTicks * UnsyncedFraction) Capping = true;
        }
        _lastPresent = now;
        if (!Capping)
        {
            // vertical sync paces the frames; a frame that is not shown waits a period from this one
            _deadline = now;
            return;
        }
        WaitForNextPeriod(now);
        _lastPresent = _now();
    }

    /// <summary>
    /// Called instead of <see cref="FramePresented"/> for a frame that showed nothing new: nothing waited
    /// for the display, so the pacer waits a period whatever vertical sync does.
    /// </summary>
    public void FrameSkipped()
    {
        // the next present's wait is not a measure of vertical sync
        _lastPresent = -1;
        WaitForNextPeriod(_now());
    }

    private void WaitForNextPeriod(long now)
    {
        // the next frame starts one period after the last deadline; a frame far behind starts afresh
        _deadline = _deadline < 0 || now - _deadline > _periodTicks * 2 ? now + (long)_periodTicks : _deadline + (long)_periodTicks;
        var remaining = _deadline - now;
        if (remaining > 0) _sleep(TimeSpan.FromSeconds(remaining / (double)Stopwatch.Frequency));
    }

    /// <summary>Forgets the frames seen (after a pause such as a window resize), keeping the decision made.</summary>
    public void Restart()
    {
        _lastPresent = -1;
        _deadline = -1;
    }

    private double Median()
    {
        var sorted = (double[])_intervals.Clone();
        Array.Sort(sorted);
        return sorted[FramesWatched / 2];
    }
}
