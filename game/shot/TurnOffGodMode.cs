using PigGuard.Engine;

/// <summary>A test key: the first press of G brings a health counter down to <see cref="limitHealth"/>; later presses do nothing.</summary>
public sealed class TurnOffGodMode : Behaviour
{
    public TowerHealth? healthComponent;
    public int limitHealth = 100;

    private bool hasTriggered;

    protected override void Update()
    {
        if (hasTriggered || !Input.GetKeyDown(KeyNames.G))
            return;
        healthComponent!.maxHealth = limitHealth;
        healthComponent.currentHealth = Math.Min(healthComponent.currentHealth, limitHealth);
        hasTriggered = true;
    }
}
