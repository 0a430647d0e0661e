using System.Numerics;

namespace PigGuard.Engine;

/// <summary>One contact point of a <see cref="Collision"/>.</summary>
/// <param name="Point">World position of the contact.</param>
/// <param name="Normal">Unit normal pointing from the other side toward the side receiving the report.</param>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);

/// <summary>
/// A contact that began between two colliders, as seen from one side: everything here describes the other side.
/// Made fresh for each report, so it may be kept.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] _contacts;

    internal Collision(Collider collider, ContactPoint[] contacts, Vector3 relativeVelocity)
    {
        Collider = collider;
        RigidBody = collider.AttachedRigidBody;
        SceneObject = RigidBody?.SceneObject ?? collider.SceneObject;
        _contacts = contacts;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other side's rigid body, or null when its collider is static.</summary>
    public RigidBody? RigidBody { get; }

    /// <summary>The other side's object: the one carrying its rigid body, else the collider's own object.</summary>
    public SceneObject SceneObject { get; }

    public Transform Transform => SceneObject.Transform;

    /// <summary>
    /// Velocity of the receiving side relative to the other side at the first contact point, in units per second,
    /// taken as the contact began (before the step resolved it).
    /// </summary>
    public Vector3 RelativeVelocity { get; }

    public int ContactCount => _contacts.Length;

    public IReadOnlyList<ContactPoint> Contacts => _contacts;

    public ContactPoint GetContact(int index) => _contacts[index];

    /// <summary>The first contact point.</summary>
    public Vector3 Point => _contacts.Length > 0 ? _contacts[0].Point : Vector3.Zero;

    public string Tag => SceneObject.Tag;

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);
}
