/*
 * Renders each entry of a fixed table pixel by pixel and saves it as a PNG that it encodes itself.
 * Main picks the portrait or banner painter, turns each colour into four bytes and hands the full
 * buffer to Png. Both painters start from a gradient and lay shapes over it in order, so a later
 * Blend covers an earlier one. Disc, Capsule and Triangle return coverage from 0 to 1, and colours
 * stay floats until Byte rounds them.
 */
using System.IO.Compression;
using System.Numerics;

namespace PigGuard.AdPictures;

/// <summary>
/// Draws the pictures of the house ad campaigns (app/content/Resources/Ads): a portrait picture per full-screen
/// campaign and a strip per banner campaign. Pure functions of the pixel position, so every run writes the same
/// files. Usage: <c>dotnet run --project tools/AdPictures -- [output folder]</c>.
/// </summary>
public static class Program
{
    /// <summary>
    /// Colours are RGB from 0 to 1. Seed only sets the number of rays in PortraitPixel, so it has
    /// no effect on a banner.
    /// </summary>
    private sealed record Mascot(string File, int Width, int Height, Vector3 Top, Vector3 Bottom, Vector3 Body, Vector3 Accent, int Seed, bool Banner);

    private static readonly Mascot[] Pictures =
    [
        new("sky-sheep.png", 540, 960, new(0.45f, 0.75f, 0.98f), new(0.85f, 0.95f, 1f), new(0.97f, 0.97f, 0.94f), new(0.95f, 0.45f, 0.55f), 1, false),
        new("turbo-turtle.png", 540, 960, new(0.1f, 0.45f, 0.35f), new(0.55f, 0.85f, 0.45f), new(0.35f, 0.7f, 0.3f), new(0.98f, 0.8f, 0.2f), 2, false),
        new("moon-mole.png", 540, 960, new(0.08f, 0.06f, 0.25f), new(0.35f, 0.2f, 0.5f), new(0.6f, 0.45f, 0.35f), new(0.95f, 0.9f, 0.6f), 3, false),
        new("sky-sheep-banner.png", 600, 94, new(0.45f, 0.75f, 0.98f), new(0.85f, 0.95f, 1f), new(0.97f, 0.97f, 0.94f), new(0.95f, 0.45f, 0.55f), 1, true),
        new("turbo-turtle-banner.png", 600, 94, new(0.1f, 0.45f, 0.35f), new(0.55f, 0.85f, 0.45f), new(0.35f, 0.7f, 0.3f), new(0.98f, 0.8f, 0.2f), 2, true),
    ];

    public static int Main(string[] args)
    {
        string folder = args.Length > 0 ? args[0] : Path.Combine("app", "content", "Resources", "Ads");
        Directory.CreateDirectory(folder);
        foreach (var m in Pictures)
        {
            var pixels = new byte[m.Width * m.Height * 4];
            for (int y = 0; y < m.Height; y++)
            {
                for (int x = 0; x < m.Width; x++)
                {
                    var c = m.Banner ? BannerPixel(m, x, y) : PortraitPixel(m, x, y);
                    int i = (y * m.Width + x) * 4;
                    pixels[i] = Byte(c.X);
                    pixels[i + 1] = Byte(c.Y);
                    pixels[i + 2] = Byte(c.Z);
                    pixels[i + 3] = 255;
                }
            }
            File.WriteAllBytes(Path.Combine(folder, m.File), Png(m.Width, m.Height, pixels));
            Console.WriteLine($"{m.File} {m.Width}x{m.Height}");
        }
        return 0;
    }

    // y counts down from the top, as the image is stored
    private static Vector3 PortraitPixel(Mascot m, int x, int y)
    {
        float u = x / (float)m.Width, v = y / (float)m.Height;
        var c = Vector3.Lerp(m.Top, m.Bottom, v);
        // soft rays from behind the mascot
        float angle = MathF.Atan2(v - 0.42f, u - 0.5f);
        // The sine runs through 8 + Seed * 2 full waves around the centre, so Seed 1 gives 10 rays
        // and Seed 3 gives 14. The factor must stay whole, or a ray would break where Atan2 jumps
        // from pi to -pi.
        if (MathF.Sin(angle * (8 + m.Seed * 2)) > 0.6f)
            c = Vector3.Lerp(c, Vector3.One, 0.12f);
        var p = new Vector2(x, y);
        // The 0.42 matches the one in the ray angle; move both together, or the rays no longer
        // start at the mascot's centre.
        var centre = new Vector2(m.Width * 0.5f, m.Height * 0.42f);
        float r = m.Width * 0.3f;
        // This darker disc is larger and lower than the body drawn over it, so only a crescent
        // shows, widest at the bottom: with r = 162 it reaches 16.2 + 168.5 - 162, about 22.7
        // pixels, below the body.
        c = Blend(c, m.Body * 0.8f, Disc(p, centre + new Vector2(0, r * 0.1f), r * 1.04f));
        c = Blend(c, m.Body, Disc(p, centre, r));
        for (int side = -1; side <= 1; side += 2)
        {
            var eye = centre + new Vector2(side * r * 0.38f, -r * 0.18f);
            c = Blend(c, Vector3.One, Disc(p, eye, r * 0.2f));
            c = Blend(c, new Vector3(0.08f, 0.08f, 0.1f), Disc(p, eye + new Vector2(side * r * 0.04f, r * 0.03f), r * 0.1f));
            c = Blend(c, m.Accent, Disc(p, centre + new Vector2(side * r * 0.62f, r * 0.25f), r * 0.12f) * 0.6f);
        }
        c = Blend(c, m.Accent * 0.8f, Capsule(p, centre + new Vector2(-r * 0.25f, r * 0.4f), centre + new Vector2(r * 0.25f, r * 0.4f), r * 0.06f));
        // the play button
        var button = new Vector2(m.Width * 0.5f, m.Height * 0.82f);
        // The shade is drawn first and 6 pixels lower, so the button leaves just a dark rim of it
        // along the bottom.
        c = Blend(c, m.Accent * 0.7f, Capsule(p, button + new Vector2(-m.Width * 0.26f, 6), button + new Vector2(m.Width * 0.26f, 6), m.Height * 0.05f));
        c = Blend(c, m.Accent, Capsule(p, button + new Vector2(-m.Width * 0.26f, 0), button + new Vector2(m.Width * 0.26f, 0), m.Height * 0.05f));
        c = Blend(c, Vector3.One, Triangle(p, button, m.Height * 0.03f));
        return c;
    }

