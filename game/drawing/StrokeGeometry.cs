using System.Numerics;
using PigGuard.Engine;

/// <summary>The sampler's arithmetic: the report cadence and the thinning of a finished stroke.</summary>
internal static class StrokeGeometry
{
    /// <summary>
    /// Adds one execute report to the cadence accumulator; true when a sample is due. The caller sets the
    /// accumulator back to 0 once it has taken the sample.
    /// </summary>
    internal static bool CountReport(ref float timer, float sampleRate)
    {
        timer += 1f / sampleRate;
        return timer >= 1f;
    }

    /// <summary>
    /// Puts every sample on the plane z = <paramref name="zPos"/>, then drops each sample that lies closer than
    /// <paramref name="threshold"/> to the last kept one. The first and the last sample always stay, and the last
    /// one is never compared with its predecessor.
    /// </summary>
    internal static void Clean(List<Vector3> samples, float zPos, float threshold)
    {
        for (int k = 0; k < samples.Count; k++)
            samples[k] = samples[k].SetZ(zPos);

        // one pass: the kept samples are packed to the front, each candidate compared with the last one kept
        int n = samples.Count;
        if (n <= 2)
            return;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(samples);
        int kept = 0;
        for (int r = 1; r < n - 1; r++)
        {
            if (span[kept].IsDistanceGreater(span[r], threshold))
                continue;
            span[++kept] = span[r];
        }
        span[++kept] = span[n - 1];
        samples.RemoveRange(kept + 1, n - kept - 1);
    }

    /// <summary>
    /// The side points of the stroke at sample <paramref name="i"/>, <paramref name="width"/> to either side across
    /// the stroke's direction there, each at half a width in front of and behind the sample. The side order
    /// alternates with <paramref name="frontFace"/>.
    /// </summary>
    internal static Vector3[] VertexQuad(IReadOnlyList<Vector3> samples, int i, bool frontFace, float width)
    {
        var s = samples[i];
        var from = i == 0 ? samples[0] : samples[i - 1];
        var to = samples[i + 1];
        float slope = (to.Y - from.Y) / (to.X - from.X);
        float m = -1f / slope;
        float b = s.Y - m * s.X;
        var centre = new Vector2(s.X, s.Y);
        int count = StaticImport.FindLineCircleIntersections(centre, width, centre, new Vector2(0f, b), out var p1, out var p2);
        if (count != 2)
            Log.Error("Math error, the reality will start to collapse soon");

        float h = width * 0.5f;
        var first = frontFace ? p2 : p1;
        var second = frontFace ? p1 : p2;
        return new[]
        {
            first.ToVector3("Z").SetZ(s.Z - h),
            first.ToVector3("Z").SetZ(s.Z + h),
            second.ToVector3("Z").SetZ(s.Z - h),
            second.ToVector3("Z").SetZ(s.Z + h),
        };
    }
}
