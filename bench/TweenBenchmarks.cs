using System.Numerics;
using BenchmarkDotNet.Attributes;
using PigGuard.Engine;

namespace PigGuard.Bench;

/// <summary>
/// 1,000 tweens running at once (world and local moves, scales, value tweens, shakes; looping so none ends),
/// advanced by one frame per operation. Allocations are reported per frame.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int Tweens = 1000;
    private const float Frame = 1f / 60f;

    private World _world = null!;
    private TweenSystem _tweens = null!;
    private float _value;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToStandardError = false;
        _world = new World();
        _tweens = TweenSystem.Of(_world);
        for (int i = 0; i < Tweens; i++)
        {
            var t = new SceneObject($"o{i}", _world).Transform;
            Tween tween = (i % 5) switch
            {
                0 => t.MoveTo(new Vector3(i, 1, 0), 1f),
                1 => t.LocalMoveY(5f, 0.75f).SetRelative(),
                2 => t.ScaleTo(new Vector3(1.15f), 0.75f),
                3 => Tweens_To(t),
                _ => t.ShakePosition(0.5f),
            };
            tween.SetEase((Ease)(i % 19)).SetLoops(-1, LoopType.Yoyo).OnUpdate(static () => { });
        }
        // let every tween start and the lists reach their size
        for (int i = 0; i < 10; i++)
            _world.Tick(Frame);
    }

    private Tween Tweens_To(Transform t) =>
        PigGuard.Engine.Tweens.To(() => _value, v => _value = v, 10f, 1f, _world).SetTarget(t);

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    /// <summary>The tween pass alone.</summary>
    [Benchmark]
    public void AdvanceTweens() => _tweens.AfterUpdate(Frame, Frame);

    /// <summary>A whole frame of a world whose only work is the tweens.</summary>
    [Benchmark]
    public void WorldFrame() => _world.Tick(Frame);
}
