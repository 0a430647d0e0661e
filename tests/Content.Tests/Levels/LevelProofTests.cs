using PigGuard.Engine;

namespace PigGuard.Content.Tests.Levels;

/// <summary>
/// Every level proved fair: its recorded solution, replayed through the pointer into the real main scene, wins
/// it, and its recorded unprotected run loses it. The recordings are what the level maker's solver wrote and what
/// <c>--verify-levels</c> plays.
/// </summary>
public sealed class LevelProofTests : IDisposable
{
    private readonly LogCapture _logs;
    private readonly string _data;

    public LevelProofTests()
    {
        EngineStatics.ResetAll();
        Log.WriteToStandardError = false;
        _logs = Log.Capture();
        Resources.ContentRoot = LevelFiles.ContentRoot;
        Mervane.Toolwright.MVConfig.OverridePath = Path.Combine(LevelFiles.ContentRoot, "config", "MVConfig.json");
        _data = Directory.CreateTempSubdirectory("pigguard-proof-").FullName;
        DataFolder.Configure(_data);
        Prefs.Configure(_data);
    }

    public void Dispose()
    {
        _logs.Dispose();
        EngineStatics.ResetAll();
        Directory.Delete(_data, true);
    }

    public static TheoryData<int, string> Runs()
    {
        var data = new TheoryData<int, string>();
        for (int i = 0; i < LevelFiles.Count; i++)
        {
            data.Add(i, "win");
            data.Add(i, "lose");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void the_recorded_solution_wins_the_level_and_the_unprotected_run_loses_it(int map, string run)
    {
        string file = Path.Combine(LevelFiles.ContentRoot, "Solutions", run == "win" ? $"Map{map}.json" : $"Map{map}.lose.json");
        Assert.True(File.Exists(file), $"Map{map} has no recorded {run}: run the level maker's solver");
        var recording = InputRecording.Load(file);
        Assert.True(recording is not null, string.Join(" | ", _logs.Entries));
        Assert.Equal(map + 1, recording!.Level);

        var result = LevelRun.Play(Path.Combine(LevelFiles.ContentRoot, "Scenes", "Main.json"), map + 1, recording);

        var expected = run == "win" ? Game.States.Win : Game.States.Lose;
        Assert.True(result.Outcome == expected, $"Map{map} {run}: {result.Describe()}");
        // the level played was the one asked for, and the outcome came after the recorded input ended
        Assert.StartsWith($"Map{map}", result.Map, StringComparison.Ordinal);
        Assert.False(char.IsDigit(result.Map[$"Map{map}".Length..].FirstOrDefault()), result.Map);
        Assert.True(result.OutcomeFrame > recording.LastFrame, $"decided at frame {result.OutcomeFrame}, before the input ended at {recording.LastFrame}");
        if (expected == Game.States.Win)
            Assert.Equal(map + 2, Prefs.GetInt(DataManager.LEVEL + "1"));
        else
            Assert.True(result.PigPosition.Y < 0f, $"the pig was not knocked off: {result.PigPosition}");
        Assert.DoesNotContain(_logs.Entries, e => e.Level >= LogLevel.Error);
    }
}
