using PigGuard.Engine;

namespace Mervane.Toolwright;

/// <summary>The social-SDK slot; nothing on the desktop fills it.</summary>
public class FbManager : BaseManager
{
}
