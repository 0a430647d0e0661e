using System.Numerics;
using PigGuard.Engine;

/// <summary>The tower scene's enemies: one from <see cref="enemy"/> every <see cref="every"/> seconds, <see cref="count"/> in all, walking at the castle.</summary>
public sealed class TowerWave : Behaviour
{
    public SceneObject? enemy;
    public Transform? castle;
    public int count = 8;
    public float every = 2.5f;
    public float spread = 3f;

    private float _clock;
    private int _spawned;

    public int Spawned => _spawned;

    protected override void Update()
    {
        if (_spawned >= count || enemy is null)
            return;
        _clock -= SceneObject.World!.Clock.DeltaTime;
        if (_clock > 0f)
            return;
        _clock = every;
        // a fixed zig-zag of lanes, so that a run of the scene repeats
        float lane = (_spawned % 3 - 1) * spread;
        var e = Instantiate(enemy, Transform.Position + new Vector3(lane, 0f, 0f), Quaternion.Identity);
        _spawned++;
        if (e?.GetComponent<TowerEnemy>() is { } walker)
            walker.castle = castle;
    }
}
