using PigGuard.Engine;

/// <summary>A platform piece of the level: framed by the pig's camera group while it is enabled.</summary>
public sealed class Platforms : Behaviour
{
    protected override void Start() => CameraControl.Current!.TargetGroupPig.AddToTargetGroup(Transform);

    protected override void OnDisable()
    {
        if (CameraControl.Current.IsAlive())
            CameraControl.Current!.TargetGroupPig.RemoveFromTargetGroup(Transform);
    }
}
