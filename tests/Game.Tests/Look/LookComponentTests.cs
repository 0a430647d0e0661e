/*
 * Checks the look components (the pig's dress, the blob shadow, the aim line's rim and the turf),
 * each test in a small GameTestWorld of its own. A test builds its objects inside w.Build, steps
 * the world so that the component under test can make and place its own parts, then reads back
 * transforms, colours, widths and colliders. Platform and Shadowed supply the boxes for the shadow
 * and turf tests. Most expected numbers follow from those boxes: a box's top or bottom is its
 * centre plus or minus half its scale.
 */
using System.Numerics;
using GameTests.Support;
using PigGuard.Engine;

namespace PigGuard.Game.Tests.Look;

/// <summary>The pig's dress, the blob shadows and the aim line's rim, in small worlds.</summary>
public sealed class LookComponentTests
{
    /// <summary>
    /// The box is centred on the given point, so its top is at.Y plus half of scale.Y: a centre at
    /// 0.5 with a height of 1 puts the top at 1. The shadow tests measure from that top.
    /// </summary>
    private static SceneObject Platform(GameTestWorld w, Vector3 at, Vector3 scale)
    {
        var p = Primitives.CreateObject(PrimitiveType.Box, "Platform", w.World);
        p.Transform.Position = at;
        p.Transform.LocalScale = scale;
        p.AddComponent<Platforms>();
        return p;
    }

    /// <summary>
    /// A default argument must be a compile-time constant, which Quaternion.Identity is not, so
    /// null stands for "not turned" and is replaced in the body.
    /// </summary>
    private static BlobShadow Shadowed(GameTestWorld w, Vector3 at, Vector3 scale, Quaternion? rotation = null)
    {
        var obj = Primitives.CreateObject(PrimitiveType.Box, "Beam", w.World);
        obj.Transform.Position = at;
        obj.Transform.LocalScale = scale;
        obj.Transform.Rotation = rotation ?? Quaternion.Identity;
        return obj.AddComponent<BlobShadow>();
    }

    [Fact]
    public void the_pig_is_dressed_with_parts_that_add_no_collider_and_face_the_camera()
    {
        using var w = new GameTestWorld();
        var look = w.Build(() =>
        {
            var pig = Primitives.CreateObject(PrimitiveType.Sphere, "Pig", w.World);
            // This is the collider that the Assert.Single below has to find alone; a part that
            // brought one along would make the count two and change how the ball touches things.
            pig.AddComponent<SphereCollider>().Radius = 0.5f;
            pig.AddComponent<RigidBody>().Mass = 1f;
            return pig.AddComponent<PigLook>();
        });
        w.Step();
        var pig = look.SceneObject;

        // A sample of the part names, with one side standing for a pair in places; the list of
        // parts may be longer.
        string[] expected = ["Snout", "NostrilLeft", "NostrilRight", "EyeLeft", "PupilRight", "EarLeft", "EarRight", "TrotterBackLeft", "Tail0"];
        foreach (string name in expected)
            Assert.Contains(look.Parts, p => p.Name == name);
        // Parts hang directly under the pig, so the local positions checked below are offsets from
        // the centre of the ball, whose radius is 0.5.
        Assert.All(look.Parts, p => Assert.Same(pig.Transform, p.Transform.Parent));
        Assert.Single(pig.GetComponentsInChildren<Collider>());
        Assert.Equal(1f, pig.GetComponent<RigidBody>()!.Mass);
        // every part hugs the ball: nothing further than a tail's length from its centre
        Assert.All(look.Parts, p => Assert.True(p.Transform.LocalPosition.Length() < 0.7f, p.Name));
        // face, eyes and snout are on the camera's side (-z); the tail sticks out sideways
        Assert.True(pig.Transform.Find("Snout")!.LocalPosition.Z < -0.4f);
        Assert.True(pig.Transform.Find("EyeLeft")!.LocalPosition.Z < -0.3f);
        Assert.True(pig.Transform.Find("Tail0")!.LocalPosition.X > 0.45f);
        Assert.Equal(look.BodyColor, pig.GetComponent<MeshRenderer>()!.Material!.Color);
    }

