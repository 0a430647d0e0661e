using PigGuard.Engine;

namespace Mervane.Toolwright;

/// <summary>The consent panel.</summary>
public class GdprManager : BaseManager
{
}
