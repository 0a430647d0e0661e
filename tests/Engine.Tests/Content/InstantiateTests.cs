/*
 * Pins down what EngineObject.Instantiate does with templates loaded from fixtures and with live
 * objects. The central rule is reference mapping: a reference into the copied tree must point at
 * the copy's own counterpart, while one leading outside stays shared. The tests also cover
 * placement, the order of Awake and Start as recorded in Journal, and failures that are logged
 * instead of thrown. The base class clears Journal and points Resources at the fixtures before
 * each test, so event lists can be compared whole.
 */
using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.Engine.Tests.Content;

public sealed class InstantiateTests : ContentTestBase
{
    /// <summary>
    /// Tolerates float rounding from composing and inverting transforms, where exact equality could
    /// fail.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Template_instantiated_again_and_again_points_internal_references_at_each_copy()
    {
        var master = Resources.Load<SceneObject>("Prefabs/Turret")!;

        // the first copies of a member go through reflection, later ones through its compiled copy (made on the
        // thread pool meanwhile): both must agree
        var copies = Enumerable.Range(0, DataMember.CopiesBeforeCompiling + 2).Select(_ => EngineObject.Instantiate(master)!).ToList();
        // Without this wait the next batch could still run through reflection, and the compiled
        // path would go unchecked on a slow thread pool.
        DataMember.WaitForBackgroundCompiles();
        Assert.All(DataMemberTable.Of(typeof(Turret)).Copied, m => Assert.True(m.IsCompiled, m.Name + " was not compiled"));
        copies.AddRange(Enumerable.Range(0, DataMember.CopiesBeforeCompiling).Select(_ => EngineObject.Instantiate(master)!));
        // The first copy was made before the wait and the last one after it, so comparing a with b
        // sets the two copying paths side by side.
        var (a, b) = (copies[0], copies[^1]);

        var bullet = Resources.Load<SceneObject>("Prefabs/Bullet");
        foreach (var copy in copies)
        {
            Assert.Same(T.World, copy.World);
            Assert.Contains(copy, T.World.Roots);
            var t = copy.GetComponent<Turret>()!;
            var body = copy.Transform.Find("Body")!;
            var barrel = copy.Transform.Find("Body/Barrel")!;
            var muzzle = barrel.Find("Tip")!.SceneObject.GetComponent<Muzzle>()!;
            Assert.Same(barrel, t.Barrel);
            Assert.Same(muzzle, t.Muzzle);
            Assert.Same(copy, t.Self);
            Assert.Same(t, muzzle.Owner);
            // Parts is a list of references, so this proves that elements inside a container are
            // mapped and keep their order; Targets, Home and Slots below do the same for a class
            // entry, a struct and a list of structs.
            Assert.Equal(new[] { body, barrel }, t.Parts);
            Assert.Same(body, t.Targets[0].Target);
            Assert.Same(body, t.Home.Anchor);
            Assert.Same(barrel, t.Slots[0].Anchor);
            Assert.Same(muzzle, t.AimSource);
            // outside the tree: the other template's master and the asset stay shared
            Assert.Same(bullet, t.Bullet);
            Assert.Same(bullet!.GetComponent<Muzzle>(), t.BulletMuzzle);
            Assert.Same(master.GetComponent<Turret>()!.Notes, t.Notes);
            // values came along, containers are the copy's own
            Assert.Equal((2.5f, 12, "north", TurretMode.Aim, 4), (t.Speed, t.Ammo, t.Label, t.Mode, t.Level));
            Assert.Equal(new[] { 1, 2, 3 }, t.Counts);
            Assert.NotSame(master.GetComponent<Turret>()!.Counts, t.Counts);
            Assert.NotSame(master.GetComponent<Turret>()!.Targets[0], t.Targets[0]);
            Assert.Equal(3f, muzzle.Power);
            Assert.Equal(("Turret", "Enemy", 5), (copy.Name, copy.Tag, copy.Layer));
            Near(new Vector3(1, 2, 3), copy.Transform.Position);
            Near(new Vector3(2, 2, 2), copy.Transform.LocalScale);
        }
        Assert.NotSame(a.GetComponent<Turret>()!.Muzzle, b.GetComponent<Turret>()!.Muzzle);
        // Adding to one copy's list exposes a shared container that equal contents alone would
        // hide.
        a.GetComponent<Turret>()!.Counts.Add(4);
        Assert.Equal(new[] { 1, 2, 3 }, b.GetComponent<Turret>()!.Counts);
    }

