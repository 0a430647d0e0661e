/*
 * Checks how a JSON template becomes a SceneObject tree with its components, field values and
 * references. Loading a template yields one cached master that belongs to no world; Instantiate
 * makes the separate copies. The first tests compare a master with the Prefabs/Turret fixture
 * value by value, so that fixture and these expectations must change together. The later tests
 * write small files to a temporary root and check that each mistake gives null and an error that
 * names the file, the position and the reason.
 */
using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.Engine.Tests.Content;

public sealed class TemplateReadingTests : ContentTestBase
{
    /// <summary>
    /// Compares by distance with a small tolerance, since angles turned into a rotation and back
    /// need not return bit for bit. The message carries both vectors because Assert.True alone
    /// would not show them.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Template_gives_objects_transforms_values_and_references_as_written()
    {
        var root = Resources.Load<SceneObject>("Prefabs/Turret");

        Assert.NotNull(root);
        // A correct template must load without a single log entry, warnings included.
        Assert.Empty(Logs.Entries);
        // The master stands outside every world, which is why it is neither stepped nor listed
        // among the roots.
        Assert.Null(root.World);
        Assert.Equal(("Turret", "Enemy", 5), (root.Name, root.Tag, root.Layer));
        Near(new Vector3(1, 2, 3), root.Transform.LocalPosition);
        Near(new Vector3(0, 90, 0), root.Transform.LocalEulerAngles);
        Near(new Vector3(2, 2, 2), root.Transform.LocalScale);
        // Find takes a path relative to the transform it is called on, so the same barrel could be
        // reached from body as "Barrel".
        var body = root.Transform.Find("Body")!;
        var barrel = root.Transform.Find("Body/Barrel")!;
        var tip = barrel.Find("Tip")!.SceneObject;
        var spare = root.Transform.Find("Spare")!.SceneObject;
        // An inactive object and a disabled component are separate flags; Spare has both, so each
        // is checked by itself.
        Assert.False(spare.ActiveSelf);
        Assert.False(spare.GetComponent<Muzzle>()!.Enabled);

        var t = root.GetComponent<Turret>()!;
        Assert.Equal((2.5f, 12, "north", true, 4), (t.Speed, t.Ammo, t.Label, t.Armed, t.Level));
        Assert.Equal((TurretMode.Aim, TurretMode.Fire), (t.Mode, t.Fallback));
        Assert.Equal(new Vector2(4, 5), t.Size);
        Assert.Equal(new Vector3(0.5f, 0, -1), t.Offset);
        Assert.Equal(new Vector4(1, 2, 3, 4), t.Extra);
        Near(new Vector3(0, 0, 90), Rotations.ToEuler(t.Aim));
        // 128 / 255f is an eight-bit channel brought into the range 0 to 1, about 0.502, so 0.5f
        // would not be equal.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), t.Tint);
        Assert.Equal(new Color(0, 1, 0, 1), t.Glow);
        Assert.Equal(new Color(0.25f, 0.5f, 0.75f, 0.5f), t.Shade);
        Assert.Equal(new[] { 1, 2, 3 }, t.Counts);
        Assert.Equal(new[] { 0.5f, 1.5f }, t.Weights);
        Assert.Equal(new Dictionary<string, float> { ["near"] = 1, ["far"] = 10 }, t.Ranges);

        // References must give the very objects of this tree, not copies, hence Same and not
        // Equal. The field's type decides what is taken from the object found: its Transform, one
        // of its components or the SceneObject itself.
        Assert.Same(barrel, t.Barrel);
        Assert.Same(tip.GetComponent<Muzzle>(), t.Muzzle);
        Assert.Same(root, t.Self);
        Assert.Equal(new[] { body, barrel }, t.Parts);
        // Points from a descendant up to the root's component, so the reader has to resolve
        // references in both directions of the tree.
        Assert.Same(t, tip.GetComponent<Muzzle>()!.Owner);
        Assert.Equal(2, t.Targets.Length);
        // References also resolve inside nested values and in the elements of arrays and lists.
        Assert.Same(body, t.Targets[0].Target);
        Assert.Equal((3f, 0.5f), (t.Targets[0].Weight, t.Targets[1].Weight));
        // The second entry has a weight but no target, and its reference stays null without an
        // error.
        Assert.Null(t.Targets[1].Target);
        Assert.Equal((body, 2), (t.Home.Anchor, t.Home.Count));
        Assert.Same(barrel, Assert.Single(t.Slots).Anchor);
        Assert.Same(tip.GetComponent<Muzzle>(), t.AimSource);

        var bullet = Resources.Load<SceneObject>("Prefabs/Bullet");
        // A reference to another file gives that file's shared master, the same object a direct
        // Load returns. A change made through t.Bullet would therefore show in every template that
        // refers to it.
        Assert.Same(bullet, t.Bullet);
        Assert.Same(bullet!.GetComponent<Muzzle>(), t.BulletMuzzle);
        Assert.Equal(7f, t.BulletMuzzle!.Power);
        Assert.Same(Resources.Load<TextAsset>("Texts/a"), t.Notes);
        Assert.Equal("first a", t.Notes!.Text);
    }

