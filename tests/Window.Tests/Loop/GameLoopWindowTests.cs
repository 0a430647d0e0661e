using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using PigGuard.Engine;
using Xunit.Abstractions;

namespace PigGuard.Window.Tests.Loop;

/// <summary>
/// The real game in a real window, played by real X input events (xdotool) as a new player would: every click a
/// zero-delay click, shorter than a frame.
/// </summary>
public sealed class GameLoopWindowTests(ITestOutputHelper output) : IDisposable
{
    private const int W = 468;
    private const int H = 1008;
    // left of the label, inside the button: the big buttons are 660 reference pixels wide
    private const int ButtonInset = 240 * W / 1248;
    private static readonly Color Green = new(0.25f, 0.7f, 0.3f);
    private static readonly Color Orange = new(0.93f, 0.55f, 0.2f);

    private readonly string _dir = Directory.CreateTempSubdirectory("pigguard-loop-").FullName;
    private string _wid = "";

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void a_player_wins_level_1_loses_level_2_retries_it_uses_the_keys_and_comes_back_to_the_saved_level()
    {
        AppProcess.NeedsDisplay();
        Assert.True(File.Exists("/usr/bin/xdotool"), "xdotool is needed for this test (./test.sh installs it)");
        var plan = LoopPlan.Make(W, H);
        string data = Path.Combine(_dir, "data");
        string config = Path.Combine(_dir, "config.json");
        // a full-screen ad, when one is due, may be closed half a second after it shows; the rating prompt stays away
        File.WriteAllText(config, """{ "InterstitialCloseDelay": 0.5, "RateFirstAfterLevels": 0 }""");
        string[] args = ["--data-dir", data, "--size", $"{W}x{H}", "--config", config, "--timeout", "240"];
        var shots = new Dictionary<string, string>();

        // watched from before the start: the first state is logged while the window is still opening
        var log = new LogWatch(Path.Combine(data, "PigGuard.log"));
        using (var app = AppProcess.Start(args))
        {
            _wid = Xdotool("search", "--sync", "--name", "Pig Guard").Split('\n')[0].Trim();
            log.WaitFor("game state Home", 30);
            log.WaitFor("level 1: Map0", 5);
            shots["home"] = Screenshot(log);
            AssertNear(Green, Png.Load(shots["home"]).At((int)plan.Play.X - ButtonInset, (int)plan.Play.Y), "the play button");

            Click(plan.Play);
            Through(log, "game state Playing", plan);
            Thread.Sleep(4500);
            shots["game"] = Screenshot(log);
            Stroke(plan.Tent);
            Thread.Sleep(800);
            Click(plan.Submit);
            log.WaitFor("game state Win", 40);
            Thread.Sleep(500);
            shots["win"] = Screenshot(log);
            AssertNear(Green, Png.Load(shots["win"]).At((int)plan.Next.X - ButtonInset, (int)plan.Next.Y), "the next button");

            Click(plan.Next);
            Through(log, "game state Home", plan);
            log.WaitFor($"level 2: {plan.Level2Map}", 5);

            // Enter presses play; level 2 brings its inventory
            Key("Return");
            Through(log, "game state Playing", plan);
            Thread.Sleep(4500);
            shots["level2"] = Screenshot(log);
            // where level 1 showed the scene, level 2 shows its first inventory slot
            var slot = Png.Load(shots["level2"]).At((int)plan.Slot.X, (int)plan.Slot.Y);
            var before = Png.Load(shots["game"]).At((int)plan.Slot.X, (int)plan.Slot.Y);
            Assert.True(Distance(slot, before) > 0.3f, $"no inventory slot at {plan.Slot}: {slot} on level 2, {before} on level 1");

            // lost on purpose: one beam thrown far from the pig, then the shot
            Drag(plan.Slot, plan.Drop);
            Thread.Sleep(800);
            Click(plan.Submit2);
            log.WaitFor("game state Lose", 40);
            Thread.Sleep(500);
            shots["lose"] = Screenshot(log);
            AssertNear(Orange, Png.Load(shots["lose"]).At((int)plan.Retry.X - ButtonInset, (int)plan.Retry.Y), "the retry button");
            Click(plan.Retry);
            Through(log, "game state Home", plan);
            log.WaitFor($"level 2: {plan.Level2Map}", 5);

            // Escape on home changes nothing; in play it is the way back home
            Key("Escape");
            Assert.Empty(log.Collect("game state", 1.5));
            Key("Return");
            Through(log, "game state Playing", plan);
            Thread.Sleep(300);
            Key("Escape");
            Through(log, "game state Home", plan);

            X11Window.RequestClose(ulong.Parse(_wid, CultureInfo.InvariantCulture));
            var (code, _, err) = app.Wait(20);
            Assert.True(code == 0, $"exit {code}\n{err}");
            log.WaitFor("window closed", 5);
        }

        // watched from before the start: the scene is built, and its first state logged, while the window opens
        var secondLog = new LogWatch(Path.Combine(data, "PigGuard.log"));
        using (var again = AppProcess.Start(args))
        {
            _wid = Xdotool("search", "--sync", "--name", "Pig Guard").Split('\n')[0].Trim();
            secondLog.WaitFor("game state Home", 30);
            secondLog.WaitFor($"level 2: {plan.Level2Map}", 5);
            X11Window.RequestClose(ulong.Parse(_wid, CultureInfo.InvariantCulture));
            var (code, _, err) = again.Wait(20);
            Assert.True(code == 0, $"exit {code}\n{err}");
        }
        KeepScreenshots(shots);
    }

