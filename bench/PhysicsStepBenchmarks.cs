/*
 * Builds one of two scenes twice, as scene objects in an engine world and as bodies put directly
 * into a bare Jitter2 world, and times one 0.02 s step of each. Setup picks the pair of builders
 * by Scene, steps both worlds 300 times and throws when their body counts or dynamic masses
 * differ. The benchmarks go on stepping those same worlds, so each call starts from the state the
 * last one left. The two builders of a pair share the position helpers, but sizes, locks and
 * velocities are partly written out in both and have to change together.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using PigGuard.Engine;
using JWorld = Jitter2.World;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using RigidBody = PigGuard.Engine.RigidBody;
using World = PigGuard.Engine.World;

namespace PigGuard.Bench;

/// <summary>
/// One fixed physics step of the same scene through our layer (sync, step, write-back, reports) and through the
/// simulation library alone. Scenes are warmed up first, so the figures are for the steady state.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private const float Dt = 0.02f;

    // our colliders' default friction; the library's own default is lower, and the two scenes must settle alike
    private const float Friction = 0.6f;

    /// <summary>
    /// One run per value; Setup builds the boxes for anything other than "level".
    /// </summary>
    [Params("level", "boxes500")]
    public string Scene { get; set; } = "level";

    private World _world = null!;
    private PhysicsWorld _ours = null!;
    private JWorld _raw = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineStatics.ResetAll();
        Log.WriteToStandardError = false;
        _world = new World(new ManualTimeSource());
        _ours = PhysicsWorld.Of(_world);
        // Only the solve mode is chosen here; gravity, substeps and solver iterations stay at the
        // library's defaults.
        _raw = new JWorld { SolveMode = SolveMode.Deterministic };
        if (Scene == "level")
        {
            BuildLevel(_world);
            BuildLevelRaw(_raw);
        }
        else
        {
            BuildBoxes(_world);
            BuildBoxesRaw(_raw);
        }
        // The world is never ticked here, only its physics is stepped, so pending starts have to
        // be flushed by hand.
        _world.FlushStarts();
        // 300 steps of 0.02 s are 6 simulated seconds. The false argument keeps the library's step
        // on the calling thread.
        for (int i = 0; i < 300; i++)
        {
            _ours.FixedStep(Dt);
            _raw.Step(Dt, false);
        }
        // same bodies, same settled state: otherwise the comparison measures a different scene
        var ourBodies = _ours.Native.RigidBodies;
        var rawBodies = _raw.RigidBodies;
        if (ourBodies.Count != rawBodies.Count)
            throw new InvalidOperationException($"scene '{Scene}': {ourBodies.Count} bodies in our layer, {rawBodies.Count} alone");
        // Static bodies count as 0. The level has 9 dynamic bodies of mass 1 (wall, six beams,
        // pig, ball) and the other scene 500, so the tolerance is about 0.009 or 0.5, in both
        // cases less than one missing body.
        float ourMass = 0, rawMass = 0;
        for (int i = 0; i < ourBodies.Count; i++)
            ourMass += ourBodies[i].MotionType == MotionType.Dynamic ? ourBodies[i].Mass : 0f;
        for (int i = 0; i < rawBodies.Count; i++)
            rawMass += rawBodies[i].MotionType == MotionType.Dynamic ? rawBodies[i].Mass : 0f;
        if (MathF.Abs(ourMass - rawMass) > 1e-3f * ourMass)
            throw new InvalidOperationException($"scene '{Scene}': {ourMass} kg of dynamic bodies in our layer, {rawMass} kg alone");
        // The awake counts are printed but not compared, so a difference in sleeping shows only in
        // this line.
        Console.WriteLine($"// scene '{Scene}' after warm-up: {ourBodies.Count} bodies, {ourMass:F2} kg in both, awake {ourBodies.ActiveCount} ours, {rawBodies.ActiveCount} alone");
    }

    /// <summary>
    /// The raw builders create their bodies through this method to get the shared friction; mass
    /// and damping of the moving ones are left to the caller.
    /// </summary>
    private static JRigidBody Body(JWorld w)
    {
        var b = w.CreateRigidBody();
        b.Friction = Friction;
        return b;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        _raw.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void LibraryAlone() => _raw.Step(Dt, false);

    [Benchmark]
    public void OurLayer() => _ours.FixedStep(Dt);

    // ---- the level: ground and two platforms, a drawn wall of 40 segments, 6 beams, the pig, a fast ball ----

    private static readonly Vector3[] _platforms = { new(0, -0.5f, 0), new(5, 2, 0), new(-5, 1, 0) };
    /// <summary>
    /// Paired by index with _platforms. The ground's top is at -0.5 + 0.5 = 0, and platform 1's at
    /// 2 + 0.2 = 2.2, so the pig of radius 0.4 placed at y 2.6 just touches it.
    /// </summary>
    private static readonly Vector3[] _platformSizes = { new(30, 1, 6), new(3, 0.4f, 2), new(2, 0.4f, 2) };

    /// <summary>
    /// Segment centres climb from y 0.1 to 4.0 in steps of 0.1 and swing up to 0.8 to either side,
    /// all relative to the wall.
    /// </summary>
    private static Vector3 SegmentPosition(int i) => new(MathF.Sin(i * 0.15f) * 0.8f, i * 0.1f + 0.1f, 0);

    private static Quaternion SegmentRotation(int i) => Rotations.Euler(0, 90, 4 * i);

    private static readonly Vector3 _segmentSize = new(0.25f, 0.25f, 0.12f);

    /// <summary>
    /// Three columns and two rows: beam 4 is at x 2 + 1.1 = 3.1 and y 0.15 + 0.31 = 0.46. Beams are
    /// 0.3 high, so the lower row rests on the ground and the upper starts 0.01 above it.
    /// </summary>
    private static Vector3 BeamPosition(int i) => new(2 + (i % 3) * 1.1f, 0.15f + (i / 3) * 0.31f, 0);

    private static readonly Vector3 _beamSize = new(1, 0.3f, 0.5f);

    private static void BuildLevel(World world)
    {
        for (int i = 0; i < _platforms.Length; i++)
        {
            var p = new SceneObject($"Platform{i}", world);
            p.Transform.Position = _platforms[i];
            p.AddComponent<BoxCollider>().Size = _platformSizes[i];
        }
        var wall = new SceneObject("Wall", world) { Tag = "Drawing", Layer = 2 };
        wall.Transform.Position = new Vector3(-1, 0, 0);
        // BuildLevelRaw sets MotionAxes.PlaneXY for the wall and beams where this cast is used.
        wall.AddComponent<RigidBody>().Constraints = (RigidbodyConstraints)56;
        for (int i = 0; i < 40; i++)
        {
            // The segments are children without a body of their own, so that their boxes join the
            // wall's single body; one body per segment would fail Setup's count check. Their size
            // comes from the scale, not from the collider.
            var seg = new SceneObject($"Segment{i}", world);
            seg.Transform.SetParent(wall.Transform, false);
            seg.Transform.LocalPosition = SegmentPosition(i);
            seg.Transform.LocalRotation = SegmentRotation(i);
            seg.Transform.LocalScale = _segmentSize;
            seg.AddComponent<BoxCollider>();
        }
        for (int i = 0; i < 6; i++)
        {
            var beam = new SceneObject($"Beam{i}", world);
            beam.Transform.Position = BeamPosition(i);
            beam.AddComponent<BoxCollider>().Size = _beamSize;
            beam.AddComponent<RigidBody>().Constraints = (RigidbodyConstraints)56;
        }
        var pig = new SceneObject("Pig", world);
        pig.Transform.Position = new Vector3(5, 2.6f, 0);
        pig.AddComponent<SphereCollider>().Radius = 0.4f;
        pig.AddComponent<RigidBody>();
        var ball = new SceneObject("Ball", world);
        ball.Transform.Position = new Vector3(-10, 3, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        var ballBody = ball.AddComponent<RigidBody>();
        // At about 12.4 units per second the ball covers some 0.25 a step, roughly its own radius.
        // EnableCcd is the counterpart in the raw scene.
        ballBody.ContinuousDetection = true;
        ballBody.Velocity = new Vector3(12, 3, 0);
    }

    private static void BuildLevelRaw(JWorld w)
    {
        for (int i = 0; i < _platforms.Length; i++)
        {
            var s = _platformSizes[i];
            var p = Body(w);
            p.AddShape(new BoxShape(s.X, s.Y, s.Z));
            p.Position = _platforms[i];
            p.MotionType = MotionType.Static;
        }
        var wall = Body(w);
        // The library places a body by its centre of mass, so the wall's centre has to be worked
        // out first. Equal boxes make it the plain average, with y = 2.05. Segment 0 then sits at
        // 0.1 - 2.05 = -1.95 in the body, and adding the centre to the body's position brings it
        // back to 0.1.
        var com = Vector3.Zero;
        for (int i = 0; i < 40; i++)
            com += SegmentPosition(i) / 40f;
        for (int i = 0; i < 40; i++)
        {
            // Preserve skips the mass update for each added shape; SetMassInertia below does it
            // once, and must follow the last shape because it derives the inertia from them.
            wall.AddShape(new TransformedShape(new BoxShape(_segmentSize.X, _segmentSize.Y, _segmentSize.Z),
                SegmentPosition(i) - com, JMatrix.CreateFromQuaternion(SegmentRotation(i))), MassInertiaUpdateMode.Preserve);
        }
        wall.SetMassInertia(1f);
        wall.Position = new Vector3(-1, 0, 0) + com;
        wall.AllowedMotion = MotionAxes.PlaneXY;
        wall.Damping = (0, 0);
        for (int i = 0; i < 6; i++)
        {
            var beam = Body(w);
            beam.AddShape(new BoxShape(_beamSize.X, _beamSize.Y, _beamSize.Z));
            beam.Position = BeamPosition(i);
            beam.AllowedMotion = MotionAxes.PlaneXY;
            beam.Damping = (0, 0);
            // our rigid bodies weigh 1 unless told otherwise; the library's shapes weigh their volume
            beam.SetMassInertia(1f);
        }
        var pig = Body(w);
        pig.AddShape(new SphereShape(0.4f));
        pig.Position = new Vector3(5, 2.6f, 0);
        pig.Damping = (0, 0);
        pig.SetMassInertia(1f);
        var ball = Body(w);
        ball.AddShape(new SphereShape(0.25f));
        ball.Position = new Vector3(-10, 3, 0);
        ball.EnableCcd = true;
        ball.Velocity = new JVector(12, 3, 0);
        ball.Damping = (0, 0);
        ball.SetMassInertia(1f);
    }

    // ---- 500 boxes in 5 layers on a static platform ----

    private static Vector3 BoxPosition(int i) => new((i % 10) * 1.5f - 7f, 0.5f + (i / 100) * 1.02f, ((i / 10) % 10) * 1.5f - 7f);

    /// <summary>
    /// The index gives column, row and layer by its digits: box 237 is at x 7 * 1.5 - 7 = 3.5, z 3
    /// * 1.5 - 7 = -2.5 and y 0.5 + 2 * 1.02 = 2.54. Layers start 0.02 apart and drop onto each
    /// other during the warm-up.
    /// </summary>
    private static void BuildBoxes(World world)
    {
        var ground = new SceneObject("Ground", world);
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
        for (int i = 0; i < 500; i++)
        {
            var box = new SceneObject($"Box{i}", world);
            box.Transform.Position = BoxPosition(i);
            box.AddComponent<BoxCollider>();
            box.AddComponent<RigidBody>();
        }
    }

    private static void BuildBoxesRaw(JWorld w)
    {
        var ground = Body(w);
        ground.AddShape(new BoxShape(60, 1, 60));
        ground.Position = new JVector(0, -0.5f, 0);
        ground.MotionType = MotionType.Static;
        for (int i = 0; i < 500; i++)
        {
            var box = Body(w);
            // A cube of side 1, to match the collider that BuildBoxes leaves at its default size.
            box.AddShape(new BoxShape(1));
            box.Position = BoxPosition(i);
            box.Damping = (0, 0);
            box.SetMassInertia(1f);
        }
    }
}
