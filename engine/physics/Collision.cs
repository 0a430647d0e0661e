namespace PigGuard.Engine;

/// <summary>One beginning contact, as seen from one side.</summary>
public sealed class Collision
{
    public Collision(Collider collider, SceneObject sceneObject)
    {
        Collider = collider;
        SceneObject = sceneObject;
    }

    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other side's object: the one carrying its rigid body, else the collider's own object.</summary>
    public SceneObject SceneObject { get; }
}
