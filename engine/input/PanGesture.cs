using System.Numerics;

namespace PigGuard.Engine;

/// <summary>
/// A one-finger drag. It tracks exactly one touch (the pointer). A touch that goes down starts tracking; once
/// the finger has travelled <see cref="StartThreshold"/> pixels from where it went down the pan is
/// <see cref="GestureState.Began"/> (at once with a threshold of 0). Every later frame in which the finger moved
/// reports <see cref="GestureState.Executing"/>. Lifting the finger reports <see cref="GestureState.EndPending"/>
/// and then <see cref="GestureState.Ended"/>; lifting it before the pan began reports
/// <see cref="GestureState.Failed"/>. The next frame returns to <see cref="GestureState.Possible"/>.
/// A touch that went down on a button is never seen.
/// </summary>
public sealed class PanGesture : Gesture
{
    /// <summary>Default distance, in screen pixels, the finger travels before a pan begins.</summary>
    public const float DefaultStartThreshold = 10f;

    private bool _tracking;

    /// <summary>Distance in screen pixels from the touch-down point that starts the pan; 0 starts it at touch-down.</summary>
    public float StartThreshold { get; set; } = DefaultStartThreshold;

    /// <summary>The finger's position (screen pixels, bottom-left origin) at the last report; kept after the end.</summary>
    public Vector2 Focus { get; private set; }

    public float FocusX => Focus.X;

    public float FocusY => Focus.Y;

    /// <summary>Where the finger went down for the current (or last) pan, in screen pixels.</summary>
    public Vector2 StartFocus { get; private set; }

    /// <summary>The movement of the last report, in screen pixels (zero at the start).</summary>
    public Vector2 DeltaFocus { get; private set; }

    /// <summary>Touches tracked now: 0 or 1.</summary>
    public int TouchCount => _tracking ? 1 : 0;

    protected override void OnPointer(in PointerSample pointer)
    {
        if (State is GestureState.Ended or GestureState.Failed)
            SetState(GestureState.Possible);

        if (!_tracking)
        {
            if (!pointer.Down || pointer.Captured)
                return;
            _tracking = true;
            StartFocus = pointer.Position;
            Focus = pointer.Position;
            DeltaFocus = Vector2.Zero;
            if (StartThreshold <= 0f)
                SetState(GestureState.Began);
        }
        else
        {
            Track(pointer.Position);
        }

        if (pointer.Up || !pointer.Held)
            Finish();
    }

    public override void Cancel()
    {
        if (_tracking)
            Finish();
    }

    private void Track(Vector2 position)
    {
        if (State == GestureState.Possible)
        {
            if (Vector2.Distance(position, StartFocus) < StartThreshold)
                return;
            DeltaFocus = position - Focus;
            Focus = position;
            SetState(GestureState.Began);
            return;
        }
        if (position == Focus)
            return;
        DeltaFocus = position - Focus;
        Focus = position;
        SetState(GestureState.Executing);
    }

    private void Finish()
    {
        _tracking = false;
        if (State == GestureState.Possible)
        {
            SetState(GestureState.Failed);
            return;
        }
        SetState(GestureState.EndPending);
        SetState(GestureState.Ended);
    }
}
