using System.Numerics;

namespace PigGuard.Engine;

/// <summary>One contact point of a <see cref="Collision"/>.</summary>
/// <param name="Point">World position of the contact.</param>
/// <param name="Normal">Unit normal pointing from the other side toward the side receiving the report.</param>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);

/// <summary>
/// A contact that began between two colliders, as seen from one side: everything here describes the other side.
/// The physics world reuses report objects, so one is valid during its <c>OnCollisionEnter</c> only: keep
/// <see cref="Clone"/> of it, or the values you need.
/// </summary>
public sealed class Collision
{
    /// <summary>The most contact points one report carries.</summary>
    internal const int MaxContacts = 4;

    private readonly ContactPoint[] _contacts;
    private int _count;

    internal Collision() => _contacts = new ContactPoint[MaxContacts];

    private Collision(Collision from)
    {
        _contacts = (ContactPoint[])from._contacts.Clone();
        _count = from._count;
        Collider = from.Collider;
        RigidBody = from.RigidBody;
        SceneObject = from.SceneObject;
        RelativeVelocity = from.RelativeVelocity;
    }

    /// <summary>Fills this report; the contact points are added after with <see cref="AddContact"/>.</summary>
    internal void Set(Collider collider, Vector3 relativeVelocity)
    {
        Collider = collider;
        RigidBody = collider.AttachedRigidBody;
        SceneObject = RigidBody?.SceneObject ?? collider.SceneObject;
        RelativeVelocity = relativeVelocity;
        _count = 0;
    }

    internal void AddContact(in ContactPoint point)
    {
        if (_count < MaxContacts)
            _contacts[_count++] = point;
    }

    /// <summary>Drops the references to the objects of the last report, so a pooled report keeps nothing alive.</summary>
    internal void Clear()
    {
        Collider = null!;
        RigidBody = null;
        SceneObject = null!;
        _count = 0;
    }

    /// <summary>A copy that stays valid after the report.</summary>
    public Collision Clone() => new(this);

    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The other side's rigid body, or null when its collider is static.</summary>
    public RigidBody? RigidBody { get; private set; }

    /// <summary>The other side's object: the one carrying its rigid body, else the collider's own object.</summary>
    public SceneObject SceneObject { get; private set; } = null!;

    public Transform Transform => SceneObject.Transform;

    /// <summary>
    /// Velocity of the receiving side relative to the other side at the first contact point, in units per second,
    /// taken as the contact began (before the step resolved it).
    /// </summary>
    public Vector3 RelativeVelocity { get; private set; }

    public int ContactCount => _count;

    public ReadOnlySpan<ContactPoint> Contacts => _contacts.AsSpan(0, _count);

    public ContactPoint GetContact(int index) =>
        (uint)index < (uint)_count ? _contacts[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The first contact point.</summary>
    public Vector3 Point => _count > 0 ? _contacts[0].Point : Vector3.Zero;

    public string Tag => SceneObject.Tag;

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);
}
