namespace PigGuard.Engine;

/// <summary>Where a text block sits in its label's rectangle, and how its lines line up.</summary>
public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
