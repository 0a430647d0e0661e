/*
 * Tests building with beams: pressing an inventory slot spawns and selects one, and a pan then
 * moves or turns it. Build adds four beam templates and a panel with slots and count labels to a
 * PlayFixture, and returns a Rig with what the tests need to press and read. Input goes through
 * the fixture's pointer and takes effect only when the world steps. What a pan does depends on
 * where it begins: on a beam it selects and drags that beam, elsewhere it turns the current
 * selection.
 */
using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.Game.Tests.Gameplay;

public sealed class ConstructionTests
{
    private sealed class Rig
    {
        public required PlayFixture F;
        public required PanelUI Panel;
        /// <summary>
        /// Screen positions of the slot centres, ready to be handed to the pointer.
        /// </summary>
        public required Dictionary<ItemType, Vector2> Slots;
        public required TextLabel[] Labels;
    }

    /// <summary>
    /// The body is kinematic and without gravity, so a spawned beam stays where a test puts it. The
    /// 2 by 0.4 box is what the selection ray has to hit.
    /// </summary>
    private static SceneObject BeamTemplate(string name)
    {
        var t = SceneObject.CreateAsset(name);
        t.AddComponent<BoxCollider>().Size = new Vector3(2, 0.4f, 1);
        var body = t.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        t.AddComponent<PlaceableObject>();
        return t;
    }

    /// <summary>
    /// Expects a fixture whose level has not started yet; each test calls Play after this.
    /// </summary>
    private static Rig Build(PlayFixture f)
    {
        var c = f.Construction;
        c.WoodPrefab = BeamTemplate("Wood");
        c.StonePrefab = BeamTemplate("Stone");
        c.LongWoodPrefab = BeamTemplate("LongWood");
        c.LongStonePrefab = BeamTemplate("LongStone");
        PanelUI panel;
        var labels = new TextLabel[4];
        var slots = new Dictionary<ItemType, SceneObject>();
        using (f.W.World.BeginBuild())
        {
            var canvas = f.W.Create("Canvas");
            canvas.AddComponent<Canvas>();
            var panelObj = f.W.Create("Panel", canvas);
            var panelRect = panelObj.AddComponent<RectTransform>();
            panelRect.AnchorMin = panelRect.AnchorMax = new Vector2(0.5f, 0f);
            panelRect.Pivot = new Vector2(0.5f, 0f);
            panelRect.SizeDelta = new Vector2(1248, 400);
            panel = panelObj.AddComponent<PanelUI>();
            foreach (var type in Enum.GetValues<ItemType>())
            {
                var slot = f.W.Create("Slot" + type, panelObj);
                var rect = slot.AddComponent<RectTransform>();
                rect.SizeDelta = new Vector2(200, 200);
                // Slots stand 250 apart and are 200 wide, so a gap of 50 keeps a press at one
                // centre from touching its neighbour. Type 0 is centred at -500 and type 2 at 0.
                rect.AnchoredPosition = new Vector2(-500 + 250 * (int)type, 0);
                slot.AddComponent<Image>();
                slot.AddComponent<UiMouseHandler>().ItemType = type;
                slots[type] = slot;
                // The pig has no count label, so Labels must not be indexed with it.
                if (type == ItemType.Pig)
                    continue;
                var label = f.W.Create("Count", slot).AddComponent<TextLabel>();
                // The label lies over the slot's centre, where the tests press; as a raycast
                // target it could take the press from the slot.
                label.RaycastTarget = false;
                label.Text = panel.Inventory[type].ToString(System.Globalization.CultureInfo.InvariantCulture);
                labels[(int)type] = label;
                // Enum.GetValues returns the types in ascending order of value, so the labels are
                // added in that order too.
                panel.InventoryValues.Add(label);
            }
            c.PanelUI = panel;
        }
        // Runs one frame before the slots' screen rectangles are read below.
        f.Step();
        return new Rig
        {
            F = f,
            Panel = panel,
            Labels = labels,
            Slots = slots.ToDictionary(kv => kv.Key, kv => kv.Value.GetComponent<RectTransform>()!.ScreenRect.Center),
        };
    }

