using PigGuard.Engine;

namespace PigGuard.Engine.Tests;

/// <summary>
/// A fresh world per test, driven by a manual real-time source, with every engine static reset before and
/// after. Frames are stepped with a chosen frame time. The data folder (preferences, device identifier) is a
/// fresh temporary folder, removed afterwards.
/// </summary>
public sealed class TestWorld : IDisposable
{
    public const float Frame = 0.02f;

    public TestWorld()
    {
        EngineStatics.ResetAll();
        Log.WriteToStandardError = false;
        Logs = Log.Capture();
        DataDir = Path.Combine(Path.GetTempPath(), "pigguard-tests", Guid.NewGuid().ToString("N"));
        DataFolder.Configure(DataDir);
        RealTime = new ManualTimeSource();
        World = new World(RealTime);
    }

    /// <summary>This test's data folder (not created until something writes into it).</summary>
    public string DataDir { get; }

    public World World { get; }

    public ManualTimeSource RealTime { get; }

    public LogCapture Logs { get; }

    /// <summary>The repository root: the nearest folder above the test binaries holding PigGuard.slnx.</summary>
    public static string RepositoryRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "PigGuard.slnx")))
                dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
        }
    }

    public Clock Clock => World.Clock;

    /// <summary>One frame of <paramref name="seconds"/> real time (also advancing the real-time source).</summary>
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

    /// <summary>Steps frames until <paramref name="seconds"/> of real time passed.</summary>
    public void Advance(float seconds, float frame = Frame)
    {
        int frames = (int)MathF.Round(seconds / frame);
        Steps(frames, frame);
    }

    /// <summary>Steps until <paramref name="condition"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 10_000, float seconds = Frame)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
                return i;
            Step(seconds);
        }
        throw new Xunit.Sdk.XunitException($"condition not met within {maxFrames} frames");
    }

    public SceneObject Create(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(name, World);
        if (parent is not null)
            obj.Transform.SetParent(parent.Transform, false);
        return obj;
    }

    public void Dispose()
    {
        World.Dispose();
        Logs.Dispose();
        EngineStatics.ResetAll();
        try
        {
            if (Directory.Exists(DataDir))
                Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
