using System.Globalization;
using PigGuard.Engine;

namespace PigGuard.App;

/// <summary>
/// The recorded-input options: <c>--replay</c> headless (one result line), the devices of a recorded or replayed
/// run in the window, and <c>--verify-levels</c>, the level author's check of every level's recordings.
/// </summary>
public static class ReplayMode
{
    public const string SolutionsFolder = "Solutions";

    /// <summary>
    /// Before anything is opened: a replay or a check never touches the player's saved data (a win saves the next
    /// level), so without <c>--data-dir</c> it keeps its data in a scratch folder.
    /// </summary>
    public static void UseScratchDataUnlessGiven(AppOptions options)
    {
        if ((options.ReplayPath is not null || options.VerifyLevels) && options.DataDir is null)
            DataFolder.Configure(Directory.CreateTempSubdirectory("pigguard-replay-").FullName);
    }

    /// <summary>Reads the recording of <c>--replay</c>; null (logged) when it cannot be used.</summary>
    public static InputRecording? LoadReplay(AppOptions options) =>
        options.ReplayPath is { } path ? InputRecording.Load(path) : null;

    /// <summary>The level a replay starts at: <c>--level</c>, else the recorded one, else 1.</summary>
    public static int LevelOf(AppOptions options, InputRecording recording) => options.Level ?? recording.Level ?? 1;

    public static int RunHeadless(AppOptions options, string contentRoot, InputRecording recording)
    {
        var run = LevelRun.Play(Path.Combine(contentRoot, SceneSetup.MainScene), LevelOf(options, recording), recording);
        Console.WriteLine($"replay: {run.Describe()}");
        Console.WriteLine($"pig pose: {run.PigPosition.ToString("R", CultureInfo.InvariantCulture)} {run.PigRotation.ToString()} bits {run.PoseBits}");
        return run.Decided ? AppRunner.ExitOk : AppRunner.ExitError;
    }

