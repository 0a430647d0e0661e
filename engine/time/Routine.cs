using System.Collections;

namespace PigGuard.Engine;

/// <summary>A running timed routine. It has no result; <see cref="IsRunning"/> turns false when it ends or is stopped.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal WaitKind Wait;
    internal double Until;
    internal long YieldFrame;
    internal Routine? WaitFor;
    internal WaitCondition? Condition;

    /// <summary>A delayed call's action (<see cref="RoutineRunner.StartCall"/>): such a routine has no body.</summary>
    internal Action? Call;

    /// <summary>Kept by the runner for the next delayed call once this one is over (no handle to it was given out).</summary>
    internal bool Pooled;

    internal Routine(Behaviour owner) => Owner = owner;

    public Behaviour Owner { get; private set; }

    internal void Reuse(Behaviour owner)
    {
        Owner = owner;
        IsRunning = true;
    }

    internal void Release()
    {
        Stop();
        Call = null;
        Owner = null!;
    }

    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        IsRunning = false;
        Stack.Clear();
        Call = null;
        WaitFor = null;
        Condition = null;
    }

    internal static Routine Finished(Behaviour owner)
    {
        var r = new Routine(owner);
        r.Stop();
        return r;
    }

    internal enum WaitKind
    {
        NextFrame,
        Scaled,
        Real,
        EndOfFrame,
        Routine,
        Condition,
    }
}