    [Fact]
    public void Template_is_read_once_and_its_master_never_runs()
    {
        var first = Resources.Load<SceneObject>("Prefabs/Turret");
        // Three steps would be enough for Awake and Start to reach the journal if the master were
        // part of the world.
        T.Steps(3);
        var second = Resources.Load<SceneObject>("Prefabs/Turret");

        Assert.Same(first, second);
        Assert.Empty(Journal.Events);
        Assert.DoesNotContain(first!, T.World.Roots);
    }

    [Fact]
    public void Loading_a_component_type_gives_that_component_of_the_root()
    {
        var master = Resources.Load<SceneObject>("Prefabs/Turret")!;

        // Asking for a component goes through the same cached master, so it does not build a
        // second tree.
        Assert.Same(master.GetComponent<Turret>(), Resources.Load<Turret>("Prefabs/Turret"));
        // Muzzle sits on a child, not on the root
        Assert.Null(Resources.Load<Muzzle>("Prefabs/Turret"));
        // Bullet carries its Muzzle on the root, so here the same request succeeds.
        Assert.Same(Resources.Load<SceneObject>("Prefabs/Bullet")!.GetComponent<Muzzle>(), Resources.Load<Muzzle>("Prefabs/Bullet"));
    }

    [Fact]
    public void Full_type_name_settles_a_shared_simple_name()
    {
        // Two component types are called Twin, so the bare name would be refused as ambiguous;
        // only the name with its namespace picks one.
        Resources.Root = TempRoot(("Pair.json", """{ "components": [ { "type": "PigGuard.Engine.Tests.Content.Others.Twin" } ] }"""));

        var pair = Resources.Load<SceneObject>("Pair");

        // The file lists a single component, yet it sits at index 1, because every object already
        // has one in slot 0.
        Assert.IsType<Others.Twin>(pair!.Components[1]);
        // The file gives no "name", so the object takes the file's name without its extension.
        Assert.Equal("Pair", pair.Name);
    }

    [Fact]
    public void Dictionary_keyed_by_an_enumeration_is_written_with_its_names_and_copied_per_instance()
    {
        Resources.Root = TempRoot(("Stocked.json", "{ \"components\": [ { \"type\": \"Turret\", \"Stock\": { \"Aim\": 2, \"Fire\": 0 } } ] }"));

        var template = Resources.Load<SceneObject>("Stocked")!;
        using var world = new World(new ManualTimeSource());
        var copy = EngineObject.Instantiate(template)!;

        var stock = copy.GetComponent<Turret>()!.Stock;
        Assert.Equal(new Dictionary<TurretMode, int> { [TurretMode.Aim] = 2, [TurretMode.Fire] = 0 }, stock);
        // Writes to the copy and then reads the template: if the two shared one dictionary, the
        // template would now hold 9 and not 2.
        stock[TurretMode.Aim] = 9;
        Assert.Equal(2, template.GetComponent<Turret>()!.Stock[TurretMode.Aim]);
        Assert.Empty(Logs.Entries);
    }

