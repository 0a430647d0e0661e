using System.Numerics;
using GameTests.Support;
using PigGuard.Engine;

namespace PigGuard.Game.Tests.Gameplay;

/// <summary>The drawing level in the real main scene (its cameras and their blends), played through the pointer.</summary>
public sealed class MainSceneLevelTests
{
    [Fact]
    public void the_drawing_level_is_won_in_the_main_scene_with_a_tent_drawn_over_the_pig()
    {
        using var w = new GameTestWorld(repositoryContent: true);
        var pointer = new ScriptedInputDevice();
        w.World.AddSystem(new InputSystem(pointer));
        Assert.True(w.World.LoadScene(Path.Combine(Resources.ContentRoot, "Scenes", "Main.json")));
        var game = Mervane.MVBehaviour.game!;
        for (int i = 0; i < 400 && game.state != global::Game.States.Playing; i++)
            w.Step();
        w.Advance(1f); // the play camera has settled
        var camera = Mervane.MVBehaviour.cam!.mvCamera!;
        Vector2 Screen(Vector3 p)
        {
            var s = camera.WorldToScreenPoint(p);
            return new Vector2(s.X, s.Y);
        }

        var corners = new[] { new Vector3(1.7f, 1.25f, 0), new Vector3(3.0f, 3.1f, 0), new Vector3(4.3f, 1.25f, 0) };
        pointer.Press(Screen(corners[0]));
        w.Step();
        for (int leg = 0; leg < 2; leg++)
        {
            for (int k = 1; k <= 20; k++)
            {
                pointer.MoveTo(Screen(Vector3.Lerp(corners[leg], corners[leg + 1], k / 20f)));
                w.Step();
            }
        }
        pointer.Release();
        w.Steps(30);
        var button = SubmitButton.Current!;
        Assert.Equal(Vector3.One, button.Transform.LocalScale);

        pointer.Press(button.GetComponent<RectTransform>()!.ScreenRect.Center);
        w.Steps(2);
        pointer.Release();
        for (int i = 0; i < 1500 && game.state == global::Game.States.Playing; i++)
            w.Step();

        Assert.Equal(global::Game.States.Win, game.state);
        Assert.Equal(2, Mervane.MVBehaviour.dataManager!.GetLevel());
    }
}
