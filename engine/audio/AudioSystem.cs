namespace PigGuard.Engine;

/// <summary>Feeds the playing music streams of one world once per frame, at the end of the frame.</summary>
public sealed class AudioSystem : EngineSystem
{
    private readonly List<MusicSource> _sources = new();

    public static AudioSystem Of(World world) => world.GetOrAddSystem(static () => new AudioSystem());

    public override void EndFrame()
    {
        for (int i = 0; i < _sources.Count; i++)
            _sources[i].Pump();
    }

    public override void Shutdown() => _sources.Clear();

    internal void Register(MusicSource source)
    {
        if (!_sources.Contains(source))
            _sources.Add(source);
    }

    internal void Unregister(MusicSource source) => _sources.Remove(source);
}