    private static Vector3 BannerPixel(Mascot m, int x, int y)
    {
        float u = x / (float)m.Width;
        var c = Vector3.Lerp(m.Top, m.Bottom, u);
        var p = new Vector2(x, y);
        float r = m.Height * 0.36f;
        var centre = new Vector2(m.Height * 0.6f, m.Height * 0.5f);
        c = Blend(c, m.Body, Disc(p, centre, r));
        for (int side = -1; side <= 1; side += 2)
        {
            var eye = centre + new Vector2(side * r * 0.38f, -r * 0.15f);
            c = Blend(c, Vector3.One, Disc(p, eye, r * 0.22f));
            c = Blend(c, new Vector3(0.08f, 0.08f, 0.1f), Disc(p, eye, r * 0.11f));
        }
        // Each dot is 10% nearer to white than the one before, so the last, at 0.66 of the width,
        // is 40% white.
        for (int i = 0; i < 5; i++)
            c = Blend(c, Vector3.Lerp(m.Accent, Vector3.One, i * 0.1f), Disc(p, new Vector2(m.Width * (0.3f + i * 0.09f), m.Height * 0.5f), m.Height * 0.12f));
        var button = new Vector2(m.Width * 0.87f, m.Height * 0.5f);
        c = Blend(c, m.Accent, Capsule(p, button - new Vector2(m.Width * 0.07f, 0), button + new Vector2(m.Width * 0.07f, 0), m.Height * 0.28f));
        c = Blend(c, Vector3.One, Triangle(p, button, m.Height * 0.16f));
        return c;
    }

    private static Vector3 Blend(Vector3 under, Vector3 over, float coverage) => Vector3.Lerp(under, over, Math.Clamp(coverage, 0f, 1f));

    /// <summary>
    /// The edge is one pixel wide: coverage is 1 up to radius - 0.5, 0.5 at the radius and 0 from
    /// radius + 0.5, which smooths the outline.
    /// </summary>
    private static float Disc(Vector2 p, Vector2 centre, float radius) => Math.Clamp(radius - Vector2.Distance(p, centre) + 0.5f, 0f, 1f);

    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var ab = b - a;
        // Clamping the projection of p to the segment's ends gives the shape its round caps. The
        // ends must differ, since the squared length is the divisor.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Disc(p, a + ab * t, radius);
    }

    // a right-pointing play triangle
    private static float Triangle(Vector2 p, Vector2 centre, float size)
    {
        var d = p - centre;
        if (d.X < -size * 0.6f || d.X > size)
            return 0f;
        // Half the height shrinks evenly from 0.9 * size at the left edge, where d.X is -0.6 *
        // size, to 0 at the tip, where d.X is size. The slanted sides are softened; the left edge
        // is a hard cut.
        float half = (size - d.X) / 1.6f * 0.9f;
        return Math.Clamp(half - MathF.Abs(d.Y) + 0.5f, 0f, 1f);
    }

    /// <summary>
    /// Clamping before the cast makes a value outside 0 to 1 saturate instead of wrapping; 0.45
    /// gives 114.75 and so 115.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static byte[] Png(int width, int height, byte[] rgba)
    {
        using var output = new MemoryStream();
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three bytes stay 0, which in PNG means the standard compression and filter
        // methods and no interlacing.
        var header = new byte[13];
        BigEndian(header, 0, (uint)width);
        BigEndian(header, 4, (uint)height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(output, "IHDR", header);
        using var raw = new MemoryStream();
        // The block ends before raw is read, because disposing the stream writes the last
        // compressed bytes and their checksum.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                z.WriteByte(0);
                z.Write(rgba, y * width * 4, width * 4);
            }
        }
        Chunk(output, "IDAT", raw.ToArray());
        Chunk(output, "IEND", []);
        return output.ToArray();
    }

    /// <summary>
    /// The length field counts data alone, while the checksum covers type and data but not the
    /// length.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BigEndian(len, 0, (uint)data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        uint crc = Crc(typeBytes, data);
        var crcBytes = new byte[4];
        BigEndian(crcBytes, 0, crc);
        s.Write(crcBytes);
    }

    /// <summary>
    /// CRC-32 as PNG needs it, worked bit by bit from the low end: the register starts as all ones
    /// and is inverted after the last byte.
    /// </summary>
    private static uint Crc(byte[] type, byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in type.Concat(data))
        {
            c ^= b;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }

    /// <summary>
    /// PNG stores integers high byte first, whatever the machine's own order: 540 is 0x21C and
    /// becomes 0, 0, 2, 28.
    /// </summary>
    private static void BigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }
}
