using System.Numerics;

/// <summary>Two 32-bit signed integers (x, y).</summary>
public readonly record struct Vector2Int(int x, int y)
{
    public static readonly Vector2Int zero = new(0, 0);

    public static implicit operator Vector2(Vector2Int v) => new(v.x, v.y);
}
