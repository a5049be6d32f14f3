/*
 * Checks where the game keeps its data on each desktop platform. The platform, the environment
 * lookup and the home folder are passed in, so all rows run on any machine.
 */
using Tintvale.Platform.Runtime;

namespace Tintvale.Platform.Tests;

public sealed class DataFolderTests
{
    /// <summary>
    /// On Linux a missing, blank or relative XDG_DATA_HOME falls back to the home folder; Windows
    /// does the same without APPDATA, and macOS ignores both variables.
    /// </summary>
    [Theory]
    [InlineData(DesktopPlatform.Linux, null, null, "/home/ann/.local/share/tintvale")]
    [InlineData(DesktopPlatform.Linux, "/data/xdg", null, "/data/xdg/tintvale")]
    [InlineData(DesktopPlatform.Linux, "relative/xdg", null, "/home/ann/.local/share/tintvale")]
    [InlineData(DesktopPlatform.Linux, "  ", "/roaming", "/home/ann/.local/share/tintvale")]
    [InlineData(DesktopPlatform.Windows, "/data/xdg", "/roaming", "/roaming/Tint Vale")]
    [InlineData(DesktopPlatform.Windows, null, null, "/home/ann/AppData/Roaming/Tint Vale")]
    [InlineData(DesktopPlatform.MacOS, "/data/xdg", "/roaming", "/home/ann/Library/Application Support/Tint Vale")]
    public void Each_platform_gets_its_own_conventional_folder(DesktopPlatform platform, string? xdg, string? appData, string expected)
    {
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["APPDATA"] = appData };
        var folder = Application.DataFolderFor(platform, name => environment.GetValueOrDefault(name), "/home/ann");
        // Separators are unified because the joined path may contain backslashes when the test
        // runs on Windows.
        Assert.Equal(expected, folder.Replace('\\', '/'));
    }
}
