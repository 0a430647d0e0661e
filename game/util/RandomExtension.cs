public static class RandomExtension
{
    /// <summary>A draw in [0, 100] at or below <paramref name="percentChance"/>.</summary>
    public static bool Chance(float percentChance) => GameRandom.Range(0f, 100f) <= percentChance;
}
