/*
 * Checks how ResourcesManager picks, keeps and counts map templates, and how it loads text, JSON
 * and folder resources. Tests write resource files into the GameTestWorld, build the manager, then
 * compare what it returns or logs. The level under test is passed through the LEVEL1 preference,
 * and mapLast carries the chosen template from one GetMap call to the next, so a test that wants a
 * fresh choice must set it to null first. The last test also depends on garbage collection and on
 * stepping the world by one frame.
 */
using GameTests.Support;
using Mervane.Toolwright;
using PigGuard.Engine;

namespace GameTests.Core;

public class LevelResourcesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees the files,
    /// logs or objects of another.
    /// </summary>
    private readonly GameTestWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Sets both counts in the same callback that adds the components, because a count of zero is
    /// already reported by the time the build returns.
    /// </summary>
    private (ResourcesManager levels, DataManager data) Build(int numberMaps, int ignoreFirst = 0)
    {
        return _w.Build(() =>
        {
            var data = _w.Create("DataManager").AddComponent<DataManager>();
            var levels = _w.Create("ResourcesManager").AddComponent<ResourcesManager>();
            levels.numberMaps = numberMaps;
            levels.ignoreFirstMapRandom = ignoreFirst;
            return (levels, data);
        });
    }

    /// <summary>
    /// Reads the number behind the "Map" prefix of the object's name, so "Map7" gives 7. A null map
    /// or a name without a number throws and fails the test.
    /// </summary>
    private static int TemplateIndex(Map? map) => int.Parse(map!.SceneObject.Name["Map".Length..]);

    [Fact]
    public void Authored_levels_play_in_order_and_later_levels_draw_from_the_random_range()
    {
        _w.WriteMaps(20);
        var (levels, _) = Build(20, 5);
        // Level 1 must give Map0 and level 20 must give Map19. The ignored first five do not
        // matter here, since they limit the random draw only.
        for (int level = 1; level <= 20; level++)
        {
            Prefs.SetInt("LEVEL1", level);
            levels.mapLast = null;
            Assert.Equal(level - 1, TemplateIndex(levels.GetMap()));
        }
        var drawn = new HashSet<int>();
        for (int i = 0; i < 400; i++)
        {
            // Runs through levels 21 to 50, which all lie past the 20 templates, so each call has
            // to draw.
            Prefs.SetInt("LEVEL1", 21 + i % 30);
            levels.mapLast = null;
            drawn.Add(TemplateIndex(levels.GetMap()));
        }
        // The range holds 5 to 19: the first five templates are left out and Map19 is included.
        // The test needs each of the 15 to turn up at least once, which 400 even draws make all
        // but certain.
        Assert.Equal(Enumerable.Range(5, 15), drawn.Order());
    }

    [Fact]
    public void The_last_template_is_kept_until_cleared_and_loaded_templates_are_cached()
    {
        _w.WriteMaps(10);
        var (levels, _) = Build(10);
        Prefs.SetInt("LEVEL1", 7);
        var first = levels.GetMap();
        Prefs.SetInt("LEVEL1", 8); // the level moved on but nothing cleared the choice: a replay
        Assert.Same(first, levels.GetMap());
        levels.mapLast = null;
        // With the choice cleared, level 8 is read again and gives index 8 - 1 = 7.
        Assert.Equal(7, TemplateIndex(levels.GetMap()));
        Prefs.SetInt("LEVEL1", 7);
        levels.mapLast = null;
        Assert.Same(first, levels.GetMap()); // the cache, not a fresh load
        // the template is a world-less master copy: it never runs
        Assert.Null(first!.SceneObject.World);
    }

    [Fact]
    public void A_missing_template_gives_nothing_and_is_tried_again()
    {
        _w.WriteMaps(1); // Map0 only, though the scene says 3
        var (levels, _) = Build(3);
        Prefs.SetInt("LEVEL1", 2);
        Assert.Null(levels.GetMap());
        // Adds Map1, the template level 2 needs. mapLast is not cleared here, so the call below
        // passes only if the earlier null was kept neither as the last choice nor in the cache.
        _w.WriteMaps(1, start: 1);
        Assert.Equal(1, TemplateIndex(levels.GetMap()));
    }

    [Fact]
    public void Zero_templates_is_reported_and_chooses_nothing()
    {
        var (levels, _) = Build(0);
        // The error is already in the log before GetMap is called for the first time.
        Assert.True(_w.Logs.Contains("numberMaps is 0", LogLevel.Error));
        Assert.Null(levels.GetMap());
    }

    [Theory]
    [InlineData(new[] { 0, 1, 2 }, 3)]
    [InlineData(new[] { 0, 1, 3 }, 2)] // stops at the first gap
    [InlineData(new[] { 1, 2 }, 0)] // no Map0
    [InlineData(new int[0], 0)]
    public void Counting_templates_stops_at_the_first_gap(int[] present, int expected)
    {
        // Odd numbers go into a subfolder, so the count has to search below Maps: for 0, 1, 2 the
        // middle file is Maps/Sub/Map1.json and the result must still be 3.
        foreach (int i in present)
            _w.WriteResource(i % 2 == 0 ? $"Maps/Map{i}.json" : $"Maps/Sub/Map{i}.json", "{}");
        Assert.Equal(expected, ResourcesManager.CountMapTemplates(Resources.Root));
    }

    public sealed class Level
    {
        public int id;
        public string title = "";
    }

    [Fact]
    public void Series_folders_and_json_resources()
    {
        _w.WriteResource("Series/Item1.txt", "one");
        _w.WriteResource("Series/Item2.txt", "two");
        // Both a.txt files get the key "a", because the folder is not part of the key. Three files
        // therefore give two entries, and the one in the deeper folder replaces the first.
        _w.WriteResource("Dict/a.txt", "first");
        _w.WriteResource("Dict/Deeper/a.txt", "later");
        _w.WriteResource("Dict/b.txt", "b");
        _w.WriteResource("Data/level.json", """{ "id": 4, "title": "four" }""");
        // The log checks below rely on this exact category, which is set before the manager is
        // built.
        MVConfig.Active = new MVConfig { activeLogs = MVLogCategories.Resources };
        MVManager.IsDevelopmentBuild = true;
        var levels = _w.Build(() =>
        {
            GameScene.BuildPublisher(_w);
            var l = _w.Create("ResourcesManager").AddComponent<ResourcesManager>();
            l.numberMaps = 1;
            return l;
        });

        Assert.Empty(levels.LoadIterator<TextAsset>("Series/Item")); // starts at 1: stops at once
        // Counts up from the given start and ends at the first number without a file: Item1,
        // Item2, then no Item3.
        Assert.Equal(["one", "two"], levels.LoadIterator<TextAsset>("Series/Item", 1).Select(t => t.Text));
        Assert.True(_w.Logs.Contains("[Toolwright - Ressource Loader] [Series/Item] : 2 TextAsset load !", LogLevel.Info));

        var dict = levels.LoadDictionary<TextAsset>("Dict");
        Assert.Equal(2, dict.Count);
        Assert.Equal("later", dict["a"].Text);
        Assert.True(_w.Logs.Contains("[Dict] : 2 TextAsset load !"));

        var level = levels.LoadJson<Level>("Data/level");
        Assert.Equal((4, "four"), (level!.id, level.title));
        // A missing JSON file gives null and a log line instead of an exception.
        Assert.Null(levels.LoadJson<Level>("Data/none"));
        Assert.True(_w.Logs.Contains("[JSON]: Data/none not found !"));
    }

    /// <summary>
    /// The last case has the Resources bit set, so a loader that tested for the bit would write its
    /// message and fail here; only a comparison with the whole value passes.
    /// </summary>
    [Theory]
    [InlineData(MVLogCategories.None)]
    [InlineData(MVLogCategories.Requests)]
    [InlineData(MVLogCategories.Resources | MVLogCategories.Requests)] // combinations are silent too
    public void Loader_diagnostics_are_written_only_for_exactly_the_resource_category(MVLogCategories categories)
    {
        MVConfig.Active = new MVConfig { activeLogs = categories };
        MVManager.IsDevelopmentBuild = true;
        var levels = _w.Build(() =>
        {
            GameScene.BuildPublisher(_w);
            var l = _w.Create("ResourcesManager").AddComponent<ResourcesManager>();
            l.numberMaps = 1;
            return l;
        });
        levels.LoadIterator<TextAsset>("Nothing/Here");
        Assert.False(_w.Logs.Contains("Ressource Loader"));
    }

    /// <summary>
    /// Only the string leaves this method. Without NoInlining, the caller's frame could keep the
    /// loaded TextAsset reachable and the collections below would not free it.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static string LoadText(string path) => Resources.Load<TextAsset>(path)!.Text;

    /// <summary>
    /// The first pass queues unreachable objects that have finalizers, the wait lets those run, and
    /// the second pass frees the objects they held on to.
    /// </summary>
    private static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    [Fact]
    public void Unload_requests_in_one_frame_cause_one_unload_the_next_frame()
    {
        _w.WriteResource("Data/x.txt", "x");
        var (levels, _) = Build(1);
        Assert.Equal("x", LoadText("Data/x"));
        levels.UnloadUnusedAssets();
        levels.UnloadUnusedAssets();
        // Changes the file behind the cached asset, so the text returned later tells a cached
        // asset ("x") from a new load ("changed").
        _w.WriteResource("Data/x.txt", "changed");
        Collect();
        Assert.Equal("x", LoadText("Data/x")); // still cached: the unload waits for the next frame
        // The requested unload happens in this step; after it and one more collection the path is
        // read from the file again.
        _w.Step();
        Collect();
        Assert.Equal("changed", LoadText("Data/x"));
    }
}
