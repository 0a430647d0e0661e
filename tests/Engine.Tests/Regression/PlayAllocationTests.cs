/*
 * Measures the bytes allocated by whole engine frames and expects exactly zero. Each test builds a
 * small scene, runs the path once or more so that lists, caches and compiled code are in place,
 * and then passes the same work to AllocatedBy. It also checks a counter or a result afterwards,
 * because a path that silently did nothing would allocate nothing too. The two nested behaviours
 * supply the repeating timer and the contact count.
 */
using System.Numerics;
using PigGuard.Engine;
using PigGuard.Engine.Tests.Physics;

namespace PigGuard.Engine.Tests.Regression;

/// <summary>
/// Frames of the paths a level takes again and again (timed calls, contacts beginning, a button pressed with its label
/// on screen, a scene search into a kept list) allocate nothing once they ran once: a garbage collection in the middle
/// of a shot is a visible hitch. Bytes are counted on this thread, which runs the whole frame.
/// </summary>
public sealed class PlayAllocationTests
{
    /// <summary>
    /// The caller creates the delegate before this method reads the counter, so the delegate and
    /// its closure aren't part of the result. Work done on other threads wouldn't be counted.
    /// </summary>
    private static long AllocatedBy(Action frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        frames();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void delayed_calls_that_arm_again_allocate_nothing_once_warm()
    {
        using var t = new TestWorld();
        var scaled = t.Create("Scaled").AddComponent<Rearming>();
        var real = t.Create("Real").AddComponent<Rearming>();
        real.RealTime = true;
        t.Step();
        scaled.Arm();
        real.Arm();
        t.Steps(50);
        // The 50 warm-up frames have already fired both timers, so the count is taken as a
        // difference from here.
        int before = scaled.Calls + real.Calls;

        long bytes = AllocatedBy(() => t.Steps(200));

        Assert.Equal(0, bytes);
        // every 0.1 s, resumed at a frame boundary: one call per 5 or 6 frames each
        Assert.InRange(scaled.Calls + real.Calls - before, 2 * 33, 2 * 41);
    }

    [Fact]
    public void a_ball_dropped_again_reports_its_contact_without_allocating()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var (ball, body) = f.Ball(new Vector3(0, 2, 0));
        var counter = ball.AddComponent<ContactCounter>();
        f.Steps(1);
        // Velocity is cleared along with the position. Otherwise the ball would start with the
        // speed left from the last drop and the runs wouldn't be alike.
        void Drop()
        {
            ball.Transform.Position = new Vector3(0, 2, 0);
            body.Velocity = Vector3.Zero;
            f.Steps(60);
        }
        Drop();
        Drop();
        int before = counter.Contacts;

        // Two earlier drops warmed up both the first contact and the repeated one, so this third
        // drop shows the steady state.
        long bytes = AllocatedBy(Drop);

        Assert.Equal(0, bytes);
        Assert.True(counter.Contacts > before, "the third drop met the floor");
    }

    [Fact]
    public void a_labelled_button_clicked_again_allocates_nothing()
    {
        using var ui = new UiFixture();
        ui.World.AddSystem(new RenderSystem(new NullGraphicsBackend(1248, 2688)));
        var button = ui.ButtonAt("Submit", 100, 100, 400, 200);
        var label = ui.Test.Create("Label", button.SceneObject);
        var rt = label.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        label.AddComponent<TextLabel>().Text = "Submit";
        int clicks = 0;
        button.OnClick += () => clicks++;
        button.OnClick += () => clicks++;
        // Press and release are each followed by frames, because the input has to be seen held and
        // then let go for a click to count.
        void Click()
        {
            ui.Device.Press(300, 200);
            ui.Steps(2);
            ui.Device.Release();
            ui.Steps(2);
        }
        ui.Step();
        Click();

        long bytes = AllocatedBy(() =>
        {
            Click();
            Click();
        });

        Assert.Equal(0, bytes);
        // One warm-up click and two measured ones reach two handlers each: 3 * 2 = 6. This proves
        // that the measured clicks really hit the button.
        Assert.Equal(6, clicks);
    }

    [Fact]
    public void a_scene_search_into_a_kept_list_allocates_nothing()
    {
        using var t = new TestWorld();
        for (int i = 0; i < 5; i++)
            t.Create("Platform" + i, i % 2 == 0 ? null : t.Create("Parent" + i)).AddComponent<ContactCounter>();
        var found = new List<ContactCounter>();
        t.World.FindAll(found);
        // Clear keeps the capacity of the list, so the measured searches can fill it again without
        // growing it.
        found.Clear();

        long bytes = AllocatedBy(() =>
        {
            t.World.FindAll(found);
            found.Clear();
            t.World.FindAll(found);
        });

        Assert.Equal(0, bytes);
        Assert.Equal(5, found.Count);
    }

    private sealed class Rearming : Behaviour
    {
        private Action? _again;

        public bool RealTime;

        public int Calls;

        /// <summary>
        /// The delegate is created once and kept. Passing Fire directly would create a new delegate
        /// on every call and break the zero that the test expects.
        /// </summary>
        public void Arm() => CallLater(_again ??= Fire, 0.1f, RealTime);

        private void Fire()
        {
            Calls++;
            Arm();
        }
    }

    private sealed class ContactCounter : Behaviour
    {
        public int Contacts;

        protected internal override void OnCollisionEnter(Collision collision) => Contacts++;
    }
}
