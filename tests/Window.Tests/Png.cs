using Raylib_cs;
using PgColor = PigGuard.Engine.Color;

namespace PigGuard.Window.Tests;

/// <summary>A screenshot read into memory (decoding needs no window). Pixel rows run from the top.</summary>
public sealed unsafe class Png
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
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        Assert.True(image.Width > 0, $"{path} could not be decoded");
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var bytes = new byte[image.Width * image.Height * 4];
        new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
        var png = new Png(image.Width, image.Height, bytes);
        Raylib.UnloadImage(image);
        return png;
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
