using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace PigGuard.Bench;

/// <summary>
/// Time from process start to the first frame of the real game binary (Release), read from its own log line
/// "first frame shown N ms after process start", and the wall time of the whole run from outside.
/// Needs a display; run with <c>dotnet run --project bench -c Release -- startup</c> after a Release build of app/.
/// </summary>
public static partial class RenderStartupBench
{
    public static void Run(int runs = 7)
    {
        string dll = Path.Combine(FindRoot(), "app", "bin", "Release", "net10.0", "PigGuard.dll");
        var firstFrame = new List<double>();
        var wall = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { dll, "--fixture", "lit", "--frames", "2", "--size", "624x1344" })
                psi.ArgumentList.Add(a);
            var sw = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            wall.Add(sw.Elapsed.TotalMilliseconds);
            var m = FirstFrame().Match(err);
            if (m.Success)
                firstFrame.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
        }
        firstFrame.Sort();
        wall.Sort();
        Console.WriteLine($"first frame after process start: median {firstFrame[firstFrame.Count / 2]:F0} ms, min {firstFrame[0]:F0}, max {firstFrame[^1]:F0} ({firstFrame.Count} runs)");
        Console.WriteLine($"whole run (2 frames, quit) from outside: median {wall[wall.Count / 2]:F0} ms");
    }

    private static string FindRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "PigGuard.slnx")))
            dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }

    [GeneratedRegex(@"first frame shown (\d+) ms")]
    private static partial Regex FirstFrame();
}
