/*
 * Draws rectangles, textures, lines and text in screen space, and makes, updates and frees the
 * textures and fonts they use. Drawing methods flip y against the render height before calling
 * raylib. A content texture starts with only a path and size; Upload fills its Handle on the first
 * draw, using the image DecodeAhead may have left in Decoded. Handle holds the boxed raylib
 * struct, and type tests on it skip resources that have none. Apart from decoding, the raylib work
 * here needs an open window.
 */
using System.Numerics;
using Raylib_cs;
using RlFont = Raylib_cs.Font;

namespace PigGuard.Engine;

// 2D drawing and resources. The engine's screen has its origin at the bottom-left; raylib's at the top-left.
public sealed unsafe partial class RaylibGraphicsBackend
{
    private const int FirstAscii = 32;
    private const int LastAscii = 126;

    /// <summary>
    /// The pivot is in pixels from the rectangle's bottom-left corner, and the rotation turns about
    /// it. Raylib turns clockwise for positive angles, so the negated angle makes positive values
    /// turn counter-clockwise.
    /// </summary>
    public void DrawRectangle(Rect rect, Color color, Vector2 pivot = default, float rotationDegrees = 0f)
    {
        var (dest, origin) = ToRaylib(rect, pivot);
        Raylib.DrawRectanglePro(dest, origin, -rotationDegrees, ToRl(color));
    }

    public void DrawTexture(Texture texture, Rect? source, Rect dest, Color tint, Vector2 pivot = default, float rotationDegrees = 0f)
    {
        // A texture that could not be read gives null here, and nothing is drawn.
        if (Upload(texture) is not Texture2D t)
            return;
        // The source rectangle is not flipped: it counts texels from the image's top-left corner,
        // unlike dest. Null takes the whole image.
        var src = source is { } s ? new Rectangle(s.X, s.Y, s.Width, s.Height) : new Rectangle(0, 0, t.Width, t.Height);
        var (d, origin) = ToRaylib(dest, pivot);
        Raylib.DrawTexturePro(t, src, d, origin, -rotationDegrees, ToRl(tint));
    }

    public void DrawLine2D(Vector2 from, Vector2 to, float thickness, Color color)
    {
        float h = Raylib.GetRenderHeight();
        Raylib.DrawLineEx(new Vector2(from.X, h - from.Y), new Vector2(to.X, h - to.Y), thickness, ToRl(color));
    }

    public void DrawText(Font? font, string text, Vector2 topLeft, float size, float spacing, Color color)
    {
        if (string.IsNullOrEmpty(text))
            return;
        // A null font, or one already unloaded, falls back to raylib's built-in font; MeasureText
        // makes the same choice so that sizes agree with what is drawn.
        var f = font?.Handle is RlFont rf ? rf : Raylib.GetFontDefault();
        Raylib.DrawTextEx(f, text, new Vector2(topLeft.X, Raylib.GetRenderHeight() - topLeft.Y), size, spacing, ToRl(color));
    }

    public Vector2 MeasureText(Font? font, string text, float size, float spacing)
    {
        // Empty text has no width but keeps the height of one line.
        if (string.IsNullOrEmpty(text))
            return new Vector2(0f, size);
        var f = font?.Handle is RlFont rf ? rf : Raylib.GetFontDefault();
        return Raylib.MeasureTextEx(f, text, size, spacing);
    }

    public Texture? LoadTexture(string path)
    {
        if (!File.Exists(path))
        {
            Log.Warning($"texture {path}: file not found");
            return null;
        }
        var t = Raylib.LoadTexture(path);
        if (!Raylib.IsTextureValid(t))
        {
            Log.Warning($"texture {path}: could not be read");
            return null;
        }
        Prepare(t);
        return new Texture(t.Width, t.Height, path) { Handle = t };
    }

