/*
 * Drives a scripted pointer through whole frames of a UI world and checks who receives the press:
 * a button, a pointer-down handler or the pan gesture. The constructor puts one button on the
 * canvas, counts its clicks and registers a pan beside it. Press, MoveTo and Release each change
 * the device and then run one frame, so a test reads the outcome right after the call. Click count
 * and pan state are read together, because a press taken by the UI must leave the pan untouched.
 */
using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.Engine.Tests;

public sealed class PointerRoutingTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly Button _button;
    /// <summary>
    /// With a threshold of 0 the pan begins in the frame of the press, without any movement. A pan
    /// still in Possible after a press therefore proves that something else took that press.
    /// </summary>
    private readonly PanGesture _pan = new() { StartThreshold = 0 };
    private int _clicks;

    public PointerRoutingTests()
    {
        // At scale 1 the button covers x 100 to 500 and y 100 to 300 in pointer coordinates, so
        // (300, 200) is its middle and (900, 900) is well outside.
        _button = _ui.ButtonAt("Button", 100, 100, 400, 200);
        // Registered before any listener a test adds, so it counts a click even when a later
        // listener throws or destroys the button.
        _button.OnClick += () => _clicks++;
        Gestures.Add(_pan);
    }

    public void Dispose() => _ui.Dispose();

    private void Press(float x, float y)
    {
        _ui.Device.Press(x, y);
        _ui.Step();
    }

    private void MoveTo(float x, float y)
    {
        _ui.Device.MoveTo(x, y);
        _ui.Step();
    }

    private void Release()
    {
        _ui.Device.Release();
        _ui.Step();
    }

    /// <summary>
    /// Each row holds a name, the release point, whether the button is interactable, and the
    /// expected clicks.
    /// </summary>
    public static TheoryData<string, float, float, bool, int> Releases => new()
    {
        { "let go over the button", 300, 200, true, 1 },
        { "dragged off and let go outside", 900, 900, true, 0 },
        { "not interactable", 300, 200, false, 0 },
    };

    /// <summary>
    /// The press starts inside the button at (200, 150) in each case. The pan would read Ended
    /// after the release had it begun, so Possible shows that the button kept the press, even when
    /// dragged off or not interactable.
    /// </summary>
    [Theory]
    [MemberData(nameof(Releases))]
    public void A_button_clicks_only_when_let_go_over_it_and_owns_the_press_either_way(string name, float x, float y, bool interactable, int clicks)
    {
        _button.Interactable = interactable;
        Press(200, 150);
        MoveTo(x, y);
        Release();
        Assert.True(clicks == _clicks, name);
        Assert.Equal(GestureState.Possible, _pan.State);
    }

    public static TheoryData<string, int> ChangesBetweenFrames => new()
    {
        // what changes after one frame was drawn and before the next reads the pointer, and the clicks a press on
        // the button's middle then makes
        { "nothing", 1 },
        { "a cover switched on over the button", 0 },
        { "the button switched off", 0 },
        { "the button moved away through its layout", 0 },
        { "the button's image disabled", 0 },
        { "a cover given an image", 0 },
    };

    /// <summary>
    /// Cover and Bare fill the canvas and are created after the button, so they lie over it once
    /// they have an active image. Until then neither blocks the press, which is why "nothing" still
    /// gives one click.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChangesBetweenFrames))]
    public void A_press_after_a_change_between_frames_meets_the_ui_as_it_is_now(string change, int clicks)
    {
        var cover = _ui.Element("Cover", 0, 0, 1248, 2688);
        var coverImage = cover.SceneObject.AddComponent<Image>();
        cover.SceneObject.SetActive(false);
        var bare = _ui.Element("Bare", 0, 0, 1248, 2688);
        // Lets the UI settle in its starting state first, so a layout or hit list kept from these
        // frames would be out of date after the change below.
        _ui.Steps(2);

        switch (change)
        {
            case "a cover switched on over the button": cover.SceneObject.SetActive(true); break;
            case "the button switched off": _button.SceneObject.SetActive(false); break;
            // Moves the button to x 800 to 1200 and y 2000 to 2200, so the press at (300, 200)
            // finds nothing where it used to be.
            case "the button moved away through its layout": _button.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(800, 2000); break;
            case "the button's image disabled": _button.GetComponent<Image>()!.Enabled = false; break;
            case "a cover given an image": bare.SceneObject.AddComponent<Image>(); break;
        }
        Press(300, 200);
        Release();

        Assert.True(clicks == _clicks, $"{change}: {_clicks} clicks");
        Assert.NotNull(coverImage);
    }

    [Fact]
    public void A_label_on_a_button_passes_the_press_to_the_button()
    {
        var label = _ui.Test.Create("Label", _button.SceneObject).AddComponent<TextLabel>();
        label.RectTransform.Stretch();
        label.Text = "Play";
        Press(300, 200);
        Release();
        Assert.Equal(1, _clicks);
    }

    /// <summary>
    /// The slot covers x 600 to 800 and y 100 to 300, clear of the button. Handling a pointer down
    /// does not claim the press as a button does, so the pan goes on to begin and end.
    /// </summary>
    [Fact]
    public void A_slot_gets_its_pointer_down_and_the_pan_begins_in_the_same_frame()
    {
        var slot = _ui.ImageAt("Slot", 600, 100, 200, 200).SceneObject.AddComponent<DownCounter>();
        GestureState seenBySlotFrame = GestureState.Possible;
        // Takes the pan's state only once the slot has counted its press. If the gesture were
        // updated before the slot was told, Downs would still be 0 and the value would stay
        // Possible.
        _pan.StateUpdated += g => seenBySlotFrame = slot.Downs == 1 ? g.State : seenBySlotFrame;
        Press(700, 200);
        Assert.Equal(1, slot.Downs);
        Assert.Equal(new Vector2(700, 200), slot.LastPosition);
        Assert.Equal(GestureState.Began, seenBySlotFrame);
        // Dragging off the slot and letting go must not count as another pointer down.
        MoveTo(700, 900);
        Release();
        Assert.Equal(1, slot.Downs);
        Assert.Equal(GestureState.Ended, _pan.State);
    }

    /// <summary>
    /// Press and release both arrive before a single step, so the click must not depend on seeing
    /// the pointer held in an earlier frame.
    /// </summary>
    [Fact]
    public void A_one_frame_click_still_clicks()
    {
        _ui.Device.Tap(new Vector2(300, 200));
        _ui.Step();
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void The_pressed_tint_shows_only_while_held_over_the_button()
    {
        var image = _button.GetComponent<Image>()!;
        Press(300, 200);
        Assert.Equal(_button.PressedColor, image.DrawColor);
        MoveTo(900, 900);
        Assert.Equal(_button.NormalColor, image.DrawColor);
        MoveTo(300, 200);
        Assert.Equal(_button.PressedColor, image.DrawColor);
        Release();
        Assert.Equal(_button.NormalColor, image.DrawColor);
        _button.Interactable = false;
        // No frame runs between the change and this check, so the disabled tint has to apply at
        // once.
        Assert.Equal(_button.DisabledColor, image.DrawColor);
    }

    [Fact]
    public void A_throwing_click_listener_is_logged_and_later_listeners_still_run()
    {
        int after = 0;
        _button.OnClick += () => throw new InvalidOperationException("click broke");
        _button.OnClick += () => after++;
        Press(300, 200);
        Release();
        Assert.Equal(1, _clicks);
        Assert.Equal(1, after);
        Assert.True(_ui.Test.Logs.Contains("click broke"));
    }

    /// <summary>
    /// The object vanishes while its own click is being delivered. The second press at the same
    /// point must then find no UI and reach the pan, which fails if the destroyed button is still
    /// held as the pressed target.
    /// </summary>
    [Fact]
    public void A_button_destroyed_by_its_own_click_leaves_the_next_press_working()
    {
        _button.OnClick += () => EngineObject.DestroyImmediate(_button.SceneObject);
        Press(300, 200);
        Release();
        Assert.Equal(1, _clicks);
        Press(300, 200);
        Assert.Equal(GestureState.Began, _pan.State);
        Assert.False(Input.IsPointerOverUi);
    }
}
