using System.Numerics;

namespace PigGuard.Engine;

/// <summary>
/// Raw input of one frame, read once at the start of the frame (<see cref="Poll"/>). The window backend reads
/// the mouse (or the first touch); tests and the headless mode script it.
/// Positions are screen pixels with the origin at the bottom-left of the window.
/// </summary>
public interface IInputDevice
{
    /// <summary>Reads the state of this frame. Called once per frame before gestures run.</summary>
    void Poll();

    /// <summary>The pointer position this frame (bottom-left origin, pixels).</summary>
    Vector2 PointerPosition { get; }

    /// <summary>The primary button (or the first touch) is held this frame.</summary>
    bool PointerHeld { get; }

    /// <summary>The primary button went down since the last frame.</summary>
    bool PointerDown { get; }

    /// <summary>The primary button went up since the last frame.</summary>
    bool PointerUp { get; }

    /// <summary>The pointer is inside the window.</summary>
    bool PointerInside { get; }

    /// <summary>Size of the screen (window) in pixels.</summary>
    Vector2 ScreenSize { get; }

    bool IsKeyDown(int key);

    bool WasKeyPressed(int key);
}
