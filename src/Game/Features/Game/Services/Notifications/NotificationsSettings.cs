/*
 * Holds fixed values that LocalNotificationsService reads: icons and layout for each reminder it
 * builds, channel details when it is constructed and initialised.
 */
namespace Tintvale.Game.Services.Notifications;

/// <summary>Icons and layout of the reminders, and optionally the channel they are posted to.</summary>
public sealed class NotificationsSettings
{
    /// <summary>
    /// Leaves Optional null, so the service derives the channel id from the application id and
    /// takes the name and description from localized texts.
    /// </summary>
    public NotificationsSettings(string notificationSmallIcon, string notificationLargeIcon, string notificationLayoutResId)
        : this(notificationSmallIcon, notificationLargeIcon, notificationLayoutResId, null)
    {
    }

    public NotificationsSettings(string notificationSmallIcon, string notificationLargeIcon, string notificationLayoutResId,
        OptionalSettings? optional)
    {
        NotificationSmallIcon = notificationSmallIcon;
        NotificationLargeIcon = notificationLargeIcon;
        NotificationLayoutResId = notificationLayoutResId;
        Optional = optional;
    }

    public string NotificationSmallIcon { get; }

    public string NotificationLargeIcon { get; }

    public string NotificationLayoutResId { get; }

    public OptionalSettings? Optional { get; }

    /// <summary>
    /// Supplying this record replaces the defaults for all three channel values together.
    /// </summary>
    public sealed record OptionalSettings(string NotificationsChannelName, string NotificationsChannelId,
        string NotificationsChannelDescription);
}
