using PigGuard.Engine;

/// <summary>A health counter with a ceiling, for the tower scene's test keys.</summary>
public sealed class TowerHealth : Behaviour
{
    public int maxHealth = 100;
    public int currentHealth = 100;
}
