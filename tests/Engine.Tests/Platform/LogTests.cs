/*
 * Checks the log file by writing through the static Log, closing the file and reading back what is
 * on disk. The constructor replaces Log's clock with one the test moves by hand, so the limit on
 * repeats can be tested without waiting. The TestWorld supplies the folder for the file and keeps
 * its own record of the entries, which shows what was logged apart from what reached the file.
 */
using System.Text.RegularExpressions;
using PigGuard.Engine;

namespace PigGuard.Engine.Tests.Platform;

/// <summary>The log file under a full disk, its size bound, the repeat bound, and the shape of its lines.</summary>
public sealed partial class LogTests : IDisposable
{
    private readonly TestWorld _t = new();
    /// <summary>
    /// Log reads this through the lambda set in the constructor, which captures the field, so
    /// adding to it moves Log's time on.
    /// </summary>
    private long _now = 1_000_000;

    public LogTests() => Log.Milliseconds = () => _now;

    public void Dispose()
    {
        // The file lies in the test world's folder, so it is closed before that world is disposed.
        // The tests have usually closed it already, so closing twice must be harmless.
        Log.CloseFile();
        _t.Dispose();
    }

    private string LogPath => Path.Combine(_t.DataDir, "PigGuard.log");

    [Fact]
    public void A_full_disk_never_reaches_the_game()
    {
        if (!File.Exists("/dev/full"))
            return; // the full-disk device is a Linux one
        // This device opens normally and then fails each write as if the disk were full.
        Log.OpenFile("/dev/full");
        for (int i = 0; i < 100; i++)
            Log.Error($"line {i}");
        Log.CloseFile();
        Assert.True(_t.Logs.Contains("line 99"));
    }

    [Fact]
    public void The_file_rotates_by_size_and_keeps_two_older_files()
    {
        Log.OpenFile(LogPath, maxBytes: 4000);
        // Each line has at least 49 characters, so 300 of them exceed 14,700 bytes. Three files of
        // 4000 cannot hold that, and the oldest lines have to be dropped.
        for (int i = 0; i < 300; i++)
            Log.Info($"line {i:D3} " + new string('x', 40));
        Log.CloseFile();

        string[] files = [LogPath, LogPath + ".1", LogPath + ".2"];
        foreach (var f in files)
            Assert.InRange(new FileInfo(f).Length, 1, 4000);
        Assert.False(File.Exists(LogPath + ".3"));
        Assert.EndsWith("line 299 " + new string('x', 40), File.ReadAllLines(LogPath)[^1]);
        // the three files hold the newest lines in order, without a gap
        var lines = files.Reverse().SelectMany(File.ReadAllLines).Select(l => int.Parse(LineNumber().Match(l).Groups[1].Value)).ToArray();
        Assert.Equal(Enumerable.Range(lines[0], lines.Length), lines);
    }

    [Fact]
    public void The_same_error_every_frame_is_written_once_a_second_with_the_count()
    {
        Log.OpenFile(LogPath);
        var boom = new InvalidOperationException("non-finite position");
        for (int frame = 0; frame < 600; frame++)
        {
            Log.Exception(boom, "Pig.Update on 'Pig'");
            Log.Info($"frame {frame}"); // a line that differs each time is never held back
            // Integer division gives 16 ms a frame, so 600 frames span 9.6 s and about ten lines
            // are due at one a second.
            _now += 1000 / 60;
        }
        Log.CloseFile();

        var text = File.ReadAllText(LogPath);
        var about = text.Split('\n').Where(l => l.Contains("Pig.Update on 'Pig'", StringComparison.Ordinal)).ToArray();
        var written = about.Where(l => l.Contains("Error   Pig.Update", StringComparison.Ordinal)).ToArray();
        Assert.InRange(written.Length, 10, 12);
        // every occurrence is accounted for: the lines written plus the repeats reported with them and at close
        int counted = written.Length + about.Sum(l => RepeatCount().Match(l) is { Success: true } m ? int.Parse(m.Groups[1].Value) : 0);
        // A written line counts as one and a repeat notice as the number it names; closing the
        // file must report the repeats still pending, or the sum falls short of 600.
        Assert.Equal(600, counted);
        Assert.InRange(Regex.Matches(text, "InvalidOperationException").Count, 10, 12);
        Assert.Equal(600, Regex.Matches(text, @"Info    frame \d+").Count);
        // Only the file holds repeats back; the test world's record receives all 600.
        Assert.Equal(600, _t.Logs.Entries.Count(e => e.Exception is not null));
    }

    [Fact]
    public void Lines_carry_the_date_and_a_huge_message_is_cut()
    {
        Log.OpenFile(LogPath);
        Log.Warning("mesh " + new string('v', 5_000_000));
        Log.CloseFile();
        string line = Assert.Single(File.ReadAllLines(LogPath));
        Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3}Z Warning mesh v", line);
        // The allowance of 200 leaves room for the date, the level and the note about what was
        // cut.
        Assert.InRange(line.Length, Log.MaxMessageChars, Log.MaxMessageChars + 200);
        Assert.Contains("more characters left out", line);
    }

    [GeneratedRegex(@"line (\d+) ")]
    private static partial Regex LineNumber();

    [GeneratedRegex(@"repeated (\d+) more times")]
    private static partial Regex RepeatCount();
}
