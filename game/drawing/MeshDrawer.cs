using Mervane;
using System.Numerics;
using PigGuard.Engine;

/// <summary>
/// The drawing mechanic: samples the finger on the plane z = <see cref="ZPos"/> while a stroke lasts and, when
/// the finger lifts, thins the samples and builds a wall of box segments under a new wall parent.
/// </summary>
public sealed class MeshDrawer : MVBehaviour
{
    public DrawBox? BoxPrefab;
    public SceneObject? BoxParentPrefab;
    public float MeshWidth;
    public float SampleRate;
    public float ZPos;
    public float Threshold;
    public bool DebugDrawing;

    private bool _drawMode;
    private List<Vector3> _samplePoints = new(256);
    private List<Vector3[]> _sampleVertexPos = new();
    private float _timer;

    internal IReadOnlyList<Vector3> SamplePoints => _samplePoints;

    internal IReadOnlyList<Vector3[]> SampleVertexPositions => _sampleVertexPos;

    internal bool DrawMode => _drawMode;

    /// <summary>The wall parent built by the last finished stroke.</summary>
    internal SceneObject? LastWall { get; private set; }

    /// <summary>Replaces the current stroke's samples (benchmarks and tests).</summary>
    internal void SetSamples(IEnumerable<Vector3> samples) => _samplePoints = new List<Vector3>(samples);

    /// <summary>Ends the stroke as a lifted finger does: thins it and builds its wall.</summary>
    internal void FinishStroke() => SubmitDrawing();

    protected override void Start()
    {
        var hub = MouseManager.Current!;
        hub.OnGestureBeginCallback += ResetSample;
        hub.OnGestureExecute += GetSamplePoints;
        hub.OnGestureEndCallback += SubmitDrawing;
        ConstructionManager.Current!.OnSubmit += OnSubmitListener;
        game!.onStateChange.AddListener(CheckDrawMode);
    }

    // The hub outlives the level; a sampler left subscribed would build walls for a level that is gone.
    protected override void OnDestroy()
    {
        var hub = MouseManager.Current;
        if (hub.IsAlive())
        {
            hub!.OnGestureBeginCallback -= ResetSample;
            hub.OnGestureExecute -= GetSamplePoints;
            hub.OnGestureEndCallback -= SubmitDrawing;
        }
        base.OnDestroy();
    }

    private void OnSubmitListener() => _drawMode = false;

    private void CheckDrawMode(Game.States state)
    {
        if (state == Game.States.Playing)
            _drawMode = true;
    }

    // the list is kept from stroke to stroke, so that sampling a stroke allocates nothing once it has grown
    private void ResetSample() => _samplePoints.Clear();

    private void GetSamplePoints(PanGesture pan)
    {
        if (!_drawMode || !StrokeGeometry.CountReport(ref _timer, SampleRate))
            return;
        var camera = cam!.mvCamera!;
        var screen = new Vector3(pan.Focus.X, pan.Focus.Y, ZPos - camera.Transform.Position.Z);
        _samplePoints.Add(camera.ScreenToWorldPoint(screen));
        _timer = 0f;
    }

    private void SubmitDrawing()
    {
        CleanSample();
        GenerateBoxes();
    }

    private void CleanSample() => StrokeGeometry.Clean(_samplePoints, ZPos, Threshold);

    private void GenerateBoxes()
    {
        int n = _samplePoints.Count;
        _sampleVertexPos = new List<Vector3[]>(Math.Max(n - 1, 0));
        for (int i = 0; i < n - 1; i++)
            _sampleVertexPos.Add(GetVertexPosition(i, FloatExtension.IsEven(i)));

        var parent = EngineObject.Instantiate(BoxParentPrefab!)!;
        LastWall = parent;
        for (int i = 0; i < n - 2; i++)
        {
            var box = EngineObject.Instantiate(BoxPrefab!, parent.Transform)!;
            box.PlaceBox(_samplePoints[i], _samplePoints[i + 1], MeshWidth);
        }
    }

    /// <summary>The two side points of the stroke at sample <paramref name="sampleIndex"/>, each at two depths.</summary>
    private Vector3[] GetVertexPosition(int sampleIndex, bool frontFace) =>
        StrokeGeometry.VertexQuad(_samplePoints, sampleIndex, frontFace, MeshWidth);
}
