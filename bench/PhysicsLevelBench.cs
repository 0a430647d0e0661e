using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using PigGuard.Engine;
using JWorld = Jitter2.World;
using JBody = Jitter2.Dynamics.RigidBody;

namespace PigGuard.Bench;

/// <summary>
/// Our physics layer against the simulation library alone, on a real level: the level template is played through
/// the game (see <see cref="LevelSession"/>), and at the start of each phase every body of our world is copied into
/// a bare library world (shapes, mass and inertia, material, damping, motion type and locks, continuous detection,
/// pose, velocities, sleep state and the world's settings), then read back from both worlds and compared. The two
/// are then stepped alternately, one step each, and timed per step:
/// <list type="bullet">
/// <item>settled: the level in play before anything is drawn, 100 steps;</item>
/// <item>wall: the 25 steps after a drawn wall appears (on the library side its creation is timed too);</item>
/// <item>shot: from the ball's release off its arc, 150 steps.</item>
/// </list>
/// The first round warms the runtime up and is not counted.
/// <c>dotnet bench/bin/Release/net10.0/PigGuard.Bench.dll physics [Map0] [--rounds 6]</c>
/// </summary>
public static class PhysicsLevelBench
{
    private const float Dt = 0.02f;
    private static readonly string[] _phases = { "settled", "wall", "shot" };

    private sealed class Side
    {
        public readonly List<double> Ms = new();
        public readonly List<long> Bytes = new();
        public int Steps;
        public string Awake = "";
    }

    public static void Run(string[] args)
    {
        string map = args.FirstOrDefault(a => a.StartsWith("Map", StringComparison.Ordinal)) ?? "Map0";
        // the whole library step every time in our layer, for comparison with the quiet-step skip
        if (args.Contains("--no-quiet-skip"))
            PhysicsWorld.SkipQuietStepsByDefault = false;
        int rounds = 6;
        int at = Array.IndexOf(args, "--rounds");
        if (at >= 0 && at + 1 < args.Length)
            rounds = int.Parse(args[at + 1], CultureInfo.InvariantCulture);
        var ours = _phases.ToDictionary(p => p, _ => new Side());
        var alone = _phases.ToDictionary(p => p, _ => new Side());
        string check = "";
        for (int r = 0; r < rounds; r++)
            check = Round(map, r == 0 ? null : ours, r == 0 ? null : alone);

        Console.WriteLine($"// {map}: {rounds - 1} rounds after one warm-up round; {check}");
        Console.WriteLine("| phase | steps | Jitter2 alone | our layer | ratio | allocated per step, ours / alone | awake bodies, ours / alone |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---|");
        foreach (var p in _phases)
        {
            double a = Median(alone[p].Ms), o = Median(ours[p].Ms);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {p} | {ours[p].Steps} | {a * 1000:F1} µs | {o * 1000:F1} µs | {o / a:F2} | {Median(ours[p].Bytes):F0} B / {Median(alone[p].Bytes):F0} B | {ours[p].Awake} / {alone[p].Awake} |"));
        }
    }

