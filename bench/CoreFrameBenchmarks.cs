using BenchmarkDotNet.Attributes;
using PigGuard.Engine;

namespace PigGuard.Bench;

/// <summary>
/// One frame of a world of behaviours in steady state: every behaviour has Update and LateUpdate, a tenth of them
/// FixedUpdate too, and a tenth run a routine that waits a frame at a time. Divide by <see cref="Behaviours"/> for
/// the cost per behaviour; the allocation column must read nothing.
/// </summary>
[MemoryDiagnoser]
public class CoreFrameBenchmarks
{
    private World _world = null!;
    private ManualTimeSource _time = null!;

    [Params(1000)]
    public int Behaviours { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineStatics.ResetAll();
        Log.WriteToStandardError = false;
        _time = new ManualTimeSource();
        _world = new World(_time);
        for (int i = 0; i < Behaviours; i++)
        {
            var parent = new SceneObject("group" + (i / 10), _world);
            var obj = new SceneObject("b" + i, _world);
            obj.Transform.SetParent(parent.Transform, false);
            if (i % 10 == 0)
            {
                var f = obj.AddComponent<Spinner>();
                f.StartRoutine(f.Ticker());
            }
            else
            {
                obj.AddComponent<Mover>();
            }
        }
        // warm up: starts, list growth, first routine steps
        for (int i = 0; i < 10; i++)
            _world.Tick(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame() => _world.Tick(0.02f);

    private sealed class Mover : Behaviour
    {
        private float _t;

        protected override void Update() => _t += 1f;

        protected override void LateUpdate() => _t -= 0.5f;
    }

    private sealed class Spinner : Behaviour
    {
        private int _n;

        protected override void Update() => _n++;

        protected override void FixedUpdate() => _n--;

        protected override void LateUpdate() => _n += 2;

        public System.Collections.IEnumerator Ticker()
        {
            while (true)
            {
                _n++;
                yield return null;
            }
        }
    }
}
