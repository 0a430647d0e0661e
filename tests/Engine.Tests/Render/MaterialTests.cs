/*
 * Checks the values a material holds and how a renderer decides between sharing a material and
 * owning a copy. Named properties and typed ones are two ways into the same storage.
 * SharedMaterials hands out the assigned instances, whereas reading Materials gives the renderer
 * copies of its own, which it keeps from then on.
 */
using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.Engine.Tests.Render;

public sealed class MaterialTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Named_colours_are_the_same_values_as_the_typed_properties()
    {
        var m = new Material();
        m.SetColor(Material.EmissionColorProperty, Color.Red);
        m.Color = Color.Blue;
        Assert.Equal(Color.Red, m.EmissionColor);
        Assert.Equal(Color.Blue, m.GetColor("_Color"));
        // A float that was never set reads as 0, so only HasProperty can tell it from one that was
        // set to 0.
        Assert.Equal(0f, m.GetFloat("_Glossiness"));
        Assert.False(m.HasProperty("_Glossiness"));
        m.SetFloat("_Glossiness", 0.4f);
        Assert.Equal(0.4f, m.GetFloat("_Glossiness"));
    }

    [Fact]
    public void Emission_is_drawn_only_while_its_keyword_is_on()
    {
        // Setting the colour alone isn't enough: EffectiveEmission stays black until the keyword
        // is enabled, while EmissionColor keeps its value.
        var m = new Material { EmissionColor = Color.Green };
        Assert.Equal(Color.Black, m.EffectiveEmission);
        m.EnableKeyword(Material.EmissionKeyword);
        Assert.True(m.IsKeywordEnabled("_EMISSION"));
        Assert.Equal(Color.Green, m.EffectiveEmission);
        m.DisableKeyword("_EMISSION");
        Assert.Equal(Color.Black, m.EffectiveEmission);
    }

    [Fact]
    public void A_renderer_hands_out_its_own_copies_and_leaves_the_shared_material_alone()
    {
        var shared = new Material("Wood") { Color = Color.Red };
        var a = _t.Create("A").AddComponent<MeshRenderer>();
        var b = _t.Create("B").AddComponent<MeshRenderer>();
        a.SharedMaterials = [shared, shared];
        b.SharedMaterial = shared;

        // Both slots hold the same shared material, yet each gets its own copy, so changing slot 1
        // leaves slot 0 alone. Later reads return these same copies, otherwise edits would be
        // lost.
        var own = a.Materials;
        own[1]!.MainTextureOffset = new Vector2(0.5f, 0f);
        own[0]!.Color = Color.Green;

        Assert.Equal(2, own.Length);
        Assert.NotSame(own[0], own[1]);
        Assert.Same(own[1], a.Materials[1]);
        Assert.Equal(Color.Red, shared.Color);
        Assert.Equal(Vector2.Zero, shared.MainTextureOffset);
        Assert.Same(shared, b.SharedMaterial);
    }

    [Fact]
    public void Assigning_materials_fills_the_slots_in_order()
    {
        var r = _t.Create("R").AddComponent<MeshRenderer>();
        Material m1 = new("one"), m2 = new("two");
        r.Materials = [m1, m2, m1, m2, m1];
        Assert.Equal(["one", "two", "one", "two", "one"], r.SharedMaterials.Select(m => m!.Name));
        // An instance assigned through Materials already counts as the renderer's own. Reading
        // Material returns the first slot itself and makes no further copy.
        Assert.Same(m1, r.Material);
    }
}
