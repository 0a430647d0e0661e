using System.Numerics;
using PigGuard.Engine;
using PigGuard.Game.Tests.Gameplay;

namespace PigGuard.Game.Tests.Loop;

/// <summary>Faults found in play on the construction level and across level changes.</summary>
public sealed class LevelLoopFaultTests
{
    private static readonly Vector3 Free = new(0f, 4.5f, 0f);

    private static PlaceableObject PullBeam(LevelFixture f)
    {
        var slot = f.ScreenCentre("Canvas/Panel/SlotWoodBeam");
        f.Drag(new[] { slot, f.ToScreen(new Vector3(-3f, -1f, 0f)), f.ToScreen(Free) }, holdFrames: 8);
        return ConstructionManager.Current!.SelectedItem!;
    }

    [Fact]
    public void after_submit_a_drag_begun_on_a_beam_neither_moves_nor_turns_it_and_the_beam_is_free_about_z_only()
    {
        using var f = new LevelFixture(level: 2);
        f.StartPlaying();
        var beam = PullBeam(f);
        f.Steps(10);
        f.Click(f.ScreenCentre("Canvas/SubmitButton"));
        f.Steps(2);
        var body = beam.GetComponent<RigidBody>()!;
        // free in x and y and about z; held in z and about x and y (the flags by name, not the code's constant)
        Assert.Equal(RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY, body.Constraints);
        Assert.Equal(56, (int)body.Constraints);

        var before = beam.Transform.Position;
        var sky = new Vector3(-4f, 9f, 0f);
        f.Drag(new[] { f.ToScreen(before), f.ToScreen(sky) });
        Assert.True(beam.Transform.Position.Y <= before.Y + 0.05f, $"the beam was pulled up to {beam.Transform.Position}");
        Assert.True(Vector3.Distance(beam.Transform.Position, sky) > 3f);

        // a drag begun on empty sky would have turned the last selected beam
        var angle = Rotations.ToEuler(beam.Transform.Rotation).Z;
        f.Drag(new[] { f.ToScreen(new Vector3(-5f, 8f, 0f)), f.ToScreen(new Vector3(5f, 8f, 0f)), f.ToScreen(new Vector3(5f, -2f, 0f)) });
        Assert.Equal(angle, Rotations.ToEuler(beam.Transform.Rotation).Z, 0);
    }

    [Fact]
    public void a_beam_dragged_through_the_pig_before_submit_nudges_it_at_most_and_never_knocks_it_into_the_sky()
    {
        using var f = new LevelFixture(level: 2);
        f.StartPlaying();
        PullBeam(f);
        f.Steps(10);
        var pig = Pig.Current!;
        var hang = pig.Transform.Position;
        float highest = hang.Y;
        var path = new[] { f.ToScreen(Free), f.ToScreen(hang + new Vector3(-3f, 0f, 0f)), f.ToScreen(hang), f.ToScreen(hang + new Vector3(3f, 0.3f, 0f)) };
        f.Pointer.Press(path[0]);
        f.Step();
        for (int k = 1; k < path.Length; k++)
        {
            for (int m = 1; m <= 30; m++)
            {
                f.Pointer.MoveTo(Vector2.Lerp(path[k - 1], path[k], m / 30f));
                f.Step();
                highest = MathF.Max(highest, pig.Transform.Position.Y);
            }
        }
        f.Pointer.Release();
        f.Steps(30);
        // it keeps no speed of its own before the shot: pushed aside at worst, never flung
        Assert.True(highest - hang.Y < 0.1f, $"the pig rose from {hang.Y} to {highest}");
        Assert.True(pig.Rb!.Velocity.Length() < 0.01f, $"the pig still moves at {pig.Rb.Velocity}");

        // after submit gravity takes it like any free body
        f.Click(f.ScreenCentre("Canvas/SubmitButton"));
        f.Steps(10);
        Assert.True(pig.Rb.UseGravity);
    }

    [Fact]
    public void level_after_level_the_state_change_listeners_and_the_gesture_hub_listeners_stay_flat()
    {
        using var f = new LevelFixture(level: 1);
        var counts = new List<(int state, int hub)>();
        for (int round = 0; round < 6; round++)
        {
            f.StartPlaying();
            f.Steps(5);
            counts.Add((f.Game.onStateChange.ListenerCount, f.Hub.ListenerCount));
            // a lost level comes back; alternate the drawing and the construction level
            f.Game.state = global::Game.States.Lose;
            f.Scene.Data.SetInt(DataManager.LEVEL, round % 2 == 0 ? 2 : 1);
            f.Game.state = global::Game.States.Home;
            f.Steps(2);
        }
        // each kind of level once to settle, then nothing may grow
        Assert.True(counts[2].state > 0 && counts[2].hub > 0);
        Assert.Equal(counts[2], counts[4]);
        Assert.Equal(counts[3], counts[5]);
    }
}
