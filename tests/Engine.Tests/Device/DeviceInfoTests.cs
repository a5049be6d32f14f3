/*
 * Checks the device information providers, how DeviceInfo picks and keeps one, and the display
 * scale factor. A provider packs its values into a JSON array of sixteen strings without names, so
 * a reader depends on their positions alone. The chosen provider and the display density are
 * static, and the tests reset them when done.
 */
using System.Text.Json;
using Tintvale.Engine.Device;
using Tintvale.Platform;
using Tintvale.Platform.Hosting;
using Tintvale.Platform.Runtime;
using Tintvale.Sdk.DevicePlugin;

namespace Tintvale.Engine.Tests.Device;

public sealed class DeviceInfoTests : IDisposable
{
    /// <summary>
    /// Clears the static choice after each test, so a provider set by one is not left in place for
    /// the next.
    /// </summary>
    public void Dispose() => DeviceInfo.UseProvider(null);

    [Fact]
    public void The_placeholder_provider_packs_its_sixteen_values()
    {
        // Compares the whole text, which fixes the order, the spacing and the rule that numbers
        // are packed as strings too.
        Assert.Equal(
            """["n0","orrin.info.provider","100","v1","OrrinOS","orrin","en_GB","GMT","NoCarrier","1020","1980","2.0","8","5","1","0"]""",
            new EmptyInfoProvider().GetExtInfo());
    }

    [Fact]
    public void Packed_values_keep_braces_quotes_and_every_other_character()
    {
        var awkward = new AwkwardProvider();

        var values = JsonSerializer.Deserialize<string[]>(awkward.GetExtInfo())!;

        // Positions 0, 1, 7, 8 and 9 hold the five awkward values. Parsing them back shows that
        // quotes, the backslash and the newline were escaped and that braces were not treated as
        // format placeholders.
        Assert.Equal(16, values.Length);
        Assert.Equal("{n0}", values[0]);
        Assert.Equal("pkg \"quoted\" \\ back}", values[1]);
        Assert.Equal("GMT+05:30", values[7]);
        Assert.Equal("Télé}com\n", values[8]);
        Assert.Equal("-1", values[9]);
        Assert.Contains("GMT+05:30", awkward.GetExtInfo());
    }

    [Fact]
    public void The_ios_provider_fails_on_every_call()
    {
        var ios = new IOSInfoProvider();
        Assert.Throws<NotImplementedException>(ios.GetAdvertiserId);
        // Needs a lambda because a method group returning long does not convert to a delegate
        // returning object; the string methods can be passed directly.
        Assert.Throws<NotImplementedException>(() => ios.GetScreenWidth());
        Assert.Throws<NotImplementedException>(ios.GetExtInfo);
    }

    [Fact]
    public void The_desktop_gets_the_desktop_plugin_with_no_advertiser_id_and_the_window_size()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { StartScene = -1, ScreenWidth = 540, ScreenHeight = 960 });

        var info = DeviceInfo.Info;

        Assert.IsType<DesktopInfoProvider>(info);
        // The second read must return the instance made by the first, so the provider is created
        // once and kept.
        Assert.Same(info, DeviceInfo.Info);
        Assert.Equal(DesktopDevicePlugin.NoAdvertiserId, info.GetAdvertiserId());
        Assert.Equal((540L, 960L), (info.GetScreenWidth(), info.GetScreenHeight()));
        Assert.Equal("0.6", info.GetScreenDensity());
        Assert.Equal(16, JsonSerializer.Deserialize<string[]>(info.GetExtInfo())!.Length);

        var placeholder = new EmptyInfoProvider();
        DeviceInfo.UseProvider(placeholder);
        Assert.Same(placeholder, DeviceInfo.Info);
        // A runtime reset drops the provider set by hand, and the next read chooses the desktop
        // one again.
        PlatformRuntime.Reset();
        Assert.IsType<DesktopInfoProvider>(DeviceInfo.Info);
    }

    [Fact]
    public void The_scale_factor_is_the_density_over_160()
    {
        try
        {
            // 320 / 160 gives a factor of 2. NaN would carry through the division, so an unusable
            // density must fall back to the desktop value.
            DeviceDisplay.Dpi = 320;
            Assert.Equal(2f, DeviceDisplay.ScaleFactor);
            DeviceDisplay.Dpi = float.NaN;
            Assert.Equal(DeviceDisplay.DesktopDpi / 160f, DeviceDisplay.ScaleFactor);
        }
        finally
        {
            DeviceDisplay.Dpi = DeviceDisplay.DesktopDpi;
        }
    }

    /// <summary>
    /// Only the first five overrides matter to the test; the others return empty or zero values to
    /// satisfy the base class. GetExtInfo is inherited, so the packing under test is the shared
    /// one.
    /// </summary>
    private sealed class AwkwardProvider : BaseInfoProvider
    {
        public override string GetExtInfoVer() => "{n0}";

        public override string GetAppPkgName() => "pkg \"quoted\" \\ back}";

        public override string GetDevTimezoneAbv() => "GMT+05:30";

        public override string GetCarrierName() => "Télé}com\n";

        public override long GetScreenWidth() => -1;

        public override string GetAdvertiserId() => "";

        public override string GetAttribution() => "";

        public override long GetAvlStorageSize() => 0;

        public override long GetCpuCores() => 0;

        public override string GetDevModelName() => "";

        public override string GetDevTimezone() => "";

        public override long GetExtStorageSize() => 0;

        public override string GetLocale() => "";

        public override string GetOsVersion() => "";

        public override string GetPkgInfoVerName() => "";

        public override string GetPkgVerCode() => "";

        public override string GetScreenDensity() => "";

        public override long GetScreenHeight() => 0;
    }
}
