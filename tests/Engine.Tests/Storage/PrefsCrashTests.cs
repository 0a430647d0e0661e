/*
 * Checks the preference file against real child processes that write it: one killed mid-run in
 * each of twelve rounds, then two running side by side. The children report finished frames
 * through PrefsWriterProcess, and the test then reads the same file in its own process through
 * Prefs and compares. The count reached in one round is carried into the next, so the rounds build
 * on each other.
 */
using PigGuard.Engine;

namespace PigGuard.Engine.Tests.Storage;

/// <summary>The preference file under a process killed while writing, and under two processes writing at once.</summary>
public sealed class PrefsCrashTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private string File => Path.Combine(_t.DataDir, "prefs.json");

    [Fact]
    public void A_writer_killed_at_random_moments_never_loses_a_finished_frame_nor_leaves_an_unreadable_file()
    {
        var random = new Random(7);
        int previous = 0;
        for (int round = 0; round < 12; round++)
        {
            int seen;
            using (var child = new PrefsWriterProcess(File, "w", frames: 0))
            {
                // Waiting for previous + 1 makes sure this child has finished a frame beyond those
                // of the earlier rounds.
                Assert.True(child.WaitForDone(previous + 1), $"round {round}: the writer never finished a frame: {string.Join('\n', child.Errors)}");
                Thread.Sleep(random.Next(0, 40));
                child.Kill();
                seen = child.LastDone;
                Assert.DoesNotContain(child.Errors, e => e.Contains("preferences", StringComparison.Ordinal));
            }

            Prefs.Configure(File); // a fresh launch: read the file again
            int counter = Prefs.GetInt("w.counter", -1);
            // The file may be ahead of the report: a child killed between its write and its "done"
            // line can leave 8 in the file with 7 reported. Being behind would mean a lost frame.
            Assert.True(counter >= seen, $"round {round}: frame {seen} was reported done but the file holds {counter}");
            Assert.Equal("value " + counter, Prefs.GetString("w.text"));
            Assert.Equal(counter / 2f, Prefs.GetFloat("w.half"));
            Assert.DoesNotContain(_t.Logs.Entries, e => e.Level >= LogLevel.Warning);
            Assert.Empty(Directory.GetFiles(_t.DataDir, "*.damaged-*"));
            previous = counter;
            Prefs.Configure(null);
        }
        // Each round adds at least one, so 12 is the floor; a higher count shows that some child
        // finished several frames.
        Assert.True(previous > 12);
    }

    [Fact]
    public void Two_copies_writing_the_same_file_keep_both_their_values()
    {
        using var a = new PrefsWriterProcess(File, "a", frames: 150);
        using var b = new PrefsWriterProcess(File, "b", frames: 150);
        Assert.Equal(0, a.WaitForExit());
        Assert.Equal(0, b.WaitForExit());
        Assert.DoesNotContain(a.Errors.Concat(b.Errors), e => e.Contains("preferences", StringComparison.Ordinal));

        Prefs.Configure(File);
        Assert.Equal(150, Prefs.GetInt("a.counter"));
        Assert.Equal(150, Prefs.GetInt("b.counter"));
        Assert.Equal("value 150", Prefs.GetString("a.text"));
        Assert.Equal("value 150", Prefs.GetString("b.text"));
        Assert.DoesNotContain(_t.Logs.Entries, e => e.Level >= LogLevel.Warning);
    }
}
