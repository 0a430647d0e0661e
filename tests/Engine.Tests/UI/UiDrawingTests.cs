/*
 * Checks what the UI draws, and in which order, by running frames against a recording backend and
 * comparing its list of calls. The screen is half the reference size, so canvas units become half
 * as many pixels in the expected strings. A frame goes through pointer routing, behaviour updates
 * and then drawing, and several tests change the UI between or inside those stages. The line
 * breaking used for labels is also tested on its own, and a small behaviour runs a change from
 * inside Update.
 */
using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.Engine.Tests;

public sealed class UiDrawingTests : IDisposable
{
    /// <summary>
    /// 624 is half of 1248 and 1344 half of 2688, giving a scale of 0.5. The backend below must
    /// report the same size.
    /// </summary>
    private readonly UiFixture _ui = new(624, 1344);
    private readonly RecordingBackend _backend = new() { ScreenWidth = 624, ScreenHeight = 1344 };

    public UiDrawingTests()
    {
        _ui.World.AddSystem(new RenderSystem(_backend));
        // This switch is static and one test turns it on, so it is reset here to keep marker
        // rectangles out of the other tests' lists.
        Gestures.ShowTouchMarkers = false;
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Returns the backend's live list, so compare it before running another frame.
    /// </summary>
    private List<string> Frame()
    {
        _ui.Step();
        return _backend.Calls;
    }

    /// <summary>
    /// The camera is what adds "3d" and "end3d"; tests without one expect only UI calls and "end".
    /// Child comes between Back and Front although both of those sit directly on the canvas,
    /// because a parent's whole subtree is drawn before its next sibling. The inactive element
    /// leaves no entry.
    /// </summary>
    [Fact]
    public void Draws_parents_before_children_and_earlier_siblings_first_after_the_3d_pass()
    {
        var camera = _ui.Test.Create("Camera").AddComponent<Camera>();
        var back = _ui.ImageAt("Back", 0, 0, 600, 600);
        back.Color = new Color(0.1f, 0, 0);
        var child = _ui.ImageAt("Child", 100, 100, 100, 100, back.SceneObject);
        child.Color = new Color(0.2f, 0, 0);
        _ui.ImageAt("Front", 400, 400, 400, 400).Color = new Color(0.3f, 0, 0);
        _ui.ImageAt("Gone", 0, 0, 10, 10).SceneObject.SetActive(false);

        Assert.Equal(
            ["3d", "end3d", "rect 0,0 300x300 0.1 r0", "rect 50,50 50x50 0.2 r0", "rect 200,200 200x200 0.3 r0", "end"],
            Frame());
        Assert.NotNull(camera);
    }

    /// <summary>
    /// Frames run between the steps, so whatever the drawing remembers about an element must follow
    /// as its graphics are added and destroyed. The second image takes over without being touched
    /// itself.
    /// </summary>
    [Fact]
    public void An_element_whose_graphics_come_and_go_between_frames_draws_the_one_it_has_now()
    {
        _ui.Test.Create("Camera").AddComponent<Camera>();
        var element = _ui.Element("Slot", 0, 0, 100, 100);
        Assert.Equal(["3d", "end3d", "end"], Frame());

        var first = element.SceneObject.AddComponent<Image>();
        first.Color = new Color(0.1f, 0, 0);
        Assert.Equal(["3d", "end3d", "rect 0,0 50x50 0.1 r0", "end"], Frame());

        // a second graphic is not drawn while the first is there; it is once the first is gone
        element.SceneObject.AddComponent<Image>().Color = new Color(0.2f, 0, 0);
        Assert.Equal(["3d", "end3d", "rect 0,0 50x50 0.1 r0", "end"], Frame());
        EngineObject.DestroyImmediate(first);
        Assert.Equal(["3d", "end3d", "rect 0,0 50x50 0.2 r0", "end"], Frame());

        // a child made later is laid out inside it and drawn over it
        var inner = _ui.ImageAt("Inner", 10, 10, 20, 20, element.SceneObject);
        inner.Color = new Color(0.3f, 0, 0);
        Assert.Equal(["3d", "end3d", "rect 0,0 50x50 0.2 r0", "rect 5,5 10x10 0.3 r0", "end"], Frame());
    }

    /// <summary>
    /// Red identifies the element: 0.1 parent, 0.2 child, 0.3 filler, 0.4 hidden, 0.5 off, 0.6 the
    /// image added to the bare element. That last one comes before the filler because the filler is
    /// its child. The moved child keeps its local offset of 20 units, so it lands at 150 + 10 = 160
    /// pixels, and it follows the filler as a later sibling.
    /// </summary>
    public static TheoryData<string, string[]> ChangesInUpdate => new()
    {
        // what a behaviour does in Update, between the pointer routing's layout and the drawing, and what is drawn
        { "nothing", ["rect 0,0 100x100 0.1 r0", "rect 10,10 20x20 0.2 r0", "rect 150,150 5x5 0.3 r0"] },
        { "switch on a hidden element", ["rect 0,0 100x100 0.1 r0", "rect 10,10 20x20 0.2 r0", "rect 150,150 5x5 0.3 r0", "rect 200,200 5x5 0.4 r0"] },
        { "enable an image that was off", ["rect 0,0 100x100 0.1 r0", "rect 10,10 20x20 0.2 r0", "rect 150,150 5x5 0.3 r0", "rect 250,250 5x5 0.5 r0"] },
        { "give the bare element an image", ["rect 0,0 100x100 0.1 r0", "rect 10,10 20x20 0.2 r0", "rect 150,150 5x5 0.6 r0", "rect 150,150 5x5 0.3 r0"] },
        { "grow the bare element", ["rect 0,0 100x100 0.1 r0", "rect 10,10 20x20 0.2 r0", "rect 150,150 20x20 0.3 r0"] },
        { "move the child under the bare element", ["rect 0,0 100x100 0.1 r0", "rect 150,150 5x5 0.3 r0", "rect 160,160 20x20 0.2 r0"] },
        { "switch the child off", ["rect 0,0 100x100 0.1 r0", "rect 150,150 5x5 0.3 r0"] },
    };

    [Theory]
    [MemberData(nameof(ChangesInUpdate))]
    public void A_change_made_in_update_is_drawn_in_the_same_frame(string change, string[] expected)
    {
        _ui.Test.Create("Camera").AddComponent<Camera>();
        var parent = _ui.ImageAt("Parent", 0, 0, 200, 200);
        parent.Color = new Color(0.1f, 0, 0);
        var child = _ui.ImageAt("Child", 20, 20, 40, 40, parent.SceneObject);
        child.Color = new Color(0.2f, 0, 0);
        var bare = _ui.Element("Bare", 300, 300, 10, 10);
        // Stretched over the bare element, which draws nothing itself, so the filler's rectangle
        // shows the bare element's size. Growing that to 40 units must give 20 pixels here in the
        // same frame.
        var filler = _ui.ImageAt("Filler", 0, 0, 0, 0, bare.SceneObject);
        filler.RectTransform.Stretch();
        filler.Color = new Color(0.3f, 0, 0);
        var hidden = _ui.ImageAt("Hidden", 400, 400, 10, 10);
        hidden.Color = new Color(0.4f, 0, 0);
        hidden.SceneObject.SetActive(false);
        var off = _ui.ImageAt("Off", 500, 500, 10, 10);
        off.Color = new Color(0.5f, 0, 0);
        off.Enabled = false;
        // Draws the starting state once, so the change later meets a UI that has already been laid
        // out.
        Frame();

        var actor = _ui.Test.Create("Actor").AddComponent<UpdateAction>();
        actor.Action = change switch
        {
            "switch on a hidden element" => () => hidden.SceneObject.SetActive(true),
            "enable an image that was off" => () => off.Enabled = true,
            "give the bare element an image" => () => bare.SceneObject.AddComponent<Image>().Color = new Color(0.6f, 0, 0),
            "grow the bare element" => () => bare.SizeDelta = new Vector2(40, 40),
            "move the child under the bare element" => () => child.Transform.SetParent(bare.Transform, false),
            "switch the child off" => () => child.SceneObject.SetActive(false),
            _ => () => { },
        };
        // the actor starts in the next frame and acts in the one after
        Frame();
        // Drops the previous frame's calls, so they cannot pass for the result of the frame under
        // test.
        _backend.Calls.Clear();
        Assert.Equal(["3d", "end3d", .. expected, "end"], Frame());
    }

    /// <summary>
    /// The sprite's pixel rectangle is passed on as it is. The raw image's UV rectangle is scaled
    /// by the 256x128 texture, giving x 128 and size 128x64. V counts from the bottom while the
    /// source counts from the top, so y is (1 - 0.5 - 0.5) * 128 = 0.
    /// </summary>
    [Fact]
    public void A_sprite_draws_its_part_of_the_texture_and_a_raw_image_its_uv_rectangle()
    {
        var texture = new Texture(256, 128, "atlas");
        _ui.ImageAt("Icon", 0, 0, 200, 100).Sprite = new Sprite(texture, new Rect(0, 64, 128, 64));
        var raw = _ui.Element("Raw", 200, 0, 200, 100).SceneObject.AddComponent<RawImage>();
        raw.Texture = texture;
        raw.UvRect = new Rect(0.5f, 0.5f, 0.5f, 0.5f);
        Assert.Equal(["tex atlas 0,64 128x64 -> 0,0 100x50", "tex atlas 128,0 128x64 -> 100,0 100x50", "end"], Frame());
    }

    /// <summary>
    /// The y given is the top of the text, with y pointing up. Centred, x is 50 + (200 - 20) / 2 =
    /// 140 and y is 100 + 20 / 2 = 110. At the lower right, x is 250 - 20 = 230 and y is 50 + 20 =
    /// 70.
    /// </summary>
    public static TheoryData<TextAlignment, string> Alignments => new()
    {
        // label 400x200 canvas units at (100, 100): 200x100 px at (50, 50); 40 units text = 20 px; "Hi" is 20 px wide
        { TextAlignment.UpperLeft, "text 'Hi' 50,150 20" },
        { TextAlignment.MiddleCenter, "text 'Hi' 140,110 20" },
        { TextAlignment.LowerRight, "text 'Hi' 230,70 20" },
    };

    [Theory]
    [MemberData(nameof(Alignments))]
    public void Text_lines_up_in_its_rectangle(TextAlignment alignment, string expected)
    {
        var label = _ui.Element("Label", 100, 100, 400, 200).SceneObject.AddComponent<TextLabel>();
        label.Text = "Hi";
        label.FontSize = 40;
        label.Alignment = alignment;
        Assert.Equal([expected, "end"], Frame());
    }

    /// <summary>
    /// The first line's top is the label's top, 200 pixels, and the next line is one text size
    /// lower at 180. Scaling by 0.5 about the bottom-left pivot halves both the top and the text
    /// size, to 100 and 10.
    /// </summary>
    [Fact]
    public void A_scaled_label_shrinks_its_text_and_a_long_text_wraps_between_words()
    {
        var label = _ui.Element("Label", 0, 0, 200, 400).SceneObject.AddComponent<TextLabel>();
        label.Text = "one two three";
        label.FontSize = 40;
        label.Alignment = TextAlignment.UpperLeft;
        // 100 px wide, 20 px text: 10 px a character, "one two" is 70, "one two three" 130
        Assert.Equal(["text 'one two' 0,200 20", "text 'three' 0,180 20", "end"], Frame());

        label.Wrap = false;
        label.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        Assert.Equal(["text 'one two three' 0,100 10", "end"], Frame());
    }

    /// <summary>
    /// Right alignment makes each line's width visible in its x: 100 - 70 = 30 and 100 - 50 = 50.
    /// At half scale the label is 50 pixels wide and a character 5, so x becomes 15 and 25 with the
    /// same breaks. At 300 units the width is 150 pixels, the full 130 fits, and x is 20.
    /// </summary>
    [Fact]
    public void A_wrapped_label_keeps_its_lines_while_it_scales_with_its_element_and_breaks_them_again_when_its_width_changes()
    {
        var label = _ui.Element("Label", 0, 0, 200, 400).SceneObject.AddComponent<TextLabel>();
        label.Text = "one two three";
        label.FontSize = 40;
        label.Alignment = TextAlignment.UpperRight;
        Assert.Equal(["text 'one two' 30,200 20", "text 'three' 50,180 20", "end"], Frame());

        // a button popping in: text and width shrink together, the same words stay on the same lines
        label.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        Assert.Equal(["text 'one two' 15,100 10", "text 'three' 25,90 10", "end"], Frame());
        label.Transform.LocalScale = Vector3.One;
        Assert.Equal(["text 'one two' 30,200 20", "text 'three' 50,180 20", "end"], Frame());

        // wider at the same text size: all on one line
        label.GetComponent<RectTransform>()!.SizeDelta = new Vector2(300, 400);
        Assert.Equal(["text 'one two three' 20,200 20", "end"], Frame());
    }

    /// <summary>
    /// The marker is a 48 pixel square turned by 45 degrees and centred on the pointer, so its
    /// corner is at 300 - 24 = 276. The press is held through the first two frames, which shows
    /// that the switch alone makes the marker appear.
    /// </summary>
    [Fact]
    public void Touch_markers_are_drawn_over_the_ui_only_while_switched_on_and_held()
    {
        _ui.ImageAt("Panel", 0, 0, 100, 100);
        _ui.Device.Press(300, 300);
        Assert.Equal(["rect 0,0 50x50 1 r0", "end"], Frame());
        Gestures.ShowTouchMarkers = true;
        Assert.Equal(["rect 0,0 50x50 1 r0", "rect 276,276 48x48 1 r45", "end"], Frame());
        _ui.Device.Release();
        Assert.Equal(["rect 0,0 50x50 1 r0", "end"], Frame());
    }
}

public sealed class TextLayoutTests
{
    /// <summary>
    /// Widths are in characters, as the test measures by string length. "a b" is exactly 3 wide and
    /// still fits, a word longer than the width stays whole on its own line, and runs of spaces
    /// vanish when wrapping. Without wrapping the width is ignored, and an empty text still gives
    /// one empty line.
    /// </summary>
    public static TheoryData<string, bool, float, string[]> Cases => new()
    {
        { "short", true, 100, ["short"] },
        { "a b c d", true, 3, ["a b", "c d"] },
        { "toolongword fits", true, 5, ["toolongword", "fits"] },
        { "line one\nline two", false, 1, ["line one", "line two"] },
        { "  spaced   words ", true, 6, ["spaced", "words"] },
        { "", true, 10, [""] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Breaks_at_newlines_and_between_words_never_inside_one(string text, bool wrap, float width, string[] expected)
    {
        var lines = new List<string>();
        // The lines are added to the list passed in, not returned.
        TextLayout.BreakLines(text, wrap, width, s => s.Length, lines);
        Assert.Equal(expected, lines);
    }
}

/// <summary>Runs an action once, in its second Update.</summary>
public sealed class UpdateAction : Behaviour
{
    private int _updates;

    public Action? Action { get; set; }

    protected override void Update()
    {
        // Counts each Update and compares for equality, so later updates do not repeat the action.
        // With no action set, nothing happens.
        if (++_updates == 2)
            Action?.Invoke();
    }
}
