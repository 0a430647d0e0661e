/*
 * Tests the static slots through which behaviours and managers find each other, along with the
 * teardown hook, screen scale and on-screen keyboard offered by MVBehaviour. Probe and
 * ProbeManager are minimal subclasses of the two base classes; adding one to a scene object runs
 * the base class's registration or search, and its fields record what happened. The slots are
 * static and shared by all instances, so the order in which a test creates and destroys objects
 * decides what it reads.
 */
using GameTests.Support;
using Mervane;
using Mervane.Toolwright;
using PigGuard.Engine;

namespace GameTests.Core;

public class RegistryTests : IDisposable
{
    private readonly GameTestWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Records the root manager seen at creation and counts calls of the teardown hook, so a test
    /// can still check both after the object is destroyed.
    /// </summary>
    private sealed class Probe : MVBehaviour
    {
        public int notQuittingTeardowns;
        public MVManager? mvManagerSeenAtCreation;

        protected override void Awake()
        {
            // The base call has to come first: it gives the slot its chance to be filled before
            // the next line reads it.
            base.Awake();
            mvManagerSeenAtCreation = mvManager;
        }

        protected override void OnDestroyNotQuitting() => notQuittingTeardowns++;
    }

    /// <summary>
    /// BaseManager has a teardown hook of its own, so it needs a separate probe.
    /// </summary>
    private sealed class ProbeManager : BaseManager
    {
        public int notQuittingTeardowns;

        protected override void OnDestroyNotQuitting() => notQuittingTeardowns++;
    }

    [Fact]
    public void Last_registrant_wins_and_a_destroyed_one_reads_empty()
    {
        var first = _w.Create("G1").AddComponent<global::Game>();
        var second = _w.Create("G2").AddComponent<global::Game>();
        Assert.Same(second, MVBehaviour.game);
        // Takes effect at once, so the slot can be read without a step in between.
        EngineObject.DestroyImmediate(second.SceneObject);
        Assert.Null(MVBehaviour.game); // not handed back to the first one
        Assert.True(first.IsAlive());

        var player = _w.Create("Player").AddComponent<Player>();
        var cam = _w.Create("Cam").AddComponent<Cam>();
        Assert.Same(player, MVBehaviour.player);
        Assert.Same(cam, MVBehaviour.cam);
    }

    [Fact]
    public void MVManager_slot_keeps_the_first_root_found_and_cannot_be_assigned()
    {
        var early = _w.Create("Early").AddComponent<Probe>();
        Assert.Null(early.mvManagerSeenAtCreation); // no root manager yet: stays empty

        var (_, root) = _w.Build(() => GameScene.BuildPublisher(_w));
        var late = _w.Create("Late").AddComponent<Probe>();
        Assert.Same(root, late.mvManagerSeenAtCreation);
        // The assignment is accepted but has no effect: the slot still gives the root that was
        // found first. The same holds for BaseManager below.
        MVBehaviour.mvManager = null;
        Assert.Same(root, MVBehaviour.mvManager);
        BaseManager.mvManager = null;
        Assert.Same(root, BaseManager.mvManager);

        // a second root (a reloaded scene) destroys itself and the slot stays on the first
        var duplicate = _w.Build(() => GameScene.BuildPublisher(_w));
        Assert.True(duplicate.obj.IsDestroyed);
        Assert.Same(root, MVManager.instance);
        _w.Create("Later").AddComponent<Probe>();
        Assert.Same(root, MVBehaviour.mvManager);
    }

    [Fact]
    public void Teardown_hook_runs_for_destruction_in_play_but_not_at_quit()
    {
        var inPlay = _w.Create("A").AddComponent<Probe>();
        var manager = _w.Create("M").AddComponent<ProbeManager>();
        // Destroy is carried out during the next step, so the counters are read only after it.
        EngineObject.Destroy(inPlay.SceneObject);
        EngineObject.Destroy(manager.SceneObject);
        _w.Step();
        Assert.Equal(1, inPlay.notQuittingTeardowns);
        Assert.Equal(1, manager.notQuittingTeardowns);

        var atQuit = _w.Create("B").AddComponent<Probe>();
        var managerAtQuit = _w.Create("N").AddComponent<ProbeManager>();
        // Quitting destroys the objects too, but isQuitting is set by then and the hook is left
        // out, so both counters stay at 0.
        _w.World.Quit();
        Assert.True(atQuit.IsDestroyed);
        Assert.True(atQuit.isQuitting);
        Assert.Equal(0, atQuit.notQuittingTeardowns);
        Assert.Equal(0, managerAtQuit.notQuittingTeardowns);
    }

