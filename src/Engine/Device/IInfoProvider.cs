namespace Tintvale.Engine.Device;

/// <summary>Figures about the device and the installed application, for attribution and app events.</summary>
public interface IInfoProvider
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

    /// <summary>The packed "extinfo" text: a JSON array of sixteen strings.</summary>
    string GetExtInfo();
}
