using System.Numerics;

namespace PigGuard.Engine;

/// <summary>A device that never reports anything: the pointer rests at the origin and no button is ever pressed.</summary>
public sealed class NullInputDevice : IInputDevice
{
    public NullInputDevice(Vector2? screenSize = null)
    {
        ScreenSize = screenSize ?? new Vector2(1248, 2688);
    }

    public Vector2 PointerPosition => Vector2.Zero;

    public bool PointerHeld => false;

    public bool PointerDown => false;

    public bool PointerUp => false;

    public bool PointerInside => false;

    public Vector2 ScreenSize { get; set; }

    public void Poll()
    {
    }

    public bool IsKeyDown(int key) => false;

    public bool WasKeyPressed(int key) => false;
}
