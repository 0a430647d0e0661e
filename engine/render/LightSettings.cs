using System.Numerics;

namespace PigGuard.Engine;

/// <summary>The one directional light of a scene.</summary>
/// <remarks>Direction: Direction the light travels (world space, need not be unit length).</remarks>
/// <remarks>Ambient: Share of the colour that unlit faces keep, 0..1.</remarks>
public readonly record struct LightSettings(Vector3 Direction, Color Color, float Ambient)
{
    /// <summary>Light from above, a little from the front-left.</summary>
    public static readonly LightSettings Default = new(new Vector3(0.35f, -1f, 0.6f), Color.White, 0.35f);
}
