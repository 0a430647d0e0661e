using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.Engine.Tests.Physics;

public sealed class ContinuousDetectionTests
{
    /// <summary>How many of 20 start phases let a small fast sphere pass through a 0.2-thick wall.</summary>
    private static int Tunnelled(bool continuous)
    {
        int through = 0;
        for (int phase = 0; phase < 20; phase++)
        {
            using var f = new PhysicsFixture();
            f.Platform(new Vector3(0, 0, 0), new Vector3(4, 4, 0.2f), "Wall");
            var (ball, body) = f.Ball(new Vector3(0, 0, -3f - phase * 0.03f), 0.05f);
            body.UseGravity = false;
            body.ContinuousDetection = continuous;
            body.Velocity = new Vector3(0, 0, 30);
            f.Steps(25);
            if (ball.Transform.Position.Z > 0.1f)
                through++;
        }
        return through;
    }

    [Fact]
    public void A_small_sphere_at_30_units_per_second_does_not_pass_a_thin_wall_with_continuous_detection()
    {
        Assert.Equal(0, Tunnelled(continuous: true));
        // the same shots without it do pass: the scene is one where it matters
        Assert.True(Tunnelled(continuous: false) > 0);
    }
}
