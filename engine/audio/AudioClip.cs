namespace PigGuard.Engine;

/// <summary>
/// A sound decoded from a WAV or OGG file. Effects play it through <see cref="AudioPlayer.PlayOneShot"/>; a
/// <see cref="MusicSource"/> streams it from its file.
/// </summary>
public sealed class AudioClip
{
    private readonly IAudioBackend _backend;

    private AudioClip(string path, AudioClipInfo info, IAudioBackend backend)
    {
        Path = path;
        Name = System.IO.Path.GetFileNameWithoutExtension(path);
        Length = info.Length;
        SampleRate = info.SampleRate;
        Channels = info.Channels;
        Handle = info.Handle;
        _backend = backend;
    }

    /// <summary>The file name without folder and extension.</summary>
    public string Name { get; set; }

    public string Path { get; }

    /// <summary>Seconds (0 when the backend cannot tell).</summary>
    public float Length { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Unloaded, or loaded by a backend that was replaced since.</summary>
    public bool IsUnloaded => Handle == 0 || !ReferenceEquals(_backend, Audio.Backend);

    internal int Handle { get; private set; }

    /// <summary>Loads a WAV or OGG file with the current backend; null (and a warning) when it cannot be read.</summary>
    public static AudioClip? Load(string path)
    {
        if (TryLoad(path, out var clip, out string reason))
            return clip;
        Log.Warning($"sound '{path}' could not be loaded: {reason}");
        return null;
    }

    /// <summary>Loads a WAV or OGG file with the current backend, saying why not when it cannot.</summary>
    public static bool TryLoad(string path, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out AudioClip? clip, out string reason)
    {
        clip = null;
        var backend = Audio.Backend;
        try
        {
            if (File.Exists(path) && AudioFileCheck.Problem(path) is { } problem)
            {
                reason = $"damaged ({problem}); it stays silent";
                return false;
            }
            if (!backend.TryLoad(path, out var info, out reason))
                return false;
            clip = new AudioClip(path, info, backend);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            reason = e.Message;
            return false;
        }
    }

    public void Unload()
    {
        if (Handle == 0)
            return;
        if (ReferenceEquals(_backend, Audio.Backend))
            _backend.Unload(Handle);
        Handle = 0;
    }

    public override string ToString() => $"AudioClip '{Name}'";
}
