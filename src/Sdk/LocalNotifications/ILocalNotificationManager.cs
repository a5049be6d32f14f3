namespace Tintvale.Sdk.LocalNotifications;

/// <summary>The platform's local notification manager: channels, then create, schedule, cancel and dismiss.</summary>
public interface ILocalNotificationManager
{
    /// <summary>Whether the channels have been registered.</summary>
    bool Initialized { get; }

    void Initialize(IReadOnlyList<NotificationChannel> channels);

    /// <summary>A new empty notification, or null when notifications are not available.</summary>
    LocalNotification? CreateNotification();

    /// <summary>Hands a notification over for delivery at its time; returns its id, or -1 when it was not taken.</summary>
    int ScheduleNotification(LocalNotification? notification);

    /// <summary>Removes a scheduled notification that has not been delivered yet.</summary>
    void CancelNotification(int id);

    void CancelAllNotifications();

    /// <summary>Removes a notification that has already been delivered.</summary>
    void DismissNotification(int id);

    void DismissAllNotifications();
}
