/*
 * Builds a small version of the main scene in a test world and hands back its parts. Build opens
 * one build scope, creates the publisher tree, the game with its menus, the data and level
 * managers and the camera rig, links them, and only then closes the scope, so creation steps meet
 * a fully wired scene. The returned GameScene just holds references to those objects, and its
 * query methods read their live state. Each menu object carries a ShowCounter, which is what Shows
 * reads.
 */
using Mervane.Toolwright;
using PigGuard.Engine;

namespace GameTests.Support;

/// <summary>Counts how often the object it sits on was shown (enabled).</summary>
public sealed class ShowCounter : Behaviour
{
    public int shows;

    protected override void OnEnable() => shows++;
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
    public required MenuHome Home { get; init; }
    public required MenuGame InGame { get; init; }
    public required MenuLose LoseMenu { get; init; }
    public required MenuWin WinMenu { get; init; }
    public required DataManager Data { get; init; }
    public required ResourcesManager Levels { get; init; }
    public required CameraControl Rig { get; init; }

    /// <summary>
    /// The order here is the order in which ActiveMenus reports, so tests that compare whole arrays
    /// depend on it.
    /// </summary>
    public IEnumerable<AMenu> Menus => [Home, InGame, LoseMenu, WinMenu];

    /// <summary>How often the menu was shown.</summary>
    public static int Shows(AMenu menu) => menu.GetComponent<ShowCounter>()!.shows;

    /// <summary>
    /// Opens no build scope of its own: Build calls this inside its scope. The managers are
    /// children of the publisher object because Build later finds them with GetComponentInChildren.
    /// </summary>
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

    /// <summary>
    /// With withGame false the Game component is disabled but still created, linked to its menus
    /// and returned.
    /// </summary>
    public static GameScene Build(GameTestWorld w, int numberMaps, int ignoreFirstMapRandom = 0, bool withGame = true)
    {
        // Has to stay open until the menu fields, map settings and cameras below are set, since
        // creation steps run when it ends.
        var scope = w.World.BeginBuild();
        var (publisher, root) = BuildPublisher(w);
        var gameObj = w.Create("Game");
        var game = gameObj.AddComponent<global::Game>();
        // Puts the counter on the same object as the menu, which Shows relies on when it reads the
        // component without a null check.
        T Menu<T>(string name) where T : AMenu, new()
        {
            var obj = w.Create(name, gameObj);
            obj.AddComponent<ShowCounter>();
            return obj.AddComponent<T>();
        }
        var home = Menu<MenuHome>("MenuHome");
        var inGame = Menu<MenuGame>("MenuGame");
        var lose = Menu<MenuLose>("MenuLose");
        var win = Menu<MenuWin>("MenuWin");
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
        // The order of adding gives each camera its index: VCam0 is 0 and VCam2 is 2, the numbers
        // LiveCamera returns.
        for (int i = 0; i < 3; i++)
            rig.Cameras.Add(w.Create("VCam" + i, rigObj).AddComponent<VirtualCamera>());
        rig.TargetGroupShoot.TargetGroup = w.Create("TargetGroupShoot", rigObj).AddComponent<TargetGroup>();
        rig.TargetGroupPig.TargetGroup = w.Create("TargetGroupPig", rigObj).AddComponent<TargetGroup>();
        // Creation steps run here, before the object initializer below looks up the publisher's
        // managers.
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

    /// <summary>
    /// Gives the index of the first camera whose priority is exactly 1, or -1 when none has it.
    /// </summary>
    public int LiveCamera() => Rig.Cameras.FindIndex(c => c.Priority == 1);

    public AMenu[] ActiveMenus() => Menus.Where(m => m.SceneObject.ActiveSelf).ToArray();
}
