using System.Numerics;

namespace PigGuard.Engine;

/// <summary>
/// A short animation of a transform's scale: keys of (seconds, scale factor) joined by straight lines. The factor
/// multiplies the scale the transform had when the animation began.
/// </summary>
public sealed class AnimationClip
{
    private readonly (float Time, Vector3 Factor)[] _keys;

    /// <summary>A clip from keys whose times (seconds) start at 0 and never go down.</summary>
    public AnimationClip(string name, bool loop, params (float Time, Vector3 Factor)[] keys)
    {
        if (keys.Length == 0)
            throw new ArgumentException("a clip needs at least one key", nameof(keys));
        for (int i = 1; i < keys.Length; i++)
        {
            if (keys[i].Time < keys[i - 1].Time)
                throw new ArgumentException("key times must not go down", nameof(keys));
        }
        Name = name;
        Loop = loop;
        _keys = keys;
    }

    public string Name { get; }

    /// <summary>Starts again at its end instead of finishing.</summary>
    public bool Loop { get; }

    /// <summary>Seconds (the time of the last key).</summary>
    public float Duration => _keys[^1].Time;

    /// <summary>Grows by <paramref name="amount"/> of the scale and back over <paramref name="period"/> seconds, forever.</summary>
    public static AnimationClip ScalePulse(float amount = 0.15f, float period = 1.5f) =>
        new("Pulse", true, (0f, Vector3.One), (period / 2f, new Vector3(1f + amount)), (period, Vector3.One));

    /// <summary>A press: shrinks by <paramref name="depth"/> of the scale and springs back, once, in <paramref name="duration"/> seconds.</summary>
    public static AnimationClip Click(float depth = 0.2f, float duration = 0.25f) =>
        new("Click", false, (0f, Vector3.One), (duration * 0.4f, new Vector3(1f - depth)), (duration, Vector3.One));

    /// <summary>The scale factor at <paramref name="time"/> seconds (wrapped for a looping clip, held at the end otherwise).</summary>
    public Vector3 Sample(float time)
    {
        float duration = Duration;
        if (Loop && duration > 0f)
        {
            time %= duration;
            if (time < 0f)
                time += duration;
        }
        if (time <= _keys[0].Time)
            return _keys[0].Factor;
        for (int i = 1; i < _keys.Length; i++)
        {
            var (t1, f1) = _keys[i];
            if (time <= t1)
            {
                var (t0, f0) = _keys[i - 1];
                float span = t1 - t0;
                return span <= 0f ? f1 : Vector3.Lerp(f0, f1, (time - t0) / span);
            }
        }
        return _keys[^1].Factor;
    }
}
