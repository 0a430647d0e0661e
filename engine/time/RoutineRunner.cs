using System.Collections;

namespace PigGuard.Engine;

/// <summary>Steps the timed routines of one world, once per frame after <c>Update</c>.</summary>
internal sealed class RoutineRunner
{
    private readonly Clock _clock;
    private readonly List<Routine> _routines = new();
    private readonly Stack<Routine> _freeCalls = new(16);
    private bool _stepping;

    public RoutineRunner(Clock clock)
    {
        _clock = clock;
        // a level's own delayed calls (its introduction, the shot, retries) then come from the pool from the start
        for (int i = 0; i < 4; i++)
            ReturnCall(new Routine(null!) { Pooled = true });
    }

    public int Count => _routines.Count;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner);
        routine.Stack.Push(body);
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    /// <summary>
    /// Calls <paramref name="action"/> once after <paramref name="seconds"/> (scaled, or real), stepped and stopped
    /// as a routine of <paramref name="owner"/> that waits once and then calls. No handle is given out, so the
    /// routine object is reused for a later call and a call allocates nothing once the pool holds enough.
    /// </summary>
    public void StartCall(Behaviour owner, Action action, float seconds, bool realTime)
    {
        Routine r;
        if (_freeCalls.Count > 0)
        {
            r = _freeCalls.Pop();
            r.Reuse(owner);
        }
        else
        {
            r = new Routine(owner) { Pooled = true };
        }
        r.Call = action;
        if (realTime)
            SetWait(r, Routine.WaitKind.Real, _clock.RealTimeSinceStartup + seconds);
        else
            SetWait(r, Routine.WaitKind.Scaled, _clock.Time + seconds);
        _routines.Add(r);
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var r in _routines)
        {
            if (r.Owner == owner)
                r.Stop();
        }
        if (!_stepping)
            RemoveFinished();
    }

    public void Clear()
    {
        foreach (var r in _routines)
        {
            r.Stop();
            if (r.Pooled)
                ReturnCall(r);
        }
        _routines.Clear();
    }

    /// <summary>Drops the routines that ended, keeping the order of the others; finished delayed calls go back to the pool.</summary>
    private void RemoveFinished()
    {
        int write = 0;
        for (int read = 0; read < _routines.Count; read++)
        {
            var r = _routines[read];
            if (r.IsRunning)
            {
                _routines[write++] = r;
                continue;
            }
            if (r.Pooled)
                ReturnCall(r);
        }
        _routines.RemoveRange(write, _routines.Count - write);
    }

    private void ReturnCall(Routine r)
    {
        r.Release();
        _freeCalls.Push(r);
    }

    /// <summary>Resumes every routine whose wait is over (end-of-frame waits only when <paramref name="endOfFrame"/>).</summary>
    public void Step(bool endOfFrame)
    {
        if (_routines.Count == 0)
            return;
        _stepping = true;
        int end = _routines.Count;
        for (int i = 0; i < end; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning)
                continue;
            if (r.Owner.IsDestroyed || !r.Owner.SceneObject.ActiveInHierarchy)
            {
                r.Stop();
                continue;
            }
            if (IsDue(r, endOfFrame))
                Advance(r);
        }
        _stepping = false;
        RemoveFinished();
    }

    private bool IsDue(Routine r, bool endOfFrame)
    {
        switch (r.Wait)
        {
            case Routine.WaitKind.EndOfFrame:
                return endOfFrame;
            case Routine.WaitKind.NextFrame:
                return !endOfFrame && _clock.FrameCount > r.YieldFrame;
            // timed waits, even of 0 s, resume at the earliest in the next frame
            case Routine.WaitKind.Scaled:
                return !endOfFrame && _clock.FrameCount > r.YieldFrame && _clock.Time + 1e-6 >= r.Until;
            case Routine.WaitKind.Real:
                return !endOfFrame && _clock.FrameCount > r.YieldFrame && _clock.RealTimeSinceStartup + 1e-6 >= r.Until;
            case Routine.WaitKind.Routine:
                return !endOfFrame && r.WaitFor is not { IsRunning: true };
            case Routine.WaitKind.Condition:
                return !endOfFrame && _clock.FrameCount > r.YieldFrame && ConditionMet(r);
            default:
                return false;
        }
    }

    private static bool ConditionMet(Routine r)
    {
        try
        {
            return r.Condition!.IsMet();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{r.Owner.GetType().Name} routine condition on '{r.Owner.Name}'");
            r.Stop();
            return false;
        }
    }

    /// <summary>Runs the routine until it yields a wait that is not over yet, or ends.</summary>
    private void Advance(Routine r)
    {
        if (r.Call is { } call)
        {
            RunCall(r, call);
            return;
        }
        while (r.IsRunning && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{r.Owner.GetType().Name} routine on '{r.Owner.Name}'");
                r.Stop();
                return;
            }
            if (!r.IsRunning)
                return; // stopped from inside its own step
            if (!moved)
            {
                r.Stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    SetWait(r, Routine.WaitKind.NextFrame, 0);
                    return;
                case WaitSeconds s:
                    SetWait(r, Routine.WaitKind.Scaled, _clock.Time + s.Seconds);
                    return;
                case WaitRealSeconds s:
                    SetWait(r, Routine.WaitKind.Real, _clock.RealTimeSinceStartup + s.Seconds);
                    return;
                case WaitCondition c:
                    r.Condition = c;
                    SetWait(r, Routine.WaitKind.Condition, 0);
                    return;
                case WaitEndOfFrame:
                    SetWait(r, Routine.WaitKind.EndOfFrame, 0);
                    return;
                case Routine other:
                    if (!other.IsRunning)
                        continue;
                    r.WaitFor = other;
                    SetWait(r, Routine.WaitKind.Routine, 0);
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                default:
                    // any other value counts as "next frame"
                    SetWait(r, Routine.WaitKind.NextFrame, 0);
                    return;
            }
        }
        r.Stop();
    }

    private static void RunCall(Routine r, Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{r.Owner.GetType().Name} routine on '{r.Owner.Name}'");
        }
        r.Stop();
    }

    private void SetWait(Routine r, Routine.WaitKind kind, double until)
    {
        r.Wait = kind;
        r.Until = until;
        r.YieldFrame = _clock.FrameCount;
    }
}
