using Mervane;
using System.Numerics;
using PigGuard.Engine;

/// <summary>
/// The level's event hub (submit, shot, wall hit, physical mode) and the construction controller that spawns,
/// drags and turns beams with one finger.
/// </summary>
public sealed class ConstructionManager : MVBehaviour
{
    private const float SelectionRayLength = 100f;
    // every layer but layer 2, which the selection ray ignores
    private const int SelectionLayerMask = -5;
    private const float MoveModeDelay = 0.1f;

    public static ConstructionManager? Current;

    public PlaceableObject? SelectedItem;
    public float PositionZ;
    public PanelUI? PanelUI;
    public SceneObject? WoodPrefab;
    public SceneObject? LongWoodPrefab;
    public SceneObject? StonePrefab;
    public SceneObject? LongStonePrefab;

    private bool _flipFlop;
    // after submit the beams are free bodies: the finger no longer drags or turns them
    private bool _submitted;
    private Quaternion _startItemRotation = new(0f, 0f, 0f, 0f);

    static ConstructionManager() => EngineStatics.RegisterReset(() => Current = null);

    public event Action? OnPhysicalMode;

    public event Action? OnBulletCollision;

    public event Action? OnSubmit;

    public event Action? OnShoot;

    /// <summary>True when the next finger movements drag the selected beam, false when they turn it.</summary>
    internal bool IsMoving => _flipFlop;

    protected override void Awake() => Current = this;

    protected override void Start()
    {
        var hub = MouseManager.Current!;
        hub.OnGestureBegin += OnGestureBeginListener;
        hub.OnGestureExecute += OnGestureExecuteListener;
    }

    // The hub outlives the level; a controller left subscribed would keep moving beams of a level that is gone.
    protected override void OnDestroy()
    {
        var hub = MouseManager.Current;
        if (hub.IsAlive())
        {
            hub!.OnGestureBegin -= OnGestureBeginListener;
            hub.OnGestureExecute -= OnGestureExecuteListener;
        }
        base.OnDestroy();
    }

    /// <summary>Confirms the defence: raises <see cref="OnSubmit"/> and, with it, <see cref="OnPhysicalMode"/>.</summary>
    public void SubmitConstruction()
    {
        _submitted = true;
        OnSubmit?.Invoke();
        OnPhysicalMode?.Invoke();
    }

    public void OnShootTrigger() => OnShoot?.Invoke();

    public void OnBulletCollisionTrigger() => OnBulletCollision?.Invoke();

    /// <summary>Spawns a beam of <paramref name="itemType"/> at the origin, selects it and debits the panel.</summary>
    public void MouseClickHandler(ItemType itemType)
    {
        var (template, rotation) = itemType switch
        {
            ItemType.WoodBeam => (WoodPrefab, Rotations.Euler(0f, 0f, 0f)),
            ItemType.RockBeam => (StonePrefab, Quaternion.Identity),
            ItemType.WoodBeamLong => (LongWoodPrefab, Quaternion.Identity),
            ItemType.RockBeamLong => (LongStonePrefab, Quaternion.Identity),
            _ => throw new NotImplementedException($"no beam for {itemType}"),
        };
        var beam = EngineObject.Instantiate(template!, Vector3.Zero, rotation, Transform)!;
        SelectedItem = beam.GetComponent<PlaceableObject>();
        beam.Transform.LocalRotation = Quaternion.Identity;
        beam.Transform.Rotation = Quaternion.Identity;
        this.Invoke(_enterMoveMode ??= EnterMoveMode, MoveModeDelay);
        if (SelectedItem.IsAlive())
            PanelUI!.RemoveItem(itemType);
    }

    private Action? _enterMoveMode;

    private void EnterMoveMode()
    {
        _flipFlop = true;
        SelectedItem!.MoveMode();
    }

    public void OnGestureBeginListener(PanGesture pan)
    {
        if (_submitted)
            return;
        var camera = cam!.mvCamera!;
        PlaceableObject? found = null;
        if (camera.ScreenToWorldHit(pan.StartFocus.X, pan.StartFocus.Y, out var hit, SelectionRayLength, SelectionLayerMask))
            found = hit.Collider.SceneObject.GetComponent<PlaceableObject>();
        if (found.IsAlive() && found != SelectedItem)
            SelectedItem = found;
        _flipFlop = found.IsAlive();
        _startItemRotation = SelectedItem.IsAlive() ? SelectedItem!.Transform.Rotation : Quaternion.Identity;
    }

    public void OnGestureExecuteListener(PanGesture pan)
    {
        if (_submitted)
            return;
        if (_flipFlop)
            MoveSelectedItem(pan);
        else
            RotateSelectedItem(pan);
    }

    private void MoveSelectedItem(PanGesture pan)
    {
        if (!SelectedItem.IsAlive())
            return;
        var point = cam!.mvCamera!.ScreenToWorldPoint(new Vector3(pan.Focus.X, pan.Focus.Y, PositionZ));
        SelectedItem!.Transform.Position = point.SetZ(0f);
    }

    private void RotateSelectedItem(PanGesture pan)
    {
        if (!SelectedItem.IsAlive())
            return;
        var camera = cam!.mvCamera!;
        var a = camera.ScreenToWorldPoint(new Vector3(pan.StartFocus.X, pan.StartFocus.Y, PositionZ));
        var b = camera.ScreenToWorldPoint(new Vector3(pan.Focus.X, pan.Focus.Y, PositionZ));
        var p = SelectedItem!.Transform.Position;
        float angle = SignedAngle(a - p, b - p, Vector3.UnitZ);
        SelectedItem.Transform.Rotation = _startItemRotation * Rotations.AngleAxis(angle, Vector3.UnitZ);
    }

    /// <summary>The unsigned angle in degrees from <paramref name="from"/> to <paramref name="to"/>, negative when their cross product points against <paramref name="axis"/>.</summary>
    internal static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f)
            return 0f;
        float cos = Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        float angle = MathF.Acos(cos) * Rotations.Rad2Deg;
        return Vector3.Dot(Vector3.Cross(from, to), axis) < 0f ? -angle : angle;
    }
}
