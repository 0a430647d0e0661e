/*
 * Runs one of three commands over the levels in levels.json. Generating and checking both go
 * through LevelBuilder, one writing its text and the other comparing it with the files on disk.
 * Solving plays each plan live in a SolverSession, then plays the resulting recording again
 * through LevelRun, and saves it only if both runs end as wanted. Engine state is static, so
 * Scratch must run before every play.
 */
using PigGuard.Engine;

namespace PigGuard.LevelMaker;

/// <summary>
/// The level author's tool. <c>generate</c> (the default) writes app/content/Resources/Maps/MapN.json from
/// Pieces/*.json and levels.json; <c>check</c> says whether the committed maps are what the pieces give;
/// <c>solve [N ...]</c> plays each level's solution and decoy through the pointer in the main scene, keeps the
/// recordings that win and lose as they should in app/content/Solutions/, and says which did not.
/// </summary>
public static class Program
{
    /// <summary>
    /// Paths are found from the current directory upward, so start it inside the repository. Exit
    /// codes: 0 for success, 1 for stale maps or failed plans, 2 for an unknown command.
    /// </summary>
    public static int Main(string[] args)
    {
        string tool = LevelBuilder.ToolFolder(Directory.GetCurrentDirectory());
        string repo = Path.GetFullPath(Path.Combine(tool, "..", ".."));
        string content = Path.Combine(repo, "app", "content");
        var levels = LevelDescription.LoadAll(Path.Combine(tool, "levels.json"));
        var builder = new LevelBuilder(Path.Combine(tool, "Pieces"));
        string command = args.Length > 0 ? args[0] : "generate";
        switch (command)
        {
            case "generate":
                foreach (var path in builder.WriteAll(levels, Path.Combine(content, "Resources", "Maps")))
                    Console.WriteLine("wrote " + Path.GetRelativePath(repo, path));
                Console.WriteLine($"{levels.Count} levels");
                return 0;
            case "check":
                int stale = 0;
                for (int i = 0; i < levels.Count; i++)
                {
                    string path = Path.Combine(content, "Resources", "Maps", $"Map{i}.json");
                    // Rebuilds the text in memory and writes nothing; a missing file counts as
                    // stale.
                    if (!File.Exists(path) || File.ReadAllText(path) != builder.Build(i, levels[i]))
                    {
                        Console.WriteLine($"Map{i} is not what the pieces and levels.json give: run the generator");
                        stale++;
                    }
                }
                return stale == 0 ? 0 : 1;
            case "solve":
                // The numbers are map indices from 0: "solve 2 5" plays Map2 and Map5, and no
                // numbers means all levels. Text that is not a number throws.
                var which = args.Length > 1 ? args.Skip(1).Select(int.Parse).ToList() : Enumerable.Range(0, levels.Count).ToList();
                return Solve(levels, which, content);
            default:
                Console.Error.WriteLine("usage: PigGuard.LevelMaker [generate | check | solve [map index ...]]");
                return 2;
        }
    }

    private static int Solve(List<LevelDescription> levels, List<int> which, string content)
    {
        string mainScene = Path.Combine(content, "Scenes", "Main.json");
        string solutions = Path.Combine(content, "Solutions");
        int failed = 0;
        foreach (int i in which)
        {
            // Two runs per level: the solution has to win and is saved as Map0.json, the decoy has
            // to lose and is saved as Map0.lose.json.
            foreach (var (plan, wanted, suffix) in new[] { (levels[i].Solution, global::Game.States.Win, ""), (levels[i].Decoy, global::Game.States.Lose, ".lose") })
            {
                // Levels are numbered one above the map index here, so Map0 is played as level 1.
                var recording = Record(content, i + 1, plan, out var live, out var trace);
                var replay = Replay(content, mainScene, i + 1, recording);
                // Winning live is not enough: the replay must reach the same outcome. On a
                // mismatch nothing is saved, and a recording from an earlier run stays as it was.
                bool ok = live == wanted && replay.Outcome == wanted;
                Console.WriteLine($"Map{i}{suffix}: recorded {live}, replayed {replay.Describe()} {(ok ? "ok" : "WRONG")}");
                if (!ok || Environment.GetEnvironmentVariable("LEVELMAKER_TRACE") == "1")
                    trace.ForEach(t => Console.WriteLine("    " + t));
                if (ok)
                    recording.Save(Path.Combine(solutions, $"Map{i}{suffix}.json"));
                else
                    failed++;
            }
        }
        return failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// The session is disposed on return, so the outcome, trace and recording are taken from it
    /// first.
    /// </summary>
    private static InputRecording Record(string content, int level, List<PlanStep> plan, out global::Game.States outcome, out List<string> trace)
    {
        Scratch(content);
        using var session = new SolverSession(Path.Combine(content, "Scenes", "Main.json"), level);
        outcome = session.Play(plan);
        trace = session.Trace;
        return session.Recording;
    }

    /// <summary>
    /// Goes through JSON text and back, so the replay runs on what a parsed recording holds and not
    /// on the live object.
    /// </summary>
    private static LevelRun Replay(string content, string mainScene, int level, InputRecording recording)
    {
        var text = recording.ToJson();
        var copy = InputRecording.Parse(text, out string error) ?? throw new InvalidDataException(error);
        Scratch(content);
        return LevelRun.Play(mainScene, level, copy);
    }

    // every run starts from fresh statics and an empty scratch data folder (a win saves the next level)
    private static void Scratch(string content)
    {
        EngineStatics.ResetAll();
        Log.MinimumLevel = LogLevel.Error;
        // A new folder on each call keeps the progress saved by a winning recording out of its
        // replay.
        string data = Directory.CreateTempSubdirectory("pigguard-levelmaker-").FullName;
        DataFolder.Configure(data);
        Prefs.Configure(data);
        Resources.ContentRoot = content;
        Mervane.Toolwright.MVConfig.OverridePath = Path.Combine(content, "config", "MVConfig.json");
    }
}
