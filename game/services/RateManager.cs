using PigGuard.Engine;

namespace Mervane.Toolwright;

/// <summary>The rating prompt.</summary>
public class RateManager : BaseManager
{
    /// <summary>True while the rating prompt is on screen.</summary>
    public bool IsShow() => false;
}
