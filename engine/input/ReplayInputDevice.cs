using System.Numerics;

namespace PigGuard.Engine;

/// <summary>
/// Plays a recording back as the pointer: at each poll, the events stamped with that frame (counted from the
/// anchor) become the frame's state, exactly as the recorded device reported them. Before the anchor holds the
/// pointer rests, unpressed, where the recording starts. Positions are scaled when the screen differs in size from
/// the recorded one (then the run is no longer bit for bit the recorded one). Keys are never pressed.
/// </summary>
public sealed class ReplayInputDevice : IInputDevice
{
    private readonly InputRecording _recording;
    private readonly Func<bool>? _anchor;
    private int _frame = -1;
    private int _next;
    private Vector2 _scale = Vector2.One;

    /// <param name="recording">The events to play.</param>
    /// <param name="anchor">Frame 0 is the first poll for which this holds; null: the first poll.</param>
    /// <param name="screenSize">The screen the replay runs on; null: the recorded one.</param>
    public ReplayInputDevice(InputRecording recording, Func<bool>? anchor = null, Vector2? screenSize = null)
    {
        _recording = recording;
        _anchor = anchor;
        ScreenSize = screenSize ?? recording.ScreenSize;
        if (recording.Events.Count > 0)
            PointerPosition = recording.Events[0].Position * _scale;
    }

    /// <summary>The frame of the last poll counted from the anchor; -1 before it.</summary>
    public int Frame => _frame;

    /// <summary>Every event has been played.</summary>
    public bool Finished => _next >= _recording.Events.Count;

    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerDown { get; private set; }

    public bool PointerUp { get; private set; }

    public bool PointerInside => true;

    /// <summary>The screen the replay runs on; positions are scaled from the recorded size to it.</summary>
    public Vector2 ScreenSize
    {
        get;
        set
        {
            field = value;
            _scale = new Vector2(value.X / _recording.ScreenSize.X, value.Y / _recording.ScreenSize.Y);
        }
    }

    public void Poll()
    {
        PointerDown = false;
        PointerUp = false;
        if (_frame < 0 && _anchor is not null && !_anchor())
            return;
        _frame++;
        var events = _recording.Events;
        while (_next < events.Count && events[_next].Frame <= _frame)
        {
            var e = events[_next++];
            PointerPosition = e.Position * _scale;
            switch (e.Kind)
            {
                case PointerEventKind.Down:
                    PointerDown = true;
                    PointerHeld = true;
                    break;
                case PointerEventKind.Up:
                    PointerUp = true;
                    PointerHeld = false;
                    break;
            }
        }
    }

    public bool IsKeyDown(int key) => false;

    public bool WasKeyPressed(int key) => false;
}
