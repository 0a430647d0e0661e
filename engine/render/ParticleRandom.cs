namespace PigGuard.Engine;

/// <summary>A small seedable generator (xorshift64*) so that a seeded effect repeats exactly.</summary>
internal struct ParticleRandom
{
    private ulong _state;

    public ParticleRandom(ulong seed) => _state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        ulong r = _state * 2685821657736338717UL;
        return (r >> 40) / (float)(1UL << 24);
    }

    public float Range(float min, float max) => min + (max - min) * NextFloat();
}
