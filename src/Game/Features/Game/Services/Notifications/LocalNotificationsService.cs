/*
 * Works out delivery times for a series of reminders and hands them to the notification manager.
 * Create makes the shared instance and a runtime reset clears it. Initialize has to run before
 * ScheduleLocalNotifications, which throws otherwise. Each scheduling cancels what was there and
 * counts every time from one reading of the clock. Normal mode passes times through ScheduleIfGood
 * or CorrectLaunchTime, fast mode uses them as they are, and both end in Schedule, which builds
 * the content and hands it over.
 */
using System.Globalization;
using Tintvale.Engine.Localizations;
using Tintvale.Engine.Logging;
using Tintvale.Platform;
using Tintvale.Platform.Runtime;
using Tintvale.Sdk.LocalNotifications;

namespace Tintvale.Game.Services.Notifications;

/// <summary>
/// Reminders for a player who stopped playing: a fixed series of eleven over three weeks, rebuilt from now each
/// time it is scheduled. The early ones are dropped in the quiet hours, the later ones move to the evening.
/// </summary>
public sealed class LocalNotificationsService
{
    /// <summary>
    /// Guards s_instance in Create, in Instance and in the reset handler, so two threads calling
    /// Create together get the same service.
    /// </summary>
    private static readonly object s_threadLocker = new();
    private static LocalNotificationsService? s_instance;

    private readonly NotificationsSettings _settings;
    private readonly IReadOnlyList<NotificationMessage> _notifications;
    private readonly NotificationsSharedPreferences _sharedPreferences = new();
    private readonly string _notificationsChannelId;
    private readonly ILocalNotificationManager _manager;
    private readonly TimeProvider _clock;
    /// <summary>
    /// Lies outside the quiet hours, so a time moved here by CorrectLaunchTime is not itself a
    /// quiet one. Keep that true when changing either.
    /// </summary>
    private readonly TimeSpan _primeTime = new(18, 58, 0);
    /// <summary>
    /// Only the hour part of the two quiet-hour bounds is compared, so minutes set here or below
    /// would have no effect.
    /// </summary>
    private readonly TimeSpan _silienceTimeStart = new(22, 0, 0);
    private readonly TimeSpan _silienceTimeEnd = new(10, 0, 0);

    static LocalNotificationsService() => PlatformRuntime.Resetting += () =>
    {
        lock (s_threadLocker)
        {
            s_instance = null;
        }
    };

    private LocalNotificationsService(NotificationsSettings settings, IEnumerable<NotificationMessage> notifications,
        ILocalNotificationManager manager, string applicationId, TimeProvider? clock)
    {
        _settings = settings;
        // A list is kept as given: its texts may be read afresh at each scheduling (the chosen language).
        _notifications = notifications as IReadOnlyList<NotificationMessage> ?? [.. notifications];
        // The count is the divisor when a message is picked, so an empty table is refused here
        // rather than failing at scheduling.
        if (_notifications.Count == 0)
        {
            throw new ArgumentException("The reminder table needs at least one message.", nameof(notifications));
        }

        _manager = manager;
        _clock = clock ?? TimeProvider.System;
        _notificationsChannelId = settings.Optional?.NotificationsChannelId ?? applicationId + ".notifications";
    }

    public static LocalNotificationsService? Instance
    {
        get
        {
            lock (s_threadLocker)
            {
                return s_instance;
            }
        }
    }

    public bool Initiailzed { get; private set; }

    public string NotificationsChannelId => _notificationsChannelId;

    /// <summary>Creates the one service; once it exists, later calls return it unchanged.</summary>
    public static LocalNotificationsService Create(NotificationsSettings settings, IEnumerable<NotificationMessage> notifications,
        ILocalNotificationManager manager, string applicationId, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(notifications);
        ArgumentNullException.ThrowIfNull(manager);
        lock (s_threadLocker)
        {
            return s_instance ??= new LocalNotificationsService(settings, notifications, manager, applicationId, clock);
        }
    }

    /// <summary>A quiet hour: 22:00 up to and including the whole 10 o'clock hour.</summary>
    public bool IsBadNotificationTime(DateTime time)
    {
        var hour = time.TimeOfDay.Hours;
        // The quiet span crosses midnight, so the tests are joined with "or"; no hour could pass
        // both. 21:59 is fine and 22:00 is quiet, 10:59 is still quiet and 11:00 is fine.
        return hour >= _silienceTimeStart.Hours || hour <= _silienceTimeEnd.Hours;
    }

    public void Initialize()
    {
        if (Initiailzed)
        {
            VLLog.LogPublicWarning("Local notification service already initialized!");
            return;
        }

        // A manager that is already initialised keeps its channels: none is registered here, and
        // the service only marks itself ready. Otherwise the channel's name and description fall
        // back to localized texts, read at this moment.
        if (!_manager.Initialized)
        {
            var optional = _settings.Optional;
            _manager.Initialize(
            [
                new NotificationChannel(
                    _notificationsChannelId,
                    optional?.NotificationsChannelName ?? StringId.ReminderChannelName.Text(),
                    optional?.NotificationsChannelDescription ?? StringId.ReminderChannelDescription.Text(),
                    NotificationStyle.Popup,
                    ShowsBadge: true,
                    EnableLights: true,
                    EnableVibration: false,
                    HighPriority: true,
                    LockScreenVisibility.Public,
                    VibrationPattern: null),
            ]);
        }

        Initiailzed = true;
    }

