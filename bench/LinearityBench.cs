using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.Bench;

/// <summary>
/// Two jobs that must grow with their size, not its square, each at two sizes: tearing down a drawn wall of N
/// segments (its removal from the render list, the physics and the scene, first segment to last, as destroying the
/// wall does), and thinning a stroke of N samples of which most are dropped.
/// <c>dotnet bench/bin/Release/net10.0/PigGuard.Bench.dll linear</c>
/// </summary>
public static class LinearityBench
{
    public static void Run()
    {
        Log.WriteToStandardError = false;
        Resources.ContentRoot = Path.Combine(GameplayWallBenchmarks.RepositoryRoot(), "app", "content");
        using var world = new World();
        MeshDrawer drawer;
        using (world.BeginBuild())
        {
            drawer = new SceneObject("MeshDrawer", world).AddComponent<MeshDrawer>();
            drawer.BoxPrefab = Resources.Load<DrawBox>("Prefabs/DrawBox") ?? throw new InvalidOperationException("no segment template");
            drawer.BoxParentPrefab = Resources.Load<SceneObject>("Prefabs/DrawParent") ?? throw new InvalidOperationException("no wall template");
            drawer.MeshWidth = 0.4f;
            drawer.Threshold = 0.3f;
        }
        // every wall's segments are drawn: listed with the render system like any renderer
        RenderSystem.For(world);

        foreach (int n in new[] { 1000, 2000, 1000, 2000 })
            TearDown(world, drawer, n, report: false);
        var rows = new List<string>();
        foreach (int n in new[] { 1000, 2000 })
            rows.Add(TearDown(world, drawer, n, report: true));
        foreach (int n in new[] { 2500, 5000, 2500, 5000 })
            Thin(n, report: false);
        foreach (int n in new[] { 2500, 5000 })
            rows.Add(Thin(n, report: true));
        foreach (var row in rows)
            Console.WriteLine(row);
    }

    private static string TearDown(World world, MeshDrawer drawer, int segments, bool report)
    {
        var times = new List<double>();
        for (int round = 0; round < (report ? 7 : 1); round++)
        {
            // a straight stroke 0.35 apart: none thinned, samples - 2 segments
            drawer.SetSamples(Enumerable.Range(0, segments + 2).Select(i => new Vector3(i * 0.35f, MathF.Sin(i * 0.1f), 0f)));
            drawer.FinishStroke();
            var wall = drawer.LastWall!;
            world.FlushStarts();
            PhysicsWorld.Of(world).Sync();
            if (wall.Transform.ChildCount != segments)
                throw new InvalidOperationException($"{wall.Transform.ChildCount} segments, not {segments}");
            long t = Stopwatch.GetTimestamp();
            EngineObject.DestroyImmediate(wall);
            PhysicsWorld.Of(world).Sync();
            times.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        times.Sort();
        double ms = times[times.Count / 2];
        return string.Create(CultureInfo.InvariantCulture,
            $"| tearing down a wall of {segments} segments | {ms:F2} ms | {ms * 1000.0 / segments:F2} µs per segment |");
    }

    private static string Thin(int samples, bool report)
    {
        var stroke = new List<Vector3>(samples);
        var times = new List<double>();
        for (int round = 0; round < (report ? 9 : 1); round++)
        {
            stroke.Clear();
            // 0.01 apart with a threshold of 0.3: about 29 of 30 samples are dropped
            for (int i = 0; i < samples; i++)
                stroke.Add(new Vector3(i * 0.01f, MathF.Sin(i * 0.003f), 3f));
            long t = Stopwatch.GetTimestamp();
            StrokeGeometry.Clean(stroke, 0f, 0.3f);
            times.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        times.Sort();
        double ms = times[times.Count / 2];
        return string.Create(CultureInfo.InvariantCulture,
            $"| thinning a stroke of {samples} samples (to {stroke.Count}) | {ms * 1000:F1} µs | {ms * 1e6 / samples:F1} ns per sample |");
    }
}
