using PigGuard.Engine;

namespace Mervane.Toolwright;

/// <summary>A marker beside the root manager for development tooling.</summary>
public class MVManagerEditor : Behaviour
{
}
