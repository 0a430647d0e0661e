using System.Numerics;
using BenchmarkDotNet.Attributes;
using PigGuard.Engine;

namespace PigGuard.Bench;

/// <summary>
/// Building a wall from a finished 500-sample stroke with the game's own segment and wall templates: thinning,
/// the vertex quads, the wall parent and one segment box per kept pair. One wall per operation, removed after.
/// </summary>
[MemoryDiagnoser]
public class GameplayWallBenchmarks
{
    private const int Samples = 500;

    private World _world = null!;
    private MeshDrawer _drawer = null!;
    private Vector3[] _stroke = null!;

    /// <summary>Spacing of the samples in world units: 0.35 keeps all 500 (498 segments); 0.05 is thinned to about 80.</summary>
    [Params(0.35f, 0.05f)]
    public float Spacing;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToStandardError = false;
        Resources.ContentRoot = Path.Combine(RepositoryRoot(), "app", "content");
        _world = new World();
        using (_world.BeginBuild())
        {
            _drawer = new SceneObject("MeshDrawer", _world).AddComponent<MeshDrawer>();
            _drawer.BoxPrefab = Resources.Load<DrawBox>("Prefabs/DrawBox") ?? throw new InvalidOperationException("no segment template");
            _drawer.BoxParentPrefab = Resources.Load<SceneObject>("Prefabs/DrawParent") ?? throw new InvalidOperationException("no wall template");
            _drawer.MeshWidth = 0.4f;
            _drawer.ZPos = 0f;
            _drawer.Threshold = 0.3f;
        }
        // a spiral, so that no two directions repeat
        _stroke = new Vector3[Samples];
        float angle = 0f, radius = 1f;
        for (int i = 0; i < Samples; i++)
        {
            _stroke[i] = new Vector3(radius * MathF.Cos(angle), radius * MathF.Sin(angle), 0f);
            angle += Spacing / radius;
            radius += 0.01f;
        }
        // a game that has drawn a few walls runs this code optimised: the short job's three warm-up operations
        // alone would measure the runtime's first, unoptimised compilation
        var warm = System.Diagnostics.Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 1.0)
        {
            Fill();
            BuildWall();
            RemoveWall();
        }
    }

    [IterationSetup]
    public void Fill() => _drawer.SetSamples(_stroke);

    [Benchmark]
    public SceneObject BuildWall()
    {
        _drawer.FinishStroke();
        return _drawer.LastWall!;
    }

    [IterationCleanup]
    public void RemoveWall()
    {
        EngineObject.DestroyImmediate(_drawer.LastWall!);
        // what the next frame would do: drop the removed wall's queued starts and physics registrations,
        // which would otherwise pile up from one iteration to the next
        _world.FlushStarts();
        PhysicsWorld.Of(_world).Sync();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    internal static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "PigGuard.slnx")))
            dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }
}

/// <summary>
/// Frames of play on the drawing level, loaded with the main scene (null graphics, no window): the cannon
/// resamples its 16-point arc and feeds its line every frame while the pig waits. Allocated bytes per frame.
/// </summary>
[MemoryDiagnoser]
public class GameplayFrameBenchmarks
{
    private const float Frame = 0.02f;

    private World _world = null!;
    private Trajectory _cannon = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToStandardError = false;
        string content = Path.Combine(GameplayWallBenchmarks.RepositoryRoot(), "app", "content");
        Resources.ContentRoot = content;
        DataFolder.Configure(Directory.CreateTempSubdirectory("pigguard-bench-").FullName);
        _world = new World();
        if (!_world.LoadScene(Path.Combine(content, "Scenes", "Main.json")))
            throw new InvalidOperationException("the main scene did not load");
        // through the level's introduction into play
        for (int i = 0; i < 250; i++)
            _world.Tick(Frame);
        if (MVBehaviour_Game()?.state != Game.States.Playing)
            throw new InvalidOperationException("the level did not reach play");
        _cannon = _world.FindFirst<Trajectory>() ?? throw new InvalidOperationException("no cannon");
    }

    private static Game? MVBehaviour_Game() => Mervane.MVBehaviour.game;

    /// <summary>One whole frame of play (input, physics, the aim line, tweens, the camera rig, null drawing).</summary>
    [Benchmark]
    public void PlayFrame() => _world.Tick(Frame);

    /// <summary>The cannon's per-frame work alone: the arc towards the pig and the line's positions.</summary>
    [Benchmark]
    public void AimLine() => _cannon.tp!.RenderTowards(_cannon.LaunchPos!.Position, _cannon.ProjectileVelocity, Pig.Current!.Transform.Position, 16);

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}