    [Fact]
    public void Every_creation_step_of_a_copy_runs_before_any_start_and_inactive_parts_wait()
    {
        var master = Resources.Load<SceneObject>("Prefabs/Turret")!;

        var copy = EngineObject.Instantiate(master)!;

        // Both Awakes have run by the time Instantiate returns, with no Step yet. The Muzzle on
        // Spare is missing from the list because that object is inactive.
        Assert.Equal(new[] { "Turret.Turret.Awake", "Tip.Muzzle.Awake" }, Journal.Events);
        T.Step();
        Assert.Equal(new[] { "Turret.Turret.Awake", "Tip.Muzzle.Awake", "Turret.Turret.Start", "Tip.Muzzle.Start" }, Journal.Events);
        var spare = copy.Transform.Find("Spare")!.SceneObject;
        Assert.False(spare.ActiveInHierarchy);
        spare.SetActive(true);
        // Activation runs the postponed Awake at once, even though the component itself is
        // disabled, as the next assertion shows.
        Assert.Equal("Spare.Muzzle.Awake", Journal.Events[^1]);
        Assert.False(spare.GetComponent<Muzzle>()!.Enabled);
    }

    [Fact]
    public void Instantiating_a_component_gives_the_same_component_of_the_copy()
    {
        var turret = Resources.Load<Turret>("Prefabs/Turret")!;
        var tipMuzzle = turret.Muzzle!;

        var copyTurret = EngineObject.Instantiate(turret)!;
        // Starts from a component deep in the template: Tip becomes the root of its own copy, so
        // references that were internal to the turret's tree now lead outside.
        var copyMuzzle = EngineObject.Instantiate(tipMuzzle)!;

        Assert.NotSame(turret, copyTurret);
        Assert.Same(copyTurret.SceneObject.Transform.Find("Body/Barrel/Tip")!.SceneObject.GetComponent<Muzzle>(), copyTurret.Muzzle);
        // only the object carrying the component is copied; its owner lies outside that tree and stays
        Assert.Equal("Tip", copyMuzzle.SceneObject.Name);
        Assert.Null(copyMuzzle.Transform.Parent);
        Assert.Same(turret, copyMuzzle.Owner);
        Assert.Equal(3f, copyMuzzle.Power);
    }

    [Fact]
    public void Live_object_is_copied_with_its_current_values_and_outside_references_kept()
    {
        var outside = T.Create("Outside");
        var holder = T.Create("Holder");
        var item = T.Create("Item", holder);
        var muzzle = item.AddComponent<Muzzle>();
        var turret = item.AddComponent<Turret>();
        var child = T.Create("Child", item);
        turret.Barrel = child.Transform;
        turret.Muzzle = muzzle;
        // Mixes a child with an object outside the tree, so mapping has to be decided per element
        // and not for the whole list.
        turret.Parts = new List<Transform> { child.Transform, outside.Transform };
        turret.Speed = 9;
        turret.Enabled = false;
        turret.OnFired = () => { };
        muzzle.Owner = turret;
        muzzle.Outside = outside;
        T.Step();
        // Drops the events of the original, leaving only what the copying causes for the final
        // assertion.
        Journal.Events.Clear();

        var copy = EngineObject.Instantiate(item)!;

        var ct = copy.GetComponent<Turret>()!;
        var cm = copy.GetComponent<Muzzle>()!;
        Assert.Same(copy.Transform.Find("Child"), ct.Barrel);
        Assert.Same(cm, ct.Muzzle);
        Assert.Same(ct, cm.Owner);
        Assert.Same(outside, cm.Outside);
        Assert.Equal(new[] { copy.Transform.Find("Child")!, outside.Transform }, ct.Parts);
        Assert.Equal(9f, ct.Speed);
        Assert.False(ct.Enabled);
        // The delegate is left behind, so a copy does not call handlers that were subscribed to
        // the original.
        Assert.Null(ct.OnFired);
        // the original is untouched
        Assert.Same(child.Transform, turret.Barrel);
        Assert.Same(holder.Transform, item.Transform.Parent);
        // The Awakes follow the order in which the components were added, Muzzle before Turret,
        // and no Start appears because the world has not stepped since.
        Assert.Equal(new[] { "Item.Muzzle.Awake", "Item.Turret.Awake" }, Journal.Events);
    }

