using GameTests.Support;
using PigGuard.Engine;

namespace GameTests.Net;

public sealed class ConnectivityTests : IDisposable
{
    private readonly GameTestWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_overlay_is_hidden_at_creation_then_follows_the_connection_at_every_check()
    {
        var online = NetworkReachability.None;
        Network.Source = () => online;
        var scene = NetScene.Build(_w, NetScene.Config("http://127.0.0.1:9/v", gameKey: ""));
        // built active, hidden by the manager's creation step even though the device is offline
        Assert.False(scene.Overlay.ActiveSelf);

        // the overlay changes only when the home screen checks, and then at once
        var checks = new (NetworkReachability net, bool shown)[]
        {
            (NetworkReachability.None, true),
            (NetworkReachability.None, true),
            (NetworkReachability.Reachable, false),
            (NetworkReachability.Reachable, false),
            (NetworkReachability.None, true),
        };
        bool before = false;
        foreach (var (net, shown) in checks)
        {
            online = net;
            _w.Step();
            Assert.Equal(before, scene.Overlay.ActiveSelf);
            scene.NoInternet.CheckInternet();
            Assert.Equal(shown, scene.Overlay.ActiveSelf);
            before = shown;
        }
    }
}
