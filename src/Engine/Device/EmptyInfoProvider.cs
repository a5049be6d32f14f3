/*
 * Answers each getter with a constant, so results are the same on every machine and no call
 * depends on a plug-in or a running game. DeviceInfo picks it on Android when no provider was set.
 */
namespace Tintvale.Engine.Device;

/// <summary>Fixed placeholder values, for builds and tests with no device to ask.</summary>
public sealed class EmptyInfoProvider : BaseInfoProvider
{
    public override string GetAttribution() => "0000-00-0000-0000";

    public override string GetAdvertiserId() => "0000-00-0000-0000";

    public override string GetAppPkgName() => "orrin.info.provider";

    public override string GetPkgVerCode() => "100";

    public override string GetPkgInfoVerName() => "v1";

    public override string GetExtInfoVer() => "n0";

    public override string GetOsVersion() => "OrrinOS";

    public override string GetDevModelName() => "orrin";

    public override string GetLocale() => "en_GB";

    public override string GetDevTimezoneAbv() => "GMT";

    public override string GetCarrierName() => "NoCarrier";

    /// <summary>
    /// Sizes and counts are numbers here; GetExtInfo turns them into invariant text, so the packed
    /// form holds "1020","1980","2.0","8","5","1","0" as its last seven entries.
    /// </summary>
    public override long GetScreenWidth() => 1020;

    public override long GetScreenHeight() => 1980;

    public override string GetScreenDensity() => "2.0";

    public override long GetCpuCores() => 8;

    public override long GetExtStorageSize() => 5;

    public override long GetAvlStorageSize() => 1;

    public override string GetDevTimezone() => "0";
}
