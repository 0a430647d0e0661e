using System.Numerics;
using PigGuard.Engine;

/// <summary>
/// A dark rim under the aim line, so that the line reads against the sky, the hills and the drawn walls alike:
/// a second, wider line just behind the first that copies its points every frame and shows while it shows.
/// </summary>
public sealed class AimLineOutline : Behaviour
{
    public LineRenderer? Line;

    /// <summary>World units added to the line's width (half on each side).</summary>
    public float Extra = 0.08f;

    public Color Color = new(0.12f, 0.08f, 0.05f, 0.85f);

    /// <summary>How far behind the line (along +z, away from the camera) the rim lies.</summary>
    public float Behind = 0.06f;

    private LineRenderer? _rim;
    private Vector3[] _points = new Vector3[16];

    /// <summary>The rim's line (made at creation).</summary>
    public LineRenderer? Rim => _rim;

    protected override void Awake()
    {
        Line ??= GetComponent<LineRenderer>();
        var obj = new SceneObject("AimLineRim", SceneObject.World);
        obj.Transform.SetParent(Transform, false);
        _rim = obj.AddComponent<LineRenderer>();
        _rim.UseWorldSpace = true;
        _rim.Color = Color;
        _rim.PositionCount = 0;
    }

    protected override void LateUpdate()
    {
        if (_rim is null || !Line.IsAlive())
            return;
        bool show = Line!.IsVisible && Line.PositionCount >= 2;
        _rim.Enabled = show;
        if (!show)
            return;
        int n = Line.PositionCount;
        if (_points.Length < n)
            _points = new Vector3[n];
        Line.GetPositions(_points);
        var m = Line.UseWorldSpace ? Matrix4x4.Identity : Line.Transform.LocalToWorldMatrix;
        for (int i = 0; i < n; i++)
            _points[i] = Vector3.Transform(_points[i], m) + new Vector3(0f, 0f, Behind);
        _rim.Width = Line.Width + Extra;
        _rim.SetPositions(_points.AsSpan(0, n));
    }
}
