/*
 * Records what begins to touch during a simulation step and reports it to scene components once
 * the step is over. OnBeginCollide copies solid contacts into _pendingContacts, while
 * TriggerFilter notes overlapping trigger pairs in _touchingNow. CollectTriggerEntries must follow
 * the step, still under the lock, to turn those pairs into entries by comparing them with the step
 * before. Dispatch then runs outside the lock, sorts both lists and passes each pair through
 * DeliverTo, once for each side.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace PigGuard.Engine;

public sealed partial class PhysicsWorld
{
    // sized for a shot into a wall, so that the first impacts of a level allocate nothing
    private readonly List<PendingContact> _pendingContacts = new(64);
    private readonly List<(ulong A, ulong B)> _triggerEntries = new();
    private readonly HashSet<ulong> _triggerShapes = new();
    private readonly TriggerFilter _triggerFilter;
    /// <summary>
    /// Each set answers lookups and its list gives a fixed walking order, so a pair must enter or
    /// leave both together.
    /// </summary>
    private HashSet<(ulong, ulong)> _touchingNow = new();
    private HashSet<(ulong, ulong)> _touchingBefore = new();
    private readonly List<(ulong, ulong)> _touchingNowList = new();
    private readonly List<(ulong, ulong)> _touchingBeforeList = new();
    /// <summary>
    /// Used as a stack: each running DeliverTo owns the slice from its own start index to the end.
    /// </summary>
    private readonly List<Component> _receivers = new();
    private readonly Stack<Collision> _freeReports = new([new Collision(), new Collision(), new Collision(), new Collision()]);

    /// <summary>
    /// Contact data copied by value, so nothing in the report depends on the arbiter after the
    /// step. Body1 fixes the direction of the normals and of RelativeVelocity (body 1 minus body
    /// 2).
    /// </summary>
    private struct PendingContact
    {
        public ulong Shape1;
        public ulong Shape2;
        public JBody Body1;
        public int Count;
        public ContactPoint C0, C1, C2, C3;
        public Vector3 RelativeVelocity;
    }

    // ---- inside the step: record only ----

    private void OnBeginCollide(Arbiter arb)
    {
        ref var cd = ref arb.Handle.Data;
        var b1 = arb.Body1;
        var b2 = arb.Body2;
        var p = new PendingContact { Shape1 = cd.Key.Key1, Shape2 = cd.Key.Key2, Body1 = b1 };
        // Each of the low four bits marks one contact slot in use. Add packs them: a mask of 5
        // (bits 1 and 4) stores Contact0 in C0 and Contact2 in C1.
        uint mask = cd.UsageMask;
        if ((mask & 1) != 0)
            Add(ref p, in cd.Contact0, b1);
        if ((mask & 2) != 0)
            Add(ref p, in cd.Contact1, b1);
        if ((mask & 4) != 0)
            Add(ref p, in cd.Contact2, b1);
        if ((mask & 8) != 0)
            Add(ref p, in cd.Contact3, b1);
        // With no slot marked, contact 0 is still taken, since C0 is read below and a report then
        // has at least one point.
        if (p.Count == 0)
            Add(ref p, in cd.Contact0, b1);
        // velocities of both sides at the first contact, before the step resolves it
        var point = p.C0.Point;
        var v1 = PointVelocity(b1, point);
        var v2 = PointVelocity(b2, point);
        p.RelativeVelocity = v1 - v2;
        _pendingContacts.Add(p);
    }

    private static void Add(ref PendingContact p, in ContactData.Contact c, JBody b1)
    {
        // The contact stores its point as an offset from body 1, so adding that body's position
        // gives the world point.
        var cp = new ContactPoint((Vector3)(b1.Position + c.RelativePosition1), (Vector3)c.Normal);
        switch (p.Count++)
        {
            case 0: p.C0 = cp; break;
            case 1: p.C1 = cp; break;
            case 2: p.C2 = cp; break;
            default: p.C3 = cp; break;
        }
    }

    /// <summary>
    /// Linear velocity plus spin cross arm. A body at rest spinning (0, 0, 2), touched 3 units
    /// along x from its centre, moves there at (0, 6, 0).
    /// </summary>
    private static Vector3 PointVelocity(JBody b, Vector3 point)
    {
        if (b.MotionType == MotionType.Static)
            return Vector3.Zero;
        var r = point - (Vector3)b.Position;
        return (Vector3)b.Velocity + Vector3.Cross(b.AngularVelocity, r);
    }

    /// <summary>Trigger pairs are noted and kept out of the solver; everything else passes untouched.</summary>
    private sealed class TriggerFilter(PhysicsWorld owner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
            ref JVector normal, ref float penetration)
        {
            var triggers = owner._triggerShapes;
            ulong a = shapeA.ShapeId, b = shapeB.ShapeId;
            if (!triggers.Contains(a) && !triggers.Contains(b))
                return true;
            // A negative penetration means the shapes are still apart: no overlap is noted, but
            // the pair is kept from the solver all the same.
            if (penetration >= 0f)
            {
                // The smaller id goes first, so 9 with 4 and 4 with 9 both become (4, 9) and count
                // as one pair.
                var key = a < b ? (a, b) : (b, a);
                if (owner._touchingNow.Add(key))
                    owner._touchingNowList.Add(key);
            }
            return false;
        }
    }

    /// <summary>
    /// The filter is installed only while a trigger shape exists, so without triggers no pair pays
    /// for the call.
    /// </summary>
    private void AddTriggerShape(ulong id)
    {
        _triggerShapes.Add(id);
        _world.NarrowPhaseFilter = _triggerFilter;
    }

    private void RemoveTriggerShape(ulong id)
    {
        // ForgetShape calls this for solid shapes too; Remove is false for them, so only the
        // departure of the last trigger takes the filter off.
        if (_triggerShapes.Remove(id) && _triggerShapes.Count == 0)
            _world.NarrowPhaseFilter = null;
    }

    // ---- after the step ----

    private void CollectTriggerEntries()
    {
        if (_touchingNowList.Count == 0 && _touchingBeforeList.Count == 0)
            return;
        // Only pairs absent from the step before are entries. A pair touching in steps 1, 2 and 4
        // is reported for steps 1 and 4.
        foreach (var key in _touchingNowList)
        {
            if (!_touchingBefore.Contains(key))
                _triggerEntries.Add(key);
        }
        // sleeping bodies are not tested; a pair that rests is still inside
        foreach (var key in _touchingBeforeList)
        {
            if (_touchingNow.Contains(key))
                continue;
            // Both sides must still own a shape and be asleep. If a shape is gone the pair is
            // dropped, and if either side is awake the filter's silence means they have parted.
            if (_shapeOwners.TryGetValue(key.Item1, out var a) && _shapeOwners.TryGetValue(key.Item2, out var b) &&
                !IsAwake(a) && !IsAwake(b))
            {
                _touchingNow.Add(key);
                _touchingNowList.Add(key);
            }
        }
        (_touchingBefore, _touchingNow) = (_touchingNow, _touchingBefore);
        // After the swap _touchingNow holds the older pairs, so both it and its list are emptied
        // for the next step.
        _touchingBeforeList.Clear();
        _touchingBeforeList.AddRange(_touchingNowList);
        _touchingNow.Clear();
        _touchingNowList.Clear();
    }

    /// <summary>
    /// A static collider has no owner and so counts as not awake, which lets a sleeping body stay
    /// inside a static trigger.
    /// </summary>
    private static bool IsAwake(Collider c) => c.Owner?.Body is { } b && b.IsActive;

    private static readonly Comparison<PendingContact> _byShapes = static (x, y) =>
        x.Shape1 != y.Shape1 ? x.Shape1.CompareTo(y.Shape1) : x.Shape2.CompareTo(y.Shape2);

    /// <summary>Reports what began in the step, ordered by shape so that every run reports in the same order.</summary>
    private void Dispatch()
    {
        if (_pendingContacts.Count > 0)
        {
            _pendingContacts.Sort(_byShapes);
            // a report may enable or disable colliders: those wait for the next sync, so the shape map stays valid
            for (int i = 0; i < _pendingContacts.Count; i++)
                DispatchContact(_pendingContacts[i]);
            _pendingContacts.Clear();
        }
        if (_triggerEntries.Count > 0)
        {
            _triggerEntries.Sort();
            for (int i = 0; i < _triggerEntries.Count; i++)
            {
                var (a, b) = _triggerEntries[i];
                // A shape may have lost its owner since the pair was recorded; such a pair is
                // skipped.
                if (!_shapeOwners.TryGetValue(a, out var ca) || !_shapeOwners.TryGetValue(b, out var cb))
                    continue;
                DeliverTrigger(ca, cb);
                DeliverTrigger(cb, ca);
            }
            _triggerEntries.Clear();
        }
    }

    private void DispatchContact(in PendingContact p)
    {
        if (!_shapeOwners.TryGetValue(p.Shape1, out var c1) || !_shapeOwners.TryGetValue(p.Shape2, out var c2))
            return;
        // shape order and body order agree for contacts the simulation makes, but do not rely on it
        if (BodyOf(c1) != p.Body1)
            (c1, c2) = (c2, c1);
        // An earlier report of the same batch may have destroyed or disabled either side.
        if (!Live(c1) || !Live(c2))
            return;
        // the simulation's normal points from body 1 toward body 2: the way body 2 is pushed
        var for1 = RentReport();
        var for2 = RentReport();
        // Each side gets its own velocity relative to the other. A ball moving at (5, 0, 0) into a
        // wall reports (5, 0, 0) to itself and (-5, 0, 0) to the wall.
        for1.Set(c2, p.RelativeVelocity);
        for2.Set(c1, -p.RelativeVelocity);
        for (int i = 0; i < p.Count; i++)
        {
            var cp = i switch { 0 => p.C0, 1 => p.C1, 2 => p.C2, _ => p.C3 };
            for2.AddContact(cp);
            for1.AddContact(cp with { Normal = -cp.Normal });
        }
        // The reports go back to the pool even when game code throws.
        try
        {
            Deliver(c1, for1, c2);
            Deliver(c2, for2, c1);
        }
        finally
        {
            ReturnReport(for1);
            ReturnReport(for2);
        }
    }

    // reports are lent to the receivers for the length of the call; a nested report takes another one
    private Collision RentReport() => _freeReports.Count > 0 ? _freeReports.Pop() : new Collision();

    /// <summary>
    /// Cleared on return and lent again later, so a receiver must copy what it wants to keep.
    /// </summary>
    private void ReturnReport(Collision c)
    {
        c.Clear();
        _freeReports.Push(c);
    }

    private JBody? BodyOf(Collider c) => c.Owner?.Body ?? c.StaticBody;

    /// <summary>
    /// Disabling clears Registered at once, while the shape stays in the owner map until the next
    /// sync, so the map alone is not enough.
    /// </summary>
    private static bool Live(Collider c) => c.Registered && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy;

    /// <summary>
    /// The collider's own object hears first, then the body's object if it is another one, so a
    /// script on the body also learns of hits on child colliders.
    /// </summary>
    private void Deliver(Collider receiver, Collision collision, Collider other)
    {
        DeliverTo(receiver.SceneObject, receiver, other, collision, null);
        var body = receiver.Owner;
        if (body is not null && body.SceneObject != receiver.SceneObject)
            DeliverTo(body.SceneObject, receiver, other, collision, null);
    }

    /// <summary>
    /// Liveness is tested on each call because the first side's report may destroy either collider
    /// before the second side's turn.
    /// </summary>
    private void DeliverTrigger(Collider receiver, Collider other)
    {
        if (!Live(receiver) || !Live(other))
            return;
        DeliverTo(receiver.SceneObject, receiver, other, null, other);
        var body = receiver.Owner;
        if (body is not null && body.SceneObject != receiver.SceneObject)
            DeliverTo(body.SceneObject, receiver, other, null, other);
    }

    /// <summary>
    /// Exactly one of collision and trigger is set, and that chooses the callback.
    /// </summary>
    private void DeliverTo(SceneObject target, Collider receiver, Collider other, Collision? collision, Collider? trigger)
    {
        if (target.IsDestroyed)
            return;
        // If an outer call holds entries 0 to 2, a nested one starts at 3 and trims back to 3,
        // leaving the outer slice whole.
        int start = _receivers.Count;
        // copy: a report may add or remove components; nested reports share the buffer above this slice
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var comp = components[i];
            if (comp is Behaviour and not Collider and not RigidBody)
                _receivers.Add(comp);
        }
        for (int i = start; i < _receivers.Count; i++)
        {
            // destroyed objects stop reporting at once, even halfway through a report
            if (!Live(receiver) || !Live(other))
                break;
            var behaviour = (Behaviour)_receivers[i];
            // Tested just before the call, since an earlier receiver may have disabled this one.
            if (!behaviour.IsActiveAndEnabled)
                continue;
            if (collision is not null)
                behaviour.CallOnCollisionEnter(collision);
            else
                behaviour.CallOnTriggerEnter(trigger!);
        }
        _receivers.RemoveRange(start, _receivers.Count - start);
    }
}
