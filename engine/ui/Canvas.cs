using System.Numerics;

namespace PigGuard.Engine;

/// <summary>
/// The root of a screen-space UI. Its elements are laid out in canvas units, reference pixels of a
/// <see cref="ReferenceResolution"/> screen, and the canvas scales them to the window: the scale is the geometric
/// blend of the width ratio and the height ratio, weighted by <see cref="MatchWidthOrHeight"/> (0 follows the
/// width only, 1 the height only, 0.5 the middle). A window with the reference aspect gets the same scale either way.
/// <para>The canvas object sits at the screen origin with that scale, so the world position of anything inside is
/// its screen position in pixels from the bottom-left: setting <see cref="Transform.Position"/> of a UI object to a
/// pointer position puts it under the pointer.</para>
/// <para>Canvases are drawn after the 3D pass in ascending <see cref="SortOrder"/> (then in the order they were
/// enabled); inside a canvas, children draw over their parents and later siblings over earlier ones. A canvas
/// inside another canvas is laid out as an ordinary element of the outer one.</para>
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(1248f, 2688f);

    // rebuilt by every layout; sized at creation for a level's canvas (the brush marks of a stroke, the menus), so
    // that elements appearing during play do not grow it
    internal readonly List<Graphic> DrawList = new(64);
    internal int EnableOrder;

    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    /// <summary>0 matches the width, 1 the height; values between blend the two geometrically.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public int SortOrder { get; set; }

    /// <summary>Screen pixels per canvas unit, from the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas size in canvas units, from the last layout.</summary>
    public Vector2 Size { get; private set; } = DefaultReferenceResolution;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The scale for a window of <paramref name="screen"/> pixels.</summary>
    public static float ComputeScale(Vector2 screen, Vector2 reference, float matchWidthOrHeight)
    {
        if (screen.X <= 0f || screen.Y <= 0f || reference.X <= 0f || reference.Y <= 0f)
            return 1f;
        float w = MathF.Log2(screen.X / reference.X);
        float h = MathF.Log2(screen.Y / reference.Y);
        float match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, w + (h - w) * match);
    }

    internal override void OnAttached()
    {
        base.OnAttached();
        if (GetComponent<RectTransform>() is null)
            SceneObject.AddComponent<RectTransform>();
    }

    protected override void OnEnable()
    {
        SceneObject.World?.GetOrAddSystem(static () => new UiSystem()).Register(this);
        // placed at once, so that positions set before the first frame already use the right scale
        if (IsRoot)
            PlaceOnScreen(UiSystem.ScreenSize);
    }

    protected override void OnDisable() => SceneObject.World?.GetSystem<UiSystem>()?.Unregister(this);

    /// <summary>True when no ancestor carries a canvas of its own.</summary>
    internal bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Canvas>() is not null)
                    return false;
            }
            return true;
        }
    }

    /// <summary>Places the canvas object for a window of <paramref name="screen"/> pixels; returns its root rectangle.</summary>
    internal Rect PlaceOnScreen(Vector2 screen)
    {
        ScaleFactor = ComputeScale(screen, ReferenceResolution, MatchWidthOrHeight);
        Size = screen / ScaleFactor;
        var t = Transform;
        if (t.Position != Vector3.Zero)
            t.Position = Vector3.Zero;
        if (t.Rotation != Quaternion.Identity)
            t.Rotation = Quaternion.Identity;
        var parentScale = t.Parent?.LossyScale ?? Vector3.One;
        var wanted = new Vector3(ScaleFactor / NonZero(parentScale.X), ScaleFactor / NonZero(parentScale.Y), 1f / NonZero(parentScale.Z));
        if (t.LocalScale != wanted)
            t.LocalScale = wanted;
        var rt = RectTransform;
        rt.LayoutAsRoot(Size);
        return rt.Rect;
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-12f ? 1f : v;
}
