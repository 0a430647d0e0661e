using System.Diagnostics;
using System.Text;
using PigGuard.Engine;

namespace PigGuard.Engine.Tests.Storage;

/// <summary>
/// The preference file when the disk says no (a lock held, a folder that cannot be made), when an entry is
/// damaged next to a good backup, when two copies change one key, and what a killed copy leaves behind.
/// </summary>
public sealed class PrefsDiskTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private string PrefsPath => Path.Combine(_t.DataDir, Prefs.DefaultFileName);

    private static void Relaunch(string folderOrFile)
    {
        Prefs.Configure(null);
        Prefs.Configure(folderOrFile);
    }

    private FileStream HoldLock()
    {
        Directory.CreateDirectory(_t.DataDir);
        return new FileStream(PrefsPath + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
    }

    [Theory]
    [InlineData("lock held by another copy")]
    [InlineData("folder cannot be made")]
    public void A_file_that_cannot_be_written_costs_no_frame_time_keeps_the_values_and_names_the_real_cause(string condition)
    {
        string file = PrefsPath;
        FileStream? held = null;
        if (condition == "lock held by another copy")
        {
            held = HoldLock();
        }
        else
        {
            Directory.CreateDirectory(_t.DataDir);
            string blocker = Path.Combine(_t.DataDir, "blocker");
            File.WriteAllText(blocker, "a file where a folder should be");
            file = Path.Combine(blocker, "prefs.json");
            Prefs.Configure(file);
        }
        using (held)
        {
            Prefs.SetInt("LEVEL1", 12);
            int before = Prefs.DiskAttempts;
            _t.Steps(300);
            // a few tries spread out in time, not one (and a wait) per frame
            Assert.InRange(Prefs.DiskAttempts - before, 1, 4);
            Assert.True(Prefs.HasUnsavedChanges);
            Assert.Equal(12, Prefs.GetInt("LEVEL1"));
        }
        if (held is not null)
        {
            // a short hold is another copy's ordinary write: no error, and the value lands once the lock is free
            Assert.DoesNotContain(_t.Logs.Entries, e => e.Level >= LogLevel.Warning);
            Thread.Sleep(300);
            _t.Step();
            Assert.False(Prefs.HasUnsavedChanges);
            Relaunch(_t.DataDir);
            Assert.Equal(12, Prefs.GetInt("LEVEL1"));
        }
        else
        {
            var error = Assert.Single(_t.Logs.Entries, e => e.Level == LogLevel.Error);
            Assert.Contains("cannot write", error.Message);
            Assert.DoesNotContain("another copy", error.Message);
        }
    }

    [Fact]
    public void A_wrong_typed_entry_next_to_a_good_backup_takes_the_backup_value_and_the_damaged_file_is_kept()
    {
        Prefs.SetInt("LEVEL1", 7);
        Prefs.SetString("PSEUDO1", "Ann");
        _t.Step();
        string damaged = File.ReadAllText(PrefsPath).Replace("\"int\": 7", "\"int\": \"seven\"", StringComparison.Ordinal);
        Assert.Contains("seven", damaged);
        File.WriteAllText(PrefsPath, damaged);

        Relaunch(_t.DataDir);
        Assert.Equal(7, Prefs.GetInt("LEVEL1"));
        Assert.Equal("Ann", Prefs.GetString("PSEUDO1"));
        Assert.True(_t.Logs.Contains("'LEVEL1'", LogLevel.Warning));
        var aside = Assert.Single(Directory.GetFiles(_t.DataDir, "prefs.json.damaged-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));

        // the next save writes the value back into both copies
        Prefs.SetString("PSEUDO1", "Bob");
        _t.Step();
        File.Delete(PrefsPath);
        Relaunch(_t.DataDir);
        Assert.Equal(7, Prefs.GetInt("LEVEL1"));
        Assert.Equal("Bob", Prefs.GetString("PSEUDO1"));
    }

    [Fact]
    public void The_newer_value_of_a_key_wins_whichever_copy_saves_last_and_reaches_the_other_copy()
    {
        // this copy changes the level first but cannot write yet ...
        using (HoldLock())
        {
            Prefs.SetInt("LEVEL1", 182);
            _t.Step();
            Assert.True(Prefs.HasUnsavedChanges);
        }
        // ... another copy changes it later and writes first; then this copy writes
        Assert.Equal(0, SetInOtherCopy("LEVEL1", 400));
        Prefs.Save();
        Relaunch(_t.DataDir);
        Assert.Equal(400, Prefs.GetInt("LEVEL1"));

        // a value the other copy writes while this one runs shows up here without a relaunch
        Assert.Equal(0, SetInOtherCopy("launches", 2));
        Thread.Sleep(600);
        _t.Step();
        Assert.Equal(2, Prefs.GetInt("launches"));
    }

    [Fact]
    public void A_large_file_is_read_once_not_again_at_every_save_while_no_other_copy_changes_it()
    {
        for (int i = 0; i < 2000; i++)
            Prefs.SetString($"filler{i}", new string('x', 500));
        _t.Step();
        Relaunch(_t.DataDir);
        Assert.Equal(new string('x', 500), Prefs.GetString("filler7"));
        int reads = Prefs.FileReads;
        for (int frame = 0; frame < 30; frame++)
        {
            Prefs.SetInt("LEVEL1", frame);
            _t.Step();
        }
        Assert.Equal(reads, Prefs.FileReads);

        // a change by another copy is noticed and read
        Assert.Equal(0, SetInOtherCopy("LEVEL2", 5));
        Prefs.SetInt("LEVEL1", 99);
        _t.Step();
        Assert.Equal(reads + 1, Prefs.FileReads);
        Relaunch(_t.DataDir);
        Assert.Equal((99, 5), (Prefs.GetInt("LEVEL1"), Prefs.GetInt("LEVEL2")));
    }

    [Fact]
    public void A_byte_order_mark_and_files_of_the_first_format_are_read()
    {
        Directory.CreateDirectory(_t.DataDir);
        byte[] text = Encoding.UTF8.GetBytes("""{"format":1,"values":{"LEVEL1":{"int":3}}}""");
        File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. text]);
        Assert.Equal(3, Prefs.GetInt("LEVEL1"));
        Assert.Empty(Directory.GetFiles(_t.DataDir, "*.damaged-*"));
    }

    [Fact]
    public void Temporary_files_of_stopped_copies_are_removed_and_those_of_running_ones_kept()
    {
        Directory.CreateDirectory(_t.DataDir);
        // above the largest process id Linux hands out
        string dead = Path.Combine(_t.DataDir, $".prefs.json.4194305.{Guid.NewGuid():N}.tmp");
        string deadBackup = Path.Combine(_t.DataDir, $".prefs.json.bak.4194305.{Guid.NewGuid():N}.tmp");
        string living = Path.Combine(_t.DataDir, $".prefs.json.{Process.GetCurrentProcess().Id}.{Guid.NewGuid():N}.tmp");
        foreach (var f in (string[])[dead, deadBackup, living])
            File.WriteAllText(f, "half");
        Assert.Equal(0, Prefs.GetInt("LEVEL1"));
        Assert.False(File.Exists(dead));
        Assert.False(File.Exists(deadBackup));
        Assert.True(File.Exists(living));
    }

    private int SetInOtherCopy(string key, int value)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "PigGuard.PrefsWriter.dll");
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var psi = new ProcessStartInfo(dotnet) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in (string[])[dll, PrefsPath, "set", key, value.ToString(System.Globalization.CultureInfo.InvariantCulture)])
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string err = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(30_000), err);
        return p.ExitCode;
    }
}
