using System.Numerics;

namespace PigGuard.Engine;

/// <summary>
/// A polyline through any number of points, <see cref="Width"/> world units wide, in one colour, drawn as a
/// ribbon turned towards the camera. Points are world positions, or local to the object's transform when
/// <see cref="UseWorldSpace"/> is false. Fewer than two points draw nothing.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = new Vector3[2];
    private Vector3[] _scratch = [];
    private int _count;

    public float Width { get; set; } = 0.1f;

    public Color Color { get; set; } = Color.White;

    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Number of points; growing adds points at the origin, shrinking drops the last ones.</summary>
    public int PositionCount
    {
        get => _count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > _positions.Length)
                Array.Resize(ref _positions, Math.Max(value, _positions.Length * 2));
            for (int i = _count; i < value; i++)
                _positions[i] = Vector3.Zero;
            _count = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        CheckIndex(index);
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        CheckIndex(index);
        return _positions[index];
    }

    /// <summary>Sets the count to the length of <paramref name="positions"/> and copies them.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    /// <summary>Copies up to the length of <paramref name="into"/> points; returns how many.</summary>
    public int GetPositions(Span<Vector3> into)
    {
        int n = Math.Min(into.Length, _count);
        _positions.AsSpan(0, n).CopyTo(into);
        return n;
    }

    internal override void Draw(IGraphicsBackend backend, in CameraView view)
    {
        if (_count < 2 || Width <= 0f)
            return;
        ReadOnlySpan<Vector3> points = _positions.AsSpan(0, _count);
        if (!UseWorldSpace)
        {
            if (_scratch.Length < _count)
                _scratch = new Vector3[_positions.Length];
            var m = Transform.LocalToWorldMatrix;
            for (int i = 0; i < _count; i++)
                _scratch[i] = Vector3.Transform(_positions[i], m);
            points = _scratch.AsSpan(0, _count);
        }
        backend.DrawPolyline3D(points, Width, Color);
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index), $"index {index} outside the {_count} positions");
    }
}
