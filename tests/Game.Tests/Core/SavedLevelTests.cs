/*
 * Starts the game from the main scene with an impossible level number in the preferences and
 * checks that it reaches play on level 1, with one warning and no logged exception. The preference
 * is written before the scene is loaded, so the bad value is there from the first read.
 */
using GameTests.Support;
using PigGuard.Engine;

namespace PigGuard.Game.Tests.Core;

/// <summary>A saved level that no level can have (a hand-edited preference file) in the real main scene.</summary>
public sealed class SavedLevelTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    [InlineData(int.MinValue)]
    public void A_saved_level_below_one_plays_the_first_level_and_says_so(int saved)
    {
        using var w = new GameTestWorld(repositoryContent: true);
        Prefs.SetInt(DataManager.LEVEL + "1", saved);
        Prefs.Save();
        Assert.True(w.World.LoadScene(Path.Combine(Resources.ContentRoot, "Scenes", "Main.json")));
        var game = Mervane.MVBehaviour.game!;
        // Stops as soon as play begins; 400 steps is only the limit, and running into it fails the
        // state check below.
        for (int i = 0; i < 400 && game.state != global::Game.States.Playing; i++)
            w.Step();

        Assert.Equal(global::Game.States.Playing, game.state);
        Assert.NotNull(game.map);
        Assert.Equal(1, Mervane.MVBehaviour.dataManager!.GetLevel());
        Assert.DoesNotContain(w.Logs.Entries, e => e.Exception is not null);
        Assert.Single(w.Logs.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains($"saved level {saved}", StringComparison.Ordinal));
    }
}
