/*
 * Checks the helpers for cameras, renderers, bodies, materials, transforms and animators against
 * real components in a test world. xUnit creates a new instance of the class for each test case,
 * so each case gets its own world through the field and tears it down in Dispose. Tests that
 * depend on time move the world forward themselves with Advance; the others read results straight
 * after the call.
 */
using System.Numerics;
using GameTests.Support;
using Mervane;
using PigGuard.Engine;

namespace GameTests.Util;

public class ComponentHelperTests : IDisposable
{
    private readonly GameTestWorld _w = new();

    public void Dispose() => _w.Dispose();

    private Camera CameraAt(Vector3 position)
    {
        var cam = _w.Create("Cam").AddComponent<Camera>();
        cam.Transform.Position = position;
        return cam;
    }

    /// <summary>
    /// The box is 1 thick along z, so the face toward a camera on the negative side lies 0.5 before
    /// the given position. At 20 by 20 it easily covers the middle of the view.
    /// </summary>
    private SceneObject Wall(Vector3 position, int layer = 0)
    {
        var wall = _w.Create("Wall");
        wall.Layer = layer;
        wall.Transform.Position = position;
        wall.AddComponent<BoxCollider>().Size = new Vector3(20, 20, 1);
        return wall;
    }

    [Fact]
    public void ScreenToWorldHit_casts_through_the_screen_point_and_skips_layer_two()
    {
        var cam = CameraAt(new Vector3(0, 0, -10));
        var far = Wall(new Vector3(0, 0, 10));
        // The screen centre makes the ray run straight along z, so expected hit points follow from
        // the wall positions alone.
        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        Assert.True(cam.ScreenToWorldHit(centre.X, centre.Y, out var hit));
        Assert.Same(far.Transform, hit.Transform);
        // The wall stands at z 10, so its near face is at 10 - 0.5 = 9.5.
        Assert.Equal(9.5f, hit.Point.Z, 3);

        Wall(new Vector3(0, 0, 0), layer: 2); // nearer, but on the ignored layer
        Assert.True(cam.ScreenToWorldHit(centre.X, centre.Y, out hit));
        Assert.Same(far.Transform, hit.Transform);
        // A mask with every bit set includes layer 2, so the nearer wall is now hit at 0 - 0.5 =
        // -0.5.
        Assert.True(cam.ScreenToWorldHit(centre.X, centre.Y, out hit, layerMask: ~0));
        Assert.Equal(-0.5f, hit.Point.Z, 3);

        // From z -10 the far wall's face is 19.5 away, well beyond the limit of 5.
        Assert.False(cam.ScreenToWorldHit(centre.X, centre.Y, out _, maxDistance: 5f));
    }

    [Fact]
    public void SetAllMaterials_repeats_the_list_over_the_slots()
    {
        var rend = _w.Create("R").AddComponent<MeshRenderer>();
        // The length of this array fixes the number of slots; two materials over five slots end on
        // the first one again.
        rend.SharedMaterials = new Material?[5];
        var a = new Material("a");
        var b = new Material("b");
        rend.SetAllMaterials([a, b]);
        Assert.Equal([a, b, a, b, a], rend.SharedMaterials);
    }

    [Fact]
    public void LimitVelocity_scales_the_direction_and_leaves_the_body()
    {
        var body = _w.Create("B").AddComponent<RigidBody>();
        // The speed is 5, so a limit of 10 doubles each component: the result takes the limit as
        // its length even when the body is slower.
        body.Velocity = new Vector3(3, 4, 0);
        var limited = body.LimitVelocity(10f);
        Assert.Equal(6f, limited.X, 4);
        Assert.Equal(8f, limited.Y, 4);
        Assert.Equal(new Vector3(3, 4, 0), body.Velocity);
        // Zero velocity has no direction to scale, and the result must be zero, not NaN.
        body.Velocity = Vector3.Zero;
        Assert.Equal(Vector3.Zero, body.LimitVelocity(10f));
    }

    [Fact]
    public void Material_tweens_start_from_the_current_value_and_write_the_property()
    {
        var mat = new Material();
        mat.SetFloat("_Glow", 2f);
        mat.DoFloat("_Glow", 4f, 1f).SetEase(Ease.Linear);
        mat.SetColor(Material.EmissionColorProperty, Color.Black);
        mat.DoEmissiveColor(Color.White, 1f).SetEase(Ease.Linear);
        // Creating the tween does not switch the emission keyword on; that has happened once
        // frames have run, as checked below.
        Assert.False(mat.IsKeywordEnabled(Material.EmissionKeyword));
        _w.Advance(0.5f);
        // Half of a one-second linear tween from 2 to 4 is 3. The loose precision leaves room for
        // frame steps.
        Assert.Equal(3f, mat.GetFloat("_Glow"), 1);
        Assert.Equal(0.5f, mat.GetColor(Material.EmissionColorProperty).R, 1);
        Assert.True(mat.IsKeywordEnabled(Material.EmissionKeyword));
        // Brings the total to about 1.1 seconds, past the end, so the exact target values must be
        // in place.
        _w.Advance(0.6f);
        Assert.Equal(4f, mat.GetFloat("_Glow"), 4);
        Assert.Equal(Color.White, mat.GetColor(Material.EmissionColorProperty));
    }

    [Fact]
    public void Transform_resets_and_rect_offsets()
    {
        var parent = _w.Create("P");
        parent.Transform.Position = new Vector3(1, 2, 3);
        var child = _w.Create("C", parent);
        child.Transform.LocalPosition = new Vector3(4, 4, 4);
        child.Transform.LocalScale = new Vector3(2, 2, 2);
        child.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        // The same transform comes back, so calls can be chained. The child lands on the world
        // origin although its parent is at (1, 2, 3).
        Assert.Same(child.Transform, child.Transform.ResetWorldTransform());
        Assert.True(Vector3.Distance(Vector3.Zero, child.Transform.Position) < 1e-5f);
        Assert.Equal(Vector3.One, child.Transform.LocalScale);
        // A local reset instead puts the child on its parent, hence the world position (1, 2, 3)
        // below.
        child.Transform.ResetLocalTransform();
        Assert.Equal(new Vector3(1, 2, 3), child.Transform.Position);
        Assert.Equal(Quaternion.Identity, child.Transform.LocalRotation);

        var rect = _w.Create("UI").AddComponent<RectTransform>();
        rect.OffsetMin = new Vector2(1, 2);
        rect.OffsetMax = new Vector2(3, 4);
        rect.SetLeft(10);
        rect.SetBottom(20);
        rect.SetRight(30);
        rect.SetTop(40);
        Assert.Equal(new Vector2(10, 20), rect.OffsetMin);
        // Right and top are insets from the far edges, so they are stored negated: 30 becomes -30
        // and 40 becomes -40.
        Assert.Equal(new Vector2(-30, -40), rect.OffsetMax);
    }

    [Theory]
    [InlineData("Click", true)]
    [InlineData("click", false)]
    [InlineData("Clic", false)]
    [InlineData("", false)]
    public void ContainsParam_matches_a_parameter_name_exactly(string name, bool expected)
    {
        var animator = _w.Create("Hand").AddComponent<Animator>();
        animator.AddParameter("Pulse", AnimatorParameterType.Bool).AddParameter("Click", AnimatorParameterType.Trigger);
        Assert.Equal(expected, animator.ContainsParam(name));
    }
}
