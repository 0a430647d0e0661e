using System.Collections;
using System.Numerics;
using PigGuard.Engine;

/// <summary>
/// A tower of a tower scene: damages its target in melee (<see cref="GetDamage"/>) or fires homing bullets from its
/// muzzle (the shooting routine). What starts the routine and calls <see cref="GetDamage"/> and
/// <see cref="StopCatcherAttack"/> is the scene's business (<see cref="TowerScript"/>).
/// </summary>
public sealed class Tower : Behaviour
{
    public bool Catcher;
    public Transform? shootElement;
    public SceneObject? Towerbug;
    public Transform? LookAtObj;
    public SceneObject? bullet;
    public SceneObject? DestroyParticle;
    public Vector3 impactNormal_2;
    public Transform? target;
    public int dmg = 10;
    public float shootDelay;

    private bool isShoot;
    private Animator? anim_2;
    private TowerHP? TowerHp;
    private float homeY;

    public bool IsShooting => isShoot;

    /// <summary>The y angle (degrees) the turret faced at start: where it turns back to without a target.</summary>
    public float HomeY => homeY;

    public Animator? Animator => anim_2;

    public TowerHP? CastleHp => TowerHp;

    protected override void Start()
    {
        anim_2 = GetComponent<Animator>();
        homeY = Rotations.ToEuler(LookAtObj!.LocalRotation).Y;
        TowerHp = Towerbug!.GetComponent<TowerHP>();
    }

    public void GetDamage()
    {
        if (target.IsAlive())
            target!.GetComponent<EnemyHp>()!.Dmg(dmg);
    }

    /// <summary>Starts the shooting routine: one bullet after <see cref="shootDelay"/> seconds of game time.</summary>
    public void Shoot() => StartRoutine(Shooting());

    private IEnumerator Shooting()
    {
        isShoot = true;
        yield return new WaitSeconds(shootDelay);
        var shot = Instantiate(bullet!, shootElement!.Position, Quaternion.Identity);
        // the bullet flies at the tower's target of the moment and hits with the tower's damage
        if (shot?.GetComponent<TowerBullet>() is { } b)
        {
            b.twr = this;
            b.target ??= target;
        }
        isShoot = false;
    }

    public void StopCatcherAttack()
    {
        target = null;
        anim_2!.SetBool("Attack", false);
        anim_2.SetBool("T_pose", true);
    }
}
