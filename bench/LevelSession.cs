using System.Diagnostics;
using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.Bench;

/// <summary>The parts of a played level, in the order a player meets them.</summary>
public enum LevelPhase
{
    Intro,
    Stroke,
    Submit,
    Shot,
    Countdown,
    Outcome,
}

/// <summary>
/// The real game with no window: the main scene, the null graphics backend (the UI and the labels are still laid out
/// and painted into it), a scripted pointer going through the real input stage, and one level template chosen by
/// name ("Map0"). <see cref="Play"/> plays it as a player would: waits for play, draws a tent over the pig (or pulls
/// a beam out of the inventory on a construction level), presses submit, and lets the shot decide the level.
/// Every frame is reported with its phase, its time and the bytes it allocated.
/// </summary>
public sealed class LevelSession : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly string _dataDir;
    private int _shots;
    private int _impacts;

    public LevelSession(string mapName) : this(mapName, null)
    {
    }

    /// <summary>
    /// The level played from <paramref name="replay"/> (its winning input, app/content/Solutions/MapN.json) through
    /// the real input stage, as <c>--replay</c> and the level checker play it: the recording's seed, screen and anchor.
    /// With no recording a scripted pointer is at hand (<see cref="Pointer"/>) for the caller to play with.
    /// </summary>
    public LevelSession(string mapName, InputRecording? replay)
    {
        if (!mapName.StartsWith("Map", StringComparison.Ordinal) || !int.TryParse(mapName.AsSpan(3), out int index) || index < 0)
            throw new ArgumentException($"a level template is named MapN, not '{mapName}'");
        MapName = mapName;
        EngineStatics.ResetAll();
        Log.WriteToStandardError = false;
        Log.MinimumLevel = LogLevel.Warning;
        string content = Path.Combine(GameplayWallBenchmarks.RepositoryRoot(), "app", "content");
        Resources.ContentRoot = content;
        _dataDir = Directory.CreateTempSubdirectory("pigguard-bench-level-").FullName;
        DataFolder.Configure(_dataDir);
        // the saved level of the player data store (its logical key, version 1), as --level sets it
        Prefs.SetInt(DataManager.LEVEL + "1", index + 1);
        Recording = replay;
        World = new World(new ManualTimeSource());
        int width = Screen.ReferenceWidth, height = Screen.ReferenceHeight;
        if (replay is not null)
        {
            EngineRandom.Seed(replay.Seed);
            (width, height) = ((int)replay.ScreenSize.X, (int)replay.ScreenSize.Y);
            Replay = new ReplayInputDevice(replay, LevelRun.PlayingAnchor(replay));
            World.AddSystem(new InputSystem(Replay));
        }
        else
        {
            _pointer = new ScriptedInputDevice(width, height);
            World.AddSystem(new InputSystem(_pointer));
        }
        World.AddSystem(new RenderSystem(new NullGraphicsBackend(width, height)));
        Screen.SetSize(width, height);
        var load = Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        if (!World.LoadScene(Path.Combine(content, "Scenes", "Main.json")))
            throw new InvalidOperationException("the main scene did not load");
        LoadMilliseconds = load.Elapsed.TotalMilliseconds;
        // for tracing allocations: PIGGUARD_BENCH_WITHOUT=A,B deactivates the scene objects of those names
        foreach (var name in (Environment.GetEnvironmentVariable("PIGGUARD_BENCH_WITHOUT") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
            foreach (var o in World.Roots.SelectMany(r => r.GetComponentsInChildren<Transform>(true)).Select(t => t.SceneObject).Where(o => o.Name == name).ToList())
                o.SetActive(false);
        LoadBytes = GC.GetAllocatedBytesForCurrentThread() - before;
    }

    public string MapName { get; }

    public World World { get; }

    /// <summary>The scripted pointer of a session with no recording.</summary>
    public ScriptedInputDevice Pointer => _pointer ?? throw new InvalidOperationException("this session plays a recording");

    private readonly ScriptedInputDevice? _pointer;

    public InputRecording? Recording { get; }

    public ReplayInputDevice? Replay { get; }

    /// <summary>Loads the winning input recorded for a level template (app/content/Solutions/MapN.json).</summary>
    public static InputRecording Solution(string mapName)
    {
        string path = Path.Combine(GameplayWallBenchmarks.RepositoryRoot(), "app", "content", "Solutions", mapName + ".json");
        return InputRecording.Load(path) ?? throw new InvalidOperationException($"no usable recording at {path}");
    }

    public double LoadMilliseconds { get; }

    public long LoadBytes { get; }

    public LevelPhase Phase { get; private set; } = LevelPhase.Intro;

    public Game Game => Mervane.MVBehaviour.game ?? throw new InvalidOperationException("no game in the main scene");

    public SceneObject Level => Game.map?.SceneObject ?? throw new InvalidOperationException("no level shown");

    public Camera Camera => Camera.Main ?? throw new InvalidOperationException("no camera");

    /// <summary>Called after every frame: its phase, wall time in ms, bytes allocated, and whether it created objects (or started them).</summary>
    public Action<LevelPhase, double, long, bool>? FrameDone;

    /// <summary>CPU time of the frames so far on this thread, in ms (a frame that waits for the disk does not count its wait).</summary>
    public double CpuMs { get; private set; }

    /// <summary>The last frame's CPU time on this thread, ms.</summary>
    public double LastCpuMs { get; private set; }

    /// <summary>Methods the last frame had compiled on this thread, and the time that took, ms.</summary>
    public long LastJitMethods { get; private set; }

    public double LastJitMs { get; private set; }

    /// <summary>Garbage collections (of any generation) during the last frame.</summary>
    public int LastCollections { get; private set; }

    /// <summary>One frame of the game, measured.</summary>
    public void Tick()
    {
        long created = World.ObjectsCreated;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        double cpu0 = ThreadCpu.Milliseconds();
        int collections = GC.CollectionCount(0);
        long jitted = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var jitTime = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        long t0 = Stopwatch.GetTimestamp();
        World.Tick(Frame);
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        LastCpuMs = ThreadCpu.Milliseconds() - cpu0;
        CpuMs += LastCpuMs;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        LastJitMethods = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - jitted;
        LastCollections = GC.CollectionCount(0) - collections;
        LastJitMs = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitTime).TotalMilliseconds;
        // a frame that creates objects, and the next one, which starts them
        bool creating = World.ObjectsCreated != created;
        FrameDone?.Invoke(Phase, ms, bytes, creating || _createdLastFrame);
        _createdLastFrame = creating;
    }

    private bool _createdLastFrame;

    public void Ticks(int frames)
    {
        for (int i = 0; i < frames; i++)
            Tick();
    }

    private void TickUntil(Func<bool> done, int maxFrames, string what)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done())
                return;
            Tick();
        }
        throw new InvalidOperationException($"{MapName}: {what} did not happen within {maxFrames} frames");
    }

    /// <summary>Through the level's introduction until play begins.</summary>
    public void StartPlaying()
    {
        Phase = LevelPhase.Intro;
        TickUntil(() => Mervane.MVBehaviour.game?.state == Game.States.Playing && Game.map is not null, 1500, "play");
        var construction = ConstructionManager.Current ?? throw new InvalidOperationException("no construction manager");
        construction.OnShoot += () => _impacts++;
        Level.GetComponentInChildren<Trajectory>()!.OnShoot += _ => _shots++;
    }

    /// <summary>The level's protection: a drawn tent over the pig, or a beam pulled out of the inventory beside it.</summary>
    public void Protect()
    {
        Phase = LevelPhase.Stroke;
        var pig = Pig.Current!.Transform.Position;
        if (Level.GetComponentInChildren<MeshDrawer>() is not null)
        {
            var tent = new[] { pig + new Vector3(-1.3f, -0.3f, 0), pig + new Vector3(0, 1.55f, 0), pig + new Vector3(1.3f, -0.3f, 0) };
            Drag(tent.Select(p => ToScreen(p with { Z = 0 })).ToArray());
        }
        else
        {
            var slot = Level.GetComponentsInChildren<UiMouseHandler>(true).FirstOrDefault() ??
                throw new InvalidOperationException($"{MapName}: neither a drawing nor an inventory");
            var from = slot.GetComponent<RectTransform>()!.ScreenRect.Center;
            Drag(new[] { from, ToScreen(pig + new Vector3(-1.5f, 0, 0) with { Z = 0 }) });
        }
        Ticks(30);
    }

    /// <summary>Presses submit, then plays the shot and the countdown until the level is decided, and a second after.</summary>
    public void SubmitAndPlayOut()
    {
        Phase = LevelPhase.Submit;
        var button = Level.Transform.Find("Canvas/SubmitButton")?.GetComponent<RectTransform>() ??
            throw new InvalidOperationException($"{MapName}: no submit button");
        Click(button.ScreenRect.Center);
        TickUntil(() => _shots > 0, 600, "the shot");
        Phase = LevelPhase.Shot;
        TickUntil(() => _impacts > 0 || Game.state != Game.States.Playing, 600, "the impact");
        Phase = LevelPhase.Countdown;
        TickUntil(() => Game.state != Game.States.Playing, 3000, "the outcome");
        Phase = LevelPhase.Outcome;
        Ticks(60);
    }

    /// <summary>
    /// Plays the recording from the anchor until the level is decided, then one more second. The phases follow the
    /// recording and the game: the placement (the strokes drawn or the beams dragged) until the last press, which is
    /// the submit button; submit until the cannon fires; the shot until the ball meets something; the countdown
    /// until the outcome. Returns the outcome.
    /// </summary>
    public Game.States PlayRecording()
    {
        var recording = Recording ?? throw new InvalidOperationException("this session has no recording");
        var replay = Replay!;
        int submitFrame = recording.Events.FindLastIndex(e => e.Kind == PointerEventKind.Down) is int i and >= 0 ? recording.Events[i].Frame : -1;
        Phase = LevelPhase.Stroke;
        for (int n = 0; n < LevelRun.MaxFrames; n++)
        {
            if (Game.state is Game.States.Win or Game.States.Lose)
                break;
            // the frame about to be polled
            int frame = replay.Frame + 1;
            if (Phase == LevelPhase.Stroke && frame >= submitFrame)
                Phase = LevelPhase.Submit;
            if (Phase == LevelPhase.Submit && _shots > 0)
                Phase = LevelPhase.Shot;
            if (Phase == LevelPhase.Shot && _impacts > 0)
                Phase = LevelPhase.Countdown;
            Tick();
        }
        var outcome = Game.state;
        Phase = LevelPhase.Outcome;
        Ticks(60);
        return outcome;
    }

    public Vector2 ToScreen(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Press, move about 20 pixels a frame through the points, let go.</summary>
    public void Drag(IReadOnlyList<Vector2> path)
    {
        Pointer.Press(path[0]);
        Tick();
        for (int k = 1; k < path.Count; k++)
        {
            int moves = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(path[k - 1], path[k]) / 20f));
            for (int m = 1; m <= moves; m++)
            {
                Pointer.MoveTo(Vector2.Lerp(path[k - 1], path[k], m / (float)moves));
                Tick();
            }
        }
        Pointer.Release();
        Tick();
    }

    public void Click(Vector2 screen)
    {
        Pointer.Press(screen);
        Ticks(2);
        Pointer.Release();
        Tick();
    }

    public void Dispose()
    {
        World.Dispose();
        EngineStatics.ResetAll();
        try
        {
            Directory.Delete(_dataDir, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>The calling thread's CPU time (Linux), for frame costs that leave out waiting.</summary>
public static partial class ThreadCpu
{
    private const int ClockThreadCpuTime = 3;

    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    public static double Milliseconds() =>
        ClockGetTime(ClockThreadCpuTime, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : double.NaN;
}
