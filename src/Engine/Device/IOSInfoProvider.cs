/*
 * Stands in as the iOS provider: it can be constructed and handed out by DeviceInfo, and the
 * failure comes only when a value is asked for. The inherited GetExtInfo fails too, at its first
 * getter, so no partly filled text is returned.
 */
namespace Tintvale.Engine.Device;

/// <summary>No iOS plug-in exists: every call fails.</summary>
public sealed class IOSInfoProvider : BaseInfoProvider
{
    /// <summary>
    /// Returns the exception instead of throwing it, so each getter can be a throw expression,
    /// which fits both string and long results, and the stack trace starts in the getter that was
    /// called.
    /// </summary>
    private static NotImplementedException Missing() => new("Device information is not implemented on iOS.");

    public override string GetAttribution() => throw Missing();

    public override string GetAdvertiserId() => throw Missing();

    public override string GetAppPkgName() => throw Missing();

    public override string GetPkgVerCode() => throw Missing();

    public override string GetPkgInfoVerName() => throw Missing();

    public override string GetExtInfoVer() => throw Missing();

    public override string GetOsVersion() => throw Missing();

    public override string GetDevModelName() => throw Missing();

    public override string GetLocale() => throw Missing();

    public override string GetDevTimezoneAbv() => throw Missing();

    public override string GetCarrierName() => throw Missing();

    public override long GetScreenWidth() => throw Missing();

    public override long GetScreenHeight() => throw Missing();

    public override string GetScreenDensity() => throw Missing();

    public override long GetCpuCores() => throw Missing();

    public override long GetExtStorageSize() => throw Missing();

    public override long GetAvlStorageSize() => throw Missing();

    public override string GetDevTimezone() => throw Missing();
}
