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

    public LevelSession(string mapName)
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
        World = new World();
        Pointer = new ScriptedInputDevice(Screen.ReferenceWidth, Screen.ReferenceHeight);
        World.AddSystem(new InputSystem(Pointer));
        World.AddSystem(new RenderSystem(new NullGraphicsBackend(Screen.ReferenceWidth, Screen.ReferenceHeight)));
        Screen.SetSize(Screen.ReferenceWidth, Screen.ReferenceHeight);
        var load = Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        if (!World.LoadScene(Path.Combine(content, "Scenes", "Main.json")))
            throw new InvalidOperationException("the main scene did not load");
        LoadMilliseconds = load.Elapsed.TotalMilliseconds;
        LoadBytes = GC.GetAllocatedBytesForCurrentThread() - before;
    }

    public string MapName { get; }

    public World World { get; }

    public ScriptedInputDevice Pointer { get; }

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

    /// <summary>One frame of the game, measured.</summary>
    public void Tick()
    {
        long created = World.ObjectsCreated;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        double cpu0 = ThreadCpu.Milliseconds();
        long t0 = Stopwatch.GetTimestamp();
        World.Tick(Frame);
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        LastCpuMs = ThreadCpu.Milliseconds() - cpu0;
        CpuMs += LastCpuMs;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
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
