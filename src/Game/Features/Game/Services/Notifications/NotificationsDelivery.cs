using Tintvale.Engine.Logging;
using Tintvale.Platform;
using Tintvale.Platform.SceneGraph;
using Tintvale.Platform.Timing;
using Tintvale.Sdk.LocalNotifications;

namespace Tintvale.Game.Services.Notifications;

/// <summary>
/// Hands due reminders to the desktop while the game runs, about once a second of real time (also while game time
/// stands still), from a persistent scene object.
/// </summary>
public sealed class NotificationsDelivery : Component
{
    public const string ObjectName = "NotificationsDelivery";
    public const float IntervalSeconds = 1f;

    private DesktopNotificationManager? _manager;
    private float _nextCheck;

    public static NotificationsDelivery Create(DesktopNotificationManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        var host = new SceneObject(ObjectName);
        var delivery = host.AddComponent<NotificationsDelivery>(d => d._manager = manager);
        SceneObject.DontDestroyOnLoad(host);
        return delivery;
    }

    protected override void Update()
    {
        var now = Time.RealtimeSinceStartup;
        if (_manager is null || now < _nextCheck)
        {
            return;
        }

        _nextCheck = now + IntervalSeconds;
        try
        {
            _manager.DeliverDue();
        }
        catch (Exception e)
        {
            VLLog.LogError("Notifications: delivery failed: " + e.Message);
        }
    }
}