    /// <summary>
    /// Waits for <paramref name="line"/>; when a full-screen ad stands in the way (every change of state offers one),
    /// closes it by its close button at the top right, as a player would.
    /// </summary>
    private void Through(LogWatch log, string line, LoopPlan plan)
    {
        for (int attempt = 0; attempt < 3; attempt++)
        {
            if (log.TryWaitFor(line, 3) is not null)
                return;
            output.WriteLine($"closing an ad on the way to '{line}'");
            Click(plan.AdClose);
        }
        log.WaitFor(line, 5);
    }

    private string Screenshot(LogWatch log)
    {
        Key("F12");
        const string written = "written to ";
        string line = log.WaitFor(written, 5);
        string path = line[(line.IndexOf(written, StringComparison.Ordinal) + written.Length)..].Trim();
        Assert.True(File.Exists(path), path);
        return path;
    }

    // kept with the test results, for the README's pictures
    private void KeepScreenshots(Dictionary<string, string> shots)
    {
        string folder = Path.Combine(AppProcess.RepoRoot, "artifacts", "screenshots");
        Directory.CreateDirectory(folder);
        foreach (var (name, path) in shots)
            File.Copy(path, Path.Combine(folder, $"menu-{name}.png"), true);
        output.WriteLine($"screenshots in {folder}");
    }

    private static float Distance(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);

    private static void AssertNear(Color expected, Color actual, string what) =>
        Assert.True(Distance(expected, actual) < 0.15f, $"{what}: expected about {expected}, saw {actual}");

    private void Click(Vector2 at)
    {
        Move(at);
        Thread.Sleep(150);
        // no delay between press and release: both land inside one frame
        Xdotool("click", "1");
        Thread.Sleep(150);
    }

    private void Key(string key)
    {
        Xdotool("key", key);
        Thread.Sleep(150);
    }

    private void Move(Vector2 at) => Xdotool("mousemove", "--window", _wid, Px(at.X), Px(at.Y));

    /// <summary>Press, glide through the points a frame or so apart, let go: one xdotool run.</summary>
    private void Stroke(IReadOnlyList<Vector2> points, double holdSeconds = 0.05)
    {
        Move(points[0]);
        Thread.Sleep(150);
        var chain = new List<string> { "mousedown", "1", "sleep", holdSeconds.ToString(CultureInfo.InvariantCulture) };
        foreach (var p in points.Skip(1))
            chain.AddRange(["mousemove", "--window", _wid, Px(p.X), Px(p.Y), "sleep", "0.03"]);
        chain.AddRange(["mouseup", "1"]);
        Xdotool([.. chain]);
    }

    private void Drag(Vector2 from, Vector2 to)
    {
        var points = Enumerable.Range(0, 16).Select(k => Vector2.Lerp(from, to, k / 15f)).ToArray();
        Stroke(points, holdSeconds: 0.25);
    }

    private static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    private static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string result = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(20_000), $"xdotool {string.Join(' ', args)} hung");
        return result;
    }
}
