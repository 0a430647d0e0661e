/*
 * Checks how the ads manager answers interstitial, rewarded, banner and consent requests, using a
 * fixture that builds the managers, a test ad network and a controllable clock. Most tests take
 * one path: configure the fixture, call Ready() to bring the network up with ads loaded, call
 * Arm() so that the launch's first request no longer counts, then request an ad. A Show call
 * returns whether an ad is coming. When it returns true, a world step or the requested delay puts
 * the ad on screen and CloseAd() releases the continuation; when it returns false, the
 * continuation has already run inside the call.
 */
using Mervane.Toolwright;
using PigGuard.Engine;

namespace GameTests.Advertising;

public class AdsManagerTests
{
    [Fact]
    public void Without_ad_keys_nothing_initialises_and_every_request_answers_at_once()
    {
        // Without keys no network is created, so even Ready() leaves AdNetworks.Current null and
        // attribution off.
        using var f = new AdsFixture(withKeys: false);
        f.Ready();
        Assert.Null(AdNetworks.Current);
        Assert.False(f.Root.mmpManager!.IsInitialised);
        Assert.Single(f.W.Logs.Entries, e => e.Level == LogLevel.Warning && e.Message == "[Toolwright][CONFIG][Ads] not init");
        int ran = 0;
        // A forced request is refused too, yet its continuation runs inside the call, so game code
        // waiting on it is not left hanging. Two refused calls bring ran to 2.
        Assert.False(f.Ads.ShowInterstitial(() => ran++, -1, true));
        Assert.False(f.Ads.ShowInterstitial(() => ran++, -1, true));
        Assert.Equal(2, ran);
        // Nullable, so that a callback that never ran (null) cannot pass for an answer of false.
        bool? reward = null;
        Assert.False(f.Ads.ShowRewarded(r => reward = r));
        Assert.False(reward);
        f.Ads.HideBanner(false);
        // The total is 2 over startup and the four calls above, so a missing network does not add
        // a message for each request.
        Assert.Equal(2, f.W.Logs.Entries.Count(e => e.Message == "[Toolwright][CONFIG][Ads] not init"));
    }

    [Theory]
    [InlineData(MVLogCategories.None, false)]
    [InlineData(MVLogCategories.AdsSdk, true)]
    [InlineData(MVLogCategories.AdsSdk | MVLogCategories.Resources, false)] // 5: not exactly 4
    public void Creation_switches_attribution_on_and_sets_the_network_up(MVLogCategories logs, bool verbose)
    {
        using var f = new AdsFixture(c => c.activeLogs = logs);
        // These values are checked before Ready() because creation alone must set them; consent,
        // initialisation and loaded ads are checked after it.
        Assert.True(f.Root.mmpManager!.IsInitialised);
        Assert.Equal(verbose, f.Network.IsVerbose);
        Assert.Equal("device-123", f.Network.UserId);
        f.Ready();
        Assert.True(f.Network.IsInitialised);
        Assert.True(f.Network.HasUserConsent);
        Assert.False(f.Network.IsAgeRestrictedUser);
        Assert.True(f.Network.IsInterstitialReady("inter-key"));
        Assert.True(f.Network.IsRewardedAdReady("reward-key"));
        // Without a configuration override the pacing interval is 30 seconds, which the pacing
        // cases below rely on. The half-second tolerance accepts 29.5 to 30.5.
        Assert.Equal(30f, f.Ads.delayInterstitial, 0.5f);
    }

    [Fact]
    public void The_first_request_of_a_launch_runs_its_continuation_at_once_even_forced_with_an_ad_ready()
    {
        // An interval of 0 takes pacing out of play, so the refusal below can come only from the
        // rule about the first request. Arm() is left out for the same reason.
        using var f = new AdsFixture(c => c.InterstitialInterval = 0);
        f.Ready();
        Assert.True(f.Network.IsInterstitialReady("inter-key"));
        int ran = 0;
        // The first call is refused and raises ran to 1 on the spot. The second is accepted and
        // leaves ran at 1 until CloseAd() takes it to 2.
        Assert.False(f.Ads.ShowInterstitial(() => ran++, -1, true));
        Assert.Equal(1, ran);
        Assert.True(f.Ads.ShowInterstitial(() => ran++, -1, true));
        Assert.Equal(1, ran); // now it waits for the ad to close
        f.W.Step();
        Assert.True(f.Ads.interstitialVisible);
        f.CloseAd();
        Assert.Equal(2, ran);
    }

