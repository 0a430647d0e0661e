using Mervane.Toolwright;
using PigGuard.Engine;

namespace GameTests.Support;

/// <summary>A calendar clock the test sets by hand.</summary>
public sealed class ManualUtcClock : IUtcClock
{
    public DateTime UtcNow { get; set; } = new(2025, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    public void AddDays(double days) => UtcNow = UtcNow.AddDays(days);
}

/// <summary>
/// A fresh world per test: every engine and game static reset, a temporary folder for the preference store, the
/// attribution journal and the content (Resources/ inside it, or the repository's content), a manual real-time
/// source, a manual calendar clock and frame stepping.
/// </summary>
public sealed class GameTestWorld : IDisposable
{
    public const float Frame = 0.02f;

    public GameTestWorld(bool repositoryContent = false)
    {
        EngineStatics.ResetAll();
        Log.WriteToStandardError = false;
        Logs = Log.Capture();
        Folder = Directory.CreateTempSubdirectory("pigguard-game-test-").FullName;
        DataFolder = Path.Combine(Folder, "data");
        Directory.CreateDirectory(DataFolder);
        TestPrefs.PointAt(DataFolder);
        PigGuard.Engine.DataFolder.Configure(DataFolder);
        if (repositoryContent)
        {
            Resources.ContentRoot = Path.Combine(RepositoryRoot(), "app", "content");
        }
        else
        {
            Resources.ContentRoot = Path.Combine(Folder, "content");
            Directory.CreateDirectory(Resources.Root);
        }
        MVClock.Current = Calendar;
        EngineRandom.Seed(1234);
        RealTime = new ManualTimeSource();
        World = new World(RealTime);
    }

    public World World { get; private set; }

    public ManualTimeSource RealTime { get; private set; }

    public ManualUtcClock Calendar { get; } = new();

    public LogCapture Logs { get; private set; }

    public string Folder { get; }

    public string DataFolder { get; }

    public Clock Clock => World.Clock;

    public static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "PigGuard.slnx")))
            dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }

    /// <summary>Writes a file below the content's Resources folder ("Maps/Map0.json").</summary>
    public void WriteResource(string relativePath, string text)
    {
        string path = Path.Combine(Resources.Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>Level templates Map0 .. Map(count-1), each a root with a <c>Map</c> component.</summary>
    public void WriteMaps(int count, int start = 0)
    {
        for (int i = start; i < start + count; i++)
            WriteResource($"Maps/Map{i}.json", $$"""{ "name": "Map{{i}}", "components": [ { "type": "Map" } ] }""");
    }

    public void Step(float seconds = Frame)
    {
        RealTime.Advance(seconds);
        World.Tick(seconds);
    }

    public void Steps(int frames, float seconds = Frame)
    {
        for (int i = 0; i < frames; i++)
            Step(seconds);
    }

    /// <summary>Frames of <paramref name="frame"/> real seconds until <paramref name="seconds"/> passed.</summary>
    public void Advance(float seconds, float frame = Frame) => Steps((int)MathF.Round(seconds / frame), frame);

    /// <summary>Builds objects in one scope: every creation step runs when the scope ends, before any start.</summary>
    public T Build<T>(Func<T> build)
    {
        using var scope = World.BeginBuild();
        var result = build();
        if (result is SceneObject so)
            scope.Add(so);
        return result;
    }

    public SceneObject Create(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(name, World);
        if (parent is not null)
            obj.Transform.SetParent(parent.Transform, false);
        return obj;
    }

    /// <summary>Ends this run as the application would (quit notifications, then teardown) and starts the next launch.</summary>
    public void Relaunch()
    {
        World.Quit();
        World.Dispose();
        ResetForRelaunch();
        RealTime = new ManualTimeSource();
        World = new World(RealTime);
    }

    private void ResetForRelaunch()
    {
        var contentRoot = Resources.ContentRoot;
        EngineStatics.ResetAll();
        Log.WriteToStandardError = false;
        Logs = Log.Capture();
        TestPrefs.PointAt(DataFolder);
        PigGuard.Engine.DataFolder.Configure(DataFolder);
        Resources.ContentRoot = contentRoot;
        MVClock.Current = Calendar;
    }

    public void Dispose()
    {
        World.Dispose();
        Logs.Dispose();
        EngineStatics.ResetAll();
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
    }
}
