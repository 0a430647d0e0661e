using System.Numerics;
using PigGuard.Engine;

/// <summary>An enemy's homing bullet: flies at the castle and takes the enemy's damage off its hit points.</summary>
public sealed class EnemyBullet : HomingBullet
{
    public TowerEnemy? twr;

    protected override void Damage(Transform hit) => hit.GetComponent<TowerHP>()?.Dmg_2(twr!.Creature_Damage);

    // the effect where the bullet is
    protected override Vector3 ImpactPosition(Transform hit) => Transform.Position;
}
