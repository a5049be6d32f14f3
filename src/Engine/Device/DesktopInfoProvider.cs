/*
 * Passes each device question straight to the plug-in given to the constructor, keeping no copy of
 * the answers, so a value that changes in the plug-in shows up on the next call. The inherited
 * GetExtInfo reads sixteen of these getters in a fixed order and packs them as JSON; the
 * attribution and advertiser id are not among them. DeviceInfo builds one on first use when no
 * other provider was set and the platform is neither iOS nor Android.
 */
using Tintvale.Sdk.DevicePlugin;

namespace Tintvale.Engine.Device;

/// <summary>Answers from the desktop device plug-in, which collects no identifier of the machine or the person.</summary>
public sealed class DesktopInfoProvider : BaseInfoProvider
{
    private readonly IDevicePlugin _device;

    public DesktopInfoProvider(IDevicePlugin device)
    {
        // Fails here rather than at the first getter, which may run much later inside GetExtInfo.
        ArgumentNullException.ThrowIfNull(device);
        _device = device;
    }

    public override string GetAttribution() => _device.GetAttribution();

    public override string GetAdvertiserId() => _device.GetAdvertiserId();

    public override string GetAppPkgName() => _device.GetAppPkgName();

    public override string GetPkgVerCode() => _device.GetPkgVerCode();

    public override string GetPkgInfoVerName() => _device.GetPkgInfoVerName();

    public override string GetExtInfoVer() => _device.GetExtInfoVer();

    public override string GetOsVersion() => _device.GetOsVersion();

    public override string GetDevModelName() => _device.GetDevModelName();

    public override string GetLocale() => _device.GetLocale();

    public override string GetDevTimezoneAbv() => _device.GetDevTimezoneAbv();

    public override string GetCarrierName() => _device.GetCarrierName();

    public override long GetScreenWidth() => _device.GetScreenWidth();

    public override long GetScreenHeight() => _device.GetScreenHeight();

    public override string GetScreenDensity() => _device.GetScreenDensity();

    public override long GetCpuCores() => _device.GetCpuCores();

    public override long GetExtStorageSize() => _device.GetExtStorageSize();

    public override long GetAvlStorageSize() => _device.GetAvlStorageSize();

    public override string GetDevTimezone() => _device.GetDevTimezone();
}