    /// <summary>
    /// The object is a unit cube, so its bottom is 0.5 below the given centre, and the platform's
    /// top is at 1. For a centre at 4 the bottom is 3.5 and the gap 2.5; with a fade height of 6
    /// the share is 1 - 2.5 / 6, about 0.58. For a centre at 9 the gap is 7.5, past the fade
    /// height. NaN as the height means that no shadow is expected.
    /// </summary>
    public static TheoryData<Vector3, float, float> ShadowCases => new()
    {
        // the object's centre, the expected shadow height (the platform's top + lift), the expected opacity share
        { new Vector3(0f, 1.5f, 0f), 1.015f, 1f },   // resting on the platform: full darkness
        { new Vector3(2f, 4f, 0f), 1.015f, 1f - 2.5f / 6f },  // 2.5 above: faded
        { new Vector3(0f, 9f, 0f), float.NaN, 0f },  // higher than the fade height: none
        { new Vector3(8f, 1.5f, 0f), float.NaN, 0f },  // beside the platform: none
        { new Vector3(0f, 0.6f, 0f), float.NaN, 0f },  // sunk into the platform: its top is above the bottom
    };

    [Theory]
    [MemberData(nameof(ShadowCases))]
    public void the_shadow_lies_face_up_on_the_platform_under_the_object_and_fades_with_height(Vector3 at, float height, float share)
    {
        using var w = new GameTestWorld();
        var shadow = w.Build(() =>
        {
            // Spans x from -3 to 3 with its top at 1, which is why the case at x = 8 finds nothing
            // below it.
            Platform(w, new Vector3(0f, 0.5f, 0f), new Vector3(6f, 1f, 2f));
            return Shadowed(w, at, Vector3.One);
        });
        w.Steps(2);

        var quad = shadow.Shadow!;
        // NaN is not equal to itself, so the marker has to be tested with IsNaN and not with ==.
        if (float.IsNaN(height))
        {
            // An absent shadow is a quad shrunk to nothing; the object itself stays, so its scale
            // can still be read.
            Assert.Equal(Vector3.Zero, quad.Transform.LocalScale);
            return;
        }
        Assert.Equal(at.X, quad.Transform.Position.X, 4);
        Assert.Equal(height, quad.Transform.Position.Y, 4);
        // the quad's face (-z) turned to look up
        var facing = Vector3.Transform(-Vector3.UnitZ, quad.Transform.Rotation);
        Assert.True(Vector3.Dot(facing, Vector3.UnitY) > 0.999f, $"faces {facing}");
        var color = quad.GetComponent<MeshRenderer>()!.SharedMaterial!.Color;
        // The share scales the component's own Opacity, so the test holds whatever opacity is set
        // there.
        Assert.Equal(shadow.Opacity * share, color.A, 3);
    }

    [Fact]
    public void the_shadow_takes_the_highest_platform_below_follows_a_turned_beam_and_goes_with_its_object()
    {
        using var w = new GameTestWorld();
        // Both are assigned inside the lambda, which can return just one object, and are needed
        // after it.
        BlobShadow shadow = null!;
        SceneObject level = null!;
        w.Build(() =>
        {
            level = w.Create("Map");
            // The two platforms have their tops at 1 and at 3 and both reach under x = 1, so the
            // shadow has to choose: 3.015 is the higher top plus the lift of 0.015.
            Platform(w, new Vector3(0f, 0.5f, 0f), new Vector3(10f, 1f, 2f)).Transform.SetParent(level.Transform, true);
            Platform(w, new Vector3(1f, 2.5f, 0f), new Vector3(2f, 1f, 2f)).Transform.SetParent(level.Transform, true);
            // Turned by 90 degrees, the beam is 0.4 wide and 2.4 tall. Its bottom is at 5 - 1.2 =
            // 3.8, still above the upper platform's top.
            shadow = Shadowed(w, new Vector3(1f, 5f, 0f), new Vector3(2.4f, 0.4f, 1f), Rotations.Euler(0f, 0f, 90f));
            shadow.Transform.SetParent(level.Transform, true);
            return level;
        });
        w.Steps(2);
        var quad = shadow.Shadow!;
        Assert.Equal(3.015f, quad.Transform.Position.Y, 3);
        // stood on end, the beam's footprint is its thickness, not its length
        Assert.True(quad.Transform.LocalScale.X < 1.2f, $"width {quad.Transform.LocalScale.X}");
        // beside the object under the level, so that the beam's turn does not turn it
        Assert.Same(level.Transform, quad.Transform.Parent);

        // The quad is a sibling of the beam and not its child, so it does not go with the beam
        // through the hierarchy; the shadow has to take it away.
        EngineObject.Destroy(shadow.SceneObject);
        w.Steps(2);
        Assert.False(quad.IsAlive());
    }

