using System.Numerics;

namespace PigGuard.Engine;

/// <summary>
/// A world-space offset added on top of a pose that something else sets every frame (the camera rig). Position
/// shakes of a transform whose object carries this component write here instead of moving the transform, so a
/// shake stays visible while the rig drives the camera. The camera brain adds one to its object.
/// </summary>
public sealed class CameraShakeOffset : Component
{
    private int _shakes;

    /// <summary>The sum of the running shakes' offsets (world units).</summary>
    public Vector3 Offset { get; private set; }

    /// <summary>Shakes currently writing here.</summary>
    public int ActiveShakes => _shakes;

    internal void BeginShake() => _shakes++;

    internal void Move(Vector3 delta) => Offset += delta;

    internal void EndShake(Vector3 lastOffset)
    {
        Offset -= lastOffset;
        _shakes = Math.Max(0, _shakes - 1);
        if (_shakes == 0)
            Offset = Vector3.Zero; // no drift left behind by rounding
    }
}
