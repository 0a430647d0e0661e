/*
 * Packs raw RGBA bytes into a PNG and unpacks such a file again. Encode compresses the rows, each
 * behind a filter byte of 0, and WriteChunk frames every part with a length and a checksum taken
 * from _crcTable. Decode walks the chunks, gathers the compressed data, then inflates it row by
 * row, and throws InvalidDataException for another bit depth, colour type or row filter.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace PigGuard.AssetMaker;

/// <summary>Writes 8-bit RGBA PNG files (no filtering), and reads back the ones written this way.</summary>
public static class PngFile
{
    private static readonly byte[] _signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] _crcTable = MakeCrcTable();

    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"expected {width * height * 4} bytes, got {rgba.Length}", nameof(rgba));
        using var raw = new MemoryStream();
        // Disposed before raw is read, since closing the stream writes the last compressed bytes
        // and their checksum.
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                z.WriteByte(0);
                z.Write(rgba, y * width * 4, width * 4);
            }
        }
        using var png = new MemoryStream();
        png.Write(_signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        WriteChunk(png, "IHDR", header);
        WriteChunk(png, "IDAT", raw.ToArray());
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>Width, height and RGBA bytes of an 8-bit RGBA PNG whose rows are all unfiltered.</summary>
    public static (int Width, int Height, byte[] Rgba) Decode(byte[] png)
    {
        if (png.Length < 8 || !png.AsSpan(0, 8).SequenceEqual(_signature))
            throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0;
        // PNG lets one compressed stream be split over several IDAT chunks, so their data is
        // joined here before inflating.
        using var idat = new MemoryStream();
        int pos = 8;
        while (pos + 8 <= png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            string type = Encoding.ASCII.GetString(png, pos + 4, 4);
            var data = png.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[9] != 6)
                    throw new InvalidDataException("only 8-bit RGBA is read");
            }
            else if (type == "IDAT")
                idat.Write(data);
            // The 12 covers the length, type and checksum fields, four bytes each, around the
            // data.
            pos += 12 + length;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var rgba = new byte[width * height * 4];
        // One filter byte comes before the pixels, so a row 540 pixels wide takes 2161 bytes.
        var row = new byte[width * 4 + 1];
        for (int y = 0; y < height; y++)
        {
            // A plain Read may return fewer bytes than asked for; this fills the row or throws.
            z.ReadExactly(row);
            if (row[0] != 0)
                throw new InvalidDataException($"row {y} is filtered (type {row[0]})");
            Buffer.BlockCopy(row, 1, rgba, y * width * 4, width * 4);
        }
        return (width, height, rgba);
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The inner result seeds the outer call, so type and data count as one run; the inversion
        // must wait until after the last byte.
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    private static uint Crc(uint crc, byte[] data)
    {
        foreach (byte b in data)
            crc = _crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Entry n holds the result of eight single-bit steps on byte n, which lets Crc take a whole
    /// byte at a time. For n = 128, seven shifts give 1 and the eighth step gives 0xEDB88320.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
