using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace PigGuard.Engine;

/// <summary>
/// Lets templates name pictures: <c>"MainTexture": {"asset": "Textures/Wood"}</c> for a material and
/// <c>"Sprite": {"asset": "Sprites/Icon"}</c> for an image read Resources/Textures/Wood.png and
/// Resources/Sprites/Icon.png. Loading reads only the PNG header, so it needs no window; the window's
/// backend uploads the pixels on the first draw. A sprite and a texture of the same file share one texture.
/// </summary>
internal static class TextureContent
{
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        Resources.RegisterLoader<Texture>([".png"], Load);
        Resources.RegisterLoader<Sprite>([".png"], file => new Sprite(LoadShared(file)));
    }

    private static Texture LoadShared(string file)
    {
        string relative = Path.GetRelativePath(Resources.Root, file);
        string path = Path.ChangeExtension(relative, null).Replace('\\', '/');
        return Resources.Load<Texture>(path) ?? Load(file);
    }

    private static Texture Load(string file) => Texture.FromFile(file);

    /// <summary>Width and height from the IHDR chunk, which comes first in every PNG file.</summary>
    internal static (int Width, int Height) ReadSize(string file)
    {
        Span<byte> head = stackalloc byte[24];
        using var stream = File.OpenRead(file);
        if (stream.Read(head) < 24 || head[1] != (byte)'P' || head[2] != (byte)'N' || head[3] != (byte)'G')
            throw new InvalidDataException("not a PNG file");
        int width = BinaryPrimitives.ReadInt32BigEndian(head[16..]), height = BinaryPrimitives.ReadInt32BigEndian(head[20..]);
        if (width <= 0 || height <= 0)
            throw new InvalidDataException($"a PNG of {width} x {height} pixels");
        return (width, height);
    }
}
