using Mervane;
using PigGuard.Engine;

/// <summary>The sound clips of Sounds/Effects and Sounds/Musics, by clip name.</summary>
public class SoundResourcesManager : AResourcesManager
{
    public Dictionary<string, AudioClip> effects = new();
    public Dictionary<string, AudioClip> musics = new();

    protected override void Awake()
    {
        base.Awake();
        effects = LoadDictionary<AudioClip>("Sounds/Effects");
        musics = LoadDictionary<AudioClip>("Sounds/Musics");
    }
}
