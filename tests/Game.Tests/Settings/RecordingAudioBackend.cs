using PigGuard.Engine;

namespace GameTests.Settings;

/// <summary>
/// The engine's audio layer as a test sees it: files are checked like the silent backend does, and every request
/// is written down — each effect played (by file name) and each music stream's state.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly NullAudioBackend _decoder = new();
    private readonly Dictionary<int, string> _clips = new();
    private readonly Dictionary<int, string> _streams = new();
    private readonly Dictionary<int, string> _streamStates = new();

    public bool HasDevice => true;

    /// <summary>File names (without folder and extension) of the effects played, in order.</summary>
    public List<string> EffectsPlayed { get; } = new();

    /// <summary>Every stream request in order: "play Theme", "pause Theme"...</summary>
    public List<string> StreamCalls { get; } = new();

    /// <summary>What the stream of this music file was last asked to do ("playing", "paused", "stopped"), or null.</summary>
    public string? MusicState(string name)
    {
        foreach (var (id, path) in _streams)
        {
            if (Path.GetFileNameWithoutExtension(path) == name)
                return _streamStates.GetValueOrDefault(id, "stopped");
        }
        return null;
    }

    public bool IsAnyMusicPlaying => _streamStates.Values.Contains("playing");

    public bool TryLoad(string path, out AudioClipInfo info, out string reason)
    {
        if (!_decoder.TryLoad(path, out info, out reason))
            return false;
        _clips[info.Handle] = Path.GetFileNameWithoutExtension(path);
        return true;
    }

    public void Unload(int clip) => _clips.Remove(clip);

    public void PlayOneShot(int clip, float volume) => EffectsPlayed.Add(_clips[clip]);

    public int OpenStream(string path)
    {
        int id = _decoder.OpenStream(path);
        if (id != 0)
            _streams[id] = path;
        return id;
    }

    public void PlayStream(int stream, bool loop, float volume) => Set(stream, "play", "playing");

    public void PauseStream(int stream) => Set(stream, "pause", "paused");

    public void ResumeStream(int stream) => Set(stream, "resume", "playing");

    public void StopStream(int stream) => Set(stream, "stop", "stopped");

    public void SetStreamVolume(int stream, float volume)
    {
    }

    public void UpdateStream(int stream)
    {
    }

    public void CloseStream(int stream)
    {
        _streams.Remove(stream);
        _streamStates.Remove(stream);
    }

    public void Shutdown()
    {
    }

    private void Set(int stream, string call, string state)
    {
        StreamCalls.Add(call + " " + Path.GetFileNameWithoutExtension(_streams[stream]));
        _streamStates[stream] = state;
    }
}
