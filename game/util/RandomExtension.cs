using PigGuard.Engine;

public static class RandomExtension
{
    /// <summary>A draw in [0, 100] at or below <paramref name="percentChance"/>.</summary>
    public static bool Chance(float percentChance) => EngineRandom.Range(0f, 100f) <= percentChance;
}
