using System.Globalization;
using Tintvale.Platform;
using Tintvale.Platform.Runtime;
using Tintvale.Sdk.Configuration;
using Tintvale.Sdk.DevicePlugin;

namespace Tintvale.Engine.Device;

/// <summary>
/// The one device-information provider of the process, chosen by platform on first use: iOS has none that works,
/// there is no Android bridge in a desktop build (placeholders), and the desktop asks the desktop plug-in. The
/// composition root hands in the plug-in it configured with <see cref="UseProvider"/>.
/// </summary>
public static class DeviceInfo
{
    private static readonly object s_syncRoot = new();
    private static IInfoProvider? s_infoProvider;

    static DeviceInfo() => PlatformRuntime.Resetting += () => UseProvider(null);

    public static IInfoProvider Info
    {
        get
        {
            lock (s_syncRoot)
            {
                return s_infoProvider ??= CreateForPlatform();
            }
        }
    }

    /// <summary>Replaces the provider; null goes back to the platform's default on the next read.</summary>
    public static void UseProvider(IInfoProvider? provider)
    {
        lock (s_syncRoot)
        {
            s_infoProvider = provider;
        }
    }

    private static IInfoProvider CreateForPlatform()
    {
        if (OperatingSystem.IsIOS())
        {
            return new IOSInfoProvider();
        }
        if (OperatingSystem.IsAndroid())
        {
            return new EmptyInfoProvider();
        }
        // Not configured by the composition root: the plug-in's defaults, with an installation id for this run only.
        return new DesktopInfoProvider(new DesktopDevicePlugin(new DesktopDevicePluginOptions
        {
            ApplicationId = SdkSettings.DefaultApplicationId,
            ScreenSize = static () => GameRuntime.Current is { } runtime
                ? (runtime.Scaler.ScreenWidth, runtime.Scaler.ScreenHeight)
                : (0, 0),
            ScreenDensity = static () => DeviceDisplay.ScaleFactor.ToString(CultureInfo.InvariantCulture),
        }));
    }
}
