using PigGuard.Engine;

namespace Mervane.Toolwright;

/// <summary>
/// Effects and music of the game, from the clips of <see cref="SoundResourcesManager"/>, honouring the player's
/// sound-effect and music switches: with effects off nothing is played, with music off the music is stopped.
/// The music is a <see cref="MusicSource"/> on this object; it starts on the first frame when music is on.
/// </summary>
public class SoundManager : BaseManager
{
    /// <summary>The clip of Sounds/Musics to play; empty plays the first one by name.</summary>
    public string musicName = "";

    /// <summary>Volume of the music, 0..1.</summary>
    public float musicVolume = 0.6f;

    private SoundResourcesManager? _sounds;
    private MusicSource? _music;
    private readonly HashSet<string> _missingReported = new();

    /// <summary>The music player (created with the manager).</summary>
    public MusicSource Music => _music ??= GetComponent<MusicSource>() ?? SceneObject.AddComponent<MusicSource>();

    protected override void Awake()
    {
        base.Awake();
        Music.Volume = musicVolume;
        Music.Loop = true;
    }

    protected override void Start() => CheckStartStopMusic();

    /// <summary>Plays the effect of Sounds/Effects with this clip name, when effects are on.</summary>
    public void PlayEffect(string clipName)
    {
        if (!EffectsOn())
            return;
        var sounds = Sounds();
        if (sounds is not null && clipName is not null && sounds.effects.TryGetValue(clipName, out var clip))
        {
            AudioPlayer.PlayOneShot(clip);
            return;
        }
        // once per name, so that a missing clip played every shot does not fill the log
        if (_missingReported.Add(clipName ?? ""))
            Log.Warning($"[Toolwright] SoundManager : no effect named '{clipName}' in Sounds/Effects");
    }

    /// <summary>Pauses the music where it is (a full-screen ad covers the game).</summary>
    public void PauseMusic() => Music.Pause();

    /// <summary>Resumes paused music, unless the player switched music off meanwhile.</summary>
    public void UnPauseMusic()
    {
        if (MusicOn())
            Music.Resume();
        else
            Music.Stop();
    }

    /// <summary>Starts or stops the music to match the stored music flag. Paused music stays paused.</summary>
    public void CheckStartStopMusic()
    {
        var music = Music;
        if (!MusicOn())
        {
            music.Stop();
            return;
        }
        if (music.State != MusicState.Stopped)
            return;
        if (music.Clip is null && ChooseMusic() is { } clip)
            music.Clip = clip;
        if (music.Clip is not null)
            music.Play();
    }

    private AudioClip? ChooseMusic()
    {
        var musics = Sounds()?.musics;
        if (musics is null || musics.Count == 0)
            return null;
        if (musicName.Length > 0)
        {
            if (musics.TryGetValue(musicName, out var named))
                return named;
            Log.Warning($"[Toolwright] SoundManager : no music named '{musicName}' in Sounds/Musics; playing the first one");
        }
        string first = musics.Keys.Min(StringComparer.Ordinal)!;
        return musics[first];
    }

    private SoundResourcesManager? Sounds()
    {
        if (!_sounds.IsAlive())
            _sounds = SceneObject.World?.FindFirst<SoundResourcesManager>();
        return _sounds;
    }

    // without a data manager (a scene built without one) everything is on, as on a fresh installation
    private static bool EffectsOn() => mvManager?.dataManager?.GetSoundEffect() ?? true;

    private static bool MusicOn() => mvManager?.dataManager?.GetSoundMusic() ?? true;
}