    // pacing counts real time: the game's time scale stays 0 all through the wait
    [Theory]
    [InlineData(false, 10f, false, false)]
    [InlineData(false, 10f, true, true)]
    [InlineData(false, 31f, false, true)]
    [InlineData(true, 10f, false, false)]
    [InlineData(true, 10f, true, true)]
    [InlineData(true, 31f, false, true)]
    public void Interstitials_are_paced_from_initialisation_and_from_the_last_close(bool afterClose, float wait, bool force, bool shown)
    {
        // With the 30 second interval, a wait of 10 is refused unless forced, and a wait of 31
        // passes without force. The same three waits are tried from initialisation and from the
        // close of an earlier ad.
        using var f = new AdsFixture();
        f.Ready();
        f.Arm();
        if (afterClose)
        {
            // Forced, because the interval since initialisation has not passed yet and an ordinary
            // request would be refused.
            Assert.True(f.Ads.ShowInterstitial(null, -1, true));
            f.CloseAd();
            f.Advance(0.2f); // the next ad loads
        }
        // If pacing followed game time, a scale of 0 would stop the count and the two 31 second
        // cases would be refused.
        f.Clock.TimeScale = 0f;
        f.Advance(wait);
        int ran = 0;
        Assert.Equal(shown, f.Ads.ShowInterstitial(() => ran++, -1, force));
        // An accepted request still holds its continuation here, so ran is 0; a refused one has
        // already run it, so ran is 1.
        Assert.Equal(shown ? 0 : 1, ran);
    }

