namespace PigGuard.Engine;

/// <summary>Where a gesture recogniser stands in recognising its gesture.</summary>
public enum GestureState
{
    /// <summary>Waiting for a touch, or tracking one that has not yet travelled the start threshold.</summary>
    Possible,

    /// <summary>The gesture was recognised; reported once, in the frame it starts.</summary>
    Began,

    /// <summary>The gesture goes on and has moved; reported again for every movement.</summary>
    Executing,

    /// <summary>The touch lifted; reported once, right before <see cref="Ended"/>.</summary>
    EndPending,

    /// <summary>The gesture is over; the recogniser returns to <see cref="Possible"/> on the next frame.</summary>
    Ended,

    /// <summary>The touch lifted before the gesture was recognised; back to <see cref="Possible"/> on the next frame.</summary>
    Failed,
}
