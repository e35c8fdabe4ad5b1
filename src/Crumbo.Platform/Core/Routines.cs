using System.Collections;

namespace Crumbo.Platform;

/// <summary>Yield this from a routine to resume after some seconds of game time (stands still at time scale 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this to resume after some seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this to resume at the end of the frame, after it has been drawn (screen capture reads the frame here).</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Yield this to resume on the first frame on which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Yield this to resume on the first frame on which the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>
/// A routine started by a component: it runs on the main loop, one step per frame at most, and ends when
/// its enumerator ends, when it is stopped, or when its component's object is removed. While the object is
/// inactive the routine waits where it is.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    internal Component Owner { get; }
    public bool IsDone { get; private set; }
    internal object? Waiting { get; set; }
    internal double WaitUntilTime { get; set; }
    internal Routine? WaitingFor { get; set; }
    /// <summary>The frame in which the current wait began; every wait but the end of the frame lasts at least until the next frame.</summary>
    internal long SetOnFrame { get; set; }

    public void Stop() => IsDone = true;

    /// <summary>Advances to the next wait; returns false when finished.</summary>
    internal bool Step(Engine engine)
    {
        while (!IsDone && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                engine.ReportError($"routine of {Owner.GetType().Name} on '{Owner.GameObject.Name}'", ex);
                IsDone = true;
                return false;
            }
            if (!moved) { _stack.Pop(); continue; }
            var current = top.Current;
            if (current is IEnumerator nested) { _stack.Push(nested); continue; }
            SetWait(engine, current);
            return true;
        }
        IsDone = true;
        return false;
    }

    private void SetWait(Engine engine, object? wait)
    {
        Waiting = wait;
        SetOnFrame = engine.Time.FrameCount;
        WaitingFor = null;
        switch (wait)
        {
            case WaitForSeconds s: WaitUntilTime = engine.Time.Time + s.Seconds; break;
            case WaitForSecondsRealtime r: WaitUntilTime = engine.Time.UnscaledTime + r.Seconds; break;
            case Routine other: WaitingFor = other; break;
        }
    }

    /// <summary>Whether the current wait is over (for waits other than the end of the frame).</summary>
    internal bool IsReady(Engine engine) => engine.Time.FrameCount > SetOnFrame && Waiting switch
    {
        null => true,
        WaitForSeconds => engine.Time.Time >= WaitUntilTime,
        WaitForSecondsRealtime => engine.Time.UnscaledTime >= WaitUntilTime,
        WaitUntil u => u.Condition(),
        WaitWhile w => !w.Condition(),
        Routine r => r.IsDone,
        WaitForEndOfFrame => false,
        _ => true,
    };
}

/// <summary>The running routines of the engine.</summary>
public sealed class RoutineRunner
{
    private readonly Engine _engine;
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _buffer = new();

    internal RoutineRunner(Engine engine) => _engine = engine;

    public int RunningCount
    {
        get { var n = 0; foreach (var r in _routines) if (!r.IsDone) n++; return n; }
    }

    internal Routine Start(Component owner, IEnumerator body)
    {
        if (owner.IsDestroyed) throw new InvalidOperationException($"{owner.GetType().Name} has been removed");
        var routine = new Routine(owner, body);
        if (routine.Step(_engine)) _routines.Add(routine);
        return routine;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.Stop();
    }

    /// <summary>Resumes routines whose wait is over (every wait but the end of the frame).</summary>
    internal void ResumeFrame() => Resume(endOfFrame: false);

    /// <summary>Resumes routines waiting for the end of the frame.</summary>
    internal void ResumeEndOfFrame() => Resume(endOfFrame: true);

    internal void DropFor(Component removed)
    {
        foreach (var r in _routines)
            if (r.Owner == removed) r.Stop();
    }

    private void Resume(bool endOfFrame)
    {
        if (_routines.Count == 0) return;
        _buffer.Clear();
        _buffer.AddRange(_routines);
        foreach (var r in _buffer)
        {
            if (r.IsDone) continue;
            if (r.Owner.IsDestroyed) { r.Stop(); continue; }
            if (!r.Owner.GameObject.ActiveInHierarchy) continue;
            var ready = endOfFrame ? r.Waiting is WaitForEndOfFrame : r.IsReady(_engine);
            if (ready) r.Step(_engine);
        }
        _routines.RemoveAll(static r => r.IsDone);
    }
}