    public Texture CreateTexture(int width, int height, ReadOnlySpan<Color> pixels)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (pixels.Length != width * height)
            throw new ArgumentException($"expected {width * height} pixels, got {pixels.Length}", nameof(pixels));
        // The buffer must come from raylib's allocator because UnloadImage frees it below. Each
        // pixel takes four bytes, so pixel 5 fills bytes 20 to 23, and the first row is the top of
        // the image.
        byte* data = (byte*)Raylib.MemAlloc((uint)(width * height * 4));
        for (int i = 0; i < pixels.Length; i++)
        {
            var c = ToRl(pixels[i]);
            data[i * 4] = c.R;
            data[i * 4 + 1] = c.G;
            data[i * 4 + 2] = c.B;
            data[i * 4 + 3] = c.A;
        }
        var image = new Raylib_cs.Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var t = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Prepare(t);
        return new Texture(width, height, "generated") { Handle = t };
    }

    public void UpdateTexture(Texture texture, ReadOnlySpan<byte> rgba)
    {
        // The data must cover the whole texture: 64 x 32 needs 8192 bytes. Any other length, or a
        // texture not yet on the GPU, leaves everything unchanged.
        if (texture.Handle is not Texture2D t || rgba.Length != texture.Width * texture.Height * 4)
            return;
        fixed (byte* data = rgba)
            Raylib.UpdateTexture(t, data);
    }

    public Font? LoadFont(string path, int baseSize, string? extraCharacters = null)
    {
        if (!File.Exists(path))
        {
            Log.Warning($"font {path}: file not found");
            return null;
        }
        if (FontFileCheck.Problem(path) is { } problem)
        {
            Log.Warning($"font {path}: damaged ({problem}); not loaded");
            return null;
        }
        var codepoints = new List<int>();
        for (int c = FirstAscii; c <= LastAscii; c++)
            codepoints.Add(c);
        if (extraCharacters is not null)
        {
            // Runes join surrogate pairs, so a character above U+FFFF is added as one codepoint.
            // The Contains test keeps repeated characters from being added twice.
            foreach (var rune in extraCharacters.EnumerateRunes())
                if (!codepoints.Contains(rune.Value))
                    codepoints.Add(rune.Value);
        }
        var f = Raylib.LoadFontEx(path, baseSize, codepoints.ToArray(), codepoints.Count);
        if (!Raylib.IsFontValid(f))
        {
            Log.Warning($"font {path}: could not be read");
            return null;
        }
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        return new Font(baseSize, path) { Handle = f };
    }

    /// <summary>
    /// A content texture keeps its SourcePath, so drawing it again after this reads the file anew;
    /// a texture from LoadTexture or CreateTexture has no path and stays empty.
    /// </summary>
    public void Unload(Texture texture)
    {
        if (texture.Handle is Texture2D t)
            Raylib.UnloadTexture(t);
        texture.Handle = null;
    }

    public void Unload(Font font)
    {
        if (font.Handle is RlFont f)
            Raylib.UnloadFont(f);
        font.Handle = null;
    }

    /// <summary>
    /// Decodes the pixels of content textures that are not on the GPU yet, so that their first draw only uploads
    /// them. Needs no window: call it from any thread before the window opens or while it is opening, as long as
    /// nothing draws these textures at the same time. A file that cannot be decoded is left to the first draw,
    /// which logs it.
    /// </summary>
    public static void DecodeAhead(IEnumerable<Texture> textures, bool verbose = false)
    {
        Raylib.SetTraceLogLevel(verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        foreach (var texture in textures)
        {
            if (texture.Handle is not null || texture.Decoded is not null || texture.SourcePath is null || texture.UploadFailed)
                continue;
            var image = Raylib.LoadImage(texture.SourcePath);
            // The decoded size must equal the size read from the header. An accepted image stays
            // in memory until Upload takes and frees it.
            if (Raylib.IsImageValid(image) && image.Width == texture.Width && image.Height == texture.Height)
                texture.Decoded = image;
            else
                Raylib.UnloadImage(image);
        }
    }

    /// <summary>The texture on the GPU: a texture loaded as content is read from its file (or its decoded pixels) the first time it is drawn.</summary>
    private static object? Upload(Texture texture)
    {
        if (texture.Handle is not null || texture.SourcePath is null || texture.UploadFailed)
            return texture.Handle;
        Texture2D t;
        if (texture.Decoded is Raylib_cs.Image decoded)
        {
            texture.Decoded = null;
            t = Raylib.LoadTextureFromImage(decoded);
            Raylib.UnloadImage(decoded);
        }
        else
        {
            t = Raylib.LoadTexture(texture.SourcePath);
        }
        if (!Raylib.IsTextureValid(t))
        {
            // Later draws see this flag and return early, so a bad file is read and logged once
            // rather than every frame.
            texture.UploadFailed = true;
            Log.Warning($"texture {texture.SourcePath}: could not be read");
            return null;
        }
        Prepare(t);
        texture.Handle = t;
        return t;
    }

    private static void Prepare(Texture2D t)
    {
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        // Repeat lets texture coordinates outside 0 to 1 tile the image.
        Raylib.SetTextureWrap(t, TextureWrap.Repeat);
    }

    /// <summary>A bottom-left rectangle and pivot as raylib's placement rectangle (at the pivot) and top-left origin.</summary>
    private static (Rectangle Dest, Vector2 Origin) ToRaylib(Rect rect, Vector2 pivot)
    {
        // With a height of 1000, rect (100, 200, 50, 40) and pivot (10, 5), dest starts at (110,
        // 795) and the origin is (10, 35). The top-left corner then lands at (100, 760), which is
        // 240 from the bottom, the rectangle's top edge.
        float h = Raylib.GetRenderHeight();
        var origin = new Vector2(pivot.X, rect.Height - pivot.Y);
        var dest = new Rectangle(rect.X + pivot.X, h - (rect.Y + pivot.Y), rect.Width, rect.Height);
        return (dest, origin);
    }
}
