using Raylib_cs;

namespace PigGuard.Engine;

/// <summary>
/// Sound through raylib. Without a device (no sound card, a headless machine) it still decodes files to check
/// them and to learn their length, but calls nothing that would play: raylib's own calls are harmless then, yet
/// its sounds read as invalid, and a silent game should not depend on that.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend
{
    // one-shots of one clip that may overlap
    private const int VoicesPerClip = 6;

    private readonly Dictionary<int, Voices> _clips = new();
    private readonly Dictionary<int, Music> _streams = new();
    private int _next;

    private RaylibAudioBackend(bool hasDevice)
    {
        HasDevice = hasDevice;
    }

    public bool HasDevice { get; }

    /// <summary>Opens the default device; the backend plays nothing when there is none.</summary>
    public static RaylibAudioBackend Open()
    {
        Raylib.InitAudioDevice();
        bool ready = Raylib.IsAudioDeviceReady();
        return new RaylibAudioBackend(ready);
    }

    public bool TryLoad(string path, out AudioClipInfo info, out string reason)
    {
        info = default;
        if (!File.Exists(path))
        {
            reason = "file not found";
            return false;
        }
        var wave = Raylib.LoadWave(path);
        if (!Raylib.IsWaveValid(wave))
        {
            reason = "raylib could not decode it";
            return false;
        }
        // raylib names the frame count (samples per channel) SampleCount
        float length = wave.SampleRate > 0 ? (float)wave.SampleCount / wave.SampleRate : 0f;
        var voices = new Voices();
        if (HasDevice)
        {
            voices.Main = Raylib.LoadSoundFromWave(wave);
            voices.Valid = Raylib.IsSoundValid(voices.Main);
        }
        info = new AudioClipInfo(++_next, length, (int)wave.SampleRate, (int)wave.Channels);
        Raylib.UnloadWave(wave);
        _clips[info.Handle] = voices;
        reason = "";
        return true;
    }

    public void Unload(int clip)
    {
        if (!_clips.Remove(clip, out var voices) || !voices.Valid)
            return;
        foreach (var alias in voices.Aliases)
            Raylib.UnloadSoundAlias(alias);
        Raylib.UnloadSound(voices.Main);
    }

    public void PlayOneShot(int clip, float volume)
    {
        if (!HasDevice || !_clips.TryGetValue(clip, out var voices) || !voices.Valid)
            return;
        var sound = voices.Free();
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(sound);
    }

    public int OpenStream(string path)
    {
        if (!HasDevice || !File.Exists(path))
            return 0;
        if (AudioFileCheck.Problem(path) is { } problem)
        {
            Log.Warning($"music {path}: damaged ({problem}); it stays silent");
            return 0;
        }
        var music = Raylib.LoadMusicStream(path);
        if (!Raylib.IsMusicValid(music))
            return 0;
        _streams[++_next] = music;
        return _next;
    }

    public void PlayStream(int stream, bool loop, float volume)
    {
        if (!_streams.TryGetValue(stream, out var music))
            return;
        music.Looping = loop;
        _streams[stream] = music;
        Raylib.SetMusicVolume(music, Math.Clamp(volume, 0f, 1f));
        Raylib.PlayMusicStream(music);
    }

    public void PauseStream(int stream)
    {
        if (_streams.TryGetValue(stream, out var music))
            Raylib.PauseMusicStream(music);
    }

    public void ResumeStream(int stream)
    {
        if (_streams.TryGetValue(stream, out var music))
            Raylib.ResumeMusicStream(music);
    }

    public void StopStream(int stream)
    {
        if (_streams.TryGetValue(stream, out var music))
            Raylib.StopMusicStream(music);
    }

    public void SetStreamVolume(int stream, float volume)
    {
        if (_streams.TryGetValue(stream, out var music))
            Raylib.SetMusicVolume(music, Math.Clamp(volume, 0f, 1f));
    }

    public void UpdateStream(int stream)
    {
        if (_streams.TryGetValue(stream, out var music))
            Raylib.UpdateMusicStream(music);
    }

    public void CloseStream(int stream)
    {
        if (_streams.Remove(stream, out var music))
            Raylib.UnloadMusicStream(music);
    }

    public void Shutdown()
    {
        foreach (var id in _streams.Keys.ToArray())
            CloseStream(id);
        foreach (var id in _clips.Keys.ToArray())
            Unload(id);
        if (HasDevice)
            Raylib.CloseAudioDevice();
    }

    private sealed class Voices
    {
        public Sound Main;
        public bool Valid;
        public readonly List<Sound> Aliases = new();
        private int _round;

        // a voice that is not playing, a new alias while there is room, else the next one in turn
        public Sound Free()
        {
            if (!Raylib.IsSoundPlaying(Main))
                return Main;
            foreach (var alias in Aliases)
            {
                if (!Raylib.IsSoundPlaying(alias))
                    return alias;
            }
            if (Aliases.Count < VoicesPerClip - 1)
            {
                var alias = Raylib.LoadSoundAlias(Main);
                Aliases.Add(alias);
                return alias;
            }
            _round = (_round + 1) % Aliases.Count;
            return Aliases[_round];
        }
    }
}
