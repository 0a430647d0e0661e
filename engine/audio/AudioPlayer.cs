namespace PigGuard.Engine;

/// <summary>Plays sound effects, overlapping, with a global effects volume.</summary>
public static class AudioPlayer
{
    static AudioPlayer() => EngineStatics.RegisterReset(static () => { EffectsVolume = 1f; EffectsMuted = false; });

    /// <summary>Multiplies every effect's volume (0..1).</summary>
    public static float EffectsVolume { get; set; } = 1f;

    public static bool EffectsMuted { get; set; }

    /// <summary>Plays <paramref name="clip"/> once at <paramref name="volume"/> (0..1); a null or unloaded clip plays nothing.</summary>
    public static void PlayOneShot(AudioClip? clip, float volume = 1f)
    {
        if (clip is null || clip.IsUnloaded || EffectsMuted)
            return;
        float v = Math.Clamp(volume, 0f, 1f) * Math.Clamp(EffectsVolume, 0f, 1f);
        if (v <= 0f)
            return;
        Audio.Backend.PlayOneShot(clip.Handle, v);
    }
}
