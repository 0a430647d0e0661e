/*
 * Builds physics scenes for tests inside a TestWorld that the fixture owns and disposes. Platform
 * and Floor create objects with a collider and no RigidBody, while Box, Ball and Wall also add one
 * and hand it back so that a test can set speeds or flags before it calls Steps. ContactLog is a
 * component for recording the contact and trigger reports of the object it is added to.
 */
using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.Engine.Tests.Physics;

/// <summary>Small builders for physics scenes, on a fresh <see cref="TestWorld"/>. One frame = one 0.02 s step.</summary>
public sealed class PhysicsFixture : IDisposable
{
    /// <summary>
    /// Property initializers run before the constructor body, so T already exists when its world is
    /// looked up here.
    /// </summary>
    public PhysicsFixture() => PhysicsWorld = PhysicsWorld.Of(T.World);

    public TestWorld T { get; } = new();

    public PhysicsWorld PhysicsWorld { get; }

    public SceneObject Platform(Vector3 center, Vector3 size, string name = "Platform")
    {
        var obj = T.Create(name);
        obj.Transform.Position = center;
        obj.AddComponent<BoxCollider>().Size = size;
        return obj;
    }

    /// <summary>
    /// A height of 1 centred at y = -0.5 puts the top face at y = 0, so a unit box rests with its
    /// centre at y = 0.5.
    /// </summary>
    public SceneObject Floor() => Platform(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), "Floor");

    public (SceneObject Obj, RigidBody Body) Box(Vector3 position, Vector3? size = null, string name = "Box", SceneObject? parent = null)
    {
        var obj = T.Create(name, parent);
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        return (obj, obj.AddComponent<RigidBody>());
    }

    public (SceneObject Obj, RigidBody Body) Ball(Vector3 position, float radius = 0.5f, string name = "Ball")
    {
        var obj = T.Create(name);
        obj.Transform.Position = position;
        obj.AddComponent<SphereCollider>().Radius = radius;
        return (obj, obj.AddComponent<RigidBody>());
    }

    /// <summary>A wall parent carrying the rigid body, with box segments as children laid along x.</summary>
    public (SceneObject Wall, RigidBody Body, SceneObject[] Segments) Wall(Vector3 position, int segments, float segmentLength = 1f)
    {
        var wall = T.Create("Wall");
        wall.Tag = "Drawing";
        wall.Transform.Position = position;
        var body = wall.AddComponent<RigidBody>();
        var parts = new SceneObject[segments];
        for (int i = 0; i < segments; i++)
        {
            var seg = T.Create($"Segment{i}", wall);
            // Centres the row on the wall's origin: four segments of length 1 get x = -1.5, -0.5,
            // 0.5 and 1.5.
            seg.Transform.LocalPosition = new Vector3((i - (segments - 1) / 2f) * segmentLength, 0, 0);
            seg.Transform.LocalScale = new Vector3(segmentLength, 1, 0.2f);
            seg.AddComponent<BoxCollider>();
            parts[i] = seg;
        }
        return (wall, body, parts);
    }

    public void Steps(int n) => T.Steps(n);

    public void Dispose() => T.Dispose();
}

/// <summary>Notes every contact and trigger report its object receives.</summary>
public sealed class ContactLog : Behaviour
{
    public readonly List<Collision> Collisions = new();
    public readonly List<Collider> Triggers = new();
    public Action<Collision>? OnContact;

    protected internal override void OnCollisionEnter(Collision collision)
    {
        // reports are lent for the call only
        Collisions.Add(collision.Clone());
        // The handler gets the lent report itself, not the stored clone, so it must copy whatever
        // it wants to keep.
        OnContact?.Invoke(collision);
    }

    protected internal override void OnTriggerEnter(Collider other) => Triggers.Add(other);
}
