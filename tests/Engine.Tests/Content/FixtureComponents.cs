using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.Engine.Tests.Content;

public enum TurretMode
{
    Idle = 0,
    Aim = 1,
    Fire = 2,
}

/// <summary>A target entry: plain data holding a reference, copied with its owner.</summary>
[Serializable]
public sealed class TargetEntry
{
    public Transform? Target;
    public float Weight = 1f;
}

/// <summary>A slot: a struct holding a reference, copied member by member.</summary>
public struct Slot
{
    public Transform? Anchor;
    public int Count;
}

/// <summary>Something a turret can aim with, reached through the interface only.</summary>
public interface IAimSource
{
    float Power { get; }
}

/// <summary>Records creation and start steps across every fixture component, in order.</summary>
public static class Journal
{
    public static readonly List<string> Events = new();
}

public sealed class Turret : Behaviour
{
    public float Speed;
    public int Ammo = 3;
    public string Label = "";
    public bool Armed;
    public TurretMode Mode;
    public TurretMode Fallback;
    public Vector2 Size;
    public Vector3 Offset;
    public Vector4 Extra;
    public Quaternion Aim = Quaternion.Identity;
    public Color Tint = Color.White;
    public Color Glow;
    public Color Shade;
    public List<int> Counts = new();
    public float[] Weights = Array.Empty<float>();
    public Transform? Barrel;
    public Muzzle? Muzzle;
    public SceneObject? Self;
    public List<Transform> Parts = new();
    public SceneObject? Bullet;
    public Muzzle? BulletMuzzle;
    public TextAsset? Notes;
    public TargetEntry[] Targets = Array.Empty<TargetEntry>();
    public Dictionary<string, float> Ranges = new();
    public Dictionary<TurretMode, int> Stock = new();
    public Slot Home;
    public List<Slot> Slots = new();
    public IAimSource? AimSource;
    public Action? OnFired;

    public int Level { get; set; }

    public int ReadOnlyCount => Counts.Count;

    protected override void Awake() => Journal.Events.Add($"{Name}.Turret.Awake");

    protected override void Start() => Journal.Events.Add($"{Name}.Turret.Start");
}

public sealed class Muzzle : Behaviour, IAimSource
{
    public float Power { get; set; }

    public Turret? Owner;
    public SceneObject? Outside;

    protected override void Awake() => Journal.Events.Add($"{Name}.Muzzle.Awake");

    protected override void Start() => Journal.Events.Add($"{Name}.Muzzle.Start");
}

/// <summary>A plain component: no hooks, a setter that refuses some values.</summary>
public sealed class Picky : Component
{
    private int _value;

    public int Value
    {
        get => _value;
        set => _value = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "must not be negative");
    }
}

/// <summary>A component whose property refuses to be set from outside once stamped.</summary>
public sealed class Stamped : Component
{
    private int _code;

    public float Weight;

    public int Code
    {
        get => _code;
        set => _code = value == 0 ? 0 : throw new InvalidOperationException("codes are stamped, not set");
    }

    public void Stamp(int code) => _code = code;
}
