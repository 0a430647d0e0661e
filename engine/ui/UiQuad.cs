using System.Numerics;

namespace PigGuard.Engine;

/// <summary>
/// Where a graphic lands on the screen: its unrotated rectangle in pixels (lower-left corner and size), the turning
/// point measured from that corner, the counter-clockwise turn in degrees, and the pixels per canvas unit along y
/// (text sizes follow it, so a scale tween on a label shrinks its text).
/// </summary>
public readonly record struct UiQuad(Rect Dest, Vector2 Pivot, float RotationDegrees, float Scale)
{
    /// <summary>The quad of <paramref name="rect"/>'s element as its transform chain places it now.</summary>
    public static UiQuad Of(RectTransform rect)
    {
        var m = rect.Transform.LocalToWorldMatrix;
        var local = rect.Rect;
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        float degrees = MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        var origin = new Vector2(m.M41, m.M42);
        var min = origin + new Vector2(local.X * sx, local.Y * sy);
        var size = new Vector2(local.Width * sx, local.Height * sy);
        return new UiQuad(new Rect(min.X, min.Y, size.X, size.Y), new Vector2(-local.X * sx, -local.Y * sy), degrees, sy);
    }
}
