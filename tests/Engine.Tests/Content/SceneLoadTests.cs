/*
 * Checks that World.LoadScene either swaps the whole scene or changes nothing. Each test first
 * creates objects in T.World, then loads by path and looks at the roots, the destroyed flags and
 * the log. Components write to Journal as they run, which shows when Awake and Start happen.
 */
using PigGuard.Engine;

namespace PigGuard.Engine.Tests.Content;

public sealed class SceneLoadTests : ContentTestBase
{
    [Fact]
    public void Loading_a_scene_replaces_the_scene_but_keeps_persistent_objects()
    {
        var kept = T.Create("Manager");
        T.World.KeepAcrossLoads(kept);
        var old = T.Create("OldLevel");

        Assert.True(T.World.LoadScene("Scenes/Level"));

        Assert.True(old.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        // The kept root stays in front and the file's roots follow.
        Assert.Equal(new[] { "Manager", "Board", "Pad" }, T.World.Roots.Select(r => r.Name));
        var board = T.World.Find("Board")!.GetComponent<Turret>()!;
        var spot = T.World.Find("Pad/Spot")!;
        // References in the file end up on the live objects of this world, across separate roots.
        Assert.Same(spot.Transform, board.Barrel);
        Assert.Same(board, spot.GetComponent<Muzzle>()!.Owner);
        // Awake has already run when LoadScene returns; Start waits for the first step.
        Assert.Equal(new[] { "Board.Turret.Awake", "Spot.Muzzle.Awake" }, Journal.Events);
        T.Step();
        Assert.Equal(new[] { "Board.Turret.Awake", "Spot.Muzzle.Awake", "Board.Turret.Start", "Spot.Muzzle.Start" }, Journal.Events);

        // loading again builds fresh copies from the same parsed file
        Assert.True(T.World.LoadScene(Path.Combine(Fixtures, "Scenes", "Level.json")));
        // Board was not marked as kept, so it goes the way of OldLevel, while Manager's one
        // marking covers this load too.
        Assert.True(board.IsDestroyed);
        Assert.Equal(new[] { "Manager", "Board", "Pad" }, T.World.Roots.Select(r => r.Name));
        Assert.NotSame(board, T.World.Find("Board")!.GetComponent<Turret>());
    }

    [Theory]
    [InlineData("Scenes/Broken", "unknown component type 'Nowhere'")]
    [InlineData("Scenes/Missing", "no file")]
    [InlineData("../Scenes/Level", "rejected")]
    public void Scene_that_cannot_be_read_leaves_the_current_scene(string path, string reason)
    {
        var current = T.Create("Current");

        Assert.False(T.World.LoadScene(path));

        Assert.False(current.IsDestroyed);
        Assert.Equal(new[] { "Current" }, T.World.Roots.Select(r => r.Name));
        // A refused path is an error here, whereas Resources.Load logs it as a warning.
        Assert.True(Logs.Contains(reason, LogLevel.Error));
    }
}