    private static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s.Count == 0 ? double.NaN : s[s.Count / 2];
    }

    private static double Median(List<long> xs) => Median(xs.Select(x => (double)x).ToList());

    /// <summary>One play of the level with the three phases measured; null sides: a warm-up round.</summary>
    private static string Round(string map, Dictionary<string, Side>? ours, Dictionary<string, Side>? alone)
    {
        using var session = new LevelSession(map);
        session.StartPlaying();
        session.Ticks(20);
        var physics = PhysicsWorld.Of(session.World);
        var checks = new List<string>();

        // settled
        var raw = Mirror(physics.Native, out var pairs);
        checks.Add("settled: " + Compare(physics.Native, raw, pairs));
        Alternate(physics, raw, 100, ours?["settled"], alone?["settled"]);
        raw.Dispose();

        // a wall appears: the game builds it from a stroke over the pig, as a lifted finger does
        raw = Mirror(physics.Native, out pairs);
        var drawer = session.Level.GetComponentInChildren<MeshDrawer>() ?? throw new InvalidOperationException($"{map} has no drawing");
        var pig = Pig.Current!.Transform.Position;
        drawer.SetSamples(Tent(pig));
        drawer.FinishStroke();
        var wall = drawer.LastWall!.GetComponent<PigGuard.Engine.RigidBody>()!;
        session.World.FlushStarts();
        var oursWall = ours?["wall"];
        double oursMs = 0;
        long oursBytes = 0;
        for (int i = 0; i < 25; i++)
            Time(() => physics.FixedStep(Dt), ref oursMs, ref oursBytes);
        var wallBody = wall.Body ?? throw new InvalidOperationException("the wall has no body");
        double aloneMs = 0;
        long aloneBytes = 0;
        JBody? copy = null;
        Time(() => copy = CopyBody(raw, wallBody), ref aloneMs, ref aloneBytes);
        pairs.Add((wallBody, copy!));
        for (int i = 0; i < 25; i++)
            Time(() => raw.Step(Dt, false), ref aloneMs, ref aloneBytes);
        checks.Add("wall: " + Compare(physics.Native, raw, pairs));
        Record(oursWall, oursMs / 25, oursBytes / 25, 25, physics.Native);
        Record(alone?["wall"], aloneMs / 25, aloneBytes / 25, 25, raw);
        raw.Dispose();

        // the shot: submit once the button is in, and wait for the ball to leave its arc
        session.Ticks(30);
        var button = session.Level.Transform.Find("Canvas/SubmitButton")!.GetComponent<RectTransform>()!;
        session.Click(button.ScreenRect.Center);
        PigGuard.Engine.RigidBody? ball = null;
        for (int i = 0; i < 1000 && (ball is null || ball.IsKinematic); i++)
        {
            session.Tick();
            ball ??= session.Level.GetComponentInChildren<Bullet>()?.GetComponent<PigGuard.Engine.RigidBody>();
        }
        if (ball is null || ball.IsKinematic)
            throw new InvalidOperationException("the ball was never released");
        physics.Sync();
        raw = Mirror(physics.Native, out pairs);
        checks.Add("shot: " + Compare(physics.Native, raw, pairs));
        Alternate(physics, raw, 150, ours?["shot"], alone?["shot"]);
        raw.Dispose();
        return string.Join("; ", checks);
    }

    private static IEnumerable<Vector3> Tent(Vector3 pig)
    {
        var a = pig + new Vector3(-1.3f, -0.3f, 0);
        var b = pig + new Vector3(0, 1.55f, 0);
        var c = pig + new Vector3(1.3f, -0.3f, 0);
        for (float t = 0; t < 1f; t += 0.025f)
            yield return Vector3.Lerp(a, b, t) with { Z = 0 };
        for (float t = 0; t <= 1f; t += 0.025f)
            yield return Vector3.Lerp(b, c, t) with { Z = 0 };
    }

    private static void Time(Action step, ref double ms, ref long bytes)
    {
        long b = GC.GetAllocatedBytesForCurrentThread();
        long t = Stopwatch.GetTimestamp();
        step();
        ms += Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        bytes += GC.GetAllocatedBytesForCurrentThread() - b;
    }

    /// <summary>Steps both worlds in turn, the one going first switching every step.</summary>
    private static void Alternate(PhysicsWorld ours, JWorld raw, int steps, Side? oursSide, Side? aloneSide)
    {
        double om = 0, am = 0;
        long ob = 0, ab = 0;
        for (int i = 0; i < steps; i++)
        {
            if ((i & 1) == 0)
            {
                Time(() => ours.FixedStep(Dt), ref om, ref ob);
                Time(() => raw.Step(Dt, false), ref am, ref ab);
            }
            else
            {
                Time(() => raw.Step(Dt, false), ref am, ref ab);
                Time(() => ours.FixedStep(Dt), ref om, ref ob);
            }
        }
        Record(oursSide, om / steps, ob / steps, steps, ours.Native);
        Record(aloneSide, am / steps, ab / steps, steps, raw);
    }

    private static void Record(Side? side, double ms, long bytes, int steps, JWorld w)
    {
        if (side is null)
            return;
        side.Ms.Add(ms);
        side.Bytes.Add(bytes);
        side.Steps = steps;
        side.Awake = $"{w.RigidBodies.ActiveCount} of {w.RigidBodies.Count}";
    }

    // ---- the copy ----

    private static JWorld Mirror(JWorld src, out List<(JBody Src, JBody Dst)> pairs)
    {
        var dst = new JWorld
        {
            SolveMode = src.SolveMode,
            Gravity = src.Gravity,
            AllowDeactivation = src.AllowDeactivation,
            SubstepCount = src.SubstepCount,
            SolverIterations = src.SolverIterations,
            EnableAuxiliaryContactPoints = src.EnableAuxiliaryContactPoints,
        };
        pairs = new List<(JBody, JBody)>();
        var bodies = src.RigidBodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b == src.NullBody || b.Shapes.Count == 0)
                continue;
            pairs.Add((b, CopyBody(dst, b)));
        }
        return dst;
    }

    private static JBody CopyBody(JWorld dst, JBody b)
    {
        var c = dst.CreateRigidBody();
        foreach (var s in b.Shapes)
            c.AddShape(CopyShape(s), MassInertiaUpdateMode.Preserve);
        c.SetMassInertia(b.InverseInertia, b.Mass > 0f && float.IsFinite(b.Mass) ? 1f / b.Mass : 0f, setAsInverse: true);
        c.Friction = b.Friction;
        c.Restitution = b.Restitution;
        c.Damping = b.Damping;
        c.DeactivationTime = b.DeactivationTime;
        c.AffectedByGravity = b.AffectedByGravity;
        c.EnableCcd = b.EnableCcd;
        c.Position = b.Position;
        c.Orientation = b.Orientation;
        if (b.MotionType != MotionType.Static)
        {
            c.MotionType = b.MotionType;
            c.AllowedMotion = b.AllowedMotion;
            c.Velocity = b.Velocity;
            c.AngularVelocity = b.AngularVelocity;
            if (!b.IsActive)
                c.SetActivationState(false);
        }
        else
        {
            // placed first, then made static, as our layer does
            c.MotionType = MotionType.Static;
        }
        return c;
    }

    private static RigidBodyShape CopyShape(RigidBodyShape s) => s switch
    {
        BoxShape box => new BoxShape(box.Size),
        SphereShape sphere => new SphereShape(sphere.Radius),
        CapsuleShape capsule => new CapsuleShape(capsule.Radius, capsule.Length),
        TransformedShape t => new TransformedShape(CopyShape(t.OriginalShape), t.Translation, t.Transformation),
        _ => throw new NotSupportedException($"no copy for a {s.GetType().Name}"),
    };

    /// <summary>Reads every setting that decides the simulation back from both worlds; throws on the first difference.</summary>
    private static string Compare(JWorld a, JWorld b, List<(JBody Src, JBody Dst)> pairs)
    {
        void Same<T>(T x, T y, string what)
        {
            if (!EqualityComparer<T>.Default.Equals(x, y))
                throw new InvalidOperationException($"the two worlds differ in {what}: {x} against {y}");
        }
        Same(a.SolveMode, b.SolveMode, "solve mode");
        Same(a.Gravity, b.Gravity, "gravity");
        Same(a.AllowDeactivation, b.AllowDeactivation, "sleeping");
        Same(a.SubstepCount, b.SubstepCount, "substeps");
        Same(a.SolverIterations, b.SolverIterations, "solver iterations");
        Same(a.NarrowPhaseFilter is null, b.NarrowPhaseFilter is null, "a narrow-phase filter (triggers)");
        Same(a.RigidBodies.Count, b.RigidBodies.Count, "the number of bodies");
        float mass = 0;
        int dynamic = 0;
        foreach (var (x, y) in pairs)
        {
            string n = x.Tag?.ToString() ?? "a body";
            Same(x.MotionType, y.MotionType, $"{n}: motion type");
            Same(x.Shapes.Count, y.Shapes.Count, $"{n}: shapes");
            Same(x.Friction, y.Friction, $"{n}: friction");
            Same(x.Restitution, y.Restitution, $"{n}: restitution");
            Same(x.Damping, y.Damping, $"{n}: damping");
            Same(x.AffectedByGravity, y.AffectedByGravity, $"{n}: gravity");
            Same(x.EnableCcd, y.EnableCcd, $"{n}: continuous detection");
            Same(x.Position, y.Position, $"{n}: position");
            Same(x.Velocity, y.Velocity, $"{n}: velocity");
            if (x.MotionType == MotionType.Dynamic)
            {
                Same(x.AllowedMotion, y.AllowedMotion, $"{n}: motion locks");
                Same(x.Mass, y.Mass, $"{n}: mass");
                Same(x.InverseInertia, y.InverseInertia, $"{n}: inertia");
                mass += x.Mass;
                dynamic++;
            }
        }
        return string.Create(CultureInfo.InvariantCulture,
            $"{pairs.Count} bodies equal in both ({dynamic} dynamic, {mass:F3} kg together), awake {a.RigidBodies.ActiveCount} / {b.RigidBodies.ActiveCount}, " +
            $"broad phase proxies {a.DynamicTree.Proxies.Count} / {b.DynamicTree.Proxies.Count}, pair slots (used) {a.DynamicTree.HashSetInfo} / {b.DynamicTree.HashSetInfo}");
    }
}
