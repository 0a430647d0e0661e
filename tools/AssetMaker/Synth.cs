namespace PigGuard.AssetMaker;

/// <summary>Small sound-building blocks over sample arrays at <see cref="WavFile.SampleRate"/>.</summary>
public static class Synth
{
    public const float Rate = WavFile.SampleRate;

    public static float[] Silence(float seconds) => new float[(int)(seconds * Rate)];

    /// <summary>A deterministic white-noise source (xorshift), values in [-1, 1].</summary>
    public sealed class NoiseSource(uint seed)
    {
        private uint _s = seed == 0 ? 1u : seed;

        public float Next()
        {
            _s ^= _s << 13;
            _s ^= _s >> 17;
            _s ^= _s << 5;
            return (_s & 0xFFFFFF) / 8388608f - 1f;
        }
    }

    /// <summary>Adds a sine whose frequency moves from <paramref name="f0"/> to <paramref name="f1"/> (exponentially), shaped by an attack-decay envelope.</summary>
    public static void AddTone(float[] buf, float start, float seconds, float f0, float f1, float gain, float attack = 0.005f, float decay = 6f, float harmonics = 0f)
    {
        int first = (int)(start * Rate), n = (int)(seconds * Rate);
        double phase = 0;
        for (int i = 0; i < n && first + i < buf.Length; i++)
        {
            float t = i / Rate;
            float f = f0 * MathF.Pow(f1 / f0, t / seconds);
            phase += f / Rate;
            float env = Envelope(t, seconds, attack, decay);
            float s = MathF.Sin((float)(phase * Math.Tau));
            if (harmonics > 0f)
                s += harmonics * MathF.Sin((float)(phase * 2 * Math.Tau)) + harmonics * 0.5f * MathF.Sin((float)(phase * 3 * Math.Tau));
            buf[first + i] += gain * env * s;
        }
    }

    /// <summary>Adds noise through a resonant band-pass at <paramref name="centre"/> Hz, with the same envelope shape as <see cref="AddTone"/>.</summary>
    public static void AddNoise(float[] buf, float start, float seconds, float centre, float q, float gain, uint seed, float attack = 0.002f, float decay = 20f, float centreEnd = -1f)
    {
        var noise = new NoiseSource(seed);
        var bp = new BandPass();
        int first = (int)(start * Rate), n = (int)(seconds * Rate);
        for (int i = 0; i < n && first + i < buf.Length; i++)
        {
            float t = i / Rate;
            float c = centreEnd > 0 ? centre * MathF.Pow(centreEnd / centre, t / seconds) : centre;
            bp.Tune(c, q);
            buf[first + i] += gain * Envelope(t, seconds, attack, decay) * bp.Process(noise.Next());
        }
    }

    /// <summary>Rises linearly over <paramref name="attack"/>, then falls as exp(-decay t), and reaches 0 at the end.</summary>
    public static float Envelope(float t, float length, float attack, float decay)
    {
        float rise = attack > 0 ? Math.Clamp(t / attack, 0f, 1f) : 1f;
        float tail = Math.Clamp((length - t) / 0.01f, 0f, 1f); // no click at the end
        return rise * MathF.Exp(-decay * MathF.Max(0f, t - attack)) * tail;
    }

    /// <summary>Scales the buffer so that its loudest sample is <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] buf, float peak = 0.85f)
    {
        float max = 0f;
        foreach (float s in buf)
            max = MathF.Max(max, MathF.Abs(s));
        if (max > 0f)
            for (int i = 0; i < buf.Length; i++)
                buf[i] *= peak / max;
        return buf;
    }

    /// <summary>A two-pole band-pass (the usual biquad with constant peak gain).</summary>
    private sealed class BandPass
    {
        private float _b0, _b2, _a1, _a2, _x1, _x2, _y1, _y2, _lastF = -1f;

        public void Tune(float f, float q)
        {
            if (MathF.Abs(f - _lastF) < 0.5f)
                return;
            _lastF = f;
            float w = MathF.Tau * Math.Clamp(f, 20f, Rate * 0.45f) / Rate;
            float alpha = MathF.Sin(w) / (2f * q);
            float a0 = 1f + alpha;
            _b0 = alpha / a0;
            _b2 = -alpha / a0;
            _a1 = -2f * MathF.Cos(w) / a0;
            _a2 = (1f - alpha) / a0;
        }

        public float Process(float x)
        {
            float y = _b0 * x + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
            _x2 = _x1;
            _x1 = x;
            _y2 = _y1;
            _y1 = y;
            return y;
        }
    }
}
