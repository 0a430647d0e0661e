/*
 * Walks the chunks of a RIFF stream from its current position until the sample data is reached,
 * then works out the playing time from the byte count and the byte rate. The format chunk has to
 * come before the data chunk, because the length is computed from what it left behind. The stream
 * must be seekable, since skipped chunks are jumped over and the remaining size is asked for.
 */
using System.Buffers.Binary;

namespace PigGuard.Engine;

/// <summary>Reads the format and length of a RIFF/WAVE file without decoding its samples.</summary>
internal static class WavHeader
{
    public static bool TryRead(Stream stream, out float length, out int sampleRate, out int channels, out string reason)
    {
        length = 0f;
        sampleRate = channels = 0;
        Span<byte> head = stackalloc byte[12];
        // Bytes 4 to 7, the overall size the file declares, are not checked.
        if (stream.ReadAtLeast(head, 12, throwOnEndOfStream: false) < 12 || !head[..4].SequenceEqual("RIFF"u8) || !head[8..].SequenceEqual("WAVE"u8))
        {
            reason = "not a RIFF/WAVE file";
            return false;
        }
        int bytesPerSecond = 0;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        while (stream.ReadAtLeast(chunk, 8, throwOnEndOfStream: false) == 8)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || stream.ReadAtLeast(fmt, 16, throwOnEndOfStream: false) < 16)
                    break;
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                sampleRate = (int)BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
                bytesPerSecond = (int)BinaryPrimitives.ReadUInt32LittleEndian(fmt[8..]);
                // Format chunks may be longer than the 16 bytes read, and RIFF pads odd sizes to
                // even: size 18 skips 2 more bytes, size 17 skips 1 + 1. Without this the next
                // chunk header would be read from the wrong place.
                stream.Seek(size - 16 + (size & 1), SeekOrigin.Current);
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (bytesPerSecond <= 0 || channels <= 0 || sampleRate <= 0)
                    break;
                long available = stream.Length - stream.Position;
                // A file cut short counts only the bytes present: 88200 of a declared 176400 at
                // 176400 bytes per second gives 0.5 s.
                length = (float)Math.Min(size, available) / bytesPerSecond;
                reason = "";
                return true;
            }
            else
            {
                stream.Seek(size + (size & 1), SeekOrigin.Current);
            }
        }
        reason = "no usable format and data chunks";
        return false;
    }
}
