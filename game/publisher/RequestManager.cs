using PigGuard.Engine;

namespace Mervane.Toolwright;

/// <summary>The gateway to the games API.</summary>
public class RequestManager : BaseManager
{
}
