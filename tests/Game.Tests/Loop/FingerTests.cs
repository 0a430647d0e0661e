/*
 * Tests the tutorial hand on a level template written as JSON for each test, with a scripted
 * pointer. Start writes the template, builds the game scene on it, sets the level number and steps
 * one frame; the tests then read the Finger component, the hand object it points to and its
 * animator. A change of level replaces the map and the Finger in it, so Current looks it up afresh
 * through the game's map. xUnit makes a new instance of the class for each test case, so the world
 * and the pointer are not shared between cases.
 */
using System.Numerics;
using GameTests.Support;
using PigGuard.Engine;

namespace PigGuard.Game.Tests.Loop;

/// <summary>The tutorial hand in a level template of its own, made afresh for every level like the real ones.</summary>
public sealed class FingerTests : IDisposable
{
    private readonly GameTestWorld _w = new();
    private readonly ScriptedInputDevice _pointer = new();
    private GameScene? _scene;

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// In a raw string with two dollar signs single braces are plain JSON and double braces insert
    /// a value. The flags are spelled out as true and false because a C# bool prints as True or
    /// False, which JSON does not accept. The scale of 2 sits on Finger, the object that pulses,
    /// while the offset and the animator concern its child Hand.
    /// </summary>
    private static string Level(bool alwaysShow, bool animateFinger, bool animateClick) => $$"""
        {
          "name": "Map0",
          "components": [ { "type": "Map" } ],
          "children": [
            {
              "name": "Canvas",
              "components": [ { "type": "Canvas", "SortOrder": 3 } ],
              "children": [
                {
                  "name": "Finger",
                  "scale": [2, 2, 2],
                  "components": [
                    { "type": "RectTransform" },
                    {
                      "type": "Finger",
                      "animateFinger": {{(animateFinger ? "true" : "false")}},
                      "animateClick": {{(animateClick ? "true" : "false")}},
                      "alwaysShow": {{(alwaysShow ? "true" : "false")}},
                      "finger": { "ref": "Canvas/Finger/Hand", "component": "Transform" },
                      "offset": [40, -90, 0],
                      "clickAnimator": { "ref": "Canvas/Finger/Hand", "component": "Animator" }
                    }
                  ],
                  "children": [
                    {
                      "name": "Hand",
                      "components": [
                        { "type": "RectTransform", "SizeDelta": [120, 200] },
                        { "type": "Image" },
                        { "type": "Animator" },
                        { "type": "FingerClickAnimation" }
                      ]
                    }
                  ]
                }
              ]
            }
          ]
        }
        """;

    /// <summary>
    /// The order matters: the template has to be there before the scene is built from it, and the
    /// level number has to be set before the step, after which the tests look at the hand. There is
    /// one template, so levels 2 and 7 are played on Map0 as well.
    /// </summary>
    private Finger Start(int level, bool alwaysShow = false, bool animateFinger = true, bool animateClick = true)
    {
        _w.WriteResource("Maps/Map0.json", Level(alwaysShow, animateFinger, animateClick));
        _w.World.AddSystem(new InputSystem(_pointer));
        _scene = GameScene.Build(_w, numberMaps: 1);
        _scene.Data.SetInt(DataManager.LEVEL, level);
        _w.Step();
        return Current();
    }

    /// <summary>
    /// A Finger kept from before a level change belongs to the old map, so ask again after each
    /// change.
    /// </summary>
    private Finger Current() => _scene!.Game.map!.SceneObject.GetComponentInChildren<Finger>(true)!;

    /// <summary>
    /// Looks at the child Hand and not at the Finger object: the component stays in place while its
    /// hand is hidden.
    /// </summary>
    private static bool HandShown(Finger f) => f.finger!.SceneObject.ActiveSelf;

    [Theory]
    [InlineData(false, 1, true)]
    [InlineData(false, 2, false)]
    [InlineData(false, 7, false)]
    [InlineData(true, 1, true)]
    [InlineData(true, 2, true)]
    [InlineData(true, 7, true)]
    public void the_hand_shows_on_the_first_level_only_unless_always_shown(bool alwaysShow, int level, bool shown)
    {
        var finger = Start(level, alwaysShow);
        Assert.Equal(shown, HandShown(finger));
    }

