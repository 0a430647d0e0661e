using PigGuard.Engine;

/// <summary>The castle's hit points: at none left the castle is tagged destroyed and goes.</summary>
public sealed class TowerHP : Behaviour
{
    public int CastleHp = 20;

    public void Dmg_2(int count) => CastleHp -= count;

    protected override void Update()
    {
        if (CastleHp > 0)
            return;
        SceneObject.Tag = "Castle_Destroyed";
        Destroy(SceneObject);
    }
}
