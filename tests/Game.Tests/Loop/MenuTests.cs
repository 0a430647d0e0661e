using Mervane;
using Mervane.Toolwright;
using PigGuard.Engine;
using States = Game.States;

namespace PigGuard.Game.Tests.Loop;

/// <summary>The four menus of the main scene, pressed by one-frame taps and by the keyboard.</summary>
public sealed class MenuTests
{
    private sealed class Panel(bool answers) : IBackButtonHandler
    {
        public int asked;

        public bool OnBack()
        {
            asked++;
            return answers;
        }
    }

    private static string LevelText(AMenu menu) => menu.SceneObject.Transform.Find("tLevel")!.SceneObject.GetComponent<TextLabel>()!.Text;

    [Fact]
    public void taps_and_keys_take_the_player_round_the_loop_with_the_level_number_on_every_menu()
    {
        using var run = new MainSceneRun();
        var game = run.Game;
        Assert.Same(game.menuHome, run.ShownMenu);
        Assert.Equal("Level 1", LevelText(game.menuHome!));

        // a tap shorter than a frame on play starts the level in that very frame
        run.Tap(game.menuHome!.bPlay!);
        Assert.Equal(States.Playing, run.State);
        Assert.Same(game.menuGame, run.ShownMenu);
        Assert.Equal("Level 1", LevelText(game.menuGame!));

        // Escape in play is the in-game back: home again, with a fresh copy of the level
        var first = game.map;
        run.Key(MenuKeys.KeyEscape);
        Assert.Equal(States.Home, run.State);
        Assert.False(first.IsAlive());
        Assert.Equal("Map0", game.map!.Name);

        run.Key(MenuKeys.KeyEnter);
        Assert.Equal(States.Playing, run.State);
        game.state = States.Lose;
        Assert.Same(game.menuLose, run.ShownMenu);
        Assert.Equal("The pig fell. Try level 1 again.", LevelText(game.menuLose!));
        run.Key(MenuKeys.KeySpace);
        Assert.Equal(States.Home, run.State);
        Assert.Equal("Map0", game.map!.Name);
        Assert.Equal(1, run.Level);

        run.Tap(game.menuHome.bPlay!);
        game.state = States.Win;
        // laid out on screen by the next frame, when the player sees it
        run.Step();
        Assert.Same(game.menuWin, run.ShownMenu);
        Assert.Equal("Level 1 cleared: the pig is safe!", LevelText(game.menuWin!));
        run.Tap(game.menuWin!.bNext!);
        Assert.Equal(States.Home, run.State);
        Assert.Equal(2, run.Level);
        Assert.Equal("Map1", game.map!.Name);
        Assert.Equal("Level 2", LevelText(game.menuHome));
        Assert.DoesNotContain(run.W.Logs.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void on_home_escape_changes_nothing_and_settings_opens_the_panel_without_leaving_home()
    {
        using var run = new MainSceneRun();
        var level = run.Game.map;
        run.Key(MenuKeys.KeyEscape);
        run.Key(MenuKeys.KeyEscape);
        Assert.Equal(States.Home, run.State);
        Assert.Same(level, run.Game.map);

        var settings = MVManager.instance!.settingManager!;
        Assert.False(settings.SceneObject.ActiveSelf);
        run.Tap(run.Game.menuHome!.bSetting!);
        Assert.True(settings.SceneObject.ActiveSelf);
        Assert.Equal(States.Home, run.State);
        Assert.Same(level, run.Game.map);

        // the panel on top keeps Enter from the play button behind it, and Escape closes it
        run.Key(MenuKeys.KeyEnter);
        Assert.Equal(States.Home, run.State);
        run.Key(MenuKeys.KeyEscape);
        Assert.False(settings.SceneObject.ActiveSelf);
        Assert.Equal(States.Home, run.State);
        run.Key(MenuKeys.KeyEnter);
        Assert.Equal(States.Playing, run.State);
    }

    [Fact]
    public void escape_asks_the_panel_opened_last_first_and_enter_is_held_back_while_a_panel_is_open()
    {
        using var run = new MainSceneRun();
        run.PressPlay();
        var below = new Panel(answers: true);
        var top = new Panel(answers: false);
        MenuKeys.Register(below);
        MenuKeys.Register(top);

        run.Key(MenuKeys.KeyEscape);
        Assert.Equal((1, 1), (top.asked, below.asked));
        Assert.Equal(States.Playing, run.State);

        // registering again brings a panel back on top
        MenuKeys.Register(below);
        run.Key(MenuKeys.KeyEscape);
        Assert.Equal((1, 2), (top.asked, below.asked));

        // with both closed, Escape reaches the in-game menu; Enter presses home's play only with no panel open
        MenuKeys.Unregister(top);
        MenuKeys.Unregister(below);
        run.Key(MenuKeys.KeyEscape);
        Assert.Equal(States.Home, run.State);
        MenuKeys.Register(top);
        run.Key(MenuKeys.KeyEnter);
        Assert.Equal(States.Home, run.State);
        MenuKeys.Unregister(top);
        run.Key(MenuKeys.KeyEnter);
        Assert.Equal(States.Playing, run.State);
    }

    [Fact]
    public void play_pressed_during_the_introduction_makes_one_transition_when_the_introduction_ends_too()
    {
        using var run = new MainSceneRun();
        var playing = 0;
        run.Game.onStateChange.AddListener(s => playing += s == States.Playing ? 1 : 0);
        run.Tap(run.Game.menuHome!.bPlay!);
        run.W.Advance(4f);
        Assert.Equal(1, playing);
        Assert.Equal(States.Playing, run.State);
        Assert.Single(MVManager.instance!.analyticsManager!.GetSession().games);
    }

    [Fact]
    public void the_home_menu_follows_the_connection_every_frame_and_play_leaves_the_overlay_alone()
    {
        using var run = new MainSceneRun();
        var overlay = MVManager.instance!.noInternetManager!.canvas!;
        Network.Override = NetworkReachability.None;
        run.Step();
        Assert.True(overlay.ActiveSelf);
        // the overlay blocks play: neither key gets past it
        run.Key(MenuKeys.KeyEnter);
        run.Key(MenuKeys.KeyEscape);
        Assert.Equal(States.Home, run.State);
        Assert.True(overlay.ActiveSelf);
        Network.Override = NetworkReachability.Reachable;
        run.Step();
        Assert.False(overlay.ActiveSelf);

        // only home checks: a cable pulled during play shows nothing until home is back
        run.PressPlay();
        Network.Override = NetworkReachability.None;
        run.Steps(3);
        Assert.False(overlay.ActiveSelf);
        run.Key(MenuKeys.KeyEscape);
        Assert.Equal(States.Home, run.State);
        run.Step();
        Assert.True(overlay.ActiveSelf);
    }

    [Fact]
    public void escape_closes_the_consent_panel_above_settings_first_and_never_reaches_past_a_full_screen_ad()
    {
        using var run = new MainSceneRun();
        var root = MVManager.instance!;
        var settings = root.settingManager!;
        var consent = root.gdprManager!;
        run.Tap(run.Game.menuHome!.bSetting!);
        int closed = 0;
        consent.Show(() => closed++);
        run.Step();
        Assert.True(consent.IsShow());

        run.Key(MenuKeys.KeyEnter);
        Assert.Equal(States.Home, run.State);
        run.Key(MenuKeys.KeyEscape);
        Assert.Equal((false, true, 1), (consent.IsShow(), settings.SceneObject.ActiveSelf, closed));
        run.Key(MenuKeys.KeyEscape);
        Assert.False(settings.SceneObject.ActiveSelf);

        // an interstitial over the in-game menu: Escape neither leaves the level nor runs the ad's continuation
        run.PressPlay();
        var ads = root.adsManager!;
        // the play button's request was the launch's first: it armed the next one
        run.StepUntil(() => ads.IsInterstitial(true), 1000, "an interstitial ready");
        int continued = 0;
        Assert.True(ads.ShowInterstitial(() => continued++, -1f, true));
        run.StepUntil(ads.IsInterstitialOrRewardedVisible, 1000, "the interstitial shown");
        run.Key(MenuKeys.KeyEscape);
        run.Key(MenuKeys.KeyEnter);
        Assert.True(ads.IsInterstitialOrRewardedVisible());
        Assert.Equal((States.Playing, 0), (run.State, continued));
    }
}
