using Mervane;
using PigGuard.Engine;

/// <summary>The sound clips of Sounds/Effects and Sounds/Musics, by clip name.</summary>
public class SoundResourcesManager : AResourcesManager
{
    public Dictionary<string, AudioClip> effects = new();
    public Dictionary<string, AudioClip> musics = new();

    // the clips of the two folders are WAV and OGG files
    static SoundResourcesManager() => Resources.RegisterLoader<AudioClip>([".wav", ".ogg"], AudioClip.Load);

    protected override void Awake()
    {
        base.Awake();
        effects = LoadDictionary<AudioClip>("Sounds/Effects");
        musics = LoadDictionary<AudioClip>("Sounds/Musics");
    }
}
