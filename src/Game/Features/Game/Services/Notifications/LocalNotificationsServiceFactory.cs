using Tintvale.Sdk.LocalNotifications;

namespace Tintvale.Game.Services.Notifications;

/// <summary>Builds the reminder texts and settings and creates the one notifications service.</summary>
public static class LocalNotificationsServiceFactory
{
    public const string SmallIcon = "ic_notification_app_small";
    public const string LargeIcon = "ic_notification_app_large";
    public const string LayoutResId = "notification_item";

    public static IReadOnlyList<NotificationMessage> Messages { get; } =
    [
        new("Tint Vale", "✨ Relax and have fun!"),
        new("Tint Vale", "✨ Play ME to make your day easier 🎊🎊🎊"),
        new("What time is it?", "It's time to play new levels 👻"),
        new("Tint Vale", "✨ Fill all the 🧪 do brain exercise now!!"),
        new("What time is it?", "🍹 It's time to relax and have fun after work! 🍹"),
        new("Tint Vale", "We miss you! \u2764\uFE0F\u2764\uFE0F\u2764\uFE0F"),
        new("What time is it?", "It's time to beat your high score and prove your skills! 💯"),
        new("Tint Vale", "You\u2019ve got 🎁 to collect now!"),
        new("Tint Vale", "Time to play new levels 👻"),
        new("What time is it?", "It's time to play new levels 👻"),
    ];

    /// <param name="applicationId">Names the channel: "{applicationId}.notifications".</param>
    public static LocalNotificationsService Create(ILocalNotificationManager manager, string applicationId,
        TimeProvider? clock = null)
    {
        var settings = new NotificationsSettings(SmallIcon, LargeIcon, LayoutResId);
        return LocalNotificationsService.Create(settings, Messages, manager, applicationId, clock);
    }
}
