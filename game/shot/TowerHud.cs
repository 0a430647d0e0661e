/*
 * Polls the scene every frame, composes the whole readout as one string and touches the label only
 * when that string changes.
 */
using System.Globalization;
using PigGuard.Engine;

/// <summary>The tower scene's readout: the castle's hit points, the enemies left, the health counter and the keys.</summary>
public sealed class TowerHud : Behaviour
{
    public TextLabel? label;
    public TowerHP? castle;
    public TowerHealth? health;
    public TowerWave? wave;

    private string? _last;

    protected override void Update()
    {
        // Dead enemies stay in the world while they sink, so they are filtered out here.
        int alive = SceneObject.World!.FindAll<TowerEnemy>().Count(e => !e.IsDead);
        string castleText = castle.IsAlive() ? castle!.CastleHp.ToString(CultureInfo.InvariantCulture) : "destroyed";
        string healthText = health is null ? "" : $"   health {health.currentHealth}/{health.maxHealth}";
        // Counts enemies still to come: 2 alive, 8 in the wave and 3 spawned gives 7.
        int left = wave is null ? alive : alive + wave.count - wave.Spawned;
        string text = $"castle {castleText}   enemies {left}{healthText}\nG: god mode off   P: sparks";
        if (text == _last)
            return;
        _last = text;
        label!.Text = text;
    }
}
