using System.Numerics;

namespace PigGuard.Engine;

/// <summary>
/// A device driven by code, for tests and headless runs. Calls between two polls are gathered and become the
/// state of the next frame when <see cref="Poll"/> runs: a <c>Press</c> and a <see cref="Release"/>
/// before the same poll report both a down and an up in one frame, with the button no longer held
/// (a click shorter than a frame).
/// </summary>
public sealed class ScriptedInputDevice : IInputDevice
{
    private readonly HashSet<int> _keysHeld = new();
    private readonly HashSet<int> _keysPressedPending = new();
    private readonly HashSet<int> _keysPressed = new();
    private Vector2 _pendingPosition;
    private bool _pendingHeld;
    private bool _pendingDown;
    private bool _pendingUp;

    public ScriptedInputDevice(float width = 1248, float height = 2688)
    {
        ScreenSize = new Vector2(width, height);
    }

    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerDown { get; private set; }

    public bool PointerUp { get; private set; }

    public bool PointerInside { get; private set; } = true;

    /// <summary>The window size in pixels; may be changed at any time (a resize).</summary>
    public Vector2 ScreenSize { get; set; }

    /// <summary>Moves the pointer (held or not) to a screen position, bottom-left origin.</summary>
    public void MoveTo(Vector2 position) => _pendingPosition = position;

    public void MoveTo(float x, float y) => MoveTo(new Vector2(x, y));

    /// <summary>Puts the pointer at <paramref name="position"/> and presses the button.</summary>
    public void Press(Vector2 position)
    {
        _pendingPosition = position;
        if (_pendingHeld)
            return;
        _pendingHeld = true;
        _pendingDown = true;
    }

    public void Press(float x, float y) => Press(new Vector2(x, y));

    /// <summary>Lets the button go where the pointer is.</summary>
    public void Release()
    {
        if (!_pendingHeld)
            return;
        _pendingHeld = false;
        _pendingUp = true;
    }

    /// <summary>Press and release before the next poll: a click shorter than one frame.</summary>
    public void Tap(Vector2 position)
    {
        Press(position);
        Release();
    }

    /// <summary>Marks the pointer as leaving (false) or entering (true) the window.</summary>
    public void SetInside(bool inside) => PointerInside = inside;

    public void KeyDown(int key)
    {
        if (_keysHeld.Add(key))
            _keysPressedPending.Add(key);
    }

    public void KeyUp(int key) => _keysHeld.Remove(key);

    public void Poll()
    {
        PointerPosition = _pendingPosition;
        PointerHeld = _pendingHeld;
        PointerDown = _pendingDown;
        PointerUp = _pendingUp;
        _pendingDown = false;
        _pendingUp = false;
        _keysPressed.Clear();
        _keysPressed.UnionWith(_keysPressedPending);
        _keysPressedPending.Clear();
    }

    public bool IsKeyDown(int key) => _keysHeld.Contains(key);

    public bool WasKeyPressed(int key) => _keysPressed.Contains(key);
}
