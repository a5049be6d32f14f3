/*
 * Builds the desktop versions of the SDK services and holds them for the game. Create is the only
 * way in, because the constructor is private: it passes the same settings, data folder, log and
 * clock to the services that take them, then hands the finished set over as read-only properties.
 * Dispose ends the ads, attribution, analytics and social services together, so the set should be
 * disposed once, when the game has finished with all of them.
 */
using Tintvale.Sdk.AdMediation;
using Tintvale.Sdk.AnalyticsCrash;
using Tintvale.Sdk.Attribution;
using Tintvale.Sdk.Common;
using Tintvale.Sdk.Configuration;
using Tintvale.Sdk.DevicePlugin;
using Tintvale.Sdk.Haptics;
using Tintvale.Sdk.LocalNotifications;
using Tintvale.Sdk.SocialEvents;

namespace Tintvale.Sdk;

/// <summary>All desktop stand-ins, built from one set of settings over one data folder.</summary>
public sealed class DesktopSdks : IDisposable
{
    private DesktopSdks(SdkSettings settings, DesktopAdMediation adMediation, DesktopAttribution attribution,
        DesktopAnalyticsCrash analyticsCrash, DesktopSocialAppEvents socialAppEvents, DesktopHaptics haptics,
        DesktopNotificationManager notifications, DesktopDevicePlugin device)
    {
        Settings = settings;
        AdMediation = adMediation;
        Attribution = attribution;
        AnalyticsCrash = analyticsCrash;
        SocialAppEvents = socialAppEvents;
        Haptics = haptics;
        Notifications = notifications;
        Device = device;
    }

    public SdkSettings Settings { get; }

    public DesktopAdMediation AdMediation { get; }

    public DesktopAttribution Attribution { get; }

    public DesktopAnalyticsCrash AnalyticsCrash { get; }

    public DesktopSocialAppEvents SocialAppEvents { get; }

    public DesktopHaptics Haptics { get; }

    public DesktopNotificationManager Notifications { get; }

    public DesktopDevicePlugin Device { get; }

    /// <param name="notificationSink">Defaults to notify-send when it is on PATH, otherwise the log.</param>
    /// <param name="device">Defaults to the application id of the settings and no screen figures.</param>
    public static DesktopSdks Create(SdkSettings settings, string dataFolder, IAdPresenter adPresenter, ISdkLog log,
        INotificationSink? notificationSink = null, DesktopDevicePluginOptions? device = null, TimeProvider? time = null)
    {
        // One switch governs three services: attribution, crash analytics and social events are
        // all built with this same value.
        var analytics = settings.AnalyticsEnabled;
        // The fallbacks run only when an argument is null, so PATH is searched for a notification
        // program only if no sink was passed. Device options given by the caller replace the
        // default ones whole: the application id and data folder are then not filled in from here.
        // Building the notification manager already reads its saved reminders from the data
        // folder.
        return new DesktopSdks(
            settings,
            new DesktopAdMediation(DesktopAdMediationOptions.FromSettings(settings), adPresenter, log, time),
            new DesktopAttribution(dataFolder, analytics, log, time),
            new DesktopAnalyticsCrash(dataFolder, analytics, log, time),
            new DesktopSocialAppEvents(dataFolder, analytics, log, time),
            new DesktopHaptics(),
            new DesktopNotificationManager(dataFolder, settings.NotificationsEnabled,
                notificationSink ?? DesktopNotificationSinks.CreateDefault(log), log, time),
            new DesktopDevicePlugin(device ?? new DesktopDevicePluginOptions
            {
                ApplicationId = settings.ApplicationId.Reveal(),
                DataFolder = dataFolder,
            }, log));
    }

    /// <summary>
    /// Haptics, notifications and the device plug-in are absent here because they hold nothing to
    /// release.
    /// </summary>
    public void Dispose()
    {
        AdMediation.Dispose();
        Attribution.Dispose();
        AnalyticsCrash.Dispose();
        SocialAppEvents.Dispose();
    }
}
