using System.Numerics;

namespace PigGuard.Engine;

/// <summary>
/// A perspective camera placed by its transform (it looks along the transform's forward axis, +z of its
/// rotation). Other code may drive its pose and field of view (the camera rig does, every frame after
/// <c>LateUpdate</c>). Screen positions are pixels with the origin at the bottom-left of the window.
/// </summary>
public sealed class Camera : Behaviour
{
    private static readonly List<Camera> _enabled = new();
    private float _fieldOfView = 60f;
    private float _nearClip = 0.3f;
    private float _farClip = 1000f;

    static Camera() => EngineStatics.RegisterReset(_enabled.Clear);

    /// <summary>Of the enabled cameras, the one enabled longest ago (null when there is none).</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in _enabled)
                if (c.IsActiveAndEnabled)
                    return c;
            return null;
        }
    }

    /// <summary>Vertical field of view in degrees, kept within 0.01 .. 179.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 0.01f, 179f);
    }

    /// <summary>Distance of the near plane in front of the camera (world units, at least 0.0001).</summary>
    public float NearClip
    {
        get => _nearClip;
        set => _nearClip = Math.Max(1e-4f, value);
    }

    /// <summary>Distance of the far plane (world units, always beyond the near plane).</summary>
    public float FarClip
    {
        get => _farClip;
        set => _farClip = value;
    }

    /// <summary>Colour the frame is cleared to.</summary>
    public Color BackgroundColor { get; set; } = new(0.53f, 0.78f, 0.92f);

    public int PixelWidth => Screen.Width;

    public int PixelHeight => Screen.Height;

    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>World to view space (x right, y up, z forward; no scale).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var rotation = Transform.Rotation;
            var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>View space to clip space, OpenGL depth range (-1 at the near plane).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float near = _nearClip;
            float far = Math.Max(_farClip, near * 1.001f);
            float f = 1f / MathF.Tan(_fieldOfView * MathF.PI / 360f);
            return new Matrix4x4(
                f / Aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, (far + near) / (far - near), 1,
                0, 0, -2f * far * near / (far - near), 0);
        }
    }

    /// <summary>Everything a backend needs to draw through this camera.</summary>
    public CameraView View
    {
        get
        {
            var rotation = Transform.Rotation;
            return new CameraView(WorldToCameraMatrix, ProjectionMatrix, Transform.Position,
                Vector3.Transform(Vector3.UnitZ, rotation), Vector3.Transform(Vector3.UnitY, rotation),
                Vector3.Transform(Vector3.UnitX, rotation));
        }
    }

    /// <summary>
    /// A world point to the screen: x and y in pixels from the bottom-left, z the distance in front of the
    /// camera along its forward axis (negative behind it; x and y are then mirrored and meaningless).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(v, 1f), ProjectionMatrix);
        if (clip.W == 0f)
            return new Vector3(float.NaN, float.NaN, 0f);
        return new Vector3((clip.X / clip.W + 1f) * 0.5f * PixelWidth, (clip.Y / clip.W + 1f) * 0.5f * PixelHeight, v.Z);
    }

    /// <summary>
    /// A screen point to the world: x and y in pixels from the bottom-left, z the distance in front of the camera
    /// (along its forward axis). For a camera looking along +z, depth <c>d</c> lands on the plane z = camera z + d.
    /// </summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPixelsBottomLeftAndDepth)
    {
        var s = screenPixelsBottomLeftAndDepth;
        float tan = MathF.Tan(_fieldOfView * MathF.PI / 360f);
        float nx = s.X / PixelWidth * 2f - 1f;
        float ny = s.Y / PixelHeight * 2f - 1f;
        var local = new Vector3(nx * tan * Aspect * s.Z, ny * tan * s.Z, s.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>The ray from the near plane through a screen point (pixels from the bottom-left; z ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screenPixels)
    {
        var near = ScreenToWorldPoint(new Vector3(screenPixels.X, screenPixels.Y, _nearClip));
        var far = ScreenToWorldPoint(new Vector3(screenPixels.X, screenPixels.Y, _nearClip + 1f));
        return new Ray(near, Vector3.Normalize(far - near));
    }

    public Ray ScreenPointToRay(Vector2 screenPixels) => ScreenPointToRay(new Vector3(screenPixels, 0f));

    protected override void OnEnable()
    {
        if (!_enabled.Contains(this))
            _enabled.Add(this);
    }

    protected override void OnDisable() => _enabled.Remove(this);

    protected override void OnDestroy() => _enabled.Remove(this);
}
