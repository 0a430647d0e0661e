namespace PigGuard.Engine;

/// <summary>
/// The global list of active gesture recognisers and the switch for on-screen touch markers. The
/// <see cref="InputSystem"/> of the running world processes every listed recogniser once per frame, in the
/// order they were added. Adding or removing during processing takes effect from the next frame.
/// </summary>
public static class Gestures
{
    private static readonly List<Gesture> _active = new();
    private static Gesture[] _snapshot = new Gesture[4];

    static Gestures()
    {
        EngineStatics.RegisterReset(static () =>
        {
            _active.Clear();
            Array.Clear(_snapshot);
            ShowTouchMarkers = true;
        });
    }

    public static IReadOnlyList<Gesture> Active => _active;

    /// <summary>Draws a marker under every touch when on (the default). Turn it off for the game.</summary>
    public static bool ShowTouchMarkers { get; set; } = true;

    /// <summary>Adds a recogniser to the list; adding one already listed does nothing.</summary>
    public static void Add(Gesture gesture)
    {
        ArgumentNullException.ThrowIfNull(gesture);
        if (!_active.Contains(gesture))
            _active.Add(gesture);
    }

    /// <summary>Takes a recogniser off the list; a pan under way is cancelled.</summary>
    public static bool Remove(Gesture gesture)
    {
        if (!_active.Remove(gesture))
            return false;
        gesture.Cancel();
        return true;
    }

    /// <summary>Feeds one frame of pointer input to every listed recogniser.</summary>
    internal static void Process(in PointerSample pointer)
    {
        int count = _active.Count;
        if (_snapshot.Length < count)
            _snapshot = new Gesture[Math.Max(count, _snapshot.Length * 2)];
        _active.CopyTo(_snapshot);
        for (int i = 0; i < count; i++)
        {
            var g = _snapshot[i];
            _snapshot[i] = null!;
            g.Process(pointer);
        }
    }
}