    /// <summary>
    /// A negative delay shows no overlay, 0 shows the overlay and lets the ad come on the next
    /// step, and a positive delay keeps the overlay up for that long before the ad.
    /// </summary>
    [Theory]
    [InlineData(-1f, false, 0f)]
    [InlineData(0f, true, 0f)]
    [InlineData(2f, true, 2f)]
    public void Delai_sets_the_waiting_overlay_and_the_game_time_before_the_ad(float delai, bool overlay, float before)
    {
        using var f = new AdsFixture(c => c.InterstitialInterval = 0);
        f.Ready();
        f.Arm();
        Assert.True(f.Ads.ShowInterstitial(null, delai));
        Assert.Equal(overlay, f.Ads.iInterstitial!.SceneObject.ActiveSelf);
        if (before > 0)
        {
            // For a delay of 2 the clock first stops at 1.9 seconds, with the overlay up and no
            // ad, then passes to 2.1, by which time the ad must be visible.
            f.Advance(before - 0.1f);
            Assert.False(f.Ads.interstitialVisible);
            Assert.True(f.Ads.iInterstitial.SceneObject.ActiveSelf);
            f.Advance(0.2f);
        }
        else
        {
            f.W.Step();
        }
        Assert.True(f.Ads.interstitialVisible);
        f.CloseAd();
        // Holds for a negative delay as well, where the overlay was never raised.
        Assert.False(f.Ads.iInterstitial.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_full_screen_ad_freezes_the_game_and_gives_back_the_time_scale_it_found()
    {
        using var f = new AdsFixture(c => c.InterstitialInterval = 0);
        f.Ready();
        f.Arm();
        // A scale other than 1 shows that closing gives back the value found at the start; code
        // that just reset it to 1 would fail here.
        f.Clock.TimeScale = 0.5f;
        bool done = false;
        f.Ads.ShowInterstitial(() => done = true);
        f.W.Step();
        Assert.Equal(0f, f.Clock.TimeScale);
        Assert.True(f.Ads.IsInterstitialOrRewardedVisible());
        f.CloseAd();
        Assert.True(done);
        Assert.Equal(0.5f, f.Clock.TimeScale);
        Assert.False(f.Ads.IsInterstitialOrRewardedVisible());
        // Showing and closing one interstitial raises both the stored count and the session's
        // event count by exactly one.
        Assert.Equal(1, f.Root.dataManager!.GetInterstitialsNb());
        Assert.Equal(1, f.Session.events["interstitial_show"]);

        // Null is an accepted callback, and the rewarded ad must freeze and restore the time scale
        // just as the interstitial did.
        f.Ads.ShowRewarded(null);
        f.W.Step();
        Assert.Equal(0f, f.Clock.TimeScale);
        f.CloseAd(6.5f);
        Assert.Equal(0.5f, f.Clock.TimeScale);
        Assert.Equal(1, f.Root.dataManager.GetRewardedsNb());
    }

    [Fact]
    public void No_interstitial_shows_while_the_rating_prompt_is_on_screen()
    {
        using var f = new AdsFixture(c => c.InterstitialInterval = 0);
        f.Ready();
        f.Arm();
        f.Rate.Show();
        int ran = 0;
        // Force skips pacing but not the rating prompt. The refusal follows the usual rule and
        // runs the continuation before returning.
        Assert.False(f.Ads.ShowInterstitial(() => ran++, -1, true));
        Assert.Equal(1, ran);
        f.Rate.Hide();
        // The same request passes once the prompt is hidden, which shows that the prompt alone was
        // holding it back.
        Assert.True(f.Ads.ShowInterstitial(() => ran++, -1, true));
    }

    [Theory]
    [InlineData(false, 0f, false)] // nothing ready: answered before the call returns
    [InlineData(true, 3.5f, false)] // closed as soon as it could be
    [InlineData(true, 6.5f, true)] // watched to the end
    public void A_rewarded_request_answers_whether_the_reward_was_earned(bool ready, float watched, bool earned)
    {
        using var f = new AdsFixture();
        // Without Ready() no rewarded ad has loaded, which gives the case that is answered before
        // the call returns.
        if (ready)
            f.Ready();
        // Collected in a list rather than one variable, so the comparison with a single expected
        // value also catches a second answer.
        var answers = new List<bool>();
        bool shown = f.Ads.ShowRewarded(answers.Add);
        Assert.Equal(ready, shown);
        if (ready)
        {
            Assert.Empty(answers);
            f.W.Step();
            Assert.True(f.Ads.rewardedVisible);
            f.CloseAd(watched);
        }
        Assert.Equal([earned], answers);
        Assert.False(f.Ads.rewardedVisible);
    }

    [Fact]
    public void A_display_that_fails_still_releases_its_continuation_and_takes_the_overlay_down()
    {
        using var f = new AdsFixture(c =>
        {
            c.InterstitialInterval = 0;
            // Loading still succeeds with this setting; it is the display that fails, so the
            // request is accepted first and fails on the following step.
            c.AdDisplayFailureRate = 1f;
        });
        f.Ready();
        f.Arm();
        f.Clock.TimeScale = 0.5f;
        var music = f.PlayMusic();
        int ran = 0;
        Assert.True(f.Ads.ShowInterstitial(() => ran++, 0f));
        // Music stops at the request, before the ad is on screen, so the failure path has to
        // resume it as well as a normal close does.
        Assert.True(music.IsPaused);
        f.W.Step();
        Assert.Equal(1, ran);
        Assert.True(music.IsPlaying);
        Assert.False(f.Ads.iInterstitial!.SceneObject.ActiveSelf);
        Assert.False(f.Ads.IsInterstitialOrRewardedVisible());
        Assert.Equal(0.5f, f.Clock.TimeScale);
        bool? reward = null;
        f.Advance(0.2f); // reloaded at once
        Assert.True(f.Ads.ShowRewarded(r => reward = r));
        f.W.Step();
        // A failed display answers a rewarded request with false. Null would mean that the
        // callback was dropped.
        Assert.False(reward);
        // The extra 5 seconds give a late or repeated release of the continuation time to show up.
        f.Advance(5f);
        Assert.Equal(1, ran); // once per request
    }

    [Fact]
    public void A_failed_load_is_tried_again_after_two_seconds_without_limit()
    {
        // A failure rate of 1 makes both ad units fail each load, so the retry timing can be read
        // from the counts.
        using var f = new AdsFixture(c => c.AdLoadFailureRate = 1f);
        f.Advance(0.2f);
        Assert.Equal((1, 1, 0), f.Network.Counts("inter-key"));
        // The clock stands at 1.9 seconds here and still shows one load; 0.3 more takes it to 2.2,
        // past the retry, and the count becomes 2.
        f.Advance(1.7f);
        Assert.Equal(1, f.Network.Counts("inter-key").loads);
        f.Advance(0.3f);
        Assert.Equal(2, f.Network.Counts("inter-key").loads);
        // Brings the total to 23.2 seconds. One try about every two seconds gives around 11, so a
        // floor of 10 leaves room for the time the loads take, while a retry limit below 10 would
        // fail.
        f.Advance(21f);
        Assert.True(f.Network.Counts("inter-key").loadFailures >= 10);
        Assert.True(f.Network.Counts("reward-key").loadFailures >= 10);
    }

    [Fact]
    public void Each_paid_impression_adds_one_record_to_its_format_with_the_revenue_as_a_float()
    {
        using var f = new AdsFixture(c =>
        {
            c.InterstitialInterval = 0;
            // The banner shown at initialisation supplies the single banner record expected below,
            // without any request for it.
            c.BannerDisplayOnInit = true;
        });
        f.Ready();
        f.Arm();
        for (int i = 0; i < 2; i++)
        {
            Assert.True(f.Ads.ShowInterstitial(null));
            f.W.Step();
            f.CloseAd();
            // Gives the next interstitial time to load; without it the following pass of the loop
            // could be refused.
            f.Advance(0.2f);
        }
        f.Ads.ShowRewarded(null);
        f.W.Step();
        f.CloseAd(6.5f);

        Assert.Equal(2, f.Session.ads_interstitial.Count);
        Assert.Single(f.Session.ads_rewarded);
        Assert.Single(f.Session.ads_banner);
        var record = f.Session.ads_interstitial[0];
        // The expected value is cast because narrowing 0.0125 to float changes it slightly, and
        // the record holds the narrowed number.
        Assert.Equal((float)0.0125, record.revenue);
        Assert.Equal("FR", record.country_code);
        Assert.Equal("Test House", record.network_name);
        Assert.Equal("inter-key", record.ad_unit_id);
        Assert.Equal("Alpha", record.network_placement);
        Assert.Equal("Alpha-interstitial", record.creative_id);
        Assert.Equal((float)0.0008, f.Session.ads_banner[0].revenue);
    }

    [Fact]
    public void The_revenue_record_takes_the_unit_id_of_the_impression_not_of_the_callback()
    {
        using var f = new AdsFixture();
        f.Ready();
        // The callback is called directly with two different ids, which is what makes it visible
        // which one the record keeps.
        var record = f.Ads.OnAdRevenuePaidEvent("callback-id", new AdInfo("impression-id", "net", "np", "pl", "cr", 0.1));
        Assert.Equal("impression-id", record.ad_unit_id);
        Assert.Equal(0.1f, record.revenue);
        Assert.Equal("pl", record.placement);
        Assert.Equal("", f.Ads.GetAppTrackingStatus());
    }

    [Fact]
    public void The_banner_shows_on_initialisation_when_asked_and_its_image_follows_it()
    {
        using var f = new AdsFixture(c => c.BannerDisplayOnInit = true);
        // The setting alone does not show the banner image; it waits until the network is
        // initialised.
        Assert.False(f.Ads.iBanner!.SceneObject.ActiveSelf);
        f.Ready();
        Assert.True(f.Ads.iBanner.SceneObject.ActiveSelf);
        Assert.True(f.Network.Overlays.Banner.ActiveSelf);
        Assert.Equal(1, f.Session.events["banner_show"]);
        // Hiding has to take down both the manager's banner image and the network's own banner
        // overlay, or one would stay on screen without the other.
        f.Ads.HideBanner(true);
        Assert.False(f.Ads.iBanner.SceneObject.ActiveSelf);
        Assert.False(f.Network.Overlays.Banner.ActiveSelf);
    }

    [Fact]
    public void Data_privacy_outside_the_consent_region_opens_the_privacy_page()
    {
        // This dialog state puts the player outside the consent region, so DisplayGDPR() opens the
        // page, recorded in Opened, and leaves the panel hidden.
        using var f = new AdsFixture(c => c.AdConsentDialogState = 2);
        f.Ready();
        f.Ads.DisplayGDPR();
        Assert.Equal(["https://example.com/privacy"], f.Opened);
        Assert.False(f.Gdpr.IsShow());
    }

    [Fact]
    public void Data_privacy_inside_the_consent_region_steps_the_banner_aside_and_hands_the_new_answer_to_the_network()
    {
        using var f = new AdsFixture(c => c.BannerDisplayOnInit = true);
        f.Ready();
        f.Ads.DisplayGDPR();
        Assert.Empty(f.Opened);
        Assert.True(f.Gdpr.IsShow());
        // The banner is hidden while the panel is open and has to return when it closes.
        Assert.False(f.Network.Overlays.Banner.ActiveSelf);
        Assert.Equal((true, true), f.Gdpr.Shown);
        // A click flips the ads answer on the panel alone: Shown goes from (true, true) to (false,
        // true), and the analytics answer stays.
        f.Gdpr.bAds!.Click();
        Assert.Equal((false, true), f.Gdpr.Shown);
        Assert.True(f.Network.HasUserConsent); // nothing changes before the panel closes
        // Closing is the step that commits: it stores both answers, passes the ads answer to the
        // network as user consent and brings the banner back.
        f.Gdpr.bClose!.Click();
        Assert.False(f.Gdpr.IsShow());
        Assert.False(f.Network.HasUserConsent);
        Assert.False(f.Root.dataManager!.GetGdprAds());
        Assert.True(f.Root.dataManager.GetGdprAnalytics());
        Assert.True(f.Network.Overlays.Banner.ActiveSelf);
        f.Ads.DisplayGDPR(); // reopened on the stored answers
        Assert.Equal((false, true), f.Gdpr.Shown);
        Assert.False(f.Ads.iBanner!.SceneObject.ActiveSelf);
        f.Gdpr.bClose.Click();
        Assert.True(f.Ads.iBanner.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_second_request_while_one_is_under_way_answers_at_once_and_leaves_the_first_its_continuation()
    {
        using var f = new AdsFixture(c => c.InterstitialInterval = 0);
        f.Ready();
        f.Arm();
        var ran = new List<string>();
        // The 2 second delay keeps this request pending, so the second one arrives while it is
        // under way.
        Assert.True(f.Ads.ShowInterstitial(() => ran.Add("first"), 2f));
        Assert.False(f.Ads.ShowInterstitial(() => ran.Add("second"), 2f));
        Assert.Equal(["second"], ran);
        // At 2.1 seconds the first ad is on screen, and closing it releases the first
        // continuation. The second ran earlier, inside its refused call, hence the order in the
        // list.
        f.Advance(2.1f);
        f.CloseAd();
        Assert.Equal(["second", "first"], ran);

        var rewards = new List<string>();
        Assert.True(f.Ads.ShowRewarded(r => rewards.Add("first " + r)));
        // The refused request is told false at once, and that must not use up the first callback,
        // which still gets true after 6.5 seconds of watching.
        Assert.False(f.Ads.ShowRewarded(r => rewards.Add("second " + r)));
        f.W.Step();
        f.CloseAd(6.5f);
        Assert.Equal(["second False", "first True"], rewards);
    }
}
