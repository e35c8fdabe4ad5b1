namespace Crumbo.Platform;

/// <summary>A call scheduled once or repeatedly in game time; cancel by this handle or by the method's name.</summary>
public sealed class ScheduledCall
{
    internal ScheduledCall(Component? owner, GameObject? target, Action action, double due, float interval, long sequence)
    {
        Owner = owner;
        Target = target;
        Action = action;
        Due = due;
        Interval = interval;
        Sequence = sequence;
        MethodName = action.Method.Name;
    }

    internal Component? Owner { get; }
    /// <summary>The object whose removal drops this call (the owner's object, or the object a delayed removal is for).</summary>
    internal GameObject? Target { get; }
    internal Action Action { get; }
    internal double Due { get; set; }
    internal float Interval { get; }
    internal long Sequence { get; set; }
    public string MethodName { get; }
    public bool IsCancelled { get; private set; }
    public bool IsRepeating => Interval > 0;

    public void Cancel() => IsCancelled = true;
}

/// <summary>
/// Calls due at a game time. They run after the frame's updates, in order of due time and then of scheduling,
/// stand still at time scale 0, and are dropped when their object is removed.
/// </summary>
public sealed class Scheduler
{
    private readonly Engine _engine;
    private readonly List<ScheduledCall> _calls = new();
    private readonly List<ScheduledCall> _due = new();
    private long _sequence;

    internal Scheduler(Engine engine) => _engine = engine;

    public int PendingCount
    {
        get { var n = 0; foreach (var c in _calls) if (!c.IsCancelled) n++; return n; }
    }

    internal ScheduledCall Schedule(Component owner, Action action, float delay, float interval)
    {
        var call = new ScheduledCall(owner, owner.GameObject, action, _engine.Time.Time + Math.Max(0f, delay), interval, _sequence++);
        _calls.Add(call);
        return call;
    }

    internal ScheduledCall ScheduleRemoval(GameObject target, Action action, float delay)
    {
        var call = new ScheduledCall(null, target, action, _engine.Time.Time + Math.Max(0f, delay), 0f, _sequence++);
        _calls.Add(call);
        return call;
    }

    internal void Cancel(Component owner, string methodName)
    {
        foreach (var c in _calls)
            if (c.Owner == owner && c.MethodName == methodName) c.Cancel();
    }

    internal void CancelAll(Component owner)
    {
        foreach (var c in _calls)
            if (c.Owner == owner) c.Cancel();
    }

    internal bool IsPending(Component owner, string methodName)
    {
        foreach (var c in _calls)
            if (!c.IsCancelled && c.Owner == owner && c.MethodName == methodName) return true;
        return false;
    }

    /// <summary>Runs every call due by now. Calls scheduled while running wait for the next frame even when already due.</summary>
    internal void RunDue()
    {
        var now = _engine.Time.Time;
        _due.Clear();
        foreach (var c in _calls)
            if (!c.IsCancelled && c.Due <= now) _due.Add(c);
        if (_due.Count == 0) return;
        _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence));
        foreach (var call in _due)
        {
            if (call.IsCancelled) continue;
            if (call.Target is { IsDestroyed: true }) { call.Cancel(); continue; }
            if (call.Owner is { } owner)
            {
                if (owner.IsDestroyed) { call.Cancel(); continue; }
            }
            if (call.IsRepeating) call.Due += call.Interval;
            else call.Cancel();
            try { call.Action(); }
            catch (Exception ex) { _engine.ReportError($"scheduled call {call.MethodName}", ex); }
        }
        _calls.RemoveAll(static c => c.IsCancelled);
    }

    /// <summary>Drops every call whose object is gone.</summary>
    internal void DropFor(GameObject removed)
    {
        foreach (var c in _calls)
            if (c.Target == removed) c.Cancel();
    }

    internal void Compact() => _calls.RemoveAll(static c => c.IsCancelled);
}
