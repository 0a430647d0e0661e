using PigGuard.Engine;

namespace Mervane.Toolwright;

/// <summary>The blocking no-connection overlay; the home menu asks it to follow the connection every frame.</summary>
public class NoInternetManager : BaseManager
{
    /// <summary>The full-screen overlay.</summary>
    public SceneObject? canvas;

    protected override void Awake()
    {
        base.Awake();
        canvas?.SetActive(false);
    }

    /// <summary>Shows the overlay while the device has no network connection, hides it otherwise.</summary>
    public void CheckInternet()
    {
        bool offline = Network.Reachability == NetworkReachability.None;
        if (canvas is { } overlay && overlay.ActiveSelf != offline)
            overlay.SetActive(offline);
    }
}