    /// <summary>
    /// Each row holds a label for the failure message, the file's text and a fragment the error
    /// must contain. Lines and bytes count from 1: in the first row the second line is two spaces,
    /// "tag" in bytes 3 to 7, a colon, a space, and then the stray brace at byte 10. In the unknown
    /// component row, byte 28 is the opening quote of "Nowhere", so the position is that of the bad
    /// value, not of its key. The part in brackets is the path to that value, with list indexes
    /// from 0.
    /// </summary>
    public static TheoryData<string, string, string> BadTemplates => new()
    {
        { "not JSON", "{ \"name\": \"A\",\n  \"tag\": }", "line 2, byte 10: bad JSON" },
        { "top is a list", "[1, 2]", "line 1, byte 1: a template is an object" },
        { "unknown component", "{\n \"components\": [ { \"type\": \"Nowhere\" } ] }", "line 2, byte 28 ($.components[0].type): unknown component type 'Nowhere'" },
        { "ambiguous component", "{ \"components\": [ { \"type\": \"Twin\" } ] }", "($.components[0].type): component type name 'Twin' is ambiguous" },
        { "component without type", "{ \"components\": [ { \"Speed\": 1 } ] }", "($.components[0]): a component needs \"type\"" },
        { "unknown field", "{ \"components\": [ { \"type\": \"Turret\", \"Sped\": 1 } ] }", "($.components[0].Sped): Turret has no public field or settable property 'Sped'" },
        { "get-only property", "{ \"components\": [ { \"type\": \"Turret\", \"ReadOnlyCount\": 1 } ] }", "Turret has no public field or settable property 'ReadOnlyCount'" },
        { "unknown object key", "{ \"colour\": 1 }", "($.colour): unknown key 'colour'" },
        { "string for a number", "{ \"components\": [ { \"type\": \"Turret\", \"Speed\": \"fast\" } ] }", "($.components[0].Speed): expected a number, got the string \"fast\"" },
        { "fraction for a whole number", "{ \"components\": [ { \"type\": \"Turret\", \"Ammo\": 1.5 } ] }", "($.components[0].Ammo): 1.5 is not a whole number" },
        { "unknown enum name", "{ \"components\": [ { \"type\": \"Turret\", \"Mode\": \"Sleep\" } ] }", "'Sleep' is not a TurretMode (one of Idle, Aim, Fire)" },
        { "undefined enum number", "{ \"components\": [ { \"type\": \"Turret\", \"Mode\": 9 } ] }", "9 is not a value of TurretMode" },
        { "short vector", "{ \"position\": [1, 2] }", "($.position): a Vector3 needs 3 numbers, got 2" },
        { "bad vector element", "{ \"scale\": [1, true, 1] }", "($.scale[1]): expected a number, got the bool true" },
        { "bad colour text", "{ \"components\": [ { \"type\": \"Turret\", \"Tint\": \"red\" } ] }", "'red' is not a colour" },
        { "null for a number", "{ \"components\": [ { \"type\": \"Turret\", \"Speed\": null } ] }", "null is not a number" },
        { "list element of the wrong type", "{ \"components\": [ { \"type\": \"Turret\", \"Counts\": [1, \"2\"] } ] }", "($.components[0].Counts[1]): expected a whole number" },
        { "missing ref", "{ \"components\": [ { \"type\": \"Turret\", \"Barrel\": { \"ref\": \"Nope\" } } ] }", "reference 'Nope' resolves to nothing in this file" },
        { "ref without the component", "{ \"components\": [ { \"type\": \"Turret\", \"Muzzle\": { \"ref\": \".\" } } ] }", "'.' has no Muzzle component" },
        { "component that does not fit", "{ \"components\": [ { \"type\": \"Turret\", \"Muzzle\": { \"ref\": \".\", \"component\": \"Turret\" } } ] }", "Turret of '.' does not fit a Muzzle" },
        { "missing template", "{ \"components\": [ { \"type\": \"Turret\", \"Bullet\": { \"template\": \"Prefabs/None\" } } ] }", "template 'Prefabs/None' resolves to nothing" },
        { "missing asset", "{ \"components\": [ { \"type\": \"Turret\", \"Notes\": { \"asset\": \"Texts/None\" } } ] }", "asset 'Texts/None' (TextAsset) resolves to nothing" },
        { "plain value for a reference", "{ \"components\": [ { \"type\": \"Turret\", \"Barrel\": \"Body\" } ] }", "expected a reference for Transform" },
        { "unknown key in a reference", "{ \"components\": [ { \"type\": \"Turret\", \"Barrel\": { \"ref\": \".\", \"child\": 1 } } ] }", "unknown key 'child' in a reference" },
        { "setter refuses", "{ \"components\": [ { \"type\": \"Picky\", \"Value\": -1 } ] }", "setting Picky.Value failed: must not be negative" },
        { "layer out of range", "{ \"layer\": 40 }", "($.layer): layer 40 is outside 0 to 31" },
        { "key given twice", "{ \"name\": \"a\", \"name\": \"b\" }", "'name' is given twice" },
        { "transform as a component", "{ \"components\": [ { \"type\": \"Transform\" } ] }", "the transform is given by \"position\"" },
        { "several roots", "{ \"roots\": [ {}, {} ] }", "holds 2 roots, a template has one" },
        { "absurd scale", "{ \"scale\": [3e38, 1, 1] }", "($.scale[0]): 3e38 is out of range" },
        { "absurd component number", "{ \"components\": [ { \"type\": \"Turret\", \"Speed\": -1e30 } ] }", "($.components[0].Speed): -1e30 is out of range" },
        { "unknown enum key", "{ \"components\": [ { \"type\": \"Turret\", \"Stock\": { \"Aim\": 1, \"Sleep\": 2 } } ] }", "($.components[0].Stock.Sleep): Sleep is not a TurretMode" },
    };

