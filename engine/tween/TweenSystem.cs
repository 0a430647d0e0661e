namespace PigGuard.Engine;

/// <summary>
/// Advances every running tween of one world, once per frame after <c>Update</c> and the timed routines
/// (<see cref="EngineSystem.AfterUpdate"/>), in the order the tweens were created. A tween created outside this
/// pass is first advanced in the same frame; one created inside it (from a callback) from the next frame on.
/// Running tweens allocate nothing per frame.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    private const int InitialCapacity = 256;

    private readonly List<Tween> _running = new(InitialCapacity);
    private readonly List<Tween> _added = new(InitialCapacity);

    /// <summary>Random source of the shakes (seeded, so that a run repeats).</summary>
    public Random Random { get; set; } = new(7919);

    /// <summary>Tweens running or waiting for their delay.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in _running)
                n += t.IsActive ? 1 : 0;
            foreach (var t in _added)
                n += t.IsActive ? 1 : 0;
            return n;
        }
    }

    /// <summary>The tween system of <paramref name="world"/>, added on first use.</summary>
    public static TweenSystem Of(World world) => world.GetOrAddSystem(static () => new TweenSystem());

    /// <summary>Hands a new tween to the system; it is advanced from this frame's tween pass on (or the next, from inside the pass).</summary>
    public T Add<T>(T tween) where T : Tween
    {
        _added.Add(tween);
        return tween;
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int KillTweensOf(EngineObject target, bool complete = false)
    {
        int killed = Kill(_running, target, complete);
        return killed + Kill(_added, target, complete);
    }

    public void KillAll(bool complete = false)
    {
        // completion callbacks may add tweens: kill what exists now only
        int running = _running.Count, added = _added.Count;
        for (int i = 0; i < running; i++)
            _running[i].Kill(complete);
        for (int i = 0; i < added; i++)
            _added[i].Kill(complete);
    }

    public override void AfterUpdate(float dt, float unscaledDt)
    {
        MergeAdded();
        // tweens never throw out of Advance; new ones go to _added, so this list only shrinks here
        int write = 0;
        for (int read = 0; read < _running.Count; read++)
        {
            var tween = _running[read];
            if (tween.Advance(dt, unscaledDt))
                _running[write++] = tween;
        }
        _running.RemoveRange(write, _running.Count - write);
    }

    public override void Shutdown()
    {
        KillAll();
        _running.Clear();
        _added.Clear();
    }

    private void MergeAdded()
    {
        if (_added.Count == 0)
            return;
        for (int i = 0; i < _added.Count; i++)
            _running.Add(_added[i]);
        _added.Clear();
    }

    private static int Kill(List<Tween> tweens, EngineObject target, bool complete)
    {
        int killed = 0;
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (t.IsActive && ReferenceEquals(t.Target, target))
            {
                t.Kill(complete);
                killed++;
            }
        }
        return killed;
    }
}
