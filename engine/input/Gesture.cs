namespace PigGuard.Engine;

/// <summary>
/// Base of the gesture recognisers. A recogniser works while it is in the global list (<see cref="Gestures.Add"/>);
/// the <see cref="InputSystem"/> feeds it the pointer at the start of every frame.
/// </summary>
public abstract class Gesture
{
    /// <summary>Where the recogniser stands; see <see cref="GestureState"/>.</summary>
    public GestureState State { get; private set; }

    /// <summary>A disabled recogniser ignores the pointer; disabling one that is under way ends it.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>
    /// Called with the recogniser after every change of <see cref="State"/> and after every movement report
    /// (a new <see cref="GestureState.Executing"/> while already executing). Runs during the input stage at the
    /// start of the frame. An exception escaping a listener is logged and recognition goes on.
    /// </summary>
    public event Action<Gesture>? StateUpdated;

    /// <summary>Feeds one frame of pointer input.</summary>
    internal void Process(in PointerSample pointer)
    {
        if (!Enabled)
        {
            Cancel();
            return;
        }
        OnPointer(pointer);
    }

    /// <summary>One frame of pointer input for an enabled recogniser.</summary>
    protected abstract void OnPointer(in PointerSample pointer);

    /// <summary>Stops tracking: a recognised gesture ends, one not yet recognised fails.</summary>
    public abstract void Cancel();

    /// <summary>Moves to <paramref name="state"/> and tells the listeners.</summary>
    protected void SetState(GestureState state)
    {
        State = state;
        Notify();
    }

    /// <summary>Tells the listeners again without a change of state (a movement report).</summary>
    protected void Notify()
    {
        try
        {
            StateUpdated?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{GetType().Name}.StateUpdated");
        }
    }
}
