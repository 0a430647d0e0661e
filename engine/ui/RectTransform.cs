using System.Numerics;

namespace PigGuard.Engine;

/// <summary>
/// The layout of a UI element inside its parent's rectangle. The anchors (fractions of the parent's size) mark a
/// reference area in the parent; <see cref="AnchoredPosition"/> places the <see cref="Pivot"/> relative to the
/// point of that area at the pivot fraction; <see cref="SizeDelta"/> is the element's size minus the anchor
/// area's size. Units are canvas units (reference pixels); the canvas scales them to the screen.
/// <para>The layout drives the object's <see cref="Transform.LocalPosition"/> (x and y; z stays as set). The
/// other way round works too: setting the transform's position (for example a world position in screen pixels)
/// moves the anchored position with it, so the element stays where it was put.</para>
/// <para>Laid out by the <see cref="UiSystem"/> at the start of every frame (before the pointer is routed) and
/// before drawing; setting a value re-places the element at once against the parent's last layout.</para>
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    private Rect _parentRect;
    private bool _placed;
    private Rect _rect;
    private Vector2 _written;
    private int _mark;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            Sync();
            _anchorMin = value;
            Replace();
        }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            Sync();
            _anchorMax = value;
            Replace();
        }
    }

    /// <summary>The point of the element (fractions of its size, (0, 0) bottom-left) that its position refers to.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            Sync();
            _pivot = value;
            Replace();
        }
    }

    /// <summary>The pivot's offset from the anchor reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            return _anchoredPosition;
        }
        set
        {
            _anchoredPosition = value;
            Replace();
        }
    }

    /// <summary>The element's size minus the size of its anchor area (with equal anchors: the size).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            Sync();
            _sizeDelta = value;
            Replace();
        }
    }

    /// <summary>The bottom-left corner's offset from the bottom-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            Replace();
        }
    }

    /// <summary>The top-right corner's offset from the top-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            Replace();
        }
    }

    /// <summary>The element's rectangle in its own local space (the pivot at the origin), from the last layout.</summary>
    public Rect Rect => _rect;

    /// <summary>
    /// The element's rectangle on the screen, in pixels from the bottom-left: the bounds of its four corners after
    /// the whole transform chain (so scale tweens shrink it).
    /// </summary>
    public Rect ScreenRect
    {
        get
        {
            var m = Transform.LocalToWorldMatrix;
            var a = Vector3.Transform(new Vector3(_rect.X, _rect.Y, 0f), m);
            var b = Vector3.Transform(new Vector3(_rect.XMax, _rect.Y, 0f), m);
            var c = Vector3.Transform(new Vector3(_rect.X, _rect.YMax, 0f), m);
            var d = Vector3.Transform(new Vector3(_rect.XMax, _rect.YMax, 0f), m);
            var min = Vector2.Min(Vector2.Min(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)), Vector2.Min(new Vector2(c.X, c.Y), new Vector2(d.X, d.Y)));
            var max = Vector2.Max(Vector2.Max(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)), Vector2.Max(new Vector2(c.X, c.Y), new Vector2(d.X, d.Y)));
            return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    /// <summary>Sets anchors, pivot and offsets so the element fills its parent.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = Vector2.Zero;
        Replace();
    }

    /// <summary>True when a screen point (pixels, bottom-left origin) falls inside the element as drawn.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        var scale = Transform.LossyScale;
        if (MathF.Abs(scale.X) < 1e-6f || MathF.Abs(scale.Y) < 1e-6f)
            return false;
        var world = Transform.Position;
        var local = Transform.InverseTransformPoint(new Vector3(screen, world.Z));
        return _rect.Contains(new Vector2(local.X, local.Y));
    }

    internal override void OnAttached()
    {
        var local = Transform.LocalPosition;
        _written = new Vector2(local.X, local.Y);
        _mark = Transform.Version;
    }

    /// <summary>Places the element in <paramref name="parentRect"/> (the parent's local rectangle).</summary>
    internal void Layout(in Rect parentRect)
    {
        _parentRect = parentRect;
        _placed = true;
        Sync();
        Place();
    }

    /// <summary>Makes this the root rectangle of a canvas: <paramref name="size"/> canvas units, pivot bottom-left.</summary>
    internal void LayoutAsRoot(Vector2 size)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.Zero;
        _pivot = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = size;
        _placed = false;
        _rect = new Rect(Vector2.Zero, size);
    }

    // someone moved the transform after our last write (or after our values were last set): the later one wins,
    // so an element placed through its transform stays where it was put
    private void Sync()
    {
        if (!_placed || Transform.Version == _mark)
            return;
        var local = Transform.LocalPosition;
        if (local.X != _written.X || local.Y != _written.Y)
        {
            _anchoredPosition = new Vector2(local.X, local.Y) - AnchorReference(_parentRect);
            _written = new Vector2(local.X, local.Y);
        }
        _mark = Transform.Version;
    }

    private void Replace()
    {
        UiChanges.Touch();
        if (_placed)
            Place();
        else
            _mark = Transform.Version;
    }

    private Vector2 AnchorReference(in Rect parent)
    {
        var aMin = parent.Min + _anchorMin * parent.Size;
        var aMax = parent.Min + _anchorMax * parent.Size;
        return aMin + (aMax - aMin) * _pivot;
    }

    private void Place()
    {
        var parent = _parentRect;
        var size = (_anchorMax - _anchorMin) * parent.Size + _sizeDelta;
        _rect = new Rect(-_pivot * size, size);
        var at = AnchorReference(parent) + _anchoredPosition;
        var local = Transform.LocalPosition;
        if (local.X != at.X || local.Y != at.Y)
            Transform.LocalPosition = new Vector3(at.X, at.Y, local.Z);
        _written = at;
        _mark = Transform.Version;
    }
}
