using BenchmarkDotNet.Attributes;
using Mervane.Toolwright;
using PigGuard.Engine;

namespace PigGuard.Bench;

/// <summary>
/// Frames of the publisher root with the games-API gateway, the cross-promotion box (request service, video
/// player, view) and the no-connection overlay checked every frame as the home screen does.
/// <see cref="IdleFrame"/>: nothing pending, nothing to decode; its allocation column must read nothing.
/// <see cref="FrameHandingOverARequest"/>: a request that fails at once (no address) is sent, and the next frame
/// publishes its completion and hands it to its callback: the cost of one hand-over, request object included.
/// </summary>
[MemoryDiagnoser]
public class NetServicesBenchmarks
{
    private World _world = null!;
    private RequestManager _requests = null!;
    private int _answers;
    private Action<string?> _callback = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineStatics.ResetAll();
        Log.WriteToStandardError = false;
        MVConfig.Active = new MVConfig { gameMvId = "", URL_DEV = "http://127.0.0.1:9/v", DEV_MODE = true };
        Network.Override = NetworkReachability.Reachable;
        _world = new World(new ManualTimeSource());
        using (_world.BeginBuild())
        {
            var root = new SceneObject("MVManager", _world);
            root.AddComponent<MVManager>();
            SceneObject Child(string name)
            {
                var o = new SceneObject(name, _world);
                o.Transform.SetParent(root.Transform, false);
                return o;
            }
            Child("MVDataManager").AddComponent<MVDataManager>();
            Child("ABTestingManager").AddComponent<ABTestingManager>();
            Child("AnalyticsManager").AddComponent<AnalyticsManager>();
            Child("MmpManager").AddComponent<MmpManager>();
            _requests = Child("RequestManager").AddComponent<RequestManager>();
            var noInternet = Child("NoInternetManager");
            var overlay = new SceneObject("Overlay", _world);
            overlay.Transform.SetParent(noInternet.Transform, false);
            noInternet.AddComponent<NoInternetManager>().canvas = overlay;
            var promo = Child("CrossPromo");
            var box = promo.AddComponent<Ads>();
            box.utilsAds = promo.AddComponent<UtilsAds>();
            box.videoPlayer = promo.AddComponent<VideoPlayer>();
            box.view = promo.AddComponent<RawImage>();
            new SceneObject("HomeCheck", _world).AddComponent<HomeCheck>();
        }
        _callback = _ => _answers++;
        for (int i = 0; i < 10; i++)
            _world.Tick(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void IdleFrame() => _world.Tick(0.02f);

    [Benchmark]
    public int FrameHandingOverARequest()
    {
        _requests.SendGet("no address", _callback);
        _world.Tick(0.02f);
        return _answers;
    }

    private sealed class HomeCheck : Behaviour
    {
        protected override void LateUpdate() => MVManager.instance?.noInternetManager?.CheckInternet();
    }
}
