using System.Numerics;
using Mervane;
using PigGuard.Engine;

/// <summary>
/// Confetti over the pig when a level is won: every particle system on this object's children bursts from
/// just above the pig (or from where this object stands when there is no pig).
/// </summary>
public sealed class WinBurst : MVBehaviour
{
    /// <summary>Height above the pig's centre, in world units.</summary>
    public float Above = 1.2f;

    /// <summary>Wins celebrated so far.</summary>
    public int Bursts { get; private set; }

    private Game? _game;
    private readonly List<ParticleSystem> _systems = new(8);

    protected override void Start()
    {
        _game = game;
        _game?.onStateChange.AddListener(OnStateChange, this);
    }

    protected override void OnDestroyNotQuitting()
    {
        if (_game.IsAlive())
            _game!.onStateChange.RemoveListener(OnStateChange);
    }

    private void OnStateChange(Game.States state)
    {
        if (state != Game.States.Win)
            return;
        Bursts++;
        if (Pig.Current.IsAlive())
            Transform.Position = Pig.Current!.Transform.Position + new Vector3(0f, Above, 0f);
        SceneObject.GetComponentsInChildren(_systems);
        foreach (var system in _systems)
            system.Play();
        _systems.Clear();
    }
}
