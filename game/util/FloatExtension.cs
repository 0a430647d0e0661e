using System.Numerics;

public static class FloatExtension
{
    public static Vector3 ToVector3(this float value) => new(value, value, value);

    public static Vector2 ToVector2(this float value) => new(value, value);

    public static float Absolute(this float value) => MathF.Abs(value);

    public static float Squared(this float value) => value * value;

    /// <summary>To the nearest multiple of <paramref name="factor"/>; exact halves go to the even neighbour.</summary>
    public static float Snap(this float value, float factor) => MathF.Round(value / factor, MidpointRounding.ToEven) * factor;

    public static bool IsEven(this int i) => (i & 1) == 0;
}
