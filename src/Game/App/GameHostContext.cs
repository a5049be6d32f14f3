using Tintvale.Platform;
using Tintvale.Sdk.AdMediation;
using Tintvale.Sdk.Common;
using Tintvale.Sdk.Configuration;
using Tintvale.Sdk.DevicePlugin;
using Tintvale.Sdk.LocalNotifications;

namespace Tintvale.Game.App;

/// <summary>
/// What the desktop executable tells the game before the launcher runs: where player data lives, the SDK settings,
/// how ads are drawn, where reminders go and which clock to use. Every value has a default that suits headless
/// runs: the running engine's data folder (a temporary one under the headless host), default settings, ads that
/// play unattended, reminders to the log, the system clock.
/// </summary>
public sealed record GameHostContext
{
    private static readonly object s_lock = new();
    private static GameHostContext? s_current;

    /// <summary>The context in force; set by the composition root before the launcher runs (it is not cleared by an
    /// engine reset), a default one otherwise.</summary>
    public static GameHostContext Current
    {
        get
        {
            lock (s_lock)
            {
                return s_current ?? new GameHostContext();
            }
        }

        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (s_lock)
            {
                s_current = value;
            }
        }
    }

    /// <summary>Puts <paramref name="context"/> in force until the scope is disposed (tests).</summary>
    public static IDisposable Use(GameHostContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        lock (s_lock)
        {
            var previous = s_current;
            s_current = context;
            return new Scope(previous);
        }
    }

    /// <summary>Null = the running engine's data folder.</summary>
    public string? DataFolder { get; init; }

    public SdkSettings Settings { get; init; } = SdkSettings.Defaults;

    /// <summary>Null = ads play unattended for their length (no window).</summary>
    public IAdPresenter? AdPresenter { get; init; }

    /// <summary>Null = reminders are written to the log.</summary>
    public INotificationSink? NotificationSink { get; init; }

    /// <summary>Null = the application id of the settings and no screen figures.</summary>
    public DesktopDevicePluginOptions? Device { get; init; }

    public TimeProvider Clock { get; init; } = TimeProvider.System;

    public ISdkLog Log { get; init; } = PlatformSdkLog.Instance;

    /// <summary>Unhandled exceptions of the process go to the crash log (the executable turns this on).</summary>
    public bool InstallCrashHandlers { get; init; }

    /// <summary>The data folder to use: the one set, else the running engine's, else a temporary one.</summary>
    public string ResolveDataFolder() =>
        DataFolder ?? GameRuntime.Current?.DataFolder ?? Path.Combine(Path.GetTempPath(), "tintvale-" + Environment.ProcessId);

    private sealed class Scope(GameHostContext? previous) : IDisposable
    {
        private bool _disposed;

        public void Dispose()
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            lock (s_lock)
            {
                s_current = previous;
            }
        }
    }
}
