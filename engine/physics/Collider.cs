using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace PigGuard.Engine;

/// <summary>
/// A collision shape on an object, sized by the object's world scale. The nearest enabled <see cref="RigidBody"/>
/// on the object or above it carries the shape as part of one compound body; without one the collider is static.
/// Changes of the collider or its transform reach the physics world before the next step (or ray cast).
/// </summary>
public abstract class Collider : Behaviour
{
    private Vector3 _center;
    private bool _isTrigger;
    private float _friction = 0.6f;
    private float _bounciness;

    // ---- state kept by the physics world ----
    internal PhysicsWorld? Physics;
    internal RigidBody? Owner;
    internal bool Registered;
    internal bool QueuedForResolve;
    internal RigidBodyShape? Shape;
    internal JBody? StaticBody;
    internal int ChainVersion = int.MinValue;
    internal bool GeometryDirty = true;
    internal Vector3 BuiltScale;

    /// <summary>Centre of the shape in the object's local space (scaled with the object).</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            GeometryChanged();
        }
    }

    /// <summary>Reports entries (<c>OnTriggerEnter</c>) instead of pushing back.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
                return;
            _isTrigger = value;
            GeometryChanged();
        }
    }

    /// <summary>Friction coefficient, 0 or more (0.6 by default). A compound body uses the mean of its colliders.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(0f, value);
            MaterialChanged();
        }
    }

    /// <summary>Restitution, 0 (no bounce, the default) to 1. A compound body uses the mean of its colliders.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = Math.Clamp(value, 0f, 1f);
            MaterialChanged();
        }
    }

    /// <summary>The rigid body this collider is part of, or null while it is static (or not in the physics world).</summary>
    public RigidBody? AttachedRigidBody => Registered ? Owner : null;

    /// <summary>World-space box around the shape as the physics world has it (brought up to date first).</summary>
    public Bounds Bounds
    {
        get
        {
            Physics?.Sync();
            if (Shape is null)
                return new Bounds(Transform.TransformPoint(_center), Vector3.Zero);
            var box = Shape.WorldBoundingBox;
            return Bounds.FromMinMax(box.Min, box.Max);
        }
    }

    /// <summary>The shape in the collider's own frame, centred on its origin, for a world scale of <paramref name="scale"/> (absolute values).</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Volume for that scale, to place a compound body's centre of mass.</summary>
    internal abstract float Volume(Vector3 scale);

    /// <summary>Turn from the shape's own axes to the collider's local axes (a capsule lying along x or z).</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    protected override void OnEnable()
    {
        Physics ??= PhysicsWorld.Of(SceneObject.World!);
        Physics.Register(this);
    }

    protected override void OnDisable() => Physics?.Unregister(this);

    /// <summary>Call when the size of the shape changed.</summary>
    protected void GeometryChanged()
    {
        GeometryDirty = true;
        if (Registered && Owner is not null)
            Owner.ShapesDirty = true;
    }

    private void MaterialChanged()
    {
        if (Registered && Owner is not null)
            Owner.MaterialDirty = true;
        else if (StaticBody is not null)
        {
            lock (PhysicsWorld.Gate)
                PhysicsWorld.ApplyMaterial(StaticBody, _friction, _bounciness);
        }
    }

    internal static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    internal const float MinExtent = 1e-4f;
}
