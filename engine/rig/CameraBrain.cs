using System.Numerics;

namespace PigGuard.Engine;

/// <summary>
/// Sits on the real camera's object and, every frame after <c>LateUpdate</c>, puts that object where the live
/// <see cref="VirtualCamera"/> is (the enabled one with the highest priority) and takes its field of view. When
/// the live camera changes, the brain blends from where it was to the new camera over <see cref="BlendTime"/>
/// seconds with <see cref="BlendEase"/>; a change during a blend starts a new blend from the current
/// in-between pose. The first live camera is cut to at once. With no virtual camera enabled the real camera
/// is left where it is.
/// <para>Position shakes of this object land in its <see cref="CameraShakeOffset"/> (added on creation), which
/// the brain adds on top of the pose, so that a shake stays visible while the rig drives the camera.</para>
/// </summary>
public sealed class CameraBrain : Behaviour
{
    private VirtualCamera? _live;
    private bool _hasPose;
    private bool _lensSent;
    private bool _blending;
    private float _blendElapsed;
    private Vector3 _fromPosition;
    private Quaternion _fromRotation;
    private float _fromFieldOfView;
    private CameraShakeOffset? _shake;
    private Camera? _camera;

    /// <summary>Seconds a change of live camera takes (0 cuts).</summary>
    public float BlendTime { get; set; } = 2f;

    public Ease BlendEase { get; set; } = Ease.InOutSine;

    /// <summary>Blends in real seconds instead of scaled ones.</summary>
    public bool IgnoreTimeScale { get; set; }

    /// <summary>
    /// Width over height of the view, used to frame target groups: the render camera's on this object, else
    /// <see cref="FallbackAspectRatio"/>.
    /// </summary>
    public float AspectRatio
    {
        get
        {
            float aspect = _camera.OrNull()?.Aspect ?? 0f;
            return float.IsFinite(aspect) && aspect > 0f ? aspect : FallbackAspectRatio;
        }
    }

    /// <summary>The aspect used without a render camera (the portrait reference screen by default).</summary>
    public float FallbackAspectRatio { get; set; } = 1248f / 2688f;

    /// <summary>The camera that drives (or is being blended to) now.</summary>
    public VirtualCamera? LiveCamera => _live;

    public bool IsBlending => _blending;

    /// <summary>Eased progress of the running blend (1 when none runs).</summary>
    public float BlendProgress => _blending && BlendTime > 0f ? Easing.Evaluate(BlendEase, _blendElapsed / BlendTime) : 1f;

    /// <summary>The field of view set last (degrees); the render camera on this object follows it.</summary>
    public float FieldOfView { get; private set; } = 60f;

    /// <summary>The pose set last, without the shake offset.</summary>
    public Vector3 PosePosition { get; private set; }

    public Quaternion PoseRotation { get; private set; } = Quaternion.Identity;

    /// <summary>Called with the new field of view whenever the brain sets it.</summary>
    public event Action<float>? LensChanged;

    protected override void Awake()
    {
        _shake = GetComponent<CameraShakeOffset>() ?? SceneObject.AddComponent<CameraShakeOffset>();
        _camera = GetComponent<Camera>();
    }

    protected override void OnEnable()
    {
        if (World is { } world)
            RigSystem.Of(world).Register(this);
    }

    protected override void OnDisable() => World?.GetSystem<RigSystem>()?.Unregister(this);

    internal void UpdateRig(float dt, float unscaledDt)
    {
        if (!IsActiveAndEnabled || World is not { } world)
            return;
        var live = RigSystem.Of(world).ChooseLive();
        if (live is null)
        {
            _live = null;
            _blending = false;
            return;
        }
        live.ComputePose(AspectRatio, out var position, out var rotation);
        float fov = live.FieldOfView;
        if (!ReferenceEquals(live, _live))
        {
            StartBlend();
            _live = live;
        }
        if (_blending)
        {
            _blendElapsed += IgnoreTimeScale ? unscaledDt : dt;
            // frame times summed in floats fall a few ulps short of the blend time
            if (_blendElapsed >= BlendTime - 1e-4f)
            {
                _blending = false;
            }
            else
            {
                float t = Easing.Evaluate(BlendEase, _blendElapsed / BlendTime);
                position = Vector3.Lerp(_fromPosition, position, t);
                rotation = Quaternion.Slerp(_fromRotation, rotation, t);
                fov = _fromFieldOfView + (fov - _fromFieldOfView) * t;
            }
        }
        SetPose(position, rotation, fov);
    }

    private void StartBlend()
    {
        _blending = _hasPose && BlendTime > 0f;
        _blendElapsed = 0f;
        _fromPosition = PosePosition;
        _fromRotation = PoseRotation;
        _fromFieldOfView = FieldOfView;
    }

    private void SetPose(Vector3 position, Quaternion rotation, float fov)
    {
        _hasPose = true;
        PosePosition = position;
        PoseRotation = rotation;
        Transform.Position = position + (_shake.OrNull()?.Offset ?? Vector3.Zero);
        Transform.Rotation = rotation;
        if (fov != FieldOfView || !_lensSent)
        {
            _lensSent = true;
            FieldOfView = fov;
            var camera = _camera.OrNull() ?? (_camera = GetComponent<Camera>());
            if (camera is not null)
                camera.FieldOfView = fov;
            LensChanged?.Invoke(fov);
        }
    }
}
