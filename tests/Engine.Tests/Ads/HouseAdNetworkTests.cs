/*
 * Drives the house ad network through load, show, click and close in a simulated UI world, and
 * checks the order of the events it raises. Network() writes a catalogue to a temporary folder,
 * builds the network on the fixture's world and turns its callbacks into short strings in one
 * shared list. Time moves only when a test steps the fixture, through Seconds or Tap, so load
 * delays, close buttons and rewards are reached by counting frames. Opened links are recorded
 * instead of launched. The last tests cover damaged catalogues and settings out of range.
 */
using System.Diagnostics;
using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.Engine.Tests;

public sealed class HouseAdNetworkTests : IDisposable
{
    private const string Inter = "inter";
    private const string Reward = "reward";
    private const string Banner = "banner";

    private readonly UiFixture _ui = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("pigguard-ads-").FullName;
    private readonly List<string> _events = new();
    private readonly List<ProcessStartInfo> _opened = new();

    /// <summary>
    /// Replaces the browser launch with a recorder that reports success, so a tapped ad opens
    /// nothing on the machine and tests can read the link from _opened.
    /// </summary>
    public HouseAdNetworkTests() => Browser.Launcher = start =>
    {
        _opened.Add(start);
        return true;
    };

    public void Dispose()
    {
        _ui.Dispose();
        Directory.Delete(_folder, true);
    }

    /// <summary>
    /// One campaign per format. The full-screen one serves interstitial and rewarded ads alike, and
    /// no picture files are written, so the loads here succeed without them.
    /// </summary>
    private const string TwoCampaigns = """
        { "network": "Test House", "campaigns": [
          { "name": "Alpha", "format": "fullscreen", "picture": "a.png", "link": "https://example.com/alpha", "revenue": 0.5 },
          { "name": "Strip", "format": "banner", "picture": "s.png", "link": "https://example.com/strip", "revenue": 0.01 } ] }
        """;

    /// <summary>
    /// Passing settings replaces the whole default set, including the 3 s close delay and 6 s
    /// reward time that other tests count on. Networks built in the same test write to the same
    /// _events list, so clear it between them.
    /// </summary>
    private HouseAdNetwork Network(HouseAdSettings? settings = null, string catalogue = TwoCampaigns)
    {
        File.WriteAllText(Path.Combine(_folder, HouseAdCatalogue.FileName), catalogue);
        var net = new HouseAdNetwork(_ui.World, HouseAdCatalogue.Load(_folder), settings ?? new HouseAdSettings { LoadSeconds = 0.1f, CloseButtonDelay = 3f, RewardedSeconds = 6f });
        // Handlers are attached before any call is made, so the list holds events from the very
        // first answer. For rewarded ads it records display, reward and hiding, but not loading.
        net.SdkInitialized += c => _events.Add("init " + c.ConsentDialogState);
        net.InterstitialLoaded += (id, i) => _events.Add("inter loaded " + i.NetworkPlacement);
        net.InterstitialLoadFailed += (id, e) => _events.Add("inter load failed " + e.Code);
        net.InterstitialDisplayed += (id, i) => _events.Add("inter displayed");
        net.InterstitialDisplayFailed += (id, e, i) => _events.Add("inter display failed " + e.Code);
        net.InterstitialRevenuePaid += (id, i) => _events.Add("inter revenue " + i.Revenue);
        net.InterstitialHidden += (id, i) => _events.Add("inter hidden");
        net.InterstitialClicked += (id, i) => _events.Add("inter clicked");
        net.RewardedDisplayed += (id, i) => _events.Add("reward displayed");
        net.RewardedReceivedReward += (id, r, i) => _events.Add("reward granted");
        net.RewardedHidden += (id, i) => _events.Add("reward hidden");
        net.BannerLoaded += (id, i) => _events.Add("banner loaded");
        net.BannerRevenuePaid += (id, i) => _events.Add("banner revenue");
        net.BannerClicked += (id, i) => _events.Add("banner clicked");
        return net;
    }

    /// <summary>
    /// Turns seconds into whole frames. It rounds because a float division can land just under the
    /// whole number, and cutting it off would lose a frame.
    /// </summary>
    private void Seconds(float s) => _ui.Steps((int)MathF.Round(s / TestWorld.Frame));

    /// <summary>The close button's centre at the reference window, counted from the bottom-left.</summary>
    private static readonly Vector2 ClosePoint = new(1148f, 2588f);

    /// <summary>
    /// The tap takes effect in the step that follows, so each call also moves time on by one frame.
    /// </summary>
    private void Tap(Vector2 at)
    {
        _ui.Device.Tap(at);
        _ui.Step();
    }

