using System.Numerics;
using PigGuard.Engine;

/// <summary>Remembers where its object stood when it started.</summary>
public sealed class TransformStartValues : Behaviour
{
    public Vector3 startPosition;

    protected override void Start() => startPosition = Transform.Position;
}
