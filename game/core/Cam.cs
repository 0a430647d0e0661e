using Mervane;
using PigGuard.Engine;

/// <summary>Holds the scene's real camera for screen-to-world conversions and shakes.</summary>
public class Cam : MVBehaviour
{
    public Camera? mvCamera;

    protected override void Awake()
    {
        base.Awake();
        cam = this;
    }
}
