using GameTests.Support;
using PigGuard.Engine;

namespace GameTests.Core;

public class SoundResourcesTests : IDisposable
{
    private readonly GameTestWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>A tiny valid 16-bit mono WAV file of <paramref name="samples"/> samples.</summary>
    private void WriteWav(string relativePath, int samples)
    {
        string path = Path.Combine(Resources.Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var w = new BinaryWriter(File.Create(path));
        int data = samples * 2;
        w.Write("RIFF"u8.ToArray());
        w.Write(36 + data);
        w.Write("WAVEfmt "u8.ToArray());
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(8000);
        w.Write(16000);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8.ToArray());
        w.Write(data);
        w.Write(new byte[data]);
    }

    [Fact]
    public void Effects_and_musics_are_loaded_by_clip_name_and_the_later_file_of_a_name_wins()
    {
        WriteWav("Sounds/Effects/Hit.wav", 800);
        WriteWav("Sounds/Effects/Pop.wav", 800);
        WriteWav("Sounds/Effects/Old/Hit.wav", 4000); // a later file of the same name
        WriteWav("Sounds/Musics/Theme.wav", 8000);
        var sounds = _w.Create("Sounds").AddComponent<SoundResourcesManager>();
        Assert.Equal(["Hit", "Pop"], sounds.effects.Keys.Order());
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
