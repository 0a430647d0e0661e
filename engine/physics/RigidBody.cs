using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace PigGuard.Engine;

/// <summary>
/// A simulated body. It gathers the colliders of its object and of its children (down to the next rigid body)
/// into one compound body that turns about its centre of mass.
/// <para>Dynamic bodies write their pose to the transform after every physics step; setting the transform
/// moves them there before the next step. A kinematic body follows its transform: when the transform was
/// moved, the body gets the velocity that carries it there within the step, so that it pushes what it meets.
/// Kinematic bodies and static colliders never collide with each other.</para>
/// </summary>
public sealed class RigidBody : Behaviour
{
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag;
    private RigidbodyConstraints _constraints;
    private bool _continuous;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    // ---- state kept by the physics world ----
    internal PhysicsWorld? Physics;
    internal JBody? Body;
    /// <summary>This body's own transform, held directly so the per-step pass need not go through the object.</summary>
    internal Transform? BodyTransform;
    internal readonly List<Collider> Colliders = new();
    internal Vector3 CenterOfMass;
    internal Vector3 BuiltScale;
    internal bool ShapesDirty = true;
    internal bool MaterialDirty = true;
    internal bool Registered;
    internal bool QueuedForResolve;
    internal bool Placed;
    internal bool Driven;
    /// <summary>One collider, on the body's own object: nothing below the body can have moved a shape.</summary>
    internal bool Lone;
    internal int SyncedVersion = int.MinValue;
    internal float DampingStep = -1f;
    internal Vector3 PrePosition;

    /// <summary>Moved only by its transform or its velocity; contacts never push it.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
                return;
            _isKinematic = value;
            if (Body is null)
                return;
            lock (PhysicsWorld.Gate)
            {
                Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                PhysicsWorld.ApplyMotionSettings(this);
            }
        }
    }

    /// <summary>Whether the world's gravity pulls this body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is null)
                return;
            lock (PhysicsWorld.Gate)
            {
                Body.AffectedByGravity = value;
                if (value)
                    Body.SetActivationState(true);
            }
        }
    }

    /// <summary>Mass in kilograms (more than 0; default 1), spread over the colliders by their volume.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "a mass is finite and more than 0");
            _mass = value;
            ShapesDirty = true;
        }
    }

    /// <summary>Linear drag per second (0 = none, the default): the velocity shrinks by e^(-drag·t).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0f, value);
            DampingStep = -1f;
        }
    }

    /// <summary>Angular drag per second (0 = none, the default).</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, value);
            DampingStep = -1f;
        }
    }

    /// <summary>World axes along which the body may not move or about which it may not turn.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value & RigidbodyConstraints.FreezeAll;
            if (Body is null)
                return;
            lock (PhysicsWorld.Gate)
                Body.AllowedMotion = AllowedAxes;
        }
    }

    // Constraints hold a simulated body; a kinematic one goes wherever its transform is put, turned included
    // (locking its axes would leave the body's pose behind the transform and snap it back when it is released).
    internal MotionAxes AllowedAxes => _isKinematic ? MotionAxes.All : ToMotionAxes(_constraints);

    /// <summary>Continuous collision detection, for small fast bodies (a cannon ball) that would pass through thin walls.</summary>
    public bool ContinuousDetection
    {
        get => _continuous;
        set
        {
            _continuous = value;
            if (Body is null)
                return;
            lock (PhysicsWorld.Gate)
                Body.EnableCcd = value;
        }
    }

    /// <summary>Linear velocity of the centre of mass, world units per second.</summary>
    public Vector3 Velocity
    {
        get => Body is not null ? (Vector3)Body.Velocity : _velocity;
        set
        {
            _velocity = value;
            if (Body is null)
                return;
            lock (PhysicsWorld.Gate)
            {
                Body.Velocity = value;
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>Angular velocity, radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is not null ? (Vector3)Body.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body is null)
                return;
            lock (PhysicsWorld.Gate)
            {
                Body.AngularVelocity = value;
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>World position of the centre of mass.</summary>
    public Vector3 WorldCenterOfMass
    {
        get
        {
            Physics?.Sync();
            return Body is not null ? Body.Position : Transform.TransformPoint(Vector3.Zero);
        }
    }

    /// <summary>True while the physics world lets the body rest (it wakes when touched or changed).</summary>
    public bool IsSleeping => Body is not null && !Body.IsActive;

    /// <summary>The colliders this body currently carries.</summary>
    public IReadOnlyList<Collider> AttachedColliders => Colliders;

    /// <summary>A force in newtons at the centre of mass for the next step (dynamic bodies only).</summary>
    public void AddForce(Vector3 force)
    {
        if (Body is null || _isKinematic)
            return;
        Jitter2.LinearMath.JVector f = force;
        lock (PhysicsWorld.Gate)
            Body.AddForce(f);
    }

    /// <summary>An instant change of momentum at the centre of mass (newton seconds; dynamic bodies only).</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (Body is null || _isKinematic)
            return;
        Jitter2.LinearMath.JVector j = impulse;
        lock (PhysicsWorld.Gate)
            Body.ApplyImpulse(j);
    }

    /// <summary>Moves the body's object to <paramref name="position"/>; a kinematic body travels there in the next step.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    public void Sleep() => SetAwake(false);

    public void WakeUp() => SetAwake(true);

    private void SetAwake(bool awake)
    {
        if (Body is null)
            return;
        lock (PhysicsWorld.Gate)
            Body.SetActivationState(awake);
    }

    protected override void OnEnable()
    {
        Physics ??= PhysicsWorld.Of(SceneObject.World!);
        Physics.Register(this);
    }

    protected override void OnDisable() => Physics?.Unregister(this);

    internal Vector3 StoredVelocity => _velocity;

    internal void ClearStoredVelocities()
    {
        _velocity = default;
        _angularVelocity = default;
    }

    internal void KeepVelocities(Vector3 velocity, Vector3 angularVelocity)
    {
        _velocity = velocity;
        _angularVelocity = angularVelocity;
    }

    internal Vector3 StoredAngularVelocity => _angularVelocity;

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0)
            axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0)
            axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0)
            axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0)
            axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0)
            axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0)
            axes &= ~MotionAxes.AngularZ;
        return axes;
    }
}
