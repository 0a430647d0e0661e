/*
 * Gives vectors copy-and-replace setters, range tests and geometric helpers, without keeping any
 * state. The GetClosest overloads lift their input to Vector3 and share Closest, which ranks
 * candidates through Angle. IsWithin relies on IsBetween for each component, so the half-open rule
 * is set there. Distance comparisons work on squared values from DistanceOpti, while SetMagnitude
 * goes through Normalized, which RigidbodyExtension also uses.
 */
using System.Numerics;
using PigGuard.Engine;

/// <summary>Component setters, range tests, direction matching and distances on the vector types.</summary>
public static class VectorExtension
{
    /// <summary>
    /// The vector arrives by value, so the caller's variable stays as it was; the result must be
    /// assigned to have an effect.
    /// </summary>
    public static Vector3 SetX(this Vector3 v, float value) => new(value, v.Y, v.Z);

    public static Vector3 SetY(this Vector3 v, float value) => new(v.X, value, v.Z);

    public static Vector3 SetZ(this Vector3 v, float value) => new(v.X, v.Y, value);

    public static Vector3 SetXY(this Vector3 v, Vector2 value) => new(value.X, value.Y, v.Z);

    /// <summary>
    /// The pair is spread over the named axes, so value.Y lands in Z: (1, 2, 3) with (8, 9) gives
    /// (8, 2, 9).
    /// </summary>
    public static Vector3 SetXZ(this Vector3 v, Vector2 value) => new(value.X, v.Y, value.Y);

    public static Vector3 SetYZ(this Vector3 v, Vector2 value) => new(v.X, value.X, value.Y);

    public static Vector3 SetXY(this Vector3 v, float x, float y) => new(x, y, v.Z);

    public static Vector3 SetXZ(this Vector3 v, float x, float z) => new(x, v.Y, z);

    public static Vector3 SetYZ(this Vector3 v, float y, float z) => new(v.X, y, z);

    public static Vector3Int SetX(this Vector3Int v, int value) => v with { x = value };

    public static Vector3Int SetY(this Vector3Int v, int value) => v with { y = value };

    public static Vector3Int SetZ(this Vector3Int v, int value) => v with { z = value };

    public static Vector3Int SetXY(this Vector3Int v, Vector2Int value) => new(value.x, value.y, v.z);

    public static Vector3Int SetXZ(this Vector3Int v, Vector2Int value) => new(value.x, v.y, value.y);

    public static Vector3Int SetYZ(this Vector3Int v, Vector2Int value) => new(v.x, value.x, value.y);

    public static Vector3Int SetXY(this Vector3Int v, int x, int y) => new(x, y, v.z);

    public static Vector3Int SetXZ(this Vector3Int v, int x, int z) => new(x, v.y, z);

    public static Vector3Int SetYZ(this Vector3Int v, int y, int z) => new(v.x, y, z);

    /// <summary>
    /// Takes an int although the component is a float, so a fractional argument needs an explicit
    /// cast and loses its fraction.
    /// </summary>
    public static Vector2 SetX(this Vector2 v, int value) => new(value, v.Y);

    public static Vector2 SetY(this Vector2 v, int value) => new(v.X, value);

    public static Vector2Int SetX(this Vector2Int v, int value) => v with { x = value };

    public static Vector2Int SetY(this Vector2Int v, int value) => v with { y = value };

    /// <summary>Every component within [lower, upper): lower inclusive, upper exclusive.</summary>
    public static bool IsWithin(this Vector2 v, Vector2 lowerLimit, Vector2 upperLimit) =>
        v.X.IsBetween(lowerLimit.X, upperLimit.X) && v.Y.IsBetween(lowerLimit.Y, upperLimit.Y);

    public static bool IsWithin(this Vector2Int v, Vector2Int lowerLimit, Vector2Int upperLimit) =>
        v.x.IsBetween(lowerLimit.x, upperLimit.x) && v.y.IsBetween(lowerLimit.y, upperLimit.y);

    /// <summary>
    /// A limit pair that is equal or reversed on any one axis makes the whole test false, since no
    /// value fits an empty half-open range.
    /// </summary>
    public static bool IsWithin(this Vector3 v, Vector3 lowerLimit, Vector3 upperLimit) =>
        v.X.IsBetween(lowerLimit.X, upperLimit.X) && v.Y.IsBetween(lowerLimit.Y, upperLimit.Y)
        && v.Z.IsBetween(lowerLimit.Z, upperLimit.Z);

    public static bool IsWithin(this Vector3Int v, Vector3Int lowerLimit, Vector3Int upperLimit) =>
        v.x.IsBetween(lowerLimit.x, upperLimit.x) && v.y.IsBetween(lowerLimit.y, upperLimit.y)
        && v.z.IsBetween(lowerLimit.z, upperLimit.z);

    /// <summary>The candidate pointing most nearly the way <paramref name="v"/> points (by angle, not distance).</summary>
    public static Vector3 GetClosest(this Vector3 v, Vector3[] candidates) =>
        Closest(v, candidates, static c => c, Vector3.Zero);