    /// <summary>
    /// Press and release fall in separate frames, so the game sees the pointer down for one frame
    /// and then up.
    /// </summary>
    private static void Press(Rig r, ItemType type)
    {
        r.F.Pointer.Press(r.Slots[type]);
        r.F.Step();
        r.F.Pointer.Release();
        r.F.Step();
    }

    /// <summary>
    /// Spawned beams become children of the construction object, so this finds them and not the
    /// templates.
    /// </summary>
    private static PlaceableObject[] Beams(PlayFixture f) => f.Construction.GetComponentsInChildren<PlaceableObject>();

    [Fact]
    public void a_slot_press_spawns_the_beam_at_the_origin_selects_it_and_puts_it_in_move_mode_a_tenth_later()
    {
        using var f = new PlayFixture();
        var r = Build(f);
        f.Play();
        using var logs = Log.Capture();

        f.Pointer.Press(r.Slots[ItemType.WoodBeam]);
        f.Step();

        var beam = Assert.Single(Beams(f));
        Assert.Equal("Wood", beam.Name);
        Assert.Same(beam, f.Construction.SelectedItem);
        Assert.Equal(Vector3.Zero, beam.Transform.Position);
        Assert.Equal(Quaternion.Identity, beam.Transform.Rotation);
        Assert.Same(f.Construction.Transform, beam.Transform.Parent);
        Assert.Equal(1, r.Panel.Inventory[ItemType.WoodBeam]);
        Assert.True(logs.Contains("clicked on WoodBeam", LogLevel.Info));
        var body = beam.GetComponent<RigidBody>()!;
        // The beam is spawned and selected at once, but move mode and its constraints come only
        // after the delay stepped through below.
        Assert.Equal(RigidbodyConstraints.None, body.Constraints);
        Assert.False(f.Construction.IsMoving);

        f.Steps(5); // 0.1 s
        Assert.Equal((RigidbodyConstraints)120, body.Constraints);
        Assert.True(f.Construction.IsMoving);
    }

    [Fact]
    public void counts_go_negative_and_each_label_pops_then_shows_the_latest_count()
    {
        using var f = new PlayFixture();
        var r = Build(f);
        f.Play();

        // Stock starts at 2 for each of these types, so two presses leave 0 short wooden beams and
        // one press leaves 1 long one.
        Press(r, ItemType.WoodBeam);
        Press(r, ItemType.WoodBeam);
        Press(r, ItemType.WoodBeamLong);
        f.Steps(10);
        // the label changes only once it has shrunk away
        Assert.Equal("2", r.Labels[(int)ItemType.WoodBeam].Text);
        Assert.NotEqual(Vector3.One, r.Labels[(int)ItemType.WoodBeam].Transform.LocalScale);
        f.Steps(30);
        Assert.Equal("0", r.Labels[(int)ItemType.WoodBeam].Text);
        Assert.Equal("1", r.Labels[(int)ItemType.WoodBeamLong].Text);

        // One press more than the stock allows still spawns a beam and takes the count to -1;
        // hence four beams in all.
        Press(r, ItemType.WoodBeam);
        f.Steps(60);

        Assert.Equal(-1, r.Panel.Inventory[ItemType.WoodBeam]);
        Assert.Equal("-1", r.Labels[(int)ItemType.WoodBeam].Text);
        Assert.Equal(Vector3.One, r.Labels[(int)ItemType.WoodBeam].Transform.LocalScale);
        Assert.Equal("1", r.Labels[(int)ItemType.RockBeam].Text);
        Assert.Equal(4, Beams(f).Length);
    }

    [Fact]
    public void the_pig_slot_logs_its_press_and_spawns_nothing()
    {
        using var f = new PlayFixture();
        var r = Build(f);
        f.Play();
        // A copy is needed, as comparing the live dictionary with itself would pass whatever had
        // changed.
        var before = new Dictionary<ItemType, int>(r.Panel.Inventory);

        Press(r, ItemType.Pig);

        Assert.Empty(Beams(f));
        Assert.Equal(before, r.Panel.Inventory);
        Assert.True(f.W.Logs.Contains("clicked on Pig", LogLevel.Info));
        // The exception ends up in the log as an error and does not escape from the step that
        // raised it.
        Assert.Contains(f.W.Logs.Entries, e => e.Level == LogLevel.Error && e.Exception is NotImplementedException);
    }

