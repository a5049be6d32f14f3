using Tintvale.Engine.Localizations;
using Tintvale.Sdk.LocalNotifications;

namespace Tintvale.Game.Services.Notifications;

/// <summary>Builds the reminder texts and settings and creates the one notifications service.</summary>
public static class LocalNotificationsServiceFactory
{
    public const string SmallIcon = "ic_notification_app_small";
    public const string LargeIcon = "ic_notification_app_large";
    public const string LayoutResId = "notification_item";

    /// <summary>The reminders' title and body texts, in the order they are scheduled.</summary>
    public static IReadOnlyList<(StringId Title, StringId Message)> MessageIds { get; } =
    [
        (StringId.ReminderTitleGame, StringId.ReminderRelax),
        (StringId.ReminderTitleGame, StringId.ReminderEasierDay),
        (StringId.ReminderTitleTime, StringId.ReminderNewLevels),
        (StringId.ReminderTitleGame, StringId.ReminderBrainExercise),
        (StringId.ReminderTitleTime, StringId.ReminderAfterWork),
        (StringId.ReminderTitleGame, StringId.ReminderMissYou),
        (StringId.ReminderTitleTime, StringId.ReminderHighScore),
        (StringId.ReminderTitleGame, StringId.ReminderGift),
        (StringId.ReminderTitleGame, StringId.ReminderTimeToPlay),
        (StringId.ReminderTitleTime, StringId.ReminderNewLevels),
    ];

    /// <summary>The reminders in the chosen language, read as each one is scheduled (so a reminder is written in the
    /// language the player had when the game last scheduled them).</summary>
    public static IReadOnlyList<NotificationMessage> Messages { get; } = new LocalizedMessages();

    private sealed class LocalizedMessages : IReadOnlyList<NotificationMessage>
    {
        public NotificationMessage this[int index] => new(MessageIds[index].Title.Text(), MessageIds[index].Message.Text());

        public int Count => MessageIds.Count;

        public IEnumerator<NotificationMessage> GetEnumerator()
        {
            for (var i = 0; i < Count; i++)
            {
                yield return this[i];
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    /// <param name="applicationId">Names the channel: "{applicationId}.notifications".</param>
    public static LocalNotificationsService Create(ILocalNotificationManager manager, string applicationId,
        TimeProvider? clock = null)
    {
        var settings = new NotificationsSettings(SmallIcon, LargeIcon, LayoutResId);
        return LocalNotificationsService.Create(settings, Messages, manager, applicationId, clock);
    }
}
