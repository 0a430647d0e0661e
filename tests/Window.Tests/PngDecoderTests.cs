/*
 * Writes small PNG files in memory with its own encoder and checks what PngDecoder makes of them.
 * Encode filters the pixel rows, compresses them and has Chunk wrap the result into a complete
 * file. One test compares every decoded pixel with its source, for four colour types and all five
 * row filters; the other cuts a good file short and expects an exception.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace PigGuard.Window.Tests;

/// <summary>The screenshot reader against PNGs written here with each row filter and colour type.</summary>
public sealed class PngDecoderTests
{
    [Theory]
    [InlineData(6, 4)]
    [InlineData(2, 3)]
    [InlineData(0, 1)]
    [InlineData(4, 2)]
    public void Every_row_filter_decodes_to_the_pixels_that_were_encoded(int colorType, int channels)
    {
        const int w = 7, h = 10;
        // The fixed seed gives the same pixels on every run, so a failure can be repeated.
        var rng = new Random(3);
        var pixels = new byte[w * h * channels];
        rng.NextBytes(pixels);
        // rows cycle through the five filters, so each one is undone against real neighbours
        var (width, height, rgba) = PngDecoder.Decode(Encode(w, h, colorType, channels, pixels, y => y % 5));

        Assert.Equal((w, h), (width, height));
        for (int p = 0; p < w * h; p++)
        {
            var src = pixels.AsSpan(p * channels, channels);
            // The decoder's output is four bytes per pixel whatever the colour type: grey is
            // copied into red, green and blue, and a missing alpha becomes 255. Grey with alpha
            // [9, 200] must come out as [9, 9, 9, 200].
            byte[] expected = channels switch
            {
                1 => [src[0], src[0], src[0], 255],
                2 => [src[0], src[0], src[0], src[1]],
                3 => [src[0], src[1], src[2], 255],
                _ => src.ToArray(),
            };
            Assert.True(expected.AsSpan().SequenceEqual(rgba.AsSpan(p * 4, 4)), $"pixel {p % w},{p / w}");
        }
    }

    [Fact]
    public void A_damaged_file_is_refused_with_a_reason()
    {
        var good = Encode(2, 2, 6, 4, new byte[16], _ => 0);
        // Five bytes end inside the eight-byte signature.
        Assert.Throws<InvalidDataException>(() => PngDecoder.Decode(good[..5]));
        // The empty IEND chunk takes 12 bytes, so cutting 20 also removes the IDAT checksum and
        // the last four bytes of the compressed data.
        Assert.ThrowsAny<Exception>(() => PngDecoder.Decode(good[..(good.Length - 20)]));
    }

    private static byte[] Encode(int w, int h, int colorType, int bpp, byte[] pixels, Func<int, int> filterOfRow)
    {
        int stride = w * bpp;
        var raw = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            int f = filterOfRow(y);
            raw.WriteByte((byte)f);
            for (int x = 0; x < stride; x++)
            {
                int at = y * stride + x;
                // Neighbours are the same channel one pixel to the left (a), above (b) and
                // above-left (c); outside the image they count as 0.
                int a = x >= bpp ? pixels[at - bpp] : 0;
                int b = y > 0 ? pixels[at - stride] : 0;
                int c = x >= bpp && y > 0 ? pixels[at - stride - bpp] : 0;
                // These are the distances of a + b - c from a, b and c. With a = 10, b = 20, c =
                // 12 they are 8, 2 and 6, so b is chosen; ties go to a, then b.
                int pa = Math.Abs(b - c), pb = Math.Abs(a - c), pc = Math.Abs(a + b - 2 * c);
                int paeth = pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
                int predicted = f switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2, _ => paeth };
                // The cast wraps modulo 256: 3 - 10 is stored as 249, and adding 10 back gives 3
                // again.
                raw.WriteByte((byte)(pixels[at] - predicted));
            }
        }
        var z = new MemoryStream();
        // Disposing the stream writes out the end of the compressed data, so this must happen
        // before z is copied into the IDAT chunk.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true))
            zs.Write(raw.ToArray());
        var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8;
        ihdr[9] = (byte)colorType;
        Chunk(file, "IHDR", ihdr);
        Chunk(file, "IDAT", z.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    // the checksum is not read by the decoder, so it is left at zero here
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        s.Write(System.Text.Encoding.ASCII.GetBytes(type));
        s.Write(data);
        s.Write(new byte[4]);
    }
}
