/*
 * Walks the headers of a sound file and returns a text for the first thing wrong, or null when
 * nothing is. AudioClip.TryLoad calls Problem before its backend loads the file; Problem opens it
 * and picks Wav or Ogg by extension. Both read forward from the stream's current position and hold
 * declared sizes against its length, so the stream must be seekable. Sample data is skipped, not
 * decoded.
 */
using System.Buffers.Binary;

namespace PigGuard.Engine;

/// <summary>
/// Checks a WAV or Ogg file before the decoder sees it: a truncated or damaged file is refused with the reason
/// (and the byte where it goes wrong) instead of being handed to native code that trusts its headers.
/// </summary>
public static class AudioFileCheck
{
    /// <summary>Null when the file looks sound; else why not.</summary>
    public static string? Problem(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            // The extension alone picks the check, whatever its letter case; a file with another
            // extension gets null with its content unread.
            return Path.GetExtension(path).ToLowerInvariant() switch
            {
                ".wav" => Wav(stream),
                ".ogg" => Ogg(stream),
                _ => null,
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file that cannot be opened or read counts as a problem, so the caller gets a
            // reason instead of an exception.
            return e.Message;
        }
    }

    /// <summary>RIFF/WAVE: a sane format chunk, then a data chunk that the file holds in full.</summary>
    public static string? Wav(Stream stream)
    {
        Span<byte> head = stackalloc byte[12];
        if (stream.ReadAtLeast(head, 12, throwOnEndOfStream: false) < 12 || !head[..4].SequenceEqual("RIFF"u8) || !head[8..].SequenceEqual("WAVE"u8))
            return "not a RIFF/WAVE file";
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        bool haveFormat = false;
        while (stream.ReadAtLeast(chunk, 8, throwOnEndOfStream: false) == 8)
        {
            long at = stream.Position - 8;
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            // Counted after the 8-byte chunk header, so it compares directly with size, which
            // leaves that header out.
            long left = stream.Length - stream.Position;
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || stream.ReadAtLeast(fmt, 16, throwOnEndOfStream: false) < 16)
                    return $"format chunk at byte {at} is cut short";
                int format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                int channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                uint rate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
                int blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                int bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                if (format is not (1 or 3 or 0xFFFE))
                    return $"format chunk at byte {at}: sample format {format} is not PCM or float";
                // The block must equal one sample across the channels in bytes: 2 channels of 16
                // bits need 2 * 16 / 8 = 4.
                if (channels is < 1 or > 8 || rate is < 1000 or > 384_000 || bits is not (8 or 16 or 24 or 32 or 64) || blockAlign != channels * bits / 8)
                    return $"format chunk at byte {at}: {channels} channels, {rate} Hz, {bits} bits, block {blockAlign} do not fit together";
                haveFormat = true;
                // 16 bytes of the chunk are already read, so the rest is skipped, plus a pad byte
                // after an odd size: sizes 17 and 18 both skip 2.
                stream.Seek(size - 16 + (size & 1), SeekOrigin.Current);
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (!haveFormat)
                    return $"data chunk at byte {at} comes before any format chunk";
                if (size > left)
                    return $"data chunk at byte {at} says {size} bytes but the file holds {left} (truncated)";
                // The first data chunk settles the result; whatever follows it is not looked at.
                return null;
            }
            else
            {
                if (size > left)
                    return $"chunk at byte {at} says {size} bytes but the file holds {left} (truncated)";
                stream.Seek(size + (size & 1), SeekOrigin.Current);
            }
        }
        return "no data chunk";
    }

    /// <summary>Ogg: pages that follow each other to the end of the file, the last one ending the stream, and a Vorbis or Opus head.</summary>
    public static string? Ogg(Stream stream)
    {
        Span<byte> header = stackalloc byte[27];
        Span<byte> segments = stackalloc byte[255];
        Span<byte> first = stackalloc byte[19];
        int pages = 0;
        bool ended = false;
        while (stream.Position < stream.Length)
        {
            long at = stream.Position;
            if (ended)
                return $"data after the end of the stream at byte {at}";
            if (stream.ReadAtLeast(header, 27, throwOnEndOfStream: false) < 27)
                return $"page at byte {at} is cut short (truncated)";
            if (!header[..4].SequenceEqual("OggS"u8) || header[4] != 0)
                return $"no page starts at byte {at}";
            int count = header[26];
            if (stream.ReadAtLeast(segments[..count], count, throwOnEndOfStream: false) < count)
                return $"page at byte {at} is cut short (truncated)";
            // The body length is the sum of the page's segment table: entries 255, 255 and 10 make
            // 520 bytes.
            long body = 0;
            foreach (byte s in segments[..count])
                body += s;
            // Seeking past the end would not fail by itself, so the length is compared first.
            if (stream.Position + body > stream.Length)
                return $"page at byte {at} says {body} bytes but the file ends first (truncated)";
            if (pages == 0)
            {
                // A shorter body gives a smaller n, which guards the indexes below: the Vorbis
                // test reads up to byte 15, the Opus test up to byte 9.
                int n = stream.ReadAtLeast(first[..(int)Math.Min(body, 19)], (int)Math.Min(body, 19), throwOnEndOfStream: false);
                bool vorbis = n >= 16 && first[0] == 1 && first[1..7].SequenceEqual("vorbis"u8) && first[11] > 0 && BinaryPrimitives.ReadUInt32LittleEndian(first[12..]) > 0;
                bool opus = n >= 10 && first[..8].SequenceEqual("OpusHead"u8) && first[9] > 0;
                if (!vorbis && !opus)
                    return "the first page holds no Vorbis or Opus head (or one with no channels or rate)";
                stream.Seek(body - n, SeekOrigin.Current);
            }
            else
            {
                stream.Seek(body, SeekOrigin.Current);
            }
            // Bit 0x04 marks the last page; the next round refuses anything after it, and the
            // final return requires it.
            ended = (header[5] & 0x04) != 0;
            pages++;
        }
        // A zero-length stream never enters the loop; testing it first keeps it from being
        // reported as truncated.
        if (pages == 0)
            return "empty file";
        return ended ? null : "the last page does not end the stream (truncated)";
    }
}
