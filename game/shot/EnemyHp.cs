using PigGuard.Engine;

/// <summary>An enemy's hit points: at none left it is tagged dead (what happens to a dead enemy is its own business).</summary>
public sealed class EnemyHp : Behaviour
{
    public int EnemyHP = 30;

    public void Dmg(int count) => EnemyHP -= count;

    protected override void Update()
    {
        if (EnemyHP <= 0)
            SceneObject.Tag = "Dead";
    }
}
