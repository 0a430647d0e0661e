using PigGuard.Engine;

namespace Mervane.Toolwright;

/// <summary>Local notifications.</summary>
public class PushNotificationManager : BaseManager
{
}
