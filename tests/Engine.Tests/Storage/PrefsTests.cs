/*
 * Checks what the preference store keeps, where it puts it and how it recovers when its file is
 * damaged or cannot be written. TestWorld gives each test an empty data folder, and the static
 * Prefs finds its file there unless a test configures another path. The usual path is to set
 * values, step a frame or call Save so that they reach the disk, then relaunch and read them back.
 * Without the relaunch a read could be answered from memory and prove nothing about the file. Log
 * entries are checked too, since a repair has to be reported and an ordinary run has to stay
 * quiet.
 */
using System.Text;
using PigGuard.Engine;

namespace PigGuard.Engine.Tests.Storage;

public sealed class PrefsTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private string PrefsPath => Path.Combine(_t.DataDir, Prefs.DefaultFileName);

    /// <summary>Forgets the in-memory state and reads the file again, as a new launch would.</summary>
    private static void Relaunch(string folderOrFile)
    {
        Prefs.Configure(null);
        Prefs.Configure(folderOrFile);
    }

    [Fact]
    public void Values_survive_a_relaunch_with_their_types_and_defaults()
    {
        Prefs.SetInt("LEVEL1", 7);
        Prefs.SetFloat("volume", 0.1f);
        // JSON has no number literal for NaN, so this value needs a form of its own in the file.
        Prefs.SetFloat("odd", float.NaN);
        Prefs.SetFloat("big", float.MaxValue);
        Prefs.SetFloat("tiny", float.Epsilon);
        Prefs.SetString("PSEUDO1", "Zoë \"quoted\" \n line");
        Prefs.SetString("gone", "x");
        Prefs.DeleteKey("gone");
        _t.Step(); // the end of the frame writes

        Relaunch(_t.DataDir);
        Assert.Equal(7, Prefs.GetInt("LEVEL1"));
        Assert.Equal(0.1f, Prefs.GetFloat("volume"));
        Assert.True(float.IsNaN(Prefs.GetFloat("odd")));
        Assert.Equal(float.MaxValue, Prefs.GetFloat("big"));
        Assert.Equal(float.Epsilon, Prefs.GetFloat("tiny"));
        Assert.Equal("Zoë \"quoted\" \n line", Prefs.GetString("PSEUDO1"));
        Assert.False(Prefs.HasKey("gone"));
        // absent keys and keys of another type read as the default given
        Assert.Equal(1, Prefs.GetInt("absent", 1));
        Assert.Equal("Player", Prefs.GetString("absent", "Player"));
        // There is no conversion between types: LEVEL1 holds the int 7, yet reading it as a float
        // gives the default 2.5, not 7.
        Assert.Equal(-1, Prefs.GetInt("PSEUDO1", -1));
        Assert.Equal(2.5f, Prefs.GetFloat("LEVEL1", 2.5f));
        Assert.DoesNotContain(_t.Logs.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Keys_are_stored_exactly_as_given()
    {
        // Pairs that a careless store would merge: different case, outer spaces, and é as one code
        // point or as e plus a combining accent. Each key stores its own index, so a merge shows
        // up: if "Level" and "level" were one key, the first would read 1 instead of 0.
        string[] keys = { "Level", "level", "LEVEL ", " LEVEL", "", "é", "e\u0301", "a/b\\c", "{\"x\":1}", "🐷", "tab\tkey" };
        for (int i = 0; i < keys.Length; i++)
            Prefs.SetInt(keys[i], i);
        Prefs.Save();
        Relaunch(_t.DataDir);
        for (int i = 0; i < keys.Length; i++)
            Assert.Equal(i, Prefs.GetInt(keys[i], -1));
        // Just the padded forms were stored, so finding the bare key would mean that spaces are
        // trimmed.
        Assert.False(Prefs.HasKey("LEVEL"));
        // A lone high surrogate is not valid Unicode text and has no UTF-8 form, so the key is
        // refused when it is set, not later when the file is written.
        Assert.Throws<ArgumentException>(() => Prefs.SetInt("broken\uD800", 1));
    }

    [Fact]
    public void Delete_all_removes_every_key_and_reaches_the_disk()
    {
        Prefs.SetInt("LEVEL1", 3);
        Prefs.SetInt("MV_PLAYER_LAUNCH_COUNT", 9);
        // The keys must be on disk before DeleteAll, so that the next write has to remove them
        // from the file and not just from memory. The key set after the deletion, in the same
        // frame, must survive it.
        _t.Step();
        Prefs.DeleteAll();
        Prefs.SetInt("after", 1);
        _t.Step();
        Relaunch(_t.DataDir);
        Assert.False(Prefs.HasKey("LEVEL1"));
        Assert.False(Prefs.HasKey("MV_PLAYER_LAUNCH_COUNT"));
        Assert.Equal(1, Prefs.GetInt("after"));
    }

    [Fact]
    public void Every_change_is_on_disk_at_the_end_of_its_frame()
    {
        Prefs.SetInt("n", 1);
        Assert.True(Prefs.HasUnsavedChanges);
        _t.Step();
        Assert.False(Prefs.HasUnsavedChanges);
        Assert.Contains("\"n\"", File.ReadAllText(PrefsPath));
        // no temporary files are left behind
        Assert.Equal(new[] { "prefs.json", "prefs.json.bak", "prefs.json.lock" },
            Directory.GetFiles(_t.DataDir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Stores one value from each shutdown hook, which run too late for an ordinary frame to save
    /// them.
    /// </summary>
    private sealed class SavesOnQuit : Behaviour
    {
        protected override void OnApplicationQuit() => Prefs.SetInt("saved at quit", 1);

        protected override void OnDestroy() => Prefs.SetInt("saved at destroy", 2);
    }

    [Fact]
    public void What_quit_and_destroy_hooks_store_is_on_disk_once_the_world_has_quit()
    {
        _t.Create("saver").AddComponent<SavesOnQuit>();
        _t.Step();
        _t.World.Quit();
        // No frame is stepped after Quit, so the quit itself has to write, and only after both
        // hooks have run.
        Assert.False(Prefs.HasUnsavedChanges);
        Relaunch(_t.DataDir);
        Assert.Equal(1, Prefs.GetInt("saved at quit"));
        Assert.Equal(2, Prefs.GetInt("saved at destroy"));
    }

    /// <summary>
    /// The truncated case carries 9 for LEVEL1 while the test saved 4, so a value salvaged from the
    /// broken text would be told apart from one taken from the backup. The unknown format is
    /// well-formed JSON and is refused for its number alone.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "empty", Array.Empty<byte>() },
        { "truncated", Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"LEVEL1\":{\"int\":9") },
        { "not JSON", Encoding.UTF8.GetBytes("garbage\0\0\0") },
        { "wrong shape", Encoding.UTF8.GetBytes("[1,2,3]") },
        { "unknown format", Encoding.UTF8.GetBytes("{\"format\":99,\"values\":{}}") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_set_aside_and_the_last_good_copy_is_used(string name, byte[] damage)
    {
        // The name only labels the case in the test report.
        _ = name;
        Prefs.SetInt("LEVEL1", 4);
        Prefs.SetString("PSEUDO1", "Ann");
        // A single save has to fill the backup too: the damage below hits just the main file, and
        // both values must still come back.
        _t.Step();
        File.WriteAllBytes(PrefsPath, damage);

        Relaunch(_t.DataDir);
        Assert.Equal(4, Prefs.GetInt("LEVEL1"));
        Assert.Equal("Ann", Prefs.GetString("PSEUDO1"));
        Assert.True(_t.Logs.Contains($"{PrefsPath} is damaged", LogLevel.Warning));
        Assert.True(_t.Logs.Contains("last good copy", LogLevel.Warning));
        var aside = Assert.Single(Directory.GetFiles(_t.DataDir, "prefs.json.damaged-*"));
        Assert.Equal(damage, File.ReadAllBytes(aside));

        // the next write puts a good file back
        Prefs.SetInt("LEVEL1", 5);
        _t.Step();
        Relaunch(_t.DataDir);
        Assert.Equal(5, Prefs.GetInt("LEVEL1"));
    }

    [Fact]
    public void With_both_copies_damaged_the_store_starts_empty_and_says_so()
    {
        Directory.CreateDirectory(_t.DataDir);
        File.WriteAllText(PrefsPath, "{");
        File.WriteAllText(PrefsPath + ".bak", "}");
        // This first read is what loads the files, so they have to be in place before it. With
        // neither usable, the caller gets its default, and both files are set aside, which makes
        // two.
        Assert.Equal(1, Prefs.GetInt("LEVEL1", 1));
        Assert.True(_t.Logs.Contains("no good copy", LogLevel.Error));
        Assert.Equal(2, Directory.GetFiles(_t.DataDir, "*.damaged-*").Length);
    }

    [Fact]
    public void A_bad_entry_is_skipped_and_the_others_kept()
    {
        Directory.CreateDirectory(_t.DataDir);
        // Three outcomes in one file: a sound entry, a string where "int" needs a number, and a
        // bare number where an entry object belongs. There is no backup here to supply the bad
        // ones, so they count as absent.
        File.WriteAllText(PrefsPath, """{"format":1,"values":{"good":{"int":3},"bad":{"int":"three"},"worse":7}}""");
        Assert.Equal(3, Prefs.GetInt("good"));
        Assert.False(Prefs.HasKey("bad"));
        Assert.True(_t.Logs.Contains("'bad' (\"int\" holds a string", LogLevel.Warning));
        Assert.True(_t.Logs.Contains("'worse' (a number", LogLevel.Warning));
    }

    [Fact]
    public void The_data_folder_setting_moves_the_file()
    {
        string elsewhere = Path.Combine(_t.DataDir, "elsewhere");
        DataFolder.Configure(elsewhere);
        Prefs.SetInt("x", 1);
        _t.Step();
        Assert.True(File.Exists(Path.Combine(elsewhere, "prefs.json")));
        string file = Path.Combine(_t.DataDir, "custom.json");
        Prefs.Configure(file);
        // The step above already wrote "x" to the other folder; switching files must not carry it
        // over in memory.
        Assert.False(Prefs.HasKey("x"));
        Prefs.SetInt("y", 2);
        Prefs.Save();
        Assert.True(File.Exists(file));
    }

    [Fact]
    public void An_unwritable_folder_keeps_the_changes_and_logs_once()
    {
        string blocker = Path.Combine(_t.DataDir, "blocker");
        Directory.CreateDirectory(_t.DataDir);
        // A plain file in the folder's place makes creating the folder fail whatever rights the
        // test runs with.
        File.WriteAllText(blocker, "a file where a folder should be");
        Prefs.Configure(Path.Combine(blocker, "prefs.json"));
        Prefs.SetInt("kept", 1);
        // Three frames end with the change still unsaved, yet one error is expected, not one per
        // frame.
        _t.Steps(3);
        Assert.True(Prefs.HasUnsavedChanges);
        Assert.Equal(1, Prefs.GetInt("kept"));
        Assert.Single(_t.Logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("cannot write", StringComparison.Ordinal));
    }
}