    [Fact]
    public void BaseManager_search_finds_root_and_cross_promotion_and_repeats_while_one_is_missing()
    {
        // Builds a root without any cross-promotion object, so the search can fill only one of its
        // two slots.
        var root = _w.Build(() =>
        {
            var publisher = _w.Create("Publisher");
            var r = publisher.AddComponent<MVManager>();
            _w.Create("Mmp", publisher).AddComponent<MmpManager>();
            _w.Create("MVDataManager", publisher).AddComponent<MVDataManager>();
            return r;
        });
        var probe = _w.Create("Probe").AddComponent<ProbeManager>();
        Assert.Same(root, BaseManager.mvManager);
        Assert.Null(BaseManager.crossPromo);
        // A root manager alone is not enough: IsInit stays false while the cross-promotion slot is
        // empty.
        Assert.False(probe.IsInit());

        // an inactive cross-promotion box in a later root is found by the next manager's search
        var holder = _w.Create("Promo");
        // The holder is switched off before the box is added, so the box is inactive in the
        // hierarchy from the start and only a search that includes inactive objects finds it.
        holder.SetActive(false);
        var promo = _w.Create("Box", holder).AddComponent<Ads>();
        // Creating another manager repeats the search, because one slot was still empty.
        _w.Create("Another").AddComponent<ProbeManager>();
        Assert.Same(promo, BaseManager.crossPromo);
        // The older probe becomes initialised without any call to it, since it reads the same
        // static slots.
        Assert.True(probe.IsInit());
    }

    /// <summary>
    /// The reference is 1248 by 2688, and each axis is scaled by itself: 1080 / 1248 = 0.86538 and
    /// 1920 / 2688 = 0.71429.
    /// </summary>
    [Theory]
    [InlineData(1248, 2688, 1f, 1f)]
    [InlineData(624, 1344, 0.5f, 0.5f)]
    [InlineData(1080, 1920, 0.8653846f, 0.71428573f)]
    public void Screen_scale_is_against_the_portrait_reference(int width, int height, float w, float h)
    {
        Screen.SetSize(width, height);
        var probe = _w.Create("P").AddComponent<Probe>();
        Assert.Equal(w, probe.ScreenScaleW(), 5);
        Assert.Equal(h, probe.ScreenScaleH(), 5);
    }

    /// <summary>
    /// An expected null means the callback never ran. A confirmed empty text is different: it is
    /// reported as "".
    /// </summary>
    [Theory]
    [InlineData(OnScreenKeyboardStatus.Done, "Ana", "Ana")]
    [InlineData(OnScreenKeyboardStatus.Done, "", "")]
    [InlineData(OnScreenKeyboardStatus.Canceled, "Ana", null)]
    [InlineData(OnScreenKeyboardStatus.LostFocus, "Ana", null)]
    public void Keyboard_reports_only_a_confirmed_entry(OnScreenKeyboardStatus end, string typed, string? expected)
    {
        OnScreenKeyboard? keyboard = null;
        OnScreenKeyboardRequest? request = null;
        // Stands in for the platform keyboard and keeps both the request and the keyboard, so the
        // test can check the first and drive the second.
        OnScreenKeyboard.Provider = r =>
        {
            request = r;
            return keyboard = new OnScreenKeyboard(r.Text);
        };
        var probe = _w.Create("P").AddComponent<Probe>();
        string? received = null;
        probe.OpenKeyboard(s => received = s, "start", characterLimit: 12);
        Assert.Equal("start", request!.Text);
        Assert.Equal(12, request.CharacterLimit);
        // An open keyboard reports nothing, however many frames pass.
        _w.Steps(3);
        Assert.Null(received);
        switch (end)
        {
            case OnScreenKeyboardStatus.Done:
                keyboard!.Confirm(typed);
                break;
            case OnScreenKeyboardStatus.Canceled:
                // The text is put in before the cancel, so the test would notice if unconfirmed
                // text were passed on.
                keyboard!.Text = typed;
                keyboard.Cancel();
                break;
            default:
                keyboard!.Text = typed;
                keyboard.LoseFocus();
                break;
        }
        // The end of the entry is noticed while the world steps, not inside Confirm, Cancel or
        // LoseFocus.
        _w.Steps(2);
        Assert.Equal(expected, received);
    }

    [Fact]
    public void Keyboard_that_cannot_open_is_ignored()
    {
        var probe = _w.Create("P").AddComponent<Probe>();
        bool called = false;
        // No Provider is installed in this test, so there is no keyboard to open; the request must
        // be dropped without an exception or a callback.
        probe.OpenKeyboard(_ => called = true, "x");
        _w.Steps(3);
        Assert.False(called);
    }
}
