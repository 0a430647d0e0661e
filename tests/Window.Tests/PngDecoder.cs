/*
 * Turns the bytes of a PNG file into a flat RGBA array in three passes. Decode first walks the
 * chunks, keeping the header, palette and compressed data, then inflates that data and has
 * Unfilter rebuild the pixel bytes, and finally expands each pixel to four channels. Input it
 * cannot handle ends in an exception, not in a partial picture.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace PigGuard.Window.Tests;

/// <summary>
/// Decodes a non-interlaced PNG of 8 bits per channel (grey, grey+alpha, RGB, RGBA or palette) to RGBA rows,
/// top row first, with the zlib of the base library: the tests start no outside program to read a screenshot.
/// </summary>
public static class PngDecoder
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public static (int Width, int Height, byte[] Rgba) Decode(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature))
            throw new InvalidDataException("not a PNG (signature)");
        int width = 0, height = 0, colorType = -1, bitDepth = 0;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        using var idat = new MemoryStream();
        // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte CRC, hence 12 bytes
        // beside the data; the CRC is stepped over.
        for (int at = 8; at + 12 <= file.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            if (length < 0 || at + 12 + length > file.Length)
                throw new InvalidDataException($"chunk {type} at byte {at} runs past the end");
            var data = file.AsSpan(at + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    bitDepth = data[8];
                    colorType = data[9];
                    if (data[12] != 0)
                        throw new InvalidDataException("interlaced PNGs are not read here");
                    break;
                case "PLTE": palette = data.ToArray(); break;
                case "tRNS": paletteAlpha = data.ToArray(); break;
                // One zlib stream may be split over several IDAT chunks at any byte, so the pieces
                // are joined before inflating.
                case "IDAT": idat.Write(data); break;
            }
            at += 12 + length;
            if (type == "IEND")
                break;
        }
        // A file without an IHDR chunk also stops here, as its bit depth is still 0.
        if (bitDepth != 8)
            throw new InvalidDataException($"bit depth {bitDepth} is not read here");
        // Bytes per pixel in the inflated data; a palette image (type 3) has one, the index.
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw new InvalidDataException($"colour type {colorType}") };
        int stride = width * channels;
        // Each row carries one extra leading byte, its filter type. ReadExactly throws if the
        // stream yields fewer bytes than this.
        var raw = new byte[(stride + 1) * height];
        // Writing left the position at the end, where the inflater would find nothing to read.
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
            z.ReadExactly(raw);
        var rows = Unfilter(raw, stride, height, channels);
        var rgba = new byte[width * height * 4];
        for (int p = 0; p < width * height; p++)
        {
            int s = p * channels, d = p * 4;
            switch (colorType)
            {
                case 0: rgba[d] = rgba[d + 1] = rgba[d + 2] = rows[s]; rgba[d + 3] = 255; break;
                case 4: rgba[d] = rgba[d + 1] = rgba[d + 2] = rows[s]; rgba[d + 3] = rows[s + 1]; break;
                case 2: rows.AsSpan(s, 3).CopyTo(rgba.AsSpan(d)); rgba[d + 3] = 255; break;
                case 6: rows.AsSpan(s, 4).CopyTo(rgba.AsSpan(d)); break;
                case 3:
                    int i = rows[s];
                    // Entries are three bytes each, so index 5 needs bytes 15 to 17 to exist.
                    if (palette is null || i * 3 + 2 >= palette.Length)
                        throw new InvalidDataException($"palette index {i} out of range");
                    palette.AsSpan(i * 3, 3).CopyTo(rgba.AsSpan(d));
                    // tRNS may list fewer entries than the palette; the colours beyond it are
                    // opaque.
                    rgba[d + 3] = paletteAlpha is not null && i < paletteAlpha.Length ? paletteAlpha[i] : (byte)255;
                    break;
            }
        }
        return (width, height, rgba);
    }

    /// <summary>Undoes the per-row filters (none, sub, up, average, Paeth).</summary>
    private static byte[] Unfilter(byte[] raw, int stride, int height, int bpp)
    {
        var output = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var cur = output.AsSpan(y * stride, stride);
            // The row above the first counts as all zeros.
            var prev = y > 0 ? output.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (int x = 0; x < stride; x++)
            {
                // Neighbours come from bytes already decoded, so rows must run downward and bytes
                // left to right: a is the same channel one pixel to the left, b the one above, c
                // the one above left. Left of the first pixel they are 0.
                int a = x >= bpp ? cur[x - bpp] : 0;
                int b = prev[x];
                int c = x >= bpp ? prev[x - bpp] : 0;
                int predicted = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"row {y}: filter {filter}"),
                };
                // The sum wraps modulo 256, as the filter requires: 200 + 100 gives 44.
                cur[x] = (byte)(src[x] + predicted);
            }
        }
        return output;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 12 the estimate is 18, the distances are 8, 2 and 6, and b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
