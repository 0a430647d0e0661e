namespace PigGuard.Engine;

/// <summary>
/// What plays sound: raylib's device (<see cref="Audio.OpenDevice"/>) or nothing (<see cref="NullAudioBackend"/>,
/// the default, for tests and headless runs). Handles are the backend's own numbers; 0 is never a valid one.
/// Every call is made on the main thread and none may throw for a missing device.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Sound reaches a speaker.</summary>
    bool HasDevice { get; }

    /// <summary>Decodes a WAV or OGG file; false (with <paramref name="reason"/>) when it cannot be read.</summary>
    bool TryLoad(string path, out AudioClipInfo info, out string reason);

    void Unload(int clip);

    /// <summary>Plays the clip once at <paramref name="volume"/> (0..1), overlapping earlier plays of it.</summary>
    void PlayOneShot(int clip, float volume);

    /// <summary>Opens a stream over the clip's file for music; 0 when it cannot.</summary>
    int OpenStream(string path);

    void PlayStream(int stream, bool loop, float volume);

    void PauseStream(int stream);

    void ResumeStream(int stream);

    void StopStream(int stream);

    void SetStreamVolume(int stream, float volume);

    /// <summary>Feeds a playing stream; called once per frame.</summary>
    void UpdateStream(int stream);

    void CloseStream(int stream);

    /// <summary>Releases everything and the device.</summary>
    void Shutdown();
}

/// <summary>What decoding a clip found out: the backend's handle, length in seconds, sample rate in hertz and channel count.</summary>
public readonly record struct AudioClipInfo(int Handle, float Length, int SampleRate, int Channels);