    [Fact]
    public void the_aim_rim_copies_the_line_behind_it_and_hides_with_it()
    {
        using var w = new GameTestWorld();
        var rim = w.Build(() =>
        {
            var cannon = w.Create("Cannon");
            var line = cannon.AddComponent<LineRenderer>();
            line.Width = 0.14f;
            // The points lie at z = 0, so the rim's z is expected to be exactly rim.Behind while x
            // and y stay the same.
            line.SetPositions([new Vector3(0, 0, 0), new Vector3(1, 2, 0), new Vector3(2, 0, 0)]);
            return cannon.AddComponent<AimLineOutline>();
        });
        w.Step();
        var line = rim.Line!;
        var copy = rim.Rim!;
        Assert.True(copy.IsVisible);
        Assert.Equal(3, copy.PositionCount);
        Assert.Equal(new Vector3(1, 2, rim.Behind), copy.GetPosition(1));
        Assert.Equal(0.14f + rim.Extra, copy.Width, 5);

        // Moving a point after the rim was made shows that the copy is renewed while the game runs
        // and not taken once at the start.
        line.SetPosition(1, new Vector3(1, 3, 0));
        w.Step();
        Assert.Equal(new Vector3(1, 3, rim.Behind), copy.GetPosition(1));

        line.Enabled = false;
        w.Step();
        Assert.False(copy.IsVisible);
    }

    [Fact]
    public void the_turf_covers_the_top_of_a_scaled_platform_exactly_and_adds_no_collider()
    {
        using var w = new GameTestWorld();
        var grass = w.Build(() =>
        {
            // Half of 6.1 is 3.05, so the platform runs from -1.5 to 4.6 in x, with its top at 1
            // and its near face at z = -1. The uneven scale would show up turf sized in the
            // platform's local units without allowing for it.
            var p = Platform(w, new Vector3(1.55f, 0.5f, 0f), new Vector3(6.1f, 1f, 2f));
            p.AddComponent<BoxCollider>();
            return p.AddComponent<GrassTop>();
        });
        w.Step();

        var (min, max) = BlobShadow.WorldBox(grass.Turf!.Transform);
        Assert.Equal(1f, min.Y, 4);
        Assert.Equal(1f + grass.Thickness, max.Y, 4);
        Assert.Equal(1.55f - 3.05f - grass.Overhang, min.X, 4);
        Assert.Equal(1.55f + 3.05f + grass.Overhang, max.X, 4);
        Assert.Equal(-1f - grass.Overhang, min.Z, 4);
        Assert.Single(grass.SceneObject.GetComponentsInChildren<Collider>());

        // a shadow over it lies on the turf, not under it
        var shadow = w.Build(() => Shadowed(w, new Vector3(2f, 1.6f, 0f), Vector3.One));
        // The cube's bottom is at 1.6 - 0.5 = 1.1, which leaves a gap of 0.1 over the bare
        // platform for the turf and the shadow.
        w.Steps(2);
        Assert.True(shadow.Shadow!.Transform.Position.Y > max.Y, $"shadow at {shadow.Shadow.Transform.Position.Y}, turf top {max.Y}");
    }
}
