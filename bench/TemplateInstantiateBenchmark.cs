/*
 * Measures the time and memory of building and destroying one copy of a 50-object template, given
 * per object. Setup writes JSON generated by LevelJson and Part into a fresh temporary folder,
 * points Resources at it and loads the master that the benchmark method copies. Each object
 * carries one TemplatePart whose references stay inside the template. Cleanup disposes the world
 * before it deletes the folder.
 */
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using PigGuard.Engine;

namespace PigGuard.Bench;

/// <summary>A component like a level's: a few values, a list, references to other parts of its template.</summary>
public sealed class TemplatePart : Behaviour
{
    public float Speed;
    public int Count;
    public string Label = "";
    public Vector3 Offset;
    public Color Tint = Color.White;
    public Transform? Link;
    public List<Transform> Neighbours = new();

    public bool Armed { get; set; }
}

/// <summary>Instantiating a 50-object template (root, 7 children, 6 grandchildren each), reported per object.</summary>
[MemoryDiagnoser]
public class TemplateInstantiateBenchmark
{
    /// <summary>
    /// 1 root + 7 groups + 7 * 6 items = 50. The per-object figures are divided by this number, so
    /// it must change together with the loops in LevelJson; Setup throws when the two disagree.
    /// </summary>
    private const int Objects = 50;
    private World _world = null!;
    private SceneObject _master = null!;
    private string _folder = "";

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToStandardError = false;
        _folder = Path.Combine(Path.GetTempPath(), "pigguard-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "Level.json"), LevelJson());
        // Must be set before the load, which finds "Level" as Level.json in this folder.
        Resources.Root = _folder;
        _world = new World();
        _master = Resources.Load<SceneObject>("Level") ?? throw new InvalidOperationException("the bench template did not load");
        int count = _master.GetComponentsInChildren<Transform>(true).Length;
        if (count != Objects)
            throw new InvalidOperationException($"the bench template has {count} objects");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        Directory.Delete(_folder, true);
    }

    /// <summary>One copy of the template built (every creation step run) and destroyed again, per object.</summary>
    [Benchmark(OperationsPerInvoke = Objects)]
    public SceneObject InstantiateAndDestroyPerObject()
    {
        var copy = EngineObject.Instantiate(_master)!;
        // Destroyed within the same operation, so copies do not pile up in the world from one
        // invocation to the next.
        EngineObject.DestroyImmediate(copy);
        // drops the starts the copy queued, as the next frame would
        _world.FlushStarts();
        return copy;
    }

    private static string LevelJson()
    {
        var sb = new StringBuilder();
        sb.Append("{ \"name\": \"Map\", ").Append(Part("Group0/Item0", "[]")).Append(", \"children\": [");
        for (int g = 0; g < 7; g++)
        {
            // Neighbours wrap around: group 6 refers to Group0.
            sb.Append(g == 0 ? "" : ",").Append($"{{ \"name\": \"Group{g}\", \"position\": [{g}, 0, 0], ")
                .Append(Part($"Group{g}/Item0", $"[{{\"ref\": \"Group{(g + 1) % 7}\"}}]")).Append(", \"children\": [");
            for (int i = 0; i < 6; i++)
            {
                sb.Append(i == 0 ? "" : ",").Append($"{{ \"name\": \"Item{i}\", \"position\": [0, {i}, 0], \"rotation\": [0, 0, {i * 15}], ")
                    .Append(Part($"Group{g}/Item{(i + 1) % 6}", $"[{{\"ref\": \"Group{g}\"}}, {{\"ref\": \".\"}}]")).Append(" }");
            }
            sb.Append("] }");
        }
        return sb.Append("] }").ToString();
    }

    /// <summary>
    /// Returns a bare property without braces or commas, so the caller places it inside an open
    /// object. Both arguments go in unescaped, and neighbours must already be a JSON array.
    /// </summary>
    private static string Part(string link, string neighbours) =>
        $"\"components\": [ {{ \"type\": \"TemplatePart\", \"Speed\": 1.5, \"Count\": 3, \"Label\": \"part\", \"Offset\": [1, 2, 3], " +
        $"\"Tint\": \"#336699\", \"Link\": {{ \"ref\": \"{link}\" }}, \"Neighbours\": {neighbours}, \"Armed\": true }} ]";
}
