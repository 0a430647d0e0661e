using PigGuard.Engine;

/// <summary>A beam's physics switch: locked in the drawing plane while handled, a free body once the level turns physical.</summary>
public sealed class PlaceableObject : Behaviour
{
    // freeze position Z and all three rotations
    internal const RigidbodyConstraints HandledConstraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
    // freeze position Z, rotation X and rotation Y: free in x/y and about z
    internal const RigidbodyConstraints PhysicsConstraints =
        RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;

    private RigidBody? _rb;

    protected override void Start()
    {
        _rb = SceneObject.GetComponent<RigidBody>();
        ConstructionManager.Current!.OnPhysicalMode += PhysicMode;
    }

    public void MoveMode() => _rb!.Constraints = HandledConstraints;

    public void RotateMode() => _rb!.Constraints = HandledConstraints;

    public void PhysicMode()
    {
        _rb!.IsKinematic = false;
        _rb.UseGravity = true;
        _rb.Constraints = PhysicsConstraints;
    }
}
