namespace Tintvale.Sdk.LocalNotifications;

/// <summary>
/// A notification to fill in and hand to <see cref="ILocalNotificationManager.ScheduleNotification"/>.
/// <see cref="DeliveryTime"/> is a local date and time (a UTC time is taken as such); none means "as soon as possible".
/// </summary>
public sealed class LocalNotification
{
    /// <summary>Given by the manager when the notification is scheduled; 0 before.</summary>
    public int Id { get; internal set; }

    public string Title { get; set; } = string.Empty;

    public string Body { get; set; } = string.Empty;

    public string Group { get; set; } = string.Empty;

    public DateTime? DeliveryTime { get; set; }

    public string SmallIcon { get; set; } = string.Empty;

    public string LargeIcon { get; set; } = string.Empty;

    public string LayoutResId { get; set; } = string.Empty;

    public LocalNotification Clone() => (LocalNotification)MemberwiseClone();
}
