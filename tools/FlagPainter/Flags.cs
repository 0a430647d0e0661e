namespace PigGuard.FlagPainter;

/// <summary>
/// The flags, each a function from a point of the flag (x right, y down, both 0..1) to a colour, sampled 4 x 4
/// times per pixel so that the diagonals come out smooth. A thin dark frame keeps a white stripe visible on a
/// white button.
/// </summary>
public static class Flags
{
    public const int Width = 240;
    public const int Height = 160;
    private const int Samples = 4;
    private const float Aspect = (float)Width / Height;

    private static readonly Rgb Blue = new(0, 36, 125);
    private static readonly Rgb Red = new(207, 20, 43);
    private static readonly Rgb White = new(255, 255, 255);
    private static readonly Rgb FrenchBlue = new(0, 35, 149);
    private static readonly Rgb FrenchRed = new(237, 41, 57);
    private static readonly Rgb Frame = new(40, 40, 48);

    public static readonly (string Code, Func<float, float, Rgb> Paint)[] All =
    [
        ("EN", Union),
        ("FR", Tricolour),
    ];

    /// <summary>RGBA rows from the top, 4 bytes a pixel.</summary>
    public static byte[] Render(Func<float, float, Rgb> paint)
    {
        var pixels = new byte[Width * Height * 4];
        for (int py = 0; py < Height; py++)
        {
            for (int px = 0; px < Width; px++)
            {
                int r = 0, g = 0, b = 0;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        float x = (px + (sx + 0.5f) / Samples) / Width;
                        float y = (py + (sy + 0.5f) / Samples) / Height;
                        var c = paint(x, y);
                        r += c.R;
                        g += c.G;
                        b += c.B;
                    }
                }
                int n = Samples * Samples, i = (py * Width + px) * 4;
                bool frame = px < 3 || py < 3 || px >= Width - 3 || py >= Height - 3;
                pixels[i] = frame ? Frame.R : (byte)((r + n / 2) / n);
                pixels[i + 1] = frame ? Frame.G : (byte)((g + n / 2) / n);
                pixels[i + 2] = frame ? Frame.B : (byte)((b + n / 2) / n);
                pixels[i + 3] = 255;
            }
        }
        return pixels;
    }

    /// <summary>Three vertical bands, blue, white, red.</summary>
    public static Rgb Tricolour(float x, float y) => x < 1f / 3f ? FrenchBlue : x < 2f / 3f ? White : FrenchRed;

    /// <summary>
    /// A blue field; a white saltire with a narrower red one set off its centre line, turning like a pinwheel; a
    /// white cross edged over it and a red cross in the middle. Widths in fractions of the height.
    /// </summary>
    public static Rgb Union(float x, float y)
    {
        // centred coordinates in units of the height: u across (-aspect/2 .. aspect/2), v down (-1/2 .. 1/2)
        float u = (x - 0.5f) * Aspect, v = y - 0.5f;
        if (MathF.Abs(u) < 1f / 10f || MathF.Abs(v) < 1f / 10f)
            return Red;
        if (MathF.Abs(u) < 1f / 6f || MathF.Abs(v) < 1f / 6f)
            return White;
        // signed distances to the two diagonals through the corners
        float len = MathF.Sqrt(Aspect * Aspect + 1f);
        float d1 = (u * 1f - v * Aspect) / len; // top-left to bottom-right
        float d2 = (u * 1f + v * Aspect) / len; // bottom-left to top-right
        const float whiteHalf = 1f / 10f, redWidth = 1f / 15f;
        bool right = u > 0f, below = v > 0f;
        // the red band lies on the clockwise side of each arm
        if (right == below ? InBand(d1, !right, redWidth) : InBand(d2, right, redWidth))
            return Red;
        if (MathF.Abs(d1) < whiteHalf || MathF.Abs(d2) < whiteHalf)
            return White;
        return Blue;
    }

    private static bool InBand(float d, bool positive, float width) => positive ? d > 0f && d < width : d < 0f && d > -width;
}

/// <summary>An opaque colour, 0..255 per channel.</summary>
public readonly record struct Rgb(byte R, byte G, byte B);
