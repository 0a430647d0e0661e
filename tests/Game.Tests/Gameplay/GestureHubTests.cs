/*
 * Checks how MouseManager turns the pan gesture into its begin, execute and end events, each
 * followed by a callback without arguments. The hub looks at the game state as each report arrives
 * and passes it on only while the state is Playing. Tests start play, attach Record to the hub,
 * move the scripted pointer and compare the order of names.
 */
using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.Game.Tests.Gameplay;

public sealed class GestureHubTests
{
    /// <summary>
    /// The returned list is live: the handlers stay attached and go on adding names, so a test can
    /// check it several times during one gesture.
    /// </summary>
    private static List<string> Record(MouseManager hub)
    {
        var seen = new List<string>();
        hub.OnGestureBegin += p => seen.Add("Begin");
        hub.OnGestureBeginCallback += () => seen.Add("BeginCallback");
        hub.OnGestureExecute += p => seen.Add("Execute");
        hub.OnGestureExecuteCallback += () => seen.Add("ExecuteCallback");
        hub.OnGestureEnd += p => seen.Add("End");
        hub.OnGestureEndCallback += () => seen.Add("EndCallback");
        return seen;
    }

    [Fact]
    public void a_drag_during_play_raises_begin_execute_pairs_and_end_in_order()
    {
        using var f = new PlayFixture();
        f.Play();
        var seen = Record(f.Hub);
        var focus = new List<Vector2>();
        f.Hub.OnGestureExecute += p => focus.Add(((PanGesture)p).Focus);

        f.Drag(new(100, 100), new(120, 100), new(140, 110));

        Assert.Equal(new[] { "Begin", "BeginCallback", "Execute", "ExecuteCallback", "Execute", "ExecuteCallback", "End", "EndCallback" }, seen);
        // The touch-down point (100, 100) is missing because it arrives as a begin. Only the two
        // moves count as execute reports.
        Assert.Equal(new[] { new Vector2(120, 100), new Vector2(140, 110) }, focus);
        Assert.Equal(new Vector2(140, 110), f.Hub.GetPanFocusPos());
        Assert.False(Gestures.ShowTouchMarkers);
    }

    [Fact]
    public void a_tap_raises_begin_at_touch_down_and_end_at_release()
    {
        using var f = new PlayFixture();
        f.Play();
        var seen = Record(f.Hub);

        f.Pointer.Press(new Vector2(300, 400));
        f.Step();
        // Begin is raised without any movement, so the pan needs no minimum distance to start.
        Assert.Equal(new[] { "Begin", "BeginCallback" }, seen);
        f.Pointer.Release();
        f.Step();

        Assert.Equal(new[] { "Begin", "BeginCallback", "End", "EndCallback" }, seen);
    }

    [Theory]
    [InlineData(global::Game.States.Home)]
    [InlineData(global::Game.States.Lose)]
    [InlineData(global::Game.States.Win)]
    public void outside_play_the_finger_raises_nothing(global::Game.States state)
    {
        using var f = new PlayFixture();
        f.Game.state = state;
        var seen = Record(f.Hub);

        f.Drag(new(100, 100), new(150, 150), new(200, 200));

        Assert.Empty(seen);
    }

    [Fact]
    public void a_pan_under_way_when_play_ends_delivers_its_begin_but_no_end()
    {
        using var f = new PlayFixture();
        f.Play();
        var seen = Record(f.Hub);

        f.Pointer.Press(new Vector2(100, 100));
        f.Step();
        f.Game.state = global::Game.States.Lose;
        f.Pointer.MoveTo(new Vector2(150, 100));
        f.Step();
        f.Pointer.Release();
        f.Step();

        // The state is checked for each report, so neither the move nor the release gets through.
        // Listeners must therefore cope with a begin that has no end.
        Assert.Equal(new[] { "Begin", "BeginCallback" }, seen);
    }

    [Fact]
    public void events_without_listeners_are_skipped_silently()
    {
        using var f = new PlayFixture();
        f.Play();

        f.Drag(new(100, 100), new(150, 150));

        // Raising an event that has no subscriber must not throw, and a failure logged at Error
        // level or above would show up here.
        Assert.DoesNotContain(f.W.Logs.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void a_hub_that_is_gone_hears_nothing_and_its_successor_hears_the_finger_alone()
    {
        using var f = new PlayFixture();
        f.Play();
        var old = Record(f.Hub);
        int before = Gestures.Active.Count;
        EngineObject.Destroy(f.Hub.SceneObject);
        f.Step();
        // The list of active gestures is static and outlives the hub, so a destroyed hub has to
        // take its own gesture out of it.
        Assert.Equal(before - 1, Gestures.Active.Count);
        var next = f.Add<MouseManager>("MouseManager");
        var seen = Record(next);

        f.Drag(new(100, 100), new(150, 150));

        // The old handlers were never detached, so their empty list shows that the destroyed hub
        // itself no longer raises events.
        Assert.Empty(old);
        Assert.Equal(new[] { "Begin", "BeginCallback", "Execute", "ExecuteCallback", "End", "EndCallback" }, seen);
    }
}
