using PigGuard.Engine;

/// <summary>
/// The game's one source of random numbers, shared by the helpers and the level choice, seedable so that tests
/// and replays repeat.
/// </summary>
public static class GameRandom
{
    private static Random _random = new();

    static GameRandom() => EngineStatics.RegisterReset(() => _random = new Random());

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public static void Seed(int seed) => _random = new Random(seed);

    /// <summary>Uniform in [min, max], both ends included.</summary>
    public static float Range(float min, float max)
    {
        // NextDouble never returns 1; scaling by the next float above 1 lets max itself come out
        double t = Math.Min(1.0, _random.NextDouble() * (1.0 + 1e-7));
        return (float)(min + (max - min) * t);
    }

    /// <summary>Uniform in [min, max), upper bound excluded; <paramref name="min"/> when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : _random.Next(min, max);
}
