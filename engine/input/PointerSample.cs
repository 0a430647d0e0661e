using System.Numerics;

namespace PigGuard.Engine;

/// <summary>
/// The pointer of one frame as gestures see it. <see cref="Captured"/> is set for the whole of a touch that began
/// on a button: gestures leave such a touch alone.
/// </summary>
public readonly record struct PointerSample(Vector2 Position, bool Down, bool Held, bool Up, bool Captured);
