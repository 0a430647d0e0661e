using System.Numerics;

public static class QuaternionExtension
{
    public static Quaternion Zero(this Quaternion q) => new(0f, 0f, 0f, 0f);

    /// <summary>Each component times <paramref name="f"/>, not normalised.</summary>
    public static Quaternion Multiply(this Quaternion q, float f) => new(q.X * f, q.Y * f, q.Z * f, q.W * f);
}
