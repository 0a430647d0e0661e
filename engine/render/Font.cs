namespace PigGuard.Engine;

/// <summary>A font rasterised at <see cref="BaseSize"/> pixels. Made by <see cref="IGraphicsBackend.LoadFont"/>.</summary>
public sealed class Font
{
    public Font(int baseSize, string name)
    {
        BaseSize = baseSize;
        Name = name;
    }

    public int BaseSize { get; }

    public string Name { get; }

    internal object? Handle { get; set; }
}
