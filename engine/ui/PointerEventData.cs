using System.Numerics;

namespace PigGuard.Engine;

/// <summary>
/// What a pointer handler is told. One instance is reused for every event: read it inside the handler, do not keep it.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>The pointer now, screen pixels from the bottom-left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the pointer went down for this press.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The element that caught the press (the object whose handlers run).</summary>
    public SceneObject? PressTarget { get; internal set; }
}
