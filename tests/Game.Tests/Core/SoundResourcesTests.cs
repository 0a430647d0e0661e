/*
 * Checks that SoundResourcesManager has filled its effect and music dictionaries by the time it
 * has been added to an object. The sound files must therefore be written before the component is
 * created.
 */
using GameTests.Support;
using PigGuard.Engine;

namespace GameTests.Core;

public class SoundResourcesTests : IDisposable
{
    private readonly GameTestWorld _w = new();

    public void Dispose() => _w.Dispose();

    private static void WriteWav(string relativePath, int samples) => TestWav.Write(Path.Combine(Resources.Root, relativePath), samples);

    [Fact]
    public void Effects_and_musics_are_loaded_by_clip_name_and_the_later_file_of_a_name_wins()
    {
        WriteWav("Sounds/Effects/Hit.wav", 800);
        WriteWav("Sounds/Effects/Pop.wav", 800);
        WriteWav("Sounds/Effects/Old/Hit.wav", 4000); // a later file of the same name
        WriteWav("Sounds/Musics/Theme.wav", 8000);
        var sounds = _w.Create("Sounds").AddComponent<SoundResourcesManager>();
        Assert.Equal(["Hit", "Pop"], sounds.effects.Keys.Order());
        // Clip length shows which file won: at 8000 samples a second, 4000 samples last 0.5 s,
        // while the first Hit.wav with 800 would last 0.1 s.
        Assert.Equal(0.5f, sounds.effects["Hit"].Length, 3);
        Assert.Equal(["Theme"], sounds.musics.Keys);
        Assert.Equal(1f, sounds.musics["Theme"].Length, 3);
    }

    [Fact]
    public void Missing_folders_give_empty_dictionaries()
    {
        var sounds = _w.Create("Sounds").AddComponent<SoundResourcesManager>();
        Assert.Empty(sounds.effects);
        Assert.Empty(sounds.musics);
    }
}
