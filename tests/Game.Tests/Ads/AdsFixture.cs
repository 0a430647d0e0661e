using System.Diagnostics;
using GameTests.Support;
using Mervane.Toolwright;
using PigGuard.Engine;

namespace GameTests.Advertising;

/// <summary>
/// The publisher root with the ads controller, the consent panel, the rating prompt and the house ad network on a
/// small catalogue of our own (one full-screen campaign paying 0.0125 per impression, one banner paying 0.0008).
/// Loads take 0.1 s; the close button comes after 3 s and the reward after 6 s, in real time.
/// </summary>
public sealed class AdsFixture : IDisposable
{
    public const string Catalogue = """
        { "network": "Test House", "campaigns": [
          { "name": "Alpha", "format": "fullscreen", "picture": "a.png", "link": "https://example.com/alpha", "revenue": 0.0125 },
          { "name": "Strip", "format": "banner", "picture": "s.png", "link": "https://example.com/strip", "revenue": 0.0008 } ] }
        """;

    public AdsFixture(Action<MVConfig>? configure = null, bool withKeys = true)
    {
        W = new GameTestWorld();
        W.WriteResource("Ads/catalogue.json", Catalogue);
        MVManager.IsDevelopmentBuild = true;
        Browser.Launcher = start =>
        {
            Opened.Add(start.ArgumentList.Single());
            return true;
        };
        Config = new MVConfig
        {
            AndroidInterstitial = withKeys ? "inter-key" : "",
            AndroidRewarded = withKeys ? "reward-key" : "",
            AndroidBanner = withKeys ? "banner-key" : "",
            InterstitialInterval = 30f,
            AdLoadSeconds = 0.1f,
            AdLoadFailureRate = 0f,
            InterstitialCloseDelay = 3f,
            RewardedDuration = 6f,
            AdConsentDialogState = 1,
            AdCountryCode = "FR",
            deviceKey = "device-123",
            DataPrivacyUrl = "https://example.com/privacy",
        };
        configure?.Invoke(Config);
        MVConfig.Active = Config;
        W.Build(() =>
        {
            var (publisher, root) = GameScene.BuildPublisher(W);
            Root = root;
            root.mvConfig = Config;
            Ads = W.Create("AdsManager", publisher).AddComponent<AdsManager>();
            var overlay = W.Create("iInterstitial", publisher).AddComponent<Image>();
            Ads.iInterstitial = overlay;
            Ads.iBanner = W.Create("iBanner", publisher).AddComponent<Image>();
            Ads.iLoader = W.Create("iLoader", overlay.SceneObject).AddComponent<Image>();
            Gdpr = W.Create("GdprManager", publisher).AddComponent<GdprManager>();
            Gdpr.panel = W.Create("GdprPanel", Gdpr.SceneObject);
            Gdpr.bAds = W.Create("bAds", Gdpr.panel).AddComponent<Button>();
            Gdpr.bAnalytics = W.Create("bAnalytics", Gdpr.panel).AddComponent<Button>();
            Gdpr.bClose = W.Create("bClose", Gdpr.panel).AddComponent<Button>();
            Rate = W.Create("RateManager", publisher).AddComponent<RateManager>();
            Rate.panel = W.Create("RatePanel", Rate.SceneObject);
            Rate.bRate = W.Create("bRate", Rate.panel).AddComponent<Button>();
            Rate.bLater = W.Create("bLater", Rate.panel).AddComponent<Button>();
            Rate.bNever = W.Create("bNever", Rate.panel).AddComponent<Button>();
            W.Create("SoundManager", publisher).AddComponent<SoundManager>();
            return publisher;
        });
    }

    public GameTestWorld W { get; }

    public MVConfig Config { get; }

    public MVManager Root { get; private set; } = null!;

    public AdsManager Ads { get; private set; } = null!;

    public GdprManager Gdpr { get; private set; } = null!;

    public RateManager Rate { get; private set; } = null!;

    public List<string> Opened { get; } = new();

    public HouseAdNetwork Network => (HouseAdNetwork)AdNetworks.Current!;

    public AnalyticsManager.Session Session => Root.analyticsManager!.GetSession();

    public Clock Clock => W.Clock;

    /// <summary>Frames until the network is initialised and the first ads are loaded.</summary>
    public void Ready() => W.Advance(0.2f);

    public void Advance(float seconds) => W.Advance(seconds);

    /// <summary>The first request of a launch shows nothing; this makes it, so the next one can show an ad.</summary>
    public void Arm() => Assert.False(Ads.ShowInterstitial(null));

    /// <summary>Waits for the close button of the full-screen ad on screen and presses it.</summary>
    public void CloseAd(float after = 3f)
    {
        W.Advance(after + 0.1f); // frame times add up to a hair under the delay
        var shown = Network.Overlays.ShownFullScreen ?? throw new InvalidOperationException("no full-screen ad on screen");
        var close = shown.Transform.Find("CloseButton")!.SceneObject;
        Assert.True(close.ActiveSelf, "the close button is not shown yet");
        close.GetComponent<Button>()!.Click();
    }

    // one second of 16-bit mono silence
    public static string SilentWav(string path)
    {
        const int rate = 22050;
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8);
        w.Write(36 + rate * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(rate * 2);
        w.Write(new byte[rate * 2]);
        return path;
    }

    /// <summary>The sound manager's music, playing a silent tune.</summary>
    public MusicSource PlayMusic()
    {
        var music = Root.soundManager!.Music;
        music.Clip = AudioClip.Load(SilentWav(Path.Combine(W.Folder, "tune.wav")));
        music.Play();
        return music;
    }

    public void Dispose() => W.Dispose();
}
