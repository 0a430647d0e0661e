/*
 * Checks the committed maps as level designs: the shot must reach the pig, the pig must stand on
 * one platform, and each map must offer drawing or an inventory. Most tests load a map through
 * Level, which also fails on logged warnings, and read positions and components from it. The last
 * test skips the engine, rebuilds each map's JSON with LevelBuilder and compares it with the
 * committed text. Map indices start at 0 and run up to LevelFiles.Count.
 */
using System.Numerics;
using PigGuard.Engine;
using PigGuard.LevelMaker;

namespace PigGuard.Content.Tests.Levels;

/// <summary>The twenty levels as a player meets them: fair geometry, one mechanic each, both mechanics taught in turn.</summary>
public sealed class LevelDesignTests : IDisposable
{
    private readonly LogCapture _logs;

    public LevelDesignTests()
    {
        EngineStatics.ResetAll();
        Log.WriteToStandardError = false;
        _logs = Log.Capture();
        Resources.ContentRoot = LevelFiles.ContentRoot;
    }

    public void Dispose()
    {
        _logs.Dispose();
        EngineStatics.ResetAll();
    }

    private SceneObject Level(int map)
    {
        var root = Resources.Load<SceneObject>($"Maps/Map{map}");
        Assert.True(root is not null, $"Map{map} did not load: {string.Join(" | ", _logs.Entries)}");
        Assert.DoesNotContain(_logs.Entries, e => e.Level >= LogLevel.Warning);
        return root!;
    }

    [Theory]
    [MemberData(nameof(LevelFiles.All), MemberType = typeof(LevelFiles))]
    public void the_arc_ends_on_the_pig_and_the_pig_rests_on_a_platform_above_the_ground(int map)
    {
        var level = Level(map);
        var pig = level.Transform.Find("Pig")!;
        var cannon = level.Transform.Find("Cannon")!.SceneObject.GetComponent<Trajectory>()!;
        var launch = cannon.LaunchPos!.Position;
        float radius = pig.SceneObject.GetComponent<SphereCollider>()!.Radius;

        // the predictor's arc, sampled as the cannon samples it, ends at the pig
        using var world = new World(new ManualTimeSource());
        var predictor = new SceneObject("Predictor", world).AddComponent<TrajectoryPredictor>();
        predictor.RenderTowards(launch, cannon.ProjectileVelocity, pig.Position, 16);
        // Sixteen points were requested, so index 15 is the end of the arc.
        var end = predictor.Points[15];
        Assert.True(Vector3.Distance(end, pig.Position) < 0.05f, $"Map{map}: the arc ends at {end}, the pig is at {pig.Position}");
        // the cannon faces the pig: its muzzle is on the pig's side of the cannon
        Assert.Equal(MathF.Sign(pig.Position.X - cannon.Transform.Position.X), MathF.Sign(launch.X - cannon.Transform.Position.X));
        // the arc stays on screen at its top
        Assert.InRange(predictor.Points.Max(p => p.Y), 0f, 13f);

        // Keeps the platforms whose width covers the pig's centre: one centred at x = 0 and 4 wide
        // covers positions between -2 and 2. Single then demands exactly one, so platforms stacked
        // below or above the pig are refused.
        var under = level.GetComponentsInChildren<Platforms>()
            .Select(p => (Centre: p.Transform.Position, Size: p.Transform.LossyScale))
            .Where(p => MathF.Abs(pig.Position.X - p.Centre.X) < p.Size.X / 2f)
            .ToList();
        var platform = Assert.Single(under);
        float top = platform.Centre.Y + platform.Size.Y / 2f;
        // The pig's lowest point is compared with the platform's top. With a top of 1.0, a radius
        // of 0.5 and the pig at 1.55 the gap is 0.05 and passes; the absolute value also refuses a
        // pig sunk 0.1 or more into the platform.
        Assert.True(MathF.Abs(pig.Position.Y - radius - top) < 0.1f, $"Map{map}: the pig hangs {pig.Position.Y - radius - top:F2} m above its platform");
        Assert.True(top > 0.5f, $"Map{map}: a platform at {top} leaves no room to fall below the ground");
        Assert.InRange(pig.Position.X, -5f, 5f);
    }

