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
    private const float SideX = 5.5f;
    private const float LowY = -4f;
    private const float HighY = 9.5f;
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

    /// <summary>Where the pieces were put and how the ball and pig moved, for the author of a level that fails.</summary>
    public List<string> Trace { get; } = new();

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
        foreach (var placed in _world.FindAll<PlaceableObject>())
            Trace.Add($"{placed.Name} at {placed.Transform.Position:F2} turned {Rotations.ToEuler(placed.Transform.Rotation).Z:F0}");
        var button = SubmitButton.Current!.GetComponent<RectTransform>()!;
        Click(button.ScreenRect.Center);
        for (int i = 0; i < LevelRun.MaxFrames && Game.state == global::Game.States.Playing; i++)
        {
            Step();
            if (i % 10 == 0 && i < 200)
                Trace.Add($"{i}: pig {Pig.Current!.Transform.Position:F2} beams {string.Join(" ", _world.FindAll<PlaceableObject>().Select(b => b.Transform.Position.ToString("F2", null)))}");
            if (i % 30 == 0 && _world.FindFirst<Bullet>() is { } ball)
                Trace.Add($"{i}: ball {ball.Transform.Position:F1} pig {Pig.Current!.Transform.Position:F2}");
        }
        Trace.Add($"pig ends at {Pig.Current!.Transform.Position:F2}");
        return Game.state;
    }

    // Held beams push the hanging pig away, so a beam travels around it: up from its slot to below the
    // platforms, out along the side away from the pig, up over everything, across above its place, turned
    // there, and only then lowered into place.
    private void PlaceBeam(string item, float[] at, float angle)
    {
        var slot = _world.FindAll<UiMouseHandler>().First(s => s.ItemType.ToString() == item);
        var target = new Vector3(at[0], at[1], 0f);
        var slotCentre = slot.GetComponent<RectTransform>()!.ScreenRect.Center;
        float side = Pig.Current!.Transform.Position.X > 0f ? -SideX : SideX;
        var path = new List<Vector2> { slotCentre, new(slotCentre.X, slotCentre.Y + 300f) };
        path.AddRange(new[] { new Vector3(side, LowY, 0f), new Vector3(side, HighY, 0f), new Vector3(target.X, HighY, 0f) }.Select(p => ToScreen(p.X, p.Y)));
        Drag(path, holdFrames: 9);
        var held = ConstructionManager.Current!.SelectedItem!.Transform.Position;
        // a turning drag is measured on the camera's depth plane, not on z = 0: sweep, look, sweep the rest
        var beam = ConstructionManager.Current!.SelectedItem!.Transform;
        for (int tries = 0; tries < 4; tries++)
        {
            float turned = Rotations.ToEuler(beam.Rotation).Z;
            float rest = Wrap(angle - turned);
            if (MathF.Abs(rest) < 0.3f)
                break;
            Turn(held, rest);
        }
        Drag([ToScreen(held.X, held.Y), ToScreen(target.X, target.Y)], holdFrames: 1);
    }

    private void Turn(Vector3 held, float angle)
    {
        // begun on empty sky on the side towards the middle of the screen
        float from = held.X > 0f ? MathF.PI : 0f;
        int n = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(angle) / 5f));
        var around = Enumerable.Range(0, n + 1)
            .Select(k => from + k * angle / n * MathF.PI / 180f)
            .Select(a => held + TurnRadius * new Vector3(MathF.Cos(a), MathF.Sin(a), 0f))
            .Select(p => ToScreen(p.X, p.Y))
            .ToArray();
        Drag(around, holdFrames: 1, stepPixels: 10f);
    }

    private static float Wrap(float degrees)
    {
        float d = degrees % 360f;
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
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
