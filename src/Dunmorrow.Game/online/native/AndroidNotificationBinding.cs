namespace Dunmorrow.Game.Online.Native;

/// <summary>Local notifications: collected here, then handed to the Palvo service's notification manager.</summary>
public static class AndroidNotificationBinding
{
    private const string Name = "AndroidNotificationBinding";

    /// <summary>Notifications waiting for <see cref="CommitNotifications"/>.</summary>
    public static List<AndroidNotification> androidNotifications = new();

    public static void AddNotification(AndroidNotification notification) => androidNotifications.Add(notification);

    /// <summary>Hands the waiting notifications over as one JSON array; the list starts afresh only when
    /// the manager took them, so a failed hand-over loses none.</summary>
    public static void CommitNotifications()
    {
        string json = AndroidNotification.ToJson(androidNotifications);
        if (NativeCall.CallOnNew(Name, NativeClasses.NotificationsManager, "setNotification", json)) androidNotifications = new List<AndroidNotification>();
    }

    /// <summary>Withdraws every notification handed over before.</summary>
    public static void PurgeNotifications() => NativeCall.CallOnNew(Name, NativeClasses.NotificationsManager, "purgeNotifications");

    internal static void ResetForTests() => androidNotifications = new List<AndroidNotification>();
}