    /// <summary>
    /// The original sits at local (1, 0, 0) under a holder at (10, 0, 0), so at world x = 11. The
    /// parent is at (22, -5, 0) with scale 2. Keeping local values gives 22 + 2 × 1 = 24; keeping
    /// world values gives (11 - 22) / 2 = -5.5 and (0 + 5) / 2 = 2.5, with local scale 1 / 2. The
    /// explicit position is a world one: (7 - 22) / 2 = -7.5, while the local scale stays 1.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3> Placements => new()
    {
        // case, expected world position, expected local position, expected local scale
        { "no parent: world placement of the original", new Vector3(11, 0, 0), new Vector3(11, 0, 0), new Vector3(1, 1, 1) },
        { "parent, local kept", new Vector3(24, -5, 0), new Vector3(1, 0, 0), new Vector3(1, 1, 1) },
        { "parent, world kept", new Vector3(11, 0, 0), new Vector3(-5.5f, 2.5f, 0), new Vector3(0.5f, 0.5f, 0.5f) },
        { "position and rotation", new Vector3(7, 7, 7), new Vector3(-7.5f, 6, 3.5f), new Vector3(1, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Copy_is_placed_by_parent_and_placement_arguments(string name, Vector3 world, Vector3 local, Vector3 scale)
    {
        var holder = T.Create("Holder");
        holder.Transform.LocalPosition = new Vector3(10, 0, 0);
        var original = T.Create("Original", holder);
        original.Transform.LocalPosition = new Vector3(1, 0, 0);
        var parent = T.Create("Parent");
        parent.Transform.LocalPosition = new Vector3(22, -5, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        var copy = name switch
        {
            "no parent: world placement of the original" => EngineObject.Instantiate(original),
            "parent, local kept" => EngineObject.Instantiate(original, parent.Transform),
            "parent, world kept" => EngineObject.Instantiate(original, parent.Transform, worldPositionStays: true),
            _ => EngineObject.Instantiate(original, new Vector3(7, 7, 7), Quaternion.Identity, parent.Transform),
        };

        Near(world, copy!.Transform.Position);
        Near(local, copy.Transform.LocalPosition);
        Near(scale, copy.Transform.LocalScale);
        Assert.Equal(name.StartsWith("no parent", StringComparison.Ordinal) ? null : parent.Transform, copy.Transform.Parent);
    }

    [Fact]
    public void Copy_under_an_inactive_parent_waits_for_activation()
    {
        var parent = T.Create("Parent");
        // The parent is switched off before the copy exists, so the copy is never active in the
        // hierarchy on its way in and its Awake has to wait.
        parent.SetActive(false);

        var copy = EngineObject.Instantiate(Resources.Load<SceneObject>("Prefabs/Bullet"), parent.Transform)!;

        Assert.Empty(Journal.Events);
        Assert.False(copy.ActiveInHierarchy);
        parent.SetActive(true);
        Assert.Equal(new[] { "Bullet.Muzzle.Awake" }, Journal.Events);
    }

    [Fact]
    public void Null_or_destroyed_original_is_logged_and_gives_null()
    {
        var gone = T.Create("Gone");
        EngineObject.DestroyImmediate(gone);
        // Counted after Gone is destroyed, so the final comparison detects only roots left over by
        // the failed calls.
        int roots = T.World.Roots.Count;

        Assert.Null(EngineObject.Instantiate<SceneObject>(null));
        Assert.Null(EngineObject.Instantiate(gone));

        Assert.True(Logs.Contains("Instantiate: the original is null", LogLevel.Error));
        Assert.True(Logs.Contains("Instantiate: SceneObject 'Gone' is destroyed", LogLevel.Error));
        Assert.Equal(roots, T.World.Roots.Count);
    }

    [Fact]
    public void Member_that_cannot_be_set_on_the_copy_is_logged_and_the_rest_is_copied()
    {
        var original = T.Create("Original");
        var stamped = original.AddComponent<Stamped>();
        // Stamp writes the field directly, because the Code setter throws for anything but 0.
        // Copying 7 through that setter therefore fails, and the copy keeps its default 0.
        stamped.Stamp(7);
        stamped.Weight = 4;

        var copy = EngineObject.Instantiate(original)!;

        Assert.Equal(4, copy.GetComponent<Stamped>()!.Weight);
        Assert.Equal(0, copy.GetComponent<Stamped>()!.Code);
        Assert.True(Logs.Contains("copy of 'Original': Stamped.Code not copied: codes are stamped, not set", LogLevel.Warning));
    }

    /// <summary>
    /// Instantiates from within its own Awake, which puts one copy operation inside another. A null
    /// Template ends the chain.
    /// </summary>
    private sealed class Spawner : Behaviour
    {
        public SceneObject? Template;
        public SceneObject? Self;
        public SceneObject? Spawned;

        protected override void Awake()
        {
            if (Template is not null)
                Spawned = Instantiate(Template);
        }
    }

    [Fact]
    public void An_awake_that_instantiates_leaves_the_outer_copy_and_its_references_intact()
    {
        var inner = T.Create("Inner");
        inner.AddComponent<Spawner>();
        var outer = T.Create("Outer");
        var spawner = outer.AddComponent<Spawner>();
        spawner.Template = inner;
        spawner.Self = outer;

        // The copy's Awake instantiates Inner before this call returns. If the nested call
        // disturbed the outer reference map, Self would no longer lead to this copy. Inner's own
        // Spawner has no Template, so the nesting stops after one level.
        var copy = EngineObject.Instantiate(outer)!;

        var copied = copy.GetComponent<Spawner>()!;
        Assert.Equal("Outer", copy.Name);
        Assert.Same(copy, copied.Self);
        Assert.Same(inner, copied.Template);
        Assert.NotNull(copied.Spawned);
        Assert.NotSame(inner, copied.Spawned);
        Assert.Equal("Inner", copied.Spawned!.Name);
        // a second copy after the nested one still maps its own tree
        var again = EngineObject.Instantiate(outer)!;
        Assert.Same(again, again.GetComponent<Spawner>()!.Self);
    }
}
