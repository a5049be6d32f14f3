/*
 * Exercises DesktopDevicePlugin, which answers an app's questions about its installation, version,
 * screen, storage and locale. Most tests build plugins through Create, which points them at one
 * temporary folder and at a recording log. That folder is the only state that plugins within a
 * test share, so a value that outlives one plugin must have come from disk. The caller's options
 * supply the application and screen figures, and the running system supplies the others.
 */
using System.Globalization;
using Tintvale.Sdk.DevicePlugin;

namespace Tintvale.Sdk.Tests;

public sealed class DevicePluginTests : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly RecordingLog _log = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public void The_attribution_id_is_random_per_installation_and_kept_in_the_data_folder()
    {
        // Two separate plugins over one folder: equal ids show that the id is stored, not held in
        // memory.
        var first = Create().GetAttribution();
        var again = Create().GetAttribution();
        using var other = new TempFolder();
        var elsewhere = new DesktopDevicePlugin(new DesktopDevicePluginOptions { ApplicationId = "a", DataFolder = other.Path }).GetAttribution();

        Assert.True(Guid.TryParseExact(first, "D", out _));
        Assert.Equal(first, again);
        Assert.NotEqual(first, elsewhere);

        // An unreadable id is replaced by a new one, and the second Create shows that the
        // replacement was saved.
        File.WriteAllText(_data.File(DesktopDevicePlugin.InstallIdFileName), "garbage");
        var replaced = Create().GetAttribution();
        Assert.True(Guid.TryParseExact(replaced, "D", out _));
        Assert.Equal(replaced, Create().GetAttribution());
    }

    [Fact]
    public void No_answer_names_the_machine_or_the_user()
    {
        var plugin = Create();
        var answers = new object[]
        {
            plugin.GetAttribution(), plugin.GetAdvertiserId(), plugin.GetAppPkgName(), plugin.GetPkgVerCode(),
            plugin.GetPkgInfoVerName(), plugin.GetExtInfoVer(), plugin.GetOsVersion(), plugin.GetDevModelName(),
            plugin.GetLocale(), plugin.GetDevTimezoneAbv(), plugin.GetCarrierName(), plugin.GetScreenWidth(),
            plugin.GetScreenHeight(), plugin.GetScreenDensity(), plugin.GetCpuCores(), plugin.GetExtStorageSize(),
            plugin.GetAvlStorageSize(), plugin.GetDevTimezone(),
        }.Select(a => Convert.ToString(a, CultureInfo.InvariantCulture)!).ToArray();

        // Names under three characters are skipped because they could match by chance, as "en"
        // would in "en_GB".
        foreach (var identifying in new[] { Environment.MachineName, Environment.UserName }.Where(s => s.Length >= 3))
        {
            Assert.DoesNotContain(answers, a => a.Contains(identifying, StringComparison.OrdinalIgnoreCase));
        }

        Assert.Equal(DesktopDevicePlugin.NoAdvertiserId, plugin.GetAdvertiserId());
        Assert.All(answers, a => Assert.False(string.IsNullOrEmpty(a)));
    }

    [Fact]
    public void Application_and_screen_figures_come_from_the_caller_and_the_rest_from_the_system()
    {
        // The ScreenSize lambda captures this variable, so the later assignment reaches the
        // existing plugin and its height goes from 960 to 1920 without a rebuild.
        var size = (Width: 540L, Height: 960L);
        var plugin = new DesktopDevicePlugin(new DesktopDevicePluginOptions
        {
            ApplicationId = "com.tintvale.game",
            VersionCode = "12",
            VersionName = "1.2.0",
            ScreenSize = () => size,
            ScreenDensity = () => "2.0",
            DataFolder = _data.Path,
        });

        Assert.Equal(("com.tintvale.game", "12", "1.2.0", 540L, 960L, "2.0"),
            (plugin.GetAppPkgName(), plugin.GetPkgVerCode(), plugin.GetPkgInfoVerName(), plugin.GetScreenWidth(),
                plugin.GetScreenHeight(), plugin.GetScreenDensity()));
        size = (1080, 1920);
        Assert.Equal(1920, plugin.GetScreenHeight());
        Assert.Equal(Environment.ProcessorCount, plugin.GetCpuCores());
        // Math.Max keeps the upper bound from dropping below zero if the total size is reported as
        // negative.
        Assert.InRange(plugin.GetAvlStorageSize(), 0, Math.Max(0, plugin.GetExtStorageSize()));
        // Accepts a bare "GMT" or one with an offset, such as "GMT+01:00".
        Assert.Matches(@"^GMT([+-]\d\d:\d\d)?$", plugin.GetDevTimezoneAbv());
    }

    /// <summary>
    /// An empty name is what the invariant culture has; it must give "und", not an empty answer.
    /// </summary>
    [Theory]
    [InlineData("en-GB", "en_GB")]
    [InlineData("pt-BR", "pt_BR")]
    [InlineData("", "und")]
    public void The_locale_is_given_in_the_plugin_form(string locale, string expected)
    {
        var plugin = new DesktopDevicePlugin(new DesktopDevicePluginOptions { ApplicationId = "com.tintvale.game", Locale = () => locale }, _log);

        Assert.Equal(expected, plugin.GetLocale());
    }

    private DesktopDevicePlugin Create() =>
        new(new DesktopDevicePluginOptions { ApplicationId = "com.tintvale.game", DataFolder = _data.Path }, _log);
}
