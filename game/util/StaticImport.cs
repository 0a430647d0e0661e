using System.Numerics;
using PigGuard.Engine;

/// <summary>Interpolation, transform copying, random choice and the line-circle intersection of the drawing.</summary>
public static class StaticImport
{
    /// <summary>Runs every callback of <paramref name="a"/>, in order, <paramref name="i"/> times.</summary>
    public static void ForTime(int i, params Action[] a)
    {
        for (int n = 0; n < i; n++)
        {
            foreach (var action in a)
                action();
        }
    }

    public static T GetRandomElement<T>(params T[] elements) => elements.GetRandom();

    /// <summary>Weighted choice; the default value when the draw lands on the total or all weights are 0.</summary>
    public static T? GetRandomElement<T>(params (T element, float weight)[] elements)
    {
        float total = 0f;
        foreach (var pair in elements)
            total += pair.weight;
        float r = EngineRandom.Range(0f, total);
        float running = 0f;
        foreach (var pair in elements)
        {
            running += pair.weight;
            if (r < running)
                return pair.element;
        }
        return default;
    }

    public static float LinearAt(float from, float to, float t) => (to - from) * t + from;

    /// <summary>
    /// The parameter t at which <see cref="LinearAt"/> gives <paramref name="v"/>: (v - from) / (to - from).
    /// An empty range (from == to) gives 0 rather than a division by zero.
    /// </summary>
    public static float GetLinearValueAt(float from, float to, float v)
    {
        float range = to - from;
        return range == 0f ? 0f : (v - from) / range;
    }

    /// <summary>World position, then world rotation, then local scale of <paramref name="reference"/>.</summary>
    public static void CopyTransform(ref Transform transform, Transform reference)
    {
        transform.Position = reference.Position;
        transform.Rotation = reference.Rotation;
        transform.LocalScale = reference.LocalScale;
    }

    public static Vector3 Middle(Vector3 a, Vector3 b) => new((a.X + b.X) * 0.5f, (a.Y + b.Y) * 0.5f, (a.Z + b.Z) * 0.5f);

    public static Vector2 Middle(Vector2 a, Vector2 b) => new((a.X + b.X) * 0.5f, (a.Y + b.Y) * 0.5f);

    /// <summary>
    /// Where the infinite line through <paramref name="point1"/> and <paramref name="point2"/> meets the circle:
    /// 0, 1 or 2 points; unused results are (NaN, NaN). With two, <paramref name="intersection1"/> lies on the
    /// side of <paramref name="point2"/>.
    /// </summary>
    public static int FindLineCircleIntersections(Vector2 c, float radius, Vector2 point1, Vector2 point2,
        out Vector2 intersection1, out Vector2 intersection2)
    {
        float dx = point2.X - point1.X;
        float dy = point2.Y - point1.Y;
        float a = dx * dx + dy * dy;
        float b = 2f * ((point1.X - c.X) * dx + (point1.Y - c.Y) * dy);
        float cc = (point1.X - c.X) * (point1.X - c.X) + (point1.Y - c.Y) * (point1.Y - c.Y) - radius * radius;
        float det = b * b + cc * (-4f * a);
        var none = new Vector2(float.NaN, float.NaN);
        if ((double)a <= 1e-7 || det < 0f)
        {
            intersection1 = none;
            intersection2 = none;
            return 0;
        }
        if (det == 0f)
        {
            float t = b / (-2f * a);
            intersection1 = new Vector2(point1.X + t * dx, point1.Y + t * dy);
            intersection2 = none;
            return 1;
        }
        double s = Math.Sqrt(det);
        float twoA = a + a;
        float t1 = (float)((-b + s) / twoA);
        float t2 = (float)((-b - s) / twoA);
        intersection1 = new Vector2(point1.X + t1 * dx, point1.Y + t1 * dy);
        intersection2 = new Vector2(point1.X + t2 * dx, point1.Y + t2 * dy);
        return 2;
    }
}
