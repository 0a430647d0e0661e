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

    internal Routine(Behaviour owner) => Owner = owner;

    public Behaviour Owner { get; }

    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        IsRunning = false;
        Stack.Clear();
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
