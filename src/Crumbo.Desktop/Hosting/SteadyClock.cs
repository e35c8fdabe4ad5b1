namespace Crumbo.Desktop.Hosting;

/// <summary>
/// Turns the display's measured updates into steady frames of one length: each update adds the real time
/// that passed, and as many whole frames as that owes are run (none, one, or several on a slow update).
/// A long stall is not made up for beyond <see cref="MaxFramesOwed"/> frames, so the game slows for a
/// moment instead of racing to catch up.
/// </summary>
public sealed class SteadyClock(float frameTime)
{
    public const int MaxFramesOwed = 4;

    private double _owed;

    public float FrameTime => frameTime;

    /// <summary>How many steady frames to run for an update <paramref name="elapsedSeconds"/> long.</summary>
    public int FramesDue(double elapsedSeconds)
    {
        if (double.IsFinite(elapsedSeconds) && elapsedSeconds > 0) _owed += elapsedSeconds;
        _owed = Math.Min(_owed, MaxFramesOwed * (double)frameTime);
        // a frame is run up to a tenth of a frame early (and the time is paid back by the next update), so
        // a display at the frame rate runs one every update even when its refreshes jitter a little
        var due = (int)Math.Floor(_owed / frameTime + Slack);
        _owed -= due * (double)frameTime;
        return due;
    }

    /// <summary>The part of a frame by which a frame may run early.</summary>
    public const double Slack = 0.1;

    /// <summary>Forgets the time owed (when the steady frames stop).</summary>
    public void Reset() => _owed = 0;
}