    /// <summary>
    /// Every level Map0 .. MapN-1 of the content with its two recordings, Solutions/MapK.json (must win) and
    /// Solutions/MapK.lose.json (must lose), one line per level; exit 0 only when all of them did.
    /// </summary>
    public static int VerifyLevels(string contentRoot)
    {
        string scene = Path.Combine(contentRoot, SceneSetup.MainScene);
        string solutions = Path.Combine(contentRoot, SolutionsFolder);
        string data = DataFolder.Path;
        string config = Mervane.Toolwright.MVConfig.OverridePath ?? "";
        int count = 0, failures = 0;
        var total = System.Diagnostics.Stopwatch.StartNew();
        double slowestFps = double.MaxValue, warmSlowestFps = double.MaxValue;
        string slowest = "", warmSlowest = "";
        bool first = true;
        while (File.Exists(Path.Combine(contentRoot, "Resources", "Maps", $"Map{count}.json")))
        {
            var line = new List<string>();
            bool ok = true;
            foreach (var (suffix, wanted) in new[] { ("", Game.States.Win), (".lose", Game.States.Lose) })
            {
                string file = Path.Combine(solutions, $"Map{count}{suffix}.json");
                Fresh(contentRoot, data, config);
                var recording = File.Exists(file) ? InputRecording.Load(file) : null;
                if (recording is null)
                {
                    line.Add($"{wanted}: no usable {Path.GetFileName(file)}");
                    ok = false;
                    continue;
                }
                var run = LevelRun.Play(scene, count + 1, recording);
                double fps = run.FramesTicked / Math.Max(run.Seconds, 1e-6);
                if (fps < slowestFps)
                    (slowestFps, slowest) = (fps, $"Map{count}{suffix}");
                // the first run also pays for compiling the game's code
                if (!first && fps < warmSlowestFps)
                    (warmSlowestFps, warmSlowest) = (fps, $"Map{count}{suffix}");
                first = false;
                bool good = run.Outcome == wanted;
                ok &= good;
                line.Add(string.Create(CultureInfo.InvariantCulture, $"{(wanted == Game.States.Win ? "solution" : "unprotected")} {run.Outcome} at frame {run.OutcomeFrame} ({run.Seconds:F2} s){(good ? "" : $", expected {wanted}")}"));
            }
            if (!ok)
                failures++;
            Console.WriteLine($"Map{count,-3} {(ok ? "ok  " : "FAIL")} {string.Join(" | ", line)}");
            count++;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{count} levels, {failures} failed, {total.Elapsed.TotalSeconds:F1} s; slowest run {slowest} at {slowestFps:F0} frames per second of wall time, slowest after the first {warmSlowest} at {warmSlowestFps:F0}"));
        return count > 0 && failures == 0 ? AppRunner.ExitOk : AppRunner.ExitError;
    }

    // each run begins as a fresh launch: engine statics reset, an empty data folder, the same content
    private static void Fresh(string contentRoot, string data, string config)
    {
        var level = Log.MinimumLevel;
        EngineStatics.ResetAll();
        Log.MinimumLevel = level < LogLevel.Warning ? LogLevel.Warning : level;
        Resources.ContentRoot = contentRoot;
        if (config.Length > 0)
            Mervane.Toolwright.MVConfig.OverridePath = config;
        foreach (var f in Directory.GetFiles(data, "prefs.json*"))
            File.Delete(f);
        DataFolder.Configure(data);
        Prefs.Configure(data);
    }

    /// <summary>The device of a window run: the mouse, the mouse recorded, or the replayed recording.</summary>
    public static IInputDevice WindowDevice(IInputDevice mouse, System.Numerics.Vector2 window, AppOptions options, InputRecording? replay, out RecordingInputDevice? recorder)
    {
        recorder = null;
        if (replay is not null)
            return new ReplayInputDevice(replay, LevelRun.PlayingAnchor(replay), window);
        if (options.RecordPath is null)
            return mouse;
        recorder = new RecordingInputDevice(mouse, static () => Mervane.MVBehaviour.game?.state == Game.States.Playing);
        recorder.Recording.Level = options.Level ?? Prefs.GetInt(DataManager.LEVEL + "1", DataManager.DEFAULT_LEVEL);
        return recorder;
    }

    /// <summary>
    /// A recorded window run draws its random numbers from the recording's seed (the default one) from the first
    /// creation step of its scene on, as its replay will: call it before the scene is built.
    /// </summary>
    public static void SeedForRecording(AppOptions options, InputRecording? replay)
    {
        if (replay is null && options.RecordPath is not null)
            EngineRandom.Seed(EngineRandom.DefaultSeed);
    }

    /// <summary>Writes the recording of <c>--record</c> when the window run ends.</summary>
    public static void SaveRecording(RecordingInputDevice? recorder, AppOptions options)
    {
        if (recorder is null || options.RecordPath is null)
            return;
        try
        {
            recorder.Recording.Save(options.RecordPath);
            Log.Info($"recorded {recorder.Recording.Events.Count} pointer events to {options.RecordPath}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"the recording could not be written to {options.RecordPath}: {e.Message}");
        }
    }

    private static bool _reported;
    private static bool _began;

    /// <summary>
    /// In a recorded or replayed window run, says in the log when the frames begin to count and how the level
    /// ended; true on the frame the outcome is reported (a recording is then written at once, so that it survives
    /// however the window is closed).
    /// </summary>
    public static bool ReportProgress(IInputDevice device)
    {
        int frame = device switch
        {
            ReplayInputDevice r => r.Frame,
            RecordingInputDevice r => r.Frame,
            _ => -1,
        };
        if (frame < 0)
            return false;
        string what = device is ReplayInputDevice ? "replay" : "record";
        if (!_began)
        {
            _began = true;
            Log.Info($"{what}: play began, frame 0");
        }
        var game = Mervane.MVBehaviour.game;
        if (_reported || game is null || game.state is not (Game.States.Win or Game.States.Lose))
            return false;
        _reported = true;
        Log.Info($"{what}: {game.state} at frame {frame}");
        return true;
    }
}
