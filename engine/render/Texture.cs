namespace PigGuard.Engine;

/// <summary>A 2D image on the graphics side. Made by <see cref="IGraphicsBackend.LoadTexture"/> or <see cref="IGraphicsBackend.CreateTexture"/>.</summary>
public sealed class Texture
{
    public Texture(int width, int height, string name)
    {
        Width = width;
        Height = height;
        Name = name;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>File name or a description, for logs.</summary>
    public string Name { get; }

    /// <summary>The backend's own handle (null for the null backend).</summary>
    internal object? Handle { get; set; }
}
