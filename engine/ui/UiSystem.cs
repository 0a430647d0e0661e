using System.Numerics;

namespace PigGuard.Engine;

/// <summary>
/// Lays out, hit-tests and draws the screen-space canvases of a world, and delivers pointer presses to their
/// elements. Added by the first <see cref="Canvas"/> that is enabled. The <see cref="InputSystem"/> calls
/// <see cref="RoutePointer"/> at the start of every frame; the world's <see cref="RenderSystem"/> calls
/// <see cref="DrawScreen"/> after its 3D pass (the UI system signs up with it on its own).
/// </summary>
public sealed partial class UiSystem : EngineSystem, IScreenDrawer
{
    private readonly List<Canvas> _canvases = new();
    private readonly PointerEventData _event = new();
    private int _enableCounter;
    private SceneObject? _pressTarget;
    private bool _pressOwned;
    private int _laidOutAt = -1;
    private Vector2 _laidOutFor = new(-1f, -1f);

    /// <summary>The window size in pixels used for layout (<see cref="Screen"/>).</summary>
    public static Vector2 ScreenSize => new(Screen.Width, Screen.Height);

    /// <summary>Enabled canvases, sorted for drawing after the last layout.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas))
            return;
        canvas.EnableOrder = _enableCounter++;
        _canvases.Add(canvas);
        UiChanges.Touch();
        JoinRenderer();
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        canvas.DrawList.Clear();
        UiChanges.Touch();
    }

    /// <summary>Lays out every root canvas for the current screen size and rebuilds the draw order.</summary>
    public void Layout()
    {
        JoinRenderer();
        SortCanvases();
        var screen = ScreenSize;
        _laidOutAt = UiChanges.Version;
        _laidOutFor = screen;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            canvas.DrawList.Clear();
            if (!canvas.IsActiveAndEnabled || !canvas.IsRoot)
                continue;
            var root = canvas.PlaceOnScreen(screen);
            AddGraphic(canvas, canvas.SceneObject);
            var children = canvas.Transform.ChildList;
            for (int c = 0; c < children.Count; c++)
                LayoutTree(canvas, children[c], root);
        }
    }

    /// <summary>The top-most graphic that catches the pointer at <paramref name="screen"/> (pixels), or null. Uses the last layout.</summary>
    public Graphic? HitTest(Vector2 screen)
    {
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var list = _canvases[i].DrawList;
            for (int g = list.Count - 1; g >= 0; g--)
            {
                var graphic = list[g];
                if (graphic.RaycastTarget && graphic.IsActiveAndEnabled && graphic.Contains(screen))
                    return graphic;
            }
        }
        return null;
    }

    /// <summary>
    /// Routes this frame's pointer: lays out (when anything that shapes a layout changed since the last), then sends pointer-down to the element under a new press, up and
    /// click when it is let go, and keeps a held button's pressed look in step with the pointer. Returns true when
    /// a new press landed on an element that handles clicks (a button), which then owns the whole press.
    /// </summary>
    public bool RoutePointer(Vector2 position, bool down, bool held, bool up)
    {
        // the last layout (usually the drawing's, a frame ago) holds unless something that shapes one changed since
        if (_laidOutAt != UiChanges.Version || _laidOutFor != ScreenSize)
            Layout();
        var hit = HitTest(position);
        Input.IsPointerOverUi = hit is not null;
        _event.Position = position;
        bool owned = false;

        if (down)
        {
            ReleasePress(hit, click: false);
            _pressTarget = HandlerObject(hit);
            _pressOwned = _pressTarget is not null && HasHandler<IPointerClickHandler>(_pressTarget);
            owned = _pressOwned;
            _event.PressPosition = position;
            _event.PressTarget = _pressTarget;
            if (_pressTarget is not null)
                SendDown(_pressTarget);
        }

        if (_pressTarget is null)
            return owned;
        if (!_pressTarget.IsAlive())
        {
            _pressTarget = null;
            return owned;
        }
        if (up || !held)
            ReleasePress(hit, click: true);
        else
            SetPointerOver(_pressTarget, IsWithin(hit, _pressTarget));
        return owned;
    }

    /// <summary>Draw order among the screen drawers: the UI lies under the touch markers.</summary>
    public int DrawOrder => 0;

    /// <summary>Lays out and draws every canvas with the backend's 2D calls; the render system calls it after the 3D pass.</summary>
    public void DrawScreen(IGraphicsBackend backend)
    {
        // the layout of the pointer routing still holds unless something it depends on changed since (elements
        // moved through their transforms need none: drawing reads their transforms)
        if (_laidOutAt != UiChanges.Version || _laidOutFor != ScreenSize)
            Layout();
        var font = DefaultFont(backend);
        for (int i = 0; i < _canvases.Count; i++)
        {
            var list = _canvases[i].DrawList;
            for (int g = 0; g < list.Count; g++)
            {
                var graphic = list[g];
                if (!graphic.IsActiveAndEnabled)
                    continue;
                var quad = UiQuad.Of(graphic.RectTransform);
                if (quad.Dest.Width <= 0f || quad.Dest.Height <= 0f)
                    continue;
                graphic.Paint(backend, quad, font);
            }
        }
    }

    public override void Shutdown()
    {
        _renderer?.RemoveScreenDrawer(this);
        _renderer = null;
        _canvases.Clear();
        _pressTarget = null;
        ReleaseFont();
    }

    private void LayoutTree(Canvas canvas, Transform t, in Rect parentRect)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveSelf)
            return;
        var rt = obj.UiRect;
        Rect own = default;
        if (rt is not null)
        {
            rt.Layout(parentRect);
            own = rt.Rect;
        }
        AddGraphic(canvas, obj);
        var children = t.ChildList;
        for (int c = 0; c < children.Count; c++)
            LayoutTree(canvas, children[c], own);
    }

    private static void AddGraphic(Canvas canvas, SceneObject obj)
    {
        var graphic = obj.UiGraphic;
        if (graphic is not null && graphic.Enabled)
            canvas.DrawList.Add(graphic);
    }

    private void SortCanvases()
    {
        // insertion sort: stable and allocation-free; the list is short and nearly always sorted already
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Compare(_canvases[j], c) > 0)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    private static int Compare(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.EnableOrder.CompareTo(b.EnableOrder);
}
