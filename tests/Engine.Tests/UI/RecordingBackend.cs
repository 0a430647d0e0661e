/*
 * Turns the 2D drawing calls that the tests compare into short strings, so a drawn frame can be
 * checked as a list in drawing order. BeginFrame empties the list and EndFrame closes it with
 * "end", so it holds one frame at a time. Text measuring and font loading go to a null backend,
 * which keeps text positions predictable without a window.
 */
using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.Engine.Tests;

/// <summary>A headless backend that writes down every 2D call (measuring like the null backend: half the size per character).</summary>
public sealed class RecordingBackend : IGraphicsBackend
{
    private readonly NullGraphicsBackend _measure = new();

    /// <summary>
    /// The same list is reused for each frame, so a reference kept from one frame shows the next
    /// frame's calls later.
    /// </summary>
    public List<string> Calls { get; } = new();

    public bool IsHeadless => true;

    public int ScreenWidth { get; set; } = 1248;

    public int ScreenHeight { get; set; } = 2688;

    public void BeginFrame(Color clear) => Calls.Clear();

    public void EndFrame() => Calls.Add("end");

    public void Begin3D(in CameraView view, in LightSettings light) => Calls.Add("3d");

    /// <summary>
    /// Meshes, 3D polylines, billboards and 2D lines leave no entry, so a test cannot tell from the
    /// list whether they were drawn.
    /// </summary>
    public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 localToWorld)
    {
    }

    public void DrawPolyline3D(ReadOnlySpan<Vector3> points, float width, Color color)
    {
    }

    public void DrawBillboard(Vector3 center, float size, Color color)
    {
    }

    public void End3D() => Calls.Add("end3d");

    /// <summary>
    /// Of the colour only red is written, so tests give each element its own red value to tell them
    /// apart. Positions and sizes are rounded to one decimal, red to two.
    /// </summary>
    public void DrawRectangle(Rect rect, Color color, Vector2 pivot = default, float rotationDegrees = 0f) =>
        Calls.Add($"rect {rect.X:0.#},{rect.Y:0.#} {rect.Width:0.#}x{rect.Height:0.#} {color.R:0.##} r{rotationDegrees:0.#}");

    /// <summary>
    /// A null source leaves its numbers blank. Tint, pivot and rotation are not recorded.
    /// </summary>
    public void DrawTexture(Texture texture, Rect? source, Rect dest, Color tint, Vector2 pivot = default, float rotationDegrees = 0f) =>
        Calls.Add($"tex {texture.Name} {source?.X:0.#},{source?.Y:0.#} {source?.Width:0.#}x{source?.Height:0.#} -> {dest.X:0.#},{dest.Y:0.#} {dest.Width:0.#}x{dest.Height:0.#}");

    public void DrawLine2D(Vector2 from, Vector2 to, float thickness, Color color)
    {
    }

    public void DrawText(Font? font, string text, Vector2 topLeft, float size, float spacing, Color color) =>
        Calls.Add($"text '{text}' {topLeft.X:0.#},{topLeft.Y:0.#} {size:0.#}");

    public Vector2 MeasureText(Font? font, string text, float size, float spacing) => _measure.MeasureText(font, text, size, spacing);

    public Texture? LoadTexture(string path) => null;

    public Texture CreateTexture(int width, int height, ReadOnlySpan<Color> pixels) => new(width, height, "generated");

    public Font? LoadFont(string path, int baseSize, string? extraCharacters = null) => _measure.LoadFont(path, baseSize, extraCharacters);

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
