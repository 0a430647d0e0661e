namespace PigGuard.AssetMaker;

/// <summary>Value noise from an integer hash: the same inputs give the same numbers on every run.</summary>
public static class Noise
{
    /// <summary>A number in [0, 1) from two lattice coordinates and a seed.</summary>
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)seed * 2246822519u;
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }

    /// <summary>Smooth noise in [0, 1); repeats every <paramref name="periodX"/> lattice cells along x when it is above 0.</summary>
    public static float Value(float x, float y, int seed, int periodX = 0)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float sx = fx * fx * (3f - 2f * fx), sy = fy * fy * (3f - 2f * fy);
        int Wrap(int v) => periodX > 0 ? ((v % periodX) + periodX) % periodX : v;
        float a = Hash(Wrap(x0), y0, seed), b = Hash(Wrap(x0 + 1), y0, seed);
        float c = Hash(Wrap(x0), y0 + 1, seed), d = Hash(Wrap(x0 + 1), y0 + 1, seed);
        return a + (b - a) * sx + (c - a) * sy + (a - b - c + d) * sx * sy;
    }

    /// <summary>Four octaves of <see cref="Value"/>, in [0, 1).</summary>
    public static float Fractal(float x, float y, int seed, int periodX = 0)
    {
        float sum = 0f, amp = 0.5f, norm = 0f;
        for (int o = 0; o < 4; o++)
        {
            int scale = 1 << o;
            sum += amp * Value(x * scale, y * scale, seed + o * 101, periodX * scale);
            norm += amp;
            amp *= 0.5f;
        }
        return sum / norm;
    }

    public static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
