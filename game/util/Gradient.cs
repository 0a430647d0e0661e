using PigGuard.Engine;

/// <summary>A colour key of a <see cref="Gradient"/>: a colour at a time in [0, 1].</summary>
public readonly record struct GradientColorKey(Color color, float time);

/// <summary>An alpha key of a <see cref="Gradient"/>.</summary>
public readonly record struct GradientAlphaKey(float alpha, float time);

/// <summary>Colour and alpha keys blended linearly between neighbouring keys; clamped outside the first and last key.</summary>
public sealed class Gradient
{
    private GradientColorKey[] _colorKeys = [new(Color.White, 0f)];
    private GradientAlphaKey[] _alphaKeys = [new(1f, 0f)];

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        _colorKeys = colorKeys.Length > 0 ? colorKeys.OrderBy(k => k.time).ToArray() : [new(Color.White, 0f)];
        _alphaKeys = alphaKeys.Length > 0 ? alphaKeys.OrderBy(k => k.time).ToArray() : [new(1f, 0f)];
    }

    public Color Evaluate(float time)
    {
        var colour = Blend(_colorKeys, time, k => k.time, (a, b, t) =>
            new GradientColorKey(Lerp(a.color, b.color, t), 0f)).color;
        float alpha = Blend(_alphaKeys, time, k => k.time, (a, b, t) =>
            new GradientAlphaKey(a.alpha + (b.alpha - a.alpha) * t, 0f)).alpha;
        return colour with { A = alpha };
    }

    private static TKey Blend<TKey>(TKey[] keys, float time, Func<TKey, float> timeOf, Func<TKey, TKey, float, TKey> lerp)
    {
        if (time <= timeOf(keys[0]))
            return keys[0];
        for (int i = 1; i < keys.Length; i++)
        {
            float t1 = timeOf(keys[i]);
            if (time <= t1)
            {
                float t0 = timeOf(keys[i - 1]);
                float t = t1 > t0 ? (time - t0) / (t1 - t0) : 1f;
                return lerp(keys[i - 1], keys[i], t);
            }
        }
        return keys[^1];
    }

    // not Color.Lerp: the rainbow keys are on a scale above 1 and must not be clamped
    private static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
