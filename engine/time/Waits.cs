namespace PigGuard.Engine;

/// <summary>
/// Yielded by a routine: resume after this many seconds of scaled game time (stops while the time scale is 0).
/// The time is read when the wait is yielded, so a routine may keep one and yield it again with a new time.
/// </summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; set; }
}

/// <summary>Yielded by a routine: resume after this many seconds of real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds
{
    public WaitRealSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>Yielded by a routine: resume at the end of this frame, after drawing.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();

    private WaitEndOfFrame()
    {
    }
}

/// <summary>Base of the waits that resume once a condition holds; checked once per frame after <c>Update</c>.</summary>
public abstract class WaitCondition
{
    internal abstract bool IsMet();
}

/// <summary>Yielded by a routine: resume in the first later frame in which <c>condition</c> is true.</summary>
public sealed class WaitUntil : WaitCondition
{
    private readonly Func<bool> _condition;

    public WaitUntil(Func<bool> condition) => _condition = condition ?? throw new ArgumentNullException(nameof(condition));

    internal override bool IsMet() => _condition();
}

/// <summary>Yielded by a routine: resume in the first later frame in which <c>condition</c> is false.</summary>
public sealed class WaitWhile : WaitCondition
{
    private readonly Func<bool> _condition;

    public WaitWhile(Func<bool> condition) => _condition = condition ?? throw new ArgumentNullException(nameof(condition));

    internal override bool IsMet() => !_condition();
}
