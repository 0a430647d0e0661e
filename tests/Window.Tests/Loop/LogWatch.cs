using System.Diagnostics;

namespace PigGuard.Window.Tests.Loop;

/// <summary>Follows the game's log file: waits for lines that come after the last one matched.</summary>
public sealed class LogWatch(string path)
{
    private int _seen = Math.Max(0, Lines(path).Length - 1);

    private string[] Lines() => Lines(path);

    private static string[] Lines(string file)
    {
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd().Split('\n');
        }
        catch (IOException)
        {
            return [];
        }
    }

    /// <summary>The first new line holding <paramref name="text"/> within <paramref name="seconds"/>, or null.</summary>
    public string? TryWaitFor(string text, double seconds)
    {
        var clock = Stopwatch.StartNew();
        do
        {
            var lines = Lines();
            // the last piece may be a line still being written
            for (int i = _seen; i < lines.Length - 1; i++)
            {
                if (lines[i].Contains(text, StringComparison.Ordinal))
                {
                    _seen = i + 1;
                    return lines[i];
                }
            }
            Thread.Sleep(50);
        }
        while (clock.Elapsed.TotalSeconds < seconds);
        return null;
    }

    public string WaitFor(string text, double seconds) =>
        TryWaitFor(text, seconds) ?? throw new Xunit.Sdk.XunitException($"no '{text}' in the game's log within {seconds} s; its end:\n{string.Join('\n', Lines().TakeLast(15))}");

    /// <summary>The new lines holding <paramref name="text"/> that arrive within <paramref name="seconds"/> (waits the whole time).</summary>
    public List<string> Collect(string text, double seconds)
    {
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        var lines = Lines();
        var found = lines.Skip(_seen).Take(Math.Max(0, lines.Length - 1 - _seen)).Where(l => l.Contains(text, StringComparison.Ordinal)).ToList();
        _seen = Math.Max(_seen, lines.Length - 1);
        return found;
    }
}
