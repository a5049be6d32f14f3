using System.Diagnostics;
using System.Security.Cryptography;
using Tintvale.Desktop.Tests.Support;

namespace Tintvale.Desktop.Tests;

/// <summary>
/// The real executable on a data folder mounted read-only (a private mount namespace, so root is refused writes too):
/// the game plays, says on standard error that progress cannot be saved (its log cannot be written either), and every
/// file of the folder is left byte for byte as it was.
/// </summary>
public sealed class ReadOnlyFolderTests : IDisposable
{
    private readonly string _dir = GameProcess.TempFolder("readonly");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public async Task A_read_only_data_folder_plays_tells_the_player_and_keeps_the_save()
    {
        var data = Path.Combine(_dir, "data");
        var (first, _, firstErr) = GameProcess.Run(null, ["--data-dir", data, "--screenshot", Path.Combine(_dir, "first.png"), "--frames", "3"], TimeSpan.FromSeconds(60));
        Assert.True(first == 0, firstErr);
        var before = Fingerprint(data);
        if (!CanMountReadOnly())
        {
            return; // needs a private mount namespace (root); the store's own tests cover the rest
        }

        var shot = Path.Combine(_dir, "ro.png");
        var game = $"'{GameProcess.Executable()}' --data-dir '{data}' --autoplay --screenshot '{shot}' --frames 300";
        var start = new ProcessStartInfo("unshare", ["-m", "sh", "-c", $"mount --bind '{data}' '{data}' && mount -o remount,bind,ro '{data}' && exec {game}"])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var name in (string[])["DISPLAY", "WAYLAND_DISPLAY", "SDL_VIDEODRIVER", "XDG_DATA_HOME"])
        {
            start.Environment.Remove(name);
        }
        using var process = Process.Start(start)!;
        var reading = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the game did not finish on a read-only folder");
        }
        var stderr = await reading;

        Assert.True(process.ExitCode == 0, stderr);
        Assert.Contains("Progress cannot be saved", stderr, StringComparison.Ordinal);
        Assert.Contains("log lines go to standard error", stderr, StringComparison.Ordinal);
        Assert.True(Picture.Load(shot).DistinctColours() > 100, "the game did not draw");
        Assert.Equal(before, Fingerprint(data));
    }

    private static bool CanMountReadOnly()
    {
        try
        {
            using var probe = Process.Start(new ProcessStartInfo("unshare", ["-m", "sh", "-c", "mount --bind / /mnt 2>/dev/null || mount -t tmpfs none /mnt"])
            {
                RedirectStandardError = true,
            })!;
            probe.WaitForExit();
            return probe.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private static string Fingerprint(string folder) => string.Join('\n', Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
        .Order(StringComparer.Ordinal)
        .Select(f => $"{f} {Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f)))}"));
}
