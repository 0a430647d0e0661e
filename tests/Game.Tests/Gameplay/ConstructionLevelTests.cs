using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.Game.Tests.Gameplay;

public sealed class ConstructionLevelTests
{
    [Fact]
    public void a_beam_pulled_from_its_slot_dragged_turned_upright_and_submitted_shields_the_pig()
    {
        using var f = new LevelFixture(level: 2);
        f.StartPlaying();
        var panel = f.Find<PanelUI>("Canvas/Panel");
        float panelY = panel.Transform.LocalPosition.Y;
        var free = new Vector3(0f, 4.5f, 0f);
        var place = new Vector3(2.45f, 3.02f, 0f);

        // press on the slot and, without letting go, pull the new beam into the open
        var slot = f.ScreenCentre("Canvas/Panel/SlotRockBeamLong");
        f.Drag(new[] { slot, f.ToScreen(new Vector3(-3f, -1f, 0f)), f.ToScreen(free) }, holdFrames: 8);

        var beam = ConstructionManager.Current!.SelectedItem!;
        Assert.Equal("LongStoneBeam", beam.Name);
        Assert.Equal(0, panel.Inventory[ItemType.RockBeamLong]);
        AssertClose(free, beam.Transform.Position, 0.02f);
        var body = beam.GetComponent<RigidBody>()!;
        Assert.Equal(PlaceableObject.HandledConstraints, body.Constraints);

        // a quarter circle around the beam, begun on empty sky, stands it upright
        var around = Enumerable.Range(0, 19)
            .Select(k => free + 3f * new Vector3(MathF.Cos(k * MathF.PI / 36f), MathF.Sin(k * MathF.PI / 36f), 0f))
            .Select(f.ToScreen)
            .ToArray();
        f.Drag(around, stepPixels: 10f);
        Assert.Equal(90f, Rotations.ToEuler(beam.Transform.Rotation).Z, 1);
        AssertClose(free, beam.Transform.Position, 0.02f);

        // a drag begun on the beam moves it: down onto the platform beside the pig
        f.Drag(new[] { f.ToScreen(free), f.ToScreen(place.SetX(free.X)), f.ToScreen(place) });
        AssertClose(place, beam.Transform.Position, 0.02f);
        Assert.Equal(90f, Rotations.ToEuler(beam.Transform.Rotation).Z, 1);
        f.Steps(30);
        Assert.Equal("0", f.Find<TextLabel>("Canvas/Panel/SlotRockBeamLong/Count").Text);

        f.Click(f.ScreenCentre("Canvas/SubmitButton"));
        f.Steps(60);
        Assert.False(body.IsKinematic);
        Assert.Equal(PlaceableObject.PhysicsConstraints, body.Constraints);
        Assert.Equal(panelY - 730f, panel.Transform.LocalPosition.Y, 1);

        f.StepUntil(() => f.Game.state != global::Game.States.Playing, 1500);
        Assert.Equal(global::Game.States.Win, f.Game.state);
        Assert.Equal(3, f.Scene.Data.GetLevel());
        // it stood its ground: still upright beside the pig
        Assert.Equal(90f, Rotations.ToEuler(beam.Transform.Rotation).Z, 0);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
