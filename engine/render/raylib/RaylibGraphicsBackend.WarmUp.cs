using System.Numerics;
using Raylib_cs;

namespace PigGuard.Engine;

public sealed partial class RaylibGraphicsBackend
{
    /// <summary>
    /// Has the graphics driver prepare what a first frame draws with (the lit mesh shader with and without a picture,
    /// the 2D batch with pictures, rectangles, text and ribbons) by drawing each once, a sliver in a corner, into
    /// the back buffer. Every frame clears that buffer before it draws, so none of it is ever seen. For a window that
    /// waits for its scene: its first frame then spends less. Call it between frames, never inside one.
    /// </summary>
    public void WarmUp()
    {
        var view = new CameraView(Matrix4x4.Identity, Matrix4x4.Identity, Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        var mesh = new Mesh("warm-up");
        mesh.SetGeometry([new(-1f, -1f, 0.5f), new(-0.999f, -1f, 0.5f), new(-1f, -0.999f, 0.5f)], null, null, [0, 2, 1]);
        var pixel = CreateTexture(1, 1, [Color.White]);
        var sliver = new Rect(new Vector2(0f, 0f), new Vector2(1f, 1f));
        Begin3D(view, LightSettings.Default);
        DrawMesh(mesh, new Material("warm-up"), Matrix4x4.Identity);
        DrawMesh(mesh, new Material("warm-up") { MainTexture = pixel, Lit = false }, Matrix4x4.Identity);
        DrawPolyline3D([new(-1f, -1f, 0.5f), new(-0.999f, -1f, 0.5f)], 0.001f, Color.White);
        End3D();
        DrawRectangle(sliver, Color.White);
        DrawTexture(pixel, null, sliver, Color.White);
        DrawText(null, ".", Vector2.Zero, 1f, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        if (mesh.GpuHandle is GpuMesh gpu)
        {
            gpu.Unload();
            _meshes.Remove(gpu);
        }
        Unload(pixel);
    }
}
