using PigGuard.Engine;

namespace Mervane.Toolwright;

/// <summary>The no-connection overlay.</summary>
public class NoInternetManager : BaseManager
{
    /// <summary>Shows or hides the no-connection overlay to match the network's reachability.</summary>
    public void CheckInternet()
    {
    }
}
