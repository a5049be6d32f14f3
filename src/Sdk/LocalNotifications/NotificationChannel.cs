namespace Tintvale.Sdk.LocalNotifications;

public enum NotificationStyle
{
    Default,
    Popup,
}

public enum LockScreenVisibility
{
    Public,
    Private,
    Secret,
}

/// <summary>A channel notifications are posted to, with how the platform should present them.</summary>
public sealed record NotificationChannel(
    string Id,
    string Name,
    string Description,
    NotificationStyle Style = NotificationStyle.Popup,
    bool ShowsBadge = true,
    bool EnableLights = true,
    bool EnableVibration = false,
    bool HighPriority = true,
    LockScreenVisibility LockScreenVisibility = LockScreenVisibility.Public,
    IReadOnlyList<long>? VibrationPattern = null);
