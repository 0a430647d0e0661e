using System.Buffers.Binary;
using System.Numerics;

namespace PigGuard.Engine;

/// <summary>
/// Draws nothing and needs no display: for tests and the headless mode. It counts what it was asked to draw
/// (per frame) so tests can see that something reached the backend, measures text with a fixed-width rule
/// (each character half the size wide, each line the size high), and reads only the size of PNG textures.
/// </summary>
public sealed class NullGraphicsBackend : IGraphicsBackend
{
    public NullGraphicsBackend(int width = Screen.ReferenceWidth, int height = Screen.ReferenceHeight)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public bool IsHeadless => true;

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    public int FramesDrawn { get; private set; }

    /// <summary>Counts of the current (or last) frame.</summary>
    public int MeshDraws { get; private set; }

    public int PolylineDraws { get; private set; }

    public int BillboardDraws { get; private set; }

    public int ScreenDraws { get; private set; }

    /// <summary>The view of the last 3D pass.</summary>
    public CameraView? LastView { get; private set; }

    public void BeginFrame(Color clear)
    {
        MeshDraws = PolylineDraws = BillboardDraws = ScreenDraws = 0;
        LastView = null;
    }

    public void EndFrame() => FramesDrawn++;

    public void Begin3D(in CameraView view, in LightSettings light) => LastView = view;

    public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 localToWorld) => MeshDraws++;

    public void DrawPolyline3D(ReadOnlySpan<Vector3> points, float width, Color color) => PolylineDraws++;

    public void DrawBillboard(Vector3 center, float size, Color color) => BillboardDraws++;

    public void End3D()
    {
    }

    public void DrawRectangle(Rect rect, Color color, Vector2 pivot = default, float rotationDegrees = 0f) => ScreenDraws++;

    public void DrawTexture(Texture texture, Rect? source, Rect dest, Color tint, Vector2 pivot = default, float rotationDegrees = 0f) => ScreenDraws++;

    public void DrawLine2D(Vector2 from, Vector2 to, float thickness, Color color) => ScreenDraws++;

    public void DrawText(Font? font, string text, Vector2 topLeft, float size, float spacing, Color color) => ScreenDraws++;

    public Vector2 MeasureText(Font? font, string text, float size, float spacing)
    {
        if (string.IsNullOrEmpty(text))
            return new Vector2(0f, size);
        int lines = 1, longest = 0, current = 0;
        foreach (char c in text)
        {
            if (c == '\n')
            {
                lines++;
                current = 0;
                continue;
            }
            current++;
            longest = Math.Max(longest, current);
        }
        float width = longest * size * 0.5f + Math.Max(0, longest - 1) * spacing;
        return new Vector2(width, lines * size);
    }

    public Texture? LoadTexture(string path)
    {
        try
        {
            Span<byte> head = stackalloc byte[24];
            using var file = File.OpenRead(path);
            if (file.Read(head) < 24 || head[1] != (byte)'P' || head[2] != (byte)'N' || head[3] != (byte)'G')
            {
                Log.Warning($"texture {path}: not a PNG file");
                return null;
            }
            // the IHDR chunk comes first: width and height, big-endian, at bytes 16 and 20
            return new Texture(BinaryPrimitives.ReadInt32BigEndian(head[16..]), BinaryPrimitives.ReadInt32BigEndian(head[20..]), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"texture {path}: {e.Message}");
            return null;
        }
    }

    public Texture CreateTexture(int width, int height, ReadOnlySpan<Color> pixels) => new(width, height, "generated");

    public Font? LoadFont(string path, int baseSize, string? extraCharacters = null)
    {
        if (!File.Exists(path))
        {
            Log.Warning($"font {path}: file not found");
            return null;
        }
        return new Font(baseSize, path);
    }

    public void Unload(Texture texture)
    {
    }

    public void Unload(Font font)
    {
    }

    public bool SaveScreenshot(string path) => false;

    public void Dispose()
    {
    }
}
