using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace PigGuard.App;

/// <summary>
/// Where start-up spends its time, for the log line of the first frame: the first mark counts from the start of
/// the process, each later one from the mark before it.
/// </summary>
public static class StartupMarks
{
    private static readonly List<(string Name, double Ms)> _marks = new();
    private static readonly Stopwatch _watch = new();

    public static void Mark(string name)
    {
        lock (_marks)
        {
            double ms = _watch.IsRunning ? _watch.Elapsed.TotalMilliseconds : (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            _watch.Restart();
            _marks.Add((name, ms));
        }
    }

    /// <summary>"before window 150 ms, window 400 ms, ..."</summary>
    public static string Describe()
    {
        lock (_marks)
        {
            var s = new StringBuilder();
            foreach (var (name, ms) in _marks)
                s.Append(CultureInfo.InvariantCulture, $"{(s.Length > 0 ? ", " : "")}{name} {ms:F0} ms");
            return s.ToString();
        }
    }
}
