/*
 * Plays a stored level solution into the running app with xdotool while the app records it, then
 * replays the recording in a second, headless process and requires a win at the same frame. The
 * app's output is gathered in the background into one queue, and WaitFor polls that queue to pace
 * the test. The app is killed only after it has logged the written recording, because the replay
 * reads that file.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;

namespace PigGuard.Window.Tests;

/// <summary>A run played with the real mouse (xdotool) and recorded in the window, then replayed headless.</summary>
[Collection("window")]
public sealed class RecordWindowTests : IDisposable
{
    /// <summary>
    /// Window pixels per reference unit, 0.375. The 1008 pixel height therefore covers 2688 units.
    /// </summary>
    private const float Scale = 468f / 1248f;

    private readonly string _dir = Directory.CreateTempSubdirectory("pigguard-record-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void a_run_recorded_in_the_window_replays_headless_to_the_same_outcome_at_the_same_frame()
    {
        AppProcess.NeedsDisplay();
        string file = Path.Combine(_dir, "run.json");
        var lines = new ConcurrentQueue<string>();
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { AppProcess.AppDll, "--size", "468x1008", "--level", "1", "--data-dir", Path.Combine(_dir, "data"), "--record", file, "--timeout", "240", "--log-level", "info" })
            psi.ArgumentList.Add(a);
        using var app = Process.Start(psi)!;
        // Reading both streams as they arrive keeps a full pipe from blocking the app. The two
        // handlers can run at the same time as each other and as WaitFor, hence the concurrent
        // queue; a null Data marks the end of a stream.
        app.OutputDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
        app.ErrorDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
        app.BeginOutputReadLine();
        app.BeginErrorReadLine();
        try
        {
            // With --sync, xdotool itself waits for a matching window. If several ids are printed,
            // the first is used.
            string wid = Run("xdotool", "search --sync --onlyvisible --name \"Pig Guard\"").Split('\n')[0];
            Assert.False(string.IsNullOrEmpty(wid), "no window appeared");
            WaitFor(lines, "record: play began", 120);
            Thread.Sleep(1500); // the play camera settles

            // the first level's solution, played with the real mouse on a window of 3/8 the reference size (the test
            // command's virtual screen is 1024 pixels high)
            var solution = JsonNode.Parse(File.ReadAllText(Path.Combine(AppProcess.RepoRoot, "app", "content", "Solutions", "Map0.json")))!;
            foreach (var e in solution["events"]!.AsArray())
            {
                string kind = (string)e![1]!;
                // Solution heights count up from the bottom, while xdotool counts down from the
                // top, so y is flipped. The point (624, 336) becomes pixel (234, 882).
                int x = (int)MathF.Round((float)e[2]! * Scale), y = 1008 - (int)MathF.Round((float)e[3]! * Scale);
                // The pointer moves before each press or release too, so the button changes at
                // that event's own position.
                Run("xdotool", $"mousemove --window {wid} {x} {y}");
                if (kind == "down")
                    Run("xdotool", "mousedown 1");
                else if (kind == "up")
                    Run("xdotool", "mouseup 1");
                // The pace comes from these fixed waits; the first entry of an event is not read.
                // The win frame can therefore differ from the stored solution's, and the expected
                // frame is taken from the app's log instead.
                Thread.Sleep(kind == "move" ? 20 : 120);
            }
            // the recording is written as soon as the level is decided
            string outcome = WaitFor(lines, "record: Win at frame", 180);
            WaitFor(lines, "pointer events to", 30);
            app.Kill(entireProcessTree: true);

            var (code, stdout, err) = AppProcess.Run(["--replay", file, "--headless"], withDisplay: false, timeoutSeconds: 120);
            Assert.True(code == 0, err);
            // The 9 is the length of "at frame ", so what remains must be just the number.
            string frame = outcome[(outcome.IndexOf("at frame ", StringComparison.Ordinal) + 9)..].Trim();
            // The space after the number makes it match whole: 51 would not pass for 512.
            Assert.Matches($@"replay: level\s+1: Win\s+at frame\s+{int.Parse(frame, CultureInfo.InvariantCulture)} ", stdout);
        }
        finally
        {
            // Reached with the app still running when a wait or check above failed.
            if (!app.HasExited)
                app.Kill(entireProcessTree: true);
        }
    }

    /// <summary>
    /// Searches the whole queue each time and removes nothing, so a line logged before the call
    /// also counts and the oldest match is returned. On timeout the exception carries all output
    /// gathered so far.
    /// </summary>
    private static string WaitFor(ConcurrentQueue<string> lines, string text, int seconds)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            if (lines.FirstOrDefault(l => l.Contains(text, StringComparison.Ordinal)) is { } line)
                return line;
            Thread.Sleep(100);
        }
        throw new Xunit.Sdk.XunitException($"no '{text}' within {seconds} s:\n{string.Join('\n', lines)}");
    }

    private static string Run(string file, string args)
    {
        var psi = new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(30_000);
        return output.Trim();
    }
}
