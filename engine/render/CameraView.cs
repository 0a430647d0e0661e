using System.Numerics;

namespace PigGuard.Engine;

/// <summary>What a backend needs to draw through a camera: its world-to-view and view-to-clip matrices.</summary>
/// <remarks>
/// Both are System.Numerics row-vector matrices (<c>clip = Vector4.Transform(Vector4.Transform(p, View), Projection)</c>)
/// for the left-handed world; clip space is OpenGL's (x right, y up, depth -1 at the near plane, +1 at the far one).
/// </remarks>
public readonly record struct CameraView(Matrix4x4 View, Matrix4x4 Projection, Vector3 Position, Vector3 Forward, Vector3 Up, Vector3 Right);
