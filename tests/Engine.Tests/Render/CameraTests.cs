/*
 * Pins down the camera's conventions by converting points between world, screen and projection
 * space. The constructor fixes the screen at 400 by 860, so the centre is pixel (200, 430), and
 * MakeCamera places a camera with a chosen pose and field of view. Screen y grows upwards, and the
 * third component of a screen point is the depth along the camera's forward axis, not the distance
 * to the eye. One test leaves geometry aside and follows which camera counts as Camera.Main.
 */
using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.Engine.Tests.Render;

public sealed class CameraTests : IDisposable
{
    private readonly TestWorld _t = new();

    /// <summary>
    /// The screen size is static state that the expected pixels depend on. Field initialisers run
    /// before this body, so the size is set once the world already exists.
    /// </summary>
    public CameraTests() => Screen.SetSize(400, 860);

    public void Dispose() => _t.Dispose();

    private Camera MakeCamera(Vector3 position, Quaternion rotation, float fov = 60f)
    {
        var obj = _t.Create("Cam");
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        var cam = obj.AddComponent<Camera>();
        cam.FieldOfView = fov;
        return cam;
    }

    [Fact]
    public void A_point_at_plus_x_lands_right_of_the_centre_and_plus_y_above_it()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10), Quaternion.Identity);
        // At depth 10 half the screen height covers tan(30) * 10, about 5.77 units, for 430
        // pixels. Two units are thus about 149 pixels, which puts this point near x = 349.
        var right = cam.WorldToScreenPoint(new Vector3(2, 0, 0));
        var up = cam.WorldToScreenPoint(new Vector3(0, 2, 0));
        var centre = cam.WorldToScreenPoint(Vector3.Zero);

        Assert.Equal(200f, centre.X, 3);
        Assert.Equal(430f, centre.Y, 3);
        Assert.Equal(10f, centre.Z, 4);
        Assert.True(right.X > 200f, $"x went to {right.X}");
        Assert.Equal(430f, right.Y, 3);
        Assert.True(up.Y > 430f, $"y went to {up.Y}");
        // 60 degrees of vertical view: at distance 10 the top edge is tan(30) * 10 above the centre
        var top = cam.WorldToScreenPoint(new Vector3(0, MathF.Tan(MathF.PI / 6) * 10f, 0));
        Assert.Equal(860f, top.Y, 2);
    }

    /// <summary>
    /// The poses combine pitch, yaw and roll, and the pixels range from the centre to the edges at
    /// depths from 0.5 to 250, so a swapped axis or sign in either direction would show.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 200f, 430f, 5f)]
    [InlineData(10f, -15f, 5f, 37f, 801f, 7f)]
    [InlineData(-30f, 120f, -20f, 399f, 1f, 0.5f)]
    [InlineData(80f, 10f, 0f, 120.5f, 333.25f, 250f)]
    public void Screen_to_world_and_back_returns_the_same_pixel_and_depth(float pitch, float yaw, float roll, float x, float y, float depth)
    {
        var cam = MakeCamera(new Vector3(1, 2, -9), Rotations.Euler(pitch, yaw, roll));
        var world = cam.ScreenToWorldPoint(new Vector3(x, y, depth));
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(depth, back.Z, 3);
    }

    [Fact]
    public void Depth_counts_along_the_forward_axis_so_a_forward_camera_lands_on_a_z_plane()
    {
        // The camera stands at z = -12 and looks along +z, so depth 17 gives z = 5 for the corner
        // pixels as well as the inner one. Depth measured along the slanted ray would give a
        // smaller z there.
        var cam = MakeCamera(new Vector3(3, 1, -12), Quaternion.Identity);
        foreach (var s in new[] { new Vector2(0, 0), new Vector2(400, 860), new Vector2(123, 456) })
            Assert.Equal(5f, cam.ScreenToWorldPoint(new Vector3(s, 17f)).Z, 4);
    }

    [Fact]
    public void The_ray_through_a_pixel_passes_through_the_world_point_of_that_pixel()
    {
        var cam = MakeCamera(new Vector3(0, 4, -10), Rotations.Euler(20f, 10f, 0f));
        var pixel = new Vector3(300, 200, 0);
        var ray = cam.ScreenPointToRay(pixel);
        var far = cam.ScreenToWorldPoint(pixel with { Z = 40f });

        Assert.Equal(1f, ray.Direction.Length(), 4);
        var toFar = Vector3.Normalize(far - ray.Origin);
        Assert.True(Vector3.Dot(toFar, ray.Direction) > 0.99999f);
        // The ray starts on the near plane and not at the camera's position, so its origin has the
        // depth NearClip.
        Assert.Equal(cam.NearClip, cam.WorldToScreenPoint(ray.Origin).Z, 3);
    }

    [Fact]
    public void A_point_behind_the_camera_reports_a_negative_depth()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10), Quaternion.Identity);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -20)).Z < 0f);
    }

    [Fact]
    public void Main_is_the_longest_enabled_camera_and_moves_on_when_it_is_disabled_or_destroyed()
    {
        var a = MakeCamera(Vector3.Zero, Quaternion.Identity);
        var b = MakeCamera(Vector3.One, Quaternion.Identity);
        Assert.Same(a, Camera.Main);
        a.Enabled = false;
        Assert.Same(b, Camera.Main);
        a.Enabled = true;
        // Enabling a camera again puts it behind those already enabled. So b stays the main camera
        // until it is destroyed, and only then does a take over.
        Assert.Same(b, Camera.Main);
        EngineObject.DestroyImmediate(b.SceneObject);
        Assert.Same(a, Camera.Main);
        EngineObject.DestroyImmediate(a.SceneObject);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void Projection_maps_the_near_and_far_planes_to_the_ends_of_the_depth_range()
    {
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        cam.NearClip = 0.5f;
        cam.FarClip = 200f;
        // Transforms a point straight ahead, with forward as positive z, and divides by w to get
        // normalised depth. The range runs from -1 at the near plane to 1 at the far plane.
        float Ndc(float z)
        {
            var c = Vector4.Transform(new Vector4(0, 0, z, 1), cam.ProjectionMatrix);
            return c.Z / c.W;
        }
        Assert.Equal(-1f, Ndc(0.5f), 4);
        Assert.Equal(1f, Ndc(200f), 3);
    }
}
