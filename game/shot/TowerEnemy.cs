using System.Numerics;
using PigGuard.Engine;

/// <summary>
/// An enemy of the tower scene: walks to the castle, and once in range fires homing bullets at it every
/// <see cref="fireEvery"/> seconds. Tagged dead by its hit points, it stops, sinks and goes.
/// </summary>
public sealed class TowerEnemy : Behaviour
{
    private const float SinkSeconds = 1.2f;

    public Transform? castle;
    public float Speed = 1.5f;
    public float attackRange = 6f;
    public int Creature_Damage = 2;
    public SceneObject? bullet;
    public Transform? muzzle;
    public float fireEvery = 1.5f;

    private float _reload;
    private float _deadFor = -1f;

    public bool IsDead => SceneObject.CompareTag("Dead");

    protected override void Update()
    {
        float dt = SceneObject.World!.Clock.DeltaTime;
        if (IsDead)
        {
            Sink(dt);
            return;
        }
        if (!castle.IsAlive())
            return;
        var to = castle!.Position - Transform.Position;
        to.Y = 0f;
        if (to.Length() > attackRange)
        {
            Transform.Position += Vector3.Normalize(to) * MathF.Min(Speed * dt, to.Length() - attackRange);
            return;
        }
        _reload -= dt;
        if (_reload > 0f)
            return;
        _reload = fireEvery;
        var shot = Instantiate(bullet!, (muzzle ?? Transform).Position, Quaternion.Identity);
        if (shot?.GetComponent<EnemyBullet>() is { } b)
        {
            b.twr = this;
            b.target = castle;
        }
    }

    private void Sink(float dt)
    {
        if (_deadFor < 0f)
            _deadFor = 0f;
        _deadFor += dt;
        Transform.Position += new Vector3(0f, -dt, 0f);
        if (_deadFor >= SinkSeconds)
            Destroy(SceneObject);
    }
}
