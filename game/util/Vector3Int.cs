using System.Numerics;

/// <summary>Three 32-bit signed integers (x, y, z).</summary>
public readonly record struct Vector3Int(int x, int y, int z)
{
    public static readonly Vector3Int zero = new(0, 0, 0);

    public static implicit operator Vector3(Vector3Int v) => new(v.x, v.y, v.z);
}
