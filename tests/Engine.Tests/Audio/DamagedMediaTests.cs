/*
 * Feeds damaged fonts and sounds to FontFileCheck and AudioFileCheck and expects each refusal to
 * name the fault. Each theory row pairs a damage label with a fragment of the expected message,
 * and the test's switch turns that label into bytes. The undamaged input is checked first, so a
 * later refusal can only come from the damage. Sounds go through a file on disk because
 * AudioClip.Load is exercised too; it must return null and log a warning.
 */
using PigGuard.Engine;

namespace PigGuard.Engine.Tests;

/// <summary>Fonts and sounds cut short or damaged are refused, with the reason, before native code reads them.</summary>
public sealed class DamagedMediaTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly SoundFiles _files = new();

    public void Dispose()
    {
        _files.Dispose();
        _t.Dispose();
    }

    private static byte[] GameFont()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Walks up from the test output folder until the solution file appears; reaching the drive
        // root leaves dir null and the next line throws.
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "PigGuard.slnx")))
            dir = dir.Parent;
        return File.ReadAllBytes(Path.Combine(dir!.FullName, "app", "content", "fonts", "DejaVuSans.ttf"));
    }

    public static TheoryData<string, string> Fonts => new()
    {
        { "cut at 200,000 bytes", "runs past the end" },
        { "cut inside the table directory", "table directory" },
        { "cut to 8 bytes", "too short" },
        { "a text file", "not a TrueType" },
        { "loca pointing outside glyf", "table 'loca'" },
        { "head magic overwritten", "magic" },
    };

    [Theory]
    [MemberData(nameof(Fonts))]
    public void A_damaged_font_is_refused_naming_the_fault(string damage, string named)
    {
        byte[] font = GameFont();
        Assert.Null(FontFileCheck.Problem(font));
        // A label without its own arm falls to the last one, so a new row in Fonts needs an arm
        // here. The 40-byte cut keeps the 12-byte header, one whole 16-byte table record and 12
        // bytes of the second; the 8-byte cut ends inside the header.
        byte[] bad = damage switch
        {
            "cut at 200,000 bytes" => font[..200_000],
            "cut inside the table directory" => font[..40],
            "cut to 8 bytes" => font[..8],
            "a text file" => "this is not a font, just words"u8.ToArray(),
            "loca pointing outside glyf" => WithTable(font, "loca", t => t.AsSpan(^4..).Fill(0x7F)),
            _ => WithTable(font, "head", t => t[12] ^= 0xFF),
        };
        Assert.Contains(named, FontFileCheck.Problem(bad));
    }

    public static TheoryData<string, string> Sounds => new()
    {
        { "wav cut in its samples", "truncated" },
        { "wav with 0 channels", "do not fit together" },
        { "wav with no data chunk", "no data chunk" },
        { "ogg cut in half", "truncated" },
        { "ogg with its first page damaged", "no page starts" },
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void A_damaged_sound_is_refused_and_stays_silent(string damage, string named)
    {
        // The generated WAV has a 44-byte header: byte 22 is the low byte of the channel count,
        // and cutting at 36 keeps the format chunk but drops the data chunk.
        byte[] wav = File.ReadAllBytes(_files.Wav("tone.wav", 0.2f));
        byte[] ogg = File.ReadAllBytes(SoundFiles.Ogg);
        Assert.Null(AudioFileCheck.Problem(_files.Write("good.wav", wav)));
        Assert.Null(AudioFileCheck.Problem(SoundFiles.Ogg));
        (string name, byte[] bytes) = damage switch
        {
            "wav cut in its samples" => ("a.wav", wav[..(wav.Length / 2)]),
            "wav with 0 channels" => ("b.wav", Patched(wav, 22, 0)),
            "wav with no data chunk" => ("c.wav", wav[..36]),
            "ogg cut in half" => ("d.ogg", ogg[..(ogg.Length / 2)]),
            _ => ("e.ogg", Patched(ogg, 0, (byte)'X')),
        };
        string path = _files.Write(name, bytes);
        Assert.Contains(named, AudioFileCheck.Problem(path));
        Assert.Null(AudioClip.Load(path));
        Assert.True(_t.Logs.Contains("damaged", LogLevel.Warning));
    }

    private static byte[] Patched(byte[] bytes, int at, byte value)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] = value;
        return copy;
    }

    /// <summary>
    /// Edits a clone and leaves the directory's checksums as they were, so the expected message has
    /// to come from the table's contents.
    /// </summary>
    private static byte[] WithTable(byte[] font, string tag, Action<byte[]> change)
    {
        var copy = (byte[])font.Clone();
        int count = System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(copy.AsSpan(4));
        for (int i = 0; i < count; i++)
        {
            // Records follow the 12-byte header, 16 bytes each: tag at 0, offset at 8, length at
            // 12, all big-endian. The third record (i = 2) starts at 44.
            int record = 12 + i * 16;
            if (System.Text.Encoding.ASCII.GetString(copy, record, 4) != tag)
                continue;
            int offset = (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(copy.AsSpan(record + 8));
            int length = (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(copy.AsSpan(record + 12));
            var table = copy.AsSpan(offset, length).ToArray();
            change(table);
            table.CopyTo(copy, offset);
            return copy;
        }
        throw new InvalidOperationException($"no table {tag}");
    }
}