    /// <summary>
    /// The list is checked straight after the calls and again after a step, which shows that
    /// answers come from the frame update. Callers can therefore finish their own work before a
    /// callback runs.
    /// </summary>
    [Fact]
    public void Calls_answer_on_a_later_frame_never_inside_the_call()
    {
        var net = Network();
        net.InitializeSdk();
        net.LoadInterstitial(Inter);
        Assert.Empty(_events);
        _ui.Step();
        Assert.Equal(["init Applies"], _events);
        // One frame is well short of the 0.1 s load time, so only the initialisation has answered.
        Assert.False(net.IsInterstitialReady(Inter));
        Seconds(0.1f);
        Assert.Equal(["init Applies", "inter loaded Alpha"], _events);
        Assert.True(net.IsInterstitialReady(Inter));
        _events.Clear();
        net.ShowInterstitial(Inter);
        Assert.Empty(_events);
        _ui.Step();
        Assert.Equal(["inter displayed", "inter revenue 0.5"], _events);
        Assert.False(net.IsInterstitialReady(Inter)); // shown: a new load is needed
    }

    [Fact]
    public void The_interstitial_covers_the_window_and_takes_every_press_until_its_close_button_appears()
    {
        // A game button as large as the 1248 by 2688 window lies under the ad, so any press that
        // leaks through raises clicks.
        var below = _ui.ButtonAt("Below", 0, 0, 1248, 2688);
        int clicks = 0;
        below.OnClick += () => clicks++;
        var net = Network();
        net.LoadInterstitial(Inter);
        // Twice the load time, so the ad is surely ready before it is shown.
        Seconds(0.2f);
        net.ShowInterstitial(Inter);
        _ui.Step();
        var overlay = net.Overlays.Interstitial;
        Assert.True(overlay.ActiveInHierarchy);
        var close = _ui.World.Find("HouseAds/InterstitialOverlay/CloseButton")!;
        Assert.False(close.ActiveSelf);

        Tap(new Vector2(600, 1300)); // the picture: a click on the ad, the link opened
        Tap(new Vector2(40, 40)); // the backdrop
        Tap(ClosePoint); // too early: the button is not there yet
        Assert.Equal(0, clicks);
        Assert.Contains("inter clicked", _events);
        // Three taps but a single opened link: the backdrop and the place of the hidden button
        // open nothing.
        Assert.Equal("https://example.com/alpha", Assert.Single(_opened).ArgumentList.Single());
        Assert.True(overlay.ActiveSelf);

        Seconds(3f); // real seconds: the time scale of the game has no say
        Assert.True(close.ActiveSelf);
        var rect = close.GetComponent<RectTransform>()!.ScreenRect;
        // Confirms the hard-coded ClosePoint against the real layout. The rewarded test taps the
        // same point, so if the button moves, the constant must follow.
        Assert.Equal(ClosePoint.X, rect.X + rect.Width / 2, 1);
        Assert.Equal(ClosePoint.Y, rect.Y + rect.Height / 2, 1);
        Assert.True(rect.Width >= 120 && rect.Height >= 120);
        Tap(ClosePoint);
        Assert.False(overlay.ActiveSelf);
        Assert.Equal("inter hidden", _events[^1]);
        Assert.Equal(0, clicks);
        Tap(new Vector2(40, 40)); // the game has the pointer back
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_overlay_draws_over_every_other_canvas_whatever_its_sort_order()
    {
        // A very high order for the game's canvas, so the overlay has to beat more than the usual
        // values.
        _ui.Canvas.SortOrder = 20000;
        var gameButton = _ui.ButtonAt("GameButton", 0, 0, 1248, 2688);
        var net = Network();
        net.LoadInterstitial(Inter);
        Seconds(0.2f);
        net.ShowInterstitial(Inter);
        _ui.Step();
        // Lays out the overlay that has just been shown, so the hit test works on its current
        // rectangles.
        _ui.Ui.Layout();
        var hit = _ui.Ui.HitTest(new Vector2(40, 40));
        Assert.NotNull(hit);
        // The point (40, 40) lies outside the picture, so the hit is the overlay itself, which
        // acts as the backdrop.
        Assert.Equal("InterstitialOverlay", hit!.SceneObject.Name);
        Assert.True(net.Overlays.Root.GetComponent<Canvas>()!.SortOrder > _ui.Canvas.SortOrder);
        Assert.NotSame(gameButton.SceneObject, hit.SceneObject);
    }

    /// <summary>
    /// Both times are past the 3 s close delay, so the tap does close the ad; only 6.5 s is also
    /// past the 6 s reward time.
    /// </summary>
    [Theory]
    [InlineData(4f, false)] // closed after the close button appeared, before the reward
    [InlineData(6.5f, true)]
    public void A_rewarded_ad_grants_its_reward_only_when_watched_to_the_end(float watched, bool granted)
    {
        var net = Network();
        net.LoadRewardedAd(Reward);
        Seconds(0.2f);
        net.ShowRewardedAd(Reward);
        Seconds(watched);
        Tap(ClosePoint);
        Assert.False(net.Overlays.Rewarded.ActiveSelf);
        Assert.Equal(granted, _events.Contains("reward granted"));
        Assert.Equal("reward hidden", _events[^1]);
        var fill = _ui.World.Find("HouseAds/RewardedOverlay/Progress/Fill")!.GetComponent<RectTransform>()!;
        // Closing at 4 s leaves the bar at 4 / 6, about 0.67. For 6.5 s the plain ratio would be
        // 1.08, so expecting 1 also checks that the bar stops at full. One decimal of precision
        // absorbs the extra frames for showing and tapping.
        Assert.Equal(granted ? 1f : watched / 6f, fill.AnchorMax.X, 1);
    }

    [Fact]
    public void Showing_what_is_not_ready_fails_on_the_next_frame_and_a_set_failure_rate_fails_loads_and_displays()
    {
        var net = Network();
        net.ShowInterstitial(Inter);
        _ui.Step();
        // Nothing was loaded under this id, so the refusal is the only event.
        Assert.Equal([$"inter display failed {HouseAdNetwork.NotReady.Code}"], _events);

        _events.Clear();
        // A rate of 1 makes the failure certain, which keeps the test free of chance.
        var failing = Network(new HouseAdSettings { LoadSeconds = 0.1f, LoadFailureRate = 1f });
        failing.LoadInterstitial("other");
        Seconds(0.2f);
        Assert.Contains($"inter load failed {HouseAdNetwork.NetworkError.Code}", _events);
        Assert.Equal((1, 1, 0), failing.Counts("other"));

        _events.Clear();
        var noDisplay = Network(new HouseAdSettings { LoadSeconds = 0.1f, DisplayFailureRate = 1f });
        noDisplay.LoadInterstitial("third");
        Seconds(0.2f);
        noDisplay.ShowInterstitial("third");
        _ui.Step();
        // The display error, not the not-ready one, shows that the load went through and only the
        // display failed. Contains is used because the list also holds the load event.
        Assert.Contains($"inter display failed {HouseAdNetwork.DisplayError.Code}", _events);
        Assert.False(noDisplay.Overlays.Interstitial.ActiveSelf);
    }

    [Fact]
    public void The_banner_strip_sits_at_the_bottom_centre_pays_per_impression_and_opens_its_link()
    {
        var net = Network(new HouseAdSettings { LoadSeconds = 0.1f, BannerRefreshSeconds = 30f });
        net.CreateBanner(Banner, BannerPosition.BottomCenter);
        // Shown before its load has finished; the strip appears and the first impression is paid
        // once the ad arrives.
        net.ShowBanner(Banner);
        Seconds(0.2f);
        Assert.Equal(["banner loaded", "banner revenue"], _events);
        var strip = net.Overlays.Banner;
        Assert.True(strip.ActiveSelf);
        _ui.Ui.Layout();
        var rect = strip.GetComponent<RectTransform>()!.ScreenRect;
        // 624 is half the 1248 wide window, and a bottom edge at 0 puts the strip on the window's
        // lower border.
        Assert.Equal(624f, rect.X + rect.Width / 2, 1);
        Assert.Equal(0f, rect.Y, 1);
        Tap(new Vector2(624, 90));
        Assert.Contains("banner clicked", _events);
        Assert.Equal("https://example.com/strip", Assert.Single(_opened).ArgumentList.Single());
        // Together with the frames already passed, this crosses the 30 s refresh once and stops
        // well before a second.
        Seconds(30f);
        Assert.Equal(2, _events.Count(e => e == "banner revenue")); // the refresh is a new impression
        net.HideBanner(Banner);
        Assert.False(strip.ActiveSelf);
        // Longer than a whole refresh interval, so a hidden banner that still earned would show up
        // as a third payment.
        Seconds(31f);
        Assert.Equal(2, _events.Count(e => e == "banner revenue"));
    }

    [Fact]
    public void The_mediation_debugger_lists_each_format_and_closes()
    {
        var net = Network();
        net.InitializeSdk();
        net.LoadInterstitial(Inter);
        net.CreateBanner(Banner, BannerPosition.BottomCenter);
        Seconds(0.2f);
        Assert.True(AdNetworksShow(net));
        _ui.Step();
        string text = net.Overlays.DebuggerText.Text;
        Assert.Contains("SDK initialised", text);
        Assert.Contains("Interstitial: Ready (Alpha)", text);
        Assert.Contains("Banner: Ready (Strip)", text);
        // The button's place is read from the layout here, so moving it does not break the test.
        var close = _ui.World.Find("HouseAds/MediationDebugger/CloseButton")!.GetComponent<RectTransform>()!.ScreenRect;
        Tap(new Vector2(close.X + close.Width / 2, close.Y + close.Height / 2));
        Assert.False(net.IsMediationDebuggerShown);
    }

    /// <summary>
    /// Opens the debugger through the static entry point, which works on whichever network is
    /// current; hence the assignment first. True needs both the call's own answer and the network's
    /// state.
    /// </summary>
    private static bool AdNetworksShow(HouseAdNetwork net)
    {
        AdNetworks.Current = net;
        return AdNetworks.ShowMediationDebugger() && net.IsMediationDebuggerShown;
    }

    /// <summary>
    /// Each row spoils one thing: the syntax, the root type, the link scheme, a picture path that
    /// leaves the folder, a negative revenue. In the last row A gives its revenue as text and is
    /// dropped, while B, with a plain http link and a revenue of 0, is kept, giving 0 and 1.
    /// </summary>
    [Theory]
    [InlineData("not json", 0, 0)]
    [InlineData("[]", 0, 0)]
    [InlineData("""{ "campaigns": [ { "name": "A", "picture": "a.png", "link": "ftp://example.com/a", "revenue": 1 } ] }""", 0, 0)]
    [InlineData("""{ "campaigns": [ { "name": "A", "picture": "../../secret.png", "link": "https://example.com/a", "revenue": 1 } ] }""", 0, 0)]
    [InlineData("""{ "campaigns": [ { "name": "A", "picture": "a.png", "link": "https://example.com/a", "revenue": -1 } ] }""", 0, 0)]
    [InlineData("""{ "campaigns": [ { "name": "A", "picture": "a.png", "link": "https://example.com/a", "revenue": "1" }, { "name": "B", "format": "banner", "picture": "b.png", "link": "http://example.com/b", "revenue": 0 } ] }""", 0, 1)]
    public void A_damaged_catalogue_keeps_only_its_sound_campaigns_and_says_why(string json, int fullScreen, int banner)
    {
        File.WriteAllText(Path.Combine(_folder, HouseAdCatalogue.FileName), json);
        var catalogue = HouseAdCatalogue.Load(_folder);
        Assert.Equal(fullScreen, catalogue.FullScreen.Count);
        Assert.Equal(banner, catalogue.Banner.Count);
        // Dropping entries silently is not enough: a warning with this prefix must be logged in
        // every case.
        Assert.Contains(_ui.Test.Logs.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("ads: catalogue", StringComparison.Ordinal));
    }

    [Fact]
    public void An_empty_catalogue_answers_every_load_with_no_fill()
    {
        // A valid catalogue without campaigns is no error: the load still takes its time and then
        // fails with the no-fill code.
        var net = Network(catalogue: """{ "campaigns": [] }""");
        net.LoadInterstitial(Inter);
        Seconds(0.2f);
        Assert.Equal([$"inter load failed {HouseAdNetwork.NoFill.Code}"], _events);
    }

    /// <summary>
    /// Columns after the settings are load time, failure rate, close delay and consent. Bad times
    /// return to 1 s and 3 s, while rates move to the nearest end of 0 to 1: 7 gives 1 and -0.5
    /// gives 0. An undefined consent value becomes Unknown, not the usual Applies.
    /// </summary>
    public static TheoryData<HouseAdSettings, float, float, float, ConsentDialogState> BadSettings => new()
    {
        { new HouseAdSettings { LoadSeconds = -1f }, 1f, 0f, 3f, ConsentDialogState.Applies },
        { new HouseAdSettings { LoadSeconds = float.NaN, LoadFailureRate = 7f }, 1f, 1f, 3f, ConsentDialogState.Applies },
        { new HouseAdSettings { LoadFailureRate = -0.5f, CloseButtonDelay = float.PositiveInfinity }, 1f, 0f, 3f, ConsentDialogState.Applies },
        { new HouseAdSettings { ConsentDialogState = (ConsentDialogState)9 }, 1f, 0f, 3f, ConsentDialogState.Unknown },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void Settings_out_of_range_fall_back_to_sane_values(HouseAdSettings given, float load, float failure, float close, ConsentDialogState consent)
    {
        // The corrected values are read from what Checked returns, so callers must use that
        // result.
        var s = given.Checked();
        Assert.Equal(load, s.LoadSeconds);
        Assert.Equal(failure, s.LoadFailureRate);
        Assert.Equal(close, s.CloseButtonDelay);
        Assert.Equal(consent, s.ConsentDialogState);
    }
}
