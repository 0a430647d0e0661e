namespace PigGuard.Engine;

/// <summary>How a looping tween starts its next cycle.</summary>
public enum LoopType
{
    /// <summary>Every cycle plays from the start to the end again (a jump back at each cycle).</summary>
    Restart,

    /// <summary>Cycles alternate: there, then back again, without jumps.</summary>
    Yoyo,
}
