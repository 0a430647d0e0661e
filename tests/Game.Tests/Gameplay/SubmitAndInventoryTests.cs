/*
 * Checks the submit button's animation and click, a drawn object's effect on it, and the order of
 * the submit events. Each test builds its own PlayFixture; the click test also puts the button
 * under a canvas, so that the scripted pointer can reach it. Visibility is read from the local
 * scale, zero for hidden and one for shown, after enough frames for the animation to end.
 */
using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.Game.Tests.Gameplay;

public sealed class SubmitButtonTests
{
    private static SubmitButton AddButton(PlayFixture f) => f.Add<SubmitButton>("SubmitButton");

    [Fact]
    public void the_button_starts_hidden_and_show_twice_in_a_row_animates_once()
    {
        using var f = new PlayFixture();
        var button = AddButton(f);
        Assert.Equal(Vector3.Zero, button.Transform.LocalScale);

        button.Show();
        f.Steps(30);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        // A restarted animation would begin again at zero, so a scale still at one a frame later
        // shows that this call was ignored.
        button.Show();
        f.Step();

        Assert.Equal(Vector3.One, button.Transform.LocalScale);
    }

    [Fact]
    public void a_show_during_a_hide_restarts_from_nothing_and_ends_shown()
    {
        using var f = new PlayFixture();
        var button = AddButton(f);
        button.Show();
        f.Steps(30);

        button.Hide();
        f.Steps(10); // halfway down
        var halfway = button.Transform.LocalScale.X;
        Assert.InRange(halfway, 0.05f, 0.95f);
        // The call itself resets the scale to zero and does not continue from the halfway size;
        // thirty more frames then complete the show.
        button.Show();
        Assert.Equal(Vector3.Zero, button.Transform.LocalScale);
        f.Steps(10);
        Assert.InRange(button.Transform.LocalScale.X, 0.05f, 0.999f);
        f.Steps(20);

        Assert.Equal(Vector3.One, button.Transform.LocalScale);
    }

    [Fact]
    public void a_hide_during_a_show_jumps_to_full_size_and_shrinks_away()
    {
        using var f = new PlayFixture();
        var button = AddButton(f);
        button.Show();
        f.Steps(5);

        button.Hide();
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        f.Steps(30);

        Assert.Equal(Vector3.Zero, button.Transform.LocalScale);
    }

    [Fact]
    public void a_click_submits_and_the_submit_hides_the_button()
    {
        using var f = new PlayFixture();
        using (f.W.World.BeginBuild())
        {
            var canvas = f.W.Create("Canvas");
            canvas.AddComponent<Canvas>();
            var obj = f.W.Create("SubmitButton", canvas);
            // The pointer needs an area on screen to hit, which AddButton does not set up: it adds
            // only the SubmitButton component.
            obj.AddComponent<RectTransform>().SizeDelta = new Vector2(400, 200);
            obj.AddComponent<Image>();
            obj.AddComponent<Button>();
            obj.AddComponent<SubmitButton>();
        }
        f.Step();
        var button = SubmitButton.Current!;
        int submits = 0;
        f.Construction.OnSubmit += () => submits++;
        button.Show();
        f.Steps(30);

        var centre = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        f.Pointer.Press(centre);
        // Steps follow both the press and the release, so the input stage sees each of them in a
        // frame.
        f.Steps(2);
        f.Pointer.Release();
        f.Step();
        Assert.Equal(1, submits);
        f.Steps(30);

        // Nothing here calls Hide; the button goes away because of the submit.
        Assert.Equal(Vector3.Zero, button.Transform.LocalScale);
    }

    [Fact]
    public void a_drawn_object_shows_the_button_at_its_start_and_goes_away_on_home_only()
    {
        using var f = new PlayFixture();
        var button = AddButton(f);
        f.Play();

        // Add steps a frame, in which the object's start shows the button without a call to Show.
        var drawn = f.Add<DrawnObject>("Wall");
        f.Steps(30);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);

        f.Game.state = global::Game.States.Lose;
        f.Step();
        Assert.True(drawn.SceneObject.IsAlive());
        f.Game.state = global::Game.States.Win;
        f.Step();
        Assert.True(drawn.SceneObject.IsAlive());
        f.Game.state = global::Game.States.Home;
        f.Step();
        Assert.False(drawn.SceneObject.IsAlive());
    }
}

public sealed class SubmitEventTests
{
    [Fact]
    public void submit_raises_its_listeners_once_in_order_then_the_physical_mode()
    {
        using var f = new PlayFixture();
        var seen = new List<string>();
        f.Construction.SubmitConstruction(); // no listeners: nothing happens
        // Subscribed before the two submit listeners, yet expected last: the order comes from
        // SubmitConstruction, not from the time of subscribing.
        f.Construction.OnPhysicalMode += () => seen.Add("physical");
        f.Construction.OnSubmit += () => seen.Add("first");
        f.Construction.OnSubmit += () => seen.Add("second");

        f.Construction.SubmitConstruction();

        Assert.Equal(new[] { "first", "second", "physical" }, seen);
    }
}
