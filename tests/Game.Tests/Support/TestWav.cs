namespace GameTests.Support;

/// <summary>
/// Writes small valid WAV files (16-bit mono silence, 8000 samples a second unless told otherwise) for tests
/// and benchmarks that need sound resources on disk. The bench project links this file in.
/// </summary>
public static class TestWav
{
    /// <summary>Writes <paramref name="samples"/> silent samples to <paramref name="path"/>, making its folder.</summary>
    public static void Write(string path, int samples = 800, int rate = 8000)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var w = new BinaryWriter(File.Create(path));
        int data = samples * 2;
        w.Write("RIFF"u8.ToArray());
        w.Write(36 + data);
        w.Write("WAVEfmt "u8.ToArray());
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8.ToArray());
        w.Write(data);
        w.Write(new byte[data]);
    }
}
