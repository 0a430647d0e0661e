using System.Numerics;
using PigGuard.Engine;

/// <summary>A tower's homing bullet: flies at its target and takes the tower's damage off the enemy it enters.</summary>
public sealed class TowerBullet : Behaviour
{
    public float Speed;
    public Transform? target;
    public SceneObject? impactParticle;
    public Vector3 impactNormal;
    public Tower? twr;

    private Vector3 lastBulletPosition;
    private float i = 0.05f;
    // one ending per bullet: the arrival would otherwise make a new effect every frame until the bullet is gone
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
        target!.GetComponent<EnemyHp>()?.Dmg(twr!.dmg);
        this.Invoke(() => Destroy(SceneObject), i);
        impactParticle = TowerBulletFlight.Impact(impactParticle, target.Position, impactNormal, target);
    }
}
