using System.Numerics;
using GameTests.Support;
using Mervane;
using PigGuard.Engine;

namespace PigGuard.Game.Tests.Loop;

/// <summary>
/// The real main scene and the repository's levels, played through a scripted pointer and keyboard that go
/// through the real input stage, the way a player would: press the menus' buttons, draw, pull beams, submit.
/// </summary>
public sealed class MainSceneRun : IDisposable
{
    public MainSceneRun(int level = 1)
    {
        W = new GameTestWorld(repositoryContent: true);
        Pointer = new ScriptedInputDevice();
        W.World.AddSystem(new InputSystem(Pointer));
        if (level != 1)
            Prefs.SetInt(DataManager.LEVEL + "1", level);
        Assert.True(W.World.LoadScene(Path.Combine(Resources.ContentRoot, "Scenes", "Main.json")));
        W.Step();
    }

    public GameTestWorld W { get; }

    public ScriptedInputDevice Pointer { get; }

    public global::Game Game => MVBehaviour.game!;

    public global::Game.States State => Game.state;

    public int Level => MVBehaviour.dataManager!.GetLevel();

    public AMenu? ShownMenu => new AMenu?[] { Game.menuHome, Game.menuGame, Game.menuLose, Game.menuWin }
        .SingleOrDefault(m => m!.SceneObject.ActiveInHierarchy);

    public void Step() => W.Step();

    public void Steps(int frames) => W.Steps(frames);