    [Fact]
    public void a_pan_begun_on_a_beam_selects_it_and_drags_its_origin_under_the_finger_in_the_plane_z0()
    {
        using var f = new PlayFixture();
        var r = Build(f);
        f.Play();
        Press(r, ItemType.WoodBeam);
        var first = f.Construction.SelectedItem!;
        // Moves the first beam off the origin, where the next one will spawn.
        first.Transform.Position = new Vector3(-3, 2, 0);
        Press(r, ItemType.RockBeam);
        f.Steps(6);
        Assert.NotSame(first, f.Construction.SelectedItem);

        // Begins half a unit left of the beam's centre but inside its box, which spans X from -4
        // to -2. At the end the centre lies exactly under the finger, so the half unit is not kept
        // as an offset.
        f.DragWorld(new Vector3(-3.5f, 2f, 0), new Vector3(-2f, 3f, 0), new Vector3(1f, 4f, 0));

        Assert.Same(first, f.Construction.SelectedItem);
        Assert.True(Vector3.Distance(new Vector3(1f, 4f, 0), first.Transform.Position) < 1e-3f, $"{first.Transform.Position}");
    }

    [Fact]
    public void a_pan_begun_on_empty_sky_turns_the_selection_by_the_angle_swept_around_it()
    {
        using var f = new PlayFixture();
        var r = Build(f);
        f.Play();
        Press(r, ItemType.WoodBeam);
        f.Steps(6);
        var beam = f.Construction.SelectedItem!;
        var centre = new Vector3(1, 1, 0);
        beam.Transform.Position = centre;
        beam.Transform.Rotation = Rotations.Euler(0, 0, 10);
        f.Step();

        // a quarter circle counter-clockwise on screen, begun far from the beam
        var arc = Enumerable.Range(0, 10)
            .Select(k => centre + 5f * new Vector3(MathF.Cos(k * MathF.PI / 18f), MathF.Sin(k * MathF.PI / 18f), 0))
            .ToArray();
        // Ten points 10 degrees apart sweep 90 degrees, and added to the 10 the beam already had
        // this gives 100. The pan keeps 5 units away from the centre, so it never begins on or
        // crosses the beam.
        f.DragWorld(arc);

        Assert.Equal(100f, Rotations.ToEuler(beam.Transform.Rotation).Z, 2);
        Assert.Equal(centre, beam.Transform.Position);
    }

    [Fact]
    public void a_pan_with_nothing_selected_and_nothing_hit_changes_nothing()
    {
        using var f = new PlayFixture();
        Build(f);
        f.Play();

        // Nothing has been spawned yet, so the pan has neither a beam to pick up nor a selection
        // to turn.
        f.DragWorld(new Vector3(3, 3, 0), new Vector3(4, 4, 0), new Vector3(5, 3, 0));

        Assert.Null(f.Construction.SelectedItem);
        Assert.DoesNotContain(f.W.Logs.Entries, e => e.Level >= LogLevel.Error);
    }

    /// <summary>
    /// Each case leaves one reason for the miss: the first beam is close but on layer 2, the second
    /// is on layer 0 but too far away.
    /// </summary>
    [Theory]
    [InlineData(2, 0f)]   // the ignore-ray layer
    [InlineData(0, 90f)]  // beyond 100 units from the camera
    public void the_selection_ray_misses_beams_on_layer_2_and_beyond_100_units(int layer, float farZ)
    {
        using var f = new PlayFixture();
        var r = Build(f);
        f.Play();
        Press(r, ItemType.WoodBeam);
        var hidden = f.Construction.SelectedItem!;
        hidden.SceneObject.Layer = layer;
        hidden.Transform.Position = new Vector3(-2, 2, farZ);
        Press(r, ItemType.RockBeam);
        f.Steps(6);
        var selected = f.Construction.SelectedItem!;

        // begun right over the first beam: it is not found, so the pan turns the second one instead
        var over = f.ToScreen(new Vector3(-2, 2, farZ));
        // Had the ray found the hidden beam, this pan would have selected and moved it; the two
        // checks below rule out both.
        f.Drag(over, over + new Vector2(0, 200));

        Assert.Same(selected, f.Construction.SelectedItem);
        Assert.Equal(new Vector3(-2, 2, farZ), hidden.Transform.Position);
    }
}
