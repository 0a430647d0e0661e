namespace PigGuard.Engine;

/// <summary>A collision shape on an object. With a <see cref="RigidBody"/> on it or above it, part of that body; otherwise static.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>Reports entries instead of pushing back.</summary>
    public bool IsTrigger { get; set; }
}
