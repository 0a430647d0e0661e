using Mervane;
using PigGuard.Engine;

/// <summary>Chooses the live virtual camera by index and holds the two target groups the cameras frame.</summary>
public class CameraControl : MVBehaviour
{
    public static CameraControl? Current;

    public List<VirtualCamera> Cameras = new();
    public TargetGroupHandler TargetGroupShoot = new();
    public TargetGroupHandler TargetGroupPig = new();

    static CameraControl() => EngineStatics.RegisterReset(() => Current = null);

    // publishes itself instead of running the registry's creation step
    protected override void Awake() => Current = this;

    /// <summary>Every camera to priority 0, then the one at <paramref name="index"/> to 1 (an index out of range throws after the first step).</summary>
    public void ChangeCamera(int index)
    {
        foreach (var camera in Cameras)
            camera.Priority = 0;
        Cameras[index].Priority = 1;
    }

    /// <summary>Clears both groups on a win; shaped for the game's state-change event.</summary>
    public void ResetTargetGroups(Game.States state)
    {
        if (state != Game.States.Win)
            return;
        TargetGroupShoot.ClearTargetGroup();
        TargetGroupPig.ClearTargetGroup();
    }
}
