using PigGuard.Engine;

namespace Mervane.Toolwright;

/// <summary>Haptic feedback.</summary>
public class VibrationManager : BaseManager
{
}
