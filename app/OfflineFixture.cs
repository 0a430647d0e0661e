using Mervane.Toolwright;
using PigGuard.Engine;

namespace PigGuard.App;

/// <summary>
/// The "offline" fixture: the main scene on a device without a network connection, checked every frame the
/// way the home screen checks it, so that the no-connection overlay can be seen and photographed.
/// </summary>
public static class OfflineFixture
{
    public static void Build(World world)
    {
        Network.Override = NetworkReachability.None;
        if (!world.LoadScene(Path.Combine(Resources.ContentRoot, SceneSetup.MainScene)))
            Log.Error("offline fixture: the main scene could not be loaded");
        new SceneObject("HomeConnectivityCheck", world).AddComponent<HomeConnectivityCheck>();
    }

    private sealed class HomeConnectivityCheck : Behaviour
    {
        protected override void LateUpdate() => MVManager.instance?.noInternetManager?.CheckInternet();
    }
}
