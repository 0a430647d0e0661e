namespace PigGuard.AssetMaker;

/// <summary>An RGBA picture in floats (0..1, straight alpha), row 0 at the top as PNG stores it.</summary>
public sealed class Picture
{
    private readonly float[] _px;

    public Picture(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public Rgba this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return new Rgba(_px[i], _px[i + 1], _px[i + 2], _px[i + 3]);
        }
        set
        {
            int i = (y * Width + x) * 4;
            _px[i] = value.R;
            _px[i + 1] = value.G;
            _px[i + 2] = value.B;
            _px[i + 3] = value.A;
        }
    }

    /// <summary>Sets every pixel from a function of its coordinates.</summary>
    public Picture Fill(Func<int, int, Rgba> paint)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                this[x, y] = paint(x, y);
        return this;
    }

    /// <summary>Lays <paramref name="c"/> over the pixel with coverage <paramref name="coverage"/> (0..1).</summary>
    public void Blend(int x, int y, Rgba c, float coverage)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            return;
        float a = Math.Clamp(c.A * coverage, 0f, 1f);
        if (a <= 0f)
            return;
        var d = this[x, y];
        float outA = a + d.A * (1f - a);
        if (outA <= 0f)
            return;
        float Mix(float s, float t) => (s * a + t * d.A * (1f - a)) / outA;
        this[x, y] = new Rgba(Mix(c.R, d.R), Mix(c.G, d.G), Mix(c.B, d.B), outA);
    }

    /// <summary>Lays a shape over the picture: <paramref name="coverage"/> gives 0..1 per pixel centre.</summary>
    public void Paint(Rgba c, Func<float, float, float> coverage)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float k = coverage(x + 0.5f, y + 0.5f);
                if (k > 0f)
                    Blend(x, y, c, k);
            }
    }

    /// <summary>Eight-bit RGBA, row by row from the top.</summary>
    public byte[] ToBytes()
    {
        var bytes = new byte[_px.Length];
        for (int i = 0; i < _px.Length; i++)
            bytes[i] = (byte)Math.Clamp((int)MathF.Round(_px[i] * 255f), 0, 255);
        return bytes;
    }
}

public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public Rgba Scale(float k) => new(R * k, G * k, B * k, A);

    public Rgba WithAlpha(float a) => new(R, G, B, a);
}
