using System.Numerics;
using Raylib_cs;

namespace PigGuard.Engine;

/// <summary>
/// The mouse (or the first touch) and the keyboard from raylib, in the engine's screen pixels (origin at the
/// bottom-left, drawable pixels on high-DPI screens). Key numbers are raylib's key codes (letters and digits
/// are their upper-case ASCII codes, space 32).
/// <para>
/// raylib reads events once per frame (when the frame is presented) and compares the button with the last
/// frame, so a press and its release that both arrive within one frame are never seen by it. On X11 the device
/// also reads the X server's raw button events (<see cref="X11ClickLatch"/>): a press and release that raylib
/// missed come out as one frame with both <see cref="PointerDown"/> and <see cref="PointerUp"/> and the button not
/// held, the same shape as a scripted tap, so the game keeps one pointer path. Where the latch cannot work
/// (no X server, no libXi) a click shorter than one frame is still lost.
/// </para>
/// </summary>
public sealed class RaylibInputDevice : IInputDevice
{
    private readonly X11ClickLatch? _latch;
    // keys pressed since the last frame, from raylib's queue of key events: a press and release inside one frame
    // leaves the key's state unchanged for the polling, but its press is still queued
    private readonly HashSet<int> _keysPressed = new();
    // presses the latch saw and raylib did not, waiting for their release
    private int _unseenPresses;

    /// <summary>Made after the window is open; <paramref name="latchShortClicks"/> reads the X server's raw button events too.</summary>
    public RaylibInputDevice(bool latchShortClicks = true)
    {
        if (latchShortClicks)
            _latch = X11ClickLatch.TryOpen();
    }

    /// <summary>Whether clicks shorter than a frame are caught on this machine.</summary>
    public bool LatchesShortClicks => _latch is not null;

    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerDown { get; private set; }

    public bool PointerUp { get; private set; }

    public bool PointerInside { get; private set; }

    public Vector2 ScreenSize { get; private set; }

    public void Poll()
    {
        float renderW = Raylib.GetRenderWidth(), renderH = Raylib.GetRenderHeight();
        float screenW = Math.Max(1, Raylib.GetScreenWidth()), screenH = Math.Max(1, Raylib.GetScreenHeight());
        ScreenSize = new Vector2(renderW, renderH);
        bool touch = Raylib.GetTouchPointCount() > 0;
        var p = touch ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        // raylib reports window coordinates; the frame may have more pixels on a high-DPI screen
        p *= new Vector2(renderW / screenW, renderH / screenH);
        PointerPosition = new Vector2(p.X, renderH - p.Y);
        bool wasHeld = PointerHeld;
        PointerHeld = touch || Raylib.IsMouseButtonDown(MouseButton.Left);
        PointerDown = Raylib.IsMouseButtonPressed(MouseButton.Left) || (touch && !wasHeld);
        PointerUp = Raylib.IsMouseButtonReleased(MouseButton.Left) || (!PointerHeld && wasHeld && !PointerDown);
        PointerInside = Raylib.IsCursorOnScreen();
        FoldShortClicks();
        _keysPressed.Clear();
        for (int key = (int)Raylib.GetKeyPressed(); key != 0; key = (int)Raylib.GetKeyPressed())
            _keysPressed.Add(key);
    }

    private void FoldShortClicks()
    {
        if (_latch is null)
            return;
        _latch.Drain();
        // raw events come from the whole screen: only clicks over the window count
        if (!PointerInside || PointerDown || PointerHeld)
        {
            _unseenPresses = 0;
            return;
        }
        _unseenPresses += _latch.Presses;
        if (_unseenPresses > 0 && _latch.Releases > 0 && !PointerUp)
        {
            PointerDown = true;
            PointerUp = true;
            _unseenPresses = 0;
        }
    }

    public bool IsKeyDown(int key) => Raylib.IsKeyDown((KeyboardKey)key);

    public bool WasKeyPressed(int key) => _keysPressed.Contains(key) || Raylib.IsKeyPressed((KeyboardKey)key);
}