    /// <summary>
    /// Setting z to 0 on both sides keeps the angle the same as the one measured in the plane.
    /// </summary>
    public static Vector2 GetClosest(this Vector2 v, Vector2[] candidates) =>
        Closest(new Vector3(v, 0f), candidates, static c => new Vector3(c, 0f), Vector2.Zero);

    public static Vector3Int GetClosest(this Vector3Int v, Vector3Int[] candidates) =>
        Closest(new Vector3(v.x, v.y, v.z), candidates, static c => new Vector3(c.x, c.y, c.z), Vector3Int.zero);

    public static Vector2Int GetClosest(this Vector2Int v, Vector2Int[] candidates) =>
        Closest(new Vector3(v.x, v.y, 0f), candidates, static c => new Vector3(c.x, c.y, 0f), Vector2Int.zero);

    /// <summary>
    /// Returns the candidate with the smallest angle to v, or none when the array is empty. If v
    /// has no length, Angle gives 0 for ordinary candidates and the first one is returned.
    /// </summary>
    private static T Closest<T>(Vector3 v, T[] candidates, Func<T, Vector3> toVector, T none)
    {
        var best = none;
        // Angle yields at most 180, so starting at 360 lets the first candidate with a real angle
        // replace none, even one pointing the opposite way.
        float bestAngle = 360f;
        foreach (var candidate in candidates)
        {
            float a = MathF.Abs(Angle(v, toVector(candidate)));
            // The strict comparison keeps the earlier candidate on a tie, so array order matters;
            // a NaN angle fails it and is passed over.
            if (a < bestAngle)
            {
                best = candidate;
                bestAngle = a;
            }
        }
        return best;
    }

    /// <summary>"X" blanks x, "Y" blanks y, anything else (case-sensitive) blanks z.</summary>
    public static Vector3 ToVector3(this Vector2 v, string? blankAxis = null) => blankAxis switch
    {
        "X" => new Vector3(0f, v.X, v.Y),
        "Y" => new Vector3(v.X, 0f, v.Y),
        _ => new Vector3(v.X, v.Y, 0f),
    };

    /// <summary>
    /// Copies the four numbers as raw quaternion components; v is not treated as an axis with w as
    /// an angle, and nothing is normalised.
    /// </summary>
    public static Quaternion ToQuaternion(this Vector3 v, float w) => new(v.X, v.Y, v.Z, w);

    /// <summary>Squared distance (no square root).</summary>
    public static float DistanceOpti(this Vector3 v1, Vector3 v2)
    {
        var d = v2 - v1;
        return Vector3.Dot(d, d);
    }

    /// <summary>
    /// Squared as well: (0, 0) to (3, 4) gives 25, so compare it with a squared threshold.
    /// </summary>
    public static float DistanceOpti(this Vector2 v1, Vector2 v2)
    {
        var d = v2 - v1;
        return Vector2.Dot(d, d);
    }

    /// <summary>
    /// True when the points are closer than <paramref name="comparison"/> (the name reads the other way round;
    /// callers rely on this meaning).
    /// </summary>
    public static bool IsDistanceGreater(this Vector3 v1, Vector3 v2, float comparison) =>
        comparison * comparison > v1.DistanceOpti(v2);

    /// <summary>
    /// Keeps the direction: (3, 4, 0) with 10 becomes (6, 8, 0). A negative magnitude reverses it,
    /// and a vector too short for Normalized stays zero.
    /// </summary>
    public static Vector3 SetMagnitude(this Vector3 v, float newMagnitude) => Normalized(v) * newMagnitude;

    /// <summary>Three independent draws in [min, max] for x, y, z; <paramref name="v"/> is not used.</summary>
    public static Vector3 Random(this Vector3 v, float min, float max)
    {
        // Each call advances the shared generator three times, in x, y, z order; reordering the
        // draws changes the vectors a given random sequence produces.
        float x = EngineRandom.Range(min, max);
        float y = EngineRandom.Range(min, max);
        float z = EngineRandom.Range(min, max);
        return new Vector3(x, y, z);
    }

    public static Vector3 Midpoint(this Vector3 a, Vector3 b) => new((a.X + b.X) * 0.5f, (a.Y + b.Y) * 0.5f, (a.Z + b.Z) * 0.5f);

    /// <summary>Unsigned angle in degrees; 0 when either vector has no length.</summary>
    internal static float Angle(Vector3 from, Vector3 to)
    {
        // One square root of the product of squared lengths equals the product of both lengths.
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f)
            return 0f;
        // Rounding can push the cosine of nearly parallel vectors just past 1 or -1, where Acos
        // would return NaN.
        float dot = Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        // The factor is 180/π. For (1, 0, 0) and (1, 1, 0) the cosine is about 0.7071, Acos gives
        // 0.7854 and the result is 45.
        return MathF.Acos(dot) * 57.29578f;
    }

    /// <summary>Unit vector, or zero for a vector too short to normalise.</summary>
    internal static Vector3 Normalized(Vector3 v)
    {
        float length = v.Length();
        // The length test comes before the division, so a zero vector does not turn into NaN
        // components.
        return length > 1e-5f ? v / length : Vector3.Zero;
    }
}
