/*
 * Plays the first two levels in a simulated world and records where each button, stroke point and
 * drop lands, so that a test can aim real mouse events at them. Make loads the main scene, taps
 * play through a scripted pointer, then sets the win, home and lose states itself to bring up each
 * menu. The order matters, because menus, map and pig are read from whatever level and state the
 * game is in at that moment. Engine statics are reset before and after, so no other world can be
 * in use in the process meanwhile.
 */
using System.Numerics;
using Mervane;
using PigGuard.Engine;

namespace PigGuard.Window.Tests.Loop;

/// <summary>
/// Where the player's hand must go in a window of a given size, worked out by playing the same first two levels in a
/// window-less world of that size: the menus' buttons, a tent over the pig on level 1, a beam of level 2 and its drop
/// far from the pig, the submit buttons. Points are in xdotool's window pixels (origin at the top-left).
/// </summary>
public sealed class LoopPlan
{
    public required Vector2 Play { get; init; }
    public required Vector2 Next { get; init; }
    public required Vector2 Retry { get; init; }
    public required Vector2[] Tent { get; init; }
    public required Vector2 Submit { get; init; }
    public required Vector2 Submit2 { get; init; }
    public required Vector2 Slot { get; init; }
    public required Vector2 Drop { get; init; }
    public required string Level2Map { get; init; }

    /// <summary>The centre of the full-screen ad's close button, counted from the top-left.</summary>
    public required Vector2 AdClose { get; init; }

    public static LoopPlan Make(int width, int height)
    {
        // A fresh folder keeps preferences and data of earlier runs out of the simulated game.
        string folder = Directory.CreateTempSubdirectory("pigguard-plan-").FullName;
        EngineStatics.ResetAll();
        Log.WriteToStandardError = false;
        Screen.SetSize(width, height);
        Prefs.Configure(folder);
        DataFolder.Configure(folder);
        Resources.ContentRoot = Path.Combine(AppProcess.RepoRoot, "app", "content");
        var clock = new ManualTimeSource();
        var world = new World(clock);
        world.AddSystem(new RenderSystem(new NullGraphicsBackend(width, height)));
        var pointer = new ScriptedInputDevice(width, height);
        world.AddSystem(new InputSystem(pointer));
        void Advance(float seconds)
        {
            // Game time moves by fixed steps of 0.02 s, so 4.5 s is 225 ticks. Rounding guards
            // against a quotient just under a whole number, which a bare cast would cut by one
            // tick.
            for (int i = 0; i < (int)MathF.Round(seconds / 0.02f); i++)
            {
                clock.Advance(0.02f);
                world.Tick(0.02f);
            }
        }
        // Engine y grows upward and window y downward: at height 1008, a y of 105 becomes 903.
        Vector2 Window(Vector2 screen) => new(screen.X, height - screen.Y);
        Vector2 Centre(Component c) => c.GetComponent<RectTransform>()!.ScreenRect.Center;
        Vector2 ToScreen(Vector3 p)
        {
            var s = MVBehaviour.cam!.mvCamera!.WorldToScreenPoint(p);
            return new Vector2(s.X, s.Y);
        }
        try
        {
            Assert.True(world.LoadScene(Path.Combine(Resources.ContentRoot, "Scenes", "Main.json")));
            Advance(0.02f);
            var game = MVBehaviour.game!;
            var play = Centre(game.menuHome!.bPlay!);
            // The scripted pointer takes engine coordinates, so the point goes in unflipped.
            pointer.Tap(play);
            Advance(4.5f);
            var pig = Pig.Current!.Transform.Position;
            var corners = new[] { pig + new Vector3(-1.3f, -0.3f, 0f), pig + new Vector3(0f, 1.55f, 0f), pig + new Vector3(1.3f, -0.3f, 0f) };
            var tent = new List<Vector2>();
            // The second leg starts at k = 1 because the first already ended on the apex: 13 + 12
            // = 25 points.
            for (int leg = 0; leg < 2; leg++)
                for (int k = leg == 0 ? 0 : 1; k <= 12; k++)
                    tent.Add(Window(ToScreen(Vector3.Lerp(corners[leg], corners[leg + 1], k / 12f))));
            var submit = Centre(SubmitButton.Current!);

            // Setting the state directly brings up the menu without firing the shot; the tick
            // after it runs before the button is measured.
            game.state = Game.States.Win;
            Advance(0.02f);
            var next = Centre(game.menuWin!.bNext!);
            game.state = Game.States.Home;
            Advance(0.02f);
            // Read only after the win and the return home, when the map is level 2's.
            string level2 = game.map!.Name;
            pointer.Tap(play);
            Advance(4.5f);
            var slot = game.map.SceneObject.GetComponentInChildren<UiMouseHandler>()!;
            var camera = MVBehaviour.cam!.mvCamera!.Transform.Position;
            var far = Pig.Current!.Transform.Position + new Vector3(-5f, 5f, 0f);
            // Projected at the depth camera.Z + PositionZ instead of the pig's own, 5 units left
            // of it and 5 above.
            var drop = ToScreen(new Vector3(far.X, far.Y, camera.Z + ConstructionManager.Current!.PositionZ));
            var submit2 = Centre(SubmitButton.Current!);
            game.state = Game.States.Lose;
            Advance(0.02f);
            var retry = Centre(game.menuLose!.bRetry!);
            // Both coordinates scale with the height alone: at 1008 the scale is 0.375, which puts
            // the close button at (430.5, 37.5).
            float scale = height / 2688f;
            return new LoopPlan
            {
                Play = Window(play),
                Next = Window(next),
                Retry = Window(retry),
                Tent = tent.ToArray(),
                Submit = Window(submit),
                Submit2 = Window(submit2),
                Slot = Window(Centre(slot)),
                Drop = Window(drop),
                Level2Map = level2,
                AdClose = new Vector2(1148f * scale, height - 2588f * scale),
            };
        }
        finally
        {
            world.Dispose();
            EngineStatics.ResetAll();
            try
            {
                Directory.Delete(folder, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
