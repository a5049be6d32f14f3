using Tintvale.Engine;

namespace Tintvale.Game.Services.Notifications;

/// <summary>Whether a series of reminders is scheduled (written when the series is stopped).</summary>
public sealed class NotificationsSharedPreferences
{
    public const string IsLocalNotificationsScheduledKey = "vl-tv-f-g-nsp-local-notifications-scheduled";

    public bool IsLocalNotificationsScheduled
    {
        get => PlayerPrefsPlus.GetInt(IsLocalNotificationsScheduledKey, 0) == 1;
        set => PlayerPrefsPlus.SetInt(IsLocalNotificationsScheduledKey, value ? 1 : 0);
    }
}
