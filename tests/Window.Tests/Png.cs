using PgColor = PigGuard.Engine.Color;

namespace PigGuard.Window.Tests;

/// <summary>A screenshot read into memory by <see cref="PngDecoder"/>. Pixel rows run from the top.</summary>
public sealed class Png
{
    private readonly byte[] _rgba;

    private Png(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public static Png Load(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        var (width, height, rgba) = PngDecoder.Decode(File.ReadAllBytes(path));
        return new Png(width, height, rgba);
    }

    /// <summary>The colour at a pixel (top-left origin) as 0-255 channels.</summary>
    public (int R, int G, int B) Rgb(int x, int y)
    {
        Assert.InRange(x, 0, Width - 1);
        Assert.InRange(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
    }

    /// <summary>The lowest and highest grey level (0-1, Rec. 709 luma) inside a rectangle (top-left origin).</summary>
    public (double Min, double Max) GreyRange(int x, int y, int w, int h)
    {
        double min = 1, max = 0;
        for (int yy = y; yy < y + h; yy++)
            for (int xx = x; xx < x + w; xx++)
            {
                var (r, g, b) = Rgb(xx, yy);
                double grey = (0.2126 * r + 0.7152 * g + 0.0722 * b) / 255.0;
                min = Math.Min(min, grey);
                max = Math.Max(max, grey);
            }
        return (min, max);
    }

    /// <summary>The pixel at engine screen coordinates (origin bottom-left).</summary>
    public PgColor AtScreen(float x, float y) => At((int)MathF.Floor(x), Height - 1 - (int)MathF.Floor(y));

    /// <summary>The pixel at image coordinates (origin top-left).</summary>
    public PgColor At(int x, int y)
    {
        Assert.InRange(x, 0, Width - 1);
        Assert.InRange(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return PgColor.FromBytes(_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    /// <summary>Every pixel (image coordinates) for which <paramref name="match"/> holds.</summary>
    public List<(int X, int Y)> Where(Func<PgColor, bool> match)
    {
        var found = new List<(int, int)>();
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (match(At(x, y)))
                    found.Add((x, y));
        return found;
    }
}
