using System.Numerics;
using PigGuard.Engine;

/// <summary>
/// What the tower's and the enemies' homing bullets share: flying at the target (or its last known place), one
/// ending per bullet (the arrival would otherwise make a new effect every frame until the bullet is gone), the
/// impact effect and the bullet's end 0.05 s after it.
/// </summary>
public abstract class HomingBullet : Behaviour
{
    public float Speed;
    public Transform? target;
    public SceneObject? impactParticle;
    public Vector3 impactNormal;

    private Vector3 lastBulletPosition;
    private float i = 0.05f;
    private bool _ended;

    /// <summary>Takes the shooter's damage off what the bullet entered.</summary>
    protected abstract void Damage(Transform hit);

    /// <summary>Where the effect of a hit stands: the bullet's place or the target's.</summary>
    protected abstract Vector3 ImpactPosition(Transform hit);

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
        Damage(target!);
        this.Invoke(() => Destroy(SceneObject), i);
        // the effect is carried along by what was hit
        impactParticle = TowerBulletFlight.Impact(impactParticle, ImpactPosition(target!), impactNormal, target);
    }
}
