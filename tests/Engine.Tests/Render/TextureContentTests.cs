/*
 * Checks how picture files under a temporary resource root become textures and sprites. The tests
 * point the static Resources.Root at a new folder, put PNG files in its Textures folder and load
 * them by a path without extension. Root has to be set first, since both the writing and the
 * loading take their paths from it. PngHeader makes files that state a size but hold no pixels,
 * which is enough for loading but not for decoding.
 */
using PigGuard.Engine.Tests.Content;

namespace PigGuard.Engine.Tests.Render;

/// <summary>Pictures named by templates: read without a window, shared between a sprite and a texture, damaged files refused.</summary>
public sealed class TextureContentTests : ContentTestBase
{
    // the smallest PNG header: signature, then an IHDR chunk of 3 x 5 pixels (the pixels are read by the window only)
    private static byte[] PngHeader(int width, int height)
    {
        // 33 bytes hold the 8-byte signature and one IHDR chunk: 4 for its length, 4 for its type,
        // 13 of data and 4 of checksum. Only the first 24 get values, so the checksum stays zero
        // and a loader that verified it would refuse these files.
        var b = new byte[33];
        new byte[] { 137, 80, 78, 71, 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        // PNG numbers are big-endian. The width starts at 16, after signature, length and type (8
        // + 4 + 4), and the height follows 4 bytes later.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), height);
        return b;
    }

    [Fact]
    public void a_png_loads_as_a_texture_of_its_size_and_as_a_sprite_over_the_same_texture()
    {
        Resources.Root = TempRoot();
        Directory.CreateDirectory(Path.Combine(Resources.Root, "Textures"));
        File.WriteAllBytes(Path.Combine(Resources.Root, "Textures", "Wood.png"), PngHeader(3, 5));

        var sprite = Resources.Load<Sprite>("Textures/Wood");
        var texture = Resources.Load<Texture>("Textures/Wood");
        Assert.NotNull(texture);
        Assert.Equal((3, 5), (texture!.Width, texture.Height));
        // The sprite was loaded first, so the same instance shows that the later texture load got
        // the one the sprite already holds.
        Assert.Same(texture, sprite!.Texture);
        Assert.Equal(3f, sprite.Width);
    }

    [Theory]
    [InlineData("not a picture at all, just text")]
    [InlineData("")]
    public void a_damaged_png_loads_as_nothing_with_a_log_line(string text)
    {
        Resources.Root = TempRoot(("Textures/Bad.png", text));

        Assert.Null(Resources.Load<Texture>("Textures/Bad"));
        Assert.Null(Resources.Load<Sprite>("Textures/Bad"));
        Assert.True(Logs.Contains("Bad.png could not be read as Texture", LogLevel.Error), string.Join(" | ", Logs.Entries));
    }

    [Fact]
    public void a_png_that_claims_no_pixels_is_refused()
    {
        Resources.Root = TempRoot();
        Directory.CreateDirectory(Path.Combine(Resources.Root, "Textures"));
        File.WriteAllBytes(Path.Combine(Resources.Root, "Textures", "Empty.png"), PngHeader(0, 7));

        // The header is otherwise the one that loads elsewhere, so the zero width alone causes the
        // refusal, even with a height of 7.
        Assert.Null(Resources.Load<Texture>("Textures/Empty"));
    }

    [Fact]
    public void decoding_ahead_keeps_the_pixels_of_every_loaded_picture_and_leaves_a_broken_one_to_the_first_draw()
    {
        Resources.Root = TempRoot();
        Directory.CreateDirectory(Path.Combine(Resources.Root, "Textures"));
        File.Copy(Path.Combine(TestWorld.RepositoryRoot, "app", "content", "Resources", "Textures", "Sky.png"), Path.Combine(Resources.Root, "Textures", "Sky.png"));
        // a header that reads well, with no pixels after it
        File.WriteAllBytes(Path.Combine(Resources.Root, "Textures", "Cut.png"), PngHeader(3, 5));
        var sky = Resources.Load<Texture>("Textures/Sky")!;
        // Not null, because loading needs only the header; the missing pixels come to light when
        // something decodes them.
        var cut = Resources.Load<Texture>("Textures/Cut")!;

        var loaded = Resources.Loaded<Texture>();
        Assert.Equal(2, loaded.Count);
        RaylibGraphicsBackend.DecodeAhead(loaded);

        var image = Assert.IsType<Raylib_cs.Image>(sky.Decoded);
        Assert.Equal((sky.Width, sky.Height), (image.Width, image.Height));
        Assert.Null(cut.Decoded);
        // Decoding ahead must not mark the failure as final, or the first draw would not try this
        // picture itself.
        Assert.False(cut.UploadFailed);
        // The pixels are in native memory that the garbage collector does not free, so they are
        // released here, after their last use.
        Raylib_cs.Raylib.UnloadImage(image);
    }
}
