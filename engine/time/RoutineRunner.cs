using System.Collections;

namespace PigGuard.Engine;

/// <summary>Steps the timed routines of one world, once per frame after <c>Update</c>.</summary>
internal sealed class RoutineRunner
{
    private readonly Clock _clock;
    private readonly List<Routine> _routines = new();
    private bool _stepping;

    public RoutineRunner(Clock clock) => _clock = clock;

    public int Count => _routines.Count;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner);
        routine.Stack.Push(body);
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var r in _routines)
        {
            if (r.Owner == owner)
                r.Stop();
        }
        if (!_stepping)
            _routines.RemoveAll(static r => !r.IsRunning);
    }

    public void Clear()
    {
        foreach (var r in _routines)
            r.Stop();
        _routines.Clear();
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
        _routines.RemoveAll(static r => !r.IsRunning);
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

    private void SetWait(Routine r, Routine.WaitKind kind, double until)
    {
        r.Wait = kind;
        r.Until = until;
        r.YieldFrame = _clock.FrameCount;
    }
}
