/*
 * Drops a good ball beside a body given one broken value, steps the world 600 times and checks
 * that only the broken one drops out. The fault's text picks both the kind of body and the value
 * that is spoiled.
 */
using System.Numerics;
using PigGuard.Engine;

namespace PigGuard.Engine.Tests.Physics;

/// <summary>One body of absurd size or place among sound ones: it is left out, said once, and the rest keeps moving.</summary>
public sealed class AbsurdValueTests : IDisposable
{
    private readonly PhysicsFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// 3e38 is still a finite float (the largest is about 3.4e38), but squaring it overflows to
    /// infinity; NaN and infinity are broken from the start.
    /// </summary>
    public static TheoryData<string> Faults => new() { "radius 3e38", "scale 3e38", "position NaN", "position infinite", "box size 3e38" };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_body_with_an_absurd_value_is_left_out_once_and_the_others_keep_falling(string fault)
    {
        _f.Floor();
        var (good, _) = _f.Ball(new Vector3(3, 5, 0), name: "Good");
        var (bad, _) = fault.StartsWith("box", StringComparison.Ordinal) ? _f.Box(new Vector3(-3, 5, 0), name: "Bad") : _f.Ball(new Vector3(-3, 5, 0), name: "Bad");
        switch (fault)
        {
            case "radius 3e38": bad.GetComponent<SphereCollider>()!.Radius = 3e38f; break;
            case "scale 3e38": bad.Transform.LocalScale = new Vector3(3e38f); break;
            case "position NaN": bad.Transform.Position = new Vector3(float.NaN, 5, 0); break;
            case "position infinite": bad.Transform.Position = new Vector3(float.PositiveInfinity, 5, 0); break;
            default: bad.GetComponent<BoxCollider>()!.Size = new Vector3(3e38f); break;
        }
        _f.T.Steps(600);

        Assert.InRange(good.Transform.Position.Y, 0.4f, 0.6f); // landed on the floor
        Assert.DoesNotContain(_f.T.Logs.Entries, e => e.Exception is not null);
        // Exactly one warning or worse over all 600 steps: a message repeated each step would fail
        // here.
        var said = Assert.Single(_f.T.Logs.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Contains("'Bad'", said.Message);
    }
}
