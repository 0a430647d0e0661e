using System.Numerics;
using PigGuard.Engine;

namespace GameTests.Support;

/// <summary>
/// The repository's main scene loaded and brought to its first level, driven through a scripted pointer: the
/// tests that play the drawing level there share the loading and the tent drawn over the pig.
/// </summary>
public sealed class MainScenePlay
{
    private readonly GameTestWorld _w;

    private MainScenePlay(GameTestWorld w, ScriptedInputDevice pointer)
    {
        _w = w;
        Pointer = pointer;
    }

    public ScriptedInputDevice Pointer { get; }

    public global::Game Game => Mervane.MVBehaviour.game!;

    /// <summary>
    /// Loads Scenes/Main.json of the world's content with a pointer, steps until the level plays and one more
    /// second so that the play camera has settled. <paramref name="loaded"/> runs right after the load, before
    /// the first frame.
    /// </summary>
    public static MainScenePlay Start(GameTestWorld w, Action? loaded = null)
    {
        var pointer = new ScriptedInputDevice();
        w.World.AddSystem(new InputSystem(pointer));
        Assert.True(w.World.LoadScene(Path.Combine(Resources.ContentRoot, "Scenes", "Main.json")));
        loaded?.Invoke();
        var game = Mervane.MVBehaviour.game!;
        for (int i = 0; i < 400 && game.state != global::Game.States.Playing; i++)
            w.Step();
        w.Advance(1f);
        return new MainScenePlay(w, pointer);
    }

    /// <summary>Where the play camera shows a world point.</summary>
    public Vector2 Screen(Vector3 p)
    {
        var s = Mervane.MVBehaviour.cam!.mvCamera!.WorldToScreenPoint(p);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Draws a tent over the pig of the first level in 40 frames, releases, and lets 30 frames pass.</summary>
    public void DrawTent()
    {
        var corners = new[] { new Vector3(1.7f, 1.25f, 0), new Vector3(3.0f, 3.1f, 0), new Vector3(4.3f, 1.25f, 0) };
        Pointer.Press(Screen(corners[0]));
        _w.Step();
        for (int leg = 0; leg < 2; leg++)
        {
            for (int k = 1; k <= 20; k++)
            {
                Pointer.MoveTo(Screen(Vector3.Lerp(corners[leg], corners[leg + 1], k / 20f)));
                _w.Step();
            }
        }
        Pointer.Release();
        _w.Steps(30);
    }

    /// <summary>Taps the submit button and steps while the level plays (at most 1500 frames).</summary>
    public void SubmitAndPlayOut()
    {
        Pointer.Press(SubmitButton.Current!.GetComponent<RectTransform>()!.ScreenRect.Center);
        _w.Steps(2);
        Pointer.Release();
        for (int i = 0; i < 1500 && Game.state == global::Game.States.Playing; i++)
            _w.Step();
    }
}
