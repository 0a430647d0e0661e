using Mervane.Toolwright;
using PigGuard.Engine;

namespace GameTests.Support;

/// <summary>A menu for fixtures: shows and hides like the real ones and counts it.</summary>
public sealed class TestMenu : AMenu
{
    public int displays;

    public override void Display()
    {
        displays++;
        base.Display();
    }
}

/// <summary>Records the level reports it is given, in order.</summary>
public sealed class ReportLog
{
    public List<string> Entries { get; } = new();
}

/// <summary>
/// The main scene in code: the publisher root with its service managers, the game with four menus, the data and
/// resource managers and the camera rig with three cameras and two target groups.
/// </summary>
public sealed class GameScene
{
    public required SceneObject Publisher { get; init; }
    public required MVManager Root { get; init; }
    public required MVDataManager PublisherData { get; init; }
    public required MmpManager Mmp { get; init; }
    public required AnalyticsManager Analytics { get; init; }
    public required global::Game Game { get; init; }
    public required TestMenu Home { get; init; }
    public required TestMenu InGame { get; init; }
    public required TestMenu LoseMenu { get; init; }
    public required TestMenu WinMenu { get; init; }
    public required DataManager Data { get; init; }
    public required ResourcesManager Levels { get; init; }
    public required CameraControl Rig { get; init; }

    public IEnumerable<TestMenu> Menus => [Home, InGame, LoseMenu, WinMenu];

    public static (SceneObject obj, MVManager root) BuildPublisher(GameTestWorld w)
    {
        var publisher = w.Create("MVManager");
        var root = publisher.AddComponent<MVManager>();
        w.Create("MVDataManager", publisher).AddComponent<MVDataManager>();
        w.Create("ABTestingManager", publisher).AddComponent<ABTestingManager>();
        w.Create("AnalyticsManager", publisher).AddComponent<AnalyticsManager>();
        w.Create("MmpManager", publisher).AddComponent<MmpManager>();
        w.Create("CrossPromo", publisher).AddComponent<Ads>();
        return (publisher, root);
    }

    public static GameScene Build(GameTestWorld w, int numberMaps, int ignoreFirstMapRandom = 0, bool withGame = true)
    {
        var scope = w.World.BeginBuild();
        var (publisher, root) = BuildPublisher(w);
        var gameObj = w.Create("Game");
        var game = gameObj.AddComponent<global::Game>();
        TestMenu Menu(string name)
        {
            var m = w.Create(name, gameObj).AddComponent<TestMenu>();
            return m;
        }
        var home = Menu("MenuHome");
        var inGame = Menu("MenuGame");
        var lose = Menu("MenuLose");
        var win = Menu("MenuWin");
        game.menuHome = home;
        game.menuGame = inGame;
        game.menuLose = lose;
        game.menuWin = win;
        game.Enabled = withGame;
        var data = w.Create("DataManager").AddComponent<DataManager>();
        var levels = w.Create("ResourcesManager").AddComponent<ResourcesManager>();
        levels.numberMaps = numberMaps;
        levels.ignoreFirstMapRandom = ignoreFirstMapRandom;
        var rigObj = w.Create("CameraControl");
        var rig = rigObj.AddComponent<CameraControl>();
        for (int i = 0; i < 3; i++)
            rig.Cameras.Add(w.Create("VCam" + i, rigObj).AddComponent<VirtualCamera>());
        rig.TargetGroupShoot.TargetGroup = w.Create("TargetGroupShoot", rigObj).AddComponent<TargetGroup>();
        rig.TargetGroupPig.TargetGroup = w.Create("TargetGroupPig", rigObj).AddComponent<TargetGroup>();
        scope.Dispose();
        return new GameScene
        {
            Publisher = publisher,
            Root = root,
            PublisherData = publisher.GetComponentInChildren<MVDataManager>()!,
            Mmp = publisher.GetComponentInChildren<MmpManager>()!,
            Analytics = publisher.GetComponentInChildren<AnalyticsManager>()!,
            Game = game,
            Home = home,
            InGame = inGame,
            LoseMenu = lose,
            WinMenu = win,
            Data = data,
            Levels = levels,
            Rig = rig,
        };
    }

    public int LiveCamera() => Rig.Cameras.FindIndex(c => c.Priority == 1);

    public TestMenu[] ActiveMenus() => Menus.Where(m => m.SceneObject.ActiveSelf).ToArray();
}
