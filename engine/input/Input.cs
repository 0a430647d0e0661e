using System.Numerics;

namespace PigGuard.Engine;

/// <summary>
/// The pointer and keys of the current frame, read from the device in use. The <see cref="InputSystem"/>
/// polls the device at the start of each frame, so every read during a frame sees the same values.
/// Positions are screen pixels with the origin at the bottom-left of the window.
/// </summary>
public static class Input
{
    private static IInputDevice _device = new NullInputDevice();

    static Input()
    {
        EngineStatics.RegisterReset(static () =>
        {
            _device = new NullInputDevice();
            IsPointerOverUi = false;
        });
    }

    /// <summary>The device in use. Tests and the headless mode put a <see cref="ScriptedInputDevice"/> here.</summary>
    public static IInputDevice Device
    {
        get => _device;
        set => _device = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static Vector2 PointerPosition => _device.PointerPosition;

    /// <summary>Size of the window in pixels.</summary>
    public static Vector2 ScreenSize => _device.ScreenSize;

    /// <summary>The primary button (or first touch) went down this frame, whatever it landed on.</summary>
    public static bool GetPointerDown() => _device.PointerDown;

    /// <summary>The primary button is held this frame.</summary>
    public static bool GetPointerHeld() => _device.PointerHeld;

    /// <summary>The primary button went up this frame.</summary>
    public static bool GetPointerUp() => _device.PointerUp;

    public static bool GetKey(int key) => _device.IsKeyDown(key);

    public static bool GetKeyDown(int key) => _device.WasKeyPressed(key);

    /// <summary>The pointer was over a UI element that catches the pointer when this frame's input was routed.</summary>
    public static bool IsPointerOverUi { get; internal set; }
}
