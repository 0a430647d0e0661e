/*
 * Loads the repository's own main scene and checks that the static slots and the root manager's
 * references are filled, then that a second load leaves the first root in charge. Both tests read
 * statics such as MVManager.instance after LoadScene, and step the world before they look at the
 * game state or the launch count.
 */
using GameTests.Support;
using Mervane;
using Mervane.Toolwright;
using PigGuard.Engine;

namespace GameTests.Core;

public class MainSceneTests : IDisposable
{
    private readonly GameTestWorld _w = new(repositoryContent: true);

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Main_scene_wires_the_registry_the_publisher_root_and_the_camera_rig()
    {
        Assert.True(_w.World.LoadScene("Scenes/Main"));
        // Errors that mention numberMaps are tolerated; any other entry at Error level or above
        // fails the test.
        Assert.DoesNotContain(_w.Logs.Entries, e => e.Level >= LogLevel.Error && !e.Message.Contains("numberMaps"));
        var root = MVManager.instance;
        Assert.NotNull(root);
        Assert.True(root.SceneObject.IsPersistent);
        // The two base classes each have their own access to the root manager, so both are
        // compared with the same instance.
        Assert.Same(root, MVBehaviour.mvManager);
        Assert.Same(root, BaseManager.mvManager);
        Assert.NotNull(BaseManager.crossPromo);
        Assert.NotNull(root.dataManager);
        Assert.NotNull(root.mmpManager);
        Assert.NotNull(root.analyticsManager);
        Assert.NotNull(root.abTestingManager);
        Assert.Equal("pig-guard", root.mvConfig!.gameMvId);
        Assert.NotNull(MVBehaviour.game);
        Assert.NotNull(MVBehaviour.dataManager);
        Assert.NotNull(MVBehaviour.resourcesManager);
        Assert.NotNull(MVBehaviour.player);
        Assert.NotNull(MVBehaviour.cam?.mvCamera);
        var rig = CameraControl.Current;
        Assert.NotNull(rig);
        Assert.True(rig.Cameras.Count >= 3);
        Assert.NotNull(rig.TargetGroupShoot.TargetGroup);
        Assert.NotNull(rig.TargetGroupPig.TargetGroup);
        // The shot and the pig need separate groups, or a member added to one would also count for
        // the other.
        Assert.NotSame(rig.TargetGroupShoot.TargetGroup, rig.TargetGroupPig.TargetGroup);

        _w.Step();
        Assert.Equal(Game.States.Home, MVBehaviour.game!.state);
        Assert.Equal(1, Prefs.GetInt("MV_PLAYER_LAUNCH_COUNT"));
    }

    [Fact]
    public void Reloading_the_main_scene_keeps_one_root_manager_and_counts_one_launch()
    {
        Assert.True(_w.World.LoadScene("Scenes/Main"));
        var root = MVManager.instance;
        _w.Step();
        Assert.True(_w.World.LoadScene("Scenes/Main"));
        _w.Step();
        Assert.Same(root, MVManager.instance);
        // The second load brings its own root manager, which must be gone after the step, leaving
        // the first as the only one.
        Assert.Single(_w.World.FindAll<MVManager>(true));
        Assert.Equal(1, Prefs.GetInt("MV_PLAYER_LAUNCH_COUNT"));
    }
}
