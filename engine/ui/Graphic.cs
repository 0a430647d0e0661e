using System.Numerics;

namespace PigGuard.Engine;

/// <summary>
/// Something a canvas draws in its element's rectangle: an <see cref="Image"/>, a <see cref="RawImage"/> or a
/// <see cref="TextLabel"/>. Adding one adds the <see cref="RectTransform"/> it needs. With
/// <see cref="RaycastTarget"/> the graphic catches the pointer: a press on it goes to the nearest element at or
/// above it that has a pointer handler.
/// </summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Catches the pointer (true by default).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A colour multiplied in when drawing, set by a <see cref="Button"/> for its pressed and disabled looks.</summary>
    internal Color Tint { get; set; } = Color.White;

    public RectTransform RectTransform => _rect is { IsDestroyed: false } r ? r : (_rect = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>());

    /// <summary>The colour it is drawn with: <see cref="Color"/> times the button tint.</summary>
    public Color DrawColor => Color * Tint;

    /// <summary>True when the screen point (pixels) is inside the drawn rectangle.</summary>
    public bool Contains(Vector2 screen) => RectTransform.ContainsScreenPoint(screen);

    internal override void OnAttached()
    {
        base.OnAttached();
        _ = RectTransform;
    }

    /// <summary>Draws the graphic where <paramref name="quad"/> says, after the 3D pass.</summary>
    internal abstract void Paint(IGraphicsBackend backend, in UiQuad quad, Font? defaultFont);
}
