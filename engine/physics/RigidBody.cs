namespace PigGuard.Engine;

/// <summary>A simulated body; gathers the colliders of its object and its children.</summary>
public sealed class RigidBody : Behaviour
{
}
