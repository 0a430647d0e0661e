using System.Numerics;
using PigGuard.Engine;

/// <summary>
/// On the cannon ball: a puff of dust where it hits something hard enough, coloured after what it hit, and
/// <see cref="AnyImpact"/> for whoever plays the sound. Its dust is its own particle system, emitted at the
/// contact point along the contact normal.
/// </summary>
public sealed class BallImpact : Behaviour
{
    /// <summary>Slower contacts (relative speed, units per second) make neither dust nor sound: a ball at rest rolling on a beam.</summary>
    public float MinSpeed = 1.5f;

    public int DustCount = 18;

    public ParticleSystem? Dust;

    static BallImpact() => EngineStatics.RegisterReset(() => AnyImpact = null);

    /// <summary>Raised for every contact that counts: the ball, what it hit, and how fast.</summary>
    public static event Action<BallImpact, SurfaceKind.Kinds, float>? AnyImpact;

    /// <summary>Contacts that counted so far.</summary>
    public int ImpactCount { get; private set; }

    protected override void OnCollisionEnter(Collision collision)
    {
        float speed = collision.RelativeVelocity.Length();
        if (speed < MinSpeed)
            return;
        ImpactCount++;
        var kind = SurfaceKind.Of(collision.SceneObject);
        if (Dust.IsAlive())
        {
            var normal = collision.ContactCount > 0 ? collision.GetContact(0).Normal : Vector3.UnitY;
            var dustTransform = Dust!.Transform;
            dustTransform.Position = collision.Point;
            if (normal.LengthSquared() > 1e-6f)
                dustTransform.Rotation = Rotations.FromToRotation(Vector3.UnitZ, normal);
            Dust.StartColor = DustColor(kind);
            Dust.EndColor = DustColor(kind).WithAlpha(0f);
            Dust.Emit(Math.Clamp((int)(DustCount * speed / 8f), DustCount / 3, DustCount * 2));
        }
        try
        {
            AnyImpact?.Invoke(this, kind, speed);
        }
        catch (Exception e)
        {
            Log.Exception(e, "ball impact listener");
        }
    }

    private static Color DustColor(SurfaceKind.Kinds kind) => kind switch
    {
        SurfaceKind.Kinds.Wood => new Color(0.85f, 0.68f, 0.45f, 0.9f),
        SurfaceKind.Kinds.Stone => new Color(0.82f, 0.82f, 0.85f, 0.9f),
        SurfaceKind.Kinds.Wall => new Color(0.55f, 0.6f, 0.8f, 0.9f),
        SurfaceKind.Kinds.Pig => new Color(1f, 0.8f, 0.85f, 0.9f),
        _ => new Color(0.7f, 0.58f, 0.42f, 0.9f),
    };
}