    /// <summary>
    /// Runs once for each row; a new kind of mistake needs only a new row.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadTemplates))]
    public void Bad_template_loads_as_empty_with_its_file_position_and_reason(string name, string json, string expected)
    {
        Resources.Root = TempRoot(("Bad.json", json));

        var loaded = Resources.Load<SceneObject>("Bad");

        Assert.Null(loaded);
        // One mistake must give exactly one error, so a failure may not set off further messages;
        // entries of lower levels are not counted.
        var error = Assert.Single(Logs.Entries, e => e.Level == LogLevel.Error);
        string file = Path.Combine(Resources.Root, "Bad.json");
        // File and reason must stand in the same entry, since a reason without its file would be
        // of little use to whoever has to correct the template.
        Assert.True(error.Message.Contains(file, StringComparison.Ordinal) && error.Message.Contains(expected, StringComparison.Ordinal),
            $"{name}: '{error.Message}' lacks '{expected}'");
    }

    [Fact]
    public void Templates_that_refer_to_each_other_in_a_circle_load_as_empty()
    {
        // Loading A needs B, and B asks for A while A is still being read. That inner request is
        // refused as a circle, so B fails, and A then fails because its reference to B gives
        // nothing. This is why the log holds both messages checked below.
        Resources.Root = TempRoot(
            ("A.json", """{ "components": [ { "type": "Turret", "Bullet": { "template": "B" } } ] }"""),
            ("B.json", """{ "components": [ { "type": "Turret", "Bullet": { "template": "A" } } ] }"""));

        Assert.Null(Resources.Load<SceneObject>("A"));
        Assert.True(Logs.Contains("A.json: refers back to itself", LogLevel.Error));
        Assert.True(Logs.Contains("template 'B' resolves to nothing", LogLevel.Error));
        // a broken load leaves nothing behind: the next one reads the files again and fails the same way
        Assert.Null(Resources.Load<SceneObject>("B"));
    }

    [Fact]
    public void Damaged_template_referred_to_by_another_fails_both_without_throwing()
    {
        Resources.Root = TempRoot(
            ("Outer.json", """{ "components": [ { "type": "Turret", "Bullet": { "template": "Inner" } } ] }"""),
            ("Inner.json", """{ "components": [ { "type": "Turret", "Speed": [1] } ] }"""));

        // The failure of Inner comes back to Outer as a missing reference, and the caller sees
        // only null.
        Assert.Null(Resources.Load<SceneObject>("Outer"));

        // Each file reports its own place. The two texts match up to the comma after "Turret" at
        // byte 37; then "Speed" puts its value at byte 48, and "Bullet", one letter longer, puts
        // its value at byte 49.
        Assert.True(Logs.Contains("Inner.json at line 1, byte 48 ($.components[0].Speed): expected a number, got a list", LogLevel.Error));
        Assert.True(Logs.Contains("Outer.json at line 1, byte 49 ($.components[0].Bullet): template 'Inner' resolves to nothing", LogLevel.Error));
    }
}
