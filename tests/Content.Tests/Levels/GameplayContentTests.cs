/*
 * Loads prefabs and level maps through the engine's resource loader and checks that their
 * components, references and starting values are wired as the game needs them. The constructor
 * resets the engine's static state, starts a log capture and points the loader at the repository's
 * content; Dispose ends the capture and resets again, so settings do not leak into the next test.
 * Tests fetch objects through Template, which also fails on logged warnings, and assert components
 * through Has. Theories take their paths from the number of map files on disk, so a new level is
 * covered without an edit here.
 */
using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.Content.Tests.Levels;

/// <summary>The gameplay templates and the two authored levels, read from the repository's content folder.</summary>
public sealed class GameplayContentTests : IDisposable
{
    private readonly LogCapture _logs;

    public GameplayContentTests()
    {
        // The reset comes first, so the log and content settings below are made on fresh static
        // state.
        EngineStatics.ResetAll();
        Log.WriteToStandardError = false;
        _logs = Log.Capture();
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "PigGuard.slnx")))
            dir = dir.Parent;
        Resources.ContentRoot = Path.Combine(dir!.FullName, "app", "content");
    }

    public void Dispose()
    {
        _logs.Dispose();
        EngineStatics.ResetAll();
    }

    private SceneObject Template(string path)
    {
        var root = Resources.Load<SceneObject>(path);
        Assert.True(root is not null, $"{path} did not load: {string.Join(" | ", _logs.Entries)}");
        // The capture spans the whole test, so a warning from an earlier load or step fails a
        // later Template call too.
        Assert.DoesNotContain(_logs.Entries, e => e.Level >= LogLevel.Warning);
        return root!;
    }

    /// <summary>
    /// Throws when the component is absent, so a bare call whose result is dropped is an assertion
    /// in itself.
    /// </summary>
    private static T Has<T>(SceneObject obj) where T : class =>
        obj.GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"{obj.Name} has no {typeof(T).Name}");

    [Fact]
    public void the_segment_box_is_a_drawn_wall_piece_with_its_own_24_vertex_box()
    {
        var seg = Template("Prefabs/DrawBox");
        var box = Has<DrawBox>(seg);
        Assert.Equal("Drawing", seg.Tag);
        Assert.Equal(2, seg.Layer);
        // Reference equality: the box must point at the mesh filter on its own object, not at an
        // equal one elsewhere.
        Assert.Same(Has<MeshFilter>(seg), box.Mesh);
        Assert.Equal(24, box.Mesh!.SharedMesh!.VertexCount);
        Has<BoxCollider>(seg);
        Has<MeshRenderer>(seg);
    }

    [Fact]
    public void the_wall_parent_is_one_held_body_tagged_as_a_drawing_that_turns_physical_and_shows_submit()
    {
        var wall = Template("Prefabs/DrawParent");
        var body = Has<RigidBody>(wall);
        // Kinematic and without gravity, the body stays where it is put while the player is still
        // building.
        Assert.True(body.IsKinematic);
        Assert.False(body.UseGravity);
        Assert.Equal("Drawing", wall.Tag);
        Assert.Equal(2, wall.Layer);
        Has<PlaceableObject>(wall);
        Has<DrawnObject>(wall);
    }

    [Theory]
    [InlineData("Prefabs/WoodBeam")]
    [InlineData("Prefabs/StoneBeam")]
    [InlineData("Prefabs/LongWoodBeam")]
    [InlineData("Prefabs/LongStoneBeam")]
    public void every_beam_carries_a_held_body_a_collider_and_the_beam_components(string path)
    {
        var beam = Template(path);
        var body = Has<RigidBody>(beam);
        Assert.True(body.IsKinematic);
        Has<BoxCollider>(beam);
        Has<PlaceableObject>(beam);
        Has<DrawnObject>(beam);
        Assert.Equal(0, beam.Layer);
    }

    [Fact]
    public void the_cannon_ball_is_carried_kinematic_with_continuous_detection_and_its_hit_effect()
    {
        var ball = Template("Prefabs/Bullet");
        var body = Has<RigidBody>(ball);
        Assert.True(body.IsKinematic);
        Assert.True(body.ContinuousDetection);
        Has<SphereCollider>(ball);
        // The effect must be the particle system on the ball itself, and it must not start by
        // itself when the ball appears.
        Assert.Same(Has<ParticleSystem>(ball), Has<Bullet>(ball).HitParticle);
        Assert.False(ball.GetComponent<ParticleSystem>()!.PlayOnAwake);
    }

    public static TheoryData<string> Pigs()
    {
        // With two maps this gives "Prefabs/Pig", "Maps/Map0/Pig" and "Maps/Map1/Pig": the shared
        // prefab and the copy inside each level.
        var data = new TheoryData<string> { "Prefabs/Pig" };
        for (int i = 0; i < LevelFiles.Count; i++)
            data.Add($"Maps/Map{i}/Pig");
        return data;
    }

    public static TheoryData<string> Maps()
    {
        var data = new TheoryData<string>();
        for (int i = 0; i < LevelFiles.Count; i++)
            data.Add($"Maps/Map{i}");
        return data;
    }

    [Theory]
    [MemberData(nameof(Pigs))]
    public void the_pig_hangs_without_gravity_until_submit(string path)
    {
        // A level's pig is a child of the map and not a resource of its own. "Maps/Map1/Pig" is
        // therefore cut at its last slash, "Maps/Map1" is loaded, and the pig is looked up below
        // it.
        var pig = path.StartsWith("Maps/", StringComparison.Ordinal)
            ? Template(path[..path.LastIndexOf('/')]).Transform.Find("Pig")!.SceneObject
            : Template(path);
        var judge = Has<Pig>(pig);
        Assert.Same(Has<RigidBody>(pig), judge.Rb);
        // Unlike the beams, the pig is not kinematic; only the missing gravity keeps it hanging.
        Assert.False(judge.Rb!.UseGravity);
        Assert.False(judge.Rb.IsKinematic);
        Has<Collider>(pig);
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void each_level_has_its_root_platform_pig_cannon_event_hub_and_submit_button(string path)
    {
        var level = Template(path);
        Has<Map>(level);
        Has<Platforms>(level.Transform.Find("Platform")!.SceneObject);
        Has<ConstructionManager>(level.Transform.Find("ConstructionManager")!.SceneObject);
        var button = level.Transform.Find("Canvas/SubmitButton")!.SceneObject;
        Has<SubmitButton>(button);
        Has<Button>(button);

        var cannon = Has<Trajectory>(level.Transform.Find("Cannon")!.SceneObject);
        // The cannon's references must lead to components on its own object, and predictor and
        // cannon must share one line renderer.
        Assert.Same(cannon.SceneObject.GetComponent<TrajectoryPredictor>(), cannon.tp);
        Assert.Same(cannon.SceneObject.GetComponent<LineRenderer>(), cannon.Line);
        Assert.Same(cannon.Line, cannon.tp!.Line);
        Assert.Same(level.Transform.Find("Cannon/LaunchPos"), cannon.LaunchPos);
        Has<Bullet>(cannon.bullet!);
        Assert.True(cannon.ShootDelay >= 0f);

        // the arc's flight lasts 1/0.45 s whatever the distance; this launch speed ends it at the pig's height
        float flight = 1f / 0.45f;
        // A shot with vertical speed v is back at its starting height after t seconds when v = g *
        // t / 2. Here t is about 2.22 s, so v = 0.5 * 9.81 / 0.45 = 10.9, compared to one decimal
        // place.
        Assert.Equal(0.5f * 9.81f * flight, cannon.ProjectileVelocity.Y, 1);
    }

    [Fact]
    public void the_drawing_level_has_the_sampler_and_painter_and_no_inventory()
    {
        var level = Template("Maps/Map0");
        var drawer = Has<MeshDrawer>(level.Transform.Find("MeshDrawer")!.SceneObject);
        Assert.NotNull(drawer.BoxPrefab);
        Assert.Equal("Drawing", drawer.BoxParentPrefab!.Tag);
        Assert.True(drawer.MeshWidth > 0f);
        Assert.True(drawer.SampleRate >= 1f);
        Assert.Equal(0f, drawer.ZPos);
        var painter = Has<DrawUi>(level.Transform.Find("Canvas/DrawUi")!.SceneObject);
        Assert.Same(level.Transform.Find("Canvas/Brushes"), painter.Parent);
        Assert.NotNull(painter.BrushPrefab);
        // An inventory panel would belong to the other mechanic; Map1 is checked the opposite way,
        // for having no MeshDrawer.
        Assert.Empty(level.GetComponentsInChildren<PanelUI>(true));
    }

    [Fact]
    public void the_construction_level_has_the_inventory_with_labels_matching_the_starting_counts()
    {
        var level = Template("Maps/Map1");
        Assert.Empty(level.GetComponentsInChildren<MeshDrawer>(true));
        var construction = level.GetComponentInChildren<ConstructionManager>()!;
        var panel = construction.PanelUI!;
        Assert.Same(level.Transform.Find("Canvas/Panel")!.SceneObject.GetComponent<PanelUI>(), panel);
        Assert.NotNull(construction.WoodPrefab);
        Assert.NotNull(construction.StonePrefab);
        Assert.NotNull(construction.LongWoodPrefab);
        Assert.NotNull(construction.LongStonePrefab);

        Assert.Equal(4, panel.InventoryValues.Count);
        // One index serves as item type and as label position, so the labels must stand in the
        // order of the ItemType values. Each text must equal the starting count formatted without
        // regard to the machine's culture.
        for (int k = 0; k < 4; k++)
            Assert.Equal(panel.Inventory[(ItemType)k].ToString(System.Globalization.CultureInfo.InvariantCulture), panel.InventoryValues[k].Text);
        // Sorting makes the order of slots in the scene irrelevant, while a missing or doubled
        // slot still fails the comparison.
        var slots = level.GetComponentsInChildren<UiMouseHandler>(true).Select(s => s.ItemType).OrderBy(t => t);
        Assert.Equal(new[] { ItemType.WoodBeam, ItemType.RockBeam, ItemType.WoodBeamLong, ItemType.RockBeamLong }, slots);
    }
}