    public void ClearAll() => _manager.DismissAllNotifications();

    /// <summary>
    /// Initiailzed stays true, so a new series can be scheduled afterwards without another
    /// Initialize.
    /// </summary>
    public void Stop()
    {
        ClearAll();
        _manager.CancelAllNotifications();
        _sharedPreferences.IsLocalNotificationsScheduled = false;
    }

    /// <exception cref="InvalidOperationException">The service is not initialised.</exception>
    public void ScheduleLocalNotifications(bool fastMode)
    {
        if (!Initiailzed)
        {
            throw new InvalidOperationException("local notification service is not initialized!");
        }

        // Cancelling first makes a repeated call replace the series instead of adding a second
        // one.
        _manager.CancelAllNotifications();
        var now = _clock.GetLocalNow().DateTime;
        if (fastMode)
        {
            // Fast mode fits the whole series into seven minutes and skips the quiet-hour checks,
            // so all eleven are handed over at any time of day. The index selects the text, not
            // the order: 3 is due after 40 seconds, before 2 after 50.
            Schedule(0, now.AddSeconds(30));
            Schedule(1, now.AddSeconds(30));
            Schedule(2, now.AddSeconds(50));
            Schedule(3, now.AddSeconds(40));
            Schedule(4, now.AddMinutes(1));
            Schedule(5, now.AddMinutes(2));
            Schedule(6, now.AddMinutes(3));
            Schedule(7, now.AddMinutes(4));
            Schedule(8, now.AddMinutes(5));
            Schedule(9, now.AddMinutes(6));
            Schedule(10, now.AddMinutes(7));
            return;
        }

        // These two are dropped rather than moved. Scheduled at 20:00, they would fall at 23:00
        // and 08:00, both quiet, which leaves nine reminders.
        ScheduleIfGood(0, now.AddHours(3));
        ScheduleIfGood(1, now.AddHours(12));
        // The offsets from here on are whole days, so these nine share the clock time of now and
        // are moved together or not at all. Scheduled at 14:00 they stay at 14:00; scheduled at
        // 23:15 each goes to 18:58 on its day.
        Schedule(2, CorrectLaunchTime(now.AddHours(48)));
        Schedule(3, CorrectLaunchTime(now.AddHours(24)));
        Schedule(4, CorrectLaunchTime(now.AddHours(96)));
        Schedule(5, CorrectLaunchTime(now.AddHours(144)));
        Schedule(6, CorrectLaunchTime(now.AddHours(216)));
        Schedule(7, CorrectLaunchTime(now.AddHours(288)));
        Schedule(8, CorrectLaunchTime(now.AddHours(360)));
        Schedule(9, CorrectLaunchTime(now.AddHours(432)));
        Schedule(10, CorrectLaunchTime(now.AddHours(504)));
    }

    /// <summary>A quiet-hour time moves to the evening of the same calendar day.</summary>
    public DateTime CorrectLaunchTime(DateTime time)
    {
        if (!IsBadNotificationTime(time))
        {
            return time;
        }

        // A late time moves back and an early one forward: 23:00 and 02:00 on the 5th both become
        // 18:58 on the 5th. The shift back is just over five hours at most, so offsets of a day or
        // more still land in the future.
        var moved = time.Date + _primeTime;
        VLLog.LogMessage("NotificationsManager: notification time moved to " + moved.ToString(CultureInfo.InvariantCulture));
        return moved;
    }

    public LocalNotification? BuildDailyNativeNotificationContent(int d, DateTime fireTime)
    {
        var notification = _manager.CreateNotification();
        if (notification is null)
        {
            return null;
        }

        // Wraps any index into the table, negative ones included, since % keeps the sign in C#.
        // With ten messages, index 10 reuses message 0 and -1 gives message 9.
        var message = _notifications[((d % _notifications.Count) + _notifications.Count) % _notifications.Count];
        notification.Title = message.Title;
        notification.Body = message.Message;
        notification.Group = _notificationsChannelId;
        notification.DeliveryTime = fireTime;
        notification.SmallIcon = _settings.NotificationSmallIcon;
        notification.LargeIcon = _settings.NotificationLargeIcon;
        notification.LayoutResId = _settings.NotificationLayoutResId;
        return notification;
    }

    private void ScheduleIfGood(int index, DateTime fireTime)
    {
        if (!IsBadNotificationTime(fireTime))
        {
            Schedule(index, fireTime);
        }
    }

    private void Schedule(int index, DateTime fireTime)
    {
        // With notifications off the manager makes none; there is nothing to hand over then.
        if (BuildDailyNativeNotificationContent(index, fireTime) is { } notification)
        {
            _manager.ScheduleNotification(notification);
        }
    }
}
