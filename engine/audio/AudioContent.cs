using System.Runtime.CompilerServices;

namespace PigGuard.Engine;

/// <summary>Lets the resource folders hold sounds: <c>Resources.Load&lt;AudioClip&gt;("Sounds/Effects/Hit")</c>.</summary>
internal static class AudioContent
{
    // registered when the engine loads, so that a lookup of sounds never depends on who touched audio first
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => Resources.RegisterLoader<AudioClip>([".wav", ".ogg"], Load);

    private static AudioClip Load(string path) =>
        AudioClip.TryLoad(path, out var clip, out string reason) ? clip : throw new InvalidDataException(reason);
}
