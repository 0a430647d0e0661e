using System.Numerics;
using Raylib_cs;

namespace PigGuard.Engine;

/// <summary>
/// The mouse (or the first touch) and the keyboard from raylib, in the engine's screen pixels (origin at the
/// bottom-left, drawable pixels on high-DPI screens). Key numbers are raylib's key codes (letters and digits
/// are their upper-case ASCII codes, space 32).
/// <para>
/// raylib reads events once per frame (when the frame is presented) and compares the button with the last
/// frame, so a press and its release that both arrive within one frame are never seen; the operating system's
/// events are not reachable through raylib to latch them. In practice a click shorter than one frame
/// (about 16 ms at 60 Hz) is lost; scripted input must hold the button for at least 30 ms.
/// </para>
/// </summary>
public sealed class RaylibInputDevice : IInputDevice
{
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
    }

    public bool IsKeyDown(int key) => Raylib.IsKeyDown((KeyboardKey)key);

    public bool WasKeyPressed(int key) => Raylib.IsKeyPressed((KeyboardKey)key);
}
