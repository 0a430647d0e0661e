/*
 * Builds a test scene in code from a fixture text such as "axis" or "roundtrip:100,200". Build
 * splits the text, opens a build scope on the world and hands over to one builder, which adds its
 * objects straight to that world; two of the names lead to builders in other classes. The builders
 * here put their camera in with AddCamera and their shapes with Solid, then add what is particular
 * to them. Names is also what the command line checks --fixture against and lists in its help, so
 * it and the switch in Build have to agree.
 */
using System.Globalization;
using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.App;

/// <summary>
/// Small scenes built in code for the window tests and the README picture. Each has one camera at
/// <see cref="CameraPosition"/> looking along +z unless said otherwise. Names: axis, roundtrip[:X,Y], line,
/// particles, input, lit, ui, offline.
/// </summary>
public static class FixtureScenes
{
    /// <summary>
    /// Ten units in front of the plane z = 0, where most of the default-camera fixtures put their
    /// objects.
    /// </summary>
    public static readonly Vector3 CameraPosition = new(0f, 0f, -10f);
    public static readonly Color Dark = new(0.05f, 0.05f, 0.07f);

    /// <summary>
    /// Needs one entry for each case in Build. A name listed here without a case passes the
    /// command-line check and then makes Build return false; a case without an entry is refused
    /// before Build is reached.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } = ["axis", "roundtrip", "line", "particles", "input", "lit", "ui", "offline"];

    /// <summary>Builds the named fixture into <paramref name="world"/>; false for an unknown name.</summary>
    public static bool Build(World world, string fixture)
    {
        // The limit of 2 keeps later colons in the argument: "roundtrip:10,20" gives "roundtrip"
        // and "10,20". Without a colon the argument is null.
        string name = fixture.Split(':', 2)[0];
        string? args = fixture.Contains(':') ? fixture.Split(':', 2)[1] : null;
        // Held until the method returns, so the scope closes after the chosen builder has added
        // its last object, and also on an unknown name or an exception.
        using var build = world.BeginBuild();
        switch (name)
        {
            case "axis": Axis(world); break;
            // A missing or unreadable point falls back to 30% of the width and 62% of the height,
            // (300, 1240) on a 1000 by 2000 screen. Screen must have its size by now, since the
            // point is worked out only once.
            case "roundtrip": Roundtrip(world, ParsePoint(args) ?? new Vector2(Screen.Width * 0.3f, Screen.Height * 0.62f)); break;
            case "line": Line(world); break;
            case "particles": Particles(world); break;
            case "input": Input(world); break;
            case "lit": Lit(world); break;
            case "ui": UiFixtureScene.Build(world); break;
            case "offline": OfflineFixture.Build(world); break;
            default: return false;
        }
        return true;
    }

    /// <summary>
    /// Position and rotation are nullable because a default argument must be a compile-time
    /// constant, which CameraPosition is not.
    /// </summary>
    public static Camera AddCamera(World world, Color background, Vector3? position = null, Quaternion? rotation = null)
    {
        var obj = new SceneObject("Main Camera", world) { Tag = "MainCamera" };
        obj.Transform.Position = position ?? CameraPosition;
        obj.Transform.Rotation = rotation ?? Quaternion.Identity;
        var cam = obj.AddComponent<Camera>();
        cam.BackgroundColor = background;
        cam.FieldOfView = 60f;
        return cam;
    }

    public static SceneObject Solid(World world, PrimitiveType type, string name, Vector3 position, Vector3 scale, Color color, bool lit = true)
    {
        var obj = Primitives.CreateObject(type, name, world);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        // Relies on the primitive coming with a MeshRenderer and a material; if either were
        // missing, this would throw.
        var m = obj.GetComponent<MeshRenderer>()!.SharedMaterial!;
        m.Color = color;
        m.Lit = lit;
        return obj;
    }

