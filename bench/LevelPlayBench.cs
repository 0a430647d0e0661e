using System.Diagnostics;
using System.Globalization;
using PigGuard.Engine;

namespace PigGuard.Bench;

/// <summary>
/// Whole levels played headless through the real input path (see <see cref="LevelSession"/>), several times in one
/// process: the first play is what a fresh process meets, the later ones the steady state. Per play: the slowest
/// frame, the speed as a multiple of real time, and the bytes allocated per frame in each phase, with the frames that
/// create objects (the level, the wall, the ball) counted apart.
/// <c>dotnet bench/bin/Release/net10.0/PigGuard.Bench.dll level Map0 [--plays 3]</c>; <c>--all</c> plays every
/// level template once more after the first.
/// </summary>
public static class LevelPlayBench
{
    public const double FrameBudgetMs = 8.0;

    public static void Run(string[] args)
    {
        var maps = args.Where(a => a.StartsWith("Map", StringComparison.Ordinal)).ToList();
        if (maps.Count == 0)
            maps.Add("Map0");
        int plays = 3;
        int at = Array.IndexOf(args, "--plays");
        if (at >= 0 && at + 1 < args.Length)
            plays = int.Parse(args[at + 1], CultureInfo.InvariantCulture);
        ListAllocatingFrames = args.Contains("--frames");
        if (args.Contains("--all"))
            maps.AddRange(AllMaps().Where(m => !maps.Contains(m)));

        // the whole library step every time, for comparison with the quiet-step skip
        if (args.Contains("--no-quiet-skip"))
            PhysicsWorld.SkipQuietStepsByDefault = false;
        // the warm-up the game starts with its process, given the time the game's start-up gives it
        if (args.Contains("--warm-up"))
        {
            var warm = Stopwatch.StartNew();
            Network.CheckSoon();
            LaunchWarmUp.Start().Wait();
            WarmUpDoneMarker();
            Console.WriteLine($"// launch warm-ups (physics, JSON, generic code): {warm.Elapsed.TotalMilliseconds:F0} ms on background threads");
        }
        var process = Stopwatch.StartNew();
        int played = 0;
        foreach (var map in maps)
        {
            for (int p = 0; p < (played == 0 ? plays : maps.Count > 1 ? 1 : plays); p++)
            {
                var r = PlayOnce(map);
                Console.WriteLine(r.Describe(played == 0 ? "fresh process" : "warm"));
                played++;
            }
        }
        Console.WriteLine($"// {played} plays in {process.Elapsed.TotalSeconds:F1} s; collections gen0/1/2 {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}, paused {GC.GetTotalPauseDuration().TotalMilliseconds:F0} ms; runtime {Environment.Version}, " +
            $"quiet steps skipped: {PhysicsWorld.SkipQuietStepsByDefault}; " +
            $"tiered PGO {AppContext.GetData("System.Runtime.TieredPGO") ?? "default"}" +
            (Environment.GetEnvironmentVariable("DOTNET_TieredPGO") is { } pgo ? $" (DOTNET_TieredPGO={pgo})" : "") +
            (Environment.GetEnvironmentVariable("DOTNET_TieredCompilation") is { } tc ? $", DOTNET_TieredCompilation={tc}" : ""));
    }

    // compiled right after the warm-ups: a landmark in the runtime's list of compiled methods
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void WarmUpDoneMarker() => GC.KeepAlive(new List<WarmUpDone>(1));

    private struct WarmUpDone;

    /// <summary>--frames: every frame that allocated (objects not created) is listed as frame:phase:bytes.</summary>
    public static bool ListAllocatingFrames { get; set; }

    internal static IEnumerable<string> AllMaps()
    {
        string root = Path.Combine(GameplayWallBenchmarks.RepositoryRoot(), "app", "content", "Resources");
        int n = ResourcesManager.CountMapTemplates(root);
        return Enumerable.Range(0, n).Select(i => $"Map{i}");
    }

    public static PlayResult PlayOnce(string map, bool warmUp = false)
    {
        var result = new PlayResult(map);
        var total = Stopwatch.StartNew();
        using (var session = new LevelSession(map, LevelSession.Solution(map)))
        {
            result.LoadMs = session.LoadMilliseconds;
            session.FrameDone = (phase, ms, bytes, creating) => result.Add(phase, ms, session.LastCpuMs, bytes, creating, session.LastJitMethods, session.LastJitMs, session.LastCollections);
            session.StartPlaying();
            var outcome = session.PlayRecording();
            result.Outcome = outcome.ToString();
            // the figures of a lost (or undecided) level are not those a winning player meets
            if (outcome != Game.States.Win)
                throw new InvalidOperationException($"{map}: its recorded solution ended in {outcome}, not Win");
        }
        result.TotalMs = total.Elapsed.TotalMilliseconds;
        return result;
    }

