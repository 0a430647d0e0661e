using System.Numerics;
using PigGuard.Engine;

/// <summary>A tower's homing bullet: flies at its target and takes the tower's damage off the enemy it enters.</summary>
public sealed class TowerBullet : HomingBullet
{
    public Tower? twr;

    protected override void Damage(Transform hit) => hit.GetComponent<EnemyHp>()?.Dmg(twr!.dmg);

    // the effect where the enemy is
    protected override Vector3 ImpactPosition(Transform hit) => hit.Position;
}