    /// <summary>
    /// The positions are uneven so that a wrong axis shows: a mirrored x swaps red and blue, and a
    /// flipped y puts green at the bottom. The boxes are unlit because the scene has no light.
    /// </summary>
    private static void Axis(World world)
    {
        AddCamera(world, Dark);
        Solid(world, PrimitiveType.Box, "PlusX", new Vector3(2f, 0f, 0f), Vector3.One, Color.Red, lit: false);
        Solid(world, PrimitiveType.Box, "MinusX", new Vector3(-2f, 0f, 0f), Vector3.One, Color.Blue, lit: false);
        Solid(world, PrimitiveType.Box, "PlusY", new Vector3(0f, 3f, 0f), Vector3.One, Color.Green, lit: false);
    }

    private static void Roundtrip(World world, Vector2 screenPoint)
    {
        var cam = AddCamera(world, Color.Black, new Vector3(1f, 2f, -9f), Rotations.Euler(10f, -15f, 5f));
        var marker = Solid(world, PrimitiveType.Sphere, "Marker", Vector3.Zero, new Vector3(0.3f), Color.White, lit: false);
        // Goes from screen to world, and drawing the marker goes back, so it should appear at
        // screenPoint if the two agree. The camera's final position, rotation and field of view
        // must be set before this call; AddCamera has done so. The tilted, off-centre camera
        // brings all of them into the result.
        marker.Transform.Position = cam.ScreenToWorldPoint(new Vector3(screenPoint, 7f));
    }

    private static void Line(World world)
    {
        AddCamera(world, Dark);
        var obj = new SceneObject("Line", world);
        var line = obj.AddComponent<LineRenderer>();
        line.Width = 0.25f;
        line.Color = Color.Yellow;
        line.SetPositions([new(-3f, -2f, 0f), new(-1f, 1f, 0f), new(1f, -1f, 0f), new(3f, 2f, 0f)]);
    }

    private static void Particles(World world)
    {
        AddCamera(world, Dark);
        var obj = new SceneObject("Burst", world);
        var ps = obj.AddComponent<ParticleSystem>();
        // With a fixed seed, no steady emission and no looping, the scene consists of one burst of
        // 300. Start and end values are equal, so size and colour do not change with age.
        ps.Seed = 7;
        ps.BurstCount = 300;
        ps.EmissionRate = 0f;
        ps.Looping = false;
        ps.Lifetime = 10f;
        ps.StartSpeed = 6f;
        ps.ConeAngle = 180f;
        ps.StartSize = ps.EndSize = 0.25f;
        ps.StartColor = ps.EndColor = new Color(1f, 0.5f, 0f);
    }

    /// <summary>
    /// Inside this class the plain name Input means this method, not the engine's Input type.
    /// </summary>
    private static void Input(World world)
    {
        AddCamera(world, Dark);
        var marker = Solid(world, PrimitiveType.Box, "Marker", new Vector3(0f, 0f, 100f), new Vector3(0.5f), Color.Green, lit: false);
        // Depth 10 equals the distance from the default camera to the plane z = 0; the marker
        // itself starts far behind that, at z = 100.
        marker.AddComponent<PointerMarker>().Depth = 10f;
    }

