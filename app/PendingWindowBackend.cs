using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.App;

/// <summary>
/// Stands in for the window while a scene is built before it is open: it draws nothing and notes every request
/// that would have needed the window (a texture or font made, a text measured, anything drawn), so that start-up
/// can say so. A texture asked for by file is read the way content textures are, header first and pixels on
/// its first draw in the real window, so it shows as if the window had made it.
/// </summary>
internal sealed class PendingWindowBackend : IGraphicsBackend
{
    private readonly NullGraphicsBackend _null;
    private readonly List<string> _asked = new();

    public PendingWindowBackend(int width, int height) => _null = new NullGraphicsBackend(width, height);

    /// <summary>What was asked of the window before it existed, in order ("CreateTexture", "LoadFont path"...).</summary>
    public IReadOnlyList<string> Asked
    {
        get
        {
            lock (_asked)
                return _asked.ToArray();
        }
    }

    public bool IsHeadless => false;

    public int ScreenWidth => _null.ScreenWidth;

    public int ScreenHeight => _null.ScreenHeight;

    private void Note(string what)
    {
        lock (_asked)
            _asked.Add(what);
    }

    public void BeginFrame(Color clear) => Note(nameof(BeginFrame));

    public void EndFrame() => Note(nameof(EndFrame));

    public void Begin3D(in CameraView view, in LightSettings light) => Note(nameof(Begin3D));

    public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 localToWorld) => Note(nameof(DrawMesh));

    public void DrawPolyline3D(ReadOnlySpan<Vector3> points, float width, Color color) => Note(nameof(DrawPolyline3D));

    public void DrawBillboard(Vector3 center, float size, Color color) => Note(nameof(DrawBillboard));

    public void End3D() => Note(nameof(End3D));

    public void DrawRectangle(Rect rect, Color color, Vector2 pivot = default, float rotationDegrees = 0f) => Note(nameof(DrawRectangle));

    public void DrawTexture(Texture texture, Rect? source, Rect dest, Color tint, Vector2 pivot = default, float rotationDegrees = 0f) => Note(nameof(DrawTexture));

    public void DrawLine2D(Vector2 from, Vector2 to, float thickness, Color color) => Note(nameof(DrawLine2D));

    public void DrawText(Font? font, string text, Vector2 topLeft, float size, float spacing, Color color) => Note(nameof(DrawText));

    public Vector2 MeasureText(Font? font, string text, float size, float spacing)
    {
        Note(nameof(MeasureText));
        return _null.MeasureText(font, text, size, spacing);
    }

    public Texture? LoadTexture(string path)
    {
        try
        {
            return Texture.FromFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning($"texture {path}: {e.Message}");
            return null;
        }
    }

    public Texture CreateTexture(int width, int height, ReadOnlySpan<Color> pixels)
    {
        Note(nameof(CreateTexture));
        return _null.CreateTexture(width, height, pixels);
    }

    public void UpdateTexture(Texture texture, ReadOnlySpan<byte> rgba) => Note(nameof(UpdateTexture));

    public Font? LoadFont(string path, int baseSize, string? extraCharacters = null)
    {
        Note($"{nameof(LoadFont)} {path}");
        return _null.LoadFont(path, baseSize, extraCharacters);
    }

    public void Unload(Texture texture)
    {
    }

    public void Unload(Font font)
    {
    }

    public bool SaveScreenshot(string path)
    {
        Note(nameof(SaveScreenshot));
        return false;
    }

    public void Dispose()
    {
    }
}
