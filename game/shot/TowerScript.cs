using System.Numerics;
using PigGuard.Engine;

/// <summary>
/// The tower scene's script for one tower: picks the nearest living enemy in range as the target and, while it has
/// one, turns the turret to it and attacks: a catcher tower hits it every <see cref="hitEvery"/> seconds
/// (<see cref="Tower.GetDamage"/>), a shooting tower starts its shooting routine whenever the last one is done. When the
/// target dies or walks out of range the attack stops (<see cref="Tower.StopCatcherAttack"/>).
/// </summary>
public sealed class TowerScript : Behaviour
{
    public Tower? tower;
    public float range = 9f;
    public float hitEvery = 0.8f;
    public string enemyTag = "Enemy";

    private float _hitClock;

    protected override void Awake()
    {
        tower ??= GetComponent<Tower>();
        var animator = tower!.GetComponent<Animator>() ?? tower.SceneObject.AddComponent<Animator>();
        if (!animator.Parameters.Any(p => p.Name == "Attack"))
        {
            animator.AddParameter("Attack", AnimatorParameterType.Bool).AddParameter("T_pose", AnimatorParameterType.Bool)
                .AddState("Idle").AddState("Attack", AnimationClip.ScalePulse(0.08f, 0.6f))
                .AddBoolTransition("Attack", true, "Attack").AddBoolTransition("Attack", false, "Idle");
        }
    }

    protected override void Update()
    {
        var t = tower!;
        if (t.target.IsAlive() && (t.target!.SceneObject.CompareTag("Dead") || !InRange(t.target)))
            t.StopCatcherAttack();
        if (!t.target.IsAlive())
        {
            t.target = Nearest();
            if (t.target is null)
            {
                TurnTurret(null);
                return;
            }
            t.Animator?.SetBool("T_pose", false);
            t.Animator?.SetBool("Attack", true);
            _hitClock = 0f;
        }
        TurnTurret(t.target);
        if (t.Catcher)
        {
            _hitClock -= SceneObject.World!.Clock.DeltaTime;
            if (_hitClock <= 0f)
            {
                _hitClock = hitEvery;
                t.GetDamage();
            }
        }
        else if (!t.IsShooting)
        {
            t.Shoot();
        }
    }

    private bool InRange(Transform enemy) => Vector3.Distance(enemy.Position, tower!.Transform.Position) <= range;

    private Transform? Nearest()
    {
        Transform? best = null;
        float bestDistance = float.MaxValue;
        foreach (var hp in SceneObject.World!.FindAll<EnemyHp>())
        {
            var e = hp.Transform;
            if (!hp.SceneObject.CompareTag(enemyTag) || !InRange(e))
                continue;
            float d = Vector3.Distance(e.Position, tower!.Transform.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = e;
            }
        }
        return best;
    }

    private void TurnTurret(Transform? target)
    {
        var head = tower!.LookAtObj;
        if (head is null)
            return;
        float y = tower.HomeY;
        if (target is not null)
        {
            var d = target.Position - head.Position;
            y = MathF.Atan2(d.X, d.Z) * Rotations.Rad2Deg;
        }
        head.Rotation = Rotations.Euler(0f, y, 0f);
    }
}
