/*
 * Checks the typed player data store against the preferences beneath it. Tests write through
 * DataManager and read the raw preference keys, or the other way round, so that both the values
 * and the composed key names are pinned down. A relaunch or a read of the preference file shows
 * what was really persisted. Changing how keys are composed would break these tests and lose
 * access to values already saved.
 */
using GameTests.Support;
using PigGuard.Engine;

namespace GameTests.Core;

public class DataStoreTests : IDisposable
{
    private readonly GameTestWorld _w = new();

    public void Dispose() => _w.Dispose();

    private DataManager NewStore() => _w.Create("DataManager").AddComponent<DataManager>();

    [Fact]
    public void Fresh_install_reads_the_defaults()
    {
        var data = NewStore();
        Assert.Equal(1, data.GetLevel());
        Assert.Equal("Player", data.GetPseudo());
        Assert.Equal(-1, data.GetNumCharacter());
        // Checked before the query below, because that query writes the key itself.
        Assert.False(Prefs.HasKey("NUMCHARACTER01"));
        Assert.True(data.IsUnlockNumCharacter(0)); // the query unlocks character 0
        Assert.True(Prefs.HasKey("NUMCHARACTER01"));
        Assert.False(data.IsUnlockNumCharacter(3));
        data.UnlockNumCharacter(3);
        Assert.True(data.IsUnlockNumCharacter(3));
    }

    [Theory]
    [InlineData(null, 2, 1)] // fresh: next stores 2, previous stays at 1
    [InlineData(5, 6, 4)]
    [InlineData(1, 2, 1)]
    public void Level_moves_by_one_and_never_below_one(int? stored, int afterNext, int afterPrev)
    {
        var data = NewStore();
        // A null case leaves the key absent, so the store has to fall back to its default level of
        // 1.
        if (stored is int s)
            Prefs.SetInt("LEVEL1", s);
        Assert.Equal(afterNext, data.NextLevel());
        Assert.Equal(afterNext, Prefs.GetInt("LEVEL1"));
        // NextLevel() has just changed the stored value, so it is put back before PrevLevel() is
        // tried. From 5 the results are 6 and 4; from 1 the step down stays at 1.
        Prefs.SetInt("LEVEL1", stored ?? 1);
        Assert.Equal(afterPrev, data.PrevLevel());
        Assert.Equal(afterPrev, data.GetLevel());
    }

    [Fact]
    public void Every_key_reaches_the_preference_file_under_its_composed_name()
    {
        var data = NewStore();
        data.NextLevel();
        data.SetPseudo("Ana");
        data.SetNumCharacter(12);
        data.UnlockNumCharacter(12);
        data.IsUnlockNumCharacter(0);
        _w.Step(); // the run writes its changes at the end of the frame
        var file = TestPrefs.FileValues();
        Assert.Equal(2, file["LEVEL1"].GetInt32());
        Assert.Equal("Ana", file["PSEUDO1"].GetString());
        Assert.Equal(12, file["NUMCHARACTER1"].GetInt32());
        // The character number goes between the name and the suffix: 12 gives NUMCHARACTER121 and
        // 0 gives NUMCHARACTER01, while the selected character uses NUMCHARACTER1.
        Assert.Equal(1, file["NUMCHARACTER121"].GetInt32());
        Assert.Equal(1, file["NUMCHARACTER01"].GetInt32());
        // Compares the full set of keys, so a stray or renamed key fails even when the values
        // above are right.
        Assert.Equal(["LEVEL1", "NUMCHARACTER01", "NUMCHARACTER1", "NUMCHARACTER121", "PSEUDO1"], file.Keys.Order());
    }

    [Fact]
    public void Typed_access_bools_objects_and_deletion()
    {
        var data = NewStore();
        Prefs.SetInt("FLAG1", 2);
        Assert.False(data.GetBool("FLAG")); // only exactly 1 is true
        Assert.True(data.GetBool("ABSENT", true));
        data.SetBool("FLAG", true);
        Assert.Equal(1, Prefs.GetInt("FLAG1"));
        data.SetFloat("F", 1.5f);
        Assert.Equal(1.5f, data.GetFloat("F"));
        data.SetArray("ARR", new[] { 3, 4 });
        Assert.Equal("[3,4]", Prefs.GetString("ARR1"));
        Assert.Equal([3, 4], data.GetArray<int>("ARR")!);
        // A missing array reads as empty, not null, so callers can loop over it directly.
        Assert.Empty(data.GetArray<int>("NONE")!);
        Prefs.SetString("BAD1", "{not json");
        // Malformed JSON is not turned into a default; the exception reaches the caller.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => data.GetObject<Dictionary<string, int>>("BAD"));

        Assert.Equal("LEVEL1", data.GetKey(DataManager.LEVEL));
        data.DeleteKey("FLAG");
        Assert.False(data.HasKey("FLAG"));
        // This key lacks the store's suffix. DeleteAll() keeps it by default and removes it only
        // when passed true.
        Prefs.SetInt("MV_PLAYER_LAUNCH_COUNT", 3);
        data.DeleteAll();
        Assert.True(Prefs.HasKey("MV_PLAYER_LAUNCH_COUNT"));
        data.DeleteAll(true);
        Assert.False(Prefs.HasKey("MV_PLAYER_LAUNCH_COUNT"));
        Assert.False(Prefs.HasKey("F1"));
    }

    [Fact]
    public void Save_is_raised_on_pause_and_on_quit_only()
    {
        var data = NewStore();
        int saves = 0;
        data.onSave += () => saves++;
        _w.World.Pause(true);
        Assert.Equal(1, saves);
        // Resuming must not raise a save, so the count stays at 1 until the quit.
        _w.World.Pause(false);
        Assert.Equal(1, saves);
        _w.World.Quit();
        Assert.Equal(2, saves);
        Assert.True(data.isQuitting);
    }

    [Fact]
    public void Values_survive_a_relaunch()
    {
        NewStore().NextLevel();
        // The second store is a new object, so the 2 it reads can only come from the saved
        // preferences.
        _w.Relaunch();
        Assert.Equal(2, NewStore().GetLevel());
    }
}
