/*
 * Checks the PanGesture state machine against a scripted pointer and a small UI. The constructor
 * places a button and a slot, subscribes to StateUpdated and adds the pan to the static Gestures
 * list. A test then changes the device, calls Step for one frame and reads the states gathered in
 * _frame. Where the press lands matters: a button keeps it from the pan, while a slot that only
 * counts presses lets the pan have it too.
 */
using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.Engine.Tests;

public sealed class PanGestureTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly PanGesture _pan = new();
    /// <summary>
    /// Gathers reports until a test clears it, so it has to be cleared before the part whose
    /// reports are checked.
    /// </summary>
    private readonly List<string> _frame = new();
    private readonly Button _button;
    private readonly DownCounter _slot;
    private int _clicks;

    public PanGestureTests()
    {
        _button = _ui.ButtonAt("Button", 0, 0, 400, 200);
        _button.OnClick += () => _clicks++;
        // Spans x from 600 to 800, clear of the button, which ends at 400.
        _slot = _ui.ImageAt("Slot", 600, 0, 200, 200).SceneObject.AddComponent<DownCounter>();
        // Turned into text at the moment of the report; one step can bring several states, and
        // reading State afterwards would show only the last.
        _pan.StateUpdated += g => _frame.Add(g.State.ToString());
        Gestures.Add(_pan);
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Free lies far below both elements, at y 1500 against their height of 200; the other two
    /// points lie inside the element they are named for.
    /// </summary>
    private static readonly Vector2 Free = new(600, 1500);
    private static readonly Vector2 OnButton = new(100, 100);
    private static readonly Vector2 OnSlot = new(700, 100);

    // one entry per frame: what the script does before the frame; "-" is a frame with no report
    public static TheoryData<string, int, Action<ScriptedInputDevice>[], string> Sequences => new()
    {
        {
            "tap", 0, [d => d.Press(Free), d => d.Release(), _ => { }],
            "Began | EndPending Ended | Possible"
        },
        {
            "tap inside one frame", 0, [d => d.Tap(Free), _ => { }],
            "Began EndPending Ended | Possible"
        },
        {
            "drag", 0,
            [d => d.Press(Free), d => d.MoveTo(Free + new Vector2(20, 0)), _ => { }, d => d.MoveTo(Free + new Vector2(50, 30)), d => d.Release()],
            "Began | Executing | - | Executing | EndPending Ended"
        },
        {
            "drag released while moving", 0,
            [d => d.Press(Free), d => { d.MoveTo(Free + new Vector2(5, 5)); d.Release(); }],
            "Began | Executing EndPending Ended"
        },
        {
            "press on a button, dragged off and released", 0,
            [d => d.Press(OnButton), d => d.MoveTo(Free), d => d.Release(), _ => { }],
            "- | - | - | -"
        },
        {
            "press on a pointer-down slot, dragged out", 0,
            [d => d.Press(OnSlot), d => d.MoveTo(Free), d => d.Release()],
            "Began | Executing | EndPending Ended"
        },
        {
            "short move under the threshold", 20,
            [d => d.Press(Free), d => d.MoveTo(Free + new Vector2(10, 0)), d => d.Release(), _ => { }],
            "- | - | Failed | Possible"
        },
        {
            "move past the threshold", 20,
            [d => d.Press(Free), d => d.MoveTo(Free + new Vector2(12, 16)), d => d.MoveTo(Free + new Vector2(40, 16)), d => d.Release()],
            "- | Began | Executing | EndPending Ended"
        },
    };

    /// <summary>
    /// In the expected text " | " parts the frames and a space parts the reports within one frame.
    /// With a threshold of 20, the move (12, 16) has length 20 and already begins the pan, so
    /// reaching the threshold is enough. The move (10, 0) does not, and the release then gives
    /// Failed. After an end or a failure the next frame goes back to Possible.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sequences))]
    public void Reports_states_frame_by_frame(string name, int threshold, Action<ScriptedInputDevice>[] frames, string expected)
    {
        _pan.StartThreshold = threshold;
        var seen = new List<string>();
        foreach (var frame in frames)
        {
            frame(_ui.Device);
            // Cleared after the script and before the step, so it holds the reports of this frame
            // alone.
            _frame.Clear();
            _ui.Step();
            seen.Add(_frame.Count == 0 ? "-" : string.Join(" ", _frame));
        }
        Assert.True(expected == string.Join(" | ", seen), $"{name}: expected [{expected}] saw [{string.Join(" | ", seen)}]");
    }

    [Fact]
    public void Focus_follows_the_finger_and_start_focus_keeps_the_touch_down_point()
    {
        _pan.StartThreshold = 0;
        var focusAtReport = new List<Vector2>();
        // Takes the focus at each report, which the values read after the last step could not
        // show.
        _pan.StateUpdated += g => focusAtReport.Add(((PanGesture)g).Focus);
        _ui.Device.Press(Free);
        _ui.Step();
        _ui.Device.MoveTo(Free + new Vector2(30, -40));
        _ui.Step();
        _ui.Device.Release();
        _ui.Step();

        Assert.Equal(Free, _pan.StartFocus);
        Assert.Equal(Free + new Vector2(30, -40), _pan.Focus);
        // With a single move, the distance from the start and the last step are the same, so this
        // does not tell the two apart.
        Assert.Equal(new Vector2(30, -40), _pan.DeltaFocus);
        // Four reports: Began at the touch point, then Executing, EndPending and Ended, all at the
        // moved point, because the release does not change the focus.
        Assert.Equal([Free, Free + new Vector2(30, -40), Free + new Vector2(30, -40), Free + new Vector2(30, -40)], focusAtReport);
        Assert.Equal(0, _pan.TouchCount);
    }

    [Fact]
    public void A_press_on_a_button_clicks_it_and_a_press_on_a_slot_reaches_both_slot_and_pan()
    {
        _pan.StartThreshold = 0;
        _ui.Device.Press(OnButton);
        _ui.Step();
        _ui.Device.Release();
        _ui.Step();
        Assert.Equal(1, _clicks);
        // Neither the press nor the release on the button gave the pan anything to report.
        Assert.Empty(_frame);

        _ui.Device.Press(OnSlot);
        _ui.Step();
        Assert.Equal(1, _slot.Downs);
        Assert.Equal(GestureState.Began, _pan.State);
        Assert.Equal(OnSlot, _pan.StartFocus);
    }

    [Fact]
    public void Removing_or_disabling_a_pan_under_way_ends_it()
    {
        _pan.StartThreshold = 0;
        _ui.Device.Press(Free);
        _ui.Step();
        _frame.Clear();
        Gestures.Remove(_pan);
        // Remove reports the end during the call itself, with no step in between.
        Assert.Equal("EndPending Ended", string.Join(" ", _frame));
        _ui.Device.MoveTo(Free + new Vector2(50, 0));
        _ui.Step();
        // Still the two reports from the removal, so moving the finger no longer reaches the
        // removed pan.
        Assert.Equal(2, _frame.Count);

        Gestures.Add(_pan);
        // The finger is still down from before; it has to be lifted so that the next press counts
        // as a new touch.
        _ui.Device.Release();
        _ui.Step();
        _ui.Device.Press(Free);
        _ui.Step();
        _frame.Clear();
        _pan.Enabled = false;
        // Unlike removal, disabling is checked only after a further step.
        _ui.Step();
        Assert.Equal("EndPending Ended", string.Join(" ", _frame));
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_pan_goes_on()
    {
        _pan.StartThreshold = 0;
        // Added after the constructor's listener and so called after it, which is why _frame still
        // gets each state before the exception.
        _pan.StateUpdated += _ => throw new InvalidOperationException("listener broke");
        _ui.Device.Press(Free);
        _ui.Step();
        _ui.Device.MoveTo(Free + Vector2.One);
        _ui.Step();
        Assert.Equal(["Began", "Executing"], _frame);
        Assert.True(_ui.Test.Logs.Contains("listener broke"));
    }

    [Fact]
    public void Every_listed_gesture_is_processed_and_a_gesture_added_twice_runs_once()
    {
        var second = new PanGesture { StartThreshold = 0 };
        int reports = 0;
        second.StateUpdated += _ => reports++;
        Gestures.Add(second);
        Gestures.Add(second);
        _ui.Device.Tap(Free);
        _ui.Step();
        // A tap inside one frame gives three reports: Began, EndPending and Ended. Had the second
        // Add counted, there would be six.
        Assert.Equal(3, reports);
        // The pan from the constructor and this one; the repeated Add left no extra entry.
        Assert.Equal(2, Gestures.Active.Count);
    }
}
