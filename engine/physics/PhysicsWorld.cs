using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace PigGuard.Engine;

/// <summary>
/// The rigid-body simulation of one <see cref="World"/>, added by the first enabled collider or rigid body.
/// <para>Each fixed step, in order: structural changes (bodies and colliders enabled, disabled, re-parented,
/// resized) and moved transforms reach the simulation; the simulation steps once, single-threaded with the
/// deterministic solver so that a level replays identically in any process; dynamic bodies write their poses back
/// to their transforms; then the contacts and trigger entries that began in the step are reported.</para>
/// <para>Bodies are never added or removed while the simulation runs: enabling or disabling during a report only
/// queues the change for the next step or query.</para>
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    /// <summary>Gravity of a new physics world, units per second squared.</summary>
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    /// <summary>
    /// Held around every use of the simulation library: it hands out shape and body ids from one process-wide
    /// counter without locking, so worlds stepped on different threads (parallel tests) must take turns.
    /// The game has one thread, so the lock is never contended there.
    /// </summary>
    internal static readonly Lock Gate = new();

    private readonly JWorld _world;
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _statics = new();
    private readonly List<RigidBody> _bodyQueue = new();
    private readonly List<Collider> _colliderQueue = new();
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();
    private readonly List<ColliderPose> _poses = new();
    private readonly List<RigidBody> _kinematics = new();
    private bool _disposed;

    public PhysicsWorld()
    {
        lock (Gate)
        {
            _world = new JWorld
            {
                SolveMode = SolveMode.Deterministic,
                Gravity = DefaultGravity,
            };
        }
        _triggerFilter = new TriggerFilter(this);
        _rayPre = RayPreFilter;
    }

    /// <summary>The physics world of <paramref name="world"/>, added on first use.</summary>
    public static PhysicsWorld Of(World world) => world.GetOrAddSystem(static () => new PhysicsWorld());

    /// <summary>Gravity in units per second squared; (0, -9.81, 0) unless changed.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>Let bodies that have come to rest sleep until something touches or moves them (on by default).</summary>
    public bool AllowSleep
    {
        get => _world.AllowDeactivation;
        set => _world.AllowDeactivation = value;
    }

    /// <summary>Bodies in the simulation, static colliders not counted.</summary>
    public int BodyCount => _bodies.Count;

    public int StaticColliderCount => _statics.Count;

    public bool IsDisposed => _disposed;

    /// <summary>The underlying simulation, for benchmarks and diagnostics inside the engine.</summary>
    internal JWorld Native => _world;

    public override void FixedStep(float dt)
    {
        if (_disposed || !(dt > 0f))
            return;
        lock (Gate)
        {
            Sync(dt);
            StepLibrary(dt);
            WriteBack();
            CollectTriggerEntries();
        }
        // reports run game code: outside the lock, after the simulation is done with the step
        Dispatch();
    }

    public override void Shutdown()
    {
        if (_disposed)
            return;
        _disposed = true;
        foreach (var rb in _bodies)
            rb.Body = null;
        foreach (var c in _statics)
            c.StaticBody = null;
        _bodies.Clear();
        _statics.Clear();
        _shapeOwners.Clear();
        _kinematics.Clear();
        _pendingContacts.Clear();
        lock (Gate)
            _world.Dispose();
    }

    // ---- registration (from OnEnable / OnDisable; applied at the next sync) ----

    internal void Register(RigidBody rb)
    {
        rb.Registered = true;
        Queue(rb);
    }

    internal void Unregister(RigidBody rb)
    {
        rb.Registered = false;
        Queue(rb);
    }

    internal void Register(Collider c)
    {
        c.Registered = true;
        Queue(c);
    }

    internal void Unregister(Collider c)
    {
        c.Registered = false;
        Queue(c);
    }

    private void Queue(RigidBody rb)
    {
        if (_disposed || rb.QueuedForResolve)
            return;
        rb.QueuedForResolve = true;
        _bodyQueue.Add(rb);
    }

    private void Queue(Collider c)
    {
        if (_disposed || c.QueuedForResolve)
            return;
        c.QueuedForResolve = true;
        _colliderQueue.Add(c);
    }

    internal Collider? OwnerOf(RigidBodyShape shape) => _shapeOwners.GetValueOrDefault(shape.ShapeId);

    internal static void ApplyMaterial(JBody body, float friction, float bounciness)
    {
        body.Friction = friction;
        body.Restitution = bounciness;
    }

    internal static void ApplyMotionSettings(RigidBody rb)
    {
        var b = rb.Body!;
        if (rb.IsKinematic)
        {
            // a body held by its transform starts still; it moves again when its transform does
            b.Velocity = default;
            b.AngularVelocity = default;
            rb.ClearStoredVelocities();
        }
        b.AffectedByGravity = rb.UseGravity;
        b.EnableCcd = rb.ContinuousDetection;
        b.AllowedMotion = rb.AllowedAxes;
        b.SetActivationState(true);
    }

    // ---- sync: our scene to the simulation ----

    /// <summary>
    /// Brings the simulation up to date with the scene: queued structural changes, moved static colliders, moved
    /// and resized bodies. <paramref name="dt"/> is the coming step (0 for a query: kinematic bodies then jump).
    /// </summary>
    internal void Sync(float dt = 0f)
    {
        if (_disposed)
            return;
        lock (Gate)
            SyncLocked(dt);
    }

    private void SyncLocked(float dt)
    {
        if (_bodyQueue.Count > 0 || _colliderQueue.Count > 0)
            _touched = true;
        ProcessBodyQueue();
        ProcessColliderQueue();
        foreach (var c in _statics)
            SyncStatic(c);
        _kinematics.Clear();
        var bodies = CollectionsMarshal.AsSpan(_bodies);
        for (int i = 0; i < bodies.Length; i++)
        {
            var rb = bodies[i];
            // the common case, a lone dynamic body nobody touched: nothing to push. Checked here on the body's own
            // fields and its transform only, since most bodies of a settled level take this path every step.
            var t = rb.BodyTransform!;
            if (rb.Lone && !rb.IsKinematic && rb.Placed && !rb.ShapesDirty && !rb.MaterialDirty && rb.DampingStep == dt &&
                (t.Parent is null ? t.Version : ChainVersion(t, null)) == rb.SyncedVersion)
            {
                if (rb.ContinuousDetection)
                    rb.PrePosition = rb.Body!.Position;
                continue;
            }
            // the numbers of a body found sound before are looked at again only once something about it changed
            if (!Untouched(rb, t) && !Usable(rb))
                continue;
            SyncBody(rb, dt);
            if (rb.IsKinematic)
                _kinematics.Add(rb);
        }
    }

    private void ProcessBodyQueue()
    {
        for (int i = 0; i < _bodyQueue.Count; i++)
        {
            var rb = _bodyQueue[i];
            rb.QueuedForResolve = false;
            if (rb.Registered && rb.Body is null)
                CreateBody(rb);
            else if (!rb.Registered && rb.Body is not null)
                RemoveBody(rb);
        }
        _bodyQueue.Clear();
    }

    private void CreateBody(RigidBody rb)
    {
        var b = _world.CreateRigidBody();
        b.Tag = rb;
        b.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.Damping = (0f, 0f);
        b.Velocity = rb.StoredVelocity;
        b.AngularVelocity = rb.StoredAngularVelocity;
        rb.Body = b;
        rb.BodyTransform = rb.Transform;
        rb.Lone = false;
        ApplyMotionSettings(rb);
        Subscribe(b);
        rb.Placed = false;
        rb.ShapesDirty = true;
        rb.DampingStep = -1f;
        _bodies.Add(rb);
        // colliders below may have been static or part of a body further up
        rb.SceneObject.GetComponentsInChildren(_collidersBelow);
        foreach (var c in _collidersBelow)
            Queue(c);
        _collidersBelow.Clear();
    }

    private readonly List<Collider> _collidersBelow = new();

    private void RemoveBody(RigidBody rb)
    {
        var b = rb.Body!;
        rb.KeepVelocities(b.Velocity, b.AngularVelocity);
        foreach (var c in rb.Colliders)
        {
            ForgetShape(c);
            c.Owner = null;
            Queue(c);
        }
        rb.Colliders.Clear();
        _world.Remove(b);
        rb.Body = null;
        _bodies.Remove(rb);
    }

    private void ProcessColliderQueue()
    {
        for (int i = 0; i < _colliderQueue.Count; i++)
        {
            var c = _colliderQueue[i];
            c.QueuedForResolve = false;
            Resolve(c);
        }
        _colliderQueue.Clear();
    }

    /// <summary>Puts the collider where it belongs now: into its nearest body, into a static body, or out.</summary>
    private void Resolve(Collider c)
    {
        var desired = c.Registered && !c.IsDestroyed ? FindOwner(c) : null;
        bool placed = c.Owner is not null || c.StaticBody is not null;
        if (c.Registered && !c.IsDestroyed && placed && desired == c.Owner)
            return;

        if (c.Owner is not null)
        {
            ForgetShape(c);
            c.Owner.Colliders.Remove(c);
            c.Owner.ShapesDirty = true;
            c.Owner = null;
        }
        if (c.StaticBody is not null)
        {
            ForgetShape(c);
            _world.Remove(c.StaticBody);
            c.StaticBody = null;
            _statics.Remove(c);
        }
        if (!c.Registered || c.IsDestroyed)
            return;

        if (desired is not null)
        {
            desired.Colliders.Add(c);
            desired.ShapesDirty = true;
            c.Owner = desired;
            return;
        }
        var b = _world.CreateRigidBody();
        b.Tag = c;
        ApplyMaterial(b, c.Friction, c.Bounciness);
        Subscribe(b);
        c.StaticBody = b;
        c.GeometryDirty = true;
        _statics.Add(c);
        SyncStatic(c);
    }

    private static RigidBody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is RigidBody { Registered: true, Body: not null, IsDestroyed: false } rb)
                    return rb;
            }
        }
        return null;
    }

    /// <summary>
    /// Nothing about the body or its colliders changed since its last sync (a body left out of the simulation keeps
    /// its old version, so it is never untouched).
    /// </summary>
    private bool Untouched(RigidBody rb, Transform t)
    {
        if (!rb.Placed || rb.ShapesDirty || rb.MaterialDirty || ChainVersion(t, null) != rb.SyncedVersion ||
            (_leftOut.Count > 0 && _leftOut.Contains(rb)))
            return false;
        var colliders = rb.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.GeometryDirty || (c.Transform != t && ChainVersion(c.Transform, t) != c.ChainVersion))
                return false;
        }
        return true;
    }

    private void SyncStatic(Collider c)
    {
        var t = c.Transform;
        int version = ChainVersion(t, null);
        // unchanged since it was placed, so found sound then
        if (version == c.ChainVersion && !c.GeometryDirty)
            return;
        if (!Usable(c))
            return;
        _touched = true;
        var body = c.StaticBody!;
        var scale = Vector3.Abs(t.LossyScale);
        if (c.GeometryDirty || c.Shape is null || scale != c.BuiltScale)
        {
            if (c.Shape is not null)
            {
                ForgetShape(c);
                body.ClearShapes(MassInertiaUpdateMode.Preserve);
            }
            var shape = c.CreateShape(scale);
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            RememberShape(c, shape);
            c.BuiltScale = scale;
            c.GeometryDirty = false;
        }
        body.Position = t.TransformPoint(c.Center);
        body.Orientation = Quaternion.Normalize(t.Rotation * c.AxisRotation);
        // made static only once placed: placing a static body puts it back into the simulation's active set, where
        // every step would visit it until it timed out
        body.MotionType = MotionType.Static;
        c.ChainVersion = version;
    }

    private void SyncBody(RigidBody rb, float dt)
    {
        var b = rb.Body!;
        var t = rb.Transform;
        int version = ChainVersion(t, null);
        bool moved = version != rb.SyncedVersion;
        if (moved && Vector3.Abs(t.LossyScale) != rb.BuiltScale)
            rb.ShapesDirty = true;
        var colliders = rb.Colliders;
        for (int i = colliders.Count - 1; i >= 0; i--)
        {
            var c = colliders[i];
            var ct = c.Transform;
            if (ct == t)
                continue;
            if (ChainVersion(ct, t) != c.ChainVersion)
            {
                // a child moved, turned or was re-parented: it may belong elsewhere now
                if (FindOwner(c) != rb)
                {
                    _touched = true;
                    Resolve(c);
                    continue;
                }
                rb.ShapesDirty = true;
            }
        }
        if (rb.ShapesDirty || rb.MaterialDirty || (dt > 0f && rb.DampingStep != dt))
            _touched = true;
        if (rb.ShapesDirty)
            RebuildShapes(rb);
        if (rb.MaterialDirty)
            ApplyBodyMaterial(rb);
        if (dt > 0f && rb.DampingStep != dt)
        {
            b.Damping = (1f - MathF.Exp(-rb.Drag * dt), 1f - MathF.Exp(-rb.AngularDrag * dt));
            rb.DampingStep = dt;
        }

        rb.Driven = false;
        if (!rb.Placed || (moved && (!rb.IsKinematic || dt <= 0f)))
        {
            _touched = true;
            b.Position = t.Position + Vector3.Transform(rb.CenterOfMass, t.Rotation);
            b.Orientation = t.Rotation;
            rb.Placed = true;
        }
        else if (rb.IsKinematic)
        {
            if (moved)
            {
                _touched = true;
                // carry the body to where its transform is within this step, so that it pushes what it meets
                var rotation = t.Rotation;
                var target = t.Position + Vector3.Transform(rb.CenterOfMass, rotation);
                b.Velocity = (target - (Vector3)b.Position) / dt;
                b.AngularVelocity = AngularVelocityBetween(b.Orientation, rotation, dt);
                rb.Driven = true;
            }
            else if ((Vector3)b.Velocity != rb.StoredVelocity || (Vector3)b.AngularVelocity != rb.StoredAngularVelocity)
            {
                _touched = true;
                b.Velocity = rb.StoredVelocity;
                b.AngularVelocity = rb.StoredAngularVelocity;
            }
        }
        rb.SyncedVersion = version;
        if (rb.ContinuousDetection)
            rb.PrePosition = b.Position;
    }

    private void WriteBack()
    {
        // dynamic bodies: only those the simulation still has awake can have moved (a sleeping one keeps its pose)
        var active = _world.RigidBodies.Active;
        for (int i = 0; i < active.Length; i++)
        {
            var b = active[i];
            if (b.Tag is not RigidBody rb || rb.IsKinematic || rb.Body != b)
                continue;
            if (!Finite(rb, b))
                continue;
            if (rb.ContinuousDetection)
                StopTunnelling(rb);
            WritePose(rb, b);
        }
        // kinematic bodies (all met by the sync just before): those moving by their own velocity follow it
        for (int i = 0; i < _kinematics.Count; i++)
        {
            var rb = _kinematics[i];
            if (!rb.IsKinematic || rb.Body is not { } b || rb.Driven ||
                (rb.StoredVelocity == Vector3.Zero && rb.StoredAngularVelocity == Vector3.Zero))
                continue;
            WritePose(rb, b);
        }
    }

    private static void WritePose(RigidBody rb, JBody b)
    {
        Quaternion rotation = b.Orientation;
        var t = rb.BodyTransform!;
        t.Position = (Vector3)b.Position - Vector3.Transform(rb.CenterOfMass, rotation);
        t.Rotation = rotation;
        rb.SyncedVersion = ChainVersion(t, null);
    }

    /// <summary>
    /// A number that changes whenever the local placement of <paramref name="from"/> or of any ancestor below
    /// <paramref name="stop"/> changes, or the chain itself is re-parented.
    /// </summary>
    private static int ChainVersion(Transform from, Transform? stop)
    {
        if (from == stop)
            return 0;
        int h = from.Version;
        for (var p = from.Parent; p is not null && p != stop; p = p.Parent)
            h = unchecked(h * 31 + p.Version + RuntimeHelpers.GetHashCode(p));
        return h;
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0f)
            delta = Quaternion.Negate(delta);
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sin = axis.Length();
        if (sin < 1e-7f)
            return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sin, delta.W);
        return axis / sin * (angle / dt);
    }

    private void RememberShape(Collider c, RigidBodyShape shape)
    {
        c.Shape = shape;
        _shapeOwners[shape.ShapeId] = c;
        if (c.IsTrigger)
            AddTriggerShape(shape.ShapeId);
    }

    private void ForgetShape(Collider c)
    {
        if (c.Shape is null)
            return;
        _shapeOwners.Remove(c.Shape.ShapeId);
        RemoveTriggerShape(c.Shape.ShapeId);
        c.Shape = null;
    }

    private void Subscribe(JBody b) => b.BeginCollide += arb =>
    {
        // raised on both bodies of a pair: keep one
        if (arb.Body1 == b)
            OnBeginCollide(arb);
    };
}
