using BenchmarkDotNet.Attributes;
using PigGuard.Engine;

namespace PigGuard.Bench;

/// <summary>
/// What the preference store costs a frame: a frame with no change (the usual case) and a frame that changes
/// one value of a store of 50 keys (lock, read, merge, two atomic writes flushed to disk).
/// </summary>
[MemoryDiagnoser]
public class CorePrefsBenchmarks
{
    private string _folder = null!;
    private World _world = null!;
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        EngineStatics.ResetAll();
        Log.WriteToStandardError = false;
        _folder = Path.Combine(Path.GetTempPath(), "pigguard-bench-" + Guid.NewGuid().ToString("N"));
        Prefs.Configure(_folder);
        for (int i = 0; i < 50; i++)
            Prefs.SetString("key" + i, new string('v', 40));
        Prefs.Save();
        _world = new World(new ManualTimeSource());
        _world.Tick(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        Prefs.Configure(null);
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void FrameWithoutChange() => _world.Tick(0.02f);

    [Benchmark]
    public void FrameWithOneChange()
    {
        Prefs.SetInt("LEVEL1", ++_n);
        _world.Tick(0.02f);
    }
}
