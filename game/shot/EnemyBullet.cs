using System.Numerics;
using PigGuard.Engine;

/// <summary>An enemy's homing bullet: flies at the castle and takes the enemy's damage off its hit points.</summary>
public sealed class EnemyBullet : Behaviour
{
    public float Speed;
    public Transform? target;
    public SceneObject? impactParticle;
    public Vector3 impactNormal;
    public TowerEnemy? twr;

    private Vector3 lastBulletPosition;
    private float i = 0.05f;
    private bool _ended;

    protected override void Awake() => lastBulletPosition = Transform.Position;

    protected override void Update()
    {
        if (_ended)
            return;
        if (!TowerBulletFlight.Fly(this, target, Speed, ref lastBulletPosition))
            return;
        _ended = true;
        this.Invoke(() => Destroy(SceneObject), i);
        if (impactParticle is not null)
            impactParticle = TowerBulletFlight.Impact(impactParticle, Transform.Position, impactNormal, null);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_ended || !target.IsAlive() || other.Transform != target)
            return;
        _ended = true;
        target!.GetComponent<TowerHP>()?.Dmg_2(twr!.Creature_Damage);
        this.Invoke(() => Destroy(SceneObject), i);
        // the effect where the bullet is, carried along by what it hit
        impactParticle = TowerBulletFlight.Impact(impactParticle, Transform.Position, impactNormal, target);
    }
}
