using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace PigGuard.Bench;

/// <summary>
/// Process start to the first frame on screen: the real game (the main scene, a level, the UI) against a bare raylib
/// window that opens and presents one cleared frame, both started as <c>dotnet X.dll</c> with the same window size and
/// flags, alternating in one run. Each time is taken from outside, from starting the process to reading the line the
/// process writes right after its first frame is presented. Needs a display (<c>xvfb-run -a</c> in front works) and
/// a Release build of app/.
/// </summary>
public static class RenderStartupBench
{
    public const string BareFirstFrame = "bare window: first frame";

    public static void Run(string[] args)
    {
        int runs = 7;
        int at = Array.IndexOf(args, "--runs");
        if (at >= 0 && at + 1 < args.Length)
            runs = int.Parse(args[at + 1], CultureInfo.InvariantCulture);
        string root = GameplayWallBenchmarks.RepositoryRoot();
        int gameAt = Array.IndexOf(args, "--game");
        string game = gameAt >= 0 && gameAt + 1 < args.Length ? Path.GetFullPath(args[gameAt + 1]) : Path.Combine(root, "app", "bin", "Release", "net10.0", "PigGuard.dll");
        string bench = typeof(RenderStartupBench).Assembly.Location;
        string data = Directory.CreateTempSubdirectory("pigguard-bench-startup-").FullName;
        var bare = new List<double>();
        var real = new List<double>();
        var lines = new List<(double Ms, string Line)>();
        for (int i = 0; i < runs; i++)
        {
            bare.Add(TimeToLine(new[] { bench, "bare-window" }, BareFirstFrame, out _));
            // a run as a player starts it (no frame count), ended once its first frame is out
            real.Add(TimeToLine(new[] { game, "--size", "624x1344", "--data-dir", data }, "first frame shown", out string line));
            lines.Add((real[^1], line));
        }
        Directory.Delete(data, true);
        double b = Median(bare), g = Median(real);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"process start to first frame, {runs} runs each, alternating: bare raylib window median {b:F0} ms ({bare.Min():F0}-{bare.Max():F0}), " +
            $"the game median {g:F0} ms ({real.Min():F0}-{real.Max():F0}); ratio {g / b:F2}"));
        // where the median run of the game spent its time, as it says itself
        var median = lines.OrderBy(l => l.Ms).ElementAt(lines.Count / 2).Line;
        int from = median.IndexOf("first frame shown", StringComparison.Ordinal);
        Console.WriteLine($"the game's median run: {median[from..]}");
    }

    private static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }

    /// <summary>Milliseconds from starting the process until it writes a line containing <paramref name="marker"/>, and that line.</summary>
    private static double TimeToLine(string[] args, string marker, out string line)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        double seen = double.NaN;
        string found = "";
        var sw = Stopwatch.StartNew();
        using var p = new Process { StartInfo = psi };
        void Look(object _, DataReceivedEventArgs e)
        {
            if (e.Data is { } text && text.Contains(marker, StringComparison.Ordinal))
            {
                lock (p)
                {
                    if (double.IsNaN(seen))
                    {
                        seen = sw.Elapsed.TotalMilliseconds;
                        found = text;
                    }
                }
            }
        }
        p.OutputDataReceived += Look;
        p.ErrorDataReceived += Look;
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var limit = Stopwatch.StartNew();
        while (!p.HasExited && double.IsNaN(seen) && limit.Elapsed.TotalSeconds < 30)
            Thread.Sleep(5);
        if (!p.HasExited)
            p.Kill(entireProcessTree: true);
        p.WaitForExit();
        if (double.IsNaN(seen))
            throw new InvalidOperationException($"{string.Join(' ', args)} never wrote '{marker}'");
        lock (p)
            line = found;
        return seen;
    }

    /// <summary>The baseline: a window with the game's flags and size, one cleared frame, closed.</summary>
    public static void BareWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(624, 1344, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.EndDrawing();
        Console.Out.WriteLine(BareFirstFrame);
        Console.Out.Flush();
        Raylib.CloseWindow();
    }
}
