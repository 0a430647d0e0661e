/*
 * Runs the app's replay and level-checking options as separate processes without a display, and
 * judges them by exit code, printed lines and files left behind. Replay waits for a started
 * process and turns its output into an outcome, a frame and a pose that can be compared directly.
 * The tests cover repeatability between processes, the check of all levels, the refusal of a bad
 * recording and the player's preference file staying unwritten.
 */
using System.Text.RegularExpressions;

namespace PigGuard.Window.Tests;

/// <summary>The recorded-input options of the real program, run as separate processes.</summary>
[Collection("window")]
public sealed partial class ReplayProcessTests
{
    private static string Solution(string name) => Path.Combine(AppProcess.RepoRoot, "app", "content", "Solutions", name);

    /// <summary>
    /// Captures level, outcome and frame; the frame may carry a minus sign. "replay: level 8: Win
    /// at frame 412" gives 8, Win and 412.
    /// </summary>
    [GeneratedRegex(@"replay: level\s+(\d+): (\w+)\s+at frame\s+(-?\d+)")]
    private static partial Regex ReplayLine();

    /// <summary>
    /// The pose is taken as the printed hexadecimal bits, so comparing it involves no rounding.
    /// </summary>
    [GeneratedRegex(@"pig pose: .* bits ([0-9a-f ]+)")]
    private static partial Regex PoseLine();

    /// <summary>
    /// Fails with the error output on a nonzero exit code, and with the whole standard output when
    /// either line is missing.
    /// </summary>
    private static (string Outcome, int Frame, string Pose) Replay(AppProcess app)
    {
        var (code, stdout, err) = app.Wait(120);
        Assert.True(code == 0, err);
        var m = ReplayLine().Match(stdout);
        var pose = PoseLine().Match(stdout);
        Assert.True(m.Success && pose.Success, stdout);
        return (m.Groups[2].Value, int.Parse(m.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture), pose.Groups[1].Value.Trim());
    }

    [Fact]
    public void one_recording_replayed_in_two_processes_gives_the_same_outcome_frame_and_pig_pose_bit_for_bit()
    {
        // a construction level: beams pulled, turned, placed, then knocked by the ball
        string file = Solution("Map7.json");
        // Both processes are started before either is waited for, so they can run side by side.
        using var first = AppProcess.Start(["--replay", file, "--headless"], withDisplay: false);
        using var second = AppProcess.Start(["--replay", file, "--headless"], withDisplay: false);

        var a = Replay(first);
        var b = Replay(second);

        Assert.Equal("Win", a.Outcome);
        // Tuple equality covers the outcome, the frame and the pose text together.
        Assert.Equal(a, b);
        // A pose cut short in the same way in both runs would still compare equal; counting its
        // groups rules that out.
        Assert.Equal(7, a.Pose.Split(' ').Length);
    }

    [Fact]
    public void the_level_checker_plays_every_level_and_says_so_in_one_line_each()
    {
        var (code, stdout, err) = AppProcess.Run(["--verify-levels"], withDisplay: false, timeoutSeconds: 300);
        Assert.True(code == 0, stdout + err);
        var lines = stdout.Split('\n').Where(l => l.StartsWith("Map", StringComparison.Ordinal)).ToList();
        // The expected count comes from the map files on disk, so it follows when levels are
        // added, and a level the checker leaves out shows up as a mismatch.
        int maps = Directory.GetFiles(Path.Combine(AppProcess.RepoRoot, "app", "content", "Resources", "Maps"), "Map*.json").Length;
        Assert.Equal(maps, lines.Count);
        // A level passes only if its solution wins and the run without protection loses.
        Assert.All(lines, l => Assert.Matches(@"^Map\d+\s+ok\s+solution Win at frame \d+ \([\d.]+ s\) \| unprotected Lose at frame \d+", l));
        Assert.Contains($"{maps} levels, 0 failed", stdout);
    }

    [Fact]
    public void a_damaged_recording_is_refused_and_a_replay_leaves_the_players_progress_alone()
    {
        string dir = Directory.CreateTempSubdirectory("pigguard-replay-test-").FullName;
        try
        {
            // "hover" is the kind that must be rejected; the error text is checked below so that a
            // failure for another reason does not pass.
            File.WriteAllText(Path.Combine(dir, "bad.json"), "{ \"format\": \"pigguard-input\", \"version\": 1, \"events\": [[0, \"hover\", 1, 2]] }");
            var bad = AppProcess.Run(["--replay", Path.Combine(dir, "bad.json"), "--headless"], withDisplay: false);
            Assert.Equal(1, bad.Code);
            Assert.Contains("unknown kind", bad.Err);

            // without --data-dir the replay keeps its win in a scratch folder, never in the player's
            string home = Path.Combine(dir, "home");
            var psiHome = Environment.GetEnvironmentVariable("PIGGUARD_DATA_DIR");
            // A child process inherits the environment as it is at its start, so this must come
            // before Start. The variable belongs to the whole test process, so the finally block
            // restores it; a null old value removes it again.
            Environment.SetEnvironmentVariable("PIGGUARD_DATA_DIR", home);
            try
            {
                using var app = AppProcess.Start(["--replay", Solution("Map0.json"), "--headless"], withDisplay: false);
                Assert.Equal("Win", Replay(app).Outcome);
            }
            finally
            {
                Environment.SetEnvironmentVariable("PIGGUARD_DATA_DIR", psiHome);
            }
            // The test never creates this folder itself, and File.Exists is also false when the
            // folder is missing.
            Assert.False(File.Exists(Path.Combine(home, "prefs.json")), "the replay wrote the player's preference file");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
