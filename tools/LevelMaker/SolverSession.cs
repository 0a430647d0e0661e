using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.LevelMaker;

/// <summary>
/// Plays a plan through a scripted pointer inside the real main scene, headless, and records it with the
/// recording device exactly as a player's run in the window is recorded. Frames are the recording's fixed frames.
/// </summary>
public sealed class SolverSession : IDisposable
{
    private const float StepPixels = 20f;
    private const float TurnRadius = 3f;
    private readonly World _world;
    private readonly ScriptedInputDevice _pointer = new();
    private readonly RecordingInputDevice _recorder;

    public SolverSession(string mainScene, int level)
    {
        EngineRandom.Seed(EngineRandom.DefaultSeed);
        Prefs.SetInt(DataManager.LEVEL + "1", level);
        Level = level;
        _world = new World(new ManualTimeSource());
        Screen.SetSize(Screen.ReferenceWidth, Screen.ReferenceHeight);
        _recorder = new RecordingInputDevice(_pointer, static () => Mervane.MVBehaviour.game?.state == global::Game.States.Playing);
        _recorder.Recording.Level = level;
        _world.AddSystem(new InputSystem(_recorder));
        _world.AddSystem(new RenderSystem(new NullGraphicsBackend()));
        if (!_world.LoadScene(mainScene))
            throw new InvalidOperationException($"the main scene {mainScene} did not load");
    }

    public int Level { get; }

    public InputRecording Recording => _recorder.Recording;

    private global::Game Game => Mervane.MVBehaviour.game!;

    private Camera Camera => Mervane.MVBehaviour.cam!.mvCamera!;

    /// <summary>Plays <paramref name="plan"/> after the introduction, presses submit and waits for the outcome.</summary>
    public global::Game.States Play(IReadOnlyList<PlanStep> plan)
    {
        StepUntil(() => Game.state == global::Game.States.Playing, 600);
        Steps(60); // the play camera has settled
        foreach (var step in plan)
        {
            if (step.Draw is { } stroke)
                Drag(stroke.Select(p => ToScreen(p[0], p[1])).ToArray(), holdFrames: 1);
            else if (step.Beam is { } beam)
                PlaceBeam(beam, step.At!, step.Angle);
            Steps(10);
        }
        Steps(30);
        var button = SubmitButton.Current!.GetComponent<RectTransform>()!;
        Click(button.ScreenRect.Center);
        for (int i = 0; i < LevelRun.MaxFrames && Game.state == global::Game.States.Playing; i++)
            Step();
        return Game.state;
    }

    private void PlaceBeam(string item, float[] at, float angle)
    {
        var slot = _world.FindAll<UiMouseHandler>().First(s => s.ItemType.ToString() == item);
        var target = new Vector3(at[0], at[1], 0f);
        var slotCentre = slot.GetComponent<RectTransform>()!.ScreenRect.Center;
        // out of the panel first, then to the place
        var rise = new Vector2(slotCentre.X, slotCentre.Y + 500f);
        Drag([slotCentre, rise, ToScreen(target.X, target.Y)], holdFrames: 9);
        if (angle != 0f)
        {
            var placed = ConstructionManager.Current!.SelectedItem!.Transform.Position;
            int n = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(angle) / 5f));
            var around = Enumerable.Range(0, n + 1)
                .Select(k => placed + TurnRadius * new Vector3(MathF.Cos(k * angle / n * MathF.PI / 180f), MathF.Sin(k * angle / n * MathF.PI / 180f), 0f))
                .Select(p => ToScreen(p.X, p.Y, p.Z))
                .ToArray();
            Drag(around, holdFrames: 1, stepPixels: 10f);
        }
    }

    private Vector2 ToScreen(float x, float y, float z = 0f)
    {
        var s = Camera.WorldToScreenPoint(new Vector3(x, y, z));
        return new Vector2(s.X, s.Y);
    }

    private void Drag(IReadOnlyList<Vector2> path, int holdFrames, float stepPixels = StepPixels)
    {
        _pointer.Press(path[0]);
        Steps(holdFrames);
        for (int k = 1; k < path.Count; k++)
        {
            int moves = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(path[k - 1], path[k]) / stepPixels));
            for (int m = 1; m <= moves; m++)
            {
                _pointer.MoveTo(Vector2.Lerp(path[k - 1], path[k], m / (float)moves));
                Step();
            }
        }
        _pointer.Release();
        Step();
    }

    private void Click(Vector2 at)
    {
        _pointer.Press(at);
        Steps(2);
        _pointer.Release();
        Step();
    }

    private void Step() => _world.Tick(Recording.FrameSeconds);

    private void Steps(int n)
    {
        for (int i = 0; i < n; i++)
            Step();
    }

    private void StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !condition(); i++)
            Step();
    }

    public void Dispose()
    {
        _world.Quit();
        _world.Dispose();
    }
}