    public int StepUntil(Func<bool> condition, int maxFrames, string what = "condition")
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
                return i;
            W.Step();
        }
        var tail = string.Join("\n", W.Logs.Entries.TakeLast(12).Select(e => $"{e.Level} {e.Message}"));
        throw new Xunit.Sdk.XunitException($"{what} not reached within {maxFrames} frames (state {State}, level {Level}, {Game.map?.Name}, ad shown {Mervane.Toolwright.MVManager.instance?.adsManager?.IsInterstitialOrRewardedVisible()}, time scale {W.Clock.TimeScale}); the log's end:\n{tail}");
    }

    /// <summary>A press and release inside one frame on the centre of <paramref name="button"/>: the tap of a touchpad.</summary>
    public void Tap(Button button)
    {
        Pointer.Tap(button.GetComponent<RectTransform>()!.ScreenRect.Center);
        Step();
    }

    public void Tap(Vector2 screen)
    {
        Pointer.Tap(screen);
        Step();
    }

    /// <summary>One key press: down for a frame, then up.</summary>
    public void Key(int key)
    {
        Pointer.KeyDown(key);
        Step();
        Pointer.KeyUp(key);
        Step();
    }

    public Vector2 ToScreen(Vector3 world)
    {
        var s = MVBehaviour.cam!.mvCamera!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Where the finger goes to put a dragged beam at <paramref name="world"/>: the controller maps the finger at
    /// its own depth (<c>PositionZ</c> along the tilted camera's view), then drops the point onto z = 0; a few
    /// corrections find the screen point whose mapping lands on the wanted x and y.
    /// </summary>
    public Vector2 BeamScreenPoint(Vector3 world)
    {
        var camera = MVBehaviour.cam!.mvCamera!;
        float depth = ConstructionManager.Current!.PositionZ;
        var screen = ToScreen(world);
        for (int i = 0; i < 8; i++)
        {
            var landed = camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, depth));
            screen += ToScreen(world) - ToScreen(new Vector3(landed.X, landed.Y, 0f));
        }
        return screen;
    }

    /// <summary>Press, one move per frame through the points, let go.</summary>
    public void Drag(IReadOnlyList<Vector2> points, int holdFrames = 1)
    {
        Pointer.Press(points[0]);
        Steps(holdFrames);
        for (int k = 1; k < points.Count; k++)
        {
            for (int m = 1; m <= 8; m++)
            {
                Pointer.MoveTo(Vector2.Lerp(points[k - 1], points[k], m / 8f));
                Step();
            }
        }
        Pointer.Release();
        Step();
    }

    /// <summary>The full-screen ad's close button, at the top right of the reference screen (bottom-left origin).</summary>
    public static readonly Vector2 AdClose = new(1148f, 2588f);

    /// <summary>
    /// After a menu button: waits for <paramref name="state"/>; when a full-screen ad comes first, closes it the way a
    /// player does, tapping its close button until the button has appeared (after the configured real-time delay)
    /// and the ad is gone. True when there was an ad.
    /// </summary>
    public bool ArriveAt(global::Game.States state)
    {
        var ads = Mervane.Toolwright.MVManager.instance?.adsManager;
        bool Shown() => ads?.IsInterstitialOrRewardedVisible() == true;
        if (State != state)
            StepUntil(() => State == state || Shown(), 1000, $"{state} or an ad");
        if (!Shown())
        {
            AnswerRatingLater();
            return false;
        }
        // the change of state waits for the ad: a frozen game behind it, the menu still up
        Assert.NotEqual(state, State);
        Step();
        Assert.NotEqual(state, State);
        Assert.Equal(0f, W.Clock.TimeScale);
        StepUntil(() =>
        {
            Pointer.Tap(AdClose);
            return !Shown();
        }, 1000, "the ad closed");
        StepUntil(() => State == state, 100, $"{state} after the ad");
        AnswerRatingLater();
        return true;
    }

    /// <summary>The rating prompt comes on home now and then: a player answers "later".</summary>
    public void AnswerRatingLater()
    {
        Step();
        var rate = Mervane.Toolwright.MVManager.instance?.rateManager;
        if (rate is null || !rate.IsShow())
            return;
        Step();
        Tap(rate.bLater!);
        Assert.False(rate.IsShow());
    }

    /// <summary>From home into play by the play button, once the camera is on the play view.</summary>
    public void PressPlay()
    {
        Assert.Equal(global::Game.States.Home, State);
        Tap(Game.menuHome!.bPlay!);
        ArriveAt(global::Game.States.Playing);
        // the play camera settles before the finger goes to the level
        W.Advance(4.5f);
    }

    /// <summary>
    /// Puts a defence up on whatever kind of level this is and submits it: a tent over the pig on a drawing level,
    /// the first beam of the inventory dropped on the pig's platform side on a construction level.
    /// </summary>
    public void DefendAndSubmit(bool shieldThePig = true)
    {
        var pig = Pig.Current!.Transform.Position;
        if (Game.map!.SceneObject.GetComponentInChildren<MeshDrawer>() is not null)
        {
            Vector3[] corners = shieldThePig
                ? [pig + new Vector3(-1.3f, -0.3f, 0f), pig + new Vector3(0f, 1.55f, 0f), pig + new Vector3(1.3f, -0.3f, 0f)]
                : [pig + new Vector3(-5.5f, 2f, 0f), pig + new Vector3(-4.5f, 3f, 0f), pig + new Vector3(-3.5f, 3.5f, 0f)];
            Drag(corners.Select(ToScreen).ToArray());
        }
        else if (shieldThePig)
        {
            StandLongBeamBesidePig(pig);
        }
        else
        {
            var slot = Game.map.SceneObject.GetComponentInChildren<UiMouseHandler>()!.GetComponent<RectTransform>()!.ScreenRect.Center;
            Drag([slot, BeamScreenPoint(pig + new Vector3(-6f, 6f, 0f))], holdFrames: 8);
        }
        var probe = ToScreen(pig);
        var over = string.Join(", ", W.World.FindAll<Graphic>().Where(g => g.RaycastTarget && g.SceneObject.ActiveInHierarchy && g.Contains(probe)).Select(g => Root(g.Transform) + "/" + g.SceneObject.Name + (g.SceneObject.IsDestroyed ? "(destroyed)" : ""))) + $"; maps {W.World.FindAll<Map>().Count}";
        StepUntil(() => SubmitButton.Current is { } b && b.Transform.LocalScale.X > 0.99f, 120, $"the submit button (UI under the pig: {over}; gestures {Gestures.Active.Count}; pan state {Gestures.Active.FirstOrDefault()?.State})");
        Tap(SubmitButton.Current!.GetComponent<Button>()!);
    }

    // the long stone beam out of its slot, turned upright on empty sky, stood on the platform on the cannon's side
    private void StandLongBeamBesidePig(Vector3 pig)
    {
        var handlers = Game.map!.SceneObject.GetComponentsInChildren<UiMouseHandler>();
        var slot = (handlers.FirstOrDefault(h => h.ItemType == ItemType.RockBeamLong) ?? handlers[0]).GetComponent<RectTransform>()!.ScreenRect.Center;
        var free = pig + new Vector3(-3.3f, 2.95f, 0f);
        var place = pig + new Vector3(-0.85f, 1.47f, 0f);
        Drag([slot, BeamScreenPoint(free)], holdFrames: 8);
        var around = Enumerable.Range(0, 19)
            .Select(k => free + 3f * new Vector3(MathF.Cos(k * MathF.PI / 36f), MathF.Sin(k * MathF.PI / 36f), 0f))
            .Select(BeamScreenPoint)
            .ToArray();
        Drag(around);
        Drag([BeamScreenPoint(free), BeamScreenPoint(place.SetX(free.X)), BeamScreenPoint(place)]);
    }

    private static string Root(Transform t)
    {
        while (t.Parent is not null)
            t = t.Parent;
        return t.SceneObject.Name;
    }

    /// <summary>Steps until the shot has decided the level.</summary>
    public global::Game.States AwaitOutcome(int maxFrames = 6000)
    {
        StepUntil(() => State is global::Game.States.Win or global::Game.States.Lose, maxFrames, "an outcome");
        return State;
    }

    /// <summary>Steps until the shot has decided the level, or gives up after <paramref name="maxFrames"/> and returns the state then.</summary>
    public global::Game.States TryAwaitOutcome(int maxFrames)
    {
        for (int i = 0; i < maxFrames && State == global::Game.States.Playing; i++)
            Step();
        return State;
    }

    public void Dispose() => W.Dispose();
}
