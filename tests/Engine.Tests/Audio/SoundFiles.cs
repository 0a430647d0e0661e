/*
 * Supplies audio tests with real files on disk. Each instance owns a fresh temporary folder, so
 * equal names in different tests do not collide; Wav builds its bytes in memory and hands them to
 * Write, and Dispose removes the folder with everything in it. The OGG is a fixed fixture outside
 * that folder, so it needs no instance and survives Dispose.
 */
namespace PigGuard.Engine.Tests;

/// <summary>Sound files for the audio tests: WAVs written on the fly, a small OGG shipped beside the tests.</summary>
internal sealed class SoundFiles : IDisposable
{
    public SoundFiles()
    {
        Folder = Directory.CreateTempSubdirectory("pigguard-audio-").FullName;
    }

    public string Folder { get; }

    public static string Ogg => Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "beep.ogg");

    /// <summary>A 16-bit PCM sine tone.</summary>
    public string Wav(string name, float seconds, int rate = 22050, int channels = 1)
    {
        int frames = (int)(seconds * rate);
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, System.Text.Encoding.ASCII, leaveOpen: true))
        {
            int dataBytes = frames * channels * 2;
            w.Write("RIFF"u8);
            // The RIFF size leaves out the first 8 bytes of the 44-byte header, hence 36. For 0.2
            // s of mono at 22050 Hz there are 4410 frames and 8820 data bytes, so 8856 is written
            // here.
            w.Write(36 + dataBytes);
            w.Write("WAVE"u8);
            w.Write("fmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write((short)channels);
            w.Write(rate);
            w.Write(rate * channels * 2);
            w.Write((short)(channels * 2));
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(dataBytes);
            for (int i = 0; i < frames; i++)
            {
                short s = (short)(6000 * MathF.Sin(2f * MathF.PI * 440f * i / rate));
                for (int c = 0; c < channels; c++)
                    w.Write(s);
            }
        }
        return Write(name, stream.ToArray());
    }

    public string Write(string name, byte[] bytes)
    {
        string path = Path.Combine(Folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public void Dispose()
    {
        // A file still held open must not fail a test that has already passed, so an IOException
        // only leaves the folder behind.
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
