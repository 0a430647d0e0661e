namespace PigGuard.Engine;

/// <summary>
/// Streams one clip as music: play (looping by default), pause, resume, stop, volume. Its <see cref="State"/> is
/// what the game asked for, whether or not a device plays it, so that game logic reads the same with and without
/// sound. The stream opens on the first play and closes when the source is destroyed; disabling the source
/// pauses the stream and enabling it again resumes it.
/// </summary>
public sealed class MusicSource : Behaviour
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private int _stream;
    private IAudioBackend? _streamBackend;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip))
                return;
            Stop();
            CloseStream();
            _clip = value;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_stream != 0)
                _streamBackend!.SetStreamVolume(_stream, _volume);
        }
    }

    public bool Loop { get; set; } = true;

    /// <summary>Starts playing at <c>Start</c>.</summary>
    public bool PlayOnStart { get; set; }

    public MusicState State { get; private set; }

    public bool IsPlaying => State == MusicState.Playing;

    public bool IsPaused => State == MusicState.Paused;

    /// <summary>Plays from the beginning (also when paused). Without a clip it logs a warning and stays stopped.</summary>
    public void Play()
    {
        if (_clip is null)
        {
            Log.Warning($"music on '{Name}' has no clip to play");
            return;
        }
        EnsureStream();
        if (_stream != 0)
        {
            _streamBackend!.StopStream(_stream);
            _streamBackend.PlayStream(_stream, Loop, _volume);
        }
        State = MusicState.Playing;
    }

    /// <summary>Pauses a playing stream; anything else is left as it is.</summary>
    public void Pause()
    {
        if (State != MusicState.Playing)
            return;
        State = MusicState.Paused;
        if (_stream != 0)
            _streamBackend!.PauseStream(_stream);
    }

    /// <summary>Resumes a paused stream where it stopped; anything else is left as it is.</summary>
    public void Resume()
    {
        if (State != MusicState.Paused)
            return;
        State = MusicState.Playing;
        if (_stream != 0 && IsActiveAndEnabled)
            _streamBackend!.ResumeStream(_stream);
    }

    public void Stop()
    {
        if (State == MusicState.Stopped)
            return;
        State = MusicState.Stopped;
        if (_stream != 0)
            _streamBackend!.StopStream(_stream);
    }

    /// <summary>Feeds the stream; called by the audio system once per frame.</summary>
    internal void Pump()
    {
        if (State != MusicState.Playing || _stream == 0)
            return;
        if (!ReferenceEquals(_streamBackend, Audio.Backend))
        {
            _stream = 0; // the backend was replaced: the old stream is gone
            return;
        }
        _streamBackend!.UpdateStream(_stream);
    }

    protected override void OnEnable()
    {
        if (World is { } world)
            AudioSystem.Of(world).Register(this);
        if (State == MusicState.Playing && _stream != 0)
            _streamBackend!.ResumeStream(_stream);
    }

    protected override void Start()
    {
        if (PlayOnStart && State == MusicState.Stopped)
            Play();
    }

    protected override void OnDisable()
    {
        World?.GetSystem<AudioSystem>()?.Unregister(this);
        if (State == MusicState.Playing && _stream != 0)
            _streamBackend!.PauseStream(_stream);
    }

    protected override void OnDestroy()
    {
        State = MusicState.Stopped;
        CloseStream();
    }

    private void EnsureStream()
    {
        if (_stream != 0 && ReferenceEquals(_streamBackend, Audio.Backend))
            return;
        _streamBackend = Audio.Backend;
        _stream = _streamBackend.OpenStream(_clip!.Path);
    }

    private void CloseStream()
    {
        if (_stream != 0 && ReferenceEquals(_streamBackend, Audio.Backend))
            _streamBackend!.CloseStream(_stream);
        _stream = 0;
        _streamBackend = null;
    }
}
