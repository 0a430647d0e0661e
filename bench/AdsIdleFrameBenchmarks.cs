using BenchmarkDotNet.Attributes;
using Mervane.Toolwright;
using PigGuard.Engine;

namespace PigGuard.Bench;

/// <summary>
/// One frame of the publisher root with the ads controller, the consent panel and the rating prompt over the house ad
/// network, with the shipped catalogue: the SDK initialised, an interstitial and a rewarded ad loaded and waiting,
/// the banner strip on screen (no refresh due), the pacing countdown running out, the loader spinning and the
/// pointer routed over the ad canvases and the canvases drawn (null backend) each frame. The allocation column must read nothing.
/// </summary>
[MemoryDiagnoser]
public class AdsIdleFrameBenchmarks
{
    private World _world = null!;
    private ManualTimeSource _time = null!;
    private string _data = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineStatics.ResetAll();
        Log.WriteToStandardError = false;
        _data = Directory.CreateTempSubdirectory("pigguard-bench-ads-").FullName;
        Prefs.Configure(_data);
        DataFolder.Configure(_data);
        var config = MVConfig.Load(Path.Combine(FindRepository(), "app", "content", "config", MVConfig.DEFAULTS_FILE));
        config.AdLoadFailureRate = 0f;
        config.BannerDisplayOnInit = true;
        config.BannerRefreshSeconds = 0f;
        config.InterstitialInterval = 1e9f;
        MVConfig.Active = config;
        Resources.ContentRoot = Path.Combine(FindRepository(), "app", "content");
        _time = new ManualTimeSource();
        _world = new World(_time);
        _world.AddSystem(new InputSystem(new ScriptedInputDevice()));
        // the window draws through the null backend, as in a run; with no camera at all the render system would
        // search the world for one every frame, which the game never does (its main scene has one)
        RenderSystem.For(_world);
        new SceneObject("Cam", _world).AddComponent<Camera>();
        using (var scope = _world.BeginBuild())
        {
            var root = new SceneObject("MVManager", _world);
            root.AddComponent<MVManager>().mvConfig = config;
            Child(root, "MVDataManager").AddComponent<MVDataManager>();
            Child(root, "AnalyticsManager").AddComponent<AnalyticsManager>();
            Child(root, "MmpManager").AddComponent<MmpManager>();
            Child(root, "CrossPromo").AddComponent<Ads>();
            var ads = Child(root, "AdsManager").AddComponent<AdsManager>();
            var canvas = Child(root, "AdsCanvas");
            canvas.AddComponent<Canvas>();
            ads.iInterstitial = Child(canvas, "iInterstitial").AddComponent<Image>();
            ads.iLoader = Child(ads.iInterstitial.SceneObject, "iLoader").AddComponent<Image>();
            ads.iBanner = Child(canvas, "iBanner").AddComponent<Image>();
            var gdpr = Child(root, "GdprManager").AddComponent<GdprManager>();
            gdpr.panel = Child(canvas, "GdprPanel");
            var rate = Child(root, "RateManager").AddComponent<RateManager>();
            rate.panel = Child(canvas, "RatePanel");
            scope.Add(root);
        }
        for (int i = 0; i < 200; i++)
            Tick();
        var net = (HouseAdNetwork)AdNetworks.Current!;
        if (!net.IsInterstitialReady(config.AndroidInterstitial) || !net.Overlays.Banner.ActiveSelf)
            throw new InvalidOperationException("the ads are not idle and ready after the warm-up");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        EngineStatics.ResetAll();
        Directory.Delete(_data, true);
    }

    [Benchmark]
    public void Frame() => Tick();

    private void Tick()
    {
        _time.Advance(0.02);
        _world.Tick(0.02f);
    }

    private SceneObject Child(SceneObject parent, string name)
    {
        var obj = new SceneObject(name, _world);
        obj.Transform.SetParent(parent.Transform, false);
        return obj;
    }

    private static string FindRepository()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "PigGuard.slnx")))
            dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }
}
