using System.Globalization;
using System.Runtime.InteropServices;
using Tintvale.Platform.Content;
using Tintvale.Platform.Diagnostics;
using Tintvale.Platform.Runtime;
using Tintvale.Sdk.Common;

namespace Tintvale.Sdk.DevicePlugin;

public sealed record DesktopDevicePluginOptions
{
    /// <summary>The application identifier (the package name of a phone build).</summary>
    public required string ApplicationId { get; init; }

    public string VersionCode { get; init; } = "1";

    public string VersionName { get; init; } = "1.0";

    /// <summary>The window's size in pixels, asked on every call (the window can be resized).</summary>
    public Func<(long Width, long Height)> ScreenSize { get; init; } = () => (0, 0);

    /// <summary>Screen scale relative to 160 dots per inch, as text.</summary>
    public Func<string> ScreenDensity { get; init; } = () => "1.0";

    /// <summary>Where the random installation id is kept; null keeps one for this run only.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The player's locale as a language tag ("en-GB"); empty when none is set.</summary>
    public Func<string> Locale { get; init; } = () => SystemLocale.Name;
}

/// <summary>
/// The device plug-in answered from the desktop. It collects no identifier of the machine or the person:
/// no machine or user name, no hardware ids. The advertiser id is all zeros (no advertising id exists here, as on a
/// phone with ad tracking limited) and the attribution id is a random id made once per installation and kept in
/// the data folder. Figures that do not exist on a desktop (carrier) are constants.
/// </summary>
public sealed class DesktopDevicePlugin : IDevicePlugin
{
    public const string InstallIdFileName = "install-id";
    public const string NoAdvertiserId = "00000000-0000-0000-0000-000000000000";
    public const string NoCarrier = "NoCarrier";
    public const string ExtInfoVersion = "n0";

    private const long BytesPerGigabyte = 1024L * 1024 * 1024;

    private readonly DesktopDevicePluginOptions _options;
    private readonly ISdkLog _log;
    private readonly Lazy<string> _installId;

    public DesktopDevicePlugin(DesktopDevicePluginOptions options, ISdkLog? log = null)
    {
        _options = options;
        _log = log ?? PlatformSdkLog.Instance;
        _installId = new Lazy<string>(LoadOrCreateInstallId, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string GetAttribution() => _installId.Value;

    public string GetAdvertiserId() => NoAdvertiserId;

    public string GetAppPkgName() => _options.ApplicationId;

    public string GetPkgVerCode() => _options.VersionCode;

    public string GetPkgInfoVerName() => _options.VersionName;

    public string GetExtInfoVer() => ExtInfoVersion;

    /// <summary>Operating system and version, e.g. "Linux 6.1.0".</summary>
    public string GetOsVersion()
    {
        var name = OperatingSystem.IsLinux() ? "Linux"
            : OperatingSystem.IsWindows() ? "Windows"
            : OperatingSystem.IsMacOS() ? "macOS"
            : RuntimeInformation.OSDescription;
        return $"{name} {Environment.OSVersion.Version}";
    }

    /// <summary>A kind of device, not a model or machine name: "Desktop x64".</summary>
    public string GetDevModelName() => $"Desktop {RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant()}";

    /// <summary>The locale in the plug-in's form, "en_GB"; "und" when none is set.</summary>
    public string GetLocale()
    {
        var name = _options.Locale();
        return string.IsNullOrEmpty(name) ? "und" : name.Replace('-', '_');
    }

    /// <summary>"GMT" or "GMT+05:30": the offset is what the abbreviation stands for and is the same on every system.</summary>
    public string GetDevTimezoneAbv()
    {
        var offset = TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow);
        if (offset == TimeSpan.Zero)
        {
            return "GMT";
        }

        var sign = offset < TimeSpan.Zero ? "-" : "+";
        return $"GMT{sign}{offset.Duration():hh\\:mm}";
    }

    public string GetCarrierName() => NoCarrier;

    public long GetScreenWidth() => _options.ScreenSize().Width;

    public long GetScreenHeight() => _options.ScreenSize().Height;

    public string GetScreenDensity() => _options.ScreenDensity();

    public long GetCpuCores() => Environment.ProcessorCount;

    /// <summary>Size of the drive holding the data folder, in whole gigabytes (0 when unknown).</summary>
    public long GetExtStorageSize() => DriveFigure(d => d.TotalSize);

    /// <summary>Free space on that drive, in whole gigabytes (0 when unknown).</summary>
    public long GetAvlStorageSize() => DriveFigure(d => d.AvailableFreeSpace);

    /// <summary>The current offset from UTC in hours, as decimal text ("0", "1", "5.5", "-3").</summary>
    public string GetDevTimezone() =>
        TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow).TotalHours.ToString(CultureInfo.InvariantCulture);

    private long DriveFigure(Func<DriveInfo, long> figure)
    {
        try
        {
            var folder = _options.DataFolder ?? AppContext.BaseDirectory;

            // The mount the folder lives on, not just the root: pick the longest mount point containing it.
            var full = Path.GetFullPath(folder);
            var drive = DriveInfo.GetDrives()
                .Where(d => d.IsReady && full.StartsWith(d.RootDirectory.FullName, StringComparison.Ordinal))
                .MaxBy(d => d.RootDirectory.FullName.Length);
            return drive is null ? 0 : figure(drive) / BytesPerGigabyte;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    // Read the guarded way: a FIFO or device in its place must not hang or flood the start; it is replaced.
    private Guid? ReadStoredId(string path)
    {
        try
        {
            var text = GuardedFile.ReadAllText(path, Path.GetDirectoryName(Path.GetFullPath(path))!, 4096);
            return Guid.TryParseExact(text.Trim(), "D", out var stored) ? stored : null;
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (BadFileException e)
        {
            _log.Warning($"device: {LogText.Escape(e.Message)}; a new installation id replaces it");
            return null;
        }
    }

    private string LoadOrCreateInstallId()
    {
        if (_options.DataFolder is null)
        {
            return Guid.NewGuid().ToString("D");
        }

        var path = Path.Combine(_options.DataFolder, InstallIdFileName);
        try
        {
            if (ReadStoredId(path) is { } stored)
            {
                return stored.ToString("D");
            }

            var created = Guid.NewGuid().ToString("D");
            AtomicFile.WriteAllText(path, created + "\n");
            return created;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"device: cannot keep the installation id in {path}: {e.Message}; using one for this run");
            return Guid.NewGuid().ToString("D");
        }
    }
}
