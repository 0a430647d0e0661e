using System.Numerics;

namespace PigGuard.Engine;

/// <summary>
/// Passes another device through unchanged and writes down its pointer: a down, a move or an up event whenever
/// the button or the position changed since the last poll, stamped with the frame counted from the anchor.
/// Nothing is written before the anchor holds (the introduction of a level takes no input).
/// </summary>
public sealed class RecordingInputDevice : IInputDevice
{
    private readonly IInputDevice _inner;
    private readonly Func<bool>? _anchor;
    private int _frame = -1;
    private Vector2 _lastPosition = new(float.NaN, float.NaN);
    private bool _lastHeld;

    /// <param name="inner">The device that really reads the pointer.</param>
    /// <param name="anchor">Frame 0 is the first poll for which this holds; null: the first poll.</param>
    /// <param name="frameSeconds">The fixed frame length the run ticks with, written into the recording.</param>
    public RecordingInputDevice(IInputDevice inner, Func<bool>? anchor = null, float frameSeconds = InputRecording.DefaultFrameSeconds)
    {
        _inner = inner;
        _anchor = anchor;
        Recording = new InputRecording { Anchor = anchor is null ? "start" : "playing", FrameSeconds = frameSeconds };
    }

    public InputRecording Recording { get; }

    /// <summary>The frame of the last poll counted from the anchor; -1 before it.</summary>
    public int Frame => _frame;

    public Vector2 PointerPosition => _inner.PointerPosition;

    public bool PointerHeld => _inner.PointerHeld;

    public bool PointerDown => _inner.PointerDown;

    public bool PointerUp => _inner.PointerUp;

    public bool PointerInside => _inner.PointerInside;

    public Vector2 ScreenSize => _inner.ScreenSize;

    public void Poll()
    {
        _inner.Poll();
        if (_frame < 0 && _anchor is not null && !_anchor())
            return;
        _frame++;
        Recording.ScreenSize = _inner.ScreenSize;
        var p = _inner.PointerPosition;
        bool down = _inner.PointerDown, up = _inner.PointerUp, held = _inner.PointerHeld;
        var events = Recording.Events;
        if (_frame == 0 && _lastHeld != held && !down && !up)
        {
            // the anchor came in the middle of a press: it begins here for the replay
            down = held;
            up = !held;
        }
        if (down && up && !held)
        {
            // a click shorter than one frame: both in the same frame
            events.Add(new PointerEvent(_frame, PointerEventKind.Down, p));
            events.Add(new PointerEvent(_frame, PointerEventKind.Up, p));
        }
        else if (down)
        {
            if (up)
                events.Add(new PointerEvent(_frame, PointerEventKind.Up, _lastPosition));
            events.Add(new PointerEvent(_frame, PointerEventKind.Down, p));
        }
        else if (up)
        {
            if (p != _lastPosition)
                events.Add(new PointerEvent(_frame, PointerEventKind.Move, p));
            events.Add(new PointerEvent(_frame, PointerEventKind.Up, p));
        }
        else if (p != _lastPosition)
        {
            events.Add(new PointerEvent(_frame, PointerEventKind.Move, p));
        }
        _lastPosition = p;
        _lastHeld = held;
    }

    public bool IsKeyDown(int key) => _inner.IsKeyDown(key);

    public bool WasKeyPressed(int key) => _inner.WasKeyPressed(key);
}
