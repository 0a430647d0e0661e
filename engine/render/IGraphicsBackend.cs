using System.Numerics;

namespace PigGuard.Engine;

/// <summary>
/// Everything the engine draws goes through one backend: the raylib window, or <see cref="NullGraphicsBackend"/>
/// for tests and the headless mode. One frame is <see cref="BeginFrame"/>, then at most one 3D pass
/// (<see cref="Begin3D"/> ... <see cref="End3D"/>), then 2D drawing on top, then <see cref="EndFrame"/>.
/// <para>
/// 3D coordinates are the game's left-handed world (x right, y up, z forward into the screen). 2D coordinates
/// are screen pixels with the origin at the bottom-left of the window, y up, like every screen position in the
/// engine; a rectangle is given by its lower-left corner and its size. Call everything from the main thread.
/// </para>
/// </summary>
public interface IGraphicsBackend : IDisposable
{
    /// <summary>True for a backend that draws nothing (no window).</summary>
    bool IsHeadless { get; }

    /// <summary>Drawable size in pixels (the window's client area).</summary>
    int ScreenWidth { get; }

    int ScreenHeight { get; }

    /// <summary>Starts a frame and clears it to <paramref name="clear"/>.</summary>
    void BeginFrame(Color clear);

    /// <summary>Presents the frame.</summary>
    void EndFrame();

    /// <summary>Starts the 3D pass seen through <paramref name="view"/>, lit by <paramref name="light"/>.</summary>
    void Begin3D(in CameraView view, in LightSettings light);

    /// <summary>Draws a mesh with a material at the given placement (System.Numerics row-vector convention).</summary>
    void DrawMesh(Mesh mesh, Material material, in Matrix4x4 localToWorld);

    /// <summary>
    /// Draws a polyline through <paramref name="points"/> (world space), <paramref name="width"/> world units
    /// wide, as a ribbon turned towards the camera.
    /// </summary>
    void DrawPolyline3D(ReadOnlySpan<Vector3> points, float width, Color color);

    /// <summary>Draws a square of side <paramref name="size"/> (world units) facing the camera, centred on <paramref name="center"/>.</summary>
    void DrawBillboard(Vector3 center, float size, Color color);

    /// <summary>Ends the 3D pass; 2D drawing after it lies on top.</summary>
    void End3D();

    /// <summary>Fills a rectangle rotated by <paramref name="rotationDegrees"/> (counter-clockwise) about <paramref name="pivot"/>.</summary>
    /// <remarks>rect: Lower-left corner and size, in pixels.</remarks>
    /// <remarks>pivot: The turning point, in pixels from the rectangle's lower-left corner.</remarks>
    void DrawRectangle(Rect rect, Color color, Vector2 pivot = default, float rotationDegrees = 0f);

    /// <summary>
    /// Draws the part <paramref name="source"/> of a texture stretched over <paramref name="dest"/>, tinted.
    /// </summary>
    /// <remarks>source: Texture pixels, origin at the image's top-left (as the image file is stored); null for the whole texture.</remarks>
    /// <remarks>dest: Lower-left corner and size on the screen, in pixels.</remarks>
    /// <remarks>pivot: The turning point, in pixels from the destination's lower-left corner.</remarks>
    void DrawTexture(Texture texture, Rect? source, Rect dest, Color tint, Vector2 pivot = default, float rotationDegrees = 0f);

    /// <summary>Draws a 2D line segment <paramref name="thickness"/> pixels thick.</summary>
    void DrawLine2D(Vector2 from, Vector2 to, float thickness, Color color);

    /// <summary>Draws text whose block has its top-left corner at <paramref name="topLeft"/> (bottom-left-origin pixels).</summary>
    /// <remarks>font: The font, or null for the backend's default font.</remarks>
    /// <remarks>size: Line height in pixels.</remarks>
    void DrawText(Font? font, string text, Vector2 topLeft, float size, float spacing, Color color);

    /// <summary>Width and height in pixels of the block <see cref="DrawText"/> would draw ("\n" starts a line).</summary>
    Vector2 MeasureText(Font? font, string text, float size, float spacing);

    /// <summary>Loads a PNG texture; null (and a log line) when it cannot be read.</summary>
    Texture? LoadTexture(string path);

    /// <summary>Makes a texture from pixels, row by row from the top-left.</summary>
    Texture CreateTexture(int width, int height, ReadOnlySpan<Color> pixels);

    /// <summary>
    /// Replaces every pixel of a texture made by <see cref="CreateTexture"/> with <paramref name="rgba"/>: 8-bit
    /// red, green, blue, alpha, row by row from the top-left. Backends without textures ignore it.
    /// </summary>
    void UpdateTexture(Texture texture, ReadOnlySpan<byte> rgba)
    {
    }

    /// <summary>Loads a TTF/OTF font rasterised at <paramref name="baseSize"/> pixels with ASCII and <paramref name="extraCharacters"/>; null (and a log line) when it cannot be read.</summary>
    Font? LoadFont(string path, int baseSize, string? extraCharacters = null);

    /// <summary>Releases the GPU side of a texture or font (meshes are released by <see cref="Mesh"/> itself when collected or on shutdown).</summary>
    void Unload(Texture texture);

    void Unload(Font font);

    /// <summary>Writes what the current frame shows so far to a PNG file; false when it could not.</summary>
    bool SaveScreenshot(string path);
}