    public sealed class PlayResult(string map)
    {
        private readonly Dictionary<LevelPhase, (int Frames, long Bytes, long MaxBytes, int Creating, long CreatingBytes, double Cpu, int Allocating)> _phases = new();
        private readonly List<string> _slow = new();
        private readonly List<string> _allocating = new();

        public string Map { get; } = map;
        public int Frames { get; private set; }
        public double FramesMs { get; private set; }
        public double SlowestMs { get; private set; }
        public LevelPhase SlowestPhase { get; private set; }
        public int SlowestFrame { get; private set; }
        public int OverBudget { get; private set; }
        public double LoadMs { get; set; }
        public double TotalMs { get; set; }
        public string Outcome { get; set; } = "";

        public double SimulatedSeconds => Frames * (double)LevelSession.Frame;

        /// <summary>Game time over the wall time of the frames (the main scene's loading not counted).</summary>
        public double TimesRealTime => SimulatedSeconds * 1000.0 / FramesMs;

        public double SlowestWallMs { get; private set; }

        public double CpuMs { get; private set; }

        public void Add(LevelPhase phase, double ms, double cpuMs, long bytes, bool creating, long jitMethods = 0, double jitMs = 0, int collections = 0)
        {
            Frames++;
            FramesMs += ms;
            CpuMs += cpuMs;
            SlowestWallMs = Math.Max(SlowestWallMs, ms);
            if (cpuMs > SlowestMs)
            {
                SlowestMs = cpuMs;
                SlowestPhase = phase;
                SlowestFrame = Frames;
            }
            if (cpuMs > FrameBudgetMs)
            {
                OverBudget++;
                _slow.Add(string.Create(CultureInfo.InvariantCulture, $"{Frames}:{phase}:{cpuMs:F1}") +
                    (jitMethods > 0 ? string.Create(CultureInfo.InvariantCulture, $"(jit {jitMethods} in {jitMs:F1})") : "") +
                    (collections > 0 ? $"(gc {collections})" : ""));
            }
            _phases.TryGetValue(phase, out var s);
            s.Cpu += cpuMs;
            if (creating)
            {
                s.Creating++;
                s.CreatingBytes += bytes;
            }
            else
            {
                s.Frames++;
                s.Bytes += bytes;
                if (bytes > 0)
                {
                    s.Allocating++;
                    _allocating.Add(string.Create(CultureInfo.InvariantCulture, $"{Frames}:{phase}:{bytes}"));
                }
                s.MaxBytes = Math.Max(s.MaxBytes, bytes);
            }
            _phases[phase] = s;
        }

        /// <summary>Bytes per frame in a phase, the frames that create objects left out.</summary>
        public double BytesPerFrame(LevelPhase phase) =>
            _phases.TryGetValue(phase, out var s) && s.Frames > 0 ? s.Bytes / (double)s.Frames : 0;

        public string Describe(string which)
        {
            var sb = new System.Text.StringBuilder();
            sb.AppendLine(CultureInfo.InvariantCulture, $"{Map} ({which}): {Outcome}, {Frames} frames = {SimulatedSeconds:F1} s of play in {FramesMs:F0} ms " +
                $"= {TimesRealTime:F0}x real time ({SimulatedSeconds * 1000.0 / CpuMs:F0}x by CPU time); slowest frame {SlowestMs:F2} ms CPU " +
                $"(frame {SlowestFrame}, {SlowestPhase}; slowest by wall time {SlowestWallMs:F2} ms), {OverBudget} frames over {FrameBudgetMs} ms CPU{(_slow.Count > 0 ? " (frame:phase:ms " + string.Join(" ", _slow.Take(12)) + ")" : "")}; main scene loaded in {LoadMs:F0} ms; whole play {TotalMs:F0} ms");
            foreach (var (phase, s) in _phases.OrderBy(p => p.Key))
            {
                sb.AppendLine(CultureInfo.InvariantCulture, $"    {phase,-9} {s.Frames,5} frames, {(s.Frames > 0 ? s.Bytes / (double)s.Frames : 0),8:F1} B/frame ({s.Allocating} frames allocating, the most {s.MaxBytes} B)" +
                    $"; {s.Creating} frames creating objects, {s.CreatingBytes / 1024.0:F0} KB; {s.Cpu:F1} ms CPU");
            }
            if (ListAllocatingFrames)
                sb.AppendLine("    allocating frames (frame:phase:bytes): " + string.Join(" ", _allocating));
            return sb.ToString().TrimEnd();
        }
    }
}
