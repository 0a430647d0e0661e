/*
 * Runs particle systems through real frames and checks emission, lifetime, movement and drawing. A
 * frame lasts 0.02 s, so 50 steps make one second of scaled time. The constructor adds a render
 * system with a null backend and a camera, because billboards are counted there. Make creates a
 * system that stays silent until a test calls Play or Emit.
 */
using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.Engine.Tests.Render;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly NullGraphicsBackend _backend = new();

    public ParticleSystemTests()
    {
        _t.World.AddSystem(new RenderSystem(_backend));
        _t.Create("Cam").AddComponent<Camera>();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Automatic play and the steady rate are switched off before setup runs, so a test sees only
    /// the particles it asks for and can still override both.
    /// </summary>
    private ParticleSystem Make(Action<ParticleSystem> setup)
    {
        var ps = _t.Create("Fx").AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.EmissionRate = 0f;
        setup(ps);
        return ps;
    }

    [Fact]
    public void A_burst_lives_for_its_lifetime_and_is_drawn_one_billboard_per_particle()
    {
        var ps = Make(p => { p.BurstCount = 25; p.Lifetime = 0.5f; p.Looping = false; p.Duration = 0.1f; });
        _t.Step();
        ps.Play();
        // The burst is emitted within Play itself, before any frame has passed.
        Assert.Equal(25, ps.ParticleCount);
        _t.Steps(20); // 0.4 s
        // The backend counts draws per frame: 25 after twenty frames, not 500. Six more steps
        // bring the time to 0.52 s, past the lifetime of 0.5 s.
        Assert.Equal(25, _backend.BillboardDraws);
        _t.Steps(6);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void The_rate_emits_per_scaled_second_and_stops_when_asked()
    {
        var ps = Make(p => { p.EmissionRate = 50f; p.Lifetime = 100f; });
        _t.Step();
        ps.Play();
        _t.Steps(50); // 1 s
        Assert.InRange(ps.ParticleCount, 49, 51);

        // Emission follows scaled time, so a full second of frames at scale 0 adds nothing.
        _t.Clock.TimeScale = 0f;
        _t.Steps(50);
        Assert.InRange(ps.ParticleCount, 49, 51);

        _t.Clock.TimeScale = 1f;
        // A plain Stop ends emission but lets living particles go on. The lifetime of 100 s makes
        // sure that none expires by itself here, so the count drops only when clear is passed.
        ps.Stop();
        _t.Steps(10);
        Assert.InRange(ps.ParticleCount, 49, 51);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Gravity_pulls_particles_down_and_speed_carries_them_along_the_cone()
    {
        var ps = Make(p => { p.StartSpeed = 4f; p.SpeedRandomness = 0f; p.ConeAngle = 0f; p.GravityModifier = 1f; p.Lifetime = 10f; });
        // Particles leave along the object's forward axis, which this turns from +z to +x. With a
        // zero cone angle and no randomness, 4 units per second for one second gives x = 4.
        ps.Transform.Rotation = Rotations.LookRotation(Vector3.UnitX, Vector3.UnitY);
        _t.Step();
        ps.Emit(1);
        _t.Steps(50); // 1 s
        var p = ps.GetParticlePosition(0);
        Assert.Equal(4f, p.X, 1);
        // Half of 9.81 is 4.9. The band leaves room for the error of adding up speed in steps of
        // 0.02 s, which is about 0.1 in either direction.
        Assert.InRange(p.Y, -5.2f, -4.6f); // about half of g t^2
        Assert.Equal(0f, p.Z, 3);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        Vector3[] Run()
        {
            var ps = Make(p => { p.Seed = 42; p.BurstCount = 10; p.ConeAngle = 90f; p.Lifetime = 10f; });
            _t.Step();
            ps.Play();
            _t.Steps(5);
            var result = Enumerable.Range(0, ps.ParticleCount).Select(ps.GetParticlePosition).ToArray();
            EngineObject.DestroyImmediate(ps.SceneObject);
            return result;
        }
        var first = Run();
        Assert.Equal(first, Run());
        // Without this check, ten particles sitting on a single spot would also pass as a repeated
        // result.
        Assert.True(first.Distinct().Count() > 1);
    }

    [Fact]
    public void A_cone_keeps_every_direction_within_its_angle()
    {
        var ps = Make(p => { p.ConeAngle = 30f; p.SpeedRandomness = 0f; p.Lifetime = 10f; p.Seed = 1; });
        _t.Step();
        ps.Emit(200);
        // One frame of movement carries the particles away from the origin, so each position gives
        // a direction that can be normalised. Its z component is then the cosine of the angle to
        // the forward axis, which must be at least cos(30), about 0.866.
        _t.Step();
        float cos30 = MathF.Cos(MathF.PI / 6f);
        for (int i = 0; i < ps.ParticleCount; i++)
            Assert.True(Vector3.Normalize(ps.GetParticlePosition(i)).Z >= cos30 - 1e-4f);
    }
}
