/*
 * Follows the game's state machine through Home, Playing, Win and Lose, with the level instances,
 * menus, cameras, analytics and saved level number that go with it. Entering Home creates a level
 * from a template; its introduction runs in game time and then sets Playing. A change of state
 * calls the listeners first and applies side effects such as menus and level progress afterwards.
 * Several tests depend on that order, so moving work across it changes what is reported.
 */
using GameTests.Support;
using Mervane.Toolwright;
using PigGuard.Engine;
using States = Game.States;

namespace GameTests.Core;

public class GameFlowTests : IDisposable
{
    private readonly GameTestWorld _w = new();
    private readonly GameScene _s;

    public GameFlowTests()
    {
        // The map files are written before the scene is built, and both use the same count of 5.
        _w.WriteMaps(5);
        _s = GameScene.Build(_w, numberMaps: 5);
        _s.Mmp.Init();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Counts levels through the game's children; IsAlive() leaves out levels already destroyed, so
    /// a replaced level is not counted beside its successor.
    /// </summary>
    private Map[] LevelInstances() =>
        _s.Game.Transform.Children.Select(t => t.SceneObject.GetComponent<Map>()).OfType<Map>().Where(m => m.IsAlive()).ToArray();

    [Fact]
    public void First_frame_shows_home_alone_with_one_level_under_the_game()
    {
        _w.Step();
        Assert.Equal(States.Home, _s.Game.state);
        Assert.Equal([_s.Home], _s.ActiveMenus());
        var level = Assert.Single(LevelInstances());
        Assert.Same(level, _s.Game.map);
        // Both names are cut at the first bracket, so the check holds whether or not the instance
        // name carries a clone suffix.
        Assert.Equal("Map0(Clone)".Split('(')[0], level.Name.Split('(')[0]);
        Assert.NotSame(_s.Levels.mapLast, level); // an instance, not the template
    }

    [Fact]
    public void Introduction_switches_cameras_and_starts_play_in_scaled_time()
    {
        _w.Step();
        _w.Step(); // the level's start runs the introduction
        Assert.Equal(1, _s.LiveCamera());
        // The steps add up in game time: camera 1 is still live at 2.4 seconds and camera 0 takes
        // over by 2.52. The state is still Home at 3.42 and Playing by 3.54. The 5 frozen seconds
        // in between must add nothing.
        _w.Advance(2.4f);
        Assert.Equal(1, _s.LiveCamera());
        _w.Clock.TimeScale = 0f; // an ad covers the game: the introduction waits
        _w.Advance(5f);
        Assert.Equal(1, _s.LiveCamera());
        Assert.Equal(States.Home, _s.Game.state);
        _w.Clock.TimeScale = 1f;
        _w.Advance(0.12f);
        Assert.Equal(0, _s.LiveCamera());
        Assert.Equal(States.Home, _s.Game.state);
        _w.Advance(0.9f);
        Assert.Equal(States.Home, _s.Game.state);
        _w.Advance(0.12f);
        Assert.Equal(States.Playing, _s.Game.state);
        Assert.Equal([_s.InGame], _s.ActiveMenus());
        Assert.True(_s.Root.HasGameStarted);
        // Entering Playing opens exactly one game record, carrying the current level number.
        Assert.Equal(1, Assert.Single(_s.Analytics.GetSession().games).level);
    }

    [Fact]
    public void Setting_the_same_state_changes_nothing()
    {
        _w.Step();
        int events = 0;
        _s.Game.onStateChange.AddListener(_ => events++);
        int homeShown = GameScene.Shows(_s.Home);
        var level = _s.Game.map;
        _s.Game.state = States.Home;
        Assert.Equal(0, events);
        Assert.Equal(homeShown, GameScene.Shows(_s.Home));
        Assert.Same(level, _s.Game.map);
        // Win() and Lose() have no effect outside Playing, so no game is reported from the home
        // screen.
        _s.Game.Win();
        _s.Game.Lose();
        Assert.Equal(States.Home, _s.Game.state);
        Assert.Empty(_s.Analytics.GetSession().games);
    }

    [Fact]
    public void Win_reports_before_advancing_and_the_next_home_plays_the_next_template()
    {
        _w.Step();
        _s.Game.state = States.Playing;
        var played = _s.Levels.mapLast;
        var analytics = _s.Analytics;
        int levelAtReport = 0;
        // Reads the saved level at the moment of the report. The fallback of 1 covers a fresh
        // store where the key has not been written.
        analytics.GameFinished += _ => levelAtReport = Prefs.GetInt("LEVEL1", 1);
        _s.Game.Win();
        Assert.Equal(States.Win, _s.Game.state);
        Assert.Equal(1, levelAtReport); // reported before the level moved on
        Assert.Equal(2, Prefs.GetInt("LEVEL1"));
        Assert.Equal(true, Assert.Single(analytics.GetSession().games).win);
        Assert.Equal(1, analytics.GetSession().games[0].level);
        // A win clears the remembered template, which makes the next Home pick the one for the new
        // level; a loss keeps it.
        Assert.Null(_s.Levels.mapLast);
        Assert.Equal([_s.WinMenu], _s.ActiveMenus());
        Assert.Equal(0, _s.LiveCamera());

        _s.Game.state = States.Home;
        _w.Step();
        Assert.NotSame(played, _s.Levels.mapLast);
        Assert.Equal("Map1", _s.Levels.mapLast!.Name);
        Assert.Single(LevelInstances());
    }

    [Fact]
    public void The_level_number_is_read_before_the_win_advances_it()
    {
        var seen = new List<(States, int)>();
        _w.Step();
        _s.Game.onStateChange.AddListener(st => seen.Add((st, Prefs.GetInt("LEVEL1", 1))));
        _s.Game.state = States.Playing;
        _s.Game.state = States.Win;
        Assert.Equal([(States.Playing, 1), (States.Win, 1)], seen); // listeners run before the side effects
        Assert.Equal(2, Prefs.GetInt("LEVEL1"));
        // The win also counts as one played level in the publisher's data, the counter that the
        // rating prompt works from.
        Assert.Equal(1, _s.PublisherData.GetLevelPlayed());
    }

    [Fact]
    public void A_loss_replays_the_same_template_object()
    {
        _w.Step();
        var template = _s.Levels.mapLast;
        var firstInstance = _s.Game.map;
        _s.Game.state = States.Playing;
        _s.Game.Lose();
        Assert.Equal(States.Lose, _s.Game.state);
        Assert.Equal([_s.LoseMenu], _s.ActiveMenus());
        Assert.Equal(false, Assert.Single(_s.Analytics.GetSession().games).win);
        Assert.Equal(1, Prefs.GetInt("LEVEL1", 1));
        _s.Game.state = States.Home;
        _w.Step();
        // The template is the same object, but the level under the game is a fresh instance and
        // the old one is destroyed, so nothing carries over from the lost attempt.
        Assert.Same(template, _s.Levels.mapLast);
        Assert.True(firstInstance!.IsDestroyed);
        Assert.NotSame(firstInstance, _s.Game.map);
        Assert.Single(LevelInstances());
    }

    [Fact]
    public void Return_home_destroys_the_old_level_before_its_introduction_can_finish()
    {
        _w.Step();
        _s.Game.state = States.Playing;
        _s.Game.state = States.Lose;
        _s.Game.state = States.Home;
        var playing = 0;
        _s.Game.onStateChange.AddListener(st => playing += st == States.Playing ? 1 : 0);
        // An introduction lasts about 3.5 seconds, so 3.44 is just short of the new level's end
        // and 3.64 is past it. The extra 5 seconds after that would reveal a second change to
        // Playing.
        _w.Advance(3.44f);
        Assert.Equal(0, playing);
        _w.Advance(0.2f);
        Assert.Equal(1, playing); // only the new level's introduction ends in Playing
        _w.Advance(5f);
        Assert.Equal(1, playing);
    }

    [Fact]
    public void Listeners_of_destroyed_objects_are_skipped_and_nested_changes_finish_first()
    {
        _w.Step();
        var order = new List<string>();
        var gone = _w.Create("Gone").AddComponent<Shortcut>();
        // The second argument ties the listener to an object; once that object is destroyed the
        // listener is skipped, so "gone" never enters the list.
        _s.Game.onStateChange.AddListener(_ => order.Add("gone"), gone);
        _s.Game.onStateChange.AddListener(st =>
        {
            order.Add("first:" + st);
            if (st == States.Playing)
                _s.Game.state = States.Lose;
        });
        _s.Game.onStateChange.AddListener(st => order.Add("second:" + st));
        EngineObject.DestroyImmediate(gone.SceneObject);
        _s.Game.state = States.Playing;
        // The first listener sets Lose while Playing is still being announced, so both listeners
        // hear Lose before the second one hears Playing. A listener can therefore receive a state
        // that is no longer current.
        Assert.Equal(["first:Playing", "first:Lose", "second:Lose", "second:Playing"], order);
        Assert.Equal(States.Lose, _s.Game.state);
        // the outer transition's own side effects ran last
        Assert.Equal([_s.InGame], _s.ActiveMenus());
    }

    [Fact]
    public void A_template_without_a_level_root_is_logged_and_the_game_goes_on()
    {
        // The constructor has already built a world, which is closed before another is made.
        // Dispose() runs again after the test, so closing the world twice has to work.
        _w.Dispose();
        using var w = new GameTestWorld();
        var s = GameScene.Build(w, numberMaps: 0);
        w.Step();
        Assert.Equal(States.Home, s.Game.state);
        Assert.Null(s.Game.map);
        Assert.True(w.Logs.Contains("no level template", LogLevel.Error));
        // Runs a few more frames to show that the game keeps updating with no level loaded.
        w.Steps(3);
    }
}
