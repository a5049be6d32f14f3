namespace Tintvale.Sdk.DevicePlugin;

/// <summary>
/// The device-information plug-in's operations: figures about the device and the installed application,
/// for attribution and app events.
/// </summary>
public interface IDevicePlugin
{
    string GetAttribution();

    string GetAdvertiserId();

    string GetAppPkgName();

    string GetPkgVerCode();

    string GetPkgInfoVerName();

    string GetExtInfoVer();

    string GetOsVersion();

    string GetDevModelName();

    string GetLocale();

    string GetDevTimezoneAbv();

    string GetCarrierName();

    long GetScreenWidth();

    long GetScreenHeight();

    string GetScreenDensity();

    long GetCpuCores();

    long GetExtStorageSize();

    long GetAvlStorageSize();

    string GetDevTimezone();
}