    private static void Lit(World world)
    {
        AddCamera(world, new Color(0.55f, 0.78f, 0.93f), new Vector3(0.3f, 6f, -25f), Rotations.Euler(10f, 0f, 0f));
        var sun = new SceneObject("Sun", world);
        sun.Transform.Rotation = Rotations.Euler(50f, -30f, 0f);
        sun.AddComponent<DirectionalLight>().Ambient = 0.4f;

        var wood = new Color(0.62f, 0.42f, 0.22f);
        // One unit high and centred at y = -0.5, so its top lies at y = 0. Other shapes are placed
        // from that level, such as the crate, one high and centred at 0.5.
        Solid(world, PrimitiveType.Box, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(14f, 1f, 4f), new Color(0.35f, 0.62f, 0.3f));
        Solid(world, PrimitiveType.Box, "Platform", new Vector3(2.5f, 2.5f, 0f), new Vector3(3f, 0.4f, 1.5f), new Color(0.55f, 0.55f, 0.6f));
        Solid(world, PrimitiveType.Sphere, "Pig", new Vector3(2.5f, 3.5f, 0f), new Vector3(1.4f), new Color(1f, 0.65f, 0.72f));
        var beam = Solid(world, PrimitiveType.Box, "Beam", new Vector3(0.2f, 1.6f, 0f), new Vector3(0.35f, 3f, 0.8f), wood);
        beam.Transform.Rotation = Rotations.Euler(0f, 0f, 12f);
        Solid(world, PrimitiveType.Box, "Crate", new Vector3(-1.6f, 0.5f, 0.3f), Vector3.One, wood);
        Solid(world, PrimitiveType.Capsule, "Post", new Vector3(5.2f, 1f, 0.4f), new Vector3(0.6f, 1f, 0.6f), new Color(0.8f, 0.75f, 0.3f));
        var cannon = Solid(world, PrimitiveType.Cylinder, "Cannon", new Vector3(-4.6f, 0.9f, 0f), new Vector3(0.7f, 0.8f, 0.7f), new Color(0.25f, 0.25f, 0.28f));
        cannon.Transform.Rotation = Rotations.Euler(0f, 0f, -55f);

        var arc = new SceneObject("Aim line", world).AddComponent<LineRenderer>();
        arc.Width = 0.08f;
        arc.Color = new Color(1f, 1f, 1f, 0.9f);
        var from = new Vector3(-4f, 1.6f, 0f);
        // The same point as the centre of the pig, so moving the pig means moving this too.
        var to = new Vector3(2.5f, 3.5f, 0f);
        arc.PositionCount = 16;
        for (int k = 0; k < 16; k++)
        {
            // Dividing by 15, not 16, makes the 16 points run from exactly 0 to exactly 1, so the
            // line reaches its target.
            float t = k / 15f;
            // Adds a parabola to the straight line: 4t(1 - t) is 0 at both ends and 1 halfway, so
            // the arc rises up to 2.2 above it. For k = 7, t is about 0.467 and the lift about
            // 2.19, giving roughly (-0.97, 4.68, 0).
            arc.SetPosition(k, Vector3.Lerp(from, to, t) + new Vector3(0f, 4f * t * (1f - t) * 2.2f, 0f));
        }

        var sparks = new SceneObject("Sparks", world);
        sparks.Transform.Position = new Vector3(-3.9f, 1.7f, 0f);
        // Forward points 45 degrees upward toward +x, the side the arc leads to, from a place
        // close to the arc's start.
        sparks.Transform.Rotation = Rotations.LookRotation(new Vector3(1f, 1f, 0f), Vector3.UnitY);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.Seed = 3;
        ps.BurstCount = 40;
        ps.EmissionRate = 0f;
        ps.Looping = false;
        ps.Lifetime = 30f;
        ps.StartSpeed = 0.8f;
        ps.ConeAngle = 40f;
        ps.StartSize = 0.12f;
        ps.EndSize = 0.12f;
        ps.StartColor = ps.EndColor = new Color(1f, 0.8f, 0.2f);
    }

    /// <summary>
    /// Gives null unless there are exactly two readable numbers, so "10" and "a,b" both lead to the
    /// caller's default. The invariant culture keeps the dot as decimal sign on every system:
    /// "100.5,200" is (100.5, 200).
    /// </summary>
    private static Vector2? ParsePoint(string? args)
    {
        if (args is null)
            return null;
        var p = args.Split(',');
        return p.Length == 2 && float.TryParse(p[0], CultureInfo.InvariantCulture, out float x) && float.TryParse(p[1], CultureInfo.InvariantCulture, out float y)
            ? new Vector2(x, y)
            : null;
    }
}
