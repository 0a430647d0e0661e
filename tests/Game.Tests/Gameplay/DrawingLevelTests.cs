/*
 * Plays whole rounds of level 1 through LevelFixture, from the drawn stroke to the saved result.
 * Each test waits for play to begin, draws with the pointer, gives the submit button 30 frames to
 * grow, and clicks it to release the ball. The game state, the pig's height and the stored level
 * number then tell how the round ended.
 */
using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.Game.Tests.Gameplay;

public sealed class DrawingLevelTests
{
    // a tent over the pig, both feet on the platform
    private static readonly Vector3[] _tent = { new(1.7f, 1.25f, 0), new(3.0f, 3.1f, 0), new(4.3f, 1.25f, 0) };

    [Fact]
    public void a_wall_drawn_over_the_pig_stops_the_ball_and_the_level_is_won_and_saved()
    {
        using var f = new LevelFixture(level: 1);
        f.StartPlaying();
        var pig = Pig.Current!;

        f.DragWorld(_tent);

        var wall = f.W.World.Roots.Single(r => r.CompareTag("Drawing"));
        Assert.True(wall.Transform.ChildCount > 5);
        Assert.Equal(2, wall.Layer);
        f.Steps(30);
        Assert.Equal(Vector3.One, SubmitButton.Current!.Transform.LocalScale);

        f.Click(f.ScreenCentre("Canvas/SubmitButton"));

        // StepUntil throws after 1500 frames, so a round that never ends fails here and not in the
        // checks below.
        f.StepUntil(() => f.Game.state != global::Game.States.Playing, 1500);
        Assert.Equal(global::Game.States.Win, f.Game.state);
        Assert.Equal(2, f.Scene.Data.GetLevel());
        Assert.True(pig.Transform.Position.Y > 1f);
    }

    [Fact]
    public void with_no_protection_the_ball_knocks_the_pig_off_and_the_level_is_lost()
    {
        using var f = new LevelFixture(level: 1);
        f.StartPlaying();
        var pig = Pig.Current!;
        // a short stroke far from the arc only brings up the submit button
        f.DragWorld(new Vector3(-1f, 6f, 0), new Vector3(-0.5f, 6f, 0));
        f.Steps(30);

        f.Click(f.ScreenCentre("Canvas/SubmitButton"));

        f.StepUntil(() => f.Game.state != global::Game.States.Playing, 1500);
        Assert.Equal(global::Game.States.Lose, f.Game.state);
        Assert.True(pig.Transform.Position.Y < 0f);
        // A lost round leaves the stored level at 1, where a win moves it to 2.
        Assert.Equal(1, f.Scene.Data.GetLevel());
    }

    [Fact]
    public void after_the_submit_a_tap_leaves_the_button_away_and_neither_a_double_click_nor_a_later_press_fires_again()
    {
        using var f = new LevelFixture(level: 1);
        f.StartPlaying();
        f.DragWorld(_tent);
        f.Steps(30);
        var button = SubmitButton.Current!;
        var centre = f.ScreenCentre("Canvas/SubmitButton");
        int submits = 0;
        // Counting the event catches a repeated submit even when nothing changes on screen.
        ConstructionManager.Current!.OnSubmit += () => submits++;

        f.Click(centre);
        f.Click(centre); // a double click while the button shrinks
        Assert.Equal(1, submits);
        f.Steps(40);
        Assert.Equal(Vector3.Zero, button.Transform.LocalScale);

        // a tap still builds an empty drawn wall, which must not bring the button back
        int walls = f.W.World.Roots.Count(r => r.CompareTag("Drawing"));
        f.Click(new Vector2(centre.X, centre.Y + 600f));
        f.Steps(40);
        Assert.Equal(walls + 1, f.W.World.Roots.Count(r => r.CompareTag("Drawing")));
        Assert.Equal(Vector3.Zero, button.Transform.LocalScale);
        f.Click(centre);
        Assert.Equal(1, submits);

        f.Steps(300);
        // A second submit could fire another ball later, so the level is given 300 more frames
        // before the bullets are counted.
        Assert.Single(f.Level.GetComponentsInChildren<Bullet>());
    }
}
