namespace Mervane.Toolwright;

/// <summary>Local notifications: the desktop schedules none, so there is nothing to delete and no status to report.</summary>
public class PushNotificationManager : BaseManager
{
    public void DeleteNotification(string key)
    {
    }

    /// <summary>Read by analytics when it closes a session.</summary>
    public string GetStatus() => "";
}
