/*
 * Loads the real main scene with the repository's content and checks that its ads, consent and
 * rating objects are wired together. One test follows an interstitial from loading through music
 * pause and close button to its revenue record. The other sets a language and reads the panel
 * titles from the scene tree. Both reach the managers through MVManager.instance, which is
 * available once the scene has loaded.
 */
using GameTests.Support;
using Mervane.Toolwright;
using PigGuard.Engine;

namespace GameTests.Advertising;

/// <summary>The main scene's ads, consent and rating pieces, with the shipped catalogue and configuration.</summary>
public class MainSceneAdsTests : IDisposable
{
    private readonly GameTestWorld _w = new(repositoryContent: true);

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_main_scene_serves_house_ads_from_the_shipped_catalogue()
    {
        MVManager.IsDevelopmentBuild = true;
        var config = MVConfig.Load(Path.Combine(Resources.ContentRoot, "config", MVConfig.DEFAULTS_FILE));
        // No random load failures and no pacing, so the outcome of the requests below depends on
        // the first-request rule alone.
        config.AdLoadFailureRate = 0f;
        config.InterstitialInterval = 0f;
        // Set before the scene loads, so the managers it creates start with these values.
        MVConfig.Active = config;
        Assert.True(_w.World.LoadScene("Scenes/Main"));
        var root = MVManager.instance!;
        var ads = root.adsManager!;
        Assert.NotNull(ads.iInterstitial);
        Assert.NotNull(ads.iLoader);
        Assert.NotNull(ads.iBanner);
        Assert.NotNull(root.gdprManager!.panel);
        Assert.NotNull(root.rateManager!.panel);
        Assert.False(root.gdprManager.IsShow());
        Assert.False(root.rateManager.IsShow());
        Assert.True(root.mmpManager!.IsInitialised);

        var net = (HouseAdNetwork)AdNetworks.Current!;
        Assert.Equal(3, net.Catalogue.FullScreen.Count);
        Assert.Equal(2, net.Catalogue.Banner.Count);
        // Checks that the picture of each catalogue entry exists on disk; the picture name is the
        // failure message, so a missing file can be found at once.
        foreach (var c in net.Catalogue.FullScreen.Concat(net.Catalogue.Banner))
            Assert.True(File.Exists(net.Catalogue.PicturePath(c)), c.Picture);

        // Waits for the configured load time plus a small margin, so that an interstitial is
        // ready.
        _w.Advance(config.AdLoadSeconds + 0.2f);
        var music = root.soundManager!.Music;
        music.Clip = AudioClip.Load(AdsFixture.SilentWav(Path.Combine(_w.Folder, "tune.wav")));
        music.Play();
        Assert.True(music.IsPlaying);
        // The launch's first request is refused even with an ad loaded; it is spent here so the
        // next one can show.
        Assert.False(ads.ShowInterstitial(null));
        bool closed = false;
        Assert.True(ads.ShowInterstitial(() => closed = true));
        Assert.True(music.IsPaused); // from the request on, while the ad comes and covers the game
        // The close button is looked up only after the configured close delay has passed, with 0.1
        // seconds to spare.
        _w.Advance(config.InterstitialCloseDelay + 0.1f);
        Assert.True(music.IsPaused);
        Assert.NotNull(_w.World.Find("HouseAds/InterstitialOverlay/CloseButton"));
        _w.World.Find("HouseAds/InterstitialOverlay/CloseButton")!.GetComponent<Button>()!.Click();
        Assert.True(closed);
        Assert.True(music.IsPlaying);
        // The one ad shown leaves one revenue record; the refused request adds none.
        Assert.Single(root.analyticsManager!.GetSession().ads_interstitial);
        Assert.DoesNotContain(_w.Logs.Entries, e => e.Level >= LogLevel.Warning && e.Message.StartsWith("ads:", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("EN", "Your data", "Enjoying Pig Guard?")]
    [InlineData("FR", "Vos données", "Vous aimez Pig Guard ?")]
    public void The_consent_panel_and_the_rating_prompt_speak_the_chosen_language(string language, string consentTitle, string rateTitle)
    {
        Assert.True(_w.World.LoadScene("Scenes/Main"));
        var root = MVManager.instance!;
        root.i18nManager!.SetLanguage(language);
        root.gdprManager!.Show(null);
        root.rateManager!.Show();
        _w.Step();
        // Finds a label by its full scene path, so renaming or moving an object on that path makes
        // the lookup fail.
        string Title(string path) => _w.World.Find(path)!.GetComponent<TextLabel>()!.Text;
        Assert.Equal(consentTitle, Title("MVManager/GdprManager/GdprCanvas/Panel/Box/Title"));
        Assert.Equal(rateTitle, Title("MVManager/RateManager/RateCanvas/Panel/Box/Title"));
    }
}
