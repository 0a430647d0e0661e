using Mervane;
using System.Numerics;
using PigGuard.Engine;

/// <summary>Paints a trail of brush marks under the finger while a stroke lasts and wipes it when the finger lifts.</summary>
public sealed class DrawUi : MVBehaviour
{
    public Transform? Parent;
    public SceneObject? BrushPrefab;

    // marks are kept for the next stroke once wiped: a stroke paints one every physics step
    private const int PooledMarks = 160;

    private readonly List<SceneObject> _paint = new(PooledMarks);
    private readonly Stack<SceneObject> _spare = new();
    private bool _isDrawing;
    private bool _drawMode = true;
    private Vector2 _mousePos;

    internal int MarkCount => _paint.Count;

    protected override void Start()
    {
        var hub = MouseManager.Current!;
        hub.OnGestureExecute += Draw;
        hub.OnGestureEndCallback += Erase;
        ConstructionManager.Current!.OnSubmit += OnSubmitListener;
        game!.onStateChange.AddListener(CheckDrawMode);
        // made with the level, so that the first stroke creates nothing while it is drawn
        for (int i = 0; i < PooledMarks && BrushPrefab.IsAlive(); i++)
        {
            var mark = EngineObject.Instantiate(BrushPrefab!, Parent)!;
            mark.SetActive(false);
            _spare.Push(mark);
        }
    }

    // The hub outlives the level; a painter left subscribed would keep painting for a level that is gone.
    protected override void OnDestroy()
    {
        var hub = MouseManager.Current;
        if (hub.IsAlive())
        {
            hub!.OnGestureExecute -= Draw;
            hub.OnGestureEndCallback -= Erase;
        }
        base.OnDestroy();
    }

    private void OnSubmitListener() => _drawMode = false;

    protected override void FixedUpdate()
    {
        if (!_isDrawing || !_drawMode)
            return;
        var position = new Vector3(_mousePos.X, _mousePos.Y, 0f);
        SceneObject mark;
        if (_spare.TryPop(out var kept) && kept.IsAlive())
        {
            mark = kept;
            mark.Transform.SetPositionAndRotation(position, Quaternion.Identity);
            // drawn over the marks before it, as a new one would be
            mark.Transform.SetAsLastSibling();
            mark.SetActive(true);
        }
        else
        {
            mark = EngineObject.Instantiate(BrushPrefab!, position, Quaternion.Identity, Parent)!;
        }
        _paint.Add(mark);
    }

    private void CheckDrawMode(Game.States state)
    {
        if (state == Game.States.Playing)
            _drawMode = true;
    }

    private void Draw(PanGesture pan)
    {
        if (!_drawMode)
            return;
        _isDrawing = true;
        _mousePos = pan.Focus;
    }

    private void Erase()
    {
        _isDrawing = false;
        foreach (var mark in _paint)
        {
            if (!mark.IsAlive())
                continue;
            mark.SetActive(false);
            _spare.Push(mark);
        }
        _paint.Clear();
    }
}
