namespace PigGuard.Engine;

/// <summary>
/// Keeps the enabled virtual cameras and camera brains of one world and, after <c>LateUpdate</c>
/// (<see cref="EngineSystem.AfterLateUpdate"/>), lets every brain place its camera.
/// </summary>
public sealed class RigSystem : EngineSystem
{
    private readonly List<VirtualCamera> _cameras = new();
    private readonly List<CameraBrain> _brains = new();

    /// <summary>Enabled virtual cameras, in the order they were enabled.</summary>
    public IReadOnlyList<VirtualCamera> Cameras => _cameras;

    public static RigSystem Of(World world) => world.GetOrAddSystem(static () => new RigSystem());

    /// <summary>
    /// The enabled virtual camera with the highest priority; between equal priorities the one enabled last.
    /// Null when there is none.
    /// </summary>
    public VirtualCamera? ChooseLive()
    {
        VirtualCamera? best = null;
        foreach (var c in _cameras)
        {
            if (c.IsDestroyed)
                continue;
            if (best is null || c.Priority >= best.Priority)
                best = c;
        }
        return best;
    }

    public override void AfterLateUpdate(float dt, float unscaledDt)
    {
        for (int i = 0; i < _brains.Count; i++)
            _brains[i].UpdateRig(dt, unscaledDt);
    }

    public override void Shutdown()
    {
        _cameras.Clear();
        _brains.Clear();
    }

    internal void Register(VirtualCamera camera)
    {
        _cameras.Remove(camera);
        _cameras.Add(camera);
    }

    internal void Unregister(VirtualCamera camera) => _cameras.Remove(camera);

    internal void Register(CameraBrain brain)
    {
        if (!_brains.Contains(brain))
            _brains.Add(brain);
    }

    internal void Unregister(CameraBrain brain) => _brains.Remove(brain);
}
