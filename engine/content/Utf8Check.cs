using System.Buffers;
using System.Text;

namespace PigGuard.Engine;

/// <summary>Finds the bytes of a text file that are not UTF-8, so that a reader can say where they are.</summary>
internal static class Utf8Check
{
    /// <summary>
    /// Replaces each byte of an invalid UTF-8 sequence in <paramref name="bytes"/> by '?', one for one, so that
    /// the positions of everything else stay as they were. Returns the offset of the first such byte and how
    /// many were replaced; (-1, 0) when the text is valid.
    /// </summary>
    public static (long First, int Count) Repair(Span<byte> bytes)
    {
        long first = -1;
        int count = 0;
        for (int i = 0; i < bytes.Length;)
        {
            if (bytes[i] < 0x80)
            {
                i++;
                continue;
            }
            var status = Rune.DecodeFromUtf8(bytes[i..], out _, out int consumed);
            if (status == OperationStatus.Done)
            {
                i += consumed;
                continue;
            }
            if (first < 0)
                first = i;
            for (int k = 0; k < Math.Max(consumed, 1); k++)
                bytes[i + k] = (byte)'?';
            count += Math.Max(consumed, 1);
            i += Math.Max(consumed, 1);
        }
        return (first, count);
    }

    /// <summary>1-based line and byte within the line of <paramref name="offset"/>.</summary>
    public static (long Line, long Byte) LineOf(ReadOnlySpan<byte> bytes, long offset)
    {
        long line = 1, start = 0;
        for (int i = 0; i < offset && i < bytes.Length; i++)
        {
            if (bytes[i] == (byte)'\n')
            {
                line++;
                start = i + 1;
            }
        }
        return (line, offset - start + 1);
    }
}
