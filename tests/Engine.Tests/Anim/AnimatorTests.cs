/*
 * Tests the animator's parameters, transitions and clips by stepping a small test world and
 * reading the current state and the object's scale. Most tests share one hand-like object built by
 * Hand, with an idle state, a one-time press and a looping pulse. Setting a parameter does not
 * itself change the state; the transition happens when the world steps.
 */
using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.Engine.Tests;

public class AnimatorTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    // a hand with an idle state, a "Click" trigger playing a 0.2 s press, and a looping pulse on a bool
    private Animator Hand(out SceneObject obj)
    {
        // The scale is 2 and not 1, so the tests can tell a clip that multiplies the object's own
        // scale from one that overwrites it.
        obj = _t.Create("hand");
        obj.Transform.LocalScale = new Vector3(2f);
        // Idle is added first and is the state the animator starts in. The way back to Idle is
        // limited to the Pulse state, because the bool is also false during a click and should not
        // cut that short.
        var anim = obj.AddComponent<Animator>()
            .AddParameter("Click", AnimatorParameterType.Trigger)
            .AddParameter("Pulse", AnimatorParameterType.Bool)
            .AddParameter("Level", AnimatorParameterType.Int)
            .AddParameter("Speed", AnimatorParameterType.Float)
            .AddState("Idle")
            .AddState("Click", AnimationClip.Click(depth: 0.5f, duration: 0.2f))
            .AddState("Pulse", AnimationClip.ScalePulse(amount: 0.15f, period: 1f))
            .AddTriggerTransition("Click", "Click")
            .AddBoolTransition("Pulse", true, "Pulse")
            .AddBoolTransition("Pulse", false, "Idle", fromState: "Pulse");
        return anim;
    }

    [Fact]
    public void a_trigger_plays_its_clip_once_is_consumed_and_the_scale_comes_back()
    {
        var anim = Hand(out var obj);
        anim.SetTrigger("Click");
        // Still set here, as no frame has run; the step that takes the transition clears it.
        Assert.True(anim.IsTriggerSet("Click"));

        _t.Steps(4); // 0.08 s: the press is deepest at 40 % of its time
        Assert.Equal("Click", anim.CurrentState);
        Assert.False(anim.IsTriggerSet("Click"));
        // At its deepest the press takes off half: 2 x (1 - 0.5) = 1.
        Assert.Equal(1f, obj.Transform.LocalScale.X, 3);

        // 11 frames in all, or 0.22 s, just past the 0.2 s clip, so the state has returned and the
        // scale must be exactly restored.
        _t.Steps(7);
        Assert.Equal("Idle", anim.CurrentState);
        Assert.Equal(new Vector3(2f), obj.Transform.LocalScale);
    }

    [Fact]
    public void reset_trigger_cancels_a_trigger_that_was_not_used_yet()
    {
        var anim = Hand(out var obj);
        anim.SetTrigger("Click");
        anim.ResetTrigger("Click");
        _t.Steps(3);
        Assert.Equal("Idle", anim.CurrentState);
        Assert.Equal(new Vector3(2f), obj.Transform.LocalScale);
    }

    [Fact]
    public void a_bool_holds_a_looping_state_until_it_flips_back()
    {
        var anim = Hand(out var obj);
        anim.SetBool("Pulse", true);
        _t.Advance(0.5f);
        Assert.Equal("Pulse", anim.CurrentState);
        // Half a second is the middle of the 1 s period, where the pulse peaks: 2 x 1.15 = 2.3.
        Assert.Equal(2.3f, obj.Transform.LocalScale.X, 3);
        _t.Advance(1f);
        Assert.Equal("Pulse", anim.CurrentState);
        Assert.Equal(2.3f, obj.Transform.LocalScale.X, 3); // wrapped around: the same point of the next loop

        anim.SetBool("Pulse", false);
        _t.Step();
        Assert.Equal("Idle", anim.CurrentState);
        Assert.Equal(new Vector3(2f), obj.Transform.LocalScale);
    }

    [Fact]
    public void parameters_keep_their_values_and_names_in_order()
    {
        var anim = Hand(out _);
        anim.SetInteger("Level", 3);
        anim.SetFloat("Speed", 1.5f);
        anim.SetBool("Pulse", true);
        Assert.Equal((3, 1.5f, true), (anim.GetInteger("Level"), anim.GetFloat("Speed"), anim.GetBool("Pulse")));
        // Names come back in the order they were added, so an index such as 2 for "Level" is
        // stable.
        Assert.Equal(["Click", "Pulse", "Level", "Speed"], anim.Parameters.Select(p => p.Name));
        Assert.Equal(AnimatorParameterType.Int, anim.Parameters[2].Type);
    }

    [Fact]
    public void unknown_names_and_wrong_types_warn_once_and_change_nothing()
    {
        var anim = Hand(out _);
        anim.SetTrigger("Attack");
        anim.SetTrigger("Attack");
        // The name exists but belongs to a trigger, so the call must be refused and must not start
        // the click.
        anim.SetBool("Click", true);
        _t.Steps(2);

        Assert.Equal("Idle", anim.CurrentState);
        Assert.False(anim.GetBool("Attack"));
        // Two sets and one read have used the unknown name by now, yet a single warning is logged.
        Assert.Single(_t.Logs.Entries, e => e.Message.Contains("'Attack'"));
        Assert.True(_t.Logs.Contains("'Click' is a Trigger", LogLevel.Warning));
        // A taken name is refused even with a different type, and by an exception, not a warning.
        Assert.Throws<ArgumentException>(() => anim.AddParameter("Click", AnimatorParameterType.Bool));
    }

    [Fact]
    public void a_trigger_set_in_update_plays_in_the_same_frame()
    {
        var anim = Hand(out var obj);
        obj.AddComponent<ClickEveryFrame>().Animator = anim;
        // A single step is enough only if the animator runs after Update; in the other order the
        // click would start one frame late.
        _t.Step();
        Assert.Equal("Click", anim.CurrentState);
        Assert.True(obj.Transform.LocalScale.X < 2f);
    }

    /// <summary>
    /// Sets the trigger from inside the frame, as game code does. Animator must be assigned before
    /// the first step, since Update uses it without a check.
    /// </summary>
    private sealed class ClickEveryFrame : Behaviour
    {
        public Animator Animator = null!;

        protected override void Update() => Animator.SetTrigger("Click");
    }
}