    [Fact]
    public void each_new_level_decides_again_so_the_hand_leaves_with_the_first_win()
    {
        var finger = Start(1);
        Assert.True(HandShown(finger));
        // The states are set directly instead of playing the level. The win moves the level on
        // from 1 to 2 and home brings a new map; had the number stayed at 1, the new hand would
        // show.
        _scene!.Game.state = global::Game.States.Playing;
        _scene.Game.state = global::Game.States.Win;
        _scene.Game.state = global::Game.States.Home;
        _w.Step();
        Assert.NotSame(finger, Current());
        Assert.False(HandShown(Current()));
    }

    [Fact]
    public void the_pulse_grows_by_015_in_075_s_linearly_and_comes_back_without_a_jump()
    {
        var finger = Start(1);
        // one frame of the pulse has run: it grows from the template's scale of 2
        Assert.Equal(2.004f, finger.Transform.LocalScale.X, 4);
        // 150 frames of 0.02 s are 3 s, two full pulses of 1.5 s, so the samples hold both a
        // highest and a lowest point wherever the pulse began.
        var samples = new List<float>();
        for (int i = 0; i < 150; i++)
        {
            samples.Add(finger.Transform.LocalScale.X);
            _w.Step();
        }
        float max = samples.Max(), min = samples.Min();
        // The peak comes after 37.5 frames, between two samples, so the highest sample is about
        // 2.148 and is compared to two decimals.
        Assert.Equal(2.15f, max, 2);
        Assert.Equal(2f, min, 2);
        // linear: every frame moves the same 0.15 / (0.75 s / 0.02 s) = 0.004, apart from the turns
        var steps = samples.Zip(samples.Skip(1), (a, b) => MathF.Abs(b - a)).ToArray();
        Assert.All(steps, d => Assert.True(d <= 0.0041f, $"a jump of {d}"));
        // 150 samples give 149 differences. Only those across a turn differ from 0.004, because
        // the pulse goes partly up and partly down within that frame, and the bound leaves room
        // for them.
        Assert.True(steps.Count(d => MathF.Abs(d - 0.004f) < 2e-4f) > 130);
        // 0.75 s up, 0.75 s down: 1.5 s after a low point it is low again
        int low = Array.FindIndex(samples.ToArray(), v => v < 2.002f);
        // 2.002 is half a frame's growth above the lowest scale, so only a sample right at the
        // bottom counts as low. The second condition keeps the indexes used below inside the list.
        Assert.True(low >= 0 && low + 75 < samples.Count);
        // Half of the pulse is 37.5 frames, so the value at the peak is taken as the mean of
        // samples 37 and 38 after the low one.
        Assert.Equal(2.15f, samples[low + 37] + (samples[low + 38] - samples[low + 37]) * 0.5f, 2);
    }

    [Fact]
    public void without_the_pulse_the_hand_keeps_its_scale()
    {
        var finger = Start(1, animateFinger: false);
        // One second lies beyond the peak at 0.75 s and before the return at 1.5 s, so a running
        // pulse would show in the scale.
        _w.Advance(1f);
        Assert.Equal(new Vector3(2f), finger.Transform.LocalScale);
    }

    private static void AssertAt(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(true, "Click")]
    [InlineData(false, "Idle")]
    public void the_hand_follows_the_pointer_with_its_offset_and_a_tap_plays_the_click_only_when_asked(bool animateClick, string stateAfterTap)
    {
        var finger = Start(1, animateClick: animateClick);
        // With the offset of (40, -90) the hand belongs at 300 + 40 = 340 and 900 - 90 = 810.
        _pointer.MoveTo(300f, 900f);
        _w.Step();
        AssertAt(new Vector3(340f, 810f, 0f), finger.finger!.Position);
        // The tap also moves the pointer, so the hand has to follow to (540, 1110) in both cases;
        // only the animator's state depends on animateClick.
        _pointer.Tap(new Vector2(500f, 1200f));
        _w.Step();
        AssertAt(new Vector3(540f, 1110f, 0f), finger.finger.Position);
        Assert.Equal(stateAfterTap, finger.clickAnimator!.CurrentState);
    }
}
