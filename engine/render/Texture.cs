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

    /// <summary>
    /// A texture of the PNG file at <paramref name="path"/>: its size is read now from the file's header, its pixels
    /// by the window on its first draw, so it can be made before any window exists. Throws
    /// <see cref="InvalidDataException"/> for a file that is not a PNG.
    /// </summary>
    public static Texture FromFile(string path)
    {
        var (width, height) = TextureContent.ReadSize(path);
        return new Texture(width, height, path) { SourcePath = path };
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>File name or a description, for logs.</summary>
    public string Name { get; }

    /// <summary>The backend's own handle (null for the null backend).</summary>
    internal object? Handle { get; set; }

    /// <summary>The PNG file of a texture loaded as content, whose pixels the window reads on its first draw.</summary>
    internal string? SourcePath { get; init; }

    /// <summary>The pixels of <see cref="SourcePath"/>, decoded ahead of the upload by the window's backend (its own image), or null.</summary>
    internal object? Decoded { get; set; }

    /// <summary>The window tried to read <see cref="SourcePath"/> and could not; it does not try again.</summary>
    internal bool UploadFailed { get; set; }
}
