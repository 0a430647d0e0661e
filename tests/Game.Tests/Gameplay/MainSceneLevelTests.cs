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
        var play = MainScenePlay.Start(w);
        var game = play.Game;
        play.DrawTent();
        var button = SubmitButton.Current!;
        Assert.Equal(Vector3.One, button.Transform.LocalScale);

        play.SubmitAndPlayOut();

        Assert.Equal(global::Game.States.Win, game.state);
        Assert.Equal(2, Mervane.MVBehaviour.dataManager!.GetLevel());
    }
}