    [Theory]
    [MemberData(nameof(LevelFiles.All), MemberType = typeof(LevelFiles))]
    public void a_level_has_exactly_one_mechanic_and_its_inventory_shows_what_it_holds(int map)
    {
        var level = Level(map);
        bool drawing = level.GetComponentsInChildren<MeshDrawer>(true).Length > 0;
        var panels = level.GetComponentsInChildren<PanelUI>(true);
        // The comparison binds tighter than ^, so this reads drawing ^ (panels.Length == 1). A map
        // with neither piece fails, and so does a drawing map with one panel.
        Assert.True(drawing ^ panels.Length == 1, $"Map{map} needs the drawing pieces or one inventory, not both or neither");
        Assert.NotNull(level.Transform.Find("Canvas/SubmitButton")!.SceneObject.GetComponent<SubmitButton>());
        if (drawing)
        {
            Assert.NotNull(level.Transform.Find("Canvas/DrawUi")!.SceneObject.GetComponent<DrawUi>());
            return;
        }
        // Reached only without drawing pieces, where the check above guarantees exactly one panel.
        var panel = panels[0];
        Assert.Same(panel, level.GetComponentInChildren<ConstructionManager>()!.PanelUI);
        // The pig's own inventory entry is left out, since it is no building material.
        Assert.True(panel.Inventory.Where(k => k.Key != ItemType.Pig).Sum(k => k.Value) > 0, $"Map{map} gives no beam");
        foreach (var slot in level.GetComponentsInChildren<UiMouseHandler>(true))
        {
            Assert.NotNull(slot.SceneObject.GetComponent<Image>());
            Assert.Equal(panel.Inventory[slot.ItemType].ToString(System.Globalization.CultureInfo.InvariantCulture), panel.InventoryValues[(int)slot.ItemType].Text);
        }
    }

    [Fact]
    public void both_mechanics_are_taught_in_turn_and_each_level_has_its_recorded_proofs()
    {
        // One letter per map in play order, for example "DDCDC", so runs of a mechanic can be
        // found as substrings.
        var modes = Enumerable.Range(0, LevelFiles.Count)
            .Select(i => Level(i).GetComponentsInChildren<MeshDrawer>(true).Length > 0 ? 'D' : 'C')
            .ToArray();
        string line = new(modes);
        Assert.True(modes.Count(m => m == 'D') >= 8 && modes.Count(m => m == 'C') >= 8, line);
        // At most two levels in a row may share a mechanic.
        Assert.DoesNotContain("DDD", line, StringComparison.Ordinal);
        Assert.DoesNotContain("CCC", line, StringComparison.Ordinal);
        foreach (var i in Enumerable.Range(0, modes.Length))
        {
            // Only the presence of the recordings is checked here; LevelProofTests plays them.
            Assert.True(File.Exists(Path.Combine(LevelFiles.ContentRoot, "Solutions", $"Map{i}.json")), $"Map{i} has no solution");
            Assert.True(File.Exists(Path.Combine(LevelFiles.ContentRoot, "Solutions", $"Map{i}.lose.json")), $"Map{i} has no losing run");
        }
    }

    [Fact]
    public void the_committed_maps_are_what_the_shared_pieces_and_the_level_descriptions_give()
    {
        string tool = LevelBuilder.ToolFolder(AppContext.BaseDirectory);
        var levels = LevelDescription.LoadAll(Path.Combine(tool, "levels.json"));
        var builder = new LevelBuilder(Path.Combine(tool, "Pieces"));

        // The counts must agree first, so neither a description without a map nor a surplus map at
        // the end goes unnoticed.
        Assert.Equal(levels.Count, LevelFiles.Count);
        for (int i = 0; i < levels.Count; i++)
        {
            string committed = File.ReadAllText(Path.Combine(LevelFiles.ContentRoot, "Resources", "Maps", $"Map{i}.json"));
            // The text must match exactly, so a map edited by hand fails even when its JSON means
            // the same.
            Assert.True(committed == builder.Build(i, levels[i]),
                $"Map{i} differs from what tools/LevelMaker gives: edit the pieces or levels.json, then run its generate command");
        }
    }
}
